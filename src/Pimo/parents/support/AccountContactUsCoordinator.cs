using System.Collections;
using PimoWebService;

namespace PimoParents;

/// <summary>
/// The support form's flow: it opens the form, checks what the parent typed (an e-mail address, and a message that
/// is more than blanks), shows "Connecting" while it checks the network and sends the message, then the thank-you
/// page, or an error screen: over the form for what the parent can mend, in its place (with a retry) for a missing
/// network or a failed send. Closing the form reports to analytics whether a message went, and calls
/// <see cref="CloseAction"/>; its opener closes the screen.
/// </summary>
public class AccountContactUsCoordinator : Coordinator
{
    /// <summary>The analytics event of the form's result and of its error screens.</summary>
    public const string ResultEvent = "Account Contact Us Result";

    private bool m_WasFormSubmitted;
    private AccountContactUsForm.IssueType m_LastSubmittedIssueType;

    public AccountContactUsForm.ForceOpenView ForceOpenView { get; set; }

    public AccountContactUsForm.IssueType ForceOpenIssueType { get; set; }

    /// <summary>The form was closed (its close button, its back action).</summary>
    public Action? CloseAction { get; set; }

    protected override IEnumerator RunImpl()
    {
        var account = ParentsModel?.Account;
        string? email = account is { IsUserSignedIn: true } ? account.UserEmailAddress : null;
        yield return RunContactUsForm(ForceOpenView, ForceOpenIssueType, email, null, null);
    }

    // Opens the form, replacing the screen on top.
    private IEnumerator RunContactUsForm(AccountContactUsForm.ForceOpenView mode, AccountContactUsForm.IssueType issueType, string? email, string? name,
        string? notes)
    {
        if (CreateContactUsForm(OnFormClosed, mode, issueType, email, name, notes) is { } loader && CoordinatorRunner is { } runner)
            yield return runner.OpenViewAsCoroutine(loader, true, false);
    }

    private void OnFormClosed()
    {
        ParentsAnalytics.TrackEvent(ResultEvent, new Dictionary<string, object?>
        {
            ["Action"] = m_WasFormSubmitted ? "Submitted" : "Incomplete",
            ["Type"] = m_WasFormSubmitted ? m_LastSubmittedIssueType.ToString() : "None",
        });
        OnClose();
    }

    protected virtual void OnClose() => CloseAction?.Invoke();

    /// <summary>The form's send event: the send runs as the runner's next task.</summary>
    protected virtual void OnSendEmail(AccountContactUsForm.IssueType issueType, string name, string email, string notes) =>
        CoordinatorRunner?.RunNext(Send(issueType, name, email, notes));

    private IEnumerator Send(AccountContactUsForm.IssueType issueType, string name, string email, string notes)
    {
        if (!ParentsHelpers.IsValidEmailAddress(email))
        {
            OnContactUsInvalidEmailError(issueType, name, email, notes);
            yield break;
        }
        // Control characters (a pasted escape, a bell) go; line breaks stay. The form caps what is typed; a name or a
        // message longer than that came another way and is cut (on a whole character) or refused.
        notes = ParentsHelpers.WithoutControlCharacters(notes ?? "");
        if (name is { Length: > AccountContactUsView.MaxNameLength }) name = ParentsHelpers.CutToLength(name, AccountContactUsView.MaxNameLength);
        // A message of blanks only is no message: the service could not take it; nor can it take one past the cap.
        if (string.IsNullOrWhiteSpace(notes) || notes.Length > AccountContactUsView.MaxNotesLength)
        {
            OnContactUsInvalidNotesError(issueType, name, email, notes);
            yield break;
        }
        var runner = CoordinatorRunner;
        if (CreateActivityIndicator() is { } indicator && runner != null) yield return runner.OpenViewAsCoroutine(indicator, true, false);
        if (ParentsModel is not { } model)
        {
            OnContactUsTroubleConnectingError(issueType, name, email, notes);
            yield break;
        }
        var check = model.CheckInternetReachability();
        while (!check.IsDone) yield return null;
        if (!check.IsReachable)
        {
            ParentsAnalytics.TrackEvent(ResultEvent, new Dictionary<string, object?>
            {
                ["Action"] = "ErrorScreen",
                ["Type"] = issueType.ToString(),
                ["Error"] = "No Internet",
            });
            OnContactUsNoInternetError(issueType, name, email, notes);
            yield break;
        }
        var operation = model.Account.AccountContactUs(email, issueType.ToString(), name, notes);
        yield return operation;
        if (operation.State == AccountOperationState.Complete)
        {
            m_WasFormSubmitted = true;
            m_LastSubmittedIssueType = issueType;
            OnContactUsSuccess(issueType, name, email, notes);
            yield break;
        }
        ParentsAnalytics.TrackEvent(ResultEvent, new Dictionary<string, object?>
        {
            ["Action"] = "ErrorScreen",
            ["Type"] = issueType.ToString(),
            ["Error"] = operation.Error.ToString(),
            ["Request Error Url"] = operation.RequestUrl,
            ["Request Error Code"] = operation.RequestResponseCode,
            ["Request Result"] = operation.RequestResult,
        });
        OnContactUsTroubleConnectingError(issueType, name, email, notes);
    }

    /// <summary>The thank-you page: the form again, opened on the page of the subject.</summary>
    protected virtual void OnContactUsSuccess(AccountContactUsForm.IssueType issueType, string name, string email, string notes)
    {
        if (CreateContactUsForm(OnFormClosed, AccountContactUsForm.ForceOpenView.Result, issueType, null, null, null) is { } loader)
            CoordinatorRunner?.OpenView(loader, true, false);
    }

    protected virtual void OnContactUsInvalidEmailError(AccountContactUsForm.IssueType issueType, string name, string email, string notes)
    {
        if (string.IsNullOrEmpty(email)) OpenOverForm(ParentsFactory?.CreateViewLoader<ErrorAccountMissingEmailView>());
        else OpenOverForm(ParentsFactory?.CreateViewLoader<ErrorAccountInvalidEmailView>());
    }

    protected virtual void OnContactUsInvalidNotesError(AccountContactUsForm.IssueType issueType, string name, string email, string notes)
    {
        if (issueType == AccountContactUsForm.IssueType.GeneralQuestion) OpenOverForm(ParentsFactory?.CreateViewLoader<ErrorContactUsMissingQuestionView>());
        else OpenOverForm(ParentsFactory?.CreateViewLoader<ErrorContactUsMissingDescriptionView>());
    }

    protected virtual void OnContactUsNoInternetError(AccountContactUsForm.IssueType issueType, string name, string email, string notes) =>
        OpenRetry(ParentsFactory?.CreateViewLoader<ErrorNoInternetRetryView>(), issueType, name, email, notes);

    protected virtual void OnContactUsTroubleConnectingError(AccountContactUsForm.IssueType issueType, string name, string email, string notes) =>
        OpenRetry(ParentsFactory?.CreateViewLoader<ErrorTroubleConnectingView>(), issueType, name, email, notes);

    protected virtual IViewLoader? CreateActivityIndicator() => ParentsFactory?.CreateViewLoader<ActivityIndicatorConnectingView>();

    protected virtual IViewLoader? CreateContactUsForm(Action closed, AccountContactUsForm.ForceOpenView mode, AccountContactUsForm.IssueType issueType,
        string? email, string? name, string? notes)
    {
        if (ParentsFactory?.CreateViewLoader<AccountContactUsView>() is not { } loader) return null;
        loader.OnViewDidLoadAction = view =>
        {
            view.CloseAction = closed;
            view.BackAction = closed;
            view.SendEmailEvent += OnSendEmail;
            view.ForceOpenTo = mode;
            view.ForceOpenToIssueType = issueType;
            view.PrefilledSenderEmail = email;
            view.PrefilledSenderName = name;
            view.PrefilledNotes = notes;
        };
        return loader;
    }

    // A mistake the parent can mend: the screen opens over the form, and closing it shows the form as it was.
    private void OpenOverForm<T>(ViewLoader<T>? loader) where T : ActionView
    {
        if (loader == null || CoordinatorRunner is not { } runner) return;
        loader.OnViewDidLoadAction = view =>
        {
            view.CloseAction = runner.CloseIfNotBusy;
            view.BackAction = runner.CloseIfNotBusy;
        };
        runner.OpenView(loader, true, true);
    }

    // A send that did not go: the screen replaces the one on top; closing it opens the form again as it was typed,
    // and its retry sends the same message again.
    private void OpenRetry<T>(ViewLoader<T>? loader, AccountContactUsForm.IssueType issueType, string name, string email, string notes) where T : ActionView
    {
        if (loader == null || CoordinatorRunner is not { } runner) return;
        Action back = () => runner.RunNext(RunContactUsForm(AccountContactUsForm.ForceOpenView.Form, issueType, email, name, notes));
        loader.OnViewDidLoadAction = view =>
        {
            view.CloseAction = back;
            view.BackAction = back;
            view.PrimaryAction = () => runner.RunNext(Send(issueType, name, email, notes));
        };
        runner.OpenView(loader, true, false);
    }
}
