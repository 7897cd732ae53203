using Engine;
using Engine.Hosting;

namespace PimoCore.AssetBundles;

/// <summary>
/// Where the bundle host is: the address of the configuration service that names it, and the host used when that
/// service names none. Both come with the build; this edition leaves them empty, so no bundle-host request is made.
/// Read from the packaged resource "HostedAssetBundlePrefs_Generated".
/// </summary>
public sealed class HostedAssetBundlePrefs_Generated : ScriptableAsset
{
    public const string ResourceName = "HostedAssetBundlePrefs_Generated";

    private static HostedAssetBundlePrefs_Generated? s_instance;

    static HostedAssetBundlePrefs_Generated() => EngineRuntime.RegisterReset(static () => s_instance = null);

    [SerializeField] private string m_DefaultHost = "";
    [SerializeField] private string m_HostProviderUrl = "";

    /// <summary>The packaged settings, loaded on first use; while they cannot be loaded every access tries again.</summary>
    /// <exception cref="InvalidOperationException">The settings asset is not packaged.</exception>
    public static HostedAssetBundlePrefs_Generated Instance =>
        s_instance ??= Engine.Resources.Load<HostedAssetBundlePrefs_Generated>(ResourceName)
            ?? throw new InvalidOperationException("Could not load HostedAssetBundlePrefs_Generated.");

    /// <summary>The base address used when the configuration service names no host.</summary>
    public string DefaultHost { get => m_DefaultHost; set => m_DefaultHost = value ?? ""; }

    /// <summary>The base address of the configuration service.</summary>
    public string HostProviderUrl { get => m_HostProviderUrl; set => m_HostProviderUrl = value ?? ""; }
}
