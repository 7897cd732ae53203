#pragma warning disable CS0649 // designer data written by scene data
using Engine;
using PimoPlayset.Core;

namespace PimoPlayset.Rigs.Behaviours;

/// <summary>Two twists a period (the first duty cycle of each half, the second the other way) through the torque routings on its object and below.</summary>
public class PeriodicTorque : ScriptComponent, IRigBehaviour
{
    [SerializeField] private float m_Amp;
    [SerializeField] private float m_Freq;
    [SerializeField] private float m_DutyCycle;
    [SerializeField] private float m_StartPhase;
    [SerializeField] private bool m_RandomizePhase;

    private TorqueRouting[]? _targets;

    public float Amp { get => m_Amp; set => m_Amp = value; }

    public float Freq { get => m_Freq; set => m_Freq = value; }

    public float DutyCycle { get => m_DutyCycle; set => m_DutyCycle = value; }

    public float StartPhase { get => m_StartPhase; set => m_StartPhase = value; }

    public bool RandomizePhase { get => m_RandomizePhase; set => m_RandomizePhase = value; }

    public float Phase { get; set; }

    public TorqueRouting[] Targets => _targets ??= sceneObject.GetComponentsInChildren<TorqueRouting>();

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
        if (s == 0f) return;
        var targets = Targets;
        for (int i = 0; i < targets.Length; i++) targets[i].ApplyTorque(m_Amp * s);
    }
}
