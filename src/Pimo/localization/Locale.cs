using System.Text.RegularExpressions;
using Engine.Hosting;

namespace PimoLocalization;

/// <summary>
/// The parsed form of a locale or language identifier: a language code (two or three lower-case letters), an
/// optional script (an upper-case letter and two or more lower-case ones) and an optional country (two upper-case
/// letters), with at most one non-word character between the parts: zh-Hant-TW, en-US, en US and enUS are valid,
/// en_US, en-us and es-419 are not. The identifier keeps the text as given.
/// </summary>
public readonly partial struct Data
{
    [GeneratedRegex(@"^([a-z]{2,3})\W?([A-Z][a-z]{2,})?\W?([A-Z]{2})?$")]
    private static partial Regex Grammar();

    public string? Identifier { get; }
    public string? CountryCode { get; }
    public string? LanguageCode { get; }
    public string? ScriptCode { get; }

    /// <exception cref="ArgumentNullException">The identifier is null or empty.</exception>
    /// <exception cref="ArgumentException">The identifier does not follow the grammar ("Invalid format").</exception>
    public Data(string? identifier)
    {
        if (string.IsNullOrEmpty(identifier)) throw new ArgumentNullException(nameof(identifier));
        var match = Grammar().Match(identifier);
        if (!match.Success) throw new ArgumentException("Invalid format", nameof(identifier));
        Identifier = identifier;
        LanguageCode = match.Groups[1].Value;
        ScriptCode = match.Groups[2].Success ? match.Groups[2].Value : null;
        CountryCode = match.Groups[3].Success ? match.Groups[3].Value : null;
    }

    /// <summary>Composes "language[-script][-country]"; the codes are not checked against the grammar.</summary>
    /// <exception cref="ArgumentNullException">The language code is null or empty.</exception>
    public Data(string? languageCode, string? scriptCode, string? countryCode)
    {
        if (string.IsNullOrEmpty(languageCode)) throw new ArgumentNullException(nameof(languageCode));
        LanguageCode = languageCode;
        ScriptCode = string.IsNullOrEmpty(scriptCode) ? null : scriptCode;
        CountryCode = string.IsNullOrEmpty(countryCode) ? null : countryCode;
        Identifier = languageCode + (ScriptCode is null ? "" : "-" + ScriptCode) + (CountryCode is null ? "" : "-" + CountryCode);
    }

    /// <summary>zh-Hant-TW → zh-Hant; en-US → en; en and zh-Hant have no parent (null).</summary>
    public static string? GetParentIdentifier(string? identifier)
    {
        var data = new Data(identifier);
        if (data.ScriptCode is not null && data.CountryCode is not null) return new Data(data.LanguageCode, data.ScriptCode, null).Identifier;
        if (data.CountryCode is not null) return data.LanguageCode;
        return null;
    }

    public static bool IsValid(string? identifier)
    {
        try
        {
            _ = new Data(identifier);
            return true;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    public static bool IsValid(string? languageCode, string? scriptCode, string? countryCode) => !string.IsNullOrEmpty(languageCode);

    internal bool IsEmpty => Identifier is null;
}

/// <summary>One language. Two languages are the same when their identifiers are equal texts.</summary>
public readonly struct Language : IEquatable<Language>
{
    private readonly Data m_Data;

    public Language(Data data) => m_Data = data;

    public Language(string? identifier) : this(new Data(identifier)) { }

    public Language(string? languageCode, string? scriptCode, string? countryCode) : this(new Data(languageCode, scriptCode, countryCode)) { }

    public string? Identifier => m_Data.Identifier;
    public string? CountryCode => m_Data.CountryCode;
    public string? LanguageCode => m_Data.LanguageCode;
    public string? ScriptCode => m_Data.ScriptCode;

    public static string? GetParentIdentifier(string? identifier) => Data.GetParentIdentifier(identifier);
    public static bool IsValid(string? identifier) => Data.IsValid(identifier);
    public static bool IsValid(string? languageCode, string? scriptCode, string? countryCode) => Data.IsValid(languageCode, scriptCode, countryCode);

    public bool Equals(Language other) => string.Equals(Identifier, other.Identifier, StringComparison.Ordinal);
    public override bool Equals(object? obj) => obj is Language other && Equals(other);
    public override int GetHashCode() => Identifier is null ? 0 : StringComparer.Ordinal.GetHashCode(Identifier);
    public static bool operator ==(Language a, Language b) => a.Equals(b);
    public static bool operator !=(Language a, Language b) => !a.Equals(b);
    public override string ToString() => Identifier ?? "";
}

/// <summary>
/// A locale: its identifier and its fallback chain of preferred languages (parents inserted after their child,
/// "en" last). Two locales are equal when their codes are equal and they hold the same chain object, so a locale
/// built anew is never equal to the current one.
/// </summary>
public readonly struct Locale : IEquatable<Locale>
{
    private readonly Data m_Data;
    private readonly Language[]? m_PreferredLanguages;

    private static Locale s_current;

    /// <summary>Raised with (previous, current) when the current locale is replaced.</summary>
    public static event Action<Locale, Locale>? OnLocaleDidChange;

    static Locale() => EngineRuntime.RegisterReset(Forget);

    public Locale(string? identifier) : this(new Data(identifier), null) { }

    public Locale(string? identifier, Language[]? preferredLanguages) : this(new Data(identifier), preferredLanguages) { }

    public Locale(string? languageCode, string? scriptCode, string? countryCode) : this(new Data(languageCode, scriptCode, countryCode), null) { }

    public Locale(string? languageCode, string? scriptCode, string? countryCode, Language[]? preferredLanguages)
        : this(new Data(languageCode, scriptCode, countryCode), preferredLanguages) { }

    private Locale(Data data, Language[]? preferredLanguages)
    {
        m_Data = data;
        m_PreferredLanguages = NormalizePreferredLanguages(data, preferredLanguages);
    }

    public string? Identifier => m_Data.Identifier;
    public string? CountryCode => m_Data.CountryCode;
    public string? LanguageCode => m_Data.LanguageCode;
    public string? ScriptCode => m_Data.ScriptCode;

    /// <summary>The fallback chain, most preferred first; empty only for the unread (all-absent) locale.</summary>
    public Language[] PreferredLanguages => m_PreferredLanguages ?? [];

    internal bool IsUnset => m_Data.IsEmpty && m_PreferredLanguages is null;

    public static string? GetParentIdentifier(string? identifier) => Data.GetParentIdentifier(identifier);
    public static bool IsValid(string? identifier) => Data.IsValid(identifier);
    public static bool IsValid(string? languageCode, string? scriptCode, string? countryCode) => Data.IsValid(languageCode, scriptCode, countryCode);

    /// <summary>
    /// The app's locale: read from the sources on first use (<see cref="LocaleProvider.GetLocale"/>); assigning a
    /// different locale notifies the observers.
    /// </summary>
    public static Locale Current
    {
        get
        {
            if (s_current.IsUnset) s_current = LocaleProvider.GetLocale();
            return s_current;
        }
        set
        {
            if (value.Equals(s_current)) return;
            var previous = s_current;
            s_current = value;
            OnLocaleDidChange?.Invoke(previous, value);
        }
    }

    /// <summary>A fresh world reads the locale again and has no observers.</summary>
    private static void Forget()
    {
        s_current = default;
        OnLocaleDidChange = null;
    }

    internal static Language[] NormalizePreferredLanguages(Data data, Language[]? preferred)
    {
        var chain = new List<Language>();
        if (preferred is { Length: > 0 })
        {
            foreach (var language in preferred)
                if (language.Identifier is not null) chain.Add(language);
        }
        else if (data.Identifier is not null)
        {
            chain.Add(new Language(data));
        }
        bool Listed(string id) => chain.Exists(l => string.Equals(l.Identifier, id, StringComparison.Ordinal));
        int index = 0;
        while (index < chain.Count)
        {
            int insertAt = index + 1;
            string id = chain[index].Identifier!;
            string? parent = Data.IsValid(id) ? Data.GetParentIdentifier(id) : null;
            while (parent is not null && !Listed(parent))
            {
                chain.Insert(insertAt++, new Language(parent));
                parent = Data.GetParentIdentifier(parent);
            }
            index = insertAt;
        }
        chain.Add(new Language("en"));
        var seen = new HashSet<string>(StringComparer.Ordinal);
        return chain.Where(l => seen.Add(l.Identifier!)).ToArray();
    }

    public bool Equals(Locale other) =>
        string.Equals(Identifier, other.Identifier, StringComparison.Ordinal)
        && string.Equals(CountryCode, other.CountryCode, StringComparison.Ordinal)
        && string.Equals(LanguageCode, other.LanguageCode, StringComparison.Ordinal)
        && string.Equals(ScriptCode, other.ScriptCode, StringComparison.Ordinal)
        && ReferenceEquals(m_PreferredLanguages, other.m_PreferredLanguages);

    public override bool Equals(object? obj) => obj is Locale other && Equals(other);
    public override int GetHashCode() => HashCode.Combine(Identifier, m_PreferredLanguages);
    public static bool operator ==(Locale a, Locale b) => a.Equals(b);
    public static bool operator !=(Locale a, Locale b) => !a.Equals(b);
    public override string ToString() => Identifier ?? "";
}
