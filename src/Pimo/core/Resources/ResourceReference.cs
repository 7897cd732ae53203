using Engine;

namespace PimoCore.Resources;

/// <summary>
/// A stored reference to an asset by its GUID. The paths are looked up in the resource map on every read (nothing is
/// cached), so a reference always reflects the map that is loaded. Its own equality is identity; compare by GUID with
/// <see cref="ResourceReferenceComparer"/>.
/// </summary>
public sealed class ResourceReference : ScriptableAsset, IResourceReference
{
    [SerializeField, OlderKey("m_AssetGuid")] private string? m_Guid;

    public string? Guid
    {
        get => m_Guid;
        set
        {
            if (!string.Equals(m_Guid, value, StringComparison.Ordinal))
            {
                m_Guid = value;
            }
        }
    }

    /// <exception cref="InvalidOperationException">The resource map cannot be loaded.</exception>
    public string? AssetBundleName => ResourceMap.GetAssetBundleName(m_Guid);

    /// <exception cref="InvalidOperationException">The resource map cannot be loaded.</exception>
    public string? AssetPath => ResourceMap.GetAssetPath(m_Guid);

    /// <exception cref="InvalidOperationException">The resource map cannot be loaded.</exception>
    public string? ResourcePath => ResourceMap.GetResourcePath(m_Guid);
}

/// <summary>Makes references for GUIDs kept as text.</summary>
public static class ResourceReferenceGuidUtil
{
    /// <summary>A new run-time reference with the given GUID.</summary>
    public static IResourceReference GetResourceReference(string? guid)
    {
        var reference = ScriptableAsset.CreateInstance<ResourceReference>();
        reference.Guid = guid;
        return reference;
    }
}

/// <summary>Two references are equal when their GUID texts are equal (exactly; two missing GUIDs are equal).</summary>
public sealed class ResourceReferenceComparer : IEqualityComparer<ResourceReference>
{
    public bool Equals(ResourceReference? x, ResourceReference? y) =>
        ReferenceEquals(x, y) || (x is not null && y is not null && string.Equals(x.Guid, y.Guid, StringComparison.Ordinal));

    public int GetHashCode(ResourceReference obj) => obj.Guid is { } guid ? StringComparer.Ordinal.GetHashCode(guid) : 0;
}

/// <summary>Two references of any kind are equal when their GUID texts are equal (exactly; two missing GUIDs are equal).</summary>
public sealed class ResourceReferenceInterfaceComparer : IEqualityComparer<IResourceReference>
{
    public bool Equals(IResourceReference? x, IResourceReference? y) =>
        ReferenceEquals(x, y) || (x is not null && y is not null && string.Equals(x.Guid, y.Guid, StringComparison.Ordinal));

    public int GetHashCode(IResourceReference obj) => obj.Guid is { } guid ? StringComparer.Ordinal.GetHashCode(guid) : 0;
}

/// <summary>Marks a text field that holds an asset GUID, naming the asset type that the editor's picker offers.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public sealed class ResourceReferenceGuidAttribute(Type type, bool useCustomDrawer = false) : Attribute
{
    public Type Type { get; } = type;

    public bool UseCustomDrawer { get; } = useCustomDrawer;
}

/// <summary>Marks a <see cref="ResourceReference"/> field with the asset type that the reference must name.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public sealed class ResourceReferenceTypeAttribute(Type type) : Attribute
{
    public Type Type { get; } = type;
}
