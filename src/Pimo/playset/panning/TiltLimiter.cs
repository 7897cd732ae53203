#pragma warning disable CS0649 // written by scene data
using Engine;
using PimoPlayset.Core;

namespace PimoPlayset.Panning;

/// <summary>
/// While the background is free, springs the world back from beyond its top and bottom with the pan limiter's own
/// stiffness, damping and bleed step limit, right after the pan limiter's step; the horizontal velocity is kept.
/// </summary>
public class TiltLimiter : ScriptComponent
{
    [SerializeField] private PanLimiter? m_PanLimiter;
    [SerializeField] private TiltBounds? m_Bounds;

    private Action? _onLimit;
    private PanLimiter? _subscribed;

    public PanLimiter? PanLimiter { get => m_PanLimiter; set => m_PanLimiter = value; }

    public TiltBounds? Bounds { get => m_Bounds; set => m_Bounds = value; }

    protected override void OnEnable()
    {
        Unsubscribe();
        if (m_PanLimiter == null) return;
        _onLimit ??= ApplyLimiter;
        m_PanLimiter.DidApplyLimiter += _onLimit;
        _subscribed = m_PanLimiter;
    }

    protected override void OnDisable() => Unsubscribe();

    public void ApplyLimiter()
    {
        if (m_PanLimiter is not { } pan || pan.Moveable is not { } body || m_Bounds is not { } bounds) return;
        Vector2 p = body.Position;
        Vector2 h = new(0f, bounds.GetBleed(p).y);
        if (h.sqrMagnitude < Moveable.Tolerance) return;
        Vector2 old = body.Velocity;
        Vector2 v = old - h * pan.SpringStiffness;
        if (Vector2.Dot(h, v) > 0f) v.y = Vector2.ClampMagnitude(new Vector2(0f, v.y), bounds.GetBleedRemaining(p).magnitude * pan.BleedStepLimit).y;
        else v.y *= 1f - pan.SpringDamping;
        body.Velocity = new Vector2(old.x, v.y);
    }

    private void Unsubscribe()
    {
        if (_subscribed is { } pan) pan.DidApplyLimiter -= _onLimit;
        _subscribed = null;
    }
}
