#pragma warning disable CS0649 // designer data written by scene data
using Engine;

namespace PimoPlayset.PeriodicMotion;

/// <summary>A designer's curve over one period (its first key's time to its last's), stepped by phase.</summary>
public class RunningAnimationCurve : ScriptComponent, IRunningWave
{
    [SerializeField] private AnimationCurve? m_Curve;
    [SerializeField] public float m_Phase;
    [SerializeField] public float m_PhaseStep;

    public AnimationCurve? Curve { get => m_Curve; set => m_Curve = value; }

    internal float CurveStartTime => m_Curve is { length: > 0 } c ? c[0].time : 0f;

    internal float CurveEndTime => m_Curve is { length: > 0 } c ? c[c.length - 1].time : 0f;

    public void Advance() => m_Phase = Walking.Cycle.Wrap(m_Phase + m_PhaseStep);

    /// <summary>The curve's value at the phase; 0 for a curve without keys.</summary>
    public float Evaluate()
    {
        if (m_Curve is not { length: > 0 } curve) return 0f;
        float start = CurveStartTime;
        return curve.Evaluate(start + (CurveEndTime - start) * m_Phase);
    }
}
