/*
 * Looks up translated texts by key in parsed JSON tables, one per language, with plural forms and
 * optional argument formatting. The short public overloads fill in the key as default and the
 * current locale, then reach Text or PluralText; both go through GetLocalizedString, which calls
 * LoadLocalizedStringDictionary on a cache miss. Overloads with a Locale try its preferred
 * languages in order, those with a Language try just that one. A missing text gives a warning and
 * the default value. The lookups share the cache of parsed tables, which Clear empties.
 */
using System.Globalization;
using Engine;
using Engine.Scenes;
using PimoCore.Resources;

namespace PimoLocalization;

/// <summary>
/// A string table: a localized reference whose entry for each language is a JSON text file of entries. A
/// language's file is parsed on the first lookup that needs it and kept until <see cref="Clear"/>; a language
/// with no file, or whose file cannot be read (logged once), is an empty table and lookups go on with the next
/// preferred language.
/// </summary>
public sealed class LocalizedStringReference : LocalizedResourceReference<TextAsset>
{
    /// <summary>
    /// Nine characters long. GetLocalizedString cuts it off before searching, so a table file
    /// stores the key without it.
    /// </summary>
    public const string ExternTag = "[extern].";

    /// <summary>
    /// Parsed tables by language identifier, null until the first lookup. Failed loads are stored
    /// as well, as empty tables.
    /// </summary>
    private Dictionary<string, LocalizedStringDictionary>? m_LanguageDictionary;

    /// <summary>
    /// Also forgets the empty tables left by failed loads, so those languages are tried, and may
    /// warn, again.
    /// </summary>
    public void Clear() => m_LanguageDictionary?.Clear();

    // ---------------------------------------------------------------- entries

    private LocalizedString? GetLocalizedString(string key, Language language)
    {
        // The tag matches in either case, but the rest of the key is compared exactly:
        // "[EXTERN].menu" finds "menu", not "Menu". The key must not be null, since StartsWith is
        // called on it.
        if (key.StartsWith(ExternTag, StringComparison.OrdinalIgnoreCase))
        {
            // The match above proves at least 9 characters, so a length under 10 means the tag
            // with nothing after it. Such a key is searched for unchanged.
            if (key.Length < 10) Debug.LogWarning($"[LocalizedStringReference] Improperly formatted key ({key})");
            else key = key[ExternTag.Length..];
        }
        var cache = m_LanguageDictionary ??= new Dictionary<string, LocalizedStringDictionary>(StringComparer.Ordinal);
        string id = language.Identifier ?? "";
        // Storing the result even when it is an empty table keeps a broken file from being loaded
        // and logged again on each lookup.
        if (!cache.TryGetValue(id, out var dictionary)) cache[id] = dictionary = LoadLocalizedStringDictionary(language);
        return dictionary.TryGetValue(key, out var entry) ? entry : null;
    }

    private LocalizedStringDictionary LoadLocalizedStringDictionary(Language language)
    {
        var reference = GetResourceReference(language.Identifier);
        // A language without a reference is an ordinary case and gets no warning, unlike a file
        // that fails to load or parse.
        if (reference is null) return new LocalizedStringDictionary();
        var request = ResourceReferenceLoader.Load<TextAsset>(reference);
        // A blank file counts as a failed load. The loader's error is added to the warning only
        // when there is one.
        if (request.asset is not TextAsset text || string.IsNullOrWhiteSpace(text.text))
        {
            Debug.LogWarning($"[LocalizedStringReference] The {language} strings of {name} cannot be loaded" +
                             $"{(string.IsNullOrEmpty(request.error) ? "" : $" ({request.error})")}; its texts fall back to other languages.");
            return new LocalizedStringDictionary();
        }
        try
        {
            // A null parse result or a file without the list passes null on, which the constructor
            // turns into an empty table.
            return new LocalizedStringDictionary(JsonUtility.FromJson<LocalizedStringDictionary.File>(text.text)?.localizedStrings);
        }
        catch (SceneDataException e)
        {
            Debug.LogWarning($"[LocalizedStringReference] The {language} strings of {name} cannot be read ({e.Detail}); its texts fall back to other languages.");
            return new LocalizedStringDictionary();
        }
    }

    /// <summary>
    /// Null when the entry is missing or its first value is null or empty, so an untranslated text
    /// falls through to the next language.
    /// </summary>
    private string? Text(string key, Language language) => GetLocalizedString(key, language)?.GetString();

    /// <summary>
    /// The rule belongs to the language being tried, not to the current locale. With the default
    /// English rule, count 1 picks element 0 and count 5 picks element 1; if the entry has one
    /// value, index 1 is out of range and the result is null.
    /// </summary>
    private string? PluralText(string key, int count, Language language) =>
        GetLocalizedString(key, language)?.GetPluralString(count, LocalizedString.GetPluralizationRule(language));

    // ---------------------------------------------------------------- lookups

    public bool HasString(string key) => HasString(key, Locale.Current);

    /// <summary>
    /// Tests the first value of an entry, not its plural forms, and logs no missing-key warning.
    /// </summary>
    public bool HasString(string key, Locale locale)
    {
        foreach (var language in locale.PreferredLanguages)
            if (Text(key, language) is not null) return true;
        return false;
    }

    public bool HasString(string key, Language language) => Text(key, language) is not null;

    /// <summary>
    /// With the key as default, a missing text shows up on screen as its key, including any extern
    /// tag, because the tag is removed only inside the search.
    /// </summary>
    public string GetString(string key) => GetString(key, key, Locale.Current);
    public string GetString(string key, string defaultValue) => GetString(key, defaultValue, Locale.Current);
    public string GetString(string key, Locale locale) => GetString(key, key, locale);
    public string GetString(string key, Language language) => GetString(key, key, language);

    public string GetString(string key, string defaultValue, Language language)
    {
        if (Text(key, language) is { } text) return text;
        Debug.LogWarning($"Could not get string for key: {key}");
        return defaultValue;
    }

    /// <summary>
    /// The warning comes after the last preferred language has failed, so a text found in a
    /// fallback language is not reported as missing.
    /// </summary>
    public string GetString(string key, string defaultValue, Locale locale)
    {
        foreach (var language in locale.PreferredLanguages)
            if (Text(key, language) is { } text) return text;
        Debug.LogWarning($"Could not get string for key: {key}");
        return defaultValue;
    }

    public string GetStringFormat(string key, params object?[] args) => Format(key, GetString(key, key, Locale.Current), args);
    /// <summary>
    /// A string in second place binds to defaultValue, not to args: GetStringFormat("hi", "Ann")
    /// passes no arguments to the format.
    /// </summary>
    public string GetStringFormat(string key, string defaultValue, params object?[] args) => Format(key, GetString(key, defaultValue, Locale.Current), args);
    public string GetStringFormat(string key, Locale locale, params object?[] args) => Format(key, GetString(key, key, locale), args);
    public string GetStringFormat(string key, string defaultValue, Locale locale, params object?[] args) => Format(key, GetString(key, defaultValue, locale), args);
    public string GetStringFormat(string key, Language language, params object?[] args) => Format(key, GetString(key, key, language), args);
    public string GetStringFormat(string key, string defaultValue, Language language, params object?[] args) => Format(key, GetString(key, defaultValue, language), args);

    public string GetPluralString(string key, int count) => GetPluralString(key, key, count, Locale.Current);
    public string GetPluralString(string key, string defaultValue, int count) => GetPluralString(key, defaultValue, count, Locale.Current);
    public string GetPluralString(string key, int count, Locale locale) => GetPluralString(key, key, count, locale);
    public string GetPluralString(string key, int count, Language language) => GetPluralString(key, key, count, language);

    public string GetPluralString(string key, string defaultValue, int count, Language language)
    {
        if (PluralText(key, count, language) is { } text) return text;
        Debug.LogWarning($"Could not get plural string for key: {key}");
        return defaultValue;
    }

    /// <summary>
    /// Each language applies its own rule to the count, so the chosen index can change from one
    /// language to the next. A language whose rule gives a negative index is passed over.
    /// </summary>
    public string GetPluralString(string key, string defaultValue, int count, Locale locale)
    {
        foreach (var language in locale.PreferredLanguages)
            if (PluralText(key, count, language) is { } text) return text;
        Debug.LogWarning($"Could not get plural string for key: {key}");
        return defaultValue;
    }

    /// <summary>
    /// The count only selects the form. To show the number in the text, pass it again in args.
    /// </summary>
    public string GetPluralStringFormat(string key, int count, params object?[] args) => Format(key, GetPluralString(key, key, count, Locale.Current), args);
    public string GetPluralStringFormat(string key, string defaultValue, int count, params object?[] args) => Format(key, GetPluralString(key, defaultValue, count, Locale.Current), args);
    public string GetPluralStringFormat(string key, int count, Locale locale, params object?[] args) => Format(key, GetPluralString(key, key, count, locale), args);
    public string GetPluralStringFormat(string key, string defaultValue, int count, Locale locale, params object?[] args) => Format(key, GetPluralString(key, defaultValue, count, locale), args);
    public string GetPluralStringFormat(string key, int count, Language language, params object?[] args) => Format(key, GetPluralString(key, key, count, language), args);
    public string GetPluralStringFormat(string key, string defaultValue, int count, Language language, params object?[] args) => Format(key, GetPluralString(key, defaultValue, count, language), args);

    /// <summary>
    /// Composite formatting with numbered placeholders and doubled braces. A text whose placeholders do not fit the
    /// arguments (a translation that asks for more than the code gives) is shown unformatted, with a warning,
    /// rather than failing the screen that shows it.
    /// </summary>
    internal static string Format(string key, string text, object?[] args)
    {
        try
        {
            // Numbers and dates follow the thread's current culture, not the language the text was
            // found in. Surplus arguments are ignored; a placeholder without an argument throws
            // and is handled below.
            return string.Format(CultureInfo.CurrentCulture, text, args);
        }
        catch (FormatException)
        {
            Debug.LogWarning($"[LocalizedStringReference] The text of key {key} does not fit its {args.Length} argument(s): \"{text}\"");
            return text;
        }
    }
}
