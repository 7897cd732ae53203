using Engine;
using Engine.Hosting;
using PimoCore.Analytics;

namespace PimoNotifications;

/// <summary>
/// A number badge on the app's icon. The desktop has none: the operations do nothing and the counters stay at
/// their defaults.
/// </summary>
public static class AppIconBadgeUtility
{
    public static int ElapsedDaysSinceBadgeShown { get; private set; }

    public static bool WasBadgeShown { get; private set; }

    public static int NumberOfTimesBadgeShown { get; private set; }

    /// <summary>A hook to register for badge notifications; kept only.</summary>
    public static Action? RegisterBadgeNotificationAction { get; set; }

    /// <summary>A hook for after the registration; kept only.</summary>
    public static Action? DidRegisterForBadgeNotificationAction { get; set; }

    static AppIconBadgeUtility() => EngineRuntime.RegisterReset(Forget);

    /// <summary>A fresh world starts without what a run left here.</summary>
    private static void Forget()
    {
        ElapsedDaysSinceBadgeShown = 0;
        WasBadgeShown = false;
        NumberOfTimesBadgeShown = 0;
        RegisterBadgeNotificationAction = null;
        DidRegisterForBadgeNotificationAction = null;
    }

    public static void ScheduleBadgeNotification(int number, System.DateTime date) { }

    public static void CacheEventInfoIfBadgeWasShown() { }

    public static void ResetBadgeCounters() { }

    public static void CancelAllScheduledBadgeNotifications() { }

    public static void HandleApplicationPause(bool isPaused) { }
}

/// <summary>A backend of icon badges.</summary>
public interface IBadgeNotificationPlatform
{
    void RegisterForBadgeNotifications();

    void ScheduleBadgeNotification(int number, System.DateTime date);

    void HandleApplicationPause(bool isPaused);

    void HandleDestroy();
}

/// <summary>The backend of this edition: it schedules nothing and adds nothing to events.</summary>
public sealed class BadgeNotificationMockPlatform : IBadgeNotificationPlatform, IAnalyticsEventInfoDecorator
{
    public BadgeNotificationMockPlatform() => Debug.Log("Badge Notification - Mock Platform");

    public void RegisterForBadgeNotifications() { }

    public void ScheduleBadgeNotification(int number, System.DateTime date) { }

    public void HandleApplicationPause(bool isPaused) { }

    public void HandleDestroy() { }

    public int DecorateEventInfoPriority => 0;

    public Dictionary<string, object?> DecorateEventInfo(string eventName, Dictionary<string, object?> eventInfo) => eventInfo;
}

/// <summary>Badge notifications, and what a backend that tracks badges adds to the app-exit event.</summary>
public static class BadgeNotification
{
    public const string DaysSinceBadgeShownAnalyticsKey = "Days Since Badge Shown";
    public const string BadgeReceivedAnalyticsKey = "Badge Received";
    public const string BadgeInstancesAnalyticsKey = "Badge Instances";

    private static readonly BadgeNotificationMockPlatform Platform = new();

    /// <summary>The name of the app-exit analytics event; unset until a caller sets it.</summary>
    public static string? EventAppExit { get; set; }

    static BadgeNotification() => EngineRuntime.RegisterReset(static () => EventAppExit = null);

    public static void RegisterForBadgeNotifications() => Platform.RegisterForBadgeNotifications();

    public static void ScheduleBadgeNotification(int number, System.DateTime date) => Platform.ScheduleBadgeNotification(number, date);

    public static void HandleApplicationPause(bool isPaused) => Platform.HandleApplicationPause(isPaused);

    public static void HandleDestroy() => Platform.HandleDestroy();

    public static int DecorateEventInfoPriority => Platform.DecorateEventInfoPriority;

    public static Dictionary<string, object?> DecorateEventInfo(string eventName, Dictionary<string, object?> eventInfo)
    {
        if (eventName == EventAppExit)
        {
            return Platform.DecorateEventInfo(eventName, eventInfo);
        }
        if (string.IsNullOrEmpty(EventAppExit))
        {
            Debug.LogWarning("[Badge Notification] Unable to track Analytic event AppExit because BadgeNotification.EventAppExit was never set.");
        }
        return eventInfo;
    }
}
