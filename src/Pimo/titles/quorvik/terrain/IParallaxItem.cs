using Engine;

namespace Quorvik.Terrain;

/// <summary>Scenery on a parallax layer: wraps from one end of the trip to the other.</summary>
public interface IParallaxItem
{
    Transform Transform { get; }

    /// <summary>Moves the item to the other end when the layer has carried it out of [minX, maxX].</summary>
    void UpdateParallaxWrap(float minX, float maxX);
}
