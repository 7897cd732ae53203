/*
 * Checks how a canvas graphic turns a mesh into UI vertices: its scaling and alignment, colours,
 * caching and layout sizes. Place puts the graphic on a canvas in a rectangle of a given size, and
 * the tests read its vertex stream directly or through Box. Two levels of refresh matter here:
 * SetVerticesDirty makes the stream be produced again but can reuse cached geometry, while
 * RebuildMesh discards that cache.
 */
using Engine;
using Engine.Canvas;
using Engine.Rendering;
using Engine.Testing;
using PimoUI;

namespace Pimo.Tests.Ui;

[Collection(EngineCollection.Name)]
public sealed class MeshGraphicTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>A 2 × 1 mesh from (−1, −0.5) to (1, 0.5): two triangles over four vertices with uvs.</summary>
    private static Mesh WideMesh() => new()
    {
        vertices = new[] { new Vector3(-1, -0.5f, 0), new Vector3(-1, 0.5f, 0), new Vector3(1, 0.5f, 0), new Vector3(1, -0.5f, 0) },
        uv = new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0) },
        triangles = new[] { 0, 1, 2, 2, 3, 0 },
    };

    private static MeshGraphic Place(float w, float h, Mesh? mesh)
    {
        var canvasObject = new SceneObject("canvas");
        canvasObject.AddComponent<Canvas>();
        var obj = new SceneObject("mesh");
        obj.transform.SetParent(canvasObject.transform);
        var rt = (RectTransform)obj.AddComponent(typeof(RectTransform));
        // With both anchors at one point the rectangle does not stretch with its parent, so
        // sizeDelta is its actual size.
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = new Vector2(w, h);
        var g = obj.AddComponent<MeshGraphic>();
        g.Mesh = mesh;
        return g;
    }

    /// <summary>
    /// Returns the smallest box around the streamed vertices. It marks them dirty first so that
    /// changed settings are taken up. With no vertices the result would be the untouched float
    /// limits, so callers need a mesh.
    /// </summary>
    private static (Vector2 min, Vector2 max) Box(MeshGraphic g)
    {
        g.SetVerticesDirty();
        var vh = g.VertexStream();
        var v = default(UIVertex);
        var min = new Vector2(float.MaxValue, float.MaxValue);
        var max = new Vector2(float.MinValue, float.MinValue);
        for (int i = 0; i < vh.currentVertCount; i++)
        {
            vh.PopulateUIVertex(ref v, i);
            min = Vector2.Min(min, v.position);
            max = Vector2.Max(max, v.position);
        }
        return (min, max);
    }

    /// <summary>
    /// The mesh is 2 × 1. AspectFit scales by min(200 / 2, 200 / 1) = 100 to 200 × 100; AspectFill
    /// takes the larger factor, 200, for 400 × 200, and MiddleLeft then spills over on the right to
    /// 300. PixelsPerUnit is not set in these cases, and the rows FillHorizontal and None expect
    /// zero extent where the rectangle does not set the scale.
    /// </summary>
    public static TheoryData<MeshGraphicScaleMode, MeshGraphicAlignMode, float, float, float, float> Fits => new()
    {
        // In a 200 × 200 rectangle centred on the origin (−100 … 100 each way).
        { MeshGraphicScaleMode.AspectFit, MeshGraphicAlignMode.MiddleCenter, -100, -50, 100, 50 },
        { MeshGraphicScaleMode.AspectFit, MeshGraphicAlignMode.UpperLeft, -100, 0, 100, 100 },
        { MeshGraphicScaleMode.AspectFit, MeshGraphicAlignMode.LowerRight, -100, -100, 100, 0 },
        { MeshGraphicScaleMode.AspectFill, MeshGraphicAlignMode.MiddleCenter, -200, -100, 200, 100 },
        { MeshGraphicScaleMode.AspectFill, MeshGraphicAlignMode.MiddleLeft, -100, -100, 300, 100 },
        { MeshGraphicScaleMode.Fill, MeshGraphicAlignMode.MiddleCenter, -100, -100, 100, 100 },
        { MeshGraphicScaleMode.FillHorizontal, MeshGraphicAlignMode.MiddleCenter, -100, 0, 100, 0 },
        { MeshGraphicScaleMode.None, MeshGraphicAlignMode.None, 0, 0, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Fits))]
    public void Scale_and_align_modes_place_the_mesh_in_its_rectangle(MeshGraphicScaleMode scale, MeshGraphicAlignMode align,
        float minX, float minY, float maxX, float maxY)
    {
        var g = Place(200, 200, WideMesh());
        g.ScaleMode = scale;
        g.AlignMode = align;
        var (min, max) = Box(g);
        Assert.Equal(new Vector2(minX, minY), min);
        Assert.Equal(new Vector2(maxX, maxY), max);
    }

    [Fact]
    public void Without_modes_the_mesh_origin_sits_at_the_centre_scaled_by_pixels_per_unit()
    {
        // The mesh spans x from 0 to 1, so its origin is not its middle and an unwanted centring
        // would show. Vertex 1 becomes 0.5 × 100 and 0.25 × 100, and its depth of 7 is dropped.
        var mesh = new Mesh { vertices = new[] { new Vector3(0, 0, 0), new Vector3(0.5f, 0.25f, 7), new Vector3(1, 0, 0) }, triangles = new[] { 0, 1, 2 } };
        var g = Place(300, 80, mesh);
        g.PixelsPerUnit = 100;
        g.SetVerticesDirty();
        var v = default(UIVertex);
        g.VertexStream().PopulateUIVertex(ref v, 1);
        Assert.Equal(new Vector3(50, 25, 0), v.position);
    }

    [Fact]
    public void Geometry_is_cached_until_rebuilt_and_unchanged_writes_keep_it()
    {
        var mesh = WideMesh();
        var g = Place(200, 200, mesh);
        g.ScaleMode = MeshGraphicScaleMode.AspectFit;
        Assert.Equal(100f, Box(g).max.x);
        // Neither the new rectangle nor assigning equal values discards the cache, so the box
        // keeps its old edge of 100 even though Box marks the vertices dirty.
        g.rectTransform.sizeDelta = new Vector2(400, 400);
        g.Mesh = mesh;
        g.ScaleMode = MeshGraphicScaleMode.AspectFit;
        Assert.Equal(100f, Box(g).max.x);
        // The cache is invalid from here until the vertices are next asked for. They are then
        // fitted to the 400 × 400 rectangle with a factor of 200, which puts the edge at 200.
        g.RebuildMesh();
        Assert.False(g.HasValidCache);
        Assert.Equal(200f, Box(g).max.x);
    }

    [Fact]
    public void Vertices_carry_the_mesh_uv_and_colours_follow_the_mode()
    {
        var mesh = WideMesh();
        mesh.colors = new[] { Color.red, Color.green, Color.blue, Color.white };
        var g = Place(200, 200, mesh);
        g.color = new Color(1, 1, 0, 1);
        g.ScaleMode = MeshGraphicScaleMode.AspectFit;
        g.SetVerticesDirty();
        var vh = g.VertexStream();
        var v = default(UIVertex);
        vh.PopulateUIVertex(ref v, 2);
        Assert.Equal(new Vector2(1, 1), v.uv0);
        // Vertex 2 is blue in the mesh, but without a colour mode set the graphic's own yellow is
        // used.
        Assert.Equal(new Color32(255, 255, 0, 255), v.color);
        vh.PopulateUIVertex(ref v, 3);
        Assert.Equal(new Vector2(1, 0), v.uv0);
        g.ColorMode = MeshGraphicColorMode.VertexColor;
        g.SetVerticesDirty();
        g.VertexStream().PopulateUIVertex(ref v, 0);
        // In vertex colour mode vertex 0 shows the red the mesh gives it.
        Assert.Equal(new Color32(255, 0, 0, 255), v.color);
    }

    /// <summary>
    /// The preferred size is the mesh size times PixelsPerUnit, 2 × 100 by 1 × 100, whatever the 10
    /// × 10 rectangle says. Without scaling the mesh cannot shrink, so that size is also the
    /// minimum; a mode that scales reports -1, meaning no minimum.
    /// </summary>
    [Theory]
    [InlineData(MeshGraphicScaleMode.None, 200, 100)]
    [InlineData(MeshGraphicScaleMode.AspectFit, -1, -1)]
    public void Layout_prefers_the_mesh_size_and_holds_it_as_a_minimum_only_without_scaling(MeshGraphicScaleMode mode, float minW, float minH)
    {
        var g = Place(10, 10, WideMesh());
        g.PixelsPerUnit = 100;
        g.ScaleMode = mode;
        // The layout values are worked out by these two calls, so they come before the properties
        // are read.
        g.CalculateLayoutInputHorizontal();
        g.CalculateLayoutInputVertical();
        Assert.Equal((200f, 100f, 1f, 1f, minW, minH),
            (g.preferredWidth, g.preferredHeight, g.flexibleWidth, g.flexibleHeight, g.minWidth, g.minHeight));
    }

    /// <summary>
    /// A null mesh is a valid state and gives an empty stream instead of an exception.
    /// </summary>
    [Fact]
    public void No_mesh_draws_nothing()
    {
        var g = Place(100, 100, null);
        g.SetVerticesDirty();
        Assert.Equal(0, g.VertexStream().currentVertCount);
    }
}
