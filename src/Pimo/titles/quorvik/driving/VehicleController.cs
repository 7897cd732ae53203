#pragma warning disable CS0649 // settings are written by scene data
using System.Collections;
using Engine;
using Engine.Physics2D;
using Engine.Rendering;
using PimoUtils;
using Quorvik.Physics;
using Quorvik.Terrain;

namespace Quorvik.Driving;

/// <summary>
/// The truck the child drives: a body with its wheels, axles, bed and touch drag. Each physics step it keeps the
/// truck over the road, damps runaway speed in the air, stops it flying off the top of the view, pushes it up steep
/// slopes and turns it back when it tilts. It parks the truck and shapes the touch drag of the whole truck.
/// </summary>
public class VehicleController : ScriptComponent, IVehicle, ITripVehicle, IRigidbodyDragLimitOffsetFromCenterOfMass2D,
    IRigidbodyDragLimitTouchPosition2D, IRigidbodyDragObserver2D, IRoadTruck
{
    public enum DraggingMode
    {
        Unknown = 0,
        Road = 1,
        Air = 2,
    }

    [SerializeField] private VehicleType m_Type;
    [SerializeField] private bool m_ShowDevUI;
    [SerializeField] public float TouchScale;
    [SerializeField] public float TouchScaleMax = 1f;
    [SerializeField] public float TouchScaleMin = 0.2f;

    private Rigidbody2D? m_Rigidbody;
    private Transform? m_Transform;
    private VehicleBody? m_Body;
    private VehicleMotor? m_Motor;
    private RigidbodyDrag2D? m_RigidbodyDrag;
    private List<VehicleWheel>? m_Wheels;
    private List<VehicleAxle>? m_Axles;
    private VehicleDumpTruckBed? m_Bed;
    private VehicleTrunk? m_Trunk;
    private AutoPilot? m_AutoPilot;
    private CameraAnchor? m_CameraAnchor;
    private DriverAnchor? m_DriverAnchor;
    private VehicleMusic? m_Music;
    private VehicleAudio? m_Audio;
    private SceneObject? m_EffectsContainer;
    private SquishScaleBehaviour? m_Squish;
    private readonly List<Rigidbody2D> _bodies = [];
    private bool _bodiesFound;
    private Coroutine? _drivableArea;
    private IDrivingScene? _scene;
    private bool _sceneFound;

    /// <summary>
    /// The enabled truck of the driving scene's controller; on a road without one (a test's, a sandbox's) the enabled
    /// truck of the loaded scenes.
    /// </summary>
    public static VehicleController? Current => Of(DrivingController.Current);

    /// <summary>As <see cref="Current"/>, for a reader that keeps its driving scene (none when it has none).</summary>
    public static VehicleController? Of(DrivingController? scene) => scene is not null
        ? scene.Vehicle is { isActiveAndEnabled: true } truck ? truck : null
        : SceneRoots.FindBelow<VehicleController>();

    public VehicleType VehicleType => m_Type;

    public VehicleType Type { get => m_Type; set => m_Type = value; }

    /// <summary>A developer switch of the scene data; nothing reads it.</summary>
    public bool ShowDevUI => m_ShowDevUI;

    public Vector3 AwakePosition { get; private set; }

    public bool AnyWheelIsCollidingWithRoad { get; private set; }

    public bool AnyWheelRecentlyCollidedWithRoad { get; private set; }

    /// <summary>The stretch of x the truck's origin may take; zero-size until known.</summary>
    public Bounds DrivableArea { get; private set; }

    /// <summary>Off: the truck is kept over the road and righted when it tilts.</summary>
    public bool IgnoreRoadBounds { get; set; }

    public DraggingMode DragMode { get; set; }

    public int DragCount { get; private set; }

    public SceneObject? ParkAnchorObject { get; private set; }

    public bool IsParked => ParkAnchorObject != null;

    public Rigidbody2D? Rigidbody => m_Rigidbody != null ? m_Rigidbody : m_Rigidbody = GetComponent<Rigidbody2D>();

    public Transform Transform => m_Transform ??= transform;

    public VehicleBody? Body => m_Body != null ? m_Body : m_Body = GetComponentInChildren<VehicleBody>();

    public VehicleMotor? Motor => m_Motor != null ? m_Motor : m_Motor = GetComponent<VehicleMotor>();

    public RigidbodyDrag2D? RigidbodyDrag => m_RigidbodyDrag != null ? m_RigidbodyDrag : m_RigidbodyDrag = GetComponent<RigidbodyDrag2D>();

    public List<VehicleWheel> Wheels => m_Wheels ??= [.. GetComponentsInChildren<VehicleWheel>(true)];

    public List<VehicleAxle> Axles => m_Axles ??= [.. GetComponentsInChildren<VehicleAxle>(true)];

    public VehicleDumpTruckBed? Bed => m_Bed != null ? m_Bed : m_Bed = GetComponentInChildren<VehicleDumpTruckBed>();

    public VehicleTrunk? Trunk => m_Trunk != null ? m_Trunk : m_Trunk = GetComponentInChildren<VehicleTrunk>();

    public AutoPilot? AutoPilot => m_AutoPilot != null ? m_AutoPilot : m_AutoPilot = GetComponent<AutoPilot>();

    /// <summary>The point the driving camera follows, when the truck has one.</summary>
    public CameraAnchor? CameraAnchor => m_CameraAnchor != null ? m_CameraAnchor : m_CameraAnchor = GetComponentInChildren<CameraAnchor>(true);

    /// <summary>The driver's seat, when the truck has one.</summary>
    public DriverAnchor? DriverAnchor => m_DriverAnchor != null ? m_DriverAnchor : m_DriverAnchor = GetComponentInChildren<DriverAnchor>(true);

    /// <summary>The driving music, when the truck carries it.</summary>
    public VehicleMusic? Music => m_Music != null ? m_Music : m_Music = GetComponentInChildren<VehicleMusic>(true);

    /// <summary>The truck's engine and effect sounds, when it carries them.</summary>
    public VehicleAudio? Audio => m_Audio != null ? m_Audio : m_Audio = GetComponentInChildren<VehicleAudio>(true);

    /// <summary>The driving scene above the truck (looked up when the truck is enabled); none in a sandbox or test.</summary>
    public IDrivingScene? Scene
    {
        get
        {
            if (!_sceneFound)
            {
                _sceneFound = true;
                _scene = GetComponentInParent<IDrivingScene>();
            }
            return _scene is EngineObject o && !o.IsAlive() ? null : _scene;
        }
    }

    /// <summary>The sibling "EffectsContainer" under the truck's parent, made when missing.</summary>
    public SceneObject EffectsContainer
    {
        get
        {
            if (m_EffectsContainer != null) return m_EffectsContainer;
            var parent = Transform.parent;
            var found = parent != null ? parent.Find("EffectsContainer") : null;
            if (found != null) return m_EffectsContainer = found.sceneObject;
            var o = new SceneObject("EffectsContainer");
            if (parent != null) o.transform.SetParent(parent, false);
            return m_EffectsContainer = o;
        }
    }

    /// <summary>The truck's squash and stretch, made on first use with its bottom at the truck's bottom.</summary>
    public SquishScaleBehaviour Squish
    {
        get
        {
            if (m_Squish != null) return m_Squish;
            var b = Bounds;
            var squish = sceneObject.AddComponent<SquishScaleBehaviour>();
            squish.AmplitudeInPercent = 15f;
            squish.DurationInFrames = 30;
            squish.Damping = 0.3f;
            squish.Strength = 0.2f;
            squish.LocalBottom = Transform.InverseTransformPoint(new Vector3(b.center.x, b.min.y, b.center.z));
            return m_Squish = squish;
        }
    }

    /// <summary>The camera of the truck's drag.</summary>
    public Camera? Camera => RigidbodyDrag is { } drag ? drag.Camera : null;

    /// <summary>The drawn truck: the body's renderer grown to enclose every wheel's.</summary>
    public Bounds Bounds
    {
        get
        {
            var body = Body?.MeshRenderer;
            var b = body != null ? body.GetBounds() : new Bounds(Transform.position, Vector3.zero);
            foreach (var wheel in Wheels)
                if (wheel.MeshRenderer is { } r) b.Encapsulate(r.GetBounds());
            return b;
        }
    }

    public bool IsVisible
    {
        get
        {
            foreach (var r in GetComponentsInChildren<Renderer>())
                if (r.isVisible) return true;
            return false;
        }
    }

    public float MaxWheelSpeed
    {
        get
        {
            var max = float.NegativeInfinity;
            foreach (var wheel in Wheels) max = Math.Max(max, wheel.MotorSpeedMax);
            return max;
        }
    }

    protected override void Awake() => AwakePosition = Transform.position;

    protected override void OnEnable()
    {
        _sceneFound = false;
        Transform.position = AwakePosition;
        foreach (var body in GetComponentsInChildren<Rigidbody2D>(true))
        {
            body.angularVelocity = 0f;
            body.velocity = Vector2.zero;
        }
        if (Body is { } b) b.OnVehicleBodyTapped += OnVehicleBodyTapped;
        DrivableArea = default;
        _drivableArea = StartCoroutine(CalculateDrivableAreaAsync());
    }

    protected override void OnDisable()
    {
        if (Body is { } b) b.OnVehicleBodyTapped -= OnVehicleBodyTapped;
    }

    protected override void Start() => CheckTouchEnabled();

    /// <summary>Gives the child the motor and the drag.</summary>
    public void CheckTouchEnabled()
    {
        if (Motor is { } motor) motor.enabled = true;
        if (RigidbodyDrag is { } drag) drag.enabled = true;
    }

    private void OnVehicleBodyTapped(VehicleBody body) => Scene?.ExitActiveMachine();

    /// <summary>Measures the drivable area again once the road is known.</summary>
    public void RecalculateDrivableArea()
    {
        if (_drivableArea is not null) StopCoroutine(_drivableArea);
        _drivableArea = StartCoroutine(CalculateDrivableAreaAsync());
    }

    private IEnumerator CalculateDrivableAreaAsync()
    {
        while (true)
        {
            if (TryGetRoadBounds(out var road) && road.size != Vector3.zero)
            {
                DrivableArea = CalculateDrivableArea(road);
                _drivableArea = null;
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>
    /// The drivable world: the current trip's road bounds; on a road made without a trip (a test's, a benchmark's)
    /// the box of the road markers in the scene.
    /// </summary>
    private static bool TryGetRoadBounds(out Bounds road)
    {
        if (DrivingController.Current?.Trip is { } trip)
        {
            road = trip.RoadBounds;
            return trip.RoadBounds.size != Vector3.zero;
        }
        road = default;
        var markers = FindObjectsOfType<RoadMarker>();
        if (markers.Length == 0) return false;
        road = new Bounds(markers[0].transform.position, Vector3.zero);
        foreach (var m in markers) road.Encapsulate(m.transform.position);
        return true;
    }

    /// <summary>The positions of the truck's origin at which all of its drawn extent stays within the road's x range.</summary>
    public Bounds CalculateDrivableArea(Bounds road)
    {
        var b = Bounds;
        var p = Transform.position.x;
        var min = road.min.x + b.extents.x + (p - b.center.x);
        var max = road.max.x - b.extents.x + (p - b.center.x);
        var area = new Bounds();
        area.SetMinMax(new Vector3(min, 0f, 0f), new Vector3(max, 0f, 0f));
        return area;
    }

    private List<Rigidbody2D> Bodies
    {
        get
        {
            if (_bodiesFound) return _bodies;
            _bodiesFound = true;
            GetComponentsInChildren(_bodies);
            return _bodies;
        }
    }

    protected override void FixedUpdate()
    {
        UpdateWheelFlags();
        ClampPosition();
        ClampVelocity();
        HillBoost();
        PreventFlip();
    }

    private void UpdateWheelFlags()
    {
        AnyWheelIsCollidingWithRoad = false;
        AnyWheelRecentlyCollidedWithRoad = false;
        foreach (var wheel in Wheels)
        {
            if (!wheel.isActiveAndEnabled) continue;
            AnyWheelIsCollidingWithRoad |= wheel.IsCollidingWithRoad;
            AnyWheelRecentlyCollidedWithRoad |= wheel.RecentlyCollidedWithRoad;
        }
    }

    private bool AreaKnown => DrivableArea.size.x >= 0.001f;

    public void ClampPosition()
    {
        if (IgnoreRoadBounds || !AreaKnown || Rigidbody is not { } body) return;
        var p = Transform.position;
        var v = body.velocity;
        var a = DrivableArea;
        if (p.x < a.min.x)
        {
            p.x = a.min.x;
            v.x = Math.Max(v.x, 0f);
        }
        else if (p.x > a.max.x)
        {
            p.x = a.max.x;
            v.x = Math.Min(v.x, 0f);
        }
        else return;
        Transform.position = p;
        body.velocity = v;
    }

    public void ClampVelocity()
    {
        var body = Rigidbody;
        if (body == null) return;
        if (Scene is { State: DrivingState.Unknown or DrivingState.StoppedAtMachine })
            body.velocity = new Vector2(0f, body.velocity.y);
        if (RigidbodyDrag is { IsDragging: true }) return;
        var above = false;
        if (Camera is { } camera)
        {
            var view = ViewBoundsAtZ(camera, Transform.position.z);
            above = Bounds.min.y > view.max.y + 0.5f;
        }
        var anyWheelOnRoad = AnyWheelIsCollidingWithRoad;
        foreach (var b in Bodies)
        {
            if (b == null || !b.sceneObject.activeInHierarchy) continue;
            var v = b.velocity;
            if (!anyWheelOnRoad && v.magnitude > 10f) v *= 0.98f;
            if (above && v.y > 0f) v.y = 0f;
            if (v != b.velocity) b.velocity = v;
        }
    }

    /// <summary>The unsigned angle of a direction over the horizon, in degrees.</summary>
    public static float SlopeDegrees(Vector2 direction)
    {
        var lengths = direction.magnitude;
        if (lengths < 1e-15f) return 0f;
        return MathF.Acos(Mathf.Clamp(direction.x / lengths, -1f, 1f)) * 57.29578f;
    }

    /// <summary>The boost factor of a slope: none up to 10°, full from 45°.</summary>
    public static float HillBoostFactor(float slopeDegrees) => Mathf.Clamp((slopeDegrees - 10f) / 35f, 0f, 1f);

    public void HillBoost()
    {
        var body = Rigidbody;
        if (body == null || Motor is not { } motor || Body is not { } vehicleBody) return;
        var r = vehicleBody.RoadVector;
        var f = motor.Input * r * 10f * HillBoostFactor(SlopeDegrees(r));
        if (f.y > 0f && AnyWheelIsCollidingWithRoad && RigidbodyDrag is not { IsDragging: true })
            body.AddForce(f * body.mass, ForceMode2D.Impulse);
    }

    /// <summary>The share of a tilt turned back each step: none within 5°, 70 % from 30°.</summary>
    public static float FlipCorrection(float degrees) => Mathf.Lerp(0f, 0.7f, Mathf.Clamp((Math.Abs(degrees) - 5f) / 25f, 0f, 1f));

    public void PreventFlip()
    {
        if (IgnoreRoadBounds || !AreaKnown || Body is not { } vehicleBody || Rigidbody is not { } body) return;
        var h = VehicleWheelMetrics.Of(this).AverageRoadAltitude;
        var t = Mathf.Clamp((h - 0.3f) / 1.2f, 0f, 1f);
        var d = Mathf.Lerp(vehicleBody.DegreesRelativeToRoad, vehicleBody.DegreesRelativeToZero, t);
        var s = FlipCorrection(d);
        body.angularVelocity = -s * d / Time.fixedDeltaTime;
    }

    /// <summary>The power share of the wheels near the road's ends, so the truck eases to a stop there.</summary>
    public float GetDrivableAreaMultiplier(float input)
    {
        var p = Transform.position.x;
        var a = DrivableArea;
        if (input < 0f)
        {
            var lo = a.min.x + 0.01f;
            var hi = lo + 0.2f;
            if (p < hi) return Mathf.Clamp((p - lo) / (hi - lo), 0f, 1f);
        }
        else if (input > 0f)
        {
            var lo = a.max.x - 0.2f;
            var hi = a.max.x - 0.01f;
            if (p > lo) return 1f - Mathf.Clamp((p - lo) / (hi - lo), 0f, 1f);
        }
        return 1f;
    }

    /// <summary>Holds the truck where it stands: each wheel hangs on a stiff spring to where its bottom is.</summary>
    public void Park()
    {
        if (IsParked) return;
        AutoPilot?.Disable();
        if (Motor is { } motor) motor.enabled = false;
        var anchor = new SceneObject("Park Anchor");
        var root = Scene is ScriptComponent scene ? scene.transform : Transform.parent;
        if (root != null) anchor.transform.SetParent(root, false);
        anchor.transform.position = Transform.position;
        anchor.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        ParkAnchorObject = anchor;
        foreach (var wheel in Wheels)
        {
            if (wheel.Rigidbody is not { } wheelBody) continue;
            wheelBody.angularVelocity = 0f;
            var spring = anchor.AddComponent<SpringJoint2D>();
            spring.autoConfigureDistance = false;
            spring.distance = 0f;
            spring.dampingRatio = 1f;
            spring.frequency = 10f;
            spring.connectedBody = wheelBody;
            var bottom = wheel.BottomPoint;
            var local = wheel.Transform.InverseTransformPoint(new Vector3(bottom.x, bottom.y, 0f));
            spring.connectedAnchor = new Vector2(local.x, local.y);
            var own = anchor.transform.InverseTransformPoint(new Vector3(bottom.x, bottom.y, 0f));
            spring.anchor = new Vector2(own.x, own.y);
        }
        if (RigidbodyDrag is { } drag) drag.enabled = false;
    }

    public void Unpark()
    {
        if (!IsParked) return;
        if (Motor is { } motor) motor.enabled = true;
        if (RigidbodyDrag is { } drag) drag.enabled = true;
        Destroy(ParkAnchorObject!);
        ParkAnchorObject = null;
    }

    /// <summary>Puts the truck at a point, upright along the road under it, and stops every one of its bodies.</summary>
    public void SetPosition(Vector2 position)
    {
        Transform.position = new Vector3(position.x, position.y, Transform.position.z);
        foreach (var wheel in Wheels) wheel.UpdateRoadAndStuntRamp();
        if (Body is { } body)
        {
            body.UpdateVectors();
            var r = body.RoadVector;
            Transform.rotation = Quaternion.Euler(0f, 0f, Mathf.Atan2(r.y, r.x) * Mathf.Rad2Deg);
        }
        foreach (var b in GetComponentsInChildren<Rigidbody2D>())
        {
            b.velocity = Vector2.zero;
            b.angularVelocity = 0f;
        }
    }

    public void SetPosition(float xPosition) => SetPosition(GetPositionAtX(xPosition));

    /// <summary>Where the truck stands upright at an x with its lowest wheel on the road; its own height when no road lies below.</summary>
    public Vector2 GetPositionAtX(float xPosition)
    {
        var road = Quorvik.LayerMask.NameToLayer("Road");
        var hit = Physics2D.Raycast(new Vector2(xPosition, 10000f), Vector2.down, float.PositiveInfinity, road >= 0 ? 1 << road : 0);
        if (hit.collider == null) return new Vector2(xPosition, Transform.position.y);
        Transform.rotation = Quaternion.identity;
        var lift = float.NegativeInfinity;
        foreach (var wheel in Wheels)
            lift = Math.Max(lift, Transform.position.y - wheel.Transform.position.y + wheel.Radius);
        if (float.IsNegativeInfinity(lift)) lift = 0f;
        return new Vector2(xPosition, hit.point.y + lift);
    }

    public Vector2 GetPosition() => new(Transform.position.x, Transform.position.y);

    /// <summary>Where the truck stands, as the trip asks.</summary>
    public Vector2 Position => GetPosition();

    /// <summary>The view of a camera at a depth: the world box it sees there.</summary>
    public static Bounds ViewBoundsAtZ(Camera camera, float z)
    {
        var d = z - camera.transform.position.z;
        var a = camera.ViewportToWorldPoint(new Vector3(0f, 0f, d));
        var b = camera.ViewportToWorldPoint(new Vector3(1f, 1f, d));
        var bounds = new Bounds();
        bounds.SetMinMax(Vector3.Min(a, b), Vector3.Max(a, b));
        return bounds;
    }

    public Vector2 LimitOffsetFromCenterOfMass(RigidbodyDrag2D drag, Vector2 offsetFromCenterOfMass) =>
        Vector2.ClampMagnitude(offsetFromCenterOfMass, 0.2f);

    public Vector3 LimitTouchPosition(RigidbodyDrag2D drag, Vector3 touchPosition)
    {
        var g = drag.Transform.TransformPoint(drag.Offset);
        if (DragMode == DraggingMode.Unknown) return g;
        if (DragMode is not (DraggingMode.Road or DraggingMode.Air)) return touchPosition;
        var b = Bounds;
        var camera = drag.Camera;
        var view = camera != null ? ViewBoundsAtZ(camera, Transform.position.z) : b;
        var dx = g.x - b.center.x;
        var dy = g.y - b.center.y;
        var o = drag.Offset;
        var x = view.center.x + o.x + (touchPosition.x - view.center.x - o.x) * TouchScale;
        x = Clamp(x, dx + view.min.x + b.extents.x, dx + view.max.x - b.extents.x);
        if (TryGetRoadBounds(out var road) && road.size != Vector3.zero)
            x = Clamp(x, dx + road.min.x + b.extents.x, dx + road.max.x - b.extents.x);
        var y = Math.Min(touchPosition.y, dy + view.max.y - b.extents.y);
        VehicleWheel? nearest = null;
        var best = float.PositiveInfinity;
        var at = new Vector3(x, y, touchPosition.z);
        foreach (var wheel in Wheels)
        {
            var dist = (wheel.Transform.position - at).sqrMagnitude;
            if (dist >= best) continue;
            best = dist;
            nearest = wheel;
        }
        if (nearest != null && nearest.Road.collider != null)
        {
            var hit = nearest.Road;
            if (DragMode == DraggingMode.Air) y = Math.Max(y, hit.point.y + 0.5f * nearest.Radius);
            else y = g.y - 0.05f * hit.normal.y;
        }
        return new Vector3(x, y, touchPosition.z);
    }

    // Clamps into [lo, hi]; a range turned inside out (a view narrower than the truck) gives its middle.
    private static float Clamp(float x, float lo, float hi) => lo <= hi ? Mathf.Clamp(x, lo, hi) : (lo + hi) * 0.5f;

    public void OnDragBegan2D(RigidbodyDrag2D drag)
    {
        DragMode = DraggingMode.Air;
        TouchScale = TouchScaleMax;
        DragCount++;
    }

    public void OnDragMoved2D(RigidbodyDrag2D drag)
    {
        TouchScale = Mathf.Lerp(TouchScale, TouchScaleMin, 0.1f);
        if (DragMode == DraggingMode.Unknown)
        {
            if (drag.Touch is not { } touch || touch.DistanceMovedInInches <= 0.125f) return;
            var d = touch.Position - touch.InitialPosition;
            DragMode = Math.Abs(d.x) > d.y && AnyWheelIsCollidingWithRoad ? DraggingMode.Road : DraggingMode.Air;
            return;
        }
        if (DragMode != DraggingMode.Road || Rigidbody is not { } body) return;
        var v = body.velocity;
        foreach (var wheel in Wheels)
            if (wheel.Rigidbody is { } w) w.velocity = v;
        foreach (var axle in Axles)
            if (axle.Rigidbody is { } a) a.velocity = v;
    }

    public void OnDragEnded2D(RigidbodyDrag2D drag) => LimitSpeeds();

    public void OnDragCancelled2D(RigidbodyDrag2D drag) => LimitSpeeds();

    private void LimitSpeeds()
    {
        foreach (var b in Bodies)
        {
            if (b == null || !b.sceneObject.activeInHierarchy) continue;
            if (b.velocity.magnitude > 10f) b.velocity = b.velocity.normalized * 10f;
        }
    }

    public const float DevPanelWidth = 250f;
    public const float DevPanelHeight = 120f;

    /// <summary>
    /// The truck's developer panel, for a host's GUI phase: a box at the right screen edge with a toggle that raises or
    /// lowers the bed, and the bed's state and target angle, the body's velocity and centre of mass and the motor's
    /// state, input and direction. Nothing on the child's road calls it.
    /// </summary>
    public void DrawDevUI()
    {
        var box = new Rect(Screen.width - DevPanelWidth, Math.Max(0f, Screen.height * 0.25f - 60f), DevPanelWidth, DevPanelHeight);
        Engine.Gui.GUI.Box(box, "");
        Engine.Gui.GUILayout.BeginArea(box);
        if (Bed is { } bed)
        {
            var up = Engine.Gui.GUILayout.Toggle(bed.IsUp, "Bed up");
            if (up != bed.IsUp)
            {
                if (up) bed.Raise();
                else bed.Lower();
            }
            Engine.Gui.GUILayout.Label(string.Format("Bucket: {0}, {1:F1}", bed.State, bed.TargetAngle));
        }
        var body = Rigidbody;
        var velocity = body != null ? body.velocity : Vector2.zero;
        var centre = body != null ? body.worldCenterOfMass : (Vector2)Transform.position;
        Engine.Gui.GUILayout.Label(string.Format("Velocity: {0}\ncofm:{1}", velocity.ToString("F2"), centre.ToString("F2")));
        if (Motor is { } motor) Engine.Gui.GUILayout.Label(string.Format("Motor: {0}, {1:F2}, {2}", motor.State, motor.Input, motor.Direction));
        Engine.Gui.GUILayout.EndArea();
    }
}
