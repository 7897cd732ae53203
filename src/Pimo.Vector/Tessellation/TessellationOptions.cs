using static PimoVectorGraphics.BezierMath;
namespace PimoVectorGraphics;

/// <summary>
/// Accuracy settings of every tessellating operation. All zero when default-constructed; callers set the
/// properties they need. A limit is switched off by giving it <see cref="float.MaxValue"/>.
/// </summary>
public struct TessellationOptions
{
    private float m_MaxCordDev;
    private float m_MaxCordDevSq;
    private float m_MaxTanAngleDev;
    private float m_MaxTanAngleDevCosine;
    private float m_StepSize;

    /// <summary>The largest length of one straight piece, in scene units.</summary>
    public float StepDistance { get; set; }

    /// <summary>The largest distance between a curve and the straight piece replacing it.</summary>
    public float MaxCordDeviation
    {
        readonly get => m_MaxCordDev;
        set
        {
            float v = Math.Max(value, 0f);
            m_MaxCordDev = v;
            // The switched-off value must survive squaring, which would otherwise overflow to infinity.
            m_MaxCordDevSq = v == float.MaxValue ? float.MaxValue : v * v;
        }
    }

    public readonly float MaxCordDeviationSquared => m_MaxCordDevSq;

    /// <summary>The largest turn of the tangent within one straight piece, in radians (at most π/2).</summary>
    public float MaxTanAngleDeviation
    {
        readonly get => m_MaxTanAngleDev;
        set
        {
            float v = Math.Clamp(value, Epsilon, 1.5707964f);
            m_MaxTanAngleDev = v;
            m_MaxTanAngleDevCosine = MathF.Cos(v);
        }
    }

    public readonly float MaxTanAngleDeviationCosine => m_MaxTanAngleDevCosine;

    /// <summary>The parameter step with which curves are sampled, in (0, 1].</summary>
    public float SamplingStepSize
    {
        readonly get => m_StepSize;
        set => m_StepSize = Math.Clamp(value, Epsilon, 1f);
    }
}
