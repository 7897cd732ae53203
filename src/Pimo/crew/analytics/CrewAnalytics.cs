/*
 * Passes creator visits on to delegates held in CrewAnalyticsConfig; an unset delegate makes its
 * call do nothing. TrackCreatorStart and TrackCreatorExit use the same event name, so the start
 * belongs before the exit for the timing to match the event sent. The tracking methods are static
 * and work without a live component; Instance only records the one that woke last.
 */
using System.Globalization;
using System.Text;
using Engine;
using Engine.Hosting;

namespace PimoCrew.Analytics;

/// <summary>Times and sends the creator exit event (one per visit) through the host's hooks.</summary>
public sealed class CrewAnalytics : ScriptComponent
{
    public const string DefaultCreatorExitEventName = "Creator Exit";
    public const string NameKey = "Name";
    public const string CharacterNumberKey = "Crew Character Number";

    static CrewAnalytics() => EngineRuntime.RegisterReset(static () => Instance = null);

    public static CrewAnalytics? Instance { get; private set; }

    /// <summary>
    /// Asks the host's function on every read, so it must give the same name at start and exit.
    /// </summary>
    public static string CreatorExitEventName => CrewAnalyticsConfig.CreatorExitEventNameFunc is { } name ? name() : DefaultCreatorExitEventName;

    public static Func<string>? CreatorExitEventNameFunc
    {
        get => CrewAnalyticsConfig.CreatorExitEventNameFunc;
        set => CrewAnalyticsConfig.CreatorExitEventNameFunc = value;
    }

    public static void TrackCreatorStart() => CrewAnalyticsConfig.TimeEventImpl?.Invoke(CreatorExitEventName);

    public static void TrackCreatorExit() => TrackEvent(CreatorExitEventName);

    public static void TrackEvent(string eventName)
    {
        if (CrewAnalyticsConfig.TrackEventImpl is not { } track) return;
        // The number is the selected storage slot, 0 when no configuration was set.
        var info = new Dictionary<string, object?>
        {
            [NameKey] = eventName,
            [CharacterNumberKey] = CrewProjectConfig.CreatorConfig?.SelectedCharacterIndex ?? 0,
        };
        track(eventName, info);
    }

    /// <summary>A one-line rendering for logs: { "key" : value, ... }, texts quoted, null as null; "{}" when empty.</summary>
    public static string DictionaryToString(IEnumerable<KeyValuePair<string, object?>> map)
    {
        var text = new StringBuilder("{");
        bool any = false;
        foreach (var (key, value) in map)
        {
            // Entries a=1 and b=null give { "a" : 1, "b" : null }.
            text.Append(any ? ", " : " ");
            any = true;
            text.Append('"').Append(key).Append("\" : ");
            text.Append(value switch
            {
                null => "null",
                string s => "\"" + s + "\"",
                IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
                _ => value.ToString(),
            });
        }
        if (any) text.Append(' ');
        return text.Append('}').ToString();
    }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        // A newer component may have taken Instance over; destroying the older one must not clear
        // it.
        if (Instance == this) Instance = null;
    }
}
