using System.Collections.Concurrent;

namespace Engine;

public static partial class Application
{
    private static readonly Lock LogEventLock = new();
    private static readonly ConcurrentQueue<(string Text, string StackTrace, LogType Type)> PendingMainThreadLogs = new();
    private static LogCallback? s_logMessageReceived;
    private static LogCallback? s_logMessageReceivedThreaded;
    private static int s_mainThreadId;

    /// <summary>
    /// Raised for every message that reaches the default log handler, on the main thread. A message logged on
    /// another thread is delivered at the host's next frame; before a host has bound its main thread, every
    /// message is delivered at once on the thread that logged it.
    /// </summary>
    public static event LogCallback? logMessageReceived
    {
        add { lock (LogEventLock) s_logMessageReceived += value; }
        remove { lock (LogEventLock) s_logMessageReceived -= value; }
    }

    /// <summary>Raised for every message that reaches the default log handler, at once, on the thread that logged.
    /// Subscribers must be thread-safe.</summary>
    public static event LogCallback? logMessageReceivedThreaded
    {
        add { lock (LogEventLock) s_logMessageReceivedThreaded += value; }
        remove { lock (LogEventLock) s_logMessageReceivedThreaded -= value; }
    }

    internal static bool HasLogListeners =>
        Volatile.Read(ref s_logMessageReceived) is not null || Volatile.Read(ref s_logMessageReceivedThreaded) is not null;

    /// <summary>Whether the calling thread is the one the host runs frames on (true while no host has bound one).</summary>
    public static bool isMainThread
    {
        get
        {
            var main = Volatile.Read(ref s_mainThreadId);
            return main == 0 || main == Environment.CurrentManagedThreadId;
        }
    }

    /// <summary>The host calls this on the thread that runs frames, before the first frame.</summary>
    internal static void BindMainThread() => Volatile.Write(ref s_mainThreadId, Environment.CurrentManagedThreadId);

    /// <summary>Forgets the bound main thread and drops undelivered messages (host shut-down, tests).</summary>
    internal static void UnbindMainThread()
    {
        Volatile.Write(ref s_mainThreadId, 0);
        PendingMainThreadLogs.Clear();
    }

    internal static void RaiseLogMessage(string text, string stackTrace, LogType type)
    {
        Invoke(Volatile.Read(ref s_logMessageReceivedThreaded), text, stackTrace, type);
        if (isMainThread)
            Invoke(Volatile.Read(ref s_logMessageReceived), text, stackTrace, type);
        else if (Volatile.Read(ref s_logMessageReceived) is not null)
            PendingMainThreadLogs.Enqueue((text, stackTrace, type));
    }

    /// <summary>Delivers messages logged on other threads to <see cref="logMessageReceived"/>; the host calls it
    /// once a frame on the main thread.</summary>
    internal static void DispatchPendingLogMessages()
    {
        while (PendingMainThreadLogs.TryDequeue(out var message))
            Invoke(Volatile.Read(ref s_logMessageReceived), message.Text, message.StackTrace, message.Type);
    }

    private static void Invoke(LogCallback? callback, string text, string stackTrace, LogType type)
    {
        if (callback is null)
            return;
        // Each subscriber on its own: one that throws must neither break the code that logged nor starve the
        // others. Its fault goes to the console directly, since logging it would come straight back here.
        // Walked in place: a copy of the list for every message would be garbage in every frame that logs.
        foreach (var subscriber in Delegate.EnumerateInvocationList(callback))
        {
            try
            {
                subscriber(text, stackTrace, type);
            }
            catch (Exception fault)
            {
                DefaultLogHandler.WriteRaw(LogType.Exception, "Log message subscriber failed: " + fault);
            }
        }
    }
}
