using Engine;
using Engine.Hosting;

namespace PimoNotifications;

/// <summary>A notification definition of a scheduler component.</summary>
public interface INotification<T>
{
    bool OnFireNotificationCheck(T argument);

    PimoNotification GetNotification();

    string GetUniqueID();
}

/// <summary>
/// The base of components that own notification definitions: when they start they find which of their
/// definitions the service holds as scheduled.
/// </summary>
public abstract class NotificationSchedulerBase<T> : ScriptComponent
{
    protected List<INotification<T>>? m_Notifications;
    protected List<PimoNotification>? m_ScheduledNotifications;

    public List<INotification<T>> Notifications => m_Notifications ??= new List<INotification<T>>();

    public List<PimoNotification> ScheduledNotifications => m_ScheduledNotifications ??= new List<PimoNotification>();

    protected override void Start() => OnInitialize();

    /// <summary>Collects, in the service's order, the scheduled notifications that one of the definitions names.</summary>
    protected virtual void OnInitialize()
    {
        foreach (PimoNotification notification in NotificationService.Instance.GetCurrentListOfPimoNotifications())
        {
            if (Notifications.Exists(d => d.GetUniqueID() == notification.ID))
            {
                ScheduledNotifications.Add(notification);
            }
        }
    }

    /// <summary>Removes and cancels every notification this scheduler found scheduled, last first.</summary>
    public void RemovePreviouslyScheduledNotifications()
    {
        for (int i = ScheduledNotifications.Count - 1; i >= 0; i--)
        {
            NotificationService.Instance.RemoveAndCancelNotification(ScheduledNotifications[i]);
        }
        ScheduledNotifications.Clear();
    }
}

/// <summary>The device's notification scheduler.</summary>
public interface INotificationUtilPlatform
{
    void RequestAuthorizationWithOptions();

    void ScheduleNotification(PimoNotification notification);

    void CancelNotification(PimoNotification notification);
}

/// <summary>The scheduler of this edition: the desktop shows no notifications, so nothing is scheduled or cancelled.</summary>
public sealed class NotificationUtilMockPlatform : INotificationUtilPlatform
{
    public void RequestAuthorizationWithOptions() => Debug.Log("Request Authorization With Options - Mock Platform");

    public void ScheduleNotification(PimoNotification notification) { }

    public void CancelNotification(PimoNotification notification) { }
}

/// <summary>The way to the device's notification scheduler.</summary>
public static class NotificationUtil
{
    private static INotificationUtilPlatform s_platform;

    static NotificationUtil()
    {
        Forget();
        EngineRuntime.RegisterReset(Forget);
    }

    /// <summary>A fresh world schedules with the built-in scheduler.</summary>
    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(s_platform))]
    private static void Forget()
    {
        s_platform = new NotificationUtilMockPlatform();
    }

    /// <summary>The scheduler in use (tests put their own in).</summary>
    internal static INotificationUtilPlatform Platform
    {
        get => s_platform;
        set => s_platform = value;
    }

    public static void RequestAuthorizationWithOptions() => s_platform.RequestAuthorizationWithOptions();

    public static void ScheduleNotification(PimoNotification? notification)
    {
        if (notification == null)
        {
            Debug.LogWarning("NotificationUtil.ScheduleNotification: notification = NULL");
            return;
        }
        s_platform.ScheduleNotification(notification);
    }

    public static void CancelNotification(PimoNotification? notification)
    {
        if (notification == null)
        {
            Debug.LogWarning("NotificationUtil.CancelNotification: notification = NULL");
            return;
        }
        s_platform.CancelNotification(notification);
    }
}

/// <summary>A developer page for notifications, without behaviour in this edition.</summary>
public sealed class NotificationDevUI : ScriptComponent;
