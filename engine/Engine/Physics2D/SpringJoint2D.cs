/*
 * Ties two bodies with a solver distance joint whose frequency and damping make it springy. Create
 * builds the joint and may measure its rest length into m_Distance; Apply then copies the stored
 * settings onto it, so Create must come first.
 */
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Engine.Physics2D;

/// <summary>A spring between the anchors that pulls them towards <see cref="distance"/> apart.</summary>
public sealed class SpringJoint2D : AnchoredJoint2D
{
    [SerializeField] private float m_Distance = 1f;
    [SerializeField] private float m_Frequency = 1f;
    [SerializeField] private float m_DampingRatio;
    [SerializeField] private bool m_AutoConfigureDistance = true;

    public float distance
    {
        get => m_Distance;
        set
        {
            // Turning measuring off keeps the next Create from overwriting the accepted distance;
            // -2 is clamped to 0.
            if (SetGuarded(ref m_Distance, MathF.Max(0f, value), nameof(distance), [value])) m_AutoConfigureDistance = false;
        }
    }

    /// <summary>Oscillations per second of the spring (0 makes it rigid).</summary>
    public float frequency
    {
        get => m_Frequency;
        set => SetGuarded(ref m_Frequency, MathF.Max(0f, value), nameof(frequency), [value]);
    }

    public float dampingRatio
    {
        get => m_DampingRatio;
        // Clamped to 0..1, so 1.5 is stored as 1.
        set => SetGuarded(ref m_DampingRatio, Mathf.Clamp01(value), nameof(dampingRatio), [value]);
    }

    /// <summary>On: the distance is taken from the anchors' separation when the joint is made.</summary>
    public bool autoConfigureDistance
    {
        get => m_AutoConfigureDistance;
        // Only stores the flag; m_Distance stays as it is until Create next runs.
        set => m_AutoConfigureDistance = value;
    }

    internal override Joint Create(Body a, Body b)
    {
        Anchors(a, b, out var la, out var lb);
        var joint = new DistanceJoint(a, b, la, lb, false);
        // Overwrites m_Distance with the world-space gap: anchors at (0,0) and (3,4) give 5.
        if (m_AutoConfigureDistance) m_Distance = (a.GetWorldPoint(la) - b.GetWorldPoint(lb)).Length();
        return joint;
    }

    internal override void Apply(Joint joint)
    {
        var j = (DistanceJoint)joint;
        j.Length = m_Distance;
        j.Frequency = m_Frequency;
        j.DampingRatio = m_DampingRatio;
    }
}
