namespace Engine;

/// <summary>The kind of a log message. The numbers are stable: stored settings and consoles index by them.</summary>
public enum LogType
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Log = 3,
    Exception = 4,
}

/// <summary>Receives every message written through <see cref="Debug"/>, on the thread that logs.</summary>
/// <remarks>
/// A replacement handler reads <see cref="Debug.logHandler"/> before installing itself and forwards to it;
/// the default handler at the end of the chain writes to the console and raises
/// <see cref="Application.logMessageReceived"/>. A handler that does not forward filters the message out.
/// </remarks>
public interface ILogHandler
{
    void LogFormat(LogType logType, object? context, string format, params object?[] args);

    void LogException(Exception exception, object? context);
}

/// <summary>Signature of the log-message events: the message text, its stack trace and its kind.</summary>
public delegate void LogCallback(string condition, string stackTrace, LogType type);
