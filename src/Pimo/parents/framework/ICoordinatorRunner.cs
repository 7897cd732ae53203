using System.Collections;

namespace PimoParents;

/// <summary>
/// The one task runner of the parents' screens: one task (a routine) at a time, at most one waiting, and the stack
/// of open views with the routines that open and close them.
/// </summary>
public interface ICoordinatorRunner
{
    Action? OnStartedRunning { get; set; }

    Action? OnStoppedRunning { get; set; }

    Action<View>? OnViewDidAppearAction { get; set; }

    Action<View>? OnViewWillAppearAction { get; set; }

    Action<View>? OnViewDidDisappearAction { get; set; }

    Action<View>? OnViewWillDisappearAction { get; set; }

    bool IsBusyOrOpen { get; }

    bool IsBusy { get; }

    bool IsOpen { get; }

    void RunNext(IEnumerator task);

    void RunNext(Coordinator coordinator);

    IEnumerator RunAsCoroutine(IEnumerator task);

    IEnumerator RunAsCoroutine(Coordinator coordinator);

    void OpenView(IViewLoader? viewLoader, bool animated, bool keepPrevious);

    IEnumerator OpenViewAsCoroutine(IViewLoader? viewLoader, bool animated, bool keepPrevious);

    void CloseIfNotBusy();

    void CloseIfNotBusy(bool animateLastView);

    void CloseIfNotBusy(Action? block, bool animateLastView);
}
