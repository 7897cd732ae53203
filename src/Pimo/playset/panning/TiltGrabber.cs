#pragma warning disable CS0649 // written by scene data
using Engine;

namespace PimoPlayset.Panning;

/// <summary>
/// Counts how far an unclaimed touch on the background has moved up and down, and makes the pan grabber claim it
/// once that passes the pan's own drag-over allowance: a vertical drag takes the world as a sideways one does.
/// </summary>
public class TiltGrabber : ScriptComponent
{
    [SerializeField] private PanGrabber? m_PanGrabber;

    private Action? _onBegin;
    private Action<Vector2>? _onDragged;
    private Func<bool>? _onClaim;
    private PanGrabber? _subscribed;

    public PanGrabber? PanGrabber { get => m_PanGrabber; set => m_PanGrabber = value; }

    public float DistanceDragged { get; private set; }

    public bool IsDragOverExpired => m_PanGrabber != null && DistanceDragged > m_PanGrabber.DragOverAllowance;

    public void ResetDistanceDragged() => DistanceDragged = 0f;

    public void UpdateDistanceDragged(Vector2 delta) => DistanceDragged += MathF.Abs(delta.y);

    protected override void OnEnable()
    {
        Unsubscribe();
        if (m_PanGrabber == null) return;
        _onBegin ??= ResetDistanceDragged;
        _onDragged ??= UpdateDistanceDragged;
        _onClaim ??= () => IsDragOverExpired;
        m_PanGrabber.DidBeginDrag += _onBegin;
        m_PanGrabber.UnboundTouchDragged += _onDragged;
        m_PanGrabber.ForceClaimUnboundTouch += _onClaim;
        _subscribed = m_PanGrabber;
    }

    protected override void OnDisable() => Unsubscribe();

    private void Unsubscribe()
    {
        if (_subscribed is { } grabber)
        {
            grabber.DidBeginDrag -= _onBegin;
            grabber.UnboundTouchDragged -= _onDragged;
            grabber.ForceClaimUnboundTouch -= _onClaim;
        }
        _subscribed = null;
    }
}
