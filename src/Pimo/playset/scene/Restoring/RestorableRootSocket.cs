#pragma warning disable CS0649 // written by scene data
using Engine;
using Engine.Hosting;
using PimoPlayset.Core;
using PimoPlayset.Pieces;
using PimoPlayset.Sockets;

namespace PimoPlayset.Scene.Restoring;

/// <summary>
/// The pieces in a socket, with their stacks: saved as SKUs and places (never the pieces themselves), and put back
/// through the staging's attach, so a stack in a snapping socket re-forms bottom to top in the saved order.
/// </summary>
public class RestorableRootSocket : ScriptComponent, IRestorableSceneObject
{
    [SerializeField] private int m_Identifier;
    [SerializeField] private Socket? m_Socket;

    private static Func<IPiece, bool>? s_globalExcludeFromSaveCheck;

    static RestorableRootSocket() => EngineRuntime.RegisterReset(static () => s_globalExcludeFromSaveCheck = null);

    /// <summary>One saved piece: its SKU, its body's place relative to the socket that held it, and the pieces stacked on it (bottom to top).</summary>
    public sealed record PieceData(string SKU, Vector2 LocalPosition, List<PieceData> NestedContents);

    public sealed record RestoreData(List<PieceData> Contents);

    /// <summary>Where one saved piece goes back: its SKU at a world position in a socket.</summary>
    public sealed class PieceSocketMapping(string? sku, Vector2 position, Socket? socket) : IPieceSocketMapping
    {
        public string? SKU { get; set; } = sku;

        public Socket? Socket { get; } = socket;

        public Vector2 Position { get; } = position;
    }

    /// <summary>Keeps pieces out of the saved state: a piece for which any handler answers true is not saved.</summary>
    public static Func<IPiece, bool>? GlobalExcludeFromSaveCheck
    {
        get => s_globalExcludeFromSaveCheck;
        set => s_globalExcludeFromSaveCheck = value;
    }

    public int Identifier { get => m_Identifier; set => m_Identifier = value; }

    /// <summary>The one set in scene data, else the first socket on its object or below (looked for while missing).</summary>
    public Socket? Socket
    {
        get
        {
            if (m_Socket == null) m_Socket = GetComponentInChildren<Socket>();
            return m_Socket;
        }
        set => m_Socket = value;
    }

    public object? SaveState() => new RestoreData(SaveContents(Socket));

    public void RestoreState(object? data)
    {
        if (data is RestoreData record) RestoreContents(Socket, record.Contents);
    }

    public static List<PieceData> SaveContents(Socket? socket)
    {
        var contents = new List<PieceData>();
        if (socket == null) return contents;
        foreach (var content in socket.GetContents()) WriteRootContent(contents, content);
        return contents;
    }

    public static void WriteRootContent(List<PieceData> contents, ISocketable content)
    {
        if (FindSaveRoot(content as IPiece) is not { } root) return;
        contents.Add(new PieceData(root.SKU, LocalPositionOf(content), GetNestedContents(root)));
    }

    /// <summary>The content itself, or the first piece up its stack that is not kept out of the save; none when all are.</summary>
    public static IPiece? FindSaveRoot(IPiece? piece)
    {
        var current = piece;
        while (current != null && IsExcludedFromSave(current)) current = PieceUtil.GetChild(current);
        return current;
    }

    public static List<PieceData> GetNestedContents(IPiece? piece)
    {
        var nested = new List<PieceData>();
        if (piece == null || SocketUtil.GetSocket(piece) is not { } socket || socket.IsEmpty) return nested;
        StackUtil.ForEachPiece(PieceUtil.GetChild(piece), p => WriteNestedContent(nested, p));
        return nested;
    }

    public static void WriteNestedContent(List<PieceData> nested, IPiece piece)
    {
        if (!IsExcludedFromSave(piece)) nested.Add(new PieceData(piece.SKU, LocalPositionOf(piece), []));
    }

    public static bool IsExcludedFromSave(IPiece? piece)
    {
        if (piece == null || s_globalExcludeFromSaveCheck == null) return false;
        foreach (Func<IPiece, bool> check in s_globalExcludeFromSaveCheck.GetInvocationList())
            if (check(piece)) return true;
        return false;
    }

    public static void RestoreContents(Socket? socket, List<PieceData>? contents)
    {
        if (socket == null || contents == null) return;
        foreach (var data in contents) RestoreRootContent(socket, data);
    }

    public static void RestoreRootContent(Socket socket, PieceData data) => RestoreNested(RestoreContent(socket, data), data.NestedContents, 0);

    /// <summary>Attaches a piece of the saved SKU at its saved place; the top of the stack it now heads, or none when no piece came.</summary>
    public static IPiece? RestoreContent(Socket? socket, PieceData data)
    {
        if (socket == null) return null;
        var piece = PieceAttacherUtil.Attach(GetPieceSocketMapping(socket, data), null, null);
        return piece == null ? null : StackUtil.GetTopPiece(piece);
    }

    /// <summary>Hands every stacked piece from the index on to the socket of the restored piece (whose snapper puts each on the top).</summary>
    public static void RestoreNested(IPiece? piece, List<PieceData>? nested, int index)
    {
        if (piece == null || nested == null) return;
        var socket = SocketUtil.GetSocket(piece);
        for (int i = index; i < nested.Count; i++) RestoreContent(socket, nested[i]);
    }

    public static PieceSocketMapping GetPieceSocketMapping(Socket socket, PieceData data)
    {
        Vector3 p = socket.transform.TransformPoint(new Vector3(data.LocalPosition.x, data.LocalPosition.y, 0f));
        return new PieceSocketMapping(data.SKU, new Vector2(p.x, p.y), socket);
    }

    private static Vector2 LocalPositionOf(ISocketable content) => MoveableUtil.GetMoveable(content)?.LocalPosition ?? Vector2.zero;
}
