namespace Engine.Input;

/// <summary>
/// Turns the contacts of consecutive polls into touches with phases. A contact seen for the first time is
/// <see cref="TouchPhase.Began"/>; while it stays it is <see cref="TouchPhase.Moved"/> when its position
/// changed and <see cref="TouchPhase.Stationary"/> otherwise; the poll after it disappears reports it once
/// as <see cref="TouchPhase.Ended"/> at its last position. Losing focus reports every live touch once as
/// <see cref="TouchPhase.Cancelled"/>, and a contact that was cancelled stays ignored until it is lifted,
/// so a finger held across a focus change does not come back as a fresh touch.
/// </summary>
internal sealed class TouchTracker
{
    /// <summary>Taps closer than this in time and space count up <see cref="Touch.tapCount"/>.</summary>
    internal const float MultiTapSeconds = 0.5f;
    internal const float MultiTapPixels = 32f;

    private sealed class Live
    {
        public Touch touch;
        public double lastReport;
    }

    // Room for a hand's fingers from the start, and their records made with the tracker: the first touch makes no
    // garbage either.
    private const int Fingers = 10;
    private readonly List<Live> _live = new(Fingers);
    // Finished touches' records, kept for the next touches: a tap makes no garbage.
    private readonly List<Live> _spare = new(Fingers);
    private readonly List<Touch> _touches = new(Fingers);
    private readonly HashSet<int> _cancelled = new(Fingers);
    private readonly HashSet<int> _seen = new(Fingers);
    private readonly List<int> _lifted = new(Fingers);
    private double _lastTapEnd = double.NegativeInfinity;
    private Vector2 _lastTapPosition;
    private int _lastTapCount;

    public TouchTracker()
    {
        for (int i = 0; i < Fingers; i++) _spare.Add(new Live());
    }

    /// <summary>This poll's touches, in the order they began.</summary>
    public IReadOnlyList<Touch> touches => _touches;

    /// <param name="contacts">The contacts of this poll.</param>
    /// <param name="focused">Whether the application has focus now.</param>
    /// <param name="time">Unscaled time of this poll in seconds.</param>
    public void Update(IReadOnlyList<TouchPoint> contacts, bool focused, double time)
    {
        // Touches reported as finished last poll are gone now.
        int kept = 0;
        for (int i = 0; i < _live.Count; i++)
        {
            var l = _live[i];
            if (l.touch.phase is TouchPhase.Ended or TouchPhase.Cancelled)
                _spare.Add(l);
            else
                _live[kept++] = l;
        }
        _live.RemoveRange(kept, _live.Count - kept);

        // Indexed loops and no lambdas over this poll's data: a steady stream of contacts allocates nothing.
        _seen.Clear();
        for (int i = 0; i < contacts.Count; i++)
            _seen.Add(contacts[i].id);
        if (_cancelled.Count > 0)
        {
            _lifted.Clear();
            foreach (int id in _cancelled)
                if (!_seen.Contains(id)) _lifted.Add(id);
            foreach (int id in _lifted)
                _cancelled.Remove(id);
        }

        foreach (var live in _live)
        {
            ref var t = ref live.touch;
            int index = IndexOf(contacts, t.fingerId);
            if (!focused)
            {
                t.phase = TouchPhase.Cancelled;
                t.deltaPosition = Vector2.zero;
                if (index >= 0)
                    _cancelled.Add(t.fingerId);
            }
            else if (index < 0)
            {
                t.phase = TouchPhase.Ended;
                t.deltaPosition = Vector2.zero;
                _lastTapEnd = time;
                _lastTapPosition = t.position;
                _lastTapCount = t.tapCount;
            }
            else
            {
                var p = contacts[index].position;
                t.deltaPosition = p - t.position;
                t.phase = p != t.position ? TouchPhase.Moved : TouchPhase.Stationary;
                t.position = p;
            }
            t.deltaTime = (float)(time - live.lastReport);
            live.lastReport = time;
        }

        if (focused)
        {
            for (int i = 0; i < contacts.Count; i++)
            {
                var c = contacts[i];
                if (_cancelled.Contains(c.id) || IsLive(c.id))
                    continue;
                bool again = time - _lastTapEnd <= MultiTapSeconds && Vector2.Distance(c.position, _lastTapPosition) <= MultiTapPixels;
                Live live;
                if (_spare.Count > 0)
                {
                    live = _spare[^1];
                    _spare.RemoveAt(_spare.Count - 1);
                }
                else
                {
                    live = new Live();
                }
                live.lastReport = time;
                live.touch = new Touch
                {
                    fingerId = c.id,
                    position = c.position,
                    phase = TouchPhase.Began,
                    tapCount = again ? _lastTapCount + 1 : 1,
                };
                _live.Add(live);
            }
        }

        _touches.Clear();
        foreach (var l in _live)
            _touches.Add(l.touch);
    }

    /// <summary>Forgets every touch at once, as when the input source is replaced.</summary>
    public void Reset()
    {
        _live.Clear();
        _touches.Clear();
        _cancelled.Clear();
        _lastTapEnd = double.NegativeInfinity;
    }

    private bool IsLive(int fingerId)
    {
        foreach (var live in _live)
            if (live.touch.fingerId == fingerId)
                return true;
        return false;
    }

    private static int IndexOf(IReadOnlyList<TouchPoint> contacts, int id)
    {
        for (int i = 0; i < contacts.Count; i++)
            if (contacts[i].id == id)
                return i;
        return -1;
    }
}
