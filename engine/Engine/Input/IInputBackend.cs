namespace Engine.Input;

/// <summary>A device contact as the platform reports it: a stable id and a position (bottom-left origin, pixels).</summary>
public readonly record struct TouchPoint(int id, Vector2 position);

/// <summary>
/// What the devices hold at the moment of one poll. A backend only reports levels (held or not, where);
/// the engine works out the edges (pressed this frame, released this frame) and the touch phases from
/// consecutive polls, so every backend behaves the same.
/// </summary>
public sealed class InputSnapshot
{
    internal const int KeySlots = (int)KeyCode.Menu + 1;
    internal const int MouseButtonCount = 7;

    internal readonly bool[] keys = new bool[KeySlots];
    internal readonly bool[] mouseButtons = new bool[MouseButtonCount];

    /// <summary>Mouse position in pixels, origin at the bottom left of the window.</summary>
    public Vector2 mousePosition { get; set; }
    /// <summary>The device's touch contacts, in the device's order (room for a hand's fingers from the start).</summary>
    public List<TouchPoint> touches { get; } = new(10);
    /// <summary>Acceleration in g; zero where there is no sensor.</summary>
    public Vector3 acceleration { get; set; }
    public bool touchSupported { get; set; }
    /// <summary>The window has the keyboard focus. Losing it cancels touches and releases keys.</summary>
    public bool focused { get; set; } = true;
    /// <summary>The application is paused (minimised, hidden).</summary>
    public bool paused { get; set; }
    /// <summary>
    /// The touches stand in for fingers made with the mouse (see <see cref="PinnedFingers"/>), so the mouse
    /// is not also moved to follow them.
    /// </summary>
    public bool touchesFromMouse { get; set; }
    /// <summary>The characters typed since the last poll, in order (text entry, not keys).</summary>
    public string inputString { get; set; } = "";
    /// <summary>The mouse wheel's movement since the last poll (y up: away from the user).</summary>
    public Vector2 mouseScrollDelta { get; set; }

    public bool GetKey(KeyCode key) => Slot(key) is int i && keys[i];

    public void SetKey(KeyCode key, bool held)
    {
        if (Slot(key) is int i)
            keys[i] = held;
    }

    public bool GetMouseButton(int button) => (uint)button < MouseButtonCount && mouseButtons[button];

    public void SetMouseButton(int button, bool held)
    {
        if ((uint)button < MouseButtonCount)
            mouseButtons[button] = held;
    }

    /// <summary>Clears everything to the state of a poll in which nothing is held.</summary>
    public void Clear()
    {
        Array.Clear(keys);
        Array.Clear(mouseButtons);
        touches.Clear();
        acceleration = default;
        touchesFromMouse = false;
        inputString = "";
        mouseScrollDelta = default;
    }

    internal void CopyTo(InputSnapshot other)
    {
        keys.CopyTo(other.keys, 0);
        mouseButtons.CopyTo(other.mouseButtons, 0);
        other.mousePosition = mousePosition;
        other.touches.Clear();
        other.touches.AddRange(touches);
        other.acceleration = acceleration;
        other.touchSupported = touchSupported;
        other.focused = focused;
        other.paused = paused;
        other.touchesFromMouse = touchesFromMouse;
        other.inputString = inputString;
        other.mouseScrollDelta = mouseScrollDelta;
    }

    private static int? Slot(KeyCode key) => key > KeyCode.None && (int)key < KeySlots ? (int)key : null;
}

/// <summary>
/// A source of device input, polled once per frame by the input phase of the frame loop. The window
/// backend reads the real devices; the scripted one replays what a test or play test asks for.
/// </summary>
public interface IInputBackend
{
    /// <summary>Fills <paramref name="snapshot"/> (already cleared of keys, buttons and touches) with the devices' state now.</summary>
    void Poll(InputSnapshot snapshot);
}
