/*
 * Computes an eased value that swings past its range by an amount set by an overshoot factor:
 * below the start when easing in, beyond the end when easing out, and both when doing both. The
 * number forms pass the change b - a and a duration of 1 to the underscore methods. The vector
 * forms ease from 0 to 1 once and blend with that factor, so the three components stay in step.
 */
using Engine;

namespace PimoEasing;

public static class Back
{
    private const float DefaultOvershoot = 1.70158f;

    public static float EaseIn(float a, float b, float t) => _EaseIn(t, a, b - a, 1f, DefaultOvershoot);
    public static float EaseOut(float a, float b, float t) => _EaseOut(t, a, b - a, 1f, DefaultOvershoot);
    public static float EaseInOut(float a, float b, float t) => _EaseInOut(t, a, b - a, 1f, DefaultOvershoot);
    public static float EaseIn(float a, float b, float t, float overshoot) => _EaseIn(t, a, b - a, 1f, overshoot);
    public static float EaseOut(float a, float b, float t, float overshoot) => _EaseOut(t, a, b - a, 1f, overshoot);
    public static float EaseInOut(float a, float b, float t, float overshoot) => _EaseInOut(t, a, b - a, 1f, overshoot);
    public static Vector3 EaseIn(Vector3 a, Vector3 b, float t) => EaseIn(a, b, t, DefaultOvershoot);
    public static Vector3 EaseOut(Vector3 a, Vector3 b, float t) => EaseOut(a, b, t, DefaultOvershoot);
    public static Vector3 EaseInOut(Vector3 a, Vector3 b, float t) => EaseInOut(a, b, t, DefaultOvershoot);
    public static Vector3 EaseIn(Vector3 a, Vector3 b, float t, float overshoot) => EaseMath.Lerp(a, b, _EaseIn(t, 0f, 1f, 1f, overshoot));
    public static Vector3 EaseOut(Vector3 a, Vector3 b, float t, float overshoot) => EaseMath.Lerp(a, b, _EaseOut(t, 0f, 1f, 1f, overshoot));
    public static Vector3 EaseInOut(Vector3 a, Vector3 b, float t, float overshoot) => EaseMath.Lerp(a, b, _EaseInOut(t, 0f, 1f, 1f, overshoot));

    public static bool _Approximately(float a, float b, float threshold = 0.0001f) => EaseMath.Approximately(a, b, threshold);

    /// <summary>
    /// An overshoot within 0.0001 of zero selects the default, so passing 0 does not give a plain
    /// cubic.
    /// </summary>
    private static float Overshoot(float s) => _Approximately(s, 0f) ? DefaultOvershoot : s;

    /// <summary>
    /// Halfway with the default overshoot, 0.25 * (2.70158 * 0.5 - 1.70158) is about -0.088, a dip
    /// below the start.
    /// </summary>
    public static float _EaseIn(float t, float b, float c, float d, float s)
    {
        s = Overshoot(s);
        t /= d;
        return c * t * t * ((s + 1f) * t - s) + b;
    }

    public static float _EaseOut(float t, float b, float c, float d, float s)
    {
        s = Overshoot(s);
        t = t / d - 1f;
        return c * (t * t * ((s + 1f) * t + s) + 1f) + b;
    }

    public static float _EaseInOut(float t, float b, float c, float d, float s)
    {
        // Each half covers only half the change, so the larger factor keeps the dip near 10% of
        // the whole change.
        s = Overshoot(s) * 1.525f;
        t /= d / 2f;
        if (t < 1f) return c / 2f * (t * t * ((s + 1f) * t - s)) + b;
        t -= 2f;
        return c / 2f * (t * t * ((s + 1f) * t + s) + 2f) + b;
    }
}
