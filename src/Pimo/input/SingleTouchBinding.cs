using Engine;
using Engine.Hosting;

namespace PimoTouch;

/// <summary>One registered single-touch observer: its priority, whether it swallows, and the contacts it holds.</summary>
public sealed class SingleTouchBinding : IComparable<SingleTouchBinding>
{
    public static int UniqueIdentifier { get; set; }

    static SingleTouchBinding() => EngineRuntime.RegisterReset(static () => UniqueIdentifier = 0);

    public SingleTouchBinding(ISingleTouchObserver observer, int priority = 0, bool swallowsTouches = true)
    {
        Identifier = UniqueIdentifier++;
        Observer = observer;
        Priority = priority;
        SwallowsTouches = swallowsTouches;
    }

    public int Identifier { get; private set; }

    /// <summary>
    /// A binding made ahead by its observer (a touch area, with its component), numbered only as it is added, so that
    /// equal priorities keep the order in which their observers were registered.
    /// </summary>
    internal SingleTouchBinding(ISingleTouchObserver observer) => Observer = observer;

    internal void Number() => Identifier = UniqueIdentifier++;
    public ISingleTouchObserver Observer { get; }
    public int Priority { get; set; }
    public bool SwallowsTouches { get; set; }
    /// <summary>The contacts the observer holds; room for a few is made with the binding, so a first touch makes none.</summary>
    public List<Touch> Touches { get; } = new(4);

    /// <summary>Higher priority first; equal priorities in the order the bindings were made.</summary>
    public static int Compare(SingleTouchBinding a, SingleTouchBinding b) =>
        a.Priority != b.Priority ? b.Priority.CompareTo(a.Priority) : a.Identifier.CompareTo(b.Identifier);

    public int CompareTo(SingleTouchBinding? other) => other is null ? -1 : Compare(this, other);
}
