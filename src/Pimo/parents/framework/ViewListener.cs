using Engine;

namespace PimoParents;

/// <summary>
/// The one listener of a view's notifications: a component with one callback per notification, which the other
/// components of the object set. A component that wants to hear its view finds the listener on its own object, or
/// adds one, and sets the callbacks it needs (<see cref="On"/>).
/// </summary>
public sealed class ViewListener : ScriptComponent, IViewListener
{
    public Action<View, bool>? ViewWillAppearImpl { get; set; }

    public Action<View, bool>? ViewDidAppearImpl { get; set; }

    public Action<View, bool>? ViewWillDisappearImpl { get; set; }

    public Action<View, bool>? ViewDidDisappearImpl { get; set; }

    public Action<View>? ViewRepaintImpl { get; set; }

    public Action<View>? InitializeDummyValuesImpl { get; set; }

    public Action<View, int>? ShowPageImpl { get; set; }

    public Func<int>? GetNumberOfPagesImpl { get; set; }

    /// <summary>The listener on the object of <paramref name="component"/>, added when there is none.</summary>
    public static ViewListener On(Component component) =>
        component.sceneObject.GetComponent<ViewListener>() ?? component.sceneObject.AddComponent<ViewListener>();

    public void OnViewWillAppear(View view, bool animated) => ViewWillAppearImpl?.Invoke(view, animated);

    public void OnViewDidAppear(View view, bool animated) => ViewDidAppearImpl?.Invoke(view, animated);

    public void OnViewWillDisappear(View view, bool animated) => ViewWillDisappearImpl?.Invoke(view, animated);

    public void OnViewDidDisappear(View view, bool animated) => ViewDidDisappearImpl?.Invoke(view, animated);

    public void OnViewRepaint(View view) => ViewRepaintImpl?.Invoke(view);

    public void OnInitializeDummyValues(View view) => InitializeDummyValuesImpl?.Invoke(view);

    public void OnShowPage(View view, int pageIndex) => ShowPageImpl?.Invoke(view, pageIndex);

    public int GetNumberOfPages() => GetNumberOfPagesImpl?.Invoke() ?? 0;
}
