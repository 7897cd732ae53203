/*
 * Tests the SVG importer on whole documents: errors and warnings, units, shapes, strokes and
 * fills, viewports, and elements reused through use and symbol. A test imports a short text and
 * then inspects the SceneInfo that comes back, going from an id to its node through NodeIDs or
 * walking the tree from Scene.Root. The two views can differ, since a node may keep its id and yet
 * be absent from the tree. Problems come in two grades: some throw SVGFormatException and end the
 * import, others are logged and cost just the element or the paint.
 */
using Engine;
using Engine.Testing;
using PimoVectorGraphics;
using static Pimo.Tests.Svg.SvgTestUtil;

namespace Pimo.Tests.Svg;

[Collection(EngineCollection.Name)]
public class DocumentTests
{
    /// <summary>
    /// Looks up the node by id and measures it with everything below it.
    /// </summary>
    private static Rect BoundsOf(SceneInfo info, string id) => SceneWalk.SceneNodeBounds(Node(info, id));

    [Fact]
    public void Non_svg_root_fails_without_a_position()
    {
        var e = Assert.Throws<SVGFormatException>(() => Import("<html><svg/></html>"));
        Assert.Equal("SVG Error: Document doesn't have 'svg' root", e.Message);
    }

    /// <summary>
    /// Each row holds an element and its message without the position, which the test adds in
    /// front.
    /// </summary>
    public static TheoryData<string, string> ElementErrorCases => new()
    {
        { "<polygon points='0 0 1'/>", "polygon 'points' must specify x,y for each coordinate" },
        { "<polyline points='0 0 1'/>", "polyline 'points' must specify x,y for each coordinate" },
        { "<polygon points='0 0'/>", "polygon 'points' do not even specify one triangle" },
        { "<polyline points='0,0'/>", "polyline 'points' do not even specify one line" },
        { "<rect width='1' height='1' stroke='red' stroke-miterlimit='0.5'/>", "'stroke-miterlimit' should be greater or equal to 1" },
        { "<rect width='1' height='1' fill-rule='winding'/>", "Unknown fill-rule: winding" },
        { "<circle r='-5%'/>", "Number in r cannot be negative" },
        { "<svg viewBox='0 0 10'/>", "Invalid viewBox value" },
        { "<linearGradient gradientUnits='pixels'/>", "Value 'pixels' is invalid for attribute 'gradientUnits'" },
        { "<radialGradient spreadMethod='wrap'/>", "Value 'wrap' is invalid for attribute 'spreadMethod'" },
        { "<pattern patternUnits='x'/>", "Value 'x' is invalid for attribute 'patternUnits'" },
        { "<pattern patternContentUnits='x'/>", "Value 'x' is invalid for attribute 'patternContentUnits'" },
        { "<clipPath clipPathUnits='x'/>", "Value 'x' is invalid for attribute 'clipPathUnits'" },
        { "<mask maskUnits='x'/>", "Value 'x' is invalid for attribute 'maskUnits'" },
        { "<mask maskContentUnits='x'/>", "Value 'x' is invalid for attribute 'maskContentUnits'" },
        { "<rect width='2em' height='1'/>", "Length unit em is not supported (in width)" },
        { "<rect width='1' height='3ex'/>", "Length unit ex is not supported (in height)" },
        { "<circle r='1.5rem'/>", "Length unit rem is not supported (in r)" },
    };

    [Theory]
    [MemberData(nameof(ElementErrorCases))]
    public void Bad_elements_fail_with_the_elements_position(string body, string message)
    {
        var e = Assert.Throws<SVGFormatException>(() => Import("<svg width='100' height='100'>\n  " + body + "</svg>"));
        Assert.Equal("SVG Error (line 2, character 4): " + message, e.Message);
    }

    /// <summary>
    /// These messages come from the parsing of a single value and carry no position. The unknown
    /// unit is quoted as the last two characters of the text: all of "1q", but just "zz" of "3zz".
    /// </summary>
    [Theory]
    [InlineData("<rect width='1q' height='1'/>", "SVG Error: Unknown length unit type (1q)")]
    [InlineData("<rect width='3zz' height='1'/>", "SVG Error: Unknown length unit type (zz)")]
    [InlineData("<path d='L0 0'/>", "SVG Error: Path must start with a MoveTo pathCommand")]
    [InlineData("<rect width='1' height='1' fill='url(grad)'/>", "SVG Error: Unsupported reference type (grad)")]
    public void Attribute_errors_pass_through(string body, string message) =>
        Assert.Equal(message, Assert.Throws<SVGFormatException>(() => ImportBody(body)).Message);

    /// <summary>
    /// An error of the XML reader must surface as the importer's own exception, with the line, so
    /// callers have one type to catch.
    /// </summary>
    [Fact]
    public void Malformed_xml_fails_as_a_format_error() =>
        Assert.StartsWith("SVG Error (line", Assert.Throws<SVGFormatException>(() => Import("<svg><rect></svg>")).Message);

    [Fact]
    public void Document_type_declarations_are_ignored_and_entities_not_fetched()
    {
        // The entity is declared but not used in the body. The import has to get past the
        // declaration and still read the rect.
        const string Doc = "<?xml version='1.0'?><!DOCTYPE svg [<!ENTITY e SYSTEM 'file:///etc/passwd'>]>" +
                           "<svg width='10' height='10'><rect id='r' width='1' height='1'/></svg>";
        Assert.Single(Import(Doc).NodeIDs["r"].Shapes!);
    }

    /// <summary>
    /// Absolute units go through inches to the given dpi: 2cm at 90 is 2 / 2.54 * 90 = 70.866, 8pt
    /// is 8 / 72 * 90 = 10 and 2pc is 2 / 6 * 90 = 30. Pixels ignore the dpi, and 50% is taken of
    /// the width of 100.
    /// </summary>
    public static TheoryData<string, string, float> LengthCases => new()
    {
        { "1in", "180", 180f },
        { "2cm", "90", 70.86614f },
        { "10mm", "90", 35.43307f },
        { "8pt", "90", 10f },
        { "2pc", "90", 30f },
        { "7px", "180", 7f },
        { " 12.5 ", "90", 12.5f },
        { "50%", "90", 50f },
    };

    [Theory]
    [MemberData(nameof(LengthCases))]
    public void Lengths_convert_units_to_user_units(string width, string dpi, float expected)
    {
        // The invariant culture keeps the dpi text readable on machines with a decimal comma.
        var info = Import($"<svg width='100' height='100'><rect id='r' width='{width}' height='1'/></svg>",
            dpi: float.Parse(dpi, System.Globalization.CultureInfo.InvariantCulture));
        Near(expected, BoundsOf(info, "r").width, 1e-3f);
    }

    [Fact]
    public void Percent_radius_uses_the_normalised_diagonal()
    {
        var info = Import("<svg width='300' height='400'><circle id='c' r='50%'/></svg>");
        // The diagonal is sqrt((300² + 400²) / 2) = 353.553, half of it is the radius 176.777, and
        // the bounds are two radii wide.
        Near(176.7767f * 2, BoundsOf(info, "c").width, 0.01f);
    }

    [Fact]
    public void Percentages_refer_to_the_view_box_when_there_is_one()
    {
        // Half of the view box's 40 by 20, not of the 100 by 100 viewport.
        var info = Import("<svg width='100' height='100' viewBox='0 0 40 20'><rect id='r' width='50%' height='50%'/></svg>");
        var b = BoundsOf(info, "r");
        Near(20, b.width);
        Near(10, b.height);
    }

    /// <summary>
    /// A single radius sets the other one too, then each is capped at half the side: rx 3 gives ry
    /// 3, cut to 2.5 by the height of 5. A negative radius counts as none.
    /// </summary>
    [Theory]
    [InlineData("rx='3'", 3f, 2.5f)]
    [InlineData("ry='2'", 2f, 2f)]
    [InlineData("rx='1' ry='2'", 1f, 2f)]
    [InlineData("rx='-1'", 0f, 0f)]
    [InlineData("", 0f, 0f)]
    public void Rect_radii_follow_each_other_and_are_clamped(string radii, float rx, float ry)
    {
        var info = ImportBody($"<rect id='r' width='10' height='5' {radii}/>");
        var contour = Assert.Single(OnlyShape(info, "r").Contours!);
        // The outline starts on the left edge at the bottom corner's radius and runs up to the top one.
        Near(new Vector2(0, 5 - ry), contour.Segments[0].P0);
        // With rounded corners some segment must also start on the top edge, rx away from the
        // corner.
        if (rx > 0) Assert.Contains(contour.Segments, s => Math.Abs(s.P0.x - rx) < 1e-4f && Math.Abs(s.P0.y) < 1e-4f);
        Assert.True(OnlyShape(info, "r").IsConvex);
    }

    [Fact]
    public void Basic_shapes_get_their_geometry()
    {
        var info = ImportBody(
            "<circle id='c' cx='10' cy='20' r='5'/><ellipse id='e' cx='10' cy='10' rx='4' ry='2'/>" +
            "<line id='l' x1='1' y1='2' x2='11' y2='2' stroke='red'/>" +
            "<polygon id='pg' points='0,0 10,0 10,10'/><polyline id='pl' points='0 0 10 0 10 10'/>");
        Assert.Equal(new Rect(5, 15, 10, 10), Round(BoundsOf(info, "c")));
        Assert.Equal(new Rect(6, 8, 8, 4), Round(BoundsOf(info, "e")));
        var line = OnlyShape(info, "l");
        // A line has a stroke but no fill, and its contour stays open.
        Assert.Null(line.Fill);
        Assert.NotNull(line.PathProps.Stroke);
        Assert.False(line.Contours![0].Closed);
        var polygon = OnlyShape(info, "pg").Contours![0];
        Assert.True(polygon.Closed);
        // Three points make three segments, the last one leading back to the start. The polyline
        // of the same points is left open.
        Assert.Equal(3, polygon.Segments.Length);
        Assert.False(OnlyShape(info, "pl").Contours![0].Closed);
    }

    /// <summary>
    /// Bounds of curves carry small float errors, so they are rounded to three decimals before the
    /// exact comparison of rectangles.
    /// </summary>
    private static Rect Round(Rect r) =>
        new(MathF.Round(r.x, 3), MathF.Round(r.y, 3), MathF.Round(r.width, 3), MathF.Round(r.height, 3));

    /// <summary>
    /// Three equal points pass the check for at least one triangle, yet enclose nothing. The node
    /// remains under its id with Shapes null, not empty.
    /// </summary>
    [Fact]
    public void Polygon_of_coincident_points_has_no_shape() =>
        Assert.Null(ImportBody("<polygon id='p' points='0 0 0 0 0 0'/>").NodeIDs["p"].Shapes);

    [Fact]
    public void Path_without_contours_is_not_registered_as_an_object_but_keeps_its_id()
    {
        // A lone move command draws nothing, so the node has no shapes, but its id can still be
        // found.
        var info = ImportBody("<path id='p' d='M1 1'/>");
        Assert.Null(info.NodeIDs["p"].Shapes);
    }

    [Fact]
    public void Strokes_read_width_caps_joins_dashes_and_limit()
    {
        var info = ImportBody("<path id='p' d='M0 0 L10 0' stroke='red' stroke-width='4' stroke-linecap='round' " +
                              "stroke-linejoin='bevel' stroke-dasharray='1 2 3' stroke-dashoffset='2' stroke-miterlimit='8'/>");
        var props = OnlyShape(info, "p").PathProps;
        var stroke = props.Stroke!;
        // The stroke stores half of the width, so 4 becomes 2.
        Assert.Equal(2f, stroke.HalfThickness);
        // The one linecap value sets both ends of the path.
        Assert.Equal(PathEnding.Round, props.Head);
        Assert.Equal(PathEnding.Round, props.Tail);
        Assert.Equal(PathCorner.Beveled, props.Corners);
        // SVG repeats a dash list of odd length to make it even, so dashes and gaps alternate
        // properly: 1 2 3 becomes 1 2 3 1 2 3.
        Assert.Equal(new[] { 1f, 2, 3, 1, 2, 3 }, stroke.Pattern);
        Assert.Equal(2f, stroke.PatternOffset);
        Assert.Equal(8f, stroke.TippedCornerLimit);
    }

    [Fact]
    public void Fill_opacity_multiplies_into_the_colour_and_no_fill_gives_the_stock_black()
    {
        var info = ImportBody("<rect id='a' width='1' height='1' fill='#ff0000' fill-opacity='0.5'/>" +
                              "<rect id='b' width='1' height='1'/><rect id='c' width='1' height='1'/>" +
                              "<rect id='d' width='1' height='1' fill-opacity='0.25'/><rect id='e' width='1' height='1' fill='none'/>");
        Near(new Color(1, 0, 0, 0.5f), SolidColor(OnlyShape(info, "a").Fill));
        // Shapes without a fill attribute share one black fill object, so changing it through one
        // shape would change the others. A fill-opacity leads to a colour of its own, as in d.
        Assert.Same(OnlyShape(info, "b").Fill, OnlyShape(info, "c").Fill);
        Near(new Color(0, 0, 0, 0.25f), SolidColor(OnlyShape(info, "d").Fill));
        Assert.Null(OnlyShape(info, "e").Fill);
        Assert.Equal(FillMode.OddEven,
            ImportBody("<rect id='r' width='1' height='1' fill-rule='evenodd'/>").NodeIDs["r"].Shapes![0].Fill!.Mode);
    }

    /// <summary>
    /// An unknown word falls back to black as if no fill were given, and so does inherit when no
    /// parent sets one. Only the unknown word is expected to log a warning.
    /// </summary>
    [Theory]
    [InlineData("fill='inherit'")]
    [InlineData("fill='bogus'")]
    [InlineData("style='fill:inherit'")]
    public void Unknown_or_inherited_paint_words_do_not_abort_the_import(string attribute)
    {
        using var log = new LogWatcher();
        if (attribute.Contains("bogus")) log.Expect(LogType.Warning, "Ignoring unknown fill value 'bogus'");
        var info = ImportBody($"<rect id='r' width='1' height='1' {attribute}/>");
        Near(new Color(0, 0, 0, 1), SolidColor(OnlyShape(info, "r").Fill));
    }

    /// <summary>
    /// Unlike a fill, which falls back to black, an unknown stroke falls back to nothing.
    /// </summary>
    [Fact]
    public void Unknown_stroke_word_gives_no_stroke()
    {
        using var log = new LogWatcher().Expect(LogType.Warning, "Ignoring unknown stroke value 'fancy'");
        Assert.Null(OnlyShape(ImportBody("<rect id='r' width='1' height='1' stroke='fancy'/>"), "r").PathProps.Stroke);
    }

    /// <summary>
    /// With both sizes negative the width is reported, and there is still just one message.
    /// </summary>
    [Theory]
    [InlineData("width='-4' height='3'", "width")]
    [InlineData("width='4' height='-3'", "height")]
    [InlineData("width='-4' height='-3'", "width")]
    public void Rect_with_a_negative_size_is_left_out_and_the_rest_drawn(string size, string which)
    {
        using var log = new LogWatcher().Expect(LogType.Warning, "Ignoring rect with a negative " + which);
        var info = ImportBody($"<rect id='bad' x='10' y='10' {size} fill='red'/><rect id='good' width='2' height='2'/>");
        // Warnings carry a position too, but open with "SVG" instead of "SVG Error".
        Assert.StartsWith("SVG (line 1, character ", Assert.Single(log.messages).text);
        // Called for its check that good has exactly one shape; the result is not needed.
        OnlyShape(info, "good");
        // The rejected rect is not even registered, unlike an element hidden by display none.
        Assert.False(info.NodeIDs.ContainsKey("bad"));
        // Exactly one node of the whole tree may hold shapes, so the bad rect is not drawn under
        // some other node either.
        Assert.Single(SceneWalk.SceneNodes(info.Scene.Root!), n => n.Shapes is { Count: > 0 });
    }

    /// <summary>
    /// The number is how many shapes the tree should hold in the end. Content of defs and symbol is
    /// not drawn where it stands, so in those rows the single shape comes from the use that
    /// follows.
    /// </summary>
    [Theory]
    // A use inside what it shows: itself, its group, the group around its group, or the root.
    [InlineData("<use id='u' href='#u'/><rect width='5' height='5'/>", 1)]
    [InlineData("<g id='a'><rect width='5' height='5'/><use href='#a' x='10'/></g>", 1)]
    [InlineData("<g id='a'><g><use href='#a' x='10'/></g><rect width='5' height='5'/></g><circle r='4'/>", 2)]
    [InlineData("<defs><g id='a'><use href='#a'/><rect width='5' height='5'/></g></defs><use href='#a'/>", 1)]
    [InlineData("<symbol id='s'><use href='#s'/><rect width='5' height='5'/></symbol><use href='#s'/>", 1)]
    public void Use_that_recurses_is_left_out_and_the_rest_drawn(string body, int shapes)
    {
        using var log = new LogWatcher().Expect(LogType.Warning, "Ignoring a use that refers to itself or to what holds it");
        var info = ImportBody(body);
        // Nodes without shapes have a null list and count as zero.
        Assert.Equal(shapes, SceneWalk.SceneNodes(info.Scene.Root!).Sum(n => n.Shapes?.Count ?? 0));
    }

    [Fact]
    public void Uses_that_refer_to_each_other_leave_out_the_one_that_closes_the_loop()
    {
        // The use in a points ahead to b, which in turn shows a, so following both would not end.
        // One warning is expected, for the use that would close the circle.
        using var log = new LogWatcher().Expect(LogType.Warning, "Ignoring a use that refers to itself or to what holds it");
        var info = ImportBody("<g id='a'><use href='#b'/><rect width='5' height='5'/></g><g id='b'><use href='#a'/><circle r='2'/></g>");
        // The group a and its copy in b each draw the square once; b draws its circle; nothing repeats without end.
        Assert.Equal(3, SceneWalk.SceneNodes(info.Scene.Root!).Sum(n => n.Shapes?.Count ?? 0));
    }

    [Fact]
    public void Current_color_is_logged_and_gives_no_fill()
    {
        using var log = new LogWatcher().Expect(LogType.Error, "currentColor is not supported as a fill value");
        // The fill is null here, not the black that an unknown word gets.
        Assert.Null(OnlyShape(ImportBody("<rect id='r' width='1' height='1' fill='currentColor'/>"), "r").Fill);
    }

    [Fact]
    public void Nodes_get_ids_data_names_opacity_and_transforms()
    {
        var info = ImportBody("<g id='g' data-name='Hidden' opacity='0.25' transform='translate(5 6)'><rect width='1' height='1'/></g>");
        var g = Node(info, "g");
        Assert.Equal("g", g.ID);
        Assert.Equal("Hidden", g.DataName);
        // The group's opacity is filed by node in NodeOpacity.
        Assert.Equal(0.25f, info.NodeOpacity[g]);
        // The transform is kept on the node, so the group's origin lands on (5, 6).
        Near(new Vector2(5, 6), g.Transform.MultiplyPoint(Vector2.zero));
        Assert.Single(g.Children!);
    }

    [Fact]
    public void Unknown_elements_are_skipped_with_everything_inside()
    {
        var info = ImportBody("<title><rect id='inTitle' width='1' height='1'/></title><text>hi<tspan/></text>" +
                              "<rect id='after' width='1' height='1'/>");
        Assert.False(info.NodeIDs.ContainsKey("inTitle"));
        Assert.True(info.NodeIDs.ContainsKey("after"));
        // Title and text leave no empty nodes behind: the root has the one rect as its child.
        Assert.Single(info.Scene.Root!.Children!);
    }

    [Fact]
    public void Display_none_removes_the_node_but_keeps_its_id()
    {
        // Display none is given once as an attribute and once in a style, and both must take the
        // node out.
        var info = ImportBody("<g id='a' display='none'><rect width='1' height='1'/></g><rect id='b' style='display:none' width='1' height='1'/>" +
                              "<rect id='c' width='1' height='1'/>");
        Assert.Same(Node(info, "c"), Assert.Single(info.Scene.Root!.Children!));
        // An id that can be found does not prove that its node is in the tree.
        Assert.True(info.NodeIDs.ContainsKey("a"));
    }

    [Fact]
    public void View_box_maps_into_the_viewport_when_the_root_view_box_is_applied()
    {
        const string Doc = "<svg width='200' height='200' viewBox='0 0 100 50'><rect width='1' height='1'/></svg>";
        var applied = Import(Doc, ViewportOptions.OnlyApplyRootViewBox);
        var m = applied.Scene.Root!.Transform;
        // The scale is the smaller of 200 / 100 and 200 / 50, so 2. The art is then 100 high, and
        // centring leaves (200 - 100) / 2 = 50 above it.
        Near(new Vector2(0, 50), m.MultiplyPoint(Vector2.zero));
        Near(new Vector2(200, 150), m.MultiplyPoint(new Vector2(100, 50)));
        Assert.Equal(new Rect(0, 0, 200, 200), applied.SceneViewport);
        // Without the option the view box leaves the root's transform alone.
        Assert.True(Import(Doc).Scene.Root!.Transform.Equals(Matrix2D.identity));
    }

    /// <summary>
    /// Meet takes the smaller scale, 2, and slice the larger, 4. For xMidYMid slice the art is 400
    /// wide, so x starts at (200 - 400) / 2 = -100. For yMax with meet the free 100 all goes before
    /// the art. None scales the axes apart, and defer changes nothing.
    /// </summary>
    public static TheoryData<string, float, float, float, float> AspectCases => new()
    {
        // viewBox 0 0 100 50 into 200 × 200: the point (0,0) and the scale
        { "xMinYMin", 0, 0, 2, 2 },
        { "xMaxYMax meet", 0, 100, 2, 2 },
        { "xMidYMid slice", -100, 0, 4, 4 },
        { "xMinYMin slice", 0, 0, 4, 4 },
        { "none", 0, 0, 2, 4 },
        { "defer xMidYMax", 0, 100, 2, 2 },
    };

    [Theory]
    [MemberData(nameof(AspectCases))]
    public void Preserve_aspect_ratio_aligns_and_scales(string value, float ox, float oy, float sx, float sy)
    {
        var info = Import($"<svg width='200' height='200' viewBox='0 0 100 50' preserveAspectRatio='{value}'/>",
            ViewportOptions.OnlyApplyRootViewBox);
        var m = info.Scene.Root!.Transform;
        Near(new Vector2(ox, oy), m.MultiplyPoint(Vector2.zero));
        // MultiplyVector leaves out the translation, so a vector of ones returns the bare scale.
        Near(new Vector2(sx, sy), m.MultiplyVector(Vector2.one));
    }

    [Fact]
    public void Preserve_viewport_clips_art_that_leaves_the_viewport()
    {
        // The rect is 20 wide in a viewport of 10 and needs a clipper. The second one is 10 wide
        // and merely touches the edge, which does not count as leaving.
        var outside = Import("<svg width='10' height='10'><rect width='20' height='5'/></svg>", ViewportOptions.PreserveViewport);
        Assert.NotNull(outside.Scene.Root!.Clipper);
        Assert.Single(outside.Scene.Root.Children!);
        var inside = Import("<svg width='10' height='10'><rect width='10' height='5'/></svg>", ViewportOptions.PreserveViewport);
        Assert.Null(inside.Scene.Root!.Clipper);
    }

    [Fact]
    public void Pixels_per_unit_scales_the_root()
    {
        // 90 is the dpi and 100 the pixels per unit, so the root is scaled by 1 / 100.
        var info = SVGParser.ImportSVG(new StringReader("<svg width='10' height='10'/>"), ViewportOptions.DontPreserve, 90f, 100f, 10, 10);
        Near(new Vector2(0.01f, 0.01f), info.Scene.Root!.Transform.MultiplyVector(Vector2.one));
    }

    [Fact]
    public void Use_of_a_symbol_defined_later_is_resolved_when_the_symbol_ends()
    {
        var info = ImportBody("<use id='u' xlink:href='#s' x='5' y='6' width='20' height='20' fill='red'/>" +
                              "<symbol id='s' viewBox='0 0 10 10'><rect width='10' height='10'/></symbol>");
        // A use gives two nodes: an outer one with the placement, and inside it the copy, which is
        // registered under the use's id. The symbol is unknown when the use is read, so the copy
        // is filled in later, but the outer node keeps its place in the tree.
        var use = info.Scene.Root!.Children![0];
        var clone = Node(info, "u");
        Assert.Same(clone, Assert.Single(use.Children!));
        // The rect has no fill of its own and takes the red of the use.
        Near(new Color(1, 0, 0, 1), SolidColor(clone.Children![0].Shapes![0].Fill));
        // translated by x, y and the viewBox scaled into the use's size
        Near(new Vector2(25, 26), use.Transform.MultiplyPoint(new Vector2(10, 10)));
    }

    /// <summary>
    /// The number is how many child nodes with shapes the target has. Zero means that the target is
    /// itself a rect, so the copy holds the shape directly.
    /// </summary>
    [Theory]
    [InlineData("<use id='u' href='#g' x='5' fill='red'/><g id='g'><rect width='1' height='1'/><rect x='2' width='1' height='1'/></g>", 2)]
    [InlineData("<use id='u' href='#g' x='5' fill='red'/><rect id='g' width='1' height='1'/>", 0)]
    [InlineData("<g><use id='u' href='#g' x='5' fill='red'/></g><g><g id='g'><rect width='1' height='1'/></g></g>", 1)]
    public void Use_of_an_element_defined_later_is_resolved_when_it_ends(string body, int shapeChildren)
    {
        var info = ImportBody(body);
        var clone = Node(info, "u");
        Assert.NotSame(clone, Node(info, "g"));
        var shapes = shapeChildren == 0 ? clone.Shapes! : clone.Children!.SelectMany(c => c.Shapes!).ToList();
        // For a rect as target the expected count is still one shape, hence the Max.
        Assert.Equal(Math.Max(1, shapeChildren), shapes.Count);
        // the use's own fill restyles the copy, and x moves it
        foreach (var shape in shapes) Near(new Color(1, 0, 0, 1), SolidColor(shape.Fill));
        // Searches the whole tree for the node holding the copy, because the third case puts the
        // use inside a group.
        var use = SceneWalk.SceneNodes(info.Scene.Root!).Single(n => n.Children != null && n.Children.Contains(clone));
        Near(new Vector2(5, 0), use.Transform.MultiplyPoint(Vector2.zero));
    }

    /// <summary>
    /// The plain and the xlink form of the link must act alike.
    /// </summary>
    [Theory]
    [InlineData("xlink:href")]
    [InlineData("href")]
    public void Use_clones_the_target_and_restyles_it(string linkAttribute)
    {
        var info = ImportBody($"<defs><g id='g'><rect id='r' width='2' height='2'/><circle r='1' fill='lime'/></g></defs>" +
                              $"<use id='u' {linkAttribute}='#g' fill='blue' stroke='red' transform='translate(1 0)' x='2'/>");
        var use = info.Scene.Root!.Children![0];
        // The use's transform and its x add up: 1 + 2 = 3.
        Near(new Vector2(3, 0), use.Transform.MultiplyPoint(Vector2.zero));
        var clone = Node(info, "u");
        Assert.NotSame(Node(info, "g"), clone);
        // The use's blue reaches the rect, which names no fill, while the circle keeps its own
        // lime. The stroke is handed down in the same way.
        Near(new Color(0, 0, 1, 1), SolidColor(clone.Children![0].Shapes![0].Fill));
        Near(new Color(0, 1, 0, 1), SolidColor(clone.Children![1].Shapes![0].Fill));
        Assert.NotNull(clone.Children[0].Shapes![0].PathProps.Stroke);
        // the source keeps its own look
        Near(new Color(0, 0, 0, 1), SolidColor(Node(info, "r").Shapes![0].Fill));
    }

    [Fact]
    public void Nested_svg_content_appears_at_its_viewport()
    {
        var info = Import("<svg width='100' height='100'><svg id='inner' x='10' y='20' width='50' height='50' viewBox='0 0 10 10'>" +
                          "<rect id='r' width='10' height='10'/></svg></svg>");
        var inner = Assert.Single(info.Scene.Root!.Children!);
        Assert.Same(Node(info, "inner"), inner);
        Assert.Single(inner.Children!);
        // The view box of 10 fills 50, a scale of 5, so (10, 10) lands on (10 + 50, 20 + 50).
        Near(new Vector2(60, 70), inner.Transform.MultiplyPoint(new Vector2(10, 10)));
        // The scene's viewport is that of the outer svg; the inner one must not replace it.
        Assert.Equal(new Rect(0, 0, 100, 100), info.SceneViewport);
    }
}
