using Engine;
using Engine.Hosting;
using Engine.Scenes;
using PimoCore.Resources;

namespace PimoCore.AssetBundles;

/// <summary>
/// The resource loader's way into bundles: finding a loaded bundle through its shared reference, and loading one
/// through <see cref="AssetBundleLoader.LoadAsync"/>. Installed as soon as the library loads.
/// </summary>
public sealed class AssetBundleServices : IAssetBundleAccess
{
    public static readonly AssetBundleServices Instance = new();

    [StartupHook(StartupGroup.AfterCodeLoad)]
    public static void Install() => AssetBundleAccess.Current = Instance;

#pragma warning disable CA2255 // the loader must find bundles whatever order the start-up hooks run in
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void InstallWhenLoaded()
    {
        Install();
        // A fresh world has the services installed again, whatever a test put in their place.
        EngineRuntime.RegisterReset(Install);
    }
#pragma warning restore CA2255

    public bool UseAssetDatabaseInEditor => AssetBundleOptions.UseAssetDatabaseInEditor;

    public IAssetBundleContents? FindLoadedBundle(string assetBundleName) =>
        AssetBundleReference.FindReference(assetBundleName)?.assetBundle is { } bundle && bundle ? new Contents(bundle) : null;

    public IAssetBundleRequest LoadAsync(string assetBundleName) => new Request(AssetBundleLoader.LoadAsync(assetBundleName));

    private sealed class Contents(AssetBundle bundle) : IAssetBundleContents
    {
        public object? LoadAsset(string assetPath, Type type) => bundle.LoadAsset(assetPath, type);

        public IAssetBundleAssetRequest LoadAssetAsync(string assetPath, Type type) => new AssetRequest(bundle.LoadAssetAsync(assetPath, type));
    }

    private sealed class AssetRequest(AssetBundleRequest request) : IAssetBundleAssetRequest
    {
        public bool keepWaiting => request.keepWaiting;

        public object? asset => request.asset;
    }

    private sealed class Request(AssetBundleLoaderRequest request) : IAssetBundleRequest
    {
        public bool keepWaiting => request.keepWaiting;

        public IAssetBundleContents? assetBundle => request.assetBundle is { } bundle && bundle ? new Contents(bundle) : null;

        public string? error => request.error;

        public void Dispose() => request.Dispose();
    }
}
