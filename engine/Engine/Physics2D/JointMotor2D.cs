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
