using PimoLocalization;

namespace Pimo.Desktop;

/// <summary>
/// <c>--locale xx-YY</c>: the language the app speaks, in place of the user's culture, for trying translations.
/// Taken out of the arguments before the rest are read.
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
            if (i + 1 >= args.Length || !Locale.IsValid(args[i + 1]))
            {
                error = "--locale needs a locale such as fr-FR or ja-JP.";
                rest = args;
                return false;
            }
            DesktopLocalePlugin.CommandLineLocale = args[++i];
        }
        rest = kept.ToArray();
        return true;
    }
}
