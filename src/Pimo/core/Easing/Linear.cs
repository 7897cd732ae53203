/*
 * Moves at constant speed, so in, out and in-out give the same result. The public overloads hold t
 * to 0 to 1, while the underscored ones take time and duration and do not clamp.
 */
using Engine;

namespace PimoEasing;

public static class Linear
{
    public static float EaseNone(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
    public static float EaseIn(float a, float b, float t) => EaseNone(a, b, t);
    public static float EaseOut(float a, float b, float t) => EaseNone(a, b, t);
    public static float EaseInOut(float a, float b, float t) => EaseNone(a, b, t);
    public static Vector3 EaseIn(Vector3 a, Vector3 b, float t) => EaseMath.Lerp(a, b, Math.Clamp(t, 0f, 1f));
    public static Vector3 EaseOut(Vector3 a, Vector3 b, float t) => EaseIn(a, b, t);
    public static Vector3 EaseInOut(Vector3 a, Vector3 b, float t) => EaseIn(a, b, t);

    /// <summary>
    /// Time past d overshoots: t = 15, b = 0, c = 10, d = 10 gives 15. d must not be 0.
    /// </summary>
    public static float _EaseNone(float t, float b, float c, float d) => c * (t / d) + b;
    public static float _EaseIn(float t, float b, float c, float d) => c * (t / d) + b;
    public static float _EaseOut(float t, float b, float c, float d) => c * (t / d) + b;
    public static float _EaseInOut(float t, float b, float c, float d) => c * (t / d) + b;
}
