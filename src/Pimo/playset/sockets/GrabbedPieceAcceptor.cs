#pragma warning disable CS0649 // written by scene data
using Engine;
using PimoPlayset.Core;

namespace PimoPlayset.Sockets;

/// <summary>Offers the drag socket to a piece that a finger holds.</summary>
public class GrabbedPieceAcceptor : PieceAcceptor
{
    [SerializeField] private Socket? m_Socket;

    public Socket? Socket
    {
        get => m_Socket != null ? m_Socket : m_Socket = GetComponentInParent<Socket>(true);
        set => m_Socket = value;
    }

    public override Socket? GetAcceptingSocket(ISocketable piece) => GrabbableUtil.IsGrabbed(piece) ? Socket : null;
}
