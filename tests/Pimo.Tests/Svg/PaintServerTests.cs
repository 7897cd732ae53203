/*
 * Checks how the SVG importer resolves gradients, patterns, clip paths and masks into fills,
 * stops, transforms and clipper nodes. The tests import small documents from strings with
 * ImportBody, find elements by id and inspect the scene that results. Gradient geometry is read
 * through FillTransform, which takes a point of the shape's normalised bounds to the gradient's
 * unit space, so expected values are fractions and not document coordinates. Definitions may come
 * after the elements that name them and may link to one another, so several tests vary order and
 * inheritance. A pattern also changes the tree: the filled node moves under a replacement node
 * that holds the tiles.
 */
using Engine;
using Engine.Testing;
using PimoVectorGraphics;
using static Pimo.Tests.Svg.SvgTestUtil;

namespace Pimo.Tests.Svg;

[Collection(EngineCollection.Name)]
public class PaintServerTests
{
    /// <summary>
    /// Fails the test when the element has another kind of fill, so callers can read gradient
    /// properties without checking the type themselves.
    /// </summary>
    private static GradientFill GradientOf(SceneInfo info, string id) => Assert.IsType<GradientFill>(OnlyShape(info, id).Fill);

    /// <summary>Where a point of the shape's bounds (given normalised, 0..1) lands in the gradient's unit space.</summary>
    private static Vector2 UnitPosition(Shape shape, Vector2 normalised) => shape.FillTransform.MultiplyPoint(normalised);

    [Fact]
    public void Default_linear_gradient_runs_across_the_shapes_bounds()
    {
        var info = ImportBody("<defs><linearGradient id='g'><stop offset='0' stop-color='red'/><stop offset='1' stop-color='blue'/>" +
                              "</linearGradient></defs><rect id='r' x='10' y='20' width='100' height='50' fill='url(#g)'/>");
        var shape = OnlyShape(info, "r");
        var gradient = GradientOf(info, "r");
        Assert.Equal(GradientFillType.Linear, gradient.Type);
        Assert.Equal(AddressMode.Clamp, gradient.Addressing);
        // The rectangle's offset and size drop out: in the default bounding-box units its left
        // edge is 0 and its right edge 1, whatever x='10' and width='100' say.
        Near(0f, UnitPosition(shape, new Vector2(0, 0.5f)).x);
        Near(1f, UnitPosition(shape, new Vector2(1, 0.5f)).x);
        Assert.Equal(2, gradient.Stops!.Length);
        Near(new Color(0, 0, 1, 1), gradient.Stops[1].Color);
    }

    [Fact]
    public void User_space_linear_gradient_maps_its_end_points_through_the_bounds()
    {
        var info = ImportBody("<linearGradient id='g' gradientUnits='userSpaceOnUse' x1='20' y1='0' x2='60' y2='0'>" +
                              "<stop offset='0'/><stop offset='1' stop-color='white'/></linearGradient>" +
                              "<rect id='r' x='0' y='0' width='80' height='10' fill='url(#g)'/>");
        var shape = OnlyShape(info, "r");
        // The bounds run from 0 to 80, so 0.25 is x = 20, where the gradient starts, and 0.75 is x
        // = 60, where it ends.
        Near(0f, UnitPosition(shape, new Vector2(0.25f, 0)).x);
        Near(1f, UnitPosition(shape, new Vector2(0.75f, 0)).x);
    }

    [Fact]
    public void Gradient_transform_is_undone_in_the_mapping()
    {
        var info = ImportBody("<linearGradient id='g' gradientTransform='rotate(90 0.5 0.5)'><stop offset='0'/></linearGradient>" +
                              "<rect id='r' width='10' height='10' fill='url(#g)'/>");
        var shape = OnlyShape(info, "r");
        // The rotation turns the left-to-right gradient into one from top to bottom. The mapping
        // applies its inverse: the top centre (0.5, 0) goes back to (0, 0.5), whose x is 0, and
        // the bottom centre goes back to (1, 0.5).
        Near(0f, UnitPosition(shape, new Vector2(0.5f, 0)).x);
        Near(1f, UnitPosition(shape, new Vector2(0.5f, 1)).x);
    }

    /// <summary>
    /// Definitions shared by the cases below. 'box' and 'tiles' keep the default bounding-box
    /// units, while 'user' and 'userTiles' are in user space and so don't depend on the size of the
    /// shape.
    /// </summary>
    private const string Paints =
        "<linearGradient id='box'><stop offset='0'/><stop offset='1' stop-color='red'/></linearGradient>" +
        "<linearGradient id='user' gradientUnits='userSpaceOnUse' x2='10'><stop offset='0'/><stop offset='1' stop-color='red'/></linearGradient>" +
        "<pattern id='tiles' width='0.5' height='0.5'><rect width='0.2' height='0.2'/></pattern>" +
        "<pattern id='userTiles' patternUnits='userSpaceOnUse' width='4' height='4'><rect width='2' height='2'/></pattern>";

    [Theory]
    // Gradients and patterns in bounding-box units have no box to lie across on a straight line: nothing is drawn.
    [InlineData("<line id='s' x1='0' y1='5' x2='10' y2='5' stroke='url(#box)' stroke-width='2'/>", false)]
    [InlineData("<path id='s' d='M3 0 V10' stroke='url(#box) red' stroke-width='2'/>", false)]
    [InlineData("<line id='s' x1='0' y1='5' x2='10' y2='5' stroke='url(#tiles)' stroke-width='2'/>", false)]
    [InlineData("<path id='s' d='M0 0 H10' fill='url(#box)' stroke='url(#box)' stroke-width='2'/>", false)]
    // In user space the same paint is drawn, and a box with an area takes the box's paint.
    [InlineData("<line id='s' x1='0' y1='5' x2='10' y2='5' stroke='url(#user)' stroke-width='2'/>", true)]
    [InlineData("<line id='s' x1='0' y1='5' x2='10' y2='5' stroke='url(#userTiles)' stroke-width='2'/>", true)]
    [InlineData("<path id='s' d='M0 0 L10 1' stroke='url(#box)' stroke-width='2'/>", true)]
    public void Bounding_box_paint_on_a_shape_without_width_or_height_draws_nothing(string element, bool drawn)
    {
        // The paints come before the element, so its references can be resolved as they are read
        // and the cases test nothing but the units.
        var info = ImportBody(Paints + element);
        // A shape that draws nothing can still be present in the scene, so the result is judged by
        // the meshes it produces.
        var geoms = Tessellator.TessellateScene(info.Scene, new TessellationOptions
        { StepDistance = 1000f, MaxCordDeviation = 0.05f, MaxTanAngleDeviation = 0.05f, SamplingStepSize = 0.01f }, info.NodeOpacity);
        Assert.Equal(drawn, geoms.Any(g => g.IsVisibleMesh && g.Vertices is { Length: > 0 }));
        // The stroke may have been removed altogether. If it is still there, its matrix must be
        // finite, because dividing by a width or height of zero would put infinities or NaN into
        // it.
        var stroke = OnlyShape(info, "s").PathProps.Stroke;
        if (stroke != null) AssertFinite(stroke.FillTransform);
    }

    [Fact]
    public void Gradient_of_zero_length_paints_its_last_stop()
    {
        // Equal x1 and x2 give the linear gradient no length, and r='0' gives the radial one no
        // radius. Both would lead to a division by zero if they were mapped in the usual way.
        var info = ImportBody("<linearGradient id='g' x1='0.5' x2='0.5'><stop offset='0'/><stop offset='1' stop-color='red'/></linearGradient>" +
                              "<radialGradient id='z' r='0'><stop offset='0'/></radialGradient>" +
                              "<rect id='r' width='10' height='10' fill='url(#g)'/><rect id='q' width='10' height='10' fill='url(#z)'/>");
        var m = OnlyShape(info, "r").FillTransform;
        AssertFinite(m);
        // An arbitrary point inside the shape lands at x = 1, the position of the last stop, so
        // the whole shape takes that stop's colour.
        Near(new Vector2(1, 0), m.MultiplyPoint(new Vector2(0.2f, 0.7f)));
        var radial = OnlyShape(info, "q").FillTransform;
        AssertFinite(radial);
        // The focus is expressed relative to the radius, so a radius of zero could spoil it even
        // when the matrix is finite.
        Assert.True(float.IsFinite(GradientOf(info, "q").RadialFocus.x));
    }

    /// <summary>
    /// Goes through the six elements of the 2 × 3 matrix and names the one that is infinite or NaN
    /// in the failure message.
    /// </summary>
    private static void AssertFinite(Matrix2D m)
    {
        for (int i = 0; i < 6; i++) Assert.True(float.IsFinite(m[i]), $"element {i} is {m[i]}");
    }

    [Fact]
    public void Radial_gradient_inscribes_its_circle_and_clamps_the_focus()
    {
        var info = ImportBody("<radialGradient id='g' cx='0.5' cy='0.5' r='0.5' fx='1' fy='0.5'><stop offset='0'/></radialGradient>" +
                              "<rect id='r' width='20' height='10' fill='url(#g)'/>");
        var gradient = GradientOf(info, "r");
        Assert.Equal(GradientFillType.Radial, gradient.Type);
        // The focus lies 0.5 from the centre, exactly the radius, so its relative distance is 1.
        // It is pulled in to just under 1 and so stays inside the circle.
        Near(1f - 1e-6f, gradient.RadialFocus.magnitude, 1e-6f);
        // Clamping shortens the focus vector but keeps its direction, here straight to the right.
        Near(new Vector2(1, 0), gradient.RadialFocus.normalized, 1e-5f);
        var shape = OnlyShape(info, "r");
        // In unit space the circle is centred on (0.5, 0.5) with radius 0.5, the same as in the
        // bounds, so these points map to themselves. On the 20 × 10 rectangle the circle is
        // stretched into an ellipse.
        Near(new Vector2(0.5f, 0.5f), UnitPosition(shape, new Vector2(0.5f, 0.5f)));
        Near(new Vector2(1f, 0.5f), UnitPosition(shape, new Vector2(1f, 0.5f)));
    }

    [Fact]
    public void Stops_clamp_their_offsets_and_keep_them_ascending()
    {
        var info = ImportBody("<linearGradient id='g'><stop offset='150%' stop-color='red' stop-opacity='0.5'/>" +
                              "<stop offset='-1'/></linearGradient>" +
                              "<linearGradient id='h'><stop offset='0.8' stop-color='red'/><stop offset='0.2' stop-color='blue'/>" +
                              "<stop offset='0.9' style='stop-color:#00ff00'/></linearGradient>" +
                              "<rect id='a' width='1' height='1' fill='url(#g)'/><rect id='b' width='1' height='1' fill='url(#h)'/>");
        // The offset of 150% is cut to 1. The second, -1, is first clamped to 0 and then raised to
        // 1, because a stop can't lie before the one ahead of it.
        var g = GradientOf(info, "a").Stops!;
        Assert.Equal(1f, g[0].StopPercentage);
        // The stop's opacity ends up in the alpha of its colour.
        Near(new Color(1, 0, 0, 0.5f), g[0].Color);
        Assert.Equal(1f, g[1].StopPercentage);
        // The offset 0.2 is raised to the preceding 0.8, while 0.9 is already higher and stays.
        var h = GradientOf(info, "b").Stops!;
        Assert.Equal(new[] { 0.8f, 0.8f, 0.9f }, h.Select(s => s.StopPercentage));
        // A raised stop keeps its place and its own colour: the stops are not sorted by offset,
        // which would have put blue first.
        Near(new Color(0, 0, 1, 1), h[1].Color);
        Near(new Color(0, 1, 0, 1), h[2].Color);
    }

    [Theory]
    [InlineData("xlink:href")]
    [InlineData("href")]
    public void Linked_gradient_takes_the_stops_of_a_gradient_defined_later(string linkAttribute)
    {
        var info = ImportBody($"<linearGradient id='a' {linkAttribute}='#b'/>" +
                              $"<linearGradient id='own' {linkAttribute}='#b'><stop offset='0' stop-color='lime'/></linearGradient>" +
                              "<linearGradient id='b'><stop offset='0' stop-color='red'/><stop offset='1' stop-color='blue'/></linearGradient>" +
                              "<rect id='r' width='1' height='1' fill='url(#a)'/><rect id='o' width='1' height='1' fill='url(#own)'/>");
        // 'a' has no stops and takes both from 'b', although 'b' is defined after it.
        Assert.Equal(2, GradientOf(info, "r").Stops!.Length);
        // 'own' links to the same gradient but has a stop itself, so nothing is added from the
        // link.
        var own = Assert.Single(GradientOf(info, "o").Stops!);
        Near(new Color(0, 1, 0, 1), own.Color);
    }

    [Fact]
    public void Linked_gradient_with_stops_of_its_own_drops_the_earlier_gradients_stops()
    {
        var info = ImportBody("<linearGradient id='b'><stop offset='0' stop-color='red'/><stop offset='1' stop-color='blue'/></linearGradient>" +
                              "<linearGradient id='a' xlink:href='#b'><stop offset='0.5' stop-color='lime'/></linearGradient>" +
                              "<linearGradient id='c' xlink:href='#b'/>" +
                              "<rect id='r' width='1' height='1' fill='url(#a)'/><rect id='q' width='1' height='1' fill='url(#c)'/>");
        // 'a' replaces the two linked stops with its own one instead of appending to them.
        Assert.Single(GradientOf(info, "r").Stops!);
        // 'c' is read after 'a' and still finds two stops in 'b', so dropping them for 'a' must
        // not have emptied the list that 'b' holds.
        Assert.Equal(2, GradientOf(info, "q").Stops!.Length);
    }

    [Theory]
    [InlineData("spreadMethod='reflect'", AddressMode.Mirror)]
    [InlineData("", AddressMode.Wrap)]
    [InlineData("spreadMethod='pad'", AddressMode.Clamp)]
    public void Spread_method_defaults_to_the_linked_gradients(string spread, AddressMode expected)
    {
        // The linked gradient repeats, so an absent attribute must give Wrap. An explicit 'pad'
        // has to be told apart from an absent one, although Clamp is also what a gradient without
        // any spreadMethod gets.
        var info = ImportBody($"<linearGradient id='b' spreadMethod='repeat'><stop offset='0'/></linearGradient>" +
                              $"<linearGradient id='a' xlink:href='#b' {spread}/><rect id='r' width='1' height='1' fill='url(#a)'/>");
        Assert.Equal(expected, GradientOf(info, "r").Addressing);
    }

    [Fact]
    public void Forward_fill_reference_is_resolved_after_the_document_and_fallbacks_apply()
    {
        var info = ImportBody("<rect id='late' width='1' height='1' fill='url(#g)' fill-opacity='0.5'/>" +
                              "<rect id='fallback' width='1' height='1' fill='url(#missing) red' fill-opacity='0.5'/>" +
                              "<rect id='never' width='1' height='1' fill='url(#missing)'/>" +
                              "<linearGradient id='g'><stop offset='0'/></linearGradient>");
        // 'g' is defined after this rectangle, so its fill is put in later; the fill-opacity read
        // with the element must survive that step.
        var late = GradientOf(info, "late");
        Assert.Equal(0.5f, late.Opacity);
        var fallback = Assert.IsType<SolidFill>(OnlyShape(info, "fallback").Fill);
        // The opacity is held by the fill and not multiplied into the colour: red keeps alpha 1
        // and Opacity is 0.5.
        Near(new Color(1, 0, 0, 1), fallback.Color);
        Assert.Equal(0.5f, fallback.Opacity);
        // With neither a target nor a fallback colour, the fill comes out fully transparent
        // instead of falling back to SVG's default black.
        Near(new Color(0, 0, 0, 0), SolidColor(OnlyShape(info, "never").Fill));
    }

    /// <summary>
    /// The result keeps the '#' and loses quotes and surrounding spaces. Text without the url(
    /// prefix or without its closing bracket gives null, not a partial id.
    /// </summary>
    [Theory]
    [InlineData("url(#g)", "#g")]
    [InlineData("url( '#g' )", "#g")]
    [InlineData("url(\"#g\")", "#g")]
    [InlineData("url(#g", null)]
    [InlineData("#g", null)]
    public void Url_references_are_read_with_or_without_quotes(string text, string? expected) =>
        Assert.Equal(expected, SVGAttribParser.ParseURLRef(text));

    [Fact]
    public void Clip_path_defined_later_clips_every_element_that_names_it()
    {
        // One element names the clip path in an attribute and the other in its style; both do so
        // before it is defined.
        var info = ImportBody("<rect id='a' width='10' height='10' clip-path='url(#c)'/>" +
                              "<circle id='b' r='5' style='clip-path:url(#c)'/>" +
                              "<clipPath id='c'><rect width='5' height='5'/></clipPath>");
        Assert.NotNull(Node(info, "a").Clipper);
        // The two elements hold the same clipper node, so a change made to it through one of them
        // would show in the other.
        Assert.Same(Node(info, "a").Clipper, Node(info, "b").Clipper);
        Assert.Equal(5f, SceneWalk.SceneNodeBounds(Node(info, "a").Clipper!).width, 3);
    }

    [Fact]
    public void Bounding_box_clip_path_is_wrapped_in_the_elements_bounds()
    {
        var info = ImportBody("<clipPath id='c' clipPathUnits='objectBoundingBox'><rect width='0.5' height='1'/></clipPath>" +
                              "<rect id='r' x='10' y='20' width='40' height='30' clip-path='url(#c)'/>");
        var wrapper = Node(info, "r").Clipper!;
        // The clip content stays in its own 0..1 units below the wrapper, so its width is still
        // 0.5 and not 20.
        Assert.Equal(0.5f, SceneWalk.SceneNodeBounds(Assert.Single(wrapper.Children!)).width, 3);
        // The wrapper's transform takes the unit square to the element's bounds: x = 10 + 0.5 × 40
        // = 30 and y = 20 + 1 × 30 = 50.
        Near(new Vector2(30, 50), wrapper.Transform.MultiplyPoint(new Vector2(0.5f, 1f)));
    }

    [Fact]
    public void Masks_clip_and_a_broken_mask_keeps_the_clip_path()
    {
        var info = ImportBody("<clipPath id='c'><rect width='5' height='5'/></clipPath><mask id='m'><rect width='2' height='2'/></mask>" +
                              "<rect id='masked' width='10' height='10' clip-path='url(#c)' mask='url(#m)'/>" +
                              "<rect id='broken' width='10' height='10' clip-path='url(#c)' mask='url(#nothing)'/>");
        // A mask is stored in the same Clipper as a clip path. The width tells which one is there:
        // 2 from the mask, 5 from the clip path.
        Assert.Equal(2f, SceneWalk.SceneNodeBounds(Node(info, "masked").Clipper!).width, 3);
        // A mask reference that finds nothing must not clear the clipper that the clip path has
        // already set.
        Assert.Equal(5f, SceneWalk.SceneNodeBounds(Node(info, "broken").Clipper!).width, 3);
    }

    [Fact]
    public void Pattern_tiles_the_shape_under_a_replacement_node()
    {
        var info = ImportBody("<pattern id='p' patternUnits='userSpaceOnUse' width='10' height='10'><circle cx='5' cy='5' r='3'/></pattern>" +
                              "<rect id='r' width='30' height='20' fill='url(#p)' transform='translate(1 2)'/>");
        var node = Node(info, "r");
        var replacement = Assert.Single(info.Scene.Root!.Children!);
        Assert.NotSame(node, replacement);
        // The element's translation has moved to the replacement node and its own transform is the
        // identity. If both kept it, the shape would be shifted twice.
        Near(new Vector2(1, 2), replacement.Transform.MultiplyPoint(Vector2.zero));
        Assert.True(node.Transform.Equals(Matrix2D.identity));
        // The replacement has the clipped tiles as child 0 and the original node as child 1, so
        // looking the element up by id still finds it.
        Assert.Same(node, replacement.Children![1]);
        var clipped = replacement.Children[0];
        // The element's node serves a second time as the clipper that cuts the tiles to its
        // outline.
        Assert.Same(node, clipped.Clipper);
        var tiles = clipped.Children![0].Children!;
        // rows and columns start one tile before the area and cover it
        Assert.Equal(5 * 4, tiles.Count);
        // The tiles share one clipper node, which is not copied for each repetition.
        Assert.All(tiles, t => Assert.Same(tiles[0].Clipper, t.Clipper));
        Assert.IsType<PatternFill>(node.Shapes![0].Fill);
    }

    [Theory]
    [InlineData("", 10f)]                     // everything from the linked pattern, content included
    [InlineData(" width='4' height='5'", 4f)] // its own tile size, the linked content
    public void Pattern_linking_another_takes_what_it_does_not_give_itself(string own, float expectedWidth)
    {
        var info = ImportBody("<pattern id='p' patternUnits='userSpaceOnUse' x='1' width='10' height='10'><circle cx='5' cy='5' r='3'/></pattern>" +
                              $"<pattern id='q' xlink:href='#p'{own}/>" +
                              "<rect id='r' width='30' height='20' fill='url(#q)'/>");
        var fill = Assert.IsType<PatternFill>(Node(info, "r").Shapes![0].Fill);
        // x='1' is given on the linked pattern alone, so both cases must inherit it, even the one
        // that sets its own width and height.
        Near(1f, fill.Rect.x);
        Near(expectedWidth, fill.Rect.width);
        // 'q' has no children, so the circle found here comes from 'p'.
        var content = fill.Pattern!.Children!;
        Assert.Single(content);
        Assert.NotNull(content[0].Children![0].Shapes);
        // The tile keeps the linked pattern's units: user space, so the area is tiled (not one stretched tile).
        Assert.True(Assert.Single(info.Scene.Root!.Children!).Children![0].Children![0].Children!.Count > 1);
    }

    [Fact]
    public void Radial_gradient_focal_radius_starts_the_stops_on_its_circle()
    {
        var info = ImportBody("<radialGradient id='g' r='0.5' fr='0.25'><stop offset='0' stop-color='red'/><stop offset='1' stop-color='blue'/>" +
                              "</radialGradient><radialGradient id='h' xlink:href='#g' fr='0'/>" +
                              "<rect id='a' width='10' height='10' fill='url(#g)'/><rect id='b' width='10' height='10' fill='url(#h)'/>");
        var withRadius = GradientOf(info, "a").Stops!;
        // The focal radius is half of the outer one (0.25 / 0.5), so offsets are squeezed into the
        // range 0.5 to 1: offset 0 becomes 0.5 and offset 1 stays at 1.
        Near(0.5f, withRadius[0].StopPercentage);
        Near(1f, withRadius[1].StopPercentage);
        // The linked gradient shares the stop list; its own focal radius of 0 leaves the stops where they were.
        var plain = GradientOf(info, "b").Stops!;
        // A value of 0.5 here would mean that the stops had been moved inside the shared list and
        // not in a copy.
        Near(0f, plain[0].StopPercentage);
        Near(1f, plain[1].StopPercentage);
    }

    [Fact]
    public void Pattern_with_too_many_tiles_is_ignored_with_a_warning()
    {
        // Tiles of 1 × 1 on a 200 × 200 shape would need at least 40,000 nodes.
        using var log = new LogWatcher().Expect(LogType.Warning, "Ignoring pattern which would result in too many repetitions");
        var info = ImportBody("<pattern id='p' patternUnits='userSpaceOnUse' width='1' height='1'><rect width='1' height='1'/></pattern>" +
                              "<rect id='r' width='200' height='200' fill='url(#p)'/>");
        // No replacement node was made, so the element is still the root's direct child. It keeps
        // its PatternFill, as the next check shows.
        Assert.Same(Node(info, "r"), Assert.Single(info.Scene.Root!.Children!));
        Assert.IsType<PatternFill>(OnlyShape(info, "r").Fill);
    }

    [Fact]
    public void Pattern_on_a_small_shape_far_from_the_origin_is_still_tiled()
    {
        // The shape itself needs about two tiles each way, but counting from the origin would give
        // about a hundred. The larger document size keeps the shape within the picture.
        var info = ImportBody("<pattern id='p' patternUnits='userSpaceOnUse' width='10' height='10'><rect width='5' height='5'/></pattern>" +
                              "<rect id='r' x='1000' y='1000' width='20' height='20' fill='url(#p)'/>",
            "width='2000' height='2000'");
        // A replacement node in the element's place shows that the pattern was tiled and not
        // refused as too large.
        Assert.NotSame(Node(info, "r"), Assert.Single(info.Scene.Root!.Children!));
    }

    [Fact]
    public void Self_references_are_refused_rather_than_looping()
    {
        // Two separate warnings are expected, one for the pattern and one for the clip path.
        // Following either reference without a check would recurse without end.
        using var log = new LogWatcher().Expect(LogType.Warning, "Ignoring pattern used inside its own content")
            .Expect(LogType.Warning, "used inside itself");
        var info = ImportBody("<pattern id='p' patternUnits='userSpaceOnUse' width='10' height='10'>" +
                              "<rect width='5' height='5' fill='url(#p)'/></pattern>" +
                              "<rect id='r' width='20' height='20' fill='url(#p)'/>" +
                              "<clipPath id='c'><rect id='inner' width='5' height='5' clip-path='url(#c)'/></clipPath>");
        // The reference from inside the clip path is dropped, and the inner rectangle stays
        // without a clipper.
        Assert.Null(Node(info, "inner").Clipper);
        // Refusing the inner use leaves the pattern itself valid: the outer rectangle is still
        // tiled with it.
        Assert.NotSame(Node(info, "r"), Assert.Single(info.Scene.Root!.Children!));
    }
}
