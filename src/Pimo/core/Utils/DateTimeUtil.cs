using System.Globalization;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using Engine;

namespace PimoUtils;

/// <summary>
/// The one place that writes and reads date-time text and epoch milliseconds. Texts that end in "Z" are UTC: a
/// local time is converted to UTC before it is written, and a parsed "Z" text is a UTC value with the text's fields.
/// A value of unspecified kind is taken as UTC.
/// </summary>
public static class DateTimeUtil
{
    private const string Iso8601Pattern = "yyyy-MM-dd'T'HH:mm:ss.fff'Z'";
    private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    private static DateTime AsUtc(DateTime value) => value.Kind == DateTimeKind.Local ? value.ToUniversalTime() : value;

    /// <summary>The "u" pattern: 2024-03-05 14:07:09Z.</summary>
    public static string ToString(DateTime dateTime) => AsUtc(dateTime).ToString("u", CultureInfo.InvariantCulture);

    /// <summary>The "u" pattern first, then the general parse, both under the invariant culture.</summary>
    public static bool TryParse(string? text, out DateTime dateTime)
    {
        if (text is not null)
        {
            if (DateTime.TryParseExact(text, "u", CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out dateTime))
                return true;
            if (DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out dateTime))
                return true;
        }
        dateTime = default;
        return false;
    }

    /// <summary>The parsed value, or the zero date-time when the text does not parse.</summary>
    public static DateTime ToDateTime(string? text) => TryParse(text, out var value) ? value : default;

    /// <summary>"yyyy-MM-dd'T'HH:mm:ss.fff'Z'".</summary>
    public static string ToIso8601String(DateTime dateTime) => AsUtc(dateTime).ToString(Iso8601Pattern, CultureInfo.InvariantCulture);

    public static bool TryParseIso8601StringToDateTime(string? text, out DateTime dateTime) =>
        DateTime.TryParseExact(text, Iso8601Pattern, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out dateTime);

    /// <exception cref="FormatException">The text does not match the pattern.</exception>
    public static DateTime Iso8601StringToDateTime(string text) =>
        DateTime.ParseExact(text, Iso8601Pattern, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal);

    /// <summary>The epoch plus the milliseconds, rounded to whole milliseconds (halves away from zero).</summary>
    /// <exception cref="ArgumentOutOfRangeException">The sum leaves the date-time range.</exception>
    public static DateTime ToUtcDateTime(double millisecondsSinceEpoch) =>
        Epoch.AddMilliseconds(Math.Round(millisecondsSinceEpoch, MidpointRounding.AwayFromZero));

    /// <summary>Milliseconds since the epoch, with fractions; a local value is converted to UTC first.</summary>
    public static double ToUtcMillisecondsSinceEpoch(DateTime dateTime) => (AsUtc(dateTime).Ticks - Epoch.Ticks) * 0.0001;

    public static double UtcNowMillisecondsSinceEpoch() => ToUtcMillisecondsSinceEpoch(DateTime.UtcNow);

    /// <summary>
    /// The value formatted in the culture of the language (a language identifier such as "fr", "pt-BR" or "zh-Hant"
    /// is a culture name, so every language a string table lists has one), its first letter upper-cased when asked.
    /// No language means "en-US"; an identifier that names no culture is logged and formatted in "en-US"; a format
    /// that fails is logged and tried in the current culture.
    /// </summary>
    public static string ToLocalizedString(DateTime dateTime, string? activeLanguageIdentifier,
        string dataTimeFormat = "MMMM dd, yyyy", bool capitalizeFirstLetter = true)
    {
        string text;
        try
        {
            text = dateTime.ToString(dataTimeFormat, CultureOf(activeLanguageIdentifier));
        }
        catch (Exception e) when (e is FormatException or ArgumentException)
        {
            Debug.LogError(e.Message);
            text = dateTime.ToString(dataTimeFormat, CultureInfo.CurrentCulture);
        }
        if (capitalizeFirstLetter && text.Length > 0)
            text = char.ToUpper(text[0], CultureInfo.CurrentCulture) + text[1..];
        return text;
    }

    private static CultureInfo CultureOf(string? languageIdentifier)
    {
        if (string.IsNullOrEmpty(languageIdentifier)) return CultureInfo.GetCultureInfo("en-US");
        try
        {
            return CultureInfo.GetCultureInfo(languageIdentifier, predefinedOnly: true);
        }
        catch (CultureNotFoundException)
        {
            Debug.LogWarning($"[DateTimeUtil] \"{languageIdentifier}\" names no culture; the date is written in US English.");
            return CultureInfo.GetCultureInfo("en-US");
        }
    }
}

public static class MD5Hash
{
    /// <summary>The MD5 digest of the text's UTF-8 bytes as 32 lower-case hexadecimal digits.</summary>
    public static string Hash(string input) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(input)));
}

public static class TypeUtil
{
    private static readonly Dictionary<string, Type?> Lookup = new(StringComparer.Ordinal);

    /// <summary>The type of that full name in any loaded assembly, or null; answers are remembered, misses too.</summary>
    public static Type? GetType(string? typeName)
    {
        if (string.IsNullOrEmpty(typeName)) return null;
        if (Lookup.TryGetValue(typeName, out var known)) return known;
        var type = Type.GetType(typeName, throwOnError: false);
        if (type is null)
        {
            foreach (Assembly assembly in AppDomain.CurrentDomain.GetAssemblies())
            {
                type = assembly.GetType(typeName, throwOnError: false);
                if (type is not null) break;
            }
        }
        Lookup[typeName] = type;
        return type;
    }
}
