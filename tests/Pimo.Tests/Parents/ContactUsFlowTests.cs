/*
 * Plays the parents' support form as a user would: it opens the coordinator on the shared runner,
 * presses a subject, types, sends, and looks at which screen ends up in front. WebServiceWorld
 * supplies the loopback server with its queued replies, the clock and the log, so replies and
 * expected warnings must be set before the send that meets them. Open and Send carry out the usual
 * steps, and Settle advances the host until the runner is idle, which includes waiting for a send
 * to end. Analytics events and closings are gathered in lists that the tests compare.
 */
using Engine;
using Engine.Testing;
using Pimo.Tests.WebService;
using PimoCore.Analytics;
using PimoParents;
using PimoWebService;
using IssueType = PimoParents.AccountContactUsForm.IssueType;

namespace Pimo.Tests.Parents;

/// <summary>
/// The support form's flow on its real screens: the form's checks and their screens over the form, the send through
/// a loopback server with "Connecting" meanwhile, the error screens that replace the form (and their retry and close),
/// the thank-you pages and what closing the form reports.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class ContactUsFlowTests : IDisposable
{
    private const string Contactus = "/v1/account/support/contactus";

    private readonly WebServiceWorld _world = new();
    private readonly List<Dictionary<string, object?>> _events = [];
    private readonly List<string> _closed = [];
    private readonly CoordinatorRunner _runner;

    public ContactUsFlowTests()
    {
        PimoLocalization.LocalizationUtil.Initialize();
        // Fixes the language, because several tests compare English texts on the buttons and
        // labels.
        PimoLocalization.Locale.Current = new PimoLocalization.Locale("en-US", [new PimoLocalization.Language("en-US")]);
        AnalyticsService.RegisterTracker(new Recorder(_events));
        // Sends need a reachable network to get past the flow's own check; the NoNetwork case
        // switches it off again.
        _world.scope.host.SetInternetReachability(NetworkReachability.ReachableViaLocalAreaNetwork);
        _runner = ParentsScreens.Runner;
        // Points the flow at the loopback server, so that requests can be counted and answered by
        // the test.
        ParentsScreens.Account.WebServerConfig = _world.config;
        ParentsScreens.Account.ProductLine = "kibo";
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The screen on top of the runner's stack, or null when nothing is open, since Peek throws on
    /// an empty stack.
    /// </summary>
    private View? Front => _runner.ViewLoaders.Count > 0 ? _runner.ViewLoaders.Peek().View : null;

    private void Settle() => _world.scope.host.Pump(() => !_runner.IsBusy);

    // Opens the flow on the given page and waits until its screen is up.
    private AccountContactUsView Open(AccountContactUsForm.ForceOpenView mode = AccountContactUsForm.ForceOpenView.None, IssueType issue = IssueType.ReportBug)
    {
        var flow = ParentsScreens.Factory.CreateCoordinator<AccountContactUsCoordinator>("Tests");
        // Both values are set before RunNext, because the flow picks its first page from them when
        // it starts.
        flow.ForceOpenView = mode;
        flow.ForceOpenIssueType = issue;
        flow.CloseAction = () =>
        {
            // Noted before the runner is asked to close, so a test can tell that the flow itself
            // requested the closing.
            _closed.Add("closed");
            _runner.CloseIfNotBusy();
        };
        _runner.RunNext(flow);
        Settle();
        _world.scope.host.RunFrames(2);
        return Assert.IsType<AccountContactUsView>(Front);
    }

    // The form of a subject, typed in and sent.
    private AccountContactUsView Send(IssueType issue, string email, string notes, string name = "Sam")
    {
        var view = Open();
        // Single also checks that exactly one button stands for the subject.
        var subject = view.Subjects.Single(s => s.IssueType == issue);
        // Pressing the subject brings up the form page, where the texts are typed and sent.
        subject.IssueButton!.onClick.Invoke();
        Type(view, name, email, notes);
        view.SendButton!.onClick.Invoke();
        Settle();
        // This is the form that was filled in; after the send a different screen may be in front
        // of it or in its place.
        return view;
    }

    private static void Type(AccountContactUsView view, string name, string email, string notes)
    {
        view.NameInput!.InputField.text = name;
        view.EmailInput!.InputField.text = email;
        view.NotesInput!.InputField.text = notes;
    }

    /// <summary>
    /// Blank notes count as missing, whether they are empty, only white space or only control
    /// characters, and the subject decides between the description and the question screen. U+212A
    /// is the Kelvin sign: it looks like a K and lower-cases to a plain k, yet it is not an ASCII
    /// letter, and the address must be refused.
    /// </summary>
    [Theory]
    [InlineData(IssueType.ReportBug, "", "It froze.", typeof(ErrorAccountMissingEmailView))]
    [InlineData(IssueType.ReportBug, "sam@example", "It froze.", typeof(ErrorAccountInvalidEmailView))]
    [InlineData(IssueType.ReportBug, "sam@example.com", "", typeof(ErrorContactUsMissingDescriptionView))]
    [InlineData(IssueType.GeneralQuestion, "sam@example.com", "", typeof(ErrorContactUsMissingQuestionView))]
    [InlineData(IssueType.DownloadingGames, "sam@example.com", "  \n ", typeof(ErrorContactUsMissingDescriptionView))]
    [InlineData(IssueType.GeneralQuestion, "sam@example.com", "   ", typeof(ErrorContactUsMissingQuestionView))]
    [InlineData(IssueType.ReportBug, "sam@\u212Aiwi.com", "It froze.", typeof(ErrorAccountInvalidEmailView))]
    [InlineData(IssueType.ReportBug, "sam@example.com", "\u0001\u0007\u001b", typeof(ErrorContactUsMissingDescriptionView))]
    public void What_the_parent_can_mend_opens_over_the_form_sends_nothing_and_closing_it_leaves_the_texts_as_typed(IssueType issue, string email,
        string notes, Type screen)
    {
        var form = Send(issue, email, notes);

        Assert.IsType(screen, Front);
        // The form stays below the error screen. A failed send differs: there one loader is left,
        // because the error takes the form's place.
        Assert.Equal(2, _runner.ViewLoaders.Count);
        Assert.True(_world.server.Requests.IsEmpty);
        Assert.Empty(_events);
        ((ActionView)Front!).CloseButton!.onClick.Invoke();
        Settle();
        // The very same view comes back, not a rebuilt one, so the typed texts are simply still
        // there.
        Assert.Same(form, Front);
        Assert.Equal((email, notes), (form.EmailInput!.InputText, form.NotesInput!.InputText));
    }

    /// <summary>
    /// The field names which text is made too long while the others stay valid, so the screen that
    /// opens can be due to that text alone.
    /// </summary>
    [Theory]
    [InlineData("address", IssueType.ReportBug, typeof(ErrorAccountInvalidEmailView))]
    [InlineData("message", IssueType.ReportBug, typeof(ErrorContactUsMissingDescriptionView))]
    [InlineData("message", IssueType.GeneralQuestion, typeof(ErrorContactUsMissingQuestionView))]
    public void A_text_too_long_for_its_input_is_capped_as_typed_and_refused_by_the_flow_with_the_forms_screen(string field, IssueType issue, Type screen)
    {
        string name = field == "name" ? new string('n', AccountContactUsView.MaxNameLength + 1) : "Sam";
        string email = field == "address" ? new string('a', 250) + "@example.com" : "sam@example.com";
        string notes = field == "message" ? new string('m', AccountContactUsView.MaxNotesLength + 1) : "It froze.";

        // What the parent types stops at the cap...
        var form = Open();
        form.Subjects.Single(s => s.IssueType == issue).IssueButton!.onClick.Invoke();
        Type(form, name, email, notes);
        Assert.Equal(AccountContactUsView.MaxNameLength, form.NameInput!.InputField.characterLimit);
        Assert.Equal(ParentsHelpers.MaxEmailAddressLength, form.EmailInput!.InputField.characterLimit);
        Assert.Equal(AccountContactUsView.MaxNotesLength, form.NotesInput!.InputField.characterLimit);
        Assert.True(form.NameInput.InputText.Length <= AccountContactUsView.MaxNameLength);
        Assert.True(form.NotesInput.InputText.Length <= AccountContactUsView.MaxNotesLength);

        // ...and a text that reaches the flow another way is refused unsent.
        new SendingFlow().SendNow(issue, name, email, notes);
        Settle();
        Assert.IsType(screen, Front);
        Assert.True(_world.server.Requests.IsEmpty);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_name_past_its_cap_is_cut_on_a_whole_character_typed_or_handed_to_the_flow(bool typed)
    {
        // 99 letters and an emoji: 101 UTF-16 units, the cap falling inside the emoji's surrogate pair.
        string letters = new('n', AccountContactUsView.MaxNameLength - 1);
        string name = letters + "\U0001F69C";
        _world.apiReplies.Enqueue((200, "{}"));
        // The typed name meets the input field's limit first; the handed one reaches only the
        // flow's own cut. Both must give the same request.
        if (typed) Send(IssueType.ReportBug, "sam@example.com", "It froze.", name);
        else new SendingFlow().SendNow(IssueType.ReportBug, name, "sam@example.com", "It froze.");
        Settle();

        string body = Assert.Single(_world.Requests(Contactus)).BodyText;
        // U+FFFD is what half a surrogate pair turns into when it is encoded as UTF-8, so its
        // absence shows the emoji was not split.
        Assert.DoesNotContain("\uFFFD", body);
        // The line break directly after the 99 letters shows that the emoji was left out whole and
        // no letter was lost with it.
        Assert.Contains("name=\"name\"\r\n\r\n" + letters + "\r\n", body);
    }

    /// <summary>
    /// The ways a send can fail; the switch in the test below arranges each of them before the form
    /// is opened.
    /// </summary>
    public enum Failure
    {
        Unauthorised,
        ServerError,
        NoReply,
        NoNetwork,
    }

    [Theory]
    [InlineData(Failure.Unauthorised, typeof(ErrorTroubleConnectingView), "AuthorizationFailed")]
    [InlineData(Failure.ServerError, typeof(ErrorTroubleConnectingView), "Unknown")]
    [InlineData(Failure.NoReply, typeof(ErrorTroubleConnectingView), "Cancelled")]
    [InlineData(Failure.NoNetwork, typeof(ErrorNoInternetRetryView), "No Internet")]
    public void A_send_that_fails_replaces_the_form_with_its_error_screen_and_reports_it(Failure failure, Type screen, string error)
    {
        switch (failure)
        {
            case Failure.Unauthorised:
                _world.apiReplies.Enqueue((401, "{}"));
                _world.scope.log.Expect(LogType.Warning, "[WebService] Request Error");
                break;
            case Failure.ServerError:
                _world.apiReplies.Enqueue((500, "{\"message\": \"down\"}"));
                _world.scope.log.Expect(LogType.Warning, "[WebService] Request Error");
                break;
            case Failure.NoReply:
                // The server takes the request but holds its reply on this task, which is never
                // completed, so only the time-out can end the send.
                _world.holdApi = new TaskCompletionSource();
                _world.scope.log.Expect(LogType.Warning, "Cancelling operation due to timeout").Expect(LogType.Warning, "Cancelled state set");
                break;
            case Failure.NoNetwork:
                _world.scope.host.SetInternetReachability(NetworkReachability.NotReachable);
                break;
        }
        // The steps of Send are written out here, because the NoReply case has to act between the
        // press and the settling.
        var form = Open();
        form.Subjects.Single(s => s.IssueType == IssueType.ReportBug).IssueButton!.onClick.Invoke();
        Type(form, "Sam", "sam@example.com", "It froze.");
        form.SendButton!.onClick.Invoke();
        if (failure == Failure.NoReply)
        {
            // Waits until the request has arrived, so that the connecting screen is checked and
            // the time-out set off while a send is truly under way.
            _world.scope.host.Pump(() => !_world.server.Requests.IsEmpty);
            Assert.IsType<ActivityIndicatorConnectingView>(Front);
            // Moving the test's clock on sets off the time-out without waiting 31 real seconds.
            _world.clock.Now += TimeSpan.FromSeconds(31);
        }
        Settle();

        Assert.IsType(screen, Front);
        // Only one loader is left: the error screen has replaced the form instead of opening over
        // it.
        Assert.Single(_runner.ViewLoaders);
        var reported = Assert.Single(_events);
        Assert.Equal(("Account Contact Us Result", "ErrorScreen", "ReportBug", error),
            (reported["Event"], reported["Action"], reported["Type"], reported["Error"]));
        // Without a network the flow stops before sending, so the server sees nothing; otherwise
        // it sees one request and no automatic retry.
        Assert.Equal(failure == Failure.NoNetwork ? 0 : 1, _world.Requests(Contactus).Length);
        // Code and address are checked where the server gave a status; the code arrives as a long,
        // hence 401L and 500L.
        if (failure is Failure.Unauthorised or Failure.ServerError)
        {
            Assert.Equal(failure == Failure.Unauthorised ? 401L : 500L, reported["Request Error Code"]);
            Assert.EndsWith(Contactus, (string)reported["Request Error Url"]!);
        }
    }

    [Fact]
    public void Retry_sends_the_same_message_again_and_closing_the_retry_screen_brings_the_form_back_as_typed()
    {
        // One reply answers the first send and the other the retry; both fail, so the retry screen
        // comes back and can then be closed.
        _world.apiReplies.Enqueue((500, "{}"));
        _world.apiReplies.Enqueue((500, "{}"));
        _world.scope.log.Expect(LogType.Warning, "[WebService] Request Error").Expect(LogType.Warning, "[WebService] Request Error");
        Send(IssueType.MultipleDevices, "sam@example.com", "Two tablets.", "Sam");
        var retry = Assert.IsType<ErrorTroubleConnectingView>(Front);
        Assert.Equal("Retry", retry.PrimaryButtonText!.text);

        retry.PrimaryButton!.onClick.Invoke();
        Settle();
        // Counts both sends: the original one and the one from the retry button.
        Assert.Equal(2, _world.Requests(Contactus).Length);
        retry = Assert.IsType<ErrorTroubleConnectingView>(Front);

        retry.CloseButton!.onClick.Invoke();
        Settle();
        _world.scope.host.RunFrames(2);
        var form = Assert.IsType<AccountContactUsView>(Front);
        // The form returns on its typing page, not on the list of subjects, with the subject and
        // the three texts restored.
        Assert.Same(form.FormRoot, form.TopPage);
        Assert.Equal(IssueType.MultipleDevices, form.ActiveSubject!.IssueType);
        Assert.Equal(("Sam", "sam@example.com", "Two tablets."), (form.NameInput!.InputText, form.EmailInput!.InputText, form.NotesInput!.InputText));
    }

    /// <summary>
    /// A general question has a thank-you page of its own; a bug report gets the one for problems.
    /// </summary>
    [Theory]
    [InlineData(IssueType.GeneralQuestion, true)]
    [InlineData(IssueType.ReportBug, false)]
    public void A_sent_message_shows_the_thank_you_page_of_its_subject_and_closing_reports_it_submitted(IssueType issue, bool question)
    {
        _world.apiReplies.Enqueue((200, "{}"));
        Send(issue, "sam@example.com", "Hello.");
        // The thank-you page belongs to the same kind of view as the form, so the type alone does
        // not tell them apart and the top page is compared.
        var thanks = Assert.IsType<AccountContactUsView>(Front);
        _world.scope.host.RunFrames(2);
        Assert.Same(question ? thanks.FormSubmittedQuestionRoot : thanks.FormSubmittedProblemRoot, thanks.TopPage);
        Assert.True(thanks.TopPage!.activeSelf);
        Assert.False(thanks.FormRoot!.activeSelf);
        // A successful send reports nothing yet; the "Submitted" event goes out when the view is
        // closed.
        Assert.Empty(_events);

        thanks.CloseButton!.onClick.Invoke();
        Settle();
        Assert.Equal(["closed"], _closed);
        Assert.False(_runner.IsOpen);
        var reported = Assert.Single(_events);
        Assert.Equal(("Submitted", issue.ToString()), (reported["Action"], reported["Type"]));
    }

    [Fact]
    public void Closing_the_form_without_sending_reports_it_incomplete()
    {
        var form = Open();
        form.CloseButton!.onClick.Invoke();
        Settle();
        var reported = Assert.Single(_events);
        // The type is "None" because no subject had been pressed before closing.
        Assert.Equal(("Account Contact Us Result", "Incomplete", "None"), (reported["Event"], reported["Action"], reported["Type"]));
        Assert.False(_runner.IsOpen);
    }

    [Fact]
    public void With_no_account_server_the_form_says_at_once_that_it_cannot_send()
    {
        // Replaces the server set in the constructor, before the flow is opened.
        ParentsScreens.Account.WebServerConfig = new AccountWebServerConfig("");
        _world.scope.log.Expect(LogType.Warning, "The support message cannot be sent: no account server is set");
        var form = Open();
        form.Subjects.Single(s => s.IssueType == IssueType.ReportBug).IssueButton!.onClick.Invoke();
        // The name is left empty on purpose: it is not required, so the flow gets past its checks
        // and reaches the missing server.
        Type(form, "", "sam@example.com", "It froze.");
        form.SendButton!.onClick.Invoke();
        // RunUntil gives the number of frames it took. A count below the cap of 300 shows that the
        // error screen came up and the loop did not merely run out.
        int frames = _world.scope.host.RunUntil(() => Front is ErrorTroubleConnectingView && !_runner.IsBusy, 300);

        Assert.InRange(frames, 0, 299);
        Assert.Equal("RequestError", Assert.Single(_events)["Error"]);
        Assert.True(_world.server.Requests.IsEmpty);
    }

    /// <summary>
    /// The subject list is the bottom page and has no back button. Choosing a subject puts the form
    /// page on top, hides the list and shows the button. The back key then pops one page at a time,
    /// and on the bottom page it closes the whole flow.
    /// </summary>
    [Fact]
    public void The_pages_stack_with_a_back_button_and_the_back_key_pops_a_page_or_closes_the_form()
    {
        var form = Open();
        Assert.Same(form.SubjectRoot, form.TopPage);
        Assert.False(form.BackButton!.sceneObject.activeSelf);
        Assert.Equal(["My account", "Downloading games", "Playing on multiple devices", "Report a bug", "General question or comment", "Pimo Kibo Parents"],
            form.Subjects.Select(s => s.IssueText!.text));

        form.Subjects.Single(s => s.IssueType == IssueType.GeneralQuestion).IssueButton!.onClick.Invoke();
        Assert.Same(form.FormRoot, form.TopPage);
        Assert.False(form.SubjectRoot!.activeSelf);
        Assert.True(form.BackButton.sceneObject.activeSelf);
        Assert.Equal("question or comment", form.NotesInput!.PlaceholderText!.text);
        Assert.StartsWith("A report of this device", form.DeviceLogNoticeText!.text);

        _runner.OnEscapeButtonPressed();
        Assert.Same(form.SubjectRoot, form.TopPage);
        Assert.False(form.BackButton.sceneObject.activeSelf);
        _runner.OnEscapeButtonPressed();
        Settle();
        Assert.Equal(["closed"], _closed);
        Assert.False(_runner.IsOpen);
    }

    [Fact]
    public void A_form_asked_for_a_subject_no_button_has_logs_it_and_shows_no_page()
    {
        _world.scope.log.Expect(LogType.Error, "The requested subject to spawn the contact form from is null.");
        // Opening straight on the form page needs a subject button to take its subject from, and
        // account deletion has none. The view still opens, but with an empty page stack, so
        // TopPage is null.
        var form = Open(AccountContactUsForm.ForceOpenView.Form, IssueType.AccountDeletion);
        Assert.Null(form.TopPage);
        Assert.Equal(0, form.PageCount);
    }

    /// <summary>
    /// Makes the coordinator's protected OnSendEmail callable, so that a test can send texts no
    /// input field has limited.
    /// </summary>
    private sealed class SendingFlow : AccountContactUsCoordinator
    {
        public void SendNow(IssueType issue, string name, string email, string notes) => OnSendEmail(issue, name, email, notes);
    }

    private sealed class Recorder(List<Dictionary<string, object?>> events) : IAnalyticsTracker
    {
        /// <summary>
        /// Copies the event's data, so later changes by the sender cannot alter what was recorded,
        /// and puts the name in under "Event" so that one dictionary holds the whole report.
        /// </summary>
        public void TrackEvent(string eventName, Dictionary<string, object?> eventInfo) => events.Add(new(eventInfo) { ["Event"] = eventName });

        public void TimeEvent(string eventName) { }

        public void SetProperty(string propertyName, object? propertyValue) { }
    }
}
