/*
 * Computes eased values with stateless functions, one class per curve shape. Outside Linear, the
 * number forms call the underscore methods with a change of b - a and a duration of 1, while the
 * vector forms ease from 0 to 1 once and blend by that factor, which keeps the components in step.
 * An in curve starts slowly, an out curve ends slowly, and an in-out curve joins two half-size
 * pieces at the midpoint. The underscore methods divide by the duration, so it must not be zero.
 */
using Engine;

// Easing curves shape every timed change of a value: fades, moves, pops and wipes. Each class eases a number or a
// vector from a to b by a progress t that normally runs from 0 to 1. The general forms take (t, b, c, d): elapsed
// time, start value, change and duration. All arithmetic is 32-bit. Only Linear clamps t; the others extrapolate.
namespace PimoEasing;

internal static class EaseMath
{
    internal const float HalfPi = 1.5707964f;
    internal const float Pi = 3.1415927f;
    internal const float TwoPi = 6.2831855f;

    /// <summary>
    /// The factor is not clamped, because Back and Elastic return factors below 0 or above 1 that
    /// must carry the vector past its ends.
    /// </summary>
    internal static Vector3 Lerp(Vector3 a, Vector3 b, float f) =>
        new(a.x + (b.x - a.x) * f, a.y + (b.y - a.y) * f, a.z + (b.z - a.z) * f);

    /// <summary>
    /// The comparison is strict, so a difference of exactly the threshold does not count as close,
    /// and neither does NaN.
    /// </summary>
    internal static bool Approximately(float a, float b, float threshold = 0.0001f) => MathF.Abs(a - b) < threshold;
}

/// <summary>
/// The in, out and in-out forms are the same straight line, so callers can switch curve classes
/// without changing the method they call.
/// </summary>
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
    /// Unlike the forms that take a and b, the underscore forms do not clamp: with t = 2 and d = 1
    /// the result is b + 2 * c.
    /// </summary>
    public static float _EaseNone(float t, float b, float c, float d) => c * (t / d) + b;
    public static float _EaseIn(float t, float b, float c, float d) => c * (t / d) + b;
    public static float _EaseOut(float t, float b, float c, float d) => c * (t / d) + b;
    public static float _EaseInOut(float t, float b, float c, float d) => c * (t / d) + b;
}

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
    /// The product t * (t - 2) falls from 0 to -1, so negating it rises to the full change; at half
    /// time it gives 0.75 of it.
    /// </summary>
    public static float _EaseOut(float t, float b, float c, float d) { t /= d; return -c * t * (t - 2f) + b; }

    public static float _EaseInOut(float t, float b, float c, float d)
    {
        // Dividing by half the duration makes the progress run from 0 to 2, with the join at 1.
        t /= d / 2f;
        if (t < 1f) return c / 2f * t * t + b;
        // Shifted to run from 0 to 1, the second half starts at c / 2 and ends at c. At three
        // quarters of the time t is 0.5, and -0.5 * (0.5 * -1.5 - 1) gives 0.875.
        t -= 1f;
        return -c / 2f * (t * (t - 2f) - 1f) + b;
    }
}

public static class Cubic
{
    public static float EaseIn(float a, float b, float t) => _EaseIn(t, a, b - a, 1f);
    public static float EaseOut(float a, float b, float t) => _EaseOut(t, a, b - a, 1f);
    public static float EaseInOut(float a, float b, float t) => _EaseInOut(t, a, b - a, 1f);
    public static Vector3 EaseIn(Vector3 a, Vector3 b, float t) => EaseMath.Lerp(a, b, _EaseIn(t, 0f, 1f, 1f));
    public static Vector3 EaseOut(Vector3 a, Vector3 b, float t) => EaseMath.Lerp(a, b, _EaseOut(t, 0f, 1f, 1f));
    public static Vector3 EaseInOut(Vector3 a, Vector3 b, float t) => EaseMath.Lerp(a, b, _EaseInOut(t, 0f, 1f, 1f));

    public static float _EaseIn(float t, float b, float c, float d) { t /= d; return c * t * t * t + b; }
    /// <summary>
    /// Shifting progress to run from -1 to 0 makes the cube climb from -1 to 0, and adding 1 turns
    /// that into 0 to 1. Halfway, -0.125 + 1 gives 0.875.
    /// </summary>
    public static float _EaseOut(float t, float b, float c, float d) { t = t / d - 1f; return c * (t * t * t + 1f) + b; }

    public static float _EaseInOut(float t, float b, float c, float d)
    {
        t /= d / 2f;
        if (t < 1f) return c / 2f * t * t * t + b;
        // The shift is 2 here, not 1 as in Quadratic, because this half is written around its end:
        // t runs from -1 to 0 and the cube plus 2 goes from 1 to 2.
        t -= 2f;
        return c / 2f * (t * t * t + 2f) + b;
    }
}

public static class Quartic
{
    public static float EaseIn(float a, float b, float t) => _EaseIn(t, a, b - a, 1f);
    public static float EaseOut(float a, float b, float t) => _EaseOut(t, a, b - a, 1f);
    public static float EaseInOut(float a, float b, float t) => _EaseInOut(t, a, b - a, 1f);
    public static Vector3 EaseIn(Vector3 a, Vector3 b, float t) => EaseMath.Lerp(a, b, _EaseIn(t, 0f, 1f, 1f));
    public static Vector3 EaseOut(Vector3 a, Vector3 b, float t) => EaseMath.Lerp(a, b, _EaseOut(t, 0f, 1f, 1f));
    public static Vector3 EaseInOut(Vector3 a, Vector3 b, float t) => EaseMath.Lerp(a, b, _EaseInOut(t, 0f, 1f, 1f));

    public static float _EaseIn(float t, float b, float c, float d) { t /= d; return c * t * t * t * t + b; }
    /// <summary>
    /// An even power loses the sign of the shifted t, so the curve is negated here, where Cubic and
    /// Quintic are not. Halfway, -(0.0625 - 1) gives 0.9375.
    /// </summary>
    public static float _EaseOut(float t, float b, float c, float d) { t = t / d - 1f; return -c * (t * t * t * t - 1f) + b; }

    public static float _EaseInOut(float t, float b, float c, float d)
    {
        t /= d / 2f;
        if (t < 1f) return c / 2f * t * t * t * t + b;
        t -= 2f;
        // At the join t is -1, so -c / 2 * (1 - 2) is c / 2, the value the first half approaches.
        return -c / 2f * (t * t * t * t - 2f) + b;
    }
}

public static class Quintic
{
    public static float EaseIn(float a, float b, float t) => _EaseIn(t, a, b - a, 1f);
    public static float EaseOut(float a, float b, float t) => _EaseOut(t, a, b - a, 1f);
    public static float EaseInOut(float a, float b, float t) => _EaseInOut(t, a, b - a, 1f);
    public static Vector3 EaseIn(Vector3 a, Vector3 b, float t) => EaseMath.Lerp(a, b, _EaseIn(t, 0f, 1f, 1f));
    public static Vector3 EaseOut(Vector3 a, Vector3 b, float t) => EaseMath.Lerp(a, b, _EaseOut(t, 0f, 1f, 1f));
    public static Vector3 EaseInOut(Vector3 a, Vector3 b, float t) => EaseMath.Lerp(a, b, _EaseInOut(t, 0f, 1f, 1f));

    public static float _EaseIn(float t, float b, float c, float d) { t /= d; return c * t * t * t * t * t + b; }
    /// <summary>
    /// The odd power keeps the minus sign of the shifted t, so adding 1 is enough; halfway,
    /// -0.03125 + 1 gives 0.96875.
    /// </summary>
    public static float _EaseOut(float t, float b, float c, float d) { t = t / d - 1f; return c * (t * t * t * t * t + 1f) + b; }

    public static float _EaseInOut(float t, float b, float c, float d)
    {
        t /= d / 2f;
        // At a quarter of the time t is 0.5, and half of 0.5 to the fifth gives 0.015625 of the
        // change.
        if (t < 1f) return c / 2f * t * t * t * t * t + b;
        t -= 2f;
        return c / 2f * (t * t * t * t * t + 2f) + b;
    }
}

public static class Sine
{
    public static float EaseIn(float a, float b, float t) => _EaseIn(t, a, b - a, 1f);
    public static float EaseOut(float a, float b, float t) => _EaseOut(t, a, b - a, 1f);
    public static float EaseInOut(float a, float b, float t) => _EaseInOut(t, a, b - a, 1f);
    public static Vector3 EaseIn(Vector3 a, Vector3 b, float t) => EaseMath.Lerp(a, b, _EaseIn(t, 0f, 1f, 1f));
    public static Vector3 EaseOut(Vector3 a, Vector3 b, float t) => EaseMath.Lerp(a, b, _EaseOut(t, 0f, 1f, 1f));
    public static Vector3 EaseInOut(Vector3 a, Vector3 b, float t) => EaseMath.Lerp(a, b, _EaseInOut(t, 0f, 1f, 1f));

    /// <summary>
    /// A quarter turn of the cosine falls from 1 to 0, so c - c * cos rises from 0 to c; halfway it
    /// is about 0.293 of the change.
    /// </summary>
    public static float _EaseIn(float t, float b, float c, float d) => -c * MathF.Cos(t / d * EaseMath.HalfPi) + c + b;
    public static float _EaseOut(float t, float b, float c, float d) => c * MathF.Sin(t / d * EaseMath.HalfPi) + b;
    /// <summary>
    /// Half a turn takes the cosine from 1 to -1, which covers both halves in one formula without a
    /// branch.
    /// </summary>
    public static float _EaseInOut(float t, float b, float c, float d) => -c / 2f * (MathF.Cos(EaseMath.Pi * t / d) - 1f) + b;
}

/// <summary>
/// Powers of two never reach zero, so the formulas miss one or both ends by a factor of 2^-10,
/// about 0.001 of the change. The closeness tests return the exact ends instead.
/// </summary>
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
    /// Only the start needs the exact case, since at t = d the power is 2^0 = 1. The test uses t
    /// before the division, so its tolerance is in the caller's time units.
    /// </summary>
    public static float _EaseIn(float t, float b, float c, float d) =>
        _Approximately(t, 0f) ? b : c * MathF.Pow(2f, 10f * (t / d - 1f)) + b;

    /// <summary>
    /// Here the end needs the exact case: the formula alone would stop at about 0.999 of the
    /// change.
    /// </summary>
    public static float _EaseOut(float t, float b, float c, float d) =>
        _Approximately(t, d) ? b + c : c * (1f - MathF.Pow(2f, -10f * t / d)) + b;

    public static float _EaseInOut(float t, float b, float c, float d)
    {
        if (_Approximately(t, 0f)) return b;
        if (_Approximately(t, d)) return b + c;
        t /= d / 2f;
        // Both halves meet at t = 1, where each power is 1 and the result is b + c / 2.
        if (t < 1f) return c / 2f * MathF.Pow(2f, 10f * (t - 1f)) + b;
        return c / 2f * (2f - MathF.Pow(2f, -10f * (t - 1f))) + b;
    }
}

/// <summary>
/// These curves follow arcs of a circle, and the square root limits their input: once the shifted
/// progress leaves -1 to 1, the result is NaN.
/// </summary>
public static class Circular
{
    public static float EaseIn(float a, float b, float t) => _EaseIn(t, a, b - a, 1f);
    public static float EaseOut(float a, float b, float t) => _EaseOut(t, a, b - a, 1f);
    public static float EaseInOut(float a, float b, float t) => _EaseInOut(t, a, b - a, 1f);
    public static Vector3 EaseIn(Vector3 a, Vector3 b, float t) => EaseMath.Lerp(a, b, _EaseIn(t, 0f, 1f, 1f));
    public static Vector3 EaseOut(Vector3 a, Vector3 b, float t) => EaseMath.Lerp(a, b, _EaseOut(t, 0f, 1f, 1f));
    public static Vector3 EaseInOut(Vector3 a, Vector3 b, float t) => EaseMath.Lerp(a, b, _EaseInOut(t, 0f, 1f, 1f));

    /// <summary>
    /// At 0.6 of the time the root of 1 - 0.36 is 0.8, so 0.2 of the change is done.
    /// </summary>
    public static float _EaseIn(float t, float b, float c, float d) { t /= d; return -c * (MathF.Sqrt(1f - t * t) - 1f) + b; }
    public static float _EaseOut(float t, float b, float c, float d) { t = t / d - 1f; return c * MathF.Sqrt(1f - t * t) + b; }

    /// <summary>
    /// The roots stay real for a progress t / d from -0.5 to 1.5. At 0.3 the scaled t is 0.6 and
    /// the result is 0.1 of the change; at 0.7 it is 0.9.
    /// </summary>
    public static float _EaseInOut(float t, float b, float c, float d)
    {
        t /= d / 2f;
        if (t < 1f) return -c / 2f * (MathF.Sqrt(1f - t * t) - 1f) + b;
        t -= 2f;
        return c / 2f * (MathF.Sqrt(1f - t * t) + 1f) + b;
    }
}

/// <summary>
/// The overshoot scales with the change, so numbers and vectors swing past their ends by the same
/// proportion.
/// </summary>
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
    /// Zero stands for the default factor, so a caller wanting almost no swing must pass a value at
    /// least 0.0001 away from zero.
    /// </summary>
    private static float Overshoot(float s) => _Approximately(s, 0f) ? DefaultOvershoot : s;

    public static float _EaseIn(float t, float b, float c, float d, float s)
    {
        s = Overshoot(s);
        t /= d;
        return c * t * t * ((s + 1f) * t - s) + b;
    }

    /// <summary>
    /// Halfway with the default factor, 0.25 * (2.70158 * -0.5 + 1.70158) + 1 is about 1.088,
    /// already beyond the end before it settles back.
    /// </summary>
    public static float _EaseOut(float t, float b, float c, float d, float s)
    {
        s = Overshoot(s);
        t = t / d - 1f;
        return c * (t * t * ((s + 1f) * t + s) + 1f) + b;
    }

    public static float _EaseInOut(float t, float b, float c, float d, float s)
    {
        // Enlarged because each half is scaled by c / 2; with the unscaled default the swing would
        // be about 5% of the change instead of 10%.
        s = Overshoot(s) * 1.525f;
        t /= d / 2f;
        if (t < 1f) return c / 2f * (t * t * ((s + 1f) * t - s)) + b;
        t -= 2f;
        return c / 2f * (t * t * ((s + 1f) * t + s) + 2f) + b;
    }
}

/// <summary>
/// A sine wave inside a growing or fading power of two gives a springing motion. An amplitude or
/// period of 0 asks for the defaults, which the short forms rely on.
/// </summary>
public static class Elastic
{
    public static float EaseIn(float a, float b, float t) => _EaseIn(t, a, b - a, 1f, 0f, 0f);
    public static float EaseOut(float a, float b, float t) => _EaseOut(t, a, b - a, 1f, 0f, 0f);
    public static float EaseInOut(float a, float b, float t) => _EaseInOut(t, a, b - a, 1f, 0f, 0f);
    public static float EaseIn(float a, float b, float t, float amplitude, float period) => _EaseIn(t, a, b - a, 1f, amplitude, period);
    public static float EaseOut(float a, float b, float t, float amplitude, float period) => _EaseOut(t, a, b - a, 1f, amplitude, period);
    public static float EaseInOut(float a, float b, float t, float amplitude, float period) => _EaseInOut(t, a, b - a, 1f, amplitude, period);
    public static Vector3 EaseIn(Vector3 a, Vector3 b, float t) => EaseIn(a, b, t, 0f, 0f);
    public static Vector3 EaseOut(Vector3 a, Vector3 b, float t) => EaseOut(a, b, t, 0f, 0f);
    public static Vector3 EaseInOut(Vector3 a, Vector3 b, float t) => EaseInOut(a, b, t, 0f, 0f);
    /// <summary>
    /// The amplitude is compared with a change of 1 here, so for vectors it is a multiple of the
    /// distance, while in the number forms it is in the units of the value.
    /// </summary>
    public static Vector3 EaseIn(Vector3 a, Vector3 b, float t, float amplitude, float period) => EaseMath.Lerp(a, b, _EaseIn(t, 0f, 1f, 1f, amplitude, period));
    public static Vector3 EaseOut(Vector3 a, Vector3 b, float t, float amplitude, float period) => EaseMath.Lerp(a, b, _EaseOut(t, 0f, 1f, 1f, amplitude, period));
    public static Vector3 EaseInOut(Vector3 a, Vector3 b, float t, float amplitude, float period) => EaseMath.Lerp(a, b, _EaseInOut(t, 0f, 1f, 1f, amplitude, period));

    public static bool _Approximately(float a, float b, float threshold = 0.0001f) => EaseMath.Approximately(a, b, threshold);

    // The amplitude acts only when it is at least the size of the change; below that the change itself swings.
    private static void Shape(float c, ref float a, float p, out float s)
    {
        // The zero test also covers a change of 0 with an amplitude of 0, which would otherwise
        // divide zero by zero below.
        if (a < MathF.Abs(c) || _Approximately(a, 0f))
        {
            // Taking c with its sign lets a falling change swing the right way, and a quarter
            // period of shift puts the wave at its peak where it must meet the target.
            a = c;
            s = p / 4f;
        }
        else
        {
            // This shift makes the sine equal -c / a at the joining point, so a larger amplitude
            // still lands exactly on the target. The branch guarantees a >= |c|, which keeps the
            // arcsine's input within -1 to 1.
            s = p / EaseMath.TwoPi * MathF.Asin(c / a);
        }
    }

    public static float _EaseIn(float t, float b, float c, float d, float a, float p)
    {
        // The power is still 2^-10 at the start, so the exact value is returned instead of a small
        // leftover of the wave.
        if (_Approximately(t, 0f)) return b;
        t /= d;
        if (_Approximately(t, 1f)) return b + c;
        if (_Approximately(p, 0f)) p = d * 0.3f;
        Shape(c, ref a, p, out float s);
        t -= 1f;
        // Multiplying t by d returns to time units, the units of s and p. With the defaults,
        // halfway gives -0.03125 * sin(30 degrees), about -0.0156 of the change.
        return -(a * MathF.Pow(2f, 10f * t) * MathF.Sin((t * d - s) * EaseMath.TwoPi / p)) + b;
    }

    public static float _EaseOut(float t, float b, float c, float d, float a, float p)
    {
        if (_Approximately(t, 0f)) return b;
        t /= d;
        // The fading wave has not quite died out at the end, so the exact target is returned.
        if (_Approximately(t, 1f)) return b + c;
        if (_Approximately(p, 0f)) p = d * 0.3f;
        Shape(c, ref a, p, out float s);
        return a * MathF.Pow(2f, -10f * t) * MathF.Sin((t * d - s) * EaseMath.TwoPi / p) + c + b;
    }

    public static float _EaseInOut(float t, float b, float c, float d, float a, float p)
    {
        if (_Approximately(t, 0f)) return b;
        t /= d / 2f;
        if (_Approximately(t, 2f)) return b + c;
        // Scaled time spans twice the duration, so this default period of 0.45 * d lasts 0.225 * d
        // of real time.
        if (_Approximately(p, 0f)) p = d * 0.45f;
        Shape(c, ref a, p, out float s);
        t -= 1f;
        // Where the halves meet, t is 0 and the sine term is -c, so both formulas give b + c / 2.
        if (t < 0f) return -0.5f * (a * MathF.Pow(2f, 10f * t) * MathF.Sin((t * d - s) * EaseMath.TwoPi / p)) + b;
        return a * MathF.Pow(2f, -10f * t) * MathF.Sin((t * d - s) * EaseMath.TwoPi / p) * 0.5f + c + b;
    }
}

public static class Bounce
{
    public static float EaseIn(float a, float b, float t) => _EaseIn(t, a, b - a, 1f);
    public static float EaseOut(float a, float b, float t) => _EaseOut(t, a, b - a, 1f);
    public static float EaseInOut(float a, float b, float t) => _EaseInOut(t, a, b - a, 1f);
    public static Vector3 EaseIn(Vector3 a, Vector3 b, float t) => EaseMath.Lerp(a, b, _EaseIn(t, 0f, 1f, 1f));
    public static Vector3 EaseOut(Vector3 a, Vector3 b, float t) => EaseMath.Lerp(a, b, _EaseOut(t, 0f, 1f, 1f));
    public static Vector3 EaseInOut(Vector3 a, Vector3 b, float t) => EaseMath.Lerp(a, b, _EaseInOut(t, 0f, 1f, 1f));

    /// <summary>
    /// Time and value are both mirrored: the result at t is the change minus the ease-out value at
    /// d - t.
    /// </summary>
    public static float _EaseIn(float t, float b, float c, float d) => c - _EaseOut(d - t, 0f, c, d) + b;

    /// <summary>
    /// The limits split time into arcs that each touch the full change at their edges: at
    /// 0.36363637, 7.5625 * t * t is 1. A limit, its shift and its added height must change
    /// together, or the value jumps.
    /// </summary>
    public static float _EaseOut(float t, float b, float c, float d)
    {
        t /= d;
        if (t < 0.36363637f) return c * (7.5625f * t * t) + b;
        if (t < 0.72727275f) { t -= 0.54545456f; return c * (7.5625f * t * t + 0.75f) + b; }
        if (t < 0.90909094f) { t -= 0.8181818f; return c * (7.5625f * t * t + 0.9375f) + b; }
        // The last arc dips to 0.984375 and ends exactly on target: at t = 1 the shift leaves
        // 0.04545, which adds 0.015625.
        t -= 0.95454544f;
        return c * (7.5625f * t * t + 0.984375f) + b;
    }

    /// <summary>
    /// Each half runs the full ease-out at double speed and half height. At t = d / 2 the second
    /// form starts from 0, giving b + c / 2.
    /// </summary>
    public static float _EaseInOut(float t, float b, float c, float d) =>
        t < d / 2f
            ? (c - _EaseOut(d - 2f * t, 0f, c, d)) / 2f + b
            : _EaseOut(2f * t - d, 0f, c, d) / 2f + c / 2f + b;
}
