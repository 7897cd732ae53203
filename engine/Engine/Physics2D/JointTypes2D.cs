namespace Engine.Physics2D;

/// <summary>A joint motor: the speed it drives at and the most torque (or force, for a slider) it may use.</summary>
[Serializable]
public struct JointMotor2D
{
    /// <summary>Degrees per second for hinges and wheels; units per second for sliders.</summary>
    [field: SerializeField]
    public float motorSpeed { get; set; }

    [field: SerializeField]
    public float maxMotorTorque { get; set; }
}

/// <summary>The range of angles, in degrees, a hinge may turn through.</summary>
[Serializable]
public struct JointAngleLimits2D
{
    [field: SerializeField]
    public float min { get; set; }

    [field: SerializeField]
    public float max { get; set; }
}

/// <summary>The range a slider may travel along its axis.</summary>
[Serializable]
public struct JointTranslationLimits2D
{
    [field: SerializeField]
    public float min { get; set; }

    [field: SerializeField]
    public float max { get; set; }
}

/// <summary>A wheel's springy suspension: along <see cref="angle"/> degrees, with a frequency and damping ratio.</summary>
[Serializable]
public struct JointSuspension2D
{
    [field: SerializeField]
    public float dampingRatio { get; set; }

    [field: SerializeField]
    public float frequency { get; set; }

    [field: SerializeField]
    public float angle { get; set; }
}
