/*
 * Pins down the arithmetic of the double-precision vector and matrix types and the integer
 * RectLong, including rounding, tolerances, error messages and text forms. Expected values are
 * written as literals, so a change in formula or operand order shows up directly. Where a result
 * is exact the tests use Equals, and where rounding may creep in they mostly use the tolerant ==
 * operator or a number of decimals.
 */
using PimoPolygon;
using PimoVectorGraphics;

namespace Pimo.Tests.Vector;

public class DoubleTypesTests
{
    [Fact]
    public void Vector_magnitude_and_normalizing()
    {
        var v = new Vector2Double(3, 4);
        Assert.Equal(5.0, v.magnitude);
        Assert.True(v.normalized.Equals(new Vector2Double(0.6, 0.8)));
        // A vector this short normalizes to zero instead of being blown up to unit length.
        Assert.True(new Vector2Double(1e-6, 0).normalized.Equals(Vector2Double.zero));
    }

    [Fact]
    public void Vector_equality_is_approximate_but_equals_is_exact()
    {
        var a = new Vector2Double(1, 0);
        var b = new Vector2Double(1 + 1e-6, 0);
        // The tolerance of == lies between 1e-6, which passes here, and 1e-5, which fails below.
        // Equals compares exactly, so the two can disagree on the same pair.
        Assert.True(a == b);
        Assert.False(a != b);
        Assert.False(a.Equals(b));
        Assert.False(a.Equals((object)"(1, 0)"));
        Assert.False(new Vector2Double(1, 0) == new Vector2Double(1 + 1e-5, 0));
    }

    /// <summary>
    /// The factor 180/π is held as a float, about 57.29578018, so π/2 becomes 90.00000105 and not
    /// 90. The sign follows the cross product, and a zero-length vector gives an angle of 0, not
    /// NaN.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, 1, 90.00000105055241, 90.00000105055241)]
    [InlineData(1, 0, 0, -1, 90.00000105055241, -90.00000105055241)]
    [InlineData(1, 0, -1, 0, 180.0000021011048, -180.0000021011048)] // a zero cross product is negative
    [InlineData(0, 0, 1, 0, 0.0, -0.0)]
    public void Vector_angles_use_the_single_precision_degree_factor(double fx, double fy, double tx, double ty,
        double angle, double signedAngle)
    {
        var from = new Vector2Double(fx, fy);
        var to = new Vector2Double(tx, ty);
        Assert.Equal(angle, Vector2Double.Angle(from, to), 12);
        Assert.Equal(signedAngle, Vector2Double.SignedAngle(from, to), 12);
    }

    [Fact]
    public void Vector_indexer_rejects_other_indices()
    {
        var v = new Vector2Double(1, 2);
        v[1] = 5;
        Assert.Equal(5, v.y);
        // Reading and writing share one message, and a negative index is refused like one that is
        // too large.
        Assert.Equal("Invalid Vector2Double index!", Assert.Throws<IndexOutOfRangeException>(() => v[2]).Message);
        Assert.Equal("Invalid Vector2Double index!", Assert.Throws<IndexOutOfRangeException>(() => v[-1] = 0).Message);
    }

    [Fact]
    public void Vector_helpers_and_text()
    {
        // Reflection computes v - 2(v·n)n: the dot product is -1, so (1, -1) gains (0, 2).
        Assert.True(Vector2Double.Reflect(new Vector2Double(1, -1), Vector2Double.up).Equals(new Vector2Double(1, 1)));
        Assert.True(Vector2Double.Perpendicular(new Vector2Double(2, 3)).Equals(new Vector2Double(-3, 2)));
        // A length of 50 is scaled down to 5. The shorter vector in the next check must come back
        // unchanged to the last bit.
        Assert.True(Vector2Double.ClampMagnitude(new Vector2Double(30, 40), 5) == new Vector2Double(3, 4));
        Assert.True(Vector2Double.ClampMagnitude(new Vector2Double(3, 4), 10).Equals(new Vector2Double(3, 4)));
        Assert.Equal("(1.3, -2.0)", new Vector2Double(1.26, -2).ToString());
        Assert.Equal("(1.250, -2.000)", new Vector2Double(1.25, -2).ToString("F3"));
        // The cast cuts towards zero, so -2.9 becomes -2 and not -3, and it applies no scale.
        Assert.Equal(new PolyPoint(2, -2), (PolyPoint)new Vector2Double(2.9, -2.9));
    }

    [Fact]
    public void Matrix_product_applies_the_right_operand_first()
    {
        // Scaling comes first: (1, 1) becomes (2, 2), then moves by (2, 3) to (4, 5).
        // MultiplyVector leaves the translation out.
        var m = Matrix2DDouble.Translate(new Vector2Double(2, 3)) * Matrix2DDouble.Scale(new Vector2Double(2, 2));
        Assert.True(m.MultiplyPoint(new Vector2Double(1, 1)).Equals(new Vector2Double(4, 5)));
        Assert.True(m.MultiplyVector(new Vector2Double(1, 1)).Equals(new Vector2Double(2, 2)));
    }

    [Fact]
    public void Matrix_rotate_LH_turns_clockwise()
    {
        var p = Matrix2DDouble.RotateLH((float)(Math.PI / 2)) * new Vector2Double(1, 0);
        // π/2 rounded to a float is slightly too large, so the cosine comes out as about -4.37e-8
        // instead of zero.
        Assert.Equal(-4.37e-8, p.x, 9);
        Assert.Equal(-1.0, p.y, 12);
        Assert.True(Matrix2DDouble.RotateRH(0.5f) == Matrix2DDouble.RotateLH(-0.5f));
    }

    [Fact]
    public void Matrix_inverse()
    {
        // A zero scale on one axis cannot be inverted, and the result is then the zero matrix,
        // with no exception.
        Assert.True(Matrix2DDouble.Scale(new Vector2Double(0, 5)).Inverse().Equals(Matrix2DDouble.zero));
        Assert.True(Matrix2DDouble.Translate(new Vector2Double(2, 3)).Inverse() ==
                    Matrix2DDouble.Translate(new Vector2Double(-2, -3)));
        var m = Matrix2DDouble.RotateLH(0.3f) * Matrix2DDouble.Scale(new Vector2Double(2, 0.5));
        // Adds an offset, so the inverse has to undo rotation, uneven scale and translation
        // together.
        m.m02 = 7;
        Assert.True(m * m.Inverse() == Matrix2DDouble.identity);
    }

    [Fact]
    public void Matrix_index_errors()
    {
        var m = Matrix2DDouble.identity;
        Assert.Equal("Invalid column index!", Assert.Throws<IndexOutOfRangeException>(() => m.GetColumn(3)).Message);
        Assert.Equal("Invalid matrix index!", Assert.Throws<IndexOutOfRangeException>(() => m[6]).Message);
        // SetColumn reports a matrix index where GetColumn reports a column index, and the test
        // holds both to their own text.
        Assert.Equal("Invalid matrix index!",
            Assert.Throws<IndexOutOfRangeException>(() => m.SetColumn(3, Vector2Double.one)).Message);
        // The row comes first and the column second, so this writes m12, the y offset.
        m[1, 2] = 9;
        Assert.Equal(9, m.m12);
        Assert.Equal("1.00000\t0.00000\t0.00000\n0.00000\t1.00000\t9.00000\n", m.ToString());
    }

    [Fact]
    public void Rect_long_negative_width()
    {
        // A negative width runs to the left of x: the edges are 6 and 10, and xMin is still the
        // smaller.
        var r = new RectLong(10, 0, -4, 2);
        Assert.Equal((6L, 10L, 8L), (r.xMin, r.xMax, r.center.X));
        // Halving drops the fraction towards zero, so 5 gives 2 and -5 gives -2.
        Assert.Equal(2L, new RectLong(0, 0, 5, 0).center.X);
        Assert.Equal(-2L, new RectLong(0, 0, -5, 0).center.X);
    }

    [Fact]
    public void Rect_long_setting_edges()
    {
        var r = new RectLong(0, 0, 10, 10);
        // Setting an edge keeps the opposite one in place, so the size changes: xMin 4 with xMax
        // 10 leaves a width of 6. Each step below starts from the last result.
        r.xMin = 4;
        Assert.Equal(new RectLong(4, 0, 6, 10), r);
        r.yMax = 3;
        Assert.Equal(new RectLong(4, 0, 6, 3), r);
        r.min = new PolyPoint(0, -1);
        Assert.Equal(new RectLong(0, -1, 10, 4), r);
        r.max = new PolyPoint(1, 1);
        Assert.Equal(new RectLong(0, -1, 1, 2), r);
    }

    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(10, 0, false)]
    [InlineData(0, 10, false)]
    [InlineData(9, 9, true)]
    public void Rect_long_contains_excludes_the_maximum_edges(long x, long y, bool expected) =>
        Assert.Equal(expected, new RectLong(0, 0, 10, 10).Contains(new PolyPoint(x, y)));

    /// <summary>
    /// Sharing only an edge or a corner does not count: x 10 touches the right edge, while x 9
    /// reaches one unit inside.
    /// </summary>
    [Theory]
    [InlineData(10, 0, 5, 5, false)]
    [InlineData(9, 0, 5, 5, true)]
    [InlineData(-5, -5, 5, 5, false)]
    [InlineData(2, 2, 2, 2, true)]
    public void Rect_long_touching_is_not_overlapping(long x, long y, long w, long h, bool expected) =>
        Assert.Equal(expected, new RectLong(0, 0, 10, 10).Overlaps(new RectLong(x, y, w, h)));

    /// <summary>
    /// Each edge is limited separately, so 8 to 13 becomes 8 to 10 with size 2, while a rectangle
    /// already inside stays as it is.
    /// </summary>
    [Theory]
    [InlineData(-5, -5, 20, 20, 0, 0, 10, 10)]
    [InlineData(5, 5, 2, 2, 5, 5, 2, 2)]
    [InlineData(8, 8, 5, 5, 8, 8, 2, 2)]
    public void Rect_long_clamp_to_bounds(long x, long y, long w, long h, long ex, long ey, long ew, long eh)
    {
        var r = new RectLong(x, y, w, h);
        r.ClampToBounds(new RectLong(0, 0, 10, 10));
        Assert.Equal(new RectLong(ex, ey, ew, eh), r);
    }

    [Fact]
    public void Rect_long_encapsulate_and_text()
    {
        var r = new RectLong(0, 0, 2, 2);
        // The union spans x 0 to 6 and y -3 to 2, hence a size of 6 by 5.
        r.Encapsulate(new RectLong(5, -3, 1, 1));
        Assert.Equal(new RectLong(0, -3, 6, 5), r);
        Assert.Equal("(x:1, y:2, width:3, height:4)", new RectLong(1, 2, 3, 4).ToString());
        Assert.Equal(RectLong.MinMaxRect(1, 2, 4, 6), new RectLong(1, 2, 3, 4));
    }

    [Fact]
    public void Conversions_widen_and_narrow()
    {
        Vector2Double v = new Engine.Vector3(0.1f, -2f, 7f);
        // Widening keeps the float's own rounding error, so the expected value is (double)0.1f and
        // not 0.1. The z value is dropped and returns as 0.
        Assert.Equal((double)0.1f, v.x);
        Assert.Equal(new Engine.Vector3(0.1f, -2f, 0f), (Engine.Vector3)v);
        Matrix2DDouble m = Matrix2D.Translate(new Engine.Vector2(0.1f, 2f));
        Assert.Equal(((double)0.1f, 2.0, 1.0), (m.m02, m.m12, m.m11));
        Assert.True(new Matrix2DDouble(new Engine.Vector2(1f, 0f), new Engine.Vector2(0f, 1f), Engine.Vector2.zero)
            .Equals(Matrix2DDouble.identity));
    }
}
