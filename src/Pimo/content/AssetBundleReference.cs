using Engine;
using Engine.Hosting;

namespace PimoCore.AssetBundles;

/// <summary>
/// A loaded bundle shared by name and counted. The first <see cref="FindOrCreateReference"/> of a name makes the
/// reference, which asks the bundle map for a source and waits for it; every find holds the reference one frame
/// (an automatic release follows), so a holder that keeps it longer must <see cref="CountedAssetBundleReference.Retain"/>
/// it and later <see cref="CountedAssetBundleReference.Release"/> it. When the count reaches 0 the bundle is unloaded
/// (what was loaded from it stays usable) and the reference leaves the table; the name can then be asked for again.
/// </summary>
public sealed class AssetBundleReference : CountedAssetBundleReference
{
    private static Dictionary<string, AssetBundleReference>? s_references;

    // A fresh engine world (its loaded bundles are all unloaded) starts with no references and no source hook.
    static AssetBundleReference() => EngineRuntime.RegisterReset(static () =>
    {
        s_references = null;
        CreateAdaptor = null;
    });

    /// <summary>Every live reference by bundle name; a name has at most one.</summary>
    public static Dictionary<string, AssetBundleReference> References =>
        s_references ??= new Dictionary<string, AssetBundleReference>(StringComparer.Ordinal);

    /// <summary>Makes the source of a bundle in place of the bundle map; none is installed in this edition.</summary>
    public static Func<string, IAssetBundleAdaptor?>? CreateAdaptor { get; set; }

    private AssetBundleReference(string name)
        : base(name)
    {
    }

    private protected override string KindName => nameof(AssetBundleReference);

    /// <summary>The reference of the name, made (and loading) when there is none yet; held until the next frame.</summary>
    /// <exception cref="ArgumentNullException">The name is null or empty.</exception>
    public static AssetBundleReference? FindOrCreateReference(string? assetBundleName) =>
        FindOrCreate(References, assetBundleName, name => new AssetBundleReference(name));

    /// <summary>The reference of the name, or null; a found one is held until the next frame.</summary>
    /// <exception cref="ArgumentNullException">The name is null or empty.</exception>
    public static AssetBundleReference? FindReference(string? assetBundleName) => Find(References, assetBundleName);

    private protected override IAssetBundleAdaptor? CreateSource(string name) =>
        CreateAdaptor != null ? CreateAdaptor(name) : AssetBundleMap.Instance.CreateAdaptor(name, false, null);

    private protected override bool LeaveTable(string name) =>
        References.TryGetValue(name, out AssetBundleReference? entry) && ReferenceEquals(entry, this) && References.Remove(name);
}
