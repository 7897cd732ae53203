#pragma warning disable CS0649 // settings are written by scene data
using Engine;
using PimoUtils;
using Quorvik.Terrain;

namespace Quorvik.Machines.Excavator2;

/// <summary>
/// The second excavator: the child drags the shovel itself, its end point easing after the finger around the cab's and
/// the truck's corners and within the arm's reach; the shovel takes a bite when it dips into the pit and pours over the
/// truck. When the child drives on, the arm eases back to where the shovel started; nothing freezes.
/// </summary>
public class ExcavatorController : MachineController
{
    public const float PositionResponse = 0.1f;

    /// <summary>Loose dirt particles kept for the pours: a few pours' worth in flight at once.</summary>
    public const int DirtPoolSize = 30;

    /// <summary>Particles made ahead for when the pours outrun the pool, kept out of play until the pool grows.</summary>
    public const int DirtReserveSize = 30;

    [SerializeField] public SceneObject? DirtTemplate;
    [SerializeField] public Transform? Truck_Top_Left;
    [SerializeField] public Transform? Cab_Bottom_Right;
    [SerializeField] public DeformableGround? PitDeformableGround;

    private Shovel? _shovel;
    private ExcavatorIKHandler? _ik;
    private SoundController? _sound;

    public Vector2 EndTarget { get; set; }

    public Vector2 EndPoint { get; set; }

    public Vector3 OriginalPosition { get; private set; }

    public float PitRefillDepth { get; set; }

    /// <summary>The particles the pours are made of, made when the scene starts.</summary>
    public SceneObjectPool? DirtPool { get; private set; }

    public Shovel? Shovel => _shovel != null ? _shovel : _shovel = GetComponentInChildren<Shovel>(true);

    public ExcavatorIKHandler? IKHandler => _ik != null ? _ik : _ik = GetComponentInChildren<ExcavatorIKHandler>(true);

    public SoundController? SoundController => _sound != null ? _sound : _sound = GetComponentInChildren<SoundController>(true);

    protected override void Awake()
    {
        if (Shovel is not { } shovel) return;
        var p = shovel.transform.position;
        EndTarget = new Vector2(p.x, p.y);
        EndPoint = EndTarget = EndTarget + new Vector2(2f, 2f);
    }

    protected override void Start()
    {
        base.Start();
        if (Shovel is { } shovel) OriginalPosition = shovel.transform.position;
        if (PitDeformableGround is { GroundMeshes: not null } pit) PitRefillDepth = pit.CalcMinDepth() - 0.2f;
        EndTarget -= new Vector2(2f, 2f);
        if (DirtTemplate != null)
        {
            var parent = Shovel != null && Shovel.transform.parent != null ? Shovel.transform.parent : transform;
            DirtPool = SceneObjectPool.Create(DirtTemplate, DirtPoolSize, parent);
            if (DirtPool != null)
            {
                DirtPool.ExhaustionBehaviour = SceneObjectPool.ExhaustBehaviour.Grow;
                // Growing takes these instead of copying in play; out of play they change nothing in the dig.
                DirtPool.Reserve(DirtTemplate, DirtReserveSize);
            }
        }
    }

    /// <summary>A loose dirt particle from the pool at a world position, active; a spent pool grows (from its reserve while
    /// that lasts), so no pour is lost.</summary>
    public Dirt? SpawnDirt(Vector3 position)
    {
        if (DirtPool?.Spawn(position) is not { } o) return null;
        o.SetActive(true);
        return o.GetComponent<Dirt>();
    }

    public override void BecomeActive()
    {
        base.BecomeActive();
        SoundController?.PlayIdle();
    }

    public override void BecomeInactive()
    {
        base.BecomeInactive();
        EndTarget = new Vector2(OriginalPosition.x, OriginalPosition.y);
        SoundController?.StopIdle();
    }

    public override void TouchBegan() { }

    public override void TouchEnded() { }

    protected override void Update()
    {
        if (!IsDisabling && IsGrabbed) UpdateTarget();
        UpdateEndPoint();
        Shovel?.UpdateShovel();
        IKHandler?.UpdateIK();
        RefillPit();
    }

    /// <summary>How far the bucket's lip reaches below the shovel's point.</summary>
    public const float ShovelDepth = 1f;

    /// <summary>The finger's point, kept off the cab's and the truck's corners, over the road and within the arm's reach.</summary>
    public void UpdateTarget()
    {
        if (Shovel is not { } shovel) return;
        var q = TouchPosition;
        float a = q.x, b = q.y;
        var s = shovel.transform.position;
        if (Cab_Bottom_Right != null)
        {
            var c = Cab_Bottom_Right.position;
            if (a < c.x && s.x >= c.x && s.y >= c.y) a = c.x;
            if (b > c.y && s.y <= c.y && s.x <= c.x) b = c.y;
        }
        if (Truck_Top_Left != null)
        {
            var t = Truck_Top_Left.position;
            if (a > t.x)
            {
                if (s.y < t.y)
                {
                    a = t.x;
                    b = s.y + 2f;
                }
                else if (b < t.y) b = t.y;
            }
            else if (a < t.x && b < t.y && s.x > t.x) b = t.y;
        }
        // However steep the drag, the bucket (its lip this far below the shovel's point) stays on the road, never in it.
        var target = new Vector2(a, Math.Max(b, Transform.position.y + ShovelDepth));
        if (IKHandler is { BaseArm: { } baseArm } ik)
        {
            var origin = new Vector2(baseArm.position.x, baseArm.position.y);
            var reach = ik.TotalArmLength;
            if ((target - origin).magnitude > reach) target = origin + (target - origin).normalized * reach;
        }
        EndTarget = target;
    }

    private void UpdateEndPoint()
    {
        var old = EndPoint;
        var gap = EndTarget - old;
        if (gap.sqrMagnitude < 1e-10f) return;
        EndPoint = old + gap * PositionResponse;
        if (SoundController is { } sound) sound.ArmMovement = EndPoint - old;
    }

    private void RefillPit()
    {
        var pit = PitDeformableGround;
        if (State != MachineControllerState.Active || pit == null || pit.GroundMeshes == null) return;
        if (!(PitRefillDepth > pit.CurrentMinDepth) || pit.NeedsUpdateNextFrame) return;
        var a = Mathf.Clamp(PitRefillDepth - pit.CurrentMinDepth, 0f, 2f);
        if (a > 0.1f) pit.Refill(a * 0.125f * Time.deltaTime, 0f);
    }
}
