/*
 * Passes a whole batch of contacts to the registered multi-touch observers in priority order.
 * Dispatch raises Locked, sorts the bindings if they are Dirty, then calls the observer method
 * that matches the phase. The inherited lists see the lock through ListsLocked, and changes held
 * back meanwhile are applied when the dispatch ends.
 */
using Engine;
using Engine.Hosting;

namespace PimoTouch;

/// <summary>The multi-touch observers: each hears every contact it is given; nothing is claimed or swallowed.</summary>
public sealed class MultiTouchHandler : TouchHandlerBindings<MultiTouchBinding>
{
    private static readonly Comparison<MultiTouchBinding> Compare = MultiTouchBinding.Compare;

    public bool Locked { get; set; }

    private protected override bool ListsLocked => Locked;

    private protected override object ObserverOf(MultiTouchBinding binding) => binding.Observer;

    public void Add(IMultiTouchObserver observer, int priority)
    {
        var binding = Find(observer);
        // An observer that has a binding gets no second one; adding it again only cancels a
        // removal that is still waiting.
        if (binding == null) AddBinding(new MultiTouchBinding(observer, priority));
        else BindingsToRemove.Remove(binding);
    }

    public void Remove(IMultiTouchObserver observer)
    {
        if (Find(observer) is { } binding) RemoveBinding(binding);
    }

    /// <exception cref="InvalidOperationException">"Handler is locked." during a dispatch.</exception>
    public void Clear() => ClearLists("Handler is locked.");

    /// <summary>Hands the contacts to every binding (a new array per call) and returns them unchanged.</summary>
    public List<Touch> Dispatch(TouchPhase phase, List<Touch> touches)
    {
        // An empty batch leaves before the sort, so Dirty stays set for the next batch that has
        // contacts.
        if (touches.Count == 0) return touches;
        Locked = true;
        try
        {
            if (Dirty)
            {
                TouchObserverUtil.InsertionSort(Bindings, Compare);
                Dirty = false;
            }
            for (int b = 0; b < Bindings.Count; b++)
            {
                var observer = Bindings[b].Observer;
                if (!TouchObserverUtil.TakesPart(observer)) continue;
                // One observer may alter its array without changing what the next receives, but
                // the Touch records inside are shared.
                Touch[] array = touches.ToArray();
                switch (phase)
                {
                    case TouchPhase.Began: observer.OnTouchesBegan(array); break;
                    case TouchPhase.Moved:
                    case TouchPhase.Stationary: observer.OnTouchesMoved(array); break;
                    case TouchPhase.Ended: observer.OnTouchesEnded(array); break;
                    default: observer.OnTouchesCancelled(array); break;
                }
            }
        }
        finally
        {
            // Runs even when an observer throws. The lock drops first, so ListsLocked already
            // reads false while the waiting changes are applied.
            Locked = false;
            ApplyWaitingChanges();
        }
        return touches;
    }
}
