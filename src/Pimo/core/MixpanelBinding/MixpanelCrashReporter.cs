using System.Text.Json;
using Engine;
using Engine.Hosting;
using PimoUtils;

namespace PimoMixpanelBinding;

/// <summary>
/// Turns exceptions into analytics events: an unhandled exception becomes "App Crashed", an exception written to
/// the log "App Unhandled Exception". Its events go straight to <see cref="MixpanelUtil"/>, without the hub's
/// prefix or decorators. A crash that cannot be reported at once is written to the crash record "exception.txt"
/// and reported at the next launch; the record is deleted once that report has gone.
/// </summary>
public abstract class AbstractMixpanelCrashReporter
{
    public const string MixpanelCrashEvent = "App Crashed";
    public const string MixpanelUnhandledExceptionEvent = "App Unhandled Exception";
    public const string MixpanelExceptionType = "Exception Type";
    public const string MixpanelExceptionMessage = "Exception Message";
    public const string MixpanelExceptionStackTrace = "Exception StackTrace";
    public const string JsonKeyExceptionType = "type";
    public const string JsonKeyExceptionMessage = "message";
    public const string JsonKeyExceptionStackTrace = "stackTrace";

    private const string Tag = "[MixpanelCrashReporter] - ";

    /// <summary>The app's persistent data folder, set by <see cref="StartTracker"/>.</summary>
    public string? PersistentDataPath;

    public string CrashLogFilePath => PersistentDataPath + Path.DirectorySeparatorChar + "exception.txt";

    /// <summary>Reports the record the previous launch left, then starts listening.</summary>
    public void StartTracker()
    {
        PersistentDataPath = Application.persistentDataPath;
        SendAndPurgePreviousLaunchCrashLog();
        InitializePlatformTracker();
    }

    protected abstract void InitializePlatformTracker();

    /// <summary>Stops listening (the app's handlers stay for the whole run; tests start afresh).</summary>
    internal virtual void StopTracker() { }

    public void TrackCrashEvent(string type, string message, string stackTrace) =>
        Track(MixpanelCrashEvent, "Unhandled crash exception occured.", type, message, stackTrace);

    public void TrackUnhandledExceptionEvent(string type, string message, string stackTrace) =>
        Track(MixpanelUnhandledExceptionEvent, "Unhandled exception occured.", type, message, stackTrace);

    private static void Track(string eventName, string headline, string type, string message, string stackTrace)
    {
        Debug.Log($"{Tag}{headline}\nName: {type}\nMessage: {message}\nStackTrace: {stackTrace}");
        MixpanelUtil.TrackEvent(eventName, Properties(type, message, stackTrace));
        MixpanelUtil.ArchiveEvents();
    }

    private static Dictionary<string, object?> Properties(string type, string message, string stackTrace) => new()
    {
        [MixpanelExceptionType] = type,
        [MixpanelExceptionMessage] = message,
        [MixpanelExceptionStackTrace] = stackTrace,
    };

    /// <summary>Writes the crash record, replacing one that exists.</summary>
    public void SaveCrashLogForNextLaunch(string type, string message, string stackTrace)
    {
        string json = JsonConvert.SerializeObject(new Dictionary<string, string>
        {
            [JsonKeyExceptionType] = type,
            [JsonKeyExceptionMessage] = message,
            [JsonKeyExceptionStackTrace] = stackTrace,
        });
        File.WriteAllText(CrashLogFilePath, json);
    }

    /// <summary>
    /// Reports the crash record of the previous launch as "App Crashed" and deletes it afterwards. A record that
    /// does not hold the three texts is dropped with a warning; one that cannot be read, or whose report fails,
    /// stays for the next launch.
    /// </summary>
    public void SendAndPurgePreviousLaunchCrashLog()
    {
        string path = CrashLogFilePath;
        if (!File.Exists(path))
        {
            return;
        }
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"{Tag}The crash record {path} could not be read; it is kept for the next launch. {e.Message}");
            return;
        }

        string? type = null, message = null, stackTrace = null;
        string? damage = null;
        try
        {
            Dictionary<string, string?>? record = JsonConvert.DeserializeObject<Dictionary<string, string?>>(text);
            if (record == null
                || !record.TryGetValue(JsonKeyExceptionType, out type) || type == null
                || !record.TryGetValue(JsonKeyExceptionMessage, out message) || message == null
                || !record.TryGetValue(JsonKeyExceptionStackTrace, out stackTrace) || stackTrace == null)
            {
                damage = "it lacks \"type\", \"message\" or \"stackTrace\"";
            }
        }
        catch (JsonException e)
        {
            damage = e.Message;
        }
        if (damage != null)
        {
            Debug.LogWarning($"{Tag}The crash record of the previous launch is damaged and is dropped: {damage}");
            Delete(path);
            return;
        }

        try
        {
            MixpanelUtil.TrackEvent(MixpanelCrashEvent, Properties(type!, message!, stackTrace!));
        }
        catch (Exception e)
        {
            Debug.LogError($"{Tag}The crash of the previous launch could not be reported; its record is kept for the next launch. {e.Message}");
            return;
        }
        Delete(path);
    }

    private static void Delete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"{Tag}The crash record {path} could not be deleted: {e.Message}");
        }
    }
}

/// <summary>
/// The reporter of this edition: it listens to the runtime's unhandled exceptions and to exceptions written to
/// the engine's log.
/// </summary>
public sealed class MixpanelCrashReporterAndroidPlatform : AbstractMixpanelCrashReporter
{
    // One crash handled at a time, whichever thread raised it.
    private static readonly Lock CrashGate = new();

    [ThreadStatic] private static bool s_reporting;

    protected override void InitializePlatformTracker()
    {
        AppDomain.CurrentDomain.UnhandledException += OnUnhandledException;
        Application.logMessageReceived += OnSilentUnhandledException;
    }

    internal override void StopTracker()
    {
        AppDomain.CurrentDomain.UnhandledException -= OnUnhandledException;
        Application.logMessageReceived -= OnSilentUnhandledException;
    }

    /// <summary>
    /// Runs on the thread that raised the exception and never throws. When the process is ending, no report could
    /// leave the device in time, so the crash goes to the record at once; otherwise it is reported, and recorded
    /// only when that fails.
    /// </summary>
    internal void OnUnhandledException(object? sender, UnhandledExceptionEventArgs args)
    {
        lock (CrashGate)
        {
            try
            {
                if (args.ExceptionObject is not Exception exception)
                {
                    return;
                }
                string type = exception.GetType().Name, message = exception.Message, stackTrace = exception.StackTrace ?? "";
                if (!args.IsTerminating)
                {
                    try
                    {
                        TrackCrashEvent(type, message, stackTrace);
                        return;
                    }
                    catch (Exception)
                    {
                        // Recorded below instead.
                    }
                }
                SaveCrashLogForNextLaunch(type, message, stackTrace);
            }
            catch (Exception fault)
            {
                try
                {
                    Debug.Log("[MixpanelCrashReporter] - The crash could not be recorded: " + fault.Message);
                }
                catch (Exception)
                {
                    // Nothing more can be done while the process goes down.
                }
            }
        }
    }

    /// <summary>
    /// An exception written to the log: "Type: message" as the log gives it, split into the event's type and message.
    /// Other kinds of message are ignored.
    /// </summary>
    internal void OnSilentUnhandledException(string logText, string stackTrace, LogType type)
    {
        if (type != LogType.Exception || s_reporting)
        {
            return;
        }
        int colon = logText.IndexOf(": ", StringComparison.Ordinal);
        string exceptionType = colon > 0 ? logText[..colon] : logText;
        string message = colon > 0 ? logText[(colon + 2)..] : "";
        s_reporting = true;
        try
        {
            TrackUnhandledExceptionEvent(exceptionType, message, stackTrace);
        }
        finally
        {
            s_reporting = false;
        }
    }
}

/// <summary>The reporter of targets without crash reporting: it reports the previous record and listens to nothing.</summary>
public sealed class MixpanelCrashReporterMockPlatform : AbstractMixpanelCrashReporter
{
    protected override void InitializePlatformTracker() =>
        Debug.LogWarning("Mixpanel crash reporter is not supported on the current build target.");
}

/// <summary>Starts the crash reporter once per run; the analytics binding does so when it starts.</summary>
public static class MixpanelCrashReporter
{
    static MixpanelCrashReporter() => EngineRuntime.RegisterReset(Forget);

    public static bool IsInitialized { get; private set; }

    public static AbstractMixpanelCrashReporter? CrashReporter { get; private set; }

    public static void Initialize()
    {
        if (IsInitialized)
        {
            return;
        }
        var reporter = new MixpanelCrashReporterAndroidPlatform();
        CrashReporter = reporter;
        reporter.StartTracker();
        IsInitialized = true;
    }

    /// <summary>A fresh world stops listening and forgets the reporter.</summary>
    private static void Forget()
    {
        CrashReporter?.StopTracker();
        CrashReporter = null;
        IsInitialized = false;
    }
}
