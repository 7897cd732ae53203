/*
 * Checks the Bezier and line geometry in BezierMath against values worked out by hand and, for
 * curve length, against a dense polyline. Most tests use two shared curves, Arch and Straight,
 * whose points, lengths and extrema are easy to derive. Seg builds a single curve and Path a chain
 * of straight ones, while RandomSegment supplies seeded random curves, some of them degenerate.
 * The expected values also pin the conventions callers depend on: the order of roots, infinity for
 * no intersection, and what empty input gives.
 */
using Engine;
using PimoPolygon;
using PimoVectorGraphics;
using Random = System.Random;

namespace Pimo.Tests.Vector;

public class BezierMathTests
{
    internal static BezierSegment Seg(float x0, float y0, float x1, float y1, float x2, float y2, float x3, float y3) =>
        new()
        {
            P0 = new Vector2(x0, y0),
            P1 = new Vector2(x1, y1),
            P2 = new Vector2(x2, y2),
            P3 = new Vector2(x3, y3),
        };

    /// <summary>
    /// Takes x, y pairs and gives one path segment per point, with controls on the straight line to
    /// the next point. A path segment stores no end point; the curve ends at the P0 of the segment
    /// after it.
    /// </summary>
    internal static BezierPathSegment[] Path(params float[] xy)
    {
        var path = new BezierPathSegment[xy.Length / 2];
        for (int i = 0; i < path.Length; i++)
        {
            var p = new Vector2(xy[2 * i], xy[2 * i + 1]);
            // The modulo joins the last point to the first, so the same path can be read as open
            // or closed. With three points, the last one takes its target from indices 6 % 6 and 7
            // % 6, which is the first point.
            var q = new Vector2(xy[(2 * i + 2) % xy.Length], xy[(2 * i + 3) % xy.Length]);
            var line = ShapeBuilder.MakeLine(p, q);
            path[i] = new BezierPathSegment { P0 = p, P1 = line.P1, P2 = line.P2 };
        }
        return path;
    }

    /// <summary>
    /// Symmetric about x = 1, with its top at (1, 1.5) for t = 0.5; the controls reach y = 2 but
    /// the curve does not.
    /// </summary>
    private static readonly BezierSegment Arch = Seg(0, 0, 0, 2, 2, 2, 2, 0);
    /// <summary>
    /// Evenly spaced controls make this x = 3t, with a length of exactly 3.
    /// </summary>
    private static readonly BezierSegment Straight = Seg(0, 0, 1, 0, 2, 0, 3, 0);

    [Fact]
    public void Eval_hits_the_ends_exactly()
    {
        // Uneven coordinates, because round ones could hide a rounding error at the ends.
        var s = Seg(0.3f, -1.7f, 5.1f, 2.2f, -3.3f, 8.9f, 7.7f, 0.1f);
        Assert.Equal(s.P0, BezierMath.Eval(s, 0f));
        Assert.Equal(s.P3, BezierMath.Eval(s, 1f));
        Assert.Equal(new Vector2(1f, 1.5f), BezierMath.Eval(Arch, 0.5f));
    }

    /// <summary>
    /// The derivative at an end is proportional to the gap between the end point and its control,
    /// so it vanishes when the two coincide, and the direction has to come from the next distinct
    /// point. In the third row that is from (1, 0) to (4, 4): (3, 4) divided by its length 5 gives
    /// (0.6, 0.8).
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 1f, 0f, 2f, 0f, 1f, 0f)]        // on to the next control point
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 3f, 0f, 1f)]        // both controls on the start: the chord
    [InlineData(1f, 0f, 0f, 1f, 0f, 4f, 4f, 4f, 4f, 0.6f, 0.8f)]    // end control on the end: from the first control
    [InlineData(1f, 0f, 0f, 0f, 0f, 0f, 0f, 3e-6f, 4e-6f, 0.6f, 0.8f)] // tiny art keeps its directions
    public void Tangent_at_an_end_with_its_control_on_it_points_to_the_nearest_distinct_point(float t, float x0, float y0, float x1,
        float y1, float x2, float y2, float x3, float y3, float tx, float ty)
    {
        var tangent = BezierMath.EvalTangent(Seg(x0, y0, x1, y1, x2, y2, x3, y3), t);
        Assert.Equal(tx, tangent.x, 5);
        Assert.Equal(ty, tangent.y, 5);
    }

    [Fact]
    public void Tangent_at_a_coinciding_control_falls_back_to_a_chord()
    {
        var s = Seg(0, 0, 0, 0, 1, 0, 2, 0);
        Assert.Equal(new Vector2(1f, 0f), BezierMath.EvalTangent(s, 0f));
        // With all four points in one place there is no direction, and the result is the zero
        // vector, not NaN.
        Assert.Equal(Vector2.zero, BezierMath.EvalTangent(Seg(1, 1, 1, 1, 1, 1, 1, 1), 0.3f));
        var point = BezierMath.EvalFull(Arch, 0f, out var tangent, out var normal);
        // The normal is the tangent (x, y) turned to (-y, x), so (0, 1) gives (-1, 0).
        Assert.Equal((Vector2.zero, new Vector2(0f, 1f), new Vector2(-1f, 0f)), (point, tangent, normal));
        Assert.Equal(new Vector2(-1f, 0f), BezierMath.EvalNormal(Arch, 0f));
    }

    [Fact]
    public void Length_of_straight_curve_and_quarter_circle()
    {
        Assert.Equal(3f, BezierMath.SegmentLength(Straight), 3);
        var quarter = ShapeBuilder.MakeArcQuarter(Vector2.zero, 0f, MathF.PI / 2f);
        // A cubic can only approximate a circular arc, so the length is compared with a tolerance
        // around half of pi.
        Assert.InRange(BezierMath.SegmentLength(quarter), MathF.PI / 2f - 0.001f, MathF.PI / 2f + 0.001f);
    }

    /// <summary>
    /// NaN fails every ordered comparison, so it needs covering separately from zero and negative
    /// values.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void Length_without_a_positive_precision_is_a_fine_polyline(float precision)
    {
        float length = BezierMath.SegmentLength(Arch, precision);
        // Exact equality shows that the fallback is the 100-step polyline itself and not merely
        // something close to it.
        Assert.Equal(BezierMath.SegmentLengthIterative(Arch, 100), length);
    }

    [Theory]
    [InlineData(20000f, 0f)]
    [InlineData(-20000f, 0f)]
    [InlineData(0f, -20000f)]
    public void Length_large_coordinates_use_the_polyline(float x, float y)
    {
        // The shape of Arch moved far away. A large value on one axis is enough, and its size
        // counts, not its sign.
        var s = Seg(x, y, x, y + 2, x + 2, y + 2, x + 2, y);
        Assert.True(BezierMath.HasLargeCoordinates(s));
        Assert.Equal(BezierMath.SegmentLengthIterative(s, 100), BezierMath.SegmentLength(s));
        Assert.False(BezierMath.HasLargeCoordinates(Arch));
    }

    [Fact]
    public void Length_of_a_quarter_of_a_huge_ellipse_left_of_the_origin_is_measured_at_once()
    {
        // Found by the fuzz runner: an ellipse 265,536 wide reaching far left of the origin. Only large positive
        // coordinates were measured by the polyline; here the adaptive split, in single precision, went wrong, and
        // tracing the ellipse never ended.
        const float K = 0.5522848f, R = 265536f, Cx = 272f;
        var s = Seg(Cx - R, 0, Cx - R, 13 * K, Cx - R * K, 13, Cx, 13);
        float length = BezierMath.SegmentLength(s);
        // The curve runs R across and 13 up without turning back, so its true length lies between
        // R and R + 13. The rest of the margin allows for single-precision rounding.
        Assert.InRange(length, R, R + 30);
    }

    [Fact]
    public void Iterative_length_below_three_steps_is_the_chord()
    {
        // Start and end are 3 apart, but the curve climbs to y = 3.75 in between. Below three
        // steps the climb is ignored; from three on, going up and down again already exceeds 6.
        var bulge = Seg(0, 0, 0, 5, 3, 5, 3, 0);
        Assert.Equal(3f, BezierMath.SegmentLengthIterative(bulge, 2));
        Assert.True(BezierMath.SegmentLengthIterative(bulge, 3) > 6f);
    }

    /// <summary>Random curves of every kind (loops, cusps, near-straight) against a dense polyline.</summary>
    [Fact]
    public void Length_agrees_with_a_dense_polyline()
    {
        // A fixed seed makes a failure repeatable, and the messages name the index of the failing
        // curve.
        var random = new Random(1234);
        for (int i = 0; i < 300; i++)
        {
            var s = RandomSegment(random, i % 5 == 0);
            float length = BezierMath.SegmentLength(s);
            Assert.True(float.IsFinite(length), $"curve {i} gave {length}");
            // Summed in double, because ten thousand small terms added in single precision would
            // lose accuracy in the reference.
            double dense = 0;
            var previous = BezierMath.Eval(s, 0f);
            for (int k = 1; k <= 10000; k++)
            {
                var p = BezierMath.Eval(s, k / 10000f);
                dense += (p - previous).magnitude;
                previous = p;
            }
            // The tolerance is relative for lengths above 1 and absolute below, so curves of zero
            // length can still pass.
            Assert.True(Math.Abs(dense - length) <= 0.001 * Math.Max(1, dense),
                $"curve {i}: {length} against {dense}");
        }
    }

    /// <summary>
    /// Draws coordinates between -10 and 10. A degenerate curve has its start control on the start,
    /// its end on the start, all points on one line, or all four points in one place.
    /// </summary>
    private static BezierSegment RandomSegment(Random random, bool degenerate)
    {
        float R() => (float)(random.NextDouble() * 20 - 10);
        var s = Seg(R(), R(), R(), R(), R(), R(), R(), R());
        if (degenerate)
        {
            // Coinciding points and straight curves are where the closed form divides by zero.
            switch (random.Next(4))
            {
                case 0: s.P1 = s.P0; break;
                case 1: s.P3 = s.P0; break;
                case 2: s = ShapeBuilder.MakeLine(s.P0, s.P3); break;
                default: s.P1 = s.P0; s.P2 = s.P0; s.P3 = s.P0; break;
            }
        }
        return s;
    }

    [Fact]
    public void Operations_give_no_na_n_for_finite_input()
    {
        var random = new Random(99);
        for (int i = 0; i < 500; i++)
        {
            var s = RandomSegment(random, i % 3 == 0);
            float t = (float)random.NextDouble();
            Assert.True(float.IsFinite(BezierMath.SegmentLength(s)));
            var tangent = BezierMath.EvalTangent(s, t);
            Assert.True(float.IsFinite(tangent.x) && float.IsFinite(tangent.y));
            BezierMath.Bounds(s, out var min, out var max);
            // NaN or infinity in one component carries into the sum, so a single check covers all
            // four.
            Assert.True(float.IsFinite(min.x + min.y + max.x + max.y));
            BezierMath.SplitSegment(s, t, out var a, out var b);
            Assert.True(float.IsFinite(a.P3.x + b.P0.y));
        }
    }

    [Fact]
    public void Paths_curves_lengths_and_ends()
    {
        // A triangle with sides 3, 4 and 5. Read as closed it has three curves, the last returning
        // to the origin; read as open it has two.
        var triangle = Path(0, 0, 3, 0, 3, 4);
        var curves = BezierMath.SegmentsInPath(triangle, true).ToList();
        Assert.Equal(3, curves.Count);
        Assert.Equal(new Vector2(0f, 0f), curves[2].P3);
        Assert.Equal(2, BezierMath.SegmentsInPath(triangle).Count());
        // A lone point has no curve, even when the path is closed.
        Assert.Empty(BezierMath.SegmentsInPath(Path(1, 1), true));

        var lengths = BezierMath.SegmentsLengths(triangle, true);
        Assert.Equal(new[] { 3f, 4f, 5f }, lengths.Select(l => MathF.Round(l, 3)));
        Assert.Equal(2, BezierMath.SegmentsLengths(triangle, false).Length);
        Assert.Equal(12f, BezierMath.SegmentsLength(triangle, true), 3);
        Assert.Equal(0f, BezierMath.SegmentsLength(Path(1, 1), true));

        // Compares the stored first and last points: (0, 0) and (3, 4) here. A path must repeat
        // its start as a final point to match, and a single point does not match itself.
        Assert.False(BezierMath.PathEndsPerfectlyMatch(triangle));
        Assert.True(BezierMath.PathEndsPerfectlyMatch(Path(0, 0, 3, 0, 0, 0)));
        Assert.False(BezierMath.PathEndsPerfectlyMatch(Path(0, 0)));
    }

    /// <summary>
    /// Three points form two open curves, with indices 0 and 1, so 2 is the first index past the
    /// end.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void Path_segment_at_index_rejects_indices_outside_the_curves(int index)
    {
        var error = Assert.Throws<IndexOutOfRangeException>(() => BezierMath.PathSegmentAtIndex(Path(0, 0, 1, 0, 1, 1), index));
        Assert.Equal("Invalid index passed to PathSegmentAtIndex", error.Message);
    }

    [Fact]
    public void Split_flip_and_empty()
    {
        BezierMath.SplitSegment(Arch, 0.5f, out var first, out var second);
        // Repeated midpoints give these values: (0, 1), (1, 2), (2, 1), then (0.5, 1.5), (1.5,
        // 1.5), then (1, 1.5). Both halves contain that last point, so they join without a gap.
        Assert.Equal(Seg(0, 0, 0, 1, 0.5f, 1.5f, 1, 1.5f), first);
        Assert.Equal(Seg(1, 1.5f, 1.5f, 1.5f, 2, 1, 2, 0), second);
        Assert.Equal(Seg(2, 0, 2, 2, 0, 2, 0, 0), BezierMath.FlipSegment(Arch));
        // Emptiness has a tolerance: a control 0.0001 away still counts as the same point, one
        // 0.01 away does not.
        Assert.True(BezierMath.IsEmptySegment(Seg(1, 1, 1, 1.0001f, 1, 1, 1, 1)));
        Assert.False(BezierMath.IsEmptySegment(Seg(1, 1, 1, 1.01f, 1, 1, 1, 1)));
    }

    [Fact]
    public void Transforms()
    {
        // The order is scale, rotate, translate. The end (3, 0) scales to (6, 0), turns to (0, 6)
        // and moves to (1, 7). A negative angle turns +x towards +y. Rotating before scaling would
        // give (1, 4).
        var moved = BezierMath.TransformSegment(Straight, new Vector2(1f, 1f), -MathF.PI / 2f, new Vector2(2f, 1f));
        Assert.True(moved.P3 == new Vector2(1f, 7f), moved.P3.ToString());
        var byMatrix = BezierMath.TransformSegment(Straight, Matrix2D.Translate(new Vector2(0f, 2f)));
        Assert.Equal(new Vector2(3f, 2f), byMatrix.P3);
        var path = BezierMath.TransformBezierPath(Path(1, 0, 2, 0), Matrix2D.Scale(new Vector2(2f, 2f)));
        Assert.Equal(new Vector2(4f, 0f), path[1].P0);
        var path2 = BezierMath.TransformBezierPath(Path(1, 0, 2, 0), new Vector2(0f, 1f), 0f, new Vector2(3f, 3f));
        Assert.Equal(new Vector2(6f, 1f), path2[1].P0);
        // Each cubic control lies two thirds of the way from an end to the quadratic control: from
        // (0, 0) towards (3, 3) gives (2, 2), and from (6, 0) gives (4, 2).
        var cubic = BezierMath.QuadraticToCubic(new Vector2(0f, 0f), new Vector2(3f, 3f), new Vector2(6f, 0f));
        Assert.True(cubic.P1 == new Vector2(2f, 2f) && cubic.P2 == new Vector2(4f, 2f));
    }

    [Fact]
    public void Bounds_include_the_extrema_inside_the_curve()
    {
        BezierMath.Bounds(Arch, out var min, out var max);
        // The top is 1.5, the height of the curve, and not 2, the height of its controls.
        Assert.Equal((new Vector2(0f, 0f), new Vector2(2f, 1.5f)), (min, max));
        // The last segment supplies just the end point (3, 0) of the second curve, so its unset
        // controls must not affect the result.
        Assert.Equal(new Rect(0f, 0f, 3f, 1.5f), BezierMath.Bounds(new[]
        {
            new BezierPathSegment { P0 = Arch.P0, P1 = Arch.P1, P2 = Arch.P2 },
            new BezierPathSegment { P0 = Arch.P3, P1 = new Vector2(2f, 0f), P2 = new Vector2(3f, 0f) },
            new BezierPathSegment { P0 = new Vector2(3f, 0f) },
        }));
        // One point makes no curve, so the result is the zero rectangle and not an empty one at
        // (5, 5).
        Assert.Equal(Rect.zero, BezierMath.Bounds(Path(5, 5)));
    }

    [Fact]
    public void Bounds_of_polygons()
    {
        var a = new Polygon { new(0, 0), new(10, -5), new(4, 8) };
        var b = new Polygon { new(20, 20), new(30, 25) };
        Assert.Equal(RectLong.MinMaxRect(0, -5, 10, 8), BezierMath.Bounds(a));
        Assert.Equal(RectLong.zero, BezierMath.Bounds(new Polygon()));
        Assert.Equal(RectLong.MinMaxRect(0, -5, 30, 25), BezierMath.Bounds(new PolygonList { new Polygon(), a, b }));
        // An empty polygon after a real one counts as the zero rectangle, so it pulls the bounds to the origin.
        Assert.Equal(RectLong.MinMaxRect(0, 0, 30, 25), BezierMath.Bounds(new PolygonList { b, new Polygon() }));
    }

    /// <summary>
    /// The larger root comes first in the row with roots 2 and 1. Without real roots both results
    /// are NaN, which Assert.Equal accepts as equal to NaN.
    /// </summary>
    [Theory]
    [InlineData(1f, -3f, 2f, 2f, 1f)]
    [InlineData(1f, 0f, 1f, float.NaN, float.NaN)]
    [InlineData(0f, 2f, -4f, float.NaN, float.NaN)]
    public void Solve_quadratic_cases(float a, float b, float c, float s1, float s2)
    {
        BezierMath.SolveQuadratic(a, b, c, out float r1, out float r2);
        // With a zero leading coefficient the linear root, 2 in this row, is not returned. The
        // first result has to be non-finite, as infinity or NaN, and the second NaN.
        if (a == 0f) Assert.False(float.IsFinite(r1));
        else Assert.Equal(s1, r1);
        Assert.Equal(s2, r2);
    }

    /// <summary>
    /// Rows hold the coefficients from the cubic term down, then the expected roots. Roots outside
    /// 0 to 1 are dropped: the second row also has the roots 2 and 3, and the fifth has just -2 as
    /// its real root. The first row shows that the roots are not sorted.
    /// </summary>
    public static TheoryData<double, double, double, double, float[]> CubicCases => new()
    {
        { 1, -0.9, 0.26, -0.024, new[] { 0.4f, 0.2f, 0.3f } },
        { 1, -5.5, 8.5, -3, new[] { 0.5f } },
        { 1, 0, 0, -0.125, new[] { 0.5f } },
        { 1, -1.5, 0.75, -0.125, new[] { 0.5f, 0.5f, 0.5f } }, // a triple root stays repeated
        { 1, 0, 0, 8, Array.Empty<float>() },
    };

    [Theory]
    [MemberData(nameof(CubicCases))]
    public void Cubic_roots_in_their_closed_form_order(double a, double b, double c, double d, float[] expected)
    {
        var roots = BezierMath.CubicRoots(a, b, c, d);
        Assert.Equal(expected.Length, roots.Length);
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], roots[i], 4);
    }

    /// <summary>
    /// The equation x - 0.5 = 0 has a root, but the method does not drop to a lower degree, so
    /// callers need a non-zero cubic term.
    /// </summary>
    [Fact]
    public void Cubic_roots_without_a_cubic_term_are_na_n() =>
        Assert.All(BezierMath.CubicRoots(0, 0, 1, -0.5), r => Assert.True(float.IsNaN(r)));

    [Fact]
    public void Curve_line_intersections()
    {
        var hits = BezierMath.FindBezierLineIntersections(Arch, new Vector2(1f, -1f), new Vector2(1f, 3f));
        // The results are parameters on the curve, not points: the line x = 1 meets Arch at t =
        // 0.5.
        Assert.Equal(0.5f, Assert.Single(hits), 5);
        Assert.Empty(BezierMath.FindBezierLineIntersections(Straight, new Vector2(1f, -1f), new Vector2(1f, 3f)));
        // The line is limited to its two end points. This one starts at y = 2, above the top of
        // Arch at 1.5.
        Assert.Empty(BezierMath.FindBezierLineIntersections(Arch, new Vector2(1f, 2f), new Vector2(1f, 3f)));
    }

    [Fact]
    public void Lines()
    {
        // Infinity in both coordinates stands for no intersection, so callers have to test for it
        // before using the point.
        var inf = new Vector2(float.PositiveInfinity, float.PositiveInfinity);
        Assert.Equal(inf, BezierMath.IntersectLines(new(0f, 0f), new(1f, 0f), new(0f, 1f), new(1f, 1f)));
        Assert.Equal(new Vector2(1f, 1f), BezierMath.IntersectLines(new(0f, 0f), new(1f, 1f), new(0f, 2f), new(2f, 0f)));
        Assert.Equal(new Vector2(1f, 1f), BezierMath.IntersectLineSegments(new(0f, 0f), new(2f, 2f), new(0f, 2f), new(2f, 0f)));
        Assert.Equal(inf, BezierMath.IntersectLineSegments(new(0f, 0f), new(1f, 0f), new(0f, 1f), new(1f, 1f)));
        // The full lines would meet at (2, 2), but the first segment ends at (1, 1).
        Assert.Equal(inf, BezierMath.IntersectLineSegments(new(0f, 0f), new(1f, 1f), new(0f, 4f), new(4f, 0f)));
        // Segments that merely touch at an end point do intersect.
        Assert.Equal(new Vector2(2f, 0f), BezierMath.IntersectLineSegments(new(0f, 0f), new(2f, 0f), new(2f, 0f), new(2f, 3f)));
        // Left as seen on a y-down screen.
        Assert.True(BezierMath.PointOnTheLeftOfLine(new(0f, 0f), new(1f, 0f), new(0.5f, -1f)));
        Assert.False(BezierMath.PointOnTheLeftOfLine(new(0f, 0f), new(1f, 0f), new(0.5f, 1f)));
        // The point is taken to lie on the line already, and the question is whether it falls
        // between the ends. The ends themselves count as inside.
        Assert.True(BezierMath.PointOnLineIsWithinSegment(new(0f, 0f), new(2f, 0f), new(2f, 0f)));
        Assert.False(BezierMath.PointOnLineIsWithinSegment(new(0f, 0f), new(2f, 0f), new(2.01f, 0f)));
        Assert.False(BezierMath.PointOnLineIsWithinSegment(new(0f, 0f), new(2f, 0f), new(-0.01f, 0f)));
    }
}
