namespace Engine.Testing;

/// <summary>
/// Watches the engine log for the length of a test: installs itself as the log handler (passing every message on
/// to the previous handler) and, on <see cref="Dispose"/>, fails when a warning, error, assert or exception was
/// logged that the test did not <see cref="Expect"/>, or when an expected message (of any kind, plain ones too)
/// never came.
/// </summary>
public sealed class LogWatcher : ILogHandler, IDisposable
{
    private readonly ILogHandler _previous;
    private readonly List<(LogType type, string substring, bool met)> _expected = new();
    private readonly List<LoggedMessage> _messages = new();
    private readonly List<LoggedMessage> _unexpected = new();
    private bool _disposed;

    public LogWatcher()
    {
        // A watcher disposed while another handler was installed over it (the app's overlay, say) comes back as the
        // handler once that one goes: skipped here, the chain does not grow by one dead watcher per test.
        var previous = Debug.logHandler;
        while (previous is LogWatcher { _disposed: true } dead) previous = dead._previous;
        _previous = previous;
        Debug.logHandler = this;
    }

    /// <summary>Everything logged while watching, in order.</summary>
    public IReadOnlyList<LoggedMessage> messages => _messages;

    /// <summary>Allows one message of that kind containing <paramref name="substring"/>, and requires it.</summary>
    public LogWatcher Expect(LogType type, string substring)
    {
        _expected.Add((type, substring, false));
        return this;
    }

    /// <summary>True when a message of that kind containing the text was logged.</summary>
    public bool Logged(LogType type, string substring) =>
        _messages.Exists(m => m.type == type && m.text.Contains(substring, StringComparison.Ordinal));

    public void LogFormat(LogType logType, object? context, string format, params object?[] args)
    {
        string text = args is { Length: > 0 } ? Debug.FormatMessage(format, args) : format;
        Record(new LoggedMessage(logType, text, context, null));
        _previous.LogFormat(logType, context, format, args);
    }

    public void LogException(Exception exception, object? context)
    {
        Record(new LoggedMessage(LogType.Exception, $"{exception.GetType().Name}: {exception.Message}", context, exception));
        _previous.LogException(exception, context);
    }

    private void Record(LoggedMessage m)
    {
        lock (_messages)
        {
            // A watcher disposed while a later one was still installed stays in the handler chain, passing messages
            // on; were it to go on recording, it would hold every later message and the worlds their contexts name.
            if (_disposed) return;
            _messages.Add(m);
            for (int i = 0; i < _expected.Count; i++)
            {
                var (type, substring, met) = _expected[i];
                if (met || type != m.type || !m.text.Contains(substring, StringComparison.Ordinal)) continue;
                _expected[i] = (type, substring, true);
                return;
            }
            // A plain message (the debug level) need not be expected, though a test may require one.
            if (m.type != LogType.Log) _unexpected.Add(m);
        }
    }

    /// <summary>Restores the previous handler and fails on unexpected or missing messages.</summary>
    public void Dispose()
    {
        lock (_messages)
        {
            if (_disposed) return;
            _disposed = true;
        }
        if (ReferenceEquals(Debug.logHandler, this)) Debug.logHandler = _previous;
        var problems = new List<string>();
        foreach (var m in _unexpected) problems.Add($"unexpected {m.type}: {m.text}");
        foreach (var (type, substring, met) in _expected)
            if (!met) problems.Add($"expected {type} containing \"{substring}\" was not logged");
        var firstException = _unexpected.FirstOrDefault()?.exception;
        // What the test logged stays readable, but no longer holds the objects it named: a watcher still in a
        // handler chain would otherwise keep that test's whole world alive for the rest of the run.
        lock (_messages)
        {
            for (int i = 0; i < _messages.Count; i++) _messages[i] = _messages[i] with { context = null };
            _unexpected.Clear();
        }
        if (problems.Count > 0)
            throw new LogWatcherException(string.Join(Environment.NewLine, problems), firstException);
    }
}

/// <summary>One message seen by a <see cref="LogWatcher"/>.</summary>
public sealed record LoggedMessage(LogType type, string text, object? context, Exception? exception);

/// <summary>A test logged what it should not have, or missed what it expected.</summary>
public sealed class LogWatcherException(string message, Exception? inner) : Exception(message, inner);
