using Engine;
using PimoPolygon;
using PimoPolygon.Meshes;

namespace Pimo.Tests.Vector;

[Collection(TriangulatorStackCollection.Name)]
public class ColoredMeshTests
{
    private static readonly Color32 Red = new(255, 0, 0, 255);
    private static readonly Color32 Green = new(0, 255, 0, 255);
    private static readonly Color32 Blue = new(0, 0, 255, 255);

    /// <summary>An axis-aligned square of two triangles, painted one colour.</summary>
    private static MeshData Square(float x, float y, float size, Color32? color, string name = "square")
    {
        var mesh = new MeshData(name);
        mesh.Vertices.AddRange(new[]
        {
            new Vector3(x, y, 0f), new Vector3(x + size, y, 0f), new Vector3(x + size, y + size, 0f),
            new Vector3(x, y + size, 0f),
        });
        mesh.Triangles.AddRange(new[] { 0, 1, 2, 0, 2, 3 });
        if (color is { } c) mesh.Colors = Enumerable.Repeat(c, 4).ToList();
        return mesh;
    }

    private static MeshData Append(MeshData a, MeshData b) =>
        Triangulator.CombineMeshes(new List<MeshData?> { a, b })!;

    /// <summary>The area of each colour's triangles, in square world units.</summary>
    private static Dictionary<Color32, double> AreaByColor(MeshData mesh)
    {
        var areas = new Dictionary<Color32, double>();
        for (int i = 0; i < mesh.Triangles.Count; i += 3)
        {
            var a = mesh.Vertices[mesh.Triangles[i]];
            var b = mesh.Vertices[mesh.Triangles[i + 1]];
            var c = mesh.Vertices[mesh.Triangles[i + 2]];
            double area = Math.Abs((double)(b.x - a.x) * (c.y - a.y) - (double)(b.y - a.y) * (c.x - a.x)) / 2;
            var color = mesh.Colors![mesh.Triangles[i]];
            areas[color] = areas.GetValueOrDefault(color) + area;
        }
        return areas;
    }

    [Fact]
    public void Split_OneColourOrNoneIsTheMeshItself()
    {
        var plain = Square(0, 0, 1, null);
        Assert.Same(plain, Assert.Single(ColoredMeshUtil.Split(plain)));
        var red = Square(0, 0, 1, Red);
        Assert.Same(red, Assert.Single(ColoredMeshUtil.Split(red)));
        var shortColours = Square(0, 0, 1, Red);
        shortColours.Colors!.RemoveAt(3);
        shortColours.Colors[0] = Green;
        Assert.Same(shortColours, Assert.Single(ColoredMeshUtil.Split(shortColours)));
    }

    [Fact]
    public void Split_PerColourInFirstAppearanceOrder()
    {
        var source = Append(Square(0, 0, 1, Red), Square(2, 0, 1, Green));
        source.Name = "art";
        source.Normals = Enumerable.Repeat(new Vector3(0f, 0f, -1f), 8).ToList();
        source.UV0 = Enumerable.Range(0, 8).Select(i => new Vector2(i, 0f)).ToList();
        var parts = ColoredMeshUtil.Split(source);
        Assert.Equal(new[] { "art-FF0000FF", "art-00FF00FF" }, parts.Select(p => p.Name));
        Assert.All(parts, p => Assert.Equal(new[] { 0, 1, 2, 0, 2, 3 }, p.Triangles));
        Assert.Equal(new Vector3(2f, 0f, 0f), parts[1].Vertices[0]);
        Assert.Equal(new Vector2(4f, 0f), parts[1].UV0![0]);
        Assert.Equal(4, parts[1].Normals!.Count);
    }

    [Fact]
    public void Split_MixedColourTriangleFails()
    {
        var mesh = Square(0, 0, 1, Red);
        mesh.Colors![2] = Green;
        Assert.Throws<InvalidOperationException>(() => ColoredMeshUtil.Split(mesh));
    }

    [Fact]
    public void SetMeshColor_ReplacesAColourListOfAnotherLength()
    {
        var mesh = Square(0, 0, 1, null);
        mesh.Colors = new List<Color32> { Green };
        ColoredMeshUtil.SetMeshColor(mesh, Blue);
        Assert.Equal(Enumerable.Repeat(Blue, 4), mesh.Colors);
        ColoredMeshUtil.SetMeshColor(null, Blue);
    }

    [Fact]
    public void Combine_OneMeshIsReturnedRenamedAndMatricesArePadded()
    {
        var one = Square(0, 0, 1, Red);
        Assert.Same(one, ColoredMeshUtil.CombineColoredMeshes(new List<MeshData?> { one }, null, "named"));
        Assert.Equal("named", one.Name);

        var matrices = new List<Matrix4x4> { Matrix4x4.identity };
        ColoredMeshUtil.CombineColoredMeshes(
            new List<MeshData?> { Square(0, 0, 1, Red), Square(2, 0, 1, Green), Square(4, 0, 1, Blue) }, matrices);
        Assert.Equal(3, matrices.Count);
        Assert.Null(ColoredMeshUtil.CombineColoredMeshes(new List<MeshData?>()));
    }

    [Fact]
    public void Combine_LaterMeshCoversEarlierOnes()
    {
        var combined = ColoredMeshUtil.CombineColoredMeshes(
            new List<MeshData?> { Square(0, 0, 2, Red), Square(1, 0, 2, Green) }, null, "stack")!;
        Assert.Equal("stack", combined.Name);
        var areas = AreaByColor(combined);
        Assert.Equal(2.0, areas[Red], 4);
        Assert.Equal(4.0, areas[Green], 4);
    }

    [Fact]
    public void Combine_SameColourBecomesOneRegionAndMatricesPlaceTheMeshes()
    {
        var matrices = new List<Matrix4x4> { Matrix4x4.identity, Matrix4x4.Translate(new Vector3(1f, 0f, 0f)) };
        var combined = ColoredMeshUtil.CombineColoredMeshes(
            new List<MeshData?> { Square(0, 0, 2, Red), Square(0, 0, 2, Red) }, matrices)!;
        Assert.Equal(6.0, Assert.Single(AreaByColor(combined)).Value, 4);
        Assert.Equal(3f, combined.Vertices.Max(v => v.x), 4);
    }

    [Fact]
    public void Remove_CutsTheOutlineOutOfEveryRegion()
    {
        var art = Append(Square(0, 0, 2, Red), Square(2, 0, 2, Green));
        var cut = ColoredMeshUtil.RemoveMesh(art, Square(1, 0, 2, null), "cut")!;
        Assert.Equal("cut", cut.Name);
        var areas = AreaByColor(cut);
        Assert.Equal(2.0, areas[Red], 4);
        Assert.Equal(2.0, areas[Green], 4);

        var untouched = Square(0, 0, 1, Red);
        Assert.Same(untouched, ColoredMeshUtil.RemoveMesh(untouched, null, "kept"));
        Assert.Equal("kept", untouched.Name);
    }

    [Fact]
    public void Stencil_KeepsOnlyWhatTheStencilCovers()
    {
        var art = Append(Square(0, 0, 2, Red), Square(2, 0, 2, Green));
        art.Name = "art";
        var masked = StencilledMeshUtil.CreateStencilledMesh(art, Square(1, 1, 2, null, "mask"))!;
        Assert.Equal("art-mask", masked.Name);
        var areas = AreaByColor(masked);
        Assert.Equal(1.0, areas[Red], 4);
        Assert.Equal(1.0, areas[Green], 4);
        Assert.Null(StencilledMeshUtil.CreateStencilledMesh(null, art));
    }

    [Fact]
    public void Outlines_OfMeshes()
    {
        Assert.Null(PimoClipper.CreatePolygons(new MeshData()));
        var quad = Assert.Single(PimoClipper.CreatePolygons(Square(0, 0, 1, null))!);
        Assert.Equal(4, quad.Count);
        Assert.Equal(1.0, PimoClipper.WorldArea(quad));
        var moved = PimoClipper.CreatePolygon(Square(0, 0, 1, null), Matrix4x4.Scale(new Vector3(2f, 3f, 1f)))!;
        Assert.Equal(6.0, PimoClipper.WorldArea(moved));
    }

    [Fact]
    public void Combine_ChoosesIndexWidthByVertexCount()
    {
        MeshData Of(int n)
        {
            var mesh = new MeshData();
            mesh.Vertices.AddRange(new Vector3[n]);
            return mesh;
        }
        Assert.True(Triangulator.CombineMeshes(new List<MeshData?> { Of(40000), Of(40000) })!.Uses32BitIndices);
        Assert.True(Of(65535).Uses32BitIndices);
        Assert.False(Of(65534).Uses32BitIndices);
        Assert.Null(Triangulator.CombineMeshes(new List<MeshData?> { null, null }));
    }
}
