using Engine.Scenes;
using PimoCore.AssetBundles;
using PimoPlatform;

namespace PimoBuild.AssetBundles;

/// <summary>Finds the cloud delivery options in the production settings of the active platform.</summary>
public static class CloudContentDeliveryPrefs
{
    public static string? ProjectId => GetCurrentOptions()?.ProjectId;

    public static string? BucketId => GetCurrentOptions()?.BucketId;

    [StartupHook(StartupGroup.AfterFirstScene)]
    public static void Init() => CloudContentDeliveryOptionsUtil.GetCurrentOptionFunc = GetCurrentOptions;

    public static CloudContentDeliveryOptions? GetCurrentOptions() =>
        PlatformUtil.GetSettings<CloudContentDeliveryOptions>(PimoPlatform.Environment.Production, PlatformUtil.ActivePlatformVariant);
}
