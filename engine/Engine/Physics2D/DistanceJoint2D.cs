/*
 * Ties two bodies' anchors with one of two solver joints: a DistanceJoint that holds the length,
 * or a RopeJoint that only caps it. Create picks the type and may measure the length first; Apply
 * writes m_Distance to either type.
 */
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Engine.Physics2D;

/// <summary>Keeps the anchors exactly <see cref="distance"/> apart (or at most that far, with <see cref="maxDistanceOnly"/>).</summary>
public sealed class DistanceJoint2D : AnchoredJoint2D
{
    [SerializeField] private float m_Distance = 1f;
    [SerializeField] private bool m_AutoConfigureDistance = true;
    [SerializeField] private bool m_MaxDistanceOnly;

    public float distance
    {
        get => m_Distance;
        set
        {
            // Ends measuring once a value is taken, or the next Create would overwrite it; 0 is
            // stored as 0.005.
            if (SetGuarded(ref m_Distance, MathF.Max(0.005f, value), nameof(distance), [value])) m_AutoConfigureDistance = false;
        }
    }

    public bool autoConfigureDistance
    {
        get => m_AutoConfigureDistance;
        set => m_AutoConfigureDistance = value;
    }

    /// <summary>On: the anchors may come closer than the distance, like a rope.</summary>
    public bool maxDistanceOnly
    {
        get => m_MaxDistanceOnly;
        set
        {
            if (m_MaxDistanceOnly == value) return;
            m_MaxDistanceOnly = value;
            // Each mode is a different solver joint type, so Apply alone could not switch it.
            Rebuild();
        }
    }

    internal override Joint Create(Body a, Body b)
    {
        Anchors(a, b, out var la, out var lb);
        // Measured in world space from the bodies' current poses: anchors at (0,0) and (3,4) store
        // 5.
        if (m_AutoConfigureDistance) m_Distance = MathF.Max(0.005f, (a.GetWorldPoint(la) - b.GetWorldPoint(lb)).Length());
        return m_MaxDistanceOnly ? new RopeJoint(a, b, la, lb, false) : new DistanceJoint(a, b, la, lb, false);
    }

    internal override void Apply(Joint joint)
    {
        if (joint is RopeJoint rope) rope.MaxLength = m_Distance;
        else if (joint is DistanceJoint d)
        {
            d.Length = m_Distance;
            // Zero frequency makes the joint rigid, not a spring.
            d.Frequency = 0f;
        }
    }
}
