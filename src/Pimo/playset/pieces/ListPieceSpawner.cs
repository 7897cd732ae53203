#pragma warning disable CS0649 // written by scene data
using Engine;

namespace PimoPlayset.Pieces;

/// <summary>Takes a piece of the next (or a random) SKU of its list from the inventory, walking on through the list while a SKU is out of stock.</summary>
public class ListPieceSpawner : ScriptComponent
{
    [SerializeField] private PieceSKUList? m_SKUList;

    public PieceSKUList? SKUList { get => m_SKUList; set => m_SKUList = value; }

    public IPiece? SpawnNextPiece() => m_SKUList is { } list ? FindValidPiece(list, list.GetNext()) : Missing();

    public IPiece? SpawnRandomPiece() => m_SKUList is { } list ? FindValidPiece(list, list.GetRandom()) : Missing();

    private IPiece? Missing()
    {
        Debug.LogWarning($"No PieceSKUList provided for PieceSpawner {this}", this);
        return null;
    }

    // At most Count requests: the first choice, then onward through the list.
    private IPiece? FindValidPiece(PieceSKUList list, string? sku)
    {
        var manager = PieceManager.Of(this);
        int tries = 0;
        while (true)
        {
            if (manager?.GetPiece(sku) is { } piece) return piece;
            if (++tries >= list.Count) return null;
            sku = list.GetNext();
        }
    }
}
