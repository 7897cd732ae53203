using Engine;
using PimoEasing;

namespace PimoPlayset.Rigs.Behaviours;

/// <summary>The sums the look behaviours share.</summary>
public static class LookMath
{
    /// <summary>From the face toward the point, shortened to the look distance and divided by it: length at most 1 (zero for a look distance of 0).</summary>
    public static Vector2 CalculateLookVector(Vector2 face, Vector2 point, float maxLookDistance)
    {
        if (maxLookDistance == 0f) return Vector2.zero;
        Vector2 d = point - face;
        float length = d.magnitude;
        if (length > maxLookDistance) d *= maxLookDistance / length;
        return d / maxLookDistance;
    }

    /// <summary>The head tilt for a look vector: largest toward the diagonals, zero straight beside, above or below.</summary>
    public static float CalculateTargetHeadAngle(Vector2 look, float limit, float scale)
    {
        float e = Sine.EaseInOut(0f, 1f, Mathf.Clamp01(look.magnitude));
        float a = MathF.Atan2(look.y, look.x);
        return e * scale * limit * MathF.Sin(2f * a);
    }

    /// <summary>Takes the response share of the way to the tilt, turning the head together with its rest angle.</summary>
    public static void UpdateHeadAngle(PimoPlayset.Core.RotationSpring spring, float targetAngle, float response)
    {
        float delta = (targetAngle - spring.RestAngle) * response;
        spring.RestAngle += delta;
        if (spring.Rotatable is { } head) head.Degrees += delta;
    }
}
