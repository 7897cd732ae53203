#pragma warning disable CS0649 // written by scene data
using Engine;
using PimoPlayset.Core;
using PimoPlayset.Pieces;
using PimoPlayset.Rigs.Behaviours;
using PimoPlayset.Sockets;

namespace PimoPlayset.Eating;

/// <summary>
/// The socket an eaten piece passes through: the chosen mouth eats it, anything stacked on it goes to the detached
/// piece socket with the food's velocity, and the food goes back to the inventory. Food that the inventory cannot
/// take back (its SKU has no entry) is not left in the mouth's socket: it is freed for the acceptors to place.
/// </summary>
[RequireComponent(typeof(Socket))]
public class EdiblePieceSocket : ScriptComponent
{
    [SerializeField] private Socket? m_DetachedPieceSocket;

    private IEater? m_Eater;
    private Socket? m_Socket;
    private SocketListener? _listener;

    public Socket? DetachedPieceSocket { get => m_DetachedPieceSocket; set => m_DetachedPieceSocket = value; }

    /// <summary>The socket, only while a mouth is chosen.</summary>
    public Socket? Socket => m_Eater != null ? OwnSocket : null;

    private Socket? OwnSocket => m_Socket != null ? m_Socket : m_Socket = GetComponent<Socket>();

    /// <summary>The mouth chosen for the next piece; choosing one listens for that piece's attach.</summary>
    public IEater? Eater
    {
        get => m_Eater;
        set
        {
            m_Eater = value;
            _listener?.Stop();
            if (value != null) (_listener ??= new(OnDidAttach)).Listen(OwnSocket);
        }
    }

    /// <summary>True while an eaten piece passes through (its acceptor offers nothing meanwhile).</summary>
    public bool IsEating { get; private set; }

    public void SetEater(IEater? eater)
    {
        if (eater != null) Eater = eater;
    }

    protected override void OnDestroy() => _listener?.Stop();

    private void OnDidAttach(Socket socket, ISocketable piece)
    {
        _listener?.Stop();
        if (m_Eater is not { } eater || piece is not IEdible edible) return;
        IsEating = true;
        try
        {
            Eat(socket, piece, eater, edible);
        }
        finally
        {
            IsEating = false;
        }
    }

    private void Eat(Socket socket, ISocketable piece, IEater eater, IEdible edible)
    {
        eater.Eat(edible);
        if (SocketUtil.GetSocket(piece) is { } own && own.GetFirstContent() is { } rider && m_DetachedPieceSocket != null)
        {
            if (MoveableUtil.GetMoveable(rider) is { } riderBody && MoveableUtil.GetMoveable(piece) is { } body) riderBody.Velocity = body.Velocity;
            m_DetachedPieceSocket.Attach(rider);
        }
        bool stashed = piece is IPiece food && PieceManager.Of(this) is { } manager && manager.StashPiece(food);
        if (!stashed && socket.Contains(piece)) DetacherUtil.Detach(socket, piece);
    }
}
