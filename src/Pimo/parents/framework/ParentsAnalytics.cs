using PimoCore.Analytics;

namespace PimoParents;

/// <summary>The parents' screens' way to the analytics hub.</summary>
public static class ParentsAnalytics
{
    /// <summary>Hands the event to the analytics hub as it is.</summary>
    public static void TrackEvent(string eventName, Dictionary<string, object?> eventInfo) =>
        AnalyticsService.TrackEvent(eventName, eventInfo);
}
