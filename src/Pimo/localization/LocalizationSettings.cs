/*
 * Holds the string tables to register at start-up and a plural switch, loaded once through
 * Instance and shared from then on. LocalizationUtil.Initialize reads Instance and registers its
 * tables; an engine reset drops the cached object so that the next read loads it again.
 */
#pragma warning disable CS0649 // settings are written by asset data
using System.Globalization;
using Engine;
using Engine.Hosting;
using Engine.Scenes;
using PimoCore.Resources;

namespace PimoLocalization;

/// <summary>The tables registered at start-up and the plural switch, from "PimoLocalization/LocalizationSettings".</summary>
public sealed class LocalizationSettings : ScriptableAsset
{
    [SerializeField] private List<LocalizedStringReference?>? m_LocalizedStringReferences;
    [SerializeField] private bool m_AllowPluralizationForNonPluralizedLanguages;

    private static LocalizationSettings? s_instance;

    static LocalizationSettings() => EngineRuntime.RegisterReset(static () => s_instance = null);

    /// <summary>
    /// The list may be null or hold null rows, which Initialize skips. Initialize copies the rows
    /// into its own registry, so a list assigned later leaves the tables already registered as they
    /// are.
    /// </summary>
    public List<LocalizedStringReference?>? LocalizedStringReferences
    {
        get => m_LocalizedStringReferences;
        set => m_LocalizedStringReferences = value;
    }

    public bool AllowPluralizationForNonPluralizedLanguages => m_AllowPluralizationForNonPluralizedLanguages;

    /// <summary>The packaged settings, else the packaged defaults, else empty settings made in memory; found once.</summary>
    public static LocalizationSettings Instance
    {
        get
        {
            if (s_instance != null) return s_instance;
            // Each fallback runs only when the one before it gives null. Whichever result wins is
            // cached, even the in-memory one, so the packaged assets are not tried again before a
            // reset.
            s_instance = Resources.Load<LocalizationSettings>("PimoLocalization/LocalizationSettings")
                        ?? Resources.Load<LocalizationSettings>("PimoLocalization/DefaultLocalizationSettings")
                        ?? CreateInstance<LocalizationSettings>();
            return s_instance;
        }
    }
}
