/*
 * Checks which outfits the release date lets through, how filters combine and which season a date
 * gives. ReleaseAfterOutfitFilter supplies the current date from the device, from its own text or
 * from the static testing date, which overrides both. CompoundOutfitFilter asks its member
 * filters, SeasonManager turns the filter's date into a season, and SeasonalIcon takes its mesh
 * from the manager of its own creator scene.
 */
using Engine;
using Engine.Rendering;
using Engine.Testing;
using PimoCrew.Creator;
using PimoCrew.Creator.Outfits;
using static Pimo.Tests.Creator.CreatorFixtures;

namespace Pimo.Tests.Creator;

[Collection(EngineCollection.Name)]
public sealed class FilterTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// The options are set while the object is inactive, so the filter starts with them when it is
    /// activated. The date text is a private field and is written by reflection, so renaming the
    /// field breaks this helper. A null date leaves the field alone, while an empty one is written.
    /// </summary>
    private static ReleaseAfterOutfitFilter Filter(bool manual = false, string? date = null)
    {
        var o = new SceneObject("filter");
        o.SetActive(false);
        var filter = o.AddComponent<ReleaseAfterOutfitFilter>();
        filter.SetManually = manual;
        if (date != null) typeof(ReleaseAfterOutfitFilter).GetField("m_CurrentDateTime", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(filter, date);
        o.SetActive(true);
        return filter;
    }

    [Fact]
    public void Outfits_released_up_to_the_current_date_are_included()
    {
        var filter = Filter(manual: true, date: "2021-06-01 00:00:00Z");
        Assert.Equal(June, filter.CurrentDateTime);
        // The limit is inclusive: an outfit released at exactly the current date is in, and one
        // second later is out.
        Assert.True(filter.IsOutfitIncluded(O("same", June)));
        Assert.False(filter.IsOutfitIncluded(O("later", June.AddSeconds(1))));
        // An undated outfit has the default date, year 1, which comes before June 2021.
        Assert.True(filter.IsOutfitIncluded(O("undated")));
        Assert.False(filter.IsOutfitIncluded(null));
        // The same instants given in local time.
        Assert.True(filter.IsOutfitIncluded(O("same", June.ToLocalTime())));
        // Comparing local clock values with UTC ones would shift the limit by the zone's offset
        // and could let this outfit in.
        Assert.False(filter.IsOutfitIncluded(O("later", June.AddSeconds(1).ToLocalTime())));
    }

    [Fact]
    public void A_new_filter_takes_the_devices_date_in_utc_and_a_manual_one_without_a_date_hides_every_dated_outfit()
    {
        var before = DateTime.UtcNow;
        var filter = Filter();
        Assert.Equal(DateTimeKind.Utc, filter.CurrentDateTime.Kind);
        // The clock is read before the filter is made and again here, so the filter's date must
        // lie between the two, give or take a second.
        Assert.InRange(filter.CurrentDateTime, before.AddSeconds(-1), DateTime.UtcNow.AddSeconds(1));
        var manual = Filter(manual: true, date: "");
        // With no text to read, the current date is the default, year 1, so an outfit dated 2021
        // still lies in the future.
        Assert.Equal(default, manual.CurrentDateTime);
        Assert.False(manual.IsOutfitIncluded(O("dated", June)));
    }

    [Fact]
    public void The_testing_date_overrides_every_filter_and_clearing_it_gives_back_the_devices_date()
    {
        ReleaseAfterOutfitFilter.TestingCurrentDateTime = June;
        var manual = Filter(manual: true, date: "2030-01-01 00:00:00Z");
        Assert.Equal(June, manual.CurrentDateTime);
        Assert.Same(manual, ReleaseAfterOutfitFilter.Instance);
        // The filter exists already, so the testing date must be looked up on each read and not
        // only at activation.
        ReleaseAfterOutfitFilter.TestingCurrentDateTime = June.AddYears(1);
        Assert.Equal(June.AddYears(1), manual.CurrentDateTime);
        ReleaseAfterOutfitFilter.TestingCurrentDateTime = default;
        // The filter's own date was 2030, yet clearing the testing date gives the device's date,
        // not the one it was set to.
        Assert.InRange(manual.CurrentDateTime, DateTime.UtcNow.AddSeconds(-5), DateTime.UtcNow.AddSeconds(1));
    }

    [Fact]
    public void A_compound_filter_needs_every_member_and_passes_over_strangers()
    {
        var release = Filter(manual: true, date: "2021-06-01 00:00:00Z");
        var compound = new SceneObject("compound").AddComponent<CompoundOutfitFilter>();
        // A transform is not an outfit filter. It must be passed over, neither rejecting outfits
        // nor throwing.
        compound.Filters = [release, compound.transform];
        Assert.True(compound.IsOutfitIncluded(O("old", June)));
        Assert.False(compound.IsOutfitIncluded(O("new", June.AddDays(1))));
        // The revision changes when a member's date does, so a holder of earlier answers can tell
        // that they are out of date. The new date, 3 June, is past the outfit's 2 June.
        int revision = compound.Revision;
        release.CurrentDateTime = June.AddDays(2);
        Assert.NotEqual(revision, compound.Revision);
        Assert.True(compound.IsOutfitIncluded(O("new", June.AddDays(1))));
        // With no members there is nothing to object, so any outfit is included, but null is still
        // refused.
        compound.Filters = [];
        Assert.True(compound.IsOutfitIncluded(O("any", June.AddYears(5))));
        Assert.False(compound.IsOutfitIncluded(null));
    }

    /// <summary>
    /// The rows cover the first and last month of each season, and all three of winter, which runs
    /// over the end of the year.
    /// </summary>
    [Theory]
    [InlineData(12, Season.Winter)]
    [InlineData(1, Season.Winter)]
    [InlineData(2, Season.Winter)]
    [InlineData(3, Season.Spring)]
    [InlineData(5, Season.Spring)]
    [InlineData(6, Season.Summer)]
    [InlineData(8, Season.Summer)]
    [InlineData(9, Season.Fall)]
    [InlineData(11, Season.Fall)]
    public void The_season_is_the_months(int month, Season season)
    {
        var manager = new SceneObject("seasons").AddComponent<SeasonManager>();
        // Noon on the 15th is far enough from both ends of the month that no time zone can move it
        // into another.
        manager.ReleaseAfterFilter = Filter(manual: true, date: $"2021-{month:00}-15 12:00:00Z");
        Assert.Equal(season, manager.CurrentSeason);
    }

    [Fact]
    public void A_seasonal_part_takes_the_season_of_its_own_creator_scene()
    {
        // Two creator scenes side by side, each with its own date: each icon shows its own scene's season, and an
        // icon outside a creator scene keeps its mesh.
        Mesh[] meshes = [new Mesh(), new Mesh(), new Mesh(), new Mesh()];
        // Builds a creator scene with one icon. The icon is placed under its scene and given its
        // meshes while inactive, because it chooses a mesh when it is activated and has to find
        // the scene above it by then.
        MeshFilter Scene(string date, bool seasons = true)
        {
            var root = new SceneObject("creator scene");
            var scene = root.AddComponent<CharacterCreatorSceneController>();
            if (seasons)
            {
                var manager = new SceneObject("seasons").AddComponent<SeasonManager>();
                manager.transform.SetParent(root.transform, false);
                manager.ReleaseAfterFilter = Filter(manual: true, date: date);
            }
            var icon = new SceneObject("icon");
            icon.transform.SetParent(root.transform, false);
            icon.SetActive(false);
            var filter = icon.AddComponent<MeshFilter>();
            icon.AddComponent<SeasonalIcon>().SeasonalMeshes = meshes;
            icon.SetActive(true);
            return filter;
        }

        // The meshes are indexed by the number of the season. The second scene is made while the
        // first still exists, so a shared manager would give both the same mesh.
        Assert.Same(meshes[(int)Season.Summer], Scene("2021-07-15 12:00:00Z").sharedMesh);
        Assert.Same(meshes[(int)Season.Fall], Scene("2021-10-15 12:00:00Z").sharedMesh);
        // This scene has no manager of its own, and the icon must not borrow one from the scenes
        // made before.
        Assert.Null(Scene("2021-07-15 12:00:00Z", seasons: false).sharedMesh);
        var outside = new SceneObject("icon outside");
        outside.SetActive(false);
        var alone = outside.AddComponent<MeshFilter>();
        outside.AddComponent<SeasonalIcon>().SeasonalMeshes = meshes;
        outside.SetActive(true);
        Assert.Null(alone.sharedMesh);
    }

    [Fact]
    public void The_developers_date_picks_the_season()
    {
        var manager = new SceneObject("seasons").AddComponent<SeasonManager>();
        manager.ReleaseAfterFilter = Filter(manual: true, date: "2021-07-01 00:00:00Z");
        Assert.Equal(Season.Summer, manager.CurrentSeason);
        // The season was already read once as summer, so it has to be worked out again from the
        // date in force. December gives winter although the filter's own date is in July.
        ReleaseAfterOutfitFilter.TestingCurrentDateTime = new DateTime(2021, 12, 24, 0, 0, 0, DateTimeKind.Utc);
        Assert.Equal(Season.Winter, manager.CurrentSeason);
    }
}
