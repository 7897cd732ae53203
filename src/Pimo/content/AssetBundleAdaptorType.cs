namespace PimoCore.AssetBundles;

/// <summary>Where a bundle can come from. The names are also the source names of the bundle map file.</summary>
public enum AssetBundleAdaptorType
{
    Unknown = 0,

    /// <summary>The bundle packaged with the app.</summary>
    StreamingAssets = 1,

    /// <summary>The platform's on-demand resources (not offered on this platform).</summary>
    OnDemandResources = 2,

    /// <summary>The maker's bundle host.</summary>
    HostedAssetBundle = 3,

    /// <summary>The cloud content delivery service.</summary>
    CloudContentDelivery = 4,

    /// <summary>The platform's asset delivery (no adaptor in this build).</summary>
    PlayAssetDelivery = 5,
}

public static class AssetBundleAdaptorTypeExtensions
{
    public static bool IsLocal(this AssetBundleAdaptorType type) => type == AssetBundleAdaptorType.StreamingAssets;

    public static bool IsRemote(this AssetBundleAdaptorType type) =>
        type is AssetBundleAdaptorType.OnDemandResources or AssetBundleAdaptorType.HostedAssetBundle or AssetBundleAdaptorType.CloudContentDelivery;

    /// <summary>A stored number as a source kind; a number that names no kind reads as <see cref="AssetBundleAdaptorType.Unknown"/>.</summary>
    internal static AssetBundleAdaptorType FromStored(int value) =>
        Enum.IsDefined(typeof(AssetBundleAdaptorType), value) ? (AssetBundleAdaptorType)value : AssetBundleAdaptorType.Unknown;
}
