/*
 * Checks the triangles that the canvas shapes and their outlines produce, and the pools that
 * recycle lists. Shape tests place a graphic of known size under a canvas, read its vertices back
 * through Stream, and compare counts and positions with geometry worked out by hand. Two theories
 * call GraphicUtil directly with a plain vertex list, without a scene. The counts rest on three
 * vertices per triangle and curves cut into steps of six degrees.
 */
using Engine;
using Engine.Canvas;
using Engine.Testing;
using PimoUI;

namespace Pimo.Tests.Ui;

[Collection(EngineCollection.Name)]
public sealed class ShapeTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    private static T Place<T>(float w, float h) where T : Graphic
    {
        var canvasObject = new SceneObject("canvas");
        canvasObject.AddComponent<Canvas>();
        var obj = new SceneObject("shape");
        obj.transform.SetParent(canvasObject.transform);
        var rt = (RectTransform)obj.AddComponent(typeof(RectTransform));
        // With both anchors on one point, sizeDelta is the rectangle's real size, whatever the
        // size of the canvas. The default centre pivot then puts the edges at plus and minus half
        // the size, which the position checks rely on.
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = new Vector2(w, h);
        return obj.AddComponent<T>();
    }

    private static List<UIVertex> Stream(Graphic g)
    {
        // Callers change the radius or outline fields just before this, so the geometry is marked
        // stale before it is read.
        g.SetVerticesDirty();
        var vh = g.VertexStream();
        // As many indices as vertices means triangles share no vertices, so callers may read the
        // list in groups of three.
        Assert.Equal(vh.currentVertCount, vh.currentIndexCount);
        var list = new List<UIVertex>();
        var v = default(UIVertex);
        for (int i = 0; i < vh.currentVertCount; i++) { vh.PopulateUIVertex(ref v, i); list.Add(v); }
        return list;
    }

    /// <summary>
    /// Only whole wedges are drawn: 100 degrees holds 16 of them, ending at 96, and the last 4
    /// degrees are left out. An arc of 4 degrees has no whole wedge and adds nothing.
    /// </summary>
    [Theory]
    [InlineData(360, 60, 360)]
    [InlineData(100, 16, 96)]
    [InlineData(90, 15, 90)]
    [InlineData(4, 0, 0)]
    public void Arc_fills_cut_wedges_of_six_degrees(int length, int triangles, int lastAngle)
    {
        var verts = new List<UIVertex>();
        GraphicUtil.AddEllipseFill(verts, new Rect(-50, -50, 100, 100), Color.white, FillType.Fill, 0, length);
        Assert.Equal(Math.Abs(triangles) * 3, verts.Count);
        // Without wedges there is no last vertex to look at, so the position check has to be
        // skipped.
        if (triangles == 0) return;
        // The final vertex is the rim point where the last wedge ends, at radius 50 around the
        // origin.
        var last = verts[^1].position;
        float t = lastAngle * MathF.PI / 180;
        Assert.Equal(50 * MathF.Cos(t), last.x, 3);
        Assert.Equal(50 * MathF.Sin(t), last.y, 3);
    }

    [Theory]
    [InlineData(OutlineType.None, FillType.Fill, 0.5f)]
    [InlineData(OutlineType.Outer, FillType.None, 100)]
    [InlineData(OutlineType.Outer, FillType.Fill, 0.6f)]
    public void Nothing_is_appended_for_an_empty_rectangle_or_a_none_type(OutlineType outline, FillType fill, float size)
    {
        var verts = new List<UIVertex>();
        var r = new Rect(0, 0, size, size);
        GraphicUtil.AddRectFill(verts, r, Color.white, fill);
        GraphicUtil.AddEllipseFill(verts, r, Color.white, fill, 0, 360);
        GraphicUtil.AddRectOutline(verts, r, Color.white, 2, outline, EdgeType.Top);
        GraphicUtil.AddEllipseOutline(verts, r, Color.white, 2, outline, 0, 360);
        // A filled rectangle takes 6 vertices and a full ellipse 60 wedges of 3, or 180. The
        // outline of the top edge alone is one band of 6, and the ellipse outline has 60 segments
        // of 6, or 360. The row of size 100 with no fill therefore expects 366.
        int expected = (fill == FillType.Fill && !GraphicUtil.IsEmpty(r) ? 6 + 180 : 0) + (outline != OutlineType.None && !GraphicUtil.IsEmpty(r) ? 6 + 360 : 0);
        Assert.Equal(expected, verts.Count);
    }

    [Fact]
    public void A_rounded_rectangle_limits_its_radius_and_tidies_its_corners()
    {
        var g = Place<RectangleGraphic>(100, 40);
        // More than half the height of 40, so the radius is held to 20; the corners then use up
        // the full height, and the side strips have none left.
        g.Radius = 30;
        var verts = Stream(g);
        // Four quarter discs of 15 wedges, a middle column and two side strips of no height.
        Assert.Equal((4 * 15 + 3 * 2) * 3, verts.Count);
        Assert.All(verts, v => Assert.InRange(v.position.x, -50.001f, 50.001f));
        Assert.All(verts, v => Assert.InRange(v.position.y, -20.001f, 20.001f));
        g.Radius = 0;
        Assert.Equal(3 * 6, Stream(g).Count); // the three rectangles, no corners
    }

    [Fact]
    public void An_outer_ellipse_outline_adds_a_band_between_the_two_half_axes()
    {
        var g = Place<EllipseGraphic>(100, 60);
        var outline = g.sceneObject.AddComponent<EllipseOutline>();
        outline.Size = 5;
        outline.Type = OutlineType.Outer;
        var verts = Stream(g);
        // The fill comes first with 60 wedges of 3 vertices. The band follows with 60 segments of
        // two triangles each, which is why the first 180 vertices are skipped below.
        Assert.Equal(180 + 120 * 3, verts.Count);
        var band = verts.Skip(180).Select(v => v.position).ToList();
        foreach (var p in band)
        {
            // A point lies on an ellipse when this sum is 1. The inner edge has the shape's half
            // axes, 50 and 30; the outer edge has both lengthened by the outline size of 5.
            float inner = p.x * p.x / (50 * 50) + p.y * p.y / (30 * 30);
            float outer = p.x * p.x / (55 * 55) + p.y * p.y / (35 * 35);
            Assert.True(Math.Abs(inner - 1) < 1e-3 || Math.Abs(outer - 1) < 1e-3, $"{p} is on neither edge");
        }
        Assert.Contains(band, p => Math.Abs(p.x - 55) < 1e-3);
    }

    /// <summary>
    /// The shape reaches 50 by 30 from its centre. With a band of 5, the outer corner square spans
    /// 50 to 55 by 30 to 35, and the inner one 45 to 50 by 25 to 30; each probe is the middle of
    /// its square.
    /// </summary>
    [Theory]
    [InlineData(OutlineType.Outer, false)]
    [InlineData(OutlineType.Inner, true)]
    public void Square_corner_outline_bands_run_along_the_sides_only(OutlineType type, bool coversCorner)
    {
        var g = Place<RectangleGraphic>(100, 60);
        var outline = g.sceneObject.AddComponent<RectangleOutline>();
        outline.Size = 5;
        outline.Type = type;
        // Drops the fill, which is three rectangles of 6 vertices, so that only the outline's
        // triangles are tested.
        var verts = Stream(g).Skip(18).Select(v => v.position).ToList();
        // The corner square just outside (Outer) or just inside (Inner) the top-right corner.
        var probe = type == OutlineType.Outer ? new Vector2(52.5f, 32.5f) : new Vector2(47.5f, 27.5f);
        int covering = 0;
        for (int i = 0; i + 2 < verts.Count; i += 3)
            if (Inside(probe, verts[i], verts[i + 1], verts[i + 2])) covering++;
        Assert.Equal(coversCorner, covering > 0);
        // The probe lies off the diagonals of both bands, so it hits one triangle in each. On a
        // diagonal it would count twice per band, because Inside accepts points on an edge.
        if (coversCorner) Assert.Equal(2, covering); // the top and the right bands overlap there
    }

    /// <summary>
    /// Compares which side of each edge the point is on, so the winding order does not matter.
    /// Mixed signs mean outside; a zero means the point is on an edge line and does not exclude it.
    /// Three zeros come from a triangle without area and are rejected.
    /// </summary>
    private static bool Inside(Vector2 p, Vector3 a, Vector3 b, Vector3 c)
    {
        float Cross(Vector3 u, Vector3 v) => (v.x - u.x) * (p.y - u.y) - (v.y - u.y) * (p.x - u.x);
        float d1 = Cross(a, b), d2 = Cross(b, c), d3 = Cross(c, a);
        bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos) && (d1 != 0 || d2 != 0 || d3 != 0);
    }

    [Theory]
    [InlineData(40, 100, 40)]
    [InlineData(100, 40, 40)]
    public void A_capsule_puts_half_discs_on_its_short_ends(float w, float h, float diameter)
    {
        var g = Place<CapsuleGraphic>(w, h);
        var verts = Stream(g);
        // Each half disc has 180 / 6 = 30 wedges, and the rectangle between them has 2 triangles.
        // At 40 x 100 the discs are 40 across and the rectangle is 40 x 60.
        Assert.Equal((30 + 2 + 30) * 3, verts.Count);
        var (first, middle, second, tall) = CapsuleGraphic.Parts(g.rectTransform.rect);
        Assert.Equal(w > h ? w - h : w, middle.width, 3);
        Assert.Equal(diameter, first.width, 3);
        Assert.Equal(diameter, second.height, 3);
        Assert.Equal(h > w, tall);
        // The ends reach the rectangle's edges.
        Assert.Contains(verts, v => Math.Abs(v.position.x - (w / 2)) < 1e-3);
        Assert.Contains(verts, v => Math.Abs(v.position.y - (h / 2)) < 1e-3);
    }

    [Fact]
    public void A_shape_under_one_unit_draws_nothing_nor_its_outline()
    {
        var g = Place<CapsuleGraphic>(0.5f, 0.5f);
        // An outline of 3 would be visible by itself, so an empty stream shows that it too is
        // dropped when the shape is too small.
        g.sceneObject.AddComponent<CapsuleOutline>().Size = 3;
        Assert.Empty(Stream(g));
    }

    [Fact]
    public void Pools_store_a_repeated_put_once_and_hand_lists_back_empty()
    {
        var pool = new ObjectPool<List<int>>();
        var a = new List<int>();
        pool.Put(a);
        // If the repeated put were stored again, two later callers would be handed the same list
        // and overwrite each other's content.
        pool.Put(a);
        Assert.Same(a, pool.Get());
        Assert.NotSame(a, pool.Get());

        // This pool is reached through static methods, so its content outlives the test. Getting
        // the same list back relies on nobody else taking a string list between the put and the
        // get.
        var list = ListPool<string>.Get();
        list.Add("x");
        ListPool<string>.Put(list);
        var again = ListPool<string>.Get();
        Assert.Same(list, again);
        Assert.Empty(again);
    }
}
