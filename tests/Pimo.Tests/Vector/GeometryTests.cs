/*
 * Checks how triangles become integer polygons, how polygons become triangles again, and which
 * geometries survive filtering. The tests feed small shapes with hand-computed areas to
 * `Geometry`, then read back `Vertices`, `Indices` or `PolygonList`, so an error in either
 * conversion shows up as a wrong count or area. Polygon coordinates are integers at 100000 per
 * unit, which is why literals such as 150000 stand for 1.5. `Square` builds the usual input and
 * `Area` turns integer areas back into plain units. The culture test is the one that touches state
 * outside its own objects, and it restores it.
 */
using System.Globalization;
using Engine;
using PimoPolygon;
using PimoVectorGraphics;

namespace Pimo.Tests.Vector;

public class GeometryTests
{
    /// <summary>
    /// Corners run counter-clockwise with Y up, and both triangles share the 0-2 diagonal, so the
    /// union has to remove that inner edge to give one four-corner outline.
    /// </summary>
    private static Geometry Square(float x0, float y0, float x1, float y1) =>
        new([new(x0, y0), new(x1, y0), new(x1, y1), new(x0, y1)], [0, 1, 2, 0, 2, 3]);

    /// <summary>
    /// Both axes are scaled by 1e5, so an integer area is 1e10 times too large. `PimoClipper.Area`
    /// is signed, so a hole wound against its outline subtracts from the sum.
    /// </summary>
    internal static double Area(PolygonList polygons) => polygons.Sum(p => PimoClipper.Area(p)) * 1e-10;

    [Fact]
    public void Zero_area_triangles_give_invalid_geometry()
    {
        // The three points lie on the line y = x, so the triangle encloses nothing and no polygon
        // is left to triangulate; the arrays then read as null, not empty.
        var geom = new Geometry([new(0, 0), new(1, 1), new(2, 2)], [0, 1, 2]);
        Assert.False(geom.IsValid);
        Assert.Null(geom.Vertices);
    }

    [Fact]
    public void Square_comes_back_welded_and_quantised()
    {
        var geom = Square(0.123456789f, 0, 1, 1);
        Assert.True(geom.IsValid);
        Assert.Equal(4, geom.Vertices!.Length);
        Assert.Equal(6, geom.Indices!.Length);
        // 0.123456789 scales to 12345.6789 and is cut to 12345. Rounding would give 12346 and fail
        // here, so this pins truncation as well as the grid size.
        Assert.Contains(geom.Vertices, v => v.x == (float)(12345 * 1e-5));
    }

    [Fact]
    public void Duplicated_shared_vertices_are_merged()
    {
        // Vertices 3 and 4 repeat 0 and 2. Four vertices prove the repeats were merged, and the
        // area of 1 proves that merging did not lose or double a triangle.
        var geom = new Geometry([new(0, 0), new(1, 0), new(1, 1), new(0, 0), new(1, 1), new(0, 1)], [0, 1, 2, 3, 4, 5]);
        Assert.Equal(4, geom.Vertices!.Length);
        Assert.Equal(1.0, TracingAndStrokingTests.TriangleArea(geom.Vertices, geom.Indices!), 6);
    }

    /// <summary>
    /// Each row holds six x,y pairs, three per triangle, and the expected area counts any overlap
    /// once. In the dart row the triangles have area 2 each and only share an edge, giving 4; in
    /// the row after it the second triangle lies inside the first, so the answer stays 8.
    /// </summary>
    [Theory]
    // Two triangles either side of a shared edge, either winding: the square they make.
    [InlineData(new float[] { 0, 0, 2, 0, 2, 2, 0, 0, 2, 2, 0, 2 }, 4.0)]
    [InlineData(new float[] { 0, 0, 2, 2, 2, 0, 0, 0, 0, 2, 2, 2 }, 4.0)]
    // A dart: either side of the shared edge, not convex.
    [InlineData(new float[] { 0, 0, 4, 0, 1, 1, 0, 0, 1, 1, 0, 4 }, 4.0)]
    // On the same side of the shared edge: the larger holds the smaller.
    [InlineData(new float[] { 0, 0, 4, 0, 0, 4, 0, 0, 4, 0, 1, 1 }, 8.0)]
    // The same triangle twice, a flat second one, and one shared corner only.
    [InlineData(new float[] { 0, 0, 4, 0, 0, 4, 4, 0, 0, 4, 0, 0 }, 8.0)]
    [InlineData(new float[] { 0, 0, 4, 0, 0, 4, 0, 0, 4, 0, 2, 0 }, 8.0)]
    [InlineData(new float[] { 0, 0, 4, 0, 0, 4, 0, 0, -4, 0, 0, -4 }, 16.0)]
    public void Triangle_pairs_cover_exactly_their_union(float[] xy, double area)
    {
        var vertices = new Vector2[6];
        for (int i = 0; i < 6; i++) vertices[i] = new Vector2(xy[2 * i], xy[2 * i + 1]);
        var geom = new Geometry(vertices, [0, 1, 2, 3, 4, 5]);
        Assert.Equal(area, Area(geom.PolygonList!), 4);
        // The total alone could hide a negative polygon balanced by an oversized one. Requiring a
        // positive area for every polygon also fixes the orientation of the outlines, whichever
        // way the input was wound.
        Assert.All(geom.PolygonList!, p => Assert.True(PimoClipper.Area(p) > 0));
    }

    [Fact]
    public void Overlapping_triangles_stay_filled_whatever_their_winding()
    {
        // Two triangles overlapping in the middle, given with opposite windings: the union covers both.
        var geom = new Geometry([new(0, 0), new(4, 0), new(0, 4), new(1, 1), new(1, 5), new(5, 1)], [0, 1, 2, 3, 4, 5]);
        var one = 8.0;
        // The second triangle also has area 8, so the union is 8 + 8 - 2 = 14. If opposite
        // windings cancelled, the shared part would become a hole and the area would drop to 12.
        var overlap = 0.5 * 2 * 2; // the triangle (1,1), (3,1), (1,3)
        Assert.Equal(one + one - overlap, Area(geom.PolygonList!), 4);
    }

    [Fact]
    public void Pieces_lying_over_each_other_far_apart_in_the_list_are_united_into_their_cover()
    {
        // A dashed path that runs back and forth over itself: its dashes repeat every row of the list, so neighbours
        // in the list never overlap while each piece lies under a hundred others. The cover is the row of dashes.
        const int Dashes = 100, Passes = 250;
        // The last pass is shifted by 2.49, so a dash grows from 5 to 7.49 wide. That is still
        // below the spacing of 8, which keeps neighbouring dashes apart and makes exactly 100
        // polygons the right answer.
        var vertices = new List<Vector2>();
        var indices = new List<int>();
        for (int pass = 0; pass < Passes; pass++)
        {
            for (int d = 0; d < Dashes; d++)
            {
                // Each pass starts a little further on, so the copies overlap without matching exactly.
                float x = d * 8 + pass * 0.01f;
                // Every quad brings its own four vertices, so its indices must be offset by the
                // number already stored.
                int first = vertices.Count;
                vertices.AddRange([new(x, 0), new(x + 5, 0), new(x + 5, 2), new(x, 2)]);
                indices.AddRange([first, first + 1, first + 2, first, first + 2, first + 3]);
            }
        }
        // Left to one sweep, this took the clipper half a minute; the art-compile benchmark times it.
        var cover = VectorClip.BuildTriangleClipPaths(vertices.ToArray(), indices.ToArray(), Matrix2D.identity)!;
        Assert.Equal(Dashes, cover.Count);
        // The covered area is 100 dashes x 7.49 wide x 2 high = 1498.
        Assert.Equal(Dashes * (5 + (Passes - 1) * 0.01) * 2, Area(cover), 2);
    }

    [Fact]
    public void Polygon_list_set_drops_caches_and_world_transform_set_only_the_bounds()
    {
        var geom = Square(0, 0, 2, 2);
        // Reading `Vertices` here fills the cache, and keeping the reference lets the later checks
        // tell a kept array from a rebuilt one with equal contents.
        var verts = geom.Vertices;
        Assert.Equal(new Rect(0, 0, 2, 2), geom.UnclippedBounds);
        geom.WorldTransform = Matrix2D.Translate(new(5, 5));
        Assert.Same(verts, geom.Vertices);
        geom.PolygonList = Square(0, 0, 1, 1).PolygonList;
        Assert.NotSame(verts, geom.Vertices);
        // The (5, 5) translation is still set, yet the expected rectangle starts at the origin:
        // these bounds are in the geometry's own space, not in world space.
        Assert.Equal(new Rect(0, 0, 1, 1), geom.UnclippedBounds);
    }

    [Fact]
    public void Null_arrays_are_kept_and_never_converted()
    {
        Vector2[] verts = [new(0, 0), new(1, 0), new(0, 1)];
        // With no indices there are no triangles to convert, so the caller's own array must come
        // back, by reference, while the geometry reports itself invalid.
        var geom = new Geometry(verts, null);
        Assert.False(geom.IsValid);
        Assert.Same(verts, geom.Vertices);
    }

    [Fact]
    public void Partial_triangle_is_an_index_error()
    {
        // The fourth index opens a second triangle whose other two entries lie past the end of the
        // array. The next case has complete triangles, but index 3 points past the three vertices.
        Assert.Throws<IndexOutOfRangeException>(() => new Geometry([new(0, 0), new(1, 0), new(0, 1)], [0, 1, 2, 0]));
        Assert.Throws<IndexOutOfRangeException>(() => new Geometry([new(0, 0), new(1, 0), new(0, 1)], [0, 1, 3]));
    }

    /// <summary>
    /// -0.000004 scales to -0.4 and must become 0; rounding down would give -1.
    /// </summary>
    [Theory]
    [InlineData(-0.000004f, 1.5f, 0L, 150000L)]
    [InlineData(2.5f, -3.25f, 250000L, -325000L)]
    public void To_int_point_truncates_toward_zero(float x, float y, long px, long py) =>
        Assert.Equal(new PolyPoint(px, py), VectorClip.ToIntPoint(new Vector2(x, y)));

    [Fact]
    public void To_vector_2_scales_back() => Assert.Equal(new Vector2(1.5f, -0.00007f), VectorClip.ToVector2(new PolyPoint(150000, -7)));

    [Fact]
    public void Get_transformed_polygons_maps_to_world_and_leaves_the_geometry()
    {
        var geom = Square(0, 0, 1, 1);
        // The scale applies first: (1, 1) becomes (2, 2) and then (4, 5), or 400000, 500000 as
        // integers. The opposite order would give (6, 8).
        geom.WorldTransform = Matrix2D.Translate(new(2, 3)) * Matrix2D.Scale(new(2, 2));
        // `ToList` copies the points, so a transform that wrote into the source polygon would be
        // noticed.
        var before = geom.PolygonList![0].ToList();
        var world = VectorClip.GetTransformedPolygons(geom);
        Assert.Equal(before, geom.PolygonList![0]);
        Assert.Contains(new PolyPoint(400000, 500000), world[0]);
        Assert.Contains(new PolyPoint(200000, 300000), world[0]);
    }

    /// <summary>
    /// The marker may sit anywhere in the name and in any letter case, with the tilde either
    /// literal or escaped as its hex code 7E. The word without a tilde does not count, and null is
    /// accepted.
    /// </summary>
    [Theory]
    [InlineData("Cloud~Hidden-2", true)]
    [InlineData("Shadow_x7E_Hidden", true)]
    [InlineData("SHADOW_X7E_HIDDEN", true)]
    [InlineData("hidden", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Hidden_names(string? name, bool hidden) => Assert.Equal(hidden, Tessellator.IsSpecialHiddenName(name));

    [Fact]
    public void Hidden_names_do_not_depend_on_the_culture()
    {
        // Restored in the `finally` block even when the assertion fails, because later tests on
        // the same thread would otherwise inherit the Turkish rules.
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // Under Turkish rules "I" lower-cases to a dotless ı, which would miss "~hidden".
            CultureInfo.CurrentCulture = new CultureInfo("tr-TR");
            Assert.True(Tessellator.IsSpecialHiddenName("TREE~HIDDEN"));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void Remove_tiny_polygons_drops_at_or_below_the_threshold_and_keeps_holes()
    {
        var big = Square(0, 0, 2, 2);
        var small = Square(5, 5, 6, 6); // area 1
        // Collinear points, so the area is exactly 0; the second call needs this to show that a
        // threshold of 0 still drops something.
        var flat = new Geometry { PolygonList = [[new(0, 0), new(100000, 0), new(200000, 0)]] };
        // The outline is 10 x 10 and the hole, wound the other way, is 1 x 1, for a net area of
        // 99. Judged on its own the hole would fall below the threshold, so the count of 2 below
        // shows that it is kept with its outline.
        var holed = new Geometry
        {
            PolygonList =
            [
                [new(0, 0), new(1000000, 0), new(1000000, 1000000), new(0, 1000000)],
                [new(100000, 100000), new(100000, 200000), new(200000, 200000), new(200000, 100000)],
            ],
        };
        var bigList = big.PolygonList;
        var geoms = new List<Geometry> { big, small, flat, holed };
        VectorFlatten.RemoveTinyPolygons(geoms, 1f, out double original, out double kept);
        Assert.Equal([big, holed], geoms);
        Assert.Same(bigList, big.PolygonList);
        Assert.Equal(2, holed.PolygonList!.Count);
        Assert.Equal(4 + 1 + 0 + 100 - 1, original, 6);
        Assert.Equal(4 + 100 - 1, kept, 6);

        var zeroOnly = new List<Geometry> { small, flat };
        VectorFlatten.RemoveTinyPolygons(zeroOnly, 0f, out _, out _);
        Assert.Equal([small], zeroOnly);
    }

    [Fact]
    public void Remove_transparent_geometry_removes_anything_not_fully_opaque()
    {
        var a = new Geometry { Color = new Color(1, 0, 0, 1) };
        // An alpha of 0.999 rounds to 255 as a byte, so this case fails if opacity is tested after
        // conversion to 8 bits.
        var b = new Geometry { Color = new Color(1, 0, 0, 0.999f) };
        var c = new Geometry { Color = new Color(0, 0, 1, 1) };
        var list = new List<Geometry> { a, b, c };
        VectorFlatten.RemoveTransparentGeometry(list);
        Assert.Equal([a, c], list);
    }

    [Fact]
    public void Bounds_of_no_points_is_zero_of_one_point_has_no_size()
    {
        Assert.Equal(default, BezierMath.Bounds(Array.Empty<Vector2>()));
        Assert.Equal(new Rect(3, -2, 0, 0), BezierMath.Bounds([new Vector2(3, -2)]));
    }
}
