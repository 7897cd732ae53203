using Engine;
using Engine.Hosting;

namespace PimoTouch;

/// <summary>
/// The binding lists both handlers keep: while a dispatch runs, additions and removals wait in their own lists and
/// are applied when it ends.
/// </summary>
public abstract class TouchHandlerBindings<TBinding> where TBinding : class
{
    // Room for a scene's worth of observers, so an area first shown in the middle of play (a button) is listed
    // without growing the lists.
    private const int Room = 32;

    public List<TBinding> Bindings { get; } = new(Room);
    public List<TBinding> BindingsToAdd { get; } = new(Room);
    public List<TBinding> BindingsToRemove { get; } = new(Room);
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
