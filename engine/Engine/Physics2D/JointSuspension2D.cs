namespace Engine.Physics2D;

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
