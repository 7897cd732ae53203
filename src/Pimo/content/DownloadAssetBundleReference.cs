using Engine;
using Engine.Hosting;

namespace PimoCore.AssetBundles;

/// <summary>
/// The download-only twin of <see cref="AssetBundleReference"/>: the same counting and load, with a table of its
/// own, so a bundle name may have a normal and a download-only reference at the same time. Its source comes from
/// the installed <see cref="CreateAdaptor"/> hook (the content downloader installs one that asks the bundle map for
/// download-only sources, which fill the download cache and load nothing); without it the map's normal source is used.
/// A failed load is logged as an error.
/// </summary>
public sealed class DownloadAssetBundleReference : CountedAssetBundleReference
{
    private const string LogPrefix = "[DownloadAssetBundleReference] ";

    private static Dictionary<string, DownloadAssetBundleReference>? s_references;
    private static Func<string, IAssetBundleAdaptor?>? s_createAdaptor;

    // A fresh engine world starts with no references and with no downloader's hook.
    static DownloadAssetBundleReference() => EngineRuntime.RegisterReset(static () =>
    {
        s_references = null;
        s_createAdaptor = null;
    });

    /// <summary>Every live download-only reference by bundle name; a name has at most one.</summary>
    public static Dictionary<string, DownloadAssetBundleReference> References =>
        s_references ??= new Dictionary<string, DownloadAssetBundleReference>(StringComparer.Ordinal);

    /// <summary>Makes the source of a bundle in place of the bundle map's normal source.</summary>
    public static Func<string, IAssetBundleAdaptor?>? CreateAdaptor
    {
        get => s_createAdaptor;
        set => s_createAdaptor = value;
    }

    private DownloadAssetBundleReference(string name)
        : base(name)
    {
    }

    private protected override string KindName => nameof(DownloadAssetBundleReference);

    /// <summary>The reference of the name, made (and loading) when there is none yet; held until the next frame.</summary>
    /// <exception cref="ArgumentNullException">The name is null or empty.</exception>
    public static DownloadAssetBundleReference? FindOrCreateReference(string? assetBundleName) =>
        FindOrCreate(References, assetBundleName, name => new DownloadAssetBundleReference(name));

    /// <summary>The reference of the name, or null; a found one is held until the next frame.</summary>
    /// <exception cref="ArgumentNullException">The name is null or empty.</exception>
    public static DownloadAssetBundleReference? FindReference(string? assetBundleName) => Find(References, assetBundleName);

    private protected override IAssetBundleAdaptor? CreateSource(string name) =>
        s_createAdaptor != null ? s_createAdaptor(name) : AssetBundleMap.Instance.CreateAdaptor(name, false, null);

    private protected override bool LeaveTable(string name) =>
        References.TryGetValue(name, out DownloadAssetBundleReference? entry) && ReferenceEquals(entry, this) && References.Remove(name);

    private protected override void OnLoadFailed(string error) => Debug.LogError(LogPrefix + error);
}
