/*
 * Tests the path of a contact from scripted input through the dispatcher and its handlers to the
 * observers, and the touch record that travels with it. Some tests drive SingleTouchHandler and
 * MultiTouchHandler directly, a phase at a time, where what the first leaves over is passed to the
 * second. Others register an observer with TouchDispatcher.Instance, schedule input on numbered
 * frames and run the host through them. The observers write to a shared log or list, which is
 * compared as one string so that order counts as well as content. The last class checks the
 * record's own arithmetic without any dispatch.
 */
using Engine;
using Engine.Hosting;
using Engine.Input;
using Engine.Testing;
using PimoTouch;
using Touch = PimoTouch.Touch;
using TouchPhase = PimoTouch.TouchPhase;

namespace Pimo.Tests.TouchInput;

/// <summary>An observer that writes every callback it gets to a shared log, answering as it is told.</summary>
internal sealed class Probe(string name, List<string> log) : IUnboundSingleTouchObserver, IMultiTouchObserver
{
    /// <summary>
    /// The answer to began: true claims the contact, false leaves it for others.
    /// </summary>
    public bool ClaimsOnBegan = true;
    public bool TakesUnbound;
    /// <summary>
    /// Runs after the callback is logged and before the answer is given, which lets a test change
    /// registrations, or throw, in the middle of a dispatch.
    /// </summary>
    public Action? OnBegan;

    public bool OnTouchBegan(Touch touch)
    {
        log.Add($"{name}.began");
        OnBegan?.Invoke();
        return ClaimsOnBegan;
    }

    public void OnTouchMoved(Touch touch) => log.Add($"{name}.moved");
    public void OnTouchEnded(Touch touch) => log.Add($"{name}.ended");
    public void OnTouchCancelled(Touch touch) => log.Add($"{name}.cancelled");

    /// <summary>
    /// The unbound callbacks log under names of their own, so a log shows whether a contact was
    /// merely offered or already held: "A.unbound-moved" against "A.moved".
    /// </summary>
    public bool OnUnboundTouchBegan(Touch touch) => Unbound("began");
    public bool OnUnboundTouchMoved(Touch touch) => Unbound("moved");
    public bool OnUnboundTouchEnded(Touch touch) => Unbound("ended");
    public bool OnUnboundTouchCancelled(Touch touch) => Unbound("cancelled");

    public void OnTouchesBegan(Touch[] touches) => log.Add($"{name}.multi-began");
    public void OnTouchesMoved(Touch[] touches) => log.Add($"{name}.multi-moved");
    public void OnTouchesEnded(Touch[] touches) => log.Add($"{name}.multi-ended");
    public void OnTouchesCancelled(Touch[] touches) => log.Add($"{name}.multi-cancelled");

    private bool Unbound(string phase)
    {
        log.Add($"{name}.unbound-{phase}");
        // One answer for all four phases; true takes the contact over.
        return TakesUnbound;
    }
}

/// <summary>A single-touch observer that is not an unbound one.</summary>
internal sealed class PlainProbe(string name, List<string> log, bool claims = true) : ISingleTouchObserver
{
    public bool OnTouchBegan(Touch touch)
    {
        log.Add($"{name}.began");
        return claims;
    }

    public void OnTouchMoved(Touch touch) => log.Add($"{name}.moved");
    public void OnTouchEnded(Touch touch) => log.Add($"{name}.ended");
    public void OnTouchCancelled(Touch touch) => log.Add($"{name}.cancelled");
}

/// <summary>
/// In the same collection as the other engine tests, so that they do not run at once over the
/// static Time and TouchDispatcher.Instance.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class TouchDispatcherTests : IDisposable
{
    private readonly EngineTestScope _scope = new();
    private readonly ScriptedInputBackend _input = new();
    private readonly List<string> _log = new();

    public TouchDispatcherTests()
    {
        EngineRuntime.AddSystem(new InputSystem(_input));
        _scope.host.SetScreenSize(1280, 720);
    }

    public void Dispose() => _scope.Dispose();

    // One contact dispatched through the handlers, phase after phase, as the dispatcher would.
    private void Run(SingleTouchHandler single, MultiTouchHandler multi, params TouchPhase[] phases)
    {
        // One record for all phases, as whether the contact is bound is kept on it; a new record
        // for each phase would lose the claim made at began.
        var touch = new Touch { Identifier = 1, Position = new Vector2(10, 10) };
        foreach (var phase in phases)
        {
            touch.Phase = phase;
            // The single-touch handler goes first, and the multi-touch handler gets what it
            // returns, the contacts nobody swallowed.
            multi.Dispatch(phase, single.Dispatch(phase, [touch]));
        }
    }

    /// <summary>
    /// A refused contact is offered again through the unbound callbacks, to observers that have
    /// them. In the last case A and B both refuse began, A declines the unbound offer and B, marked
    /// take, accepts it; from then on B gets plain moved and ended, and A hears no more. With equal
    /// priorities the one registered first is asked first.
    /// </summary>
    public static TheoryData<string, string> ClaimCases => new()
    {
        // observers: name:priority[:pass][:refuse][:unbound][:plain]; the contact is Began, Moved, Ended.
        { "A:10 B:5", "A.began A.moved A.ended" },
        { "A:0 B:0", "A.began A.moved A.ended" },
        { "A:10:pass B:5", "A.began B.began A.moved B.moved A.ended B.ended" },
        { "A:10:pass:refuse:plain B:5", "A.began B.began B.moved B.ended" },
        { "A:10:refuse:plain M:multi", "A.began M.multi-began M.multi-moved M.multi-ended" },
        { "A:10:pass M:multi", "A.began M.multi-began A.moved M.multi-moved A.ended M.multi-ended" },
        { "A:10:refuse:unbound B:5:refuse:unbound",
            "A.began B.began A.unbound-began B.unbound-began A.unbound-moved B.unbound-moved A.unbound-ended B.unbound-ended" },
        { "A:10:refuse B:5:refuse:take",
            "A.began B.began A.unbound-began B.unbound-began" + " B.moved B.ended" },
    };

    [Theory]
    [MemberData(nameof(ClaimCases))]
    public void Claims_swallowing_and_unbound_contacts_follow_priority(string observers, string expected)
    {
        var single = new SingleTouchHandler();
        var multi = new MultiTouchHandler();
        foreach (var spec in observers.Split(' '))
        {
            var parts = spec.Split(':');
            // The second field is either the word multi or the priority number, so this has to be
            // settled before int.Parse sees it.
            if (parts[1] == "multi")
            {
                multi.Add(new Probe(parts[0], _log), 0);
                continue;
            }
            bool Has(string flag) => parts.Contains(flag);
            ISingleTouchObserver observer = Has("plain")
                ? new PlainProbe(parts[0], _log, claims: !Has("refuse"))
                : new Probe(parts[0], _log) { ClaimsOnBegan = !Has("refuse"), TakesUnbound = Has("take") };
            single.Add(observer, int.Parse(parts[1]), swallowsTouches: !Has("pass"));
        }
        Run(single, multi, TouchPhase.Began, TouchPhase.Moved, TouchPhase.Ended);
        Assert.Equal(expected, string.Join(" ", _log));
    }

    /// <summary>
    /// The contact is refused at began and declined once as unbound, then taken on its first move.
    /// Its end therefore arrives as ended, not unbound-ended, and nothing is left over since the
    /// observer swallows. The end clears IsBound, while HasEverBeenBound stays set.
    /// </summary>
    [Fact]
    public void A_contact_dragged_from_empty_space_onto_an_unbound_observer_is_held_from_then_on()
    {
        var single = new SingleTouchHandler();
        var taker = new Probe("T", _log) { ClaimsOnBegan = false };
        single.Add(taker, 0, true);
        var touch = new Touch { Identifier = 3, Position = new Vector2(5, 5) };
        single.Dispatch(TouchPhase.Began, [touch]);
        taker.TakesUnbound = true;
        touch.Phase = TouchPhase.Moved;
        single.Dispatch(TouchPhase.Moved, [touch]);
        Assert.True(touch.IsBound);
        touch.Phase = TouchPhase.Ended;
        var left = single.Dispatch(TouchPhase.Ended, [touch]);
        Assert.Equal("T.began T.unbound-began T.unbound-moved T.ended", string.Join(" ", _log));
        Assert.Empty(left);
        Assert.False(touch.IsBound);
        Assert.True(touch.HasEverBeenBound);
    }

    [Fact]
    public void Changes_made_inside_a_callback_wait_for_the_dispatch_to_end()
    {
        var single = new SingleTouchHandler();
        var a = new Probe("A", _log);
        var late = new Probe("Late", _log);
        // Runs while the handler is dispatching. Add and Remove are accepted but put off until the
        // dispatch ends, whereas Clear throws at once.
        a.OnBegan = () =>
        {
            single.Add(late, 99, true);
            single.Remove(a);
            single.Add(a, 10, true);
            Assert.Equal("Dispatcher is locked.", Assert.Throws<InvalidOperationException>(single.Clear).Message);
        };
        single.Add(a, 10, true);
        int identifier = single.Bindings[0].Identifier;
        Run(single, new MultiTouchHandler(), TouchPhase.Began);
        // Late has the higher priority, 99 against 10, yet is not called in the dispatch that
        // added it.
        Assert.Equal("A.began", string.Join(" ", _log));
        // Removing A and adding it again within one dispatch keeps its old binding, as the
        // unchanged identifier shows.
        Assert.Equal(identifier, single.Bindings.Single(b => b.Observer == a).Identifier);
        // The new binding takes part from the next dispatch on, in priority order.
        _log.Clear();
        a.OnBegan = null;
        // Late is now asked first and swallows the contact, so A does not appear in the log.
        Run(single, new MultiTouchHandler(), TouchPhase.Began);
        Assert.Equal("Late.began", string.Join(" ", _log));
    }

    /// <summary>
    /// The exception passes out through Dispatch, but the lock must be released on the way.
    /// Otherwise the Remove below would be put off and the list would not be empty.
    /// </summary>
    [Fact]
    public void An_observer_that_throws_does_not_leave_the_dispatcher_locked()
    {
        var single = new SingleTouchHandler();
        var thrower = new Probe("X", _log) { OnBegan = () => throw new InvalidOperationException("boom") };
        single.Add(thrower, 0, true);
        var touch = new Touch { Identifier = 1, Position = new Vector2(1, 1) };
        Assert.Throws<InvalidOperationException>(() => single.Dispatch(TouchPhase.Began, [touch]));
        Assert.False(single.IsLocked);
        single.Remove(thrower);
        Assert.Empty(single.Bindings);
    }

    /// <summary>
    /// Frame 2 brings three fingers down. In frame 3 finger 3 lifts, 1 rests, 2 moves and 4 lands,
    /// and the log must follow the order of phases, not of identifiers or of the script. The
    /// watcher does not swallow.
    /// </summary>
    [Fact]
    public void Each_frame_dispatches_cancelled_ended_stationary_moved_began_in_that_order()
    {
        var dispatcher = TouchDispatcher.Instance!;
        var seen = new List<string>();
        var watcher = new PhaseWatcher(seen);
        dispatcher.Add(watcher, 0, false);
        _input.At(2).TouchDown(1, new Vector2(100, 100)).TouchDown(2, new Vector2(200, 100)).TouchDown(3, new Vector2(300, 100));
        _input.At(3).TouchMove(2, new Vector2(220, 100)).TouchUp(3).TouchDown(4, new Vector2(400, 100));
        _scope.host.RunFrames(3);
        Assert.Equal("1:Began 2:Began 3:Began | 3:Ended 1:Stationary 2:Moved 4:Began", string.Join(" ", seen));
    }

    /// <summary>
    /// The mouse has the identifier -1. Pressed in frame 2 and released in frame 5, it reports
    /// Moved in frames 3 and 4 though it stays in place, where a resting finger would be
    /// Stationary.
    /// </summary>
    [Fact]
    public void The_mouse_moves_every_frame_it_is_held_ends_once_and_yields_to_fingers()
    {
        var dispatcher = TouchDispatcher.Instance!;
        var seen = new List<string>();
        dispatcher.Add(new PhaseWatcher(seen), 0, false);
        _input.At(2).Press(new Vector2(50, 60));
        _input.At(5).Release();
        _scope.host.RunFrames(6);
        Assert.Equal("-1:Began | -1:Moved | -1:Moved | -1:Ended", string.Join(" ", seen));
        Assert.Equal(0, dispatcher.TouchCount);

        seen.Clear();
        _input.At(8).TouchDown(7, new Vector2(10, 10));
        // Pressed while finger 7 is still down, so no contact may be made for the mouse.
        _input.At(9).Press(new Vector2(40, 40));
        _scope.host.RunFrames(4);
        Assert.DoesNotContain("-1", string.Join(" ", seen));
    }

    /// <summary>
    /// The finger stays down throughout. Switching off must tell the holder that its contact is
    /// cancelled, and after switching on the same finger begins as a new contact, with a second
    /// began.
    /// </summary>
    [Fact]
    public void Switching_the_dispatcher_off_cancels_what_is_held_and_on_again_sees_the_finger_anew()
    {
        var dispatcher = TouchDispatcher.Instance!;
        var probe = new Probe("A", _log);
        dispatcher.Add(probe, 0, true);
        _input.At(2).TouchDown(1, new Vector2(100, 100));
        _scope.host.RunFrames(2);
        dispatcher.enabled = false;
        _scope.host.RunFrames(2);
        dispatcher.enabled = true;
        _scope.host.RunFrames(1);
        Assert.Equal("A.began A.cancelled A.began", string.Join(" ", _log));
    }

    [Fact]
    public void A_frame_step_of_zero_leaves_the_velocity_at_zero()
    {
        var dispatcher = TouchDispatcher.Instance!;
        // Holds on to the record itself, so that its velocity and position can be read after the
        // frames have run.
        var held = new List<Touch>();
        dispatcher.Add(new Holder(held), 0, true);
        _input.At(2).TouchDown(1, new Vector2(100, 100));
        _input.At(3).TouchMove(1, new Vector2(130, 100));
        _scope.host.RunFrames(2);
        // Set just before the frame that carries the 30-pixel move. Velocity is distance over
        // time, so a step of zero must not turn into infinity or NaN, while the position still has
        // to advance. The scale is static and is put back in the finally block, or a failure would
        // freeze time for later tests.
        Time.timeScale = 0f;
        try
        {
            _scope.host.RunFrames(1);
        }
        finally
        {
            Time.timeScale = 1f;
        }
        Assert.Equal(Vector2.zero, held[0].Velocity);
        Assert.Equal(new Vector2(130, 100), held[0].Position);
    }

    private sealed class Holder(List<Touch> held) : ISingleTouchObserver
    {
        public bool OnTouchBegan(Touch touch)
        {
            held.Add(touch);
            return true;
        }

        public void OnTouchMoved(Touch touch) { }
        public void OnTouchEnded(Touch touch) { }
        public void OnTouchCancelled(Touch touch) { }
    }

    [Fact]
    public void Fingers_going_down_again_and_again_make_no_garbage_and_each_gets_a_record_as_new()
    {
        var dispatcher = TouchDispatcher.Instance!;
        var checker = new FreshRecordChecker();
        dispatcher.Add(checker, 0, true);
        // A finger stays down throughout while two others tap and drag beside it, a new pair every four frames.
        _input.At(2).TouchDown(9, new Vector2(600, 300));
        for (int f = 3; f < 240; f += 4)
        {
            // The pair lands at f, drags at f + 1 and lifts at f + 2, with a frame's rest before
            // the next. The long drags leave distance and velocity on the records, which would
            // show if a record were used again without being reset.
            _input.At(f).TouchDown(1, new Vector2(100 + f, 100)).TouchDown(2, new Vector2(200, 100 + f));
            _input.At(f + 1).TouchMove(1, new Vector2(400 + f, 500)).TouchMove(2, new Vector2(900, 650));
            _input.At(f + 2).TouchUp(1).TouchUp(2);
        }
        // Warm-up: the first 40 frames may allocate, the next 190 may not. The whole script was
        // written beforehand, so scheduling is not in the count.
        _scope.host.RunFrames(40);
        long before = GC.GetAllocatedBytesForCurrentThread();
        _scope.host.RunFrames(190);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Guards against a test that passes because nothing happened. By frame 230 there have been
        // 57 pairs and the resting finger, 115 contacts.
        Assert.True(checker.Began > 100, $"only {checker.Began} contacts began");
        Assert.Empty(checker.Faults);
    }

    // A child's first tap (which also takes the observer in), then the first drag: a phase heard for the first
    // time finds its room in the dispatcher made with it.
    [Fact]
    public void The_first_drag_after_a_first_tap_makes_no_garbage()
    {
        var dispatcher = TouchDispatcher.Instance!;
        var checker = new FreshRecordChecker();
        dispatcher.Add(checker, 0, true);
        _input.At(3).TouchDown(1, new Vector2(100, 100));
        _input.At(4).TouchUp(1);
        _input.At(10).TouchDown(2, new Vector2(200, 100));
        _input.At(11).TouchMove(2, new Vector2(300, 300));
        _input.At(12).TouchMove(2, new Vector2(400, 300));
        _input.At(13).TouchUp(2);
        // These eight frames cover the whole first tap. The drag of frames 10 to 13 falls in the
        // seven measured ones, so the first Moved phase of the test is heard while allocation is
        // counted.
        _scope.host.RunFrames(8);
        long before = GC.GetAllocatedBytesForCurrentThread();
        _scope.host.RunFrames(7);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(2, checker.Began);
        Assert.Equal(0, allocated);
        Assert.Empty(checker.Faults);
    }

    /// <summary>Holds what it is given until its end and notes any new contact whose record is not as a new one's.</summary>
    private sealed class FreshRecordChecker : ISingleTouchObserver
    {
        /// <summary>
        /// Has room for 16 from the start, so that the checker itself does not allocate by growing
        /// it; at most three contacts are down at once here.
        /// </summary>
        private readonly List<Touch> _held = new(16);
        public readonly List<string> Faults = [];
        public int Began;

        public bool OnTouchBegan(Touch touch)
        {
            Began++;
            if (_held.Contains(touch)) Faults.Add($"contact {touch.Identifier} got the record of a contact still down");
            // A new contact has gone nowhere and belongs to nobody: no distance or velocity, never
            // bound, stamped with the current time, and with its initial and previous positions
            // equal to its present one.
            if (touch.DistanceMovedInPixels != 0f || touch.IsBound || touch.HasEverBeenBound || touch.Velocity != Vector2.zero
                || touch.Timestamp != Time.time || touch.InitialPosition != touch.Position || touch.PreviousPosition != touch.Position)
                Faults.Add($"contact {touch.Identifier} began with an old record's state: {touch}");
            _held.Add(touch);
            return true;
        }

        public void OnTouchMoved(Touch touch) { }
        public void OnTouchEnded(Touch touch) => _held.Remove(touch);
        public void OnTouchCancelled(Touch touch) => _held.Remove(touch);
    }

    /// <summary>Claims everything without swallowing and writes "id:phase", a bar between frames.</summary>
    private sealed class PhaseWatcher(List<string> seen) : ISingleTouchObserver
    {
        /// <summary>
        /// -1 until the first note, which keeps a bar from opening the log.
        /// </summary>
        private int _frame = -1;

        public bool OnTouchBegan(Touch touch) => Note(touch, true);
        public void OnTouchMoved(Touch touch) => Note(touch, true);
        public void OnTouchEnded(Touch touch) => Note(touch, true);
        public void OnTouchCancelled(Touch touch) => Note(touch, true);

        private bool Note(Touch touch, bool answer)
        {
            // The bar is written with the first note of a later frame, so frames in which nothing
            // is heard leave no trace, and several of them still make one bar.
            if (_frame >= 0 && _frame != Time.frameCount) seen.Add("|");
            _frame = Time.frameCount;
            // Takes the phase from the record and not from the callback, since Stationary has no
            // callback of its own.
            seen.Add($"{touch.Identifier}:{touch.Phase}");
            return answer;
        }
    }
}

/// <summary>
/// The screen size is set for these tests because a record clamps its position to the screen.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class TouchRecordTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    public TouchRecordTests() => _scope.host.SetScreenSize(1280, 720);

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// The first position also becomes the initial and the previous one. Going to 200 and back
    /// leaves the distance at 100, since it keeps its maximum. The position -50 is clamped to 0
    /// before measuring, so the distance is again 100 and not 150.
    /// </summary>
    [Fact]
    public void The_distance_is_the_farthest_the_contact_ever_strayed_between_clamped_positions()
    {
        var touch = new Touch { Position = new Vector2(100, 100) };
        Assert.Equal((new Vector2(100, 100), new Vector2(100, 100), 0f), (touch.InitialPosition, touch.PreviousPosition, touch.DistanceMovedInPixels));
        touch.Position = new Vector2(200, 100);
        touch.Position = new Vector2(100, 100);
        Assert.Equal(100f, touch.DistanceMovedInPixels);
        touch.Position = new Vector2(-50, 100);
        Assert.Equal(new Vector2(0, 100), touch.Position);
        Assert.Equal(100f, touch.DistanceMovedInPixels);
    }

    /// <summary>
    /// Both limits must hold, and the distance must be below its limit, not equal to it. At 160 dpi
    /// a quarter inch is 40 pixels: 39 is a tap, 40 is not. At 50 dpi the limit is not 12.5 pixels,
    /// as 17 still passes and 18 fails; 18 is a quarter inch at 72 dpi. An age of 0.35 fails even
    /// without movement.
    /// </summary>
    [Theory]
    [InlineData(160f, 39f, 0.30f, true)]
    [InlineData(160f, 40f, 0.30f, false)]
    [InlineData(160f, 0f, 0.35f, false)]
    [InlineData(50f, 17f, 0.10f, true)]
    [InlineData(50f, 18f, 0.10f, false)]
    public void A_tap_is_under_a_quarter_inch_and_a_third_of_a_second(float dpi, float pixels, float age, bool tap)
    {
        _scope.host.SetScreenDpi(dpi);
        var touch = new Touch { Position = new Vector2(300, 300) };
        // The first position fixed the starting point, so this second one makes the distance moved
        // exactly the given pixels.
        touch.Position = new Vector2(300 + pixels, 300);
        touch.Timestamp = Time.time - age;
        Assert.Equal(tap, touch.IsTap);
    }

    /// <summary>
    /// The plain difference would be -5 seconds; Duration stops at zero.
    /// </summary>
    [Fact]
    public void A_timestamp_in_the_future_gives_no_negative_duration()
    {
        var touch = new Touch { Timestamp = Time.time + 5f };
        Assert.Equal(0f, touch.Duration);
    }
}
