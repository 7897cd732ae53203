/*
 * Holds a pair of ints as a mutable value type with component-wise arithmetic and exact
 * comparison. Operators and static methods work on copies and return new values, while Set, Clamp
 * and the index setter change the value they are called on. Distance subtracts first and then
 * takes the magnitude, which is where the ints become a float. Conversion to Vector2 is implicit,
 * whereas coming back means choosing floor, ceiling or rounding.
 */
namespace Engine;

/// <summary>A 2D vector of ints; equality is exact.</summary>
public struct Vector2Int : IEquatable<Vector2Int>
{
    public int x;
    public int y;

    public Vector2Int(int x, int y)
    {
        this.x = x;
        this.y = y;
    }

    /// <summary>
    /// Built anew on every read, so changing a returned copy never alters what later reads give.
    /// </summary>
    public static Vector2Int zero => new(0, 0);
    public static Vector2Int one => new(1, 1);
    public static Vector2Int up => new(0, 1);
    public static Vector2Int down => new(0, -1);
    public static Vector2Int left => new(-1, 0);
    public static Vector2Int right => new(1, 0);

    public int this[int index]
    {
        // Any index but 0 and 1 throws, negative ones included.
        readonly get => index switch
        {
            0 => x,
            1 => y,
            _ => throw new IndexOutOfRangeException("Invalid Vector2Int index " + index),
        };
        set
        {
            switch (index)
            {
                case 0: x = value; break;
                case 1: y = value; break;
                default: throw new IndexOutOfRangeException("Invalid Vector2Int index " + index);
            }
        }
    }

    public void Set(int newX, int newY)
    {
        x = newX;
        y = newY;
    }

    /// <summary>
    /// The sum is formed in int before the square root, so it has to fit: (3, 4) gives 25 and then
    /// 5, but one component of 46341 already squares to 2,147,488,281, above int.MaxValue.
    /// </summary>
    public readonly float magnitude => MathF.Sqrt(x * x + y * y);
    public readonly int sqrMagnitude => x * x + y * y;

    public static float Distance(Vector2Int a, Vector2Int b) => (a - b).magnitude;

    /// <summary>
    /// Works per component, so the result may equal neither input: (1, 5) and (3, 2) give (1, 2).
    /// </summary>
    public static Vector2Int Min(Vector2Int a, Vector2Int b) => new(Math.Min(a.x, b.x), Math.Min(a.y, b.y));
    public static Vector2Int Max(Vector2Int a, Vector2Int b) => new(Math.Max(a.x, b.x), Math.Max(a.y, b.y));
    public static Vector2Int Scale(Vector2Int a, Vector2Int b) => new(a.x * b.x, a.y * b.y);

    /// <summary>Clamps each component into [min, max].</summary>
    public void Clamp(Vector2Int min, Vector2Int max)
    {
        // The upper bound is applied first and the lower bound last, so min wins when the bounds
        // are crossed: 5 with min 8 and max 3 becomes 3, then 8.
        x = Math.Max(min.x, Math.Min(max.x, x));
        y = Math.Max(min.y, Math.Min(max.y, y));
    }

    public static Vector2Int FloorToInt(Vector2 v) => new(Mathf.FloorToInt(v.x), Mathf.FloorToInt(v.y));
    public static Vector2Int CeilToInt(Vector2 v) => new(Mathf.CeilToInt(v.x), Mathf.CeilToInt(v.y));

    /// <summary>Rounds each component, halves to even.</summary>
    public static Vector2Int RoundToInt(Vector2 v) => new(Mathf.RoundToInt(v.x), Mathf.RoundToInt(v.y));

    public static Vector2Int operator +(Vector2Int a, Vector2Int b) => new(a.x + b.x, a.y + b.y);
    public static Vector2Int operator -(Vector2Int a, Vector2Int b) => new(a.x - b.x, a.y - b.y);
    public static Vector2Int operator -(Vector2Int v) => new(-v.x, -v.y);
    public static Vector2Int operator *(Vector2Int a, Vector2Int b) => new(a.x * b.x, a.y * b.y);
    public static Vector2Int operator *(Vector2Int a, int b) => new(a.x * b, a.y * b);
    public static Vector2Int operator *(int a, Vector2Int b) => new(a * b.x, a * b.y);
    /// <summary>
    /// Integer division drops the fraction towards zero, so (-3, 3) / 2 is (-1, 1); a zero divisor
    /// throws DivideByZeroException.
    /// </summary>
    public static Vector2Int operator /(Vector2Int a, int b) => new(a.x / b, a.y / b);

    public static bool operator ==(Vector2Int lhs, Vector2Int rhs) => lhs.x == rhs.x && lhs.y == rhs.y;
    public static bool operator !=(Vector2Int lhs, Vector2Int rhs) => !(lhs == rhs);

    public static implicit operator Vector2(Vector2Int v) => new(v.x, v.y);
    public static explicit operator Vector3Int(Vector2Int v) => new(v.x, v.y, 0);

    public readonly bool Equals(Vector2Int other) => x == other.x && y == other.y;
    /// <summary>
    /// Null or a boxed value of another type gives false, since the pattern matches only a boxed
    /// Vector2Int.
    /// </summary>
    public override readonly bool Equals(object? obj) => obj is Vector2Int other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(x, y);

    public override readonly string ToString() => "(" + x + ", " + y + ")";
}
