/*
 * Passes the two bundle names to a RefreshAssetBundlesOperation and turns its answer into
 * DownloadState and IsRemovable, holding no bundle reference itself.
 */
using System.Collections;
using Engine;
using PimoApp.Content;
using PimoCore.AssetBundles;

namespace PimoApp.ContentDownloader;

/// <summary>Tells, without downloading, whether a title's two bundles are available and whether any came from a remote source.</summary>
public sealed class RefreshYieldInstruction : AbstractDownloaderYieldInstruction
{
    private readonly ScriptComponent? m_OperationHost;
    private readonly string[] m_AssetBundleNames;

    public RefreshYieldInstruction(ScriptComponent? host, string resourceAssetBundleName, string sceneAssetBundleName)
    {
        // Both fields are set before Run, which starts Work inside this constructor.
        m_OperationHost = host;
        m_AssetBundleNames = [resourceAssetBundleName, sceneAssetBundleName];
        Run(host);
    }

    protected override IEnumerator Work()
    {
        var operation = new RefreshAssetBundlesOperation(m_OperationHost, m_AssetBundleNames);
        yield return operation;
        IsRemovable = operation.HasRemovableAssetBundles;
        // An operation that ended in another state reads as Unknown, just like a title with
        // bundles still to download; DownloadError stays None in both cases.
        DownloadState = operation.AssetBundleOperationState == OperationState.Complete && !operation.HasAssetBundlesToDownload
            ? ContentDownloadState.Complete
            : ContentDownloadState.Unknown;
        Complete();
    }
}
