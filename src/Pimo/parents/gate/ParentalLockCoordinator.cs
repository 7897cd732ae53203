using System.Collections;
using Engine.Hosting;

namespace PimoParents;

/// <summary>
/// The parental gate's flow: it opens the birth-year screen over whatever is on top and reports a pass, a cancel
/// (also after the idle time-out) or a failure to its opener, who closes the screen. A pass is remembered for the
/// rest of the run, so later runs that are not forced pass at once without a screen.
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

    public Action? FailAction { get; set; }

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
        if (ParentsFactory?.CreateViewLoader<ParentalLockView>() is not { } loader) yield break;
        loader.OnViewDidLoadAction = view =>
        {
            view.PassAction = pass;
            view.CancelAction = cancel;
            view.FailAction = fail;
            view.TimeoutAction = timeout;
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
