using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Engine;
using Engine.Hosting;

namespace PimoUtils;

/// <summary>
/// How the app turns objects into JSON text and back: public fields and properties, compact or indented by two
/// spaces. The two named settings rename PascalCase members to underscore_lower_case keys (BundleId ↔ bundle_id);
/// with no settings members keep their declared names.
/// </summary>
public static class JsonConvert
{
    public enum Formatting
    {
        None = 0,
        Indented = 1,
    }

    public enum Settings
    {
        None = 0,
        ObjectToJson = 1,
        JsonToObject = 2,
    }

    /// <summary>Turns on the log lines of <see cref="UnwrapDictionary"/>.</summary>
    public static bool EnableLogging;

    static JsonConvert() => EngineRuntime.RegisterReset(static () => EnableLogging = false);

    private static JsonSerializerOptions? s_objectToJsonSettings;
    private static JsonSerializerOptions? s_jsonToObjectSettings;
    private static readonly JsonSerializerOptions DefaultCompact = Make(null, false);
    private static readonly JsonSerializerOptions DefaultIndented = Make(null, true);
    private static JsonSerializerOptions? s_objectToJsonIndented;
    private static JsonSerializerOptions? s_jsonToObjectIndented;

    public static JsonSerializerOptions ObjectToJsonSettings => s_objectToJsonSettings ??= Make(new UnderscoreLowerCasePropertyNameContractResolver(), false);

    public static JsonSerializerOptions JsonToObjectSettings => s_jsonToObjectSettings ??= Make(new UnderscoreLowerCasePropertyNameContractResolver(), false);

    private static JsonSerializerOptions Make(JsonNamingPolicy? naming, bool indented)
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            PropertyNamingPolicy = naming,
            DictionaryKeyPolicy = null,
            PropertyNameCaseInsensitive = true,
            WriteIndented = indented,
            IndentSize = 2,
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals,
        };
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }

    /// <summary>Indented for <see cref="Formatting.Indented"/>, compact for any other value.</summary>
    public static bool MapFormatting(Formatting formatting) => formatting == Formatting.Indented;

    /// <summary>The cached renaming settings of the two named values; null (the defaults) for any other.</summary>
    public static JsonSerializerOptions? MapSettings(Settings settings) => settings switch
    {
        Settings.ObjectToJson => ObjectToJsonSettings,
        Settings.JsonToObject => JsonToObjectSettings,
        _ => null,
    };

    private static JsonSerializerOptions Options(Formatting formatting, Settings settings)
    {
        var mapped = MapSettings(settings);
        bool indented = MapFormatting(formatting);
        if (mapped is null) return indented ? DefaultIndented : DefaultCompact;
        if (!indented) return mapped;
        return settings == Settings.ObjectToJson
            ? s_objectToJsonIndented ??= new JsonSerializerOptions(mapped) { WriteIndented = true }
            : s_jsonToObjectIndented ??= new JsonSerializerOptions(mapped) { WriteIndented = true };
    }

    public static string SerializeObject(object? value) => SerializeObject(value, Formatting.None, Settings.None);

    public static string SerializeObject(object? value, Formatting formatting) => SerializeObject(value, formatting, Settings.None);

    public static string SerializeObject(object? value, Formatting formatting, Settings settings) =>
        JsonSerializer.Serialize(value, value?.GetType() ?? typeof(object), Options(formatting, settings));

    /// <exception cref="JsonException">The text is malformed or does not fit <typeparamref name="T"/>.</exception>
    public static T? DeserializeObject<T>(string value) => DeserializeObject<T>(value, Settings.None);

    /// <exception cref="JsonException">The text is malformed or does not fit <typeparamref name="T"/>.</exception>
    public static T? DeserializeObject<T>(string value, Settings settings) =>
        JsonSerializer.Deserialize<T>(value, Options(Formatting.None, settings));

    /// <summary>
    /// A map of texts, numbers, booleans and nested maps as a JSON object, one member a line. Values of other
    /// kinds (null included) are left out, logged when <see cref="EnableLogging"/> is on.
    /// </summary>
    public static string UnwrapDictionary(IDictionary<string, object?> dictionary)
    {
        var text = new StringBuilder("{\n");
        bool any = false;
        foreach (var (key, value) in dictionary)
        {
            string? written = value switch
            {
                string s => Quote(s),
                float f => Number(f),
                double d => Number(d),
                int i => i.ToString(CultureInfo.InvariantCulture),
                bool b => b ? "true" : "false",
                IDictionary<string, object?> map => UnwrapDictionary(map),
                _ => null,
            };
            if (written is null)
            {
                if (EnableLogging) Debug.Log($"JsonConvert: Unsupported value type.\nKey: {key}, Val: {value}");
                continue;
            }
            text.Append(Quote(key)).Append(": ").Append(written).Append(",\n");
            any = true;
        }
        if (any) text.Length -= 2;
        text.Append("\n}");
        string result = text.ToString();
        if (EnableLogging) Debug.Log(result);
        return result;
    }

    private static string Quote(string s) => JsonSerializer.Serialize(s, DefaultCompact);

    // Non-finite numbers have no JSON form; they are written as texts.
    private static string Number(double d) =>
        double.IsFinite(d) ? d.ToString("R", CultureInfo.InvariantCulture) : Quote(d.ToString(CultureInfo.InvariantCulture));

    private static string Number(float f) =>
        float.IsFinite(f) ? f.ToString("R", CultureInfo.InvariantCulture) : Quote(f.ToString(CultureInfo.InvariantCulture));

    /// <summary>Kept for callers that check the JSON library at start-up; every platform here supports it.</summary>
    public static void CheckIfSupported() { }
}

/// <summary>PascalCase member names to underscore_lower_case keys: an underscore before every upper-case letter after the first.</summary>
public sealed class UnderscoreLowerCasePropertyNameContractResolver : JsonNamingPolicy
{
    public string ResolvePropertyName(string propertyName) => propertyName.PascalToUnderscoreCase();

    public override string ConvertName(string name) => ResolvePropertyName(name);
}

/// <summary>underscore_lower_case keys to PascalCase member names.</summary>
public sealed class PascalCasePropertyNameContractResolver : JsonNamingPolicy
{
    public string ResolvePropertyName(string propertyName) => propertyName.UnderscoreWordsToPascalCase();

    public override string ConvertName(string name) => ResolvePropertyName(name);
}

public static class JsonConvertStringExtensions
{
    /// <summary>The first character upper-cased (invariant rules), the rest unchanged.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The word is empty.</exception>
    public static string SingleWordToPascalCase(this string word)
    {
        if (word.Length == 0) throw new ArgumentOutOfRangeException(nameof(word), "A word needs at least one character.");
        return char.ToUpperInvariant(word[0]) + word[1..];
    }

    /// <summary>Splits at underscores (dropping empty pieces) and joins the pieces, each with its first letter upper-cased.</summary>
    public static string UnderscoreWordsToPascalCase(this string underscoreLowercaseWords)
    {
        var text = new StringBuilder(underscoreLowercaseWords.Length);
        foreach (string piece in underscoreLowercaseWords.Split('_', StringSplitOptions.RemoveEmptyEntries))
            text.Append(piece.SingleWordToPascalCase());
        return text.ToString();
    }

    /// <summary>An underscore before every upper-case letter after the first; every letter lower-cased (current culture).</summary>
    public static string PascalToUnderscoreCase(this string words)
    {
        var text = new StringBuilder(words.Length + 8);
        var culture = CultureInfo.CurrentCulture;
        for (int i = 0; i < words.Length; i++)
        {
            char c = words[i];
            if (i > 0 && char.IsUpper(c)) text.Append('_');
            text.Append(char.ToLower(c, culture));
        }
        return text.ToString();
    }
}
