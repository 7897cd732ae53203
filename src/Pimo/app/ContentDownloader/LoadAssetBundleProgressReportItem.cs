/*
 * Reads the bundle reference's progress anew on each call, so a ProgressReport follows the load
 * without being updated; a null reference reads as 0.
 */
using System.Collections;
using Engine;
using PimoApp.Content;
using PimoCore.AssetBundles;

namespace PimoApp.ContentDownloader;

/// <summary>The progress of a bundle's load.</summary>
public sealed class LoadAssetBundleProgressReportItem(DownloadAssetBundleReference? reference) : ProgressReportItem
{
    public DownloadAssetBundleReference? AssetBundleReference { get; } = reference;

    public override float Progress => AssetBundleReference?.progress ?? 0f;
}
