namespace PimoPlayset.Sockets;

/// <summary>
/// Hears for a component one socket's pieces coming and going, or one piece going into sockets and out of them.
/// Listening stops listening to the socket or piece before; stopping twice does nothing. The handlers are given
/// once, so listening again allocates nothing; a notice no handler was given for is not listened to.
/// </summary>
public sealed class SocketListener
{
    private readonly Action<Socket, ISocketable>? _didAttach, _didDetach, _willAttach, _willDetach;
    private readonly Action<Socket, Socketable>? _pieceDidAttach, _pieceDidDetach, _pieceWillAttach, _pieceWillDetach;

    /// <summary>A listener to a socket: each handler is given the socket and the piece.</summary>
    public SocketListener(Action<Socket, ISocketable>? didAttach = null, Action<Socket, ISocketable>? didDetach = null,
        Action<Socket, ISocketable>? willAttach = null, Action<Socket, ISocketable>? willDetach = null)
    {
        _didAttach = didAttach;
        _didDetach = didDetach;
        _willAttach = willAttach;
        _willDetach = willDetach;
    }

    /// <summary>A listener to a piece: each handler is given the socket and the piece's socketable.</summary>
    public SocketListener(Action<Socket, Socketable>? didAttach, Action<Socket, Socketable>? didDetach = null,
        Action<Socket, Socketable>? willAttach = null, Action<Socket, Socketable>? willDetach = null)
    {
        _pieceDidAttach = didAttach;
        _pieceDidDetach = didDetach;
        _pieceWillAttach = willAttach;
        _pieceWillDetach = willDetach;
    }

    /// <summary>The socket listened to, or null.</summary>
    public Socket? Socket { get; private set; }

    /// <summary>The piece listened to, or null.</summary>
    public Socketable? Piece { get; private set; }

    /// <summary>Listens to a socket's attaches and detaches (none without a socket).</summary>
    public void Listen(Socket? socket)
    {
        Stop();
        if (socket == null) return;
        socket.OnDidAttach += _didAttach;
        socket.OnDidDetach += _didDetach;
        socket.OnWillAttach += _willAttach;
        socket.OnWillDetach += _willDetach;
        Socket = socket;
    }

    /// <summary>Listens to a piece going into any socket and leaving it (none without a piece).</summary>
    public void Listen(Socketable? piece)
    {
        Stop();
        if (piece == null) return;
        piece.OnDidAttach += _pieceDidAttach;
        piece.OnDidDetach += _pieceDidDetach;
        piece.OnWillAttach += _pieceWillAttach;
        piece.OnWillDetach += _pieceWillDetach;
        Piece = piece;
    }

    public void Stop()
    {
        if (Socket is { } socket)
        {
            socket.OnDidAttach -= _didAttach;
            socket.OnDidDetach -= _didDetach;
            socket.OnWillAttach -= _willAttach;
            socket.OnWillDetach -= _willDetach;
            Socket = null;
        }
        if (Piece is { } piece)
        {
            piece.OnDidAttach -= _pieceDidAttach;
            piece.OnDidDetach -= _pieceDidDetach;
            piece.OnWillAttach -= _pieceWillAttach;
            piece.OnWillDetach -= _pieceWillDetach;
            Piece = null;
        }
    }
}
