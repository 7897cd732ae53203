using Engine;
using Engine.Hosting;

namespace PimoCore.Analytics;

/// <summary>A backend that receives the app's analytics.</summary>
public interface IAnalyticsTracker
{
    void TrackEvent(string eventName, Dictionary<string, object?> eventInfo);

    /// <summary>Marks the start of a timed event; what that means is the tracker's business.</summary>
    void TimeEvent(string eventName);

    void SetProperty(string propertyName, object? propertyValue);
}

/// <summary>Adds to the properties of every event before the trackers see it.</summary>
public interface IAnalyticsEventInfoDecorator
{
    /// <summary>Lower values decorate first.</summary>
    int DecorateEventInfoPriority { get; }

    /// <summary>The properties to pass on: the given dictionary, changed or not, or another one.</summary>
    Dictionary<string, object?> DecorateEventInfo(string eventName, Dictionary<string, object?> eventInfo);
}

/// <summary>
/// The hub through which every part of the app reports analytics: it renames event and property names when a rename
/// function is set, lets the decorators add to an event's properties, and hands each call to every tracker. It keeps
/// and sends nothing itself. A tracker or decorator that fails is logged and skipped; the others still run.
/// </summary>
public static class AnalyticsService
{
    private const string Prefix = "[PimoCore.Analytics] ";

    private static List<IAnalyticsTracker>? s_trackers;
    private static List<IAnalyticsEventInfoDecorator>? s_decorators;

    static AnalyticsService() => EngineRuntime.RegisterReset(Forget);

    /// <summary>Renames event names before they reach the trackers; null for no renaming.</summary>
    public static Func<string, string>? DecorateEventNameFunc { get; set; }

    /// <summary>Renames property names given to <see cref="SetProperty"/>; null for no renaming.</summary>
    public static Func<string, string>? DecoratePropertyNameFunc { get; set; }

    private static List<IAnalyticsTracker> Trackers => s_trackers ??= new List<IAnalyticsTracker>();

    private static List<IAnalyticsEventInfoDecorator> Decorators => s_decorators ??= new List<IAnalyticsEventInfoDecorator>();

    public static void RegisterTracker(IAnalyticsTracker tracker)
    {
        ArgumentNullException.ThrowIfNull(tracker);
        if (Trackers.Contains(tracker))
        {
            Debug.LogWarning(Prefix + "Could not register analytics tracker, it has already been registered.");
            return;
        }
        Trackers.Add(tracker);
    }

    public static void UnregisterTracker(IAnalyticsTracker tracker) => Trackers.Remove(tracker);

    public static void RegisterEventInfoDecorator(IAnalyticsEventInfoDecorator decorator)
    {
        ArgumentNullException.ThrowIfNull(decorator);
        if (Decorators.Contains(decorator))
        {
            Debug.LogWarning(Prefix + "Could not register analytics event info decorator, it has already been registered.");
            return;
        }
        Decorators.Add(decorator);
    }

    public static void UnregisterEventInfoDecorator(IAnalyticsEventInfoDecorator decorator) => Decorators.Remove(decorator);

    /// <summary>
    /// Tracks an event: the name renamed, the properties copied (the caller's dictionary is never changed) and
    /// decorated in ascending priority (equal priorities in registration order) with the name as given, then the
    /// same dictionary handed to every tracker in registration order.
    /// </summary>
    public static void TrackEvent(string eventName, Dictionary<string, object?>? eventInfo = null)
    {
        string trackedName = Rename(DecorateEventNameFunc, eventName);
        var info = eventInfo != null ? new Dictionary<string, object?>(eventInfo) : new Dictionary<string, object?>();

        // A stable sort: OrderBy keeps the registration order of equal priorities. Snapshots, so a handler that
        // registers or unregisters during the fan-out cannot break it.
        foreach (IAnalyticsEventInfoDecorator decorator in Decorators.OrderBy(d => d.DecorateEventInfoPriority).ToArray())
        {
            try
            {
                info = decorator.DecorateEventInfo(eventName, info) ?? info;
            }
            catch (Exception e)
            {
                Debug.LogError(Prefix + "Could not decorate event: " + eventName + ". Exception: " + e.Message);
            }
        }

        EachTracker(tracker => tracker.TrackEvent(trackedName, info),
            e => Debug.LogError(Prefix + "Could not track event: " + trackedName + ". Exception: " + e.Message));
    }

    public static void TimeEvent(string eventName)
    {
        string trackedName = Rename(DecorateEventNameFunc, eventName);
        EachTracker(tracker => tracker.TimeEvent(trackedName),
            e => Debug.LogError(Prefix + "Could not time event: " + trackedName + ". Exception: " + e.Message));
    }

    public static void SetProperty(string propertyName, object? propertyValue)
    {
        string name = Rename(DecoratePropertyNameFunc, propertyName);
        EachTracker(tracker => tracker.SetProperty(name, propertyValue),
            _ => Debug.LogWarning(Prefix + "Could not set property: " + name + " = " + propertyValue));
    }

    /// <summary>Calls every tracker in registration order; one that fails is reported and the next one still runs.</summary>
    private static void EachTracker(Action<IAnalyticsTracker> call, Action<Exception> report)
    {
        foreach (IAnalyticsTracker tracker in Trackers.ToArray())
        {
            try
            {
                call(tracker);
            }
            catch (Exception e)
            {
                report(e);
            }
        }
    }

    /// <summary>A fresh world has no tracker, decorator or rename function.</summary>
    private static void Forget()
    {
        s_trackers = null;
        s_decorators = null;
        DecorateEventNameFunc = null;
        DecoratePropertyNameFunc = null;
    }

    private static string Rename(Func<string, string>? rename, string name) => rename != null ? rename(name) : name;
}
