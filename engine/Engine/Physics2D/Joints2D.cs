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

/// <summary>
/// A wheel on a springy suspension: this object is the carrier, the connected body the wheel, which turns
/// freely about the anchor and slides along the suspension axis (<see cref="JointSuspension2D.angle"/> degrees
/// in this object's frame). The motor drives the wheel's turning relative to the carrier in degrees per second.
/// </summary>
public sealed class WheelJoint2D : AnchoredJoint2D
{
    [SerializeField] private JointSuspension2D m_Suspension = new() { dampingRatio = 0.7f, frequency = 2f, angle = 90f };
    [SerializeField] private bool m_UseMotor;
    [SerializeField] private JointMotor2D m_Motor = new() { motorSpeed = 0f, maxMotorTorque = 10000f };

    public JointSuspension2D suspension
    {
        get => m_Suspension;
        set
        {
            if (!FiniteGuard.Accept(this, "suspension frequency and damping", value.frequency, value.dampingRatio) ||
                !FiniteGuard.Accept(this, "suspension angle", value.angle)) return;
            var angleChanged = value.angle != m_Suspension.angle;
            m_Suspension = value;
            if (angleChanged) Rebuild();
            else SettingsChanged();
        }
    }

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

    private WheelJoint? Wheel => solverJoint as WheelJoint;

    /// <summary>How far the wheel sits along the suspension axis from the anchor.</summary>
    public float jointTranslation => Wheel is { } j ? j.JointTranslation : 0f;

    /// <summary>The wheel's turning speed relative to the carrier, in degrees per second.</summary>
    public float jointSpeed => Wheel is { } j ? j.JointSpeed * Mathf.Rad2Deg : 0f;

    public float GetMotorTorque(float timeStep) => Wheel is { } j && timeStep > 0f ? j.GetMotorTorque(1f / timeStep) : 0f;

    // The carrier (this body) holds the axis, so the solver joint runs from this body (a) to the wheel (b).
    internal override Joint Create(Body connected, Body own)
    {
        Anchors(connected, own, out var onWheel, out var onCarrier);
        var radians = m_Suspension.angle * Mathf.Deg2Rad;
        var axis = own.GetWorldVector(new AVector2(MathF.Cos(radians), MathF.Sin(radians)));
        var joint = new WheelJoint(own, connected, own.GetWorldPoint(onCarrier), axis, true)
        {
            LocalAnchorA = onCarrier,
            LocalAnchorB = onWheel,
        };
        return joint;
    }

    internal override void Apply(Joint joint)
    {
        var j = (WheelJoint)joint;
        j.Frequency = MathF.Max(0f, m_Suspension.frequency);
        j.DampingRatio = MathF.Max(0f, m_Suspension.dampingRatio);
        j.MotorEnabled = m_UseMotor;
        j.MotorSpeed = m_Motor.motorSpeed * Mathf.Deg2Rad;
        j.MaxMotorTorque = MathF.Max(0f, m_Motor.maxMotorTorque);
    }
}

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
        set => SetGuarded(ref m_DampingRatio, Mathf.Clamp01(value), nameof(dampingRatio), [value]);
    }

    /// <summary>On: the distance is taken from the anchors' separation when the joint is made.</summary>
    public bool autoConfigureDistance
    {
        get => m_AutoConfigureDistance;
        set => m_AutoConfigureDistance = value;
    }

    internal override Joint Create(Body a, Body b)
    {
        Anchors(a, b, out var la, out var lb);
        var joint = new DistanceJoint(a, b, la, lb, false);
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
            Rebuild();
        }
    }

    internal override Joint Create(Body a, Body b)
    {
        Anchors(a, b, out var la, out var lb);
        if (m_AutoConfigureDistance) m_Distance = MathF.Max(0.005f, (a.GetWorldPoint(la) - b.GetWorldPoint(lb)).Length());
        return m_MaxDistanceOnly ? new RopeJoint(a, b, la, lb, false) : new DistanceJoint(a, b, la, lb, false);
    }

    internal override void Apply(Joint joint)
    {
        if (joint is RopeJoint rope) rope.MaxLength = m_Distance;
        else if (joint is DistanceJoint d)
        {
            d.Length = m_Distance;
            d.Frequency = 0f;
        }
    }
}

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
        set => SetGuarded(ref m_DampingRatio, Mathf.Clamp01(value), nameof(dampingRatio), [value]);
    }

    public float referenceAngle => solverJoint is WeldJoint w ? w.ReferenceAngle * Mathf.Rad2Deg : 0f;

    internal override Joint Create(Body a, Body b)
    {
        Anchors(a, b, out var la, out var lb);
        return new WeldJoint(a, b, la, lb, false) { ReferenceAngle = b.Rotation - a.Rotation };
    }

    internal override void Apply(Joint joint)
    {
        var j = (WeldJoint)joint;
        j.FrequencyHz = m_Frequency;
        j.DampingRatio = m_DampingRatio;
    }
}
