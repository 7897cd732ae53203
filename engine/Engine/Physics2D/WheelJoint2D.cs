using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Engine.Physics2D;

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
