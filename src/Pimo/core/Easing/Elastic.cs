/*
 * Eases a value from a start to an end with a swing that builds up before the end (in), dies away
 * after the start (out) or does both around the middle. The float overloads hand start, change and
 * a duration of 1 to the underscored methods; the vector overloads ease from 0 to 1 and pass the
 * result to Lerp. Each underscored method returns exact ends, replaces a zero period, then needs
 * Shape's results for its sine.
 */
using Engine;

namespace PimoEasing;

public static class Elastic
{
    /// <summary>
    /// Zero amplitude and period select the defaults: Shape uses the change as amplitude, and the
    /// period becomes 0.3 of the duration, or 0.45 in _EaseInOut.
    /// </summary>
    public static float EaseIn(float a, float b, float t) => _EaseIn(t, a, b - a, 1f, 0f, 0f);
    public static float EaseOut(float a, float b, float t) => _EaseOut(t, a, b - a, 1f, 0f, 0f);
    public static float EaseInOut(float a, float b, float t) => _EaseInOut(t, a, b - a, 1f, 0f, 0f);
    public static float EaseIn(float a, float b, float t, float amplitude, float period) => _EaseIn(t, a, b - a, 1f, amplitude, period);
    public static float EaseOut(float a, float b, float t, float amplitude, float period) => _EaseOut(t, a, b - a, 1f, amplitude, period);
    public static float EaseInOut(float a, float b, float t, float amplitude, float period) => _EaseInOut(t, a, b - a, 1f, amplitude, period);
    public static Vector3 EaseIn(Vector3 a, Vector3 b, float t) => EaseIn(a, b, t, 0f, 0f);
    public static Vector3 EaseOut(Vector3 a, Vector3 b, float t) => EaseOut(a, b, t, 0f, 0f);
    public static Vector3 EaseInOut(Vector3 a, Vector3 b, float t) => EaseInOut(a, b, t, 0f, 0f);
    public static Vector3 EaseIn(Vector3 a, Vector3 b, float t, float amplitude, float period) => EaseMath.Lerp(a, b, _EaseIn(t, 0f, 1f, 1f, amplitude, period));
    public static Vector3 EaseOut(Vector3 a, Vector3 b, float t, float amplitude, float period) => EaseMath.Lerp(a, b, _EaseOut(t, 0f, 1f, 1f, amplitude, period));
    public static Vector3 EaseInOut(Vector3 a, Vector3 b, float t, float amplitude, float period) => EaseMath.Lerp(a, b, _EaseInOut(t, 0f, 1f, 1f, amplitude, period));

    public static bool _Approximately(float a, float b, float threshold = 0.0001f) => EaseMath.Approximately(a, b, threshold);

    // The amplitude acts only when it is at least the size of the change; below that the change itself swings.
    private static void Shape(float c, ref float a, float p, out float s)
    {
        // The near-zero test also catches a and c both 0, where c / a would be 0 / 0.
        if (a < MathF.Abs(c) || _Approximately(a, 0f))
        {
            a = c;
            s = p / 4f;
        }
        else
        {
            // Here a is at least |c|, so Asin stays in its domain. With c = 1 and a = 2, s is p /
            // 12.
            s = p / EaseMath.TwoPi * MathF.Asin(c / a);
        }
    }

    public static float _EaseIn(float t, float b, float c, float d, float a, float p)
    {
        if (_Approximately(t, 0f)) return b;
        t /= d;
        if (_Approximately(t, 1f)) return b + c;
        if (_Approximately(p, 0f)) p = d * 0.3f;
        Shape(c, ref a, p, out float s);
        t -= 1f;
        return -(a * MathF.Pow(2f, 10f * t) * MathF.Sin((t * d - s) * EaseMath.TwoPi / p)) + b;
    }

    public static float _EaseOut(float t, float b, float c, float d, float a, float p)
    {
        if (_Approximately(t, 0f)) return b;
        t /= d;
        if (_Approximately(t, 1f)) return b + c;
        if (_Approximately(p, 0f)) p = d * 0.3f;
        Shape(c, ref a, p, out float s);
        return a * MathF.Pow(2f, -10f * t) * MathF.Sin((t * d - s) * EaseMath.TwoPi / p) + c + b;
    }

    public static float _EaseInOut(float t, float b, float c, float d, float a, float p)
    {
        if (_Approximately(t, 0f)) return b;
        // From here t runs from 0 to 2, so t * d advances at twice the speed of time and a period
        // p lasts p / 2.
        t /= d / 2f;
        if (_Approximately(t, 2f)) return b + c;
        if (_Approximately(p, 0f)) p = d * 0.45f;
        Shape(c, ref a, p, out float s);
        t -= 1f;
        // Both halves reach b + c / 2 at t = 0, so they join without a jump.
        if (t < 0f) return -0.5f * (a * MathF.Pow(2f, 10f * t) * MathF.Sin((t * d - s) * EaseMath.TwoPi / p)) + b;
        return a * MathF.Pow(2f, -10f * t) * MathF.Sin((t * d - s) * EaseMath.TwoPi / p) * 0.5f + c + b;
    }
}
