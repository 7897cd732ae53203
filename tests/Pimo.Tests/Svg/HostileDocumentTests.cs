using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using Engine;
using Engine.Testing;
using PimoVectorGraphics;
using static Pimo.Tests.Svg.SvgTestUtil;

namespace Pimo.Tests.Svg;

/// <summary>
/// Small documents that once crashed the importer, ran it out of memory or kept it busy for seconds; each must now
/// fail at once with the importer's format error, or compile within the limits.
/// </summary>
[Collection(EngineCollection.Name)]
public class HostileDocumentTests
{
    internal static string Fixture(string name, [CallerFilePath] string source = "") =>
        File.ReadAllText(Path.Combine(Path.GetDirectoryName(source)!, "..", "Fixtures", "Hostile", name));

    private static readonly TessellationOptions BuildOptions = new()
    {
        StepDistance = 1000f,
        MaxCordDeviation = 0.25f,
        MaxTanAngleDeviation = 0.05f,
        SamplingStepSize = 0.01f,
    };

    private static string Nested(int depth) =>
        "<svg xmlns='http://www.w3.org/2000/svg' width='10' height='10'>\n" + new StringBuilder().Insert(0, "<g>", depth) +
        "<rect width='1' height='1'/>" + new StringBuilder().Insert(0, "</g>", depth) + "</svg>";

    [Theory]
    [InlineData(SVGDocument.MaxElementDepth + 1)]
    [InlineData(100_000)]
    public void Deep_nesting_is_refused_at_the_first_element_too_deep(int depth)
    {
        var e = Assert.Throws<SVGFormatException>(() => Import(Nested(depth)));
        Assert.Contains("nested deeper than " + SVGDocument.MaxElementDepth, e.Message);
        // The root is at depth 0, so the element past the limit is the last group opened (its name follows the "<").
        Assert.Equal((2, 2 + 3 * SVGDocument.MaxElementDepth), (e.Line, e.Column));
    }

    [Fact]
    public void Nesting_up_to_the_limit_still_imports()
    {
        var info = Import(Nested(SVGDocument.MaxElementDepth - 1));
        Assert.Equal(new Rect(0, 0, 1, 1), SceneWalk.SceneNodeBounds(info.Scene.Root!));
    }

    [Fact]
    public void Uses_that_double_at_every_level_stop_at_the_clone_limit()
    {
        // 21 levels, each using the one below twice: about two million copies of one square.
        var e = Assert.Throws<SVGFormatException>(() => Import(Fixture("use-bomb.svg")));
        Assert.Contains("expand to more than " + SVGDocument.MaxClonedNodes + " nodes", e.Message);
    }

    [Fact]
    public void References_that_nest_deeper_and_deeper_are_refused()
    {
        // Each use copies the one before it into a group nested deeper still: the copies stay few, the depth grows.
        var body = new StringBuilder("<defs><g id='u0'>" + new StringBuilder().Insert(0, "<g>", 200) + "<rect width='1' height='1'/>" +
                                     new StringBuilder().Insert(0, "</g>", 200) + "</g>");
        for (int i = 1; i <= 4; i++)
            body.Append($"<g id='u{i}'>").Append(new StringBuilder().Insert(0, "<g>", 200)).Append($"<use href='#u{i - 1}'/>")
                .Append(new StringBuilder().Insert(0, "</g>", 200)).Append("</g>");
        body.Append("</defs><use href='#u4'/>");
        var e = Assert.Throws<SVGFormatException>(() => ImportBody(body.ToString()));
        Assert.Contains("deeper than " + SVGDocument.MaxSceneDepth + " levels", e.Message);
    }

    [Fact]
    public void Patterns_that_fill_each_other_leave_out_only_the_paint_that_recurses()
    {
        // Each pattern's content is painted with the other at another opacity, so every use makes a fresh copy; the
        // content is nothing but the paint that recurses, so nothing is drawn, and the rest of the file imports.
        using var log = new LogWatcher().Expect(LogType.Warning, "Ignoring pattern used inside its own content");
        var info = Import(Fixture("pattern-loop.svg"));
        Assert.Equal(2, info.Scene.Root!.Children!.Count);
    }

    [Fact]
    public void Patterns_that_fill_each_other_keep_the_rest_of_their_content()
    {
        const string Body =
            "<pattern id='p' width='10' height='10' patternUnits='userSpaceOnUse'><rect width='5' height='5' fill='red'/>" +
            "<rect x='5' width='5' height='10' fill='url(#q)' fill-opacity='0.5'/></pattern>" +
            "<pattern id='q' width='10' height='10' patternUnits='userSpaceOnUse'><rect width='5' height='5' fill='blue'/>" +
            "<rect y='5' width='10' height='5' fill='url(#p)' fill-opacity='0.7'/></pattern>" +
            "<rect width='40' height='40' fill='url(#p)'/><rect x='50' width='40' height='40' fill='url(#q)' fill-opacity='0.2'/>";
        using var log = new LogWatcher().Expect(LogType.Warning, "Ignoring pattern used inside its own content");
        var info = ImportBody(Body);
        var geoms = Tessellator.TessellateScene(info.Scene, BuildOptions, info.NodeOpacity);
        Assert.Contains(geoms, g => g.Color.r == 1f && g.Color.b == 0f && g.UnclippedBounds.xMax <= 40.01f);
        Assert.Contains(geoms, g => g.Color.b == 1f && g.Color.r == 0f && g.UnclippedBounds.xMin >= 49.99f);
    }

    public static TheoryData<string> MalformedValues => new()
    {
        "<rect width='1' height='1' fill='rgb(999,0,0)'/>",
        "<rect width='1' height='1' fill='rgb(1.5,0,0)'/>",
        "<rect width='1' height='1' fill='#zzz'/>",
        "<rect width='1' height='1' opacity='50%'/>",
        "<rect width='1' height='1' fill-opacity='half'/>",
        "<rect width='1e39' height='1'/>",
        "<circle r='.'/>",
        "<path d='M.'/>",
        "<path d='M 0 0 L 1e39 0'/>",
        "<rect width='1' height='1' transform='scale(1e39)'/>",
        "<polygon points='0 0 1 0 1 NaN'/>",
    };

    [Theory]
    [MemberData(nameof(MalformedValues))]
    public void Malformed_numbers_and_colours_are_format_errors_at_their_element(string body)
    {
        var e = Assert.Throws<SVGFormatException>(() =>
            Import("<svg xmlns='http://www.w3.org/2000/svg' width='100' height='100'>\n  " + body + "</svg>"));
        Assert.Equal((2, 4), (e.Line, e.Column));
    }

    /// <summary>The XML reader checks entities in attribute values and character data only when they are read.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(1000)]
    public void Xml_errors_in_style_text_are_format_errors_too(int rules)
    {
        string sheet = new StringBuilder().Insert(0, "rect { fill: red }\n", rules).ToString();
        foreach (string bad in new[] { " ]]> ", " &amp x " })
        {
            var e = Assert.Throws<SVGFormatException>(() =>
                Import("<svg xmlns='http://www.w3.org/2000/svg' width='100' height='100'>\n  <style>\n" + sheet + bad + "</style></svg>"));
            Assert.True(e.Line > 2, e.Message);
        }
    }

    [Theory]
    [InlineData("huge-rect.svg")]
    [InlineData(null)]
    public void Huge_coordinates_are_refused_before_any_tracing(string? fixture)
    {
        string svg = fixture != null
            ? Fixture(fixture)
            : "<svg xmlns='http://www.w3.org/2000/svg' width='100' height='100'><rect width='10' height='1e11'/></svg>";
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var e = Assert.Throws<VectorImageTooLargeException>(() => VectorArt.Import(svg, 90f, 1f, BuildOptions, 16));
        Assert.Contains("points to trace", e.Message);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(2), $"took {clock.Elapsed}");
    }

    /// <summary>Found by the fuzz runner: each ran the compiler out of memory.</summary>
    [Theory]
    [InlineData("<ellipse cx='54294967296' cy='75' rx='40' ry='15' fill='blue'/>")]
    [InlineData("<rect x='2' y='2' width='20' height='20' fill='#888' stroke='black' stroke-width='3.4e38'/>")]
    [InlineData("<g transform='scale(1e7)'><circle cx='5' cy='5' r='1'/></g>")]
    public void Art_far_away_or_with_huge_strokes_is_refused_before_any_tracing(string body)
    {
        var e = Assert.Throws<VectorImageTooLargeException>(() =>
            VectorArt.Import("<svg xmlns='http://www.w3.org/2000/svg' width='100' height='100'>" + body + "</svg>", 90f, 1f, BuildOptions, 16));
        Assert.Contains("reaches coordinates beyond", e.Message);
    }

    [Fact]
    public void A_filled_path_dashed_back_and_forth_over_itself_compiles_in_little_memory()
    {
        // Found by the fuzz runner: the fill, traced with its stroke's dash points, took the triangulation a gigabyte.
        string svg = "<svg xmlns='http://www.w3.org/2000/svg' width='100' height='100'><path d='M10 80 " +
                     string.Concat(Enumerable.Repeat("H900 80 ", 10)) + "H90' stroke='red' stroke-width='2' stroke-dasharray='5,3'/></svg>";
        long before = GC.GetAllocatedBytesForCurrentThread();
        var image = VectorArt.Import(svg, 90f, 1f, BuildOptions, 16);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.NotEmpty(image.vertices);
        Assert.True(allocated < 256L << 20, $"{allocated >> 20} MB allocated");
    }

    /// <summary>
    /// Found by the fuzz runner: paths that run back and forth over themselves hundreds of times, far past the
    /// picture, took the clipper minutes to resolve. One image could never hold what they trace.
    /// </summary>
    [Theory]
    [InlineData("<path d='M10 80 {0}H90' stroke='red' stroke-width='2' stroke-dasharray='5,3'/>", "H900 80 ", 200)]
    [InlineData("<path d='M780 203 Q784 225 806 230 {0}z' fill='#fc0'/>", "Q775752 234 780 256 Q784 234 780 203 ", 200)]
    public void Paths_retracing_themselves_far_past_the_picture_are_refused_before_any_tracing(string body, string step, int times)
    {
        string svg = "<svg xmlns='http://www.w3.org/2000/svg' width='100' height='100'>" +
                     string.Format(CultureInfo.InvariantCulture, body, string.Concat(Enumerable.Repeat(step, times))) + "</svg>";
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var e = Assert.Throws<VectorImageTooLargeException>(() => VectorArt.Import(svg, 90f, 1f, BuildOptions, 16));
        Assert.Contains("points to trace", e.Message);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(2), $"took {clock.Elapsed}");
    }

    /// <summary>
    /// Found by the fuzz runner: a hill whose edge wanders a hundred pictures to the right and back, two hundred times.
    /// Its crossings far outside the picture took the fill half a minute to resolve; cut to the picture first, it is
    /// the hill the picture shows.
    /// </summary>
    [Fact]
    public void A_fill_wandering_far_outside_the_picture_and_back_is_resolved_where_it_shows()
    {
        string svg = "<svg xmlns='http://www.w3.org/2000/svg' width='1280' height='720'><path d='M0 620 C260 590 520 610 760 640 " +
                     "C980 668 1140 650 1280 630 " + string.Concat(Enumerable.Repeat("L128040 650 1280 630 ", 200)) +
                     "L1280 720 L0 720 z' fill='#7c5'/></svg>";
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var image = VectorArt.Import(svg, 90f, 1f, BuildOptions, 16);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), $"took {clock.Elapsed}");
        Assert.NotEmpty(image.vertices);
        // Nothing beyond the picture is kept: the hill spans its width, no more.
        float width = image.vertices.Max(v => v.position.x) - image.vertices.Min(v => v.position.x);
        Assert.InRange(width, 1279.9f, 1280.1f);
    }

    /// <summary>
    /// Found by the fuzz runner: one stroke width made 65,536, hundreds of times the picture's size. In the ladder, each
    /// of the stroke's four round-capped rungs spanned every cell of the flattening's cover, and each cell clipped all
    /// of its points: half a billion of them, minutes of work and gigabytes. The cells now grow until the clipping is
    /// bounded. In the face, the pieces cut from the strokes reach tens of thousands of units out, where the clipper's
    /// triangulation ran out of memory; they are cut into slabs there.
    /// </summary>
    [Theory]
    [InlineData("huge-stroke.svg", 4)]
    [InlineData("huge-stroke-blink.svg", 1)]
    public void A_stroke_far_wider_than_the_picture_compiles_in_bounded_work(string fixture, int wide)
    {
        var info = Import(Fixture(fixture), ViewportOptions.PreserveViewport);
        var geoms = Tessellator.TessellateScene(info.Scene, BuildOptions, info.NodeOpacity);
        VectorFlatten.FlattenGeometry(geoms, out long clipped);
        Assert.InRange(clipped, 1, VectorFlatten.MaxClippedPoints);
        // The huge strokes are drawn (what the upper ones leave of the lower), and every piece's triangles fill its outlines.
        Assert.Equal(wide, geoms.Count(g => g.Vertices!.Max(v => v.x) > 30_000f));
        foreach (var g in geoms)
        {
            double outline = g.PolygonList!.Sum(p => PimoPolygon.PimoClipper.Area(p)) / (VectorClip.k_ClipperScale * VectorClip.k_ClipperScale);
            double triangles = 0;
            var v = g.Vertices!;
            var t = g.Indices!;
            for (int i = 0; i < t.Length; i += 3)
                triangles += Math.Abs((double)(v[t[i + 1]].x - v[t[i]].x) * (v[t[i + 2]].y - v[t[i]].y) -
                                      (double)(v[t[i + 1]].y - v[t[i]].y) * (v[t[i + 2]].x - v[t[i]].x)) / 2;
            Assert.Equal(outline, triangles, outline * 1e-4);
        }
        Assert.NotEmpty(VectorArt.Import(Fixture(fixture), 90f, 1f, BuildOptions, 16).vertices);
    }

    [Theory]
    [InlineData("<rect x='-100000' y='-100000' width='200000' height='200000' fill='#8cf'/>")]
    [InlineData("<path d='M 0 0 L 50 50' stroke='red' stroke-width='4' stroke-dasharray='2 2'/>")]
    public void Large_but_reasonable_art_still_compiles(string body)
    {
        var image = VectorArt.Import("<svg xmlns='http://www.w3.org/2000/svg' width='100' height='100'>" + body + "</svg>",
            90f, 1f, BuildOptions, 16);
        Assert.NotEmpty(image.vertices);
    }

    public static TheoryData<string> HugeStrokes => new()
    {
        "<rect width='1' height='1' stroke='red' stroke-width='1' stroke-dasharray='0.00001'/>",
        "<path d='M 0 0 L 90 90' stroke='red' stroke-width='1e9' stroke-linejoin='round' stroke-linecap='round'/>",
        // Each round join or cap of a stroke 60,000 wide is some 800 points, not its length over the step (94): these
        // were refused only once all of them were traced and flattened.
        "<path d='M 10 10 " + string.Concat(Enumerable.Range(1, 100).Select(i => $"L {10 + i % 2 * 80} {10 + i / 2} ")) +
        "' fill='none' stroke='red' stroke-width='60000' stroke-linejoin='round'/>",
        "<path d='M 0 0 H 90' stroke='red' stroke-width='60000' stroke-dasharray='1' stroke-linecap='round'/>",
    };

    [Theory]
    [MemberData(nameof(HugeStrokes))]
    public void Strokes_that_would_take_millions_of_steps_are_refused(string body)
    {
        var e = Assert.Throws<VectorImageTooLargeException>(() =>
            VectorArt.Import("<svg xmlns='http://www.w3.org/2000/svg' width='100' height='100'>" + body + "</svg>", 90f, 1f, BuildOptions, 16));
        Assert.Contains("points to trace", e.Message);
    }
}
