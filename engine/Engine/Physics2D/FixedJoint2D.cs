/*
 * Welds two bodies with a solver WeldJoint: the base class calls Create to build it, then Apply to
 * copy the spring settings, which the setters repeat on a live joint without rebuilding it.
 */
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Engine.Physics2D;

/// <summary>Holds the two bodies in their relative pose (springy when given a frequency).</summary>
public sealed class FixedJoint2D : AnchoredJoint2D
{
    [SerializeField] private float m_Frequency;
    [SerializeField] private float m_DampingRatio;

    public float frequency
    {
        get => m_Frequency;
        set => SetGuarded(ref m_Frequency, MathF.Max(0f, value), nameof(frequency), [value]);
    }

    public float dampingRatio
    {
        get => m_DampingRatio;
        // The raw number is checked as well, because clamping alone would turn infinity into an
        // acceptable 1.
        set => SetGuarded(ref m_DampingRatio, Mathf.Clamp01(value), nameof(dampingRatio), [value]);
    }

    public float referenceAngle => solverJoint is WeldJoint w ? w.ReferenceAngle * Mathf.Rad2Deg : 0f;

    internal override Joint Create(Body a, Body b)
    {
        Anchors(a, b, out var la, out var lb);
        // The angle is taken at build time, so a rebuild adopts the pose of that moment: a at 0.5
        // and b at 2 radians are held 1.5 apart.
        return new WeldJoint(a, b, la, lb, false) { ReferenceAngle = b.Rotation - a.Rotation };
    }

    internal override void Apply(Joint joint)
    {
        var j = (WeldJoint)joint;
        j.FrequencyHz = m_Frequency;
        j.DampingRatio = m_DampingRatio;
    }
}
