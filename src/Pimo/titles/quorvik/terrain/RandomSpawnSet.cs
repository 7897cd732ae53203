using Engine;

namespace Quorvik.Terrain;

/// <summary>Object templates chosen by weight, each under its limits per trip and per tile.</summary>
public class RandomSpawnSet : ScriptableAsset, ISerializationCallbacks
{
    [SerializeField] private List<SpawnableConfig> m_spawnConfigs = new();

    public List<SpawnableConfig> SpawnConfigs => m_spawnConfigs;

    /// <summary>The weight of the entries that may be placed now.</summary>
    public int TotalWeight
    {
        get
        {
            var total = 0;
            foreach (var config in m_spawnConfigs)
                if (config.CanSpawn) total += config.RandomWeight;
            return total;
        }
    }

    public void OnNewTrip()
    {
        foreach (var config in m_spawnConfigs) config.OnNewTrip();
    }

    public void OnNewTile()
    {
        foreach (var config in m_spawnConfigs) config.OnNewTile();
    }

    /// <summary>An entry drawn by weight among those that may be placed; null, with a warning and no draw, when none may.</summary>
    public SpawnableConfig? GetRandomTemplateToSpawn(TripRandom random)
    {
        var total = TotalWeight;
        if (total == 0)
        {
            Debug.LogWarning(string.Format("Tile Set '{0}' has no more valid tiles to spawn", name), this);
            return null;
        }
        var r = TripBuilder.RandomRange(random, 1, total + 1);
        var sum = 0;
        foreach (var config in m_spawnConfigs)
        {
            if (!config.CanSpawn) continue;
            sum += config.RandomWeight;
            if (sum >= r) return config;
        }
        return null;
    }

    void ISerializationCallbacks.OnBeforeSerialize()
    {
    }

    void ISerializationCallbacks.OnAfterDeserialize() => OnNewTrip();
}
