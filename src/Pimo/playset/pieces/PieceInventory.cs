/*
 * Hands out and takes back pieces by SKU, passing each request to the entry that the catalog lists
 * for that SKU. On enable, loose pieces under the singles container are first wrapped in entries,
 * then the catalog is built by a search below this object. The catalog is not rebuilt afterwards,
 * so entries added later are not found.
 */
#pragma warning disable CS0649 // written by scene data
using Engine;
using PimoPlayset.Core;

namespace PimoPlayset.Pieces;

/// <summary>
/// The idle pieces of a scene: a catalog from SKU to the inventory entry that holds it, built once from the entries
/// on its object and below it. Pieces under the singles container each become an entry of their own (supply 1).
/// </summary>
public class PieceInventory : ScriptComponent
{
    [SerializeField] private SceneObject? m_Singles;

    private Dictionary<string, PieceInventoryEntry>? m_Catalog;

    public SceneObject? Singles
    {
        get => m_Singles;
        set => m_Singles = value;
    }

    public Dictionary<string, PieceInventoryEntry> Catalog => m_Catalog ??= BuildCatalog();

    public int GetSupply(string? sku) => sku != null && Catalog.TryGetValue(sku, out var entry) ? entry.Supply : 0;

    /// <summary>
    /// A null or unknown SKU counts as supply 0 and returns here, so the lookup that follows has a
    /// key that exists.
    /// </summary>
    public IPiece? GetPiece(string? sku) => GetSupply(sku) < 1 ? null : Catalog[sku!].GetPiece(sku);

    public bool StashPiece(IPiece piece)
    {
        if (!Catalog.TryGetValue(piece.SKU, out var entry))
        {
            Debug.LogWarning($"No PieceInventoryEntry found for SKU {piece.SKU}", piece as EngineObject);
            return false;
        }
        return entry.StashPiece(piece);
    }

    protected override void OnEnable()
    {
        MakeSingles();
        _ = Catalog;
    }

    private void MakeSingles()
    {
        if (m_Singles == null) return;
        foreach (var piece in m_Singles.GetComponentsInChildren<Piece>(false))
        {
            if (piece.Moveable is not { } body || piece.Socketable is not { } socketable) continue;
            var entryObject = new SceneObject(socketable.sceneObject.name);
            var entry = entryObject.AddComponent<PieceInventoryEntry>();
            entry.Supply = 1;
            // The parent is read before the piece moves: the body sits on the piece's own object,
            // so afterwards its parent would be this new entry.
            entryObject.transform.SetParent(body.transform.parent, false);
            piece.transform.SetParent(entryObject.transform, false);
        }
    }

    private Dictionary<string, PieceInventoryEntry> BuildCatalog()
    {
        var catalog = new Dictionary<string, PieceInventoryEntry>(StringComparer.Ordinal);
        foreach (var entry in GetComponentsInChildren<PieceInventoryEntry>(true))
        {
            foreach (var sku in entry.Pools.Keys)
            {
                // The first entry found keeps a SKU; a second one with the same SKU only logs a
                // warning, though its other SKUs are still added.
                if (!catalog.TryAdd(sku, entry))
                    Debug.LogWarning($"Inventory already contains PieceSKU {sku}", entry);
            }
        }
        return catalog;
    }
}
