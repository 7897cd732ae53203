using System.Collections;
using Engine;

namespace PimoParents;

/// <summary>
/// The update prompt's flow: it fetches the offered version and shows the prompt when that is newer than the app and
/// newer than the last version the prompt was shown for, so each offered version is announced once (across launches).
/// Its opener closes the indicator and the prompt (through <see cref="ExitAction"/> and <see cref="CloseAction"/>).
/// </summary>
public class AppUpdateCoordinator : Coordinator
{
    /// <summary>The analytics event of the prompt's result.</summary>
    public const string ResultEvent = "App Update Prompt Result";

    private bool m_WasAppUpdatedClicked;

    /// <summary>The app's page in the market.</summary>
    public static string AppUpdateUrl => $"market://details?id={AppInfoUtil.Identifier}";

    /// <summary>The prompt is about to show.</summary>
    public Action? ImpressionAction { get; set; }

    /// <summary>The prompt will not show.</summary>
    public Action? ExitAction { get; set; }

    /// <summary>The prompt was closed.</summary>
    public Action? CloseAction { get; set; }

    /// <summary>Show the busy screen while the offered version is fetched.</summary>
    public bool ShowActivityIndicator { get; set; }

    protected override IEnumerator RunImpl()
    {
        if (CoordinatorRunner is { } runner) yield return runner.RunAsCoroutine(Prompt());
    }

    private IEnumerator Prompt()
    {
        var runner = CoordinatorRunner;
        if (ShowActivityIndicator && CreateActivityIndicator() is { } indicator && runner != null)
            yield return runner.OpenViewAsCoroutine(indicator, true, false);
        if (ParentsModel?.Config is not { } config)
        {
            OnExit();
            yield break;
        }
        var fetch = config.DefineFlow();
        while (fetch.State is DefineFlowOperationState.Running or DefineFlowOperationState.Unknown) yield return null;
        if (fetch.State != DefineFlowOperationState.Complete || fetch.UpdateVersionFlow is not { } flow)
        {
            config.ClearData();
            OnExit();
            yield break;
        }
        var offered = flow.UpdateVersion;
        if (!offered.IsNewerThan(AppInfoUtil.Version))
        {
            config.LastUpdateVersionDisplayed = null;
            OnExit();
            yield break;
        }
        if (config.LastUpdateVersionDisplayed is { Length: > 0 } last)
        {
            UpdateVersion? shown = null;
            try
            {
                shown = UpdateVersion.Parse(last);
            }
            catch (FormatException e)
            {
                Debug.LogException(e, ParentsContext.Store);
                config.LastUpdateVersionDisplayed = null;
            }
            if (shown is { } s && !offered.IsNewerThan(s))
            {
                OnExit();
                yield break;
            }
        }
        OnImpression();
        config.LastUpdateVersionDisplayed = offered.ToString();
        if (CreateAppUpdate(OnPromptClosed, OnPromptUpdate) is { } loader && runner != null)
            yield return runner.OpenViewAsCoroutine(loader, true, false);
    }

    private void OnPromptUpdate()
    {
        m_WasAppUpdatedClicked = true;
        OnUpdateApp();
    }

    private void OnPromptClosed()
    {
        ParentsAnalytics.TrackEvent(ResultEvent, new Dictionary<string, object?> { ["Context"] = Context, ["Status"] = m_WasAppUpdatedClicked ? "Yes" : "No" });
        OnClose();
    }

    protected virtual void OnExit() => ExitAction?.Invoke();

    protected virtual void OnImpression() => ImpressionAction?.Invoke();

    protected virtual void OnClose() => CloseAction?.Invoke();

    /// <summary>Opens the app's market page.</summary>
    protected virtual void OnUpdateApp()
    {
        if (!string.IsNullOrEmpty(AppUpdateUrl)) Application.OpenURL(AppUpdateUrl);
    }

    protected virtual IViewLoader? CreateActivityIndicator() => ParentsFactory?.CreateViewLoader<ActivityIndicatorView>();

    protected virtual IViewLoader? CreateAppUpdate(Action close, Action update)
    {
        if (ParentsFactory?.CreateViewLoader<AppUpdateView>() is not { } loader) return null;
        loader.OnViewDidLoadAction = view =>
        {
            view.CloseAction = close;
            view.PrimaryAction = update;
        };
        return loader;
    }
}
