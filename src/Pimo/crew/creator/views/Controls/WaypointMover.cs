/*
 * Keeps one target transform and pulls the body toward it with a damped spring, in world or local
 * coordinates. The MoveTo overloads set the target and either jump or leave the gliding to Step,
 * which Update runs each frame. IsAtTarget is the shared test of arrival: MoveTo reports if it
 * already holds, and Step reports when it turns true during a frame. Assigning TargetTransform
 * directly starts a glide without that immediate report.
 */
using Engine;
using PimoPlayset.Core;

namespace PimoCrew.Creator.Views.Controls;

/// <summary>
/// Springs a moveable body between waypoints, once per frame with no frame-time factor, and reports each arrival
/// (a jump, or a glide to where the body already rests, reports it at once).
/// </summary>
public sealed class WaypointMover : ScriptComponent
{
    /// <summary>
    /// Both limits are compared with squared lengths: a speed of about 0.032 and a distance of
    /// 0.01.
    /// </summary>
    private const float RestSpeedSquared = 0.001f;
    private const float RestDistanceSquared = 0.0001f;

    [SerializeField] private Moveable? m_Moveable;
    [SerializeField] private float m_Spring = 0.1f;
    [SerializeField] private float m_Damping = 0.3f;
    [SerializeField] private bool m_UseLocalPositions;
    [SerializeField] private Transform?[] m_WaypointTransforms = [];
    [SerializeField] private bool m_MoveOnStart;

    /// <summary>(waypoint index, or -1 when the target is not a waypoint; the target).</summary>
    public event Action<int, Transform?>? DidReachWaypoint;

    public Moveable? Moveable { get => m_Moveable; set => m_Moveable = value; }

    public float Spring { get => m_Spring; set => m_Spring = value; }

    public float Damping { get => m_Damping; set => m_Damping = value; }

    public bool UseLocalPositions { get => m_UseLocalPositions; set => m_UseLocalPositions = value; }

    /// <summary>
    /// Null becomes an empty array, so the code can read Length without a check.
    /// </summary>
    public Transform?[] WaypointTransforms { get => m_WaypointTransforms; set => m_WaypointTransforms = value ?? []; }

    public bool MoveOnStart { get => m_MoveOnStart; set => m_MoveOnStart = value; }

    public Transform? TargetTransform { get; set; }

    /// <summary>
    /// An index outside the array clears the target, and the arrival is then reported with -1 and
    /// null.
    /// </summary>
    public void MoveTo(int waypointIndex, bool animated) =>
        MoveTo(waypointIndex >= 0 && waypointIndex < m_WaypointTransforms.Length ? m_WaypointTransforms[waypointIndex] : null, animated);

    public void MoveTo(Moveable? moveable, bool animated)
    {
        // A missing moveable leaves the current target alone, unlike a null transform, which
        // clears it.
        if (moveable == null) return;
        MoveTo(moveable.transform, animated);
    }

    public void MoveTo(Transform? target, bool animated)
    {
        TargetTransform = target;
        if (!animated && m_Moveable != null && target != null)
        {
            SetBodyPosition(m_Moveable, TargetPosition(target));
            // Leftover speed would fail the rest test below and carry the body off the target
            // again.
            SetBodyVelocity(m_Moveable, Vector2.zero);
        }
        if (IsAtTarget) DidReachWaypoint?.Invoke(IndexOf(target), target);
    }

    public void MoveToNext(bool animated)
    {
        // A target that is not a waypoint counts as the first, so the next is index 1. With three
        // waypoints, index 2 wraps to 0.
        int i = Math.Max(IndexOf(TargetTransform), 0);
        if (m_WaypointTransforms.Length > 0) i = (i + 1) % m_WaypointTransforms.Length;
        MoveTo(i, animated);
    }

    /// <summary>
    /// True as soon as the waypoint is the target, even while the body is still gliding there.
    /// </summary>
    public bool IsAtWaypoint(int index) =>
        TargetTransform != null && index >= 0 && index < m_WaypointTransforms.Length && m_WaypointTransforms[index] == TargetTransform;

    /// <summary>At rest on the target; also true without a target or a body.</summary>
    public bool IsAtTarget
    {
        get
        {
            if (TargetTransform == null || m_Moveable == null) return true;
            Vector2 v = BodyVelocity(m_Moveable);
            Vector2 d = TargetPosition(TargetTransform) - BodyPosition(m_Moveable);
            return v.sqrMagnitude < RestSpeedSquared && d.sqrMagnitude < RestDistanceSquared;
        }
    }

    /// <summary>One frame of motion toward the target.</summary>
    public void Step()
    {
        if (TargetTransform is not { } target || m_Moveable is not { } body) return;
        // Taken before moving, so an arrival is reported once and not on each frame at rest.
        bool wasAt = IsAtTarget;
        Vector2 v = BodyVelocity(body);
        // With the default spring and damping, a body at rest 10 away gets (0 + 10 * 0.1) * 0.7 =
        // 0.7.
        v += (TargetPosition(target) - BodyPosition(body)) * m_Spring;
        v *= 1f - m_Damping;
        SetBodyVelocity(body, v);
        body.ApplyVelocity();
        if (!wasAt && IsAtTarget)
        {
            // Stopped before the event, so a handler that starts another move is not overridden
            // afterwards.
            SetBodyVelocity(body, Vector2.zero);
            DidReachWaypoint?.Invoke(IndexOf(target), target);
        }
    }

    protected override void Start()
    {
        // A target that is already set takes precedence over the first waypoint.
        if (m_MoveOnStart && TargetTransform == null && m_WaypointTransforms.Length > 0) TargetTransform = m_WaypointTransforms[0];
    }

    protected override void Update() => Step();

    /// <summary>
    /// Gives the first match, so a transform listed twice is always reported, and stepped on from,
    /// at its earlier index.
    /// </summary>
    private int IndexOf(Transform? target)
    {
        if (target == null) return -1;
        for (int i = 0; i < m_WaypointTransforms.Length; i++)
            if (m_WaypointTransforms[i] == target) return i;
        return -1;
    }

    private Vector2 TargetPosition(Transform target)
    {
        // Target and body are read in the same mode; local coordinates only agree when both have
        // the same parent space. Depth is dropped.
        Vector3 p = m_UseLocalPositions ? target.localPosition : target.position;
        return new Vector2(p.x, p.y);
    }

    private Vector2 BodyPosition(Moveable body) => m_UseLocalPositions ? body.LocalPosition : body.Position;

    private Vector2 BodyVelocity(Moveable body) => m_UseLocalPositions ? body.LocalVelocity : body.Velocity;

    private void SetBodyPosition(Moveable body, Vector2 p)
    {
        if (m_UseLocalPositions) body.LocalPosition = p;
        else body.Position = p;
    }

    private void SetBodyVelocity(Moveable body, Vector2 v)
    {
        if (m_UseLocalPositions) body.LocalVelocity = v;
        else body.Velocity = v;
    }
}
