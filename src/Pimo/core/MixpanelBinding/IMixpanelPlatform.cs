namespace PimoMixpanelBinding;

/// <summary>A backend that hands the binding's calls to the analytics service.</summary>
public interface IMixpanelPlatform
{
    string? MixpanelId { get; }

    bool IsDebuggingEnabled { get; }

    /// <summary>Replaces the facts sent with every event.</summary>
    void RegisterSuperProperties(Dictionary<string, object?> superProperties);

    void TrackEvent(string eventName, Dictionary<string, object?>? properties);

    void TimeEvent(string eventName);

    void SetAlias(string alias, string existingId);

    /// <summary>Keeps the events not sent yet so that they survive the app ending.</summary>
    void ArchiveEvents();

    void EnableDebugMode();

    void DisableDebugMode();
}
