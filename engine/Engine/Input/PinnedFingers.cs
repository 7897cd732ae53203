namespace Engine.Input;

/// <summary>
/// Extra fingers for a machine with one pointer, so gestures of two or three fingers can be made with a
/// mouse: a right-click pins a finger where it clicks, a right-click on a pinned finger lifts it. While a
/// finger is pinned, the touches are the pinned fingers plus the left button as finger 0; a device that
/// reports real touch contacts overrides them. Losing focus lifts every pinned finger.
/// </summary>
public sealed class PinnedFingers
{
    /// <summary>Pinned fingers are numbered from here, clear of device and mouse ids.</summary>
    public const int FirstId = 100;

    /// <summary>A right-click this close (in pixels) to a pinned finger lifts it instead of pinning another.</summary>
    public const float LiftRadius = 16f;

    private readonly List<TouchPoint> _pins = new();
    private bool _rightWasHeld;

    /// <summary>The fingers pinned now, in the order they were pinned.</summary>
    public IReadOnlyList<TouchPoint> pins => _pins;

    /// <summary>Reads the right button's press from <paramref name="snapshot"/> and adds the pinned fingers to its touches.</summary>
    public void Apply(InputSnapshot snapshot)
    {
        if (!snapshot.focused)
        {
            _pins.Clear();
            _rightWasHeld = false;
            return;
        }
        bool right = snapshot.GetMouseButton(1);
        if (right && !_rightWasHeld)
            Toggle(snapshot.mousePosition);
        _rightWasHeld = right;

        if (_pins.Count == 0 || snapshot.touches.Count > 0)
            return;
        snapshot.touches.AddRange(_pins);
        if (snapshot.GetMouseButton(0))
            snapshot.touches.Add(new TouchPoint(0, snapshot.mousePosition));
        snapshot.touchesFromMouse = true;
    }

    public void Clear() => _pins.Clear();

    private void Toggle(Vector2 at)
    {
        int near = _pins.FindIndex(p => Vector2.Distance(p.position, at) <= LiftRadius);
        if (near >= 0)
        {
            _pins.RemoveAt(near);
            return;
        }
        int id = FirstId;
        while (_pins.Exists(p => p.id == id))
            id++;
        _pins.Add(new TouchPoint(id, at));
    }
}
