#pragma warning disable CS0649 // settings are written by scene data
using Engine;

namespace Quorvik.Machines.Crane;

/// <summary>
/// The trolley at the top of the crane's rope: it runs along the arm between two bounds, following the claw's x by a
/// share of the gap a frame, and rides on the arm's line from its hinge toward its far end.
/// </summary>
public class CraneRope : ScriptComponent
{
    public const float MoveResponse = 0.15f;

    [SerializeField] public Transform? Arm_Hinge;
    [SerializeField] public Transform? Left_Bound;
    [SerializeField] public Transform? Right_Bound;

    /// <summary>The world x the trolley heads for.</summary>
    public float TargetPosition { get; set; }

    /// <summary>The trolley's world x.</summary>
    public float Position => transform.position.x;

    /// <summary>Where the trolley is along its track: 0 at the left bound, 1 at the right.</summary>
    public float PositionLerp =>
        Left_Bound != null && Right_Bound != null ? Mathf.InverseLerp(Left_Bound.position.x, Right_Bound.position.x, Position) : 0f;

    public float TargetDelta => TargetPosition - Position;

    /// <summary>Moves the trolley a step toward its target and returns how far it went along x.</summary>
    public float UpdateCraneRope()
    {
        var before = Position;
        var x = before + (TargetPosition - before) * MoveResponse;
        if (Left_Bound != null && Right_Bound != null) x = Mathf.Clamp(x, Left_Bound.position.x, Right_Bound.position.x);
        var y = transform.position.y;
        if (Arm_Hinge != null && Right_Bound != null)
        {
            var hinge = Arm_Hinge.position;
            var along = Right_Bound.position - hinge;
            // The trolley's height over the hinge: its offset along x projected onto the arm's line.
            y = hinge.y + Vector3.Project(new Vector3(x - hinge.x, 0f, 0f), along.normalized).y;
        }
        transform.position = new Vector3(x, y, transform.position.z);
        return Position - before;
    }
}
