#pragma warning disable CS0649 // written by scene data
using Engine;
using PimoPlayset.Core;
using PimoPlayset.Sockets;

namespace PimoPlayset.Flooring;

/// <summary>Offers a piece lying on a floor segment that segment's socket.</summary>
public class FlooredPieceAcceptor : PieceAcceptor
{
    public override Socket? GetAcceptingSocket(ISocketable piece) => SocketUtil.GetSocket(FloorableUtil.GetFloorSegment(piece));
}

/// <summary>Offers the falling socket to every piece that is neither held nor lying on a floor: rank it below every other acceptor.</summary>
public class DroppedPieceAcceptor : PieceAcceptor
{
    [SerializeField] private Socket? m_Socket;

    public Socket? Socket
    {
        get => m_Socket != null ? m_Socket : m_Socket = GetComponentInParent<Socket>(true);
        set => m_Socket = value;
    }

    public override Socket? GetAcceptingSocket(ISocketable piece) =>
        FloorableUtil.IsFloored(piece) || GrabbableUtil.IsGrabbed(piece) ? null : Socket;
}
