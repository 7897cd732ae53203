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

/// <summary>How far a piece of work has got: <see cref="Count"/> steps of equal weight, the running one's own progress.</summary>
public sealed class ProgressReport
{
    public ProgressReport() => Reset();

    public int Count { get; set; }

    /// <summary>The step running, from 0.</summary>
    public int Index { get; set; }

    public ProgressReportItem? Item { get; set; }

    public float TotalProgress =>
        Count <= 0 || Index < 0 ? 0f : Math.Clamp((float)Index / Count, 0f, 1f) + Math.Clamp((Item?.Progress ?? 0f) / Count, 0f, 1f);

    public void Reset()
    {
        Count = -1;
        Index = -1;
        Item = null;
    }
}

/// <summary>The progress of one step of a <see cref="ProgressReport"/>.</summary>
public abstract class ProgressReportItem
{
    public abstract float Progress { get; }
}

/// <summary>The progress of a bundle's load.</summary>
public sealed class LoadAssetBundleProgressReportItem(DownloadAssetBundleReference? reference) : ProgressReportItem
{
    public DownloadAssetBundleReference? AssetBundleReference { get; } = reference;

    public override float Progress => AssetBundleReference?.progress ?? 0f;
}

/// <summary>A progress set from outside.</summary>
public sealed class MockProgressReport : ProgressReportItem
{
    private float m_Progress;

    public override float Progress => m_Progress;

    public void UpdateProgress(float progress) => m_Progress = progress;
}

/// <summary>Obtains a title's two bundles through download-only references: the resource bundle, then the scene bundle.</summary>
public sealed class DownloadYieldInstruction : AbstractDownloaderYieldInstruction
{
    private readonly string m_ResourceAssetBundleName;
    private readonly string m_SceneAssetBundleName;

    public DownloadYieldInstruction(ScriptComponent? host, string resourceAssetBundleName, string sceneAssetBundleName)
    {
        m_ResourceAssetBundleName = resourceAssetBundleName;
        m_SceneAssetBundleName = sceneAssetBundleName;
        Run(host);
    }

    protected override IEnumerator Work()
    {
        if (!AssetBundleOptions.UseAssetBundlesInEditor)
        {
            Complete();
            yield break;
        }
        ProgressReport.Reset();
        DownloadAssetBundleReference? resources = null;
        yield return Fetch(m_ResourceAssetBundleName, 0, r => resources = ResourceAssetBundle = r);
        DownloadAssetBundleReference? failed = resources;
        if (string.IsNullOrEmpty(resources?.error))
        {
            DownloadAssetBundleReference? scenes = null;
            yield return Fetch(m_SceneAssetBundleName, 1, r => scenes = SceneAssetBundle = r);
            if (string.IsNullOrEmpty(scenes?.error))
            {
                Complete();
                yield break;
            }
            failed = scenes;
        }
        string error = failed!.error!;
        Debug.LogError(error, DebugContext.PimoApp);
        DownloadError = GetContentDownloadErrorFromString(error);
        DownloadErrorAssetBundleName = failed.assetBundleName ?? "";
        DownloadErrorAdaptorType = failed.errorAdaptorType.ToString();
        DownloadErrorMessage = error;
        Complete();
    }

    private IEnumerator Fetch(string name, int step, Action<DownloadAssetBundleReference?> keep)
    {
        Debug.Log(string.Format("ContentDownloader-> Finding or creating reference to asset bundle: {0}", name), DebugContext.PimoApp);
        DownloadAssetBundleReference? reference = DownloadAssetBundleReference.FindOrCreateReference(name);
        keep(reference);
        ProgressReport.Index = step;
        ProgressReport.Count = 2;
        ProgressReport.Item = new LoadAssetBundleProgressReportItem(reference);
        if (reference != null)
        {
            yield return reference;
        }
        Debug.Log(string.Format("ContentDownloader-> Completed finding or creating reference to asset bundle: {0}", name), DebugContext.PimoApp);
    }
}

/// <summary>Tells, without downloading, whether a title's two bundles are available and whether any came from a remote source.</summary>
public sealed class RefreshYieldInstruction : AbstractDownloaderYieldInstruction
{
    private readonly ScriptComponent? m_OperationHost;
    private readonly string[] m_AssetBundleNames;

    public RefreshYieldInstruction(ScriptComponent? host, string resourceAssetBundleName, string sceneAssetBundleName)
    {
        m_OperationHost = host;
        m_AssetBundleNames = [resourceAssetBundleName, sceneAssetBundleName];
        Run(host);
    }

    protected override IEnumerator Work()
    {
        var operation = new RefreshAssetBundlesOperation(m_OperationHost, m_AssetBundleNames);
        yield return operation;
        IsRemovable = operation.HasRemovableAssetBundles;
        DownloadState = operation.AssetBundleOperationState == OperationState.Complete && !operation.HasAssetBundlesToDownload
            ? ContentDownloadState.Complete
            : ContentDownloadState.Unknown;
        Complete();
    }
}

/// <summary>Deletes a title's two bundles from the download cache, after a pause of two seconds.</summary>
public sealed class RemoveYieldInstruction : AbstractDownloaderYieldInstruction
{
    private const float Pause = 2f;

    private readonly ContentInfo? m_ContentInfo;

    public RemoveYieldInstruction(ScriptComponent? host, ContentInfo? contentInfo)
    {
        m_ContentInfo = contentInfo;
        Run(host);
    }

    protected override IEnumerator Work()
    {
        if (!AssetBundleOptions.UseAssetBundlesInEditor)
        {
            Complete();
            yield break;
        }
        yield return null;
        for (float waited = 0f; waited < Pause; waited += Time.deltaTime)
        {
            yield return null;
        }
        foreach (string? name in new[] { m_ContentInfo?.ResourceAssetBundleName, m_ContentInfo?.SceneAssetBundleName })
        {
            Debug.Log("ContentDownloader-> Removing asset bundle: " + name, DebugContext.PimoApp);
            if (!string.IsNullOrEmpty(name))
            {
                Caching.ClearAllCachedVersions(name);
            }
            yield return null;
        }
        Complete();
    }
}
