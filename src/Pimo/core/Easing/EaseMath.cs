/*
 * Holds the shared easing arithmetic: angle constants, a blend that accepts factors outside 0 to
 * 1, and a strict closeness test.
 */
using Engine;

namespace PimoEasing;

internal static class EaseMath
{
    internal const float HalfPi = 1.5707964f;
    internal const float Pi = 3.1415927f;
    internal const float TwoPi = 6.2831855f;

    internal static Vector3 Lerp(Vector3 a, Vector3 b, float f) =>
        new(a.x + (b.x - a.x) * f, a.y + (b.y - a.y) * f, a.z + (b.z - a.z) * f);

    internal static bool Approximately(float a, float b, float threshold = 0.0001f) => MathF.Abs(a - b) < threshold;
}
