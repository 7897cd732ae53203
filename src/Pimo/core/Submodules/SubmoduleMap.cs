using Engine;
using Engine.Scenes;

namespace PimoCore.Submodules;

/// <summary>One row of the submodule map. The absent row has all three fields null.</summary>
[Serializable]
public struct SubmoduleMapElement
{
    [SerializeField] public string? SubmoduleName;

    /// <summary>The submodule's project folder.</summary>
    [SerializeField] public string? SubmodulePath;

    /// <summary>The full name (namespace and name) of the submodule's marker type.</summary>
    [SerializeField] public string? SubmoduleType;

    public SubmoduleMapElement(string? submoduleName, string? submodulePath, string? submoduleType)
    {
        SubmoduleName = submoduleName;
        SubmodulePath = submodulePath;
        SubmoduleType = submoduleType;
    }

    public override readonly string ToString() => $"{SubmoduleName} ({SubmoduleType}) at {SubmodulePath}";
}

public enum SubmoduleMapMode
{
    Editor = 0,
    Player = 1,
}

/// <summary>
/// The generated table of the app's submodules (libraries and content packages): for each marker type, the
/// submodule's name and project folder. Packaged as the resource "SubmoduleMap", loaded on every access. It holds one
/// row per library, so lookups scan the rows in stored order and the first match wins.
/// </summary>
public sealed class SubmoduleMap : ScriptableAsset
{
    public const string ResourceName = "SubmoduleMap";

    public static class EditorPrefsKey
    {
        public const string Mode = "PimoCore.Submodules.SubmoduleMap.Mode";
    }

    [SerializeField] private SubmoduleMapElement[] m_Elements = null!;

    public SubmoduleMapElement[] Elements => m_Elements;

    protected override void Reset()
    {
        m_Elements = [];
    }

    /// <summary>The first row whose marker type has the type's full name, or the absent row.</summary>
    internal SubmoduleMapElement ElementForType(Type? type)
    {
        string? fullName = type?.FullName;
        if (fullName != null && m_Elements != null)
        {
            foreach (SubmoduleMapElement element in m_Elements)
            {
                if (string.Equals(element.SubmoduleType, fullName, StringComparison.Ordinal))
                {
                    return element;
                }
            }
        }
        return default;
    }

    /// <exception cref="InvalidOperationException">There is no packaged submodule map.</exception>
    public static SubmoduleMap Instance => SubmoduleMapPlayerAdaptor.Instance;

    public static SubmoduleMapMode Mode
    {
        get => SubmoduleMapPlayerAdaptor.Mode;
        set => SubmoduleMapPlayerAdaptor.Mode = value;
    }

    /// <summary>For every row in order, its marker type; null where no type has that name.</summary>
    public static Type?[] SubmoduleTypes => SubmoduleMapPlayerAdaptor.SubmoduleTypes;

    public static bool Contains(Type type) => SubmoduleMapPlayerAdaptor.Contains(type);

    public static string? GetSubmoduleName(Type type) => SubmoduleMapPlayerAdaptor.GetSubmoduleName(type);

    public static string? GetSubmodulePath(Type type) => SubmoduleMapPlayerAdaptor.GetSubmodulePath(type);

    public static string? GetAbsoluteSubmodulePath(Type type) => SubmoduleMapPlayerAdaptor.GetAbsoluteSubmodulePath(type);

    /// <summary>The marker type of the first row (in stored order) whose folder the path begins with.</summary>
    public static Type? GetSubmoduleType(string? path) => SubmoduleMapPlayerAdaptor.GetSubmoduleType(path);

    public static bool Contains<T>() => Contains(typeof(T));

    public static string? GetSubmoduleName<T>() => GetSubmoduleName(typeof(T));

    public static string? GetSubmodulePath<T>() => GetSubmodulePath(typeof(T));

    public static string? GetAbsoluteSubmodulePath<T>() => GetAbsoluteSubmodulePath(typeof(T));
}

public static class SubmoduleMapPlayerAdaptor
{
    public static SubmoduleMap Instance =>
        Engine.Resources.Load<SubmoduleMap>(SubmoduleMap.ResourceName)
        ?? throw new InvalidOperationException("SubmoduleMap not found.");

    public static SubmoduleMapMode Mode
    {
        get => SubmoduleMapMode.Player;
        set => throw new InvalidOperationException();
    }

    public static Type?[] SubmoduleTypes => (Instance.Elements ?? []).Select(e => TypeOfFullName(e.SubmoduleType)).ToArray();

    public static bool Contains(Type type) => Instance.ElementForType(type).SubmoduleType != null;

    public static string? GetSubmoduleName(Type type) => Instance.ElementForType(type).SubmoduleName;

    public static string? GetSubmodulePath(Type type) => Instance.ElementForType(type).SubmodulePath;

    public static string? GetAbsoluteSubmodulePath(Type type)
    {
        string? path = GetSubmodulePath(type);
        string root = Path.GetDirectoryName(Application.dataPath) ?? Application.dataPath;
        // An unknown type has no folder; joining none would only fail.
        return path == null ? null : Path.Combine(root, path);
    }

    public static Type? GetSubmoduleType(string? path)
    {
        // The map is fetched first, so that a missing map fails every lookup alike.
        SubmoduleMapElement[] elements = Instance.Elements ?? [];
        if (path == null)
        {
            return null;
        }
        foreach (SubmoduleMapElement element in elements)
        {
            if (element.SubmodulePath != null && path.StartsWith(element.SubmodulePath, StringComparison.Ordinal))
            {
                return string.IsNullOrEmpty(element.SubmoduleType) ? null : TypeOfFullName(element.SubmoduleType);
            }
        }
        return null;
    }

    public static bool Contains<T>() => Contains(typeof(T));

    public static string? GetSubmoduleName<T>() => GetSubmoduleName(typeof(T));

    public static string? GetSubmodulePath<T>() => GetSubmodulePath(typeof(T));

    public static string? GetAbsoluteSubmodulePath<T>() => GetAbsoluteSubmodulePath(typeof(T));

    /// <summary>
    /// The marker type named exactly by a full name, or null: a row whose marker type no longer exists, or that names a
    /// type the map may not name (anything but a submodule marker of the app's own code).
    /// </summary>
    internal static Type? TypeOfFullName(string? fullName) =>
        TypeRegistry.FindAppType(fullName) is { } type && typeof(PimoCore.Submodules.SubmoduleInfo).IsAssignableFrom(type) ? type : null;
}

/// <summary>The editor's way of answering from the project itself; the app has no project, so every operation fails.</summary>
public sealed class SubmoduleMapEditorAdaptor
{
    public Type?[] SubmoduleTypes => throw new InvalidOperationException();

    public bool Contains(Type type) => throw new InvalidOperationException();

    public string? GetSubmoduleName(Type type) => throw new InvalidOperationException();

    public string? GetSubmodulePath(Type type) => throw new InvalidOperationException();

    public string? GetAbsoluteSubmodulePath(Type type) => throw new InvalidOperationException();

    public Type? GetSubmoduleType(string? path) => throw new InvalidOperationException();

    public bool Contains<T>() => throw new InvalidOperationException();

    public string? GetSubmoduleName<T>() => throw new InvalidOperationException();

    public string? GetSubmodulePath<T>() => throw new InvalidOperationException();

    public string? GetAbsoluteSubmodulePath<T>() => throw new InvalidOperationException();
}
