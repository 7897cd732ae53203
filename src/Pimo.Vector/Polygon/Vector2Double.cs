/*
 * Provides component-wise arithmetic, lengths, angles and comparisons on a mutable pair of
 * doubles, with conversions to and from grid points. Methods that divide by a length first compare
 * it with a small cutoff and return zero for vectors too short to have a direction. Equality comes
 * in two forms that can disagree: the operators accept a small distance between the vectors, while
 * Equals and the hash code work on exact components.
 */
using System.Globalization;
using PimoPolygon;

namespace PimoVectorGraphics;

/// <summary>A 2D vector of 64-bit floats, used next to the fixed-point grid without single-precision loss.</summary>
public partial struct Vector2Double : IEquatable<Vector2Double>
{
    /// <summary>
    /// Serves both as the shortest length Normalize will divide by and, squared, as the tolerance
    /// of the == operator.
    /// </summary>
    public const double kEpsilon = 1e-05;
    /// <summary>
    /// Cutoff in Angle for the product of the two lengths, not for either length alone.
    /// </summary>
    public const double kEpsilonNormalSqrt = 1e-15;

    // The 32-bit value of 180/π, widened: angles agree with the single-precision maths elsewhere.
    private const double Rad2Deg = (double)(float)(180.0 / Math.PI);

    public double x;
    public double y;

    public Vector2Double(double x, double y)
    {
        this.x = x;
        this.y = y;
    }

    public static Vector2Double zero => new(0, 0);
    public static Vector2Double one => new(1, 1);
    public static Vector2Double up => new(0, 1);
    public static Vector2Double down => new(0, -1);
    public static Vector2Double left => new(-1, 0);
    public static Vector2Double right => new(1, 0);
    public static Vector2Double positiveInfinity => new(double.PositiveInfinity, double.PositiveInfinity);
    public static Vector2Double negativeInfinity => new(double.NegativeInfinity, double.NegativeInfinity);

    public double this[int index]
    {
        readonly get => index switch
        {
            0 => x,
            1 => y,
            _ => throw new IndexOutOfRangeException("Invalid Vector2Double index!"),
        };
        set
        {
            switch (index)
            {
                case 0: x = value; break;
                case 1: y = value; break;
                default: throw new IndexOutOfRangeException("Invalid Vector2Double index!");
            }
        }
    }

    public void Set(double newX, double newY)
    {
        x = newX;
        y = newY;
    }

    public static Vector2Double Scale(Vector2Double a, Vector2Double b) => new(a.x * b.x, a.y * b.y);

    public void Scale(Vector2Double scale)
    {
        x *= scale.x;
        y *= scale.y;
    }

    public readonly double magnitude => Math.Sqrt(x * x + y * y);
    public readonly double sqrMagnitude => x * x + y * y;

    /// <summary>
    /// Changes this vector in place: (3, 4) has length 5 and becomes (0.6, 0.8). A length of
    /// kEpsilon or less gives zero instead of a division that would magnify noise or yield NaN.
    /// </summary>
    public void Normalize()
    {
        double m = magnitude;
        this = m > kEpsilon ? this / m : zero;
    }

    public readonly Vector2Double normalized
    {
        get
        {
            // Works on a copy, so reading the property leaves this vector unchanged.
            var v = this;
            v.Normalize();
            return v;
        }
    }

    public static double Dot(Vector2Double lhs, Vector2Double rhs) => lhs.x * rhs.x + lhs.y * rhs.y;

    /// <summary>
    /// Expects a unit normal, since the reflected part scales with the square of its length. For
    /// (1, -1) and normal (0, 1) the dot product is -1, so (0, 2) is added, giving (1, 1).
    /// </summary>
    public static Vector2Double Reflect(Vector2Double inDirection, Vector2Double inNormal) =>
        inDirection + -2.0 * Dot(inNormal, inDirection) * inNormal;

    /// <summary>
    /// A quarter turn counter-clockwise with Y up, keeping the length: (1, 0) becomes (0, 1).
    /// </summary>
    public static Vector2Double Perpendicular(Vector2Double inDirection) => new(-inDirection.y, inDirection.x);

    /// <summary>The unsigned angle in degrees.</summary>
    public static double Angle(Vector2Double from, Vector2Double to)
    {
        // The product of both lengths from a single square root. For (1, 0) and (0, 2) it is 2,
        // the dot product is 0, and the result is about 90.
        double d = Math.Sqrt(from.sqrMagnitude * to.sqrMagnitude);
        if (d < kEpsilonNormalSqrt) return 0;
        // Rounding can push the cosine of parallel vectors just past 1, where Acos would return
        // NaN; the clamp prevents that.
        return Math.Acos(Math.Clamp(Dot(from, to) / d, -1.0, 1.0)) * Rad2Deg;
    }

    /// <summary>The angle in degrees, positive only when the turn from <paramref name="from"/> is counter-clockwise.</summary>
    public static double SignedAngle(Vector2Double from, Vector2Double to) =>
        Angle(from, to) * (from.x * to.y - from.y * to.x > 0 ? 1.0 : -1.0);

    public static double Distance(Vector2Double a, Vector2Double b) => (a - b).magnitude;

    public static Vector2Double ClampMagnitude(Vector2Double vector, double maxLength)
    {
        // Squares are compared so that the root is taken only for vectors that need shortening.
        // With a limit of 5, (6, 8) has square 100 against 25, is divided by 10 and becomes (3,
        // 4). The limit should not be negative, as squaring hides its sign.
        double sq = vector.sqrMagnitude;
        if (sq > maxLength * maxLength)
        {
            double m = Math.Sqrt(sq);
            return new Vector2Double(vector.x / m * maxLength, vector.y / m * maxLength);
        }
        return vector;
    }

    /// <summary>
    /// Taken per component, so the result may be neither input: (1, 5) and (3, 2) give (1, 2).
    /// </summary>
    public static Vector2Double Min(Vector2Double lhs, Vector2Double rhs) =>
        new(Math.Min(lhs.x, rhs.x), Math.Min(lhs.y, rhs.y));

    public static Vector2Double Max(Vector2Double lhs, Vector2Double rhs) =>
        new(Math.Max(lhs.x, rhs.x), Math.Max(lhs.y, rhs.y));

    public static Vector2Double operator +(Vector2Double a, Vector2Double b) => new(a.x + b.x, a.y + b.y);
    public static Vector2Double operator -(Vector2Double a, Vector2Double b) => new(a.x - b.x, a.y - b.y);
    public static Vector2Double operator *(Vector2Double a, Vector2Double b) => new(a.x * b.x, a.y * b.y);
    /// <summary>
    /// A zero divisor does not throw; floating-point division gives infinity or NaN in that
    /// component.
    /// </summary>
    public static Vector2Double operator /(Vector2Double a, Vector2Double b) => new(a.x / b.x, a.y / b.y);
    public static Vector2Double operator -(Vector2Double a) => new(-a.x, -a.y);
    public static Vector2Double operator *(Vector2Double a, double d) => new(a.x * d, a.y * d);
    public static Vector2Double operator *(double d, Vector2Double a) => new(a.x * d, a.y * d);
    public static Vector2Double operator /(Vector2Double a, double d) => new(a.x / d, a.y / d);

    private const double EqualitySqr = kEpsilon * kEpsilon;

    /// <summary>
    /// True when the points are less than kEpsilon apart, which is not transitive: x values 0,
    /// 0.000006 and 0.000012 match their neighbours, but the first and last differ. Equal
    /// infinities also compare as different here, because their difference is NaN.
    /// </summary>
    public static bool operator ==(Vector2Double lhs, Vector2Double rhs) => (lhs - rhs).sqrMagnitude < EqualitySqr;
    public static bool operator !=(Vector2Double lhs, Vector2Double rhs) => !(lhs == rhs);

    /// <summary>
    /// Exact, unlike ==, as hashed collections need: equal values must share a hash code. NaN
    /// equals NaN here.
    /// </summary>
    public readonly bool Equals(Vector2Double other) => x.Equals(other.x) && y.Equals(other.y);
    public override readonly bool Equals(object? other) => other is Vector2Double v && Equals(v);
    /// <summary>
    /// The shift keeps vectors with equal components from cancelling to 0, and lets swapped
    /// components hash differently.
    /// </summary>
    public override readonly int GetHashCode() => x.GetHashCode() ^ (y.GetHashCode() << 2);

    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "({0:F1}, {1:F1})", x, y);

    public readonly string ToString(string format) =>
        string.Format(CultureInfo.InvariantCulture, "({0}, {1})",
            x.ToString(format, CultureInfo.InvariantCulture), y.ToString(format, CultureInfo.InvariantCulture));

    /// <summary>
    /// Takes grid units as they are, without scaling to world units: a grid X of 65,536 becomes
    /// 65536.0. Magnitudes above 2^53 may be rounded.
    /// </summary>
    public static implicit operator Vector2Double(PolyPoint p) => new(p.X, p.Y);

    /// <summary>Each component truncated toward zero, unscaled.</summary>
    public static explicit operator PolyPoint(Vector2Double v) => new((long)v.x, (long)v.y);
}
