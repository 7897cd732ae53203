using System.Collections;
using Engine;
using Engine.Hosting;

namespace PimoCore.AssetBundles;

/// <summary>The platform's on-demand resources. This platform offers none, so the source fails at once.</summary>
public sealed class OnDemandResourcesAdaptor : AssetBundleSource, IAssetBundleAdaptor
{
    private readonly bool m_DownloadOnly;
    private Coroutine? m_Routine;
    private Coroutine? m_ReachabilityRoutine;

    /// <param name="getAssetTagFunc">Turns a bundle name into a resource tag; not used on this platform.</param>
    public OnDemandResourcesAdaptor(string assetBundleName, bool downloadOnly, Func<string, string>? getAssetTagFunc)
    {
        m_DownloadOnly = downloadOnly;
        m_Routine = AssetBundleLoader.Run(Request(assetBundleName));
        m_ReachabilityRoutine = AssetBundleLoader.Run(WaitForReachability());
    }

    public AssetBundleAdaptorType adaptorType => AssetBundleAdaptorType.OnDemandResources;

    public bool canSkipLowDiskSpaceCheck => true;

    /// <summary>Whether the source is only asked to fetch, not to load.</summary>
    public bool downloadOnly => m_DownloadOnly;

    private IEnumerator Request(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            throw new ArgumentException("The bundle name is empty.", "assetBundleName");
        }
        assetBundle = null;
        assetBundleName = name;
        error = null;
        Working = true;
        error = string.Format("OnDemandResources is not available on the current platform: {0}", Application.platform);
        Working = false;
        progress = -1f;
        m_Routine = null;
        yield break;
    }

    private static IEnumerator WaitForReachability()
    {
        yield return null;
    }

    public void Dispose()
    {
        Debug.Log("OnDemandResourcesAdaptor.Dispose()");
        AssetBundleLoader.Stop(m_Routine);
        AssetBundleLoader.Stop(m_ReachabilityRoutine);
        m_Routine = null;
        m_ReachabilityRoutine = null;
        assetBundle = null;
        assetBundleName = null;
        error = null;
        Working = false;
    }
}

/// <summary>
/// A query whether on-demand resource tags are available, completed by the platform's on-demand plugin through
/// <see cref="ResourceQueryCallback"/>. Nothing makes one on this platform.
/// </summary>
public sealed class ResourceQueryYieldInstruction : CustomYieldInstruction, IDisposable
{
    private static readonly Dictionary<int, ResourceQueryYieldInstruction> Queries = [];

    private Component? m_Host;

    /// <summary>Decorates a resource tag before it is asked for; none is installed.</summary>
    public static Func<string, string>? DecorateOdrTag { get; set; }

    static ResourceQueryYieldInstruction() => EngineRuntime.RegisterReset(Forget);

    /// <summary>A fresh world starts without what a run left here.</summary>
    private static void Forget()
    {
        Queries.Clear();
        DecorateOdrTag = null;
    }

    public ResourceQueryYieldInstruction(Component? host, string[]? resourceTags)
    {
        if (!host.IsAlive())
        {
            IsDone = true;
            Debug.LogError("ResourcesQueryYieldInstruction-> host component reference passed is null.");
            return;
        }
        m_Host = host;
        int id = GetHashCode();
        if (!Queries.ContainsKey(id))
        {
            Queries[id] = this;
            IsResourceAvailable = true;
        }
    }

    public bool IsDone { get; private set; }

    public bool IsResourceAvailable { get; private set; }

    public override bool keepWaiting => !IsDone;

    /// <summary>Called by the plugin when the query with that id has finished.</summary>
    public static void ResourceQueryCallback(int queryId, bool available)
    {
        if (Queries.Remove(queryId, out ResourceQueryYieldInstruction? query))
        {
            query.OnResourceQueryComplete(available);
        }
    }

    public void OnResourceQueryComplete(bool available)
    {
        m_Host = null;
        IsDone = true;
        IsResourceAvailable = available;
    }

    public void Complete()
    {
        m_Host = null;
        IsDone = true;
    }

    public void Dispose()
    {
        Debug.Log("ResourceQueryYieldInstruction-> Dispose");
        if (m_Host != null)
        {
            m_Host = null;
            IsDone = true;
        }
    }
}
