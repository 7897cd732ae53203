using Engine;

namespace Quorvik.Terrain;

/// <summary>Props placed at fixed fractions of the trip's length.</summary>
public class TripDistanceSpawnSet : ScriptableAsset
{
    [SerializeField] private List<TripDistanceSpawnConfig> m_tripDistanceConfigs = new();

    public List<TripDistanceSpawnConfig> TripDistanceConfigs => m_tripDistanceConfigs;

    /// <summary>
    /// The entries whose fraction lies between start / length and end / length. A prop on the boundary of two tiles
    /// belongs to one of them only: the range holds its start (unless <paramref name="includeStart"/> is off, for a
    /// stretch past the trip's end) but not its end (unless <paramref name="includeEnd"/> is on, for the trip's last
    /// stretch, so that a prop at the very end is placed).
    /// </summary>
    public List<TripDistanceSpawnConfig> GetTripDistanceToSpawn(float startDistance, float endDistance, float tripLength,
        bool includeStart = true, bool includeEnd = false)
    {
        var result = new List<TripDistanceSpawnConfig>();
        if (!(tripLength > 0f)) return result;
        var from = startDistance / tripLength;
        var to = endDistance / tripLength;
        foreach (var config in m_tripDistanceConfigs)
        {
            var p = config.DistancePercentage;
            var afterStart = includeStart ? p >= from : p > from;
            var beforeEnd = includeEnd ? p <= to : p < to;
            if (afterStart && beforeEnd) result.Add(config);
        }
        return result;
    }
}
