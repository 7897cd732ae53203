/*
 * Checks the safe area resizer and the spacing animation of a layout group against a simulated
 * engine host. xUnit builds a new instance for each test case, so each case has its own scope,
 * released by Dispose. The tests feed the host a screen, a safe area or frames, and then read the
 * anchors or the spacing back from the scene objects.
 */
using Engine;
using Engine.Canvas;
using Engine.Testing;
using PimoUI;

namespace Pimo.Tests.Ui;

/// <summary>
/// xUnit does not run classes of one collection in parallel, so another class in it cannot change
/// the host's screen while a test here is using it.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class SafeAreaTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    private static (SafeAreaCanvasResizer resizer, RectTransform root) Canvas()
    {
        var canvasObject = new SceneObject("canvas");
        canvasObject.AddComponent<Canvas>();
        var rootObject = new SceneObject("root");
        rootObject.transform.SetParent(canvasObject.transform);
        var root = (RectTransform)rootObject.AddComponent(typeof(RectTransform));
        // These anchors differ from a full stretch of 0 to 1, so the reset at the end of the
        // theory can only pass by restoring the values from before the fit.
        root.anchorMin = new Vector2(0.1f, 0.2f);
        root.anchorMax = new Vector2(0.9f, 0.8f);
        var resizer = canvasObject.AddComponent<SafeAreaCanvasResizer>();
        resizer.RootRectTransform = root;
        return (resizer, root);
    }

    /// <summary>
    /// Anchors are the safe area's edges divided by the screen size: 132 / 2436 = 0.0542, 63 / 1125
    /// = 0.056, (132 + 2172) / 2436 = 0.9458 and (63 + 1062) / 1125 = 1.
    /// </summary>
    [Theory]
    [InlineData(132, 63, 2172, 1062, 0.0542f, 0.056f, 0.9458f, 1f)]
    [InlineData(0, 0, 2436, 1125, 0, 0, 1, 1)]
    public void The_root_is_anchored_to_the_safe_area(float x, float y, float w, float h, float minX, float minY, float maxX, float maxY)
    {
        _scope.host.SetScreenSize(2436, 1125);
        _scope.host.SetSafeArea(new Rect(x, y, w, h));
        var (resizer, root) = Canvas();
        resizer.ResizeRootToSafeArea();
        Assert.Equal(minX, root.anchorMin.x, 3);
        Assert.Equal(minY, root.anchorMin.y, 3);
        Assert.Equal(maxX, root.anchorMax.x, 3);
        Assert.Equal(maxY, root.anchorMax.y, 3);
        resizer.ResetRootToNotUseSafeArea();
        Assert.Equal((new Vector2(0.1f, 0.2f), new Vector2(0.9f, 0.8f)), (root.anchorMin, root.anchorMax));
    }

    [Fact]
    public void Without_a_canvas_the_fit_logs_and_leaves_the_root_alone()
    {
        _scope.log.Expect(LogType.Error, "Failed to find Canvas that was attached or attached to the parent.");
        var obj = new SceneObject("loose");
        var root = (RectTransform)new SceneObject("root").AddComponent(typeof(RectTransform));
        root.anchorMin = new Vector2(0.25f, 0.25f);
        var resizer = obj.AddComponent<SafeAreaCanvasResizer>();
        resizer.RootRectTransform = root;
        resizer.ResizeRootToSafeArea();
        Assert.Equal(new Vector2(0.25f, 0.25f), root.anchorMin);
    }

    [Fact]
    public void The_spacing_rests_bounces_along_the_curve_and_snaps_back()
    {
        var obj = new SceneObject("row");
        var group = obj.AddComponent<HorizontalLayoutGroup>();
        group.spacing = 4;
        var bounce = obj.AddComponent<LayoutGroupAnimationBehaviour>();
        bounce.AnimationCurve = new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.5f, 1), new Keyframe(1, 0));
        var seen = new List<float>();
        // 60 frames a second: 6 s of rest, then a bounce of 1 s.
        for (int f = 0; f < 60 * 8; f++)
        {
            _scope.host.RunFrames(1);
            seen.Add(group.spacing);
        }
        Assert.All(seen.Take(60 * 6 - 5), s => Assert.Equal(4, s));
        // The curve's top of 1 adds 10 units to the resting 4, hence a peak near 14.
        Assert.InRange(seen.Max(), 13.5f, 14.001f);
        int peak = seen.IndexOf(seen.Max());
        // The curve peaks at 0.5 s, 30 frames into the bounce, so around frame 390; five frames
        // either way are allowed.
        Assert.InRange(peak, 60 * 6 + 25, 60 * 6 + 35);
        // Ten frames after the bounce ends at frame 420, the spacing must be back at its resting
        // value.
        Assert.Equal(4, seen[60 * 7 + 10]);
    }
}
