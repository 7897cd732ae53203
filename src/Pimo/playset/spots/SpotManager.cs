using System.Buffers;
using Engine;
using Engine.Hosting;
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
    private static SpotManager? s_instance;

    private SpotDriverRegistry? m_DriverRegistry;

    static SpotManager() => EngineRuntime.RegisterReset(static () => s_instance = null);

    /// <summary>The manager that woke last, else the first one in the scene (then kept).</summary>
    public static SpotManager? Instance
    {
        get
        {
            if (s_instance == null) s_instance = FindObjectOfType<SpotManager>();
            return s_instance;
        }
    }

    public SpotDriverRegistry SpotDriverRegistry => m_DriverRegistry ??= new SpotDriverRegistry();

    public void AddDriver(ISpotDriver driver) => SpotDriverRegistry.Add(driver);

    public void RemoveDriver(ISpotDriver driver) => SpotDriverRegistry.Remove(driver);

    public void UpdateDrivers()
    {
        var list = SpotDriverRegistry.Drivers.Contents;
        int n = list.Count;
        if (n == 0) return;
        var drivers = ArrayPool<ISpotDriver>.Shared.Rent(n);
        list.CopyTo(drivers);
        try
        {
            for (int i = 0; i < n; i++) drivers[i].UpdateDriver();
        }
        finally
        {
            Array.Clear(drivers, 0, n);
            ArrayPool<ISpotDriver>.Shared.Return(drivers);
        }
    }

    protected override void Awake() => s_instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_instance, this)) s_instance = null;
    }
}
