using Engine;

namespace PimoCore.Resources;

/// <summary>How a GUID map answers: from the editor's project, or from the generated map packaged with the app.</summary>
public enum ResourceMapMode
{
    Editor = 0,
    Player = 1,
}

/// <summary>
/// The generated table that tells, for each asset GUID (and for each asset path), where the asset lives. Packaged as
/// the resource "ResourceMap" by the content tool. The static operations load that resource on every access and keep
/// no reference, so they always answer from the map that is loaded. Once loaded, the map stays loaded when unused
/// assets are let go (it is the index of every look-up); a new resources folder or a new world loads it again.
/// </summary>
public sealed class ResourceMap : ScriptableAsset, ISerializationCallbacks
{
    /// <summary>The packaged resource the map is loaded from.</summary>
    public const string ResourceName = "ResourceMap";

    public static class EditorPrefsKey
    {
        /// <summary>The editor preference that chooses the mode inside the editor.</summary>
        public const string Mode = "PimoCore.Resources.ResourceMap.Mode";
    }

    [SerializeField] private ResourceMapValue[] m_Values = null!;

    private Dictionary<string, int>? m_Indexes;

    /// <summary>The rows in the generator's order.</summary>
    public ResourceMapValue[] Values => m_Values;

    protected override void Reset()
    {
        m_Values = [];
    }

    void ISerializationCallbacks.OnBeforeSerialize()
    {
    }

    void ISerializationCallbacks.OnAfterDeserialize()
    {
        m_Indexes = GuidMapIndex.Build(m_Values, v => v.AssetPath, v => v.Guid, "resource map");
        // Every look-up reads the map: freeing it with the unused assets at a scene swap only had it read and indexed
        // again at the next look-up.
        hideFlags |= HideFlags.DontUnloadUnusedAsset;
    }

    /// <summary>The row of a GUID or asset path (one lookup serves both), or the absent row.</summary>
    public ResourceMapValue ValueForGuid(string? guid) => Lookup(guid);

    /// <summary>The row of an asset path or GUID (one lookup serves both), or the absent row.</summary>
    public ResourceMapValue ValueForAssetPath(string? assetPath) => Lookup(assetPath);

    public bool HasValueForGuid(string? guid) => !string.IsNullOrEmpty(Lookup(guid).Guid);

    public bool HasValueForAssetPath(string? assetPath) => !string.IsNullOrEmpty(Lookup(assetPath).Guid);

    private ResourceMapValue Lookup(string? key)
    {
        if (m_Indexes != null && key != null && m_Indexes.TryGetValue(key, out int index))
        {
            return m_Values[index];
        }
        return default;
    }

    /// <summary>The packaged map, loaded anew on every access.</summary>
    /// <exception cref="InvalidOperationException">There is no packaged map, or the resource is of another type.</exception>
    public static ResourceMap Instance => ResourceMapPlayerAdaptor.Instance;

    /// <summary>Always <see cref="ResourceMapMode.Player"/> in the app; it cannot be changed.</summary>
    public static ResourceMapMode Mode
    {
        get => ResourceMapPlayerAdaptor.Mode;
        set => ResourceMapPlayerAdaptor.Mode = value;
    }

    public static bool Contains(string? assetGuid) => ResourceMapPlayerAdaptor.Contains(assetGuid);

    public static string? GetAssetBundleName(string? assetGuid) => ResourceMapPlayerAdaptor.GetAssetBundleName(assetGuid);

    public static string? GetAssetPath(string? assetGuid) => ResourceMapPlayerAdaptor.GetAssetPath(assetGuid);

    public static string? GetResourcePath(string? assetGuid) => ResourceMapPlayerAdaptor.GetResourcePath(assetGuid);

    /// <summary>A new reference naming the asset at the path; without a GUID when the path is not in the map.</summary>
    public static ResourceReference GetResourceReference(string? assetPath) => ResourceMapPlayerAdaptor.GetResourceReference(assetPath);
}

/// <summary>The resource map's answers in the app: from the packaged map.</summary>
public static class ResourceMapPlayerAdaptor
{
    public static ResourceMap Instance =>
        Engine.Resources.Load<ResourceMap>(ResourceMap.ResourceName)
        ?? throw new InvalidOperationException("Could not load resource map.");

    public static ResourceMapMode Mode
    {
        get => ResourceMapMode.Player;
        set => throw new InvalidOperationException();
    }

    public static bool Contains(string? assetGuid) => !string.IsNullOrEmpty(Instance.ValueForGuid(assetGuid).Guid);

    public static string? GetAssetBundleName(string? assetGuid) => Instance.ValueForGuid(assetGuid).AssetBundleName;

    public static string? GetAssetPath(string? assetGuid) => Instance.ValueForGuid(assetGuid).AssetPath;

    public static string? GetResourcePath(string? assetGuid) => Instance.ValueForGuid(assetGuid).ResourcePath;

    public static ResourceReference GetResourceReference(string? assetPath)
    {
        string? guid = Instance.ValueForAssetPath(assetPath).Guid;
        var reference = ScriptableAsset.CreateInstance<ResourceReference>();
        reference.Guid = guid;
        return reference;
    }
}

/// <summary>
/// The editor's way of answering from the project itself. The app has no project to ask, so every operation fails.
/// </summary>
public sealed class ResourceMapEditorAdaptor
{
    /// <summary>How the editor reads an asset's bundle name from the asset's metadata text.</summary>
    public const string AssetBundleNamePattern = "assetBundleName: (.*)";

    public bool Contains(string? assetGuid) => throw new InvalidOperationException();

    public string? GetAssetBundleName(string? assetGuid) => throw new InvalidOperationException();

    public string? GetAssetPath(string? assetGuid) => throw new InvalidOperationException();

    public string? GetResourcePath(string? assetGuid) => throw new InvalidOperationException();

    public ResourceReference GetResourceReference(string? assetPath) => throw new InvalidOperationException();
}
