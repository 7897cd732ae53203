using Engine;
using PimoCore.Resources;

namespace Quorvik.Terrain;

/// <summary>A tile set that draws one of its tiles by weight, each under its per-trip cap.</summary>
public class StandardTileSet : TileSet
{
    [SerializeField] private List<TileConfig> m_tileConfigs = new();

    public List<TileConfig> TileConfigs { get => m_tileConfigs; set => m_tileConfigs = value; }

    /// <summary>The weight of the entries that may be drawn now.</summary>
    public int TotalWeight => WeightedDraw.TotalWeight(m_tileConfigs);

    public override void OnGenerateStart()
    {
        foreach (var config in m_tileConfigs) config.SpawnCount = 0;
    }

    public override SceneObject? GetTemplateToSpawn(TripRandom random)
    {
        if (WeightedDraw.Draw(m_tileConfigs, random, this) is not { } config) return null;
        config.SpawnCount++;
        return config.Template != null ? config.Template : Load(config.AssetPath!);
    }

    private static SceneObject? Load(string assetPath)
    {
        var reference = Quorvik.QuorvikResources.GetResourceReference(ResourcePath(assetPath) + ".template");
        return ResourceReferenceLoader.Load<SceneObject>(reference).asset as SceneObject;
    }
}
