using System.Globalization;
using System.Text.RegularExpressions;
using Engine;
using Engine.Hosting;

namespace PimoLocalization;

/// <summary>Gives the languages without plural forms a second one when the localisation settings ask for it.</summary>
public static class PluralizationRulesUtil
{
    /// <summary>Start-up hook: enables the second form when the settings allow it.</summary>
    [Engine.Scenes.StartupHook(Engine.Scenes.StartupGroup.AfterCodeLoad)]
    public static void Initialize()
    {
        var settings = LocalizationSettings.Instance;
        if (settings is not null && settings.AllowPluralizationForNonPluralizedLanguages) EnablePluralizationForNonPluralizedLanguages();
    }

    /// <summary>Japanese and Chinese (exactly "ja", "zh-Hans", "zh-Hant") get a form for 1 and one for every other count.</summary>
    public static void EnablePluralizationForNonPluralizedLanguages()
    {
        Debug.Log("[PimoLocalization.Pluralization] Enabling pluralization for non-pluralized languages.");
        LocalizedString.PluralizationRule rule = static c => LocalizedString.CountEquals(c, [1]) ? 0 : 1;
        foreach (string id in new[] { "ja", "zh-Hans", "zh-Hant" }) LocalizedString.SetPluralizationRule(new Language(id), rule);
    }
}
