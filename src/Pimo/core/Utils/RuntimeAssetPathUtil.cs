using System.Text;
using System.Text.RegularExpressions;

namespace PimoUtils;

public static partial class RuntimeAssetPathUtil
{
    private static readonly char[] Invalid = Path.GetInvalidFileNameChars();

    [GeneratedRegex("[_]+")]
    private static partial Regex Underscores();

    /// <summary>
    /// A text made safe as an asset file name: spaces become "_", punctuation (",?.!") goes, runs of "_" become
    /// one, only printable ASCII stays, and the result is cut to <paramref name="maxLength"/> characters.
    /// </summary>
    public static string GetValidNameFromText(string text, int maxLength = 30)
    {
        string name = text.Trim().Replace(" ", "_").Replace("\u2019", "'");
        name = name.Replace(",", "").Replace("?", "").Replace(".", "").Replace("!", "");
        name = Underscores().Replace(name.Trim('_'), "_");
        var kept = new StringBuilder(name.Length);
        foreach (char c in name)
        {
            if (Array.IndexOf(Invalid, c) >= 0) continue;
            if (c < ' ' || c > '~') continue;
            kept.Append(c);
        }
        name = kept.ToString();
        if (name.Length > maxLength) name = name[..Math.Max(0, maxLength)].Trim('_');
        return name;
    }
}
