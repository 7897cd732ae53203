/*
 * Holds the app's string tables, the settings that list them and the static lookups that search
 * them. At start-up LocalizationUtil.Initialize takes the tables from
 * LocalizationSettings.Instance and puts them in a registry sorted by priority. A static lookup
 * then asks Answering for the first table that has the key in the current locale, and reads the
 * text from that table, which loads and caches a LocalizedStringDictionary per language as needed.
 * The settings instance and the registry are static and are dropped by the callbacks given to
 * EngineRuntime.RegisterReset, so Initialize has to run again before tables are found after a
 * reset.
 */
#pragma warning disable CS0649 // settings are written by asset data
using System.Globalization;
using Engine;
using Engine.Hosting;
using Engine.Scenes;
using PimoCore.Resources;

namespace PimoLocalization;

/// <summary>One language of one string table: key to entry. Entries without a key are skipped; a repeated key takes the later entry.</summary>
public sealed class LocalizedStringDictionary
{
    /// <summary>A table file: <c>{ "localizedStrings": [ { "key": …, "values": [ … ] } ] }</c>.</summary>
    [Serializable]
    public sealed class File
    {
        /// <summary>
        /// The field name has to match the JSON property. Null when the file lacks the list, which
        /// the constructor accepts.
        /// </summary>
        public List<LocalizedString.Json>? localizedStrings;
    }

    /// <summary>
    /// Ordinal comparison makes keys case-sensitive: "Menu" and "menu" are two entries.
    /// </summary>
    private readonly Dictionary<string, LocalizedString> _entries = new(StringComparer.Ordinal);

    /// <summary>
    /// Gives the empty table that stands for a language with no usable file, so lookups need no
    /// null check.
    /// </summary>
    public LocalizedStringDictionary() { }

    /// <summary>
    /// Converts each JSON entry to the struct, keeping its key and values; the comment, reference
    /// and plural fields are not carried over.
    /// </summary>
    public LocalizedStringDictionary(IEnumerable<LocalizedString.Json>? entries)
    {
        if (entries is null) return;
        foreach (var entry in entries) Add(new LocalizedString(entry));
    }

    public LocalizedStringDictionary(IEnumerable<LocalizedString>? entries)
    {
        if (entries is null) return;
        foreach (var entry in entries) Add(entry);
    }

    private void Add(LocalizedString entry)
    {
        // The indexer overwrites where Dictionary.Add would throw on a repeated key, so one
        // duplicate in a file does not cost the whole table.
        if (!string.IsNullOrEmpty(entry.Key)) _entries[entry.Key] = entry;
    }

    public int Count => _entries.Count;

    /// <summary>
    /// On a miss the entry is the default struct with null Key and Values, so check the result
    /// before using it.
    /// </summary>
    public bool TryGetValue(string key, out LocalizedString entry) => _entries.TryGetValue(key, out entry);
}

/// <summary>
/// A string table: a localized reference whose entry for each language is a JSON text file of entries. A
/// language's file is parsed on the first lookup that needs it and kept until <see cref="Clear"/>; a language
/// with no file, or whose file cannot be read (logged once), is an empty table and lookups go on with the next
/// preferred language.
/// </summary>
public sealed class LocalizedStringReference : LocalizedResourceReference<TextAsset>
{
    /// <summary>
    /// Callers may put this before a key; it is ignored in the search. Its length, 9, is tied to
    /// the literal 10 in GetLocalizedString, so change both together.
    /// </summary>
    public const string ExternTag = "[extern].";

    /// <summary>
    /// One parsed table per language identifier, filled on demand by GetLocalizedString.
    /// </summary>
    private Dictionary<string, LocalizedStringDictionary>? m_LanguageDictionary;

    /// <summary>
    /// Call this when a language's file should be read again; the next lookup in each language
    /// reloads it. Does nothing before the first lookup.
    /// </summary>
    public void Clear() => m_LanguageDictionary?.Clear();

    // ---------------------------------------------------------------- entries

    private LocalizedString? GetLocalizedString(string key, Language language)
    {
        // Changes only the local copy of the key, so warnings and key defaults in the callers
        // still carry the tag. "[extern].title" is searched for as "title".
        if (key.StartsWith(ExternTag, StringComparison.OrdinalIgnoreCase))
        {
            // True just for the bare tag, 9 characters, where slicing would leave an empty key,
            // and tables hold none.
            if (key.Length < 10) Debug.LogWarning($"[LocalizedStringReference] Improperly formatted key ({key})");
            else key = key[ExternTag.Length..];
        }
        var cache = m_LanguageDictionary ??= new Dictionary<string, LocalizedStringDictionary>(StringComparer.Ordinal);
        string id = language.Identifier ?? "";
        // A miss loads the file within this call, so the first lookup in a language bears the cost
        // of loading and parsing.
        if (!cache.TryGetValue(id, out var dictionary)) cache[id] = dictionary = LoadLocalizedStringDictionary(language);
        return dictionary.TryGetValue(key, out var entry) ? entry : null;
    }

    /// <summary>
    /// Returns a table in each handled case and never null, which lets the caller cache and search
    /// the result without a check.
    /// </summary>
    private LocalizedStringDictionary LoadLocalizedStringDictionary(Language language)
    {
        var reference = GetResourceReference(language.Identifier);
        if (reference is null) return new LocalizedStringDictionary();
        var request = ResourceReferenceLoader.Load<TextAsset>(reference);
        // Catches both a missing asset and a file of nothing but white space, which would hold no
        // entries to parse.
        if (request.asset is not TextAsset text || string.IsNullOrWhiteSpace(text.text))
        {
            Debug.LogWarning($"[LocalizedStringReference] The {language} strings of {name} cannot be loaded" +
                             $"{(string.IsNullOrEmpty(request.error) ? "" : $" ({request.error})")}; its texts fall back to other languages.");
            return new LocalizedStringDictionary();
        }
        try
        {
            // The list's element type selects the constructor that takes JSON entries. Parse
            // errors reported as SceneDataException are handled below; other exceptions leave the
            // method, and nothing is cached.
            return new LocalizedStringDictionary(JsonUtility.FromJson<LocalizedStringDictionary.File>(text.text)?.localizedStrings);
        }
        catch (SceneDataException e)
        {
            Debug.LogWarning($"[LocalizedStringReference] The {language} strings of {name} cannot be read ({e.Detail}); its texts fall back to other languages.");
            return new LocalizedStringDictionary();
        }
    }

    /// <summary>
    /// An entry that exists but has an empty first value gives null, the same as no entry, so
    /// callers treat both as missing.
    /// </summary>
    private string? Text(string key, Language language) => GetLocalizedString(key, language)?.GetString();

    /// <summary>
    /// The rule is fetched only when the entry exists, because the null-conditional call skips its
    /// arguments otherwise. With the default Russian rule, 21 gives form 0, 22 gives form 1 and 5
    /// gives form 2.
    /// </summary>
    private string? PluralText(string key, int count, Language language) =>
        GetLocalizedString(key, language)?.GetPluralString(count, LocalizedString.GetPluralizationRule(language));

    // ---------------------------------------------------------------- lookups

    public bool HasString(string key) => HasString(key, Locale.Current);

    /// <summary>
    /// Stops at the first preferred language that has the text, so later languages' files are not
    /// loaded by this call.
    /// </summary>
    public bool HasString(string key, Locale locale)
    {
        foreach (var language in locale.PreferredLanguages)
            if (Text(key, language) is not null) return true;
        return false;
    }

    public bool HasString(string key, Language language) => Text(key, language) is not null;

    public string GetString(string key) => GetString(key, key, Locale.Current);
    public string GetString(string key, string defaultValue) => GetString(key, defaultValue, Locale.Current);
    public string GetString(string key, Locale locale) => GetString(key, key, locale);
    public string GetString(string key, Language language) => GetString(key, key, language);

    /// <summary>
    /// Does not fall back to other languages: if this one lacks the text, the default is returned
    /// at once.
    /// </summary>
    public string GetString(string key, string defaultValue, Language language)
    {
        if (Text(key, language) is { } text) return text;
        Debug.LogWarning($"Could not get string for key: {key}");
        return defaultValue;
    }

    /// <summary>
    /// An empty list of preferred languages skips the loop and ends in the warning and the default.
    /// </summary>
    public string GetString(string key, string defaultValue, Locale locale)
    {
        foreach (var language in locale.PreferredLanguages)
            if (Text(key, language) is { } text) return text;
        Debug.LogWarning($"Could not get string for key: {key}");
        return defaultValue;
    }

    /// <summary>
    /// The overloads differ in where text and default come from; formatting is left to Format,
    /// which also formats a default value.
    /// </summary>
    public string GetStringFormat(string key, params object?[] args) => Format(key, GetString(key, key, Locale.Current), args);
    public string GetStringFormat(string key, string defaultValue, params object?[] args) => Format(key, GetString(key, defaultValue, Locale.Current), args);
    public string GetStringFormat(string key, Locale locale, params object?[] args) => Format(key, GetString(key, key, locale), args);
    public string GetStringFormat(string key, string defaultValue, Locale locale, params object?[] args) => Format(key, GetString(key, defaultValue, locale), args);
    public string GetStringFormat(string key, Language language, params object?[] args) => Format(key, GetString(key, key, language), args);
    public string GetStringFormat(string key, string defaultValue, Language language, params object?[] args) => Format(key, GetString(key, defaultValue, language), args);

    public string GetPluralString(string key, int count) => GetPluralString(key, key, count, Locale.Current);
    public string GetPluralString(string key, string defaultValue, int count) => GetPluralString(key, defaultValue, count, Locale.Current);
    public string GetPluralString(string key, int count, Locale locale) => GetPluralString(key, key, count, locale);
    public string GetPluralString(string key, int count, Language language) => GetPluralString(key, key, count, language);

    /// <summary>
    /// The default is returned as given, whatever the count, since no plural rule is applied to it.
    /// </summary>
    public string GetPluralString(string key, string defaultValue, int count, Language language)
    {
        if (PluralText(key, count, language) is { } text) return text;
        Debug.LogWarning($"Could not get plural string for key: {key}");
        return defaultValue;
    }

    /// <summary>
    /// A language that has the key but no usable form for this count is skipped like one without
    /// the key.
    /// </summary>
    public string GetPluralString(string key, string defaultValue, int count, Locale locale)
    {
        foreach (var language in locale.PreferredLanguages)
            if (PluralText(key, count, language) is { } text) return text;
        Debug.LogWarning($"Could not get plural string for key: {key}");
        return defaultValue;
    }

    /// <summary>
    /// The count is not inserted into the arguments: for "{0} coins" and 5 coins, call with count 5
    /// and then 5 again as the first argument.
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
        // A translation with "{1}" but a single argument throws FormatException here, and so does
        // a lone brace. A literal brace must be doubled in the table text: "{{" prints "{".
        try
        {
            return string.Format(CultureInfo.CurrentCulture, text, args);
        }
        catch (FormatException)
        {
            Debug.LogWarning($"[LocalizedStringReference] The text of key {key} does not fit its {args.Length} argument(s): \"{text}\"");
            return text;
        }
    }
}

/// <summary>Names one text (key and default) for screens that keep their texts as assets.</summary>
public sealed class LocalizedStringDefinition : ScriptableAsset
{
    /// <summary>
    /// Both fields are null unless asset data sets them, so the properties can return null.
    /// </summary>
    [SerializeField] private string? m_Key;
    [SerializeField] private string? m_DefaultValue;

    public string? Key => m_Key;

    public string? DefaultValue => m_DefaultValue;
}

/// <summary>The tables registered at start-up and the plural switch, from "PimoLocalization/LocalizationSettings".</summary>
public sealed class LocalizationSettings : ScriptableAsset
{
    /// <summary>
    /// Tables in registration order; null elements are allowed and skipped by Initialize.
    /// </summary>
    [SerializeField] private List<LocalizedStringReference?>? m_LocalizedStringReferences;
    /// <summary>
    /// Read by PluralizationRulesUtil at start-up. When true, "ja", "zh-Hans" and "zh-Hant" use
    /// element 0 for a count of 1 and element 1 for other counts.
    /// </summary>
    [SerializeField] private bool m_AllowPluralizationForNonPluralizedLanguages;

    /// <summary>
    /// Kept after the first search so that the start-up hooks and later callers see the same
    /// settings object.
    /// </summary>
    private static LocalizationSettings? s_instance;

    /// <summary>
    /// Runs before the first use of the class, so the reset callback is registered before an
    /// instance can be stored.
    /// </summary>
    static LocalizationSettings() => EngineRuntime.RegisterReset(static () => s_instance = null);

    /// <summary>
    /// Setting the list after LocalizationUtil.Initialize has run does not register the new tables;
    /// use AddLocalizedStringReference for those.
    /// </summary>
    public List<LocalizedStringReference?>? LocalizedStringReferences
    {
        get => m_LocalizedStringReferences;
        set => m_LocalizedStringReferences = value;
    }

    public bool AllowPluralizationForNonPluralizedLanguages => m_AllowPluralizationForNonPluralizedLanguages;

    /// <summary>The packaged settings, else the packaged defaults, else empty settings made in memory; found once.</summary>
    public static LocalizationSettings Instance
    {
        get
        {
            if (s_instance != null) return s_instance;
            // Each step runs only if the one before gave null. The in-memory fallback has a null
            // table list and the plural switch off, so start-up goes on with no tables registered.
            s_instance = Resources.Load<LocalizationSettings>("PimoLocalization/LocalizationSettings")
                        ?? Resources.Load<LocalizationSettings>("PimoLocalization/DefaultLocalizationSettings")
                        ?? CreateInstance<LocalizationSettings>();
            return s_instance;
        }
    }
}

/// <summary>The app's string tables by priority, and the lookups that walk them for the current locale.</summary>
public static class LocalizationUtil
{
    /// <summary>
    /// Lower numbers are asked first, so a Default table answers before a Project table that has
    /// the same key. Other integers can be passed to the int overload to rank between or around
    /// them.
    /// </summary>
    public enum LocalizedStringReferencePriority
    {
        Default = 0,
        Project = 100,
    }

    /// <summary>
    /// Sorted by ascending priority, with registration order inside each list. Null means that no
    /// table has been registered; AddLocalizedStringReference creates it and adds a table in the
    /// same call.
    /// </summary>
    private static SortedDictionary<int, List<LocalizedStringReference>>? s_localizedStringRefrencesByPriority;

    static LocalizationUtil() => EngineRuntime.RegisterReset(static () => s_localizedStringRefrencesByPriority = null);

    /// <summary>Start-up hook: registers the settings' tables at the default priority.</summary>
    [StartupHook(StartupGroup.AfterCodeLoad)]
    public static void Initialize()
    {
        var settings = LocalizationSettings.Instance;
        if (settings?.LocalizedStringReferences is not { } tables) return;
        foreach (var table in tables)
            if (table is not null) AddLocalizedStringReference(table, (int)LocalizedStringReferencePriority.Default);
    }

    /// <summary>
    /// A table is held once across all priorities. Adding a table already at 0 again with 100 logs
    /// a warning and leaves it at 0.
    /// </summary>
    public static void AddLocalizedStringReference(LocalizedStringReference table, int priority)
    {
        var registry = s_localizedStringRefrencesByPriority ??= new SortedDictionary<int, List<LocalizedStringReference>>();
        // Searches all lists, not just the one for this priority, because a second copy elsewhere
        // would be asked twice for each missing key.
        foreach (var list in registry.Values)
        {
            if (list.Contains(table))
            {
                Debug.LogWarning($"[LocalizationUtil] {table.name} has already been loaded.");
                return;
            }
        }
        if (!registry.TryGetValue(priority, out var tables)) registry[priority] = tables = [];
        tables.Add(table);
    }

    public static void AddLocalizedStringReference(LocalizedStringReference table, LocalizedStringReferencePriority priority) =>
        AddLocalizedStringReference(table, (int)priority);

    /// <summary>The first table, by priority then registration, that has the key for the current locale; null when none.</summary>
    private static LocalizedStringReference? Answering(string key, out bool anyRegistered)
    {
        // Lets the formatting lookups tell an empty registry from a key that no table has: they
        // return the raw default in the first case and format it in the second.
        anyRegistered = s_localizedStringRefrencesByPriority is not null;
        if (!anyRegistered)
        {
            Debug.LogWarning($"[LocalizationUtil] Could not get string for key: {key}. No LocalizedStringReference loaded.");
            return null;
        }
        // Read once so that all tables are tested against the same locale.
        var current = Locale.Current;
        // Table order outranks language order. If the locale prefers French then English, an
        // earlier table with only the English text is chosen over a later one with the French.
        // HasString tests the first value, so a plural entry also needs a non-empty first form to
        // be found here.
        foreach (var tables in s_localizedStringRefrencesByPriority!.Values)
            foreach (var table in tables)
                if (table != null && table.HasString(key, current)) return table;
        Debug.LogWarning($"[LocalizationUtil] Could not get string for key: {key}");
        return null;
    }

    /// <summary>
    /// When no table answers, the warning has been logged by Answering and the default is returned
    /// unformatted.
    /// </summary>
    public static string GetString(string key, string defaultValue) =>
        Answering(key, out _) is { } t ? t.GetString(key, defaultValue, Locale.Current) : defaultValue;

    /// <summary>
    /// The current locale picks the table; the language then picks the text inside it. If the
    /// chosen table lacks that language's text, it logs its own warning and returns the default.
    /// </summary>
    public static string GetString(string key, string defaultValue, Language language) =>
        Answering(key, out _) is { } t ? t.GetString(key, defaultValue, language) : defaultValue;

    /// <summary>
    /// As with a language, the passed locale affects the reading of the text, not the choice of
    /// table.
    /// </summary>
    public static string GetString(string key, string defaultValue, Locale locale) =>
        Answering(key, out _) is { } t ? t.GetString(key, defaultValue, locale) : defaultValue;

    /// <summary>
    /// With a default of "Hello {0}" and the argument "Ann", a key missing from registered tables
    /// gives "Hello Ann"; with no table registered the result is "Hello {0}".
    /// </summary>
    public static string GetStringFormat(string key, string defaultValue, params object?[] args)
    {
        var t = Answering(key, out bool any);
        if (!any) return defaultValue;
        return LocalizedStringReference.Format(key, t is not null ? t.GetString(key, defaultValue, Locale.Current) : defaultValue, args);
    }

    public static string GetStringFormat(string key, string defaultValue, Language language, params object?[] args)
    {
        var t = Answering(key, out bool any);
        if (!any) return defaultValue;
        return LocalizedStringReference.Format(key, t is not null ? t.GetString(key, defaultValue, language) : defaultValue, args);
    }

    public static string GetStringFormat(string key, string defaultValue, Locale locale, params object?[] args)
    {
        var t = Answering(key, out bool any);
        if (!any) return defaultValue;
        return LocalizedStringReference.Format(key, t is not null ? t.GetString(key, defaultValue, locale) : defaultValue, args);
    }

    /// <summary>
    /// Formatting with no arguments turns doubled braces into single ones, so "{{x}}" becomes
    /// "{x}". A text with "{0}" does not fit an empty list and comes back unchanged with a warning;
    /// use GetPluralStringFormat for those.
    /// </summary>
    public static string GetPluralString(string key, string defaultValue, int count) =>
        Answering(key, out _) is { } t ? LocalizedStringReference.Format(key, t.GetPluralString(key, defaultValue, count, Locale.Current), []) : defaultValue;

    public static string GetPluralString(string key, string defaultValue, int count, Language language) =>
        Answering(key, out _) is { } t ? LocalizedStringReference.Format(key, t.GetPluralString(key, defaultValue, count, language), []) : defaultValue;

    public static string GetPluralString(string key, string defaultValue, int count, Locale locale) =>
        Answering(key, out _) is { } t ? LocalizedStringReference.Format(key, t.GetPluralString(key, defaultValue, count, locale), []) : defaultValue;

    /// <summary>
    /// The count chooses the plural form and args fill the placeholders, so a number to be
    /// displayed has to be in args too.
    /// </summary>
    public static string GetPluralStringFormat(string key, string defaultValue, int count, params object?[] args)
    {
        var t = Answering(key, out bool any);
        if (!any) return defaultValue;
        return LocalizedStringReference.Format(key, t is not null ? t.GetPluralString(key, defaultValue, count, Locale.Current) : defaultValue, args);
    }

    /// <summary>
    /// The language supplies both the text and the plural rule, while the table still comes from
    /// the current locale.
    /// </summary>
    public static string GetPluralStringFormat(string key, string defaultValue, int count, Language language, params object?[] args)
    {
        var t = Answering(key, out bool any);
        if (!any) return defaultValue;
        return LocalizedStringReference.Format(key, t is not null ? t.GetPluralString(key, defaultValue, count, language) : defaultValue, args);
    }

    /// <summary>
    /// Goes through this locale's preferred languages inside the chosen table, each with its own
    /// plural rule, before the default is used and formatted.
    /// </summary>
    public static string GetPluralStringFormat(string key, string defaultValue, int count, Locale locale, params object?[] args)
    {
        var t = Answering(key, out bool any);
        if (!any) return defaultValue;
        return LocalizedStringReference.Format(key, t is not null ? t.GetPluralString(key, defaultValue, count, locale) : defaultValue, args);
    }
}
