using PimoPlayset.Sockets;

namespace PimoPlayset.Pieces;

/// <summary>Stacks of pieces: the piece on top of another, stock, and returning a stack to the inventory.</summary>
public static class PieceUtil
{
    /// <summary>The piece stacked on this one: the first content of its own socket when that is a piece.</summary>
    public static IPiece? GetChild(IPiece? piece) => SocketUtil.GetSocket(piece)?.GetFirstContent() as IPiece;

    /// <summary>Whether the inventory of the asker's scene (the active one without an asker) holds a piece of the SKU.</summary>
    public static bool IsInStock(string? sku, object? asker = null) => PieceManager.Of(asker) is { } manager && manager.GetInventorySupply(sku) > 0;

    /// <summary>Returns the stack from this piece upward to the inventory, bottom first, each freed from the one below it first.</summary>
    public static void Stash(IPiece? piece)
    {
        while (piece != null && PieceManager.Of(piece) is { } manager)
        {
            var child = GetChild(piece);
            if (child != null && SocketUtil.GetSocket(piece) is { } own) own.Detach(child);
            manager.StashPiece(piece);
            piece = child;
        }
    }
}

/// <summary>Walks the stack that starts at a piece.</summary>
public static class StackUtil
{
    public static void ForEachPiece(IPiece? piece, Action<IPiece> action)
    {
        for (var current = piece; current != null; current = PieceUtil.GetChild(current)) action(current);
    }

    /// <summary>The top piece of the stack on the base (the base itself when nothing is on it; none if the base is no piece).</summary>
    public static IPiece? GetTopPiece(ISocket? stackBase) => SocketUtil.GetStackTop<IPiece>(stackBase);

    public static Socket? GetTopSocket(ISocket? stackBase) => SocketUtil.GetStackTopSocket(stackBase);
}
