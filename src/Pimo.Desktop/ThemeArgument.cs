using Engine;
using PimoApp.ContentSettings;

namespace Pimo.Desktop;

/// <summary>
/// <c>--theme summer|winter</c>: the theme the edition hands the title, for trying the winter edition. Summer is what
/// the title wears when the edition hands it none. Taken out of the arguments before the rest are read.
/// </summary>
internal static class ThemeArgument
{
    /// <summary>The packaged winter theme setting.</summary>
    public const string WinterTheme = "PimoApp/_Resources_/TitleScreen/WinterTheme";

    private static bool s_winter;

    /// <summary>The arguments without the theme option; false with an error when its value is missing or unknown.</summary>
    public static bool Take(string[] args, out string[] rest, out string? error)
    {
        var kept = new List<string>(args.Length);
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] != "--theme")
            {
                kept.Add(args[i]);
                continue;
            }
            if (i + 1 >= args.Length || args[i + 1] is not ("summer" or "winter"))
            {
                error = "--theme needs summer or winter.";
                rest = args;
                return false;
            }
            s_winter = args[++i] == "winter";
        }
        rest = kept.ToArray();
        return true;
    }

    /// <summary>Hands the chosen theme to the title before the app's first scene; with summer nothing is registered.</summary>
    public static void Apply()
    {
        if (!s_winter) return;
        var winter = Resources.Load<ThemeContentSettings>(WinterTheme);
        if (winter == null)
        {
            Debug.LogError("[ThemeArgument] The winter theme setting is not packaged at " + WinterTheme);
            return;
        }
        ContentSettingsUtil.SetContentSettings([winter]);
    }
}
