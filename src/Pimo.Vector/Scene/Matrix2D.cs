/*
 * Carries the affine arithmetic that places scene nodes, fills and strokes: building, combining,
 * inverting and applying transforms. The implied third row is (0, 0, 1), so products and inverses
 * stay affine and need only six floats. The factories build simple transforms and the product
 * operator chains them, its right operand acting first. Equality comes in two strengths: the
 * operators compare within a tolerance, while Equals and GetHashCode work on exact values. It is a
 * mutable struct, so changing a copy leaves the source as it was.
 */
using System.Globalization;
using Engine;

namespace PimoVectorGraphics;

/// <summary>
/// A 2×3 affine transform stored column by column; maps (x, y) to (m00·x + m01·y + m02, m10·x + m11·y + m12).
/// </summary>
public struct Matrix2D : IEquatable<Matrix2D>
{
    public float m00;
    public float m10;
    public float m01;
    public float m11;
    public float m02;
    public float m12;

    /// <summary>
    /// The first two columns are the images of the x and y unit vectors; the third is where the
    /// origin lands.
    /// </summary>
    public Matrix2D(Vector2 column0, Vector2 column1, Vector2 column2)
    {
        m00 = column0.x;
        m10 = column0.y;
        m01 = column1.x;
        m11 = column1.y;
        m02 = column2.x;
        m12 = column2.y;
    }

    /// <summary>
    /// Collapses every finite point onto the origin. Inverse also returns it to signal that no
    /// inverse exists, and it is what a default-initialised field holds, so a transform meant to do
    /// nothing must be set to identity.
    /// </summary>
    public static Matrix2D zero => default;
    public static Matrix2D identity => new() { m00 = 1f, m11 = 1f };

    /// <summary>
    /// Counts down each column in turn, the same order as the fields; SetColumn, SetRow and the
    /// two-index form all rely on this numbering.
    /// </summary>
    public float this[int index]
    {
        readonly get => index switch
        {
            0 => m00,
            1 => m10,
            2 => m01,
            3 => m11,
            4 => m02,
            5 => m12,
            _ => throw new IndexOutOfRangeException("Invalid matrix index!"),
        };
        set
        {
            switch (index)
            {
                case 0: m00 = value; break;
                case 1: m10 = value; break;
                case 2: m01 = value; break;
                case 3: m11 = value; break;
                case 4: m02 = value; break;
                case 5: m12 = value; break;
                default: throw new IndexOutOfRangeException("Invalid matrix index!");
            }
        }
    }

    /// <summary>
    /// Each column holds two entries, hence the factor 2: row 1, column 2 gives 1 + 2 * 2 = 5,
    /// which is m12. Row must be 0 or 1, as only the combined index is range-checked.
    /// </summary>
    public float this[int row, int column]
    {
        readonly get => this[row + 2 * column];
        set => this[row + 2 * column] = value;
    }

    public readonly Vector2 GetColumn(int index) => index switch
    {
        0 => new Vector2(m00, m10),
        1 => new Vector2(m01, m11),
        2 => new Vector2(m02, m12),
        _ => throw new IndexOutOfRangeException("Invalid column index!"),
    };

    public readonly Vector3 GetRow(int index) => index switch
    {
        0 => new Vector3(m00, m01, m02),
        1 => new Vector3(m10, m11, m12),
        _ => throw new IndexOutOfRangeException("Invalid row index!"),
    };

    /// <summary>
    /// Column 2, the translation, goes to flat indices 4 and 5.
    /// </summary>
    public void SetColumn(int index, Vector2 column)
    {
        this[2 * index] = column.x;
        this[2 * index + 1] = column.y;
    }

    /// <summary>
    /// Entries of one row lie two apart in the flat order, so row 1 fills indices 1, 3 and 5.
    /// </summary>
    public void SetRow(int index, Vector3 row)
    {
        this[index] = row.x;
        this[index + 2] = row.y;
        this[index + 4] = row.z;
    }

    public readonly Vector2 MultiplyPoint(Vector2 p) => new(m00 * p.x + m01 * p.y + m02, m10 * p.x + m11 * p.y + m12);

    /// <summary>
    /// Leaves the translation out, as a direction or offset has no position: under Translate((5,
    /// 0)) the vector (1, 0) stays (1, 0), while MultiplyPoint gives (6, 0).
    /// </summary>
    public readonly Vector2 MultiplyVector(Vector2 v) => new(m00 * v.x + m01 * v.y, m10 * v.x + m11 * v.y);

    /// <summary>Applies <paramref name="b"/> first, then <paramref name="a"/>.</summary>
    public static Matrix2D operator *(Matrix2D a, Matrix2D b) => new()
    {
        m00 = a.m00 * b.m00 + a.m01 * b.m10,
        m10 = a.m10 * b.m00 + a.m11 * b.m10,
        m01 = a.m00 * b.m01 + a.m01 * b.m11,
        m11 = a.m10 * b.m01 + a.m11 * b.m11,
        m02 = a.m00 * b.m02 + a.m01 * b.m12 + a.m02,
        m12 = a.m10 * b.m02 + a.m11 * b.m12 + a.m12,
    };

    /// <summary>
    /// Treats the operand as a point, translation included; use MultiplyVector for directions.
    /// </summary>
    public static Vector2 operator *(Matrix2D m, Vector2 p) => m.MultiplyPoint(p);

    /// <summary>The inverse transform; <see cref="zero"/> for a singular matrix.</summary>
    public readonly Matrix2D Inverse()
    {
        float det = m00 * m11 - m01 * m10;
        // Avoids dividing by a vanishing determinant. Callers that may pass a flattened transform,
        // such as a scale with a zero factor, must check for zero.
        if (Mathf.Approximately(det, 0f)) return zero;
        // The linear part is the adjugate over the determinant; the translation is the old one
        // sent through that inverse and negated. For x' = 2x + 6, y' = 2y the determinant is 4,
        // m00 becomes 2 / 4 = 0.5 and m02 becomes -(2 * 6) / 4 = -3, so x = 0.5x' - 3.
        return new Matrix2D
        {
            m00 = m11 / det,
            m10 = -m10 / det,
            m01 = -m01 / det,
            m11 = m00 / det,
            m02 = -(m11 * m02 - m01 * m12) / det,
            m12 = -(m00 * m12 - m10 * m02) / det,
        };
    }

    public static Matrix2D Scale(Vector2 v) => new() { m00 = v.x, m11 = v.y };

    public static Matrix2D Translate(Vector2 v) => new() { m00 = 1f, m11 = 1f, m02 = v.x, m12 = v.y };

    /// <summary>Turns by the angle (radians) in a y-down system.</summary>
    public static Matrix2D RotateLH(float angle)
    {
        // A quarter turn has s = 1 and c = 0, which sends (1, 0) to (0, -1): upwards on a y-down
        // picture.
        float s = MathF.Sin(angle), c = MathF.Cos(angle);
        return new Matrix2D { m00 = c, m10 = -s, m01 = s, m11 = c };
    }

    public static Matrix2D RotateRH(float angle) => RotateLH(-angle);

    /// <summary>
    /// Shifts x by y * tan(angle), in radians: at π/4 the point (0, 1) moves to (1, 1).
    /// </summary>
    public static Matrix2D SkewX(float angle) => new() { m00 = 1f, m11 = 1f, m01 = MathF.Tan(angle) };

    public static Matrix2D SkewY(float angle) => new() { m00 = 1f, m11 = 1f, m10 = MathF.Tan(angle) };

    /// <summary>Approximate: every column within the engine's vector tolerance.</summary>
    public static bool operator ==(Matrix2D a, Matrix2D b) =>
        a.GetColumn(0) == b.GetColumn(0) && a.GetColumn(1) == b.GetColumn(1) && a.GetColumn(2) == b.GetColumn(2);

    public static bool operator !=(Matrix2D a, Matrix2D b) => !(a == b);

    /// <summary>Exact on all six fields.</summary>
    public readonly bool Equals(Matrix2D other) =>
        m00.Equals(other.m00) && m10.Equals(other.m10) && m01.Equals(other.m01) && m11.Equals(other.m11) &&
        m02.Equals(other.m02) && m12.Equals(other.m12);

    /// <summary>
    /// Takes the exact comparison, so boxed matrices can differ here although == calls them equal.
    /// </summary>
    public override readonly bool Equals(object? other) => other is Matrix2D m && Equals(m);

    /// <summary>
    /// Pairs with the exact Equals, not with ==: two matrices equal only within tolerance may hash
    /// differently. The shifts make the order of columns count.
    /// </summary>
    public override readonly int GetHashCode() =>
        GetColumn(0).GetHashCode() ^ (GetColumn(1).GetHashCode() << 2) ^ (GetColumn(2).GetHashCode() >> 2);

    /// <summary>
    /// Prints row by row, unlike the storage order, with a decimal point whatever the current
    /// culture.
    /// </summary>
    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "{0:F5}\t{1:F5}\t{2:F5}\n{3:F5}\t{4:F5}\t{5:F5}\n",
            m00, m01, m02, m10, m11, m12);

    public readonly string ToString(string format) =>
        string.Format(CultureInfo.InvariantCulture, "{0}\t{1}\t{2}\n{3}\t{4}\t{5}\n",
            m00.ToString(format, CultureInfo.InvariantCulture), m01.ToString(format, CultureInfo.InvariantCulture),
            m02.ToString(format, CultureInfo.InvariantCulture), m10.ToString(format, CultureInfo.InvariantCulture),
            m11.ToString(format, CultureInfo.InvariantCulture), m12.ToString(format, CultureInfo.InvariantCulture));
}
