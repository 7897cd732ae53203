using System.Text.RegularExpressions;

namespace PimoParents;

/// <summary>Checks of what a parent types into the forms.</summary>
public static partial class ParentsHelpers
{
    // A local part of dot-separated atoms, an at sign, and a domain of at least two labels; no quoted local parts,
    // no address literals.
    [GeneratedRegex(@"\A[a-z0-9!#$%&'*+/=?^_`{|}~-]+(?:\.[a-z0-9!#$%&'*+/=?^_`{|}~-]+)*@(?:[a-z0-9](?:[a-z0-9-]*[a-z0-9])?\.)+[a-z0-9](?:[a-z0-9-]*[a-z0-9])?\z",
        RegexOptions.IgnoreCase)]
    private static partial Regex EmailAddress();

    public const int MinPasswordLength = 6;

    public static bool IsValidEmailAddress(string? emailAddress) =>
        !string.IsNullOrEmpty(emailAddress) && EmailAddress().IsMatch(emailAddress);

    /// <summary>A password of more than five characters.</summary>
    public static bool IsValidPassword(string? password) => password is { Length: >= MinPasswordLength };
}
