using Engine;
using Engine.Hosting;

namespace PimoApp.ContentSettings;

/// <summary>
/// Settings that an edition hands to the title it opens, one asset per concrete type. The edition registers its
/// list before the title is entered; code inside the title asks for the type it needs.
/// </summary>
public static class ContentSettingsUtil
{
    private static Dictionary<Type, ScriptableAsset>? s_settings;

    static ContentSettingsUtil() => EngineRuntime.RegisterReset(static () => s_settings = null);

    /// <summary>Replaces the whole registry with the list; of two assets of one type the first is kept.</summary>
    public static void SetContentSettings(IEnumerable<ScriptableAsset?>? contentSettings)
    {
        if (s_settings is null)
        {
            s_settings = new Dictionary<Type, ScriptableAsset>();
        }
        else
        {
            s_settings.Clear();
        }
        if (contentSettings is null)
        {
            return;
        }
        foreach (var settings in contentSettings)
        {
            if (settings is null)
            {
                continue;
            }
            var type = settings.GetType();
            if (!s_settings.TryAdd(type, settings))
            {
                Debug.LogWarning("[Content Settings Util] Content settings of type (" + type.FullName
                    + ") already exists, please check to see if you made duplicate entries");
            }
        }
    }

    /// <summary>The registered asset of exactly the type <typeparamref name="T"/> (not a subclass), or null.</summary>
    public static T? GetContentSettings<T>() where T : ScriptableAsset
    {
        if (s_settings is null)
        {
            Debug.LogWarning("[Content Settings Util] Content settings was never set, please call "
                + "ContentSettingsUtil.SetContentSettings(contentSettings) before entering content");
            return null;
        }
        if (s_settings.TryGetValue(typeof(T), out var settings))
        {
            return (T)settings;
        }
        Debug.LogWarningFormat("[Content Settings Util] Could not find type ({0}) in the set Content Settings", typeof(T).FullName);
        return null;
    }

    /// <summary>The registered asset of exactly the type <typeparamref name="T"/>, or null, without a warning when there is none.</summary>
    internal static T? FindContentSettings<T>() where T : ScriptableAsset =>
        s_settings is not null && s_settings.TryGetValue(typeof(T), out var settings) ? (T)settings : null;
}

/// <summary>A list of content settings that scene data can register through <see cref="ApplyContentSettings"/>.</summary>
public sealed class ContentSettingsComponent : ScriptComponent
{
    [SerializeField] private List<ScriptableAsset?> m_ContentSettings = new();

    internal List<ScriptableAsset?> ContentSettings
    {
        get => m_ContentSettings;
        set => m_ContentSettings = value;
    }

    public void ApplyContentSettings() => ContentSettingsUtil.SetContentSettings(m_ContentSettings);
}

/// <summary>The theme a title is dressed in: 0 summer, 1 winter.</summary>
public sealed class ThemeContentSettings : ScriptableAsset
{
    [SerializeField] private int m_Theme;

    public int Theme
    {
        get => m_Theme;
        internal set => m_Theme = value;
    }
}
