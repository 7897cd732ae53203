/*
 * Drives one wheel and measures how it meets the road. Each physics step finds the road by ray,
 * shifts the contact histories and then computes slip, which needs the road's normal. Each frame
 * sets the hinge motor from the truck motor's state and input, then uses the latest slip and
 * contact history to decide on smoke. Collision callbacks keep the sets of touched colliders that
 * the histories sample. Speeds are forward-positive throughout and change sign only where the
 * hinge or the body's angular velocity is read or written.
 */
using Engine;
using Engine.Particles;
using Engine.Physics2D;
using Engine.Rendering;
using PimoMesh;

namespace Quorvik.Driving;

/// <summary>
/// One wheel of the truck, turned by the motor of its hinge joint. It turns the truck motor's input into motor
/// speed and torque, keeps track of what road it touches, measures how much its tyre slips and puffs smoke when it
/// spins or skids. Its motor speaks the road's language: a positive speed rolls the truck forward (to the right),
/// which is the wheel turning clockwise, a negative angular speed of the body.
/// </summary>
public class VehicleWheel : ScriptComponent
{
    public const int HistoryLength = 6;

    public delegate void VehicleWheelCollisionCallback(VehicleWheel wheel, Collision2D collision);

    /// <summary>
    /// A linear speed in world units per second, converted to degrees per second for the hinge; it
    /// is also the slip at which the slip ratios reach 1.
    /// </summary>
    [SerializeField] private float m_MotorSpeedMax;
    /// <summary>
    /// Torque at full input; zero here or in the top speed makes a wheel that is not driven and
    /// rolls freely under gas.
    /// </summary>
    [SerializeField] private float m_MotorTorqueMaxAccel;
    [SerializeField] private float m_MotorTorqueMaxDecel;
    [SerializeField] private SceneObject? m_SmokeAccelTemplate;
    [SerializeField] private SceneObject? m_SmokeDecelTemplate;

    private Rigidbody2D? _rigidbody;
    private CircleCollider2D? _collider;
    private HingeJoint2D? _hinge;
    private Transform? _transform;
    private MeshRenderer? _meshRenderer;
    private MeshAnimator? _animator;
    private VehicleController? _vehicle;
    private ParticleSystem? _smokeAccel;
    private ParticleSystem? _smokeDecel;
    /// <summary>
    /// Made by whichever comes first, a read or a physics step, so the history can be read early
    /// and is then all false.
    /// </summary>
    private bool[]? _roadHistory;
    private bool[]? _modifierHistory;

    /// <summary>
    /// Raised when the wheel goes from no road collider to the first one, not for each further
    /// collider it touches.
    /// </summary>
    public event VehicleWheelCollisionCallback? OnVehicleWheelCollisionEnter;

    public event VehicleWheelCollisionCallback? OnVehicleWheelCollisionExit;

    public float MotorSpeedMax { get => m_MotorSpeedMax; set => m_MotorSpeedMax = value; }

    public float MotorTorqueMaxAccel { get => m_MotorTorqueMaxAccel; set => m_MotorTorqueMaxAccel = value; }

    public float MotorTorqueMaxDecel { get => m_MotorTorqueMaxDecel; set => m_MotorTorqueMaxDecel = value; }

    public SceneObject? SmokeAccelTemplate { get => m_SmokeAccelTemplate; set => m_SmokeAccelTemplate = value; }

    public SceneObject? SmokeDecelTemplate { get => m_SmokeDecelTemplate; set => m_SmokeDecelTemplate = value; }

    public int RoadLayer { get; private set; }

    public int RoadMask { get; private set; }

    public int StuntLayer { get; private set; }

    public int StuntMask { get; private set; }

    public int RoadModifierLayer { get; private set; }

    /// <summary>The last road ray below the wheel (or above it, when it has sunk under the road); empty when none hit.</summary>
    public RaycastHit2D Road { get; private set; }

    public RaycastHit2D StuntRamp { get; private set; }

    /// <summary>
    /// A set, because the wheel can touch several road colliders at once, as at a seam, and is off
    /// the road only when the last one is gone.
    /// </summary>
    public HashSet<Collider2D> RoadColliders { get; } = [];

    public HashSet<Collider2D> RoadModifierColliders { get; } = [];

    /// <summary>Whether the wheel touched the road in each of the last six physics steps, oldest first.</summary>
    public IReadOnlyList<bool> RoadCollisionHistory => _roadHistory ??= new bool[HistoryLength];

    public IReadOnlyList<bool> RoadModifierCollisionHistory => _modifierHistory ??= new bool[HistoryLength];

    public float SlipSpeed { get; private set; }

    public float SlipRatioAccel { get; private set; }

    public float SlipRatioDecel { get; private set; }

    public Rigidbody2D? Rigidbody => _rigidbody != null ? _rigidbody : _rigidbody = GetComponent<Rigidbody2D>();

    public CircleCollider2D? Collider => _collider != null ? _collider : _collider = GetComponent<CircleCollider2D>();

    public HingeJoint2D? HingeJoint => _hinge != null ? _hinge : _hinge = GetComponent<HingeJoint2D>();

    public Transform Transform => _transform ??= transform;

    public MeshRenderer? MeshRenderer => _meshRenderer != null ? _meshRenderer : _meshRenderer = GetComponentInChildren<MeshRenderer>();

    public MeshAnimator? Animator => _animator != null ? _animator : _animator = GetComponent<MeshAnimator>();

    public VehicleController? Vehicle => _vehicle != null ? _vehicle : _vehicle = GetComponentInParent<VehicleController>();

    /// <summary>
    /// In world units; zero without a collider.
    /// </summary>
    public float Radius => Collider is { } c ? c.radius * Math.Abs(Transform.lossyScale.x) : 0f;

    public bool IsCollidingWithRoad
    {
        get
        {
            // Reading the property also cleans both sets, so a collider that has become null does
            // not keep the wheel on the road.
            RemoveNullColliders();
            return RoadColliders.Count > 0;
        }
    }

    public bool IsCollidingWithRoadModifier
    {
        get
        {
            RemoveNullColliders();
            return RoadModifierColliders.Count > 0;
        }
    }

    /// <summary>
    /// True if any of the last six physics steps had contact, so a short hop does not count as
    /// leaving the road.
    /// </summary>
    public bool RecentlyCollidedWithRoad => Any(RoadCollisionHistory);

    public bool RecentlyCollidedWithRoadModifier => Any(RoadModifierCollisionHistory);

    public bool CanAccelerate => m_MotorTorqueMaxAccel > 0f && m_MotorSpeedMax > 0f;

    public bool CanDecelerate => m_MotorTorqueMaxDecel > 0f;

    public bool ShouldAccelerate => Vehicle?.Motor?.State == VehicleMotorState.Gas;

    public bool ShouldDecelerate => Vehicle?.Motor?.State == VehicleMotorState.Brake;

    /// <summary>
    /// The collider's centre, which its offset may move away from the object's own position.
    /// </summary>
    public Vector3 Center => Collider is { } c ? Transform.TransformPoint(c.offset) : Transform.position;

    /// <summary>The wheel's lowest point in the truck's frame, in world space.</summary>
    public Vector2 BottomPoint
    {
        get
        {
            // The radius is subtracted in the parent's frame, not the wheel's own, so the point
            // does not circle round as the wheel spins.
            var p = Parent(Transform.localPosition + new Vector3(0f, -LocalRadius, 0f));
            return new Vector2(p.x, p.y);
        }
    }

    /// <summary>The height of the wheel's bottom over the road below it; infinite with no road below.</summary>
    public float RoadAltitude => Road.collider == null ? float.PositiveInfinity : Math.Max(Center.y - Radius - Road.point.y, 0f);

    /// <summary>
    /// Uses only the wheel's own scale, since the parent's transform applies the rest; Radius is
    /// the counterpart in world units.
    /// </summary>
    private float LocalRadius => Collider is { } c ? c.radius * Math.Abs(Transform.localScale.y) : 0f;

    private Vector3 Parent(Vector3 local) => Transform.parent is { } p ? p.TransformPoint(local) : local;

    private static bool Any(IReadOnlyList<bool> history)
    {
        for (var i = 0; i < history.Count; i++)
            if (history[i]) return true;
        return false;
    }

    protected override void Awake()
    {
        RoadLayer = Quorvik.LayerMask.NameToLayer("Road");
        // A layer name that is not found gives an empty mask, with which the road rays hit
        // nothing.
        RoadMask = RoadLayer >= 0 ? 1 << RoadLayer : 0;
        StuntLayer = Quorvik.LayerMask.NameToLayer("StuntRamp");
        StuntMask = StuntLayer >= 0 ? 1 << StuntLayer : 0;
        RoadModifierLayer = Quorvik.LayerMask.NameToLayer("RoadModifier");
    }

    /// <summary>Linear speed in world units per second as the wheel's turning speed in degrees per second.</summary>
    public float LinearSpeedToMotorSpeed(float linearSpeed) => linearSpeed / Radius * 57.29578f;

    /// <summary>
    /// Slip up to min gives 0 and from max on gives 1, with the slip's sign. With min 2 and max 10,
    /// a slip of −6 gives (6 − 2) / 8 = 0.5, so −0.5.
    /// </summary>
    public static float CalculateSlipRatio(float slip, float min, float max) =>
        Mathf.Clamp((Math.Abs(slip) - min) / (max - min), 0f, 1f) * Mathf.Sign(slip);

    protected override void FixedUpdate()
    {
        // The road comes first, because the slip below is measured along its normal.
        UpdateRoadAndStuntRamp();
        UpdateCollisionHistory();
        UpdateSlip();
    }

    protected override void Update()
    {
        UpdateMotor();
        UpdateSmoke();
    }

    /// <summary>Casts the road ray down from just above the wheel's bottom, or up when nothing lies below.</summary>
    public void UpdateRoadAndStuntRamp()
    {
        // Starting 0.01 above the bottom keeps the ray's origin over the surface when the wheel
        // just rests on it.
        var o3 = Parent(Transform.localPosition + new Vector3(0f, -LocalRadius + 0.01f, 0f));
        var o = new Vector2(o3.x, o3.y);
        var hit = Physics2D.Raycast(o, Vector2.down, float.PositiveInfinity, RoadMask);
        // Nothing below means the wheel may have sunk through, so the road is looked for overhead.
        // If this misses too, Road has no collider and the slip falls back to level ground.
        if (hit.collider == null) hit = Physics2D.Raycast(o, Vector2.up, float.PositiveInfinity, RoadMask);
        Road = hit;
    }

    private void UpdateCollisionHistory()
    {
        var road = _roadHistory ??= new bool[HistoryLength];
        var modifier = _modifierHistory ??= new bool[HistoryLength];
        // Drops the oldest entry by moving the rest one place down; the last place then takes this
        // step's contact.
        Array.Copy(road, 1, road, 0, HistoryLength - 1);
        road[^1] = IsCollidingWithRoad;
        Array.Copy(modifier, 1, modifier, 0, HistoryLength - 1);
        modifier[^1] = IsCollidingWithRoadModifier;
    }

    private void UpdateSlip()
    {
        SlipSpeed = CalculateSlipSpeed();
        // Both ratios hold the same signed number. The gas smoke looks for a positive value, a
        // spinning tyre, and the brake smoke for a negative one, a skidding tyre; slip under 2
        // units per second counts as none.
        SlipRatioAccel = CalculateSlipRatio(SlipSpeed, 2f, m_MotorSpeedMax);
        SlipRatioDecel = CalculateSlipRatio(SlipSpeed, 2f, m_MotorSpeedMax);
    }

    /// <summary>The tyre's surface speed minus its speed over the ground, signed by the direction of travel.</summary>
    public float CalculateSlipSpeed()
    {
        var body = Rigidbody;
        if (body == null) return 0f;
        var n = Road.collider != null ? Road.normal : Vector2.up;
        var v = body.velocity;
        // Speed along the road: the velocity projected on the normal turned a quarter clockwise.
        // On level ground the normal is (0, 1) and this is simply v.x.
        var g = v.x * n.y - v.y * n.x;
        var w = body.angularVelocity;
        // Moving right at 4 with a radius of 0.5 and −720 degrees per second, the tyre runs at
        // about 6.28, so the slip is 2.28. Locked, it is −4. The leading sign gives the same
        // results when the truck rolls left.
        return Mathf.Sign(g) * (-w * Radius * 0.017453292f - g);
    }

    private void RemoveNullColliders()
    {
        RoadColliders.RemoveWhere(static c => c == null);
        RoadModifierColliders.RemoveWhere(static c => c == null);
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        var other = collision.collider;
        var layer = other.sceneObject.layer;
        if (layer == RoadLayer)
        {
            // Taken before the add, so that a second road collider raises no event.
            var was = IsCollidingWithRoad;
            RoadColliders.Add(other);
            if (IsCollidingWithRoad && !was) OnVehicleWheelCollisionEnter?.Invoke(this, collision);
        }
        else if (layer == RoadModifierLayer)
        {
            RoadModifierColliders.Add(other);
            RemoveNullColliders();
        }
    }

    protected override void OnCollisionExit2D(Collision2D collision)
    {
        var other = collision.collider;
        // Tests membership, not the layer, so a collider whose layer has changed since it was
        // touched is still removed.
        if (RoadColliders.Contains(other))
        {
            var was = IsCollidingWithRoad;
            RoadColliders.Remove(other);
            if (was && !IsCollidingWithRoad) OnVehicleWheelCollisionExit?.Invoke(this, collision);
        }
        else if (RoadModifierColliders.Remove(other)) RemoveNullColliders();
    }

    /// <summary>Drives, brakes or holds the wheel by the truck motor's state and input, eased in cubically.</summary>
    public void UpdateMotor()
    {
        var vehicle = Vehicle;
        var motor = vehicle?.Motor;
        if (vehicle == null || motor == null) return;
        // The controller's multiplier scales the input before it is cubed: half input with a
        // multiplier of 1 gives 0.125 of the speed and torque, which makes small touches gentle.
        var i = motor.Input;
        var m = vehicle.GetDrivableAreaMultiplier(i);
        var e = Cubic(Math.Abs(i * m));
        var p = e * Mathf.Sign(i * m);
        switch (motor.State)
        {
            case VehicleMotorState.Neutral:
                {
                    // Idling holds the wheel towards standstill with a weak torque: 50 up to a
                    // slope of 5 degrees, 25 at 7.5 and none from 10 on, so the truck rests on
                    // flat road but rolls on steep. Recent contact with a road modifier releases
                    // the wheel.
                    var a = vehicle.Body is { } body ? VehicleController.SlopeDegrees(body.RoadVector) : 0f;
                    UpdateMotorParameters(0f, Mathf.Lerp(50f, 0f, Mathf.Clamp((a - 5f) / 5f, 0f, 1f)), !RecentlyCollidedWithRoadModifier);
                    break;
                }
            case VehicleMotorState.Gas:
                {
                    var s = p * LinearSpeedToMotorSpeed(m_MotorSpeedMax);
                    var j = ForwardJointSpeed;
                    // A wheel already turning faster the same way keeps its speed as the target,
                    // so gas never slows it: with 500 asked for and 800 reached, the target is
                    // 800.
                    if (j > 0f && s > 0f) s = Math.Max(s, j);
                    if (j < 0f && s < 0f) s = Math.Min(s, j);
                    UpdateMotorParameters(s, Math.Abs(p) * m_MotorTorqueMaxAccel, CanAccelerate);
                    break;
                }
            case VehicleMotorState.Brake:
                // Braking aims at standstill, so the input's side does not matter, only its
                // strength.
                UpdateMotorParameters(0f, Math.Abs(p) * m_MotorTorqueMaxDecel, m_MotorTorqueMaxDecel > 0f);
                break;
        }
    }

    private static float Cubic(float t) => t * t * t;

    /// <summary>The hinge's speed with forward (clockwise) positive.</summary>
    public float ForwardJointSpeed => HingeJoint is { } h ? -h.jointSpeed : 0f;

    /// <summary>Sets the hinge motor: <paramref name="forwardSpeed"/> in degrees per second, positive rolling forward.</summary>
    public void UpdateMotorParameters(float forwardSpeed, float torque, bool enabled)
    {
        var hinge = HingeJoint;
        if (hinge == null) return;
        var motor = hinge.motor;
        // The hinge counts the opposite way, so the forward speed is negated here, matching
        // ForwardJointSpeed.
        var speed = -forwardSpeed;
        // The hinge is written only on a change, as this runs every frame.
        if (motor.motorSpeed != speed || motor.maxMotorTorque != torque)
            hinge.motor = new JointMotor2D { motorSpeed = speed, maxMotorTorque = torque };
        if (hinge.useMotor != enabled) hinge.useMotor = enabled;
    }

    /// <summary>
    /// Made from its template on first use and then kept; without a template there is none.
    /// </summary>
    private ParticleSystem? SmokeAccel => _smokeAccel != null ? _smokeAccel : _smokeAccel = MakeSmoke(m_SmokeAccelTemplate, "SmokeAccel");

    private ParticleSystem? SmokeDecel => _smokeDecel != null ? _smokeDecel : _smokeDecel = MakeSmoke(m_SmokeDecelTemplate, "SmokeDecel");

    private ParticleSystem? MakeSmoke(SceneObject? template, string suffix)
    {
        if (template == null) return null;
        // Placed beside the wheel under the same parent, so the smoke object does not turn with
        // it.
        var o = Instantiate(template, Transform.parent, false);
        o.name = name + suffix;
        o.SetActive(true);
        var system = o.GetComponent<ParticleSystem>();
        if (system == null) return null;
        system.Emit(1);
        system.Clear();
        return system;
    }

    private void UpdateSmoke()
    {
        var vehicle = Vehicle;
        if (m_SmokeAccelTemplate == null && m_SmokeDecelTemplate == null) return;
        var bottom = BottomPoint;
        var z = (vehicle?.Transform.position.z ?? Transform.position.z) + 0.015f;
        var q = new Vector3(bottom.x, bottom.y, z);
        // The history, not the momentary contact, is used, so smoke does not break off when the
        // wheel skips for a step.
        var recently = RecentlyCollidedWithRoad;
        if (SmokeAccel is { } accel)
        {
            // Needs a driven wheel, gas, a tyre faster than the road and recent contact; otherwise
            // emission is stopped.
            if (CanAccelerate && ShouldAccelerate && SlipRatioAccel > 0f && recently)
            {
                Restart(accel);
                EmitSmoke(accel, q, Math.Max(SlipRatioAccel, 0f));
            }
            else if (accel.isEmitting) accel.Stop(false);
        }
        if (SmokeDecel is { } decel)
        {
            // The mirror case: braking with the tyre slower than the road. The ratio is negative
            // here and is passed on as a positive strength.
            if (m_MotorTorqueMaxDecel > 0f && ShouldDecelerate && SlipRatioDecel < 0f && recently)
            {
                Restart(decel);
                EmitSmoke(decel, q, Math.Abs(Math.Min(SlipRatioDecel, 0f)));
            }
            else if (decel.isEmitting) decel.Stop(false);
        }
    }

    private static void Restart(ParticleSystem system)
    {
        // A system that is already running is left alone, so continued slip does not restart it
        // each frame.
        if (system.isEmitting) return;
        system.Stop(false);
        system.Play(false);
    }

    public static void EmitSmoke(ParticleSystem? system, Vector3 position, float slipRatio)
    {
        if (system == null) return;
        // Stronger slip gives denser, larger and longer-lived puffs, each with a random extra. At
        // a ratio of 0.5 the alpha lies between 0.35 and 0.55 and the lifetime between 0.75 and
        // 1.25 seconds.
        var alpha = Mathf.Lerp(0.2f, 0.5f, slipRatio) + Engine.Random.Range(0f, 0.2f);
        var lifetime = Mathf.Lerp(0.5f, 1f, slipRatio) + Engine.Random.Range(0f, 0.5f);
        var size = Mathf.Lerp(0.5f, 1f, slipRatio) + Engine.Random.Range(0f, 0.5f);
        system.transform.position = position;
        var p = new EmitParams
        {
            position = position,
            velocity = Vector3.zero,
            startSize = size,
            startLifetime = lifetime,
            startColor = new Color32(255, 255, 255, (byte)Mathf.Clamp(Mathf.RoundToInt(alpha * 255f), 0, 255)),
        };
        // One puff per call; UpdateSmoke calls this each frame while the slip lasts, so the
        // trail's density follows the frame rate.
        system.Emit(p, 1);
    }

    public const float DevPanelWidth = 150f;
    public const float DevPanelHeight = 72f;

    /// <summary>
    /// The wheel's developer panel, for a host's GUI phase with the camera that shows the truck: its slip speed and its
    /// two slip ratios in a box centred over the top of the wheel's collider, drawn only while that lies on the screen.
    /// </summary>
    public void DrawDevUI(Camera? camera)
    {
        if (camera == null || Collider is null) return;
        var top = camera.WorldToScreenPoint(Center + new Vector3(0f, Radius, 0f));
        // Screen points count up from the bottom and GUI boxes down from the top. On a screen 600
        // high, a point at 200 puts the box at 328, so its lower edge, at 400, touches the point.
        var box = new Rect(top.x - DevPanelWidth / 2f, Screen.height - top.y - DevPanelHeight, DevPanelWidth, DevPanelHeight);
        // A negative z lies behind the camera. A box that is partly on the screen is still drawn.
        if (top.z < 0f || box.xMax < 0f || box.x > Screen.width || box.yMax < 0f || box.y > Screen.height) return;
        Engine.Gui.GUI.Box(box, string.Format("{0}\n{1}\n{2}", SlipSpeed, SlipRatioAccel, SlipRatioDecel));
    }
}
