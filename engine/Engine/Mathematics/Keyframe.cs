namespace Engine;

/// <summary>Which of a key's two tangent weights are in use; an unweighted side behaves as weight 1/3.</summary>
public enum WeightedMode
{
    None = 0,
    In = 1,
    Out = 2,
    Both = 3,
}

/// <summary>
/// One key of an <see cref="AnimationCurve"/>: a value at a time and the slopes (value per unit time) arriving
/// at and leaving it. An infinite tangent makes the segment on that side a step.
/// </summary>
public struct Keyframe : IEquatable<Keyframe>
{
    /// <summary>The tangent weight that makes a weighted segment identical to the plain Hermite one.</summary>
    public const float DefaultWeight = 1f / 3f;

    public Keyframe(float time, float value)
        : this(time, value, 0f, 0f)
    {
    }

    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
        inWeight = DefaultWeight;
        outWeight = DefaultWeight;
        weightedMode = WeightedMode.None;
    }

    /// <summary>A key whose tangent weights are both in use.</summary>
    public Keyframe(float time, float value, float inTangent, float outTangent, float inWeight, float outWeight)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
        this.inWeight = inWeight;
        this.outWeight = outWeight;
        weightedMode = WeightedMode.Both;
    }

    public float time { readonly get; set; }
    public float value { readonly get; set; }
    public float inTangent { readonly get; set; }
    public float outTangent { readonly get; set; }

    /// <summary>How far (as a fraction of the segment's duration) the incoming tangent reaches back.</summary>
    public float inWeight { readonly get; set; }

    /// <summary>How far (as a fraction of the segment's duration) the outgoing tangent reaches forward.</summary>
    public float outWeight { readonly get; set; }

    public WeightedMode weightedMode { readonly get; set; }

    public readonly bool Equals(Keyframe other) =>
        time.Equals(other.time) && value.Equals(other.value) && inTangent.Equals(other.inTangent) &&
        outTangent.Equals(other.outTangent) && inWeight.Equals(other.inWeight) &&
        outWeight.Equals(other.outWeight) && weightedMode == other.weightedMode;

    public override readonly bool Equals(object? obj) => obj is Keyframe other && Equals(other);

    public override readonly int GetHashCode() =>
        HashCode.Combine(time, value, inTangent, outTangent, inWeight, outWeight, weightedMode);

    public static bool operator ==(Keyframe lhs, Keyframe rhs) => lhs.Equals(rhs);
    public static bool operator !=(Keyframe lhs, Keyframe rhs) => !lhs.Equals(rhs);
}
