using System.Collections;
using Engine.Hosting;

namespace PimoParents;

/// <summary>
/// The parental gate's flow: it opens the birth-year screen over whatever is on top and reports a pass, a cancel
/// (also after the idle time-out) or a failure (a wrong year, with no result event) to its opener, who closes the
/// screen. A pass is remembered for the rest of the run, so later runs that are not forced pass at once without a
/// screen.
/// </summary>
public class ParentalLockCoordinator : Coordinator
{
    /// <summary>The analytics event of the gate's result.</summary>
    public const string ResultEvent = "Parental Lock Result";

    static ParentalLockCoordinator() => EngineRuntime.RegisterReset(static () =>
    {
        HasPassedParentalLock = false;
        ParentalLockPassedAction = null;
    });

    /// <summary>Whether the gate was passed in this run. Only a pass of the gate sets it; nothing stores it.</summary>
    public static bool HasPassedParentalLock { get; private set; }

    /// <summary>Raised at every pass through the screen.</summary>
    public static event Action? ParentalLockPassedAction;

    /// <summary>Show the screen even after a pass in this run.</summary>
    public bool IsForced { get; set; }

    public Action? PassAction { get; set; }

    /// <summary>The gate was left: by its cancel button, the back key or the idle time-out.</summary>
    public Action? CancelAction { get; set; }

    /// <summary>A wrong year. The gate stays open: closing it (after a run of wrong years, say) is the opener's.</summary>
    public Action? FailAction { get; set; }

    /// <summary>
    /// When above 0, the screen opens waiting: it takes no year, shows that it waits, and reports a cancel once that
    /// many seconds have passed (its cancel button and the back key cancel at once). The opener sets it while its
    /// lock-out lasts (<see cref="ParentalLockOut"/>).
    /// </summary>
    public float WaitSeconds { get; set; }

    protected override IEnumerator RunImpl()
    {
        if (!IsForced && HasPassedParentalLock)
        {
            OnParentalLockSkip();
            yield break;
        }
        Action pass = () =>
        {
            Track("Yes");
            HasPassedParentalLock = true;
            ParentalLockPassedAction?.Invoke();
            OnParentalLockPass();
        };
        Action cancel = () =>
        {
            Track("No");
            OnParentalLockCancel();
        };
        Action timeout = () =>
        {
            Track("No");
            OnParentalLockTimeout();
        };
        Action fail = OnParentalLockFail;
        float wait = WaitSeconds;
        if (ParentsFactory?.CreateViewLoader<ParentalLockView>() is not { } loader) yield break;
        loader.OnViewDidLoadAction = view =>
        {
            view.PassAction = pass;
            view.CancelAction = cancel;
            view.FailAction = fail;
            view.TimeoutAction = timeout;
            if (wait > 0f) view.StartWaiting(wait);
        };
        CoordinatorRunner?.OpenView(loader, true, false);
    }

    protected virtual void OnParentalLockSkip() => OnParentalLockPass();

    protected virtual void OnParentalLockPass() => PassAction?.Invoke();

    protected virtual void OnParentalLockCancel() => CancelAction?.Invoke();

    protected virtual void OnParentalLockFail() => FailAction?.Invoke();

    protected virtual void OnParentalLockTimeout() => CancelAction?.Invoke();

    private void Track(string status) =>
        ParentsAnalytics.TrackEvent(ResultEvent, new Dictionary<string, object?> { ["Action"] = Context, ["Status"] = status });
}
