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

    public int Identifier { get; }
    public ISingleTouchObserver Observer { get; }
    public int Priority { get; set; }
    public bool SwallowsTouches { get; set; }
    public List<Touch> Touches { get; } = new();

    /// <summary>Higher priority first; equal priorities in the order the bindings were made.</summary>
    public static int Compare(SingleTouchBinding a, SingleTouchBinding b) =>
        a.Priority != b.Priority ? b.Priority.CompareTo(a.Priority) : a.Identifier.CompareTo(b.Identifier);

    public int CompareTo(SingleTouchBinding? other) => other is null ? -1 : Compare(this, other);
}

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

    public static int Compare(MultiTouchBinding a, MultiTouchBinding b) =>
        a.Priority != b.Priority ? b.Priority.CompareTo(a.Priority) : a.Identifier.CompareTo(b.Identifier);

    public int CompareTo(MultiTouchBinding? other) => other is null ? -1 : Compare(this, other);
}

internal static class TouchObserverUtil
{
    /// <summary>An observer takes part unless it is a scene component that is gone or whose object is inactive.</summary>
    public static bool TakesPart(object? observer) => observer switch
    {
        null => false,
        Component c => c.IsAlive() && c.sceneObject.activeInHierarchy,
        _ => true,
    };

    /// <summary>Sorts stably by the binding order without allocating a comparison each time.</summary>
    public static void InsertionSort<T>(List<T> list, Comparison<T> compare)
    {
        for (int i = 1; i < list.Count; i++)
        {
            T item = list[i];
            int j = i - 1;
            while (j >= 0 && compare(list[j], item) > 0)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }
}

/// <summary>
/// The binding lists both handlers keep: while a dispatch runs, additions and removals wait in their own lists and
/// are applied when it ends.
/// </summary>
public abstract class TouchHandlerBindings<TBinding> where TBinding : class
{
    public List<TBinding> Bindings { get; } = new();
    public List<TBinding> BindingsToAdd { get; } = new();
    public List<TBinding> BindingsToRemove { get; } = new();
    public bool Dirty { get; set; }

    private protected abstract bool ListsLocked { get; }

    private protected abstract object ObserverOf(TBinding binding);

    public void AddBinding(TBinding binding)
    {
        if (ListsLocked)
        {
            BindingsToRemove.Remove(binding);
            if (!BindingsToAdd.Contains(binding)) BindingsToAdd.Add(binding);
            return;
        }
        if (!Bindings.Contains(binding))
        {
            Bindings.Add(binding);
            Dirty = true;
        }
    }

    public void RemoveBinding(TBinding binding)
    {
        if (ListsLocked)
        {
            BindingsToAdd.Remove(binding);
            if (!BindingsToRemove.Contains(binding)) BindingsToRemove.Add(binding);
            return;
        }
        if (Bindings.Remove(binding)) Dirty = true;
    }

    private protected void ClearLists(string lockedMessage)
    {
        if (ListsLocked) throw new InvalidOperationException(lockedMessage);
        Bindings.Clear();
        BindingsToAdd.Clear();
        BindingsToRemove.Clear();
        Dirty = false;
    }

    private protected void ApplyWaitingChanges()
    {
        if (BindingsToAdd.Count > 0)
        {
            for (int i = 0; i < BindingsToAdd.Count; i++) AddBinding(BindingsToAdd[i]);
            BindingsToAdd.Clear();
        }
        if (BindingsToRemove.Count > 0)
        {
            for (int i = 0; i < BindingsToRemove.Count; i++) RemoveBinding(BindingsToRemove[i]);
            BindingsToRemove.Clear();
        }
    }

    /// <summary>The observer's binding, looked for in the active, the waiting-to-add and the waiting-to-remove lists.</summary>
    private protected TBinding? Find(object observer)
    {
        foreach (var candidate in (ReadOnlySpan<List<TBinding>>)[Bindings, BindingsToAdd, BindingsToRemove])
        {
            foreach (var binding in candidate)
            {
                if (ReferenceEquals(ObserverOf(binding), observer)) return binding;
            }
        }
        return null;
    }
}

/// <summary>
/// The prioritised single-touch observers. Changes that arrive during a dispatch wait until the outermost dispatch
/// has ended; the lock is a count because an observer may switch the dispatcher off, which dispatches inside a dispatch.
/// </summary>
public sealed class SingleTouchHandler : TouchHandlerBindings<SingleTouchBinding>
{
    private static readonly Comparison<SingleTouchBinding> Compare = SingleTouchBinding.Compare;

    private int m_DispatchLockCount;
    // One list of unswallowed contacts per nesting depth, so a nested dispatch does not clobber the outer one's.
    private readonly List<List<Touch>> m_UnswallowedTouches = new();

    public bool IsLocked => m_DispatchLockCount > 0;

    private protected override bool ListsLocked => IsLocked;

    private protected override object ObserverOf(SingleTouchBinding binding) => binding.Observer;

    public void IncreaseDispatchLock() => m_DispatchLockCount++;

    public void DecreaseDispatchLock() => m_DispatchLockCount--;

    public void Add(ISingleTouchObserver observer, int priority, bool swallowsTouches)
    {
        var binding = Find(observer);
        if (binding == null)
        {
            AddBinding(new SingleTouchBinding(observer, priority, swallowsTouches));
            return;
        }
        // A binding waiting for removal stays: the observer is registered again.
        BindingsToRemove.Remove(binding);
        if (binding.Priority != priority || binding.SwallowsTouches != swallowsTouches)
        {
            binding.Priority = priority;
            binding.SwallowsTouches = swallowsTouches;
            Dirty = true;
        }
    }

    public void Remove(ISingleTouchObserver observer)
    {
        if (Find(observer) is { } binding) RemoveBinding(binding);
    }

    /// <exception cref="InvalidOperationException">"Dispatcher is locked." during a dispatch.</exception>
    public void Clear() => ClearLists("Dispatcher is locked.");

    /// <summary>
    /// Hands one phase's contacts to the bindings. Returns the contacts that no swallowing binding took; the list is
    /// the handler's own and is reused by the next dispatch at the same depth. An observer that throws ends the
    /// dispatch there, but the lock is released and the waiting changes applied all the same.
    /// </summary>
    public List<Touch> Dispatch(TouchPhase phase, List<Touch> touches)
    {
        int depth = m_DispatchLockCount;
        while (m_UnswallowedTouches.Count <= depth) m_UnswallowedTouches.Add(new List<Touch>());
        var unswallowed = m_UnswallowedTouches[depth];
        unswallowed.Clear();
        unswallowed.AddRange(touches);
        if (Dirty && !IsLocked)
        {
            TouchObserverUtil.InsertionSort(Bindings, Compare);
            Dirty = false;
        }
        m_DispatchLockCount++;
        try
        {
            for (int i = 0; i < touches.Count; i++)
            {
                Touch touch = touches[i];
                BoundPass(phase, touch, unswallowed);
                if (!touch.HasEverBeenBound) UnboundPass(phase, touch, unswallowed);
            }
        }
        finally
        {
            m_DispatchLockCount--;
            if (m_DispatchLockCount <= 0)
            {
                m_DispatchLockCount = 0;
                ApplyWaitingChanges();
            }
        }
        return unswallowed;
    }

    private void BoundPass(TouchPhase phase, Touch touch, List<Touch> unswallowed)
    {
        for (int b = 0; b < Bindings.Count; b++)
        {
            var binding = Bindings[b];
            if (BindingsToRemove.Count > 0 && BindingsToRemove.Contains(binding)) continue;
            switch (phase)
            {
                case TouchPhase.Began:
                    if (!TouchObserverUtil.TakesPart(binding.Observer) || !binding.Observer.OnTouchBegan(touch)) continue;
                    binding.Touches.Add(touch);
                    touch.HasEverBeenBound = true;
                    touch.IsBound = true;
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    if (!binding.Touches.Contains(touch)) continue;
                    binding.Observer.OnTouchMoved(touch);
                    break;
                case TouchPhase.Ended:
                    if (!binding.Touches.Contains(touch)) continue;
                    binding.Observer.OnTouchEnded(touch);
                    binding.Touches.Remove(touch);
                    touch.IsBound = false;
                    break;
                case TouchPhase.Cancelled:
                    if (!binding.Touches.Contains(touch)) continue;
                    binding.Observer.OnTouchCancelled(touch);
                    binding.Touches.Remove(touch);
                    touch.IsBound = false;
                    break;
            }
            if (binding.SwallowsTouches)
            {
                unswallowed.Remove(touch);
                return;
            }
        }
    }

    private void UnboundPass(TouchPhase phase, Touch touch, List<Touch> unswallowed)
    {
        for (int b = 0; b < Bindings.Count; b++)
        {
            var binding = Bindings[b];
            if (binding.Observer is not IUnboundSingleTouchObserver observer || !TouchObserverUtil.TakesPart(observer)) continue;
            bool took = phase switch
            {
                TouchPhase.Began => observer.OnUnboundTouchBegan(touch),
                TouchPhase.Moved or TouchPhase.Stationary => observer.OnUnboundTouchMoved(touch),
                TouchPhase.Ended => observer.OnUnboundTouchEnded(touch),
                _ => observer.OnUnboundTouchCancelled(touch),
            };
            if (!took) continue;
            touch.HasEverBeenBound = true;
            if (phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary)
            {
                binding.Touches.Add(touch);
                touch.IsBound = true;
            }
            else
            {
                touch.IsBound = false;
            }
            if (binding.SwallowsTouches)
            {
                unswallowed.Remove(touch);
                return;
            }
        }
    }
}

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
            Locked = false;
            ApplyWaitingChanges();
        }
        return touches;
    }
}
