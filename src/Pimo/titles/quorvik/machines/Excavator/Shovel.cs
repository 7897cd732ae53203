#pragma warning disable CS0649 // settings are written by scene data
using Engine;
using Engine.Physics2D;
using PimoUtils;
using Quorvik.Machines.MachineOperators;
using Quorvik.Terrain;
using Random = Engine.Random;

namespace Quorvik.Machines.Excavator;

/// <summary>
/// The bucket at the tip of the excavator's arm, holding a small ground of its own that stands for its load. It follows
/// the arm's end point each physics step and tilts by its motion; pushed below the pit's surface while level it fills
/// and curls, carving the pit; over the truck it tips by its place across the truck and its dirt spills into the bed;
/// carrying dirt elsewhere it drips a little back into a dug pit.
/// </summary>
public class Shovel : ScriptComponent, IDirtMover
{
    /// <summary>How far the fill level sinks at each fill.</summary>
    public const float PitTopStep = 0.04f;

    [SerializeField] public Transform? PitTop;
    [SerializeField] public Transform? PitLeft;
    [SerializeField] public Transform? TruckTop;
    [SerializeField] public Transform? TruckLeft;
    [SerializeField] public Transform? TruckRight;
    [SerializeField] public Rigidbody2D? Body;
    [SerializeField] public Transform? DirtSpawnPosition;
    [SerializeField] private Collider2D? m_CarveCollider;
    [SerializeField] private Collider2D? m_BuryableCollider;

    private Transform? _transform;
    private DeformableGround? _ground;
    private ExcavatorController? _controller;
    private readonly ShapeCarver _carver = new();

    public bool IsFull { get; set; }

    public float TargetRotation { get; set; }

    /// <summary>The last rotation step, degrees per physics step; spilled dirt is thrown with it.</summary>
    public float AngularVelocity { get; private set; }

    public float PreviousHeight { get; private set; }

    public float PreviousX { get; private set; }

    public float DeltaHeight { get; private set; }

    public float DeltaX { get; private set; }

    public float NextLeakSpawnTime { get; set; }

    public List<IBuryable> BuriedAffected { get; } = [];

    public Collider2D? CarveCollider { get => m_CarveCollider; set => m_CarveCollider = value; }

    public Collider2D? BuryableCollider { get => m_BuryableCollider; set => m_BuryableCollider = value; }

    /// <summary>The dirt the child sees carried: the shovel's own ground.</summary>
    public DeformableGround? Ground => _ground != null ? _ground : _ground = GetComponentInChildren<DeformableGround>(true);

    public ExcavatorController? Controller => _controller != null ? _controller : _controller = GetComponentInParent<ExcavatorController>();

    public Transform Transform => _transform ??= transform;

    public float Rotation => MathUtil.WrappedAngle(Transform.localEulerAngles.z);

    public bool HasDirt => Ground is { GroundMeshes: not null } g && g.CurrentMaxDepth > 0.1f;

    public bool BelowPit
    {
        get
        {
            var p = Transform.position;
            if (Controller?.PitDeformableGround is { GroundMeshes: not null } pit) return p.y < pit.GetSurfaceLevel(p.x);
            return PitTop != null && p.y < PitTop.position.y;
        }
    }

    public bool AboveTruck
    {
        get
        {
            var p = Transform.position;
            return TruckTop != null && TruckLeft != null && p.y > TruckTop.position.y && p.x > TruckLeft.position.x;
        }
    }

    /// <summary>The pour tilt across the truck: −90 at its left end to +90 at its right.</summary>
    public float DumpRotation =>
        TruckLeft != null && TruckRight != null
            ? Mathf.InverseLerp(TruckLeft.position.x, TruckRight.position.x, Transform.position.x) * 180f - 90f
            : 0f;

    public bool IsCarving => IsFull && AngularVelocity < -0.1f && Rotation is > -75f and < -10f;

    protected override void Start()
    {
        IsFull = false;
        if (Ground is { GroundMeshes: not null } g) g.RemoveAllDirt();
    }

    protected override void FixedUpdate()
    {
        if (Controller is not { } controller || Body == null) return;
        var end = controller.EndPoint;
        Body.MovePosition(end);
        DeltaHeight = end.y - PreviousHeight;
        DeltaX = end.x - PreviousX;
        var p = Transform.position;
        PreviousHeight = p.y;
        PreviousX = p.x;

        var target = TargetRotation;
        if (DeltaHeight >= 0f) target -= DeltaHeight * 60f;
        else if (!IsFull) target -= DeltaHeight * 70f;
        if (DeltaX < 0f) target += DeltaX * 80f;
        var right = TruckLeft != null && p.x > TruckLeft.position.x;
        TargetRotation = Mathf.Clamp(target, -90f, right ? 45f : 0f);

        AngularVelocity = (AboveTruck ? 0.01f : 0.05f) * (TargetRotation - Body.rotation);
        Body.MoveRotation(Body.rotation + AngularVelocity);
    }

    protected override void Update()
    {
        UpdateFill();
        UpdateDump();
        var carved = IsCarving;
        if (carved) Carve();
        else
        {
            Drip();
            BuriedAffected.Clear();
        }
    }

    private void UpdateFill()
    {
        if (!IsFull)
        {
            if (PitTop != null && Transform.position.y < PitTop.position.y) TargetRotation -= 0.1f * TargetRotation;
            if (!BelowPit || !(Rotation > -10f)) return;
            TargetRotation = -90f;
            IsFull = true;
            if (PitTop != null) PitTop.position += Vector3.down * PitTopStep;
            if (Ground is { GroundMeshes: not null } g)
            {
                g.DoCatastrophicCollapse = false;
                g.ResetGroundLevel();
            }
        }
        else if (PitTop != null && Transform.position.y > PitTop.position.y + 1f) IsFull = false;
    }

    private void UpdateDump()
    {
        if (!AboveTruck) return;
        TargetRotation = DumpRotation;
        if (Ground != null) Ground.DoCatastrophicCollapse = true;
        MachineOperator.PositiveReaction(false);
    }

    private void Carve()
    {
        if (Controller?.PitDeformableGround is not { GroundMeshes: not null } pit || m_CarveCollider == null) return;
        _carver.Carve(pit, m_CarveCollider, false, BuriedAffected);
        if (m_BuryableCollider == null || Ground is not { GroundMeshes: not null } ground) return;
        var into = m_BuryableCollider.transform;
        foreach (var buried in BuriedAffected)
        {
            var t = buried.Transform;
            var at = t.position;
            if (!m_BuryableCollider.OverlapPoint(new Vector2(at.x, at.y))) continue;
            var local = into.InverseTransformPoint(at);
            t.position = into.TransformPoint(new Vector3(local.x, 0f, local.z));
            buried.Bury(ground);
        }
    }

    /// <summary>A shovel carrying dirt over a dug pit lets a crumb fall now and then.</summary>
    private void Drip()
    {
        if (Time.time <= NextLeakSpawnTime || !HasDirt || AboveTruck || DirtSpawnPosition == null) return;
        if (Controller?.PitDeformableGround is not { GroundMeshes: not null } pit) return;
        var p = DirtSpawnPosition.TransformPoint(new Vector3(0f, Random.Range(-0.25f, 0.25f), 0f));
        if (!(pit.GetDeltaDepth(p.x) < 0f) || !(pit.GetSurfaceLevel(p.x) < p.y - 0.5f)) return;
        NextLeakSpawnTime = Time.time + Random.Range(0.0625f, 0.375f);
        // Crumbs come from the pit's pool and go back to it; with the pool spent, none falls this time.
        if (pit.DirtSpawnPool?.Spawn(p) is not { } o) return;
        o.SetActive(true);
        o.transform.SetParent(Transform, true);
        if (o.GetComponent<Dirt>() is not { } dirt) return;
        dirt.Initialize(0.008f, 0.032f, 1f, null);
        dirt.Body.velocity = Vector2.zero;
        dirt.CircleCollider.isTrigger = true;
    }

    // Spilled dirt turns with the shovel about the ground's high end; the shovel keeps its turn per physics step, per
    // second it is that over the step.
    public Vector3 SpillVelocity(Transform strip, Vector3 localPoint, float leverFromLowEnd, float leverFromHighEnd) =>
        strip.TransformDirection(new Vector3(0f, leverFromHighEnd * Mathf.Deg2Rad * (AngularVelocity / Time.fixedDeltaTime), 0f));
}
