using Engine;
using Engine.Hosting;
using PimoCore.Analytics;

namespace PimoNotifications;

/// <summary>
/// Keeps the list of local notifications handed to the device's scheduler, stores it in the preferences, drops
/// the ones whose time has passed (at start and on every resume), and adds the campaign of the notification that
/// opened the app to one analytics event.
/// </summary>
public sealed class NotificationService : ScriptComponent, IAnalyticsEventInfoDecorator
{
    private const string KeyFormat = "{0}.Notifications.NotificationService";

    private static NotificationService? s_instance;

    static NotificationService() => EngineRuntime.RegisterReset(static () => s_instance = null);

    private PimoNotificationData? m_CurrentScheduledNotifications;
    private string? m_AnalyticsEventName;

    public static NotificationService Instance
    {
        get
        {
            if (s_instance == null)
            {
                var host = new SceneObject("[ Notification Service - Singleton ]");
                DontDestroyOnLoad(host);
                s_instance = host.AddComponent<NotificationService>();
            }
            return s_instance;
        }
    }

    /// <summary>A handler for a deep link carried by a notification; kept for the platform's notification handling.</summary>
    public Action<string>? HandleDeepLinkAction { get; set; }

    public string? PlayerPrefsKey { get; private set; }

    /// <summary>The notification that opened the app, set by the platform's notification handling.</summary>
    public PimoNotification? LastFiredNotification { get; set; }

    /// <summary>The list, loaded on first use.</summary>
    public PimoNotificationData CurrentScheduledNotifications => m_CurrentScheduledNotifications ??= Load();

    public int DecorateEventInfoPriority => 0;

    /// <summary>Names the stored list by the prefix, registers as a decorator of the event, and runs the check.</summary>
    public void InitializeService(string playerPrefsPrefix, string analyticsEvent)
    {
        PlayerPrefsKey = string.Format(KeyFormat, playerPrefsPrefix);
        m_AnalyticsEventName = analyticsEvent;
        AnalyticsService.RegisterEventInfoDecorator(this);
        m_CurrentScheduledNotifications = Load();
        NotificationUtil.RequestAuthorizationWithOptions();
        CheckNotifications();
    }

    /// <summary>The live list, not a copy.</summary>
    public List<PimoNotification> GetCurrentListOfPimoNotifications() => CurrentScheduledNotifications.notifications;

    /// <summary>Adds, stores and schedules a notification, unless its time has passed or its ID is already listed.</summary>
    public void ScheduleNotification(PimoNotification notification)
    {
        List<PimoNotification> list = GetCurrentListOfPimoNotifications();
        if (notification.IsBefore(System.DateTime.Now) || list.Exists(n => n.ID == notification.ID))
        {
            return;
        }
        list.Add(notification);
        Save();
        NotificationUtil.ScheduleNotification(notification);
    }

    /// <summary>Takes this very notification out of the list and cancels it with the scheduler; saved with the next save.</summary>
    public bool RemoveAndCancelNotification(PimoNotification notification)
    {
        bool removed = GetCurrentListOfPimoNotifications().Remove(notification);
        NotificationUtil.CancelNotification(notification);
        return removed;
    }

    public Dictionary<string, object?> DecorateEventInfo(string eventName, Dictionary<string, object?> eventInfo)
    {
        if (eventName == m_AnalyticsEventName && LastFiredNotification is { } fired)
        {
            eventInfo["Notification Campaign"] = fired.ID;
            if (fired.GetExtraData() is { } extra && extra.TryGetValue("Action", out string? action))
            {
                eventInfo["Notification Action"] = action;
            }
            LastFiredNotification = null;
        }
        return eventInfo;
    }

    protected override void OnApplicationPause(bool pauseStatus)
    {
        if (!pauseStatus)
        {
            CheckNotifications();
        }
    }

    private void CheckNotifications()
    {
        CleanupOldPimoNotifcations();
        Save();
    }

    private void CleanupOldPimoNotifcations()
    {
        List<PimoNotification> list = GetCurrentListOfPimoNotifications();
        System.DateTime now = System.DateTime.Now;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (list[i].IsBefore(now))
            {
                RemoveAndCancelNotification(list[i]);
            }
        }
    }

    private void Save()
    {
        PlayerPrefs.SetString(RequireKey(), JsonUtility.ToJson(CurrentScheduledNotifications));
        PlayerPrefs.Save();
    }

    /// <summary>The stored list; a stored text that is not JSON fails here, for the caller to see.</summary>
    private PimoNotificationData Load()
    {
        string text = PlayerPrefs.GetString(RequireKey(), "");
        return (text.Length > 0 ? JsonUtility.FromJson<PimoNotificationData>(text) : null) ?? new PimoNotificationData();
    }

    private string RequireKey() =>
        PlayerPrefsKey ?? throw new InvalidOperationException("The notification service is used before InitializeService named its stored list.");
}
