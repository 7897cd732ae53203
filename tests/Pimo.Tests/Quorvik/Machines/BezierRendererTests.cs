/*
 * Checks the meshes that BezierRenderer and its knobbed variant build from two end points and two
 * control points. Ribbon makes a renderer in manual mode, so that a mesh appears only when a test
 * calls RebuildMesh or ManualUpdate, or picks another mode and runs frames. The tests then read
 * vertices, indices and colours by position, so they depend on the order in which samples are
 * written: lower edge before upper for the plain ribbon, quad before knob for the variant.
 */
using Engine;
using Engine.Testing;
using Quorvik.Utils;

namespace Pimo.Tests.Quorvik.Machines;

/// <summary>The tube renderer's ribbon and its beaded variant: their meshes, widths, colours, modes and redraws.</summary>
[Collection(EngineCollection.Name)]
public sealed class BezierRendererTests : IDisposable
{
    private readonly MachineWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>A renderer at the origin whose control points (its own default children) lie on a straight line along +x.</summary>
    private static T Ribbon<T>(bool straight = true) where T : BezierRenderer
    {
        var o = new SceneObject("Tube");
        // The object stays inactive while it is set up, so the component does not come alive
        // before it has its control points and its manual mode.
        o.SetActive(false);
        var r = o.AddComponent<T>();
        r.MenuAddControlPoints();
        r.Redraw = BezierRenderer.UpdateMode.Manual;
        if (straight)
        {
            // Keeping the controls at y = 0 makes the curve flat, so that a half width shows up
            // purely as a difference in y.
            r.StartControl!.localPosition = new Vector3(-1f, 0f, 0f);
            r.EndControl!.localPosition = new Vector3(1f, 0f, 0f);
        }
        o.SetActive(true);
        return r;
    }

    [Theory]
    [InlineData(false, 24, 48, 138)]
    [InlineData(true, 24, 404, 1002)]
    [InlineData(false, 2, 4, 6)]
    [InlineData(true, 2, 30, 78)]
    public void The_mesh_has_two_vertices_a_sample_or_a_knob_and_a_quad_with_their_triangles(bool knobs, int samples, int vertices, int indices)
    {
        BezierRenderer r = knobs ? Ribbon<KnobAndTubeBezierRenderer>() : Ribbon<BezierRenderer>();
        r.SampleCount = samples;
        // A ribbon of 24 samples has 24 × 2 vertices and 23 quads of 6 indices, 138. With knobs
        // each of the 23 quads has 4 vertices of its own and each sample adds a centre and a ring
        // of 12, so 92 + 24 × 13 = 404 vertices, and 138 + 24 × 36 = 1002 indices.
        r.RebuildMesh();
        Assert.Equal(vertices, r.VertexCount);
        Assert.Equal(vertices, r.Mesh!.vertexCount);
        Assert.Equal(indices, r.Mesh.triangles.Length);
        // An index past the last vertex would make the mesh invalid, so the whole range is checked
        // and not only the counts.
        Assert.All(r.Mesh.triangles, i => Assert.InRange(i, 0, vertices - 1));
        Assert.Equal(BezierRenderer.MeshName, r.Mesh.name);
        Assert.Equal(r.Mesh, r.Transform.Find(BezierRenderer.MeshObjectName)!.GetComponent<Engine.Rendering.MeshFilter>()!.sharedMesh);
    }

    [Theory]
    [InlineData(BezierRenderer.ThicknessMode.Constant, 0.125f, 0.125f)]
    [InlineData(BezierRenderer.ThicknessMode.Linear, 0.05f, 0.1f)]
    [InlineData(BezierRenderer.ThicknessMode.Curve, 0.25f, 0.25f)]
    public void A_straight_ribbon_lies_its_half_width_to_either_side_the_first_vertex_below(BezierRenderer.ThicknessMode mode, float first, float last)
    {
        var r = Ribbon<BezierRenderer>();
        // Constant and linear values are full widths and are halved: 0.25 gives 0.125 to a side,
        // and 0.1 to 0.2 gives 0.05 at the start and 0.1 at the end. The curve's 0.25 comes out
        // unhalved.
        r.Thickness = mode;
        r.ConstantThickness = 0.25f;
        r.LinearThickness = new Vector2(0.1f, 0.2f);
        r.ThicknessCurve = AnimationCurve.Linear(0f, 0.25f, 1f, 0.25f);
        r.RebuildMesh();
        var v = r.Mesh!.vertices;
        var points = r.CurvePoints!;
        Assert.Equal(-2f, points[0].x, 4);
        Assert.Equal(2f, points[^1].x, 4);
        Assert.Equal(-first, v[0].y - points[0].y, 4);
        Assert.Equal(first, v[1].y - points[0].y, 4);
        Assert.Equal(-last, v[^2].y - points[^1].y, 4);
        Assert.Equal(last, v[^1].y - points[^1].y, 4);
    }

    [Fact]
    public void Knobs_ring_each_sample_with_its_half_width_and_joints_stay_round()
    {
        var r = Ribbon<KnobAndTubeBezierRenderer>(false);
        r.SampleCount = 5;
        r.ConstantThickness = 0.5f;
        r.RebuildMesh();
        var v = r.Mesh!.vertices;
        var p = r.CurvePoints!;
        var k = r.KnobVertCount;
        // Walks the vertex array in the order it was written: four quad vertices for each sample
        // except the last, then the knob's centre, then its ring. Each ring vertex lies 0.25 from
        // the centre, half the thickness of 0.5.
        var at = 0;
        for (var i = 0; i < p.Count; i++)
        {
            if (i < p.Count - 1) at += 4;
            Assert.Equal(p[i], v[at]);
            for (var j = 1; j <= k; j++) Assert.Equal(0.25f, Vector3.Distance(v[at + j], p[i]), 4);
            at += 1 + k;
        }
        // Ending exactly at the array's length shows that no vertices are left over.
        Assert.Equal(v.Length, at);
    }

    [Fact]
    public void Colours_are_none_one_or_a_gradient_along_the_ribbon_and_the_knobs_take_its_first()
    {
        // With no colour mode the mesh carries no colour array at all, not a white one.
        var none = Ribbon<BezierRenderer>();
        none.Colour = BezierRenderer.ColourMode.None;
        none.RebuildMesh();
        Assert.Empty(none.Mesh!.colors32);

        var gradient = new Engine.Gradient();
        gradient.SetKeys([new GradientColorKey(Color.black, 0f), new GradientColorKey(Color.white, 1f)], [new GradientAlphaKey(1f, 0f)]);
        var ribbon = Ribbon<BezierRenderer>();
        ribbon.Colour = BezierRenderer.ColourMode.Gradient;
        ribbon.ColourGradient = gradient;
        ribbon.SampleCount = 3;
        ribbon.RebuildMesh();
        var c = ribbon.Mesh!.colors32;
        // Three samples fall at 0, 0.5 and 1 of the gradient, and both vertices of a sample share
        // its colour. Middle grey may round to 127 or 128, so the two are treated as one.
        Assert.Equal([0, 0, 128, 128, 255, 255], c.Select(x => (int)x.r).Select(x => x is 127 or 128 ? 128 : x));

        var beads = Ribbon<KnobAndTubeBezierRenderer>();
        beads.Colour = BezierRenderer.ColourMode.Gradient;
        beads.ColourGradient = gradient;
        beads.RebuildMesh();
        // The gradient ends in white, so red staying at 0 everywhere shows that only its first
        // colour is used.
        Assert.All(beads.Mesh!.colors32, x => Assert.Equal(0, x.r));
    }

    [Fact]
    public void A_redraw_follows_the_moved_end_in_place_and_allocates_nothing()
    {
        var r = Ribbon<KnobAndTubeBezierRenderer>();
        // Dynamic colour is switched on so that the allocation count also covers redraws made with
        // that setting.
        r.ColourIsDynamic = true;
        r.RebuildMesh();
        var mesh = r.Mesh;
        r.EndPoint!.localPosition = new Vector3(2f, -1f, 0f);
        // Two redraws come before the count starts, so that buffers and code set up on first use
        // are not charged to the loop.
        r.ManualUpdate();
        r.ManualUpdate();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++)
        {
            r.EndPoint.localPosition = new Vector3(2f, -1f - i * 0.1f, 0f);
            r.ManualUpdate();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(mesh, r.Mesh);
        // The last pass has i = 9, so the end lies at -1 - 0.9 = -1.9. The tube's width reaches
        // below that, hence bounds lower than -1.9.
        Assert.Equal(-1.9f, r.CurvePoints![^1].y, 4);
        Assert.True(r.Mesh!.bounds.min.y < -1.9f, "the bounds follow the redraw");
    }

    [Fact]
    public void Once_draws_at_the_start_only_continuous_follows_and_a_bad_input_redraws_nothing()
    {
        var once = Ribbon<BezierRenderer>();
        // The mode is changed after Ribbon has activated the object but before any frame has run,
        // which is early enough to decide what the first frame does.
        once.Redraw = BezierRenderer.UpdateMode.Once;
        var always = Ribbon<BezierRenderer>();
        always.Redraw = BezierRenderer.UpdateMode.Continuous;
        var manual = Ribbon<BezierRenderer>();
        _world.Run(1);
        Assert.NotNull(once.Mesh);
        // Drawing once ends with the component disabling itself, so the end moved later does not
        // reach its mesh, while the manual one has no mesh yet.
        Assert.False(once.enabled);
        Assert.Null(manual.Mesh);
        once.EndPoint!.localPosition = new Vector3(2f, 3f, 0f);
        always.EndPoint!.localPosition = new Vector3(2f, 3f, 0f);
        _world.Run(2);
        Assert.True(once.Mesh!.vertices[^1].y < 0.2f, "drawn once, on the straight line");
        Assert.True(always.Mesh!.vertices[^1].y > 2.5f);

        // Disabling stops the continuous redraw, so only the explicit call could change the mesh.
        // With a control point missing, that call keeps the old vertices and does not throw.
        always.enabled = false;
        var before = always.Mesh.vertices;
        always.EndControl = null;
        always.EndPoint.localPosition = new Vector3(5f, 5f, 0f);
        always.ManualUpdate();
        Assert.Equal(before, always.Mesh.vertices);
    }

    [Fact]
    public void A_path_enumerator_walks_its_range_from_the_smaller_end()
    {
        var r = Ribbon<BezierRenderer>();
        // The range is given backwards, yet the walk runs from 0.2 to 0.8 and includes both ends
        // in its four points. Limits outside 0 to 1 are clamped, and without arguments the count
        // is the renderer's sample count.
        var points = r.GetPointsEnumerator(4, new Vector2(0.8f, 0.2f)).ToList();
        Assert.Equal(4, points.Count);
        Assert.Equal(r.PointAt(0.2f), points[0]);
        Assert.Equal(r.PointAt(0.8f), points[^1]);
        var clamped = r.GetPointsEnumerator(2, new Vector2(-1f, 3f));
        Assert.Equal(new Vector2(0f, 1f), clamped.Range);
        Assert.Equal(r.SampleCount, r.GetPointsEnumerator().Count);
    }
}
