/*
 * Hands the driver over to another behaviour after a wait: activation notes the game time, and
 * each update compares the time passed since then with the delay.
 */
#pragma warning disable CS0649 // designer data written by scene data
using Engine;

namespace PimoPlayset.Rigs.Behaviours;

/// <summary>Once its delay has passed (game clock) it sets the driver's behaviour, at every update while it is current.</summary>
public class SetBehaviourAfterDelay : ScriptComponent, IRigBehaviour
{
    [SerializeField] private RigBehaviourDriver? m_BehaviourDriver;
    [SerializeField] private ScriptComponent? m_Behaviour;
    [SerializeField] private float m_Delay;

    public RigBehaviourDriver? BehaviourDriver { get => m_BehaviourDriver; set => m_BehaviourDriver = value; }

    public IRigBehaviour? Behaviour { get => m_Behaviour as IRigBehaviour; set => m_Behaviour = value as ScriptComponent; }

    public float Delay { get => m_Delay; set => m_Delay = value; }

    public float TimeActivated { get; set; }

    public float TimeSinceActivated => Engine.Time.time - TimeActivated;

    public void Activate() => TimeActivated = Engine.Time.time;

    public void Deactivate() { }

    public void UpdateBehaviour()
    {
        // The comparison is strict, so even a delay of 0 waits until the clock has moved on from
        // the activation. An unset behaviour leaves the driver with none.
        if (m_Delay < TimeSinceActivated && m_BehaviourDriver != null) m_BehaviourDriver.Behaviour = Behaviour;
    }
}
