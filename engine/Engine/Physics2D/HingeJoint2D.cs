using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Engine.Physics2D;

/// <summary>
/// Lets the body turn about the anchor relative to the connected body. The motor drives this body's turning
/// speed relative to the connected one, in degrees per second (negative is clockwise).
/// </summary>
public sealed class HingeJoint2D : AnchoredJoint2D
{
    [SerializeField] private bool m_UseMotor;
    [SerializeField] private JointMotor2D m_Motor = new() { motorSpeed = 0f, maxMotorTorque = 10000f };
    [SerializeField] private bool m_UseLimits;
    [SerializeField] private JointAngleLimits2D m_Limits = new() { min = 0f, max = 359f };

    public bool useMotor
    {
        get => m_UseMotor;
        set => SetSetting(ref m_UseMotor, value);
    }

    public JointMotor2D motor
    {
        get => m_Motor;
        set => SetGuarded(ref m_Motor, value, nameof(motor), [value.motorSpeed, value.maxMotorTorque]);
    }

    public bool useLimits
    {
        get => m_UseLimits;
        set => SetSetting(ref m_UseLimits, value);
    }

    /// <summary>Degrees, relative to the angle between the bodies when the joint was made.</summary>
    public JointAngleLimits2D limits
    {
        get => m_Limits;
        set => SetGuarded(ref m_Limits, value, nameof(limits), [value.min, value.max]);
    }

    private RevoluteJoint? Revolute => solverJoint as RevoluteJoint;

    /// <summary>How far this body has turned relative to the connected one since the joint was made, in degrees.</summary>
    public float jointAngle => Revolute is { } j ? j.JointAngle * Mathf.Rad2Deg : 0f;

    /// <summary>This body's turning speed relative to the connected one, in degrees per second.</summary>
    public float jointSpeed => Revolute is { } j ? j.JointSpeed * Mathf.Rad2Deg : 0f;

    public float referenceAngle => Revolute is { } j ? j.ReferenceAngle * Mathf.Rad2Deg : 0f;

    public float GetMotorTorque(float timeStep) => Revolute is { } j && timeStep > 0f ? j.GetMotorTorque(1f / timeStep) : 0f;

    internal override Joint Create(Body a, Body b)
    {
        Anchors(a, b, out var la, out var lb);
        return new RevoluteJoint(a, b, la, lb, false) { ReferenceAngle = b.Rotation - a.Rotation };
    }

    internal override void Apply(Joint joint)
    {
        var j = (RevoluteJoint)joint;
        j.MotorEnabled = m_UseMotor;
        j.MotorSpeed = m_Motor.motorSpeed * Mathf.Deg2Rad;
        j.MaxMotorTorque = MathF.Max(0f, m_Motor.maxMotorTorque);
        j.LimitEnabled = m_UseLimits;
        j.SetLimits(m_Limits.min * Mathf.Deg2Rad, MathF.Max(m_Limits.min, m_Limits.max) * Mathf.Deg2Rad);
    }
}
