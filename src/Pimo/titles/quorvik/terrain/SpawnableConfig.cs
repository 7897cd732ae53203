/*
 * Holds the placement settings of one spawnable object together with running counts of how often
 * it was placed. RandomSpawnSet draws among its entries by weight and passes on the start of each
 * trip and tile, which resets the counts. OnSpawn raises them, and CanSpawn compares them with the
 * limits. The limits therefore hold only if OnSpawn is called for each placement.
 */
using Engine;

namespace Quorvik.Terrain;

/// <summary>One entry of a random spawn set: what is placed, its weight, its limits and how it is placed.</summary>
[Serializable]
public class SpawnableConfig : IWeightedEntry
{
    [SerializeField] private SceneObject? m_template;
    [SerializeField] private int m_randomWeight = 100;
    /// <summary>
    /// Negative means no limit, while 0 blocks the entry entirely, since a count of 0 is not below
    /// 0. With 2, counts 0 and 1 pass and 2 does not.
    /// </summary>
    [SerializeField, PositiveInteger("No Limit")] private int m_maximumSpawnsPerTrip = -1;
    [SerializeField, PositiveInteger("No Limit")] private int m_maximumSpawnsPerTile = -1;
    [SerializeField] private bool m_allowScaling;
    [SerializeField] private bool m_allowRandomFlipX;
    [SerializeField] private bool m_alignToCurve;
    [SerializeField] private bool m_AdjustForBottomCorners;
    [SerializeField] private bool m_EnforceMaxTopHeightOffset;
    [SerializeField] private float m_MaxTopHeightOffset;
    [SerializeField] private float m_width;

    public SceneObject? Template { get => m_template; set => m_template = value; }

    public int RandomWeight { get => m_randomWeight; set => m_randomWeight = value; }

    public int MaximumSpawnsPerTrip { get => m_maximumSpawnsPerTrip; set => m_maximumSpawnsPerTrip = value; }

    public int MaximumSpawnsPerTile { get => m_maximumSpawnsPerTile; set => m_maximumSpawnsPerTile = value; }

    public bool AllowScaling { get => m_allowScaling; set => m_allowScaling = value; }

    public bool AllowRandomFlipX { get => m_allowRandomFlipX; set => m_allowRandomFlipX = value; }

    public bool AlignToCurve { get => m_alignToCurve; set => m_alignToCurve = value; }

    public bool AdjustForBottomCorners { get => m_AdjustForBottomCorners; set => m_AdjustForBottomCorners = value; }

    public bool EnforceMaxTopHeightOffset { get => m_EnforceMaxTopHeightOffset; set => m_EnforceMaxTopHeightOffset = value; }

    public float MaxTopHeightOffset { get => m_MaxTopHeightOffset; set => m_MaxTopHeightOffset = value; }

    /// <summary>Room the placement takes along the curve, in the curve's units; 0 or less takes none.</summary>
    public float Width { get => m_width; set => m_width = value; }

    public int SpawnCountTrip { get; set; }

    public int SpawnCountTile { get; set; }

    /// <summary>
    /// True only when both limits are negative; a single limit of 0 or more makes it false.
    /// </summary>
    public bool CanSpawnInfinite => CanSpawnInfiniteTrip && CanSpawnInfiniteTile;

    public bool CanSpawnInfiniteTrip => m_maximumSpawnsPerTrip < 0;

    public bool CanSpawnInfiniteTile => m_maximumSpawnsPerTile < 0;

    /// <summary>A weight of at least 1, and under every limit that is set (per trip, per tile, or both).</summary>
    public bool CanSpawn =>
        m_randomWeight >= 1
        && (CanSpawnInfiniteTrip || SpawnCountTrip < m_maximumSpawnsPerTrip)
        && (CanSpawnInfiniteTile || SpawnCountTile < m_maximumSpawnsPerTile);

    /// <summary>
    /// Clears the tile count too, so a new trip's first tile does not inherit placements from the
    /// last tile of the previous one.
    /// </summary>
    public void OnNewTrip()
    {
        SpawnCountTrip = 0;
        SpawnCountTile = 0;
    }

    public void OnNewTile() => SpawnCountTile = 0;

    /// <summary>
    /// Counts one placement against both limits, without checking CanSpawn itself, so a caller can
    /// push the counts past a limit.
    /// </summary>
    public void OnSpawn()
    {
        SpawnCountTrip++;
        SpawnCountTile++;
    }
}
