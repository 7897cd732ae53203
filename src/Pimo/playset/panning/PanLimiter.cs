/*
 * Steers the pan body through its velocity alone: the bounds tell how far it stands past an edge,
 * and ApplyLimiter pulls against that bleed, then caps or damps the result. It must run after
 * damping and drag and before the pan step, which turns the velocity into movement in the same
 * update.
 */
#pragma warning disable CS0649 // written by scene data
using Engine;
using PimoPlayset.Core;

namespace PimoPlayset.Panning;

/// <summary>While the background is free, springs the world back from beyond its edges.</summary>
public class PanLimiter : ScriptComponent
{
    [SerializeField] private PanBounds? m_Bounds;
    [SerializeField] private Moveable? m_Moveable;
    [SerializeField] private Grabbable? m_Grabbable;
    [SerializeField] private float m_SpringStiffness;
    [SerializeField] private float m_SpringDamping;
    [SerializeField] private float m_BleedStepLimit;

    public event Action? DidApplyLimiter;

    public PanBounds? Bounds
    {
        get
        {
            if (m_Bounds == null) m_Bounds = GetComponent<PanBounds>();
            return m_Bounds;
        }
        set => m_Bounds = value;
    }

    public Moveable? Moveable
    {
        get
        {
            if (m_Moveable == null) m_Moveable = GetComponentInChildren<Moveable>();
            return m_Moveable;
        }
        set => m_Moveable = value;
    }

    public Grabbable? Grabbable { get => m_Grabbable; set => m_Grabbable = value; }

    public float SpringStiffness { get => m_SpringStiffness; set => m_SpringStiffness = value; }

    public float SpringDamping { get => m_SpringDamping; set => m_SpringDamping = value; }

    public float BleedStepLimit { get => m_BleedStepLimit; set => m_BleedStepLimit = value; }

    /// <summary>
    /// Without a grabbable the body counts as free, so the spring keeps working.
    /// </summary>
    public bool IsGrabbed => m_Grabbable != null && m_Grabbable.IsGrabbed;

    /// <summary>Update step 4: outward motion is capped by the bleed left, inward motion damped.</summary>
    public void ApplyLimiter()
    {
        if (IsGrabbed) return;
        if (Moveable is { } body && Bounds is { } bounds)
        {
            Vector2 p = body.Position;
            Vector2 bleed = bounds.GetBleed(p);
            Vector2 h = new(bleed.x, 0f);
            // Within the edges the bleed is zero and the velocity stays untouched.
            if (h.sqrMagnitude >= Moveable.Tolerance)
            {
                Vector2 old = body.Velocity;
                Vector2 v = old - h * m_SpringStiffness;
                // With bleed 2, stiffness 0.1 and velocity 0.5, v is 0.3, still outward; a bleed
                // limit of 3 leaves 1, so a step limit of 0.25 caps it at 0.25.
                if (Vector2.Dot(h, v) > 0f) v.x = Vector2.ClampMagnitude(new Vector2(v.x, 0f), bounds.GetBleedRemaining(p).magnitude * m_BleedStepLimit).x;
                else v.x *= 1f - m_SpringDamping;
                body.Velocity = new Vector2(v.x, old.y);
            }
        }
        // Raised on each free update, even when nothing was corrected.
        DidApplyLimiter?.Invoke();
    }
}
