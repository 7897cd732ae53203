/*
 * Runs SVG files and their .meta sidecars through the content build and checks the packaged
 * result, the cache and the reported problems. Build writes a small library into a temporary asset
 * tree and calls ContentBuilder.Plan, which compiles the art or takes it from the cache and
 * collects problems instead of throwing. ContentBuilder.Write then puts the planned files into the
 * output folder, from where they can be loaded. A few tests skip the plan and call ArtCompiler or
 * ArtSettings directly.
 */
using Engine;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Testing;
using Pimo.ContentTool;
using PimoCore.Resources;
using PimoVectorGraphics;

namespace Pimo.Tests.Tools;

[Collection(EngineCollection.Name)]
public sealed class ArtCompilerTests : IDisposable
{
    private const string Marker = "d0000000000000000000000000000001";
    private const string ArtGuid = "d0000000000000000000000000000002";

    /// <summary>
    /// On a page of 40 by 20, the left half is a gradient and the top right quarter is plain green.
    /// The bottom right quarter stays empty, so a flipped image would show up in the green
    /// vertices.
    /// </summary>
    private const string Art = """
        <svg xmlns="http://www.w3.org/2000/svg" width="40" height="20">
          <defs><linearGradient id="g"><stop offset="0" stop-color="red"/><stop offset="1" stop-color="blue"/></linearGradient></defs>
          <rect width="20" height="20" fill="url(#g)"/>
          <rect x="20" width="20" height="10" fill="#00ff00"/>
        </svg>
        """;

    private readonly EngineTestScope _scope = new();
    private readonly AssetTree _tree = new();

    public void Dispose()
    {
        _tree.Dispose();
        _scope.Dispose();
    }

    private string Cache => Path.Combine(_tree.Output, ArtCompiler.CacheFolder);

    /// <summary>
    /// A second call in the same test overwrites the same two files, so it acts as an edit of the
    /// art or of its settings. The cache folder is kept between calls.
    /// </summary>
    private ContentPlan Build(string svg, string meta = $$"""{ "guid": "{{ArtGuid}}" }""")
    {
        _tree.Document("Lib/SubmoduleInfo.asset", Marker, "PimoCore.SubmoduleInfo")
            .Text("Lib/_Resources_/Art/Tile.svg", svg)
            .Text("Lib/_Resources_/Art/Tile.svg.meta", meta);
        return ContentBuilder.Plan(_tree.Assets, Cache);
    }

    [Fact]
    public void Svg_art_is_packaged_compiled_and_loads_by_reference_as_an_upright_vector_image()
    {
        var plan = Build(Art);
        Assert.Empty(plan.Problems);
        Assert.Equal(1, plan.ArtCompiled);
        // The plan holds its files in memory; they reach the Resources folder only through this
        // call.
        ContentBuilder.Write(plan, _tree.Output);
        string packaged = Path.Combine(_tree.Output, "Resources", "Lib", "_Resources_", "Art", "Tile");
        Assert.True(File.Exists(packaged + VectorImage.Extension));
        Assert.False(File.Exists(packaged + ".svg"));

        // Loading by reference looks below this root, so it has to point at the freshly written
        // output before the load.
        Resources.rootFolder = Path.Combine(_tree.Output, "Resources");
        VectorGraphicsAssets.Register();
        var request = ResourceReferenceLoader.Load<VectorImage>(ResourceReferenceGuidUtil.GetResourceReference(ArtGuid));
        Assert.Null(request.error);
        var image = Assert.IsType<VectorImage>(request.asset);
        Assert.Equal(new Vector2(40, 20), image.size);
        Assert.NotNull(image.atlas);
        // The half-height green rectangle sits at the top of the SVG page: at y 0..10 of the image, which counts y
        // down the page, and at the top of its upright mesh.
        var green = Enumerable.Range(0, image.vertices.Length).Where(i => image.vertices[i].tint is { g: 255, r: 0 }).ToArray();
        Assert.NotEmpty(green);
        Assert.All(green, i => Assert.InRange(image.vertices[i].position.y, -1e-3f, 10f + 1e-3f));
        // The mesh counts y upwards, so a point at y on the page lies at 20 - y here: the green
        // range 0 to 10 becomes 20 to 10.
        Assert.All(green, i => Assert.InRange(image.mesh.vertices[i].y, 10f - 1e-3f, 20f + 1e-3f));
        var upright = image.mesh.vertices;
        var triangles = image.mesh.triangles;
        for (int t = 0; t < triangles.Length; t += 3)
        {
            Vector3 a = upright[triangles[t]], b = upright[triangles[t + 1]], c = upright[triangles[t + 2]];
            // This is twice the signed area, positive for a counter-clockwise turn with y up:
            // (0,0), (1,0), (0,1) gives 1 * 1 - 0 * 0 = 1. A triangle without area gives 0 and
            // fails too.
            Assert.True((b.x - a.x) * (c.y - a.y) - (b.y - a.y) * (c.x - a.x) > 0, "mesh triangles turn counter-clockwise");
        }
        Assert.Contains(image.vertices, v => v.settingIndex == 1);
        // The same path also answers to the Mesh type, so one packaged file serves both kinds of
        // request.
        Assert.NotNull(Resources.Load<Mesh>("Lib/_Resources_/Art/Tile"));
    }

    [Fact]
    public void An_unchanged_file_comes_from_the_cache_and_a_changed_one_or_changed_settings_compile_again()
    {
        var first = Build(Art);
        Assert.Equal((1, 0), (first.ArtCompiled, first.ArtCached));
        var again = ContentBuilder.Plan(_tree.Assets, Cache);
        Assert.Equal((0, 1), (again.ArtCompiled, again.ArtCached));
        // Single also requires that just one planned file carries bytes. Equal bytes mean a cached
        // result can stand in for a compiled one.
        Assert.Equal(first.Files.Single(f => f.Bytes != null).Bytes, again.Files.Single(f => f.Bytes != null).Bytes);

        var edited = Build(Art.Replace("#00ff00", "#0000ff"));
        Assert.Equal((1, 0), (edited.ArtCompiled, edited.ArtCached));
        // The SVG text is the same as in the previous build and only a setting differs, so a cache
        // key made from the art alone would wrongly give a hit.
        var resettled = Build(Art.Replace("#00ff00", "#0000ff"), $$"""{ "guid": "{{ArtGuid}}", "svg": { "gradientResolution": 16 } }""");
        Assert.Equal((1, 0), (resettled.ArtCompiled, resettled.ArtCached));

        // Three versions were compiled; only the current one is kept.
        Assert.Equal(3, Directory.GetFiles(Cache).Length);
        // The plan passed in decides what stays: the entry for the current art and settings
        // survives, and the first and the edited version go.
        Assert.Equal(2, ContentBuilder.PruneArtCache(resettled, Cache));
        // The asset tree still matches the last build, so its entry must be found after pruning.
        Assert.Equal((0, 1), (ContentBuilder.Plan(_tree.Assets, Cache).ArtCompiled, ContentBuilder.Plan(_tree.Assets, Cache).ArtCached));
    }

    [Theory]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\">\n  <rect width=\"10\" height=\"10\">\n  <circle r=\"3\"/>\n</svg>\n", 4)]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\">\n\n  <path d=\"M 0 0 L 10 10\" transform=\"skewY(\"/>\n</svg>\n", 3)]
    public void A_broken_svg_fails_the_build_naming_the_file_and_line(string svg, int line)
    {
        var plan = Build(svg);
        var problem = Assert.Single(plan.Problems);
        Assert.Equal("CONTENT011", problem.Code);
        Assert.Equal($"{_tree.FullPath("Lib/_Resources_/Art/Tile.svg")}({line})", problem.File);
        Assert.Contains("error CONTENT011", problem.ToString());
        // A failed compile must leave nothing in the cache, or a later build could take it for a
        // result. The folder itself may be missing or empty.
        Assert.False(Directory.Exists(Cache) && Directory.EnumerateFiles(Cache).Any());
    }

    // Every way the importer says no to a file leaves the compiler as the one compile failure: a format error, art too
    // large to trace, and settings the sidecar lets through but no walk can use.
    [Theory]
    [InlineData("<svg xmlns='http://www.w3.org/2000/svg'><rect width='10' height='10'></svg>", 1000f, "SVG Error")]
    [InlineData("<svg xmlns='http://www.w3.org/2000/svg' width='100' height='100'><rect width='10' height='1e11'/></svg>", 1000f, "points to trace")]
    [InlineData("<svg xmlns='http://www.w3.org/2000/svg' width='100' height='100'><rect width='10' height='10'/></svg>", 1e-9f, "stepDistance too small")]
    public void What_the_importer_refuses_fails_the_compile_as_the_one_compile_failure(string svg, float stepDistance, string message)
    {
        // The settings are constructed directly, not read from a sidecar, so a step of 1e-9 gets
        // as far as the importer.
        var e = Assert.Throws<ArtCompileException>(() => ArtCompiler.Compile(svg, new ArtSettings(StepDistance: stepDistance)));
        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// The cases cover a wrong type for the whole section or for one field, an unknown name and
    /// values out of range. 1e39 is a valid JSON number but lies above the largest float, about
    /// 3.4e38.
    /// </summary>
    [Theory]
    [InlineData("""{ "guid": "d0000000000000000000000000000002", "svg": 3 }""", "svg")]
    [InlineData("""{ "guid": "d0000000000000000000000000000002", "svg": { "dpi": "high" } }""", "svg.dpi")]
    [InlineData("""{ "guid": "d0000000000000000000000000000002", "svg": { "gradientResolution": 1 } }""", "svg.gradientResolution")]
    [InlineData("""{ "guid": "d0000000000000000000000000000002", "svg": { "stepSize": 1 } }""", "svg.stepSize")]
    [InlineData("""{ "guid": "d0000000000000000000000000000002", "svg": { "stepDistance": 0 } }""", "svg.stepDistance")]
    [InlineData("""{ "guid": "d0000000000000000000000000000002", "svg": { "dpi": -90 } }""", "svg.dpi")]
    [InlineData("""{ "guid": "d0000000000000000000000000000002", "svg": { "dpi": 1e39 } }""", "svg.dpi")]
    [InlineData("""{ "guid": "d0000000000000000000000000000002", "svg": { "maxCordDeviation": -1 } }""", "svg.maxCordDeviation")]
    public void Bad_import_settings_fail_the_build_naming_the_sidecar_and_field(string meta, string field)
    {
        var plan = Build(Art, meta);
        var problem = Assert.Single(plan.Problems);
        Assert.Equal(("CONTENT010", _tree.FullPath("Lib/_Resources_/Art/Tile.svg.meta")), (problem.Code, problem.File));
        Assert.Contains($"field \"{field}\"", problem.Message);
    }

    /// <summary>A sidecar that cannot be read at all also has no GUID; both are reported, neither is thrown.</summary>
    [Theory]
    [InlineData("[ 1, 2 ]", "must hold a JSON object")]
    [InlineData("\"svg\"", "must hold a JSON object")]
    [InlineData("""{ "guid": "d0000000000000000000000000000002", "svg": { "dpi": 1e400 } }""", "field \"svg.dpi\"")]
    [InlineData("""{ "guid": "d0000000000000000000000000000002", "svg": { "\ud800": 1 } }""", "field \"svg\"")]
    public void A_sidecar_that_cannot_be_read_is_reported_not_thrown(string meta, string detail)
    {
        var plan = Build(Art, meta);
        string sidecar = _tree.FullPath("Lib/_Resources_/Art/Tile.svg.meta");
        Assert.Contains(plan.Problems, p => p.Code == "CONTENT010" && p.File == sidecar && p.Message.Contains(detail));
        // The art itself is sound, so no problem may point at the SVG file. The count is left open
        // because a missing GUID adds a problem of its own.
        Assert.All(plan.Problems, p => Assert.Equal(sidecar, p.File));
    }

    [Fact]
    public void Every_bad_art_file_is_reported_and_the_good_ones_still_compile()
    {
        // Good is the one file expected to compile. Odd and Tiny have sound art with unusable
        // settings, while Broken, Huge and Bomb have valid sidecars with art that the importer
        // refuses.
        _tree.Document("Lib/SubmoduleInfo.asset", Marker, "PimoCore.SubmoduleInfo")
            .Text("Lib/_Resources_/Art/Good.svg", Art)
            .Text("Lib/_Resources_/Art/Good.svg.meta", """{ "guid": "d0000000000000000000000000000003" }""")
            .Text("Lib/_Resources_/Art/Broken.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\">\n<rect fill=\"rgb(999,0,0)\"/></svg>")
            .Text("Lib/_Resources_/Art/Broken.svg.meta", """{ "guid": "d0000000000000000000000000000004" }""")
            .Text("Lib/_Resources_/Art/Huge.svg", Svg.HostileDocumentTests.Fixture("huge-rect.svg"))
            .Text("Lib/_Resources_/Art/Huge.svg.meta", """{ "guid": "d0000000000000000000000000000005" }""")
            .Text("Lib/_Resources_/Art/Bomb.svg", Svg.HostileDocumentTests.Fixture("use-bomb.svg"))
            .Text("Lib/_Resources_/Art/Bomb.svg.meta", """{ "guid": "d0000000000000000000000000000006" }""")
            .Text("Lib/_Resources_/Art/Odd.svg", Art)
            .Text("Lib/_Resources_/Art/Odd.svg.meta", """{ "guid": "d0000000000000000000000000000007", "svg": { "stepDistance": 0 } }""")
            .Text("Lib/_Resources_/Art/Tiny.svg", Art)
            .Text("Lib/_Resources_/Art/Tiny.svg.meta", """{ "guid": "d0000000000000000000000000000008", "svg": { "samplingStepSize": 1e-9 } }""");

        var plan = ContentBuilder.Plan(_tree.Assets, Cache);

        Assert.Equal(1, plan.ArtCompiled);
        string art = _tree.FullPath("Lib/_Resources_/Art/");
        // Ordinal order sorts by code first and then by file name, so the result does not depend
        // on the order in which files are visited. Huge is reported without a line, whereas Bomb
        // and Broken name one.
        Assert.Equal(
            ["CONTENT010 Odd.svg.meta", "CONTENT010 Tiny.svg.meta", "CONTENT011 Bomb.svg(17)", "CONTENT011 Broken.svg(2)", "CONTENT011 Huge.svg"],
            plan.Problems.Select(p => p.Code + " " + p.File.Replace(art, "")).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Settings_from_the_sidecar_reach_the_compiler()
    {
        // Only three settings are given; comparing whole objects also proves that the others keep
        // their defaults.
        var settings = ArtSettings.FromMeta("""{ "guid": "x", "svg": { "dpi": 72, "gradientResolution": 8, "maxCordDeviation": 0.1 } }""");
        Assert.Equal(new ArtSettings(Dpi: 72, GradientResolution: 8, MaxCordDeviation: 0.1f), settings);
        // A sidecar without an svg section is valid and gives the defaults throughout.
        Assert.Equal(new ArtSettings(), ArtSettings.FromMeta("""{ "guid": "x" }"""));
    }
}
