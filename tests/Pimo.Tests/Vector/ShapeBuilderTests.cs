/*
 * Checks ShapeBuilder's curve-building helpers against geometry worked out by hand. Results come
 * in two forms: an open path, whose last entry gives just the end point, and a closed contour,
 * whose last curve runs back to the first entry. Sample walks an open path through BezierMath so
 * that whole curves can be tested and not just their ends. Near compares where rounding is
 * expected, while exact equality is kept for values that must come out without it.
 */
using Engine;
using PimoVectorGraphics;
using static Pimo.Tests.Vector.BezierMathTests;
using Random = System.Random;

namespace Pimo.Tests.Vector;

public class ShapeBuilderTests
{
    /// <summary>
    /// Distance of a control point from its end point on a quarter of the unit circle.
    /// StrokeCoverageTests uses 0.5522847 instead; the two differ by about 0.0004, more than the
    /// 1e-4 that Near allows, so they can't be swapped.
    /// </summary>
    private const float K = 0.55191505f;

    private static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-4f) =>
        Assert.True(Math.Abs(expected.x - actual.x) <= tolerance && Math.Abs(expected.y - actual.y) <= tolerance,
            $"expected {expected}, got {actual}");

    /// <summary>
    /// Yields perCurve + 1 points for each curve, both ends included, so a joint between two curves
    /// comes out twice. The path is read as open: a closed contour has to go through
    /// BezierSegmentsToPath first, or its closing curve is missed.
    /// </summary>
    private static IEnumerable<Vector2> Sample(BezierPathSegment[] path, int perCurve = 16)
    {
        foreach (var curve in BezierMath.SegmentsInPath(path))
            for (int i = 0; i <= perCurve; i++)
                yield return BezierMath.Eval(curve, i / (float)perCurve);
    }

    [Fact]
    public void Lines_have_controls_at_the_thirds()
    {
        var line = ShapeBuilder.MakeLine(new Vector2(0f, 0f), new Vector2(3f, 0f));
        Assert.Equal((new Vector2(1f, 0f), new Vector2(2f, 0f)), (line.P1, line.P2));
        var path = ShapeBuilder.MakePathLine(new Vector2(0f, 0f), new Vector2(3f, 0f));
        Assert.Equal(2, path.Length);
        Assert.Equal(new BezierPathSegment { P0 = new Vector2(3f, 0f) }, path[1]);
    }

    /// <summary>
    /// With the second line starting at 2 there is a gap from 1 to 2, so the path holds line,
    /// bridge, line and end entry: 4. Starting at 1 the lines already meet and no bridge is added:
    /// 3.
    /// </summary>
    [Theory]
    [InlineData(2f, 4)]
    [InlineData(1f, 3)]
    public void Joining_bridges_gaps(float secondStart, int expectedEntries)
    {
        var path = ShapeBuilder.BezierSegmentsToPath(new[]
        {
            ShapeBuilder.MakeLine(new Vector2(0f, 0f), new Vector2(1f, 0f)),
            ShapeBuilder.MakeLine(new Vector2(secondStart, 0f), new Vector2(3f, 0f)),
        });
        Assert.Equal(expectedEntries, path.Length);
        Assert.Equal(new Vector2(3f, 0f), path[^1].P0);
        Assert.Equal((Vector2.zero, Vector2.zero), (path[^1].P1, path[^1].P2));
        Assert.Empty(ShapeBuilder.BezierSegmentsToPath(Array.Empty<BezierSegment>()));
    }

    /// <summary>
    /// Angles wrap into one turn first: -0.1 becomes about 6.18 and lands in 3, -3 becomes about
    /// 3.28 and lands in 2. The borders are fixed too: a quarter turn still belongs to 0, and a
    /// full turn counts as 0, not 3.
    /// </summary>
    [Theory]
    [InlineData(1.5707964f, 0)]
    [InlineData(3f, 1)]
    [InlineData(4f, 2)]
    [InlineData(5f, 3)]
    [InlineData(-0.1f, 3)]
    [InlineData(6.2831855f, 0)]
    [InlineData(-3f, 2)]
    public void Quadrants(float angle, int quadrant) => Assert.Equal(quadrant, ShapeBuilder.QuadrantAtAngle(angle));

    [Theory]
    [InlineData(0, 1f, 0f, 0f, 1f)]
    [InlineData(1, 0f, 1f, -1f, 0f)]
    [InlineData(2, -1f, 0f, 0f, -1f)]
    [InlineData(3, 0f, -1f, 1f, 0f)]
    public void Unit_quarters(int quadrant, float x0, float y0, float x3, float y3)
    {
        var q = ShapeBuilder.ArcSegmentForQuadrant(quadrant);
        Near(new Vector2(x0, y0), q.P0);
        Near(new Vector2(x3, y3), q.P3);
        Assert.Equal(default, ShapeBuilder.ArcSegmentForQuadrant(4));
    }

    [Fact]
    public void Arc_quarter_half_and_backwards()
    {
        var quarter = ShapeBuilder.MakeArc(Vector2.zero, 0f, MathF.PI / 2f, 1f);
        Assert.Equal(2, quarter.Length);
        Near(new Vector2(1f, 0f), quarter[0].P0);
        Near(new Vector2(1f, K), quarter[0].P1);
        Near(new Vector2(K, 1f), quarter[0].P2);
        Near(new Vector2(0f, 1f), quarter[1].P0);

        var half = ShapeBuilder.MakeArc(Vector2.zero, 0f, MathF.PI, 2f);
        Assert.Equal(3, half.Length);
        Near(new Vector2(-2f, 0f), half[^1].P0);

        // A negative sweep still begins at the start angle and travels clockwise, so the entries
        // follow the direction of travel.
        var backwards = ShapeBuilder.MakeArc(Vector2.zero, 0f, -MathF.PI / 2f, 1f);
        Assert.Equal(2, backwards.Length);
        Near(new Vector2(1f, 0f), backwards[0].P0);
        Near(new Vector2(0f, -1f), backwards[1].P0);
    }

    [Theory]
    [InlineData(0f, 0.7853982f, 1f)]
    [InlineData(0.5f, 2.5f, 3f)]
    [InlineData(-1f, -4f, 0.5f)]
    [InlineData(2f, 5.5f, 1f)]
    [InlineData(0f, 6.2831855f, 1f)]
    [InlineData(1f, -6.2831855f, 2f)]
    [InlineData(0.3f, 10f, 1f)]
    public void Arc_stays_on_the_circle_and_ends_on_the_sweep(float start, float sweep, float radius)
    {
        var centre = new Vector2(2f, -1f);
        var arc = ShapeBuilder.MakeArc(centre, start, sweep, radius);
        Near(centre + radius * new Vector2(MathF.Cos(start), MathF.Sin(start)), arc[0].P0, 1e-3f);
        // Sweeps beyond a full turn are cut to one turn with their sign kept: 10 becomes 6.283, so
        // that arc ends where it began.
        float turned = MathF.CopySign(MathF.Min(MathF.Abs(sweep), 2 * MathF.PI), sweep);
        Near(centre + radius * new Vector2(MathF.Cos(start + turned), MathF.Sin(start + turned)), arc[^1].P0, 1e-3f);
        foreach (var p in Sample(arc))
            Assert.InRange((p - centre).magnitude, radius * 0.999f, radius * 1.001f);
        // The arc covers the whole sweep (at most one turn), not just its ends.
        double length = BezierMath.SegmentsLength(arc, false);
        // For a full turn the two end checks would hold even for an arc of no length, so the
        // length is what proves the turn was made. Example: sweep -4 at radius 0.5 must give 2.
        Assert.Equal(radius * Math.Min(Math.Abs(sweep), 2 * Math.PI), length, 2);
    }

    [Fact]
    public void Ellipse_path_half_circle_and_empty()
    {
        Assert.Empty(ShapeBuilder.BuildEllipsePath(new Vector2(1f, 1f), new Vector2(1f, 1f), 0f, 1f, 1f, false, false));
        var half = ShapeBuilder.BuildEllipsePath(new Vector2(0f, 0f), new Vector2(2f, 0f), 0f, 1f, 1f, false, false);
        Near(new Vector2(0f, 0f), half[0].P0);
        Near(new Vector2(2f, 0f), half[^1].P0);
        var points = Sample(half).ToList();
        // With radius 1 and ends 2 apart the one possible circle is centred on (1, 0). The samples
        // lie much further apart than 0.001, so this relies on one of them falling on the top
        // itself.
        Assert.Contains(points, p => (p - new Vector2(1f, 1f)).magnitude < 1e-3f);
        Assert.All(points, p => Assert.InRange((p - new Vector2(1f, 0f)).magnitude, 0.999f, 1.001f));
    }

    [Theory]
    [InlineData(false, false, 1f)]
    [InlineData(false, true, -1f)]
    [InlineData(true, false, 1f)]
    [InlineData(true, true, -1f)]
    public void Ellipse_path_flags_pick_the_side(bool largeArc, bool sweep, float side)
    {
        // Radius 2 between points 2 apart: the sweep flag picks the side, the large-arc flag the circle
        // (the large arc goes the long way round the circle on the other side of the chord).
        var path = ShapeBuilder.BuildEllipsePath(new Vector2(0f, 0f), new Vector2(2f, 0f), 0f, 2f, 2f, largeArc, sweep);
        var points = Sample(path).ToList();
        // The possible centres are (1, ±1.73), so the small arc rises 2 - 1.73 = 0.27 from the
        // chord and the large one 2 + 1.73 = 3.73. An arc on the wrong side leaves the extreme
        // near 0, the height of the end points, and fails the 0.2 check.
        float extreme = side > 0 ? points.Max(p => p.y) : points.Min(p => p.y);
        Assert.True(Math.Abs(extreme) > 0.2f);
        Assert.True(largeArc ? Math.Abs(extreme) > 2f : Math.Abs(extreme) < 1f);
        Near(new Vector2(2f, 0f), path[^1].P0, 1e-3f);
    }

    [Fact]
    public void Ellipse_parameters_scale_too_small_radii()
    {
        // Ends 2 apart can't be joined with radius 0.5, so both radii grow by the same factor, 1 /
        // 0.5 = 2, until the ellipse just reaches. The centre then falls on the middle of the
        // chord.
        ShapeBuilder.ComputeEllipseParameters(new Vector2(0f, 0f), new Vector2(2f, 0f), 0f, 0.5f, 0.5f, false, true,
            out var centre, out _, out _, out float rx, out float ry);
        Assert.Equal((1f, 1f), (rx, ry));
        Near(new Vector2(1f, 0f), centre);

        float erx = 0.5f, ery = 0.5f;
        ShapeBuilder.EnsureRadiiAreLargeEnough(new Vector2(1f, 0f), ref erx, ref ery);
        Assert.Equal((1f, 1f), (erx, ery));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(-0f, 3f)]
    public void Ellipse_path_with_a_zero_radius_is_a_straight_line(float rx, float ry)
    {
        var path = ShapeBuilder.BuildEllipsePath(new Vector2(0f, 0f), new Vector2(2f, 1f), 0.3f, rx, ry, true, false);
        Assert.Equal(2, path.Length);
        // One NaN or infinity among the six numbers makes their sum non-finite, so a single check
        // covers them.
        Assert.All(path, e => Assert.True(float.IsFinite(e.P0.x + e.P0.y + e.P1.x + e.P1.y + e.P2.x + e.P2.y)));
        Assert.Equal(new Vector2(2f, 1f), path[1].P0);
        Near(new Vector2(2f / 3f, 1f / 3f), path[0].P1);
    }

    [Fact]
    public void Ellipse_path_random_finite_input_gives_finite_curves_ending_on_the_end_point()
    {
        // The fixed seed repeats the same cases on each run. Every seventh pass skips one draw,
        // and adding or moving a draw changes the inputs that follow. R also gives negative
        // values, so negative radii are among the inputs.
        var random = new Random(7);
        float R(float scale) => (float)(random.NextDouble() * 2 - 1) * scale;
        for (int i = 0; i < 300; i++)
        {
            var p0 = new Vector2(R(10f), R(10f));
            var p1 = new Vector2(R(10f), R(10f));
            var path = ShapeBuilder.BuildEllipsePath(p0, p1, R(3f), i % 7 == 0 ? 0f : R(5f), R(5f),
                random.Next(2) == 0, random.Next(2) == 0);
            Assert.All(path, e => Assert.True(float.IsFinite(e.P0.x + e.P0.y + e.P1.x + e.P1.y + e.P2.x + e.P2.y)));
            if (path.Length > 0)
            {
                Assert.Equal(p0, path[0].P0);
                Assert.Equal(p1, path[^1].P0);
            }
        }
    }

    [Fact]
    public void Rectangle_sharp_corners_start_up_the_left_edge()
    {
        // Zero radii add no corner curves, which leaves the four edges. The first edge runs from
        // (0, 6) to (0, 0), so its P1 is a third of the way down, at 4.
        var contour = ShapeBuilder.BuildRectangleContour(new Rect(0f, 0f, 10f, 6f), Vector2.zero, Vector2.zero,
            Vector2.zero, Vector2.zero);
        Assert.True(contour.Closed);
        Assert.Equal(new[] { new Vector2(0f, 6f), new Vector2(0f, 0f), new Vector2(10f, 0f), new Vector2(10f, 6f) },
            contour.Segments.Select(s => s.P0));
        Assert.Equal(new Vector2(0f, 4f), contour.Segments[0].P1);
    }

    [Fact]
    public void Rectangle_full_radii_are_four_arcs_and_large_radii_are_clamped()
    {
        var r = new Vector2(5f, 3f);
        // Radii of half the width and half the height use up the edges, and the count of 4 shows
        // that edges of no length are dropped. Radii of 8 are cut per axis to 5 and 3 and give the
        // same arcs.
        var arcs = ShapeBuilder.BuildRectangleContour(new Rect(1f, 2f, 10f, 6f), r, r, r, r);
        Assert.Equal(4, arcs.Segments.Length);
        var big = new Vector2(8f, 8f);
        var clamped = ShapeBuilder.BuildRectangleContour(new Rect(1f, 2f, 10f, 6f), big, big, big, big);
        Assert.Equal(arcs.Segments, clamped.Segments);
        // An ellipse inscribed in the rectangle: every point on it.
        foreach (var p in Sample(ShapeBuilder.BezierSegmentsToPath(
                     BezierMath.SegmentsInPath(arcs.Segments, true).ToArray())))
        {
            // Moves the centre (1 + 5, 2 + 3) to the origin, where a point on the ellipse
            // satisfies x²/25 + y²/9 = 1.
            var q = p - new Vector2(6f, 5f);
            Assert.InRange(q.x * q.x / 25f + q.y * q.y / 9f, 0.997f, 1.003f);
        }
        Near(new Vector2(1f, 5f), arcs.Segments[0].P0);
    }

    [Fact]
    public void Rectangle_mixed_corners_join_up()
    {
        var contour = ShapeBuilder.BuildRectangleContour(new Rect(0f, 0f, 10f, 6f), new Vector2(2f, 2f), Vector2.zero,
            new Vector2(1f, 3f), Vector2.zero);
        Assert.Equal(4 + 2, contour.Segments.Length);
        var curves = BezierMath.SegmentsInPath(contour.Segments, true).ToList();
        // The index wraps round, so the end of the last curve is also checked against the start of
        // the first.
        for (int i = 0; i < curves.Count; i++)
            Near(curves[i].P3, curves[(i + 1) % curves.Count].P0);
    }

    [Fact]
    public void Shapes_replace_the_contours_and_are_convex()
    {
        // Two slots force the rectangle to replace the array. Once the array has one slot, the
        // circle below writes into it, so a caller holding that array sees the new contour.
        var shape = new Shape { Contours = new BezierContour[2], Fill = new SolidFill() };
        ShapeBuilder.MakeRectangleShape(shape, new Rect(0f, 0f, 4f, 2f));
        Assert.Single(shape.Contours!);
        Assert.True(shape.IsConvex);
        Assert.NotNull(shape.Fill);

        var kept = shape.Contours;
        ShapeBuilder.MakeCircleShape(shape, new Vector2(1f, 1f), 2f);
        Assert.Same(kept, shape.Contours);
        Assert.Equal(4, shape.Contours![0].Segments.Length);
        Near(new Vector2(-1f, 1f), shape.Contours[0].Segments[0].P0);

        ShapeBuilder.MakeEllipseShape(shape, Vector2.zero, 3f, 1f);
        Assert.Equal(new Rect(-3f, -1f, 6f, 2f), BezierMath.Bounds(ShapeBuilder.BezierSegmentsToPath(
            BezierMath.SegmentsInPath(shape.Contours[0].Segments, true).ToArray())));
    }
}
