using Engine;

namespace PimoPlayset.PeriodicMotion;

/// <summary>amplitude × sin(2π × phase), the phase stepping by a fixed amount per advance.</summary>
public class RunningSine : ScriptComponent, IRunningWave
{
    [SerializeField] public float m_Amplitude;
    [SerializeField] public float m_Phase;
    [SerializeField] public float m_PhaseStep;

    public void Advance() => m_Phase = Walking.Cycle.Wrap(m_Phase + m_PhaseStep);

    public float Evaluate() => m_Amplitude * MathF.Sin(2f * MathF.PI * m_Phase);
}
