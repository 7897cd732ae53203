/*
 * Checks the rectangle, box, ray and plane types with small shapes whose edges and distances can
 * be worked out by hand. Each test builds its own values, and several then change one value step
 * by step, so later asserts there depend on earlier setters. Much of the attention goes to
 * borders: rectangles leave out their maximum edges and do not overlap by touching, while boxes
 * include their surface and do intersect by touching.
 */
namespace Engine.Tests.Mathematics;

public class RectTests
{
    [Fact]
    public void Edge_setters_keep_the_opposite_edge()
    {
        // The rectangle spans x 1 to 11 and y 2 to 22, and each setter works on the result of the
        // one before. Moving xMin to 3 keeps 11, so the width becomes 8.
        var r = new Rect(1f, 2f, 10f, 20f);
        r.xMin = 3f;
        Assert.Equal(11f, r.xMax);
        Assert.Equal(8f, r.width);
        r.yMax = 30f;
        Assert.Equal(2f, r.yMin);
        Assert.Equal(28f, r.height);
        r.yMin = 0f;
        Assert.Equal(30f, r.yMax);
        r.xMax = 5f;
        Assert.Equal(3f, r.x);
        Assert.Equal(2f, r.width);
        // Setting the centre moves the rectangle without resizing it: half of (2, 30) on each side
        // puts the minimum at (−1, −15).
        r.center = Vector2.zero;
        Assert.Equal(new Vector2(-1f, -15f), r.min);
        Assert.Equal(new Vector2(2f, 30f), r.size);
    }

    /// <summary>
    /// With the maximum edges left out, a point on the border between two adjoining rectangles
    /// belongs to just one of them.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(1.999f, 0.999f, true)]
    [InlineData(2f, 0.5f, false)]
    [InlineData(1f, 1f, false)]
    [InlineData(-0.001f, 0.5f, false)]
    public void Contains_includes_the_minimum_edges_only(float x, float y, bool inside) =>
        Assert.Equal(inside, new Rect(0f, 0f, 2f, 1f).Contains(new Vector2(x, y)));

    /// <summary>
    /// The second and third rows only touch and share no area. In the last row one rectangle lies
    /// wholly inside the other, and asking both ways shows that the answer does not depend on which
    /// one is asked.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 2f, 2f, true)]
    [InlineData(2f, 0f, 1f, 1f, false)]
    [InlineData(-1f, -1f, 1f, 1f, false)]
    [InlineData(0.5f, 0.25f, 0.1f, 0.1f, true)]
    public void Overlaps_needs_shared_area(float x, float y, float w, float h, bool overlaps)
    {
        var a = new Rect(0f, 0f, 2f, 1f);
        var b = new Rect(x, y, w, h);
        Assert.Equal(overlaps, a.Overlaps(b));
        Assert.Equal(overlaps, b.Overlaps(a));
    }

    [Fact]
    public void Negative_sizes_count_only_when_allowed()
    {
        // This covers the area from (0, 0) to (2, 1), written backwards. Without the flag it
        // contains and overlaps nothing here; with it, it acts like the same area with positive
        // sizes.
        var inverted = new Rect(2f, 1f, -2f, -1f);
        Assert.False(inverted.Contains(new Vector2(1f, 0.5f)));
        Assert.True(inverted.Contains(new Vector3(1f, 0.5f, 0f), true));
        Assert.False(inverted.Overlaps(new Rect(0.5f, 0.25f, 0.5f, 0.5f)));
        Assert.True(inverted.Overlaps(new Rect(0.5f, 0.25f, 0.5f, 0.5f), true));
    }

    [Fact]
    public void Min_max_rect_and_normalised_coordinates()
    {
        Rect r = Rect.MinMaxRect(10f, 20f, 30f, 60f);
        Assert.Equal(new Rect(10f, 20f, 20f, 40f), r);
        Assert.Equal(new Vector2(15f, 40f), Rect.NormalizedToPoint(r, new Vector2(0.25f, 0.5f)));
        // Both conversions clamp. Here (2, −1) becomes (1, 0), the corner (30, 20); below, (0,
        // 100) works out as (−0.5, 2) and becomes (0, 1).
        Assert.Equal(new Vector2(30f, 20f), Rect.NormalizedToPoint(r, new Vector2(2f, -1f)));
        Assert.Equal(new Vector2(0.25f, 0.5f), Rect.PointToNormalized(r, new Vector2(15f, 40f)));
        Assert.Equal(new Vector2(0f, 1f), Rect.PointToNormalized(r, new Vector2(0f, 100f)));
        Assert.Equal("(x:10.00, y:20.00, width:20.00, height:40.00)", r.ToString());
    }

    [Fact]
    public void Rect_int_cells()
    {
        var r = new RectInt(0, 0, 3, 2);
        Assert.True(r.Contains(new Vector2Int(2, 1)));
        Assert.False(r.Contains(new Vector2Int(3, 1)));
        Assert.False(r.Overlaps(new RectInt(3, 0, 1, 1)));
        Assert.True(r.Overlaps(new RectInt(2, 1, 5, 5)));
        // Clamping changes r in place and cuts it to the shared cells, x 1 to 2 and y 1, so it
        // shrinks instead of moving whole.
        r.ClampToBounds(new RectInt(1, 1, 10, 10));
        Assert.Equal(new RectInt(1, 1, 2, 1), r);
    }
}

public class BoundsTests
{
    [Fact]
    public void Corners_size_and_extents_agree()
    {
        // The second argument is the full size, so the extents are half of it and the minimum is 1
        // − 1 = 0 on x.
        var b = new Bounds(new Vector3(1f, 2f, 3f), new Vector3(2f, 4f, 6f));
        Assert.Equal(new Vector3(1f, 2f, 3f), b.extents);
        Assert.Equal(new Vector3(0f, 0f, 0f), b.min);
        Assert.Equal(new Vector3(2f, 4f, 6f), b.max);
        b.SetMinMax(new Vector3(-1f, -1f, -1f), new Vector3(3f, 1f, 1f));
        Assert.Equal(new Vector3(1f, 0f, 0f), b.center);
        Assert.Equal(new Vector3(4f, 2f, 2f), b.size);
        // Setting one corner keeps the other, so the centre and size both change: the centre
        // becomes (2, 0, 0) and the size (6, 2, 2).
        b.max = new Vector3(5f, 1f, 1f);
        Assert.Equal(new Vector3(-1f, -1f, -1f), b.min);
    }

    [Fact]
    public void Encapsulate_grows_from_a_zero_box_at_a_position()
    {
        // A zero-size box still counts as a point at its centre, so a box around points should
        // start at the first point; one starting at the origin would take the origin in as well.
        var b = new Bounds(new Vector3(1f, 1f, 0f), Vector3.zero);
        b.Encapsulate(new Vector3(3f, -1f, 0f));
        Assert.Equal(new Vector3(1f, -1f, 0f), b.min);
        Assert.Equal(new Vector3(3f, 1f, 0f), b.max);
        // This box spans −1 to 1 on x and y and 4 to 6 on z, so the union stretches to −1 on x and
        // 6 on z. The point added after it is already inside and changes nothing.
        b.Encapsulate(new Bounds(new Vector3(0f, 0f, 5f), new Vector3(2f, 2f, 2f)));
        Assert.Equal(new Vector3(-1f, -1f, 0f), b.min);
        Assert.Equal(new Vector3(3f, 1f, 6f), b.max);
        b.Encapsulate(new Vector3(2f, 0f, 1f));
        Assert.Equal(new Vector3(4f, 2f, 6f), b.size);
    }

    /// <summary>
    /// Each box reaches 1 from its centre, so they part only when the centres are more than 2 apart
    /// on some axis. Exactly 2 is touching and counts.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(2f, 0f, 0f, true)]
    [InlineData(2.001f, 0f, 0f, false)]
    [InlineData(1.5f, 1.5f, 1.5f, true)]
    [InlineData(0f, -3f, 0f, false)]
    public void Intersects_counts_touching_boxes(float x, float y, float z, bool expected)
    {
        var a = new Bounds(Vector3.zero, new Vector3(2f, 2f, 2f));
        var b = new Bounds(new Vector3(x, y, z), new Vector3(2f, 2f, 2f));
        Assert.Equal(expected, a.Intersects(b));
        Assert.Equal(expected, b.Intersects(a));
    }

    /// <summary>
    /// The closest point comes from clamping each coordinate to −1 to 1, so a point inside is its
    /// own closest point at distance 0. For (−2, −2, 2) each axis is off by 1, giving a squared
    /// distance of 3.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, true, 0f, 0f, 0f)]
    [InlineData(1f, 1f, 1f, true, 1f, 1f, 1f)]
    [InlineData(3f, 0.5f, 0f, false, 1f, 0.5f, 0f)]
    [InlineData(-2f, -2f, 2f, false, -1f, -1f, 1f)]
    public void Contains_includes_the_surface_and_closest_point_clamps(float x, float y, float z, bool inside, float cx,
        float cy, float cz)
    {
        var b = new Bounds(Vector3.zero, new Vector3(2f, 2f, 2f));
        var p = new Vector3(x, y, z);
        Assert.Equal(inside, b.Contains(p));
        Assert.Equal(new Vector3(cx, cy, cz), b.ClosestPoint(p));
        Assert.Equal((p - new Vector3(cx, cy, cz)).sqrMagnitude, b.SqrDistance(p), 5);
    }

    /// <summary>
    /// The amount is added to the whole size, so each face moves out by half of it: 1 + 1 = 2 puts
    /// the faces at ±1.
    /// </summary>
    [Fact]
    public void Expand_grows_the_size()
    {
        var b = new Bounds(Vector3.zero, Vector3.one);
        b.Expand(1f);
        Assert.Equal(new Vector3(2f, 2f, 2f), b.size);
        b.Expand(new Vector3(2f, 0f, 0f));
        Assert.Equal(new Vector3(4f, 2f, 2f), b.size);
    }

    /// <summary>
    /// A miss reports 0, and so does a ray starting inside, so only the returned bool tells them
    /// apart. The second row runs parallel to the x axis above the box, and in the fourth the box
    /// is behind. The last direction is normalised, so the distance is 4 × √2.
    /// </summary>
    [Theory]
    [InlineData(-5f, 0f, 0f, 1f, 0f, 0f, true, 4f)]
    [InlineData(-5f, 3f, 0f, 1f, 0f, 0f, false, 0f)]
    [InlineData(0f, 0f, 0f, 0f, 1f, 0f, true, 0f)]
    [InlineData(5f, 0f, 0f, 1f, 0f, 0f, false, 0f)]
    [InlineData(-5f, -5f, 0f, 1f, 1f, 0f, true, 5.656854f)]
    public void Intersect_ray_reports_the_entry_distance(float ox, float oy, float oz, float dx, float dy, float dz,
        bool hit, float distance)
    {
        var b = new Bounds(Vector3.zero, new Vector3(2f, 2f, 2f));
        var ray = new Ray(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz));
        Assert.Equal(hit, b.IntersectRay(ray, out float d));
        Assert.Equal(distance, d, 4);
    }

    [Fact]
    public void Equality_operator_is_approximate()
    {
        var a = new Bounds(Vector3.one, Vector3.one);
        // Floats near 1 are about 1.2e-7 apart, so adding 1e-6 really changes the value and the
        // exact Equals sees it.
        var b = new Bounds(new Vector3(1f, 1f, 1f + 1e-6f), Vector3.one);
        Assert.True(a == b);
        Assert.False(a.Equals(b));
    }
}

public class PlaneAndRayTests
{
    [Fact]
    public void Ray_direction_is_normalised()
    {
        var ray = new Ray(Vector3.one, new Vector3(0f, 0f, 5f));
        Assert.Equal(Vector3.forward, ray.direction);
        // A unit direction makes the parameter a true distance: z goes from 1 to 3, where the raw
        // direction would have reached 11.
        Assert.Equal(new Vector3(1f, 1f, 3f), ray.GetPoint(2f));
        var ray2 = new Ray2D(Vector2.zero, new Vector2(3f, 4f));
        Assert.True(ray2.GetPoint(5f) == new Vector2(3f, 4f));
    }

    /// <summary>
    /// A plane behind the ray returns false but still reports its negative distance; a parallel ray
    /// reports 0. The last direction has length 2 and is normalised, so the result is 2 and not 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -5f, 0f, 0f, 1f, true, 5f)]
    [InlineData(0f, 0f, 5f, 0f, 0f, 1f, false, -5f)]
    [InlineData(0f, 0f, -5f, 1f, 0f, 0f, false, 0f)]
    [InlineData(3f, 4f, -2f, 0f, 0f, 2f, true, 2f)]
    public void Raycast_hits_only_ahead(float ox, float oy, float oz, float dx, float dy, float dz, bool hit, float enter)
    {
        var plane = new Plane(Vector3.back, Vector3.zero);
        var ray = new Ray(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz));
        Assert.Equal(hit, plane.Raycast(ray, out float e));
        Assert.Equal(enter, e, 4);
    }

    [Fact]
    public void Distances_and_sides()
    {
        // The normal is scaled to unit length, and distance is minus its dot product with the
        // given point, so −3. Adding it to a point's own dot product gives the signed distance: 5
        // − 3 = 2. Flipping the plane reverses that sign.
        var plane = new Plane(new Vector3(0f, 2f, 0f), new Vector3(0f, 3f, 0f));
        Assert.Equal(-3f, plane.distance);
        Assert.Equal(2f, plane.GetDistanceToPoint(new Vector3(7f, 5f, 1f)));
        Assert.True(plane.GetSide(new Vector3(0f, 4f, 0f)));
        Assert.False(plane.SameSide(new Vector3(0f, 4f, 0f), Vector3.zero));
        Assert.Equal(new Vector3(7f, 3f, 1f), plane.ClosestPointOnPlane(new Vector3(7f, 5f, 1f)));
        Assert.Equal(-2f, plane.flipped.GetDistanceToPoint(new Vector3(7f, 5f, 1f)));
        // The order of the points sets the normal: right crossed with up is forward, and swapping
        // the last two points would reverse it.
        var three = new Plane(Vector3.zero, Vector3.right, Vector3.up);
        Assert.Equal(Vector3.forward, three.normal);
    }
}
