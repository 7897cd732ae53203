using Engine;

namespace Quorvik.Terrain;

/// <summary>Chooses the tile of one position of a trip outline.</summary>
public abstract class TileSet : ScriptableAsset
{
    [SerializeField] private TileSet? m_ResourceVersion;

    public virtual TileSet? ResourceVersion { get => m_ResourceVersion; set => m_ResourceVersion = value; }

    /// <summary>Called once per trip before any tile is chosen.</summary>
    public abstract void OnGenerateStart();

    /// <summary>The tile template for a position, drawn with the trip's generator for it; null for none.</summary>
    public abstract SceneObject? GetTemplateToSpawn(TripRandom random);

    public virtual TileSet? WriteResourceVersion() => ResourceVersion;

    /// <summary>
    /// The resource path of an asset path: the part after the last "Resources/" without its extension
    /// ("Assets/Art/Resources/Hills/Hill 2.asset" gives "Hills/Hill 2"); a path without that folder comes back whole.
    /// </summary>
    public static string ResourcePath(string assetPath)
    {
        const string Folder = "Resources/";
        var at = assetPath.LastIndexOf(Folder, StringComparison.Ordinal);
        if (at < 0) return assetPath;
        var rest = assetPath[(at + Folder.Length)..];
        var dot = rest.LastIndexOf('.');
        return dot < 0 ? rest : rest[..dot];
    }
}
