/*
 * Captures log traffic for a test at two points: calls to the log handler go into handled, and
 * deliveries of the log-message event go into received. State saved by the constructor is put back
 * by Dispose, so recorders that overlap have to be disposed in reverse order of creation.
 */
using Engine;

namespace Engine.Tests.Platform;

/// <summary>
/// Installs itself in front of the current log handler, records what passes and forwards it, like a real
/// replacement handler would. Also records what the log-message event delivers. Dispose restores everything.
/// </summary>
internal sealed class LogRecorder : ILogHandler, IDisposable
{
    public readonly record struct Handled(LogType Type, object? Context, string Text, Exception? Exception);

    public readonly record struct Received(string Text, string StackTrace, LogType Type);

    private readonly ILogHandler _previous;
    private readonly bool _wasWritingToConsole;

    public List<Handled> handled { get; } = [];

    public List<Received> received { get; } = [];

    /// <summary>
    /// When false, calls are still recorded but stop here, so the previous handler sees none of
    /// them.
    /// </summary>
    public bool forward { get; set; } = true;

    public LogRecorder()
    {
        _previous = Debug.logHandler;
        _wasWritingToConsole = DefaultLogHandler.writeToConsole;
        DefaultLogHandler.writeToConsole = false;
        Debug.logHandler = this;
        Application.logMessageReceived += OnReceived;
    }

    public void LogFormat(LogType logType, object? context, string format, params object?[] args)
    {
        // Logging can come from several threads, so the list doubles as its own lock. Forwarding
        // happens after the lock is released, so the next handler never runs under it.
        lock (handled)
            handled.Add(new Handled(logType, context, DefaultLogHandler.Format(format, args), null));
        if (forward)
            _previous.LogFormat(logType, context, format, args);
    }

    public void LogException(Exception exception, object? context)
    {
        lock (handled)
            handled.Add(new Handled(LogType.Exception, context, exception.Message, exception));
        if (forward)
            _previous.LogException(exception, context);
    }

    private void OnReceived(string condition, string stackTrace, LogType type)
    {
        lock (received)
            received.Add(new Received(condition, stackTrace, type));
    }

    /// <summary>
    /// Evaluated on enumeration, so the result reflects what has arrived by then.
    /// </summary>
    public IEnumerable<Received> Of(LogType type) => received.Where(r => r.Type == type);

    public void Dispose()
    {
        Application.logMessageReceived -= OnReceived;
        Debug.logHandler = _previous;
        DefaultLogHandler.writeToConsole = _wasWritingToConsole;
    }
}
