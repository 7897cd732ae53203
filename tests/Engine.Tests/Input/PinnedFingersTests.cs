/*
 * Checks how PinnedFingers turns mouse clicks into lasting touches, without running the engine
 * loop. Each step raises a frame counter, lets the scripted devices fill the snapshot, applies the
 * pins on top, and has InputState turn the result into touch phases. The tests compare those
 * phases as one line of text.
 */
namespace Engine.Tests.Input;

using Engine.Input;

public class PinnedFingersTests
{
    /// <summary>The scripted devices with pinned fingers on top, as the window backend applies them.</summary>
    private sealed class WithPins(ScriptedInputBackend devices, PinnedFingers pins) : IInputBackend
    {
        /// <summary>
        /// The devices must go first, because the pins work on the mouse, focus and contacts that
        /// this poll has just written.
        /// </summary>
        public void Poll(InputSnapshot snapshot)
        {
            devices.Poll(snapshot);
            pins.Apply(snapshot);
        }
    }

    private readonly InputState _state = new();
    private readonly ScriptedInputBackend _input;
    private readonly PinnedFingers _pins = new();
    private int _frame;

    public PinnedFingersTests()
    {
        _input = new ScriptedInputBackend(() => _frame);
    }

    /// <summary>
    /// Gives one space-separated entry per frame, "-" for no touches, otherwise finger id and phase
    /// joined by "+". The counter rises before the poll, so the first call starts at frame 1 and
    /// At(1) is due in it.
    /// </summary>
    private string Frames(int count)
    {
        var rows = new List<string>();
        for (int i = 0; i < count; i++)
        {
            _frame++;
            _state.Poll(new WithPins(_input, _pins), _frame / 60.0);
            rows.Add(_state.touches.Count == 0 ? "-" : string.Join("+", _state.touches.Select(t => $"{t.fingerId}{t.phase}")));
        }
        return string.Join(" ", rows);
    }

    [Fact]
    public void Right_clicks_pin_and_lift_fingers_and_the_left_button_joins_them()
    {
        var a = new Vector2(100, 100);
        _input.At(1).Press(a, 1);
        _input.At(2).Release(1);
        _input.At(3).Press(new Vector2(300, 100), 1);
        _input.At(4).Release(1).Press(new Vector2(200, 50));
        // This is 10 units from the finger pinned at (100, 100), near enough to lift finger 100
        // instead of pinning a third.
        _input.At(6).Press(a + new Vector2(10, 0), 1);

        Assert.Equal("100Began 100Stationary 100Stationary+101Began 100Stationary+101Stationary+0Began 100Stationary+101Stationary+0Stationary 100Ended+101Stationary+0Moved",
            Frames(6));
        // One pointer: going to lift a pinned finger moves the held one too, and the mouse stays where it is, not on a pinned finger.
        Assert.Equal(new Vector2(110, 100), (Vector2)_state.current.mousePosition);
    }

    [Fact]
    public void Losing_focus_lifts_every_pinned_finger()
    {
        _input.At(1).Press(new Vector2(5, 5), 1);
        _input.At(2).Release(1).Focus(false);
        _input.At(3).Focus(true);
        // Lost focus gives Cancelled, not Ended, and regaining it in frame 3 does not bring the
        // finger back.
        Assert.Equal("100Began 100Cancelled - -", Frames(4));
        Assert.Empty(_pins.pins);
    }

    [Fact]
    public void Real_touch_contacts_override_the_pinned_fingers()
    {
        _input.At(1).Press(new Vector2(5, 5), 1);
        _input.At(2).TouchDown(7, new Vector2(50, 50));
        Assert.Equal("100Began 100Ended+7Began", Frames(2));
    }
}
