using System.Globalization;
using System.Text;
using Engine;
using Engine.Hosting;
using PimoCore.Analytics;
using PimoDeviceInfo;
using PimoPlatform;

namespace PimoMixpanelBinding;

/// <summary>The tracker the app registers with the analytics hub: everything goes to <see cref="MixpanelUtil"/>.</summary>
public sealed class MixpanelAnalyticsTracker : IAnalyticsTracker
{
    public MixpanelAnalyticsTracker() => MixpanelUtil.Initialize();

    public void TrackEvent(string eventName, Dictionary<string, object?> eventInfo) => MixpanelUtil.TrackEvent(eventName, eventInfo);

    public void TimeEvent(string eventName) => MixpanelUtil.TimeEvent(eventName);

    public void SetProperty(string propertyName, object? propertyValue) => MixpanelUtil.SetProperty(propertyName, propertyValue);
}

/// <summary>
/// The binding to the analytics service: the project token of the build's mode, the super properties sent with
/// every event, and the backend. While the mode is Disabled (the platform settings say so, or have no analytics
/// options) every member does nothing and nothing is created. Started at most once per run, when the mode is on;
/// a start that fails leaves nothing behind and is tried again by the next one.
/// </summary>
public static class MixpanelUtil
{
    private static bool s_isInitialized;
    private static IMixpanelPlatform? s_platform;
    private static Dictionary<string, object?>? s_superProperties;

    static MixpanelUtil()
    {
        EngineRuntime.RegisterReset(Forget);
        try
        {
            Initialize();
        }
        catch (Exception e)
        {
            // The class stays usable: the caller's own Initialize (the tracker's creation) tries again and fails
            // in plain sight.
            Debug.LogException(e);
        }
    }

    public static bool IsDebuggingEnabled => false;

    /// <summary>Whether the binding has started and has a backend.</summary>
    public static bool IsInitialized => s_isInitialized;

    private static bool IsEnabled => MixpanelAnalyticsOptions.Mode != AnalyticsMode.Disabled;

    private static string? MixpanelToken => MixpanelAnalyticsOptions.Mode switch
    {
        AnalyticsMode.Production => MixpanelConstants.TokenRelease,
        AnalyticsMode.Development => MixpanelConstants.TokenDebug,
        _ => null,
    };

    private static Dictionary<string, object?> SuperProperties => s_superProperties ??= new Dictionary<string, object?>();

    /// <summary>The apps whose installation is reported, from the analytics options.</summary>
    private static List<DeviceUtil.App> SubscriptionApps =>
        (MixpanelAnalyticsOptions.Current?.SubscriptionApps ?? [])
        .Select(a => new DeviceUtil.App { BundleId = a.BundleId, Name = a.Name })
        .ToList();

    public static string? MixpanelId
    {
        get
        {
            if (!IsEnabled)
            {
                Debug.LogError("[Mixpanel] Error: Mixpanel has not been initialized properly.");
                return null;
            }
            return s_platform?.MixpanelId;
        }
    }

    public static void Initialize()
    {
        if (!IsEnabled || s_isInitialized)
        {
            return;
        }
        Debug.Log("[Mixpanel] Initializing Mixpanel...");
        try
        {
            s_platform = new DefaultMixpanelPlatform(MixpanelToken, DeviceUtil.VendorId, IsDebuggingEnabled,
                MixpanelAnalyticsOptions.Current?.ApiHost);
            RegisterDefaultSuperProperties();
            MixpanelCrashReporter.Initialize();
        }
        catch
        {
            s_platform = null;
            throw;
        }
        s_isInitialized = true;
        var lines = new StringBuilder();
        foreach ((string key, object? value) in SuperProperties)
        {
            lines.Append("PIMO: ").Append(key).Append(" = ").Append(Text(value)).Append('\n');
        }
        Debug.Log(lines.ToString());
    }

    private static void RegisterDefaultSuperProperties()
    {
        // The device's facts are read into a set of their own and join the super properties only when every one
        // was read: a start that fails halfway leaves none of them behind for the next start to skip.
        var properties = new Dictionary<string, object?>(SuperProperties);
        if (!properties.ContainsKey("App Name"))
        {
            properties["App Name"] = PlatformUtil.GetSettings<ProductInfo>() is { } info
                ? info.AnalyticsName + PlatformUtil.ActivePlatform
                : "Unknown";
            properties["App Id"] = DeviceUtil.BundleId;
            properties["Url Scheme"] = DeviceUtil.UrlScheme;
            properties["Internet Connection Type"] = DeviceUtil.InternetConnectionType;
            properties["Language Code"] = DeviceUtil.Language;
            properties["Locale"] = DeviceUtil.Locale;
            properties["Platform"] = DeviceUtil.Platform.ToString();
            foreach ((string feature, string available) in DeviceUtil.PlatformFeatures)
            {
                properties[feature] = available;
            }
            properties["Screen Density"] = DeviceUtil.ScreenDensity;
            properties["Screen Orientation"] = DeviceUtil.ScreenOrientation.ToString();
            properties["Screen Height px"] = DeviceUtil.ScreenHeight;
            properties["Screen Width px"] = DeviceUtil.ScreenWidth;
            properties["Timezone"] = DeviceUtil.TimeZone;
            properties["Bundle Version"] = DeviceUtil.BundleVersion;
            properties["Bundle Version Code"] = DeviceUtil.BundleVersionCode;
        }
        properties["Installed Apps"] = DeviceUtil.CheckAppsAvailability(SubscriptionApps)
            .Where(a => a.Installed)
            .Select(a => a.Name)
            .ToArray();
        s_platform!.RegisterSuperProperties(properties);
        s_superProperties = properties;
    }

    /// <summary>Tracks the event as given: no prefix, no decorators, and the super properties added by the backend.</summary>
    public static void TrackEvent(string eventName, Dictionary<string, object?>? properties)
    {
        if (!IsEnabled)
        {
            return;
        }
        string line = "[Mixpanel.TrackEvent] eventName = " + eventName;
        if (properties != null)
        {
            line += ", eventInfo = " + PropertiesText(properties);
        }
        Debug.Log(line);
        s_platform?.TrackEvent(eventName, properties);
    }

    public static void TimeEvent(string eventName)
    {
        if (!IsEnabled)
        {
            return;
        }
        Debug.Log("[Mixpanel.TimeEvent] eventName = " + eventName);
        s_platform?.TimeEvent(eventName);
    }

    /// <summary>Sets or replaces a super property and registers the whole set again.</summary>
    public static void SetProperty(string key, object? value)
    {
        if (!IsEnabled)
        {
            return;
        }
        SuperProperties[key] = value;
        Debug.Log("[Mixpanel.SetProperty] key = " + key + ", value = " + Text(value));
        s_platform?.RegisterSuperProperties(SuperProperties);
    }

    public static void SetAlias(string alias, string existingId)
    {
        if (IsEnabled) s_platform?.SetAlias(alias, existingId);
    }

    public static void ArchiveEvents()
    {
        if (IsEnabled) s_platform?.ArchiveEvents();
    }

    public static void EnableDebugMode()
    {
        if (IsEnabled) s_platform?.EnableDebugMode();
    }

    public static void DisableDebugMode()
    {
        if (IsEnabled) s_platform?.DisableDebugMode();
    }

    /// <summary>"{}" for no entries, else "{ a = 1, b = x }".</summary>
    internal static string PropertiesText(Dictionary<string, object?> properties) =>
        properties.Count == 0 ? "{}" : "{ " + string.Join(", ", properties.Select(p => p.Key + " = " + Text(p.Value))) + " }";

    private static string Text(object? value) => value switch
    {
        null => "",
        string[] texts => "[" + string.Join(", ", texts) + "]",
        _ => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "",
    };

    /// <summary>The backend in use (none before a successful start).</summary>
    internal static IMixpanelPlatform? Platform => s_platform;

    /// <summary>A fresh world forgets the start, the backend and the super properties.</summary>
    private static void Forget()
    {
        s_isInitialized = false;
        s_platform = null;
        s_superProperties = null;
    }
}
