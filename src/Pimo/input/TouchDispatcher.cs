using Engine;
using Engine.Hosting;
using EngineInput = Engine.Input.Input;

namespace PimoTouch;

public enum TouchDispatcherState
{
    Unknown = 0,
    Quit = 1,
}

/// <summary>
/// The single entry of touch input. Once per frame it polls the fingers and the mouse's left button, keeps one
/// <see cref="Touch"/> per contact and hands them, phase by phase (cancelled, ended, stationary, moved, began), to
/// the single-touch observers and then what they left over to the multi-touch observers. Switching it off cancels
/// every current contact.
/// </summary>
public class TouchDispatcher : ScriptComponent
{
    public const string ObjectName = "TouchDispatcher";

    /// <summary>The order in which the phase buckets are dispatched each frame.</summary>
    public static readonly TouchPhase[] DispatchOrder =
        [TouchPhase.Cancelled, TouchPhase.Ended, TouchPhase.Stationary, TouchPhase.Moved, TouchPhase.Began];

    private static TouchDispatcher? s_instance;

    private readonly List<Touch> m_Cancelling = new();

    /// <summary>Records made at the start and finished ones, oldest first: a new contact takes the one longest unused.</summary>
    private readonly Queue<Touch> m_SpareRecords = new(2 * SpareRecords);

    /// <summary>Records made at the start: as many as a hand's fingers, so that a finished record waits behind the others before it is used again.</summary>
    private const int SpareRecords = 10;

    public static TouchDispatcherState State { get; set; }

    static TouchDispatcher() => EngineRuntime.RegisterReset(Forget);

    /// <summary>A fresh world has no dispatcher and its state is unknown.</summary>
    private static void Forget()
    {
        s_instance = null;
        State = TouchDispatcherState.Unknown;
    }

    public static TouchDispatcher? Instance
    {
        get
        {
            if (State == TouchDispatcherState.Quit) return s_instance;
            if (s_instance != null) return s_instance;
            s_instance = FindObjectOfType<TouchDispatcher>();
            if (s_instance != null) return s_instance;
            var so = new SceneObject(ObjectName);
            DontDestroyOnLoad(so);
            s_instance = so.AddComponent<TouchDispatcher>();
            return s_instance;
        }
    }

    /// <summary>The dispatcher if one exists; never makes one.</summary>
    public static TouchDispatcher? Existing => s_instance != null ? s_instance : null;

    public MultiTouchHandler MultiTouchHandler { get; set; } = new();
    public Dictionary<TouchPhase, List<Touch>> Phases { get; set; } = NewPhases();
    public SingleTouchHandler SingleTouchHandler { get; set; } = new();
    public List<Touch> Touches { get; set; } = new(SpareRecords);

    public int TouchCount => Touches.Count;

    public void Add(ISingleTouchObserver observer, int priority, bool swallowsTouches) => SingleTouchHandler.Add(observer, priority, swallowsTouches);

    internal void Add(ISingleTouchObserver observer, int priority, bool swallowsTouches, SingleTouchBinding made) =>
        SingleTouchHandler.Add(observer, priority, swallowsTouches, made);

    public void Remove(ISingleTouchObserver observer) => SingleTouchHandler.Remove(observer);

    public void Add(IMultiTouchObserver observer, int priority) => MultiTouchHandler.Add(observer, priority);

    public void Remove(IMultiTouchObserver observer) => MultiTouchHandler.Remove(observer);

    public void Clear()
    {
        MultiTouchHandler.Clear();
        foreach (var bucket in Phases.Values) bucket.Clear();
        SingleTouchHandler.Clear();
        Touches.Clear();
    }

    protected override void Awake()
    {
        if (s_instance != null && s_instance != this)
        {
            Destroy(sceneObject);
            return;
        }
        s_instance = this;
        MultiTouchHandler = new MultiTouchHandler();
        Phases = NewPhases();
        SingleTouchHandler = new SingleTouchHandler();
        Touches = new List<Touch>(SpareRecords);
        m_SpareRecords.Clear();
        for (int i = 0; i < SpareRecords; i++) m_SpareRecords.Enqueue(new Touch());
    }

    protected override void Update()
    {
        Poll();
        foreach (var bucket in Phases.Values) bucket.Clear();
        foreach (var touch in Touches) Phases[touch.Phase].Add(touch);
        foreach (var phase in DispatchOrder) Dispatch(phase, Phases[phase]);
    }

    protected override void OnDisable()
    {
        if (Touches.Count == 0) return;
        m_Cancelling.Clear();
        foreach (var touch in Touches)
        {
            touch.Phase = TouchPhase.Cancelled;
            m_Cancelling.Add(touch);
        }
        Touches.Clear();
        Dispatch(TouchPhase.Cancelled, m_Cancelling);
        m_Cancelling.Clear();
    }

    protected override void OnApplicationQuit() => State = TouchDispatcherState.Quit;

    private void Dispatch(TouchPhase phase, List<Touch> bucket)
    {
        var left = SingleTouchHandler.Dispatch(phase, bucket);
        MultiTouchHandler.Dispatch(phase, left);
    }

    /// <summary>Brings the records up to date with the platform's fingers and the mouse, dropping finished ones.</summary>
    private void Poll()
    {
        float step = Time.deltaTime;
        int platformCount = EngineInput.touchCount;
        int write = 0;
        for (int i = 0; i < Touches.Count; i++)
        {
            Touch touch = Touches[i];
            bool keep = true;
            if (touch.Identifier < 0)
            {
                if (EngineInput.GetMouseButton(0)) touch.Phase = TouchPhase.Moved;
                else if (touch.IsCancelledOrEnded) keep = false;
                else touch.Phase = TouchPhase.Ended;
                if (keep) SetPosition(touch, EngineInput.mousePosition, step);
            }
            else if (FindPlatformTouch(touch.Identifier, platformCount) is { } platform)
            {
                touch.Phase = (TouchPhase)(int)platform.phase;
                SetPosition(touch, platform.position, step);
            }
            else if (touch.IsCancelledOrEnded)
            {
                keep = false;
            }
            else
            {
                touch.Phase = TouchPhase.Cancelled;
            }
            if (keep) Touches[write++] = touch;
            else m_SpareRecords.Enqueue(touch);
        }
        if (write < Touches.Count) Touches.RemoveRange(write, Touches.Count - write);

        for (int i = 0; i < platformCount; i++)
        {
            var platform = EngineInput.GetTouch(i);
            if (!HasRecord(platform.fingerId)) Touches.Add(NewRecord(platform.fingerId, platform.position));
        }
        if (EngineInput.GetMouseButtonDown(0) && platformCount == 0 && !HasRecord(-1))
        {
            Touches.Add(NewRecord(-1, EngineInput.mousePosition));
        }
    }

    /// <summary>A record for a new contact: the spare one longest unused, started afresh, or a new one when none is spare.</summary>
    private Touch NewRecord(int identifier, Vector2 position)
    {
        var touch = m_SpareRecords.Count > 0 ? m_SpareRecords.Dequeue() : new Touch();
        touch.Restart(identifier, position);
        return touch;
    }

    /// <summary>Stores the position and the velocity over the frame; a frame step of 0 gives no velocity.</summary>
    private static void SetPosition(Touch touch, Vector2 position, float step)
    {
        touch.Position = position;
        touch.Velocity = step > 0f ? (touch.Position - touch.PreviousPosition) / step : Vector2.zero;
    }

    private bool HasRecord(int identifier)
    {
        for (int i = 0; i < Touches.Count; i++)
        {
            if (Touches[i].Identifier == identifier) return true;
        }
        return false;
    }

    private static Engine.Input.Touch? FindPlatformTouch(int fingerId, int count)
    {
        for (int i = 0; i < count; i++)
        {
            var platform = EngineInput.GetTouch(i);
            if (platform.fingerId == fingerId) return platform;
        }
        return null;
    }

    private static Dictionary<TouchPhase, List<Touch>> NewPhases()
    {
        var phases = new Dictionary<TouchPhase, List<Touch>>(new TouchPhaseComparer());
        // Room for a hand's fingers in each phase from the start: the first touches make no garbage.
        foreach (var phase in DispatchOrder) phases[phase] = new List<Touch>(SpareRecords);
        return phases;
    }

    /// <summary>Compares phases by value and hashes a phase as its number, so the map never boxes.</summary>
    public sealed class TouchPhaseComparer : IEqualityComparer<TouchPhase>
    {
        public bool Equals(TouchPhase x, TouchPhase y) => x == y;

        public int GetHashCode(TouchPhase obj) => (int)obj;
    }
}
