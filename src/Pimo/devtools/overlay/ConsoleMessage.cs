using System.Runtime.CompilerServices;
using Engine;

namespace PimoDebug;

/// <summary>One captured log message: its text, kind, context (held weakly) and when it was made.</summary>
public struct ConsoleMessage
{
    // One weak reference per context object, shared by all its messages: a log line with a context costs no
    // more than its text.
    private static readonly ConditionalWeakTable<EngineObject, WeakReference<EngineObject>> ContextReferences = new();

    private readonly WeakReference<EngineObject>? m_Context;

    public ConsoleMessage(string message, int logType, EngineObject? context, bool forceToast, float time)
    {
        Message = message;
        LogType = logType;
        ForceToast = forceToast;
        m_Context = context is null ? null : ContextReferences.GetValue(context, static c => new WeakReference<EngineObject>(c));
        Time = time;
    }

    public string Message { get; set; }

    /// <summary>The label's content: the message text.</summary>
    public readonly string Content => Message;

    public int LogType { get; }

    /// <summary>The message toasts whatever the groups say (the log handler never sets it).</summary>
    public bool ForceToast { get; }

    public float Time { get; }

    public readonly float Age => DevUI.Now - Time;

    /// <summary>The log call's context while it still exists, else none.</summary>
    public readonly EngineObject? Context => m_Context != null && m_Context.TryGetTarget(out var o) && o != null ? o : null;
}
