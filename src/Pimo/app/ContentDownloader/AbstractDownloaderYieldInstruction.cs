using System.Collections;
using Engine;
using PimoApp.Content;
using PimoCore.AssetBundles;

namespace PimoApp.ContentDownloader;

/// <summary>
/// One unit of the content downloader's work (a refresh, a download, a removal), run as a routine on its host
/// from the moment it is made; a routine waits on it until it is done. Disposing stops unfinished work and lets go
/// of the bundle references it holds.
/// </summary>
public abstract class AbstractDownloaderYieldInstruction : CustomYieldInstruction, IDisposable
{
    private ScriptComponent? m_Host;
    private Coroutine? m_Routine;
    private DownloadAssetBundleReference? m_ResourceAssetBundle;
    private DownloadAssetBundleReference? m_SceneAssetBundle;

    public bool IsRemovable { get; protected set; }

    public bool IsDone { get; private set; }

    public bool IsDisposed { get; private set; }

    public ContentDownloadState DownloadState { get; protected set; }

    public ContentDownloadError DownloadError { get; protected set; }

    public string DownloadErrorMessage { get; protected set; } = "";

    public string DownloadErrorAssetBundleName { get; protected set; } = "";

    public string DownloadErrorAdaptorType { get; protected set; } = "";

    public ProgressReport ProgressReport { get; } = new();

    public override bool keepWaiting => !IsDone;

    /// <summary>The title's resource bundle, held once by the instruction while set.</summary>
    public DownloadAssetBundleReference? ResourceAssetBundle
    {
        get => m_ResourceAssetBundle;
        protected set => Hold(ref m_ResourceAssetBundle, value);
    }

    /// <summary>The title's scene bundle, held once by the instruction while set.</summary>
    public DownloadAssetBundleReference? SceneAssetBundle
    {
        get => m_SceneAssetBundle;
        protected set => Hold(ref m_SceneAssetBundle, value);
    }

    private static void Hold(ref DownloadAssetBundleReference? field, DownloadAssetBundleReference? value)
    {
        if (ReferenceEquals(field, value))
        {
            return;
        }
        field?.Release();
        field = value;
        field?.Retain();
    }

    /// <summary>Starts the work on the host; a subclass calls it once its own fields are set.</summary>
    protected void Run(ScriptComponent? host)
    {
        if (!host.IsAlive())
        {
            IsDone = true;
            Debug.LogError(string.Format("ContentDownloader-> {0}: the host reference passed is null.", GetType().Name), DebugContext.PimoApp);
            return;
        }
        m_Host = host;
        Coroutine? routine = host!.StartCoroutine(Work());
        if (IsDone)
        {
            return; // finished in its first step
        }
        if (routine == null)
        {
            // The host cannot run routines (an inactive object): settle now rather than keep a waiter stuck.
            Debug.LogError(string.Format("ContentDownloader-> {0}: the host could not run the work.", GetType().Name), DebugContext.PimoApp);
            Complete();
            return;
        }
        m_Routine = routine;
    }

    /// <summary>The instruction's work; it ends by calling <see cref="Complete"/>.</summary>
    protected abstract IEnumerator Work();

    /// <summary>Marks the work finished.</summary>
    public virtual void Complete()
    {
        ProgressReport.Reset();
        IsDone = true;
        m_Host = null;
        m_Routine = null;
    }

    /// <summary>Stops unfinished work (its outcome reads Unknown / None) and lets go of both bundle references.</summary>
    public virtual void Dispose()
    {
        if (m_Host != null && m_Routine != null)
        {
            DownloadState = ContentDownloadState.Unknown;
            DownloadError = ContentDownloadError.None;
            if (m_Host.IsAlive())
            {
                m_Host.StopCoroutine(m_Routine);
            }
            Complete();
        }
        ResourceAssetBundle = null;
        SceneAssetBundle = null;
        IsDisposed = true;
    }

    /// <summary>The downloader's error for a bundle source's error text.</summary>
    public static ContentDownloadError GetContentDownloadErrorFromString(string? error)
    {
        if (error == LowDiskSpaceAssetBundleAdaptor.LowDiskSpaceError)
        {
            return ContentDownloadError.RunOutOfDiskSpace;
        }
        if (error == AssetBundleAdaptorError.NoInternet || !AbstractContentDownloader.IsInternetAvailable)
        {
            return AbstractContentDownloader.ConnectionError(lost: true);
        }
        return ContentDownloadError.UnknownError;
    }
}
