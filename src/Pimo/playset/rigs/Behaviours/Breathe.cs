/*
 * Turns two phases, one per axis and counted in cycles, into a sine-shaped acceleration announced
 * on the motion target through Moveable. OnEnable sets the phases, and each UpdateBehaviour
 * advances them before it raises the event, so the first force already includes one step. Activate
 * and Deactivate do nothing, so a change of behaviour leaves the phases where they were.
 */
#pragma warning disable CS0649 // designer data written by scene data
using Engine;
using PimoPlayset.Core;

namespace PimoPlayset.Rigs.Behaviours;

/// <summary>
/// Breathes: each update raises a periodic acceleration notice on its body (not a change of its velocity), which
/// the rig's motion reactors turn into spring motion. The phase advances by the physics step length.
/// </summary>
public class Breathe : ScriptComponent, IRigBehaviour
{
    private const float TwoPi = 6.2831855f;

    [SerializeField] private Moveable? m_MotionTarget;
    [SerializeField] private Vector2 m_Amp = new(0f, 1f);
    [SerializeField] private float m_AmpScale = 0.01f;
    [SerializeField] private Vector2 m_Freq = new(1f, 1f);
    [SerializeField] private float m_FreqScale = 0.5f;
    [SerializeField] private float m_StartPhase;
    [SerializeField] private float m_PhaseSeparation;

    private Vector2 m_Phase;

    public Moveable? MotionTarget { get => m_MotionTarget; set => m_MotionTarget = value; }

    public Vector2 Amp { get => m_Amp; set => m_Amp = value; }

    public float AmpScale { get => m_AmpScale; set => m_AmpScale = value; }

    public Vector2 Freq { get => m_Freq; set => m_Freq = value; }

    public float FreqScale { get => m_FreqScale; set => m_FreqScale = value; }

    public float StartPhase { get => m_StartPhase; set => m_StartPhase = value; }

    public float PhaseSeparation { get => m_PhaseSeparation; set => m_PhaseSeparation = value; }

    public Vector2 Amplitude => m_AmpScale * m_Amp;

    public Vector2 Frequency => m_FreqScale * m_Freq;

    public Vector2 Phase
    {
        get => m_Phase;
        // The remainder keeps the sign, so -0.25 stays -0.25; the sine takes it as the same point
        // as 0.75.
        set => m_Phase = new Vector2(value.x % 1f, value.y % 1f);
    }

    /// <summary>The acceleration of the current phase.</summary>
    public Vector2 Force => new(MathF.Sin(TwoPi * m_Phase.x) * Amplitude.x, MathF.Sin(TwoPi * m_Phase.y) * Amplitude.y);

    protected override void OnEnable() => InitPhase();

    public void InitPhase()
    {
        float start = m_StartPhase % 1f;
        m_Phase = new Vector2(start, start);
        ApplyPhaseSeparation();
    }

    /// <summary>
    /// Rebuilds x from y, so repeated calls do not add up: with y at 0.2 and a separation of 0.25,
    /// x is 0.45 each time.
    /// </summary>
    public void ApplyPhaseSeparation() => m_Phase = new Vector2((m_PhaseSeparation + m_Phase.y) % 1f, m_Phase.y % 1f);

    public void Activate() { }

    public void Deactivate() { }

    public void UpdateBehaviour()
    {
        if (m_MotionTarget == null) return;
        UpdatePhase();
        ApplyBreathingMotion();
    }

    public void UpdatePhase()
    {
        // With the default scale of 0.5 and frequency of 1, the phase gains 0.5 per second of
        // physics time, so one breath lasts 2 seconds.
        float step = Engine.Time.fixedDeltaTime * m_FreqScale;
        m_Phase = new Vector2((m_Phase.x + step * m_Freq.x) % 1f, (m_Phase.y + step * m_Freq.y) % 1f);
    }

    public void ApplyBreathingMotion() => Moveable.TriggerAccelerationEvent(m_MotionTarget, Force);
}
