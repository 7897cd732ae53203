using System.Globalization;
using PimoLocalization;

namespace Pimo.Desktop;

/// <summary>
/// <c>--locale xx-YY</c>: the language the app speaks, in place of the user's culture, for trying translations.
/// Taken out of the arguments before the rest are read. The value must name a language (with its script and region,
/// when given) that the platform knows; a known one the app has no strings for is taken, and the app falls back
/// along the locale's chain as every lookup does (it-IT speaks English).
/// </summary>
internal static class LocaleArgument
{
    /// <summary>The arguments without the locale option; false with an error when its value is missing or malformed.</summary>
    public static bool Take(string[] args, out string[] rest, out string? error)
    {
        var kept = new List<string>(args.Length);
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] != "--locale")
            {
                kept.Add(args[i]);
                continue;
            }
            if (i + 1 >= args.Length || !IsKnown(args[i + 1]))
            {
                error = i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal)
                    ? $"--locale {args[i + 1]}: no language of that name is known; give a locale such as fr-FR or ja-JP."
                    : "--locale needs a locale such as fr-FR or ja-JP.";
                rest = args;
                return false;
            }
            DesktopLocalePlugin.CommandLineLocale = args[++i];
        }
        rest = kept.ToArray();
        return true;
    }

    /// <summary>Whether the identifier is well formed and names a language (and region) the platform knows.</summary>
    internal static bool IsKnown(string identifier)
    {
        if (!Locale.IsValid(identifier)) return false;
        try
        {
            return CultureInfo.GetCultureInfo(identifier, predefinedOnly: true).Name.Length > 0;
        }
        catch (CultureNotFoundException)
        {
            return false;
        }
    }
}
