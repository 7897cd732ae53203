#pragma warning disable CS0649 // settings are written by scene data
using Engine;
using Engine.Physics2D;
using Engine.Rendering;
using PimoTouch;

namespace Quorvik.Machines.Grinder;

/// <summary>
/// An object the grinder's hook brings: it follows the finger that pulled it off, falls under its own small gravity
/// when let go, is tossed up and aimed at the grind target when dropped gently over the hopper, and sinks through the
/// grind line while it is ground. Its steps are per frame, in units per frame.
/// </summary>
public class GrindableObject : ScriptComponent
{
    public const float PositionResponse = 0.23f;
    public const float RotationResponse = 0.01f;
    public const float Gravity = 0.007f;
    public const float GrindLineDrop = 0.5f;
    public const float TooFast = 0.6f;
    public const float AimableSpeed = 0.3f;

    [SerializeField] private Material? m_MaskedMaterial;
    [SerializeField] private Transform? m_GrindTarget;
    [SerializeField] private Transform? m_LeftGrind;
    [SerializeField] private Transform? m_RightGrind;
    [SerializeField] private Transform? m_ThrowHeight;
    [SerializeField] private float m_GrindRotation;

    private EdgeCollider2D? m_EdgeCollider;
    private GrinderController? m_GrinderController;
    private MeshRenderer? _renderer;
    private Material? _ownMaterial;

    public Material? MaskedMaterial { get => m_MaskedMaterial; set => m_MaskedMaterial = value; }

    public Transform? Grind_Target { get => m_GrindTarget; set => m_GrindTarget = value; }

    public Transform? Left_Grind { get => m_LeftGrind; set => m_LeftGrind = value; }

    public Transform? Right_Grind { get => m_RightGrind; set => m_RightGrind = value; }

    public Transform? Throw_Height { get => m_ThrowHeight; set => m_ThrowHeight = value; }

    public float GrindRotation { get => m_GrindRotation; set => m_GrindRotation = value; }

    public Vector2 Velocity { get; set; }

    public Touch? Touch { get; private set; }

    public bool WasPickedUp { get; private set; }

    public bool Dropped { get; private set; }

    public bool IsGrinding { get; private set; }

    public bool GoingInHopper { get; private set; }

    public bool ChangedMaterial { get; private set; }

    public EdgeCollider2D? EdgeCollider => m_EdgeCollider != null ? m_EdgeCollider : m_EdgeCollider = GetComponent<EdgeCollider2D>();

    public GrinderController? GrinderController =>
        m_GrinderController != null ? m_GrinderController : m_GrinderController = GetComponentInParent<GrinderController>(true);

    /// <summary>The object's world x, y; writing it keeps its z.</summary>
    public Vector2 Position
    {
        get => new(transform.position.x, transform.position.y);
        set => transform.position = new Vector3(value.x, value.y, transform.position.z);
    }

    private float EdgeY(int index) => EdgeCollider is { } edge && edge.points.Length > index ? edge.points[index].y : 0f;

    public float LowEdge => Position.y + EdgeY(1);

    public float HighEdge => Position.y + EdgeY(0);

    private float GrindLine => m_GrindTarget != null ? m_GrindTarget.position.y - GrindLineDrop : float.NegativeInfinity;

    public bool IsInHopper => LowEdge <= GrindLine && GrindLine < HighEdge;

    public bool AtGrindTrigger => GoingInHopper && LowEdge <= GrindLine && Velocity.y < 0f;

    public bool GoingTooFast => Velocity.magnitude >= TooFast;

    public void SetTouch(Touch? touch) => Touch = touch;

    public void StartGrind()
    {
        IsGrinding = true;
        GrinderController?.StartGrind();
    }

    /// <summary>Readies a new or reused object for the hook: not yet picked up, its own material back.</summary>
    public void ResetForHook()
    {
        Touch = null;
        Velocity = Vector2.zero;
        WasPickedUp = false;
        Dropped = false;
        IsGrinding = false;
        GoingInHopper = false;
        if (ChangedMaterial && _renderer != null && _ownMaterial != null) _renderer.sharedMaterial = _ownMaterial;
        ChangedMaterial = false;
    }

    public static float MaxHeight(Vector2 v) => v.y * v.y / (2f * Gravity);

    public static float HorizontalRange(Vector2 v) => 2f * v.x * v.y / Gravity;

    public static float HorizontalDistanceAtTime(Vector2 v, float t) => v.x * t;

    public static float VerticalDistanceAtTime(Vector2 v, float t) => 0.5f * Gravity * t * t + v.y * t;

    /// <summary>A touch's world point, through the camera the grinder is seen through.</summary>
    private Vector2 WorldPoint(Touch touch) => GrinderController != null ? GrinderController.TouchWorldPosition(touch) : touch.Position;

    protected override void Update()
    {
        if (!WasPickedUp && Touch is not null) WasPickedUp = true;
        if (WasPickedUp && !Dropped && Touch is { } finger) Velocity = (HeldAt(WorldPoint(finger)) - Position) * PositionResponse;
        else if (Dropped && !IsGrinding) Velocity = new Vector2(Velocity.x, Velocity.y - Gravity);

        if (WasPickedUp && !Dropped && (Touch is null || Touch.IsCancelledOrEnded)) Drop();

        if (!IsGrinding && Position.y <= -10f)
        {
            Finish();
            return;
        }
        if (!WasPickedUp) return;
        if (IsGrinding)
        {
            var x = (m_GrindTarget != null ? m_GrindTarget.position.x : Position.x) + Engine.Random.Range(-0.03f, 0.03f);
            Position = new Vector2(x, Position.y - Gravity);
            if (!IsInHopper && HighEdge <= GrindLine) Finish();
            return;
        }
        Position += Velocity;
        if (!Dropped) ShowInHopper(IsHeldInHopper);
        if (AtGrindTrigger) StartGrind();
        if (GoingInHopper)
        {
            ChangeMaterialWhenFalling();
            return;
        }
        if (Position.y > 15f || Math.Abs(Position.x) > 20f) Finish();
    }

    private void ChangeMaterialWhenFalling()
    {
        if (ChangedMaterial || !(Velocity.y < 0f)) return;
        ShowInHopper(true);
    }

    /// <summary>
    /// A held object whose lower edge is down in the hopper (between its edges, below its rim): it is drawn inside the
    /// hopper, hidden behind the grinder's front, not painted over the machine.
    /// </summary>
    public bool IsHeldInHopper =>
        m_LeftGrind != null && m_RightGrind != null && Position.x > m_LeftGrind.position.x && Position.x < m_RightGrind.position.x
        && LowEdge < GrindLine;

    /// <summary>Draws the object with its masked material (inside the hopper) or its own.</summary>
    private void ShowInHopper(bool inside)
    {
        if (inside == ChangedMaterial) return;
        _renderer ??= GetComponentInChildren<MeshRenderer>(true);
        if (_renderer == null || m_MaskedMaterial == null) return;
        ChangedMaterial = inside;
        _ownMaterial ??= _renderer.sharedMaterial;
        _renderer.sharedMaterial = inside ? m_MaskedMaterial : _ownMaterial;
    }

    /// <summary>How deep into the hopper a held object goes at most: let go there, it is still tossed in.</summary>
    public const float HeldDepth = 1.4f;

    /// <summary>
    /// Where a held object goes for a finger's point: over the hopper the hopper holds it up, no deeper than
    /// <see cref="HeldDepth"/> below the grind target, so a finger pushed down into the grinder does not drag it
    /// through the machine and the road.
    /// </summary>
    private Vector2 HeldAt(Vector2 finger)
    {
        if (m_GrindTarget == null || m_LeftGrind == null || m_RightGrind == null) return finger;
        if (!(finger.x > m_LeftGrind.position.x && finger.x < m_RightGrind.position.x)) return finger;
        return new Vector2(finger.x, Math.Max(finger.y, m_GrindTarget.position.y - HeldDepth));
    }

    /// <summary>Let go: tossed up when gentle over the hopper, then aimed when the toss will land in it.</summary>
    private void Drop()
    {
        Touch = null;
        Dropped = true;
        var p = Position;
        if (m_ThrowHeight != null && m_LeftGrind != null && m_RightGrind != null && m_GrindTarget != null
            && p.y <= m_ThrowHeight.position.y && p.x > m_LeftGrind.position.x && p.x < m_RightGrind.position.x
            && !GoingTooFast && p.y > m_GrindTarget.position.y - 1.5f)
        {
            var up = 0.12f * (m_ThrowHeight.position.y - p.y);
            Velocity = new Vector2(0f, Math.Max(up, 0.14f));
        }
        Trajectory(Velocity);
    }

    private void Trajectory(Vector2 v)
    {
        if (v.magnitude > AimableSpeed || m_ThrowHeight == null || m_GrindTarget == null || m_LeftGrind == null || m_RightGrind == null) return;
        var apex = Position.y + MaxHeight(v);
        if (apex < m_ThrowHeight.position.y) return;
        var fall = MathF.Sqrt((apex - m_GrindTarget.position.y) * 2f / Gravity);
        var t = v.y / Gravity + fall;
        var landing = Position.x + t * v.x;
        if (!(landing > m_LeftGrind.position.x && landing < m_RightGrind.position.x)) return;
        GoingInHopper = true;
        Velocity = new Vector2((m_GrindTarget.position.x - Position.x) / t, Velocity.y);
    }

    /// <summary>Done (ground, or lost out of play): the object waits, inactive, and the grinder stops.</summary>
    private void Finish()
    {
        sceneObject.SetActive(false);
        GrinderController?.StopGrind();
    }
}
