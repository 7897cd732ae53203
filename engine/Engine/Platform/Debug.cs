using System.Threading;

namespace Engine;

/// <summary>The engine's log. Every message goes to <see cref="logHandler"/>.</summary>
public static class Debug
{
    private static ILogHandler s_handler = DefaultLogHandler.Instance;
    private static int s_hookInstalled;
    private static volatile bool s_printDebugMessages = true;

    /// <summary>The handler that receives every message. Never null: setting null restores the default handler.</summary>
    public static ILogHandler logHandler
    {
        get => Volatile.Read(ref s_handler);
        set => Volatile.Write(ref s_handler, value ?? DefaultLogHandler.Instance);
    }

    /// <summary>
    /// Whether the default handler writes plain messages (<see cref="Log(object?, object?)"/> and the plain
    /// <c>LogFormat</c> forms: the debug level, what developers read) to the console. Warnings, errors and exceptions
    /// are always written, and the log events carry every message either way. True unless a host turns it off (the
    /// desktop program does for an ordinary run of the app); put back to true at every world reset once it was set.
    /// </summary>
    public static bool printDebugMessages
    {
        get => s_printDebugMessages;
        set
        {
            Hosting.EngineRuntime.RegisterReset(PrintDebugMessagesAgain);
            s_printDebugMessages = value;
        }
    }

    private static void PrintDebugMessagesAgain() => s_printDebugMessages = true;

    /// <summary>
    /// A message's text as the default handler makes it (invariant culture; a format that does not fit its arguments,
    /// or an argument whose text form throws, keeps the format with a note). Never throws; for handlers that keep text.
    /// </summary>
    public static string FormatMessage(string? format, params object?[]? args) => DefaultLogHandler.Format(format, args);

    /// <summary>The handler at the end of every chain: console output and the log-message events.</summary>
    internal static ILogHandler defaultLogHandler => DefaultLogHandler.Instance;

    // A plain message is passed as the argument of "{0}", so braces in it are never read as a format.
    public static void Log(object? message, object? context = null) =>
        logHandler.LogFormat(LogType.Log, context, "{0}", message);

    public static void LogWarning(object? message, object? context = null) =>
        logHandler.LogFormat(LogType.Warning, context, "{0}", message);

    public static void LogError(object? message, object? context = null) =>
        logHandler.LogFormat(LogType.Error, context, "{0}", message);

    public static void LogException(Exception exception, object? context = null)
    {
        ArgumentNullException.ThrowIfNull(exception);
        logHandler.LogException(exception, context);
    }

    public static void LogFormat(string format, params object?[] args) =>
        logHandler.LogFormat(LogType.Log, null, format, args);

    public static void LogWarningFormat(string format, params object?[] args) =>
        logHandler.LogFormat(LogType.Warning, null, format, args);

    public static void LogErrorFormat(string format, params object?[] args) =>
        logHandler.LogFormat(LogType.Error, null, format, args);

    // The context forms take an engine object, not any object: with "object" the call LogFormat("{0}", "text")
    // would match both forms.
    public static void LogFormat(EngineObject? context, string format, params object?[] args) =>
        logHandler.LogFormat(LogType.Log, context, format, args);

    public static void LogWarningFormat(EngineObject? context, string format, params object?[] args) =>
        logHandler.LogFormat(LogType.Warning, context, format, args);

    public static void LogErrorFormat(EngineObject? context, string format, params object?[] args) =>
        logHandler.LogFormat(LogType.Error, context, format, args);

    /// <summary>Logs one message of the given kind with a context; the general form of the calls above.</summary>
    public static void LogFormat(LogType logType, object? context, string format, params object?[] args) =>
        logHandler.LogFormat(logType, context, format, args);

    /// <summary>Logs an assertion message when <paramref name="condition"/> is false; never throws.</summary>
    public static void Assert(bool condition)
    {
        if (!condition)
            logHandler.LogFormat(LogType.Assert, null, "Assertion failed");
    }

    public static void Assert(bool condition, object? message, object? context = null)
    {
        if (!condition)
            logHandler.LogFormat(LogType.Assert, context, "Assertion failed: {0}", message);
    }

    public static void AssertFormat(bool condition, string format, params object?[] args)
    {
        if (!condition)
            logHandler.LogFormat(LogType.Assert, null, "Assertion failed: " + format, args);
    }

    public static void AssertFormat(bool condition, EngineObject? context, string format, params object?[] args)
    {
        if (!condition)
            logHandler.LogFormat(LogType.Assert, context, "Assertion failed: " + format, args);
    }

    /// <summary>Whether the program was built for debugging (its entry assembly unoptimised); false under a test runner.</summary>
    public static bool isDebugBuild { get; } = System.Reflection.Assembly.GetEntryAssembly()
        ?.GetCustomAttributes(typeof(System.Diagnostics.DebuggableAttribute), false)
        .OfType<System.Diagnostics.DebuggableAttribute>().Any(a => a.IsJITOptimizerDisabled) ?? false;

    /// <summary>
    /// The on-device development console of a phone build. The desktop has none: it always reads false, and
    /// showing it does nothing (the log goes to the terminal and the developer overlay).
    /// </summary>
    public static bool developerConsoleVisible
    {
        get => false;
        set { }
    }

    /// <summary>Clears the on-device development console; the desktop has none, so there is nothing to clear.</summary>
    public static void ClearDeveloperConsole() { }

    private static volatile bool s_drawLinesInCameras;

    /// <summary>
    /// Whether every camera draws the lines of <see cref="DrawLine(Vector3, Vector3, Color, float, bool)"/> after its
    /// scene: off unless a developer's run turns it on (the desktop's --devui), so the app's own pictures never show
    /// them; put back to off at every world reset.
    /// </summary>
    public static bool drawLinesInCameras
    {
        get => s_drawLinesInCameras;
        set
        {
            Hosting.EngineRuntime.RegisterReset(DrawNoLines);
            s_drawLinesInCameras = value;
        }
    }

    private static void DrawNoLines() => s_drawLinesInCameras = false;

    /// <summary>
    /// A line in world space for developers, kept for <paramref name="duration"/> seconds (0: one frame). The lines are
    /// drawn only while <see cref="drawLinesInCameras"/> is on. Any thread.
    /// </summary>
    public static void DrawLine(Vector3 start, Vector3 end, Color color, float duration = 0f, bool depthTest = true) =>
        Rendering.DebugLines.Add(start, end, color, duration, depthTest);

    public static void DrawLine(Vector3 start, Vector3 end) => DrawLine(start, end, Color.white);

    /// <summary>A line from <paramref name="start"/> along <paramref name="direction"/> (its length is the line's).</summary>
    public static void DrawRay(Vector3 start, Vector3 direction, Color color, float duration = 0f, bool depthTest = true) =>
        DrawLine(start, start + direction, color, duration, depthTest);

    public static void DrawRay(Vector3 start, Vector3 direction) => DrawRay(start, direction, Color.white);

    /// <summary>Pauses in the debugger at this point when one is attached; without one it does nothing.</summary>
    public static void Break()
    {
        if (System.Diagnostics.Debugger.IsAttached) System.Diagnostics.Debugger.Break();
    }

    /// <summary>
    /// Sends the process's unhandled exceptions and unobserved task exceptions to <see cref="LogException"/>.
    /// Called once by a host at start-up; later calls do nothing.
    /// </summary>
    public static void InstallUnhandledExceptionHook()
    {
        if (Interlocked.Exchange(ref s_hookInstalled, 1) == 1)
            return;
        AppDomain.CurrentDomain.UnhandledException += OnUnhandledException;
        TaskScheduler.UnobservedTaskException += OnUnobservedTaskException;
    }

    internal static void OnUnhandledException(object? sender, UnhandledExceptionEventArgs e)
    {
        var exception = e.ExceptionObject as Exception
            ?? new InvalidOperationException("Unhandled non-exception object: " + e.ExceptionObject);
        SafeLogException(exception);
    }

    internal static void OnUnobservedTaskException(object? sender, UnobservedTaskExceptionEventArgs e)
    {
        // Logged is observed: the process keeps running, as it would have without the hook.
        e.SetObserved();
        SafeLogException(e.Exception);
    }

    private static void SafeLogException(Exception exception)
    {
        try
        {
            LogException(exception);
        }
        catch (Exception handlerFault)
        {
            // A faulty handler must not hide the original exception while the process is going down.
            DefaultLogHandler.WriteRaw(LogType.Exception, exception.ToString());
            DefaultLogHandler.WriteRaw(LogType.Exception, "Log handler failed: " + handlerFault);
        }
    }
}
