/*
 * Counts the OnSpawnedPiece events of one PieceSpawner and lends it a condition that turns false
 * at the limit, which also halts that spawner's timer; both hooks exist only while this component
 * is enabled.
 */
#pragma warning disable CS0649 // written by scene data
using Engine;

namespace PimoPlayset.Pieces;

/// <summary>Lets a spawner make only so many spawn attempts; the count survives being switched off.</summary>
public class PieceSpawnCountCondition : ScriptComponent
{
    [SerializeField] private PieceSpawner? m_PieceSpawner;
    [SerializeField] private int m_SpawnCountLimit;

    /// <summary>
    /// The spawner hooked at the last enable. Unhooking goes through it, so reassigning
    /// PieceSpawner while enabled leaves no handler behind on the old one.
    /// </summary>
    private PieceSpawner? _subscribed;
    private Func<bool>? _condition;

    public PieceSpawner? PieceSpawner { get => m_PieceSpawner; set => m_PieceSpawner = value; }

    public int SpawnCountLimit { get => m_SpawnCountLimit; set => m_SpawnCountLimit = value; }

    public int SpawnCount { get; set; }

    /// <summary>
    /// With a limit of 2, counts 0 and 1 pass and 2 blocks.
    /// </summary>
    public bool SpawnLimitCondition() => SpawnCount < m_SpawnCountLimit;

    public void ResetSpawnCount() => SpawnCount = 0;

    protected override void OnEnable()
    {
        Unsubscribe();
        if (m_PieceSpawner == null) return;
        _condition ??= SpawnLimitCondition;
        m_PieceSpawner.OnSpawnedPiece += OnSpawned;
        m_PieceSpawner.AddCondition(_condition);
        _subscribed = m_PieceSpawner;
    }

    protected override void OnDisable() => Unsubscribe();

    private void Unsubscribe()
    {
        if (_subscribed == null) return;
        _subscribed.OnSpawnedPiece -= OnSpawned;
        if (_condition != null) _subscribed.RemoveCondition(_condition);
        _subscribed = null;
    }

    /// <summary>
    /// Attempts that yielded no piece count too.
    /// </summary>
    private void OnSpawned(PieceSpawner _, IPiece? __) => SpawnCount++;
}
