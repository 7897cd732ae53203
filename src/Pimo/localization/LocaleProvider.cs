using System.Globalization;
using Engine;
using Engine.Hosting;
using Engine.Scenes;

namespace PimoLocalization;

/// <summary>The device's locale as the platform reports it: the JSON text of a <see cref="LocaleProvider.Json"/> record.</summary>
public interface ILocalePlugin
{
    string CurrentLocaleJson();
}

/// <summary>
/// The desktop's locale source: the user's UI culture (on Linux from LC_ALL, LC_MESSAGES or LANG), or the locale
/// given on the command line (<c>--locale xx-YY</c>) when there is one. A culture without a name (the "C" locale)
/// reports nothing, so the app falls back to "en-US".
/// </summary>
public sealed class DesktopLocalePlugin : ILocalePlugin
{
    /// <summary>A locale identifier that overrides the culture, set from the command line.</summary>
    public static string? CommandLineLocale { get; set; }

    public string CurrentLocaleJson()
    {
        string? identifier = CommandLineLocale;
        if (string.IsNullOrEmpty(identifier)) identifier = FromCulture(CultureInfo.CurrentUICulture);
        var record = new LocaleProvider.Json();
        if (!string.IsNullOrEmpty(identifier))
        {
            record.localeIdentifier = identifier;
            record.preferredLanguageIdentifiers = [identifier];
        }
        return JsonUtility.ToJson(record);
    }

    /// <summary>The culture's name in the locale grammar: fr-FR; Chinese with its script, zh-Hans-CN.</summary>
    internal static string? FromCulture(CultureInfo culture)
    {
        if (string.IsNullOrEmpty(culture.Name)) return null;
        string name = culture.Name;
        var parts = name.Split('-');
        if (parts[0] == "zh" && parts.Length == 2 && parts[1].Length == 2)
        {
            string? script = culture.Parent.Name.Split('-') is [_, { Length: 4 } s] ? s : null;
            if (script is not null) name = $"zh-{script}-{parts[1]}";
        }
        return Data.IsValid(name) ? name : null;
    }
}

/// <summary>The sources of the current locale: the stored preference first, then the platform.</summary>
public static class LocaleProvider
{
    public const string PlayerPrefsKey = "PimoLocalization.LocaleProvider";
    public const string EditorPrefsKey = "PimoLocalization.LocaleProvider";

    /// <summary>The stored and the reported form of a locale.</summary>
    [Serializable]
    public sealed class Json
    {
        public string? localeIdentifier;
        public string[]? preferredLanguageIdentifiers;
    }

    private static ILocalePlugin? s_plugin;

    static LocaleProvider() => EngineRuntime.RegisterReset(Forget);

    /// <summary>A fresh world has no command-line locale and makes the platform source anew.</summary>
    private static void Forget()
    {
        DesktopLocalePlugin.CommandLineLocale = null;
        s_plugin = null;
    }

    /// <summary>The platform's locale source (the desktop's by default; tests put their own).</summary>
    public static ILocalePlugin Plugin
    {
        get => s_plugin ??= new DesktopLocalePlugin();
        set => s_plugin = value;
    }

    /// <summary>Start-up hook: makes the platform source before the first scene.</summary>
    [StartupHook(StartupGroup.BeforeFirstScene)]
    public static void Init() => _ = Plugin;

    /// <summary>The locale built from the sources, in order of precedence: stored, platform, editor.</summary>
    public static Locale GetLocale()
    {
        var native = ReadFromNativePrefs();
        var stored = ReadFromPlayerPrefs();
        Json[] sources = [stored, native, ReadFromEditorPrefs()];
        return new Locale(GetLocaleIdentifier(sources), GetPreferredLanguages(sources));
    }

    public static string GetLocaleIdentifier(Json[] sources)
    {
        foreach (var source in sources)
            if (Data.IsValid(source.localeIdentifier)) return source.localeIdentifier!;
        return "en-US";
    }

    public static Language[] GetPreferredLanguages(Json[] sources)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var languages = new List<Language>();
        foreach (var source in sources)
        {
            if (source.preferredLanguageIdentifiers is null) continue;
            foreach (string? id in source.preferredLanguageIdentifiers)
                if (id is not null && seen.Add(id) && Data.IsValid(id)) languages.Add(new Language(id));
        }
        if (languages.Count == 0) languages.Add(new Language("en"));
        return languages.ToArray();
    }

    /// <summary>The stored record; a stored text that cannot be read is taken as an empty record, with a warning.</summary>
    public static Json ReadFromPlayerPrefs() =>
        Parse(PlayerPrefs.GetString(PlayerPrefsKey, JsonUtility.ToJson(new Json())), "the stored locale preference");

    public static void WriteToPlayerPrefs(Json json) => PlayerPrefs.SetString(PlayerPrefsKey, JsonUtility.ToJson(json, prettyPrint: true));

    public static void ClearPlayerPrefs() => PlayerPrefs.DeleteKey(PlayerPrefsKey);

    /// <summary>The platform's record; a source that fails or answers with something unreadable is an empty record, with a warning.</summary>
    public static Json ReadFromNativePrefs()
    {
        string text;
        try
        {
            text = Plugin.CurrentLocaleJson();
        }
        catch (Exception e)
        {
            Debug.LogWarning($"[LocaleProvider] The platform's locale could not be read ({e.Message}); using \"en-US\".");
            return new Json();
        }
        return Parse(text, "the platform's locale");
    }

    public static Json ReadFromEditorPrefs() => new();

    public static void WriteToEditorPrefs(Json json) { }

    public static void ClearEditorPrefs() { }

    private static Json Parse(string? text, string what)
    {
        if (string.IsNullOrWhiteSpace(text)) return new Json();
        try
        {
            return JsonUtility.FromJson<Json>(text) ?? new Json();
        }
        catch (SceneDataException e)
        {
            Debug.LogWarning($"[LocaleProvider] {what} cannot be read ({e.Detail}); it is ignored.");
            return new Json();
        }
    }
}
