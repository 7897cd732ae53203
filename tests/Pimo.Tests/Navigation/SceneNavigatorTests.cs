/*
 * Drives a SceneNavigator frame by frame on a test host and checks its callback order, its load
 * queue, the fate of old and new scene content, and its recovery when a target never registers or
 * never gets ready. xUnit builds a new test class instance per case, so each case starts from a
 * fresh NavigatorFixture with scene A already current. A test starts a navigation, advances the
 * host with RunFrames, RunUntil or RunUntilReady, and then reads the navigator or the trace. The
 * trace is one static list that transitions, indicator, controllers and observers write to, so a
 * test that wants the entries of a single navigation clears it first.
 */
using Engine;
using Engine.Testing;
using PimoNavigation;

namespace Pimo.Tests.Navigation;

[Collection(EngineCollection.Name)]
public sealed class SceneNavigatorTests : IDisposable
{
    private readonly NavigatorFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Adds the navigator's own events to the trace the elements and controllers write to, so that
    /// one string shows how they interleave.
    /// </summary>
    private void Observe()
    {
        var n = _f.Navigator;
        n.OnSceneWillTransitionOut += (c, t) => NavigatorFixture.Trace.Add("obs.willOut");
        n.OnSceneDidTransitionOut += (c, t) => NavigatorFixture.Trace.Add("obs.didOut");
        // The state is read while the event fires, which lets the expected text pin that willIn
        // comes while Busy and didIn once Ready.
        n.OnSceneWillTransitionIn += (c, t) => NavigatorFixture.Trace.Add($"obs.willIn({n.State})");
        n.OnSceneDidTransitionIn += (c, t) => NavigatorFixture.Trace.Add($"obs.didIn({n.State})");
        // Recording activeSelf here proves that the new scene's content is still switched off when
        // this event fires; afterwards it would read true.
        n.OnWillNavigateToScene += c => NavigatorFixture.Trace.Add($"obs.willNavigate({c.name},{c.Content.activeSelf})");
        n.OnDidNavigateToScene += c => NavigatorFixture.Trace.Add($"obs.didNavigate({c.name})");
    }

    [Fact]
    public void The_first_controller_becomes_current_at_once_with_its_own_in_callbacks()
    {
        // Nothing is navigated here: the fixture has registered A, and the trace still holds what
        // that caused.
        Assert.Equal(_f.A, _f.Navigator.CurrentScene);
        Assert.Equal("A.willIn A.didIn", _f.TraceText);
        Assert.True(_f.Navigator.IsReady);
    }

    [Fact]
    public void One_navigation_calls_everything_in_the_fixed_order_and_unloads_before_the_new_content_wakes()
    {
        Observe();
        // Drops the entries left by A's own arrival, which would otherwise stand in front of the
        // expected text.
        NavigatorFixture.Trace.Clear();
        // Taken before navigating, because CurrentSceneController gives B's controller afterwards
        // and A's end could not be checked.
        var a = _f.Navigator.CurrentSceneController!;
        _f.Navigator.NavigateToScene(_f.B, TracingTransition.Make("Out"), TracingTransition.Make("In"), TracingIndicator.Make(),
            unloadCurrentScene: true, unloadUnusedAssets: false);
        _f.RunUntilReady();
        // The navigator turns Ready before its last callbacks, as obs.didIn(Ready) below shows, so
        // further frames run before the whole trace and the child count are read.
        _f.host.RunFrames(2);

        // Callbacks nest: a "will" call goes from the transitions through the loader and the
        // controller to the observers, and the matching "did" call runs the other way. The running
        // transition comes first in its phase, so Out leads on the way out and In on the way in.
        // A.willBeDestroyed stands before willNavigate(B,False), which pins that A is unloaded
        // while B's content is still asleep.
        string expected = string.Join(" ",
            "Out.willOut In.willOut Loader.willOut A.willOut obs.willOut",
            "Out.run",
            "obs.didOut A.didOut Loader.didOut In.didOut Out.didOut",
            "A.willBeDestroyed",
            "obs.willNavigate(B,False)",
            "In.willIn Out.willIn Loader.willIn B.willIn obs.willIn(Busy)",
            "In.run",
            "obs.didIn(Ready) B.didIn Loader.didIn Out.didIn In.didIn",
            "obs.didNavigate(B)");
        Assert.Equal(expected, _f.TraceText);
        Assert.Equal((_f.B, _f.A), (_f.Navigator.CurrentScene, _f.Navigator.PreviousScene));
        Assert.False(a.IsAlive());
        Assert.False(_f.Navigator.SceneIsLoaded(_f.A));
        // No children left under the navigator means both transitions and the indicator are gone.
        Assert.Equal(0, _f.Navigator.Transform.childCount);
    }

    [Fact]
    public void A_refused_navigation_destroys_the_elements_but_a_tried_one_leaves_them_to_the_caller()
    {
        _f.log.Expect(LogType.Warning, "aborted because it is the current scene or a navigation is already in progress");
        var (o, i, l) = (TracingTransition.Make("Out"), TracingTransition.Make("In"), TracingIndicator.Make());
        // A is the current scene, so both calls are refused. The trying call has to come first,
        // since the plain one destroys the same three elements that must still be alive after it.
        Assert.False(_f.Navigator.TryNavigateToScene(_f.A, o, i, l, false, false));
        Assert.True(o.IsAlive() && i.IsAlive() && l.IsAlive());
        _f.Navigator.NavigateToScene(_f.A, o, i, l, false, false);
        Assert.False(o.IsAlive() || i.IsAlive() || l.IsAlive());
        Assert.True(_f.Navigator.IsReady);
    }

    [Fact]
    public void A_preloaded_scene_is_entered_without_a_load_and_the_previous_one_waits_inactive()
    {
        // Loading alone registers B's controller but leaves its content inactive until a
        // navigation enters it.
        _f.Navigator.LoadScene(_f.B);
        _f.host.RunUntil(() => _f.Navigator.SceneIsLoaded(_f.B));
        var b = _f.Navigator.SceneControllers[_f.B];
        Assert.False(b.Content.activeSelf);

        bool loadedDuringNavigation = false;
        // The flag is or-ed, so a load operation seen at any firing of the event stays recorded
        // until the assertion.
        _f.Navigator.OnWillNavigateToScene += _ => loadedDuringNavigation |= _f.Navigator.LoadOperation != null;
        int start = Time.frameCount;
        _f.Navigator.NavigateToScene(_f.B, null, null, null, false, false);
        _f.RunUntilReady();
        Assert.False(loadedDuringNavigation);
        // Two empty transitions of one frame each, and no frame spent waiting for the scene.
        Assert.InRange(Time.frameCount - start, 2, 3);
        Assert.True(b.Content.activeSelf);
        // The navigation passed false for unloadCurrentScene, so A keeps its entry in
        // SceneControllers and only its content is switched off.
        var a = _f.Navigator.SceneControllers[_f.A];
        Assert.False(a.Content.activeSelf);

        // Back to the previous scene: no load either.
        _f.Navigator.NavigateToScene(_f.A, null, null, null, false, false);
        _f.RunUntilReady();
        Assert.True(a.Content.activeSelf);
        Assert.Equal(_f.A, _f.Navigator.CurrentScene);
    }

    [Fact]
    public void The_load_queue_keeps_one_place_per_scene_and_a_jump_goes_to_the_front()
    {
        var n = _f.Navigator;
        // No frame runs in this test, so nothing leaves the queue by itself. A is already loaded
        // and is not queued, and the second request for B keeps its first place, which gives B, C.
        // The jump then moves C instead of adding it twice, which gives C, B.
        n.LoadScene(_f.A);
        n.LoadScene(_f.B);
        n.LoadScene(_f.C);
        n.LoadScene(_f.B);
        Assert.Equal([_f.B, _f.C], n.LoadQueue);
        n.LoadScene(_f.C, jumpQueue: true);
        Assert.Equal([_f.C, _f.B], n.LoadQueue);
        // A scene that is only queued reports 0, and a loaded one reports 1.
        Assert.Equal(0f, n.SceneLoadProgress(_f.B));
        Assert.Equal(1f, n.SceneLoadProgress(_f.A));
        Assert.Equal(_f.C, n.ShiftLoadQueue());
        Assert.Equal(_f.B, n.ShiftLoadQueue());
        // Shifting an empty queue gives the default reference instead of throwing.
        Assert.Equal(default, n.ShiftLoadQueue());
    }

    /// <summary>
    /// The four cases cover each mix of given and missing transitions, because recovery must clear
    /// the cover and bring A back whichever of them were passed.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void A_target_that_never_registers_is_reported_and_the_navigator_recovers_on_the_whole_old_scene(bool givenOut, bool givenIn)
    {
        _f.log.Expect(LogType.Exception, "was loaded but did not register with SceneNavigator");
        var a = _f.Navigator.CurrentSceneController!;
        _f.Navigator.NavigateToScene(_f.Bare, givenOut ? TracingTransition.Make("Out") : null, givenIn ? TracingTransition.Make("In") : null,
            null, false, false);
        _f.RunUntilReady();
        _f.host.RunFrames(2);
        Assert.True(_f.Navigator.IsReady);
        Assert.Equal(_f.A, _f.Navigator.CurrentScene);
        Assert.True(a.Content.activeInHierarchy, "the old scene's content is switched on again");
        Assert.Equal(0, _f.Navigator.Transform.childCount);
        // A given In transition is still played after the failure, over the old scene that has
        // come back.
        if (givenIn) Assert.Contains("In.run", _f.TraceText);

        // And it navigates again.
        _f.Navigator.NavigateToScene(_f.C, null, null, null, false, false);
        _f.RunUntilReady();
        Assert.Equal(_f.C, _f.Navigator.CurrentScene);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_swap_without_a_cover_leaves_no_frame_without_a_scene_content(bool unloadUnusedAssets)
    {
        // Without transitions nothing covers the swap: the old content must go in the frame the new one wakes, or that
        // frame shows no scene at all (the window's black).
        var a = _f.Navigator.CurrentSceneController!;
        _f.Navigator.NavigateToScene(_f.B, null, null, null, unloadCurrentScene: true, unloadUnusedAssets: unloadUnusedAssets);
        // Collects the number of each frame without content, so that a failure names them all
        // instead of the first.
        var empty = new List<int>();
        // The cap of 300 frames ends a navigation that never finishes; the check on CurrentScene
        // after the loop then fails instead of the test hanging.
        for (int frame = 1; frame <= 300 && !(_f.Navigator.IsReady && _f.Navigator.CurrentScene == _f.B); frame++)
        {
            _f.host.RunFrames(1);
            // Either scene's controller will do: the rule is that at least one content is active
            // at the end of every frame.
            bool shown = EngineObject.FindObjectsOfType<TracingController>().Any(c => c.Content.activeInHierarchy);
            if (!shown) empty.Add(frame);
        }
        Assert.Equal(_f.B, _f.Navigator.CurrentScene);
        Assert.False(a.IsAlive());
        Assert.True(empty.Count == 0, $"frames with no scene content: {string.Join(", ", empty)}");
    }

    /// <summary>
    /// The cases are no cover at all, a cover by transitions and a cover by the loading indicator
    /// alone; either kind counts as a cover.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void The_arriving_scene_counts_as_uncovered_when_its_content_wakes_without_a_cover_and_when_the_navigator_is_ready_under_one(
        bool transitions, bool loader)
    {
        bool covered = transitions || loader;
        var n = _f.Navigator;
        Assert.True(n.IsCurrentSceneUncovered, "the first scene is uncovered");
        n.NavigateToScene(_f.B, transitions ? TracingTransition.Make("Out") : null, transitions ? TracingTransition.Make("In") : null,
            loader ? TracingIndicator.Make() : null, unloadCurrentScene: true, unloadUnusedAssets: true);
        // Each holds the number of the first frame in which the thing was seen with B current, and
        // stays null until then.
        int? woke = null, ready = null, uncovered = null;
        var oldUncovered = new List<int>();
        for (int frame = 1; frame <= 300 && ready == null; frame++)
        {
            _f.host.RunFrames(1);
            bool current = n.CurrentScene == _f.B;
            if (current && woke == null && n.CurrentSceneController!.Content.activeInHierarchy) woke = frame;
            if (current && uncovered == null && n.IsCurrentSceneUncovered) uncovered = frame;
            if (current && n.IsReady) ready = frame;
            if (!current && n.IsCurrentSceneUncovered) oldUncovered.Add(frame);
            // Holds for both scenes in every frame: a scene may count as uncovered only while its
            // content is switched on.
            if (n.IsCurrentSceneUncovered) Assert.True(n.CurrentSceneController!.Content.activeInHierarchy, $"frame {frame}: uncovered but switched off");
        }
        Assert.NotNull(ready);
        // Without a cover the arriving scene shows from the frame it wakes, before the navigator is ready; under one it
        // counts only once the cover has been lifted, and the leaving scene stops counting as soon as the cover starts.
        Assert.Equal(covered ? ready : woke, uncovered);
        if (!covered) Assert.True(woke < ready, $"woke at {woke}, ready at {ready}");
        // Without a cover A must count in every frame before B wakes: if B wakes in frame 7,
        // frames 1 to 6 give six entries. This also pins that B becomes current in the very frame
        // it wakes. Under a cover the list stays empty from frame 1 on.
        Assert.Equal(covered ? 0 : woke - 1, oldUncovered.Count);
    }

    [Fact]
    public void Unloading_the_current_scene_outside_a_navigation_leaves_no_current_scene()
    {
        var a = _f.Navigator.CurrentSceneController!;
        _f.Navigator.UnloadScene(_f.A, false);
        _f.host.RunFrames(1);
        Assert.False(a.IsAlive());
        Assert.Null(_f.Navigator.CurrentSceneController);
        // CurrentScene is never null itself; with no scene it is a reference without a Guid.
        Assert.True(string.IsNullOrEmpty(_f.Navigator.CurrentScene.Guid));
    }
}

/// <summary>
/// Runs on a fixture whose scenes carry DelayableSceneController, chosen by type name, which is why
/// the tests can cast the navigator's controllers to it.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class DelayableSceneControllerTests : IDisposable
{
    private readonly NavigatorFixture _f = new("PimoNavigation.DelayableSceneController");

    public void Dispose()
    {
        // ReadyTimeout is static, so the short value one test sets would otherwise carry over into
        // later tests.
        SceneNavigator.ReadyTimeout = 30f;
        _f.Dispose();
    }

    /// <summary>
    /// With A true and B false both checks are called; with A false B is never reached. In these
    /// two cases the checks stay and the second read calls them again. When both pass they are
    /// dropped, so the second read calls nothing.
    /// </summary>
    [Theory]
    [InlineData(true, false, "A B", false)]
    [InlineData(false, true, "A", false)]
    [InlineData(true, true, "A B", true)]
    public void Checks_run_in_order_until_one_fails_and_are_dropped_once_all_pass(bool a, bool b, string called, bool ready)
    {
        var controller = (DelayableSceneController)_f.Navigator.CurrentSceneController!;
        var calls = new List<string>();
        controller.IsReadyCheck += () => { calls.Add("A"); return a; };
        controller.IsReadyCheck += () => { calls.Add("B"); return b; };
        Assert.Equal(ready, controller.IsReady);
        Assert.Equal(called, string.Join(" ", calls));
        calls.Clear();
        // Read only for its side effect: getting IsReady is what runs the checks.
        _ = controller.IsReady;
        Assert.Equal(ready ? "" : called, string.Join(" ", calls));
    }

    [Fact]
    public void Navigating_reports_a_busy_navigator_and_a_refusal_as_false()
    {
        _f.log.Expect(LogType.Warning, "aborted because it is the current scene");
        var (o, i) = (TracingTransition.Make("Out"), TracingTransition.Make("In"));
        Assert.False(DelayableSceneController.NavigateToScene(_f.A, o, i, null, false));
        Assert.False(o.IsAlive() || i.IsAlive());

        Assert.True(DelayableSceneController.NavigateToScene(_f.B, null, null, null, false));
        var (o2, i2) = (TracingTransition.Make("Out"), TracingTransition.Make("In"));
        // No frame has run since B was asked for, so the navigator is still busy. Here the refusal
        // leaves the transitions alive, whereas the refusal for the current scene above destroyed
        // them. The request for C is not kept for later either: the navigation ends on B.
        Assert.False(DelayableSceneController.NavigateToScene(_f.C, o2, i2, null, false));
        Assert.True(o2.IsAlive() && i2.IsAlive());
        _f.RunUntilReady();
        Assert.Equal(_f.B, _f.Navigator.CurrentScene);
    }

    [Fact]
    public void A_scene_that_never_gets_ready_is_shown_after_the_time_out_with_an_error()
    {
        _f.log.Expect(LogType.Error, "was not ready after");
        SceneNavigator.ReadyTimeout = 0.05f;
        // B is loaded ahead so that its controller exists and can be given the failing check
        // before the navigation asks whether it is ready.
        _f.Navigator.LoadScene(_f.B);
        _f.host.RunUntil(() => _f.Navigator.SceneIsLoaded(_f.B));
        var b = (DelayableSceneController)_f.Navigator.SceneControllers[_f.B];
        b.IsReadyCheck += () => false;
        _f.Navigator.NavigateToScene(_f.B, null, null, null, false, false);
        _f.host.Pump(() => _f.Navigator.IsReady, seconds: 5);
        Assert.Equal(_f.B, _f.Navigator.CurrentScene);
    }
}
