/*
 * Imports the SVG files of the SvgGallery folder and checks the scene that comes out, without
 * tessellating it. Load turns a file name into a SceneInfo, and each test loads its own, so no
 * scene is shared between tests. One theory compares counts of shapes, gradients, strokes and
 * clips for every listed file. The facts then pick elements by id, through the helpers imported
 * from SvgTestUtil, and check the values one feature should give.
 */
using System.Runtime.CompilerServices;
using Engine;
using Engine.Testing;
using PimoVectorGraphics;
using static Pimo.Tests.Svg.SvgTestUtil;

namespace Pimo.Tests.Svg;

/// <summary>Our own SVG test art, imported as the art pipeline imports it.</summary>
[Collection(EngineCollection.Name)]
public class GalleryTests
{
    /// <summary>
    /// The compiler fills in the path of the file that makes the call, so the folder is found
    /// relative to that source file and not to the working directory. A caller has to sit in a
    /// folder beside SvgGallery, as this one does.
    /// </summary>
    internal static string GalleryDirectory([CallerFilePath] string source = "") =>
        Path.Combine(Path.GetDirectoryName(source)!, "..", "SvgGallery");

    internal static SceneInfo Load(string file)
    {
        using var reader = new StreamReader(Path.Combine(GalleryDirectory(), file));
        return SVGParser.ImportSVG(reader, ViewportOptions.PreserveViewport, 90f, 1f, 100, 100);
    }

    /// <summary>
    /// Nodes that only group others may have null Shapes; they count as empty, so the walk yields
    /// just what is drawn.
    /// </summary>
    private static IEnumerable<Shape> AllShapes(SceneNode root) =>
        SceneWalk.SceneNodes(root).SelectMany(n => n.Shapes ?? new List<Shape>());

    /// <summary>
    /// The numbers belong to the art: adding or removing an element in a file means changing its
    /// row. A shape can count in several columns, so strokes.svg has 5 shapes and the same 5
    /// strokes.
    /// </summary>
    public static TheoryData<string, int, int, int, int> StructureCases => new()
    {
        // file, drawn shapes, gradient fills, strokes, clipped nodes
        { "paths.svg", 6, 0, 2, 0 },
        { "rects.svg", 4, 0, 0, 0 },
        { "circles.svg", 3, 0, 1, 0 },
        { "groups.svg", 2, 0, 0, 0 },
        { "use-symbol.svg", 4, 0, 0, 0 },
        { "class-css.svg", 4, 0, 4, 0 },
        { "gradients.svg", 4, 4, 0, 0 },
        { "strokes.svg", 5, 0, 5, 0 },
        { "clip.svg", 3, 0, 1, 2 },
        { "paint-links.svg", 83, 1, 0, 43 }, // two patterns tiled (one through a link), a focal-radius gradient
    };

    [Theory]
    [MemberData(nameof(StructureCases))]
    public void Gallery_art_imports_cleanly_into_the_expected_structure(string file, int shapes, int gradients, int strokes, int clipped)
    {
        // Opened before the import so that anything logged while parsing is caught; the last
        // assertion needs it empty.
        using var log = new LogWatcher();
        var info = Load(file);
        var root = info.Scene.Root!;
        var drawn = AllShapes(root).ToList();
        Assert.Equal(shapes, drawn.Count);
        Assert.Equal(gradients, drawn.Count(s => s.Fill is GradientFill));
        Assert.Equal(strokes, drawn.Count(s => s.PathProps.Stroke != null));
        Assert.Equal(clipped, SceneWalk.SceneNodes(root).Count(n => n.Clipper != null));
        Assert.All(drawn, s => Assert.All(s.Contours!, c => Assert.All(c.Segments, seg =>
            Assert.True(float.IsFinite(seg.P0.x) && float.IsFinite(seg.P1.y) && float.IsFinite(seg.P2.x)))));
        Assert.Empty(log.messages);
    }

    [Fact]
    public void Paths_read_every_command()
    {
        var info = Load("paths.svg");
        var lines = OnlyShape(info, "lines").Contours!;
        Assert.True(Assert.Single(lines).Closed);
        Assert.Equal(new[] { new Vector2(10, 10), new Vector2(40, 10), new Vector2(40, 40), new Vector2(10, 40), new Vector2(15, 40), new Vector2(15, 15), new Vector2(15, 13) },
            Points(lines[0]));
        // four curves and the entry that ends the open contour
        Assert.Equal(5, OnlyShape(info, "cubics").Contours![0].Segments.Length);
        // The last entry of an open contour carries just the end point in P0, so this is where the
        // whole chain of curves must arrive. An error in any relative or reflected control step
        // would tend to show here.
        Near(new Vector2(170, 110), OnlyShape(info, "quadratics").Contours![0].Segments[^1].P0);
        Assert.True(OnlyShape(info, "arcs").Contours![0].Segments.Length > 3);
        var two = OnlyShape(info, "two");
        Assert.Equal(2, two.Contours!.Length);
        // Both subpaths belong to one shape, since the fill rule can only cut a hole between
        // contours filled together.
        Assert.Equal(FillMode.OddEven, two.Fill!.Mode);
    }

    [Fact]
    public void Rects_get_their_corner_radii()
    {
        var info = Load("rects.svg");
        Assert.Equal(4, OnlyShape(info, "square").Contours![0].Segments.Length);
        // Four sides and four corner curves; without radii the corners vanish and 4 segments
        // remain.
        Assert.Equal(8, OnlyShape(info, "round").Contours![0].Segments.Length);
        // a radius larger than the rectangle becomes half of its sides: a stadium of two arcs per end
        var clamped = SceneWalk.SceneNodeBounds(Node(info, "clamped"));
        Near(40f, clamped.width, 1e-3f);
        Near(20f, clamped.height, 1e-3f);
    }

    [Fact]
    public void Groups_compose_their_transforms()
    {
        var info = Load("groups.svg");
        var box = SceneWalk.SceneNodeBounds(Node(info, "outer"));
        // a 10 × 10 square scaled by 2 and turned 45° spans 20·√2 around (50, 50)
        Near(50f - 14.1421f, box.x, 1e-3f);
        Near(28.2843f, box.width, 1e-3f);
        // Colours are bytes divided by 255: 220, 20 and 60 give 0.8627, 0.0784 and 0.2353.
        Near(new Color(0.8627f, 0.0784f, 0.2353f, 1f), SolidColor(OnlyShape(info, "box").Fill));
        Near(new Color(1, 1, 1, 1), SolidColor(OnlyShape(info, "dot").Fill));
    }

    [Fact]
    public void Use_and_symbol_place_restyled_copies()
    {
        var info = Load("use-symbol.svg");
        // Taken by position, so the first two elements drawn in the file must stay the two stars
        // in this order.
        var star1 = SceneWalk.SceneNodeBounds(info.Scene.Root!.Children![0]);
        Near(40f, star1.width, 1e-3f);
        var star2 = SceneWalk.SceneNodeBounds(info.Scene.Root.Children[1]);
        Near(40f, star2.x, 1e-3f);
        Near(20f, star2.width, 1e-3f);
        // The node with the id of the use only places the copy; the copied shape is one level
        // further down.
        var star2Shape = Node(info, "star2").Children![0].Shapes![0];
        Near(new Color(1, 0.647f, 0, 1), SolidColor(star2Shape.Fill));
        var pair = Node(info, "pair1");
        Assert.Equal(2, pair.Children!.Count);
    }

    [Fact]
    public void Class_css_styles_by_class_id_and_inline_style()
    {
        var info = Load("class-css.svg");
        Near(new Color(0.5333f, 0.5333f, 0.5333f, 1), SolidColor(OnlyShape(info, "plain").Fill));
        Near(new Color(1, 0.3882f, 0.2784f, 1), SolidColor(OnlyShape(info, "warm").Fill));
        Near(new Color(0, 0.502f, 0, 1), SolidColor(OnlyShape(info, "special").Fill));
        Near(new Color(0, 0, 1, 1), SolidColor(OnlyShape(info, "inline").Fill));
        // Half of the stroke width, so 1 stands for a width of 2.
        Assert.Equal(1f, OnlyShape(info, "plain").PathProps.Stroke!.HalfThickness);
    }

    [Fact]
    public void Gradients_resolve_links_units_and_stops()
    {
        var info = Load("gradients.svg");
        var sky = OnlyShape(info, "skyRect");
        // The x of the mapped point is the position along the gradient. The top centre gives 0 and
        // the bottom centre 1, so this gradient runs downwards.
        Near(0f, sky.FillTransform.MultiplyPoint(new Vector2(0.5f, 0f)).x);
        Near(1f, sky.FillTransform.MultiplyPoint(new Vector2(0.5f, 1f)).x);
        var repeat = Assert.IsType<GradientFill>(OnlyShape(info, "repeatRect").Fill);
        Assert.Equal(AddressMode.Wrap, repeat.Addressing);
        // Linked gradients hold the very same stops array, so changing it in place for one would
        // change the other.
        Assert.Same(((GradientFill)sky.Fill!).Stops, repeat.Stops);
        var sun = Assert.IsType<GradientFill>(OnlyShape(info, "sunDisc").Fill);
        Assert.Equal(GradientFillType.Radial, sun.Type);
        // The focus is measured from the gradient's centre; both parts negative put it to the
        // upper left, as y grows downwards in SVG.
        Assert.True(sun.RadialFocus.x < 0f && sun.RadialFocus.y < 0f);
        Assert.Equal(0f, sun.Stops![2].Color.a);
        // Stop opacity ends up in the alpha of the stop's colour: 0.8 for the middle stop and 0
        // for the last.
        Near(0.8f, sun.Stops[1].Color.a);
        var ground = OnlyShape(info, "groundRect");
        Near(0.5f, ground.FillTransform.MultiplyPoint(new Vector2(0.5f, 0.5f)).x);
    }

    [Fact]
    public void Strokes_carry_their_settings()
    {
        var info = Load("strokes.svg");
        Assert.Equal(PathEnding.Chop, OnlyShape(info, "butt").PathProps.Head);
        Assert.Equal(PathEnding.Round, OnlyShape(info, "roundcap").PathProps.Tail);
        var joins = OnlyShape(info, "joins").PathProps;
        Assert.Equal(PathCorner.Round, joins.Corners);
        Assert.Equal(PathEnding.Square, joins.Head);
        Assert.Equal(new[] { 5f, 3f }, OnlyShape(info, "dashed").PathProps.Stroke!.Pattern);
        var outlined = OnlyShape(info, "outlined").PathProps;
        Assert.Equal(PathCorner.Beveled, outlined.Corners);
        Assert.Equal(2f, outlined.Stroke!.TippedCornerLimit);
        // The colour is 0x88 / 255 = 0.5333 in alpha, times a stroke opacity of 0.5, which makes
        // about 0.2667.
        var strokeColor = ((SolidFill)outlined.Stroke.Fill!).Color;
        // #0008 keeps its alpha, and the stroke opacity multiplies into it
        Near(new Color(0, 0, 0, 0.5333f * 0.5f), strokeColor);
    }

    [Fact]
    public void Clip_path_is_shared_by_the_elements_that_name_it()
    {
        var info = Load("clip.svg");
        var clip = Node(info, "clipped").Clipper!;
        // Same instance, not an equal copy: code that alters the clip node of one element alters
        // it for the other too.
        Assert.Same(clip, Node(info, "framed").Clipper);
        var bounds = SceneWalk.SceneNodeBounds(clip);
        Near(20f, bounds.x, 1e-3f);
        Near(60f, bounds.width, 1e-3f);
    }
}
