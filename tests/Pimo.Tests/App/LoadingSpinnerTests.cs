/*
 * Checks when the loading spinner can be seen and how its row of stones follows the progress. The
 * constructor registers the resolver and loaders first, because LoadingSpinner.Create loads a
 * packaged asset. OnSceneDidTransitionOut then shows and animates the spinner, frames refresh the
 * row from UpdateProgressImpl, and OnSceneWillTransitionIn hides it.
 */
using Engine;
using Engine.Testing;
using PimoApp;
using PimoMesh;

namespace Pimo.Tests.App;

/// <summary>The packaged spinner, as a navigation shows it between its out and in transitions.</summary>
[Collection(EngineCollection.Name)]
public sealed class LoadingSpinnerTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    public LoadingSpinnerTests()
    {
        PimoCore.Resources.AssetGuidResolver.Install();
        MeshAnimationFile.Register();
        PimoVectorGraphics.VectorGraphicsAssets.Register();
        Engine.Rendering.RenderingAssets.RegisterLoaders();
    }

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void The_spinner_is_made_hidden_shows_animating_while_covered_and_hides_before_the_scene_comes_in()
    {
        var spinner = LoadingSpinner.Create()!;
        Assert.NotNull(spinner);
        Assert.Equal("LoadingSpinner", spinner.name);
        Assert.False(spinner.sceneObject.activeSelf);
        Assert.NotNull(spinner.Animator!.Animation);

        spinner.OnSceneDidTransitionOut(null, null);
        Assert.True(spinner.sceneObject.activeSelf);
        Assert.True(spinner.Animator.IsPlaying);
        int first = spinner.Animator.CurrentIndex;
        // Long enough for the animation to leave its first index, which shows that it advances and
        // does not merely report playing.
        _scope.host.RunFrames(20);
        Assert.NotEqual(first, spinner.Animator.CurrentIndex);

        spinner.OnSceneWillTransitionIn(null, null);
        Assert.False(spinner.sceneObject.activeSelf);
    }

    [Fact]
    public void The_stones_fill_the_row_with_the_fed_progress_and_stay_when_nothing_feeds_it()
    {
        var spinner = LoadingSpinner.Create()!;
        Assert.Equal(10, spinner.Stones.Count);
        spinner.OnSceneDidTransitionOut(null, null);
        _scope.host.RunFrames(2);
        Assert.Equal(0, spinner.StonesLit);

        int progress = 42;
        // The lambda captures the variable, not its value, so later assignments to progress feed
        // the spinner without a new delegate.
        spinner.UpdateProgressImpl = () => progress;
        _scope.host.RunFrames(1);
        // 42 out of 100 over ten stones is 4.2, which lights four: index 3 is the last one on and
        // index 4 is off.
        Assert.Equal(4, spinner.StonesLit);
        Assert.True(spinner.Stones[3].activeSelf && !spinner.Stones[4].activeSelf, "the stones fill from the left");
        progress = 100;
        _scope.host.RunFrames(1);
        Assert.Equal(10, spinner.StonesLit);
        // A value beyond 100 must stop at the ten stones there are.
        progress = 250;
        _scope.host.RunFrames(1);
        Assert.Equal(10, spinner.StonesLit);

        // With the feed gone the row keeps its last count instead of dropping to 0.
        spinner.UpdateProgressImpl = null;
        _scope.host.RunFrames(1);
        Assert.Equal(10, spinner.StonesLit);
        spinner.IsProgressShown = false;
        Assert.False(spinner.IsProgressShown);
    }
}
