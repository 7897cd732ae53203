/*
 * Checks the value types and defaults of the vector scene model: the 2D affine matrix first, then
 * the paint on strokes and the initial state of nodes, shapes and fills. Matrix2D holds two rows
 * and three columns, the third column being the translation. Results that go through trigonometry
 * or chained products are compared with Near, while those that must be exact use Equals. Each test
 * builds its own objects, so order does not matter.
 */
using Engine;
using PimoVectorGraphics;

namespace Pimo.Tests.Vector;

public class SceneModelTests
{
    /// <summary>
    /// Compares x and y separately against an absolute tolerance, so it suits values near 1; larger
    /// ones need a wider tolerance passed in.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-5f)
    {
        Assert.True(Math.Abs(expected.x - actual.x) <= tolerance && Math.Abs(expected.y - actual.y) <= tolerance,
            $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Equals has no tolerance, so the reciprocals must come out as exactly these floats.
    /// </summary>
    [Theory]
    [InlineData(2f, 4f, 0.5f, 0.25f)]
    [InlineData(-5f, 0.5f, -0.2f, 2f)]
    public void Inverse_of_a_scale_is_the_reciprocal_scale(float sx, float sy, float ix, float iy) =>
        Assert.True(Matrix2D.Scale(new Vector2(sx, sy)).Inverse().Equals(Matrix2D.Scale(new Vector2(ix, iy))));

    [Fact]
    public void Inverse_of_a_singular_matrix_is_zero()
    {
        // The first matrix flattens x; the second has columns (1, 2) and (2, 4), with determinant
        // 1 × 4 − 2 × 2 = 0. Both give the zero matrix instead of infinities or an exception, and
        // the translation is zeroed too.
        Assert.True(Matrix2D.Scale(new Vector2(0f, 1f)).Inverse().Equals(Matrix2D.zero));
        Assert.True(new Matrix2D(new Vector2(1f, 2f), new Vector2(2f, 4f), new Vector2(3f, 3f)).Inverse()
            .Equals(Matrix2D.zero));
    }

    [Fact]
    public void Inverse_undoes_a_general_transform()
    {
        var m = Matrix2D.Translate(new Vector2(3f, -2f)) * Matrix2D.RotateLH(0.7f) * Matrix2D.Scale(new Vector2(2f, 3f));
        var p = new Vector2(1.5f, -4f);
        Near(p, m.Inverse() * (m * p), 1e-4f);
    }

    [Theory]
    [InlineData(true, 0f, 1f)]
    [InlineData(false, 0f, -1f)]
    public void Rotations_turn_opposite_ways(bool rightHanded, float x, float y)
    {
        float angle = MathF.PI / 2f;
        var m = rightHanded ? Matrix2D.RotateRH(angle) : Matrix2D.RotateLH(angle);
        Near(new Vector2(x, y), m.MultiplyPoint(new Vector2(1f, 0f)));
    }

    [Fact]
    public void Products_apply_the_right_operand_first()
    {
        // With p = (1, 1), scaling first gives (2, 3) + (5, -1) = (7, 2), whereas moving first
        // gives (6, 0) scaled to (12, 0). MultiplyVector leaves the translation out, hence plain
        // (2, 3).
        var s = new Vector2(2f, 3f);
        var t = new Vector2(5f, -1f);
        var p = new Vector2(1f, 1f);
        Near(Vector2.Scale(s, p) + t, Matrix2D.Translate(t) * Matrix2D.Scale(s) * p);
        Near(Vector2.Scale(s, p + t), Matrix2D.Scale(s) * Matrix2D.Translate(t) * p);
        Near(new Vector2(2f, 3f), (Matrix2D.Translate(t) * Matrix2D.Scale(s)).MultiplyVector(p));
    }

    [Fact]
    public void Skews_set_the_off_diagonal()
    {
        Assert.Equal(MathF.Tan(0.3f), Matrix2D.SkewX(0.3f).m01);
        Assert.Equal(MathF.Tan(0.3f), Matrix2D.SkewY(0.3f).m10);
    }

    [Fact]
    public void Equality_is_approximate_but_equals_is_exact()
    {
        var a = Matrix2D.identity;
        var b = a;
        // An offset of 1e-6 passes the == operator but not Equals; the further 1e-4 added below
        // exceeds the operator's tolerance as well.
        b.m02 += 1e-6f;
        Assert.True(a == b);
        Assert.False(a != b);
        Assert.False(a.Equals(b));
        Assert.False(a.Equals((object)b));
        b.m02 += 1e-4f;
        Assert.False(a == b);
    }

    [Fact]
    public void Indexers_read_and_write_in_storage_order()
    {
        var m = new Matrix2D();
        // The flat index runs down the columns: 0 and 1 fill the first, 4 and 5 the translation.
        // The two-argument indexer takes row, then column, so [1, 2] is the last element.
        for (int i = 0; i < 6; i++) m[i] = i + 1;
        Assert.Equal((1f, 2f, 3f, 4f, 5f, 6f), (m.m00, m.m10, m.m01, m.m11, m.m02, m.m12));
        Assert.Equal(6f, m[1, 2]);
        Assert.Equal(new Vector2(3f, 4f), m.GetColumn(1));
        Assert.Equal(new Vector3(2f, 4f, 6f), m.GetRow(1));
        m.SetRow(0, new Vector3(7f, 8f, 9f));
        m.SetColumn(1, new Vector2(-1f, -2f));
        // SetColumn runs after SetRow, so the 8 written to row 0 is overwritten by −1.
        Assert.Equal((7f, 2f, -1f, -2f, 9f, 6f), (m.m00, m.m10, m.m01, m.m11, m.m02, m.m12));
        Assert.Equal("7.00000\t-1.00000\t9.00000\n2.00000\t-2.00000\t6.00000\n", m.ToString());
        Assert.Equal("7.0\t-1.0\t9.0\n2.0\t-2.0\t6.0\n", m.ToString("F1"));
    }

    /// <summary>
    /// Indices 3 for a column, 2 for a row and 6 for the flat index are the first ones past the
    /// end. The setters share the general matrix message, while the getters name the column or row.
    /// </summary>
    public static TheoryData<Action, string> IndexErrors => new()
    {
        { () => _ = Matrix2D.identity[6], "Invalid matrix index!" },
        { () => { var m = Matrix2D.identity; m[-1] = 0f; }, "Invalid matrix index!" },
        { () => { var m = Matrix2D.identity; m.SetColumn(3, Vector2.one); }, "Invalid matrix index!" },
        { () => { var m = Matrix2D.identity; m.SetRow(2, Vector3.one); }, "Invalid matrix index!" },
        { () => Matrix2D.identity.GetColumn(3), "Invalid column index!" },
        { () => Matrix2D.identity.GetRow(2), "Invalid row index!" },
    };

    [Theory]
    [MemberData(nameof(IndexErrors))]
    public void Bad_indices_fail_with_their_messages(Action action, string message) =>
        Assert.Equal(message, Assert.Throws<IndexOutOfRangeException>(action).Message);

    [Fact]
    public void Stroke_color_reads_only_solid_paint_and_writing_replaces_the_paint()
    {
        // A gradient has no single colour, so reading gives transparent black. Writing discards
        // the gradient and installs a new solid fill with full opacity.
        var stroke = new Stroke { Fill = new GradientFill() };
        Assert.Equal(new Color(0f, 0f, 0f, 0f), stroke.Color);
        stroke.Color = Color.red;
        var solid = Assert.IsType<SolidFill>(stroke.Fill);
        Assert.Equal((1f, FillMode.NonZero), (solid.Opacity, solid.Mode));
        Assert.Equal(Color.red, stroke.Color);
    }

    [Fact]
    public void Defaults()
    {
        var node = new SceneNode();
        Assert.True(node.Transform.Equals(Matrix2D.identity));
        // A new node has no child list at all, so code that walks the tree must allow for null.
        Assert.Null(node.Children);
        var shape = new Shape();
        Assert.True(shape.FillTransform.Equals(Matrix2D.identity));
        Assert.Equal((PathEnding.Chop, PathEnding.Chop, PathCorner.Tipped),
            (shape.PathProps.Head, shape.PathProps.Tail, shape.PathProps.Corners));
        var gradient = new GradientFill();
        Assert.Equal((GradientFillType.Linear, AddressMode.Wrap, 1f), (gradient.Type, gradient.Addressing, gradient.Opacity));
        Assert.Equal(1f, new PatternFill().Opacity);
    }
}
