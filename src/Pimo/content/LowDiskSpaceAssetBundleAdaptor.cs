using Engine;
using Engine.Hosting;
using Engine.Scenes;

namespace PimoCore.AssetBundles;

/// <summary>
/// Wraps a source that writes to storage and cancels it, with <see cref="LowDiskSpaceError"/>, once the installed
/// low-space test says the disk is nearly full. With no test installed it passes everything through.
/// </summary>
public sealed class LowDiskSpaceAssetBundleAdaptor : CustomYieldInstruction, IAssetBundleAdaptor
{
    public const string LowDiskSpaceError = "PimoCore.AssetBundles.LowDiskSpaceAssetBundleAdaptor.LowDiskSpaceError";

    private const string LogPrefix = "PimoCore.AssetBundles.LowDiskSpaceAssetBundleAdaptor-> ";

    private static readonly List<LowDiskSpaceAssetBundleAdaptor> Live = [];

    private IAssetBundleAdaptor? m_Adaptor;

    /// <summary>The test of whether space is low; none is installed in this edition.</summary>
    public static Func<bool>? IsDiskSpaceLow { get; set; }

    static LowDiskSpaceAssetBundleAdaptor() => EngineRuntime.RegisterReset(Forget);

    /// <summary>A fresh world has no live guards and no test of the space.</summary>
    private static void Forget()
    {
        Live.Clear();
        IsDiskSpaceLow = null;
    }

    /// <summary>The guards alive now.</summary>
    public static IReadOnlyList<LowDiskSpaceAssetBundleAdaptor> LiveGuards => Live;

    public LowDiskSpaceAssetBundleAdaptor(IAssetBundleAdaptor? adaptor)
    {
        if (adaptor == null)
        {
            Debug.LogWarning(LogPrefix + "adaptor instance passed to constructor is null.");
            return;
        }
        m_Adaptor = adaptor;
        if (!Live.Contains(this))
        {
            Live.Add(this);
        }
    }

    public bool isCancelled { get; private set; }

    public override bool keepWaiting
    {
        get
        {
            if (m_Adaptor == null)
            {
                return false;
            }
            if (!m_Adaptor.canSkipLowDiskSpaceCheck && IsDiskSpaceLow is { } test && !isCancelled && test())
            {
                Cancel();
            }
            return !isCancelled && m_Adaptor.keepWaiting;
        }
    }

    public bool isDone => !keepWaiting;

    public void Cancel()
    {
        Debug.Log(LogPrefix + "Cancel");
        isCancelled = true;
    }

    public string? error => m_Adaptor == null ? "" : isCancelled ? LowDiskSpaceError : m_Adaptor.error;

    public AssetBundle? assetBundle => m_Adaptor?.assetBundle;

    public AssetBundleAdaptorType adaptorType => m_Adaptor?.adaptorType ?? AssetBundleAdaptorType.Unknown;

    public string? assetBundleName => m_Adaptor?.assetBundleName;

    public float progress => m_Adaptor?.progress ?? 0f;

    public bool canSkipLowDiskSpaceCheck => m_Adaptor?.canSkipLowDiskSpaceCheck ?? false;

    public void Dispose()
    {
        Debug.Log(LogPrefix + "Dispose");
        m_Adaptor?.Dispose();
        m_Adaptor = null;
        Live.Remove(this);
    }

    [StartupHook(StartupGroup.AfterFirstScene)]
    public static void OnRuntimeSetCallback() => Debug.Log(LogPrefix + "OnRuntimeSetCallback");
}
