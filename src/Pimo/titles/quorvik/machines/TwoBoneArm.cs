using Engine;

namespace Quorvik.Machines;

/// <summary>The pose of a two-segment arm, each segment turning about its own origin, whose tip should reach a point.</summary>
public static class TwoBoneArm
{
    /// <summary>
    /// Turns <paramref name="baseArm"/> so that a second segment of length <paramref name="l2"/> hung from its end at
    /// <paramref name="l1"/> reaches <paramref name="target"/> (the elbow bent one way), then places the second segment
    /// at the elbow and turns it toward the target. A target out of reach stretches the arm straight toward it; one
    /// nearer than the two lengths allow folds the arm shut.
    /// </summary>
    public static void Pose(Transform? baseArm, Transform? secondArm, float l1, float l2, Vector2 target)
    {
        if (baseArm == null || secondArm == null || l1 <= 0f || l2 <= 0f) return;
        var b = baseArm.position;
        var dx = target.x - b.x;
        var dy = target.y - b.y;
        var d2 = dx * dx + dy * dy;
        var c = Mathf.Clamp((d2 - l1 * l1 - l2 * l2) / (2f * l1 * l2), -1f, 1f);
        var s = MathF.Sin(-MathF.Acos(c));
        var k = l1 + c * l2;
        var angle = MathF.Atan2(k * dy - s * l2 * dx, s * l2 * dy + k * dx) * Mathf.Rad2Deg;
        baseArm.rotation = Quaternion.Euler(0f, 0f, angle);
        var elbow = baseArm.TransformPoint(new Vector3(l1, 0f, 0f));
        secondArm.position = new Vector3(elbow.x, elbow.y, secondArm.position.z);
        secondArm.rotation = Quaternion.Euler(0f, 0f, MathF.Atan2(target.y - elbow.y, target.x - elbow.x) * Mathf.Rad2Deg);
    }

    /// <summary>The distance between two points in x and y.</summary>
    public static float Length(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.x, a.y), new Vector2(b.x, b.y));
}
