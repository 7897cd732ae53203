using Engine;
using Engine.Hosting;

namespace PimoCore.DownloadRegion;

/// <summary>
/// The persistent owner of the region lookup: one operation at a time, its result kept for five hours, and an
/// announcement of every completed lookup.
/// </summary>
public sealed class DownloadRegionService : ScriptComponent
{
    public const string HostName = "DownloadRegionService - Singleton";

    private static readonly TimeSpan ResultLifetime = TimeSpan.FromHours(5);
    private static DownloadRegionService? s_instance;

    static DownloadRegionService() => EngineRuntime.RegisterReset(static () => s_instance = null);

    private DownloadRegionOperation? m_Operation;

    /// <summary>Raised with each completed lookup.</summary>
    public event Action<DownloadRegionOperation>? OnDownloadRegionOperationCompleteAction;

    /// <summary>The service, made (on a persistent object) on first use; null once the app has begun quitting.</summary>
    public static DownloadRegionService? Instance
    {
        get
        {
            if (!s_instance.IsAlive() && !Application.isQuitting)
            {
                var host = new SceneObject(HostName);
                DontDestroyOnLoad(host);
                s_instance = host.AddComponent<DownloadRegionService>();
            }
            return s_instance.IsAlive() ? s_instance : null;
        }
    }

    /// <summary>The current lookup: a new one when there is none or the last one's result has expired.</summary>
    public DownloadRegionOperation DownloadRegionOperation
    {
        get
        {
            if (m_Operation == null || m_Operation.IsExpired)
            {
                m_Operation = new DownloadRegionOperation(this, DownloadRegionOperation.UtcNow() + ResultLifetime,
                    op => OnDownloadRegionOperationCompleteAction?.Invoke(op));
            }
            return m_Operation;
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_instance, this))
        {
            s_instance = null;
        }
    }
}
