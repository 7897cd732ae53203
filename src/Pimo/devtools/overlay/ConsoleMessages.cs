using System.Runtime.CompilerServices;
using Engine;

namespace PimoDebug;

/// <summary>A group's toast level: a message toasts when its level is at most the group's.</summary>
public enum ConsoleMessageLevel
{
    None = 0,
    Exceptions = 1,
    Errors = 2,
    Warnings = 3,
    Messages = 4,
}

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

/// <summary>A named set of context objects (held weakly) with the level at which their messages toast.</summary>
public sealed class ConsoleMessageGroup
{
    private readonly List<WeakReference<EngineObject>> m_Contexts = new();

    public ConsoleMessageGroup(string name, ConsoleMessageLevel toastLevel, int order)
    {
        Name = name;
        ToastLevel = toastLevel;
        Order = order;
    }

    public string Name { get; }

    public ConsoleMessageLevel ToastLevel { get; set; }

    public int Order { get; }

    public void AddContext(EngineObject context) => m_Contexts.Add(new WeakReference<EngineObject>(context));

    /// <summary>Whether the object is one of the group's; contexts that no longer exist are dropped on the way.</summary>
    public bool IncludesContext(EngineObject? context)
    {
        bool found = false;
        for (int i = m_Contexts.Count - 1; i >= 0; i--)
        {
            if (!m_Contexts[i].TryGetTarget(out var o) || o == null)
            {
                m_Contexts.RemoveAt(i);
                continue;
            }
            if (context is not null && ReferenceEquals(o, context)) found = true;
        }
        return found;
    }

    internal int ContextCount => m_Contexts.Count;

    /// <summary>By order, then by name (culture-aware).</summary>
    internal static int Compare(ConsoleMessageGroup a, ConsoleMessageGroup b)
    {
        int c = a.Order.CompareTo(b.Order);
        return c != 0 ? c : string.Compare(a.Name, b.Name, StringComparison.CurrentCulture);
    }
}
