using Engine;
using PimoCore.Resources;

namespace PimoCore.Scenes;

/// <summary>One row of the scene map. The absent row has all three fields null.</summary>
[Serializable]
public struct SceneMapValue
{
    /// <summary>The scene file's project asset path (folders, name, extension); a lookup key.</summary>
    [SerializeField] public string? AssetPath;

    /// <summary>The scene's GUID; a lookup key.</summary>
    [SerializeField] public string? Guid;

    /// <summary>The asset bundle that holds the scene; empty when it is built into the app.</summary>
    [SerializeField] public string? AssetBundleName;

    public SceneMapValue(string? assetPath, string? guid, string? assetBundleName)
    {
        AssetPath = assetPath;
        Guid = guid;
        AssetBundleName = assetBundleName;
    }

    public override readonly string ToString() => $"{AssetPath} ({Guid})";
}

public enum SceneMapMode
{
    Editor = 0,
    Player = 1,
}

/// <summary>Names of the scene folders.</summary>
public static class SceneAssetUtility
{
    public static class SceneFolderName
    {
        /// <summary>The libraries' and titles' own scene folders.</summary>
        public const string Custom = "_Scenes_";
    }
}

/// <summary>
/// The generated table from scene GUIDs (and scene asset paths) to where the scene lives. Packaged as the resource
/// "SceneMap"; the static operations load it on every access and keep no reference. Once loaded, it stays loaded when
/// unused assets are let go; a new resources folder or a new world loads it again.
/// </summary>
public sealed class SceneMap : ScriptableAsset, ISerializationCallbacks
{
    public const string ResourceName = "SceneMap";

    public static class EditorPrefsKey
    {
        public const string Mode = "PimoCore.Scenes.SceneMap.Mode";
    }

    [SerializeField] private SceneMapValue[] m_Values = null!;

    private Dictionary<string, int>? m_Indexes;

    public SceneMapValue[] Values => m_Values;

    protected override void Reset()
    {
        m_Values = [];
    }

    void ISerializationCallbacks.OnBeforeSerialize()
    {
    }

    void ISerializationCallbacks.OnAfterDeserialize()
    {
        m_Indexes = GuidMapIndex.Build(m_Values, v => v.AssetPath, v => v.Guid, "scene map");
        // Every look-up reads the map: freeing it with the unused assets at a scene swap only had it read and indexed
        // again at the next look-up.
        hideFlags |= HideFlags.DontUnloadUnusedAsset;
    }

    public SceneMapValue ValueForGuid(string? guid) => Lookup(guid);

    public SceneMapValue ValueForAssetPath(string? assetPath) => Lookup(assetPath);

    public bool HasValueForGuid(string? guid) => !string.IsNullOrEmpty(Lookup(guid).Guid);

    public bool HasValueForAssetPath(string? assetPath) => !string.IsNullOrEmpty(Lookup(assetPath).Guid);

    private SceneMapValue Lookup(string? key)
    {
        if (m_Indexes != null && key != null && m_Indexes.TryGetValue(key, out int index))
        {
            return m_Values[index];
        }
        return default;
    }

    /// <exception cref="InvalidOperationException">There is no packaged scene map, or the resource is of another type.</exception>
    public static SceneMap Instance => SceneMapPlayerAdaptor.Instance;

    public static SceneMapMode Mode
    {
        get => SceneMapPlayerAdaptor.Mode;
        set => SceneMapPlayerAdaptor.Mode = value;
    }

    public static bool Contains(string? guid) => SceneMapPlayerAdaptor.Contains(guid);

    public static string? GetAssetBundleName(string? guid) => SceneMapPlayerAdaptor.GetAssetBundleName(guid);

    public static string? GetAssetPath(string? guid) => SceneMapPlayerAdaptor.GetAssetPath(guid);

    /// <summary>The path by which the engine loads the scene of the GUID, or null when it is not in the map.</summary>
    public static string? GetScenePath(string? guid) => SceneMapPlayerAdaptor.GetScenePath(guid);

    /// <summary>The reference of the scene at a full asset path; without a GUID when the path is not in the map.</summary>
    public static SceneReference GetSceneReference(string? assetPath) => SceneMapPlayerAdaptor.GetSceneReference(assetPath);

    /// <summary>
    /// The engine's scene path of an asset path: the extension and the top asset folder removed
    /// ("Assets/Lib/_Scenes_/Main.scene" gives "Lib/_Scenes_/Main"); null for a null or empty path.
    /// </summary>
    public static string? AssetPathToScenePath(string? assetPath)
    {
        if (string.IsNullOrEmpty(assetPath))
        {
            return null;
        }
        int nameStart = assetPath.LastIndexOf('/') + 1;
        int dot = assetPath.LastIndexOf('.');
        string withoutExtension = dot >= nameStart ? assetPath[..dot] : assetPath;
        string[] parts = withoutExtension.Split('/');
        return string.Join("/", parts.Skip(1));
    }
}

public static class SceneMapPlayerAdaptor
{
    public static SceneMap Instance =>
        Engine.Resources.Load<SceneMap>(SceneMap.ResourceName)
        ?? throw new InvalidOperationException("Could not load scene map.");

    public static SceneMapMode Mode
    {
        get => SceneMapMode.Player;
        set => throw new InvalidOperationException();
    }

    public static bool Contains(string? guid) => !string.IsNullOrEmpty(Instance.ValueForGuid(guid).Guid);

    public static string? GetAssetBundleName(string? guid) => Instance.ValueForGuid(guid).AssetBundleName;

    public static string? GetAssetPath(string? guid) => Instance.ValueForGuid(guid).AssetPath;

    public static string? GetScenePath(string? guid) => SceneMap.AssetPathToScenePath(GetAssetPath(guid));

    public static SceneReference GetSceneReference(string? assetPath) => new() { Guid = Instance.ValueForAssetPath(assetPath).Guid };
}

/// <summary>The editor's way of answering from the project itself; the app has no project, so every operation fails.</summary>
public sealed class SceneMapEditorAdaptor
{
    public bool Contains(string? guid) => throw new InvalidOperationException();

    public string? GetAssetBundleName(string? guid) => throw new InvalidOperationException();

    public string? GetAssetPath(string? guid) => throw new InvalidOperationException();

    public string? GetScenePath(string? guid) => throw new InvalidOperationException();

    public SceneReference GetSceneReference(string? assetPath) => throw new InvalidOperationException();
}
