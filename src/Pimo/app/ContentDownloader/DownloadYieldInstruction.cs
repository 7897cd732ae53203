/*
 * Loads a title's resource bundle and then its scene bundle in one routine that the constructor
 * starts. Work runs Fetch for each bundle in turn, and a failure of the first skips the second.
 * The base class holds the references until Dispose, also after success. A failure shows in the
 * DownloadError fields; DownloadState is not set here.
 */
using System.Collections;
using Engine;
using PimoApp.Content;
using PimoCore.AssetBundles;

namespace PimoApp.ContentDownloader;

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
        // Fetch hands the reference over before waiting on it, so the property already retains it
        // during the load and Dispose can release it midway; the local is read for its error
        // afterwards.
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
        // Reached only when one of the two references has a non-empty error, so failed is not
        // null.
        string error = failed!.error!;
        Debug.LogError(error, DebugContext.PimoApp);
        // An unrecognised text becomes a connection error if the internet is unavailable at this
        // moment, else UnknownError.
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
        // Each of the two steps weighs half: the scene bundle at half its load gives 1/2 + 0.5/2 =
        // 0.75 in total.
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
