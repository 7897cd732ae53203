/*
 * Chooses which of two ListPieceSpawners supplies the next piece when PieceSpawner calls Spawn.
 * SpawnsUntilSpecial carries the state between calls: it starts at the rarity, drops with each
 * regular piece and returns to the rarity after a special one. The mode decides whether both lists
 * are read in order or at random.
 */
#pragma warning disable CS0649 // written by scene data
using Engine;

namespace PimoPlayset.Pieces;

/// <summary>
/// A regular list and a rarer special list: the special one is tried first once every so many regular spawns, and
/// again on every later spawn until it yields.
/// </summary>
public class PieceSpawnerLists : ScriptComponent
{
    public enum Modes
    {
        Cycle = 0,
        Random = 1,
    }

    [SerializeField] private Modes m_Mode;
    [SerializeField] private ListPieceSpawner? m_RegularSpawner;
    [SerializeField] private ListPieceSpawner? m_SpecialSpawner;
    [SerializeField] private int m_SpecialRarity;

    public Modes Mode { get => m_Mode; set => m_Mode = value; }

    public ListPieceSpawner? RegularSpawner { get => m_RegularSpawner; set => m_RegularSpawner = value; }

    public ListPieceSpawner? SpecialSpawner { get => m_SpecialSpawner; set => m_SpecialSpawner = value; }

    public int SpecialRarity { get => m_SpecialRarity; set => m_SpecialRarity = value; }

    public int SpawnsUntilSpecial { get; set; }

    protected override void Awake() => ResetSpawnCount();

    public void ResetSpawnCount() => SpawnsUntilSpecial = m_SpecialRarity;

    public void UpdateSpawnCount(bool didSpawnSpecial) => SpawnsUntilSpecial = didSpawnSpecial ? m_SpecialRarity : SpawnsUntilSpecial - 1;

    /// <summary>
    /// With a rarity of 3, three regular pieces bring the count to 0 and the fourth call tries the
    /// special list. If that yields nothing, a regular piece takes the count to -1, still below 1,
    /// so the next call tries again.
    /// </summary>
    public IPiece? Spawn()
    {
        if (SpawnsUntilSpecial < 1)
        {
            var special = SpawnFrom(m_SpecialSpawner);
            if (special != null)
            {
                UpdateSpawnCount(true);
                return special;
            }
        }
        var regular = SpawnFrom(m_RegularSpawner);
        // A call that yields no piece leaves the count unchanged.
        if (regular != null) UpdateSpawnCount(false);
        return regular;
    }

    private IPiece? SpawnFrom(ListPieceSpawner? spawner)
    {
        // A missing list just yields nothing, so either one may be left unset.
        if (spawner == null) return null;
        return m_Mode switch
        {
            Modes.Random => spawner.SpawnRandomPiece(),
            Modes.Cycle => spawner.SpawnNextPiece(),
            _ => null,
        };
    }
}
