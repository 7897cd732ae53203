#pragma warning disable CS0649 // written by scene data
using Engine;

namespace PimoPlayset.Pieces;

/// <summary>
/// Turns a piece into another by a SKU map: takes from the inventory the piece the map names for the source's SKU,
/// or the next (or a random) one of several.
/// </summary>
public class MapPieceSpawner : ScriptComponent
{
    public enum Modes
    {
        Cycle = 0,
        Random = 1,
    }

    [SerializeField] private Modes m_Mode = Modes.Random;

    private PieceSKUMap? m_Map;
    private ListPieceSpawner? m_ListSpawner;

    public Modes Mode { get => m_Mode; set => m_Mode = value; }

    /// <summary>The first SKU map on its object or below it, kept once found.</summary>
    public PieceSKUMap? Map
    {
        get => m_Map != null ? m_Map : m_Map = GetComponentInChildren<PieceSKUMap>(true);
        set => m_Map = value;
    }

    private ListPieceSpawner ListSpawner => m_ListSpawner != null ? m_ListSpawner : m_ListSpawner = sceneObject.AddComponent<ListPieceSpawner>();

    public bool IsMapped(IPiece? source) => source != null && Map is { } map && map.GetMapping(source.SKU) != null;

    /// <summary>The mapped piece for the source, or none without a mapping (or stock).</summary>
    public IPiece? Spawn(IPiece? source)
    {
        if (source == null || Map?.GetMapping(source.SKU) is not { } mapping) return null;
        if (mapping.HasMultipleOutput)
        {
            var spawner = ListSpawner;
            spawner.SKUList = mapping.OutputList;
            return m_Mode == Modes.Cycle ? spawner.SpawnNextPiece() : spawner.SpawnRandomPiece();
        }
        return PieceManager.Of(this)?.GetPiece(mapping.OutputSKU);
    }
}
