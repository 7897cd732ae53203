using PimoPlayset.Proximity;

namespace Pimo.Sandbox;

/// <summary>The flowers of the demo playset, by the x of their heads: a flying thing asks which flowers it passes.</summary>
public sealed class FlowerMap : ProximityPointMap<GardenFlower>
{
}
