using Engine;

namespace PimoCore.AssetBundles;

/// <summary>Whether a bundle of a name and hash is in the platform's download cache.</summary>
public static class AssetBundleCache
{
    /// <summary>False for the all-zero hash; otherwise whether the cache holds that version of the name.</summary>
    public static bool IsAssetBundleCached(string assetBundleName, Hash128 hash)
    {
        if (!hash.isValid)
        {
            return false;
        }
        var versions = new List<Hash128>();
        Caching.GetCachedVersions(assetBundleName, versions);
        return versions.Contains(hash);
    }

    /// <summary>The same with the hash the map gives for the name.</summary>
    public static bool IsAssetBundleCached(string assetBundleName) =>
        IsAssetBundleCached(assetBundleName, AssetBundleMap.Instance.GetAssetBundleHash(assetBundleName));

    public static bool IsAssetBundleCached(AssetBundleMetadata metadata) => IsAssetBundleCached(metadata.Name, metadata.Hash);
}

public enum OperationState
{
    Unknown = 0,
    Running = 1,
    Error = 2,
    Complete = 3,
}

/// <summary>
/// Finds which of the named bundles are available without a download (packaged, or cached from a remote source),
/// downloading nothing. The looking (the map's records and the download cache's folders) is done on a worker
/// thread, so the frames that wait for it spend nothing on it; the outcome is taken in on the main thread one frame
/// per name after the start (waiting there for the worker in the rare case that it has not finished), so the frame
/// in which a refresh ends never depends on how busy the machine is.
/// </summary>
public sealed class RefreshAssetBundlesOperation : CustomYieldInstruction
{
    private const string LogPrefix = "[RefreshAssetBundlesOperation] Error-> ";

    private readonly List<string> m_AssetBundlesToDownload = [];
    private readonly int m_DueFrame;
    private ManualResetEventSlim? m_Looked;
    private OperationState m_State;
    private bool m_HasRemovableAssetBundles;

    public RefreshAssetBundlesOperation(ScriptComponent? host, string[]? assetBundleNames)
    {
        if (!host.IsAlive())
        {
            m_State = OperationState.Error;
            Debug.LogError(LogPrefix + "host component reference passed is null.");
            return;
        }
        if (assetBundleNames == null)
        {
            m_State = OperationState.Error;
            Debug.LogError(LogPrefix + "assetBundleNames list passed is null.");
            return;
        }
        m_State = OperationState.Running;
        m_DueFrame = Time.frameCount + assetBundleNames.Length;
        m_Looked = new ManualResetEventSlim(false);
        // The map is taken here, on the caller's thread: a map put in place later does not change this refresh.
        AssetBundleMap map = AssetBundleMap.Instance;
        string[] names = [.. assetBundleNames];
        ThreadPool.UnsafeQueueUserWorkItem(static state => state.operation.Check(state.map, state.names, state.looked), (operation: this, map, names, looked: m_Looked), preferLocal: false);
    }

    /// <summary>Running until the outcome is taken in; then Complete (or Error when the refresh could not start).</summary>
    public OperationState AssetBundleOperationState => keepWaiting ? OperationState.Running : m_State;

    public override bool keepWaiting => m_State == OperationState.Running && !TakeIn();

    /// <summary>The names found unavailable, in the order asked; complete once the refresh is no longer running.</summary>
    public List<string> AssetBundlesToDownload => m_AssetBundlesToDownload;

    public bool HasAssetBundlesToDownload => m_AssetBundlesToDownload.Count > 0;

    /// <summary>At least one bundle has a hosted or cloud source and no packaged copy.</summary>
    public bool HasRemovableAssetBundles => m_HasRemovableAssetBundles;

    // On the main thread: from the due frame on, the worker's outcome is the refresh's.
    private bool TakeIn()
    {
        if (Time.frameCount < m_DueFrame || m_Looked == null)
        {
            return false;
        }
        // A worker not done yet is waited for by spinning: the event's own wait makes its lock as it first blocks, and
        // the frame would allocate in the rare case of a slow worker (a busy machine).
        var spin = new SpinWait();
        while (!m_Looked.IsSet) spin.SpinOnce();
        m_Looked.Dispose();
        m_Looked = null;
        m_State = OperationState.Complete;
        return true;
    }

    // On the worker, where allocating costs the frames nothing. What it writes is published by setting the event.
    private void Check(AssetBundleMap map, string[] names, ManualResetEventSlim looked)
    {
        int i = 0;
        try
        {
            for (; i < names.Length; i++)
            {
                string name = names[i];
                SortedSet<AssetBundleAdaptorType> types = map.GetSupportedAdaptorTypes(name);
                bool available = false;
                if (types.Contains(AssetBundleAdaptorType.StreamingAssets))
                {
                    available = true;
                }
                else if (types.Contains(AssetBundleAdaptorType.HostedAssetBundle) || types.Contains(AssetBundleAdaptorType.CloudContentDelivery))
                {
                    m_HasRemovableAssetBundles = true;
                    available = AssetBundleCache.IsAssetBundleCached(name, map.GetAssetBundleHash(name));
                }
                if (!available)
                {
                    m_AssetBundlesToDownload.Add(name);
                }
            }
        }
        catch (Exception e)
        {
            // The download cache could not be read: this bundle and those not yet looked at count as not available.
            Debug.LogError(LogPrefix + "the download cache could not be read (" + e.Message + ").");
            for (; i < names.Length; i++)
            {
                m_AssetBundlesToDownload.Add(names[i]);
            }
        }
        looked.Set();
    }
}
