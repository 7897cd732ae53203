using Engine;
using PimoPlayset.Sockets;

namespace PimoPlayset.Pieces;

/// <summary>
/// A part of a piece that answers its piece's seat: it is told when the piece goes into a seat (a socket whose
/// snapper takes the butt anchor) and when the piece leaves any socket, while it is on.
/// </summary>
public abstract class SeatedPieceReaction : ScriptComponent
{
    private ISocketable? m_Piece;
    private SocketListener? _listener;

    public ISocketable? Piece => m_Piece ??= GetComponentInParent<ISocketable>(true);

    protected override void OnEnable() => (_listener ??= new(OnDidAttach, OnDidDetach)).Listen(SocketableUtil.GetSocketable(Piece));

    protected override void OnDisable() => _listener?.Stop();

    /// <summary>The piece sat down on a seat.</summary>
    protected abstract void OnSeated();

    /// <summary>The piece left the socket it was in (a seat or not).</summary>
    protected abstract void OnLeftSocket();

    private void OnDidAttach(Socket socket, Socketable _)
    {
        if (LegsUtil.IsSeat(socket)) OnSeated();
    }

    private void OnDidDetach(Socket socket, Socketable _) => OnLeftSocket();
}
