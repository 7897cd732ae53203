/*
 * Registers with its scene's SpotManager while enabled and, on each UpdateDriver, steps the scale
 * and then the spawn timer of its spawners.
 */
using Engine;
using PimoPlayset.Spots;

namespace PimoPlayset.Pieces;

/// <summary>Runs the spawners on its object and below it once per playset frame, as a spot driver.</summary>
public class PieceSpawnerDriver : ScriptComponent, ISpotDriver
{
    private PieceSpawner[]? m_Spawners;
    private SpotManager? _registeredWith;

    public int DriverPriority => 0;

    /// <summary>
    /// Gathered once, inactive ones included; spawners added later are not picked up, and destroyed
    /// ones are skipped in the loop.
    /// </summary>
    public PieceSpawner[] Spawners => m_Spawners ??= GetComponentsInChildren<PieceSpawner>(true);

    public void UpdateDriver()
    {
        foreach (var spawner in Spawners)
        {
            if (spawner == null) continue;
            spawner.UpdateScale();
            spawner.UpdateSpawn();
        }
    }

    protected override void OnEnable()
    {
        // Remembered so that disabling unregisters from this same manager.
        _registeredWith = SpotManager.Of(this);
        _registeredWith?.AddDriver(this);
    }

    protected override void OnDisable()
    {
        if (_registeredWith != null) _registeredWith.RemoveDriver(this);
        _registeredWith = null;
    }
}
