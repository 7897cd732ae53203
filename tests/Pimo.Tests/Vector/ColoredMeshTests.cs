/*
 * Checks that coloured meshes are split by vertex colour, combined so that later ones cover
 * earlier ones, cut by an outline and masked by a stencil, and also covers outline extraction,
 * plain joining and MeshData copies. Square and Append build inputs whose areas can be worked out
 * by hand. After clipping, AreaByColor measures the result, so those tests do not depend on which
 * vertices or triangles the clipper emits. Append joins meshes without cutting overlaps, while
 * CombineColoredMeshes does cut them, so the fixtures handed to Append only sit side by side.
 * CombineMeshesTests has fixtures of its own and covers joining when some meshes are null or
 * destroyed.
 */
using Engine;
using Engine.Rendering;
using PimoPolygon;
using PimoPolygon.Meshes;

namespace Pimo.Tests.Vector;

public class ColoredMeshTests
{
    private static readonly Color32 Red = new(255, 0, 0, 255);
    private static readonly Color32 Green = new(0, 255, 0, 255);
    private static readonly Color32 Blue = new(0, 0, 255, 255);

    /// <summary>An axis-aligned square of two triangles, painted one colour.</summary>
    private static Mesh Square(float x, float y, float size, Color32? color, string name = "square")
    {
        var mesh = new Mesh { name = name };
        // Corners run counter-clockwise from (x, y). The split test compares indices with the list
        // below, so changing this order breaks it.
        mesh.vertices = new[]
        {
            new Vector3(x, y, 0f), new Vector3(x + size, y, 0f), new Vector3(x + size, y + size, 0f),
            new Vector3(x, y + size, 0f),
        };
        mesh.triangles = new[] { 0, 1, 2, 0, 2, 3 };
        // A null colour leaves colors32 unset, which gives an uncoloured mesh for use as a plain
        // outline, cutter or stencil.
        if (color is { } c) mesh.colors32 = Enumerable.Repeat(c, 4).ToArray();
        return mesh;
    }

    /// <summary>
    /// The second mesh's indices shift by the first one's vertex count, and each vertex keeps its
    /// own colour.
    /// </summary>
    private static Mesh Append(Mesh a, Mesh b) => Triangulator.CombineMeshes(new List<Mesh?> { a, b })!;

    /// <summary>The area of each colour's triangles, in square world units.</summary>
    private static Dictionary<Color32, double> AreaByColor(Mesh mesh)
    {
        var areas = new Dictionary<Color32, double>();
        var v = mesh.vertices;
        var t = mesh.triangles;
        var colors = mesh.colors32;
        for (int i = 0; i < t.Length; i += 3)
        {
            var a = v[t[i]];
            var b = v[t[i + 1]];
            var c = v[t[i + 2]];
            // Half the absolute cross product, so the winding of a triangle does not matter. A
            // unit square gives 0.5 for each of its two triangles, which add up to 1.
            double area = Math.Abs((double)(b.x - a.x) * (c.y - a.y) - (double)(b.y - a.y) * (c.x - a.x)) / 2;
            // The first corner speaks for the whole triangle, which holds only while all three
            // corners share a colour.
            var color = colors[t[i]];
            areas[color] = areas.GetValueOrDefault(color) + area;
        }
        return areas;
    }

    [Fact]
    public void Split_one_colour_or_none_is_the_mesh_itself()
    {
        var plain = Square(0, 0, 1, null);
        // Assert.Same demands the very same instance, so a caller that changes the returned part
        // changes its source too.
        Assert.Same(plain, Assert.Single(ColoredMeshUtil.Split(plain)));
        var red = Square(0, 0, 1, Red);
        Assert.Same(red, Assert.Single(ColoredMeshUtil.Split(red)));
        // Colours of another length than the vertices (set before the vertices grew) count as none.
        var shortColours = new Mesh { vertices = new Vector3[3], triangles = new[] { 0, 1, 2 } };
        // The order matters: three colours are set for three vertices, then the vertices grow to
        // four. If the stale list still counted, triangle 0, 1, 2 would mix red and green and
        // Split would throw.
        shortColours.colors32 = new[] { Red, Green, Red };
        shortColours.vertices = new Vector3[4];
        Assert.Same(shortColours, Assert.Single(ColoredMeshUtil.Split(shortColours)));
        // A mesh without any geometry yields an empty list, not itself.
        Assert.Empty(ColoredMeshUtil.Split(new Mesh()));
    }

    [Fact]
    public void Split_per_colour_in_first_appearance_order()
    {
        // Red takes vertices 0 to 3 and green 4 to 7, so the red part has to come first.
        var source = Append(Square(0, 0, 1, Red), Square(2, 0, 1, Green));
        source.name = "art";
        source.normals = Enumerable.Repeat(new Vector3(0f, 0f, -1f), 8).ToArray();
        // Each uv.x holds the vertex's own index, so the value 4 at the start of the green part
        // shows that the channel moved along with its vertex.
        source.uv = Enumerable.Range(0, 8).Select(i => new Vector2(i, 0f)).ToArray();
        var parts = ColoredMeshUtil.Split(source);
        // A part is named after its source, a dash and the colour as RRGGBBAA hex digits.
        Assert.Equal(new[] { "art-FF0000FF", "art-00FF00FF" }, parts.Select(p => p.name));
        // Indices are renumbered for each part: green's 4, 5, 6, 4, 6, 7 become 0, 1, 2, 0, 2, 3.
        Assert.All(parts, p => Assert.Equal(new[] { 0, 1, 2, 0, 2, 3 }, p.triangles));
        Assert.Equal(new Vector3(2f, 0f, 0f), parts[1].vertices[0]);
        Assert.Equal(new Vector2(4f, 0f), parts[1].uv[0]);
        Assert.Equal(4, parts[1].normals.Length);
        Assert.Equal(Enumerable.Repeat(Green, 4), parts[1].colors32);
    }

    [Fact]
    public void Split_mixed_colour_triangle_fails()
    {
        var mesh = Square(0, 0, 1, null);
        // Triangle 0, 1, 2 has red, red and green corners, so it belongs to no single part.
        mesh.colors32 = new[] { Red, Red, Green, Red };
        Assert.Throws<InvalidOperationException>(() => ColoredMeshUtil.Split(mesh));
    }

    [Fact]
    public void Set_mesh_color_replaces_a_colour_list_of_another_length()
    {
        var mesh = new Mesh { vertices = new Vector3[1] };
        mesh.colors32 = new[] { Green };
        mesh.vertices = new Vector3[4];
        ColoredMeshUtil.SetMeshColor(mesh, Blue);
        Assert.Equal(Enumerable.Repeat(Blue, 4), mesh.colors32);
        // A null mesh is accepted and ignored.
        ColoredMeshUtil.SetMeshColor(null, Blue);
    }

    [Fact]
    public void Combine_one_mesh_is_returned_renamed_and_matrices_are_padded()
    {
        var one = Square(0, 0, 1, Red);
        // A single mesh is not copied: the input instance itself is renamed and handed back.
        Assert.Same(one, ColoredMeshUtil.CombineColoredMeshes(new List<Mesh?> { one }, null, "named"));
        Assert.Equal("named", one.name);

        // One matrix for three meshes: the caller's own list is lengthened to three entries.
        var matrices = new List<Matrix4x4> { Matrix4x4.identity };
        ColoredMeshUtil.CombineColoredMeshes(
            new List<Mesh?> { Square(0, 0, 1, Red), Square(2, 0, 1, Green), Square(4, 0, 1, Blue) }, matrices);
        Assert.Equal(3, matrices.Count);
        Assert.Null(ColoredMeshUtil.CombineColoredMeshes(new List<Mesh?>()));
    }

    [Fact]
    public void Combine_later_mesh_covers_earlier_ones()
    {
        // The squares overlap in a strip 1 wide and 2 high. Green is later and keeps all 4 units,
        // while red loses 2 of its 4.
        var combined = ColoredMeshUtil.CombineColoredMeshes(
            new List<Mesh?> { Square(0, 0, 2, Red), Square(1, 0, 2, Green) }, null, "stack")!;
        Assert.Equal("stack", combined.name);
        var areas = AreaByColor(combined);
        Assert.Equal(2.0, areas[Red], 4);
        Assert.Equal(4.0, areas[Green], 4);
    }

    [Fact]
    public void Combine_same_colour_becomes_one_region_and_matrices_place_the_meshes()
    {
        // The shift by 1 makes the squares span x 0 to 3, so their union is 3 by 2, or 6 units,
        // where uncut overlaps would add up to 8.
        var matrices = new List<Matrix4x4> { Matrix4x4.identity, Matrix4x4.Translate(new Vector3(1f, 0f, 0f)) };
        var combined = ColoredMeshUtil.CombineColoredMeshes(
            new List<Mesh?> { Square(0, 0, 2, Red), Square(0, 0, 2, Red) }, matrices)!;
        Assert.Equal(6.0, Assert.Single(AreaByColor(combined)).Value, 4);
        Assert.Equal(3f, combined.vertices.Max(v => v.x), 4);
    }

    [Fact]
    public void Remove_cuts_the_outline_out_of_every_region()
    {
        // The cutter spans x 1 to 3 across the seam at x 2, so it takes 2 of the 4 units from each
        // colour.
        var art = Append(Square(0, 0, 2, Red), Square(2, 0, 2, Green));
        var cut = ColoredMeshUtil.RemoveMesh(art, Square(1, 0, 2, null), "cut")!;
        Assert.Equal("cut", cut.name);
        var areas = AreaByColor(cut);
        Assert.Equal(2.0, areas[Red], 4);
        Assert.Equal(2.0, areas[Green], 4);

        var untouched = Square(0, 0, 1, Red);
        // With no cutter the input comes back as the same instance, yet it still takes the new
        // name.
        Assert.Same(untouched, ColoredMeshUtil.RemoveMesh(untouched, null, "kept"));
        Assert.Equal("kept", untouched.name);
    }

    [Fact]
    public void Stencil_keeps_only_what_the_stencil_covers()
    {
        var art = Append(Square(0, 0, 2, Red), Square(2, 0, 2, Green));
        art.name = "art";
        // The stencil covers 1 to 3 on both axes and the art ends at y 2, so one unit square of
        // each colour remains.
        var masked = StencilledMeshUtil.CreateStencilledMesh(art, Square(1, 1, 2, null, "mask"))!;
        Assert.Equal("art-mask", masked.name);
        var areas = AreaByColor(masked);
        Assert.Equal(1.0, areas[Red], 4);
        Assert.Equal(1.0, areas[Green], 4);
        Assert.Null(StencilledMeshUtil.CreateStencilledMesh(null, art));
    }

    [Fact]
    public void Outlines_of_meshes()
    {
        Assert.Null(PimoClipper.CreatePolygons(new Mesh()));
        // The two triangles merge into one outline of four corners, without their shared diagonal.
        var quad = Assert.Single(PimoClipper.CreatePolygons(Square(0, 0, 1, null))!);
        Assert.Equal(4, quad.Count);
        Assert.Equal(1.0, PimoClipper.WorldArea(quad));
        // The matrix is applied to the outline: 2 times 3 gives an area of 6.
        var moved = PimoClipper.CreatePolygon(Square(0, 0, 1, null), Matrix4x4.Scale(new Vector3(2f, 3f, 1f)))!;
        Assert.Equal(6.0, PimoClipper.WorldArea(moved));
    }

    /// <summary>
    /// The total decides, not any single mesh: 40000 and 40000 each fit 16 bits but together do
    /// not. The switch to 32 bits happens at 65535 vertices, and 65534 is the last 16-bit count.
    /// </summary>
    [Theory]
    [InlineData(40000, 40000, IndexFormat.UInt32)]
    [InlineData(65535, 0, IndexFormat.UInt32)]
    [InlineData(65534, 0, IndexFormat.UInt16)]
    public void Combine_chooses_index_width_by_vertex_count(int first, int second, IndexFormat expected)
    {
        var parts = new List<Mesh?> { new() { vertices = new Vector3[first] } };
        if (second > 0) parts.Add(new Mesh { vertices = new Vector3[second] });
        Assert.Equal(expected, Triangulator.CombineMeshes(parts)!.indexFormat);
    }

    [Fact]
    public void Mesh_data_round_trips_and_clears_missing_channels()
    {
        var mesh = Square(0, 0, 1, Red);
        mesh.uv = new Vector2[4];
        var data = new MeshData(mesh);
        Assert.Null(data.Normals);
        // Clearing a channel on the data must leave the new mesh with an empty uv array, though
        // the source mesh had four entries.
        data.UV0 = null;
        var copy = data.CreateMesh("copy");
        Assert.Equal(("copy", 4, 0), (copy.name, copy.vertexCount, copy.uv.Length));
        Assert.Equal(mesh.triangles, copy.triangles);
        Assert.Equal(mesh.colors32, copy.colors32);
        Assert.Equal(new Vector3(0.5f, 0.5f, 0f), copy.bounds.center);
    }
}

/// <summary>Combining touches no shared state (a destroyed mesh is only flagged), so this runs in parallel.</summary>
public class CombineMeshesTests
{
    private static readonly Color32 Blue = new(0, 0, 255, 255);

    private static Mesh Quad(float x, Color32? color)
    {
        var mesh = new Mesh
        {
            vertices = new[] { new Vector3(x, 0f, 0f), new Vector3(x + 1, 0f, 0f), new Vector3(x + 1, 1f, 0f), new Vector3(x, 1f, 0f) },
            triangles = new[] { 0, 1, 2, 0, 2, 3 },
        };
        if (color is { } c) mesh.colors32 = Enumerable.Repeat(c, 4).ToArray();
        return mesh;
    }

    [Fact]
    public void Combine_skips_missing_and_destroyed_meshes()
    {
        var gone = new Mesh { vertices = new Vector3[3], triangles = new[] { 0, 1, 2 } };
        // The reference stays non-null after this, so the join has to test for destruction as well
        // as for null.
        EngineObject.DestroyImmediate(gone);
        Assert.Null(Triangulator.CombineMeshes(new List<Mesh?> { null, gone }));
        // Only one of the two has colours, so the join must fill in white for the other to keep
        // one colour per vertex.
        var combined = Triangulator.CombineMeshes(new List<Mesh?> { Quad(0, null), Quad(2, Blue) })!;
        Assert.Equal("combined mesh", combined.name);
        Assert.Equal(8, combined.vertexCount);
        Assert.Equal(new[] { 0, 1, 2, 0, 2, 3, 4, 5, 6, 4, 6, 7 }, combined.triangles);
        Assert.Equal(new Color32(255, 255, 255, 255), combined.colors32[0]);
        Assert.Equal(Blue, combined.colors32[7]);
    }

}
