using System.Collections;
using Engine;
using PimoCore.Resources;

namespace PimoParents;

/// <summary>
/// Loads one view of type <typeparamref name="T"/> from its template, asynchronously, under the root canvas (the
/// instance starts inactive; the runner shows it), and relays the view's lifecycle to the flow's callbacks and to
/// the view.
/// </summary>
public sealed class ViewLoader<T> : IViewLoader where T : View
{
    public ViewLoader(ResourceReference? resourceReference, Transform? transform)
    {
        Prefab = resourceReference;
        Transform = transform;
    }

    public ResourceReference? Prefab { get; set; }

    /// <summary>The parent the instance is placed under.</summary>
    public Transform? Transform { get; set; }

    /// <summary>The instance, none until loaded.</summary>
    public T? View { get; private set; }

    View? IViewLoader.View => View;

    public bool ViewInvalidated { get; private set; }

    public bool IsBusy { get; set; }

    public Action<T>? OnViewDidLoadAction { get; set; }

    public Action<T>? OnViewWillAppearAction { get; set; }

    public Action<T>? OnViewDidAppearAction { get; set; }

    public Action<T>? OnViewWillDisappearAction { get; set; }

    public Action<T>? OnViewDidDisappearAction { get; set; }

    /// <summary>The next load by reference first unloads the current instance.</summary>
    public void InvalidateView() => ViewInvalidated = true;

    public IEnumerator? LoadView() => View != null ? null : LoadView(Prefab);

    /// <summary>Loads the view from <paramref name="resourceReference"/> (after unloading an invalidated one).</summary>
    public IEnumerator LoadView(ResourceReference? resourceReference)
    {
        if (ViewInvalidated)
        {
            ViewInvalidated = false;
            var unload = UnloadView();
            while (unload.MoveNext()) { }
        }
        if (View != null || resourceReference == null) yield break;
        var request = ResourceReferenceLoader.LoadAsync(resourceReference, typeof(SceneObject));
        yield return request;
        if (request.asset is not SceneObject template)
        {
            Debug.LogError($"Failed to load View prefab {resourceReference.AssetPath}");
            yield break;
        }
        SceneObject? instance;
        try
        {
            instance = Transform != null ? EngineObject.Instantiate(template, Transform, false) : EngineObject.Instantiate(template);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            instance = null;
        }
        if (instance == null)
        {
            Debug.LogError($"Failed to instantiate View prefab {resourceReference.AssetPath}");
            yield break;
        }
        var view = instance.GetComponent<T>();
        if (view == null)
        {
            Debug.LogError($"Failed to find View type {typeof(T).Name} in prefab {resourceReference.AssetPath}");
            EngineObject.Destroy(instance);
            yield break;
        }
        View = view;
        view.sceneObject.SetActive(false);
    }

    public IEnumerator UnloadView()
    {
        if (View != null) EngineObject.Destroy(View.sceneObject);
        View = null;
        yield break;
    }

    public void OnViewDidLoad()
    {
        if (View != null) OnViewDidLoadAction?.Invoke(View);
    }

    public void OnViewWillAppear(bool animated)
    {
        if (View == null) return;
        OnViewWillAppearAction?.Invoke(View);
        View.OnWillAppear(animated);
        View.Repaint();
    }

    public void OnViewDidAppear(bool animated)
    {
        if (View == null) return;
        OnViewDidAppearAction?.Invoke(View);
        View.OnDidAppear(animated);
    }

    public void OnViewWillDisappear(bool animated)
    {
        if (View == null) return;
        OnViewWillDisappearAction?.Invoke(View);
        View.OnWillDisappear(animated);
    }

    public void OnViewDidDisappear(bool animated)
    {
        if (View == null) return;
        OnViewDidDisappearAction?.Invoke(View);
        View.OnDidDisappear(animated);
    }

    /// <summary>Nothing to do: the runner destroys the view's object itself.</summary>
    public void Destroy() { }
}
