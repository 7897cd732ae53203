using Engine;
using PimoPlayset.Looking;
using PimoPlayset.Rigs.Behaviours;

namespace Pimo.Tests.Playset.Sockets;

/// <summary>
/// A stand-in for a character's rig: it records the messages it gets, hands them to the receivers on its object and
/// below it, and accepts face reactions while <see cref="AcceptsFaceReactions"/> is set.
/// </summary>
public sealed class RigStub : ScriptComponent, IRigBehaviourMessageDispatcher
{
    public List<RigBehaviourMessage> Messages { get; } = new();

    public bool AcceptsFaceReactions { get; set; } = true;

    public void DispatchMessage(RigBehaviourMessage message)
    {
        Messages.Add(message);
        if (message is TriggerFaceReactionMessage face && AcceptsFaceReactions) face.Success = true;
        foreach (var receiver in GetComponentsInChildren<IRigBehaviourMessageReceiver>())
            if (receiver is Behaviour { isActiveAndEnabled: true }) receiver.ReceiveMessage(message);
    }

    public int Count<T>() where T : RigBehaviourMessage => Messages.Count(m => m is T);
}

/// <summary>A look target at its object's place (a piece carries one).</summary>
public sealed class PointLookTarget : ScriptComponent, ILookTarget
{
    public Vector2 Position
    {
        get
        {
            Vector3 p = transform.position;
            return new Vector2(p.x, p.y);
        }
    }

    public bool IsActive => true;
}
