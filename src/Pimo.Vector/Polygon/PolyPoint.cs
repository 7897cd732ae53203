/*
 * Holds an immutable pair of whole grid coordinates, compared exactly and without tolerance, so
 * points one unit apart differ. Equality, operators and hash rest on the same two fields, which
 * lets IndexOf find a vertex by value.
 */
using System.Globalization;

namespace PimoPolygon;

/// <summary>A point on the fixed-point grid (65,536 units per world unit).</summary>
public readonly struct PolyPoint : IEquatable<PolyPoint>
{
    public readonly long X;
    public readonly long Y;

    public PolyPoint(long x, long y)
    {
        X = x;
        Y = y;
    }

    public bool Equals(PolyPoint other) => X == other.X && Y == other.Y;
    public override bool Equals(object? obj) => obj is PolyPoint p && Equals(p);
    public override int GetHashCode() => HashCode.Combine(X, Y);
    public static bool operator ==(PolyPoint a, PolyPoint b) => a.Equals(b);
    public static bool operator !=(PolyPoint a, PolyPoint b) => !a.Equals(b);
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"({X}, {Y})");
}
