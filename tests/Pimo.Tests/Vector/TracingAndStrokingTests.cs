/*
 * Checks outline tracing and fills from Tessellator and ribbons from Stroker, mostly by exact
 * points, vertex counts or covered area. Loose switches off the limits on deviation, so vertex
 * lists stay short enough to write out by hand; tests that need curves flattened finely set their
 * own limits or take ContentOptions. Areas come from TriangleArea, and for random contours they
 * are compared with ScanlineArea, which works from the polygons alone. Polyline, Circle and
 * ContentOptions are imported from StrokeCoverageTests.
 */
using Engine;
using PimoPolygon;
using PimoVectorGraphics;
using static Pimo.Tests.Vector.StrokeCoverageTests;

namespace Pimo.Tests.Vector;

public class TracingAndStrokingTests
{
    /// <summary>
    /// Leaves the step as the limit that matters on straight sides: a step of 0.5 splits a side of
    /// 1 in two, and a step of 100 keeps just the corners.
    /// </summary>
    private static TessellationOptions Loose(float step)
    {
        var o = new TessellationOptions
        {
            StepDistance = step,
            MaxCordDeviation = float.MaxValue,
            MaxTanAngleDeviation = MathF.PI / 2,
            SamplingStepSize = 0.25f,
        };
        return o;
    }

    private static PathProperties Props(float h, PathEnding ends, PathCorner corner = PathCorner.Tipped, float limit = 0f,
        float[]? pattern = null) => new()
        {
            Stroke = new Stroke { HalfThickness = h, Pattern = pattern, TippedCornerLimit = limit },
            Head = ends,
            Tail = ends,
            Corners = corner,
        };

    private static readonly BezierContour Line = Polyline(false, new(0, 0), new(10, 0));

    [Fact]
    public void Trace_shape_unit_square_gives_corners_and_midpoints_once()
    {
        // Four sides of length 1 at step 0.5 give two points each, 8 in all. The start is not
        // added again at the end, since the outline is taken to close by itself.
        var square = Polyline(true, new(0, 0), new(1, 0), new(1, 1), new(0, 1));
        var points = Tessellator.TraceShape(square, null, Loose(0.5f));
        Vector2[] expected = [new(0, 0), new(0.5f, 0), new(1, 0), new(1, 0.5f), new(1, 1), new(0.5f, 1), new(0, 1), new(0, 0.5f)];
        Assert.Equal(expected.Length, points.Length);
        for (int i = 0; i < expected.Length; i++) Assert.True((expected[i] - points[i]).magnitude < 1e-4f, $"{i}: {points[i]}");
    }

    [Fact]
    public void Trace_shape_open_contour_follows_the_closing_curve_back()
    {
        // On the two sides x equals y at the corners (0, 0) and (2, 2) alone, so a point with
        // equal coordinates strictly between them can come from the closing curve and nothing
        // else.
        var open = Polyline(false, new(0, 0), new(2, 0), new(2, 2));
        var points = Tessellator.TraceShape(open, null, Loose(1f));
        // Out along the two sides, then back along the closing diagonal (about 2.83 long) to the start.
        Assert.Contains(points, p => MathF.Abs(p.x - p.y) < 1e-4f && p.x > 0.1f && p.x < 1.9f);
        Assert.True((points[0] - new Vector2(0, 0)).magnitude < 1e-5f);
        Assert.False((points[^1] - points[0]).sqrMagnitude < 1e-6f, "the first point is not repeated at the end");
    }

    [Fact]
    public void Trace_shape_dash_pattern_only_adds_points()
    {
        var square = Polyline(true, new(0, 0), new(4, 0), new(4, 4), new(0, 4));
        // A step of 100 is longer than the sides, so any point beyond the four corners is there
        // because of the dash pattern.
        var plain = Tessellator.TraceShape(square, null, Loose(100f));
        var dashed = Tessellator.TraceShape(square, new Stroke { Pattern = [1, 1] }, Loose(100f));
        Assert.Equal(4, plain.Length);
        Assert.True(dashed.Length > plain.Length);
        // Every point still lies on the outline: nothing of it is skipped.
        foreach (var p in dashed)
            Assert.True(MathF.Abs(p.x) < 1e-4f || MathF.Abs(p.x - 4) < 1e-4f || MathF.Abs(p.y) < 1e-4f || MathF.Abs(p.y - 4) < 1e-4f, $"{p}");
    }

    /// <summary>
    /// The first row fails on the step and the second on the sampling size, which stays at its
    /// initial value when the row says 0. Messages are compared whole, so an ArgumentException with
    /// a parameter name, which .NET appends to the message, would not match.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.25f, "stepDistance too small")]
    [InlineData(1f, 0f, "samplingStepSize too small")]
    public void Unset_options_are_refused(float step, float sampling, string message)
    {
        var options = new TessellationOptions { StepDistance = step };
        if (sampling > 0) options.SamplingStepSize = sampling;
        Assert.Equal(message, Assert.Throws<ArgumentException>(() => Tessellator.TraceShape(Line, null, options)).Message);
        Assert.Equal(message, Assert.Throws<ArgumentException>(() =>
            Stroker.TessellatePath(Line, Props(1, PathEnding.Chop), options, out _, out _)).Message);
    }

    [Fact]
    public void One_entry_contour_traces_and_strokes_to_nothing()
    {
        // One entry gives a start point and no curve. Even with round caps the stroke must not
        // leave a dot.
        var single = new BezierContour { Segments = [new() { P0 = new(1, 1) }] };
        Assert.Empty(Tessellator.TraceShape(single, null, Loose(1)));
        Stroker.TessellatePath(single, Props(1, PathEnding.Round), Loose(1), out var v, out var i);
        Assert.Empty(v);
        Assert.Empty(i);
    }

    [Fact]
    public void Convex_fan_of_a_pentagon_fills_it()
    {
        var pts = Enumerable.Range(0, 5).Select(k => new Vector2(MathF.Cos(k * 2 * MathF.PI / 5), MathF.Sin(k * 2 * MathF.PI / 5))).ToArray();
        var shape = new Shape { Contours = [Polyline(true, pts)], Fill = new SolidFill { Color = Color.red }, IsConvex = true };
        var geoms = new List<Geometry>();
        Tessellator.TessellateConvexContour(shape, null, Color.red, geoms, Loose(100), GeometryUsageFlags.All);
        var geom = Assert.Single(geoms);
        Assert.Same(shape.Fill, geom.Fill);
        // A regular pentagon of radius 1 is five triangles of area sin(72°) / 2, about 2.378
        // together.
        Assert.Equal(2.5 * Math.Sin(2 * Math.PI / 5), TriangleArea(geom.Vertices!, geom.Indices!), 4);
    }

    /// <summary>
    /// The outer square has area 100 and the inner one 16. Drawn the same way round, the inner
    /// square has winding 2, which is filled under NonZero and a hole under OddEven. Reversed, it
    /// has winding 0 and is a hole under NonZero as well.
    /// </summary>
    [Theory]
    [InlineData(FillMode.NonZero, false, 100.0)]
    [InlineData(FillMode.OddEven, false, 84.0)]
    [InlineData(FillMode.NonZero, true, 84.0)]
    public void General_fill_nested_squares_follow_the_winding_rule(FillMode mode, bool innerReversed, double area)
    {
        var outer = Polyline(true, new(0, 0), new(10, 0), new(10, 10), new(0, 10));
        Vector2[] inner = [new(3, 3), new(7, 3), new(7, 7), new(3, 7)];
        if (innerReversed) Array.Reverse(inner);
        var shape = new Shape { Contours = [outer, Polyline(true, inner)], Fill = new SolidFill { Color = Color.blue, Mode = mode } };
        var geoms = new List<Geometry>();
        Tessellator.TessellateShapeGeneral(shape, Color.blue, geoms, Loose(100), GeometryUsageFlags.All);
        var geom = Assert.Single(geoms);
        Assert.Equal(area, TriangleArea(geom.Vertices!, geom.Indices!), 3);
    }

    [Theory]
    [InlineData(FillMode.NonZero)]
    [InlineData(FillMode.OddEven)]
    public void General_fill_random_self_crossing_contours_cover_exactly_their_winding_area(FillMode mode)
    {
        // Self-crossing, overlapping contours on a quarter grid; the reference area is integrated scanline
        // by scanline from the contours themselves under the winding rule.
        var rng = new System.Random(5);
        // Failures are gathered and reported together, so one run shows each iteration that went
        // wrong.
        var failures = new List<string>();
        for (int iteration = 0; iteration < 120; iteration++)
        {
            var contours = new BezierContour[rng.Next(1, 4)];
            var polygons = new Vector2[contours.Length][];
            for (int c = 0; c < contours.Length; c++)
            {
                polygons[c] = new Vector2[rng.Next(3, 12)];
                // Quarter steps from 0 to 10 make shared points, level edges and overlapping edges
                // likely. They also keep the vertices off the scanlines used for the reference
                // area.
                for (int i = 0; i < polygons[c].Length; i++) polygons[c][i] = new Vector2(rng.Next(0, 41) / 4f, rng.Next(0, 41) / 4f);
                contours[c] = Polyline(true, polygons[c]);
            }
            var shape = new Shape { Contours = contours, Fill = new SolidFill { Color = Color.blue, Mode = mode } };
            var geoms = new List<Geometry>();
            Tessellator.TessellateShapeGeneral(shape, Color.blue, geoms, Loose(100), GeometryUsageFlags.All);

            double expected = ScanlineArea(polygons, mode == FillMode.OddEven, 0f, 10f);
            // Contours that enclose nothing may yield no geometry, which counts as area 0.
            double actual = geoms.Count == 0 ? 0 : TriangleArea(geoms[0].Vertices!, geoms[0].Indices!);
            // The tolerance grows with the area, so an expected 50 allows 0.05; below 1 it stays
            // at 0.001.
            if (Math.Abs(actual - expected) > 1e-3 * Math.Max(1, expected)) failures.Add($"#{iteration}: {actual} for {expected}");
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    /// <summary>The area where the winding rule holds, summed over thin horizontal strips between y0 and y1.</summary>
    internal static double ScanlineArea(Vector2[][] polygons, bool evenOdd, float y0, float y1, int strips = 4000)
    {
        double sum = 0, dy = (y1 - y0) / (double)strips;
        var crossings = new List<(double X, int Winding)>();
        for (int k = 0; k < strips; k++)
        {
            // Each strip is measured at its middle. With 4000 strips over 0 to 10 the strips are
            // 0.0025 high, and vertices on a quarter grid fall on their borders. Widths then
            // change linearly inside a strip, where the middle gives the exact area; the only
            // error comes from strips in which edges cross.
            double y = y0 + (k + 0.5) * dy;
            crossings.Clear();
            foreach (var polygon in polygons)
            {
                for (int i = 0; i < polygon.Length; i++)
                {
                    var a = polygon[i];
                    var b = polygon[(i + 1) % polygon.Length];
                    // An end on the line counts as below it, so a vertex shared by two edges is
                    // not counted twice. Level edges are skipped here too, which keeps the
                    // division below from having a zero divisor.
                    if ((a.y <= y) == (b.y <= y)) continue;
                    crossings.Add((a.x + (y - a.y) * (b.x - a.x) / (b.y - a.y), b.y > a.y ? 1 : -1));
                }
            }
            crossings.Sort((l, r) => l.X.CompareTo(r.X));
            int winding = 0;
            // Each step measures from one crossing to the next, so the last crossing has nothing
            // to add. At y = 5 the nested squares above cross at 0, 3, 7 and 10: NonZero sums 3 +
            // 4 + 3 = 10, even-odd 3 + 3 = 6. Crossings at the same x add no width, so their order
            // does not matter.
            for (int i = 0; i + 1 < crossings.Count; i++)
            {
                winding += crossings[i].Winding;
                // Each crossing changes the winding by one, so its lowest bit is also the parity
                // of the crossings passed, even when the winding is negative.
                if (evenOdd ? (winding & 1) != 0 : winding != 0) sum += crossings[i + 1].X - crossings[i].X;
            }
        }
        return sum * dy;
    }

    /// <summary>
    /// Sums absolute areas, so the winding of a triangle does not matter, but an area covered twice
    /// is counted twice. That is why an equal area also speaks against overlapping triangles. A
    /// tail of fewer than three indices is ignored.
    /// </summary>
    internal static double TriangleArea(Vector2[] v, int[] ind)
    {
        double sum = 0;
        for (int i = 0; i + 2 < ind.Length; i += 3)
        {
            var a = v[ind[i]];
            var b = v[ind[i + 1]];
            var c = v[ind[i + 2]];
            sum += Math.Abs((double)(b.x - a.x) * (c.y - a.y) - (double)(b.y - a.y) * (c.x - a.x)) / 2;
        }
        return sum;
    }

    [Fact]
    public void Rect_and_rect_border_have_their_fixed_layouts()
    {
        Tessellator.TessellateRect(new Rect(1, 2, 3, 4), out var rv, out var ri);
        Assert.Equal([new(1, 2), new(4, 2), new(4, 6), new(1, 6)], rv);
        Assert.Equal([1, 0, 2, 2, 0, 3], ri);

        // Half width 1 reaches to both sides of the edge, from -1 to 11 outside and from 1 to 9
        // inside.
        Tessellator.TessellateRectBorder(new Rect(0, 0, 10, 10), 1, out var bv, out var bi);
        Assert.Equal(16, bv.Length);
        Assert.Equal(24, bi.Length);
        Assert.Equal(-1, bv.Min(v => v.x));
        Assert.Equal(11, bv.Max(v => v.y));
        // Band area: 12² outside minus 8² inside.
        Assert.Equal(144.0 - 64.0, TriangleArea(bv, bi), 4);
    }

    [Fact]
    public void Straight_chop_stroke_is_one_quad()
    {
        Stroker.TessellatePath(Line, Props(1, PathEnding.Chop), Loose(100), out var v, out var i);
        // The ribbon has a pair of vertices at each station, left of travel first and then right,
        // and two triangles join neighbouring pairs.
        Assert.Equal([new(0, 1), new(0, -1), new(10, 1), new(10, -1)], v);
        Assert.Equal([0, 3, 1, 0, 2, 3], i);
    }

    /// <summary>
    /// The rows at scale 0.001 repeat the shapes with coordinates of a few thousandths. A fixed
    /// threshold for points that coincide would take distinct controls as equal there, and the
    /// direction at the ends would be wrong.
    /// </summary>
    [Theory]
    // Start control on the start point: the start follows the next distinct control point; likewise at the end.
    [InlineData(1f, 0f, 0f, 0f, 0f, 6f, -3f, 6f, 6f)]
    [InlineData(0.001f, 0f, 0f, 0f, 0f, 6f, -3f, 6f, 6f)]
    // Both controls on the start point: the start and the end follow the chord.
    [InlineData(1f, 2f, 5f, 2f, 5f, 2f, 5f, 8f, 8f)]
    [InlineData(0.001f, 2f, 5f, 2f, 5f, 2f, 5f, 8f, 8f)]
    // Both controls on the end point.
    [InlineData(0.001f, 2f, 5f, 8f, 8f, 8f, 8f, 8f, 8f)]
    public void Curve_with_controls_on_its_ends_keeps_its_full_width_at_the_ends(float scale, float x0, float y0, float x1, float y1,
        float x2, float y2, float x3, float y3)
    {
        Vector2 P(float x, float y) => new(x * scale, y * scale);
        var (p0, p1, p2, p3) = (P(x0, y0), P(x1, y1), P(x2, y2), P(x3, y3));
        var contour = new BezierContour
        {
            Segments = [new BezierPathSegment { P0 = p0, P1 = p1, P2 = p2 }, new BezierPathSegment { P0 = p3 }],
        };
        float h = 0.5f * scale;
        var options = new TessellationOptions
        { StepDistance = 1000f, MaxCordDeviation = 0.05f * scale, MaxTanAngleDeviation = 0.05f, SamplingStepSize = 0.01f };
        Stroker.TessellatePath(contour, Props(h, PathEnding.Chop), options, out var v, out _);

        Vector2 Unit(Vector2 d) => d / d.magnitude;
        // The direction is that towards the nearest control that differs from the end. In the
        // first row p1 lies on p0, so the start heads for p2 at (6, -3); when both controls lie on
        // an end, what remains is the chord.
        var startDirection = Unit((p1 != p0 ? p1 : p2 != p0 ? p2 : p3) - p0);
        var endDirection = Unit(p3 - (p2 != p3 ? p2 : p1 != p3 ? p1 : p0));
        // The first and last pair of vertices are the ends' stations: a full width across the direction of travel.
        AssertStation(v[0], v[1], p0, startDirection);
        AssertStation(v[^2], v[^1], p3, endDirection);

        void AssertStation(Vector2 a, Vector2 b, Vector2 centre, Vector2 direction)
        {
            Assert.Equal(2 * h, (a - b).magnitude, 2 * h * 1e-3f);
            // A zero dot product means the pair lies straight across the direction of travel;
            // which vertex is left and which is right is not checked.
            Assert.Equal(0f, Vector2.Dot(Unit(a - b), direction), 1e-3f);
            Assert.Equal(0f, ((a + b) * 0.5f - centre).magnitude, h * 1e-3f);
        }
    }

    [Fact]
    public void Square_caps_reach_half_a_thickness_beyond_the_ends()
    {
        Stroker.TessellatePath(Line, Props(1, PathEnding.Square), Loose(100), out var v, out _);
        Assert.Equal((-1f, 11f), (v.Min(p => p.x), v.Max(p => p.x)));
    }

    [Theory]
    [InlineData(1f, 0.01f)]
    [InlineData(5f, 0.01f)]
    public void Round_caps_have_more_arc_vertices_for_wider_strokes(float h, float chord)
    {
        var options = Loose(100);
        options.MaxCordDeviation = chord;
        Stroker.TessellatePath(Line, Props(h, PathEnding.Round), options, out var v, out _);
        // An arc cut into m steps has m − 1 inner points, as its two ends are vertices of the
        // ribbon. For the same chord error a larger radius needs a smaller angle per step, hence
        // more steps at h = 5 than at 1.
        int steps = Stroker.CalculateArcSteps(h, 0, MathF.PI, options);
        Assert.True(steps >= 3);
        // Two stations of the ribbon plus m − 1 arc vertices per cap.
        Assert.Equal(4 + 2 * (steps - 1), v.Length);
        Assert.All(v, p => Assert.True(Region.DistanceToSegment(p, new(0, 0), new(10, 0)) <= h + 1e-4f));
        if (h > 1) Assert.True(steps > Stroker.CalculateArcSteps(1, 0, MathF.PI, options));
    }

    [Fact]
    public void Dash_pattern_gives_separate_dashes_with_caps()
    {
        Stroker.TessellatePath(Line, Props(1, PathEnding.Chop, pattern: [2, 2]), Loose(100), out var v, out var i);
        // Dashes cover 0 to 2, 4 to 6 and 8 to 10. Rounding comes before Distinct so that tiny
        // differences in x do not count as separate positions.
        Assert.Equal([0f, 2f, 4f, 6f, 8f, 10f], v.Select(p => MathF.Round(p.x, 3)).Distinct().OrderBy(x => x));
        Assert.Equal(12, v.Length);
        // Three dashes of two triangles each, three indices per triangle; more would mean that a
        // gap was bridged.
        Assert.Equal(3 * 2 * 3, i.Length);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(1.2f, false)]
    public void Closed_square_tips_unless_over_the_limit(float limit, bool tipped)
    {
        var square = Polyline(true, new(0, 0), new(10, 0), new(10, 10), new(0, 10));
        Stroker.TessellatePath(square, Props(1, PathEnding.Round, PathCorner.Tipped, limit), Loose(100), out var v, out _);
        Vector2[] corners = [new(0, 0), new(10, 0), new(10, 10), new(0, 10)];
        foreach (var c in corners)
        {
            // The tip lies outside the square; the inner corner vertex is as far from the corner, but inside.
            bool hasTip = v.Any(p => MathF.Abs((p - c).magnitude - MathF.Sqrt(2)) < 1e-4f && (p.x < 0 || p.x > 10));
            Assert.Equal(tipped, hasTip);
        }
    }

    [Fact]
    public void Undashed_circle_has_no_cap_and_closes_on_itself()
    {
        Stroker.TessellatePath(Circle(4), Props(1, PathEnding.Round), ContentOptions(), out var v, out var i);
        // Cap arcs would put vertices off the two offset circles.
        Assert.All(v, p => Assert.True(MathF.Abs(p.magnitude - 3) < 0.01f || MathF.Abs(p.magnitude - 5) < 0.01f, $"{p}"));
        // The last two triangles join the final pair of vertices to vertices 0 and 1, which closes
        // the ring.
        Assert.Equal([0, 1, v.Length - 2, v.Length - 1, v.Length - 2, 1], i[^6..]);
    }

    [Fact]
    public void Closed_contour_of_two_entries_is_stroked_without_corners()
    {
        var two = new BezierContour
        {
            Closed = true,
            Segments = [new() { P0 = new(0, 0), P1 = new(2, 3), P2 = new(4, 3) }, new() { P0 = new(6, 0), P1 = new(4, -3), P2 = new(2, -3) }],
        };
        Stroker.TessellatePath(two, Props(0.5f, PathEnding.Chop, PathCorner.Tipped), ContentOptions(), out var v, out var i);
        Assert.NotEmpty(i);
        // Stations add vertices in pairs, so an odd count would reveal a stray single vertex,
        // although the curves do meet at an angle at (6, 0).
        Assert.Equal(0, v.Length % 2);
    }

    [Fact]
    public void Reversal_gets_no_corner_geometry()
    {
        var back = Polyline(false, new(0, 0), new(10, 0), new(5, 0));
        // When the path turns straight back, the edges of the two strips are parallel and have no
        // point of intersection to build a tip from, hence null. The stroke must then stay within
        // x = 10 and the half thickness.
        Assert.Null(Stroker.ForeseeJoining(ShapeBuilder.MakeLine(new(0, 0), new(10, 0)), ShapeBuilder.MakeLine(new(10, 0), new(5, 0)), 1, 10));
        Stroker.TessellatePath(back, Props(1, PathEnding.Chop, PathCorner.Tipped), Loose(100), out var v, out _);
        Assert.All(v, p => Assert.True(p.x <= 10 + 1e-4f && MathF.Abs(p.y) <= 1 + 1e-4f, $"{p}"));
    }
}
