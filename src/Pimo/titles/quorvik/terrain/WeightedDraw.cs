using Engine;

namespace Quorvik.Terrain;

/// <summary>The draw by weight among the entries that may be drawn now, with the trip's random numbers.</summary>
public static class WeightedDraw
{
    /// <summary>The weight of the entries that may be drawn now.</summary>
    public static int TotalWeight<T>(List<T> entries) where T : IWeightedEntry
    {
        var total = 0;
        foreach (var entry in entries)
            if (entry.CanSpawn) total += entry.RandomWeight;
        return total;
    }

    /// <summary>
    /// An entry drawn by weight among those that may be drawn; none, with a warning naming the set and no draw, when
    /// none may.
    /// </summary>
    public static T? Draw<T>(List<T> entries, TripRandom random, EngineObject set) where T : class, IWeightedEntry
    {
        var total = TotalWeight(entries);
        if (total == 0)
        {
            Debug.LogWarning(string.Format("Tile Set '{0}' has no more valid tiles to spawn", set.name), set);
            return null;
        }
        var r = TripBuilder.RandomRange(random, 1, total + 1);
        var sum = 0;
        foreach (var entry in entries)
        {
            if (!entry.CanSpawn) continue;
            sum += entry.RandomWeight;
            if (sum >= r) return entry;
        }
        return null;
    }
}
