/*
 * Checks which season's objects a background chooser shows when the season comes from static
 * members that ContentInfoProxy looks up by name on a descriptor class. The nested descriptors
 * declare different sets of those members. A test hands one to ContentInfoProxy.Use, builds a
 * Background and runs a frame, then reads the chooser's Season and the names of the active
 * objects. The chosen descriptor and the flags of Themed are static, so they have to be set before
 * the frame in which the chooser decides.
 */
using Engine;
using Engine.Testing;
using Palomi;
using ContentInfo = PimoApp.Content.ContentInfo;

namespace Pimo.Tests.TitleScreen;

[Collection(EngineCollection.Name)]
public sealed class SeasonalBackgroundTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    public void Dispose()
    {
        _scope.Dispose();
    }

    // Descriptor classes of a title that declares its theme members, in their variations.
    private sealed class Themed : ContentInfo
    {
        public static string PlayerPref_Key_AppTheme = "Palomi.AppTheme";
        public static string AppTheme_Default = "default";
        public static string AppTheme_Original = "original";
        public static string AppTheme_ChineseNewYear = "cny";
        public static string AppTheme_Easter = "easter";
        public static bool IsChineseNewYear { get; set; }
        public static bool IsEaster { get; set; }
    }

    /// <summary>
    /// All five theme names are declared and only the IsEaster flag is absent, so the themes count
    /// as supported while the flag reads as false.
    /// </summary>
    private sealed class NoEasterFlag : ContentInfo
    {
        public static string PlayerPref_Key_AppTheme = "k", AppTheme_Default = "d", AppTheme_Original = "o", AppTheme_ChineseNewYear = "c", AppTheme_Easter = "e";
        public static bool IsChineseNewYear => false;
    }

    /// <summary>
    /// Both flags are true but AppTheme_Easter is not declared, so a result of Normal proves that a
    /// missing name outweighs the flags.
    /// </summary>
    private sealed class MissingEasterTheme : ContentInfo
    {
        public static string PlayerPref_Key_AppTheme = "k", AppTheme_Default = "d", AppTheme_Original = "o", AppTheme_ChineseNewYear = "c";
        public static bool IsChineseNewYear => true;
        public static bool IsEaster => true;
    }

    /// <summary>
    /// AppTheme_Default is declared but holds null. With IsEaster true, a result of Normal proves
    /// that a null name counts like a missing one.
    /// </summary>
    private sealed class EmptyDefault : ContentInfo
    {
        public static string? PlayerPref_Key_AppTheme = "k", AppTheme_Default = null, AppTheme_Original = "o", AppTheme_ChineseNewYear = "c", AppTheme_Easter = "e";
        public static bool IsEaster => true;
    }

    private sealed class Background
    {
        /// <summary>
        /// Sun is listed under every season, so it goes dark if the chooser switches the other
        /// seasons' objects off after switching its own on.
        /// </summary>
        public readonly SceneObject Lanterns = new("Lanterns"), Eggs = new("Eggs"), Meadow = new("Meadow"), Sun = new("Sun");
        public readonly ChooseSeasonalBackground Chooser;

        public Background(bool withNormal = true)
        {
            var root = new SceneObject("Backdrop");
            // The root stays inactive until the pairs are assigned, so the chooser does not start
            // with an empty list.
            root.SetActive(false);
            Chooser = root.AddComponent<ChooseSeasonalBackground>();
            // Without the normal season the list keeps a null entry instead of getting shorter, so
            // the chooser also has to get past a null pair.
            Chooser.SeasonObjectPairs =
            [
                new() { Season = Seasons.ChineseNewYear, SeasonObjects = [Lanterns, Sun] },
                new() { Season = Seasons.Easter, SeasonObjects = [Eggs, Sun] },
                withNormal ? new() { Season = Seasons.Normal, SeasonObjects = [Meadow, Sun] } : null,
            ];
            root.SetActive(true);
        }

        /// <summary>
        /// Names follow the order of this array, not the order of activation, which keeps the
        /// expected strings stable.
        /// </summary>
        public string Shown() => string.Join(",", new[] { Lanterns, Eggs, Meadow, Sun }.Where(o => o.activeSelf).Select(o => o.name));
    }

    [Fact]
    public void The_apps_own_descriptor_declares_no_theme_so_the_normal_background_shows()
    {
        // Use is not called here, so the proxy has to arrive at the app's class by itself; a
        // descriptor left selected by another test would fail this line.
        Assert.Same(typeof(global::Palomi.ContentInfo), ContentInfoProxy.ContentInfoType);
        Assert.False(ContentInfoProxy.AppThemeIsSupported);
        Assert.Null(ContentInfoProxy.PlayerPref_Key_AppTheme);
        Assert.False(ContentInfoProxy.IsEaster);
        var b = new Background();
        _scope.host.RunFrames(1);
        Assert.Equal(Seasons.Normal, b.Chooser.Season);
        Assert.Equal("Meadow,Sun", b.Shown());
    }

    /// <summary>
    /// With both flags set, Chinese New Year wins over Easter. The two booleans reach only Themed;
    /// the other descriptors have fixed flags.
    /// </summary>
    [Theory]
    [InlineData(typeof(Themed), false, false, Seasons.Normal, "Meadow,Sun")]
    [InlineData(typeof(Themed), false, true, Seasons.Easter, "Eggs,Sun")]
    [InlineData(typeof(Themed), true, true, Seasons.ChineseNewYear, "Lanterns,Sun")]
    [InlineData(typeof(NoEasterFlag), false, false, Seasons.Normal, "Meadow,Sun")]
    [InlineData(typeof(MissingEasterTheme), false, false, Seasons.Normal, "Meadow,Sun")]
    [InlineData(typeof(EmptyDefault), false, false, Seasons.Normal, "Meadow,Sun")]
    public void The_season_comes_from_the_descriptors_flags_only_when_it_declares_every_theme(Type descriptor, bool newYear, bool easter, Seasons season, string shown)
    {
        Themed.IsChineseNewYear = newYear;
        Themed.IsEaster = easter;
        ContentInfoProxy.Use(descriptor);
        var b = new Background();
        _scope.host.RunFrames(1);
        Assert.Equal(season, b.Chooser.Season);
        Assert.Equal(shown, b.Shown());
    }

    [Fact]
    public void Members_are_read_by_name_and_absent_ones_read_as_none()
    {
        ContentInfoProxy.Use(typeof(NoEasterFlag));
        Assert.True(ContentInfoProxy.AppThemeIsSupported);
        Assert.Equal("e", ContentInfoProxy.AppTheme_Easter);
        Assert.False(ContentInfoProxy.IsEaster);
        Assert.Null(ContentInfoProxy.GetProperty("IsEaster"));
        Assert.Null(ContentInfoProxy.GetField("Nothing"));
        // With no descriptor there is no class to search, and the lookups give null instead of
        // throwing.
        ContentInfoProxy.Use(null);
        Assert.Null(ContentInfoProxy.GetField("AppTheme_Easter"));
        Assert.False(ContentInfoProxy.AppThemeIsSupported);
    }

    [Fact]
    public void A_season_without_a_pair_leaves_every_listed_object_off()
    {
        var b = new Background(withNormal: false);
        // Meadow is in no pair here, so the chooser leaves it on while it switches off the three
        // listed objects.
        b.Meadow.SetActive(true);
        _scope.host.RunFrames(1);
        Assert.Equal(Seasons.Normal, b.Chooser.Season);
        Assert.Equal("Meadow", b.Shown());
    }
}
