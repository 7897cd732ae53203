using Engine;
using Engine.Hosting;
using PimoPlayset.Flooring;
using PimoPlayset.Sockets;

namespace PimoPlayset.Pieces;

/// <summary>
/// Puts the piece a mapping names into place: taken from an override (the character library can supply its own) or
/// else the inventory, placed at the mapping's position, and snapped, floored or simply attached.
/// </summary>
public static class PieceAttacherUtil
{
    private static Func<string?, IPiece?>? s_overrideGetPiece;

    static PieceAttacherUtil() => EngineRuntime.RegisterReset(static () => s_overrideGetPiece = null);

    /// <summary>Supplies pieces by SKU ahead of the inventory; with several chained, the last one's answer counts; none falls back to the inventory.</summary>
    public static Func<string?, IPiece?>? OverrideGetPiece
    {
        get => s_overrideGetPiece;
        set => s_overrideGetPiece = value;
    }

    /// <summary>The mapped piece, attached where the mapping says; none when there is no piece for its SKU.</summary>
    public static IPiece? Attach(IPieceSocketMapping mapping, Action<IPiece>? willAttach, Action<IPiece>? didAttach)
    {
        var piece = s_overrideGetPiece?.Invoke(mapping.SKU);
        piece ??= PieceManager.Of(mapping)?.GetPiece(mapping.SKU);
        if (piece == null)
        {
            Debug.LogWarning($"Could not attach mapped piece {mapping.SKU}", mapping as EngineObject);
            return null;
        }
        if (piece.Moveable is { } body)
        {
            body.Position = mapping.Position;
            body.Velocity = Vector2.zero;
        }
        var socket = mapping.Socket;
        if (socket == null) socket = SocketManager.Of(mapping)?.FindAcceptingSocket(piece);
        if (socket == null) return piece;
        willAttach?.Invoke(piece);
        AttachPiece(socket, piece);
        didAttach?.Invoke(piece);
        return piece;
    }

    /// <summary>Snaps the piece into the socket, else floors it there, else simply attaches it.</summary>
    public static void AttachPiece(Socket socket, IPiece piece)
    {
        if (SnapPiece(SocketSnapper.FindInstance(socket), piece)) return;
        if (FloorPiece(FloorSegment.FindInstance(socket), piece)) return;
        socket.Attach(piece);
    }

    /// <summary>Aligns the piece's anchor with the snapper's socket (or, when that is taken, the top of its stack) and attaches it.</summary>
    public static bool SnapPiece(SocketSnapper? snapper, IPiece piece)
    {
        if (snapper == null || snapper.Socket is not { } target) return false;
        if (!target.IsEmpty)
        {
            var top = StackUtil.GetTopSocket(target.GetFirstContent() as ISocket);
            snapper = SocketSnapper.FindInstance(top);
            if (top == null || snapper == null) return false;
            target = top;
        }
        AlignableUtilAlign(piece, snapper.AnchorType, target.Position);
        target.Attach(piece);
        return true;
    }

    public static bool FloorPiece(FloorSegment? segment, IPiece piece)
    {
        if (segment == null || segment.Socket is not { } socket) return false;
        socket.Attach(piece);
        piece.Floorable?.SnapToFloor(segment);
        return true;
    }

    private static void AlignableUtilAlign(IPiece piece, Type? anchorType, Vector2 point)
    {
        if (piece.Alignable is { } alignable && alignable.GetAnchor(anchorType) is { } anchor) alignable.AlignAnchorWithPoint(anchor, point);
    }
}
