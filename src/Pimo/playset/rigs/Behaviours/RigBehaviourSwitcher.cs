/*
 * Chooses which state component the driver on the same object runs, in answer to the messages it
 * receives. It keeps no record of the current state: it compares the driver's behaviour with its
 * own states by reference, so a change made directly on the driver is seen here too. Looking also
 * passes the target to a look behaviour found on this object or below, which may be a different
 * component from the look state.
 */
#pragma warning disable CS0649 // designer data written by scene data
using Engine;

namespace PimoPlayset.Rigs.Behaviours;

/// <summary>
/// Turns rig messages into the rig's states (idle, look, eat reaction, face reaction, sleep). Every change is an
/// unforced change of the driver's behaviour, so a message naming the current state does not restart it.
/// </summary>
[RequireComponent(typeof(RigBehaviourDriver))]
public class RigBehaviourSwitcher : ScriptComponent, IRigBehaviourMessageReceiver
{
    [SerializeField] private ScriptComponent? m_IdleState;
    [SerializeField] private ScriptComponent? m_LookState;
    [SerializeField] private ScriptComponent? m_EatReactionState;
    [SerializeField] private ScriptComponent? m_FaceReactionState;
    [SerializeField] private ScriptComponent? m_SleepState;

    private RigBehaviourDriver? _driver;
    private ILookBehaviour? _lookBehaviour;

    /// <summary>
    /// The field holds a component, so setting a behaviour that is not one stores none, and a
    /// component that is not a rig behaviour reads as none.
    /// </summary>
    public IRigBehaviour? IdleState { get => m_IdleState as IRigBehaviour; set => m_IdleState = value as ScriptComponent; }

    public IRigBehaviour? LookState { get => m_LookState as IRigBehaviour; set => m_LookState = value as ScriptComponent; }

    public IRigBehaviour? EatReactionState { get => m_EatReactionState as IRigBehaviour; set => m_EatReactionState = value as ScriptComponent; }

    public IRigBehaviour? FaceReactionState { get => m_FaceReactionState as IRigBehaviour; set => m_FaceReactionState = value as ScriptComponent; }

    public IRigBehaviour? SleepState { get => m_SleepState as IRigBehaviour; set => m_SleepState = value as ScriptComponent; }

    private RigBehaviourDriver? Driver => _driver ??= GetComponent<RigBehaviourDriver>();

    /// <summary>The first look behaviour on this object or below, looked up until one is found.</summary>
    public ILookBehaviour? LookBehaviour
    {
        get
        {
            // The second test catches a component the engine has destroyed, whose reference is
            // still held; it is then searched for again.
            if (_lookBehaviour is not Component c || c == null) _lookBehaviour = GetComponentInChildren<ILookBehaviour>();
            return _lookBehaviour;
        }
    }

    public bool IsSleeping => SleepState is { } sleep && Driver is { } driver && ReferenceEquals(driver.Behaviour, sleep);

    /// <summary>
    /// Sleep counts as idle, which lets a face reaction start from sleep. A timeout after it leads
    /// to the idle state, not back to sleep.
    /// </summary>
    public bool IsIdle => (IdleState is { } idle && Driver is { } driver && ReferenceEquals(driver.Behaviour, idle)) || IsSleeping;

    public void ReceiveMessage(RigBehaviourMessage message)
    {
        switch (message)
        {
            case null:
                return;
            case LookTargetFocusMessage focus:
                if (LookBehaviour is not { } look) return;
                // Set before the switch, so a look state that reads this target on activation
                // finds the new one. When the rig is already looking, the switch changes nothing
                // and this assignment alone redirects the look.
                look.Target = focus.Target;
                SwitchTo(LookState);
                return;
            case LookTargetDefocusMessage:
            case TimeoutMessage:
                Idle();
                return;
            case TriggerEatReactionMessage:
                if (EatReactionState is { } eat) SwitchTo(eat);
                else Idle();
                return;
            case TriggerFaceReactionMessage face:
                // Refused during a look or an eat reaction; Success is then left untouched, which
                // tells the sender that nothing started.
                if (FaceReactionState is not { } reaction || !IsIdle) return;
                SwitchTo(reaction);
                face.Success = true;
                return;
            case TriggerSleepMessage sleep:
                if (SleepState is not { } sleepState) return;
                // Sleep may interrupt any state, but waking acts only on a sleeping rig, so a wake
                // message does not cut short a look or a reaction.
                if (sleep.IsSleep) SwitchTo(sleepState);
                else if (IsSleeping) Idle();
                return;
        }
    }

    private void Idle()
    {
        // Without an idle state the current behaviour simply keeps running.
        if (IdleState is { } idle) SwitchTo(idle);
    }

    private void SwitchTo(IRigBehaviour? state) => Driver?.SetBehaviour(state, false);
}
