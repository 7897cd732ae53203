using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// An 8-bit RGBA colour. Converting from <see cref="Color"/> clamps each channel to [0, 1], scales by 255 and
/// rounds (halves to even); converting back divides by 255.
/// </summary>
public struct Color32 : IEquatable<Color32>
{
    public byte r;
    public byte g;
    public byte b;
    public byte a;

    public Color32(byte r, byte g, byte b, byte a)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    public byte this[int index]
    {
        readonly get => index switch
        {
            0 => r,
            1 => g,
            2 => b,
            3 => a,
            _ => throw new IndexOutOfRangeException("Invalid Color32 index " + index),
        };
        set
        {
            switch (index)
            {
                case 0: r = value; break;
                case 1: g = value; break;
                case 2: b = value; break;
                case 3: a = value; break;
                default: throw new IndexOutOfRangeException("Invalid Color32 index " + index);
            }
        }
    }

    /// <summary>One channel of a float colour as a byte: clamp to [0, 1], × 255, round half to even.</summary>
    public static byte ToByte(float channel) => (byte)Mathf.Round(Mathf.Clamp01(channel) * 255f);

    public static implicit operator Color32(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static implicit operator Color(Color32 c) => new(Channel[c.r], Channel[c.g], Channel[c.b], Channel[c.a]);

    /// <summary>One byte's channel value, as the conversion to <see cref="Color"/> gives it.</summary>
    internal static float ChannelValue(byte b) => Channel[b];

    // Each byte's channel value, b / 255f worked out once: the same floats, without a division per channel.
    private static readonly float[] Channel = [.. Enumerable.Range(0, 256).Select(b => b / 255f)];

    /// <summary>Interpolates every channel with t clamped to [0, 1]; the result is truncated to a byte.</summary>
    public static Color32 Lerp(Color32 a, Color32 b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));

    public static Color32 LerpUnclamped(Color32 a, Color32 b, float t) => new(
        (byte)(a.r + (b.r - a.r) * t), (byte)(a.g + (b.g - a.g) * t), (byte)(a.b + (b.b - a.b) * t),
        (byte)(a.a + (b.a - a.a) * t));

    public static bool operator ==(Color32 lhs, Color32 rhs) => lhs.Equals(rhs);
    public static bool operator !=(Color32 lhs, Color32 rhs) => !lhs.Equals(rhs);

    public readonly bool Equals(Color32 other) => r == other.r && g == other.g && b == other.b && a == other.a;
    public override readonly bool Equals(object? obj) => obj is Color32 other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);

    /// <summary>"RGBA(r, g, b, a)" with the byte values.</summary>
    public override readonly string ToString() => "RGBA(" + r + ", " + g + ", " + b + ", " + a + ")";
}
