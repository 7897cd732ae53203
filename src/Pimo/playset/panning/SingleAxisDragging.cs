#pragma warning disable CS0649 // written by scene data
using Engine;
using PimoPlayset.Core;
using Touch = PimoTouch.Touch;

namespace PimoPlayset.Panning;

/// <summary>
/// Locks each drag of the world to one axis: on a grab both stiffnesses drop to 0 (the world waits), and once the
/// finger has moved past the threshold the axis it moved further along gets its stiffness back (a drag exactly
/// diagonal goes sideways) while the other stays at 0 until the release, which gives both back. The pan dragger
/// keeps gathering its target meanwhile, so the world catches up along the chosen axis.
/// </summary>
public class SingleAxisDragging : ScriptComponent
{
    [SerializeField] private TiltDragger? m_TiltDragger;
    [SerializeField] private float m_ThresholdDistance = 0.2f;

    private Action<Grabbable, Touch>? _onGrab, _onRelease;
    private Action? _onDrag;
    private Grabbable? _grabbable;
    private PanDragger? _dragSubscribed;

    public TiltDragger? TiltDragger { get => m_TiltDragger; set => m_TiltDragger = value; }

    public float ThresholdDistance { get => m_ThresholdDistance; set => m_ThresholdDistance = value; }

    public PanDragger? PanDragger => m_TiltDragger?.PanDragger;

    public Grabbable? Grabbable => PanDragger?.Grabbable;

    public Moveable? Moveable => PanDragger?.Moveable;

    /// <summary>The stiffnesses to give back on release; (0, 0) while no drag is under way.</summary>
    public Vector2 CachedResponse { get; set; }

    /// <summary>(pan stiffness, tilt stiffness); written through their clamping setters.</summary>
    public Vector2 Response
    {
        get => new(PanDragger?.Stiffness ?? 0f, m_TiltDragger?.Stiffness ?? 0f);
        set
        {
            if (PanDragger is { } pan) pan.Stiffness = value.x;
            if (m_TiltDragger != null) m_TiltDragger.Stiffness = value.y;
        }
    }

    protected override void OnEnable()
    {
        Unsubscribe();
        if (Grabbable is not { } grabbable) return;
        _onGrab ??= (_, _) => OnGrab();
        _onRelease ??= (_, _) => OnRelease();
        grabbable.OnGrab += _onGrab;
        grabbable.OnRelease += _onRelease;
        _grabbable = grabbable;
    }

    protected override void OnDisable()
    {
        Unsubscribe();
        StopFollowingDrag();
    }

    public void OnGrab()
    {
        CachedResponse = Vector2.Max(Response, CachedResponse);
        Response = Vector2.zero;
        StopFollowingDrag();
        if (PanDragger is not { } pan) return;
        _onDrag ??= OnDrag;
        pan.DidApplyDragForce += _onDrag;
        _dragSubscribed = pan;
    }

    public void OnDrag()
    {
        if (Grabbable is not { } grabbable) return;
        Vector2 m = grabbable.TouchPosition - grabbable.Position - grabbable.GrabOffset;
        if (m.sqrMagnitude <= m_ThresholdDistance * m_ThresholdDistance) return;
        Vector2 axis = MathF.Abs(m.x) < MathF.Abs(m.y) ? new Vector2(0f, 1f) : new Vector2(1f, 0f);
        Response = Vector2.Scale(axis, CachedResponse);
        StopFollowingDrag();
    }

    public void OnRelease()
    {
        Response = CachedResponse;
        CachedResponse = Vector2.zero;
        StopFollowingDrag();
    }

    private void StopFollowingDrag()
    {
        if (_dragSubscribed != null && _onDrag != null) _dragSubscribed.DidApplyDragForce -= _onDrag;
        _dragSubscribed = null;
    }

    private void Unsubscribe()
    {
        if (_grabbable is { } grabbable)
        {
            grabbable.OnGrab -= _onGrab;
            grabbable.OnRelease -= _onRelease;
        }
        _grabbable = null;
    }
}
