/*
 * Feeds scripted keys, mouse presses, contacts and focus changes to an input state and checks what
 * it reports on each polled frame. A test first writes its script against frame numbers, then
 * calls Frame, which moves the shared frame counter on and polls once; the backend reads that
 * counter to know which entries are due. The script therefore has to be in place before its frame
 * is polled. Tests that need default settings or their own timing build a separate state and poll
 * it directly.
 */
namespace Engine.Tests.Input;

using Engine.Input;

public class InputStateTests
{
    private readonly InputState _state = new();
    private readonly ScriptedInputBackend _input;
    private int _frame;

    public InputStateTests()
    {
        // The backend gets a function and not a number, so it sees each new value of _frame. The
        // mouse counts as a touch in the shared state; tests of the default setting make their
        // own.
        _input = new ScriptedInputBackend(() => _frame);
        _state.mouseAsTouch = true;
    }

    /// <summary>Polls one frame at 60 frames a second and returns its touches.</summary>
    private IReadOnlyList<Touch> Frame()
    {
        // Moved on before polling, so the first call polls frame 1, which is the first frame the
        // scripts use.
        _frame++;
        _state.Poll(_input, _frame / 60.0);
        return _state.touches;
    }

    /// <summary>
    /// Writes one word per frame: finger id and phase, joined by + when there are several touches,
    /// or - for none, as in "1Ended+2Moved". The query is lazy, so each frame is turned into text
    /// before the next one is polled.
    /// </summary>
    private string Phases(int frames) =>
        string.Join(" ", Enumerable.Range(0, frames).Select(_ => Frame()).Select(ts => ts.Count == 0 ? "-" : string.Join("+", ts.Select(t => $"{t.fingerId}{t.phase}"))));

    // A child's first touches of the run, three fingers at once, find their records and their room made with the
    // input: the frame they land in makes no garbage.
    [Fact]
    public void The_first_touches_of_a_run_make_no_garbage()
    {
        // The same touches on another input first, so that the code they run is ready.
        var other = new InputState { mouseAsTouch = true };
        int otherFrame = 0;
        var otherInput = new ScriptedInputBackend(() => otherFrame);
        otherInput.At(1).TouchDown(1, new Vector2(10, 20)).TouchDown(2, new Vector2(40, 20));
        otherInput.At(2).TouchMove(1, new Vector2(15, 20));
        otherInput.At(3).TouchUp(1).TouchUp(2);
        // Frames 0 to 4 cover the whole script, so press, move and release have all been run once
        // before anything is measured.
        for (otherFrame = 0; otherFrame < 5; otherFrame++) other.Poll(otherInput, otherFrame / 60.0);

        _input.At(2).TouchDown(1, new Vector2(10, 20)).TouchDown(2, new Vector2(40, 20)).TouchDown(3, new Vector2(70, 20));
        _input.At(3).TouchMove(1, new Vector2(15, 20));
        _input.At(4).TouchUp(1).TouchUp(2).TouchUp(3);
        // Polls frame 1, which has no touches, before the count starts. The five measured frames
        // are 2 to 6 and hold every scripted touch.
        Frame();

        long before = GC.GetAllocatedBytesForCurrentThread();
        int began = 0;
        for (int i = 0; i < 5; i++)
        {
            var touches = Frame();
            // Indexed on purpose: a foreach over the interface type would allocate an enumerator
            // and spoil the count.
            for (int k = 0; k < touches.Count; k++)
                if (touches[k].phase == TouchPhase.Began) began++;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(3, began);
    }

    [Fact]
    public void The_mouse_is_finger_zero_from_press_to_release_on_consecutive_frames()
    {
        _input.At(2).Press(new Vector2(10, 20));
        _input.At(3).Move(new Vector2(15, 20));
        _input.At(5).Release();
        var seen = new List<Touch>();
        for (int i = 0; i < 6; i++)
            seen.AddRange(Frame());

        // Frames 2 to 5 each give one touch and frames 1 and 6 none. The move from 10 to 15 shows
        // as a delta of 5 in frame 3 only, and the release frame still carries the last position.
        Assert.Equal([TouchPhase.Began, TouchPhase.Moved, TouchPhase.Stationary, TouchPhase.Ended], seen.Select(t => t.phase));
        Assert.All(seen, t => Assert.Equal(0, t.fingerId));
        Assert.Equal([Vector2.zero, new Vector2(5, 0), Vector2.zero, Vector2.zero], seen.Select(t => t.deltaPosition));
        Assert.Equal(new Vector2(15, 20), seen[^1].position);
    }

    [Fact]
    public void By_default_the_mouse_is_only_the_mouse()
    {
        var state = new InputState();
        _input.At(1).Press(new Vector2(4, 5));
        // Sets the frame by hand, because Frame would poll the shared state, where the mouse
        // counts as a touch.
        _frame = 1;
        state.Poll(_input, 0);
        Assert.Empty(state.touches);
        Assert.True(state.GetMouseButtonDown(0));
        Assert.Equal(new Vector2(4, 5), state.current.mousePosition);
    }

    /// <summary>
    /// The expected text has one word per frame, starting at frame 1. In the first row focus is
    /// back in frame 5, but the finger stays down until frame 7, so nothing is reported until the
    /// new contact in frame 8.
    /// </summary>
    public static TheoryData<string, Action<ScriptedInputBackend>, string> Scenarios() => new()
    {
        {
            "a finger held while focus goes is cancelled once and ignored until lifted",
            s => { s.At(1).TouchDown(4, new Vector2(1, 1)); s.At(3).Focus(false); s.At(5).Focus(true); s.At(7).TouchUp(4); s.At(8).TouchDown(4, new Vector2(1, 1)); },
            "4Began 4Stationary 4Cancelled - - - - 4Began"
        },
        {
            "the mouse held while focus goes is cancelled and needs a new press",
            s => { s.At(1).Press(new Vector2(1, 1)); s.At(2).Focus(false); s.At(3).Focus(true); s.At(5).Release(); s.At(6).Press(new Vector2(2, 2)); },
            "0Began 0Cancelled - - - 0Began"
        },
        {
            "two fingers keep their own phases and order",
            s => { s.At(1).TouchDown(1, new Vector2(0, 0)); s.At(2).TouchDown(2, new Vector2(5, 5)); s.At(3).TouchMove(2, new Vector2(6, 5)).TouchUp(1); },
            "1Began 1Stationary+2Began 1Ended+2Moved 2Stationary"
        },
        {
            "device contacts win over the mouse, which comes back as finger 0 after them",
            s => { s.At(1).Press(new Vector2(1, 1)).TouchDown(9, new Vector2(3, 3)); s.At(2).TouchUp(9); },
            "9Began 9Ended+0Began 0Stationary"
        },
        {
            "down and up between two polls is never seen",
            s => { s.At(2).TouchDown(1, new Vector2(0, 0)).TouchUp(1); },
            "- - -"
        },
        {
            "a finger that jumps is moved, not restarted",
            s => { s.At(1).TouchDown(3, new Vector2(0, 0)); s.At(2).TouchMove(3, new Vector2(500, 400)); },
            "3Began 3Moved 3Stationary"
        },
    };

    [Theory]
    [MemberData(nameof(Scenarios))]
    public void Touch_phases_follow_the_contacts(string because, Action<ScriptedInputBackend> script, string expected)
    {
        script(_input);
        // The number of words decides how many frames are polled, so a row that needs a longer run
        // needs more words.
        string actual = Phases(expected.Split(' ').Length);
        Assert.True(expected == actual, because + ": " + actual);
    }

    [Fact]
    public void Without_multi_touch_only_the_first_contact_is_a_touch()
    {
        _state.multiTouchEnabled = false;
        _input.At(1).TouchDown(1, new Vector2(0, 0)).TouchDown(2, new Vector2(9, 9));
        _input.At(2).TouchUp(1);
        // The second finger is held back, not dropped: it begins in the very frame in which the
        // first one ends.
        Assert.Equal("1Began 1Ended+2Began", Phases(2));
    }

    public static TheoryData<string, float, float, int> Taps() => new()
    {
        { "quick, same place", 0.2f, 0f, 2 },
        { "quick, small slip", 0.2f, 20f, 2 },
        { "slow", 0.7f, 0f, 1 },
        { "quick, far away", 0.2f, 100f, 1 },
    };

    [Theory]
    [MemberData(nameof(Taps))]
    public void A_second_tap_counts_up_only_when_quick_and_close(string because, float gapSeconds, float offset, int expectedCount)
    {
        var state = new InputState();
        int frame = 0;
        // Each reading moves the counter on, so the three polls meet frames 1, 2 and 3 as long as
        // the backend reads it once per poll.
        var input = new ScriptedInputBackend(() => ++frame);
        input.At(1).TouchDown(1, new Vector2(100, 100));
        input.At(2).TouchUp(1);
        // A different finger id from the first tap, so the count has to follow time and place and
        // not the id. The second contact lands gapSeconds after the lift at 0.05 s.
        input.At(3).TouchDown(2, new Vector2(100 + offset, 100));
        state.Poll(input, 0);
        state.Poll(input, 0.05);
        state.Poll(input, 0.05 + gapSeconds);
        Assert.True(expectedCount == state.touches.Single().tapCount, because);
    }

    [Fact]
    public void Keys_and_buttons_are_down_and_up_in_exactly_one_frame()
    {
        _input.At(1).KeyDown(KeyCode.Escape).Press(Vector2.zero, 1);
        _input.At(3).KeyUp(KeyCode.Escape).Release(1);
        var rows = Enumerable.Range(0, 4).Select(_ =>
        {
            Frame();
            return (_state.GetKeyDown(KeyCode.Escape), _state.GetKey(KeyCode.Escape), _state.GetKeyUp(KeyCode.Escape),
                _state.GetMouseButtonDown(1), _state.GetMouseButton(1), _state.GetMouseButtonUp(1));
        }).ToArray();
        // Columns are down, held and up, for the key and then for the button. In the release frame
        // up is true and held is already false.
        Assert.Equal([
            (true, true, false, true, true, false),
            (false, true, false, false, true, false),
            (false, false, true, false, false, true),
            (false, false, false, false, false, false)], rows);
        Assert.Empty(_state.touches.Where(t => t.phase == TouchPhase.Began).Skip(1)); // the right button is not a touch
    }

    [Fact]
    public void Losing_focus_lets_go_of_held_keys()
    {
        _input.At(1).KeyDown(KeyCode.Space);
        // No key release is scripted, so the key-up seen in frame 2 comes from losing focus alone.
        _input.At(2).Focus(false);
        Frame();
        Frame();
        Assert.True(_state.GetKeyUp(KeyCode.Space));
        Assert.False(_state.anyKey);
    }

    [Fact]
    public void Any_key_counts_keys_and_mouse_buttons()
    {
        _input.At(1).KeyDown(KeyCode.A);
        _input.At(3).KeyUp(KeyCode.A).Press(Vector2.zero, 2);
        var rows = Enumerable.Range(0, 3).Select(_ => { Frame(); return (_state.anyKey, _state.anyKeyDown); }).ToArray();
        // In frame 3 the key is lifted while a mouse button goes down, so both values are true
        // because of the button.
        Assert.Equal([(true, true), (true, false), (true, true)], rows);
    }

    /// <summary>
    /// The finger moves the mouse and holds its left button only with the setting on; it is
    /// reported as touch 1 either way.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_touch_holds_the_left_button_only_when_simulating_the_mouse(bool simulate, bool expectHeld)
    {
        _state.simulateMouseWithTouches = simulate;
        _input.At(1).TouchDown(1, new Vector2(30, 40));
        Frame();
        Assert.Equal(expectHeld, _state.GetMouseButtonDown(0));
        Assert.Equal(expectHeld, _state.current.mousePosition == new Vector2(30, 40));
        Assert.Equal(1, _state.touches.Single().fingerId);
    }

    [Fact]
    public void Focus_and_pause_changes_are_reported_once_each()
    {
        var events = new List<string>();
        _state.focusChanged += f => events.Add("focus " + f);
        _state.pauseChanged += p => events.Add("pause " + p);
        _input.At(2).Focus(false).Pause(true);
        _input.At(4).Pause(false);
        _input.At(5).Focus(true);
        // Polls past the last change as well, so a state reported again on a quiet frame would add
        // to the four expected events.
        for (int i = 0; i < 6; i++)
            Frame();
        Assert.Equal(["focus False", "pause True", "pause False", "focus True"], events);
    }

    [Fact]
    public void The_touch_array_is_one_per_frame_and_follows_the_touches()
    {
        _state.simulateMouseWithTouches = false;
        _input.At(1).TouchDown(1, new Vector2(30, 40)).TouchDown(2, new Vector2(50, 60));
        // A second TouchDown for a finger that is already down counts as a move, as the Moved
        // phase below shows.
        _input.At(2).TouchDown(1, new Vector2(35, 40));
        _input.At(3).TouchUp(2);
        Frame();
        var first = _state.touchArray;
        Assert.Same(first, _state.touchArray);
        // Checked before the next poll, because that poll writes the new touches into this same
        // array.
        Assert.Equal([(1, TouchPhase.Began), (2, TouchPhase.Began)], first.Select(t => (t.fingerId, t.phase)));

        // The next frame's touches, in the same array while their number stays.
        Frame();
        var second = _state.touchArray;
        Assert.Same(first, second);
        Assert.Equal([(1, TouchPhase.Moved, new Vector2(35, 40)), (2, TouchPhase.Stationary, new Vector2(50, 60))],
            second.Select(t => (t.fingerId, t.phase, t.position)));

        Frame();
        // An ended touch still counts in its last frame, so the array keeps two entries here and
        // shrinks to one in the following frame.
        Assert.Equal([(1, TouchPhase.Stationary), (2, TouchPhase.Ended)], _state.touchArray.Select(t => (t.fingerId, t.phase)));
        Frame();
        Assert.Equal([1], _state.touchArray.Select(t => t.fingerId));
    }
}
