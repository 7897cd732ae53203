namespace Engine.Input;

// The facade lives in the Engine.Input namespace with the rest of input: a namespace cannot hold both a
// namespace and a type named Input, so it cannot sit in Engine. Code in another namespace writes
// `using Engine.Input;`. Code inside a namespace under Engine (Engine.Gui, ...) must put that using
// after its namespace line (or write Engine.Input.Input), because there the name Input first finds the
// namespace Engine.Input.

/// <summary>
/// The input of the current frame: touches, mouse, keys and the accelerometer. The frame loop's input
/// phase polls the backend once per frame, so every script sees the same state for the whole frame, and
/// "down" and "up" are true in exactly one frame.
/// </summary>
/// <remarks>
/// Screen positions have their origin at the bottom left of the window. The mouse is the mouse: it makes
/// no touch unless <see cref="mouseAsTouch"/> is switched on, because the app's touch dispatcher reads the
/// mouse buttons itself and makes its own record for the mouse only when the platform reports no touch.
/// </remarks>
public static class Input
{
    private static readonly InputState State = new();
    private static IInputBackend? s_backend;

    /// <summary>The device source polled each frame; none means no input at all. Replacing it forgets all held input.</summary>
    public static IInputBackend? backend
    {
        get => s_backend;
        set
        {
            s_backend = value;
            State.Reset();
        }
    }

    /// <summary>Raised during the input phase of a frame in which the window gained (true) or lost (false) focus.</summary>
    public static event Action<bool>? focusChanged
    {
        add => State.focusChanged += value;
        remove => State.focusChanged -= value;
    }

    /// <summary>Raised during the input phase of a frame in which the application was paused (true) or resumed (false).</summary>
    public static event Action<bool>? pauseChanged
    {
        add => State.pauseChanged += value;
        remove => State.pauseChanged -= value;
    }

    /// <summary>Reads the backend: called once per frame by the frame loop, at the start of the frame.</summary>
    internal static void Poll(double unscaledTime) => State.Poll(s_backend, unscaledTime);

    internal static InputState state => State;

    public static int touchCount => State.touches.Count;

    /// <exception cref="ArgumentOutOfRangeException">No touch has that index in this frame.</exception>
    public static Touch GetTouch(int index)
    {
        var touches = State.touches;
        if ((uint)index >= (uint)touches.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"there are {touches.Count} touches in this frame");
        return touches[index];
    }

    /// <summary>
    /// This frame's touches, in the order they began. Every read in a frame gives the same array, and later frames
    /// reuse it while the number of touches stays (so reading it allocates nothing): read it, do not keep or change it.
    /// </summary>
    public static Touch[] touches => State.touchArray;

    /// <summary>Mouse position in pixels, origin at the bottom left of the window, z = 0.</summary>
    public static Vector3 mousePosition => State.current.mousePosition;

    /// <summary>Whether button 0 (left), 1 (right), 2 (middle) or a side button is held.</summary>
    public static bool GetMouseButton(int button) => State.GetMouseButton(button);
    public static bool GetMouseButtonDown(int button) => State.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => State.GetMouseButtonUp(button);

    public static bool GetKey(KeyCode key) => State.GetKey(key);
    public static bool GetKeyDown(KeyCode key) => State.GetKeyDown(key);
    public static bool GetKeyUp(KeyCode key) => State.GetKeyUp(key);

    /// <summary>The characters typed in this frame (text entry; Backspace and Return are keys, not text).</summary>
    public static string inputString => State.current.inputString;

    /// <summary>The mouse wheel's movement in this frame.</summary>
    public static Vector2 mouseScrollDelta => State.current.mouseScrollDelta;

    /// <summary>Whether any key or mouse button is held.</summary>
    public static bool anyKey => State.anyKey;
    /// <summary>Whether any key or mouse button went down in this frame.</summary>
    public static bool anyKeyDown => State.anyKeyDown;

    /// <summary>
    /// When on (off by default), the left mouse button is a single touch, finger 0, whenever the device
    /// reports no touch contacts: it begins in the frame the button goes down, moves or stays while held,
    /// ends in the frame it is released, and is cancelled when the window loses focus while it is held.
    /// </summary>
    public static bool mouseAsTouch
    {
        get => State.mouseAsTouch;
        set => State.mouseAsTouch = value;
    }

    /// <summary>When off, only the first contact of the device becomes a touch.</summary>
    public static bool multiTouchEnabled
    {
        get => State.multiTouchEnabled;
        set => State.multiTouchEnabled = value;
    }

    /// <summary>When on (the default), the first touch contact also holds mouse button 0 and moves the mouse position.</summary>
    public static bool simulateMouseWithTouches
    {
        get => State.simulateMouseWithTouches;
        set => State.simulateMouseWithTouches = value;
    }

    /// <summary>Whether the device has a touch screen (false on the desktop, where the mouse stands in).</summary>
    public static bool touchSupported => State.current.touchSupported;

    /// <summary>The accelerometer in g; zero on the desktop.</summary>
    public static Vector3 acceleration => State.current.acceleration;
}
