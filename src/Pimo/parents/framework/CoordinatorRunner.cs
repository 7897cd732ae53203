using System.Collections;
using Engine;

namespace PimoParents;

/// <summary>
/// The task runner of the parents' screens. It runs one task at a time on <see cref="CoroutineRunner"/>, keeps at
/// most one task waiting and refuses a third, and owns the stack of open views: opening pushes (over the view below
/// when asked to keep it), closing pops the front-most. The front-most view is busy while tasks run, so its
/// callbacks are ignored until the runner is idle again.
/// </summary>
public sealed class CoordinatorRunner : ICoordinatorRunner, IEscapeButtonListener
{
    public const string PendingError = "[CoordinatorRunner] Cannot run coordinator/coroutine. A task is already pending.";

    private Stack<IViewLoader>? m_ViewLoaders;
    private bool m_StartedRunning;

    /// <summary>Makes the runner over the root controller (none: views open without camera and background) and starts its loop.</summary>
    public CoordinatorRunner(IRootViewController? rootViewController)
    {
        RootViewController = rootViewController;
        CoroutineRunner.Instance.StartCoroutine(MainLoop());
    }

    public IRootViewController? RootViewController { get; }

    /// <summary>The open views, front-most on top.</summary>
    public Stack<IViewLoader> ViewLoaders => m_ViewLoaders ??= new Stack<IViewLoader>();

    public IEnumerator? CurrentTask { get; private set; }

    public IEnumerator? NextTask { get; private set; }

    /// <summary>Called once the tasks before it are done (set by <see cref="CloseIfNotBusy(Action, bool)"/>).</summary>
    public Action? InvokeActionAfterCurrentTask { get; set; }

    public Action? OnStartedRunning { get; set; }

    public Action? OnStoppedRunning { get; set; }

    public Action<View>? OnViewDidAppearAction { get; set; }

    public Action<View>? OnViewWillAppearAction { get; set; }

    public Action<View>? OnViewDidDisappearAction { get; set; }

    public Action<View>? OnViewWillDisappearAction { get; set; }

    /// <summary>A task is running or waiting.</summary>
    public bool IsBusy { get; private set; }

    public bool IsOpen => ViewLoaders.Count > 0;

    public bool IsBusyOrOpen => IsBusy || IsOpen;

    /// <summary>Queues a task: it runs now when the runner is idle, waits when one runs, and is refused when one already waits.</summary>
    public void RunNext(IEnumerator task)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (NextTask != null)
        {
            Debug.LogError(PendingError, ParentsContext.Store);
            return;
        }
        if (CurrentTask == null)
        {
            CurrentTask = task;
            IsBusy = true;
            StartRunning();
            return;
        }
        NextTask = task;
    }

    public void RunNext(Coordinator coordinator) => RunNext(coordinator.Coroutine);

    /// <summary>A routine that runs <paramref name="task"/> on the host and waits for it, outside the queue.</summary>
    public IEnumerator RunAsCoroutine(IEnumerator task)
    {
        yield return CoroutineRunner.Instance.StartCoroutine(task);
    }

    public IEnumerator RunAsCoroutine(Coordinator coordinator) => RunAsCoroutine(coordinator.Coroutine);

    public void OpenView(IViewLoader? viewLoader, bool animated, bool keepPrevious) =>
        RunNext(OpenViewAsCoroutine(viewLoader, animated, keepPrevious));

    /// <summary>A routine that opens the view (closing the front-most first unless <paramref name="keepPrevious"/>), for flows to run inside their own.</summary>
    public IEnumerator OpenViewAsCoroutine(IViewLoader? viewLoader, bool animated, bool keepPrevious)
    {
        yield return CoroutineRunner.Instance.StartCoroutine(Open(viewLoader, animated, keepPrevious, false));
    }

    public void CloseIfNotBusy() => RunNext(Close(false));

    public void CloseIfNotBusy(bool animateLastView) => RunNext(Close(animateLastView));

    /// <summary>Closes the front-most view, then calls <paramref name="block"/> once the runner has no more tasks.</summary>
    public void CloseIfNotBusy(Action? block, bool animateLastView)
    {
        InvokeActionAfterCurrentTask = block;
        RunNext(Close(animateLastView));
    }

    /// <summary>The back key: the front-most view's back handling (nothing when it is busy or there is none).</summary>
    public void OnEscapeButtonPressed()
    {
        if (ViewLoaders.Count > 0 && ViewLoaders.Peek().View is { } view && view != null) view.OnEscapeButtonPressed();
    }

    private IEnumerator Close(bool animateLastView)
    {
        yield return CoroutineRunner.Instance.StartCoroutine(Open(null, true, false, animateLastView));
    }

    private void StartRunning()
    {
        if (m_StartedRunning) return;
        m_StartedRunning = true;
        if (FrontView() is { } view) view.IsBusy = true;
        if (!IsOpen) OnStartedRunning?.Invoke();
    }

    private void StopRunning()
    {
        if (!m_StartedRunning) return;
        m_StartedRunning = false;
        if (FrontView() is { } view) view.IsBusy = false;
        if (!IsOpen) OnStoppedRunning?.Invoke();
    }

    private View? FrontView() => ViewLoaders.Count > 0 && ViewLoaders.Peek().View is { } view && view != null ? view : null;

    // Each task runs as a routine of its own that the loop waits for, so a task that fails ends alone (logged) and
    // the loop goes on with the next.
    private IEnumerator MainLoop()
    {
        while (true)
        {
            while (CurrentTask == null) yield return null;
            while (CurrentTask != null)
            {
                yield return CoroutineRunner.Instance.StartCoroutine(CurrentTask);
                CurrentTask = NextTask;
                NextTask = null;
                if (CurrentTask != null) continue;
                IsBusy = false;
                if (InvokeActionAfterCurrentTask is { } after)
                {
                    InvokeActionAfterCurrentTask = null;
                    after();
                }
            }
            StopRunning();
            yield return null;
        }
    }

    private IEnumerator Open(IViewLoader? viewLoader, bool animated, bool keepPrevious, bool animateLastView)
    {
        if (ViewLoaders.Count > 0 && (viewLoader == null || !keepPrevious))
        {
            var popped = ViewLoaders.Pop();
            bool closeAll = viewLoader == null && ViewLoaders.Count == 0;
            yield return CloseView(popped, closeAll, animated, animateLastView);
        }
        if (viewLoader != null)
        {
            ViewLoaders.Push(viewLoader);
            yield return LoadAndOpen(viewLoader, animated);
        }
    }

    private IEnumerator LoadAndOpen(IViewLoader viewLoader, bool animated)
    {
        var load = viewLoader.LoadView();
        if (load != null) yield return load;
        else yield return null;
        viewLoader.OnViewDidLoad();
        var view = viewLoader.View;
        if (view == null)
        {
            Debug.LogError($"View is null for {viewLoader.GetType().Name}", ParentsContext.Store);
            yield break;
        }
        if (RootViewController != null) yield return RootViewController.Appear(animated, view.IsFullscreen);
        view.sceneObject.SetActive(true);
        view.IsBusy = true;
        viewLoader.OnViewWillAppear(animated);
        OnViewWillAppearAction?.Invoke(view);
        yield return view.Appear(animated);
        viewLoader.OnViewDidAppear(animated);
        OnViewDidAppearAction?.Invoke(view);
    }

    private IEnumerator CloseView(IViewLoader viewLoader, bool closeAll, bool animated, bool animateLastView)
    {
        var view = viewLoader.View;
        bool exists = view != null;
        viewLoader.OnViewWillDisappear(animated);
        if (exists) OnViewWillDisappearAction?.Invoke(view!);
        if (closeAll)
        {
            if (exists) yield return view!.Disappear(animateLastView);
            if (RootViewController != null) yield return RootViewController.Disappear(false);
        }
        else if (exists)
        {
            yield return view!.Disappear(animated);
        }
        viewLoader.OnViewDidDisappear(animated);
        if (exists) OnViewDidDisappearAction?.Invoke(view!);
        if (exists)
        {
            view!.sceneObject.SetActive(false);
            EngineObject.Destroy(view.sceneObject);
        }
        viewLoader.Destroy();
    }
}
