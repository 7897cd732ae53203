#pragma warning disable CS0649 // designer data written by scene data
using Engine;
using PimoPlayset.Core;

namespace PimoPlayset.Rigs.Behaviours;

/// <summary>Two pushes a period along an axis (the first duty cycle of each half, the second against it) through the force routings on its object and below.</summary>
public class PeriodicForce : ScriptComponent, IRigBehaviour
{
    [SerializeField] private float m_AxisAngle;
    [SerializeField] private float m_Amp;
    [SerializeField] private float m_Freq;
    [SerializeField] private float m_DutyCycle;
    [SerializeField] private float m_StartPhase;
    [SerializeField] private bool m_RandomizePhase;

    private Vector2 _axis;
    private ForceRouting[]? _targets;

    public float AxisAngle { get => m_AxisAngle; set => m_AxisAngle = value; }

    public float Amp { get => m_Amp; set => m_Amp = value; }

    public float Freq { get => m_Freq; set => m_Freq = value; }

    public float DutyCycle { get => m_DutyCycle; set => m_DutyCycle = value; }

    public float StartPhase { get => m_StartPhase; set => m_StartPhase = value; }

    public bool RandomizePhase { get => m_RandomizePhase; set => m_RandomizePhase = value; }

    public float Phase { get; set; }

    /// <summary>The push direction, taken from the angle the first time it is needed.</summary>
    public Vector2 Axis
    {
        get
        {
            if (_axis.sqrMagnitude < 1e-10f) _axis = BodyForces.Direction(m_AxisAngle);
            return _axis;
        }
    }

    public ForceRouting[] Targets => _targets ??= sceneObject.GetComponentsInChildren<ForceRouting>();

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
        if (s != 0f) BodyForces.Apply(Targets, m_Amp * s * Axis);
    }
}
