/*
 * Turns the calls a rig behaviour receives into one signal without arguments, each call behind its
 * own flag. Listeners cannot tell which call raised it, so set a single flag where that matters.
 */
using Engine;
using PimoSignalFlow;

namespace PimoPlayset.Rigs.Behaviours;

/// <summary>Raises its signal on activation, update and deactivation, as its flags say.</summary>
public class SignalingRigBehaviour : ScriptComponent, ISignalProvider, IRigBehaviour
{
    [SerializeField] private bool m_Activate;
    [SerializeField] private bool m_Update;
    [SerializeField] private bool m_Deactivate;

    [Signal] public event Action? Signal;

    public bool IsActivateEnabled { get => m_Activate; set => m_Activate = value; }

    public bool IsUpdateEnabled { get => m_Update; set => m_Update = value; }

    public bool IsDeactivateEnabled { get => m_Deactivate; set => m_Deactivate = value; }

    public void Activate()
    {
        if (m_Activate) Signal?.Invoke();
    }

    public void Deactivate()
    {
        if (m_Deactivate) Signal?.Invoke();
    }

    public void UpdateBehaviour()
    {
        // Raised again at each update while this behaviour is current, so listeners must expect
        // repeats.
        if (m_Update) Signal?.Invoke();
    }
}
