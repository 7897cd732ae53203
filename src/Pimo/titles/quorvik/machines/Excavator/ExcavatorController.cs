#pragma warning disable CS0649 // settings are written by scene data
using System.Collections;
using Engine;
using Engine.Physics2D;
using Quorvik.Terrain;
using Random = Engine.Random;

namespace Quorvik.Machines.Excavator;

/// <summary>
/// The excavator: the child drags the shovel at the tip of a two-segment arm; the arm's end point follows the finger
/// smoothly and never enters a keep-out half-disc over the truck that rises with the load. Releasing with a flick sends
/// the arm down into the pit, over the truck or back to rest. The pit refills slowly once dug too deep. When the child
/// drives on, the arm goes back to rest after 5 s and the machine freezes until the truck comes back.
/// </summary>
public class ExcavatorController : MachineController
{
    public const float PositionResponse = 0.1f;

    /// <summary>The most the end point climbs out of the keep-out zone in one frame.</summary>
    public const float MaxMoveSpeed = 0.015f;

    /// <summary>The radius of the keep-out half-disc over the truck.</summary>
    public const float SafeDumpRadius = 2f;

    public const float FlickSpeed = 0.125f;
    public const float RestDelay = 5f;

    [SerializeField] public Rigidbody2D? Cab_Body;
    [SerializeField] public Transform? EndTargetMarker;
    [SerializeField] public Transform? SafeDump;
    [SerializeField] public Transform? Resting;
    [SerializeField] public Transform? BottomTarget;
    [SerializeField] public Transform? RightTarget;
    [SerializeField] private DeformableGround? m_PitDeformableGround;

    private Vector2 m_EndTarget;
    private Vector2 m_EndPoint;
    private Shovel? _shovel;
    private ExcavatorIKHandler? _ik;
    private Coroutine? _freeze;
    private readonly List<(Rigidbody2D Body, RigidbodyType2D Type)> _frozenBodies = [];
    private readonly List<Joint2D> _frozenJoints = [];
    private readonly List<Behaviour> _frozenParts = [];

    public Vector3 InitialSafeDumpPosition { get; private set; }

    public float PitRefillDepth { get; set; }

    public Vector2 PreviousTouchPosition { get; set; }

    public Vector2 TouchVelocity { get; set; }

    public Vector2 PreviousTarget { get; set; }

    public bool PreviousTargetWasRight { get; set; }

    /// <summary>Whether the machine is frozen at rest (bodies kinematic, joints and parts off) since it was left.</summary>
    public bool IsFrozen { get; private set; }

    public DeformableGround? PitDeformableGround
    {
        get => m_PitDeformableGround;
        set => m_PitDeformableGround = value;
    }

    public Shovel? Shovel => _shovel != null ? _shovel : _shovel = GetComponentInChildren<Shovel>(true);

    public ExcavatorIKHandler? IKHandler => _ik != null ? _ik : _ik = GetComponentInChildren<ExcavatorIKHandler>(true);

    /// <summary>Where the arm's tip should go; set through the keep-out rule.</summary>
    public Vector2 EndTarget
    {
        get => m_EndTarget;
        set => m_EndTarget = ClampPointAroundTruck(value, false);
    }

    /// <summary>Where the arm's tip is; set through the keep-out rule, climbing out of the zone slowly.</summary>
    public Vector2 EndPoint
    {
        get => m_EndPoint;
        set => m_EndPoint = ClampPointAroundTruck(value, true);
    }

    /// <summary>
    /// Keeps a point out of the half-disc of radius 2 on the safe-dump marker. The end point (<paramref name="xOnly"/>)
    /// is pushed to the zone's left edge when it is below the marker, else climbs out by at most 0.015; a target is
    /// lifted onto the rim.
    /// </summary>
    public Vector2 ClampPointAroundTruck(Vector2 p, bool xOnly)
    {
        if (SafeDump == null) return p;
        var s = SafeDump.position;
        if (p.x < s.x - SafeDumpRadius) return p;
        if (xOnly && p.y < s.y) return new Vector2(s.x - SafeDumpRadius, p.y);
        var t = Mathf.InverseLerp(s.x - SafeDumpRadius, s.x + SafeDumpRadius, p.x) * 4f - 2f;
        var h = MathF.Sqrt(Math.Max(0f, SafeDumpRadius * SafeDumpRadius - t * t)) + s.y;
        if (p.y >= h) return p;
        if (xOnly && h - p.y > MaxMoveSpeed) p.y += MaxMoveSpeed;
        else p.y = h;
        return p;
    }

    private static Vector2 Flat(Vector3 p) => new(p.x, p.y);

    protected override void Awake()
    {
        if (SafeDump != null) InitialSafeDumpPosition = SafeDump.position;
        if (Resting != null)
        {
            EndPoint = Flat(Resting.position) + Vector2.down * 2f;
            EndTarget = Flat(Resting.position);
            PreviousTarget = Flat(Resting.position);
        }
        foreach (var marker in (ReadOnlySpan<Transform?>)[BottomTarget, RightTarget])
        {
            if (marker == null) continue;
            var p = marker.position;
            var c = ClampPointAroundTruck(Flat(p), false);
            marker.position = new Vector3(c.x, c.y, p.z);
        }
    }

    protected override void Start()
    {
        base.Start();
        if (PitDeformableGround != null && PitDeformableGround.GroundMeshes != null) PitRefillDepth = PitDeformableGround.CalcMinDepth() - 0.2f;
        EndTarget += Vector2.left * 0.25f;
        EndTarget += Vector2.down * 0.25f;
    }

    protected override void Update()
    {
        UpdateSafeDump();
        if (Cab_Body != null) Cab_Body.AddForce(Random.insideUnitCircle * 0.3f, ForceMode2D.Impulse);
        if (!IsDisabling) UpdateTarget();
        UpdateEndPoint();
        IKHandler?.UpdateIK();
        if (EndTargetMarker != null) EndTargetMarker.position = new Vector3(m_EndTarget.x, m_EndTarget.y, 0f);
        RefillPit();
    }

    /// <summary>The keep-out zone rises with the truck's load.</summary>
    private void UpdateSafeDump()
    {
        if (SafeDump == null) return;
        var depth = Bed?.CalcMaxDepth() ?? 0f;
        SafeDump.position = InitialSafeDumpPosition + Vector3.up * depth;
    }

    private void UpdateTarget()
    {
        if (Shovel is { } shovel && shovel.IsCarving)
        {
            // The arm holds still while the shovel digs.
            TouchVelocity = Vector2.zero;
            EndTarget = m_EndPoint;
            return;
        }
        if (!IsGrabbed || Shovel is not { } s) return;
        var q = TouchPosition;
        TouchVelocity = (q - PreviousTouchPosition + TouchVelocity) * 0.8f;
        PreviousTouchPosition = q;
        var target = q;
        if (s.PitLeft != null && s.TruckRight != null) target.x = Mathf.Clamp(q.x, s.PitLeft.position.x, s.TruckRight.position.x + 1f);
        if (s.TruckLeft != null && s.TruckRight != null && target.x >= s.TruckLeft.position.x)
            target.y = Mathf.Clamp(q.y, 0f, s.TruckRight.position.y);
        // However steep the drag, the shovel goes no deeper than the pit's floor, where a flick sends it: never into the road.
        if (BottomTarget != null) target.y = Math.Max(target.y, BottomTarget.position.y);
        EndTarget = target;
        PreviousTarget = EndTarget;
    }

    private void UpdateEndPoint()
    {
        var gap = m_EndTarget - m_EndPoint;
        if (gap.sqrMagnitude < 1e-10f) return;
        var next = m_EndPoint + gap * PositionResponse;
        if (Shovel is { PitLeft: { } left, TruckRight: { } right }) next.x = Mathf.Clamp(next.x, left.position.x, right.position.x);
        EndPoint = next;
    }

    /// <summary>Once the pit is dug more than 0.1 below its refill depth, it fills back slowly.</summary>
    private void RefillPit()
    {
        var pit = PitDeformableGround;
        if (State != MachineControllerState.Active || pit == null || pit.GroundMeshes == null) return;
        if (!(PitRefillDepth > pit.CurrentMinDepth) || pit.NeedsUpdateNextFrame) return;
        var a = Mathf.Clamp(PitRefillDepth - pit.CurrentMinDepth, 0f, 2f);
        if (a > 0.1f) pit.Refill(a * 0.125f * Time.deltaTime, 0f);
    }

    /// <summary>A new drag measures its speed from where it starts, not from where the last one ended.</summary>
    public override void TouchBegan()
    {
        PreviousTouchPosition = TouchPosition;
        TouchVelocity = Vector2.zero;
    }

    /// <summary>A flick sends the arm down into the pit, over the truck, or back to rest after a pour.</summary>
    public override void TouchEnded()
    {
        var v = TouchVelocity;
        TouchVelocity = Vector2.zero;
        if (Shovel is not { } shovel) return;
        var p = shovel.transform.position;
        var pitTop = shovel.PitTop != null ? shovel.PitTop.position.y : float.NegativeInfinity;
        var truckLeft = shovel.TruckLeft != null ? shovel.TruckLeft.position.x : float.PositiveInfinity;
        var dive = v.y < -FlickSpeed && Math.Abs(v.y) > Math.Abs(v.x) && p.y > pitTop + 0.6f && p.x < truckLeft;
        if (dive || (BottomTarget != null && Vector2.Distance(m_EndTarget, Flat(BottomTarget.position)) < 0.75f))
        {
            if (BottomTarget != null) EndTarget = Flat(BottomTarget.position);
            PreviousTargetWasRight = false;
        }
        else if (PreviousTargetWasRight)
        {
            if (Resting != null) EndTarget = Flat(Resting.position);
            PreviousTargetWasRight = false;
        }
        else if ((v.x > FlickSpeed && Math.Abs(v.x) > Math.Abs(v.y) && p.y > pitTop + 0.6f) || m_EndTarget.x > truckLeft)
        {
            if (RightTarget != null) EndTarget = Flat(RightTarget.position);
            PreviousTargetWasRight = true;
        }
    }

    public override void BecomeActive()
    {
        base.BecomeActive();
        // The truck came back: a freeze on its way or done is undone, so the child can dig again.
        if (_freeze != null) StopCoroutine(_freeze);
        _freeze = null;
        Thaw();
    }

    public override void BecomeInactive()
    {
        base.BecomeInactive();
        if (_freeze != null) StopCoroutine(_freeze);
        _freeze = StartCoroutine(RestAndFreeze());
    }

    private IEnumerator RestAndFreeze()
    {
        yield return new WaitForSeconds(RestDelay);
        if (Resting != null) EndTarget = Flat(Resting.position);
        while ((m_EndTarget - m_EndPoint).sqrMagnitude >= 1e-10f) yield return null;
        _freeze = null;
        Freeze();
    }

    private void Freeze()
    {
        if (IsFrozen) return;
        IsFrozen = true;
        foreach (var body in GetComponentsInChildren<Rigidbody2D>(true))
        {
            _frozenBodies.Add((body, body.bodyType));
            body.bodyType = RigidbodyType2D.Kinematic;
        }
        foreach (var joint in GetComponentsInChildren<Joint2D>(true))
        {
            if (!joint.enabled) continue;
            _frozenJoints.Add(joint);
            joint.enabled = false;
        }
        foreach (var part in (ReadOnlySpan<Behaviour?>)[Shovel, IKHandler])
        {
            if (part == null || !part.enabled) continue;
            _frozenParts.Add(part);
            part.enabled = false;
        }
        enabled = false;
    }

    private void Thaw()
    {
        if (!IsFrozen) return;
        IsFrozen = false;
        foreach (var (body, type) in _frozenBodies)
        {
            if (body != null) body.bodyType = type;
        }
        foreach (var joint in _frozenJoints)
        {
            if (joint != null) joint.enabled = true;
        }
        foreach (var part in _frozenParts)
        {
            if (part != null) part.enabled = true;
        }
        _frozenBodies.Clear();
        _frozenJoints.Clear();
        _frozenParts.Clear();
        enabled = true;
    }
}
