using Engine;
using PimoCore.Resources;

namespace Quorvik.Terrain;

/// <summary>A tile set that draws one of its tiles by weight, each under its per-trip cap.</summary>
public class StandardTileSet : TileSet
{
    [SerializeField] private List<TileConfig> m_tileConfigs = new();

    public List<TileConfig> TileConfigs { get => m_tileConfigs; set => m_tileConfigs = value; }

    /// <summary>The weight of the entries that may be drawn now.</summary>
    public int TotalWeight
    {
        get
        {
            var total = 0;
            foreach (var config in m_tileConfigs)
                if (config.CanSpawn) total += config.RandomWeight;
            return total;
        }
    }

    public override void OnGenerateStart()
    {
        foreach (var config in m_tileConfigs) config.SpawnCount = 0;
    }

    public override SceneObject? GetTemplateToSpawn(TripRandom random)
    {
        var total = TotalWeight;
        if (total == 0)
        {
            Debug.LogWarning(string.Format("Tile Set '{0}' has no more valid tiles to spawn", name), this);
            return null;
        }
        var r = TripBuilder.RandomRange(random, 1, total + 1);
        var sum = 0;
        foreach (var config in m_tileConfigs)
        {
            if (!config.CanSpawn) continue;
            sum += config.RandomWeight;
            if (sum < r) continue;
            config.SpawnCount++;
            return config.Template != null ? config.Template : Load(config.AssetPath!);
        }
        return null;
    }

    private static SceneObject? Load(string assetPath)
    {
        var reference = Quorvik.QuorvikResources.GetResourceReference(ResourcePath(assetPath) + ".template");
        return ResourceReferenceLoader.Load<SceneObject>(reference).asset as SceneObject;
    }
}
