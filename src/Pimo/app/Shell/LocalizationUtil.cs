using Engine;
using Engine.Hosting;
using PimoLocalization;

namespace PimoApp;

/// <summary>The shell's own texts, from its string table "PimoApp/Strings" (loaded once and kept).</summary>
public static class LocalizationUtil
{
    public const string TablePath = "PimoApp/Strings";

    private static LocalizedStringReference? s_strings;

    static LocalizationUtil() => EngineRuntime.RegisterReset(static () => s_strings = null);

    public static LocalizedStringReference? Strings =>
        s_strings != null ? s_strings : s_strings = Resources.Load<LocalizedStringReference>(TablePath);

    /// <summary>The text of the key in the current locale, else the default (with a warning when the key is missing).</summary>
    public static string GetString(string key, string defaultValue) =>
        Strings is { } table ? table.GetString(key, defaultValue, Locale.Current) : Missing(key, defaultValue);

    public static string GetString(string key, string defaultValue, Locale locale) =>
        Strings is { } table ? table.GetString(key, defaultValue, locale) : Missing(key, defaultValue);

    /// <summary>The key's text used as a format string with the arguments.</summary>
    public static string GetStringFormat(string key, string defaultValue, params object?[] args) =>
        Strings is { } table ? table.GetStringFormat(key, defaultValue, Locale.Current, args) : Format(Missing(key, defaultValue), args);

    public static string GetStringFormat(string key, string defaultValue, Locale locale, params object?[] args) =>
        Strings is { } table ? table.GetStringFormat(key, defaultValue, locale, args) : Format(Missing(key, defaultValue), args);

    private static string Missing(string key, string defaultValue)
    {
        Debug.LogWarning($"Could not get string for key: {key}");
        return defaultValue;
    }

    private static string Format(string text, object?[] args)
    {
        try
        {
            return string.Format(System.Globalization.CultureInfo.CurrentCulture, text, args);
        }
        catch (FormatException)
        {
            return text;
        }
    }
}
