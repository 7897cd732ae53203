namespace Engine.Input;

/// <summary>
/// Input that a test or play test writes in advance: mouse presses, moves and releases, touch contacts,
/// keys, focus and pause at given frames. Each poll applies everything scheduled up to that frame, in the
/// order it was written, then reports the resulting held state. Actions written for a frame that has
/// already been polled are applied at the next poll.
/// </summary>
/// <example>
/// <code>
/// var input = new ScriptedInputBackend();
/// input.At(3).Press(new Vector2(100, 200));
/// input.At(4).Move(new Vector2(120, 200));
/// input.At(5).Release();
/// input.Tap(10, new Vector2(50, 50));            // press at 10, release at 11
/// input.Stroke(20, KeyCode.Escape);             // down at 20, up at 21
/// </code>
/// </example>
public sealed class ScriptedInputBackend : IInputBackend
{
    private enum Kind : byte
    {
        Press,
        Move,
        Release,
        KeyDown,
        KeyUp,
        TouchDown,
        TouchUp,
        Type,
        Scroll,
        Focus,
        Pause,
        Accelerate,
    }

    // An action is kept as data, not as a delegate: writing one and applying it make no garbage, so a play test
    // that writes a touch every frame does not show up in the frame's allocations.
    private readonly struct Scheduled(int frame, Kind kind, int number = 0, Vector3 vector = default, bool flag = false, string? text = null)
    {
        public readonly int frame = frame;
        public readonly Kind kind = kind;
        /// <summary>The button, the key or the touch's id.</summary>
        public readonly int number = number;
        /// <summary>The position, the wheel's turn or the acceleration.</summary>
        public readonly Vector3 vector = vector;
        public readonly bool flag = flag;
        public readonly string? text = text;

        public void Apply(InputSnapshot s)
        {
            switch (kind)
            {
                case Kind.Press:
                    s.mousePosition = vector;
                    s.SetMouseButton(number, true);
                    break;
                case Kind.Move:
                    s.mousePosition = vector;
                    break;
                case Kind.Release:
                    s.SetMouseButton(number, false);
                    break;
                case Kind.KeyDown:
                    s.SetKey((KeyCode)number, true);
                    break;
                case Kind.KeyUp:
                    s.SetKey((KeyCode)number, false);
                    break;
                case Kind.TouchDown:
                    var touches = s.touches;
                    var point = new TouchPoint(number, vector);
                    int i = IndexOf(touches, number);
                    if (i >= 0)
                        touches[i] = point;
                    else
                        touches.Add(point);
                    s.touchSupported = true;
                    break;
                case Kind.TouchUp:
                    for (int k = s.touches.Count - 1; k >= 0; k--)
                        if (s.touches[k].id == number) s.touches.RemoveAt(k);
                    break;
                case Kind.Type:
                    s.inputString += text;
                    break;
                case Kind.Scroll:
                    s.mouseScrollDelta += (Vector2)vector;
                    break;
                case Kind.Focus:
                    s.focused = flag;
                    break;
                case Kind.Pause:
                    s.paused = flag;
                    break;
                case Kind.Accelerate:
                    s.acceleration = vector;
                    break;
            }
        }

        private static int IndexOf(List<TouchPoint> touches, int id)
        {
            for (int i = 0; i < touches.Count; i++)
                if (touches[i].id == id) return i;
            return -1;
        }
    }

    private readonly InputSnapshot _held = new();
    private readonly List<Scheduled> _pending = new();
    private readonly Func<int>? _frameSource;

    /// <param name="frameSource">Gives the number of the frame being polled; <see cref="Time.frameCount"/> when none is given (1 in the first frame).</param>
    public ScriptedInputBackend(Func<int>? frameSource = null)
    {
        _frameSource = frameSource;
    }

    /// <summary>The frame number of the latest poll (0 before the first).</summary>
    public int lastPolledFrame { get; private set; }

    /// <summary>Whether actions are still waiting for their frame.</summary>
    public bool hasPending => _pending.Count > 0;

    /// <summary>Actions to apply at the poll of <paramref name="frame"/>.</summary>
    public Step At(int frame) => new(this, frame);

    /// <summary>Actions to apply at the next poll, whatever its frame.</summary>
    public Step Next => new(this, int.MinValue);

    /// <summary>A click or tap: press at <paramref name="frame"/>, release at the frame after.</summary>
    public void Tap(int frame, Vector2 position, int button = 0)
    {
        At(frame).Press(position, button);
        At(frame + 1).Release(button);
    }

    /// <summary>A key stroke: down at <paramref name="frame"/>, up at the frame after.</summary>
    public void Stroke(int frame, KeyCode key)
    {
        At(frame).KeyDown(key);
        At(frame + 1).KeyUp(key);
    }

    /// <summary>
    /// A drag with the left button: press at <paramref name="frame"/> on <paramref name="from"/>, move in
    /// <paramref name="steps"/> equal steps over the next frames to <paramref name="to"/>, release in the frame after the last move.
    /// </summary>
    public void Drag(int frame, Vector2 from, Vector2 to, int steps)
    {
        if (steps < 1)
            throw new ArgumentOutOfRangeException(nameof(steps), steps, "a drag needs at least one step");
        At(frame).Press(from);
        for (int i = 1; i <= steps; i++)
            At(frame + i).Move(Vector2.LerpUnclamped(from, to, (float)i / steps));
        At(frame + steps + 1).Release();
    }

    public void Poll(InputSnapshot snapshot)
    {
        int frame = _frameSource?.Invoke() ?? Time.frameCount;
        lastPolledFrame = frame;
        if (_pending.Count > 0) ApplyDue(frame);
        _held.CopyTo(snapshot);
        // Typed text and wheel movement happen once; they are not held like keys.
        _held.inputString = "";
        _held.mouseScrollDelta = default;
    }

    // The list is in the order the actions were written: the due ones are applied in that order and the rest close
    // up behind them, in place.
    private void ApplyDue(int frame)
    {
        int kept = 0;
        for (int i = 0; i < _pending.Count; i++)
        {
            var s = _pending[i];
            if (s.frame <= frame)
                s.Apply(_held);
            else
                _pending[kept++] = s;
        }
        _pending.RemoveRange(kept, _pending.Count - kept);
    }

    private void Schedule(in Scheduled action) => _pending.Add(action);

    /// <summary>The actions of one frame; each returns the same step so they can be chained.</summary>
    public readonly struct Step
    {
        private readonly ScriptedInputBackend _owner;
        private readonly int _frame;

        internal Step(ScriptedInputBackend owner, int frame)
        {
            _owner = owner;
            _frame = frame;
        }

        private Step Do(Kind kind, int number = 0, Vector3 vector = default, bool flag = false, string? text = null)
        {
            _owner.Schedule(new Scheduled(_frame, kind, number, vector, flag, text));
            return this;
        }

        /// <summary>Moves the mouse to <paramref name="position"/> and holds <paramref name="button"/>.</summary>
        public Step Press(Vector2 position, int button = 0) => Do(Kind.Press, button, position);

        /// <summary>Moves the mouse, held buttons and all.</summary>
        public Step Move(Vector2 position) => Do(Kind.Move, vector: position);

        public Step Release(int button = 0) => Do(Kind.Release, button);

        public Step KeyDown(KeyCode key) => Do(Kind.KeyDown, (int)key);

        public Step KeyUp(KeyCode key) => Do(Kind.KeyUp, (int)key);

        /// <summary>Puts a touch contact down, or moves it when it is down already.</summary>
        public Step TouchDown(int id, Vector2 position) => Do(Kind.TouchDown, id, position);

        public Step TouchMove(int id, Vector2 position) => TouchDown(id, position);

        public Step TouchUp(int id) => Do(Kind.TouchUp, id);

        /// <summary>Types text (characters, as text entry delivers them) in this frame.</summary>
        public Step Type(string text) => Do(Kind.Type, text: text);

        /// <summary>Turns the mouse wheel in this frame.</summary>
        public Step Scroll(Vector2 delta) => Do(Kind.Scroll, vector: delta);

        public Step Focus(bool focused) => Do(Kind.Focus, flag: focused);

        public Step Pause(bool paused) => Do(Kind.Pause, flag: paused);

        public Step Accelerate(Vector3 acceleration) => Do(Kind.Accelerate, vector: acceleration);
    }
}
