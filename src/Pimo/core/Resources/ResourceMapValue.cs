using Engine;

namespace PimoCore.Resources;

/// <summary>One row of the resource map. The absent row has all four fields null.</summary>
[Serializable]
public struct ResourceMapValue
{
    /// <summary>The asset's project asset path; a lookup key.</summary>
    [SerializeField] public string? AssetPath;

    /// <summary>The asset's GUID; a lookup key.</summary>
    [SerializeField] public string? Guid;

    /// <summary>The asset bundle that holds the asset; empty when it is in none.</summary>
    [SerializeField] public string? AssetBundleName;

    /// <summary>The path the asset is loaded by from the packaged resources (no extension); empty when it is not packaged.</summary>
    [SerializeField] public string? ResourcePath;

    public ResourceMapValue(string? assetPath, string? guid, string? assetBundleName, string? resourcePath)
    {
        AssetPath = assetPath;
        Guid = guid;
        AssetBundleName = assetBundleName;
        ResourcePath = resourcePath;
    }

    public override readonly string ToString() => $"{AssetPath} ({Guid})";
}
