/*
 * Eases along parts of a sine wave, a quarter wave for in and out and a half wave for in-out. The
 * public overloads use a duration of 1, and time is not clamped.
 */
using Engine;

namespace PimoEasing;

public static class Sine
{
    public static float EaseIn(float a, float b, float t) => _EaseIn(t, a, b - a, 1f);
    public static float EaseOut(float a, float b, float t) => _EaseOut(t, a, b - a, 1f);
    public static float EaseInOut(float a, float b, float t) => _EaseInOut(t, a, b - a, 1f);
    public static Vector3 EaseIn(Vector3 a, Vector3 b, float t) => EaseMath.Lerp(a, b, _EaseIn(t, 0f, 1f, 1f));
    public static Vector3 EaseOut(Vector3 a, Vector3 b, float t) => EaseMath.Lerp(a, b, _EaseOut(t, 0f, 1f, 1f));
    public static Vector3 EaseInOut(Vector3 a, Vector3 b, float t) => EaseMath.Lerp(a, b, _EaseInOut(t, 0f, 1f, 1f));

    /// <summary>
    /// Halfway the cosine is about 0.707, so about 0.293 of the change is done.
    /// </summary>
    public static float _EaseIn(float t, float b, float c, float d) => -c * MathF.Cos(t / d * EaseMath.HalfPi) + c + b;
    public static float _EaseOut(float t, float b, float c, float d) => c * MathF.Sin(t / d * EaseMath.HalfPi) + b;
    /// <summary>
    /// The cosine falls from 1 to -1, so minus half of (cosine - 1) rises from 0 to 1.
    /// </summary>
    public static float _EaseInOut(float t, float b, float c, float d) => -c / 2f * (MathF.Cos(EaseMath.Pi * t / d) - 1f) + b;
}
