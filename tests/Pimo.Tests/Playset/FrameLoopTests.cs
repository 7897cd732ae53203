/*
 * Pins down how the playset's scene controller, UI manager and home button behave when frames are
 * run by hand. The frame tests build one object carrying both PlaysetSceneController and
 * UIManager, register Driver stubs or readiness checks, and then let the scoped host run a given
 * number of frames. Stubs and checks write their names to one shared log, so the expected lists
 * assert order as well as count. xUnit makes a new instance for each test, which gives it its own
 * scope and log, and Dispose closes that scope afterwards.
 */
using Engine;
using Engine.Testing;
using PimoPlayset.Scene;
using PimoPlayset.UI;

namespace Pimo.Tests.Playset;

[Collection(EngineCollection.Name)]
public sealed class FrameLoopTests : IDisposable
{
    private readonly EngineTestScope _scope = new();
    private readonly List<string> _log = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Logs its name before it invokes During, so a callback that changes the driver list can't
    /// disturb this driver's own entry. With During left null, the step is only logged.
    /// </summary>
    private sealed class Driver(string name, int priority, List<string> log) : IUIElementDriver
    {
        public Action? During { get; set; }
        public int DriverPriority => priority;

        public void UpdateDriver()
        {
            log.Add(name);
            During?.Invoke();
        }
    }

    private (PlaysetSceneController controller, UIManager ui) Scene()
    {
        var so = new SceneObject("Playset");
        var controller = so.AddComponent<PlaysetSceneController>();
        var ui = so.AddComponent<UIManager>();
        return (controller, ui);
    }

    /// <summary>
    /// Wraps an answer so that each evaluation leaves a log entry. The answer is read when the
    /// check runs, not when it is added, so a test can flip a captured bool between frames.
    /// </summary>
    private Func<bool> Check(string name, Func<bool> answer) => () =>
    {
        _log.Add(name);
        return answer();
    };

    [Fact]
    public void Without_checks_the_first_frame_runs_the_drivers_in_priority_order_and_switches_the_sound_on()
    {
        var (_, ui) = Scene();
        var low = new Driver("low", 1, _log);
        ui.AddDriver(low);
        ui.AddDriver(new Driver("high", 5, _log));
        // Adding the same driver again must not make it run twice: the log below holds a single
        // "low", after "high" because 5 outranks 1.
        ui.AddDriver(low);
        // The flag is static, so this also guards against a value left on by an earlier test.
        Assert.False(PlaysetSceneController.IsAudioEnabled);
        _scope.host.RunFrames(1);
        Assert.Equal(["high", "low"], _log);
        Assert.True(PlaysetSceneController.IsAudioEnabled);
        Assert.Equal(60, Application.targetFrameRate);
    }

    [Fact]
    public void A_failing_check_stops_the_round_and_passing_checks_are_dropped_until_a_new_one_comes()
    {
        var (controller, ui) = Scene();
        ui.AddDriver(new Driver("step", 0, _log));
        bool bReady = false, later = false;
        controller.IsReadyCheck += Check("A", () => true);
        controller.IsReadyCheck += Check("B", () => bReady);
        controller.IsReadyCheck += Check("C", () => true);
        _scope.host.RunFrames(1);
        // Two rounds run within this one frame. B fails in both, so C is not reached, and A is
        // asked again because a pass counts for nothing until the whole round passes.
        Assert.Equal(["A", "B", "A", "B"], _log);
        Assert.False(PlaysetSceneController.IsAudioEnabled);

        _log.Clear();
        bReady = true;
        _scope.host.RunFrames(1);
        Assert.Equal(["A", "B", "C", "step"], _log);
        _log.Clear();
        // B would fail now, but the full pass dropped the checks, so the step runs without asking
        // it.
        bReady = false;
        _scope.host.RunFrames(1);
        Assert.Equal(["step"], _log);

        _log.Clear();
        controller.IsReadyCheck += Check("D", () => later);
        _scope.host.RunFrames(1);
        // A check added after the scene was ready closes the gate again: D is asked twice, the
        // step is held back and the controller is no longer enabled.
        Assert.Equal(["D", "D"], _log);
        Assert.False(controller.IsEnabled);
    }

    [Fact]
    public void A_pause_stops_the_steps_and_the_sound_until_it_is_lifted()
    {
        var (controller, ui) = Scene();
        ui.AddDriver(new Driver("step", 0, _log));
        controller.IsPaused = true;
        // Two frames, so that a pause that held for only the first one would show in the log.
        _scope.host.RunFrames(2);
        Assert.Empty(_log);
        Assert.False(PlaysetSceneController.IsAudioEnabled);
        controller.IsPaused = false;
        _scope.host.RunFrames(1);
        Assert.Equal(["step"], _log);
        Assert.True(PlaysetSceneController.IsAudioEnabled);
    }

    [Fact]
    public void A_driver_that_removes_itself_and_adds_another_mid_pass_changes_the_next_pass()
    {
        var (_, ui) = Scene();
        var first = new Driver("first", 3, _log);
        var second = new Driver("second", 2, _log);
        var added = new Driver("added", 1, _log);
        first.During = () =>
        {
            ui.RemoveDriver(first);
            ui.AddDriver(added);
        };
        ui.AddDriver(first);
        ui.AddDriver(second);
        _scope.host.RunFrames(2);
        // The first pass still reaches "second" although the list changed under it, and leaves
        // "added" for later. The second pass runs 2 before 1, without "first".
        Assert.Equal(["first", "second", "second", "added"], _log);
    }

    [Fact]
    public void The_ui_manager_is_the_last_one_woken_until_it_is_destroyed()
    {
        var (_, first) = Scene();
        var second = new SceneObject("Second").AddComponent<UIManager>();
        Assert.Same(second, UIManager.Instance);
        EngineObject.DestroyImmediate(first);
        // Destroying a manager that is not the current instance must leave the current one in
        // place.
        Assert.Same(second, UIManager.Instance);
        EngineObject.DestroyImmediate(second);
        Assert.Null(UIManager.Instance);
    }
}

[Collection(EngineCollection.Name)]
public sealed class PlaysetHomeButtonTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void The_shells_home_button_found_by_name_leads_to_the_navigator_which_stays_put_outside_a_title()
    {
        var so = new SceneObject("Playset");
        var controller = so.AddComponent<PlaysetSceneController>();
        var child = new SceneObject("Home");
        child.transform.SetParent(so.transform, false);
        var home = child.AddComponent<PimoApp.HomeButton>();
        // Called directly, without running a frame; the button under the controller's object must
        // have its Action by the time this returns.
        controller.OnSceneDidTransitionIn(controller, null);
        Assert.NotNull(home.Action);
        home.Action!();
        Assert.False(PimoApp.Project.ProjectNavigator.Instance.CanNavigateToProject());
    }
}
