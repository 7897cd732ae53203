/*
 * Checks when routines start, resume, stop and restart within the engine's frame. Scripts and
 * routine bodies write short marks into one static event list, and the tests compare its order.
 * Setup runs frame 1 and empties the list, so a test's own events begin after it and the next
 * frame is 2. The constructor also clears the list, because it outlives each test instance; the
 * engine collection keeps tests that share the runtime from running side by side.
 */
using System.Collections;
using Engine.Testing;

namespace Engine.Tests.Loop;

[Collection(EngineCollection.Name)]
public sealed class RoutineTests : IDisposable
{
    private readonly EngineTestScope _scope = new();
    /// <summary>
    /// Static because the nested scripts and the static routine bodies write to it without a
    /// reference to the test.
    /// </summary>
    private static readonly List<string> Events = new();

    public RoutineTests() => Events.Clear();

    public void Dispose() => _scope.Dispose();

    /// <summary>Marks the frame's passes in the shared event list, so a routine's resume point shows among them.</summary>
    private sealed class Marker : ScriptComponent
    {
        protected override void FixedUpdate() => Events.Add($"F{Time.frameCount}");
        protected override void Update() => Events.Add($"U{Time.frameCount}");
        protected override void LateUpdate() => Events.Add($"L{Time.frameCount}");
    }

    /// <summary>A routine host with no per-frame callbacks of its own.</summary>
    public sealed class Host : ScriptComponent
    {
        /// <summary>
        /// An iterator body does not run until its first MoveNext. "start" therefore marks the
        /// first step, not this call, and "resumed" marks the end of the wait.
        /// </summary>
        public IEnumerator Yielding(object? value)
        {
            Events.Add("start");
            yield return value;
            Events.Add("resumed");
        }

        /// <summary>
        /// Never ends by itself, so its handle can be done only because something stopped it. The
        /// number after the tag is how many times it has resumed.
        /// </summary>
        public IEnumerator Counting(string tag)
        {
            for (int i = 0; ; i++)
            {
                Events.Add($"{tag}{i}");
                yield return null;
            }
        }

        public IEnumerator Inner()
        {
            Events.Add("inner");
            yield return null;
            Events.Add("inner done");
        }

        /// <summary>
        /// Started by its name as a string, so renaming the method means changing those strings
        /// too.
        /// </summary>
        private IEnumerator Named()
        {
            while (true)
            {
                Events.Add("named");
                yield return null;
            }
        }

        /// <summary>The same routine body as <see cref="Named"/>, handed over as an enumerator.</summary>
        public IEnumerator NamedAsEnumerator() => Named();

        /// <summary>
        /// The yield break makes this an iterator although it waits for nothing: it ends within its
        /// first step.
        /// </summary>
        public IEnumerator WithArgument(string text)
        {
            Events.Add(text);
            yield break;
        }
    }

    private (Host host, SceneObject marker) Setup()
    {
        var marker = new SceneObject("Marker", typeof(Marker));
        var host = new SceneObject("Host").AddComponent<Host>();
        _scope.host.RunFrame(); // frame 1: markers start
        Events.Clear();
        return (host, marker);
    }

    // After the set-up frame, frames 2, 3 and 4 each have one physics step (0.02 s steps, 1/60 s frames).
    public static TheoryData<string, Func<Host, object?>, string[]> Yields => new()
    {
        { "null: the next frame, after Update", _ => null, ["start", "F2", "U2", "resumed", "L2"] },
        { "seconds of game time", _ => new WaitForSeconds(0.04f), ["start", "F2", "U2", "L2", "F3", "U3", "L3", "F4", "U4", "resumed", "L4"] },
        { "end of frame: after LateUpdate and rendering", _ => new WaitForEndOfFrame(), ["start", "F2", "U2", "L2", "resumed", "F3"] },
        { "physics step: after the next step", _ => new WaitForFixedUpdate(), ["start", "F2", "resumed", "U2"] },
        { "nested enumerator: runs at once, parent goes on when it ends", h => h.Inner(), ["start", "inner", "F2", "U2", "inner done", "resumed", "L2"] },
        { "another routine: goes on when it ends", h => h.StartCoroutine(h.Inner()), ["inner", "start", "F2", "U2", "inner done", "resumed", "L2"] },
        { "polled condition: once per frame", _ => new WaitUntil(() => Time.frameCount >= 3), ["start", "F2", "U2", "L2", "F3", "U3", "resumed", "L3"] },
        { "condition already met: goes on at once", _ => new WaitWhile(() => false), ["start", "resumed", "F2", "U2"] },
        { "real-time seconds", _ => new WaitForSecondsRealtime(0.03f), ["start", "F2", "U2", "L2", "F3", "U3", "resumed", "L3"] },
    };

    /// <summary>
    /// The waits count from frame 1, in frames of 1/60 s. For 0.04 s of game time, two frames give
    /// 0.033 s and three give 0.05 s, so the routine resumes in frame 4. For 0.03 s of real time
    /// two frames are enough, so it resumes in frame 3.
    /// </summary>
    [Theory]
    [MemberData(nameof(Yields))]
    public void Each_yield_resumes_where_it_promises(string name, Func<Host, object?> yielded, string[] expectedStart)
    {
        // The name only labels the case in the test results.
        _ = name;
        var (host, _) = Setup();
        // The yielded value is made before the outer routine starts. That is why the row that
        // starts another routine has "inner" before "start", while the plain nested enumerator has
        // it after.
        host.StartCoroutine(host.Yielding(yielded(host)));
        _scope.host.RunFrames(4);
        // Only the beginning is compared, as the four frames add more marks than a row lists. The
        // next check covers the whole run, so a second resume later on would still fail.
        Assert.Equal(expectedStart, Events.Take(expectedStart.Length).ToArray());
        Assert.Single(Events, "resumed");
    }

    [Fact]
    public void Seconds_are_game_seconds_so_the_time_scale_stretches_them()
    {
        // Set before Setup so that frame 1 is scaled too. Each frame then adds 1/120 s of game
        // time, and 0.04 s takes 4.8 frames, rounded up to five: frames 2 to 6.
        Time.timeScale = 0.5f;
        var (host, _) = Setup(); // frame 1 at 1/120 s of game time
        host.StartCoroutine(host.Yielding(new WaitForSeconds(0.04f)));
        _scope.host.RunFrames(6);
        int resumedAfter = Events.IndexOf("resumed");
        Assert.Equal("U6", Events[resumedAfter - 1]);

        // At scale zero game time stands still, so even a wait of one millisecond must not end.
        Time.timeScale = 0f;
        Events.Clear();
        host.StartCoroutine(host.Yielding(new WaitForSeconds(0.001f)));
        _scope.host.RunFrames(10);
        Assert.DoesNotContain("resumed", Events);
    }

    [Fact]
    public void The_first_step_runs_inside_start_coroutine()
    {
        var (host, _) = Setup();
        var handle = host.StartCoroutine(host.Counting("c"));
        Assert.Equal(["c0"], Events);
        Assert.NotNull(handle);
        Assert.False(handle!.isDone);
        // Started by name with an argument, this routine also runs its first step, here its whole
        // body, before the call returns.
        host.StartCoroutine("WithArgument", "hello");
        Assert.Equal(["c0", "hello"], Events);
    }

    /// <summary>
    /// Each action gets the host and the routine's handle and must leave the routine stopped for
    /// good. A new way to stop routines belongs here as another row.
    /// </summary>
    public static TheoryData<string, Action<Host, Coroutine?>> Stops => new()
    {
        { "by handle", (h, r) => h.StopCoroutine(r) },
        { "all on the host", (h, _) => h.StopAllCoroutines() },
        { "by destroying the host", (h, _) => EngineObject.Destroy(h) },
        { "by destroying the object", (h, _) => EngineObject.Destroy(h.sceneObject) },
        { "by deactivating the object", (h, _) => h.sceneObject.SetActive(false) },
        { "by deactivating a parent", (h, _) => { var p = new SceneObject("P"); h.transform.SetParent(p.transform); p.SetActive(false); } },
        // The component is disabled first, so going inactive calls no OnDisable: the routines must stop anyway.
        { "by disabling, then deactivating the object", (h, _) => { h.enabled = false; h.sceneObject.SetActive(false); } },
        { "by disabling, then deactivating a parent", (h, _) => { var p = new SceneObject("P"); h.transform.SetParent(p.transform); h.enabled = false; p.SetActive(false); } },
        { "by disabling, then moving under an inactive parent", (h, _) => { var p = new SceneObject("P"); p.SetActive(false); h.enabled = false; h.transform.SetParent(p.transform); } },
        { "by disabling, then destroying the object", (h, _) => { h.enabled = false; EngineObject.Destroy(h.sceneObject); } },
    };

    [Theory]
    [MemberData(nameof(Stops))]
    public void A_stopped_routine_never_resumes(string name, Action<Host, Coroutine?> stop)
    {
        _ = name;
        var (host, _) = Setup();
        var r = host.StartCoroutine(host.Counting("c"));
        // Lets the routine resume once, so it is stopped while waiting in the loop and not
        // straight after its start.
        _scope.host.RunFrame();
        stop(host, r);
        // Cleared after the stop, so marks from before it cannot fail the check.
        Events.Clear();
        _scope.host.RunFrames(3);
        Assert.DoesNotContain(Events, e => e.StartsWith('c'));
        Assert.True(r!.isDone);
        // Read only while host still converts to true. An object that is still active must have no
        // routines left; a null list passes too, since the pattern does not match null.
        if (host) Assert.False(host.sceneObject.activeInHierarchy && host.routines is { Count: > 0 });
    }

    [Fact]
    public void Stopping_by_name_stops_only_routines_started_by_that_name()
    {
        var (host, _) = Setup();
        host.StartCoroutine("Named");
        host.StartCoroutine(host.Counting("c"));
        host.StartCoroutine(host.NamedAsEnumerator()); // the same method, but not started by its name
        host.StopCoroutine("Named");
        Events.Clear();
        _scope.host.RunFrame();
        // A single "named" is left, from the routine started by enumerator. It follows c1 because
        // the routines resume in the order they were started.
        Assert.Equal(["F2", "U2", "c1", "named", "L2"], Events);
    }

    [Fact]
    public void Stopping_by_enumerator_stops_that_routine()
    {
        var (host, _) = Setup();
        // Kept in a variable because the stop needs this very enumerator; calling Counting("a")
        // again would make a different object.
        var body = host.Counting("a");
        host.StartCoroutine(body);
        host.StartCoroutine(host.Counting("b"));
        host.StopCoroutine(body);
        Events.Clear();
        _scope.host.RunFrame();
        Assert.Equal(["F2", "U2", "b1", "L2"], Events);
    }

    [Fact]
    public void A_disabled_component_keeps_its_routines_running()
    {
        var (host, _) = Setup();
        host.StartCoroutine(host.Counting("c"));
        // Disables only the component. Its object stays active, and that is what lets the routine
        // go on.
        host.enabled = false;
        _scope.host.RunFrame();
        Assert.Contains("c1", Events);
    }

    [Fact]
    public void A_routine_cannot_start_on_an_inactive_object()
    {
        var (host, _) = Setup();
        host.sceneObject.SetActive(false);
        _scope.log.Expect(LogType.Error, "inactive");
        Assert.Null(host.StartCoroutine(host.Counting("c")));
        // Not even c0 is recorded: the start is refused before the first step runs.
        Assert.Empty(Events);
    }

    private static IEnumerator YieldsAnInt()
    {
        Events.Add("before");
        yield return 5;
        Events.Add("after");
    }

    private static IEnumerator Throws()
    {
        // This yield moves the exception out of StartCoroutine and into a later frame, where the
        // loop is resuming the routine.
        yield return null;
        throw new InvalidOperationException("routine failed");
    }

    [Fact]
    public void An_unknown_yield_value_is_an_error_that_stops_the_routine()
    {
        var (host, _) = Setup();
        _scope.log.Expect(LogType.Error, "Int32");
        // The bad value, a boxed int whose type name the error must contain, comes from the first
        // step. A handle is still returned, so isDone can be read.
        var r = host.StartCoroutine(YieldsAnInt());
        _scope.host.RunFrames(2);
        Assert.True(r!.isDone);
        Assert.DoesNotContain("after", Events);
    }

    [Fact]
    public void An_exception_in_a_routine_is_logged_with_its_host_and_ends_it()
    {
        var (host, _) = Setup();
        _scope.log.Expect(LogType.Exception, "routine failed");
        var r = host.StartCoroutine(Throws());
        // The exception must not escape from here: it is logged, and the frames carry on.
        _scope.host.RunFrames(2);
        Assert.True(r!.isDone);
        Assert.Same(host, _scope.log.messages.Single(m => m.type == LogType.Exception).context);
    }

    [Fact]
    public void A_routine_waiting_for_a_stopped_routine_goes_on()
    {
        var (host, _) = Setup();
        var inner = host.StartCoroutine(host.Counting("c"));
        host.StartCoroutine(host.Yielding(inner));
        // No frame runs after this, so the waiting routine's "resumed" is recorded inside the
        // StopCoroutine call itself.
        host.StopCoroutine(inner);
        Assert.Equal(["c0", "start", "resumed"], Events);
    }

    /// <summary>
    /// Yields one and the same object twice, so the second wait starts from whatever state the
    /// first one left in it.
    /// </summary>
    private static IEnumerator WaitsTwiceOn(CustomYieldInstruction wait)
    {
        Events.Add($"first@{Time.frameCount}");
        yield return wait;
        Events.Add($"second@{Time.frameCount}");
        yield return wait;
        Events.Add($"done@{Time.frameCount}");
    }

    [Fact]
    public void A_wait_object_yielded_twice_measures_each_wait_afresh()
    {
        var (host, _) = Setup(); // frame 1 is behind; 1/60 s frames
        host.StartCoroutine(WaitsTwiceOn(new WaitForSecondsRealtime(0.05f)));
        _scope.host.RunFrames(8);
        // 0.05 s is three frames from each yield; a wait that kept its first deadline would end the second at once.
        Assert.Equal(["first@1", "second@4", "done@7"], Events.Where(e => e.Contains('@')));
    }

    [Fact]
    public void Handles_are_distinct_and_never_reused()
    {
        var (host, _) = Setup();
        var a = host.StartCoroutine(host.Counting("a"));
        // Stopping a just before b starts gives the host a finished handle it could reuse. It must
        // not, or a's isDone would turn false again.
        host.StopCoroutine(a);
        var b = host.StartCoroutine(host.Counting("b"));
        Assert.NotSame(a, b);
        Assert.True(a!.isDone);
        Assert.False(b!.isDone);
    }

    /// <summary>A routine body that can be run again: it counts <c>frames</c> resumes, then ends.</summary>
    private sealed class Rerunnable(string tag, int frames) : IEnumerator
    {
        /// <summary>
        /// The texts are built ahead so that MoveNext makes no strings while a test measures
        /// allocation. There are frames + 1 of them: one for the first step and one for each
        /// resume.
        /// </summary>
        private readonly string[] _marks = [.. Enumerable.Range(0, frames + 1).Select(i => $"{tag}{i}")];
        private int _step;

        public object? Current => null;

        public void Begin() => _step = 0;

        /// <summary>
        /// With frames = 1, the first call records mark 0 and returns true, and the second records
        /// mark 1 and returns false. Further calls return false and record nothing until Begin
        /// rewinds the step.
        /// </summary>
        public bool MoveNext()
        {
            if (_step > frames) return false;
            Events.Add(_marks[_step++]);
            return _step <= frames;
        }

        public void Reset() => _step = 0;
    }

    /// <summary>
    /// The flag tells whether the restart must hand back the same handle. The test picks its set-up
    /// by comparing these names, so a changed name has to be changed there as well.
    /// </summary>
    public static TheoryData<string, bool> Restarts => new()
    {
        // The handle has ended on its own: it is run again, and running it again makes no garbage.
        { "ended by running out", true },
        // Made ahead, never run: its first run takes the handle and the room in the component's list made with it.
        { "made ahead", true },
        // Stopped in this frame, it is still in the frame's queue: reusing it would resume it twice.
        { "stopped this frame", false },
        { "still running", false },
        { "another component's", false },
    };

    [Theory]
    [MemberData(nameof(Restarts))]
    public void A_restart_reuses_only_a_handle_of_its_own_that_has_ended_and_left_every_queue(string name, bool reused)
    {
        var (host, _) = Setup();
        var other = new SceneObject("Other").AddComponent<Host>();
        var body = new Rerunnable("r", 1);
        var first = name == "made ahead" ? host.PrepareCoroutine(body)
            : (name == "another component's" ? other : host).StartCoroutine(body);
        // A prepared handle counts as done before its first run, which is what lets a restart take
        // it.
        if (name == "made ahead") Assert.True(first!.isDone);
        if (name == "ended by running out") _scope.host.RunFrames(2);
        if (name == "stopped this frame") host.StopCoroutine(first);
        // Clear keeps the list's capacity, grown during Setup, so recording r0 in the measured
        // call needs no new array.
        Events.Clear();
        body.Begin();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var again = host.RestartCoroutine(first, body);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(reused, ReferenceEquals(first, again));
        // Checked only for a reused handle, since the other cases have to make a new one.
        if (reused) Assert.Equal(0, bytes);
        Assert.False(again!.isDone);
        _scope.host.RunFrames(3);
        // Whatever the handle, the new run resumes once a frame and ends; a stopped run stays stopped.
        Assert.Equal(["r0", "F", "U", "r1", "L"], Events.Take(5).Select(e => e[0] == 'r' ? e : e[..1]));
        Assert.True(again.isDone);
        Assert.Equal(1, Events.Count(e => e == "r1"));
    }

    [Fact]
    public void Switching_off_an_object_whose_routines_run_makes_no_garbage()
    {
        var (host, _) = Setup();
        // A full round of starting, switching off and on, and starting again comes first, so the
        // measured call is the second switch-off and one-time costs are behind it.
        host.StartCoroutine(host.Counting("a"));
        host.StartCoroutine(host.Counting("b"));
        host.sceneObject.SetActive(false);
        host.sceneObject.SetActive(true);
        host.StartCoroutine(host.Counting("a"));
        host.StartCoroutine(host.Counting("b"));
        using (new EmptiedSharedPool<Coroutine>())
        using (new EmptiedSharedPool<Component>())
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.sceneObject.SetActive(false);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Empty(host.routines!);
    }

    private sealed class CountdownOperation : AsyncOperation
    {
        private readonly int _frames;
        private int _left;

        public CountdownOperation(int frames) => _left = _frames = frames;

        public void Tick()
        {
            // With three frames, the first tick leaves 2 and reports 1 - 2/3 = 1/3, the second
            // reports 2/3 and the third completes. The cast to float keeps the division from being
            // done in integers.
            if (--_left <= 0) Complete();
            else SetProgress(1f - _left / (float)_frames);
        }
    }

    [Fact]
    public void An_async_operation_resumes_its_routine_once_done_and_reports_completion()
    {
        var (host, _) = Setup();
        var op = new CountdownOperation(3);
        var completions = new List<string>();
        op.completed += _ => completions.Add($"early@{Time.frameCount}");
        host.StartCoroutine(host.Yielding(op));
        op.Tick();
        Assert.Equal(1f / 3f, op.progress, 4);
        _scope.host.RunFrame();
        op.Tick();
        // The third tick completes the operation between frames, while the count is still 2, and
        // calls the early handler at once.
        op.Tick();
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        // A handler added after completion is called straight away, so late subscribers are not
        // left waiting.
        op.completed += _ => completions.Add("late");
        Assert.Equal(["early@2", "late"], completions);
        // Completing does not resume the routine by itself; it goes on only when the next frame
        // runs.
        Assert.DoesNotContain("resumed", Events);
        _scope.host.RunFrame();
        Assert.Contains("resumed", Events);
    }
}
