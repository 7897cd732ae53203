using System.Globalization;
using System.Text.RegularExpressions;

namespace PimoParents;

/// <summary>Checks of what a parent types into the forms.</summary>
public static partial class ParentsHelpers
{
    // A local part of dot-separated atoms, an at sign, and a domain of at least two labels; no quoted local parts,
    // no address literals. Letters are ASCII of either case, matched ordinally: no culture's case rules make the
    // Kelvin sign a "k" or a dotless i an "i".
    [GeneratedRegex(@"\A[A-Za-z0-9!#$%&'*+/=?^_`{|}~-]+(?:\.[A-Za-z0-9!#$%&'*+/=?^_`{|}~-]+)*@(?:[A-Za-z0-9](?:[A-Za-z0-9-]*[A-Za-z0-9])?\.)+[A-Za-z0-9](?:[A-Za-z0-9-]*[A-Za-z0-9])?\z",
        RegexOptions.CultureInvariant)]
    private static partial Regex EmailAddress();

    public const int MinPasswordLength = 6;

    /// <summary>The longest address there is (a mail path holds 256 characters, two of them its angle brackets).</summary>
    public const int MaxEmailAddressLength = 254;

    public static bool IsValidEmailAddress(string? emailAddress) =>
        !string.IsNullOrEmpty(emailAddress) && emailAddress.Length <= MaxEmailAddressLength && EmailAddress().IsMatch(emailAddress);

    /// <summary>The text without its control characters (C0, DEL, C1), line breaks (CR, LF) kept.</summary>
    public static string WithoutControlCharacters(string text)
    {
        int i = 0;
        while (i < text.Length && (!char.IsControl(text[i]) || text[i] is '\r' or '\n')) i++;
        if (i == text.Length) return text;
        var kept = new System.Text.StringBuilder(text.Length);
        kept.Append(text, 0, i);
        for (; i < text.Length; i++)
            if (!char.IsControl(text[i]) || text[i] is '\r' or '\n') kept.Append(text[i]);
        return kept.ToString();
    }

    /// <summary>
    /// The text cut to at most <paramref name="maxLength"/> UTF-16 units on a whole character: a character that does
    /// not fit whole (an emoji's surrogate pair, a letter with its marks, an emoji sequence) is left out, never split.
    /// </summary>
    public static string CutToLength(string text, int maxLength)
    {
        if (text.Length <= maxLength) return text;
        int end = 0;
        while (end < text.Length)
        {
            int next = end + StringInfo.GetNextTextElementLength(text, end);
            if (next > maxLength) break;
            end = next;
        }
        return text[..end];
    }

    /// <summary>A password of more than five characters.</summary>
    public static bool IsValidPassword(string? password) => password is { Length: >= MinPasswordLength };
}
