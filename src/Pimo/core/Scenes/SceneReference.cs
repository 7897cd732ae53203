using Engine;

namespace PimoCore.Scenes;

/// <summary>
/// A scene named by its GUID, stored inline in the components and settings that hold it. Every accessor asks the
/// scene map again. Two references name the same scene when their GUID texts are equal.
/// </summary>
[Serializable]
public struct SceneReference : IEquatable<SceneReference>
{
    [SerializeField] private string? m_Guid;

    public SceneReference(string? guid)
    {
        m_Guid = guid;
    }

    public string? Guid
    {
        readonly get => m_Guid;
        set => m_Guid = value;
    }

    /// <exception cref="InvalidOperationException">The scene map cannot be loaded.</exception>
    public readonly string? AssetPath => SceneMap.GetAssetPath(m_Guid);

    /// <exception cref="InvalidOperationException">The scene map cannot be loaded.</exception>
    public readonly string? AssetBundleName => SceneMap.GetAssetBundleName(m_Guid);

    /// <summary>The path by which the engine's scene loading names the scene.</summary>
    /// <exception cref="InvalidOperationException">The scene map cannot be loaded.</exception>
    public readonly string? ScenePath => SceneMap.AssetPathToScenePath(AssetPath);

    public readonly bool Equals(SceneReference other) => string.Equals(m_Guid, other.m_Guid, StringComparison.Ordinal);

    public override readonly bool Equals(object? obj) => obj is SceneReference other && Equals(other);

    public override readonly int GetHashCode() => m_Guid is { } guid ? StringComparer.Ordinal.GetHashCode(guid) : 0;

    public static bool operator ==(SceneReference left, SceneReference right) => left.Equals(right);

    public static bool operator !=(SceneReference left, SceneReference right) => !left.Equals(right);

    public override readonly string ToString() => m_Guid ?? "";
}
