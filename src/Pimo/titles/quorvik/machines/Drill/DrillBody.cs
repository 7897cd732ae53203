#pragma warning disable CS0649 // settings are written by scene data
using Engine;

namespace Quorvik.Machines.Drill;

/// <summary>
/// The housing the bit turns in, standing on the scissor lift: it goes down with the bit, a little over half as far,
/// but never below its compressed point.
/// </summary>
public class DrillBody : ScriptComponent
{
    public const float Damping = 0.55f;

    [SerializeField] public Transform? BodyRestingPoint;
    [SerializeField] public Transform? BodyCompressedPoint;

    private Transform? _transform;

    public Transform Transform => _transform ??= transform;

    /// <summary>Places the body for a bit that is <paramref name="bitDelta"/> below its rest.</summary>
    public void Place(float bitDelta)
    {
        if (BodyRestingPoint == null) return;
        var at = BodyRestingPoint.position - Vector3.up * (bitDelta * Damping);
        if (BodyCompressedPoint != null && at.y < BodyCompressedPoint.position.y) at = BodyCompressedPoint.position;
        Transform.position = at;
    }

    /// <summary>How far the body stands from its resting point, up or down.</summary>
    public float DistanceFromRest => BodyRestingPoint != null ? Math.Abs(Transform.position.y - BodyRestingPoint.position.y) : 0f;
}
