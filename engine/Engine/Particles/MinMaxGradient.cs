/*
 * Pairs a mode with the colours or gradients that mode reads. Each constructor sets the mode and
 * its matching fields together, and Evaluate picks by mode and ignores the other fields. Setting
 * mode alone leaves the stored colours and gradients unchanged.
 */
namespace Engine.Particles;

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

    /// <summary>
    /// Chaining to this() puts the unset fields at their defaults, so both gradient ends stay null.
    /// </summary>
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

    /// <summary>
    /// A null gradient still selects Gradient mode, which evaluates to white.
    /// </summary>
    public static implicit operator MinMaxGradient(Gradient gradient) => new(gradient);

    /// <summary>
    /// Only the gradient modes use time, and only the two-value modes use lerp: 0.25 lands a
    /// quarter of the way from min to max, and values outside 0..1 extrapolate. A missing gradient
    /// counts as white.
    /// </summary>
    public readonly Color Evaluate(float time, float lerp = 0.5f) => mode switch
    {
        ParticleSystemGradientMode.Color => color,
        ParticleSystemGradientMode.TwoColors => Color.LerpUnclamped(colorMin, colorMax, lerp),
        ParticleSystemGradientMode.Gradient => gradient?.Evaluate(time) ?? Color.white,
        _ => Color.LerpUnclamped(gradientMin?.Evaluate(time) ?? Color.white, gradientMax?.Evaluate(time) ?? Color.white, lerp),
    };
}
