namespace PimoParents;

/// <summary>Hears a view's lifecycle: components of a view implement it (through <see cref="ViewListener"/>).</summary>
public interface IViewListener
{
    void OnViewWillAppear(View view, bool animated);

    void OnViewDidAppear(View view, bool animated);

    void OnViewWillDisappear(View view, bool animated);

    void OnViewDidDisappear(View view, bool animated);

    void OnViewRepaint(View view);

    void OnInitializeDummyValues(View view);

    void OnShowPage(View view, int pageIndex);

    int GetNumberOfPages();
}
