using System.Text.RegularExpressions;
using Engine;

namespace PimoParents;

/// <summary>Colours in the parents' screens' texts: bold passages in a highlight colour, colour codes replaced.</summary>
public static partial class TextUtil
{
    [GeneratedRegex("(?<=<b>)(((?!<b>).)*)(?=</b>)", RegexOptions.IgnoreCase)]
    private static partial Regex BoldPassage();

    [GeneratedRegex("(<(b|/b)>)", RegexOptions.IgnoreCase)]
    private static partial Regex BoldTag();

    [GeneratedRegex("#([A-Fa-f0-9]{8}|[A-Fa-f0-9]{6})", RegexOptions.IgnoreCase)]
    private static partial Regex ColorCode();

    /// <summary>
    /// Colours every bold passage (between a "&lt;b&gt;" and the next "&lt;/b&gt;") in <paramref name="color"/>; with
    /// <paramref name="disableForUnsupportedLanguages"/>, drops the bold tags when the first preferred language is one
    /// whose screens show no bold (Japanese, Chinese, Russian).
    /// </summary>
    public static string? ReplaceBoldInString(string? text, Color color, bool disableForUnsupportedLanguages)
    {
        if (string.IsNullOrEmpty(text)) return text;
        string hex = Hex(color);
        string result = BoldPassage().Replace(text, m => $"<color=#{hex}>{m.Value}</color>");
        if (disableForUnsupportedLanguages && ParentsLanguages.FirstPreferredCode() is { } code && ParentsLanguages.WithoutOwnGlyphs().IsMatch(code))
            result = BoldTag().Replace(result, "");
        return result;
    }

    /// <summary>Every colour code ("#" and six or eight hexadecimal digits) replaced by <paramref name="newColor"/>.</summary>
    public static string? ReplaceColorInString(string? text, Color newColor)
    {
        if (string.IsNullOrEmpty(text)) return text;
        string replacement = "#" + Hex(newColor);
        return ColorCode().Replace(text, replacement);
    }

    /// <summary>A colour as eight hexadecimal digits: red, green, blue, alpha.</summary>
    public static string Hex(Color color)
    {
        Color32 c = color;
        return $"{c.r:X2}{c.g:X2}{c.b:X2}{c.a:X2}";
    }
}
