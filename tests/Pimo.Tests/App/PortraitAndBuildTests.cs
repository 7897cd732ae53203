/*
 * Covers the portrait turn for a title, the attributes of the settings pages, the markers for the
 * project kind and the loading of skinny aliases. Project packages a ProjectInfo with a given
 * number of titles, and that number decides the portrait and marker tests: two make a composite
 * project, one a standalone one. The packaged files last as long as the using that holds them, so
 * a test reads its results inside it. The screen settings are static, and Dispose sets them to
 * fixed landscape values after each test.
 */
using Engine;
using Engine.Testing;
using Pimo.Tests.Core;
using PimoApp.Content;

namespace Pimo.Tests.App;

[Collection(EngineCollection.Name)]
public sealed class PortraitAndBuildTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    public void Dispose()
    {
        Screen.orientation = ScreenOrientation.LandscapeLeft;
        Screen.autorotateToPortrait = false;
        Screen.autorotateToPortraitUpsideDown = false;
        Screen.autorotateToLandscapeLeft = true;
        Screen.autorotateToLandscapeRight = true;
        _scope.Dispose();
    }

    /// <summary>
    /// With 2 titles this writes Titles/T0 and Titles/T1 and lists both in m_ContentInfo; with 0
    /// the list is empty. The caller owns the result and must dispose it.
    /// </summary>
    private static PackagedFiles Project(int titles)
    {
        var files = new PackagedFiles();
        for (int i = 0; i < titles; i++)
        {
            files.Resource($"Titles/T{i}.asset", """{ "type": "Quorvik.ContentInfo" }""");
        }
        // The two dollar signs make double braces the interpolation holes, so the single braces
        // stay plain JSON.
        files.Resource("ProjectInfo.asset", $$"""
            { "type": "PimoApp.Project.ProjectInfo", "fields": { "m_ContentInfo": [ {{string.Join(", ", Enumerable.Range(0, titles).Select(i => $$"""{ "asset": "Titles/T{{i}}" }"""))}} ] } }
            """);
        return files;
    }

    /// <summary>
    /// Puts the orientation and the four autorotate flags in one tuple, so a single comparison
    /// catches a change in any of them.
    /// </summary>
    private static (ScreenOrientation, bool, bool, bool, bool) ScreenState() => (Screen.orientation, Screen.autorotateToPortrait,
        Screen.autorotateToPortraitUpsideDown, Screen.autorotateToLandscapeLeft, Screen.autorotateToLandscapeRight);

    [Fact]
    public void A_composite_project_turns_to_portrait_for_the_title_and_back()
    {
        using var files = Project(2);
        // Starts from values unlike those Dispose sets, so a helper that went back to fixed
        // defaults instead of the remembered state would fail.
        Screen.orientation = ScreenOrientation.LandscapeRight;
        Screen.autorotateToPortrait = true;
        Screen.autorotateToPortraitUpsideDown = true;
        var before = ScreenState();
        var helper = new PortraitAppHelper();

        helper.TransitionIntoPortraitApp();
        // All four autorotate flags must be off as well, or the device could turn away from
        // portrait.
        Assert.Equal((ScreenOrientation.Portrait, false, false, false, false), ScreenState());

        helper.TransitionOutOfPortraitApp();
        Assert.Equal(before, ScreenState());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void A_standalone_project_leaves_the_screen_alone(int titles)
    {
        using var files = Project(titles);
        Screen.orientation = ScreenOrientation.LandscapeLeft;
        var before = ScreenState();
        var helper = new PortraitAppHelper();

        helper.TransitionIntoPortraitApp();
        Assert.Equal(before, ScreenState());
        // Nothing was changed on the way in, so the way out must not restore anything either.
        helper.TransitionOutOfPortraitApp();
        Assert.Equal(before, ScreenState());
    }

    /// <summary>
    /// Static because the config methods that raise them are static; the test sets both to 0 before
    /// it counts.
    /// </summary>
    private static int s_groupCalls;
    private static int s_emptyCalls;

    private static iOSSettingsGroupConfig GroupConfig()
    {
        s_groupCalls++;
        return new iOSSettingsGroupConfig(3, "settings.title", new Dictionary<string, string> { ["en"] = "Settings" });
    }

    /// <summary>
    /// Gives back default, which the attribute does not take as a record, so it asks again at the
    /// next read.
    /// </summary>
    private static iOSToggleSwitchConfig EmptyConfig()
    {
        s_emptyCalls++;
        return default;
    }

    [Fact]
    public void A_settings_page_attribute_asks_its_method_until_it_gives_a_record()
    {
        s_groupCalls = s_emptyCalls = 0;
        var group = new iOSSettingsGroupAttribute(typeof(PortraitAndBuildTests), nameof(GroupConfig));
        Assert.Equal(3, group.Config.Priority);
        Assert.Equal("settings.title", group.Config.TitleKey);
        // Config has been read twice by now but the method ran once, so a real record is kept.
        Assert.Equal(1, s_groupCalls);

        var toggle = new iOSToggleSwitchAttribute(typeof(PortraitAndBuildTests), nameof(EmptyConfig));
        _ = toggle.Config;
        _ = toggle.Config;
        Assert.Equal(2, s_emptyCalls);

        // Making the attribute with an unknown method name does not throw; the lookup fails only
        // when Config is read.
        var missing = new iOSMultiValueAttribute(typeof(PortraitAndBuildTests), "NoSuchMethod");
        Assert.Throws<MissingMethodException>(() => missing.Config);
    }

    [Fact]
    public void The_project_kind_markers_follow_the_packaged_project()
    {
        // The first project is disposed at the end of its block, before the next is packaged, and
        // the markers are made anew inside each block.
        using (Project(2))
        {
            Assert.Equal((false, true), (new iOSStandaloneOnlyAttribute().IsStandalone, new iOSCompositeOnlyAttribute().IsComposite));
        }
        using (Project(1))
        {
            Assert.Equal((true, false), (new iOSStandaloneOnlyAttribute().IsStandalone, new iOSCompositeOnlyAttribute().IsComposite));
        }
    }

    [Fact]
    public void Skinny_aliases_are_loaded_by_the_file_name_of_their_asset_path()
    {
        using var files = new PackagedFiles();
        // Reading Instance before the asset exists gives null, and that null must not be
        // remembered, as the read after the file is added has to find it.
        Assert.Null(SkinnyAliases.Instance);
        files.Resource("SkinnyAliases.asset", """
            { "type": "PimoApp.Content.SkinnyAliases", "fields": { "m_SearchFilter": "t:Scene", "m_ModuleLinkPath": "Modules",
              "m_AllSkinnyAliases": [ { "ContentName": "Quorvik", "ContentPath": "Assets/Quorvik", "LinkPath": "Modules/Quorvik" } ] } }
            """);
        SkinnyAliases aliases = SkinnyAliases.Instance!;
        List<SkinnyAlias> list = aliases.AllSkinnyAliases!;
        Assert.Equal(("Quorvik", "Assets/Quorvik", "Modules/Quorvik"), (list[0].ContentName, list[0].ContentPath, list[0].LinkPath));
        // Clearing the returned list must not touch the asset: the next read still holds its one
        // alias, so callers get a list of their own.
        list.Clear();
        Assert.Single(aliases.AllSkinnyAliases!);
        Assert.Equal(("t:Scene", "Modules"), (aliases.SearchFilter, aliases.ModuleLinkPath));
    }
}
