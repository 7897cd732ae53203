using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Engine.Physics2D;

/// <summary>
/// Lets the body slide along a line (<see cref="angle"/> degrees in this object's frame when the joint is made)
/// relative to the connected body, without turning. Limits and motor work along that line.
/// </summary>
public sealed class SliderJoint2D : AnchoredJoint2D
{
    [SerializeField] private float m_Angle;
    [SerializeField] private bool m_UseMotor;
    [SerializeField] private JointMotor2D m_Motor = new() { motorSpeed = 0f, maxMotorTorque = 10000f };
    [SerializeField] private bool m_UseLimits;
    [SerializeField] private JointTranslationLimits2D m_Limits;

    public float angle
    {
        get => m_Angle;
        set => SetGuarded(ref m_Angle, value, nameof(angle), [value], rebuild: true);
    }

    public bool useMotor
    {
        get => m_UseMotor;
        set => SetSetting(ref m_UseMotor, value);
    }

    /// <summary>Speed in units per second; the torque figure is the most force the motor may use.</summary>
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

    public JointTranslationLimits2D limits
    {
        get => m_Limits;
        set => SetGuarded(ref m_Limits, value, nameof(limits), [value.min, value.max]);
    }

    private PrismaticJoint? Prismatic => solverJoint as PrismaticJoint;

    public float jointTranslation => Prismatic is { } j ? j.JointTranslation : 0f;

    public float jointSpeed => Prismatic is { } j ? j.JointSpeed : 0f;

    internal override Joint Create(Body a, Body b)
    {
        Anchors(a, b, out var la, out var lb);
        var radians = m_Angle * Mathf.Deg2Rad;
        var axisWorld = b.GetWorldVector(new AVector2(MathF.Cos(radians), MathF.Sin(radians)));
        return new PrismaticJoint(a, b, la, lb, a.GetLocalVector(axisWorld), false) { ReferenceAngle = b.Rotation - a.Rotation };
    }

    internal override void Apply(Joint joint)
    {
        var j = (PrismaticJoint)joint;
        j.MotorEnabled = m_UseMotor;
        j.MotorSpeed = m_Motor.motorSpeed;
        j.MaxMotorForce = MathF.Max(0f, m_Motor.maxMotorTorque);
        j.LimitEnabled = m_UseLimits;
        j.SetLimits(m_Limits.min, MathF.Max(m_Limits.min, m_Limits.max));
    }
}
