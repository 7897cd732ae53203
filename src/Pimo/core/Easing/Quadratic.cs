/*
 * Eases along parabolas, with the public overloads using a duration of 1. Time is not clamped, and
 * past the end the out curves turn back towards the start.
 */
using Engine;

namespace PimoEasing;

public static class Quadratic
{
    public static float EaseIn(float a, float b, float t) => _EaseIn(t, a, b - a, 1f);
    public static float EaseOut(float a, float b, float t) => _EaseOut(t, a, b - a, 1f);
    public static float EaseInOut(float a, float b, float t) => _EaseInOut(t, a, b - a, 1f);
    public static Vector3 EaseIn(Vector3 a, Vector3 b, float t) => EaseMath.Lerp(a, b, _EaseIn(t, 0f, 1f, 1f));
    public static Vector3 EaseOut(Vector3 a, Vector3 b, float t) => EaseMath.Lerp(a, b, _EaseOut(t, 0f, 1f, 1f));
    public static Vector3 EaseInOut(Vector3 a, Vector3 b, float t) => EaseMath.Lerp(a, b, _EaseInOut(t, 0f, 1f, 1f));

    public static float _EaseIn(float t, float b, float c, float d) { t /= d; return c * t * t + b; }
    /// <summary>
    /// Halfway this gives 0.75 of the change, against 0.25 for _EaseIn.
    /// </summary>
    public static float _EaseOut(float t, float b, float c, float d) { t /= d; return -c * t * (t - 2f) + b; }

    public static float _EaseInOut(float t, float b, float c, float d)
    {
        t /= d / 2f;
        if (t < 1f) return c / 2f * t * t + b;
        // Restarts the second half at 0; three quarters through, t is 0.5 and the result 0.875 of
        // the change.
        t -= 1f;
        return -c / 2f * (t * (t - 2f) - 1f) + b;
    }
}
