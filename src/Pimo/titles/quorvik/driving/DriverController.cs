using System.Text.RegularExpressions;
using Engine;
using Engine.Physics2D;
using PimoApp;
using PimoMesh;
using PimoTouch;
using PimoUtils;
using Quorvik.Terrain;
using Quorvik.UI;

namespace Quorvik.Driving;

/// <summary>
/// The truck's driver. While the truck waits at the machine it stands beside it, idles, eats, drinks, waves and cheers a
/// full load; a tap on it presses the continue button. When the scene moves on it hops from the ground into the cab,
/// where it sits on the truck's <see cref="DriverAnchor"/>, leans with the truck's speed and reacts to accelerating,
/// braking, jumps, hard landings, hazards and boredom. Its looks are the named animations of a multiplexer below it.
/// </summary>
public partial class DriverController : ScriptComponent, ITouchAreaObserver
{
    public delegate void DriverEventHandler(DriverController driver);

    public const float VehicleThetaMax = 10f;
    public const float StandingDepth = -0.25f;
    public const int TouchPriority = 50;
    public const float CrashSpeed = 10f;

    /// <summary>
    /// How high the hop into the cab lifts the driver's feet over the seat: a jump a child's eye follows from the
    /// ground into the cab, not a leap over the truck.
    /// </summary>
    public const float HopClearance = 0.5f;

    private static readonly Regex VariantSuffix = new("(Reverse)?(In|Loop|Out)$", RegexOptions.CultureInvariant);

    public static readonly string[] StandTimeoutPool = ["StandingDrink", "StandingEat", "StandingAnnoyedIn", "StandingWave"];
    public static readonly string[] AcceleratePool = ["VehicleWheee", "VehicleSmileIn", "VehicleGiggle", "VehicleHappy"];
    public static readonly string[] BackUpPool = ["VehicleBackwardIn", "VehicleSmileReverseIn"];
    public static readonly string[] CrashPool = ["VehicleHatOff", "VehicleSurprise", "VehicleOoh"];
    public static readonly string[] JumpPool = ["VehicleHatOff", "VehicleWheee", "VehicleSurprise"];
    public static readonly string[] HazardPool = ["VehicleOoh", "VehicleGiggle", "VehicleHappy", "VehicleWheee", "VehicleSurprise"];
    public static readonly string[] VehicleTimeoutPool =
        ["VehicleWave", "VehicleGiggle", "VehicleAnnoyedIn", "VehicleWhistle", "VehicleYawn", "VehicleSmileIn", "VehicleHappy"];

    private DriverState m_State;
    private MeshAnimatorMultiplexer? m_Mux;
    private Rigidbody2D? m_Rigidbody;
    private BoxCollider2D? m_Collider;
    private Transform? m_Transform;
    private Transform? m_ScaleTransform;
    private DrivingController? m_Scene;
    private PimoAudio.AudioSet? m_AudioSet;
    private TouchArea? m_TouchArea;
    private SquishScaleBehaviour? m_Squish;
    private readonly Dictionary<string[], MeshAnimatorPool> _pools = new(GroupComparer.Instance);
    private readonly Dictionary<(string Name, bool Reverse, string Suffix), string> _variantNames = new();
    private const string HaltAnimation = "VehicleHalt";
    private VehicleController? _subscribedTruck;

    /// <summary>
    /// The enabled driver of the driving scene's controller; on a road without one (a test's, a sandbox's) the enabled
    /// driver of the loaded scenes.
    /// </summary>
    public static DriverController? Current => Of(DrivingController.Current);

    /// <summary>As <see cref="Current"/>, for a reader that keeps its driving scene (none when it has none).</summary>
    public static DriverController? Of(DrivingController? scene) => scene is not null
        ? scene.Driver is { isActiveAndEnabled: true } driver ? driver : null
        : SceneRoots.FindBelow<DriverController>();

    public event DriverEventHandler? OnConnectedToVehicle;

    public event DriverEventHandler? OnDisconnectedFromVehicle;

    public DriverState State
    {
        get => m_State;
        set
        {
            if (value == m_State) return;
            m_State = value;
            OnStateDidChange(value);
        }
    }

    /// <summary>The truck the driver sits in; none while outside.</summary>
    public VehicleController? Vehicle { get; private set; }

    public bool IsStandingIdle => State == DriverState.StandIdle;

    public bool IsDroppingToVehicle => State == DriverState.VehicleDrop;

    public float StandTimeoutDuration { get; set; } = 5f;
    public float StandTimeoutElapsed { get; set; }
    public float VehicleJumpTimeoutDuration { get; set; } = 0.2f;
    public float VehicleJumpTimeoutElapsed { get; set; }
    public float VehicleTimeoutDuration { get; set; } = 5f;
    public float VehicleTimeoutElapsed { get; set; }
    public float LastEatingTime { get; set; }
    public float NextFullLoadTime { get; set; }
    public float VehicleThetaTarget { get; set; }
    public float VehicleThetaCurrent { get; set; }
    public List<Vector2> AverageVelocityData { get; } = [Vector2.zero, Vector2.zero, Vector2.zero];
    public Vector2 AverageVelocity { get; private set; }
    public Vector2 PreviousVelocity { get; private set; }
    public MeshAnimator? VehicleCrashAnimator { get; private set; }
    public MeshAnimator? VehicleJumpAnimator { get; private set; }
    public MeshAnimator? VehicleHitHazardAnimator { get; private set; }
    public MeshAnimator? VehicleTimeoutAnimator { get; private set; }
    public MeshAnimator? ArrivalAnimator { get; private set; }

    public MeshAnimatorMultiplexer? Mux => m_Mux != null ? m_Mux : m_Mux = GetComponentInChildren<MeshAnimatorMultiplexer>(true);

    public Rigidbody2D? Rigidbody => m_Rigidbody != null ? m_Rigidbody : m_Rigidbody = GetComponent<Rigidbody2D>();

    public BoxCollider2D? Collider => m_Collider != null ? m_Collider : m_Collider = GetComponent<BoxCollider2D>();

    public Transform Transform => m_Transform ??= transform;

    public Transform? ScaleTransform => m_ScaleTransform != null ? m_ScaleTransform : m_ScaleTransform = Transform.Find("Scale");

    public DrivingController? Scene => m_Scene != null ? m_Scene : m_Scene = GetComponentInParent<DrivingController>();

    public VehicleController? SceneVehicle => Scene is { } scene ? scene.Vehicle : null;

    public PimoAudio.AudioSet? AudioSet => m_AudioSet != null ? m_AudioSet : m_AudioSet = GetComponentInChildren<PimoAudio.AudioSet>(true);

    /// <summary>The area a tap on the driver lands in; added with the driving camera when the scene data has none.</summary>
    public TouchArea TouchArea
    {
        get
        {
            if (m_TouchArea != null) return m_TouchArea;
            m_TouchArea = GetComponent<TouchArea>();
            if (m_TouchArea != null) return m_TouchArea;
            var area = sceneObject.AddComponent<TouchArea>();
            area.UseRendererBounds = true;
            area.PassTouchesThrough = true;
            area.TouchAnywhere = false;
            area.UseUnboundTouches = false;
            area.Priority = TouchPriority;
            area.Camera = Scene?.Camera?.Camera;
            return m_TouchArea = area;
        }
    }

    /// <summary>The animation shown now, and its name.</summary>
    public MeshAnimator? CurrentAnimator => Mux is { } mux ? mux.Animator : null;

    public string? CurrentAnimationName => CurrentAnimator is { } a ? a.name : null;

    protected override void OnEnable()
    {
        StandTimeoutDuration = 5f;
        StandTimeoutElapsed = 0f;
        VehicleJumpTimeoutDuration = 0.2f;
        VehicleJumpTimeoutElapsed = 0f;
        VehicleTimeoutDuration = 5f;
        VehicleTimeoutElapsed = 0f;
        FitCollider();
    }

    protected override void OnDestroy() => Unsubscribe();

    /// <summary>The box collider takes the standing animation's bounds.</summary>
    private void FitCollider()
    {
        if (Collider is not { } box || Find("StandingIdle") is not { } idle) return;
        var b = idle.Bounds;
        var centre = Transform.InverseTransformPoint(b.center);
        var scale = Transform.lossyScale;
        box.offset = new Vector2(centre.x, centre.y);
        box.size = new Vector2(b.size.x / Math.Max(Math.Abs(scale.x), 1e-6f), b.size.y / Math.Max(Math.Abs(scale.y), 1e-6f));
    }

    protected override void Start()
    {
        if (Mux is { } mux)
        {
            foreach (var animator in mux.Animators)
            {
                var observer = animator.GetComponent<MeshAnimatorObserver>() ?? animator.sceneObject.AddComponent<MeshAnimatorObserver>();
                observer.StopDelegate = OnMeshAnimatorStop;
            }
        }
        MakeReactionPools();
        MakeVariantNames();
        LastEatingTime = Time.time - 10f;
        StartCoroutine(StartRoutine());
    }

    private System.Collections.IEnumerator StartRoutine()
    {
        while (Scene?.Trip is not { IsGeneratedTripComplete: true } || Scene?.ActiveMachine == null) yield return null;
        if (State != DriverState.Unknown) yield break;
        var machine = Scene!.ActiveMachine!;
        if (machine.DriverStandingPosition is { } stand) Transform.position = stand.position;
        else if (Scene?.Vehicle is { Wheels.Count: >= 2 } truck)
        {
            var a = truck.Wheels[0];
            var b = truck.Wheels[1];
            var half = Find("StandingIdle") is { } idle ? idle.Bounds.extents.y : 0f;
            Transform.position = new Vector3((a.Center.x + b.Center.x) / 2f + 0.05f,
                (a.Center.y - a.Radius + b.Center.y - b.Radius) / 2f + half - 0.15f, (a.Center.z + b.Center.z) / 2f);
        }
        ApplyDepth();
        State = DriverState.StandIdle;
    }

    public void OnRestoreSavedTrip(DrivingController scene)
    {
        if (scene.Vehicle is { } truck) ConnectToVehicle(truck);
    }

    public void HitHazard()
    {
        if (Vehicle != null) State = DriverState.VehicleHitHazard;
    }

    /// <summary>Stops the driver (the building site, once the truck has arrived).</summary>
    public void Shutdown() => State = DriverState.Unknown;
}
