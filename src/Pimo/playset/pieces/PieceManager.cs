#pragma warning disable CS0649 // written by scene data
using Engine;
using Engine.Hosting;

namespace PimoPlayset.Pieces;

/// <summary>
/// The scene's one way to take pieces from the inventory by SKU and to give them back. A playset destroys no piece
/// while it runs: pieces out of play wait in the inventory's pools.
/// </summary>
public class PieceManager : ScriptComponent
{
    private static PieceManager? s_instance;

    [SerializeField] private PieceInventory? m_Inventory;

    private HashSet<IPiece>? m_ActivePieces;

    static PieceManager() => EngineRuntime.RegisterReset(static () => s_instance = null);

    /// <summary>Raised with each piece stashed.</summary>
    public event Action<IPiece>? OnStashed;

    /// <summary>The manager that woke last, else the first one in the scene (then kept).</summary>
    public static PieceManager? Instance
    {
        get
        {
            if (s_instance == null) s_instance = FindObjectOfType<PieceManager>();
            return s_instance;
        }
    }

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

    protected override void Awake() => s_instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_instance, this)) s_instance = null;
    }
}
