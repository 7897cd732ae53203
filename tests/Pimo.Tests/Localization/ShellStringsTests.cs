/*
 * Guards the localisation content that ships with the app more than the lookup code. The
 * constructor aims resource loading at the build output, so LocalizationSettings.Instance yields
 * the packaged settings. Their first table serves as the reference list of languages, against
 * which the tests hold the other tables, the required keys, the plural rules, the date cultures
 * and the string files in the source tree. The last test goes through the registry as a caller
 * would.
 */
using Engine;
using Engine.Testing;
using PimoLocalization;

namespace Pimo.Tests.Localization;

/// <summary>The packaged localisation settings and the shell's string table, as the app loads them.</summary>
[Collection(EngineCollection.Name)]
public sealed class ShellStringsTests : IDisposable
{
    /// <summary>
    /// A key is checked only if it is listed here, so a new shell text needs its key added to this
    /// array.
    /// </summary>
    private static readonly string[] Keys =
    [
        "NavigateToErrorSceneController.Error.Text.Default",
        "NavigateToErrorSceneController.Error.Text.OdrErrorNoInternet",
        "NavigateToErrorSceneController.Error.Text.OdrErrorNoWiFi",
        "NavigateToErrorSceneController.Error.Text.LowDiskSpace",
        "NavigateToErrorSceneController.Button.Retry",
        "NavigateToErrorSceneController.Button.Close",
        "VersionDisplay.Text.NotFound",
    ];

    private readonly EngineTestScope _scope = new();

    public ShellStringsTests()
    {
        Engine.Resources.rootFolder = Path.Combine(AppContext.BaseDirectory, "Resources");
        // Has to happen before a table is read, because table rows name their files by guid.
        PimoCore.Resources.AssetGuidResolver.Install();
    }

    public void Dispose()
    {
        _scope.Dispose();
    }

    /// <summary>The languages the app speaks: the rows of its string table, the one list of them.</summary>
    private static LocalizedStringReference ShellTable() => LocalizationSettings.Instance.LocalizedStringReferences![0]!;

    [Fact]
    public void Every_other_table_of_the_settings_speaks_exactly_the_shells_languages()
    {
        var tables = LocalizationSettings.Instance.LocalizedStringReferences!;
        string?[] languages = ShellTable().Identifiers;
        // Without this check a settings list holding only the shell's table would skip the loop
        // below and then fail on tables[1] with a less helpful error.
        Assert.True(tables.Count >= 2, "the settings list the shell's table and the parents' screens' table");
        // Both sides are sorted, so rows may stand in another order, but a missing, extra or
        // repeated language fails.
        foreach (var table in tables.Skip(1))
            Assert.Equal(languages.Order(), table!.Identifiers.Order());
        // The parents' table is found by position, so reordering the list in the settings breaks
        // this part.
        var parents = tables[1]!;
        foreach (string? language in languages)
            Assert.True(parents.HasString(PimoParents.ActivityIndicatorConnectingView.TitleKey, new Language(language)), $"no {language} text for the connecting screen");
    }

    [Fact]
    public void Every_shell_text_is_there_in_every_language_of_the_table()
    {
        var table = ShellTable();
        string?[] languages = table.Identifiers;
        // A lower bound keeps an empty or truncated table from passing simply because the loops
        // have nothing to check.
        Assert.True(languages.Length >= 5, $"the table lists {languages.Length} languages");
        // Collects the distinct texts of each key. With five languages a key needs at least four,
        // so one pair may share a word, but one text copied into three rows fails.
        var texts = new Dictionary<string, HashSet<string>>();
        foreach (string? language in languages)
        {
            Assert.False(string.IsNullOrEmpty(language), "a row of the table has no language");
            foreach (string key in Keys)
            {
                // Asked before GetString, which can answer with the key itself when there is no
                // text and would then add a false entry to the set.
                Assert.True(table.HasString(key, new Language(language)), $"{key} has no {language} text");
                texts.TryAdd(key, []);
                texts[key].Add(table.GetString(key, new Language(language)));
            }
        }
        // Each language has its own text (the close button is the shortest word; it differs everywhere).
        Assert.All(texts.Values, set => Assert.True(set.Count >= languages.Length - 1));
    }

    [Fact]
    public void Every_language_of_the_table_has_its_plural_rule_and_its_date_culture()
    {
        // Any warning fails the test: a language without a plural rule, or whose identifier names no culture.
        foreach (string? language in ShellTable().Identifiers)
        {
            Assert.True(LocalizedString.GetPluralizationRule(new Language(language))(1) >= 0, $"{language} has no plural form for 1");
            // An unknown culture still yields a date, in US English, so a non-empty result alone
            // proves little; the warning is what gives such a language away.
            Assert.NotEqual("", PimoUtils.DateTimeUtil.ToLocalizedString(new DateTime(2024, 3, 5), language));
        }
    }

    [Fact]
    public void A_language_that_names_no_culture_writes_dates_in_us_english_and_says_so()
    {
        _scope.log.Expect(LogType.Warning, "[DateTimeUtil] \"xx-Nowhere\" names no culture; the date is written in US English.");
        Assert.Equal("March 05, 2024", PimoUtils.DateTimeUtil.ToLocalizedString(new DateTime(2024, 3, 5), "xx-Nowhere"));
    }

    [Fact]
    public void Every_string_file_of_the_shell_is_a_row_of_the_table_and_every_row_a_file()
    {
        // A new language file that is not listed would never be read; a row without its file reads nothing.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Pimo.slnx"))) dir = dir.Parent;
        // The walk above stops at the folder holding Pimo.slnx, so the files come from the source
        // tree and not from the build output. Outside such a tree dir ends as null and the test
        // fails here.
        string folder = Path.Combine(dir!.FullName, "assets", "PimoApp", "_Resources_", "Localization");
        var files = Directory.GetFiles(folder, "ShellStrings.*.json").Order(StringComparer.Ordinal).Select(f =>
        {
            string name = Path.GetFileName(f);
            // Cuts off the fixed prefix and suffix: "ShellStrings.fr.json" leaves "fr".
            string language = name["ShellStrings.".Length..^".json".Length];
            var meta = Engine.Scenes.DataJson.Parse(File.ReadAllText(f + ".meta"), f + ".meta") as Engine.Scenes.DataObject;
            string guid = ((Engine.Scenes.DataString)meta!.Get("guid")!).Value;
            return $"{language} {guid}";
        });
        var table = ShellTable();
        // Identifiers and Guids run in parallel, so Zip rebuilds each row as "language guid", the
        // same shape as the file list. Ordinal order on both sides keeps the comparison
        // independent of the machine's culture.
        var rows = table.Identifiers.Zip(table.Guids, (l, g) => $"{l} {g}").Order(StringComparer.Ordinal);
        Assert.Equal(files, rows);
    }

    /// <summary>
    /// The pt-BR row expects the English text and not "?", so a language without its own text falls
    /// back to English before the default is used.
    /// </summary>
    [Theory]
    [InlineData("fr-FR", "Oups, quelque chose n'a pas marché. Réessaie !")]
    [InlineData("ja-JP", "うまく いきませんでした。もういちど ためしてね！")]
    [InlineData("de-AT", "Etwas ist schiefgelaufen. Bitte versuch es noch einmal!")]
    [InlineData("pt-BR", "Something went wrong. Please try again!")]
    public void The_registry_answers_in_the_current_language(string locale, string expected)
    {
        // Registers the tables of the settings; with none registered the lookup would return "?".
        LocalizationUtil.Initialize();
        Locale.Current = new Locale(locale, [new Language(locale)]);
        Assert.Equal(expected, LocalizationUtil.GetString("NavigateToErrorSceneController.Error.Text.Default", "?"));
    }
}
