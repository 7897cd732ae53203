/*
 * Checks the descriptors that tell the app which titles it contains. The first tests build a
 * ProjectInfo by hand to fix the rules for its title list and for lookup by type; the next reads
 * the real packaged project and its Quorvik title. The last ones cover the title's own layer
 * table, which is separate from the engine's layer names, and how a mask is translated between the
 * two.
 */
using Engine;
using Engine.Testing;
using Pimo.Tests.Core;
using PimoApp.Content;
using PimoApp.Project;
using PimoCore.Resources;
using PimoCore.Submodules;
using TitleLayers = PimoApp.Content.LayerMask;

namespace Pimo.Tests.App;

[Collection(EngineCollection.Name)]
public sealed class DescriptorTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    private static ContentInfo Title() => ScriptableAsset.CreateInstance<global::Quorvik.ContentInfo>();

    public static TheoryData<string, int?, bool> Projects => new()
    {
        // the title list (null: none at all), standalone
        { "no list", null, true },
        { "empty list", 0, true },
        { "one title", 1, true },
        { "two titles", 2, false },
    };

    [Theory]
    [MemberData(nameof(Projects))]
    public void A_project_is_composite_only_with_more_than_one_title(string project, int? titles, bool standalone)
    {
        var info = ScriptableAsset.CreateInstance<ProjectInfo>();
        // A null count passes null as the list, while 0 passes an empty array, so both forms of
        // "no titles" are tried.
        info.SetContentInfo(titles is { } n ? Enumerable.Range(0, n).Select(_ => Title()).ToArray() : null);
        // Compares both flags at once, so they must be opposites: two titles must give (false,
        // true). The case name serves as the failure message.
        Assert.True((standalone, !standalone) == (info.IsStandaloneProject, info.IsCompositeProject), project);
    }

    [Fact]
    public void A_descriptor_is_found_by_its_exact_type()
    {
        var info = ScriptableAsset.CreateInstance<ProjectInfo>();
        Assert.Null(info.GetContentInfo<global::Quorvik.ContentInfo>() as object);
        ContentInfo first = Title(), second = Title();
        // The null entry is passed over, and of two titles with the same type the earlier one is
        // returned.
        info.SetContentInfo([null, first, second]);

        Assert.Same(first, info.GetContentInfo<global::Quorvik.ContentInfo>());
        Assert.Same(first, info.GetContentInfo(typeof(global::Quorvik.ContentInfo)));
        // The base type finds nothing although both titles derive from it.
        Assert.Null(info.GetContentInfo(typeof(ContentInfo)));
        Assert.Null(info.GetContentInfo(typeof(PimoCore.Submodules.SubmoduleInfo)));
        info.SetContentInfo(null);
        Assert.Null(info.GetContentInfo(typeof(global::Quorvik.ContentInfo)));
    }

    [Fact]
    public void The_packaged_project_opens_quorvik_with_its_bundles_settings_and_layer_table()
    {
        // Comes before the first load, so that references stored as GUIDs can be resolved.
        AssetGuidResolver.Install();
        ProjectInfo project = ProjectInfo.Instance!;
        Assert.True(project.IsStandaloneProject);
        var title = project.GetContentInfo<global::Quorvik.ContentInfo>()!;
        // The project's entry and a direct load must be one object, not two copies of the title.
        Assert.Same(title, Resources.Load<global::Quorvik.ContentInfo>("Quorvik/ContentInfo"));
        Assert.Equal(("quorvik_resources", "quorvik_scenes"), (title.ResourceAssetBundleName, title.SceneAssetBundleName));
        Assert.NotNull(title.DynamicsManager);
        Assert.NotNull(title.Physics2DSettings);
        Assert.NotNull(title.TimeManager);
        Assert.NotNull(title.GraphicsSettings);
        Assert.Equal("Assets/Quorvik", title.SubmodulePath);
        Assert.Equal("Assets/Quorvik", SubmoduleMap.GetSubmodulePath<global::Quorvik.ContentInfo>());

        string[] layers = title.TagManager!.Layers;
        Assert.Equal(32, layers.Length);
        foreach (var name in new[] { "Default", "Road", "LeftRoad", "StuntRamp", "RoadModifier", "Dirt", "DirtSimple", "Shovel", "Metaball" })
        {
            Assert.InRange(TitleLayers.NameToLayer(layers, name), 0, 31);
        }
        // A name lookup returns a single index, so a name used twice would hide one of its layers.
        // Empty slots are left out of the count.
        Assert.Equal(layers.Where(n => n.Length > 0).Distinct().Count(), layers.Count(n => n.Length > 0));
    }

    [Fact]
    public void A_missing_project_descriptor_is_none()
    {
        using var files = new PackagedFiles();
        Assert.Null(ProjectInfo.Instance);
        // The file now exists but holds another type, which must give null as well, not an
        // exception.
        files.Resource("ProjectInfo.asset", """{ "type": "PimoApp.Content.TimeManager" }""");
        Assert.Null(ProjectInfo.Instance);
    }

    /// <summary>
    /// 5 names, 26 empty slots and "Last" make 32 entries, so "Last" has index 31, the highest
    /// layer.
    /// </summary>
    private static readonly string[] Table = ["Default", "TransparentFX", "", "Road", "Dirt", .. Enumerable.Repeat("", 26), "Last"];

    [Fact]
    public void Layer_names_are_looked_up_in_the_titles_table()
    {
        Assert.Equal(3, TitleLayers.NameToLayer(Table, "Road"));
        // The lookup is case-sensitive, and an unknown name gives -1 without a log message.
        Assert.Equal(-1, TitleLayers.NameToLayer(Table, "road"));
        Assert.Equal(-1, TitleLayers.NameToLayer(Table, "Metaball"));
        Assert.Equal("Last", TitleLayers.LayerToName(Table, 31));
        Assert.Empty(_scope.log.messages);

        // A number outside the table, unlike an unknown name, is logged as an error and gives an
        // empty string.
        _scope.log.Expect(LogType.Error, "Layer index is out of bounds: 40").Expect(LogType.Error, "Layer index is out of bounds: -1");
        Assert.Equal("", TitleLayers.LayerToName(Table, 40));
        Assert.Equal("", TitleLayers.LayerToName(Table, -1));
    }

    [Fact]
    public void A_mask_goes_through_the_engines_names_for_the_titles_layer_numbers()
    {
        Engine.LayerMask.SetLayerNames(["Default", "TransparentFX", "Ignore Raycast", "Ground", "", "UI"]);
        try
        {
            // "Road" is title layer 3, which the engine calls "Ground"; title layer 4 has no engine name.
            Assert.Equal(1 << 3, TitleLayers.GetMask(Table, "Road"));
            // Bit 3 for "Road" and bit 0 for "Default" make 9; "Metaball" is not in the table and
            // adds nothing.
            Assert.Equal(1 << 3 | 1, TitleLayers.GetMask(Table, "Road", "Metaball", "Default"));
            Assert.Equal(0, TitleLayers.GetMask(Table, "Dirt"));
            Assert.Equal(0, TitleLayers.GetMask(Table));
        }
        finally
        {
            // The engine's names are static, so they are set again even when an assertion fails,
            // or later tests would see "Ground".
            Engine.LayerMask.SetLayerNames(["Default", "TransparentFX", "Ignore Raycast", "", "Water", "UI"]);
        }
    }
}
