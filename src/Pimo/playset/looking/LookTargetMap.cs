using Engine;
using PimoPlayset.Proximity;
using PimoPlayset.Rigs.Behaviours;

namespace PimoPlayset.Looking;

/// <summary>The scene's look targets, ordered along x for range queries.</summary>
public class LookTargetMap : ProximityPointMap<ILookTarget>
{
    private RangeMarker? m_RangeMin;
    private RangeMarker? m_RangeMax;

    /// <summary>A new list of the targets whose x lies between min's and max's, in x order.</summary>
    public List<ILookTarget> GetTargets(Vector2 min, Vector2 max)
    {
        var results = new List<ILookTarget>();
        GetTargets(min, max, results);
        return results;
    }

    /// <summary>The same into the caller's list (cleared first).</summary>
    public void GetTargets(Vector2 min, Vector2 max, List<ILookTarget> results)
    {
        var low = m_RangeMin ??= new RangeMarker();
        var high = m_RangeMax ??= new RangeMarker();
        low.Position = min;
        high.Position = max;
        GetPoints(low, high, results);
    }

    /// <summary>A bound of a range query; never in the map.</summary>
    public sealed class RangeMarker : ILookTarget
    {
        public Vector2 Position { get; set; }

        public bool IsActive => false;
    }
}
