#pragma warning disable CS0649 // written by scene data
using Engine;
using PimoPlayset.Spots;

namespace PimoPlayset.Pieces;

/// <summary>Makes the character try a face reaction when a spot tells it that it was put there.</summary>
public class FaceReactionOnAttach : ScriptComponent, ISpotMessageReceiver
{
    [SerializeField] private TriggerRigReaction? m_TriggerRigReaction;

    public TriggerRigReaction? TriggerRigReaction { get => m_TriggerRigReaction; set => m_TriggerRigReaction = value; }

    public void ReceiveMessage(SpotMessage message)
    {
        if (message is AttachedMessage) React();
    }

    public void React()
    {
        if (m_TriggerRigReaction != null) m_TriggerRigReaction.TriggerFaceReaction();
    }
}
