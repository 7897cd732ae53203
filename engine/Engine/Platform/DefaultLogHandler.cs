using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Engine;

/// <summary>
/// The end of every handler chain: formats the message, writes it to the console with its kind (errors,
/// warnings, assertions and exceptions to stderr, plain messages to stdout) and raises the log-message events.
/// </summary>
internal sealed class DefaultLogHandler : ILogHandler
{
    public static readonly DefaultLogHandler Instance = new();

    private static readonly Lock ConsoleLock = new();

    /// <summary>When false, nothing is written to the console; the events are still raised. Tests turn it off.</summary>
    internal static volatile bool writeToConsole = true;

    public void LogFormat(LogType logType, object? context, string format, params object?[] args)
    {
        var text = Format(format, args);
        if (writeToConsole && (logType != LogType.Log || Debug.printDebugMessages))
            WriteRaw(logType, WithContext(text, context));
        if (Application.HasLogListeners)
            Application.RaiseLogMessage(text, CallerStackTrace(), logType);
    }

    public void LogException(Exception exception, object? context)
    {
        ArgumentNullException.ThrowIfNull(exception);
        var text = exception.GetType().Name + ": " + exception.Message;
        if (writeToConsole)
            WriteRaw(LogType.Exception, WithContext(exception.ToString(), context));
        if (Application.HasLogListeners)
            Application.RaiseLogMessage(text, exception.StackTrace ?? CallerStackTrace(), LogType.Exception);
    }

    /// <summary>
    /// Formats with the invariant culture, so logs read the same on every machine. A broken format is not
    /// an exception at the call site: the message is kept as written, with its arguments appended.
    /// </summary>
    internal static string Format(string? format, object?[]? args)
    {
        format ??= "";
        args ??= [];
        if (args.Length == 1 && format == "{0}")
        {
            // A plain message (Debug.Log of a text) is its own text: no copy is made.
            if (args[0] is null) return "Null";
            if (args[0] is string plain) return plain;
        }
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, args);
        }
        catch (FormatException)
        {
            return args.Length == 0
                ? format
                : format + " (bad log format; arguments: " + string.Join(", ", args.Select(SafeText)) + ")";
        }
        catch (Exception e)
        {
            // An argument whose text form throws must not turn a log call into a crash.
            return format + " (an argument could not be turned into text: " + e.GetType().Name + ")";
        }
    }

    private static string SafeText(object? value)
    {
        try
        {
            return value?.ToString() ?? "Null";
        }
        catch (Exception e)
        {
            return "<" + e.GetType().Name + ">";
        }
    }

    private static string WithContext(string text, object? context) =>
        context is null ? text : text + " (context: " + SafeText(context) + ")";

    internal static void WriteRaw(LogType logType, string text)
    {
        var line = "[" + logType + "] " + text;
        lock (ConsoleLock)
        {
            if (logType == LogType.Log)
                Console.Out.WriteLine(line);
            else
                Console.Error.WriteLine(line);
        }
    }

    /// <summary>The stack of the code that logged, without the log's own frames. Without file and line
    /// numbers: reading them costs far more than the rest of a log call.</summary>
    private static string CallerStackTrace()
    {
        var frames = new StackTrace(1, fNeedFileInfo: false).GetFrames();
        var start = 0;
        while (start < frames.Length && IsLoggingFrame(frames[start]))
            start++;
        var builder = new StringBuilder();
        for (var i = start; i < frames.Length; i++)
        {
            var method = frames[i].GetMethod();
            if (method is null)
                continue;
            builder.Append(method.DeclaringType?.FullName).Append(':').Append(method.Name).Append('\n');
        }
        return builder.ToString();
    }

    private static bool IsLoggingFrame(StackFrame frame)
    {
        var type = frame.GetMethod()?.DeclaringType;
        return type is not null && (type == typeof(Debug) || typeof(ILogHandler).IsAssignableFrom(type));
    }
}
