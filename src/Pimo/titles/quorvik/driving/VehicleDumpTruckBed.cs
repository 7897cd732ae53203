using Engine;
using Engine.Physics2D;
using Engine.Rendering;
using PimoAudio;
using Quorvik.Machines;
using Quorvik.Terrain;

namespace Quorvik.Driving;

/// <summary>
/// The truck's tipping bed. Its load is a small deformable ground of its own (<see cref="DeformableGround"/>), which
/// the machines fill; each time dirt from elsewhere lands in it the driving scene is told. Raised, the bed turns up
/// to its up angle and its ground pours the load out. While enabled it is the bed the machines fill
/// (<see cref="TruckBed.Current"/>): they aim at its eject marker and scale the dirt that lands in its ground.
/// </summary>
public class VehicleDumpTruckBed : ScriptComponent, ITruckBed, ITippingBed
{
    public enum BucketState
    {
        Down = 0,
        Up = 1,
    }

    [SerializeField] private float m_LiftTime;
    [SerializeField] private float m_FallTime;
    [SerializeField] private float m_DefaultAngle;
    [SerializeField] private float m_UpAngle;
    [SerializeField] private int m_DirtCapacity;
    [SerializeField] private Transform? m_EjectDirtTransform;
    [SerializeField] private Collider2D? m_TouchCollider;

    private float m_AngularVelocity;
    private int m_DirtCount;
    private DeformableGround? m_DeformableGround;
    private AudioSet? m_AudioSet;
    private HingeJoint2D? _hinge;
    private Rigidbody2D? _body;
    private Transform? _transform;
    private DeformableGround? _subscribed;

    public BucketState State { get; private set; }

    public bool IsUp => State == BucketState.Up;

    /// <summary>The smoothing velocity of the bed's angle, degrees per second.</summary>
    public float AngularVelocity => m_AngularVelocity;

    public float LiftTime { get => m_LiftTime; set => m_LiftTime = value; }

    public float FallTime { get => m_FallTime; set => m_FallTime = value; }

    public float DefaultAngle { get => m_DefaultAngle; set => m_DefaultAngle = value; }

    public float UpAngle { get => m_UpAngle; set => m_UpAngle = value; }

    public int DirtCapacity { get => m_DirtCapacity; set => m_DirtCapacity = value; }

    public int DirtCount => m_DirtCount;

    public float FillPercent => m_DirtCapacity == 0 ? (m_DirtCount > 0 ? 1f : 0f) : Mathf.Clamp01(m_DirtCount / (float)m_DirtCapacity);

    public bool IsFull => m_DirtCount >= m_DirtCapacity;

    public Transform? EjectDirtTransform { get => m_EjectDirtTransform; set => m_EjectDirtTransform = value; }

    /// <summary>An extra collider that counts as the truck for touches.</summary>
    public Collider2D? TouchCollider { get => m_TouchCollider; set => m_TouchCollider = value; }

    public AudioPlayer? AudioPlayer { get; private set; }

    /// <summary>The bed's load: the ground among its children.</summary>
    public DeformableGround? DeformableGround =>
        m_DeformableGround != null ? m_DeformableGround : m_DeformableGround = GetComponentInChildren<DeformableGround>();

    /// <summary>The factor on dirt from another ground that lands in the bed's load (1 without a load).</summary>
    public float DirtForeignExchange
    {
        get => DeformableGround is { } g ? g.DirtForeignExchange : 1f;
        set
        {
            if (DeformableGround is { } g) g.DirtForeignExchange = value;
        }
    }

    /// <summary>The load's deepest column, 0 without a load.</summary>
    public float CalcMaxDepth() => DeformableGround is { GroundMeshes: not null } g ? g.CalcMaxDepth() : 0f;

    public AudioSet? AudioSet => m_AudioSet != null ? m_AudioSet : m_AudioSet = GetComponentInChildren<AudioSet>();

    public HingeJoint2D? HingeJoint => _hinge != null ? _hinge : _hinge = GetComponent<HingeJoint2D>();

    public Rigidbody2D? Rigidbody => _body != null ? _body : _body = GetComponent<Rigidbody2D>();

    public Transform Transform => _transform ??= transform;

    public Transform? VisualsTransform => GetComponentInChildren<MeshRenderer>()?.transform;

    /// <summary>The bed's local z angle in degrees.</summary>
    public float Angle
    {
        get => Transform.localEulerAngles.z;
        set
        {
            var e = Transform.localEulerAngles;
            if (e.z == value) return;
            Transform.localEulerAngles = new Vector3(e.x, e.y, value);
        }
    }

    public float TargetAngle => IsUp ? m_UpAngle : m_DefaultAngle;

    /// <summary>The load is deep enough to be worth a trip.</summary>
    /// <summary>
    /// The load is more than 1 deep somewhere, or, in a bed less deep than 4/3, more than three quarters of the bed's
    /// depth: a full load of the title's trucks (0.85 deep) counts.
    /// </summary>
    public bool HasGoodSizedLoad => DeformableGround is { } g && g.CurrentMaxDepth > GoodSizedLoadDepth(g.MaxDepth);

    public static float GoodSizedLoadDepth(float bedDepth) => Math.Min(1f, 0.75f * bedDepth);

    protected override void Reset()
    {
        m_LiftTime = 1.75f;
        m_FallTime = 0.75f;
        m_DefaultAngle = 0f;
        m_UpAngle = 81f;
        m_DirtCapacity = 30;
    }

    public void Raise() => State = BucketState.Up;

    public void Lower() => State = BucketState.Down;

    protected override void Start()
    {
        m_DirtCount = 0;
        _subscribed = DeformableGround;
        if (_subscribed != null) _subscribed.OnForeignDirtContact += OnDirtAdded;
    }

    protected override void OnDestroy()
    {
        if (_subscribed != null) _subscribed.OnForeignDirtContact -= OnDirtAdded;
        _subscribed = null;
    }

    protected override void Update()
    {
        UpdateAngle();
        UpdateAudio();
    }

    private void UpdateAngle()
    {
        var time = IsUp ? m_LiftTime : m_FallTime;
        Angle = Mathf.SmoothDampAngle(Angle, TargetAngle, ref m_AngularVelocity, time);
    }

    private void UpdateAudio()
    {
        var set = AudioSet;
        if (set == null) return;
        if (IsUp)
        {
            DeformableGround?.SupressDirtSlideAudio();
            if (AudioPlayer == null)
            {
                AudioPlayer = set.Play("Up");
                if (AudioPlayer != null) AudioPlayer.Source.pitch = 1f;
            }
            if (AudioPlayer != null && AudioPlayer.IsPlaying && m_AngularVelocity >= 0f)
            {
                var t = Mathf.InverseLerp(0.01f, 3.5f, m_AngularVelocity);
                AudioPlayer.Source.pitch = Mathf.Lerp(0.5f, 1f, t);
                AudioPlayer.Volume = t * t;
                if (t <= 0.001f) AudioPlayer.Stop();
            }
        }
        else if (AudioPlayer != null)
        {
            AudioPlayer.Stop();
            AudioPlayer = null;
        }
    }

    private void OnDirtAdded(DeformableGround ground, float area)
    {
        var scene = GetComponentInParent<IDrivingScene>();
        if (scene is null)
        {
            Debug.Log("No Driving Controller!");
            return;
        }
        scene.OnDirtAddedToDumpTruck();
        Quorvik.Machines.MachineOperators.MachineOperator.PositiveReaction(false);
    }
}
