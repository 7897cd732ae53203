/*
 * Holds four floats as a mutable value type with vector arithmetic, interpolation, projection and
 * formatting. Lengths, normalising and projection are built on the four-component Dot, so w counts
 * as much as x, y and z. It shares its tolerances with Vector3, so changing those constants
 * changes both types. Equality comes in two forms: the operators allow a small difference, while
 * Equals and the hash code use the exact components. Conversions to and from the smaller float
 * vectors are implicit, filling missing components with 0 and dropping surplus ones.
 */
using System.Globalization;

namespace Engine;

/// <summary>
/// A float32 4D vector. <c>==</c> is approximate (the difference's squared length is below 1e-10);
/// <see cref="Equals(Vector4)"/> is exact.
/// </summary>
public struct Vector4 : IEquatable<Vector4>, IFormattable
{
    public float x;
    public float y;
    public float z;
    public float w;

    public Vector4(float x, float y, float z, float w)
    {
        this.x = x;
        this.y = y;
        this.z = z;
        this.w = w;
    }

    /// <summary>
    /// Leaves w at 0, as the conversion from Vector3 does; a caller that needs w = 1 must pass it
    /// explicitly.
    /// </summary>
    public Vector4(float x, float y, float z)
    {
        this.x = x;
        this.y = y;
        this.z = z;
        w = 0f;
    }

    public Vector4(float x, float y)
    {
        this.x = x;
        this.y = y;
        z = 0f;
        w = 0f;
    }

    public static Vector4 zero => new(0f, 0f, 0f, 0f);
    public static Vector4 one => new(1f, 1f, 1f, 1f);
    public static Vector4 positiveInfinity => new(float.PositiveInfinity, float.PositiveInfinity, float.PositiveInfinity, float.PositiveInfinity);
    public static Vector4 negativeInfinity => new(float.NegativeInfinity, float.NegativeInfinity, float.NegativeInfinity, float.NegativeInfinity);

    public float this[int index]
    {
        readonly get => index switch
        {
            0 => x,
            1 => y,
            2 => z,
            3 => w,
            _ => throw new IndexOutOfRangeException("Invalid Vector4 index " + index),
        };
        set
        {
            // Valid indices run from 0 to 3 in the order x, y, z, w; others throw and leave the
            // vector untouched.
            switch (index)
            {
                case 0: x = value; break;
                case 1: y = value; break;
                case 2: z = value; break;
                case 3: w = value; break;
                default: throw new IndexOutOfRangeException("Invalid Vector4 index " + index);
            }
        }
    }

    public readonly float magnitude => MathF.Sqrt(Dot(this, this));
    public readonly float sqrMagnitude => Dot(this, this);

    /// <summary>This vector scaled to length 1, or zero when its length is 1e-5 or less.</summary>
    public readonly Vector4 normalized => Normalize(this);

    public void Set(float newX, float newY, float newZ, float newW)
    {
        x = newX;
        y = newY;
        z = newZ;
        w = newW;
    }

    /// <summary>
    /// Replaces the whole struct with the result of the static overload, so both forms share one
    /// threshold.
    /// </summary>
    public void Normalize() => this = Normalize(this);

    public static Vector4 Normalize(Vector4 a)
    {
        float mag = a.magnitude;
        // The threshold keeps a tiny or zero length from being used as a divisor. (0, 3, 0, 4) has
        // length 5 and becomes (0, 0.6, 0, 0.8). A NaN length fails the comparison and also yields
        // zero.
        return mag > Vector3.NormalizeTolerance ? a / mag : zero;
    }

    public static float Dot(Vector4 a, Vector4 b) => a.x * b.x + a.y * b.y + a.z * b.z + a.w * b.w;

    public static float Distance(Vector4 a, Vector4 b) => (a - b).magnitude;

    public static float SqrMagnitude(Vector4 a) => a.sqrMagnitude;

    /// <summary>Interpolates with t clamped to [0, 1].</summary>
    public static Vector4 Lerp(Vector4 a, Vector4 b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));

    /// <summary>
    /// With t outside [0, 1] this extrapolates along the same line: from 2 to 6 with t = 1.5 gives
    /// 8.
    /// </summary>
    public static Vector4 LerpUnclamped(Vector4 a, Vector4 b, float t) =>
        new(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t, a.w + (b.w - a.w) * t);

    /// <summary>Moves current towards target by at most maxDistanceDelta, never past it.</summary>
    public static Vector4 MoveTowards(Vector4 current, Vector4 target, float maxDistanceDelta)
    {
        Vector4 to = target - current;
        float sqr = to.sqrMagnitude;
        // Equal points return early, which avoids dividing by a zero distance below. The sign test
        // is needed because squaring hides the sign: a step of -10 over a distance of 5 would
        // otherwise pass as 25 <= 100 and jump to the target.
        if (sqr == 0f || (maxDistanceDelta >= 0f && sqr <= maxDistanceDelta * maxDistanceDelta)) return target;
        float dist = MathF.Sqrt(sqr);
        // Goes along the unit direction: from zero towards (3, 4, 0, 0) with step 2, the distance
        // is 5 and the result (1.2, 1.6, 0, 0). A negative step moves away from the target.
        return current + to / dist * maxDistanceDelta;
    }

    /// <summary>Multiplies component by component.</summary>
    public static Vector4 Scale(Vector4 a, Vector4 b) => new(a.x * b.x, a.y * b.y, a.z * b.z, a.w * b.w);

    public void Scale(Vector4 s) => this = Scale(this, s);

    /// <summary>The projection of a onto the line along b; zero when b is zero.</summary>
    public static Vector4 Project(Vector4 a, Vector4 b)
    {
        float sqr = Dot(b, b);
        // float.Epsilon is the smallest positive float, so this catches only a squared length of
        // exactly 0, including one that underflowed from a very short b.
        if (sqr < float.Epsilon) return zero;
        // Dividing by the squared length means b need not be unit length: a = (2, 3, 0, 0) on b =
        // (4, 0, 0, 0) gives 8 / 16 = 0.5 and so (2, 0, 0, 0).
        return b * (Dot(a, b) / sqr);
    }

    public static Vector4 Min(Vector4 a, Vector4 b) =>
        new(MathF.Min(a.x, b.x), MathF.Min(a.y, b.y), MathF.Min(a.z, b.z), MathF.Min(a.w, b.w));

    public static Vector4 Max(Vector4 a, Vector4 b) =>
        new(MathF.Max(a.x, b.x), MathF.Max(a.y, b.y), MathF.Max(a.z, b.z), MathF.Max(a.w, b.w));

    public static Vector4 operator +(Vector4 a, Vector4 b) => new(a.x + b.x, a.y + b.y, a.z + b.z, a.w + b.w);
    public static Vector4 operator -(Vector4 a, Vector4 b) => new(a.x - b.x, a.y - b.y, a.z - b.z, a.w - b.w);
    public static Vector4 operator -(Vector4 a) => new(-a.x, -a.y, -a.z, -a.w);
    public static Vector4 operator *(Vector4 a, float d) => new(a.x * d, a.y * d, a.z * d, a.w * d);
    public static Vector4 operator *(float d, Vector4 a) => new(a.x * d, a.y * d, a.z * d, a.w * d);
    /// <summary>
    /// Float division by zero does not throw; it yields infinities, or NaN for a zero component.
    /// </summary>
    public static Vector4 operator /(Vector4 a, float d) => new(a.x / d, a.y / d, a.z / d, a.w / d);

    /// <summary>Approximate equality: the difference's squared length is below 1e-10.</summary>
    public static bool operator ==(Vector4 lhs, Vector4 rhs) => (lhs - rhs).sqrMagnitude < Vector3.EqualitySqrTolerance;
    /// <summary>
    /// Also true when the difference contains NaN. Two positiveInfinity vectors therefore differ
    /// here, as infinity minus infinity is NaN, although Equals reports them equal.
    /// </summary>
    public static bool operator !=(Vector4 lhs, Vector4 rhs) => !(lhs == rhs);

    public static implicit operator Vector4(Vector3 v) => new(v.x, v.y, v.z, 0f);
    /// <summary>
    /// Drops w without dividing by it, so (2, 4, 6, 2) becomes (2, 4, 6).
    /// </summary>
    public static implicit operator Vector3(Vector4 v) => new(v.x, v.y, v.z);
    public static implicit operator Vector4(Vector2 v) => new(v.x, v.y, 0f, 0f);
    public static implicit operator Vector2(Vector4 v) => new(v.x, v.y);

    /// <summary>Exact, component by component.</summary>
    public readonly bool Equals(Vector4 other) =>
        x.Equals(other.x) && y.Equals(other.y) && z.Equals(other.z) && w.Equals(other.w);

    public override readonly bool Equals(object? obj) => obj is Vector4 other && Equals(other);
    /// <summary>
    /// Agrees with Equals, not with ==: two vectors that are only approximately equal can hash
    /// differently and count as separate dictionary keys.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z, w);

    public override readonly string ToString() => ToString(null, null);
    public readonly string ToString(string? format) => ToString(format, null);

    /// <summary>"(x, y, z, w)" with two decimals unless a format is given; invariant culture by default.</summary>
    public readonly string ToString(string? format, IFormatProvider? formatProvider)
    {
        // An empty format is treated like null, so (1, 2.5, 0, 0) prints as "(1.00, 2.50, 0.00,
        // 0.00)".
        if (string.IsNullOrEmpty(format)) format = "F2";
        // The invariant default keeps the decimal point a dot whatever the machine's culture, so
        // it cannot be confused with the comma separators.
        formatProvider ??= CultureInfo.InvariantCulture;
        return "(" + x.ToString(format, formatProvider) + ", " + y.ToString(format, formatProvider) + ", " +
               z.ToString(format, formatProvider) + ", " + w.ToString(format, formatProvider) + ")";
    }
}
