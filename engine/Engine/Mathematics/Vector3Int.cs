/*
 * Holds three ints as a mutable value type, with component-wise arithmetic and exact comparison.
 * The static methods and operators return new values; Set, Clamp and the index setter write to the
 * instance itself, so calling them on a copy leaves the source unchanged. Going to Vector3 is
 * implicit, while the way back runs through the floor, ceiling or rounding methods. Narrowing to
 * Vector2Int needs a cast because it discards z.
 */
namespace Engine;

/// <summary>A 3D vector of ints; equality is exact.</summary>
public struct Vector3Int : IEquatable<Vector3Int>
{
    public int x;
    public int y;
    public int z;

    public Vector3Int(int x, int y, int z)
    {
        this.x = x;
        this.y = y;
        this.z = z;
    }

    /// <summary>
    /// Places the point in the z = 0 plane, matching what the cast from Vector2Int produces.
    /// </summary>
    public Vector3Int(int x, int y)
    {
        this.x = x;
        this.y = y;
        z = 0;
    }

    public static Vector3Int zero => new(0, 0, 0);
    public static Vector3Int one => new(1, 1, 1);
    public static Vector3Int up => new(0, 1, 0);
    public static Vector3Int down => new(0, -1, 0);
    public static Vector3Int left => new(-1, 0, 0);
    public static Vector3Int right => new(1, 0, 0);
    public static Vector3Int forward => new(0, 0, 1);
    public static Vector3Int back => new(0, 0, -1);

    public int this[int index]
    {
        readonly get => index switch
        {
            0 => x,
            1 => y,
            2 => z,
            _ => throw new IndexOutOfRangeException("Invalid Vector3Int index " + index),
        };
        set
        {
            // A bad index throws before any component is written, so the vector keeps its old
            // value.
            switch (index)
            {
                case 0: x = value; break;
                case 1: y = value; break;
                case 2: z = value; break;
                default: throw new IndexOutOfRangeException("Invalid Vector3Int index " + index);
            }
        }
    }

    public void Set(int newX, int newY, int newZ)
    {
        x = newX;
        y = newY;
        z = newZ;
    }

    /// <summary>
    /// Only the square root is done in float; the squares are summed in int and must fit there. (2,
    /// 3, 6) gives 49 and then 7, while three components of 26755 sum to 2,147,490,075, past
    /// int.MaxValue.
    /// </summary>
    public readonly float magnitude => MathF.Sqrt(x * x + y * y + z * z);
    /// <summary>
    /// Stays an exact int, so lengths can be compared without a square root, within the same range
    /// limit as magnitude.
    /// </summary>
    public readonly int sqrMagnitude => x * x + y * y + z * z;

    public static float Distance(Vector3Int a, Vector3Int b) => (a - b).magnitude;

    public static Vector3Int Min(Vector3Int a, Vector3Int b) => new(Math.Min(a.x, b.x), Math.Min(a.y, b.y), Math.Min(a.z, b.z));
    public static Vector3Int Max(Vector3Int a, Vector3Int b) => new(Math.Max(a.x, b.x), Math.Max(a.y, b.y), Math.Max(a.z, b.z));
    public static Vector3Int Scale(Vector3Int a, Vector3Int b) => new(a.x * b.x, a.y * b.y, a.z * b.z);

    /// <summary>Clamps each component into [min, max].</summary>
    public void Clamp(Vector3Int min, Vector3Int max)
    {
        // Min is applied last and therefore wins if it exceeds max on an axis; no exception is
        // thrown, unlike Math.Clamp with crossed bounds.
        x = Math.Max(min.x, Math.Min(max.x, x));
        y = Math.Max(min.y, Math.Min(max.y, y));
        z = Math.Max(min.z, Math.Min(max.z, z));
    }

    public static Vector3Int FloorToInt(Vector3 v) => new(Mathf.FloorToInt(v.x), Mathf.FloorToInt(v.y), Mathf.FloorToInt(v.z));
    public static Vector3Int CeilToInt(Vector3 v) => new(Mathf.CeilToInt(v.x), Mathf.CeilToInt(v.y), Mathf.CeilToInt(v.z));

    /// <summary>Rounds each component, halves to even.</summary>
    public static Vector3Int RoundToInt(Vector3 v) => new(Mathf.RoundToInt(v.x), Mathf.RoundToInt(v.y), Mathf.RoundToInt(v.z));

    public static Vector3Int operator +(Vector3Int a, Vector3Int b) => new(a.x + b.x, a.y + b.y, a.z + b.z);
    public static Vector3Int operator -(Vector3Int a, Vector3Int b) => new(a.x - b.x, a.y - b.y, a.z - b.z);
    public static Vector3Int operator -(Vector3Int v) => new(-v.x, -v.y, -v.z);
    /// <summary>
    /// Component by component, the same result as Scale; it is neither a dot nor a cross product.
    /// </summary>
    public static Vector3Int operator *(Vector3Int a, Vector3Int b) => new(a.x * b.x, a.y * b.y, a.z * b.z);
    public static Vector3Int operator *(Vector3Int a, int b) => new(a.x * b, a.y * b, a.z * b);
    public static Vector3Int operator *(int a, Vector3Int b) => new(a * b.x, a * b.y, a * b.z);
    /// <summary>
    /// Truncates towards zero, so -7 / 2 gives -3 and not -4; this differs from flooring for
    /// negative components. Dividing by zero throws.
    /// </summary>
    public static Vector3Int operator /(Vector3Int a, int b) => new(a.x / b, a.y / b, a.z / b);

    public static bool operator ==(Vector3Int lhs, Vector3Int rhs) => lhs.x == rhs.x && lhs.y == rhs.y && lhs.z == rhs.z;
    public static bool operator !=(Vector3Int lhs, Vector3Int rhs) => !(lhs == rhs);

    /// <summary>
    /// A float holds every int exactly only up to 16,777,216 in size, so 16,777,217 arrives as
    /// 16,777,216. Comparing a Vector3Int with a Vector3 also takes this conversion and then uses
    /// the approximate == of Vector3.
    /// </summary>
    public static implicit operator Vector3(Vector3Int v) => new(v.x, v.y, v.z);
    public static explicit operator Vector2Int(Vector3Int v) => new(v.x, v.y);

    public readonly bool Equals(Vector3Int other) => x == other.x && y == other.y && z == other.z;
    public override readonly bool Equals(object? obj) => obj is Vector3Int other && Equals(other);
    /// <summary>
    /// Built from the same three fields Equals compares, so equal vectors hash alike.
    /// HashCode.Combine is seeded per process, so the value must not be stored or sent elsewhere.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z);

    public override readonly string ToString() => "(" + x + ", " + y + ", " + z + ")";
}
