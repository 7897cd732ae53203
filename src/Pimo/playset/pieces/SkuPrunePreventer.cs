/*
 * Refuses to let a socket's contents go when one of them is a piece with a listed SKU, compared by
 * ordinal match.
 */
using Engine;
using PimoPlayset.Sockets;

namespace PimoPlayset.Pieces;

/// <summary>Protects the pieces of some SKUs (all, with an empty list) in its socket from pruning.</summary>
public class SkuPrunePreventer : ScriptComponent, IPrunePreventer
{
    [SerializeField] private string[]? m_SKUs;

    private HashSet<string>? m_SKUsLookup;

    public string[] SKUs
    {
        get => m_SKUs ??= [];
        set
        {
            m_SKUs = value;
            // The set mirrors the old array, so it is dropped and rebuilt at the next lookup.
            m_SKUsLookup = null;
        }
    }

    private HashSet<string> Lookup => m_SKUsLookup ??= new HashSet<string>(SKUs, StringComparer.Ordinal);

    public bool CanDetachContents(Socket? socket, Socket? stackBase)
    {
        if (socket == null) return true;
        // An empty list refuses for any socket, even one holding nothing.
        if (SKUs.Length == 0) return false;
        foreach (var content in socket.Contents)
            if (content is IPiece piece && Lookup.Contains(piece.SKU)) return false;
        return true;
    }
}
