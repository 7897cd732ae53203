#pragma warning disable CS0649 // written by scene data
using Engine;
using PimoPlayset.Core;
using Touch = PimoTouch.Touch;

namespace PimoPlayset.Panning;

/// <summary>
/// While the background is held, sets the pan body's velocity that makes the world follow the finger: its target
/// gathers the finger's moves (at most the bleed limit past an edge), and the world covers the fraction
/// <see cref="Response"/> of the gap each frame. The velocity is kept scaled by the motion scale, so motion rigs feel
/// only that share of the screen motion; the pan step divides it back out.
/// </summary>
public class PanDragger : ScriptComponent, IMoveable
{
    [SerializeField] private PanBounds? m_Bounds;
    [SerializeField] private PanGrabber? m_Grabber;
    [SerializeField] private Moveable? m_Moveable;
    [SerializeField] private PanTargetTracker? m_TargetTracker;
    [SerializeField] private float m_Stiffness = 0.2f;
    [SerializeField] private float m_MotionScale = 0.25f;
    [SerializeField] private Vector2 m_TargetPosition;

    private Action<Grabbable, Touch>? _onGrab, _onRelease;
    private Grabbable? _subscribed;

    public event Action? DidGrab;

    public event Action? DidApplyDragForce;

    public PanBounds? Bounds
    {
        get
        {
            if (m_Bounds == null) m_Bounds = GetComponent<PanBounds>();
            return m_Bounds;
        }
        set => m_Bounds = value;
    }

    public PanGrabber? Grabber
    {
        get
        {
            if (m_Grabber == null) m_Grabber = GetComponent<PanGrabber>();
            return m_Grabber;
        }
        set => m_Grabber = value;
    }

    /// <summary>The pan body, which carries the parallax projector.</summary>
    public Moveable? Moveable
    {
        get
        {
            if (m_Moveable == null) m_Moveable = GetComponentInChildren<Moveable>();
            return m_Moveable;
        }
        set => m_Moveable = value;
    }

    public PanTargetTracker? TargetTracker { get => m_TargetTracker; set => m_TargetTracker = value; }

    public float Stiffness
    {
        get => m_Stiffness;
        set => m_Stiffness = Mathf.Clamp01(value);
    }

    public float MotionScale { get => m_MotionScale; set => m_MotionScale = value; }

    public Grabbable? Grabbable => Grabber?.Grabbable;

    public bool IsGrabbed => GrabbableUtil.IsGrabbed(Grabber);

    public Vector2 TouchPosition { get; set; }

    public Vector2 TargetPosition
    {
        get => m_TargetPosition;
        set => m_TargetPosition = ClampedTargetPosition(value);
    }

    public Vector2 DragVector => Grabbable is { } g ? g.TouchPosition - TouchPosition : Vector2.zero;

    public float Response
    {
        get
        {
            if (Grabber is not { } grabber || grabber.DragOverAllowance == 0f) return m_Stiffness;
            return Mathf.Clamp01(grabber.DistanceDragged / grabber.DragOverAllowance) * m_Stiffness;
        }
    }

    public Vector2 ClampedTargetPosition(Vector2 p) => Bounds is { } b ? p - b.GetOverbleed(p) : p;

    protected override void OnEnable()
    {
        Unsubscribe();
        if (Grabbable is not { } g) return;
        _onGrab ??= (_, _) => OnGrab();
        _onRelease ??= (_, _) => m_TargetTracker?.RecalculateAnchors();
        g.OnGrab += _onGrab;
        g.OnRelease += _onRelease;
        _subscribed = g;
    }

    protected override void OnDisable() => Unsubscribe();

    private void OnGrab()
    {
        if (Moveable is { } body)
        {
            TargetPosition = body.Position;
            body.Velocity = Vector2.zero;
        }
        UpdateTouchPosition();
        DidGrab?.Invoke();
    }

    /// <summary>Update step 3: only while the background is held.</summary>
    public void ApplyDragForce()
    {
        if (!IsGrabbed || Moveable is not { } body) return;
        TargetPosition = m_TargetPosition + DragVector;
        Vector2 gap = m_TargetPosition - body.Position;
        body.Velocity = m_MotionScale * Response * new Vector2(gap.x, 0f);
        DidApplyDragForce?.Invoke();
        UpdateTouchPosition();
    }

    public void UpdateTouchPosition()
    {
        if (Grabbable is { } g) TouchPosition = g.TouchPosition;
    }

    private void Unsubscribe()
    {
        if (_subscribed is { } g)
        {
            if (_onGrab != null) g.OnGrab -= _onGrab;
            if (_onRelease != null) g.OnRelease -= _onRelease;
        }
        _subscribed = null;
    }
}
