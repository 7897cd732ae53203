namespace PimoCore.Resources;

/// <summary>
/// What the loader needs of the downloadable-content library to take assets out of asset bundles: find the shared
/// reference of a bundle that is already loaded, and load a bundle, holding one count on its reference until the
/// request is disposed. That library installs its implementation in <see cref="AssetBundleAccess.Current"/>; until it
/// does, no bundle is ever loaded and bundled assets fail with the loader's bundle errors.
/// </summary>
public interface IAssetBundleAccess
{
    /// <summary>The editor's switch to read bundled assets from the project; always false in the app.</summary>
    bool UseAssetDatabaseInEditor { get; }

    /// <summary>
    /// The loaded bundle of that name, or null when no reference to it exists or it is still loading. The bundle's
    /// shared reference is held one frame longer, so that what a synchronous load takes out of it stays loaded until then.
    /// </summary>
    IAssetBundleContents? FindLoadedBundle(string assetBundleName);

    /// <summary>Starts finding or loading the named bundle; the request holds one count on the bundle until disposed.</summary>
    IAssetBundleRequest LoadAsync(string assetBundleName);
}

/// <summary>A loaded asset bundle's assets.</summary>
public interface IAssetBundleContents
{
    /// <summary>The asset at the project asset path as the type, or null.</summary>
    object? LoadAsset(string assetPath, Type type);

    /// <summary>Starts loading the asset at the project asset path as the type.</summary>
    IAssetBundleAssetRequest LoadAssetAsync(string assetPath, Type type);
}

/// <summary>A bundle being found or loaded, polled by a routine; disposing it releases its count on the bundle.</summary>
public interface IAssetBundleRequest : IDisposable
{
    bool keepWaiting { get; }

    /// <summary>The loaded bundle once done; null while loading or after a failure.</summary>
    IAssetBundleContents? assetBundle { get; }

    /// <summary>Why loading failed; null or empty on success.</summary>
    string? error { get; }
}

/// <summary>An asset being loaded from a bundle, polled by a routine.</summary>
public interface IAssetBundleAssetRequest
{
    bool keepWaiting { get; }

    /// <summary>The loaded asset once done, or null.</summary>
    object? asset { get; }
}

/// <summary>Where the downloadable-content library plugs its bundle loading into the loader.</summary>
public static class AssetBundleAccess
{
    /// <summary>The installed bundle services, or null while the app has none.</summary>
    public static IAssetBundleAccess? Current { get; set; }

    internal static bool UseAssetDatabaseInEditor => Current?.UseAssetDatabaseInEditor ?? false;

    /// <summary>The error of a bundle request made while no bundle services are installed.</summary>
    internal const string NotInstalledError = "No asset bundle loader is installed.";
}
