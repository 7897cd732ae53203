namespace Engine.Particles;

public enum ParticleSystemSimulationSpace
{
    /// <summary>Particles live in the system's own space and move with its object.</summary>
    Local = 0,
    /// <summary>Particles stay where they were emitted when the object moves.</summary>
    World = 1,
    /// <summary>Particles live in the space of <see cref="ParticleSystem.MainModule.customSimulationSpace"/>.</summary>
    Custom = 2,
}

/// <summary>What happens when a system has finished playing and its last particle has died.</summary>
public enum ParticleSystemStopAction
{
    None = 0,
    Disable = 1,
    Destroy = 2,
    /// <summary>The scripts on the system's object get OnParticleSystemStopped.</summary>
    Callback = 3,
}

public enum ParticleSystemStopBehavior
{
    StopEmittingAndClear = 0,
    StopEmitting = 1,
}

public enum ParticleSystemShapeType
{
    /// <summary>From a circle in the shape's x-y plane, outwards.</summary>
    Circle = 0,
    /// <summary>From inside a box, along the shape's up axis.</summary>
    Box = 1,
    /// <summary>From a line along the shape's x axis of length 2 × radius, along the shape's up axis.</summary>
    Edge = 2,
}

public enum ParticleSystemCurveMode
{
    Constant = 0,
    Curve = 1,
    TwoCurves = 2,
    TwoConstants = 3,
}

public enum ParticleSystemGradientMode
{
    Color = 0,
    Gradient = 1,
    TwoColors = 2,
    TwoGradients = 3,
}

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

/// <summary>A colour that is fixed, a pick between two colours, a gradient, or a pick between two gradients.</summary>
[Serializable]
public struct MinMaxGradient
{
    [field: SerializeField]
    public ParticleSystemGradientMode mode { get; set; }

    [field: SerializeField]
    public Color color { get; set; }

    [field: SerializeField]
    public Color colorMin { get; set; }

    [field: SerializeField]
    public Color colorMax { get; set; }

    [field: SerializeField]
    public Gradient? gradient { get; set; }

    [field: SerializeField]
    public Gradient? gradientMin { get; set; }

    [field: SerializeField]
    public Gradient? gradientMax { get; set; }

    public MinMaxGradient(Color color) : this()
    {
        mode = ParticleSystemGradientMode.Color;
        this.color = color;
    }

    public MinMaxGradient(Color min, Color max) : this()
    {
        mode = ParticleSystemGradientMode.TwoColors;
        colorMin = min;
        colorMax = max;
    }

    public MinMaxGradient(Gradient gradient) : this()
    {
        mode = ParticleSystemGradientMode.Gradient;
        this.gradient = gradient;
    }

    public MinMaxGradient(Gradient min, Gradient max) : this()
    {
        mode = ParticleSystemGradientMode.TwoGradients;
        gradientMin = min;
        gradientMax = max;
    }

    public static implicit operator MinMaxGradient(Color color) => new(color);

    public static implicit operator MinMaxGradient(Gradient gradient) => new(gradient);

    public readonly Color Evaluate(float time, float lerp = 0.5f) => mode switch
    {
        ParticleSystemGradientMode.Color => color,
        ParticleSystemGradientMode.TwoColors => Color.LerpUnclamped(colorMin, colorMax, lerp),
        ParticleSystemGradientMode.Gradient => gradient?.Evaluate(time) ?? Color.white,
        _ => Color.LerpUnclamped(gradientMin?.Evaluate(time) ?? Color.white, gradientMax?.Evaluate(time) ?? Color.white, lerp),
    };
}

/// <summary>A burst of particles at a time in the system's cycle, optionally repeated.</summary>
[Serializable]
public struct Burst
{
    [field: SerializeField]
    public float time { get; set; }

    [field: SerializeField]
    public MinMaxCurve count { get; set; }

    /// <summary>How many times it fires per cycle (0 means for ever).</summary>
    [field: SerializeField]
    public int cycleCount { get; set; }

    [field: SerializeField]
    public float repeatInterval { get; set; }

    /// <summary>The chance (0..1) that each firing happens.</summary>
    [field: SerializeField]
    public float probability { get; set; }

    public Burst(float time, short count) : this(time, new MinMaxCurve(count), 1, 0.01f) { }

    public Burst(float time, short minCount, short maxCount) : this(time, new MinMaxCurve(minCount, maxCount), 1, 0.01f) { }

    public Burst(float time, MinMaxCurve count, int cycleCount = 1, float repeatInterval = 0.01f)
    {
        this.time = time;
        this.count = count;
        this.cycleCount = cycleCount;
        this.repeatInterval = repeatInterval;
        probability = 1f;
    }
}

/// <summary>One particle, as read and written by GetParticles and SetParticles.</summary>
public struct Particle
{
    /// <summary>In the system's simulation space.</summary>
    [field: SerializeField]
    public Vector3 position { get; set; }

    [field: SerializeField]
    public Vector3 velocity { get; set; }

    /// <summary>Rotation about the view axis, in degrees.</summary>
    [field: SerializeField]
    public float rotation { get; set; }

    [field: SerializeField]
    public float angularVelocity { get; set; }

    [field: SerializeField]
    public float startSize { get; set; }

    [field: SerializeField]
    public Color32 startColor { get; set; }

    [field: SerializeField]
    public float startLifetime { get; set; }

    /// <summary>Seconds left; the particle dies when it reaches 0.</summary>
    [field: SerializeField]
    public float remainingLifetime { get; set; }

    /// <summary>Fixes the particle's random picks (over-lifetime ranges).</summary>
    [field: SerializeField]
    public uint randomSeed { get; set; }

    /// <summary>How far through its life the particle is, 0 at birth to 1 at death.</summary>
    public readonly float ageFraction => startLifetime > 0f ? Mathf.Clamp01(1f - remainingLifetime / startLifetime) : 1f;

    public readonly float GetCurrentSize(ParticleSystem system) => system.CurrentSize(this);

    public readonly Color32 GetCurrentColor(ParticleSystem system) => system.CurrentColor(this);
}
