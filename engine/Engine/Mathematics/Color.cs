/*
 * Holds one colour as four floats and supplies its arithmetic, blending, HSV and sRGB conversions,
 * and text. Constructors, the indexer and the operators store whatever they are given, so channels
 * above 1 or below 0 survive; only the t of Lerp and the channels of HSVToRGB with hdr false are
 * clamped here. Lerp passes its clamped t on to LerpUnclamped, and the transfer curves behind
 * linear and gamma come from Mathf. Approximate comparison goes through the implicit conversion to
 * Vector4, while Equals and GetHashCode work on the exact floats.
 */
using System.Globalization;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// A float32 RGBA colour, channels nominally in [0, 1]. <c>==</c> is approximate (as for <see cref="Vector4"/>);
/// <see cref="Equals(Color)"/> is exact.
/// </summary>
public struct Color : IEquatable<Color>, IFormattable
{
    public float r;
    public float g;
    public float b;
    public float a;

    public Color(float r, float g, float b, float a)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    /// <summary>An opaque colour.</summary>
    public Color(float r, float g, float b)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        a = 1f;
    }

    public static Color red => new(1f, 0f, 0f, 1f);
    /// <summary>
    /// Full-strength green. The name "green" in ColorUtility parses to the darker (0, 128, 0);
    /// "lime" is the name that matches this value.
    /// </summary>
    public static Color green => new(0f, 1f, 0f, 1f);
    public static Color blue => new(0f, 0f, 1f, 1f);
    public static Color white => new(1f, 1f, 1f, 1f);
    public static Color black => new(0f, 0f, 0f, 1f);

    /// <summary>A slightly warm yellow (255, 235, 4).</summary>
    public static Color yellow => new(1f, 0.92156863f, 0.015686275f, 1f);
    public static Color cyan => new(0f, 1f, 1f, 1f);
    public static Color magenta => new(1f, 0f, 1f, 1f);
    public static Color gray => new(0.5f, 0.5f, 0.5f, 1f);
    public static Color grey => new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>Transparent black.</summary>
    public static Color clear => new(0f, 0f, 0f, 0f);

    /// <summary>
    /// Indices 0 to 3 map to r, g, b, a. Any other index throws, and the setter then leaves the
    /// colour unchanged.
    /// </summary>
    public float this[int index]
    {
        readonly get => index switch
        {
            0 => r,
            1 => g,
            2 => b,
            3 => a,
            _ => throw new IndexOutOfRangeException("Invalid Color index " + index),
        };
        set
        {
            switch (index)
            {
                case 0: r = value; break;
                case 1: g = value; break;
                case 2: b = value; break;
                case 3: a = value; break;
                default: throw new IndexOutOfRangeException("Invalid Color index " + index);
            }
        }
    }

    /// <summary>Perceived brightness: 0.299 r + 0.587 g + 0.114 b.</summary>
    public readonly float grayscale => 0.299f * r + 0.587f * g + 0.114f * b;

    /// <summary>
    /// Alpha takes no part, and the result exceeds 1 for an HDR colour.
    /// </summary>
    public readonly float maxColorComponent => MathF.Max(MathF.Max(r, g), b);

    /// <summary>This sRGB colour in linear light (alpha unchanged).</summary>
    public readonly Color linear =>
        new(Mathf.GammaToLinearSpace(r), Mathf.GammaToLinearSpace(g), Mathf.GammaToLinearSpace(b), a);

    /// <summary>This linear colour encoded as sRGB (alpha unchanged).</summary>
    public readonly Color gamma =>
        new(Mathf.LinearToGammaSpace(r), Mathf.LinearToGammaSpace(g), Mathf.LinearToGammaSpace(b), a);

    /// <summary>Interpolates every channel with t clamped to [0, 1].</summary>
    public static Color Lerp(Color a, Color b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));

    /// <summary>
    /// A t outside [0, 1] extrapolates: from 0.2 to 0.6 with t = 1.5 gives 0.8. Alpha is blended
    /// like the other channels, without premultiplying.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Color LerpUnclamped(Color a, Color b, float t) =>
        new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);

    /// <summary>Hue, saturation and value, each in [0, 1], of an RGB colour.</summary>
    public static void RGBToHSV(Color rgbColor, out float h, out float s, out float v)
    {
        float r = rgbColor.r, g = rgbColor.g, b = rgbColor.b;
        float max = MathF.Max(r, MathF.Max(g, b));
        float min = MathF.Min(r, MathF.Min(g, b));
        float delta = max - min;
        v = max;
        // Black and greys have no hue, so both h and s are reported as 0. Returning here also
        // keeps the divisions by max and delta below away from zero.
        if (max <= 0f || delta <= 0f)
        {
            h = 0f;
            s = 0f;
            return;
        }
        s = delta / max;
        float hue;
        // Hue is counted in sixths of a turn, with red at 0, green at 2 and blue at 4; the
        // difference of the other two channels shifts it by at most 1 either way. On a tie for the
        // largest channel, red is taken before green and green before blue.
        if (r >= max) hue = (g - b) / delta;
        else if (g >= max) hue = 2f + (b - r) / delta;
        else hue = 4f + (r - g) / delta;
        hue /= 6f;
        // Reds leaning towards blue come out negative and wrap: (1, 0, 0.5) gives -0.5 / 6 =
        // -0.083, which becomes 0.917.
        if (hue < 0f) hue += 1f;
        h = hue;
    }

    /// <summary>The opaque colour of hue, saturation and value (hue wraps; with hdr false channels are clamped).</summary>
    public static Color HSVToRGB(float h, float s, float v, bool hdr)
    {
        // Starting from white sets alpha to 1; the branches below overwrite only r, g and b.
        Color result = white;
        if (s == 0f)
        {
            result.r = v;
            result.g = v;
            result.b = v;
        }
        else if (v == 0f)
        {
            result.r = 0f;
            result.g = 0f;
            result.b = 0f;
        }
        else
        {
            // Dropping the whole turns makes hue periodic: 1.25 acts as 0.25 and -0.25 as 0.75.
            float sixths = (h - MathF.Floor(h)) * 6f;
            int sector = (int)MathF.Floor(sixths);
            float f = sixths - sector;
            // p is the lowest channel, q falls from v to p across a sector and t rises from p to
            // v. For h = 0.75, s = 0.5, v = 0.8, sixths is 4.5, so sector is 4, f is 0.5, p is 0.4
            // and t is 0.6, giving (0.6, 0.4, 0.8).
            float p = v * (1f - s);
            float q = v * (1f - s * f);
            float t = v * (1f - s * (1f - f));
            switch (sector)
            {
                case 0: result.r = v; result.g = t; result.b = p; break;
                case 1: result.r = q; result.g = v; result.b = p; break;
                case 2: result.r = p; result.g = v; result.b = t; break;
                case 3: result.r = p; result.g = q; result.b = v; break;
                case 4: result.r = t; result.g = p; result.b = v; break;
                default: result.r = v; result.g = p; result.b = q; break;
            }
        }
        if (!hdr)
        {
            result.r = Mathf.Clamp01(result.r);
            result.g = Mathf.Clamp01(result.g);
            result.b = Mathf.Clamp01(result.b);
        }
        return result;
    }

    /// <summary>
    /// Leaves the channels unclamped, so a v of 2 yields channels up to 2.
    /// </summary>
    public static Color HSVToRGB(float h, float s, float v) => HSVToRGB(h, s, v, true);

    /// <summary>
    /// The operators treat alpha like any other channel: adding two opaque colours gives alpha 2,
    /// and multiplying by 0.5 halves the opacity too.
    /// </summary>
    public static Color operator +(Color a, Color b) => new(a.r + b.r, a.g + b.g, a.b + b.b, a.a + b.a);
    public static Color operator -(Color a, Color b) => new(a.r - b.r, a.g - b.g, a.b - b.b, a.a - b.a);
    public static Color operator *(Color a, Color b) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a);
    public static Color operator *(Color a, float b) => new(a.r * b, a.g * b, a.b * b, a.a * b);
    public static Color operator *(float b, Color a) => new(a.r * b, a.g * b, a.b * b, a.a * b);
    /// <summary>
    /// Division by zero does not throw; it gives infinite or NaN channels.
    /// </summary>
    public static Color operator /(Color a, float b) => new(a.r / b, a.g / b, a.b / b, a.a / b);

    /// <summary>Approximate equality, as for <see cref="Vector4"/>.</summary>
    public static bool operator ==(Color lhs, Color rhs) => (Vector4)lhs == (Vector4)rhs;
    public static bool operator !=(Color lhs, Color rhs) => !(lhs == rhs);

    /// <summary>
    /// Channels map in order, r to x through a to w, with no clamping or colour-space change in
    /// either direction.
    /// </summary>
    public static implicit operator Vector4(Color c) => new(c.r, c.g, c.b, c.a);
    public static implicit operator Color(Vector4 v) => new(v.x, v.y, v.z, v.w);

    /// <summary>Exact, channel by channel.</summary>
    public readonly bool Equals(Color other) => r.Equals(other.r) && g.Equals(other.g) && b.Equals(other.b) && a.Equals(other.a);
    public override readonly bool Equals(object? obj) => obj is Color other && Equals(other);
    /// <summary>
    /// Follows the exact Equals, so colours that are only approximately equal under == can hash
    /// differently and miss each other as dictionary keys.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);

    public override readonly string ToString() => ToString(null, null);
    public readonly string ToString(string? format) => ToString(format, null);

    /// <summary>"RGBA(r, g, b, a)" with three decimals unless a format is given.</summary>
    public readonly string ToString(string? format, IFormatProvider? formatProvider)
    {
        if (string.IsNullOrEmpty(format)) format = "F3";
        // Without a provider the decimal separator is a point whatever the machine's culture, so
        // red prints as "RGBA(1.000, 0.000, 0.000, 1.000)".
        formatProvider ??= CultureInfo.InvariantCulture;
        return "RGBA(" + r.ToString(format, formatProvider) + ", " + g.ToString(format, formatProvider) + ", " +
               b.ToString(format, formatProvider) + ", " + a.ToString(format, formatProvider) + ")";
    }
}
