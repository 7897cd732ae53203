/*
 * Checks how a scene tree becomes geometry: fills and strokes, opacity, hidden nodes, tree walks,
 * bounds and clipping. Most tests build nodes from Box shapes, run them through Tessellate and
 * inspect the resulting list, which follows the pre-order of the tree. Areas are measured in world
 * space through WorldArea, so they do not depend on how a shape was split into triangles. The
 * clipping tests go through a node's Clipper or drive a ClipStack by hand, where pushes and pops
 * must balance.
 */
using Engine;
using PimoPolygon;
using PimoVectorGraphics;
using static Pimo.Tests.Vector.StrokeCoverageTests;

namespace Pimo.Tests.Vector;

public class SceneTessellationTests
{
    /// <summary>
    /// Makes a closed rectangle, counter-clockwise unless reversed. With neither fill nor stroke it
    /// serves as a clip outline.
    /// </summary>
    private static Shape Box(float x0, float y0, float x1, float y1, IFill? fill = null, Stroke? stroke = null, bool reversed = false)
    {
        Vector2[] pts = [new(x0, y0), new(x1, y0), new(x1, y1), new(x0, y1)];
        if (reversed) Array.Reverse(pts);
        var shape = new Shape { Contours = [Polyline(true, pts)], Fill = fill };
        shape.PathProps = new PathProperties { Stroke = stroke };
        return shape;
    }

    private static SolidFill Solid(Color c, float opacity = 1f) => new() { Color = c, Opacity = opacity };

    private static List<Geometry> Tessellate(SceneNode root, Dictionary<SceneNode, float>? opacities = null) =>
        Tessellator.TessellateScene(new Scene { Root = root }, ContentOptions(), opacities);

    /// <summary>
    /// Applies the geometry's own transform first, so clipped and unclipped geometry can be
    /// measured the same way.
    /// </summary>
    private static double WorldArea(Geometry g) => GeometryTests.Area(VectorClip.GetTransformedPolygons(g));

    [Fact]
    public void Solid_fill_carries_its_opacity_and_the_root_transform()
    {
        // The paint's opacity is multiplied into the colour's alpha, 1 × 0.5, while the node's
        // transform is kept beside the vertices, not applied to them.
        var root = new SceneNode { Shapes = [Box(0, 0, 1, 1, Solid(Color.red, 0.5f))], Transform = Matrix2D.Translate(new(3, 4)) };
        var geom = Assert.Single(Tessellate(root));
        Assert.Equal(new Color(1, 0, 0, 0.5f), geom.Color);
        Assert.Equal(root.Transform, geom.WorldTransform);
        Assert.Equal(GeometryUsageFlags.All, geom.UsageFlags);
    }

    [Theory]
    [InlineData(1f, 0.5f, 0.5f, 0.25f)]
    // The root's own opacity counts too.
    [InlineData(0.5f, 0.5f, 0.5f, 0.125f)]
    public void Opacities_multiply_down_the_tree(float rootOpacity, float parentOpacity, float childOpacity, float expected)
    {
        var child = new SceneNode { Shapes = [Box(0, 0, 1, 1, Solid(Color.green))] };
        var parent = new SceneNode { Children = [child] };
        var root = new SceneNode { Children = [parent] };
        // Each node's value multiplies those above it, here 0.5 × 0.5 × 0.5 = 0.125 in the second
        // case.
        var geom = Assert.Single(Tessellate(root, new() { [root] = rootOpacity, [parent] = parentOpacity, [child] = childOpacity }));
        Assert.Equal(expected, geom.Color.a, 5);
    }

    [Fact]
    public void Hidden_node_takes_its_subtree_out_of_the_mesh_but_not_the_bounds()
    {
        var grandChild = new SceneNode { Shapes = [Box(0, 0, 1, 1, Solid(Color.blue))] };
        var hidden = new SceneNode { ID = "Shadow_x7E_Hidden", Shapes = [Box(0, 0, 1, 1, Solid(Color.blue))], Children = [grandChild] };
        var root = new SceneNode { Shapes = [Box(0, 0, 1, 1, Solid(Color.red))], Children = [hidden] };
        var geoms = Tessellate(root);
        // The number −3 has all bits set except the one worth 2. Losing that bit takes the
        // geometry out of the visible mesh but keeps it in the bounds, and the grandchild inherits
        // this although its own ID is unset.
        Assert.Equal([GeometryUsageFlags.All, (GeometryUsageFlags)(-3), (GeometryUsageFlags)(-3)], geoms.Select(g => g.UsageFlags));
        Assert.False(geoms[2].IsVisibleMesh);
        Assert.True(geoms[2].IsUsedForBounds);
    }

    [Fact]
    public void Strokes_solid_keeps_stored_colour_gradient_keeps_opacity_pattern_fill_gives_no_fill()
    {
        // Unlike a solid fill, a solid stroke ignores its paint's opacity: the expected alpha
        // below stays 1, not 0.5.
        var solid = new Stroke { Fill = Solid(new Color(0, 0, 1, 1), 0.5f), HalfThickness = 0.1f };
        var gradient = new GradientFill { Opacity = 0.4f };
        var gradientStroke = new Stroke { Fill = gradient, HalfThickness = 0.1f, FillTransform = Matrix2D.Scale(new(2, 2)) };
        var root = new SceneNode
        {
            Shapes =
            [
                Box(0, 0, 1, 1, new PatternFill(), solid),
                Box(2, 0, 3, 1, null, gradientStroke),
                Box(4, 0, 5, 1, null, new Stroke { Fill = Solid(Color.red), HalfThickness = BezierMath.Epsilon }),
            ],
        };
        var geoms = Tessellate(root);
        Assert.Equal(2, geoms.Count);
        Assert.Equal(new Color(0, 0, 1, 1), geoms[0].Color);
        Assert.Null(geoms[0].Fill);
        // Gradient strokes get white with the gradient's opacity as alpha, and keep the gradient
        // itself and its transform for later use.
        Assert.Equal(new Color(1, 1, 1, 0.4f), geoms[1].Color);
        Assert.Same(gradient, geoms[1].Fill);
        Assert.Equal(gradientStroke.FillTransform, geoms[1].FillTransform);
    }

    [Fact]
    public void Stroke_triangles_are_made_counter_clockwise()
    {
        // The stroke reaches half a unit to either side of the 4 by 4 outline, so its outer side
        // is 5 and its inner side 3.
        var root = new SceneNode { Shapes = [Box(0, 0, 4, 4, null, new Stroke { Fill = Solid(Color.red), HalfThickness = 0.5f }, reversed: true)] };
        var geom = Assert.Single(Tessellate(root));
        // A clockwise-wound input still yields the full band: 5² − 3².
        Assert.Equal(25.0 - 9.0, WorldArea(geom), 3);
    }

    [Fact]
    public void Walks_are_pre_order_and_cannot_be_rewound()
    {
        var a1 = new SceneNode { ID = "A1" };
        var a = new SceneNode { ID = "A", Children = [a1], Transform = Matrix2D.Translate(new(1, 0)) };
        var b = new SceneNode { ID = "B" };
        var root = new SceneNode { ID = "root", Children = [a, b], Transform = Matrix2D.Scale(new(2, 2)) };
        Assert.Equal(["root", "A", "A1", "B"], SceneWalk.SceneNodes(root).Select(n => n.ID));

        var walk = SceneWalk.WorldTransformedSceneNodes(root, new() { [a] = 0.5f }).ToList();
        Assert.Equal(["root", "A", "A1", "B"], walk.Select(w => w.Node.ID));
        // The root is reported as its own parent, so the walk gives no null there.
        Assert.Same(root, walk[0].Parent);
        Assert.Same(a, walk[2].Parent);
        // A1's origin is moved by A to (1, 0), then doubled by the root to (2, 0). Its opacity
        // comes from A alone, since nodes missing from the dictionary count as 1.
        Assert.Equal(new Vector2(2, 0), walk[2].WorldTransform.MultiplyPoint(Vector2.zero));
        Assert.Equal(0.5f, walk[2].WorldOpacity);

        using var e = SceneWalk.SceneNodes(root).GetEnumerator();
        e.MoveNext();
        // Iterator methods do not support Reset; a second pass needs a new enumerator.
        Assert.Throws<NotSupportedException>(() => e.Reset());
    }

    [Fact]
    public void Scene_bounds_exact_within_approximate_zero_without_shapes()
    {
        var circle = new Shape();
        ShapeBuilder.MakeCircleShape(circle, Vector2.zero, 1);
        var root = new SceneNode { Shapes = [circle] };
        var exact = SceneWalk.SceneNodeBounds(root);
        var approx = SceneWalk.ApproximateSceneNodeBounds(root);
        Assert.Equal(-1f, exact.x, 4);
        Assert.Equal(2f, exact.width, 4);
        Assert.Equal(2f, exact.height, 4);
        // The approximate bounds may be larger than the exact ones but must enclose them, so they
        // can stand in where a loose box is enough.
        Assert.True(approx.xMin <= exact.xMin && approx.xMax >= exact.xMax && approx.yMin <= exact.yMin && approx.yMax >= exact.yMax);

        var empty = new SceneNode { Children = [new SceneNode()] };
        // A tree without shapes gives a zero rectangle, so callers cannot tell it apart from an
        // empty box at the origin.
        Assert.Equal(default, SceneWalk.SceneNodeBounds(empty));
        Assert.Equal(default, SceneWalk.ApproximateSceneNodeBounds(empty));
    }

    [Fact]
    public void Bad_step_distance_passes_through()
    {
        var root = new SceneNode { Shapes = [Box(0, 0, 1, 1, Solid(Color.red))] };
        var options = ContentOptions();
        options.StepDistance = 0;
        // The argument error raised for a zero step must reach the caller of TessellateScene
        // unchanged, message included.
        Assert.Equal("stepDistance too small",
            Assert.Throws<ArgumentException>(() => Tessellator.TessellateScene(new Scene { Root = root }, options)).Message);
    }

    // ---- clipping ----------------------------------------------------------------------------------------

    [Fact]
    public void Empty_stack_leaves_geometry_in_its_frame()
    {
        var geom = new Geometry([new(0, 0), new(1, 0), new(0, 1)], [0, 1, 2]) { WorldTransform = Matrix2D.Translate(new(5, 5)) };
        var polygons = geom.PolygonList;
        new ClipStack().ClipGeometry(geom);
        // Without a clip the polygon list is the same instance and the transform stays in place,
        // whereas clipping moves the geometry into world space.
        Assert.Same(polygons, geom.PolygonList);
        Assert.Equal(Matrix2D.Translate(new(5, 5)), geom.WorldTransform);
    }

    [Fact]
    public void Nested_clips_keep_only_the_intersection()
    {
        // A 10×10 square under a clip of x ≤ 6 (inner) and a clip of y ≤ 4 (outer, moved by its node).
        var art = new SceneNode { Shapes = [Box(0, 0, 10, 10, Solid(Color.red))] };
        var inner = new SceneNode { Children = [art], Clipper = new SceneNode { Shapes = [Box(-5, -5, 6, 15)] } };
        var outer = new SceneNode
        {
            Children = [inner],
            Clipper = new SceneNode { Shapes = [Box(-5, -5, 15, 2)], Transform = Matrix2D.Translate(new(0, 2)) },
        };
        var root = new SceneNode { Children = [outer], Transform = Matrix2D.Translate(new(100, 0)) };
        var geom = Assert.Single(Tessellate(root));
        Assert.Equal(24.0, WorldArea(geom), 3);
        // Clipped vertices are already in world coordinates, so the transform must be the identity
        // or the root's shift of 100 would be applied twice. The bounds are those of the clipped
        // piece.
        Assert.Equal(Matrix2D.identity, geom.WorldTransform);
        var bounds = geom.UnclippedBounds;
        Assert.Equal((100f, 0f, 6f, 4f), (bounds.x, bounds.y, bounds.width, bounds.height));
    }

    [Theory]
    // Two outlines overlapping on x 2..4: their union (x 0..6), the overlap included.
    [InlineData(false, 2f, 60.0)]
    // An outline wound the other way inside the first cuts a hole (2..4 × all).
    [InlineData(true, 0f, 60.0 - 20.0)]
    public void Clip_region_is_the_non_zero_union_of_its_outlines(bool reversedSecond, float secondX, double area)
    {
        // In the reversed case the windings cancel to zero between x 2 and 4, cutting 2 × 10 out
        // of 60. The second box also sticks out above and below the first, where its winding of −1
        // still counts as inside, but the art covers only y 0 to 10. The secondX value is used
        // only in the other case.
        var clip = reversedSecond
            ? new SceneNode { Shapes = [Box(0, -1, 6, 11), Box(2, -2, 4, 12, reversed: true)] }
            : new SceneNode { Shapes = [Box(0, -1, 4, 11), Box(secondX, -1, secondX + 4, 11)] };
        var root = new SceneNode { Children = [new SceneNode { Shapes = [Box(-10, 0, 20, 10, Solid(Color.red))] }], Clipper = clip };
        var geom = Assert.Single(Tessellate(root));
        Assert.Equal(area, WorldArea(geom), 3);
    }

    [Fact]
    public void Degenerate_clip_outline_contributes_nothing()
    {
        var clips = new ClipStack();
        // The first outline has two points and no area. It must not spoil the region, which is
        // then just the 2 by 2 square, so 4 of the geometry remains.
        clips.PushClip([[new(0, 0), new(10, 10)], [new(0, 0), new(2, 0), new(2, 2), new(0, 2)]], Matrix2D.identity);
        var geom = new Geometry([new(-5, -5), new(5, -5), new(5, 5), new(-5, 5)], [0, 1, 2, 0, 2, 3]);
        clips.ClipGeometry(geom);
        Assert.Equal(4.0, GeometryTests.Area(geom.PolygonList!), 4);

        var outside = new Geometry([new(50, 50), new(51, 50), new(50, 51)], [0, 1, 2]);
        clips.ClipGeometry(outside);
        // Geometry wholly outside the clip ends up with an empty vertex array, not null, and still
        // counts as valid.
        Assert.True(outside.IsValid);
        Assert.Empty(outside.Vertices!);
        clips.PopClip();
        // One push allows one pop; popping an empty stack throws, so unbalanced calls show up at
        // once.
        Assert.Throws<InvalidOperationException>(clips.PopClip);
    }
}
