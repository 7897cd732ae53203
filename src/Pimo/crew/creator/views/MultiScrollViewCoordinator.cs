using Engine;
using PimoCrew.Creator.Views.Controls;
using PimoPlayset.Core;
using PimoTouch;

namespace PimoCrew.Creator.Views;

/// <summary>
/// Lets one finger drag several scroll views together: the view grabbed first leads, the others are grabbed with
/// the same touch and scroll along without selecting; on the leader's release they are let go with it.
/// </summary>
public sealed class MultiScrollViewCoordinator : ScriptComponent
{
    [SerializeField] private ScrollView?[]? m_ScrollViews;

    private readonly List<Grabbable> _subscribed = [];

    public ScrollView?[] ScrollViews { get => m_ScrollViews ??= []; set => m_ScrollViews = value; }

    /// <summary>The grab handle that leads, or none.</summary>
    public Grabbable? ActiveGrabbable { get; private set; }

    protected override void OnEnable()
    {
        Unsubscribe();
        foreach (var view in ScrollViews)
        {
            if (view == null || view.ElementsGrabbable is not { } handle) continue;
            handle.OnGrab += OnGrab;
            handle.OnRelease += OnRelease;
            _subscribed.Add(handle);
        }
    }

    protected override void OnDisable() => Unsubscribe();

    private void Unsubscribe()
    {
        foreach (var handle in _subscribed)
        {
            if (handle == null) continue;
            handle.OnGrab -= OnGrab;
            handle.OnRelease -= OnRelease;
        }
        _subscribed.Clear();
    }

    private void OnGrab(Grabbable grabbable, Touch touch)
    {
        if (ActiveGrabbable != null) return;
        ActiveGrabbable = grabbable;
        foreach (var view in ScrollViews)
        {
            if (view == null || view.ElementsGrabbable is not { } handle) continue;
            if (handle == grabbable)
            {
                view.CanSelect = true;
                continue;
            }
            view.CanSelect = false;
            if (view.Camera is { } camera) handle.Grab(camera, touch);
        }
    }

    private void OnRelease(Grabbable grabbable, Touch touch)
    {
        if (grabbable != ActiveGrabbable) return;
        ActiveGrabbable = null;
        foreach (var view in ScrollViews)
        {
            if (view == null || view.ElementsGrabbable is not { } handle || handle == grabbable) continue;
            handle.Release(touch);
            view.CanSelect = true;
        }
    }
}
