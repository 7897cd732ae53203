using Engine.Hosting;

namespace PimoCore.AssetBundles;

/// <summary>Makes the bundle map's remote sources; plugged into the map as soon as the library loads.</summary>
internal static class RemoteAssetBundleAdaptors
{
#pragma warning disable CA2255 // the map must have its remote sources whatever order the start-up hooks run in
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void InstallWhenLoaded()
    {
        Install();
        EngineRuntime.RegisterReset(Install);
    }
#pragma warning restore CA2255

    // A fresh world has the remote sources again, whatever a test put in their place.
    private static void Install() => AssetBundleMap.RemoteAdaptors = Create;

    internal static IAssetBundleAdaptor? Create(AssetBundleAdaptorType type, AssetBundleMetadata metadata, bool downloadOnly, AssetBundleMap map) => type switch
    {
        AssetBundleAdaptorType.HostedAssetBundle => new HostedAssetBundleAdaptor(metadata, downloadOnly),
        AssetBundleAdaptorType.CloudContentDelivery => new CloudContentDeliveryAdaptor(metadata, downloadOnly),
        AssetBundleAdaptorType.Unknown => new HostedAssetBundleOrCloudContentDeliveryAdaptor(metadata, downloadOnly, map.OnRemoteAdaptorComplete),
        _ => null,
    };
}
