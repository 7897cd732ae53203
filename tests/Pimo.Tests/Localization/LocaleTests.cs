/*
 * Checks how locale identifiers are parsed, how the list of preferred languages is built, and
 * where the current locale comes from. The grammar tests need no engine. The provider tests do,
 * because they combine a stored preference with the answer of a platform plugin, mostly a
 * FakeLocalePlugin returning JSON made by Record. The first read of Locale.Current consults those
 * sources and keeps the result, so each test sets its plugin and preferences before that read.
 */
using Engine;
using Engine.Testing;
using PimoLocalization;

namespace Pimo.Tests.Localization;

public sealed class FakeLocalePlugin(Func<string> answer) : ILocalePlugin
{
    public int calls;

    public string CurrentLocaleJson()
    {
        // Counted before the answer is produced, so a call whose answer throws is counted as well.
        calls++;
        return answer();
    }
}

public sealed class LocaleGrammarTests
{
    /// <summary>
    /// Valid are two or three lower-case letters, then optionally a script such as Hant and a
    /// country of two capitals. Parts may be joined by a hyphen, a space or nothing, but not an
    /// underscore. Numeric regions such as 419 are refused.
    /// </summary>
    [Theory]
    [InlineData("zh-Hant-TW", true)]
    [InlineData("en-US", true)]
    [InlineData("en US", true)]
    [InlineData("enUS", true)]
    [InlineData("abc", true)]
    [InlineData("sr-Latn", true)]
    [InlineData("en_US", false)]
    [InlineData("en-us", false)]
    [InlineData("EN", false)]
    [InlineData("e", false)]
    [InlineData("english", false)]
    [InlineData("es-419", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Identifier_grammar(string? identifier, bool valid) => Assert.Equal(valid, Locale.IsValid(identifier));

    [Fact]
    public void Parsing_and_the_errors_of_bad_identifiers()
    {
        var data = new Data("zh-Hant-TW");
        Assert.Equal(("zh", "Hant", "TW"), (data.LanguageCode, data.ScriptCode, data.CountryCode));
        // The identifier is kept as written; the space is not turned into a hyphen.
        Assert.Equal("en US", new Data("en US").Identifier);
        Assert.Null(new Data("en").CountryCode);
        Assert.Throws<ArgumentNullException>(() => new Data(""));
        // Assert.Throws wants the exact type, so a malformed identifier must give a plain
        // ArgumentException, while an empty one gives ArgumentNullException.
        var format = Assert.Throws<ArgumentException>(() => new Data("en_US"));
        Assert.StartsWith("Invalid format", format.Message);
        Assert.Equal("identifier", format.ParamName);
        Assert.Throws<ArgumentNullException>(() => new Data(null, "Latn", "US"));
    }

    /// <summary>
    /// Only a country can be dropped. A language with just a script has no parent, so zh-Hant does
    /// not lead on to zh.
    /// </summary>
    [Theory]
    [InlineData("zh-Hant-TW", "zh-Hant")]
    [InlineData("en-US", "en")]
    [InlineData("en US", "en")]
    [InlineData("en", null)]
    [InlineData("zh-Hant", null)]
    [InlineData("sr-Latn", null)]
    public void Parent_identifiers(string identifier, string? parent) => Assert.Equal(parent, Locale.GetParentIdentifier(identifier));

    /// <summary>
    /// Building from codes joins them without checking the grammar, so "english" goes through. An
    /// empty script counts as absent.
    /// </summary>
    [Theory]
    [InlineData("en", "Latn", null, "en-Latn")]
    [InlineData("pt", null, "BR", "pt-BR")]
    [InlineData("english", null, null, "english")]
    [InlineData("zh", "", "TW", "zh-TW")]
    public void Identifiers_built_from_codes(string language, string? script, string? country, string expected) =>
        Assert.Equal(expected, new Data(language, script, country).Identifier);

    /// <summary>
    /// Each preferred language is followed by its parent, repeats are dropped, and en closes the
    /// list if not yet present. For en-GB and en-US this gives en-GB, en, en-US, as the second en
    /// is a repeat. The locale's own identifier is used only when no languages are given: fr-FR
    /// with de-DE yields no French.
    /// </summary>
    [Theory]
    [InlineData("fr-CA", new string[0], "fr-CA fr en")]
    [InlineData("en", new string[0], "en")]
    [InlineData("de-AT", new string[0], "de-AT de en")]
    [InlineData("zh-Hant-TW", new[] { "zh-Hant-TW", "en-GB" }, "zh-Hant-TW zh-Hant en-GB en")]
    [InlineData("en-GB", new[] { "en-GB", "en-US" }, "en-GB en en-US")]
    [InlineData("zh-Hant-TW", new[] { "zh-Hant-TW", "zh-Hant" }, "zh-Hant-TW zh-Hant en")]
    [InlineData("fr-FR", new[] { "de-DE" }, "de-DE de en")]
    public void Fallback_chains(string identifier, string[] preferred, string chain)
    {
        var locale = new Locale(identifier, preferred.Select(p => new Language(p)).ToArray());
        Assert.Equal(chain, string.Join(' ', locale.PreferredLanguages.Select(l => l.Identifier)));
    }
}

[Collection(EngineCollection.Name)]
public sealed class LocaleProviderTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    public LocaleProviderTests()
    {
        // A preference left by another test would win over the plugin, so it is cleared before and
        // after each test.
        LocaleProvider.ClearPlayerPrefs();
    }

    public void Dispose()
    {
        LocaleProvider.ClearPlayerPrefs();
        _scope.Dispose();
    }

    /// <summary>
    /// Builds the JSON a platform plugin answers with; a null id stands for a source that names no
    /// locale.
    /// </summary>
    private static string Record(string? id, params string[] preferred) =>
        JsonUtility.ToJson(new LocaleProvider.Json { localeIdentifier = id, preferredLanguageIdentifiers = preferred });

    [Fact]
    public void The_stored_identifier_wins_and_the_device_languages_keep_the_texts()
    {
        var plugin = new FakeLocalePlugin(() => Record("de-DE", "de-DE"));
        LocaleProvider.Plugin = plugin;
        LocaleProvider.WriteToPlayerPrefs(new LocaleProvider.Json { localeIdentifier = "fr-FR" });
        var locale = Locale.Current;
        Assert.Equal("fr-FR", locale.Identifier);
        // The stored record has no languages of its own, so the list comes from the device alone,
        // and the stored fr-FR adds nothing to it.
        Assert.Equal(["de-DE", "de", "en"], locale.PreferredLanguages.Select(l => l.Identifier));
        _ = Locale.Current;
        // The second read is served from the kept locale, so the plugin is asked only once.
        Assert.Equal(1, plugin.calls);
    }

    [Fact]
    public void Preferred_languages_of_every_source_are_joined_without_repeats_or_invalid_ones()
    {
        LocaleProvider.Plugin = new FakeLocalePlugin(() => Record("ja-JP", "ja-JP", "en_US", "fr"));
        LocaleProvider.WriteToPlayerPrefs(new LocaleProvider.Json { preferredLanguageIdentifiers = ["fr", "es-MX"] });
        // Stored languages come first, then the plugin's. The malformed en_US and the repeated fr
        // drop out, and es and ja are added as parents.
        Assert.Equal(["fr", "es-MX", "es", "ja-JP", "ja", "en"], Locale.Current.PreferredLanguages.Select(l => l.Identifier));
        Assert.Equal("ja-JP", Locale.Current.Identifier);
    }

    /// <summary>
    /// One answer is readable but its identifier breaks the grammar, the other is no JSON at all;
    /// both lead to the same default.
    /// </summary>
    [Theory]
    [InlineData("{\"localeIdentifier\":\"EN\"}")]
    [InlineData("")]
    public void Without_a_valid_source_the_locale_is_en_US_speaking_en(string answer)
    {
        LocaleProvider.Plugin = new FakeLocalePlugin(() => answer);
        Assert.Equal("en-US", Locale.Current.Identifier);
        Assert.Equal(["en"], Locale.Current.PreferredLanguages.Select(l => l.Identifier));
    }

    [Fact]
    public void A_damaged_preference_or_a_failing_platform_falls_back_to_en_US_with_warnings()
    {
        PlayerPrefs.SetString(LocaleProvider.PlayerPrefsKey, "{ not json");
        LocaleProvider.Plugin = new FakeLocalePlugin(() => throw new InvalidOperationException("no bridge"));
        // Both warnings are expected, which shows that an unreadable preference does not stop the
        // plugin from being asked. They are announced before the read that logs them.
        _scope.log.Expect(LogType.Warning, "stored locale preference cannot be read");
        _scope.log.Expect(LogType.Warning, "no bridge");
        Assert.Equal("en-US", Locale.Current.Identifier);
    }

    [Fact]
    public void Assigning_notifies_only_for_a_different_locale_object()
    {
        LocaleProvider.Plugin = new FakeLocalePlugin(() => Record("en-GB", "en-GB"));
        var changes = new List<(string?, string?)>();
        Locale.OnLocaleDidChange += (before, after) => changes.Add((before.Identifier, after.Identifier));
        var current = Locale.Current;
        // Assigning the same object is no change. The comparison is by reference, so the new en-GB
        // object below does notify, although its identifier is equal.
        Locale.Current = current;
        Assert.Empty(changes);
        Locale.Current = new Locale("en-GB");
        Locale.Current = new Locale("fr-FR");
        Assert.Equal([("en-GB", "en-GB"), ("en-GB", "fr-FR")], changes);
    }

    [Fact]
    public void A_first_assignment_never_reads_the_sources()
    {
        var plugin = new FakeLocalePlugin(() => Record("de-DE", "de-DE"));
        LocaleProvider.Plugin = plugin;
        // Starts as a text so that the null check below also proves the handler ran.
        string? previous = "unset";
        Locale.OnLocaleDidChange += (before, _) => previous = before.Identifier;
        Locale.Current = new Locale("ja-JP");
        // Nothing was read before the assignment, so the handler gets a previous locale object
        // whose identifier is null.
        Assert.Null(previous);
        Assert.Equal(0, plugin.calls);
    }

    /// <summary>
    /// Chinese cultures gain the script their country implies, and the invariant culture, which has
    /// no language, yields null.
    /// </summary>
    [Theory]
    [InlineData("fr-FR", "fr-FR")]
    [InlineData("zh-CN", "zh-Hans-CN")]
    [InlineData("zh-TW", "zh-Hant-TW")]
    [InlineData("", null)]
    public void The_desktop_reports_the_culture_in_the_locale_grammar(string culture, string? expected) =>
        Assert.Equal(expected, DesktopLocalePlugin.FromCulture(System.Globalization.CultureInfo.GetCultureInfo(culture)));

    [Fact]
    public void The_command_line_locale_overrides_the_culture()
    {
        // No plugin is assigned here, so the desktop one answers. The override is static and would
        // reach later tests if the finally block did not reset it.
        DesktopLocalePlugin.CommandLineLocale = "ja-JP";
        try
        {
            Assert.Equal("ja-JP", Locale.Current.Identifier);
            Assert.Equal(["ja-JP", "ja", "en"], Locale.Current.PreferredLanguages.Select(l => l.Identifier));
        }
        finally
        {
            DesktopLocalePlugin.CommandLineLocale = null;
        }
    }
}
