#pragma warning disable CS0649 // written by scene data
using Engine;
using PimoPlayset.Core;
using PimoPlayset.Rigs.Behaviours;
using PimoPlayset.Sockets;
using Touch = PimoTouch.Touch;

namespace PimoPlayset.Pieces;

/// <summary>
/// Makes a character piece react: a tap asks its rig for a face reaction (a body reaction when the rig refuses), and
/// being put somewhere, or having something put on it, does so by chance. Reactions keep an interval between them.
/// All times are read from the physics clock.
/// </summary>
public class TriggerRigReaction : ScriptComponent
{
    [SerializeField] private ScriptComponent? m_Face;
    [SerializeField] private float m_BodyReactionInterval = 0.35f;
    [SerializeField] private float m_SocketReactionProbability = 0.2f;

    private IRigBehaviourMessageDispatcher? m_Dispatcher;
    private IPiece? m_Piece;
    private Socket? _ownSocket;
    private Socketable? _socketable;
    private Grabbable? _grabbable;

    /// <summary>The rig's face (the character builder sets it); a face reaction needs one.</summary>
    public ScriptComponent? Face { get => m_Face; set => m_Face = value; }

    public float BodyReactionInterval { get => m_BodyReactionInterval; set => m_BodyReactionInterval = value; }

    public float SocketReactionProbability { get => m_SocketReactionProbability; set => m_SocketReactionProbability = value; }

    public float TimeEnabled { get; set; }

    public float TimeLastTriggered { get; set; } = float.NegativeInfinity;

    public float TimeSinceEnabled => Engine.Time.fixedTime - TimeEnabled;

    public float TimeSinceTriggered => Engine.Time.fixedTime - TimeLastTriggered;

    /// <summary>The first dispatcher on its object or below it, looked up until found.</summary>
    public IRigBehaviourMessageDispatcher? Dispatcher =>
        m_Dispatcher is EngineObject alive && alive.IsAlive() ? m_Dispatcher : m_Dispatcher = GetComponentInChildren<IRigBehaviourMessageDispatcher>(true);

    /// <summary>The first piece on its object or above it, looked up until found.</summary>
    public IPiece? Piece => m_Piece is EngineObject alive && alive.IsAlive() ? m_Piece : m_Piece = GetComponentInParent<IPiece>(true);

    public bool CanReceiveMessages => Dispatcher != null;

    public bool CanTriggerBodyReaction() => CanReceiveMessages && m_BodyReactionInterval < TimeSinceTriggered;

    public bool CanTriggerFaceReaction() => CanTriggerBodyReaction() && m_Face != null;

    public bool CanTriggerSocketReaction() => Engine.Random.value < m_SocketReactionProbability && TimeSinceEnabled > 0f;

    /// <summary>Asks the rig for a face reaction; true when the rig started one.</summary>
    public bool TriggerFaceReaction()
    {
        if (!CanTriggerFaceReaction()) return false;
        var message = new TriggerFaceReactionMessage();
        Dispatcher!.DispatchMessage(message);
        if (!message.Success) return false;
        TimeLastTriggered = Engine.Time.fixedTime;
        return true;
    }

    public void TriggerBodyReaction()
    {
        if (!CanTriggerBodyReaction()) return;
        Dispatcher!.DispatchMessage(new TriggerBodyReactionMessage());
        TimeLastTriggered = Engine.Time.fixedTime;
    }

    /// <summary>The attach reaction: by chance, a face reaction.</summary>
    public void TriggerSocketReaction()
    {
        if (CanTriggerSocketReaction()) TriggerFaceReaction();
    }

    /// <summary>The reaction on the piece's socketable or below it that belongs to that piece, or none.</summary>
    public static TriggerRigReaction? FindInstance(IPiece? piece)
    {
        if (SocketableUtil.GetSocketable(piece) is not { } socketable) return null;
        foreach (var reaction in socketable.GetComponentsInChildren<TriggerRigReaction>(true))
            if (ReferenceEquals(reaction.Piece, piece)) return reaction;
        return null;
    }

    protected override void OnEnable()
    {
        TimeEnabled = Engine.Time.fixedTime;
        Unsubscribe();
        if (Piece is not { } piece) return;
        if (SocketUtil.GetSocket(piece) is { } own)
        {
            own.OnDidAttach += OnAttach;
            _ownSocket = own;
        }
        if (SocketableUtil.GetSocketable(piece) is { } socketable)
        {
            socketable.OnDidAttach += OnPutSomewhere;
            _socketable = socketable;
        }
        if (GrabbableUtil.GetGrabbable(piece) is { } grabbable)
        {
            grabbable.OnRelease += OnRelease;
            _grabbable = grabbable;
        }
    }

    protected override void OnDisable() => Unsubscribe();

    private void Unsubscribe()
    {
        if (_ownSocket != null) _ownSocket.OnDidAttach -= OnAttach;
        if (_socketable != null) _socketable.OnDidAttach -= OnPutSomewhere;
        if (_grabbable != null) _grabbable.OnRelease -= OnRelease;
        _ownSocket = null;
        _socketable = null;
        _grabbable = null;
    }

    private void OnAttach(Socket socket, ISocketable piece) => TriggerSocketReaction();

    private void OnPutSomewhere(Socket socket, Socketable socketable) => TriggerSocketReaction();

    private void OnRelease(Grabbable grabbable, Touch touch)
    {
        if (!touch.IsTap) return;
        if (!TriggerFaceReaction()) TriggerBodyReaction();
    }
}
