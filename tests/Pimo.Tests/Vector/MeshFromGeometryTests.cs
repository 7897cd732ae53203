/*
 * Follows geometries on their way into a mesh: placement around a pivot, vertex channels, triangle
 * winding, index width, and finally slicing into horizontal bands. Most tests make input with
 * `Box`, call `BuildMeshFromGeometry` and read the result through `MeshRect`, so expected
 * rectangles are in mesh units with the pivot at the origin. Others call single steps such as
 * `FillVertexChannels`, `FillMesh` or `AdjustWinding` directly, where a whole mesh would hide the
 * detail. The slicing tests start from a hand-made mesh instead and compare the rows of vertices
 * added inside it.
 */
using Engine;
using Engine.Rendering;
using PimoPolygon;
using PimoPolygon.Meshes;
using PimoVectorGraphics;
using static PimoVectorGraphics.Tessellator;
using static PimoVectorGraphics.VectorMesh;

namespace Pimo.Tests.Vector;

public class MeshFromGeometryTests
{
    private static Geometry Box(float x0, float y0, float x1, float y1, Color? color = null, GeometryUsageFlags flags = GeometryUsageFlags.All) =>
        new([new(x0, y0), new(x1, y0), new(x1, y1), new(x0, y1)], [0, 1, 2, 0, 2, 3])
        {
            Color = color ?? Color.red,
            UsageFlags = flags,
        };

    /// <summary>
    /// Measured from the vertices themselves, not from `mesh.bounds`, so the placement tests do not
    /// depend on the bounds having been updated.
    /// </summary>
    private static Rect MeshRect(Mesh mesh)
    {
        var v = mesh.vertices;
        return Rect.MinMaxRect(v.Min(p => p.x), v.Min(p => p.y), v.Max(p => p.x), v.Max(p => p.y));
    }

    [Theory]
    [InlineData(Alignment.BottomLeft, 0f, 0f)]
    [InlineData(Alignment.Center, 2f, 1f)]
    [InlineData(Alignment.TopRight, 4f, 2f)]
    public void Zero_rect_aligns_the_bounds_to_the_pivot(Alignment alignment, float pivotX, float pivotY)
    {
        // A value that matches no expected result, so the test fails unless the call overwrites
        // the pivot. The box is 4 x 2, so its centre lies (2, 1) from its lower corner, and the
        // mesh then starts at (-2, -1) wherever the box was.
        var pivot = new Vector2(9, 9);
        var mesh = BuildMeshFromGeometry([Box(10, 20, 14, 22)], default, 1f, alignment, ref pivot, 16, false);
        Assert.Equal(new Vector2(pivotX, pivotY), pivot);
        Assert.Equal(new Rect(-pivotX, -pivotY, 4, 2), MeshRect(mesh));
        Assert.Equal(IndexFormat.UInt16, mesh.indexFormat);
        Assert.All(mesh.colors32, c => Assert.Equal(new Color32(255, 0, 0, 255), c));
    }

    [Fact]
    public void Custom_pivot_is_an_offset_in_mesh_units()
    {
        // At scale 2 the 4 x 2 box becomes 2 x 1, and the pivot is subtracted after that, putting
        // the corner at (-1, -1). Scaling the pivot too would put it at (-0.5, -0.5).
        var pivot = new Vector2(1, 1);
        var mesh = BuildMeshFromGeometry([Box(0, 0, 4, 2)], default, 2f, Alignment.Custom, ref pivot, 16, false);
        Assert.Equal(new Vector2(1, 1), pivot);
        Assert.Equal(new Rect(-1, -1, 2, 1), MeshRect(mesh));
    }

    [Fact]
    public void Hidden_piece_widens_the_bounds_without_vertices()
    {
        var pivot = Vector2.zero;
        var visible = Box(2, 2, 3, 3);
        // Lacks the `Mesh` flag, so it adds no vertices, but its 10 x 10 extent still sets the
        // centre at (5, 5). The visible box from 2 to 3 therefore lands at -3 to -2.
        var hidden = Box(0, 0, 10, 10, flags: GeometryUsageFlags.All & ~GeometryUsageFlags.Mesh);
        var mesh = BuildMeshFromGeometry([visible, hidden], default, 1f, Alignment.Center, ref pivot, 16, false);
        Assert.Equal(4, mesh.vertexCount);
        Assert.Equal(new Vector2(5, 5), pivot);
        Assert.Equal(new Rect(-3, -3, 1, 1), MeshRect(mesh));
    }

    [Fact]
    public void Given_rect_with_flip_mirrors_then_clamps()
    {
        var vertices = new List<Vector2> { new(5, 10) };
        // The flip mirrors y about the middle of the rectangle: 0 + 50 - 10 = 40. It leaves x at 5
        // although that is outside the range 10 to 110, and only the clamp moves it to 10. Both
        // calls change the list in place.
        var rect = new Rect(10, 0, 100, 50);
        FlipVerticesInBounds(vertices, rect);
        Assert.Equal(new Vector2(5, 40), vertices[0]);
        ClampVerticesInBounds(vertices, rect);
        Assert.Equal(new Vector2(10, 40), vertices[0]);
    }

    /// <summary>
    /// The pivot is where the point (0, 0) falls, as a fraction of the rectangle: 50 / 100 and 20 /
    /// 40 in the first row. Flipping turns y into 1 - y, which shows only in the last row because
    /// one half mirrors onto itself.
    /// </summary>
    [Theory]
    [InlineData(-50f, -20f, false, 0.5f, 0.5f)]
    [InlineData(-50f, -20f, true, 0.5f, 0.5f)]
    [InlineData(0f, 0f, false, 0f, 0f)]
    [InlineData(0f, 0f, true, 0f, 1f)]
    public void Svg_origin_pivot(float x, float y, bool flip, float px, float py) =>
        Assert.Equal(new Vector2(px, py), GetPivot(Alignment.SVGOrigin, Vector2.zero, new Rect(x, y, 100, 40), flip));

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Each_geometry_ends_clockwise_in_the_callers_frame_decided_by_its_first_good_triangle(bool flipY)
    {
        // A flat first triangle, then a counter-clockwise one.
        var channelsInput = new List<Geometry> { WithTriangles([new(0, 0), new(1, 0), new(2, 0), new(0, 1)], [0, 1, 2, 0, 1, 3]) };
        FillVertexChannels(channelsInput, 1f, false, out var v, out List<int> i, out _, out _, out _, flipY);
        // Starts at the second triangle because the first is flat and has no winding to check.
        for (int t = 3; t < i.Count; t += 3)
        {
            var a = v[i[t]];
            var b = v[i[t + 1]];
            var c = v[i[t + 2]];
            // Twice the signed area, positive for a counter-clockwise triangle with Y up.
            float z = (b.x - a.x) * (c.y - a.y) - (b.y - a.y) * (c.x - a.x);
            // Clockwise in Y-up when not flipped; clockwise after a later Y flip otherwise.
            Assert.True(flipY ? z > 0 : z < 0, $"triangle {t / 3} z = {z}");
        }
    }

    /// <summary>
    /// A geometry whose triangles are exactly the given ones: a quad's cached triangulation, written over in
    /// place as callers of the arrays may.
    /// </summary>
    private static Geometry WithTriangles(Vector2[] vertices, int[] indices)
    {
        // The constructor cannot be used for this, since it rebuilds triangles from polygons and
        // would lose a flat one. Reading the arrays first creates the cached triangulation that is
        // then overwritten.
        var geom = Box(0, 0, 1, 1);
        Assert.Equal((4, 6), (geom.Vertices!.Length, geom.Indices!.Length));
        // This works only while the getters return the cached arrays themselves. The input should
        // have exactly four vertices and six indices: more would throw, and fewer would leave
        // parts of the box behind.
        vertices.CopyTo(geom.Vertices, 0);
        indices.CopyTo(geom.Indices, 0);
        return geom;
    }

    /// <summary>
    /// The two rows sit on either side of the switch: 65534 = 21843 x 3 + 5 needs the pentagon,
    /// while 65535 = 21845 x 3 does not.
    /// </summary>
    [Theory]
    [InlineData(65534, IndexFormat.UInt16)]
    [InlineData(65535, IndexFormat.UInt32)]
    public void Large_meshes_switch_to_32_bit_indices(int vertexCount, IndexFormat expected)
    {
        // Separate small triangles keep three vertices each; a pentagon makes up a remainder of two.
        int triangles = vertexCount % 3 == 0 ? vertexCount / 3 : (vertexCount - 5) / 3;
        var vertices = new Vector2[triangles * 3];
        for (int k = 0; k < triangles; k++)
        {
            // Corners are 2 apart in rows of 200 and the triangles are 1 wide, so none touch. If
            // they did, shared vertices would be merged and the exact count would be lost.
            var corner = new Vector2(k % 200 * 2, k / 200 * 2);
            vertices[3 * k] = corner;
            vertices[3 * k + 1] = corner + new Vector2(1, 0);
            vertices[3 * k + 2] = corner + new Vector2(0, 1);
        }
        var geoms = new List<Geometry> { new(vertices, Enumerable.Range(0, vertices.Length).ToArray()) };
        if (vertexCount % 3 != 0)
        {
            // Five points 72 degrees apart on a unit circle around x = -10, clear of the grid,
            // which starts at x = 0.
            var pentagon = Enumerable.Range(0, 5).Select(i => new Vector2(-10 + MathF.Cos(i * 1.2566371f), MathF.Sin(i * 1.2566371f))).ToArray();
            geoms.Add(new Geometry(pentagon, [0, 1, 2, 0, 2, 3, 0, 3, 4]));
        }
        var pivot = Vector2.zero;
        var mesh = BuildMeshFromGeometry(geoms, default, 1f, Alignment.BottomLeft, ref pivot, 16, false);
        Assert.Equal(vertexCount, mesh.vertexCount);
        Assert.Equal(expected, mesh.indexFormat);
    }

    [Fact]
    public void Fill_mesh_writes_fill_coordinates_and_settings_when_given()
    {
        var a = Box(0, 0, 1, 1);
        // One coordinate per vertex, taken from the triangulated array so that the lengths and
        // order match the mesh.
        a.UVs = a.Vertices!.Select(p => p * 0.5f).ToArray();
        a.SettingIndex = 3;
        var mesh = new Mesh();
        FillMesh(mesh, [a], 1f);
        Assert.Equal(a.UVs, mesh.uv);
        Assert.All(mesh.uv2, s => Assert.Equal(new Vector2(3, 0), s));

        // This box has no `UVs`. Once one geometry in the list supplies them the others must too,
        // so the mixture is refused.
        var b = Box(2, 2, 3, 3);
        Assert.Throws<ArgumentNullException>(() => FillMesh(new Mesh(), [a, b], 1f));
    }

    [Fact]
    public void Adjust_winding_makes_every_triangle_counter_clockwise()
    {
        Vector2[] v = [new(0, 0), new(1, 0), new(0, 1), new(2, 2)];
        // The first triangle is clockwise and is turned by swapping its first two indices, giving
        // 2, 0, 1. The second is already right, and the third repeats a vertex, has no area and
        // must stay as it is.
        int[] i = [0, 2, 1, 0, 1, 2, 0, 3, 3];
        AdjustWinding(v, i, WindingDir.CCW);
        Assert.Equal([2, 0, 1, 0, 1, 2, 0, 3, 3], i);
    }

    [Fact]
    public void Tessellated_scene_becomes_a_mesh_drawn_in_its_colours()
    {
        var root = new SceneNode
        {
            Shapes = [new Shape { Contours = [StrokeCoverageTests.Polyline(true, new(0, 0), new(4, 0), new(4, 4), new(0, 4))], Fill = new SolidFill { Color = Color.blue } }],
        };
        var geoms = TessellateScene(new Scene { Root = root }, StrokeCoverageTests.ContentOptions());
        var pivot = Vector2.zero;
        var mesh = BuildMeshFromGeometry(geoms, default, 2f, Alignment.BottomLeft, ref pivot, 16, true);
        // The 4 x 4 square at scale 2 gives a 2 x 2 mesh. The centre checked below also shows that
        // `mesh.bounds` is up to date when the mesh is returned.
        Assert.Equal(new Rect(0, 0, 2, 2), MeshRect(mesh));
        Assert.All(mesh.colors32, c => Assert.Equal(new Color32(0, 0, 255, 255), c));
        Assert.Equal(new Vector3(1, 1, 0), mesh.bounds.center);
    }

    // ---- slicing ----------------------------------------------------------------------------------------

    private static Mesh Square(float height, Color32 color)
    {
        var mesh = new Mesh { name = "art" };
        mesh.vertices = [new(0, 0, 0), new(1, 0, 0), new(1, height, 0), new(0, height, 0)];
        mesh.colors32 = [color, color, color, color];
        mesh.triangles = [0, 1, 2, 0, 2, 3];
        return mesh;
    }

    /// <summary>
    /// Lines lie at the offset plus whole multiples of the thickness, here 1, in both directions.
    /// On a mesh 2 high, offset 2 therefore still cuts at 1, and -0.5 cuts at 0.5 and 1.5.
    /// </summary>
    [Theory]
    [InlineData(0f, new[] { 1f })]
    [InlineData(0.5f, new[] { 0.5f, 1.5f })]
    [InlineData(2f, new[] { 1f })]
    [InlineData(-0.5f, new[] { 0.5f, 1.5f })]
    public void Slicing_puts_rows_of_vertices_on_the_band_lines(float offset, float[] rows)
    {
        var color = new Color32(10, 200, 30, 255);
        var input = Square(2, color);
        var sliced = SliceMeshForBending(input, 1f, offset);
        Assert.Equal("art", sliced.name);
        // The source mesh still has its four corners, so slicing builds a new mesh and does not
        // cut the given one.
        Assert.Equal(4, input.vertexCount);
        // Neighbouring triangles may place vertices on the same line with tiny differences, so
        // heights are rounded before duplicates go. The bottom and top edges are left out because
        // they exist without any cut.
        var ys = sliced.vertices.Select(v => MathF.Round(v.y, 4)).Distinct().Where(y => y > 0 && y < 2).OrderBy(y => y);
        Assert.Equal(rows, ys);
        Assert.All(sliced.colors32, c => Assert.Equal(color, c));
        // The area of 1 x 2 is unchanged, so the cut pieces neither overlap nor leave gaps.
        Assert.Equal(2.0, TracingAndStrokingTests.TriangleArea(sliced.vertices.Select(v => new Vector2(v.x, v.y)).ToArray(), sliced.triangles), 3);
    }

    /// <summary>
    /// The band lines at 0 and 1 fall on the existing edges, so there is nothing inside to cut.
    /// </summary>
    [Fact]
    public void Slicing_one_thickness_high_adds_no_row()
    {
        var sliced = SliceMeshForBending(Square(1, new Color32(1, 2, 3, 255)), 1f, 0f);
        Assert.DoesNotContain(sliced.vertices, v => v.y > 1e-4f && v.y < 1 - 1e-4f);
    }

    /// <summary>
    /// NaN needs its own row because every ordered comparison with it is false, so a plain test for
    /// "zero or less" would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Slicing_refuses_a_thickness_that_is_not_finite_and_positive(float thickness)
    {
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => SliceMeshForBending(Square(2, new Color32(1, 2, 3, 255)), thickness, 0f));
        Assert.StartsWith("sliceThickness must be greater than 0", error.Message);
    }
}
