#pragma warning disable CS0649 // written by scene data
using Engine;
using PimoPlayset.Core;

namespace PimoPlayset.Pieces;

/// <summary>
/// The scene's one way to take pieces from the inventory by SKU and to give them back. A playset destroys no piece
/// while it runs: pieces out of play wait in the inventory's pools.
/// </summary>
public class PieceManager : ScriptComponent
{
    [SerializeField] private PieceInventory? m_Inventory;

    private HashSet<IPiece>? m_ActivePieces;

    /// <summary>Raised with each piece stashed.</summary>
    public event Action<IPiece>? OnStashed;

    /// <summary>
    /// The manager of the part's scene: the one that woke there last and is not destroyed; else the first one found in
    /// the loaded scenes (then kept in its scene).
    /// </summary>
    public static PieceManager? Of(object? part) => SceneParts.FindOrFirst<PieceManager>(part);

    /// <summary>The manager of the active scene (else the first one found, as <see cref="Of"/>).</summary>
    public static PieceManager? Instance => Of(null);

    public PieceInventory? Inventory
    {
        get
        {
            if (m_Inventory == null) m_Inventory = GetComponentInChildren<PieceInventory>(true);
            return m_Inventory;
        }
        set => m_Inventory = value;
    }

    /// <summary>The pieces handed out and not stashed since.</summary>
    public HashSet<IPiece> ActivePieces => m_ActivePieces ??= new HashSet<IPiece>(ReferenceEqualityComparer.Instance);

    public IPiece? GetPiece(string? sku)
    {
        var piece = Inventory?.GetPiece(sku);
        if (piece != null) ActivePieces.Add(piece);
        return piece;
    }

    public bool StashPiece(IPiece? piece)
    {
        if (piece == null || Inventory is not { } inventory || !inventory.StashPiece(piece)) return false;
        m_ActivePieces?.Remove(piece);
        OnStashed?.Invoke(piece);
        return true;
    }

    public int GetInventorySupply(string? sku) => Inventory?.GetSupply(sku) ?? 0;

    protected override void Awake() => SceneParts.Join(this);

    protected override void OnDestroy() => SceneParts.Leave(this);
}
