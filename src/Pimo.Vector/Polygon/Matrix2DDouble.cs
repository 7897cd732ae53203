/*
 * Holds a plane transform in double precision as three columns: the images of the two axes, then
 * the translation. The third row (0, 0, 1) is implied, which is why six numbers are enough for
 * products and inverses. The indexers, GetColumn and SetColumn share this column-by-column
 * numbering, so a change to it must reach them together. Factories such as Scale and RotateLH
 * build simple transforms, and the product operator chains them with the right operand applied
 * first. The struct is mutable, and its default value is the zero matrix, not the identity.
 */
using System.Globalization;

namespace PimoVectorGraphics;

/// <summary>A 2×3 affine transform of 64-bit floats; maps (x, y) to (m00·x + m01·y + m02, m10·x + m11·y + m12).</summary>
public partial struct Matrix2DDouble : IEquatable<Matrix2DDouble>
{
    /// <summary>
    /// The first digit is the row and the second the column, so m02 and m12 are the translation.
    /// </summary>
    public double m00;
    public double m10;
    public double m01;
    public double m11;
    public double m02;
    public double m12;

    public Matrix2DDouble(Vector2Double column0, Vector2Double column1, Vector2Double column2)
    {
        m00 = column0.x;
        m10 = column0.y;
        m01 = column1.x;
        m11 = column1.y;
        m02 = column2.x;
        m12 = column2.y;
    }

    /// <summary>
    /// Sends each finite point to the origin. Inverse also returns it to signal that there is no
    /// inverse.
    /// </summary>
    public static Matrix2DDouble zero => default;
    public static Matrix2DDouble identity => new() { m00 = 1, m11 = 1 };

    /// <summary>
    /// Counts down each column in turn, so index 1 is m10 and not m01.
    /// </summary>
    public double this[int index]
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
    /// Row must be 0 or 1 and column 0 to 2: row 1, column 2 gives index 5, which is m12. Only the
    /// combined index is range-checked.
    /// </summary>
    public double this[int row, int column]
    {
        readonly get => this[row + 2 * column];
        set => this[row + 2 * column] = value;
    }

    public readonly Vector2Double GetColumn(int index) => index switch
    {
        0 => new Vector2Double(m00, m10),
        1 => new Vector2Double(m01, m11),
        2 => new Vector2Double(m02, m12),
        _ => throw new IndexOutOfRangeException("Invalid column index!"),
    };

    public void SetColumn(int index, Vector2Double column)
    {
        // A bad column index throws on this first write, before anything has changed.
        this[2 * index] = column.x;
        this[2 * index + 1] = column.y;
    }

    /// <summary>
    /// The result applies r first and then l, so order matters: Translate(5, 0) * Scale(2, 2) takes
    /// (1, 1) to (7, 2), while the reverse order gives (12, 2). The translation of r passes through
    /// the linear part of l before l's own is added.
    /// </summary>
    public static Matrix2DDouble operator *(Matrix2DDouble l, Matrix2DDouble r) => new()
    {
        m00 = l.m00 * r.m00 + l.m01 * r.m10,
        m10 = l.m10 * r.m00 + l.m11 * r.m10,
        m01 = l.m00 * r.m01 + l.m01 * r.m11,
        m11 = l.m10 * r.m01 + l.m11 * r.m11,
        m02 = l.m00 * r.m02 + l.m01 * r.m12 + l.m02,
        m12 = l.m10 * r.m02 + l.m11 * r.m12 + l.m12,
    };

    public static Vector2Double operator *(Matrix2DDouble m, Vector2Double p) => m.MultiplyPoint(p);

    public readonly Vector2Double MultiplyPoint(Vector2Double p) =>
        new(m00 * p.x + m01 * p.y + m02, m10 * p.x + m11 * p.y + m12);

    /// <summary>
    /// Leaves out the translation, as suits directions and differences between points.
    /// </summary>
    public readonly Vector2Double MultiplyVector(Vector2Double v) => new(m00 * v.x + m01 * v.y, m10 * v.x + m11 * v.y);

    /// <summary>The inverse transform; the zero matrix for a singular one.</summary>
    public readonly Matrix2DDouble Inverse()
    {
        double det = m00 * m11 - m01 * m10;
        // double.Epsilon is the smallest positive double, so only a determinant of exactly zero
        // counts as singular; 1e-300 is still inverted.
        if (Math.Abs(det) < double.Epsilon) return zero;
        double i = 1.0 / det;
        var r = new Matrix2DDouble { m00 = i * m11, m10 = -i * m10, m01 = -i * m01, m11 = i * m00 };
        // The translation is undone through the inverted linear part, so that part must be ready
        // first. For a scale of 2 and a shift of 6, m00 becomes 0.5 and m02 becomes -3, which
        // takes 8 back to 1.
        r.m02 = -(r.m00 * m02 + r.m01 * m12);
        r.m12 = -(r.m10 * m02 + r.m11 * m12);
        return r;
    }

    public static Matrix2DDouble Scale(Vector2Double vector) => new() { m00 = vector.x, m11 = vector.y };

    public static Matrix2DDouble Translate(Vector2Double vector) =>
        new() { m00 = 1, m11 = 1, m02 = vector.x, m12 = vector.y };

    /// <summary>Clockwise for a positive angle with Y up.</summary>
    public static Matrix2DDouble RotateLH(float angleRadians)
    {
        double s = Math.Sin(angleRadians), c = Math.Cos(angleRadians);
        // A quarter turn takes (1, 0) to (0, -1), apart from rounding.
        return new Matrix2DDouble { m00 = c, m10 = -s, m01 = s, m11 = c };
    }

    public static Matrix2DDouble RotateRH(float angleRadians) => RotateLH(-angleRadians);

    /// <summary>
    /// Adds tan(angle) times y to x and keeps y, so at 45 degrees (0, 1) goes to about (1, 1).
    /// </summary>
    public static Matrix2DDouble SkewX(float angleRadians) =>
        new() { m00 = 1, m11 = 1, m01 = Math.Tan(angleRadians) };

    public static Matrix2DDouble SkewY(float angleRadians) =>
        new() { m00 = 1, m11 = 1, m10 = Math.Tan(angleRadians) };

    /// <summary>
    /// Uses the == of Vector2Double, while Equals uses that type's Equals, so each follows the
    /// comparison rule defined there.
    /// </summary>
    public static bool operator ==(Matrix2DDouble a, Matrix2DDouble b) =>
        a.GetColumn(0) == b.GetColumn(0) && a.GetColumn(1) == b.GetColumn(1) && a.GetColumn(2) == b.GetColumn(2);

    public static bool operator !=(Matrix2DDouble a, Matrix2DDouble b) => !(a == b);

    public readonly bool Equals(Matrix2DDouble other) =>
        GetColumn(0).Equals(other.GetColumn(0)) && GetColumn(1).Equals(other.GetColumn(1)) &&
        GetColumn(2).Equals(other.GetColumn(2));

    public override readonly bool Equals(object? other) => other is Matrix2DDouble m && Equals(m);

    /// <summary>
    /// Combines the hashes of the same columns that Equals compares; the shifts make the order of
    /// the columns count.
    /// </summary>
    public override readonly int GetHashCode() =>
        GetColumn(0).GetHashCode() ^ (GetColumn(1).GetHashCode() << 2) ^ (GetColumn(2).GetHashCode() >> 2);

    /// <summary>
    /// Prints by rows, unlike the storage order, with a point as decimal separator whatever the
    /// current culture, and ends with a line break.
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
