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

    private const string Art = """
        <svg xmlns="http://www.w3.org/2000/svg" width="40" height="20">
          <defs><linearGradient id="g"><stop offset="0" stop-color="red"/><stop offset="1" stop-color="blue"/></linearGradient></defs>
          <rect width="20" height="20" fill="url(#g)"/>
          <rect x="20" width="20" height="10" fill="#00ff00"/>
        </svg>
        """;

    private readonly EngineTestScope _scope = new();
    private readonly AssetTree _tree = new();
    private static readonly string DefaultResources = Resources.rootFolder;

    public void Dispose()
    {
        Resources.rootFolder = DefaultResources;
        _tree.Dispose();
        _scope.Dispose();
    }

    private string Cache => Path.Combine(_tree.Output, ArtCompiler.CacheFolder);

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
        ContentBuilder.Write(plan, _tree.Output);
        string packaged = Path.Combine(_tree.Output, "Resources", "Lib", "_Resources_", "Art", "Tile");
        Assert.True(File.Exists(packaged + VectorImage.Extension));
        Assert.False(File.Exists(packaged + ".svg"));

        Resources.rootFolder = Path.Combine(_tree.Output, "Resources");
        VectorGraphicsAssets.Register();
        var request = ResourceReferenceLoader.Load<VectorImage>(ResourceReferenceGuidUtil.GetResourceReference(ArtGuid));
        Assert.Null(request.error);
        var image = Assert.IsType<VectorImage>(request.asset);
        Assert.Equal(new Vector2(40, 20), image.size);
        Assert.NotNull(image.atlas);
        // The half-height green rectangle sits at the top of the SVG page, so at the top of the upright image.
        var green = image.vertices.Where(v => v.tint.g == 255 && v.tint.r == 0).ToArray();
        Assert.NotEmpty(green);
        Assert.All(green, v => Assert.InRange(v.position.y, 10f - 1e-3f, 20f + 1e-3f));
        Assert.Contains(image.vertices, v => v.settingIndex == 1);
        Assert.NotNull(Resources.Load<Mesh>("Lib/_Resources_/Art/Tile"));
    }

    [Fact]
    public void An_unchanged_file_comes_from_the_cache_and_a_changed_one_or_changed_settings_compile_again()
    {
        var first = Build(Art);
        Assert.Equal((1, 0), (first.ArtCompiled, first.ArtCached));
        var again = ContentBuilder.Plan(_tree.Assets, Cache);
        Assert.Equal((0, 1), (again.ArtCompiled, again.ArtCached));
        Assert.Equal(first.Files.Single(f => f.Bytes != null).Bytes, again.Files.Single(f => f.Bytes != null).Bytes);

        var edited = Build(Art.Replace("#00ff00", "#0000ff"));
        Assert.Equal((1, 0), (edited.ArtCompiled, edited.ArtCached));
        var resettled = Build(Art.Replace("#00ff00", "#0000ff"), $$"""{ "guid": "{{ArtGuid}}", "svg": { "gradientResolution": 16 } }""");
        Assert.Equal((1, 0), (resettled.ArtCompiled, resettled.ArtCached));

        // Three versions were compiled; only the current one is kept.
        Assert.Equal(3, Directory.GetFiles(Cache).Length);
        Assert.Equal(2, ContentBuilder.PruneArtCache(resettled, Cache));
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
        Assert.False(Directory.Exists(Cache) && Directory.EnumerateFiles(Cache).Any());
    }

    [Theory]
    [InlineData("""{ "guid": "d0000000000000000000000000000002", "svg": 3 }""")]
    [InlineData("""{ "guid": "d0000000000000000000000000000002", "svg": { "dpi": "high" } }""")]
    [InlineData("""{ "guid": "d0000000000000000000000000000002", "svg": { "gradientResolution": 1 } }""")]
    [InlineData("""{ "guid": "d0000000000000000000000000000002", "svg": { "stepSize": 1 } }""")]
    public void Bad_import_settings_fail_the_build_naming_the_sidecar(string meta)
    {
        var plan = Build(Art, meta);
        var problem = Assert.Single(plan.Problems);
        Assert.Equal(("CONTENT010", _tree.FullPath("Lib/_Resources_/Art/Tile.svg.meta")), (problem.Code, problem.File));
    }

    [Fact]
    public void Settings_from_the_sidecar_reach_the_compiler()
    {
        var settings = ArtSettings.FromMeta("""{ "guid": "x", "svg": { "dpi": 72, "gradientResolution": 8, "maxCordDeviation": 0.1 } }""");
        Assert.Equal(new ArtSettings(Dpi: 72, GradientResolution: 8, MaxCordDeviation: 0.1f), settings);
        Assert.Equal(new ArtSettings(), ArtSettings.FromMeta("""{ "guid": "x" }"""));
    }
}
