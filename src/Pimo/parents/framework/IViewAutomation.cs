using System.Collections;

namespace PimoParents;

/// <summary>Shows every page of a view with sample content, for screenshots and checks of the screens.</summary>
public interface IViewAutomation
{
    void InitializeDummyValues();

    int NumberOfPages { get; }

    IEnumerator ShowPage(int pageIndex);
}
