using Engine;

namespace PimoPlayset.Rigs.Behaviours;

/// <summary>Ends a state: once its duration has passed (physics-step clock) it sends a timeout at every update.</summary>
public class TimeoutBehaviour : ScriptComponent, IRigBehaviour
{
    [SerializeField] private float m_Duration;

    public float Duration { get => m_Duration; set => m_Duration = value; }

    public float TimeActivated { get; set; }

    public float TimeSinceActivated => Engine.Time.fixedTime - TimeActivated;

    public void Activate() => TimeActivated = Engine.Time.fixedTime;

    public void Deactivate() { }

    public void UpdateBehaviour()
    {
        if (m_Duration < TimeSinceActivated) RigBehaviourMessage.Dispatch(this, new TimeoutMessage());
    }
}
