using System.Runtime.CompilerServices;
using Engine;

namespace PimoDebug;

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
