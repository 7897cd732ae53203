using System.Collections;
using Engine;
using PimoApp.Content;
using PimoCore.AssetBundles;

namespace PimoApp.ContentDownloader;

/// <summary>The progress of one step of a <see cref="ProgressReport"/>.</summary>
public abstract class ProgressReportItem
{
    public abstract float Progress { get; }
}
