using Engine;
using PimoPlayset.Core;
using DriverSet = PimoPlayset.Utils.Collections.SortedSet<PimoPlayset.Spots.ISpotDriver>;

namespace PimoPlayset.Spots;

/// <summary>Moves or animates props once per playset frame, in priority order (higher first).</summary>
public interface ISpotDriver
{
    int DriverPriority { get; }

    void UpdateDriver();
}

/// <summary>The registered spot drivers, higher priority first; each held once.</summary>
public class SpotDriverRegistry
{
    private DriverSet? m_Drivers;

    public DriverSet Drivers => m_Drivers ??= new DriverSet(static (x, y) => Math.Sign(y.DriverPriority - x.DriverPriority));

    public void Add(ISpotDriver driver) => Drivers.Add(driver);

    public void Remove(ISpotDriver driver) => Drivers.Remove(driver);
}

/// <summary>
/// The scene's registry of spot drivers, run once per playset frame after the rigs and before the socket drivers.
/// The pass walks a copy, so a driver switched on or off from inside another's update changes the next pass.
/// </summary>
public class SpotManager : ScriptComponent
{
    private SpotDriverRegistry? m_DriverRegistry;

    /// <summary>
    /// The manager of the part's scene: the one that woke there last and is not destroyed (then the one before it);
    /// none when the scene has none. Managers join their scene's registry as they wake, so the frame loop asks this
    /// every frame without searching the scene.
    /// </summary>
    public static SpotManager? Of(object? part) => SceneParts.Find<SpotManager>(part);

    /// <summary>The manager of the active scene.</summary>
    public static SpotManager? Instance => Of(null);

    public SpotDriverRegistry SpotDriverRegistry => m_DriverRegistry ??= new SpotDriverRegistry();

    public void AddDriver(ISpotDriver driver) => SpotDriverRegistry.Add(driver);

    public void RemoveDriver(ISpotDriver driver) => SpotDriverRegistry.Remove(driver);

    public void UpdateDrivers()
    {
        var list = SpotDriverRegistry.Drivers.Contents;
        int n = list.Count;
        if (n == 0) return;
        var drivers = ScratchArrays<ISpotDriver>.Rent(n);
        list.CopyTo(drivers);
        try
        {
            for (int i = 0; i < n; i++) drivers[i].UpdateDriver();
        }
        finally
        {
            ScratchArrays<ISpotDriver>.Return(drivers, n);
        }
    }

    protected override void Awake() => SceneParts.Join(this);

    protected override void OnDestroy() => SceneParts.Leave(this);
}
