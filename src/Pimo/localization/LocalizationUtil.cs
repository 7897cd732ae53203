/*
 * Keeps a registry of string tables grouped by priority and answers text lookups from it. Start-up
 * adds the settings' tables, callers can add more, and the lookups go through Answering, which
 * picks the first table holding the key for the current locale. That table then supplies the text
 * for the current locale, or for the language or locale passed in, which plays no part in picking
 * the table. Overloads without a default text pass the key as the default, so a miss shows the
 * key. The registry stays null until a table is added, and the format lookups treat that state
 * differently from an ordinary miss.
 */
using Engine;
using Engine.Hosting;
using Engine.Scenes;

namespace PimoLocalization;

/// <summary>The app's string tables by priority, and the lookups that walk them for the current locale.</summary>
public static class LocalizationUtil
{
    /// <summary>
    /// Lower numbers are asked first, because the registry is walked in ascending key order: a key
    /// held by a table at 0 and another at 100 is answered by the one at 0. The int overload of
    /// AddLocalizedStringReference accepts other values too.
    /// </summary>
    public enum LocalizedStringReferencePriority
    {
        Default = 0,
        Project = 100,
    }

    private static SortedDictionary<int, List<LocalizedStringReference>>? s_localizedStringRefrencesByPriority;

    /// <summary>
    /// A reset sets the registry to null rather than emptying it, so lookups report that no table
    /// is loaded until one is added again.
    /// </summary>
    static LocalizationUtil() => EngineRuntime.RegisterReset(static () => s_localizedStringRefrencesByPriority = null);

    /// <summary>Start-up hook: registers the settings' tables at the default priority.</summary>
    [StartupHook(StartupGroup.AfterCodeLoad)]
    public static void Initialize()
    {
        var settings = LocalizationSettings.Instance;
        // Without a list nothing is added and the registry stays null, as it does for a list with
        // no tables in it.
        if (settings?.LocalizedStringReferences is not { } tables) return;
        // The order of the rows becomes the order in which these tables are asked, as they share
        // one priority.
        foreach (var table in tables)
            if (table is not null) AddLocalizedStringReference(table, (int)LocalizedStringReferencePriority.Default);
    }

    public static void AddLocalizedStringReference(LocalizedStringReference table, int priority)
    {
        // The settings' tables come in first, whether the start-up hook runs here or on the preparing worker.
        StartupHooks.AwaitCodeLoad();
        var registry = s_localizedStringRefrencesByPriority ??= new SortedDictionary<int, List<LocalizedStringReference>>();
        foreach (var list in registry.Values)
        {
            // The search covers the lists of all priorities, not just the requested one. Adding a
            // table again at another priority therefore does not move it: the first registration
            // stands and the call only warns.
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
        // A lookup made while the preparing worker registers the tables waits for them.
        StartupHooks.AwaitCodeLoad();
        // The flag tells callers whether a null result means that no table is registered or that
        // no registered table has the key.
        anyRegistered = s_localizedStringRefrencesByPriority is not null;
        if (!anyRegistered)
        {
            Debug.LogWarning($"[LocalizationUtil] Could not get string for key: {key}. No LocalizedStringReference loaded.");
            return null;
        }
        // Read once, so that the whole walk asks its tables about the same locale.
        var current = Locale.Current;
        foreach (var tables in s_localizedStringRefrencesByPriority!.Values)
            foreach (var table in tables)
                if (table != null && table.HasString(key, current)) return table;
        Debug.LogWarning($"[LocalizationUtil] Could not get string for key: {key}");
        return null;
    }

    // The forms without a default text: the key itself is the default, as in the tables.

    public static string GetString(string key) => GetString(key, key);

    public static string GetString(string key, Language language) => GetString(key, key, language);

    public static string GetString(string key, Locale locale) => GetString(key, key, locale);

    /// <summary>
    /// When the first value after the key is a string, the compiler prefers the overload with a
    /// default text: GetStringFormat("k", "x") takes "x" as the default, not as a format argument.
    /// </summary>
    public static string GetStringFormat(string key, params object?[] args) => GetStringFormat(key, key, args);

    public static string GetStringFormat(string key, Language language, params object?[] args) => GetStringFormat(key, key, language, args);

    public static string GetStringFormat(string key, Locale locale, params object?[] args) => GetStringFormat(key, key, locale, args);

    public static string GetPluralString(string key, int count) => GetPluralString(key, key, count);

    public static string GetPluralString(string key, int count, Language language) => GetPluralString(key, key, count, language);

    public static string GetPluralString(string key, int count, Locale locale) => GetPluralString(key, key, count, locale);

    public static string GetPluralStringFormat(string key, int count, params object?[] args) => GetPluralStringFormat(key, key, count, args);

    public static string GetPluralStringFormat(string key, int count, Language language, params object?[] args) => GetPluralStringFormat(key, key, count, language, args);

    public static string GetPluralStringFormat(string key, int count, Locale locale, params object?[] args) => GetPluralStringFormat(key, key, count, locale, args);

    public static string GetString(string key, string defaultValue) =>
        Answering(key, out _) is { } t ? t.GetString(key, defaultValue, Locale.Current) : defaultValue;

    public static string GetString(string key, string defaultValue, Language language) =>
        Answering(key, out _) is { } t ? t.GetString(key, defaultValue, language) : defaultValue;

    public static string GetString(string key, string defaultValue, Locale locale) =>
        Answering(key, out _) is { } t ? t.GetString(key, defaultValue, locale) : defaultValue;

    /// <summary>
    /// With no table registered the default comes back unformatted; with tables registered but none
    /// holding the key, the default is still formatted. For the default "Hi {0}" and the argument
    /// 5, the first case returns "Hi {0}" as it stands, while the second passes both to Format.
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
    /// The count goes to the table, which returns the text for it. That text passes through Format
    /// with no arguments, while a default used on a miss is returned untouched.
    /// </summary>
    public static string GetPluralString(string key, string defaultValue, int count) =>
        Answering(key, out _) is { } t ? LocalizedStringReference.Format(key, t.GetPluralString(key, defaultValue, count, Locale.Current), []) : defaultValue;

    public static string GetPluralString(string key, string defaultValue, int count, Language language) =>
        Answering(key, out _) is { } t ? LocalizedStringReference.Format(key, t.GetPluralString(key, defaultValue, count, language), []) : defaultValue;

    public static string GetPluralString(string key, string defaultValue, int count, Locale locale) =>
        Answering(key, out _) is { } t ? LocalizedStringReference.Format(key, t.GetPluralString(key, defaultValue, count, locale), []) : defaultValue;

    /// <summary>
    /// The count only reaches the table and is not added to the format arguments, so a caller who
    /// wants it formatted passes it twice, as in GetPluralStringFormat("apples", 3, 3). On a miss
    /// the same default serves any count.
    /// </summary>
    public static string GetPluralStringFormat(string key, string defaultValue, int count, params object?[] args)
    {
        var t = Answering(key, out bool any);
        if (!any) return defaultValue;
        return LocalizedStringReference.Format(key, t is not null ? t.GetPluralString(key, defaultValue, count, Locale.Current) : defaultValue, args);
    }

    public static string GetPluralStringFormat(string key, string defaultValue, int count, Language language, params object?[] args)
    {
        var t = Answering(key, out bool any);
        if (!any) return defaultValue;
        return LocalizedStringReference.Format(key, t is not null ? t.GetPluralString(key, defaultValue, count, language) : defaultValue, args);
    }

    public static string GetPluralStringFormat(string key, string defaultValue, int count, Locale locale, params object?[] args)
    {
        var t = Answering(key, out bool any);
        if (!any) return defaultValue;
        return LocalizedStringReference.Format(key, t is not null ? t.GetPluralString(key, defaultValue, count, locale) : defaultValue, args);
    }
}
