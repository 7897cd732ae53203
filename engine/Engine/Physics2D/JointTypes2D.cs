namespace Engine.Physics2D;

/// <summary>A joint motor: the speed it drives at and the most torque (or force, for a slider) it may use.</summary>
public struct JointMotor2D
{
    /// <summary>Degrees per second for hinges and wheels; units per second for sliders.</summary>
    public float motorSpeed { get; set; }

    public float maxMotorTorque { get; set; }
}

/// <summary>The range of angles, in degrees, a hinge may turn through.</summary>
public struct JointAngleLimits2D
{
    public float min { get; set; }

    public float max { get; set; }
}

/// <summary>The range a slider may travel along its axis.</summary>
public struct JointTranslationLimits2D
{
    public float min { get; set; }

    public float max { get; set; }
}

/// <summary>A wheel's springy suspension: along <see cref="angle"/> degrees, with a frequency and damping ratio.</summary>
public struct JointSuspension2D
{
    public float dampingRatio { get; set; }

    public float frequency { get; set; }

    public float angle { get; set; }
}
