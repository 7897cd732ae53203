/*
 * Pins the results of PimoClipper's polygon operations on small integer shapes whose areas and
 * vertices can be checked by hand. P and L build the inputs, and the tests call the static methods
 * directly, sharing no mutable state, so they run in any order. Coordinates are fixed-point with
 * 65536 steps to a world unit; except in the conversion and world-area tests, the shapes are only
 * a few steps wide. Counter-clockwise outlines have positive area and holes negative, which many
 * assertions use to tell the two apart. FixedPointConversionTests covers the way between world
 * vectors and that grid.
 */
using PimoPolygon;

namespace Pimo.Tests.Vector;

public class PimoClipperTests
{
    /// <summary>
    /// Reads the numbers as x, y pairs, so an odd count fails with an index error. The first vertex
    /// is not repeated at the end: the closing edge is implied.
    /// </summary>
    internal static Polygon P(params long[] xy)
    {
        var polygon = new Polygon();
        for (int i = 0; i < xy.Length; i += 2) polygon.Add(new PolyPoint(xy[i], xy[i + 1]));
        return polygon;
    }

    internal static PolygonList L(params Polygon[] polygons) => new(polygons);

    /// <summary>
    /// The inputs divided by 65536 land between grid steps: 2.5 steps goes down to 2 but 3.5 goes
    /// up to 4, and the negatives mirror this. The 0.75 case shows that values off the midpoint go
    /// to the nearest step rather than being truncated.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 65536L)]
    [InlineData(-1.5f, -98304L)]
    [InlineData(2.5f / 65536f, 2L)]
    [InlineData(3.5f / 65536f, 4L)]
    [InlineData(-2.5f / 65536f, -2L)]
    [InlineData(-3.5f / 65536f, -4L)]
    [InlineData(0.75f / 65536f, 1L)]
    public void To_fixed_point_rounds_halves_to_even(float value, long expected) =>
        Assert.Equal(expected, PimoClipper.ToFixedPoint(value));

    [Fact]
    public void From_fixed_point_scales_back() => Assert.Equal(1.5f, PimoClipper.FromFixedPoint(98304));

    [Theory]
    [InlineData(false, 1.0)]
    [InlineData(true, -1.0)]
    public void World_area_is_signed_by_orientation(bool clockwise, double expected)
    {
        // A side of 65536 steps is one world unit, so the area is exactly 1 and reversing the
        // vertices only flips its sign.
        var square = P(0, 0, 65536, 0, 65536, 65536, 0, 65536);
        if (clockwise) square.Reverse();
        Assert.Equal(expected, PimoClipper.WorldArea(square));
    }

    [Fact]
    public void Union_nests_holes_with_opposite_orientation()
    {
        // Both squares are wound the same way, yet the inner one must come out as a hole. Nesting
        // therefore decides what is a hole, and the output is rewound to match.
        var tree = PimoClipper.ToPolyTree(L(P(0, 0, 100, 0, 100, 100, 0, 100), P(40, 40, 60, 40, 60, 60, 40, 60)));
        var outer = Assert.Single(tree.Children);
        var hole = Assert.Single(outer.Children);
        Assert.False(outer.IsHole);
        Assert.True(hole.IsHole);
        Assert.True(PimoClipper.Area(outer.Contour) > 0);
        Assert.True(PimoClipper.Area(hole.Contour) < 0);
        // The flattened list holds a parent contour before the holes in it.
        Assert.Equal(new[] { outer.Contour, hole.Contour }, PimoClipper.ToPolygonList(tree));
    }

    [Fact]
    public void Union_if_connected_disjoint_gives_false_and_empty_tree()
    {
        // A gap of 10 separates the squares, so nothing is joined. The tree is still created,
        // which lets callers read its children without a null check.
        bool joined = PimoClipper.UnionIfConnected(L(P(0, 0, 10, 0, 10, 10, 0, 10)), P(20, 0, 30, 0, 30, 10, 20, 10),
            out var tree);
        Assert.False(joined);
        Assert.NotNull(tree);
        Assert.Empty(tree.Children);
    }

    [Fact]
    public void Union_if_connected_overlapping_gives_the_union()
    {
        Assert.True(PimoClipper.UnionIfConnected(L(P(0, 0, 10, 0, 10, 10, 0, 10)), P(5, 0, 15, 0, 15, 10, 5, 10),
            out var tree));
        // The squares share x 5 to 10, so the union spans 15 by 10; counting the overlap twice
        // would give 200.
        Assert.Equal(150.0, PimoClipper.Area(Assert.Single(tree.Children).Contour));
    }

    [Fact]
    public void Remove_with_intersection_miss_gives_null_and_empty_list()
    {
        // The list starts with a triangle in it to prove that a miss also clears what the caller
        // passed in.
        var removed = new PolygonList { P(1, 1, 2, 1, 2, 2) };
        Assert.Null(PimoClipper.Remove(L(P(0, 0, 10, 0, 10, 10, 0, 10)), P(20, 0, 30, 0, 30, 10), removed));
        Assert.Empty(removed);
    }

    [Fact]
    public void Remove_with_intersection_hit_gives_both_parts()
    {
        var removed = new PolygonList();
        // The cut takes x 5 to 10 into the list and leaves x 0 to 5 in the returned tree, 50 each.
        // A null return is kept for the case where nothing was hit.
        var rest = PimoClipper.Remove(L(P(0, 0, 10, 0, 10, 10, 0, 10)), P(5, 0, 15, 0, 15, 10, 5, 10), removed);
        Assert.NotNull(rest);
        Assert.Equal(50.0, PimoClipper.Area(Assert.Single(removed)));
        Assert.Equal(50.0, PimoClipper.Area(Assert.Single(rest!.Children).Contour));
    }

    [Theory]
    [InlineData(5, true)]
    [InlineData(20, false)]
    public void Is_touching_when_areas_overlap(long offset, bool expected) =>
        Assert.Equal(expected, PimoClipper.IsTouching(L(P(0, 0, 10, 0, 10, 10, 0, 10)),
            P(offset, 0, offset + 10, 0, offset + 10, 10, offset, 10)));

    [Fact]
    public void Simplify_splits_a_bow_tie()
    {
        // The outline crosses itself at (5, 5), leaving two triangles of area 25. Absolute areas
        // are summed because the two loops of a bow tie run in opposite directions and could
        // otherwise cancel out.
        var parts = PimoClipper.Simplify(P(0, 0, 10, 10, 10, 0, 0, 10), FillRule.NonZero);
        Assert.Equal(2, parts.Count);
        Assert.Equal(50.0, parts.Sum(p => Math.Abs(PimoClipper.Area(p))));
    }

    /// <summary>
    /// The tolerance is 5% of the distance when growing and 10% when shrinking, and it is positive
    /// for either sign.
    /// </summary>
    [Theory]
    [InlineData(100L, 5.0)]
    [InlineData(-100L, 10.0)]
    [InlineData(0L, 0.0)]
    public void Arc_tolerance_is_twice_as_loose_for_insets(long distance, double expected) =>
        Assert.Equal(expected, PimoClipper.CalcArcTolerance(distance));

    [Fact]
    public void Offset_closed_polygon_grows_the_area()
    {
        // Each side moves out by 10, giving 100 + 2 × 10 = 120. Miter joins keep the corners
        // square; rounded ones would make the area smaller.
        var tree = PimoClipper.Offset(P(0, 0, 100, 0, 100, 100, 0, 100), 10, JoinStyle.Miter, EndStyle.ClosedPolygon);
        Assert.Equal(120.0 * 120.0, PimoClipper.Area(Assert.Single(tree.Children).Contour));
    }

    [Fact]
    public void Offset_into_callers_list_replaces_its_content()
    {
        // Two leftover triangles go in, so finding a single polygon afterwards shows that the old
        // content was dropped and not appended to.
        var result = new PolygonList { P(1, 1, 2, 2, 3, 1), P(5, 5, 6, 6, 7, 5) };
        PimoClipper.Offset(P(0, 0, 100, 0, 100, 100, 0, 100), -10, ref result, JoinStyle.Miter, EndStyle.ClosedPolygon);
        Assert.Equal(80.0 * 80.0, PimoClipper.Area(Assert.Single(result)));
    }

    [Theory]
    [InlineData(5L)]
    [InlineData(-5L)]
    public void Inset_is_a_band_inside_the_outline(long distance)
    {
        // The sign of the distance makes no difference: the band lies inside the outline for 5 and
        // −5 alike. Its outer contour stays at 100 and the hole in it measures 100 − 2 × 5 = 90,
        // negative because it is wound as a hole.
        var tree = PimoClipper.Inset(L(P(0, 0, 100, 0, 100, 100, 0, 100)), distance, JoinStyle.Miter);
        var band = Assert.Single(tree.Children);
        var inner = Assert.Single(band.Children);
        Assert.Equal(100.0 * 100.0, PimoClipper.Area(band.Contour));
        Assert.Equal(-90.0 * 90.0, PimoClipper.Area(inner.Contour));
    }

    [Theory]
    [InlineData(20, 20, true)]
    [InlineData(100, 50, true)] // on the outer boundary
    [InlineData(40, 50, false)] // on a hole's boundary
    [InlineData(50, 45, false)] // inside the hole
    [InlineData(150, 50, false)]
    public void Is_inside_boundary_of_outer_counts_and_of_hole_does_not(long x, long y, bool expected)
    {
        var holes = L(P(40, 40, 60, 40, 60, 60, 40, 60));
        Assert.Equal(expected, PimoClipper.IsInside(new PolyPoint(x, y), P(0, 0, 100, 0, 100, 100, 0, 100), holes));
    }

    /// <summary>
    /// Each row gives the edge's two ends, whether it is hit, and the point, for a ray from the
    /// origin along +x. On a miss the point must be (0, 0). The edge from (-1, -5) to (0, 5)
    /// crosses the axis at −0.5, within one step behind the origin, while the next one crosses at
    /// −2.5 and is rejected.
    /// </summary>
    public static TheoryData<long, long, long, long, bool, long, long> RayCases => new()
    {
        { 10, -5, 10, 5, true, 10, 0 },
        { 10, -5, 11, 5, true, 10, 0 }, // 10.5 truncates toward the origin
        { -1, -5, 0, 5, true, 0, 0 }, // less than one step behind still hits, at p
        { -3, -5, -2, 5, false, 0, 0 },
        { 5, 0, 15, 0, false, 0, 0 }, // parallel
        { 10, 1, 10, 5, false, 0, 0 },
        { 10, 0, 10, 5, true, 10, 0 }, // edge end counts
    };

    [Theory]
    [MemberData(nameof(RayCases))]
    public void Intersect_ray_along_x(long e0x, long e0y, long e1x, long e1y, bool hit, long ix, long iy)
    {
        bool result = PimoClipper.IntersectRay(new PolyPoint(0, 0), new PolyPoint(1, 0), new PolyPoint(e0x, e0y),
            new PolyPoint(e1x, e1y), out var point);
        Assert.Equal(hit, result);
        Assert.Equal(new PolyPoint(ix, iy), point);
    }

    /// <summary>
    /// The eight numbers are the ends of the first segment, then those of the second. In the last
    /// row the lines would cross at (5, 5), but the first segment stops at (4, 4), so the limits of
    /// both segments matter.
    /// </summary>
    public static TheoryData<long[], bool, long, long> SegmentCases => new()
    {
        { new long[] { 0, 0, 10, 10, 0, 10, 10, 0 }, true, 5, 5 },
        { new long[] { 0, 0, 10, 0, 10, 0, 10, 10 }, true, 10, 0 }, // meeting at an end
        { new long[] { 0, 0, 10, 0, 5, 0, 15, 0 }, false, 0, 0 }, // collinear overlap
        { new long[] { 0, 0, 10, 0, 0, 1, 10, 1 }, false, 0, 0 },
        { new long[] { 0, 0, 4, 4, 0, 10, 10, 0 }, false, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(SegmentCases))]
    public void Intersect_segments_cases(long[] c, bool hit, long ix, long iy)
    {
        bool result = PimoClipper.IntersectSegments(new PolyPoint(c[0], c[1]), new PolyPoint(c[2], c[3]),
            new PolyPoint(c[4], c[5]), new PolyPoint(c[6], c[7]), out var point);
        Assert.Equal(hit, result);
        Assert.Equal(new PolyPoint(ix, iy), point);
    }

    [Fact]
    public void Intersect_segment_keeps_the_hit_nearest_to_the_start()
    {
        var near = P(20, -10, 30, -10, 30, 10, 20, 10);
        var far = P(50, -10, 60, -10, 60, 10, 50, 10);
        // The far square is listed first, so returning the first hit found would fail here.
        var hit = PimoClipper.IntersectSegment(new PolyPoint(0, 0), new PolyPoint(100, 0), L(far, near));
        Assert.NotNull(hit);
        Assert.Same(near, hit!.Polygon);
        Assert.Equal(new PolyPoint(20, 0), hit.Intersection);
        // The edge hit at x = 20 is the closing one, from vertex 3 back to vertex 0, so the second
        // index has to wrap.
        Assert.Equal((3, 0), (hit.PolygonIndex0, hit.PolygonIndex1));

        // This segment ends at x = 10, short of both squares, and the outputs must be reset to
        // default and null.
        Assert.False(PimoClipper.IntersectSegment(new PolyPoint(0, 0), new PolyPoint(10, 0), L(far, near),
            out var none, out var polygon));
        Assert.Equal(default, none);
        Assert.Null(polygon);
    }

    [Fact]
    public void Hole_finds_the_first_rightmost_vertex()
    {
        var hole = new PimoClipper.Hole(P(40, 40, 40, 60, 60, 60, 60, 40));
        // Vertices 2 and 3 both have x = 60; the tie goes to the lower index. The bridge in
        // MergeHoles starts at this vertex, so a change here alters the merged outlines.
        Assert.Equal((60L, 2), (hole.MaxX, hole.MaxXIndex));
    }

    [Fact]
    public void Merge_holes_bridges_from_the_rightmost_vertex_and_stays_inside_the_outline()
    {
        var result = new PolygonList();
        // The hole is wound against the outer, as the merged outline needs. From its vertex (60,
        // 60) a ray to the right meets the edge at (100, 60), which is inserted as a new vertex.
        // The result has 4 outer, 4 hole, 1 hit and 2 return vertices, 11 in all.
        PimoClipper.MergeHoles(P(0, 0, 100, 0, 100, 100, 0, 100), L(P(40, 40, 40, 60, 60, 60, 60, 40)), result);
        // The return path runs one unit above the bridge and ends one unit short of the right edge, inside.
        Assert.Equal(P(0, 0, 100, 0, 100, 60, 60, 60, 60, 40, 40, 40, 40, 60, 59, 61, 99, 61, 100, 100, 0, 100),
            Assert.Single(result));
    }

    [Fact]
    public void Merge_holes_through_a_vertex_does_not_repeat_it()
    {
        // The ray from (60, 50) passes exactly through the outer vertex (100, 50).
        var outer = P(0, 0, 100, 0, 120, 50, 100, 100, 0, 100);
        var result = new PolygonList();
        PimoClipper.MergeHoles(outer, L(P(40, 40, 40, 50, 60, 50, 60, 40)), result);
        var merged = Assert.Single(result);
        // Five outer, four hole and two return vertices. The hit adds none, because (120, 50) is
        // already vertex 2 of the outer.
        Assert.Equal(outer.Count + 4 + 2, merged.Count);
        Assert.Equal(new PolyPoint(120, 50), merged[2]);
        Assert.Equal(new PolyPoint(60, 50), merged[3]);
    }

    [Fact]
    public void Merge_holes_without_holes_appends_the_same_outer()
    {
        var outer = P(0, 0, 10, 0, 10, 10);
        var result = new PolygonList();
        PimoClipper.MergeHoles(outer, new PolygonList(), result);
        // With nothing to cut, the caller's own polygon is put in the list, not a copy, so later
        // changes to it show in the result.
        Assert.Same(outer, Assert.Single(result));
    }

    [Fact]
    public void Merge_holes_a_hole_crossing_the_outline_still_cuts_it()
    {
        // The hole's rightmost vertices lie outside the outline, so no outer edge is to their right.
        var result = new PolygonList();
        PimoClipper.MergeHoles(P(0, 0, 100, 0, 100, 100, 0, 100), L(P(80, 40, 80, 60, 120, 60, 120, 40)), result);
        // Only the part of the hole from x 80 to 100 lies inside, 20 by 20. Summing the areas
        // leaves open how many pieces the result is split into.
        Assert.Equal(100.0 * 100.0 - 20.0 * 20.0, result.Sum(PimoClipper.Area));
    }

    [Fact]
    public void Merge_holes_a_hole_outside_the_outline_cuts_nothing()
    {
        var result = new PolygonList();
        PimoClipper.MergeHoles(P(0, 0, 100, 0, 100, 100, 0, 100), L(P(140, 40, 140, 60, 160, 60, 160, 40)), result);
        Assert.Equal(100.0 * 100.0, PimoClipper.Area(Assert.Single(result)));
    }

    [Fact]
    public void Merge_holes_of_tree_lists_outer_before_islands_in_its_holes()
    {
        // Three nested squares with the same winding become an outer, its hole and an island in
        // that hole.
        var list = L(P(0, 0, 100, 0, 100, 100, 0, 100), P(20, 20, 80, 20, 80, 80, 20, 80),
            P(40, 40, 60, 40, 60, 60, 40, 60));
        var merged = PimoClipper.MergeHoles(list);
        Assert.Equal(2, merged.Count);
        // The three extra vertices are the bridge's hit point and the two of its return path. The
        // island comes out as a polygon of its own.
        Assert.Equal(4 + 4 + 3, merged[0].Count);
        Assert.Equal(400.0, PimoClipper.Area(merged[1]));
    }
}

public class FixedPointConversionTests
{
    [Fact]
    public void World_points_round_trip()
    {
        // The z of 9 is dropped on the way in and comes back as 0. The x and y values are
        // multiples of 1/65536, so they survive the round trip exactly.
        var p = PimoPolygon.PimoClipper.ToIntPoint(new Engine.Vector3(1.5f, -0.25f, 9f));
        Assert.Equal(new PolyPoint(98304, -16384), p);
        Assert.Equal(new Engine.Vector3(1.5f, -0.25f, 0f), PimoClipper.ToVector3(p));
        // Null and empty polygons both give null, not an empty array, so callers need a single
        // check.
        Assert.Null(PimoClipper.ToVector3((Polygon?)null));
        Assert.Null(PimoClipper.ToVector3(new Polygon()));
    }

    [Fact]
    public void To_vector_3_reuses_the_callers_array_when_the_count_matches()
    {
        var polygon = new Polygon { new(65536, 0), new(0, 65536) };
        var buffer = new Engine.Vector3[2];
        var kept = buffer;
        // The array is kept only when its length equals the vertex count. A longer one is replaced
        // too, since a caller reading its full length would otherwise see stale points at the end.
        PimoClipper.ToVector3(polygon, ref buffer!);
        Assert.Same(kept, buffer);
        Assert.Equal(new Engine.Vector3(1f, 0f, 0f), buffer[0]);
        var small = new Engine.Vector3[5];
        PimoClipper.ToVector3(polygon, ref small!);
        Assert.Equal(2, small.Length);
        Engine.Vector3[]? none = null;
        PimoClipper.ToVector3(polygon, ref none);
        Assert.Equal(2, none!.Length);
        Assert.Equal(polygon, PimoClipper.ToPolygon(new[] { new Engine.Vector3(1f, 0f, 0f), new Engine.Vector3(0f, 1f, 0f) }));
    }
}
