/*
 * Runs the support form's pages, from choosing a subject to the thank-you page. OnViewStart hides
 * the pages and opens the one that ForceOpenTo asks for; Repaint writes the texts and wires the
 * buttons. A subject button leads to GotoContactUsForm, the send button raises SendEmailEvent with
 * the typed texts, and ShowEmailSentState then replaces the stack with a thank-you page. Page
 * changes go through PushView, PopView and PopAllViews, which share m_ViewStack and keep the back
 * button in step with its depth. The prefilled texts and the forced page must be set before the
 * view starts to affect the page it opens on.
 */
#pragma warning disable CS0649 // the screen's parts are written by its template
using System.Collections;
using Engine;
using Engine.Canvas;
using PimoLocalization;

namespace PimoParents;

/// <summary>A parent asks to send a message: its subject, the sender's name and address, and the message, as typed.</summary>
public delegate void SendContactUsEmail(AccountContactUsForm.IssueType issueType, string senderName, string senderEmail, string notes);

/// <summary>
/// The support form: a list of subjects, the form of one subject (name, e-mail address, message, and the send button
/// with the note that the device log goes with the message) and a thank-you page, one page at a time on a stack
/// whose top is shown. The flow that opens it answers its send event and its close and back callbacks.
/// </summary>
[ReferenceableView]
public sealed class AccountContactUsView : AbstractAccountFormView
{
    public const string TitleKey = "AccountContactUsView.Title.Text";
    public const string TitleDefault = "Contact Us";
    public const string SubjectTitleKey = "AccountContactUsView.Subject.Title.Text";
    public const string SubjectTitleDefault = "What can we help you with today?";
    public const string FormTitleKey = "AccountContactUsView.Form.Title.Text";
    public const string FormTitleDefault = "Please fill out the details below";
    public const string SendButtonKey = "AccountContactUsView.Form.SendButton.Text";
    public const string SendButtonDefault = "Send";

    /// <summary>The longest name the form takes (its input stops there).</summary>
    public const int MaxNameLength = 100;

    /// <summary>The longest message the form takes (its input stops there; the flow refuses a longer one).</summary>
    public const int MaxNotesLength = 5000;
    public const string DeviceLogNoticeKey = "AccountContactUsView.Form.DeviceLog.Text";
    public const string DeviceLogNoticeDefault = "A report of this device (the app's version, the device model and the app's recent log) is sent with your message.";
    /// <summary>
    /// Shown after a message on any subject but a general question; the part between the b tags is
    /// drawn in m_HighlightColor by Repaint.
    /// </summary>
    public const string ProblemSentKey = "AccountContactUsView.Form.Submit.Problem.Text";
    public const string ProblemSentDefault = "Thank you! Your message is on its way to our <b>support team</b>. We'll be in touch as soon as possible.";
    public const string QuestionSentKey = "AccountContactUsView.Form.Submit.Comment.Text";
    public const string QuestionSentDefault = "Thank you! Your message is on its way to our <b>support team</b>.";

    /// <summary>
    /// Chooses the hint shown in the empty message input; each value needs an entry in
    /// FormNotesPlaceholderTranslations, or opening the form logs an error and leaves the old hint.
    /// </summary>
    public enum NotesPlaceholderText
    {
        DescriptionOfProblem = 0,
        QuestionOrComment = 1,
    }

    /// <summary>One subject button of the list.</summary>
    [Serializable]
    public sealed class SubjectButtonData
    {
        [SerializeField] public Text? IssueText;
        [SerializeField] public Button? IssueButton;
        [SerializeField] public AccountContactUsForm.IssueType IssueType;
        [SerializeField] public NotesPlaceholderText NotesPlaceholderText;
        /// <summary>
        /// Hides the button at every Repaint, and wins over AndroidOnly when both are set.
        /// </summary>
        [SerializeField] public bool iOSOnly;
        /// <summary>
        /// Makes Repaint switch the button on; with neither flag set, the button keeps the active
        /// state it already had.
        /// </summary>
        [SerializeField] public bool AndroidOnly;
    }

    /// <summary>
    /// Button labels by subject, held as functions so that the text is looked up at each Repaint
    /// and not once when the class loads. A subject without an entry keeps its button and its
    /// listener, but its label is not written and an error is logged.
    /// </summary>
    private static readonly Dictionary<AccountContactUsForm.IssueType, Func<string>> IssueTypeTranslations = new()
    {
        [AccountContactUsForm.IssueType.Account] = static () => LocalizationUtil.GetString("AccountContactUsView.Subject.Account.Text", "My account"),
        [AccountContactUsForm.IssueType.DownloadingGames] = static () => LocalizationUtil.GetString("AccountContactUsView.Subject.Downloading.Text", "Downloading games"),
        [AccountContactUsForm.IssueType.MultipleDevices] = static () => LocalizationUtil.GetString("AccountContactUsView.Subject.MultipleDevices.Text", "Playing on multiple devices"),
        [AccountContactUsForm.IssueType.ReportBug] = static () => LocalizationUtil.GetString("AccountContactUsView.Subject.ReportBug.Text", "Report a bug"),
        [AccountContactUsForm.IssueType.GeneralQuestion] = static () => LocalizationUtil.GetString("AccountContactUsView.Subject.Question.Text", "General question or comment"),
        [AccountContactUsForm.IssueType.ParentApp] = static () => LocalizationUtil.GetString("AccountContactUsView.Subject.ParentApp.Text", "Pimo Kibo Parents"),
    };

    private static readonly Dictionary<NotesPlaceholderText, Func<string>> FormNotesPlaceholderTranslations = new()
    {
        [NotesPlaceholderText.DescriptionOfProblem] = static () => LocalizationUtil.GetString("AccountContactUsView.Placeholder.Problem.Text", "description of problem"),
        [NotesPlaceholderText.QuestionOrComment] = static () => LocalizationUtil.GetString("AccountContactUsView.Placeholder.Comment.Text", "question or comment"),
    };

    [SerializeField] private Text? m_TitleText;
    [SerializeField] private Button? m_BackButton;
    [SerializeField] private Button? m_CloseButton;
    [SerializeField] private SceneObject? m_SubjectRoot;
    [SerializeField] private ScrollRect? m_SubjectScrollRect;
    [SerializeField] private Text? m_SubjectTitle;
    /// <summary>
    /// The subjects offered, in template order. The order matters to the automation pages, which
    /// open the first and the last, and to a forced form, which takes the first entry with the
    /// wanted IssueType.
    /// </summary>
    [SerializeField] private SubjectButtonData[] m_Subjects = [];
    [SerializeField] private SceneObject? m_FormRoot;
    [SerializeField] private ScrollRect? m_FormScrollRect;
    [SerializeField] private Text? m_FormTitleText;
    [SerializeField] private FormInputNavigation? m_FormInputNavigation;
    [SerializeField] private FormInput? m_NameInput;
    [SerializeField] private FormEmailInput? m_EmailInput;
    [SerializeField] private FormTextAreaInput? m_NotesInput;
    [SerializeField] private Text? m_SendButtonText;
    [SerializeField] private Button? m_SendButton;
    [SerializeField] private Text? m_DeviceLogNoticeText;
    [SerializeField] private SceneObject? m_FormSubmittedProblemRoot;
    [SerializeField] private Text? m_FormSubmittedProblemText;
    [SerializeField] private SceneObject? m_FormSubmittedQuestionRoot;
    [SerializeField] private Text? m_FormSubmittedQuestionText;
    /// <summary>
    /// Colour given to the bold parts of the two thank-you texts.
    /// </summary>
    [SerializeField] private Color m_HighlightColor = new(0.9f, 0.33f, 0.23f, 1f);

    /// <summary>
    /// Pages from the first opened to the one shown. Pages below the top are kept inactive, and the
    /// depth decides both the back button and what the escape button does.
    /// </summary>
    private readonly Stack<SceneObject> m_ViewStack = new();
    /// <summary>
    /// Set by GotoContactUsForm and not cleared when the form is left; while it is null, the send
    /// button only colours the inputs.
    /// </summary>
    private SubjectButtonData? m_ActiveSubject;
    /// <summary>
    /// Null until InitializeDummyValues fills it, so the view reports no pages to automation before
    /// then.
    /// </summary>
    private List<Func<IEnumerator>>? m_AutomationPages;
    private bool m_Started;

    public Action? CloseAction { get; set; }

    /// <summary>
    /// Kept after the form opens, unlike the name and the notes, so each subject opened later
    /// starts with this address again.
    /// </summary>
    public string? PrefilledSenderEmail { get; set; }

    public string? PrefilledSenderName { get; set; }

    public string? PrefilledNotes { get; set; }

    /// <summary>
    /// Read once, when the view first starts; a later change has no effect on the page shown.
    /// </summary>
    public AccountContactUsForm.ForceOpenView ForceOpenTo { get; set; }

    public AccountContactUsForm.IssueType ForceOpenToIssueType { get; set; }

    /// <summary>
    /// Raised with untrimmed and possibly empty texts, so the handler has to check them before
    /// sending.
    /// </summary>
    public event SendContactUsEmail? SendEmailEvent;

    public IReadOnlyList<SubjectButtonData> Subjects => m_Subjects;

    /// <summary>The page on top of the stack (the one shown), none while the stack is empty.</summary>
    public SceneObject? TopPage => m_ViewStack.Count > 0 ? m_ViewStack.Peek() : null;

    public int PageCount => m_ViewStack.Count;

    public SceneObject? SubjectRoot => m_SubjectRoot;
    public SceneObject? FormRoot => m_FormRoot;
    public SceneObject? FormSubmittedProblemRoot => m_FormSubmittedProblemRoot;
    public SceneObject? FormSubmittedQuestionRoot => m_FormSubmittedQuestionRoot;
    public Text? TitleText => m_TitleText;
    public Button? BackButton => m_BackButton;
    public Button? CloseButton => m_CloseButton;
    public Button? SendButton => m_SendButton;
    public FormInput? NameInput => m_NameInput;
    public FormEmailInput? EmailInput => m_EmailInput;
    public FormTextAreaInput? NotesInput => m_NotesInput;
    public FormInputNavigation? FormInputNavigation => m_FormInputNavigation;
    public Text? DeviceLogNoticeText => m_DeviceLogNoticeText;
    public SubjectButtonData? ActiveSubject => m_ActiveSubject;

    /// <summary>
    /// Sets up the first page. The m_Started guard makes a second call stop after the base call, so
    /// the current page is kept and the focus handlers are not subscribed twice.
    /// </summary>
    protected override void OnViewStart()
    {
        base.OnViewStart();
        if (m_Started) return;
        m_Started = true;
        if (m_BackButton != null) m_BackButton.sceneObject.SetActive(false);
        // The template may leave several pages active; all are switched off before the first push,
        // since a push hides only pages already on the stack.
        foreach (var page in Pages()) page.SetActive(false);
        m_ViewStack.Clear();
        switch (ForceOpenTo)
        {
            // A forced page becomes the only one on the stack, so there is no subject list beneath
            // it: the back button stays hidden and escape leaves the view.
            case AccountContactUsForm.ForceOpenView.Result:
                ShowEmailSentState(ForceOpenToIssueType);
                break;
            case AccountContactUsForm.ForceOpenView.Form:
                GotoContactUsForm(m_Subjects.FirstOrDefault(s => s.IssueType == ForceOpenToIssueType));
                break;
            default:
                if (m_SubjectRoot != null) PushView(m_SubjectRoot);
                break;
        }
        if (m_FormInputNavigation != null)
        {
            // Touching an input stops any scrolling in progress; losing focus moves the form to
            // its end. OnDestroy removes both handlers.
            m_FormInputNavigation.FormFocusGainedAction += ResetScrollRectVelocities;
            m_FormInputNavigation.FormFocusLostAction += ResetFormScrollRect;
        }
    }

    /// <summary>
    /// Safe to repeat: the listeners are removed first and added again at the end, so a second
    /// Repaint does not make one click act twice. It leaves the page stack and the typed texts
    /// alone.
    /// </summary>
    public override void Repaint()
    {
        base.Repaint();
        RemoveAllButtonListeners();
        if (m_TitleText != null) m_TitleText.text = LocalizationUtil.GetString(TitleKey, TitleDefault);
        if (m_SubjectTitle != null) m_SubjectTitle.text = LocalizationUtil.GetString(SubjectTitleKey, SubjectTitleDefault);
        foreach (var subject in m_Subjects)
        {
            if (IssueTypeTranslations.TryGetValue(subject.IssueType, out var label))
            {
                if (subject.IssueText != null) subject.IssueText.text = label();
            }
            else
            {
                Debug.LogError($"The issue type {subject.IssueType} does not have a corresponding translation set in the m_IssueTypeTranslations dictionary.", ParentsContext.Store);
            }
            if (subject.IssueButton != null)
            {
                var chosen = subject;
                subject.IssueButton.onClick.AddListener(() => GotoContactUsForm(chosen));
                // This is the Android edition: a subject of the other platform only is hidden.
                if (subject.iOSOnly) subject.IssueButton.sceneObject.SetActive(false);
                else if (subject.AndroidOnly) subject.IssueButton.sceneObject.SetActive(true);
            }
        }
        if (m_FormTitleText != null) m_FormTitleText.text = LocalizationUtil.GetString(FormTitleKey, FormTitleDefault);
        if (m_SendButtonText != null) m_SendButtonText.text = LocalizationUtil.GetString(SendButtonKey, SendButtonDefault);
        if (m_DeviceLogNoticeText != null) m_DeviceLogNoticeText.text = LocalizationUtil.GetString(DeviceLogNoticeKey, DeviceLogNoticeDefault);
        m_NameInput?.Repaint();
        m_EmailInput?.Repaint();
        m_NotesInput?.Repaint();
        if (m_FormSubmittedProblemText != null)
            m_FormSubmittedProblemText.text = TextUtil.ReplaceBoldInString(LocalizationUtil.GetString(ProblemSentKey, ProblemSentDefault), m_HighlightColor, true) ?? "";
        if (m_FormSubmittedQuestionText != null)
            m_FormSubmittedQuestionText.text = TextUtil.ReplaceBoldInString(LocalizationUtil.GetString(QuestionSentKey, QuestionSentDefault), m_HighlightColor, true) ?? "";
        // The inputs stop at their caps (the canvas files keep no limits).
        if (m_NameInput != null) m_NameInput.InputField.characterLimit = MaxNameLength;
        if (m_EmailInput != null) m_EmailInput.InputField.characterLimit = ParentsHelpers.MaxEmailAddressLength;
        if (m_NotesInput != null) m_NotesInput.InputField.characterLimit = MaxNotesLength;
        m_BackButton?.onClick.AddListener(PopView);
        m_CloseButton?.onClick.AddListener(DispatchCloseAction);
        m_SendButton?.onClick.AddListener(OnSendEmailClicked);
    }

    /// <summary>
    /// Puts a page on top and shows it. The pages already stacked are hidden first, so only the new
    /// one is visible. From the list (depth 1), pushing the form gives depth 2 and the back button
    /// appears.
    /// </summary>
    public void PushView(SceneObject page)
    {
        BeginPageChange();
        m_ViewStack.Push(page);
        page.SetActive(true);
        ShowBackButton();
    }

    /// <summary>
    /// Goes back one page. All pages are hidden before the pop, because the removed page is no
    /// longer reached through the stack afterwards. From depth 2 the page beneath is shown and the
    /// back button goes away; popping the last page leaves none visible.
    /// </summary>
    public void PopView()
    {
        BeginPageChange();
        if (m_ViewStack.Count > 0) m_ViewStack.Pop();
        if (m_ViewStack.Count > 0) m_ViewStack.Peek().SetActive(true);
        ShowBackButton();
    }

    /// <summary>
    /// Hides every page, then empties the stack; clearing first would leave the top page active
    /// with nothing to hide it. No page is shown until the next push.
    /// </summary>
    public void PopAllViews()
    {
        BeginPageChange();
        m_ViewStack.Clear();
        if (m_BackButton != null) m_BackButton.sceneObject.SetActive(false);
    }

    /// <summary>Opens the form of a subject, filled with the prefilled texts (the name and notes are then forgotten).</summary>
    public void GotoContactUsForm(SubjectButtonData? subject)
    {
        if (subject == null)
        {
            Debug.LogError("The requested subject to spawn the contact form from is null.", ParentsContext.Store);
            return;
        }
        m_ActiveSubject = subject;
        if (m_FormRoot != null) PushView(m_FormRoot);
        if (m_NotesInput != null)
        {
            if (FormNotesPlaceholderTranslations.TryGetValue(subject.NotesPlaceholderText, out var placeholder))
            {
                if (m_NotesInput.PlaceholderText != null) m_NotesInput.PlaceholderText.text = placeholder();
            }
            else
            {
                Debug.LogError($"The notes placeholder type {subject.NotesPlaceholderText} does not have a corresponding translation set in the m_FormNotesPlaceholderTranslations dictionary.", ParentsContext.Store);
            }
        }
        Fill(m_NameInput, PrefilledSenderName);
        Fill(m_EmailInput, PrefilledSenderEmail);
        Fill(m_NotesInput, PrefilledNotes);
        // Runs after the fill, so that the size is worked out from the new text.
        m_NotesInput?.Resize();
        // The name and notes serve one opening only: the next subject finds null here, and Fill
        // turns that into empty inputs.
        PrefilledSenderName = null;
        PrefilledNotes = null;
    }

    /// <summary>The thank-you page for a subject: the question page for a general question, the problem page for the others.</summary>
    public void ShowEmailSentState(AccountContactUsForm.IssueType issueType)
    {
        if (issueType == AccountContactUsForm.IssueType.GeneralQuestion) GotoQuestionMessageSentSuccess();
        else GotoProblemMessageSentSuccess();
    }

    /// <summary>
    /// The stack is emptied first, so the thank-you page stands alone at depth 1 and the parent
    /// cannot go back to the form just sent.
    /// </summary>
    public void GotoQuestionMessageSentSuccess()
    {
        PopAllViews();
        if (m_FormSubmittedQuestionRoot != null) PushView(m_FormSubmittedQuestionRoot);
    }

    public void GotoProblemMessageSentSuccess()
    {
        PopAllViews();
        if (m_FormSubmittedProblemRoot != null) PushView(m_FormSubmittedProblemRoot);
    }

    /// <summary>Colours the inputs by their texts, then asks the flow to send the texts as typed.</summary>
    public void OnSendEmailClicked()
    {
        // The highlight calls only mark the inputs; their outcome does not stop the send, so the
        // handler gets invalid texts too.
        m_NameInput?.ForceValidationHighlightState();
        m_EmailInput?.ForceValidationHighlightState();
        m_NotesInput?.ForceValidationHighlightState();
        // Nothing is sent without a handler or a chosen subject, or while the view is busy, which
        // keeps a second click from raising the event again during that time.
        if (SendEmailEvent is { } send && m_ActiveSubject != null && !IsBusy)
            send(m_ActiveSubject.IssueType, Text(m_NameInput), Text(m_EmailInput), Text(m_NotesInput));
    }

    public void DispatchCloseAction() => InvokeIfNotBusy(CloseAction);

    /// <summary>
    /// Escape does what the back button does while there is a page beneath. At depth 0 or 1 it
    /// hands over to the view's back action, and it does nothing when EscapeButtonCallsBackAction
    /// is off.
    /// </summary>
    public override void OnEscapeButtonPressed()
    {
        if (!EscapeButtonCallsBackAction) return;
        if (m_ViewStack.Count < 2) DispatchBackAction();
        else PopView();
    }

    public void ResetScrollRectVelocities()
    {
        if (m_SubjectScrollRect != null) m_SubjectScrollRect.velocity = Vector2.zero;
        if (m_FormScrollRect != null) m_FormScrollRect.velocity = Vector2.zero;
    }

    /// <summary>
    /// In normalized scroll positions a y of 1 is the top and 0 the bottom, so both lists go back
    /// to their start.
    /// </summary>
    public void ResetScrollRectPositions()
    {
        if (m_SubjectScrollRect != null) m_SubjectScrollRect.normalizedPosition = new Vector2(0f, 1f);
        if (m_FormScrollRect != null) m_FormScrollRect.normalizedPosition = new Vector2(0f, 1f);
    }

    /// <summary>Once no input is focused, the form scrolls to its end (where the send button is), at rest.</summary>
    public void ResetFormScrollRect()
    {
        if (m_FormScrollRect == null) return;
        m_FormScrollRect.normalizedPosition = Vector2.zero;
        m_FormScrollRect.velocity = Vector2.zero;
    }

    public void RemoveAllButtonListeners()
    {
        m_BackButton?.onClick.RemoveAllListeners();
        m_CloseButton?.onClick.RemoveAllListeners();
        m_SendButton?.onClick.RemoveAllListeners();
        foreach (var subject in m_Subjects) subject.IssueButton?.onClick.RemoveAllListeners();
    }

    public override void InitializeDummyValues()
    {
        base.InitializeDummyValues();
        CloseAction = static () => Debug.Log("", ParentsContext.Store);
        SendEmailEvent = static (_, _, _, _) => Debug.Log("", ParentsContext.Store);
        PrefilledSenderEmail = "";
        m_AutomationPages =
        [
            () => AutomationPage(() =>
            {
                if (m_SubjectRoot != null) PushView(m_SubjectRoot);
            }),
            () => AutomationPage(() => GotoContactUsForm(m_Subjects.FirstOrDefault())),
            () => AutomationPage(() => GotoContactUsForm(m_Subjects.LastOrDefault())),
            () => AutomationPage(GotoProblemMessageSentSuccess),
            () => AutomationPage(GotoQuestionMessageSentSuccess),
        ];
    }

    public override int NumberOfPages => m_AutomationPages?.Count ?? 0;

    /// <summary>
    /// Valid indexes run from 0 to NumberOfPages - 1: with five pages, 4 shows the question
    /// thank-you page, while 5 logs an error and ends without a change.
    /// </summary>
    public override IEnumerator ShowPage(int pageIndex)
    {
        if (m_AutomationPages == null || pageIndex < 0 || pageIndex >= m_AutomationPages.Count)
        {
            Debug.LogError($"The page index is out of bounds {pageIndex}", ParentsContext.Store);
            yield break;
        }
        yield return m_AutomationPages[pageIndex]();
    }

    /// <summary>
    /// Drops the listeners, callbacks and focus handlers, so nothing keeps calling into this view
    /// or holds its owner through it.
    /// </summary>
    protected override void OnDestroy()
    {
        base.OnDestroy();
        RemoveAllButtonListeners();
        CloseAction = null;
        SendEmailEvent = null;
        if (m_FormInputNavigation != null)
        {
            m_FormInputNavigation.FormFocusGainedAction -= ResetScrollRectVelocities;
            m_FormInputNavigation.FormFocusLostAction -= ResetFormScrollRect;
        }
    }

    /// <summary>
    /// Empties the stack before showing, so each page appears alone whatever was shown before, then
    /// waits one frame.
    /// </summary>
    private IEnumerator AutomationPage(Action show)
    {
        Repaint();
        PopAllViews();
        show();
        yield return null;
    }

    /// <summary>
    /// Common first step of every stack change. It must run before the stack is altered, since it
    /// hides just the pages found there; it also lowers the shifted content and returns both scroll
    /// areas to rest at the top.
    /// </summary>
    private void BeginPageChange()
    {
        m_FormInputNavigation?.ForceContentShiftDown();
        ResetScrollRectVelocities();
        ResetScrollRectPositions();
        foreach (var page in m_ViewStack) page.SetActive(false);
    }

    /// <summary>
    /// Call it after the stack has changed: the button shows only when a page lies beneath the
    /// current one.
    /// </summary>
    private void ShowBackButton()
    {
        if (m_BackButton != null) m_BackButton.sceneObject.SetActive(m_ViewStack.Count > 1);
    }

    /// <summary>
    /// Yields the page roots that the template has set, skipping missing ones.
    /// </summary>
    private IEnumerable<SceneObject> Pages()
    {
        if (m_SubjectRoot != null) yield return m_SubjectRoot;
        if (m_FormRoot != null) yield return m_FormRoot;
        if (m_FormSubmittedProblemRoot != null) yield return m_FormSubmittedProblemRoot;
        if (m_FormSubmittedQuestionRoot != null) yield return m_FormSubmittedQuestionRoot;
    }

    /// <summary>
    /// Null text empties the input. The highlight is reset after the text is set, so a reopened
    /// form does not keep colours from an earlier send.
    /// </summary>
    private static void Fill(AbstractFormInput? input, string? text)
    {
        if (input == null) return;
        input.InputField.text = text ?? "";
        input.ResetValidationHighlightState();
    }

    /// <summary>
    /// A missing input reads as an empty text, so the send event never gets null for it.
    /// </summary>
    private static string Text(AbstractFormInput? input) => input != null ? input.InputText : "";
}
