using Engine;
using PimoCore.Depth;
using PimoPlayset.Proximity;
using PimoPlayset.Rigs.Behaviours;

namespace PimoPlayset.Eating;

/// <summary>
/// The scene's open mouths, sorted by x. A query gives the mouths whose x lies between the corners' x, whatever their
/// height: callers measure distances themselves.
/// </summary>
public class EaterMap : ProximityPointMap<IEater>
{
    private RangeMarker? m_RangeMin;
    private RangeMarker? m_RangeMax;

    public List<IEater> GetEaters(Vector2 min, Vector2 max)
    {
        var low = m_RangeMin ??= new RangeMarker();
        var high = m_RangeMax ??= new RangeMarker();
        low.Position = min;
        high.Position = max;
        return GetPoints(low, high);
    }

    /// <summary>A bound of a query: never in the map, with no layers, eating nothing.</summary>
    public sealed class RangeMarker : IEater
    {
        public Vector2 Position { get; set; }

        public Layer? MouthLayer => null;

        public Layer? SplatLayer => null;

        public void Eat(IEdible edible) { }
    }
}
