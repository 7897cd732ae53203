#pragma warning disable CS0649 // designer data written by scene data
using Engine;

namespace PimoPlayset.Rigs.Behaviours;

/// <summary>
/// Two pulses a period, one each half: the first duty cycle of each half, the second the other way. The phase runs on
/// the physics-step clock at the frequency and starts at the start phase (a random share of it when randomized).
/// </summary>
public abstract class PeriodicPulse : ScriptComponent, IRigBehaviour
{
    [SerializeField] private float m_Amp;
    [SerializeField] private float m_Freq;
    [SerializeField] private float m_DutyCycle;
    [SerializeField] private float m_StartPhase;
    [SerializeField] private bool m_RandomizePhase;

    public float Amp { get => m_Amp; set => m_Amp = value; }

    public float Freq { get => m_Freq; set => m_Freq = value; }

    public float DutyCycle { get => m_DutyCycle; set => m_DutyCycle = value; }

    public float StartPhase { get => m_StartPhase; set => m_StartPhase = value; }

    public bool RandomizePhase { get => m_RandomizePhase; set => m_RandomizePhase = value; }

    public float Phase { get; set; }

    protected override void OnEnable() => InitPhase();

    public void InitPhase() => Phase = m_StartPhase * (m_RandomizePhase ? Engine.Random.value : 1f);

    public void Activate() { }

    public void Deactivate() { }

    public void UpdateBehaviour()
    {
        UpdatePhase();
        ApplyMotion();
    }

    public void UpdatePhase()
    {
        float p = Phase + Engine.Time.fixedDeltaTime * m_Freq;
        Phase = p - MathF.Floor(p);
    }

    public void ApplyMotion()
    {
        float s = BodyForces.PulseSign(Phase, m_DutyCycle);
        if (s != 0f) ApplyPulse(m_Amp * s);
    }

    /// <summary>Gives the targets one pulse of this signed strength.</summary>
    protected abstract void ApplyPulse(float strength);
}
