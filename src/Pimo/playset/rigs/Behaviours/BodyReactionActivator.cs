#pragma warning disable CS0649 // designer data written by scene data
using Engine;

namespace PimoPlayset.Rigs.Behaviours;

/// <summary>Restarts a body reaction (without making it the rig's behaviour) on each body reaction message.</summary>
public class BodyReactionActivator : ScriptComponent, IRigBehaviourMessageReceiver
{
    [SerializeField] private ScriptComponent? m_BodyReaction;

    public IRigBehaviour? BodyReaction { get => m_BodyReaction as IRigBehaviour; set => m_BodyReaction = value as ScriptComponent; }

    public void ReceiveMessage(RigBehaviourMessage message)
    {
        if (message is TriggerBodyReactionMessage && BodyReaction is { } reaction) reaction.Activate();
    }
}
