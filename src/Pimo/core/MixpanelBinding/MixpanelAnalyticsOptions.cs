using Engine;
using PimoPlatform;

namespace PimoMixpanelBinding;

public enum AnalyticsMode
{
    Disabled = 0,
    Development = 1,
    Production = 2,
}

/// <summary>An app whose installation is reported with every event ("Installed Apps").</summary>
[Serializable]
public sealed class MixpanelSubscriptionApp
{
    [SerializeField] public string? BundleId;
    [SerializeField] public string? Name;
}

/// <summary>
/// The analytics options of a platform settings template: whether anything is sent, and where to. Without this
/// component in the active settings analytics is off. The tokens and the host are settings, empty until a build
/// fills them in; nothing leaves the device while the mode is <see cref="AnalyticsMode.Disabled"/>.
/// </summary>
public sealed class MixpanelAnalyticsOptions : ScriptComponent
{
    [SerializeField] private AnalyticsMode m_Mode;
    [SerializeField] private string? m_TokenDebug;
    [SerializeField] private string? m_TokenRelease;
    [SerializeField] private string? m_ApiHost;
    [SerializeField] private List<MixpanelSubscriptionApp>? m_SubscriptionApps;

    /// <summary>The mode of the active settings, read afresh at every use; Disabled when they have no options.</summary>
    public static AnalyticsMode Mode => Current?.m_Mode ?? AnalyticsMode.Disabled;

    internal static MixpanelAnalyticsOptions? Current => PlatformUtil.GetSettings<MixpanelAnalyticsOptions>();

    public AnalyticsMode mode { get => m_Mode; set => m_Mode = value; }

    /// <summary>The project token of development builds (32 lower-case hexadecimal digits).</summary>
    public string? TokenDebug { get => m_TokenDebug; set => m_TokenDebug = value; }

    /// <summary>The project token of production builds.</summary>
    public string? TokenRelease { get => m_TokenRelease; set => m_TokenRelease = value; }

    /// <summary>The scheme and host of the track endpoint, as "https://host".</summary>
    public string? ApiHost { get => m_ApiHost; set => m_ApiHost = value; }

    public List<MixpanelSubscriptionApp> SubscriptionApps => m_SubscriptionApps ??= new List<MixpanelSubscriptionApp>();

    /// <summary>What an editor writes when the component is added: development mode.</summary>
    protected override void Reset() => m_Mode = AnalyticsMode.Development;
}

/// <summary>The two project tokens, as the active settings give them (null without options).</summary>
public static class MixpanelConstants
{
    public static string? TokenDebug => MixpanelAnalyticsOptions.Current?.TokenDebug;

    public static string? TokenRelease => MixpanelAnalyticsOptions.Current?.TokenRelease;
}
