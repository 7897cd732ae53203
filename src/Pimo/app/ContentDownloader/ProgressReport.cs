using System.Collections;
using Engine;
using PimoApp.Content;
using PimoCore.AssetBundles;

namespace PimoApp.ContentDownloader;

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
