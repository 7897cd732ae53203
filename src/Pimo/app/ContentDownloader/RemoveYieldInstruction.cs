/*
 * Clears a title's cached resource bundle and then its scene bundle, a frame apart, in a coroutine
 * that the constructor starts through Run. Work waits first and ends in Complete on both of its
 * paths; when the options switch bundles off, it completes at once and leaves the cache alone.
 */
using System.Collections;
using Engine;
using PimoApp.Content;
using PimoCore.AssetBundles;

namespace PimoApp.ContentDownloader;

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
        // Without a content info both names are null, so nothing is cleared but the instruction
        // still completes.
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
