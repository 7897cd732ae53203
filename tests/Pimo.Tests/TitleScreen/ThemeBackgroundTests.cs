/*
 * Checks that a background chooser shows the objects paired with the theme in the registered
 * content settings and reacts when that theme changes. Each test builds a Backdrop, runs frames
 * and compares the names of the active objects. Settings are registered through the static
 * ContentSettingsUtil, either before the Backdrop exists or while it is already running.
 */
using Engine;
using Engine.Testing;
using PimoApp.ContentSettings;
using Standalone.Title.Effect;

namespace Pimo.Tests.TitleScreen;

[Collection(EngineCollection.Name)]
public sealed class ThemeBackgroundTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    public void Dispose()
    {
        _scope.Dispose();
    }

    private static ThemeContentSettings Theme(int theme)
    {
        var settings = ScriptableAsset.CreateInstance<ThemeContentSettings>();
        settings.Theme = theme;
        return settings;
    }

    private sealed class Backdrop
    {
        /// <summary>
        /// Sky belongs to both themes, so it must stay on whichever of the two is chosen.
        /// </summary>
        public readonly SceneObject Meadow = new("Meadow"), Snow = new("Snow"), Sky = new("Sky");
        public readonly ChooseThemeBackground Chooser;

        public Backdrop()
        {
            var root = new SceneObject("Backdrop");
            // Inactive until the pairs are set, so that the chooser starts with its list filled.
            root.SetActive(false);
            Chooser = root.AddComponent<ChooseThemeBackground>();
            Chooser.ThemeObjectPairs =
            [
                new() { Theme = 0, ThemeObjects = [Meadow, Sky] },
                new() { Theme = 1, ThemeObjects = [Snow, Sky] },
            ];
            root.SetActive(true);
        }

        public string Shown() => string.Join(",", new[] { Meadow, Snow, Sky }.Where(o => o.activeSelf).Select(o => o.name));
    }

    /// <summary>
    /// Null registers no settings and falls back to theme 0. Theme 7 has no pair, so even the
    /// shared Sky goes off.
    /// </summary>
    [Theory]
    [InlineData(null, "Meadow,Sky")]
    [InlineData(0, "Meadow,Sky")]
    [InlineData(1, "Snow,Sky")]
    [InlineData(7, "")]
    public void The_background_follows_the_registered_theme_and_is_summer_without_one(int? theme, string shown)
    {
        if (theme is { } t) ContentSettingsUtil.SetContentSettings([Theme(t)]);
        var b = new Backdrop();
        _scope.host.RunFrames(1);
        Assert.Equal(shown, b.Shown());
        Assert.Equal(theme ?? 0, b.Chooser.Theme);
    }

    [Fact]
    public void A_theme_registered_after_the_screen_started_dresses_it_in_the_next_frame()
    {
        var b = new Backdrop();
        _scope.host.RunFrames(2);
        Assert.Equal("Meadow,Sky", b.Shown());
        // Switching Meadow off by hand makes a needless second dressing visible, as that would
        // turn it on again.
        b.Meadow.SetActive(false);
        _scope.host.RunFrames(1);
        // Nothing changed: the objects are left as they are.
        Assert.Equal("Sky", b.Shown());
        ContentSettingsUtil.SetContentSettings([Theme(1)]);
        _scope.host.RunFrames(1);
        Assert.Equal("Snow,Sky", b.Shown());
    }
}
