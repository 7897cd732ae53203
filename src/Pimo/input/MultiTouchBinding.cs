/*
 * Pairs a multi-touch observer with its priority and a creation number, and defines the order in
 * which the handler calls such pairs.
 */
using Engine;
using Engine.Hosting;

namespace PimoTouch;

/// <summary>One registered multi-touch observer.</summary>
public sealed class MultiTouchBinding : IComparable<MultiTouchBinding>
{
    public static int UniqueIdentifier { get; set; }

    static MultiTouchBinding() => EngineRuntime.RegisterReset(static () => UniqueIdentifier = 0);

    public MultiTouchBinding(IMultiTouchObserver observer, int priority = 0)
    {
        Identifier = UniqueIdentifier++;
        Observer = observer;
        Priority = priority;
    }

    public int Identifier { get; }
    public IMultiTouchObserver Observer { get; }
    public int Priority { get; set; }

    /// <summary>
    /// The operands are swapped for priority, so higher comes first; ties go to the lower
    /// Identifier. Priorities 0, 5, 0 with identifiers 0, 1, 2 sort to identifiers 1, 0, 2.
    /// </summary>
    public static int Compare(MultiTouchBinding a, MultiTouchBinding b) =>
        a.Priority != b.Priority ? b.Priority.CompareTo(a.Priority) : a.Identifier.CompareTo(b.Identifier);

    public int CompareTo(MultiTouchBinding? other) => other is null ? -1 : Compare(this, other);
}
