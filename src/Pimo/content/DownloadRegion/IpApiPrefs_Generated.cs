using Engine;
using Engine.Hosting;

namespace PimoCore.DownloadRegion;

/// <summary>
/// The IP geolocation service the region lookup asks: its address and the key that goes with each request. Both come
/// with the build; this edition leaves them empty, so no lookup request is made. Read from the packaged resource
/// "IpApiPrefs_Generated".
/// </summary>
public sealed class IpApiPrefs_Generated : ScriptableAsset
{
    public const string ResourceName = "IpApiPrefs_Generated";

    private static IpApiPrefs_Generated? s_instance;

    static IpApiPrefs_Generated() => EngineRuntime.RegisterReset(static () => s_instance = null);

    [SerializeField] private string m_IpApiUrl = "";
    [SerializeField] private string m_IpApiKey = "";

    /// <summary>The packaged settings, loaded on first use; none (with a warning) while they cannot be loaded.</summary>
    public static IpApiPrefs_Generated? Instance
    {
        get
        {
            s_instance ??= Engine.Resources.Load<IpApiPrefs_Generated>(ResourceName);
            if (s_instance == null)
            {
                Debug.LogWarning("[IpApi] Could not load IpApiPrefs_Generated, so we will not have an api key for our requests. "
                    + "A build that looks the region up packages the settings asset with its key filled in.");
            }
            return s_instance;
        }
    }

    /// <summary>The service's base address (scheme, host, optional path).</summary>
    public string IpApiUrl { get => m_IpApiUrl; set => m_IpApiUrl = value ?? ""; }

    /// <summary>The service key; a secret of the build, never logged.</summary>
    public string IpApiKey { get => m_IpApiKey; set => m_IpApiKey = value ?? ""; }
}
