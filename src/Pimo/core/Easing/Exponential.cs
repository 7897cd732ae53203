/*
 * Eases by powers of two, covering ten doublings over the duration. The public overloads use a
 * duration of 1, and the vector ones ease from 0 to 1 for Lerp; time is not clamped.
 */
using Engine;

namespace PimoEasing;

public static class Exponential
{
    public static float EaseIn(float a, float b, float t) => _EaseIn(t, a, b - a, 1f);
    public static float EaseOut(float a, float b, float t) => _EaseOut(t, a, b - a, 1f);
    public static float EaseInOut(float a, float b, float t) => _EaseInOut(t, a, b - a, 1f);
    public static Vector3 EaseIn(Vector3 a, Vector3 b, float t) => EaseMath.Lerp(a, b, _EaseIn(t, 0f, 1f, 1f));
    public static Vector3 EaseOut(Vector3 a, Vector3 b, float t) => EaseMath.Lerp(a, b, _EaseOut(t, 0f, 1f, 1f));
    public static Vector3 EaseInOut(Vector3 a, Vector3 b, float t) => EaseMath.Lerp(a, b, _EaseInOut(t, 0f, 1f, 1f));

    public static bool _Approximately(float a, float b, float threshold = 0.0001f) => EaseMath.Approximately(a, b, threshold);

    /// <summary>
    /// The power never reaches 0: at t = 0 it is 1/1024, so the start is returned directly. Halfway
    /// it is 1/32 of the change.
    /// </summary>
    public static float _EaseIn(float t, float b, float c, float d) =>
        _Approximately(t, 0f) ? b : c * MathF.Pow(2f, 10f * (t / d - 1f)) + b;

    /// <summary>
    /// The mirror case: at t = d the formula would stop 1/1024 of the change short of the end.
    /// </summary>
    public static float _EaseOut(float t, float b, float c, float d) =>
        _Approximately(t, d) ? b + c : c * (1f - MathF.Pow(2f, -10f * t / d)) + b;

    public static float _EaseInOut(float t, float b, float c, float d)
    {
        if (_Approximately(t, 0f)) return b;
        if (_Approximately(t, d)) return b + c;
        t /= d / 2f;
        if (t < 1f) return c / 2f * MathF.Pow(2f, 10f * (t - 1f)) + b;
        return c / 2f * (2f - MathF.Pow(2f, -10f * (t - 1f))) + b;
    }
}
