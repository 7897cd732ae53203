using Engine;
using PimoPlayset.Core;
using SortedDriverSet = PimoPlayset.Utils.Collections.SortedSet<PimoPlayset.UI.IUIElementDriver>;

namespace PimoPlayset.UI;

/// <summary>A driver of a UI element, run once per playset frame in priority order (higher first).</summary>
public interface IUIElementDriver
{
    int DriverPriority { get; }

    void UpdateDriver();
}

/// <summary>The UI element drivers of a scene, higher <see cref="IUIElementDriver.DriverPriority"/> first; a driver is held once.</summary>
public class UIElementDriverRegistry
{
    private SortedDriverSet? m_Drivers;

    public SortedDriverSet Drivers => m_Drivers ??= new SortedDriverSet(CompareDrivers);

    /// <summary>The sign of (y's priority − x's priority): the higher priority comes first.</summary>
    public static int CompareDrivers(IUIElementDriver x, IUIElementDriver y) => Math.Sign(y.DriverPriority - x.DriverPriority);

    public void AddDriver(IUIElementDriver driver) => Drivers.Add(driver);

    public void RemoveDriver(IUIElementDriver driver) => Drivers.Remove(driver);

    /// <summary>
    /// Runs every driver in order. The pass walks a copy of the list, so a driver that adds or removes drivers
    /// (itself included) changes the next pass, not this one.
    /// </summary>
    public void UpdateDrivers()
    {
        var list = Drivers.Contents;
        int n = list.Count;
        if (n == 0) return;
        var drivers = ScratchArrays<IUIElementDriver>.Rent(n);
        list.CopyTo(drivers);
        try
        {
            for (int i = 0; i < n; i++) drivers[i].UpdateDriver();
        }
        finally
        {
            ScratchArrays<IUIElementDriver>.Return(drivers, n);
        }
    }
}

/// <summary>The scene's UI manager, the last step of the playset frame: it runs the UI element drivers.</summary>
public class UIManager : ScriptComponent
{
    private UIElementDriverRegistry? m_DriverRegistry;

    /// <summary>The manager of the part's scene: the last one that woke there and is not destroyed.</summary>
    public static UIManager? Of(object? part) => SceneParts.Find<UIManager>(part);

    /// <summary>The manager of the active scene.</summary>
    public static UIManager? Instance => Of(null);

    public UIElementDriverRegistry DriverRegistry => m_DriverRegistry ??= new UIElementDriverRegistry();

    public void AddDriver(IUIElementDriver driver) => DriverRegistry.AddDriver(driver);

    public void RemoveDriver(IUIElementDriver driver) => DriverRegistry.RemoveDriver(driver);

    public void UpdateDrivers() => DriverRegistry.UpdateDrivers();

    protected override void Awake() => SceneParts.Join(this);

    protected override void OnDestroy() => SceneParts.Leave(this);
}
