#pragma warning disable CS0649 // settings are written by scene data
using Engine;
using Quorvik.Terrain;

namespace Quorvik.Machines.Crane;

/// <summary>
/// The crane: a trolley runs along a tilting arm and hangs the claw on its rope over the crane's own pit of dirt. While
/// the machine is held the claw follows the finger (kept clear of the truck's side and right of a bound); let go, it
/// rises to hang below the trolley and bobs. The trolley follows the claw, the arm tilts with the trolley and the rope,
/// the drum winds, and the pit refills slowly while the machine is active. A tap snaps the claw; while it holds the
/// monster, every second ending touch lets it go.
/// </summary>
public class CraneController : MachineController
{
    public const float InitialMonsterChance = 0.5f;
    public const float DefaultRopeLength = 1.25f;
    public const float SwaySpeed = 2.25f;
    public const float SwayHeight = 0.05f;

    /// <summary>Ending touches that make the claw let the monster go.</summary>
    public const int MonsterTapsToDrop = 2;

    /// <summary>The pit's refill: its shortfall (at most <see cref="MaxRefillShortfall"/>) × this, per second.</summary>
    public const float RefillRate = 0.125f;

    public const float MaxRefillShortfall = 2f;

    [SerializeField] public Transform? Target_Left_Bound;
    [SerializeField] public Transform? Safe_Area;
    [SerializeField] public Transform? Claw_Start;
    [SerializeField] public Transform? Truck_Marker;

    private Claw? _claw;
    private CraneRope? _rope;
    private CraneArm? _arm;
    private CraneGear? _gear;
    private DeformableGround? _pit;
    private CraneAudioController? _audio;

    public Claw? Claw => _claw != null ? _claw : _claw = GetComponentInChildren<Claw>(true);

    public CraneRope? CraneRope => _rope != null ? _rope : _rope = GetComponentInChildren<CraneRope>(true);

    public CraneArm? CraneArm => _arm != null ? _arm : _arm = GetComponentInChildren<CraneArm>(true);

    public CraneGear? CraneGear => _gear != null ? _gear : _gear = GetComponentInChildren<CraneGear>(true);

    /// <summary>The crane's own pit of dirt.</summary>
    public DeformableGround? Pit => _pit != null ? _pit : _pit = GetComponentInChildren<DeformableGround>(true);

    public CraneAudioController? AudioController =>
        _audio != null ? _audio : _audio = GetComponentInChildren<CraneAudioController>(true);

    /// <summary>Whether this crane's pit hides a monster; drawn once as the crane wakes.</summary>
    public bool HasMonster { get; set; }

    /// <summary>While set, the claw's target is left alone.</summary>
    public bool IsBusyWithMonster { get; set; }

    public bool ShouldSway { get; set; }

    /// <summary>The sway's phase in radians.</summary>
    public float Timer { get; private set; }

    /// <summary>The rope's hanging length, trolley to claw.</summary>
    public float CurrentRopeLength { get; private set; }

    /// <summary>Below this smallest depth of the pit it refills: its smallest depth at the start, less one.</summary>
    public float PitRefillDepth { get; private set; }

    /// <summary>Ending touches left before the held monster is let go.</summary>
    public int MonsterTaps { get; private set; }

    protected override void Awake()
    {
        if (Claw_Start != null && Claw != null) Claw.TargetPosition = Claw_Start.position;
        ShouldSway = true;
        HasMonster = Engine.Random.value <= InitialMonsterChance;
    }

    protected override void Start()
    {
        MonsterTaps = MonsterTapsToDrop;
        if (Pit is { GroundMeshes: not null } pit) PitRefillDepth = pit.CalcMinDepth() - 1f;
    }

    protected override void Update()
    {
        if (Claw is not { } claw || CraneRope is not { } trolley) return;
        if (CraneArm is { } arm) arm.TargetRotation = CraneArm.TargetRotationFor(trolley.PositionLerp, CurrentRopeLength);
        if (!IsBusyWithMonster)
        {
            if (IsGrabbed)
            {
                var t = ClampToTruck(TouchPosition, Safe_Area != null ? Safe_Area.position : new Vector3(float.MaxValue, float.MaxValue, 0f), claw.Position);
                if (Target_Left_Bound != null && t.x < Target_Left_Bound.position.x) t.x = Target_Left_Bound.position.x;
                claw.TargetPosition = t;
            }
            else
            {
                var x = claw.TargetPosition.x;
                if (trolley.Left_Bound != null && trolley.Right_Bound != null)
                    x = Mathf.Clamp(x, trolley.Left_Bound.position.x, trolley.Right_Bound.position.x);
                var y = trolley.transform.position.y - DefaultRopeLength;
                if (ShouldSway)
                {
                    Timer += Time.deltaTime * SwaySpeed;
                    y += Mathf.Sin(Timer) * SwayHeight;
                    if (Timer > 2f * Mathf.PI) Timer -= 2f * Mathf.PI;
                }
                claw.TargetPosition = new Vector2(x, y);
            }
        }
        claw.UpdateClaw();
        trolley.TargetPosition = claw.Position.x;
        var moved = trolley.UpdateCraneRope();
        AudioController?.UpdateTrack(moved);
        CraneGear?.UpdateGear();
        CurrentRopeLength = Math.Abs(trolley.transform.position.y - claw.Position.y);
        if (State == MachineControllerState.Active) RefillPit();
    }

    /// <summary>Tops the pit up once its smallest depth fell below the refill depth: at most a quarter unit of depth a second.</summary>
    private void RefillPit()
    {
        if (Pit is not { GroundMeshes: not null } pit) return;
        if (PitRefillDepth <= pit.CurrentMinDepth || pit.NeedsUpdateNextFrame) return;
        pit.Refill(Mathf.Clamp(PitRefillDepth - pit.CurrentMinDepth, 0f, MaxRefillShortfall) * RefillRate * Time.deltaTime, 0f);
    }

    /// <summary>
    /// Keeps a target from going through the truck's side (the corner <paramref name="safe"/>): over the truck the claw
    /// first climbs above the corner, and a claw still over the truck clears it before it drops on the pit side.
    /// </summary>
    public static Vector2 ClampToTruck(Vector2 target, Vector3 safe, Vector2 claw)
    {
        if (target.x > safe.x)
        {
            if (claw.y < safe.y) return new Vector2(safe.x, safe.y + 1f);
            if (target.y <= safe.y) target.y = safe.y;
            return target;
        }
        if (target.x < safe.x && target.y < safe.y && claw.x > safe.x) target.y = safe.y;
        return target;
    }

    public override void BecomeActive()
    {
        base.BecomeActive();
        AudioController?.PlayIdle();
    }

    public override void BecomeInactive()
    {
        base.BecomeInactive();
        AudioController?.StopIdle();
        if (Claw_Start != null && Claw != null) Claw.TargetPosition = Claw_Start.position;
    }

    public override void TouchEnded()
    {
        if (Claw is not { } claw) return;
        if (Touch is { IsTap: true }) claw.Snap();
        if (!claw.HasMonster) return;
        MonsterTaps--;
        if (MonsterTaps > 0) return;
        claw.DropMonster();
        // Counted afresh for the next catch, which then also takes two ending touches.
        MonsterTaps = MonsterTapsToDrop;
    }

    /// <summary>Pulls the monster out at once.</summary>
    public void GrabMonster() => Claw?.GrabMonster();
}
