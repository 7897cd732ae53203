/*
 * Checks that the theme number in the content settings picks a theme definition and that
 * ThemeSkinner copies its ten colours into the shared materials. TitleResources first opens the
 * resource bundle they load from. The skinner keeps its definition until ResetSkinner is called,
 * so a test must hand over the setting before it first asks for ThemeSkinner.Instance.
 */
using Engine;
using Engine.Rendering;
using Engine.Testing;
using PimoApp.ContentSettings;
using Quorvik;

namespace Pimo.Tests.Quorvik.Story;

[Collection(EngineCollection.Name)]
public sealed class ThemeSkinnerTests : IDisposable
{
    private readonly EngineTestScope _scope = new();
    private readonly TitleResources _title;

    /// <summary>
    /// Built here and not in a field initialiser, because it needs _scope to run frames while the
    /// bundle loads.
    /// </summary>
    public ThemeSkinnerTests() => _title = new TitleResources(_scope);

    /// <summary>
    /// The bundle is unloaded first, while the engine scope is still there; the scope goes last.
    /// </summary>
    public void Dispose()
    {
        _title.Dispose();
        _scope.Dispose();
    }

    /// <summary>
    /// Sets the property by reflection, which reaches a setter that isn't public, then installs a
    /// list holding just this setting.
    /// </summary>
    private static void Hand(int theme)
    {
        var setting = ScriptableAsset.CreateInstance<ThemeContentSettings>();
        typeof(ThemeContentSettings).GetProperty(nameof(ThemeContentSettings.Theme))!.SetValue(setting, theme);
        ContentSettingsUtil.SetContentSettings([setting]);
    }

    private static Color[] Colours(ThemeSkinner skinner) => skinner.SharedMaterials.Select(m => m!.GetColor(ThemeSkinner.ColorProperty)).ToArray();

    /// <summary>
    /// The order is part of the check: entry by entry it must match SharedMaterials, since the two
    /// arrays are compared by position.
    /// </summary>
    private static Color[] Expected(ThemeDefinition d) =>
    [
        d.GameplayDirt, d.GameplayDirtMetaballRt, d.GameplayDirtPit, d.GameplayForegroundDirt, d.GameplayBackground,
        d.GameplayForeground, d.GameplayForegroundMetaballClipper, d.GameplayClouds, d.PhotoReviewBackground, d.PhotoReviewShadow,
    ];

    /// <summary>
    /// Null means that no setting is handed over at all. That case and the number 7, which has no
    /// theme, both end at Summer.
    /// </summary>
    [Theory]
    [InlineData(null, ThemeType.Summer)]
    [InlineData(0, ThemeType.Summer)]
    [InlineData(1, ThemeType.Winter)]
    [InlineData(7, ThemeType.Summer)]
    public void The_theme_setting_picks_the_definition_and_recolours_the_ten_shared_materials(int? theme, ThemeType picked)
    {
        if (theme is { } t) Hand(t);
        var skinner = ThemeSkinner.Instance!;
        Assert.Equal(picked, skinner.ThemeDefinition!.ThemeType);
        Assert.Equal(10, skinner.SharedMaterials.Count(m => m != null));
        Assert.Equal(Expected(skinner.ThemeDefinition), Colours(skinner));
    }

    [Fact]
    public void The_theme_stays_until_the_skinner_is_reset_and_then_recolours_back()
    {
        Hand(1);
        var skinner = ThemeSkinner.Instance!;
        var winter = skinner.GetDefinitionByThemeType(ThemeType.Winter)!;
        var summer = skinner.GetDefinitionByThemeType(ThemeType.Summer)!;
        // Makes sure the two palettes differ; otherwise the colour checks below would pass even if
        // nothing were recoloured.
        Assert.NotEqual(Expected(winter), Expected(summer));
        Assert.Equal(Expected(winter), Colours(skinner));

        // A new setting alone changes nothing: the same definition object and the winter colours
        // must remain until the reset.
        Hand(0);
        Assert.Same(winter, ThemeSkinner.Instance!.ThemeDefinition);
        Assert.Equal(Expected(winter), Colours(skinner));

        ThemeSkinner.ResetSkinner();
        var again = ThemeSkinner.Instance!;
        Assert.Same(summer, again.ThemeDefinition);
        Assert.Equal(Expected(summer), Colours(again));
    }

    [Fact]
    public void Both_looks_carry_their_meshes_animation_and_moments_topic()
    {
        var skinner = ThemeSkinner.Instance!;
        foreach (var d in new[] { skinner.GetDefinitionByThemeType(ThemeType.Summer)!, skinner.GetDefinitionByThemeType(ThemeType.Winter)! })
        {
            Assert.All(new[] { d.BlueprintHomeButton, d.BlueprintHomeButtonConfirm, d.PhotoHomeButton, d.PhotoHomeButtonConfirm },
                m => Assert.True(m != null && m.vertexCount > 0));
            // The pattern also fails on null, so a missing mesh animation is caught together with
            // one of a single frame.
            Assert.True(d.MachineMenuBackgroundMesh is { FrameCount: > 1 });
            Assert.False(string.IsNullOrEmpty(d.MomentsTopicID));
        }
    }

    [Theory]
    [InlineData(0, VehicleType.DumpTruck)]
    [InlineData(1, VehicleType.DumpTruckWinter)]
    public void A_new_game_takes_the_truck_of_the_theme(int theme, VehicleType vehicle)
    {
        // Handed over before the new game starts, because NewGame is where the truck is chosen.
        Hand(theme);
        var story = StoryManager.Instance!;
        story.NewGame();
        Assert.Equal(vehicle, story.Vehicle);
    }
}
