using Engine.Hosting;

namespace PimoCrew.Analytics;

/// <summary>The host's analytics hooks; empty until the host sets them (this app sets none).</summary>
public static class CrewAnalyticsConfig
{
    /// <summary>Sends an event with its properties.</summary>
    public static Action<string, Dictionary<string, object?>>? TrackEventImpl;

    /// <summary>Starts timing an event, so that its later sending carries the elapsed time.</summary>
    public static Action<string>? TimeEventImpl;

    /// <summary>The name of the creator exit event.</summary>
    public static Func<string>? CreatorExitEventNameFunc;

    static CrewAnalyticsConfig() => EngineRuntime.RegisterReset(static () =>
    {
        TrackEventImpl = null;
        TimeEventImpl = null;
        CreatorExitEventNameFunc = null;
    });
}
