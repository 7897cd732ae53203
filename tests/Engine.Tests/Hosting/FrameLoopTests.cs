/*
 * Runs the engine frame by frame through a test host and checks what each frame does. Most tests
 * add small components or systems that write what happens to a static list or counter, step the
 * host, then compare the record with an expected sequence; the rest check reset, physics defaults
 * and callback lists directly. A fresh instance of the first class, with its own scope, serves
 * each test, so the constructor clears the shared list and Dispose ends the scope. The second
 * class nests two log watchers and checks what their disposal reports and which log handler it
 * leaves in place.
 */
using System.Collections;
using Engine.Hosting;
using Engine.Testing;
using Engine.Tests.Platform;

namespace Engine.Tests.Hosting;

/// <summary>
/// The engine's clock, systems and log handler are reached through static members, so these tests
/// must not overlap with others that use them. The collection they join is defined with parallel
/// running turned off.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class FrameLoopTests : IDisposable
{
    private readonly EngineTestScope _scope = new();
    /// <summary>
    /// Static because the nested components and systems have no reference to the test instance. It
    /// outlives each test, so entries left by one would show up in the next without the clear in
    /// the constructor.
    /// </summary>
    private static readonly List<string> Events = new();

    public FrameLoopTests() => Events.Clear();

    public void Dispose() => _scope.Dispose();

    private sealed class RecordingSystem(string name, int order = 0) : IEngineSystem
    {
        public int Order => order;
        public bool wasReset;
        public void PollInput() => Events.Add($"{name}.PollInput");
        public void FixedStep(float step) => Events.Add($"{name}.FixedStep({step})");
        public void Render() => Events.Add($"{name}.Render");
        public void Gui() => Events.Add($"{name}.Gui");
        public void EndOfFrame() => Events.Add($"{name}.EndOfFrame");
        public void OnReset() => wasReset = true;
    }

    /// <summary>
    /// Records its own callbacks and then ends itself: Update starts a routine that waits for the
    /// end of the frame and destroys the component there. That places both the routine and the
    /// destruction in the recorded order.
    /// </summary>
    private sealed class Script : ScriptComponent
    {
        protected override void Start() => Events.Add("Start");
        protected override void FixedUpdate() => Events.Add($"FixedUpdate dt={Time.deltaTime} t={Time.time}");
        protected override void Update()
        {
            Events.Add("Update");
            StartCoroutine(EndOfFrame());
        }

        protected override void LateUpdate() => Events.Add("LateUpdate");
        protected override void OnDestroy() => Events.Add("OnDestroy");

        private IEnumerator EndOfFrame()
        {
            yield return new WaitForEndOfFrame();
            Events.Add("end-of-frame routine");
            Destroy(this);
        }
    }

    /// <summary>
    /// Systems are registered as 10, -1, 0 and must be called as -1, 0, 10 in every phase, so the
    /// expected list proves sorting by Order as well as the order of phases.
    /// </summary>
    [Fact]
    public void One_frame_runs_its_phases_in_order()
    {
        EngineRuntime.AddSystem(new RecordingSystem("Late", 10));
        EngineRuntime.AddSystem(new RecordingSystem("Early", -1));
        EngineRuntime.AddSystem(new RecordingSystem("Mid"));
        _scope.host.RunFrame();
        // Made after frame 1 so that Start falls in frame 2. Game time is then 2/60 = 0.033 s,
        // past the first step at 0.02, which lets one frame show every phase. Frame 1 alone
        // reaches 0.0167 s and has no step.
        new SceneObject("S", typeof(Script));
        Events.Clear();

        _scope.host.RunFrame(); // frame 2 has one physics step

        // FixedUpdate reads 0.02 as both step and time, not the frame's 1/60 and 0.033, because
        // the clock shows the physics step while one runs. OnDestroy comes last although Destroy
        // was called earlier, in the routine: destruction waits until the systems have finished
        // their EndOfFrame.
        Assert.Equal(
        [
            "Early.PollInput", "Mid.PollInput", "Late.PollInput",
            "Start", "FixedUpdate dt=0.02 t=0.02", "Early.FixedStep(0.02)", "Mid.FixedStep(0.02)", "Late.FixedStep(0.02)",
            "Update", "LateUpdate",
            "Early.Render", "Mid.Render", "Late.Render", "Early.Gui", "Mid.Gui", "Late.Gui",
            "end-of-frame routine", "Early.EndOfFrame", "Mid.EndOfFrame", "Late.EndOfFrame",
            "OnDestroy",
        ], Events);
    }

    /// <summary>
    /// Start and the first Update each note the time they see, for comparison afterwards. The -1 in
    /// startTime cannot be mistaken for a real reading, so it shows when Start has not run.
    /// </summary>
    private sealed class ClockReader : ScriptComponent
    {
        public string? atStart;
        public float startTime = -1f;
        public string? firstUpdate;

        protected override void Start()
        {
            atStart = $"frame {Time.frameCount} fixed={Time.inFixedTimeStep} dt={Time.deltaTime:0.####}";
            startTime = Time.time;
        }

        protected override void Update() => firstUpdate ??= $"t={Time.time:0.####}";
    }

    [Fact]
    public void Start_sees_the_frames_clock_even_when_a_physics_step_follows()
    {
        _scope.host.frameTime = 1f / 30f; // every frame has a physics step, whose clock lags the frame's
        _scope.host.RunFrames(2);
        var reader = new SceneObject("Clock").AddComponent<ClockReader>();
        _scope.host.RunFrame();
        // Start runs in frame 3, at 3/30 = 0.1 s, and must read the frame's step of 0.0333 rather
        // than the physics step of 0.02. The first Update must then see the same time as Start
        // did.
        Assert.Equal("frame 3 fixed=False dt=0.0333", reader.atStart);
        Assert.Equal($"t={reader.startTime:0.####}", reader.firstUpdate);
        Assert.Equal(0.1f, reader.startTime, 5);
    }

    /// <summary>
    /// Columns are frame time, physics step and the steps expected in each frame. The running total
    /// of steps is the game time divided by the step, rounded down. At 1/60 and 0.02, frames 1 to 8
    /// give totals 0, 1, 2, 3, 4, 5, 5, 6, hence the zeros in the first and seventh frames. In the
    /// last row each frame adds 1/3 s, giving totals 16, 33, 50.
    /// </summary>
    public static TheoryData<float, float, int[]> StepCounts => new()
    {
        { 1f / 60f, 0.02f, [0, 1, 1, 1, 1, 1, 0, 1] },
        { 1f / 30f, 0.02f, [1, 2, 2, 1] },
        { 1f / 60f, 1f / 60f, [1, 1, 1, 1] },
        { 1f, 0.02f, [16, 17, 17] }, // frames are cut to the 1/3 s maximum
    };

    [Theory]
    [MemberData(nameof(StepCounts))]
    public void Physics_steps_catch_up_with_game_time(float frameTime, float fixedStep, int[] stepsPerFrame)
    {
        var counter = new StepCounter();
        EngineRuntime.AddSystem(counter);
        Time.fixedDeltaTime = fixedStep;
        _scope.host.frameTime = frameTime;
        var seen = new List<int>();
        foreach (var _ in stepsPerFrame)
        {
            // Cleared before each frame so that the count belongs to that frame alone and not to
            // the run so far.
            counter.steps = 0;
            _scope.host.RunFrame();
            seen.Add(counter.steps);
        }
        Assert.Equal(stepsPerFrame, seen);
    }

    /// <summary>
    /// Implements FixedStep alone; the other phases fall back on the default bodies of the
    /// interface.
    /// </summary>
    private sealed class StepCounter : IEngineSystem
    {
        public int steps;
        public void FixedStep(float step) => steps++;
    }

    /// <summary>
    /// A time scale of zero stops game time but not the frames: the frame count, the unscaled step
    /// and the real time all go on, here by ten frames of 1/60 s.
    /// </summary>
    [Fact]
    public void A_stopped_clock_runs_no_physics_and_the_frame_time_is_zero()
    {
        var counter = new StepCounter();
        EngineRuntime.AddSystem(counter);
        Time.timeScale = 0f;
        _scope.host.RunFrames(10);
        Assert.Equal(0, counter.steps);
        Assert.Equal(0f, Time.deltaTime);
        Assert.Equal(1f / 60f, Time.unscaledDeltaTime, 6);
        Assert.Equal(10, Time.frameCount);
        Assert.Equal(10f / 60f, Time.realtimeSinceStartup - _startRealtime, 4);
    }

    /// <summary>
    /// Field initializers run in the order they are written, so this is read after the scope has
    /// been made and before the test body. The test can then measure elapsed real time as a
    /// difference, whatever the clock showed at the start.
    /// </summary>
    private readonly float _startRealtime = Time.realtimeSinceStartup;

    private sealed class Caller : ScriptComponent
    {
        public int pings;
        private void Ping()
        {
            pings++;
            Events.Add($"Ping@{Time.frameCount}");
        }

        protected override void Update()
        {
            Events.Add($"Update@{Time.frameCount}");
            // Asks for a call from inside Update in frame 2. The test has queued another one
            // before that frame, so both sources of calls meet in the same pass.
            if (Time.frameCount == 2) Invoke(nameof(Ping), 0f);
        }

        protected override void LateUpdate() => Events.Add($"LateUpdate@{Time.frameCount}");
    }

    [Fact]
    public void A_call_without_delay_runs_in_the_next_pass_of_delayed_calls_not_inside_invoke()
    {
        var c = new SceneObject("C").AddComponent<Caller>();
        _scope.host.RunFrame();
        c.Invoke("Ping", 0f);
        Assert.Equal(0, c.pings);
        Assert.True(c.IsInvoking("Ping"));
        _scope.host.RunFrame();
        // Both calls run between Update and LateUpdate of frame 2. The one asked for inside Update
        // is thus served in the same frame, but only after Update has returned.
        Assert.Equal(["Update@1", "LateUpdate@1", "Update@2", "Ping@2", "Ping@2", "LateUpdate@2"], Events);
        Assert.False(c.IsInvoking());
    }

    [Fact]
    public void Delayed_and_repeating_calls_follow_game_time_and_can_be_cancelled()
    {
        var c = new SceneObject("C").AddComponent<Caller>();
        c.enabled = false;
        c.Invoke("Ping", 0.1f);
        // Five frames reach 0.083 s, short of the 0.1 s delay; two more reach 0.117 s and let the
        // call through.
        _scope.host.RunFrames(5);
        Assert.Equal(0, c.pings);
        _scope.host.RunFrames(2);
        Assert.Equal(1, c.pings); // a disabled component still gets its delayed calls

        c.InvokeRepeating("Ping", 0f, 0.05f);
        _scope.host.RunFrames(12); // 0.2 s: calls at 0, 0.05, 0.1, 0.15 (and 0.2 at the edge)
        // The one earlier ping is taken off first. A range is accepted because the call due at 0.2
        // s falls right on the last frame's time, where rounding decides.
        Assert.InRange(c.pings - 1, 4, 5);
        c.CancelInvoke("Ping");
        int before = c.pings;
        _scope.host.RunFrames(10);
        Assert.Equal(before, c.pings);
        // A repeat interval of zero is refused with an exception, while an unknown method name is
        // only logged as an error, so that message has to be expected before the call.
        Assert.Throws<ArgumentOutOfRangeException>(() => c.InvokeRepeating("Ping", 0, 0));
        _scope.log.Expect(LogType.Error, "Missing");
        c.Invoke("Missing", 0);
    }

    /// <summary>A host of delayed calls with no per-frame work of its own.</summary>
    public sealed class Pinger : ScriptComponent
    {
        public int pings;
        private void Ping() => pings++;
    }

    /// <summary>
    /// Each row changes the host after a call is queued and gives the number of pings that must
    /// still arrive: 1 when the call survives, 0 when it is dropped.
    /// </summary>
    public static TheoryData<string, Action<Pinger>, int> DelayedCallHosts => new()
    {
        { "left alone", _ => { }, 1 },
        { "component disabled", c => c.enabled = false, 1 },
        { "object deactivated", c => c.sceneObject.SetActive(false), 1 },
        { "parent deactivated", c => { var p = new SceneObject("P"); c.transform.SetParent(p.transform); p.SetActive(false); }, 1 },
        { "component destroyed", c => EngineObject.Destroy(c), 0 },
        { "object destroyed", c => EngineObject.Destroy(c.sceneObject), 0 },
        { "cancelled", c => c.CancelInvoke(), 0 },
    };

    [Theory]
    [MemberData(nameof(DelayedCallHosts))]
    public void Delayed_calls_outlive_disabling_and_deactivation_but_not_destruction(string name, Action<Pinger> change, int pings)
    {
        _ = name;
        var c = new SceneObject("C").AddComponent<Pinger>();
        c.Invoke("Ping", 0.05f);
        change(c);
        // Five frames reach 0.083 s, past the 0.05 s delay, so a count of 0 means the call was
        // dropped and not merely still waiting.
        _scope.host.RunFrames(5);
        Assert.Equal(pings, c.pings);
    }

    private sealed class Quitter : ScriptComponent
    {
        public static readonly List<string> seen = new();
        public string? prefsFile;

        /// <summary>
        /// With no path set, File.Exists returns false and the file is not read. The key appears in
        /// the file only after the preferences have been written out, so the answer tells whether
        /// saving came before the caller.
        /// </summary>
        private string Saved() => File.Exists(prefsFile) && File.ReadAllText(prefsFile!).Contains("lastExit") ? "saved" : "not saved";

        protected override void OnApplicationQuit()
        {
            seen.Add($"OnApplicationQuit quitting={Application.isQuitting}");
            PlayerPrefs.SetString("lastExit", "clean");
        }

        protected override void OnDisable() => seen.Add($"OnDisable quitting={Application.isQuitting} {Saved()}");
        protected override void OnDestroy() => seen.Add($"OnDestroy quitting={Application.isQuitting}");
    }

    [Fact]
    public void Quit_sends_on_application_quit_then_sets_the_flag_and_saves_then_destroys_every_scene()
    {
        using var folder = new DataFolder();
        Quitter.seen.Clear();
        var kept = new SceneObject("Kept").AddComponent<Quitter>();
        kept.prefsFile = folder.prefsFile;
        // An object kept across scene loads must be destroyed by the quit too, so it stands for
        // the hardest case.
        EngineObject.DontDestroyOnLoad(kept);
        Action onQuitting = () => Quitter.seen.Add($"quitting event quitting={Application.isQuitting}");
        // The event is static and would keep the handler after this test, so it is removed in a
        // finally block even when an assertion fails.
        Application.quitting += onQuitting;
        try
        {
            _scope.host.RunFrame();
            Application.Quit();
            Assert.Empty(Quitter.seen); // a request only: the host quits after the frame
            Assert.True(_scope.host.RunFrame());
        }
        finally
        {
            Application.quitting -= onQuitting;
        }

        // The flag is still false in OnApplicationQuit and true from the quitting event on. The
        // value set in OnApplicationQuit is already on disk when OnDisable runs, so preferences
        // are saved before objects are destroyed.
        Assert.Equal(
        [
            "OnApplicationQuit quitting=False", "quitting event quitting=True",
            "OnDisable quitting=True saved", "OnDestroy quitting=True",
        ], Quitter.seen);
        // A destroyed object converts to false although the reference is not null. The frame that
        // carried out the quit still returned true; later ones return false.
        Assert.False(kept);
        Assert.False(_scope.host.RunFrame());
    }

    /// <summary>
    /// A condition that already holds costs no frame and gives 0. The next call therefore starts at
    /// frame 0 and needs five frames, within its limit of ten.
    /// </summary>
    [Fact]
    public void Run_until_reports_frames_and_fails_clearly_on_timeout()
    {
        Assert.Equal(0, _scope.host.RunUntil(() => true));
        Assert.Equal(5, _scope.host.RunUntil(() => Time.frameCount >= 5, 10));
        var e = Assert.Throws<TimeoutException>(() => _scope.host.RunUntil(() => false, 3));
        Assert.Contains("3 frames", e.Message);
    }

    [Fact]
    public void Reset_gives_a_fresh_world()
    {
        var system = new RecordingSystem("S");
        EngineRuntime.AddSystem(system);
        var o = new SceneObject("Old", typeof(Caller));
        Time.timeScale = 0.5f;
        _scope.host.RunFrames(3);

        EngineRuntime.Reset();

        Assert.True(system.wasReset);
        Assert.Empty(EngineRuntime.systems);
        Assert.False(o);
        Assert.Null(SceneObject.Find("Old"));
        Assert.Equal(0, ScriptComponent.UpdateCallback.Count);
        Assert.Equal(0, Time.frameCount);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void A_registered_reset_runs_on_every_reset_once_however_often_it_was_registered()
    {
        int forgotten = 0, throwsOnce = 1;
        Action forget = () => forgotten++;
        // Throws in the first reset only: the counter goes from 1 to 0 and then below zero.
        // Registrations survive a reset, so it is called again in the second one, where another
        // exception would be an unexpected message.
        EngineRuntime.RegisterReset(() =>
        {
            if (throwsOnce-- > 0) throw new InvalidOperationException("a reset that fails");
        });
        EngineRuntime.RegisterReset(forget);
        EngineRuntime.RegisterReset(forget);
        _scope.log.Expect(LogType.Exception, "a reset that fails");

        EngineRuntime.Reset();

        // One call despite two registrations, and despite the callback registered before it having
        // thrown: the failure is logged and the remaining callbacks still run.
        Assert.Equal(1, forgotten);

        EngineRuntime.Reset();

        Assert.Equal(2, forgotten);
    }

    /// <summary>
    /// Each row holds a change to one static setting and a check that the setting has its default.
    /// Both are delegates, so nothing is touched until the test calls them.
    /// </summary>
    public static TheoryData<string, Action, Func<bool>> PhysicsSettings => new()
    {
        { "2D gravity", () => Engine.Physics2D.Physics2D.gravity = new Vector2(0f, 3f), () => Engine.Physics2D.Physics2D.gravity == new Vector2(0f, -9.81f) },
        { "2D layer matrix", () => Engine.Physics2D.Physics2D.IgnoreLayerCollision(3, 4), () => !Engine.Physics2D.Physics2D.GetIgnoreLayerCollision(3, 4) },
        { "2D iterations", () => Engine.Physics2D.Physics2D.velocityIterations = 1, () => Engine.Physics2D.Physics2D.velocityIterations == 8 },
        { "2D query switch", () => Engine.Physics2D.Physics2D.queriesHitTriggers = false, () => Engine.Physics2D.Physics2D.queriesHitTriggers },
        { "3D gravity", () => Engine.Physics.Physics.gravity = Vector3.zero, () => Engine.Physics.Physics.gravity == new Vector3(0f, -9.81f, 0f) },
        { "3D layer matrix", () => Engine.Physics.Physics.IgnoreLayerCollision(5, 6), () => !Engine.Physics.Physics.GetIgnoreLayerCollision(5, 6) },
    };

    // A run that changes a setting but never makes a world or a collider must not leak it into the next run.
    [Theory]
    [MemberData(nameof(PhysicsSettings))]
    public void Reset_restores_physics_settings_even_when_no_physics_ran(string name, Action change, Func<bool> isDefault)
    {
        _ = name;
        // Starts from the defaults. The check after the change then proves that the change took
        // effect, without which the final check would pass even if Reset did nothing.
        EngineRuntime.Reset();
        change();
        Assert.False(isDefault());

        EngineRuntime.Reset();

        Assert.True(isDefault());
    }

    [Fact]
    public void A_frame_cannot_be_stepped_from_inside_a_frame()
    {
        var o = new SceneObject("Nested").AddComponent<Caller>();
        // The nested step throws inside Render, and the engine logs the exception instead of
        // letting it out of RunFrame. The expected message is therefore the check here.
        _scope.log.Expect(LogType.Exception, "inside a frame");
        EngineRuntime.AddSystem(new Reentrant());
        _scope.host.RunFrame();
        _ = o;
    }

    private sealed class Reentrant : IEngineSystem
    {
        public void Render() => EngineRuntime.Step(0.1f);
    }

    private sealed class Resettable : ScriptComponent
    {
        public int resets;
        protected override void Reset() => resets++;
    }

    [Fact]
    public void Callbacks_defined_by_name_find_overrides_and_dispatch_virtually()
    {
        var plain = new SceneObject("Plain", typeof(Caller));
        var r = new SceneObject("R").AddComponent<Resettable>();
        var cb = ScriptCallbacks.Define("Reset");
        Assert.Same(cb, ScriptCallbacks.Define("Reset"));
        Assert.True(cb.IsOverriddenBy(typeof(Resettable)));
        Assert.False(cb.IsOverriddenBy(typeof(Caller)));
        Assert.True(cb.IsListed(r)); // a component alive before the definition is picked up
        // The Caller object is alive too but does not override Reset, so the list holds one
        // component.
        Assert.Equal(1, cb.Count);

        cb.Invoke();
        Assert.Equal(1, r.resets);
        // Disabling takes the component out of the dispatch, so the second Invoke leaves the count
        // at 1.
        r.enabled = false;
        cb.Invoke();
        Assert.Equal(1, r.resets);
        Assert.Throws<ArgumentException>(() => ScriptCallbacks.Define("NoSuchCallback"));
        _ = plain;
    }

    [Fact]
    public void A_callback_list_takes_a_scene_full_of_components_one_by_one_without_growing()
    {
        // Lists of their own, at an index past every defined callback, so no other test has grown them.
        int index = ScriptCallbacks.count;
        // Both lists share one index, so the slots that the components make for the first list
        // serve the second. What is then measured is the second list's own storage, which must
        // hold 100 entries without allocating.
        var warm = new ScriptCallback(index, "Update", [], true, null);
        var fresh = new ScriptCallback(index, "Update", [], true, null);
        var scripts = Enumerable.Range(0, 100)
            .Select(i => new SceneObject($"S{i}").AddComponent<Resettable>()).ToArray();
        foreach (var c in scripts) warm.Add(c); // the components' own slots for that index
        foreach (var c in scripts) warm.Remove(c);
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var c in scripts) fresh.Add(c);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(scripts.Length, fresh.Count);
        Assert.All(scripts, c => Assert.True(fresh.IsListed(c)));
        foreach (var c in scripts) fresh.Remove(c);
    }

    private sealed class QuitNotice : ScriptComponent
    {
        public static readonly List<string> heard = new();
        public bool addsAnother;

        protected override void OnApplicationQuit()
        {
            heard.Add(name + (addsAnother ? " (adds one)" : ""));
            if (addsAnother) sceneObject.AddComponent<QuitNotice>();
        }
    }

    [Fact]
    public void A_pass_over_one_objects_components_leaves_those_added_during_it_for_the_next()
    {
        QuitNotice.heard.Clear();
        var o = new SceneObject("O");
        // The first component adds a third while the pass runs. The first pass must report two and
        // the second three; the switch is turned off in between so that the second pass adds
        // nothing more.
        o.AddComponent<QuitNotice>().addsAnother = true;
        o.AddComponent<QuitNotice>();

        ScriptComponent.ApplicationQuitCallback.InvokeOn(o);
        Assert.Equal(["O (adds one)", "O"], QuitNotice.heard);

        QuitNotice.heard.Clear();
        o.GetComponent<QuitNotice>()!.addsAnother = false;
        ScriptComponent.ApplicationQuitCallback.InvokeOn(o);
        Assert.Equal(["O", "O", "O"], QuitNotice.heard);
    }

    [Fact]
    public void A_callback_list_that_grows_mid_pass_still_skips_components_removed_meanwhile()
    {
        // Sixteen started scripts fill the list's first storage exactly; one is off before the frame.
        var probes = Enumerable.Range(0, 16).Select(i => new SceneObject($"V{i}").AddComponent<CallbackProbe>()).ToList();
        _scope.host.RunFrame();
        probes[15].enabled = false;
        // Runs inside the first probe's Update, before the pass reaches the others, so both the
        // growth and the removal happen while the list is being walked.
        probes[0].onCallback = (_, cb) =>
        {
            if (cb != "Update" || Time.frameCount != 2) return;
            probes[15].enabled = true; // re-listed now: the storage grows
            EngineObject.Destroy(probes[3]);
        };
        CallbackProbe.log.Clear();
        _scope.host.RunFrame();
        // V3 is gone although it was still ahead in the pass, and V15 waits for a later pass
        // because it was listed after this one began. Fourteen names remain: V0 to V14 without V3.
        var expected = Enumerable.Range(0, 15).Where(i => i != 3).Select(i => $"V{i}.Update");
        Assert.Equal(expected, CallbackProbe.log.Where(e => e.EndsWith(".Update")));
    }
}

[Collection(EngineCollection.Name)]
public sealed class LogWatcherTests
{
    /// <summary>
    /// The last column says whether disposing the inner watcher must throw. An expectation is used
    /// up by one message and must match its kind as well as its text, where a part of the message
    /// is enough: "bad" matches "very bad".
    /// </summary>
    public static TheoryData<string, Action<LogWatcher>, bool> Cases => new()
    {
        { "info only passes", _ => Debug.Log("fine"), false },
        { "an unexpected warning fails", _ => Debug.LogWarning("careful"), true },
        { "an unexpected exception fails", _ => Debug.LogException(new InvalidOperationException("x")), true },
        { "an expected error passes", w => { w.Expect(LogType.Error, "bad"); Debug.LogError("very bad"); }, false },
        { "an expectation allows one message only", w => { w.Expect(LogType.Error, "bad"); Debug.LogError("bad"); Debug.LogError("bad"); }, true },
        { "the kind must match", w => { w.Expect(LogType.Warning, "bad"); Debug.LogError("bad"); }, true },
        { "a missing expected message fails", w => w.Expect(LogType.Error, "never"), true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Dispose_fails_on_unexpected_or_missing_messages(string name, Action<LogWatcher> act, bool fails)
    {
        _ = name;
        var previous = Debug.logHandler;
        var watcher = new LogWatcher();
        var inner = new LogWatcher(); // the outer one must still see everything passed on
        try
        {
            act(inner);
        }
        finally
        {
            // Disposal is recorded rather than left to throw, so the handler can be checked after
            // a failure as well. Watchers nest like a stack: the inner one gives back the outer,
            // and the outer the handler found at the start.
            Exception? e = Record.Exception(inner.Dispose);
            Assert.Equal(fails, e is LogWatcherException);
            Assert.Same(watcher, Debug.logHandler);
            var outer = Record.Exception(watcher.Dispose);
            // The outer watcher has no expectations, so it fails on any warning, error or
            // exception passed on to it, including one the inner watcher expected.
            Assert.Equal(watcher.messages.Any(m => m.type != LogType.Log), outer is not null);
            Assert.Same(previous, Debug.logHandler);
        }
    }
}
