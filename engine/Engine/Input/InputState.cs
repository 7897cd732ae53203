namespace Engine.Input;

/// <summary>
/// The input of one frame, worked out from the backend's poll and the poll before it. Kept apart from the
/// static <see cref="Input"/> facade so it can be driven and checked without the engine running.
/// </summary>
internal sealed class InputState
{
    private InputSnapshot _now = new();
    private InputSnapshot _before = new();
    private readonly TouchTracker _tracker = new();
    private readonly List<TouchPoint> _contacts = new(10);
    private bool _reportedFocus = true;
    private bool _reportedPause;
    private readonly bool[] _heldThroughFocusLoss = new bool[InputSnapshot.KeySlots];
    private readonly bool[] _buttonsHeldThroughFocusLoss = new bool[InputSnapshot.MouseButtonCount];

    public bool multiTouchEnabled { get; set; } = true;
    public bool mouseAsTouch { get; set; }
    public bool simulateMouseWithTouches { get; set; } = true;

    /// <summary>Raised during a poll in which the focus changed; the argument is the new focus.</summary>
    public event Action<bool>? focusChanged;
    /// <summary>Raised during a poll in which the application paused (true) or resumed (false).</summary>
    public event Action<bool>? pauseChanged;

    public InputSnapshot current => _now;
    public IReadOnlyList<Touch> touches => _tracker.touches;

    // This poll's touches as an array, made on the first read after a poll; the array is reused while the count stays.
    private Touch[] _touchArray = [];
    private bool _touchArrayStale = true;

    public Touch[] touchArray
    {
        get
        {
            if (!_touchArrayStale) return _touchArray;
            var live = _tracker.touches;
            if (_touchArray.Length != live.Count) _touchArray = new Touch[live.Count];
            for (int i = 0; i < live.Count; i++) _touchArray[i] = live[i];
            _touchArrayStale = false;
            return _touchArray;
        }
    }

    public void Poll(IInputBackend? backend, double time)
    {
        (_now, _before) = (_before, _now);
        _now.Clear();
        _now.mousePosition = _before.mousePosition;
        _now.focused = _before.focused;
        _now.paused = _before.paused;
        _now.touchSupported = _before.touchSupported;
        backend?.Poll(_now);

        if (simulateMouseWithTouches && _now.touches.Count > 0 && !_now.touchesFromMouse)
        {
            _now.mouseButtons[0] = true;
            _now.mousePosition = _now.touches[0].position;
        }
        // Without focus the window hears no releases: whatever is held then reads as let go, and stays so
        // until the device reports it released, so coming back does not invent a fresh press.
        Mask(_now.keys, _heldThroughFocusLoss, _now.focused);
        Mask(_now.mouseButtons, _buttonsHeldThroughFocusLoss, _now.focused);

        // Real contacts when the device reports any; otherwise, when asked, the mouse's left button is finger 0.
        _contacts.Clear();
        if (_now.touches.Count > 0)
        {
            if (multiTouchEnabled)
                _contacts.AddRange(_now.touches);
            else
                _contacts.Add(_now.touches[0]);
        }
        else if (mouseAsTouch && _now.mouseButtons[0])
        {
            _contacts.Add(new TouchPoint(0, _now.mousePosition));
        }
        _tracker.Update(_contacts, _now.focused, time);
        _touchArrayStale = true;

        if (_now.focused != _reportedFocus)
        {
            _reportedFocus = _now.focused;
            focusChanged?.Invoke(_reportedFocus);
        }
        if (_now.paused != _reportedPause)
        {
            _reportedPause = _now.paused;
            pauseChanged?.Invoke(_reportedPause);
        }
    }

    private static void Mask(bool[] held, bool[] suppressed, bool focused)
    {
        for (int i = 0; i < held.Length; i++)
        {
            if (!focused && held[i])
                suppressed[i] = true;
            else if (!held[i])
                suppressed[i] = false;
            if (suppressed[i])
                held[i] = false;
        }
    }

    /// <summary>Drops every focus and pause handler.</summary>
    public void ClearHandlers()
    {
        focusChanged = null;
        pauseChanged = null;
    }

    /// <summary>Forgets all state, as at start-up.</summary>
    public void Reset()
    {
        _now = new InputSnapshot();
        _before = new InputSnapshot();
        _tracker.Reset();
        _touchArray = [];
        _touchArrayStale = true;
        Array.Clear(_heldThroughFocusLoss);
        Array.Clear(_buttonsHeldThroughFocusLoss);
        _reportedFocus = true;
        _reportedPause = false;
    }

    public bool GetKey(KeyCode key) => _now.GetKey(key);
    public bool GetKeyDown(KeyCode key) => _now.GetKey(key) && !_before.GetKey(key);
    public bool GetKeyUp(KeyCode key) => !_now.GetKey(key) && _before.GetKey(key);
    public bool GetMouseButton(int button) => _now.GetMouseButton(button);
    public bool GetMouseButtonDown(int button) => _now.GetMouseButton(button) && !_before.GetMouseButton(button);
    public bool GetMouseButtonUp(int button) => !_now.GetMouseButton(button) && _before.GetMouseButton(button);

    public bool anyKey => Array.IndexOf(_now.keys, true) >= 0 || Array.IndexOf(_now.mouseButtons, true) >= 0;

    public bool anyKeyDown
    {
        get
        {
            for (int i = 0; i < _now.keys.Length; i++)
                if (_now.keys[i] && !_before.keys[i])
                    return true;
            for (int i = 0; i < _now.mouseButtons.Length; i++)
                if (_now.mouseButtons[i] && !_before.mouseButtons[i])
                    return true;
            return false;
        }
    }
}
