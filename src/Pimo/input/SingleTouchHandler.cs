using Engine;
using Engine.Hosting;

namespace PimoTouch;

/// <summary>
/// The prioritised single-touch observers. Changes that arrive during a dispatch wait until the outermost dispatch
/// has ended; the lock is a count because an observer may switch the dispatcher off, which dispatches inside a dispatch.
/// </summary>
public sealed class SingleTouchHandler : TouchHandlerBindings<SingleTouchBinding>
{
    private static readonly Comparison<SingleTouchBinding> Compare = SingleTouchBinding.Compare;

    private int m_DispatchLockCount;
    // One list of unswallowed contacts per nesting depth, so a nested dispatch does not clobber the outer one's; the
    // outermost depth's, with room for a hand's fingers, is made with the handler so a first touch grows nothing.
    private readonly List<List<Touch>> m_UnswallowedTouches = [new List<Touch>(10)];

    public bool IsLocked => m_DispatchLockCount > 0;

    private protected override bool ListsLocked => IsLocked;

    private protected override object ObserverOf(SingleTouchBinding binding) => binding.Observer;

    public void IncreaseDispatchLock() => m_DispatchLockCount++;

    public void DecreaseDispatchLock() => m_DispatchLockCount--;

    public void Add(ISingleTouchObserver observer, int priority, bool swallowsTouches) => Add(observer, priority, swallowsTouches, null);

    /// <summary>
    /// Registers the observer, taking <paramref name="made"/> (its own binding, made ahead) as its binding when it has
    /// none, so that registering makes no garbage.
    /// </summary>
    internal void Add(ISingleTouchObserver observer, int priority, bool swallowsTouches, SingleTouchBinding? made)
    {
        var binding = Find(observer);
        if (binding == null)
        {
            if (made is null || !ReferenceEquals(made.Observer, observer)) made = new SingleTouchBinding(observer, priority, swallowsTouches);
            else
            {
                made.Number();
                (made.Priority, made.SwallowsTouches) = (priority, swallowsTouches);
                made.Touches.Clear();
            }
            AddBinding(made);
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
