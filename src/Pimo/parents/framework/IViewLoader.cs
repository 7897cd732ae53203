using System.Collections;
using Engine;
using PimoCore.Resources;

namespace PimoParents;

/// <summary>One view a flow wants to show: its template, its instance once loaded, and the relay of its lifecycle.</summary>
public interface IViewLoader
{
    ResourceReference? Prefab { get; set; }

    Transform? Transform { get; }

    View? View { get; }

    bool ViewInvalidated { get; }

    bool IsBusy { get; set; }

    void InvalidateView();

    /// <summary>The routine that loads the view, or none when it is loaded already.</summary>
    IEnumerator? LoadView();

    IEnumerator UnloadView();

    void OnViewDidLoad();

    void OnViewWillAppear(bool animated);

    void OnViewDidAppear(bool animated);

    void OnViewWillDisappear(bool animated);

    void OnViewDidDisappear(bool animated);

    void Destroy();
}
