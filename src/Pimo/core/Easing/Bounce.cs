/*
 * Computes an eased value that moves in four parabolic arcs, like a ball settling on the floor.
 * _EaseOut holds the arcs; the other two curves mirror or halve it, so a change there alters all
 * three.
 */
using Engine;

namespace PimoEasing;

public static class Bounce
{
    public static float EaseIn(float a, float b, float t) => _EaseIn(t, a, b - a, 1f);
    public static float EaseOut(float a, float b, float t) => _EaseOut(t, a, b - a, 1f);
    public static float EaseInOut(float a, float b, float t) => _EaseInOut(t, a, b - a, 1f);
    public static Vector3 EaseIn(Vector3 a, Vector3 b, float t) => EaseMath.Lerp(a, b, _EaseIn(t, 0f, 1f, 1f));
    public static Vector3 EaseOut(Vector3 a, Vector3 b, float t) => EaseMath.Lerp(a, b, _EaseOut(t, 0f, 1f, 1f));
    public static Vector3 EaseInOut(Vector3 a, Vector3 b, float t) => EaseMath.Lerp(a, b, _EaseInOut(t, 0f, 1f, 1f));

    /// <summary>
    /// Easing out is run backwards in time and subtracted from the change, which puts the small
    /// bounces first.
    /// </summary>
    public static float _EaseIn(float t, float b, float c, float d) => c - _EaseOut(d - t, 0f, c, d) + b;

    public static float _EaseOut(float t, float b, float c, float d)
    {
        t /= d;
        if (t < 0.36363637f) return c * (7.5625f * t * t) + b;
        // At t = 0.5 the shift leaves -0.04545, and 7.5625 * 0.002066 + 0.75 gives about 0.7656.
        if (t < 0.72727275f) { t -= 0.54545456f; return c * (7.5625f * t * t + 0.75f) + b; }
        if (t < 0.90909094f) { t -= 0.8181818f; return c * (7.5625f * t * t + 0.9375f) + b; }
        t -= 0.95454544f;
        return c * (7.5625f * t * t + 0.984375f) + b;
    }

    public static float _EaseInOut(float t, float b, float c, float d) =>
        t < d / 2f
            ? (c - _EaseOut(d - 2f * t, 0f, c, d)) / 2f + b
            : _EaseOut(2f * t - d, 0f, c, d) / 2f + c / 2f + b;
}
