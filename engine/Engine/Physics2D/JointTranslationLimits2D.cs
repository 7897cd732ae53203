namespace Engine.Physics2D;

/// <summary>The range a slider may travel along its axis.</summary>
[Serializable]
public struct JointTranslationLimits2D
{
    [field: SerializeField]
    public float min { get; set; }

    [field: SerializeField]
    public float max { get; set; }
}
