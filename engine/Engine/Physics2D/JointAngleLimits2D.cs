namespace Engine.Physics2D;

/// <summary>The range of angles, in degrees, a hinge may turn through.</summary>
[Serializable]
public struct JointAngleLimits2D
{
    [field: SerializeField]
    public float min { get; set; }

    [field: SerializeField]
    public float max { get; set; }
}
