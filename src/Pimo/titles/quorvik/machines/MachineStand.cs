#pragma warning disable CS0649 // settings are written by scene data
using Engine;
using Quorvik.Terrain;

namespace Quorvik.Machines;

/// <summary>
/// The place of the machine on its road tile ("Machine"): when the tile is made it builds the machine of its type
/// there, laid out against the tile's "Loading Dock", and hands it the tile's "Camera Placement" (with
/// <see cref="CameraSize"/>) and "Driver Standing Position". An unknown type gets the second excavator, with a log
/// line, so that the truck always has a machine to stop at. What each type builds is <see cref="MachineKinds"/>'s. A kind with two machines (the excavators, the
/// spinners) builds the one of the tile's <see cref="Variants"/> that the tile's seed picks: with more than one, the
/// machine is built when the tile is generated, not when it wakes.
/// </summary>
public class MachineStand : ScriptComponent, ITripBuilder
{
    public const string NoBuilderMessage = "[MachineStand] No machine of type {0} is built yet; the excavator stands in its place.";

    [SerializeField] private MachineType m_MachineType;
    [SerializeField] private float m_CameraSize = 5.5f;
    [SerializeField] private List<MachineVariant> m_Variants = [];

    private int _seed;

    public MachineType MachineType { get => m_MachineType; set => m_MachineType = value; }

    public float CameraSize { get => m_CameraSize; set => m_CameraSize = value; }

    /// <summary>The machines of its kind this tile may show (scene data); none means the first.</summary>
    public List<MachineVariant> Variants { get => m_Variants; set => m_Variants = value; }

    /// <summary>The variant the tile's seed picks (the first before the tile is generated).</summary>
    public MachineVariant Variant => m_Variants.Count == 0 ? MachineVariant.First : m_Variants[(int)((uint)_seed % (uint)m_Variants.Count)];

    public MachineController? Machine { get; private set; }

    public bool HasGeneratedTile => Machine != null && Machine.HasGeneratedTile;

    public int TileRandomSeed => _seed;

    protected override void Reset() => m_CameraSize = 5.5f;

    protected override void Awake()
    {
        if (m_Variants.Count <= 1) Build();
    }

    /// <summary>Builds the machine once; the markers come from the tile around the stand.</summary>
    public MachineController? Build()
    {
        if (Machine != null) return Machine;
        var tile = transform.parent != null ? transform.parent : transform;
        var dock = tile.Find("Loading Dock");
        var winter = ThemeSkinner.Instance?.ThemeDefinition?.ThemeType == ThemeType.Winter;
        var kind = MachineKinds.Find(m_MachineType, Variant);
        if (kind == null)
        {
            Debug.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, NoBuilderMessage, m_MachineType), this);
            kind = MachineKinds.StandIn;
        }
        var dockX = dock != null ? dock.position.x : transform.position.x + kind.DockOffset;
        Machine = kind.Build(transform, dockX, transform.position.y, winter);
        Machine.LoadingDock = dock;
        Machine.CameraPlacement = tile.Find("Camera Placement");
        Machine.CameraSize = m_CameraSize;
        Machine.DriverStandingPosition = tile.Find("Driver Standing Position");
        return Machine;
    }


    public void GenerateTile(int seed, TripBuilder tripBuilder)
    {
        _seed = seed;
        Build()?.GenerateTile(seed, tripBuilder);
    }

    public void DeleteGeneratedTile() => Machine?.DeleteGeneratedTile();
}
