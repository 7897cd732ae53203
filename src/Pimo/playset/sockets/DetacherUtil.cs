using Engine;

namespace PimoPlayset.Sockets;

/// <summary>The step every detacher takes: out of the socket, and into whatever socket the acceptors offer (or free).</summary>
public static class DetacherUtil
{
    public static void Detach(Socket? socket, ISocketable? piece)
    {
        if (piece == null) return;
        if (socket != null) socket.Detach(piece);
        if (SocketManager.Of((object?)socket ?? piece)?.FindAcceptingSocket(piece) is { } next && next.IsAlive()) next.Attach(piece);
    }

    /// <summary>The nearest socketable on the object or above it.</summary>
    internal static ISocketable? FindSocketable(Component? part) => part != null ? part.GetComponentInParent<ISocketable>(true) : null;

}
