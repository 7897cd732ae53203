#pragma warning disable CS0649 // settings are written by scene data
using Engine;
using Quorvik.Machines.Excavator2;
using Quorvik.Terrain;
using Quorvik.Theme;

namespace Quorvik.Machines;

/// <summary>
/// The place of the machine on its road tile ("Machine"): when the tile is made it builds the machine of its type
/// there, laid out against the tile's "Loading Dock", and hands it the tile's "Camera Placement" (with
/// <see cref="CameraSize"/>) and "Driver Standing Position". A type that has no builder yet gets the second excavator,
/// with a log line, so that the truck always has a machine to stop at.
/// </summary>
public class MachineStand : ScriptComponent, ITripBuilder
{
    public const string NoBuilderMessage = "[MachineStand] No machine of type {0} is built yet; the excavator stands in its place.";

    [SerializeField] private MachineType m_MachineType;
    [SerializeField] private float m_CameraSize = 5.5f;

    private int _seed;

    public MachineType MachineType { get => m_MachineType; set => m_MachineType = value; }

    public float CameraSize { get => m_CameraSize; set => m_CameraSize = value; }

    public MachineController? Machine { get; private set; }

    public bool HasGeneratedTile => Machine != null && Machine.HasGeneratedTile;

    public int TileRandomSeed => _seed;

    protected override void Reset() => m_CameraSize = 5.5f;

    protected override void Awake() => Build();

    /// <summary>Builds the machine once; the markers come from the tile around the stand.</summary>
    public MachineController? Build()
    {
        if (Machine != null) return Machine;
        var tile = transform.parent != null ? transform.parent : transform;
        var dock = tile.Find("Loading Dock");
        var dockX = dock != null ? dock.position.x : transform.position.x + SecondExcavatorTemplate.DockOffset;
        var winter = ThemeSkinner.Instance?.ThemeDefinition?.ThemeType == ThemeType.Winter;
        if (m_MachineType is not (MachineType.Excavator or MachineType.Drill or MachineType.Bulldozer or MachineType.Crane or MachineType.Explosions))
            Debug.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, NoBuilderMessage, m_MachineType), this);
        Machine = m_MachineType switch
        {
            MachineType.Drill => Drill.DrillTemplate.Build(transform, dock != null ? dock.position.x : transform.position.x + Drill.DrillTemplate.DockOffset, transform.position.y, winter),
            MachineType.Bulldozer => Bulldozer.BulldozerTemplate.Build(transform, DockX(dock, Bulldozer.BulldozerTemplate.DockOffset), transform.position.y, winter),
            MachineType.Crane => Crane.CraneTemplate.Build(transform, DockX(dock, Crane.CraneTemplate.DockOffset), transform.position.y, winter),
            MachineType.Explosions => Explosions.ExplosionsTemplate.Build(transform, DockX(dock, Explosions.ExplosionsTemplate.DockOffset), transform.position.y, winter),
            _ => SecondExcavatorTemplate.Build(transform, dockX, transform.position.y, winter),
        };
        Machine.LoadingDock = dock;
        Machine.CameraPlacement = tile.Find("Camera Placement");
        Machine.CameraSize = m_CameraSize;
        Machine.DriverStandingPosition = tile.Find("Driver Standing Position");
        return Machine;
    }

    /// <summary>The dock's x, or, on a tile without one, where it would stand for a machine laid out that far left of it.</summary>
    private float DockX(Transform? dock, float offset) => dock != null ? dock.position.x : transform.position.x + offset;

    public void GenerateTile(int seed, TripBuilder tripBuilder)
    {
        _seed = seed;
        Build()?.GenerateTile(seed, tripBuilder);
    }

    public void DeleteGeneratedTile() => Machine?.DeleteGeneratedTile();
}
