#pragma warning disable CS0649 // written by scene data
using Engine;

namespace PimoPlayset.Panning;

/// <summary>
/// Adds the vertical drag to the pan: its target gathers the pan dragger's finger moves (at most the bleed limit past
/// the top or bottom), and each drag step sets the pan body's vertical velocity to cover the stiffness share of the
/// gap, scaled by the pan's motion scale as the horizontal one is. The drag-over response of the pan does not apply.
/// </summary>
public class TiltDragger : ScriptComponent
{
    [SerializeField] private PanDragger? m_PanDragger;
    [SerializeField] private TiltBounds? m_Bounds;
    [SerializeField] private float m_Stiffness = 0.2f;
    [SerializeField] private Vector2 m_TargetPosition;

    private Action? _onGrab, _onDrag;
    private PanDragger? _subscribed;

    public PanDragger? PanDragger { get => m_PanDragger; set => m_PanDragger = value; }

    public TiltBounds? Bounds { get => m_Bounds; set => m_Bounds = value; }

    public float Stiffness
    {
        get => m_Stiffness;
        set => m_Stiffness = Mathf.Clamp01(value);
    }

    public Vector2 TargetPosition
    {
        get => m_TargetPosition;
        set => m_TargetPosition = ClampedTargetPosition(value);
    }

    public Vector2 ClampedTargetPosition(Vector2 p) => m_Bounds is { } b ? p - b.GetOverbleed(p) : p;

    protected override void OnEnable()
    {
        Unsubscribe();
        if (m_PanDragger == null) return;
        _onGrab ??= ResetTargetPosition;
        _onDrag ??= ApplyDragForce;
        m_PanDragger.DidGrab += _onGrab;
        m_PanDragger.DidApplyDragForce += _onDrag;
        _subscribed = m_PanDragger;
    }

    protected override void OnDisable() => Unsubscribe();

    public void ResetTargetPosition()
    {
        if (m_PanDragger?.Moveable is { } body) TargetPosition = body.Position;
    }

    public void ApplyDragForce()
    {
        if (m_PanDragger is not { } pan || pan.Moveable is not { } body) return;
        TargetPosition = m_TargetPosition + pan.DragVector;
        body.Velocity = new Vector2(body.Velocity.x, pan.MotionScale * m_Stiffness * (m_TargetPosition.y - body.Position.y));
    }

    private void Unsubscribe()
    {
        if (_subscribed is { } pan)
        {
            pan.DidGrab -= _onGrab;
            pan.DidApplyDragForce -= _onDrag;
        }
        _subscribed = null;
    }
}
