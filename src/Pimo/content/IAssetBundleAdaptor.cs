using Engine;

namespace PimoCore.AssetBundles;

/// <summary>
/// One source of one bundle. It starts working when made, as a routine on the <see cref="AssetBundleLoader"/>; a
/// waiting routine polls <see cref="keepWaiting"/>. Disposing stops the work and forgets the bundle, but never
/// unloads it: the reference that owns the adaptor does that.
/// </summary>
public interface IAssetBundleAdaptor : IDisposable
{
    /// <summary>The loaded bundle, or null (always null in download-only mode).</summary>
    AssetBundle? assetBundle { get; }

    AssetBundleAdaptorType adaptorType { get; }

    string? assetBundleName { get; }

    /// <summary>Why the source failed; null or empty when it did not.</summary>
    string? error { get; }

    bool isDone { get; }

    bool keepWaiting { get; }

    /// <summary>The source's progress while working, 1 after success, -1 after failure.</summary>
    float progress { get; }

    /// <summary>True when the source writes nothing to storage, so a low-disk check does not concern it.</summary>
    bool canSkipLowDiskSpaceCheck { get; }
}

/// <summary>Error texts of bundle sources that callers compare against.</summary>
public static class AssetBundleAdaptorError
{
    /// <summary>A source found no internet connection.</summary>
    public const string NoInternet = "PimoCore.AssetBundles.AssetBundleAdaptorError.NoInternet";
}
