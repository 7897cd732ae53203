using Engine;

namespace Quorvik.Terrain;

/// <summary>Object templates chosen by weight, each under its limits per trip and per tile.</summary>
public class RandomSpawnSet : ScriptableAsset, ISerializationCallbacks
{
    [SerializeField] private List<SpawnableConfig> m_spawnConfigs = new();

    public List<SpawnableConfig> SpawnConfigs => m_spawnConfigs;

    /// <summary>The weight of the entries that may be placed now.</summary>
    public int TotalWeight => WeightedDraw.TotalWeight(m_spawnConfigs);

    public void OnNewTrip()
    {
        foreach (var config in m_spawnConfigs) config.OnNewTrip();
    }

    public void OnNewTile()
    {
        foreach (var config in m_spawnConfigs) config.OnNewTile();
    }

    /// <summary>An entry drawn by weight among those that may be placed; null, with a warning and no draw, when none may.</summary>
    public SpawnableConfig? GetRandomTemplateToSpawn(TripRandom random) => WeightedDraw.Draw(m_spawnConfigs, random, this);

    void ISerializationCallbacks.OnBeforeSerialize()
    {
    }

    void ISerializationCallbacks.OnAfterDeserialize() => OnNewTrip();
}
