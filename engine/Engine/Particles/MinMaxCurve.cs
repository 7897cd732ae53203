namespace Engine.Particles;

/// <summary>A value that is a constant, a random pick between two constants, a curve, or a pick between two curves.</summary>
[Serializable]
public struct MinMaxCurve
{
    [field: SerializeField]
    public ParticleSystemCurveMode mode { get; set; }

    [field: SerializeField]
    public float constant { get; set; }

    [field: SerializeField]
    public float constantMin { get; set; }

    [field: SerializeField]
    public float constantMax { get; set; }

    [field: SerializeField]
    public AnimationCurve? curve { get; set; }

    [field: SerializeField]
    public AnimationCurve? curveMin { get; set; }

    [field: SerializeField]
    public AnimationCurve? curveMax { get; set; }

    /// <summary>Scales the curves (not the constants).</summary>
    [field: SerializeField]
    public float curveMultiplier { get; set; }

    public MinMaxCurve(float constant) : this()
    {
        mode = ParticleSystemCurveMode.Constant;
        this.constant = constant;
        curveMultiplier = 1f;
    }

    public MinMaxCurve(float min, float max) : this()
    {
        mode = ParticleSystemCurveMode.TwoConstants;
        constantMin = min;
        constantMax = max;
        curveMultiplier = 1f;
    }

    public MinMaxCurve(float multiplier, AnimationCurve curve) : this()
    {
        mode = ParticleSystemCurveMode.Curve;
        curveMultiplier = multiplier;
        this.curve = curve;
    }

    public MinMaxCurve(float multiplier, AnimationCurve min, AnimationCurve max) : this()
    {
        mode = ParticleSystemCurveMode.TwoCurves;
        curveMultiplier = multiplier;
        curveMin = min;
        curveMax = max;
    }

    public static implicit operator MinMaxCurve(float constant) => new(constant);

    /// <summary>The value at <paramref name="time"/> (0..1 through the lifetime or the duration) for a random pick <paramref name="lerp"/> in 0..1.</summary>
    public readonly float Evaluate(float time, float lerp = 0.5f) => mode switch
    {
        ParticleSystemCurveMode.Constant => constant,
        ParticleSystemCurveMode.TwoConstants => constantMin + (constantMax - constantMin) * lerp,
        ParticleSystemCurveMode.Curve => (curve?.Evaluate(time) ?? 0f) * curveMultiplier,
        _ => Mathf.LerpUnclamped(curveMin?.Evaluate(time) ?? 0f, curveMax?.Evaluate(time) ?? 0f, lerp) * curveMultiplier,
    };
}
