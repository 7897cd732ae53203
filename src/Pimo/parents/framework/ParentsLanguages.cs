using System.Text.RegularExpressions;
using PimoLocalization;

namespace PimoParents;

/// <summary>
/// Which languages the parents' screens treat specially. Each expression is anchored at both ends around a group of
/// whole language codes, so "jav" or "ven" is no listed language.
/// </summary>
public static partial class ParentsLanguages
{
    /// <summary>The languages the screens' fonts are chosen for.</summary>
    [GeneratedRegex("^(de|en|fr|ja|ru|zh|pt|es)$")]
    public static partial Regex Listed();

    /// <summary>The languages whose glyphs come from the fallback faces, and whose texts show no bold.</summary>
    [GeneratedRegex("^(ja|zh|ru)$")]
    public static partial Regex WithoutOwnGlyphs();

    /// <summary>The code of the current locale's first preferred language, or none.</summary>
    public static string? FirstPreferredCode() =>
        Locale.Current.PreferredLanguages is { Length: > 0 } languages ? languages[0].LanguageCode : null;
}
