using PimoPolygon;
using static Pimo.Tests.Vector.PimoClipperTests;

namespace Pimo.Tests.Vector;

public class TriangulationTests
{
    public static TheoryData<long[], int[]> EarCases => new()
    {
        { new long[] { 0, 0, 10, 0, 10, 10, 0, 10 }, new[] { 3, 2, 1, 1, 0, 3 } },
        { new long[] { 0, 0, 0, 10, 10, 10, 10, 0 }, new[] { 0, 1, 2, 2, 3, 0 } },
        { new long[] { 0, 0, 10, 0, 5, 5 }, new[] { 1, 0, 2 } },
        { new long[] { 0, 0, 10, 0 }, Array.Empty<int>() },
    };

    [Theory]
    [MemberData(nameof(EarCases))]
    public void Ear_clipper_index_lists(long[] xy, int[] expected) =>
        Assert.Equal(expected, EarClipper.Triangulate(P(xy)));

    [Theory]
    [InlineData(new long[] { 0, 0, 0, 1, 1, 0 }, new[] { 1, 2, 0 })]
    [InlineData(new long[] { 0, 0, 1, 0, 0, 1 }, new int[0])]
    public void Ear_clipper_halved_edge_sum_of_zero_is_walked_reversed(long[] xy, int[] expected)
    {
        // Edge sums of -1 and +1 both halve to 0 and count as clockwise; walked backwards, only the truly
        // clockwise one offers a left-turning ear.
        Assert.Equal(expected, EarClipper.Triangulate(P(xy)));
    }

    public static TheoryData<long[]> BridgedRings => new()
    {
        // A bridge whose return point pokes one unit out of the outline, and the one kept inside it.
        { new long[] { 0, 0, 100, 0, 100, 60, 60, 60, 60, 40, 40, 40, 40, 60, 59, 61, 101, 61, 100, 100, 0, 100 } },
        { new long[] { 0, 0, 100, 0, 100, 60, 60, 60, 60, 40, 40, 40, 40, 60, 59, 61, 99, 61, 100, 100, 0, 100 } },
    };

    [Theory]
    [MemberData(nameof(BridgedRings))]
    public void Ear_clipper_clips_a_bridged_ring_completely(long[] xy)
    {
        var points = P(xy);
        var indices = EarClipper.Triangulate(points);
        Assert.Equal(9 * 3, indices.Count);
        AssertAllClockwise(points, indices);
    }

    [Fact]
    public void Ear_clipper_giving_up_keeps_the_clockwise_winding()
    {
        // A self-crossing outline runs out of ears; the triangles it did find wind like a complete result.
        var points = P(0, 0, 10, 0, 0, 10, 10, 10, 5, -5, 12, 3);
        var indices = EarClipper.Triangulate(points);
        Assert.InRange(indices.Count, 3, (points.Count - 3) * 3);
        AssertAllClockwise(points, indices);
    }

    internal static void AssertAllClockwise(IReadOnlyList<PolyPoint> points, IReadOnlyList<int> indices)
    {
        for (int i = 0; i < indices.Count; i += 3)
        {
            var a = points[indices[i]];
            var b = points[indices[i + 1]];
            var c = points[indices[i + 2]];
            Assert.True((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X) < 0, $"triangle {i / 3} is not clockwise");
        }
    }

    [Theory]
    [InlineData(FillRule.EvenOdd, 100.0 * 100.0 - 40.0 * 40.0)]
    [InlineData(FillRule.NonZero, 100.0 * 100.0)]
    public void Tessellator_follows_the_winding_rule(FillRule rule, double expectedArea)
    {
        // The inner square winds the same way as the outer one: a hole only under even-odd.
        var result = PolygonTessellator.Tessellate(L(P(0, 0, 100, 0, 100, 100, 0, 100), P(30, 30, 70, 30, 70, 70, 30, 70)),
            rule);
        Assert.Equal(expectedArea, TriangleArea(result.Vertices, result.Indices));
    }

    [Fact]
    public void Tessellator_fills_a_self_crossing_contour()
    {
        var result = PolygonTessellator.Tessellate(L(P(0, 0, 10, 10, 10, 0, 0, 10)), FillRule.NonZero);
        Assert.Equal(50.0, TriangleArea(result.Vertices, result.Indices));
    }

    [Fact]
    public void Tessellator_empty_and_degenerate_input_give_nothing()
    {
        Assert.Empty(PolygonTessellator.Tessellate(new PolygonList(), FillRule.NonZero).Indices);
        Assert.Empty(PolygonTessellator.Tessellate(L(P(0, 0, 10, 0, 20, 0)), FillRule.NonZero).Indices);
    }

    [Fact]
    public void Tessellator_finds_each_hole_its_own_outer()
    {
        // A square with a hole holding an island with a hole of its own, and a second square with a hole beside it.
        var contours = L(
            P(0, 0, 100, 0, 100, 100, 0, 100), P(10, 10, 10, 90, 90, 90, 90, 10),
            P(20, 20, 80, 20, 80, 80, 20, 80), P(30, 30, 30, 70, 70, 70, 70, 30),
            P(200, 0, 300, 0, 300, 100, 200, 100), P(240, 40, 240, 60, 260, 60, 260, 40));
        var result = PolygonTessellator.Tessellate(contours, FillRule.NonZero, out var outlines);
        double expected = (100 * 100 - 80 * 80) + (60 * 60 - 40 * 40) + (100 * 100 - 20 * 20);
        Assert.Equal(expected, TriangleArea(result.Vertices, result.Indices));
        Assert.Equal(expected, outlines.Sum(o => Clipper2Lib.Clipper.Area(o)));
    }

    /// <summary>
    /// An outline the union of a fuzzed path left with a spike (a point left along the edge it came by): the clipper's
    /// triangulation looped on it until the memory ran out.
    /// </summary>
    [Fact]
    public void Tessellator_fills_a_resolved_outline_with_a_spike()
    {
        var spiked = new Clipper2Lib.Path64 { new(65318587, 18134626), new(65107252, 17922686), new(65516905, 18333512),
            new(66048772, 18866902), new(65516905, 18333512), new(64134902, 16947552) };
        long before = GC.GetAllocatedBytesForCurrentThread();
        var result = PolygonTessellator.TessellateGroup(new Clipper2Lib.Paths64 { spiked });
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 16L << 20, "the tessellation took over 16 MB");
        var withoutTip = new Clipper2Lib.Path64 { spiked[0], spiked[1], spiked[2], spiked[5] };
        Assert.Equal(Clipper2Lib.Clipper.Area(withoutTip), TriangleArea(result.Vertices, result.Indices), 0);
    }

    /// <summary>
    /// Lone triangles of strokes tens of thousands of units wide, found by the fuzz runner, lying past the range the
    /// grid is meant for: the clipper's triangulation grew its lists on them until the memory ran out.
    /// </summary>
    [Theory]
    [InlineData(2985348864, -1379279360, 3092770949, -1119245848, 2975690111, -1397889105)]
    [InlineData(-2030154317, 2572043279, -2108125184, 2509610752, -2170538110, 2453826238)]
    public void Tessellator_fills_a_group_far_past_the_grid_range(long ax, long ay, long bx, long by, long cx, long cy)
    {
        var triangle = new Clipper2Lib.Path64 { new(ax, ay), new(bx, by), new(cx, cy) };
        long before = GC.GetAllocatedBytesForCurrentThread();
        var result = PolygonTessellator.TessellateGroup(new Clipper2Lib.Paths64 { triangle });
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 16L << 20, "the tessellation took over 16 MB");
        // Slabs round their corners to the grid: within a unit along each edge.
        Assert.Equal(Clipper2Lib.Clipper.Area(triangle), TriangleArea(result.Vertices, result.Indices), 1e-5 * Clipper2Lib.Clipper.Area(triangle));
    }

    /// <summary>Cut to a window, an outline keeps the winding it gives every point inside the window.</summary>
    [Theory]
    [InlineData(FillRule.NonZero, 10.0 * 10.0)]
    [InlineData(FillRule.EvenOdd, 0.0)]
    public void Clipping_to_a_rectangle_keeps_the_winding_inside(FillRule rule, double expected)
    {
        // A 20 × 10 rectangle walked round twice, half of it outside a window 10 wide: inside, every point is wound
        // twice, which the non-zero rule fills and the even-odd rule leaves empty.
        var twice = new Engine.Vector2[] { new(0, 0), new(20, 0), new(20, 10), new(0, 10), new(0, 0), new(20, 0), new(20, 10), new(0, 10) };
        var cut = PimoVectorGraphics.Tessellator.ClipToRect(twice, Engine.Rect.MinMaxRect(-5, -5, 10, 15));
        Assert.All(cut, p => Assert.InRange(p.x, -5f, 10f));
        var result = PolygonTessellator.Tessellate(new[] { cut }, rule);
        double area = 0;
        for (int i = 0; i < result.Indices.Length; i += 3)
        {
            var a = result.Vertices[result.Indices[i]];
            var b = result.Vertices[result.Indices[i + 1]];
            var c = result.Vertices[result.Indices[i + 2]];
            area += ((double)(b.x - a.x) * (c.y - a.y) - (double)(b.y - a.y) * (c.x - a.x)) / 2;
        }
        Assert.Equal(expected, area, 3);
    }

    public static TheoryData<long[], long[]> Spikes => new()
    {
        // A tip in the middle, at the start, and a path that is nothing but a spike.
        { new long[] { 0, 0, 10, 0, 20, 0, 10, 0, 10, 10 }, new long[] { 0, 0, 10, 0, 10, 10 } },
        { new long[] { 5, 5, 0, 0, 10, 0, 10, 10, 0, 0 }, new long[] { 10, 0, 10, 10, 0, 0 } },
        { new long[] { 0, 0, 10, 10, 0, 0 }, new long[] { 0, 0 } },
        { new long[] { 0, 0, 10, 0, 10, 0, 10, 10 }, new long[] { 0, 0, 10, 0, 10, 10 } },
    };

    [Theory]
    [MemberData(nameof(Spikes))]
    public void Tessellator_leaves_spikes_out(long[] xy, long[] expected)
    {
        var path = new Clipper2Lib.Path64();
        for (int i = 0; i < xy.Length; i += 2) path.Add(new Clipper2Lib.Point64(xy[i], xy[i + 1]));
        var kept = PolygonTessellator.WithoutSpikes(path);
        Assert.Equal(expected, kept.SelectMany(p => new[] { p.X, p.Y }).ToArray());
    }

    /// <summary>Sum of counter-clockwise triangle areas; a clockwise triangle fails the test.</summary>
    internal static double TriangleArea(IReadOnlyList<PolyPoint> v, IReadOnlyList<int> indices, bool clockwise = false)
    {
        double sum = 0;
        for (int i = 0; i < indices.Count; i += 3)
        {
            var a = v[indices[i]];
            var b = v[indices[i + 1]];
            var c = v[indices[i + 2]];
            double cross = (double)(b.X - a.X) * (c.Y - a.Y) - (double)(b.Y - a.Y) * (c.X - a.X);
            if (clockwise) cross = -cross;
            Assert.True(cross > 0, "triangle with the wrong winding");
            sum += cross / 2;
        }
        return sum;
    }

    [Theory]
    [InlineData(FillRule.EvenOdd, 2.0)]
    [InlineData(FillRule.NonZero, 3.0)]
    public void Tessellator_world_contours_overlap_by_the_rule(FillRule rule, double expectedArea)
    {
        // Two 2 × 1 rectangles sharing a unit square, which only the non-zero rule fills.
        var a = new[] { new Engine.Vector2(0f, 0f), new Engine.Vector2(2f, 0f), new Engine.Vector2(2f, 1f), new Engine.Vector2(0f, 1f) };
        var b = new[] { new Engine.Vector2(1f, 0f), new Engine.Vector2(3f, 0f), new Engine.Vector2(3f, 1f), new Engine.Vector2(1f, 1f) };
        var result = PolygonTessellator.Tessellate(new Engine.Vector2[][] { a, b }, rule);
        double area = 0;
        for (int i = 0; i < result.Indices.Length; i += 3)
        {
            var p = result.Vertices[result.Indices[i]];
            var q = result.Vertices[result.Indices[i + 1]];
            var r = result.Vertices[result.Indices[i + 2]];
            double cross = (double)(q.x - p.x) * (r.y - p.y) - (double)(q.y - p.y) * (r.x - p.x);
            Assert.True(cross > 0);
            area += cross / 2;
        }
        Assert.Equal(expectedArea, area, 5);
    }
}
