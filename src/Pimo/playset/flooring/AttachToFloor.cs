/*
 * Reacts to pieces arriving in a socket by fitting them to the floor. AttachToFloor passes a piece
 * on to the socket of its current floor or, if there is none, waits for the piece's floor event
 * and tries again. StartAboveFloor only corrects the position of a piece that arrives too low.
 * Both listen through a SocketListener from enable to disable, and ignore pieces without a
 * Floorable.
 */
#pragma warning disable CS0649 // written by scene data
using Engine;
using PimoPlayset.Sockets;

namespace PimoPlayset.Flooring;

/// <summary>Moves each piece of its socket into the socket of the floor it lies on, or lands on.</summary>
public class AttachToFloor : ScriptComponent
{
    [SerializeField] private Socket? m_Socket;

    private SocketListener? _listener;
    private readonly Dictionary<Floorable, ISocketable> _waiting = new();

    public Socket? Socket
    {
        get => m_Socket != null ? m_Socket : m_Socket = GetComponentInParent<Socket>(true);
        set => m_Socket = value;
    }

    private SocketListener Listener => _listener ??= new(OnDidAttach, OnDidDetach);

    protected override void OnEnable() => Listener.Listen(Socket);

    protected override void OnDisable() => _listener?.Stop();

    private void OnDidAttach(Socket _, ISocketable piece)
    {
        if (FloorableUtil.GetFloorable(piece) is not { } floorable) return;
        if (SocketUtil.GetSocket(floorable.CurrentFloor) is { } floorSocket)
        {
            floorSocket.Attach(piece);
            return;
        }
        // Removing first keeps a single subscription if the piece attaches again; it lasts until
        // OnDidDetach.
        floorable.OnDidApplyFloor -= OnDidLand;
        floorable.OnDidApplyFloor += OnDidLand;
        _waiting[floorable] = piece;
    }

    private void OnDidDetach(Socket _, ISocketable piece)
    {
        if (FloorableUtil.GetFloorable(piece) is not { } floorable) return;
        floorable.OnDidApplyFloor -= OnDidLand;
        _waiting.Remove(floorable);
    }

    /// <summary>
    /// A floor without a socket changes nothing here, and the subscription stays for the next
    /// landing.
    /// </summary>
    private void OnDidLand(Floorable floorable, FloorPoint fp)
    {
        var piece = DetacherUtil.FindSocketable(floorable);
        if (piece != null && SocketUtil.GetSocket(fp.Floor) is { } floorSocket) floorSocket.Attach(piece);
    }
}

/// <summary>Lifts a piece that arrives in its socket with its foot below the floor up onto the floor line.</summary>
public class StartAboveFloor : ScriptComponent
{
    [SerializeField] private Socket? m_Socket;
    [SerializeField] private Floorer? m_Floorer;

    private SocketListener? _listener;

    public Socket? Socket
    {
        get => m_Socket != null ? m_Socket : m_Socket = GetComponentInParent<Socket>(true);
        set => m_Socket = value;
    }

    public Floorer? Floorer { get => m_Floorer; set => m_Floorer = value; }

    private SocketListener Listener => _listener ??= new(OnDidAttach);

    protected override void OnEnable() => Listener.Listen(Socket);

    protected override void OnDisable() => _listener?.Stop();

    private void OnDidAttach(Socket _, ISocketable piece)
    {
        if (FloorableUtil.GetFloorable(piece) is not { } floorable || floorable.Moveable is not { } body || floorable.FootAnchor is not { } foot) return;
        if (m_Floorer?.GetFloor(piece as IFloorable) is not { } floor) return;
        var fp = floor.GetFloorAt(body.Position.x);
        // No floor at the body's x, so there is no line to lift to.
        if (fp.Floor == null) return;
        float gap = fp.Position.y - foot.Position.y;
        // Moving the body by the foot's offset puts the foot on the floor point: foot (5.5, -2)
        // and point (5, 1) give a move of (-0.5, 3). A foot on or above the line is left alone, so
        // pieces are never lowered.
        if (gap > 0f) body.Position += new Vector2(fp.Position.x - foot.Position.x, gap);
    }
}
