/*
 * Exercises string lookup at two levels: one table, which picks a language file and then a key,
 * and the static LocalizationUtil, which asks the registered tables by priority and adds defaults,
 * plurals and formatting. The constructor packages small JSON files, and TableOf builds a table
 * over a chosen few of them, so each test decides which languages exist. Tests set Locale.Current
 * before using the registry's tables, and announce each expected warning to the scope's log before
 * the call that causes it.
 */
using Engine;
using Engine.Testing;
using Pimo.Tests.Core;
using PimoLocalization;

namespace Pimo.Tests.Localization;

[Collection(EngineCollection.Name)]
public sealed class StringTableTests : IDisposable
{
    private const string AEn = "20000000000000000000000000000001";
    private const string AFr = "20000000000000000000000000000002";
    private const string BEn = "20000000000000000000000000000003";
    private const string ADe = "20000000000000000000000000000004";
    private const string Broken = "20000000000000000000000000000005";

    private readonly EngineTestScope _scope = new();
    private readonly PackagedFiles _files = new();

    public StringTableTests()
    {
        // Each file is declared twice, and the two must agree: the map ties a guid to the path
        // without its extension, and Resource supplies the content under the path with it. A.en
        // also carries the awkward entries: an empty value, a repeated key, an empty key and
        // doubled braces. Broken stops in the middle of an object, so it cannot be parsed.
        _files.ResourceMap(
                ("Assets/L/_Resources_/A.en.json", AEn, "", "L/_Resources_/A.en"),
                ("Assets/L/_Resources_/A.fr.json", AFr, "", "L/_Resources_/A.fr"),
                ("Assets/L/_Resources_/B.en.json", BEn, "", "L/_Resources_/B.en"),
                ("Assets/L/_Resources_/A.de.json", ADe, "", "L/_Resources_/A.de"),
                ("Assets/L/_Resources_/Broken.json", Broken, "", "L/_Resources_/Broken"))
            .Resource("L/_Resources_/A.en.json", Table(("hello", ["Hello"]), ("apples", ["{0} apple", "{0} apples"]), ("braces", ["{{n}}"]),
                ("Title", ["Quorvik"]), ("empty", [""]), ("dup", ["first"]), ("dup", ["second"]), ("", ["keyless"]), ("placeholder", ["{0} left"])))
            .Resource("L/_Resources_/A.fr.json", Table(("hello", ["Bonjour"]), ("frOnly", ["Seulement"])))
            .Resource("L/_Resources_/B.en.json", Table(("hello", ["Hi from B"]), ("bOnly", ["Only B"])))
            .Resource("L/_Resources_/A.de.json", Table(("hello", ["Hallo"])))
            .Resource("L/_Resources_/Broken.json", "{ \"localizedStrings\": [ { \"key\": ");
    }

    public void Dispose()
    {
        _files.Dispose();
        _scope.Dispose();
    }

    /// <summary>
    /// Writes the JSON shape that the tables read. The property names come from the anonymous type,
    /// so renaming the tuple's key or values would change the file format. The plural flag is true
    /// only for several values: "apples" has it, "hello" does not.
    /// </summary>
    private static string Table(params (string key, string[] values)[] entries) =>
        System.Text.Json.JsonSerializer.Serialize(new
        {
            localizedStrings = entries.Select(e => new { reference = "", comment = "", e.key, plural = e.values.Length > 1, e.values }),
        });

    private static LocalizedStringReference TableOf(string name, params (string language, string guid)[] languages)
    {
        var table = ScriptableAsset.CreateInstance<LocalizedStringReference>();
        // The name shows up in warnings, such as "The fr strings of A cannot be read", which the
        // tests match.
        table.name = name;
        table.SetEntries(languages.Select(l => (l.language, (string?)l.guid)));
        return table;
    }

    private static Locale Chain(params string[] languages) => new(languages[0], languages.Select(l => new Language(l)).ToArray());

    [Fact]
    public void The_first_table_by_priority_that_has_the_key_for_the_current_locale_answers()
    {
        var a = TableOf("A", ("en", AEn), ("fr", AFr));
        var b = TableOf("B", ("en", BEn));
        LocalizationUtil.AddLocalizedStringReference(b, LocalizationUtil.LocalizedStringReferencePriority.Project);
        LocalizationUtil.AddLocalizedStringReference(a, 0);
        Locale.Current = Chain("fr-FR", "fr");
        // B could answer this in English, as bOnly shows below, and was added first. "Bonjour"
        // therefore shows that priority 0 is asked before Project, whatever the order of adding.
        Assert.Equal("Bonjour", LocalizationUtil.GetString("hello", "?"));
        Assert.Equal("Only B", LocalizationUtil.GetString("bOnly", "?"));
        Assert.Equal("Seulement", LocalizationUtil.GetString("frOnly", "?"));
        Locale.Current = Chain("en");
        // A has no French-only text in English; nothing else has it either.
        _scope.log.Expect(LogType.Warning, "Could not get string for key: frOnly");
        Assert.Equal("?", LocalizationUtil.GetString("frOnly", "?"));
    }

    [Fact]
    public void A_lookup_for_another_language_is_answered_by_the_current_locales_table_only()
    {
        var a = TableOf("A", ("en", AEn), ("fr", AFr));
        var b = TableOf("B", ("en", BEn));
        LocalizationUtil.AddLocalizedStringReference(a, 0);
        LocalizationUtil.AddLocalizedStringReference(b, 0);
        Locale.Current = Chain("en");
        // Both tables have priority 0 and the key; A answers because it was added first.
        Assert.Equal("Hello", LocalizationUtil.GetString("hello", "?"));
        _scope.log.Expect(LogType.Warning, "Could not get string for key: Title");
        // Title exists in A's English file but not in its French one. A lookup for one language
        // does not fall back to English, even while English is the current locale, so the default
        // comes back.
        Assert.Equal("default", LocalizationUtil.GetString("Title", "default", new Language("fr")));
    }

    [Fact]
    public void Registering_a_table_twice_warns_and_keeps_the_first_place()
    {
        var a = TableOf("A", ("en", AEn));
        LocalizationUtil.AddLocalizedStringReference(a, 0);
        _scope.log.Expect(LogType.Warning, "[LocalizationUtil] A has already been loaded.");
        // Another priority does not make it a new registration.
        LocalizationUtil.AddLocalizedStringReference(a, 100);
    }

    [Fact]
    public void Without_tables_every_lookup_returns_the_default_unformatted()
    {
        // One expectation per lookup, as this warning is repeated each time. The test relies on no
        // table being left in the static registry.
        _scope.log.Expect(LogType.Warning, "No LocalizedStringReference loaded.").Expect(LogType.Warning, "No LocalizedStringReference loaded.");
        // The 3 is not filled in and the doubled braces below stay doubled. Once a table is
        // registered, a default does get formatted: see "7 missing" in the next test.
        Assert.Equal("{0} left", LocalizationUtil.GetStringFormat("placeholder", "{0} left", 3));
        Assert.Equal("{{x}}", LocalizationUtil.GetPluralString("x", "{{x}}", 2));
    }

    [Fact]
    public void Formatting_plurals_and_the_default_when_no_table_has_the_key()
    {
        LocalizationUtil.AddLocalizedStringReference(TableOf("A", ("en", AEn)), 0);
        Locale.Current = Chain("en");
        // The first 3 chooses the plural form, the second fills {0}.
        Assert.Equal("3 apples", LocalizationUtil.GetPluralStringFormat("apples", "?", 3, 3));
        Assert.Equal("1 apple", LocalizationUtil.GetPluralStringFormat("apples", "?", 1, 1));
        // Plural lookups format the text even with no arguments, which turns "{{n}}" into "{n}".
        Assert.Equal("{n}", LocalizationUtil.GetPluralString("braces", "?", 1));
        _scope.log.Expect(LogType.Warning, "Could not get string for key: missing");
        Assert.Equal("7 missing", LocalizationUtil.GetStringFormat("missing", "{0} missing", 7));
    }

    [Fact]
    public void Lookups_without_a_default_answer_as_the_others_and_give_the_key_itself_when_no_table_has_it()
    {
        LocalizationUtil.AddLocalizedStringReference(TableOf("A", ("en", AEn), ("fr", AFr)), 0);
        var en = Chain("en");
        var fr = new Language("fr");
        Locale.Current = en;
        // The same key through three overloads: the current locale, one language, and a whole
        // locale.
        Assert.Equal(("Hello", "Bonjour", "Bonjour"), (LocalizationUtil.GetString("hello"), LocalizationUtil.GetString("hello", fr), LocalizationUtil.GetString("hello", Chain("fr"))));
        Assert.Equal(("2 left", "2 left", "2 left"), (LocalizationUtil.GetStringFormat("placeholder", 2), LocalizationUtil.GetStringFormat("placeholder", en, 2),
            LocalizationUtil.GetStringFormat("placeholder", new Language("en"), 2)));
        Assert.Equal(("{n}", "{n}"), (LocalizationUtil.GetPluralString("braces", 1), LocalizationUtil.GetPluralString("braces", 1, en)));
        // The French table has no such text: the key stands in, as a default would.
        _scope.log.Expect(LogType.Warning, "Could not get plural string for key: braces");
        Assert.Equal("braces", LocalizationUtil.GetPluralString("braces", 1, fr));
        Assert.Equal(("3 apples", "1 apple", "1 apple"), (LocalizationUtil.GetPluralStringFormat("apples", 3, 3),
            LocalizationUtil.GetPluralStringFormat("apples", 1, en, 1), LocalizationUtil.GetPluralStringFormat("apples", 1, new Language("en"), 1)));

        // The warnings quote the key as passed in, before formatting. The key then serves as the
        // format itself, so "{0} missing" with 7 reads "7 missing".
        foreach (string key in new[] { "missing", "{0} missing", "nothing", "{0} things" })
            _scope.log.Expect(LogType.Warning, "Could not get string for key: " + key);
        Assert.Equal("missing", LocalizationUtil.GetString("missing"));
        Assert.Equal("7 missing", LocalizationUtil.GetStringFormat("{0} missing", 7));
        // No table has this key for the current locale, so the general string warning is given,
        // and not the plural one that "braces" got when only its French text was missing.
        Assert.Equal("nothing", LocalizationUtil.GetPluralString("nothing", 2, fr));
        Assert.Equal("2 things", LocalizationUtil.GetPluralStringFormat("{0} things", 2, en, 2));
    }

    [Fact]
    public void A_plural_text_with_a_placeholder_does_not_fail_the_caller()
    {
        LocalizationUtil.AddLocalizedStringReference(TableOf("A", ("en", AEn)), 0);
        Locale.Current = Chain("en");
        // The text wants one argument and this overload passes none. The format failure becomes a
        // warning and the raw text is returned.
        _scope.log.Expect(LogType.Warning, "does not fit its 0 argument(s)");
        Assert.Equal("{0} left", LocalizationUtil.GetPluralString("placeholder", "?", 1));
    }

    [Fact]
    public void Entries_extern_keys_and_repeated_keys()
    {
        var a = TableOf("A", ("en", AEn));
        var en = Chain("en");
        // The prefix is dropped in either letter case, and the rest, Title, is looked up in the
        // table as usual.
        Assert.Equal("Quorvik", a.GetString("[EXTERN].Title", en));
        Assert.Equal("Quorvik", a.GetString("[extern].Title", en));
        // Nothing follows the prefix, so there is no key left to look up: two warnings, and the
        // whole input comes back.
        _scope.log.Expect(LogType.Warning, "Improperly formatted key ([extern].)");
        _scope.log.Expect(LogType.Warning, "Could not get string for key: [extern].");
        Assert.Equal("[extern].", a.GetString("[extern].", en));
        // An empty text counts as missing, and so does the empty key below, although the file
        // holds an entry for each.
        Assert.False(a.HasString("empty", en));
        // The later of two entries with the same key wins.
        Assert.Equal("second", a.GetString("dup", en));
        Assert.False(a.HasString("", en));
    }

    [Fact]
    public void A_missing_language_falls_back_and_is_not_looked_for_again()
    {
        var a = TableOf("A", ("en", AEn), ("fr", AFr));
        var chain = Chain("de-DE", "de");
        Assert.Equal("Hello", a.GetString("hello", chain));
        Assert.Equal("Hello", a.GetString("hello", chain));
        // A language the table does not list is no fault, so the fallback to English stays silent,
        // unlike the unreadable file in the next test.
        Assert.Empty(_scope.log.messages);
    }

    [Fact]
    public void A_broken_language_file_falls_back_to_english_with_one_warning()
    {
        var a = TableOf("A", ("en", AEn), ("fr", Broken));
        var chain = Chain("fr-FR", "fr");
        _scope.log.Expect(LogType.Warning, "The fr strings of A cannot be read");
        Assert.Equal("Hello", a.GetString("hello", chain));
        // The failed read is remembered: the second lookup falls back without reporting it again.
        Assert.Equal("Hello", a.GetString("hello", chain));
        Assert.Single(_scope.log.messages);
        // Clear forgets the failure too, so the next lookup tries the file again and brings the
        // total to two messages.
        a.Clear();
        _scope.log.Expect(LogType.Warning, "The fr strings of A cannot be read");
        a.GetString("hello", chain);
        Assert.Equal(2, _scope.log.messages.Count);
    }

    [Fact]
    public void Settings_register_their_tables_at_start_up()
    {
        var settings = LocalizationSettings.Instance;
        Assert.NotNull(settings);
        // The null row must not keep the table beside it from being registered. The list has to be
        // set before Initialize, which registers what it finds there.
        settings.LocalizedStringReferences = [TableOf("A", ("en", AEn)), null];
        LocalizationUtil.Initialize();
        Locale.Current = Chain("en");
        Assert.Equal("Hello", LocalizationUtil.GetString("hello", "?"));
    }
}
