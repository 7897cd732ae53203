/*
 * Runs InputSystem inside the engine loop and checks what scripts and readers of the static Input
 * class see, frame by frame. The constructor registers a system fed by a ScriptedInputBackend. A
 * test then writes actions for numbered frames, advances the scope's host and compares what was
 * recorded. The engine runtime and Input are static state shared with other engine tests, so the
 * class joins the engine collection and disposes its scope after each test.
 */
using Engine.Hosting;
using Engine.Testing;

namespace Engine.Tests.Input;

using Engine.Input;

[Collection(EngineCollection.Name)]
public sealed class InputSystemTests : IDisposable
{
    private readonly EngineTestScope _scope = new();
    private readonly ScriptedInputBackend _input = new();

    /// <summary>
    /// Field initialisers run before this body, so the scope already exists when the system is
    /// added to the runtime.
    /// </summary>
    public InputSystemTests() => EngineRuntime.AddSystem(new InputSystem(_input));

    public void Dispose() => _scope.Dispose();

    /// <summary>Records what a script sees of the first touch in its Update.</summary>
    private sealed class TouchWatcher : ScriptComponent
    {
        public readonly List<string> seen = new();

        /// <summary>
        /// Records one entry per frame, so a missing or repeated phase shows up as a changed row
        /// rather than being lost.
        /// </summary>
        protected override void Update() =>
            seen.Add(Input.touchCount == 0 ? $"{Time.frameCount}:-" : $"{Time.frameCount}:{Input.GetTouch(0).phase}@{Input.mousePosition.x}");
    }

    [Fact]
    public void Scripted_mouse_input_gives_began_moved_ended_on_consecutive_frames_of_the_loop()
    {
        Input.mouseAsTouch = true;
        var watcher = new SceneObject("Watcher").AddComponent<TouchWatcher>();
        _input.At(2).Press(new Vector2(10, 10));
        // The release in frame 4 carries no position, so the Ended touch still reports x 30 from
        // this move.
        _input.At(3).Move(new Vector2(30, 10));
        _input.At(4).Release();
        _scope.host.RunFrames(5);
        Assert.Equal(["1:-", "2:Began@10", "3:Moved@30", "4:Ended@30", "5:-"], watcher.seen);
    }

    private sealed class AppWatcher : ScriptComponent
    {
        public readonly List<string> seen = new();
        protected override void OnApplicationFocus(bool hasFocus) => seen.Add($"{Time.frameCount}:focus {hasFocus}");
        protected override void OnApplicationPause(bool pauseStatus) => seen.Add($"{Time.frameCount}:pause {pauseStatus}");
    }

    [Fact]
    public void Focus_and_pause_changes_reach_the_scripts_once_each()
    {
        var watcher = new SceneObject("App").AddComponent<AppWatcher>();
        _input.At(2).Focus(false);
        _input.At(3).Pause(true);
        _input.At(5).Pause(false).Focus(true);
        _scope.host.RunFrames(6);
        // Frame 5 is scripted as pause then focus, yet focus is reported first: the order of the
        // callbacks does not follow the order of the script. Frame 1 reports nothing, as neither
        // state has changed.
        Assert.Equal(["2:focus False", "3:pause True", "5:focus True", "5:pause False"], watcher.seen);
    }

    [Fact]
    public void A_pause_set_by_the_host_is_left_alone_while_the_input_does_not_change()
    {
        // One poll happens before the host pauses. The two later frames then bring unchanged
        // input, which must not overwrite the host's pause.
        _scope.host.RunFrame();
        _scope.host.Pause();
        _scope.host.RunFrames(2);
        Assert.True(EngineRuntime.isPaused);
    }

    [Fact]
    public void Escape_is_down_for_one_frame_only()
    {
        _input.Stroke(2, KeyCode.Escape);
        var downs = new List<bool>();
        for (int i = 0; i < 4; i++)
        {
            _scope.host.RunFrame();
            downs.Add(Input.GetKeyDown(KeyCode.Escape));
        }
        // Index 1 is frame 2, the frame of the stroke. By frame 4 the key is up again as well.
        Assert.Equal([false, true, false, false], downs);
        Assert.False(Input.GetKey(KeyCode.Escape));
    }

    [Fact]
    public void Asking_for_a_touch_that_is_not_there_fails_clearly()
    {
        _scope.host.RunFrame();
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => Input.GetTouch(0));
        Assert.Contains("there are 0 touches", e.Message);
    }

    [Fact]
    public void A_reset_forgets_the_backend_the_handlers_and_the_settings()
    {
        Input.mouseAsTouch = true;
        Input.multiTouchEnabled = false;
        int calls = 0;
        Input.pauseChanged += _ => calls++;
        EngineRuntime.Reset();
        // Both settings were given the opposite of these values above, so the check fails if the
        // reset skips either one.
        Assert.Equal((null, false, true), (Input.backend, Input.mouseAsTouch, Input.multiTouchEnabled));
        var again = new ScriptedInputBackend();
        EngineRuntime.AddSystem(new InputSystem(again));
        // This pause change would raise pauseChanged, so a count of zero shows that the reset
        // dropped the old handler.
        again.Next.Pause(true);
        _scope.host.RunFrame();
        Assert.Equal(0, calls);
    }

    [Fact]
    public void The_desktop_has_no_touch_screen_and_no_acceleration_until_a_device_reports_them()
    {
        _scope.host.RunFrame();
        Assert.Equal((false, Vector3.zero), (Input.touchSupported, Input.acceleration));
        _input.Next.TouchDown(1, Vector2.zero).Accelerate(new Vector3(0, -1, 0));
        _scope.host.RunFrame();
        Assert.Equal((true, new Vector3(0, -1, 0)), (Input.touchSupported, Input.acceleration));
    }
}
