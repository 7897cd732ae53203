using System.Collections;
using Engine;
using PimoApp.Content;
using PimoApp.Project;
using PimoCore.AssetBundles;
using PimoPlatform;

namespace PimoApp.ContentDownloader;

/// <summary>
/// Keeps, for every title, whether its two bundles are on the device, and fetches titles in the background one
/// at a time from a queue: it waits for the network (testing every half second), puts a title whose connection
/// was lost back at the head of the queue, fails every queued title when the disk runs out of space, re-checks
/// whether a title still needs downloading and removes a downloaded title from the download cache. Subclasses
/// make the three kinds of work; everything runs on the main thread as routines of this component.
/// </summary>
public abstract class AbstractContentDownloader : ScriptComponent
{
    /// <summary>The project navigator's stored preference (an integer, 1 by default) that keeps downloads to Wi-Fi.</summary>
    public const string DownloadViaWiFiOnlyKey = ProjectNavigator.DownloadViaWiFiOnlyKey;

    /// <summary>How long the queue waits between two tests of the network.</summary>
    public const float ConnectionRetryDelay = 0.5f;

    private DownloadQueue<ContentDownloadItem>? m_DownloadQueue;
    private Dictionary<ContentInfo, ContentDownloadItem>? m_Items;
    private InternetReachabilityYieldInstruction? m_ReachabilityTest;

    /// <summary>The error of the current batch; while it is a connection error, further failed tests report nothing.</summary>
    public ContentDownloadError DownloaderError { get; private set; }

    /// <summary>Error, message, bundle name, source type, item.</summary>
    public event Action<ContentDownloadError, string, string, string, ContentDownloadItem?>? OnDownloaderDownloadError;

    public event Action<ContentDownloadItem>? OnDownloaderDownloadCancel;

    public event Action<ContentDownloadItem>? OnDownloaderDownloadStart;

    /// <summary>Item, success.</summary>
    public event Action<ContentDownloadItem, bool>? OnDownloaderDownloadFinish;

    /// <summary>Raised once per refreshed title, also after a cancelled refresh.</summary>
    public event Action? OnDownloaderRefreshComplete;

    private DownloadQueue<ContentDownloadItem> Queue => m_DownloadQueue ??= new DownloadQueue<ContentDownloadItem>();

    private Dictionary<ContentInfo, ContentDownloadItem> Items => m_Items ??= [];

    /// <summary>The titles waiting to download, in order.</summary>
    public ContentDownloadItem[] QueuedItems => Queue.ToArray();

    /// <summary>The stored preference equals 1; read afresh on every use.</summary>
    public static bool DownloadViaWiFiOnly => PlayerPrefs.GetInt(DownloadViaWiFiOnlyKey, 1) == 1;

    /// <summary>Some network is up, and it is not only mobile data while downloads go over Wi-Fi only.</summary>
    public static bool IsInternetAvailable => InternetReachability.Provider.Reachability switch
    {
        NetworkReachability.NotReachable => false,
        NetworkReachability.ReachableViaCarrierDataNetwork => !DownloadViaWiFiOnly,
        _ => true,
    };

    /// <summary>
    /// The error for a missing connection: Wi-Fi only when there is mobile data but downloads go over Wi-Fi only,
    /// otherwise no internet (there is no network to turn on Wi-Fi for).
    /// </summary>
    internal static ContentDownloadError ConnectionError(bool lost) =>
        InternetReachability.Provider.Reachability == NetworkReachability.ReachableViaCarrierDataNetwork && DownloadViaWiFiOnly
            ? lost ? ContentDownloadError.LostWifi : ContentDownloadError.NoWifi
            : lost ? ContentDownloadError.LostInternet : ContentDownloadError.NoInternet;

    protected abstract AbstractDownloaderYieldInstruction CreateRefreshYieldInstruction(string resourceAssetBundleName, string sceneAssetBundleName);

    protected abstract AbstractDownloaderYieldInstruction CreateDownloadYieldInstruction(string resourceAssetBundleName, string sceneAssetBundleName);

    protected abstract AbstractDownloaderYieldInstruction CreateRemoveYieldInstruction(ContentInfo contentInfo);

    protected override void Start()
    {
        DownloadAssetBundleReference.CreateAdaptor = name => AssetBundleMap.Instance.CreateAdaptor(name, true, PlatformUtil.AppendVersion);
        StartCoroutine(DownloadAll());
    }

    protected override void OnDestroy()
    {
        m_ReachabilityTest?.Dispose();
        m_ReachabilityTest = null;
        if (m_Items != null)
        {
            foreach (ContentDownloadItem item in m_Items.Values)
            {
                item.Dispose();
            }
        }
        StopAllCoroutines();
    }

    /// <summary>The title's record, made on first request.</summary>
    public ContentDownloadItem GetContentDownloadItem(ContentInfo contentInfo)
    {
        ArgumentNullException.ThrowIfNull(contentInfo);
        if (!Items.TryGetValue(contentInfo, out ContentDownloadItem? item))
        {
            item = new ContentDownloadItem(this, contentInfo);
            Items[contentInfo] = item;
        }
        return item;
    }

    public ContentDownloadItem[] GetContentDownloadItems(ContentInfo[] contentInfos) => contentInfos.Select(GetContentDownloadItem).ToArray();

    /// <summary>Queues a title that is <see cref="ContentDownloadState.Unknown"/>; without a usable connection it fails at once.</summary>
    public void RequestDownload(ContentDownloadItem item)
    {
        if (item.State != ContentDownloadState.Unknown)
        {
            return;
        }
        if (!IsInternetAvailable)
        {
            item.NotifyDownloadStateChange(ContentDownloadState.Error, ConnectionError(lost: false));
            return;
        }
        Queue.AddLast(item);
        item.NotifyDownloadStateChange(ContentDownloadState.Queued, ContentDownloadError.None);
    }

    /// <summary>Stops a title's download or takes it off the queue; a complete title only when forced (it keeps its bundles).</summary>
    public void CancelDownload(ContentDownloadItem item, bool forceReset)
    {
        if (item.State == ContentDownloadState.Complete && !forceReset)
        {
            return;
        }
        bool wasDownloading = item.State == ContentDownloadState.Downloading;
        item.DownloadYieldInstruction = null;
        Queue.Remove(item);
        item.NotifyDownloadStateChange(ContentDownloadState.Unknown, ContentDownloadError.None);
        if (wasDownloading)
        {
            OnDownloaderDownloadCancel?.Invoke(item);
        }
    }

    /// <summary>Refreshes the titles one after another; a title that is busy only hears its refresh notification.</summary>
    public void RequestRefresh(ContentDownloadItem[] items)
    {
        StartCoroutine(RefreshAll(items.ToArray()));
    }

    public void RequestRefresh(ContentDownloadItem item)
    {
        if (!CanRefresh(item))
        {
            item.NotifyRefreshStateChange();
            return;
        }
        StartCoroutine(Refresh(item));
    }

    public void CancelRefresh(ContentDownloadItem item)
    {
        item.RefreshYieldInstruction = null;
        if (item.State == ContentDownloadState.Refreshing)
        {
            item.State = ContentDownloadState.Unknown;
        }
    }

    /// <summary>Deletes a complete, removable title from the download cache after <paramref name="delay"/> seconds.</summary>
    public void RequestRemoval(ContentDownloadItem item, float delay)
    {
        if (!item.IsRemovable || item.State != ContentDownloadState.Complete)
        {
            return;
        }
        StartCoroutine(Remove(item, delay));
    }

    /// <summary>Tells every queued title, in queue order (over a copy, so a listener may change the queue).</summary>
    protected void NotifyAll(ContentDownloadState state, ContentDownloadError error)
    {
        foreach (ContentDownloadItem item in Queue.ToArray())
        {
            item.NotifyDownloadStateChange(state, error);
        }
    }

    protected void NotifyAndDequeueAll(ContentDownloadState state, ContentDownloadError error)
    {
        NotifyAll(state, error);
        Queue.Clear();
    }

    private static bool CanRefresh(ContentDownloadItem item) => item.State is ContentDownloadState.Unknown or ContentDownloadState.Complete;

    private IEnumerator DownloadAll()
    {
        while (true)
        {
            while (Queue.IsEmpty)
            {
                yield return null;
            }
            DownloaderError = ContentDownloadError.None;
            yield return WaitForInternetConnection(ConnectionRetryDelay);
            while (Queue.RemoveFirst() is { } item)
            {
                DownloaderError = ContentDownloadError.None;
                yield return DownloadContent(item);
                switch (DownloaderError)
                {
                    case ContentDownloadError.LostInternet:
                    case ContentDownloadError.LostWifi:
                        // Back first in line; the error stays set, so the wait reports nothing again. The
                        // retry comes one delay later at the earliest: a source that fails for lack of a
                        // connection while the network looks up would otherwise be retried within the same frame
                        // for ever.
                        Queue.AddFirst(item);
                        item.NotifyDownloadStateChange(ContentDownloadState.Queued, ContentDownloadError.None);
                        yield return new WaitForSeconds(ConnectionRetryDelay);
                        yield return WaitForInternetConnection(ConnectionRetryDelay);
                        break;
                    case ContentDownloadError.RunOutOfDiskSpace:
                        NotifyAndDequeueAll(ContentDownloadState.Error, item.Error);
                        break;
                }
            }
            yield return null;
        }
    }

    private IEnumerator WaitForInternetConnection(float delay)
    {
        while (!Queue.IsEmpty)
        {
            var test = new InternetReachabilityYieldInstruction(this);
            m_ReachabilityTest = test;
            yield return test;
            bool reachable = test.IsInternetReachable;
            ProjectNavigatorError testError = test.Error;
            test.Dispose();
            m_ReachabilityTest = null;
            if (Queue.IsEmpty || reachable)
            {
                yield break;
            }
            if (DownloaderError == ContentDownloadError.None)
            {
                DownloaderError = testError == ProjectNavigatorError.NoWifi ? ContentDownloadError.NoWifi : ContentDownloadError.NoInternet;
                NotifyAll(ContentDownloadState.Error, DownloaderError);
                NotifyAll(ContentDownloadState.Queued, ContentDownloadError.None);
                OnDownloaderDownloadError?.Invoke(DownloaderError, "Internet is not reachable.", "", "", Queue.GetFirst());
            }
            yield return new WaitForSeconds(delay);
        }
    }

    private IEnumerator DownloadContent(ContentDownloadItem item)
    {
        OnDownloaderDownloadStart?.Invoke(item);
        item.DownloadYieldInstruction = null;
        AbstractDownloaderYieldInstruction download = CreateDownloadYieldInstruction(
            item.ContentInfo?.ResourceAssetBundleName ?? "", item.ContentInfo?.SceneAssetBundleName ?? "");
        item.DownloadYieldInstruction = download;
        item.NotifyDownloadStateChange(ContentDownloadState.Downloading, ContentDownloadError.None);
        yield return download;
        if (download.IsDisposed)
        {
            // Cancelled: the cancel has set the state.
            OnDownloaderDownloadFinish?.Invoke(item, false);
            yield break;
        }
        ContentDownloadError error = download.DownloadError;
        if (error == ContentDownloadError.None && download.ResourceAssetBundle != null && download.SceneAssetBundle != null)
        {
            item.HoldResourceAssetBundle(download.ResourceAssetBundle);
            item.HoldSceneAssetBundle(download.SceneAssetBundle);
        }
        string message = download.DownloadErrorMessage;
        string bundleName = download.DownloadErrorAssetBundleName;
        string sourceType = download.DownloadErrorAdaptorType;
        item.DownloadYieldInstruction = null;
        if (error != ContentDownloadError.None)
        {
            DownloaderError = error;
            item.NotifyDownloadStateChange(ContentDownloadState.Error, error);
            OnDownloaderDownloadError?.Invoke(error, message, bundleName, sourceType, item);
            OnDownloaderDownloadFinish?.Invoke(item, false);
            yield break;
        }
        item.NotifyDownloadStateChange(ContentDownloadState.Complete, ContentDownloadError.None);
        OnDownloaderDownloadFinish?.Invoke(item, true);
    }

    /// <summary>The refresh of the titles one after another, to be run by a routine of this downloader; made now, it starts when run.</summary>
    internal IEnumerator RefreshEach(ContentDownloadItem[] items) => RefreshAll(items);

    private IEnumerator RefreshAll(ContentDownloadItem[] items)
    {
        foreach (ContentDownloadItem item in items)
        {
            if (CanRefresh(item))
            {
                yield return Refresh(item);
            }
            else
            {
                item.NotifyRefreshStateChange();
            }
        }
    }

    private IEnumerator Refresh(ContentDownloadItem item)
    {
        item.RefreshYieldInstruction = null;
        AbstractDownloaderYieldInstruction refresh = CreateRefreshYieldInstruction(
            item.ContentInfo?.ResourceAssetBundleName ?? "", item.ContentInfo?.SceneAssetBundleName ?? "");
        item.RefreshYieldInstruction = refresh;
        item.NotifyDownloadStateChange(ContentDownloadState.Refreshing, ContentDownloadError.None);
        yield return refresh;
        if (!refresh.IsDisposed)
        {
            item.State = refresh.DownloadState;
            item.IsRemovable = refresh.IsRemovable;
            item.Error = ContentDownloadError.None;
            if (AssetBundleOptions.UseAssetBundlesInEditor)
            {
                if (item.State == ContentDownloadState.Complete)
                {
                    if (item.ResourceAssetBundle == null)
                    {
                        item.HoldResourceAssetBundle(FindOrCreateReference(item.ContentInfo?.ResourceAssetBundleName));
                    }
                    if (item.SceneAssetBundle == null)
                    {
                        item.HoldSceneAssetBundle(FindOrCreateReference(item.ContentInfo?.SceneAssetBundleName));
                    }
                }
                else
                {
                    item.ReleaseAssetBundles();
                }
            }
            item.RefreshYieldInstruction = null;
            item.NotifyRefreshStateChange();
        }
        OnDownloaderRefreshComplete?.Invoke();
    }

    private static DownloadAssetBundleReference? FindOrCreateReference(string? name) =>
        string.IsNullOrEmpty(name) ? null : DownloadAssetBundleReference.FindOrCreateReference(name);

    private IEnumerator Remove(ContentDownloadItem item, float delay)
    {
        CancelRefresh(item);
        item.State = ContentDownloadState.Removal;
        item.NotifyRemovalStateChange();
        yield return new WaitForSeconds(delay);
        AbstractDownloaderYieldInstruction removal = CreateRemoveYieldInstruction(item.ContentInfo!);
        item.RemoveYieldInstruction = removal;
        yield return removal;
        if (removal.IsDisposed)
        {
            yield break;
        }
        item.ReleaseAssetBundles();
        item.RemoveYieldInstruction = null;
        item.State = ContentDownloadState.Unknown;
        item.NotifyRemovalStateChange();
    }
}
