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
    private readonly struct Scheduled(int frame, long order, Action<InputSnapshot> apply)
    {
        public readonly int frame = frame;
        public readonly long order = order;
        public readonly Action<InputSnapshot> apply = apply;
    }

    private readonly InputSnapshot _held = new();
    private readonly List<Scheduled> _pending = new();
    private readonly Func<int>? _frameSource;
    private long _order;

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

    // A poll with nothing due, scheduled or not, allocates nothing: the lambdas capture the frame, and a method whose
    // lambdas capture a parameter makes their closure as it starts, so they live in a method of their own that runs
    // only once something is due.
    private void ApplyDue(int frame)
    {
        foreach (var s in _pending)
        {
            if (s.frame > frame) continue;
            ApplyDueNow(frame);
            return;
        }
    }

    private void ApplyDueNow(int frame)
    {
        var due = _pending.FindAll(s => s.frame <= frame);
        _pending.RemoveAll(s => s.frame <= frame);
        due.Sort((a, b) => a.order.CompareTo(b.order));
        foreach (var s in due)
            s.apply(_held);
    }

    private void Schedule(int frame, Action<InputSnapshot> apply) => _pending.Add(new Scheduled(frame, _order++, apply));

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

        private Step Do(Action<InputSnapshot> apply)
        {
            _owner.Schedule(_frame, apply);
            return this;
        }

        /// <summary>Moves the mouse to <paramref name="position"/> and holds <paramref name="button"/>.</summary>
        public Step Press(Vector2 position, int button = 0) => Do(s =>
        {
            s.mousePosition = position;
            s.SetMouseButton(button, true);
        });

        /// <summary>Moves the mouse, held buttons and all.</summary>
        public Step Move(Vector2 position) => Do(s => s.mousePosition = position);

        public Step Release(int button = 0) => Do(s => s.SetMouseButton(button, false));

        public Step KeyDown(KeyCode key) => Do(s => s.SetKey(key, true));

        public Step KeyUp(KeyCode key) => Do(s => s.SetKey(key, false));

        /// <summary>Puts a touch contact down, or moves it when it is down already.</summary>
        public Step TouchDown(int id, Vector2 position) => Do(s =>
        {
            int i = s.touches.FindIndex(t => t.id == id);
            if (i >= 0)
                s.touches[i] = new TouchPoint(id, position);
            else
                s.touches.Add(new TouchPoint(id, position));
            s.touchSupported = true;
        });

        public Step TouchMove(int id, Vector2 position) => TouchDown(id, position);

        public Step TouchUp(int id) => Do(s => s.touches.RemoveAll(t => t.id == id));

        /// <summary>Types text (characters, as text entry delivers them) in this frame.</summary>
        public Step Type(string text) => Do(s => s.inputString += text);

        /// <summary>Turns the mouse wheel in this frame.</summary>
        public Step Scroll(Vector2 delta) => Do(s => s.mouseScrollDelta += delta);

        public Step Focus(bool focused) => Do(s => s.focused = focused);

        public Step Pause(bool paused) => Do(s => s.paused = paused);

        public Step Accelerate(Vector3 acceleration) => Do(s => s.acceleration = acceleration);
    }
}
