/*
 * Maps a parameter to a float by sampling the curve, multiplying by the scale and then adding the
 * shift.
 */
#pragma warning disable CS0649 // wiring and settings are written by scene data
using Engine;

namespace PimoSignalFlow;

/// <summary>An animation curve, scaled and shifted.</summary>
public sealed class SerializedAnimationCurve : ScriptComponent, IParametricFloat
{
    [SerializeField] private AnimationCurve? m_Curve;
    [SerializeField] private float m_OutputScale;
    [SerializeField] private float m_OutputShift;

    /// <summary>
    /// A scale left at 0 would cancel the curve.
    /// </summary>
    protected override void Reset() => m_OutputScale = 1f;

    public AnimationCurve? Curve
    {
        get => m_Curve;
        set => m_Curve = value;
    }

    public float OutputScale
    {
        get => m_OutputScale;
        set => m_OutputScale = value;
    }

    public float OutputShift
    {
        get => m_OutputShift;
        set => m_OutputShift = value;
    }

    /// <summary>
    /// With no curve the sample is 0, leaving the shift alone; sample 0.5, scale 2 and shift 1 give
    /// 2.
    /// </summary>
    public float Evaluate(float t) => m_OutputShift + m_OutputScale * (m_Curve?.Evaluate(t) ?? 0f);
}
