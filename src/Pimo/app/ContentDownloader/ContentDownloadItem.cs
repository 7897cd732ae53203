using Engine;
using PimoApp.Content;
using PimoCore.AssetBundles;

namespace PimoApp.ContentDownloader;

public delegate void ContentDownloadItemCallback(ContentDownloadItem item);

/// <summary>
/// One title's record in the content downloader: whether its two bundles are on the device, the work running for
/// it, and, while it is complete, a hold on both of its download-only bundle references.
/// </summary>
public sealed class ContentDownloadItem : IDisposable
{
    private AbstractDownloaderYieldInstruction? m_RefreshYieldInstruction;
    private AbstractDownloaderYieldInstruction? m_DownloadYieldInstruction;
    private AbstractDownloaderYieldInstruction? m_RemoveYieldInstruction;
    private DownloadAssetBundleReference? m_ResourceAssetBundle;
    private DownloadAssetBundleReference? m_SceneAssetBundle;
    private bool m_Refreshed;

    public ContentDownloadItem(AbstractContentDownloader? contentDownloader, ContentInfo? contentInfo)
    {
        ContentDownloader = contentDownloader;
        ContentInfo = contentInfo;
    }

    /// <summary>What the requester passed with its download request; kept for it, read by nothing here.</summary>
    public string? DownloadContext { get; set; }

    public AbstractContentDownloader? ContentDownloader { get; }

    public ContentInfo? ContentInfo { get; }

    public ContentDownloadState State { get; internal set; }

    public ContentDownloadError Error { get; internal set; }

    /// <summary>At least one of the title's bundles comes from a remote source, so removing it makes sense.</summary>
    public bool IsRemovable { get; internal set; }

    public event ContentDownloadItemCallback? OnRefreshStateChange;

    public event ContentDownloadItemCallback? OnDownloadStateChange;

    public event ContentDownloadItemCallback? OnRemovalStateChange;

    /// <summary>The running refresh; setting another disposes the one before.</summary>
    public AbstractDownloaderYieldInstruction? RefreshYieldInstruction
    {
        get => m_RefreshYieldInstruction;
        internal set => Replace(ref m_RefreshYieldInstruction, value);
    }

    /// <summary>The running download; setting another disposes the one before.</summary>
    public AbstractDownloaderYieldInstruction? DownloadYieldInstruction
    {
        get => m_DownloadYieldInstruction;
        internal set => Replace(ref m_DownloadYieldInstruction, value);
    }

    /// <summary>The running removal; setting another disposes the one before.</summary>
    public AbstractDownloaderYieldInstruction? RemoveYieldInstruction
    {
        get => m_RemoveYieldInstruction;
        internal set => Replace(ref m_RemoveYieldInstruction, value);
    }

    public DownloadAssetBundleReference? ResourceAssetBundle => m_ResourceAssetBundle;

    public DownloadAssetBundleReference? SceneAssetBundle => m_SceneAssetBundle;

    /// <summary>The running download's progress; otherwise 1 when complete, else 0.</summary>
    public float DownloadProgress =>
        m_DownloadYieldInstruction is { } download ? download.ProgressReport.TotalProgress
        : State == ContentDownloadState.Complete ? 1f
        : 0f;

    private static void Replace(ref AbstractDownloaderYieldInstruction? field, AbstractDownloaderYieldInstruction? value)
    {
        if (!ReferenceEquals(field, value))
        {
            field?.Dispose();
            field = value;
        }
    }

    /// <summary>Holds the reference for the title in place of the one it held (the new one is retained once).</summary>
    internal void HoldResourceAssetBundle(DownloadAssetBundleReference? reference) => Hold(ref m_ResourceAssetBundle, reference);

    internal void HoldSceneAssetBundle(DownloadAssetBundleReference? reference) => Hold(ref m_SceneAssetBundle, reference);

    private static void Hold(ref DownloadAssetBundleReference? field, DownloadAssetBundleReference? reference)
    {
        if (ReferenceEquals(field, reference))
        {
            return;
        }
        field?.Release();
        field = reference;
        field?.Retain();
    }

    public void RequestDownload(string? downloadContext)
    {
        if (ContentDownloader == null)
        {
            return;
        }
        DownloadContext = downloadContext;
        ContentDownloader.RequestDownload(this);
    }

    public void CancelDownload(bool forceReset) => ContentDownloader?.CancelDownload(this, forceReset);

    public void CancelRefresh() => ContentDownloader?.CancelRefresh(this);

    public void RemoveDownload(float delay) => ContentDownloader?.RequestRemoval(this, delay);

    /// <summary>A title refreshed before only hears its refresh notification again; otherwise it is refreshed.</summary>
    public void RequestRefresh()
    {
        if (ContentDownloader == null)
        {
            return;
        }
        if (m_Refreshed)
        {
            NotifyRefreshStateChange();
            return;
        }
        ContentDownloader.RequestRefresh(this);
    }

    /// <summary>Stops the refresh and the download (a running removal is left to finish) and lets go of the bundles.</summary>
    public void Dispose()
    {
        RefreshYieldInstruction = null;
        DownloadYieldInstruction = null;
        ReleaseAssetBundles();
    }

    public void ReleaseAssetBundles()
    {
        HoldResourceAssetBundle(null);
        HoldSceneAssetBundle(null);
    }

    private string TitleName => ContentInfo != null ? ContentInfo.SubmoduleName ?? "Unknown" : "Unknown";

    /// <summary>Stores a new state and error and tells the listeners; the same state and error again does nothing.</summary>
    public void NotifyDownloadStateChange(ContentDownloadState state, ContentDownloadError error)
    {
        if (state == State && error == Error)
        {
            return;
        }
        Debug.Log(string.Format("ContentDownloader->State changed for {0} : State = {1}, Error = {2}", TitleName, state, error));
        State = state;
        Error = error;
        OnDownloadStateChange?.Invoke(this);
    }

    public void NotifyRefreshStateChange()
    {
        m_Refreshed = true;
        Debug.Log(string.Format("ContentDownloader->State Refreshed for {0} : State = {1}, Error = {2}", TitleName, State, Error));
        OnRefreshStateChange?.Invoke(this);
    }

    public void NotifyRemovalStateChange()
    {
        Debug.Log(string.Format("ContentDownloader->State changed during removal for {0} : State = {1}, Error = {2}", TitleName, State, Error));
        OnRemovalStateChange?.Invoke(this);
    }
}
