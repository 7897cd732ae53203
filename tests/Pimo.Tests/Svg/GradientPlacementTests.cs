/*
 * Checks gradients from the parsed scene to the coloured triangles. The first class tessellates
 * small drawings, lets the atlas fill the UVs and compares the u of every gradient vertex with a
 * straight ramp between two x positions. The second names one gradient from several paints and
 * checks that each paint has its own opacity and fill rule. It mostly looks at the parsed shapes,
 * and tessellates only to see that an even-odd ring keeps its hole.
 */
using Engine;
using Pimo.Tests.Vector;
using PimoVectorGraphics;

namespace Pimo.Tests.Svg;

/// <summary>
/// Where a gradient lands on the drawn triangles: the colour position every vertex gets must follow the
/// gradient's own geometry, whether the shape is clipped, stroked, or a line with no height.
/// </summary>
public class GradientPlacementTests
{
    private const string Stops = """<stop offset="0" stop-color="red"/><stop offset="1" stop-color="blue"/>""";

    /// <summary>
    /// The two numbers are the x positions in the picture where the gradient reads 0 and 1. In the
    /// scaled group the rectangle's edges 0 and 40 become 10 + 2 · 0 = 10 and 10 + 2 · 40 = 90. In
    /// the clipped case the cut edge at x = 50 must read 0.5, not 1.
    /// </summary>
    public static TheoryData<string, string, float, float> Cases => new()
    {
        {
            "a clipped shape keeps the gradient of its whole outline",
            $"""
             <defs><linearGradient id="g">{Stops}</linearGradient><clipPath id="c"><rect width="50" height="100"/></clipPath></defs>
             <rect width="100" height="40" fill="url(#g)" clip-path="url(#c)"/>
             """,
            0f, 100f
        },
        {
            "a stroke takes the gradient of the fill's bounds, not of its own wider outline",
            $"""
             <defs><linearGradient id="g">{Stops}</linearGradient></defs>
             <rect x="20" y="10" width="40" height="20" fill="url(#g)" stroke="url(#g)" stroke-width="8"/>
             """,
            20f, 60f
        },
        {
            "a round-capped line with no height follows its user-space gradient",
            $"""
             <defs><linearGradient id="g" gradientUnits="userSpaceOnUse" x1="10" x2="90">{Stops}</linearGradient></defs>
             <line x1="10" y1="50" x2="90" y2="50" stroke="url(#g)" stroke-width="6" stroke-linecap="round"/>
             """,
            10f, 90f
        },
        {
            "a scaled group moves the gradient with its shape",
            $"""
             <defs><linearGradient id="g">{Stops}</linearGradient></defs>
             <g transform="translate(10 0) scale(2)"><rect width="40" height="10" fill="url(#g)"/></g>
             """,
            10f, 90f
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_vertex_gets_its_position_along_the_gradient(string because, string body, float startX, float endX)
    {
        var info = SvgTestUtil.ImportBody(body);
        var options = new TessellationOptions
        { StepDistance = 1000, MaxCordDeviation = 0.05f, MaxTanAngleDeviation = 0.05f, SamplingStepSize = 0.01f };
        var geoms = Tessellator.TessellateScene(info.Scene, options, info.NodeOpacity);
        // This fills the UVs read in the loop below, so it has to come after tessellation and
        // before the comparison.
        Assert.NotNull(VectorAtlas.GenerateAtlasAndFillUVs(geoms, 16));

        var graded = geoms.Where(g => g.Fill is GradientFill).ToList();
        // Without this the loop could run zero times and the test would pass having checked
        // nothing.
        Assert.NotEmpty(graded);
        foreach (var geom in graded)
        {
            var vertices = geom.Vertices!;
            for (int i = 0; i < vertices.Length; i++)
            {
                // Vertices are in the shape's own space, while the expected range is in the
                // picture's, so the world transform comes first.
                float x = geom.WorldTransform.MultiplyPoint(vertices[i]).x;
                // Not clamped to 0 to 1: the stroke of width 8 around x = 20 to 60 reaches x = 16,
                // where (16 - 20) / 40 = -0.1 is expected.
                float expected = (x - startX) / (endX - startX);
                float actual = geom.UVs![i].x;
                Assert.True(Math.Abs(expected - actual) < 1e-3f, $"{because}: at x = {x} expected {expected}, got {actual}");
            }
        }
    }
}

/// <summary>One gradient named by several elements: each keeps its own opacity and fill rule.</summary>
public class SharedGradientTests
{
    private const string Defs = """
        <defs><linearGradient id="g"><stop offset="0" stop-color="red"/><stop offset="1" stop-color="blue"/></linearGradient></defs>
        """;

    // A ring: an outer and an inner square drawn the same way round, so only the even-odd rule leaves a hole.
    private const string Ring = "M0 0 H30 V30 H0 Z M10 10 H20 V20 H10 Z";

    /// <summary>
    /// The expected text lists the paints in the order Paints collects them: the fill of a, its
    /// stroke if that is a gradient, then the same for b. The last case spells out its own
    /// definitions, because there the gradient has to follow the elements that use it.
    /// </summary>
    public static TheoryData<string, string, string> Cases => new()
    {
        {
            "fill opacity of the earlier element",
            $"""{Defs}<rect id="a" width="10" height="10" fill="url(#g)" fill-opacity="0.25"/><rect id="b" x="20" width="10" height="10" fill="url(#g)"/>""",
            "0.25 NonZero, 1 NonZero"
        },
        {
            "fill opacity of the later element",
            $"""{Defs}<rect id="a" width="10" height="10" fill="url(#g)"/><rect id="b" x="20" width="10" height="10" fill="url(#g)" fill-opacity="0.5"/>""",
            "1 NonZero, 0.5 NonZero"
        },
        {
            "stroke and fill opacity",
            $"""{Defs}<rect id="a" width="10" height="10" fill="url(#g)" fill-opacity="0.3" stroke="url(#g)" stroke-opacity="0.7"/>""",
            "0.3 NonZero, 0.7 NonZero"
        },
        {
            "fill rule",
            $"""{Defs}<path id="a" d="{Ring}" fill="url(#g)" fill-rule="evenodd"/><path id="b" d="{Ring}" fill="url(#g)"/>""",
            "1 OddEven, 1 NonZero"
        },
        {
            "a gradient defined after its users",
            """<rect id="a" width="10" height="10" fill="url(#g)" fill-opacity="0.25"/><rect id="b" x="20" width="10" height="10" fill="url(#g)"/>""" +
            """<defs><linearGradient id="g"><stop offset="0" stop-color="red"/><stop offset="1" stop-color="blue"/></linearGradient></defs>""",
            "0.25 NonZero, 1 NonZero"
        },
    };

    /// <summary>
    /// An id that is not in the drawing is skipped, as in the case with only a, but an element that
    /// is found must have exactly one shape with a gradient fill. The scene is handed back for
    /// tests that go on to tessellate it.
    /// </summary>
    private static (float Opacity, FillMode Mode)[] Paints(string body, out SceneInfo info)
    {
        info = SvgTestUtil.ImportBody(body);
        var paints = new List<(float, FillMode)>();
        foreach (var id in new[] { "a", "b" })
        {
            if (!info.NodeIDs.TryGetValue(id, out var node)) continue;
            var shape = Assert.Single(node.Shapes!);
            var fill = Assert.IsType<GradientFill>(shape.Fill);
            paints.Add((fill.Opacity, fill.Mode));
            if (shape.PathProps.Stroke?.Fill is GradientFill strokeFill) paints.Add((strokeFill.Opacity, strokeFill.Mode));
        }
        return paints.ToArray();
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_user_keeps_its_own(string what, string body, string expected)
    {
        // The invariant culture keeps the decimal point, so 0.25 matches the expected text on
        // every machine.
        var actual = string.Join(", ", Paints(body, out _).Select(p => $"{p.Opacity.ToString(System.Globalization.CultureInfo.InvariantCulture)} {p.Mode}"));
        Assert.True(expected == actual, $"{what}: expected {expected}, got {actual}");
    }

    [Fact]
    public void A_radial_focus_reaches_every_copy_of_the_gradient()
    {
        var info = SvgTestUtil.ImportBody("""
            <defs><radialGradient id="r" fx="0.75"><stop offset="0" stop-color="red"/><stop offset="1" stop-color="blue"/></radialGradient></defs>
            <rect id="a" width="10" height="10" fill="url(#r)" fill-opacity="0.5" stroke="url(#r)"/>
            """);
        var shape = Assert.Single(info.NodeIDs["a"].Shapes!);
        var fill = Assert.IsType<GradientFill>(shape.Fill);
        var stroke = Assert.IsType<GradientFill>(shape.PathProps.Stroke!.Fill);
        Assert.NotSame(fill, stroke);
        // The focus is an offset from the centre in units of the radius. With the default centre
        // and radius of 0.5, fx = 0.75 gives (0.75 - 0.5) / 0.5 = 0.5, and fy falls back to the
        // centre, which gives 0.
        foreach (var g in new[] { fill, stroke }) SvgTestUtil.Near(new Vector2(0.5f, 0f), g.RadialFocus);
    }

    [Fact]
    public void An_even_odd_ring_with_a_gradient_keeps_its_hole_and_both_users_keep_their_stops()
    {
        // Called for its checks on the shapes and for the scene; the list of paints is not needed
        // here.
        Paints($"""{Defs}<path id="a" d="{Ring}" fill="url(#g)" fill-rule="evenodd"/><path id="b" d="{Ring}" fill="url(#g)" fill-opacity="0.5"/>""", out var info);
        var options = new TessellationOptions
        { StepDistance = 1000, MaxCordDeviation = 0.05f, MaxTanAngleDeviation = 0.05f, SamplingStepSize = 0.01f };
        var geoms = Tessellator.TessellateScene(info.Scene, options, info.NodeOpacity);
        Assert.Equal(2, geoms.Count);
        // Adds up half the cross product of two edges for each index triple. The absolute value
        // makes winding irrelevant, and overlapping triangles count twice, so a square filled
        // twice would show as too large an area.
        float Area(Geometry g)
        {
            var v = g.Vertices!;
            var ix = g.Indices!;
            float sum = 0;
            for (int i = 0; i < ix.Length; i += 3)
                sum += Math.Abs((v[ix[i + 1]] - v[ix[i]]).x * (v[ix[i + 2]] - v[ix[i]]).y - (v[ix[i + 1]] - v[ix[i]]).y * (v[ix[i + 2]] - v[ix[i]]).x) / 2;
            return sum;
        }
        // Even-odd leaves 30 · 30 - 10 · 10 = 800. The other path fills the inner square as well,
        // for 900, since both squares run the same way round.
        Assert.Equal(800f, Area(geoms[0]), 1f);
        Assert.Equal(900f, Area(geoms[1]), 1f);
        foreach (var g in geoms) Assert.Equal(2, Assert.IsType<GradientFill>(g.Fill).Stops!.Length);
        // The element's opacity arrives in the alpha of the geometry's colour. The 3 is a number
        // of decimal places, unlike the 1f above, which is a tolerance.
        Assert.Equal(0.5f, geoms[1].Color.a, 3);
        Assert.Equal(1f, geoms[0].Color.a, 3);
    }
}
