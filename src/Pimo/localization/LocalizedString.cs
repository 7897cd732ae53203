using System.Globalization;
using System.Text.RegularExpressions;
using Engine;
using Engine.Hosting;

namespace PimoLocalization;

/// <summary>
/// One entry of a string table: its key and its texts. Element 0 is the text; for a plural lookup element i is
/// plural form i of the entry's language, chosen by that language's plural rule.
/// </summary>
public readonly partial struct LocalizedString
{
    /// <summary>A count to a form index; a negative index means the language has no form for the count.</summary>
    public delegate int PluralizationRule(float count);

    /// <summary>Fills an empty or not-applicable form from the one before it.</summary>
    public delegate string?[]? PluralizationEmptyOrNotApplicableRule(string?[]? values, int valueIndex);

    /// <summary>The entry as the table file writes it.</summary>
    [Serializable]
    public sealed class Json
    {
        public string? reference;
        public string? comment;
        public string? key;
        public bool plural;
        public string?[]? values;
    }

    private static Dictionary<string, PluralizationRule>? s_pluralizationRules;
    private static Dictionary<string, int>? s_pluralCounts;
    private static Dictionary<string, PluralizationEmptyOrNotApplicableRule>? s_pluralizationEmptyOrNotApplicableRules;

    static LocalizedString() => EngineRuntime.RegisterReset(Forget);

    public LocalizedString(string? key, string?[]? values)
    {
        Key = key;
        Values = values;
    }

    public LocalizedString(Json json) : this(json.key, json.values) { }

    public string? Key { get; }

    public string?[]? Values { get; }

    /// <summary>The first value when it is a non-empty text, else null.</summary>
    public string? GetString() => Values is { Length: > 0 } v && !string.IsNullOrEmpty(v[0]) ? v[0] : null;

    /// <summary>The form the rule picks for the count, when it exists and is a non-empty text; else null.</summary>
    public string? GetPluralString(int count, PluralizationRule? rule)
    {
        if (rule is null || Values is null) return null;
        int index = rule(count);
        return index >= 0 && index < Values.Length && !string.IsNullOrEmpty(Values[index]) ? Values[index] : null;
    }

    // ---------------------------------------------------------------- per-language registries

    public static PluralizationRule GetPluralizationRule(Language language)
    {
        // The settings' rules come in with the code-load hooks, perhaps on the preparing worker.
        Engine.Scenes.StartupHooks.AwaitCodeLoad();
        var rules = s_pluralizationRules ??= new(StringComparer.Ordinal);
        string id = language.Identifier ?? "";
        if (!rules.TryGetValue(id, out var rule)) rules[id] = rule = GetDefaultPluralizationRule(language);
        return rule;
    }

    public static void SetPluralizationRule(Language language, PluralizationRule rule) =>
        (s_pluralizationRules ??= new(StringComparer.Ordinal))[language.Identifier ?? ""] = rule;

    public static int GetPluralCount(Language language)
    {
        var counts = s_pluralCounts ??= new(StringComparer.Ordinal);
        string id = language.Identifier ?? "";
        if (!counts.TryGetValue(id, out int count)) counts[id] = count = GetDefaultPluralCount(language);
        return count;
    }

    public static void SetPluralCount(Language language, int count) =>
        (s_pluralCounts ??= new(StringComparer.Ordinal))[language.Identifier ?? ""] = count;

    public static PluralizationEmptyOrNotApplicableRule GetPluralizationEmptyOrNotApplicableRule(Language language)
    {
        var rules = s_pluralizationEmptyOrNotApplicableRules ??= new(StringComparer.Ordinal);
        string id = language.Identifier ?? "";
        if (!rules.TryGetValue(id, out var rule)) rules[id] = rule = GetDefaultPluralizationEmptyOrNotApplicableRule(language);
        return rule;
    }

    public static void SetPluralizationEmptyOrNotApplicableRule(Language language, PluralizationEmptyOrNotApplicableRule rule) =>
        (s_pluralizationEmptyOrNotApplicableRules ??= new(StringComparer.Ordinal))[language.Identifier ?? ""] = rule;

    /// <summary>A fresh world uses the default plural rules again.</summary>
    private static void Forget()
    {
        s_pluralizationRules = null;
        s_pluralCounts = null;
        s_pluralizationEmptyOrNotApplicableRules = null;
    }

    // ---------------------------------------------------------------- defaults

    [GeneratedRegex("^(zh|ja|ko|th|tr)")] private static partial Regex OneForm();
    [GeneratedRegex("^(en|da|de|nl|no|se|fi|it|es|pt-PT)")] private static partial Regex OneOrOther();
    [GeneratedRegex("^(fr|pt-BR)")] private static partial Regex ZeroOrOneOrOther();
    [GeneratedRegex("^(ru)")] private static partial Regex Russian();
    [GeneratedRegex(@"^[Nn](\/|\\)[Aa]$")] private static partial Regex NotApplicable();

    public static PluralizationRule GetDefaultPluralizationRule(Language language)
    {
        string id = language.Identifier ?? "";
        if (OneForm().IsMatch(id)) return static _ => 0;
        if (OneOrOther().IsMatch(id)) return static c => CountEquals(c, [1]) ? 0 : 1;
        if (ZeroOrOneOrOther().IsMatch(id)) return static c => CountEquals(c, [0, 1]) ? 0 : 1;
        if (Russian().IsMatch(id))
        {
            return static c =>
            {
                if (CountEndsWith(c, [1]) && !CountEquals(c, [11])) return 0;
                if (!CountEndsWith(c, [2, 3, 4])) return 2;
                if (CountEquals(c, [12, 13, 14])) return 2;
                return 1;
            };
        }
        Debug.LogWarning($"Could not get pluralization rule for language: {id}");
        return static _ => -1;
    }

    public static int GetDefaultPluralCount(Language language) => Russian().IsMatch(language.Identifier ?? "") ? 3 : 2;

    public static PluralizationEmptyOrNotApplicableRule GetDefaultPluralizationEmptyOrNotApplicableRule(Language language) =>
        static (values, valueIndex) =>
        {
            if (values is null || valueIndex <= 0) return values;
            string? value = values[valueIndex];
            if (string.IsNullOrEmpty(value) || NotApplicable().IsMatch(value)) values[valueIndex] = values[valueIndex - 1];
            return values;
        };

    /// <summary>Whether the count is within 0.001 of one of the values.</summary>
    public static bool CountEquals(float count, int[]? values)
    {
        if (values is null) return false;
        foreach (int v in values)
            if (MathF.Abs(v - count) < 0.001f) return true;
        return false;
    }

    /// <summary>Whether the count, written in the general format of a float (7 digits), ends with one of the digits.</summary>
    public static bool CountEndsWith(float count, int[]? values)
    {
        if (values is null) return false;
        string text = count.ToString("G7", CultureInfo.InvariantCulture);
        return text.Length > 0 && int.TryParse(text.AsSpan(text.Length - 1), NumberStyles.Integer, CultureInfo.InvariantCulture, out int digit)
            && CountEquals(digit, values);
    }
}
