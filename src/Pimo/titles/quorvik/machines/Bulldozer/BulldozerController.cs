#pragma warning disable CS0649 // settings are written by scene data
using Engine;

namespace Quorvik.Machines.Bulldozer;

/// <summary>
/// The bulldozer: the child's finger sets a target on a level track between two bounds; the bulldozer drives toward it,
/// slowly forward (pushing the dirt piles in front of its blade) and quickly backward. Released while backing up, it backs
/// on to the left bound; released while driving forward, it stops. A tap makes the exhaust puff.
/// </summary>
public class BulldozerController : MachineController
{
    public const float TargetResponse = 0.1f;

    [SerializeField] public PuffEmitter? Smoke_Puffer;
    [SerializeField] public Transform? Left_Bound;
    [SerializeField] public Transform? Right_Bound;
    [SerializeField] public Transform? Target_Marker;

    private Bulldozer? _bulldozer;
    private BulldozerAudioController? _audio;

    /// <summary>Where the bulldozer drives to; it follows the goal by a tenth of the gap a frame.</summary>
    public Vector3 Target { get; set; }

    public Bulldozer? Bulldozer => _bulldozer != null ? _bulldozer : _bulldozer = GetComponentInChildren<Bulldozer>(true);

    public BulldozerAudioController? AudioController =>
        _audio != null ? _audio : _audio = GetComponentInChildren<BulldozerAudioController>(true);

    protected override void Awake()
    {
        if (Left_Bound != null) Target = Left_Bound.position;
    }

    protected override void Update()
    {
        if (Bulldozer is not { } body) return;
        var at = body.transform.position;
        Vector3 goal;
        if (IsGrabbed) goal = new Vector3(TouchPosition.x, TouchPosition.y, 0f);
        else if (Target.x < at.x && Left_Bound != null) goal = new Vector3(Left_Bound.position.x, Left_Bound.position.y, 0f);
        else goal = at;
        if (Left_Bound != null && Right_Bound != null) goal.x = Mathf.Clamp(goal.x, Left_Bound.position.x, Right_Bound.position.x);
        var gap = new Vector2(goal.x - Target.x, goal.y - Target.y).magnitude;
        Target = Vector3.MoveTowards(Target, goal, TargetResponse * gap);
        if (Target_Marker != null) Target_Marker.position = Target;
    }

    protected override void FixedUpdate() => Bulldozer?.UpdatePosition(Target.x);

    public override void BecomeActive()
    {
        base.BecomeActive();
        if (Smoke_Puffer != null) Smoke_Puffer.enabled = true;
        AudioController?.PlayIdle();
        if (Bulldozer != null) Bulldozer.enabled = true;
        enabled = true;
    }

    public override void BecomeInactive()
    {
        base.BecomeInactive();
        if (Smoke_Puffer != null) Smoke_Puffer.enabled = false;
        AudioController?.StopIdle();
    }

    public override void TouchEnded()
    {
        if (Touch is { IsTap: true }) Bulldozer?.EmitPuff();
    }
}
