using PimoCore.AssetBundles;
using PimoCore.Scenes;
using PimoNavigation;

namespace PimoApp.Project;

/// <summary>
/// How far the road into a title has come: <see cref="Count"/> steps, the current step's <see cref="Index"/> and
/// the item that measures that step. The resource bundle, the scene bundle and the main scene are the three
/// steps, so the total runs 0 to 1/3, 1/3 to 2/3 and 2/3 to 1.
/// </summary>
public sealed class ProgressReport
{
    public ProgressReport() => Reset();

    public int Count { get; set; }

    public int Index { get; set; }

    public ProgressReportItem? Item { get; set; }

    /// <summary>0 to 1 over all steps; 0 before the first step.</summary>
    public float TotalProgress
    {
        get
        {
            if (Count < 1 || Index < 0)
            {
                return 0f;
            }
            float step = Math.Clamp((float)Index / Count, 0f, 1f);
            float item = Math.Clamp((Item?.Progress ?? 0f) / Count, 0f, 1f);
            // Past the last step (an index beyond the count) the total stays at 1, so the spinner never shows more than 100 %.
            return Math.Min(step + item, 1f);
        }
    }

    public void Reset()
    {
        Item = null;
        Count = -1;
        Index = -1;
    }
}

/// <summary>One measured step of a <see cref="ProgressReport"/>.</summary>
public abstract class ProgressReportItem
{
    /// <summary>0 to 1.</summary>
    public virtual float Progress => 0f;
}

/// <summary>The load of one asset bundle.</summary>
public sealed class LoadAssetBundleProgressReportItem(AssetBundleReference? reference) : ProgressReportItem
{
    public AssetBundleReference? Reference { get; } = reference;

    public override float Progress => Reference?.progress ?? 0f;
}

/// <summary>The load of one scene through the scene navigator.</summary>
public sealed class LoadSceneProgressReportItem(SceneReference scene) : ProgressReportItem
{
    public SceneReference Scene { get; } = scene;

    public override float Progress =>
        string.IsNullOrEmpty(Scene.Guid) || SceneNavigator.Existing is not { } navigator ? 0f : navigator.SceneLoadProgress(Scene);
}
