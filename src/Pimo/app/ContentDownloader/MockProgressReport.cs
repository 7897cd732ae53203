/*
 * Keeps the last progress pushed in by the mock download's loop and returns it unchanged, without
 * clamping it.
 */
using System.Collections;
using Engine;
using PimoApp.Content;
using PimoCore.AssetBundles;

namespace PimoApp.ContentDownloader;

/// <summary>A progress set from outside.</summary>
public sealed class MockProgressReport : ProgressReportItem
{
    private float m_Progress;

    public override float Progress => m_Progress;

    public void UpdateProgress(float progress) => m_Progress = progress;
}
