#pragma warning disable CS0649 // written by scene data
using Engine;

namespace PimoPlayset.Pieces;

/// <summary>
/// A group of SKUs that share one supply: how many of its pieces may still be taken. It holds one pool per SKU,
/// made on first use from the pieces on its object and below it (each the template of its SKU).
/// </summary>
/// <remarks>
/// Only a piece that this entry handed out gives its supply back when it is stashed: a piece the scene placed in
/// play itself is pooled all the same (and handed out again later), but it does not raise the supply above what the
/// entry was given, which would let more pieces into play than designed.
/// </remarks>
public class PieceInventoryEntry : ScriptComponent
{
    [SerializeField] private int m_Supply;

    private Dictionary<string, PiecePool>? m_Pools;
    private readonly HashSet<IPiece> _taken = new(ReferenceEqualityComparer.Instance);

    /// <summary>Raised with the new supply whenever it changes.</summary>
    public event Action<int>? OnSupplyUpdate;

    public int Supply
    {
        get => m_Supply;
        set
        {
            int clamped = Math.Max(0, value);
            if (clamped == m_Supply) return;
            m_Supply = clamped;
            OnSupplyUpdate?.Invoke(clamped);
        }
    }

    public Transform Transform => transform;

    public Dictionary<string, PiecePool> Pools => m_Pools ??= BuildPools();

    /// <summary>A piece of the SKU (the template or a copy), out of its pool and free; none when the supply is spent.</summary>
    public IPiece? GetPiece(string? sku)
    {
        if (m_Supply < 1 || sku == null || !Pools.TryGetValue(sku, out var pool)) return null;
        var piece = pool.Depool();
        if (piece == null) return null;
        _taken.Add(piece);
        Supply = m_Supply - 1;
        return piece;
    }

    /// <summary>Takes the piece out of its socket and back into its pool.</summary>
    public bool StashPiece(IPiece piece)
    {
        if (!Pools.TryGetValue(piece.SKU, out var pool))
        {
            Debug.LogWarning($"No PiecePool found for SKU {piece.SKU}", this);
            return false;
        }
        if (piece.Socketable is { } socketable && socketable.Socket is { } socket && socket.IsAlive()) socket.Detach(piece);
        pool.Pool(piece);
        if (_taken.Remove(piece)) Supply = m_Supply + 1;
        return true;
    }

    protected override void Reset() => m_Supply = 1;

    private Dictionary<string, PiecePool> BuildPools()
    {
        var pools = new Dictionary<string, PiecePool>(StringComparer.Ordinal);
        foreach (var piece in GetComponentsInChildren<Piece>(false))
        {
            if (string.IsNullOrEmpty(piece.SKU))
            {
                Debug.LogWarning($"No SKU found on {piece}", piece);
                continue;
            }
            if (pools.ContainsKey(piece.SKU))
            {
                Debug.LogWarning($"{this} already contains Piece with SKU {piece.SKU}", this);
                continue;
            }
            if (piece.Moveable is not { } body) continue;
            var poolObject = new SceneObject(body.sceneObject.name + "Pool");
            var pool = poolObject.AddComponent<PiecePool>();
            poolObject.transform.SetParent(transform, true);
            poolObject.SetActive(false);
            pool.Initialize(piece, m_Supply == 1);
            pools.Add(piece.SKU, pool);
        }
        return pools;
    }
}
