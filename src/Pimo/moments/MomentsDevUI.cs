/*
 * Draws an immediate-mode page that shows and drives the moments cache from the developer overlay.
 * A startup hook creates one lasting object and registers DrawDevUI, which reads a snapshot in the
 * layout pass and draws from it in the passes that follow. Button presses change the live
 * settings, not the snapshot, so their effect appears from the next layout pass. While enabled,
 * the page listens to the cache's events to keep its folder count current. The test capture runs
 * as a coroutine that hides the overlay, which must be given back at its end or when the object is
 * deactivated or destroyed.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Engine.Gui;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;
using PimoDebug;
using PimoUtils;

namespace PimoMoments;

/// <summary>
/// The developer overlay's "Moments" page: who is signed in, whether processing may run, how many moments wait in
/// the cache and its configuration, with buttons to save a test moment (a screenshot without the overlay), start
/// processing and switch between real uploads and deletion without upload.
/// </summary>
public sealed class MomentsDevUI : ScriptComponent
{
    /// <summary>
    /// The capture is started under this key and IsCapturing looks it up by the same key, which is
    /// how the save button knows to stay disabled.
    /// </summary>
    public const string CoKeyDevCapture = "DevCapture";
    public const string PageName = "Moments";
    public const string ObjectName = "MomentsDevUI";

    /// <summary>
    /// Takes colour, size and text in that order. RichLabel strips the size tag again, so text made
    /// with this format should be drawn through it rather than through a plain label.
    /// </summary>
    public const string TitleFormat = "<color={0}><size={1}>{2}</size></color>";
    public const string TitleColor = "#1DA0DF", TitleSize = "16";
    public const string InfoColor = "#FBF4A2", InfoSize = "12";

    /// <summary>The page's open sections and the last cache check.</summary>
    public sealed class DevUIParams
    {
        public bool ShowSectionCapture;
        public bool ShowSectionCache;
        public bool ShowSectionProcessing;
        public string CacheCheckResult = "";
    }

    // What one frame shows: read once in the layout pass, so that both passes draw the same rows (and the host is
    // asked once a frame).
    private sealed record Shown(
        bool CanProcess, bool IsProcessing, bool IsConnectionOk, bool IsProjectStateOk, bool IsSignedIn, bool IsCapturing,
        string AccountId, string AccountEmail, string AccountFolder, bool Deleting, string UploadUrl,
        string TopicId, string ActivityType, string ActivityId, string Configuration,
        bool ShowCapture, bool ShowCache, bool ShowProcessing, string CacheCheckResult);

    /// <summary>
    /// Built on the first draw, because it is derived from the GUI's current skin, and then reused
    /// by later draws.
    /// </summary>
    private static GUIStyle? s_buttonStyle;

    /// <summary>
    /// Drops the cached style on an engine reset, so that the next draw derives it from the skin in
    /// force then.
    /// </summary>
    static MomentsDevUI() => EngineRuntime.RegisterReset(static () => s_buttonStyle = null);

    private CoroutineHelper? m_CoroutineHelper;
    private DevUIParams? m_DevParams;
    /// <summary>
    /// The very cache object whose event was subscribed to. Deregister needs it because Cache may
    /// give another object, or none, by the time the page is disabled.
    /// </summary>
    private MomentsCache? m_SubscribedCache;
    private Shown? m_Shown;
    /// <summary>
    /// Keyed by the button's text: when two buttons in a frame share a text, the one drawn later
    /// takes the entry.
    /// </summary>
    private readonly Dictionary<string, Rect> m_ButtonRects = new(StringComparer.Ordinal);
    /// <summary>
    /// The page's visible area and scroll position, which Button uses to turn a position in the
    /// content into one on the top level.
    /// </summary>
    private Rect m_PageView;
    private Vector2 m_PageScroll;
    /// <summary>
    /// Set only from the moment a capture hides the overlay until ShowHiddenOverlay takes it back;
    /// null means there is nothing to restore.
    /// </summary>
    private DevUI? m_HiddenOverlay;

    private CoroutineHelper Routines => m_CoroutineHelper ??= new CoroutineHelper(this);

    public DevUIParams DevParams => m_DevParams ??= new DevUIParams();

    /// <summary>Where each button was drawn in the last frame, in top-level GUI units (for scripted presses).</summary>
    internal IReadOnlyDictionary<string, Rect> ButtonRects => m_ButtonRects;

    /// <summary>After the first scene: the page is in the overlay from then on, in every build.</summary>
    [StartupHook(StartupGroup.AfterFirstScene)]
    public static void AddToDevUI()
    {
        if (Application.isQuitting) return;
        var host = new SceneObject(ObjectName);
        // The overlay keeps a delegate to this page's drawing method, so the object has to survive
        // scene changes.
        DontDestroyOnLoad(host);
        var page = host.AddComponent<MomentsDevUI>();
        DevUI.AddPage(PageName, page, page.DrawDevUI, silent: true, availableInRelease: true);
    }

    // ---------------------------------------------------------------- lifetime

    protected override void OnEnable() => Register();

    /// <summary>
    /// When only this component is disabled and its object stays active, the overlay is left to the
    /// capture, which shows it again at its end.
    /// </summary>
    protected override void OnDisable()
    {
        Deregister();
        // A deactivated object's routines stop: a capture that hid the overlay gives it back now.
        if (!sceneObject.activeInHierarchy) ShowHiddenOverlay();
    }

    protected override void OnDestroy() => ShowHiddenOverlay();

    private void Register()
    {
        // Removing first makes repeated calls harmless: each handler is attached at most once, so
        // one event gives one report.
        Deregister();
        MomentsCache.OnMomentWasCached += OnMomentWasCached;
        // Without a cache object only the static event is subscribed to; the processing event is
        // picked up when Register next runs with a cache present.
        if (Cache is { } cache)
        {
            cache.OnProcessingDidComplete += UpdateCacheReport;
            m_SubscribedCache = cache;
        }
    }

    private void Deregister()
    {
        // The event is static and would otherwise keep this page referenced, and called, after it
        // is disabled. Removing a handler that was not attached does nothing.
        MomentsCache.OnMomentWasCached -= OnMomentWasCached;
        if (m_SubscribedCache != null) m_SubscribedCache.OnProcessingDidComplete -= UpdateCacheReport;
        m_SubscribedCache = null;
    }

    private void OnMomentWasCached(Moment moment) => UpdateCacheReport();

    // ---------------------------------------------------------------- read-throughs

    // The cache object when it exists or can be made. Without any adaptor (this app installs none) nothing is asked,
    // so that a shown page does not log the adaptor's warning many times a second.
    private static MomentsCache? Cache => MomentsAdaptor.CanHaveMomentsAdaptorImpl ? MomentsCache.Instance : null;

    /// <summary>
    /// These read-throughs answer false when there is no adaptor or no cache object, so the page
    /// can be drawn in either case.
    /// </summary>
    public bool CanDoProcessingNow => Cache?.CanDoProcessingNow ?? false;
    public bool IsConnectionOkForUpload => Cache?.IsConnectionOkForUpload ?? false;
    public bool IsProjectStateOkForProcessing => Cache?.IsProjectStateOkForProcessing ?? false;
    public bool IsUserSignedIn => Cache?.IsUserSignedIn ?? false;
    public bool IsProcessing => Cache?.IsProcessing ?? false;

    /// <summary>Moments are deleted without contacting the server; writing does nothing without a cache object.</summary>
    public bool IsDeletingMomentsWithoutUploading
    {
        // The setting itself is a stored preference that exists without a cache object; the check
        // makes the page report false in that case, whatever is stored.
        get => Cache != null && MomentsCache.DeleteMomentsWithoutUploading;
        set
        {
            if (Cache != null) MomentsCache.DeleteMomentsWithoutUploading = value;
        }
    }

    public bool IsCapturing => Routines.IsRunningCoroutine(CoKeyDevCapture);

    private static string CurrentAccountId => MomentsAdaptor.CanHaveMomentsAdaptorImpl ? MomentsAdaptor.GetCurrentAccountId() : "";

    // ---------------------------------------------------------------- the cache report

    public void UpdateCacheReport()
    {
        var accountId = CurrentAccountId;
        // With nobody signed in the previous result stays on the page; the "Must log in" text
        // comes only from calling GetDevCacheReport directly.
        if (!string.IsNullOrEmpty(accountId)) DevParams.CacheCheckResult = GetDevCacheReport(accountId);
    }

    public static string GetDevCacheReport(string accountId)
    {
        if (string.IsNullOrEmpty(accountId)) return "Must log in an account";
        var folder = MomentsCache.GetAccountUploadFolder(accountId);
        if (!Directory.Exists(folder)) return string.Format(CultureInfo.InvariantCulture, "No cache folder for {0}", accountId);
        // Counts folders without opening them, so a folder whose damaged record was set aside
        // counts as one moment too.
        int count = Directory.GetDirectories(folder).Length;
        return string.Format(CultureInfo.InvariantCulture, "{0} moments cached for {1}", count, accountId);
    }

    // ---------------------------------------------------------------- text styles

    public static string Title(string text) => string.Format(CultureInfo.InvariantCulture, TitleFormat, TitleColor, TitleSize, text);

    public static string Info(string text) => string.Format(CultureInfo.InvariantCulture, TitleFormat, InfoColor, InfoSize, text);

    public static string ColorText(Color color, string text) =>
        string.Format(CultureInfo.InvariantCulture, "<color=#{0}>{1}</color>", ColorUtility.ToHtmlStringRGBA(color), text);

    public static string ColorBool(bool value) => value ? ColorText(Color.green, "True") : ColorText(Color.red, "False");

    // The GUI's rich text knows colours and bold but not sizes: a size tag becomes the label's font size.
    private static void RichLabel(string markup, params GUILayoutOption[] options)
    {
        var style = GUI.skin.label;
        const string Open = "<size=", Close = "</size>";
        // For Title("Summary") the markup is "<color=#1DA0DF><size=16>Summary</size></color>": at
        // is 15, end is 23 and closeAt is 31. The number is the 23 - 15 - 6 = 2 characters "16",
        // and what gets drawn is "<color=#1DA0DF>Summary</color>" at font size 16. Only the first
        // size tag is handled.
        int at = markup.IndexOf(Open, StringComparison.Ordinal);
        int end = at >= 0 ? markup.IndexOf('>', at) : -1;
        int closeAt = end >= 0 ? markup.IndexOf(Close, end, StringComparison.Ordinal) : -1;
        // A missing part leaves closeAt at -1, which fails the first test. NumberStyles.None
        // accepts digits alone, so a size such as "+16" or "16px" fails as well, and the markup is
        // then drawn unchanged.
        if (closeAt > end && int.TryParse(markup.AsSpan(at + Open.Length, end - at - Open.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int size))
        {
            // The with expression makes a copy, so the skin's shared label style keeps its own
            // size.
            style = style with { fontSize = size };
            markup = markup[..at] + markup[(end + 1)..closeAt] + markup[(closeAt + Close.Length)..];
        }
        GUILayout.Label(markup, style, options);
    }

    // ---------------------------------------------------------------- drawing

    private Shown Read()
    {
        bool adaptor = MomentsAdaptor.CanHaveMomentsAdaptorImpl;
        // Asks the adaptor only when there is one, and turns a null answer into empty text, so
        // that no field of the snapshot is null.
        string Ask(Func<string?> question) => adaptor ? question() ?? "" : "";
        var accountId = Ask(MomentsAdaptor.GetCurrentAccountId);
        var p = DevParams;
        // The arguments are positional, with long runs of the same type: two bools or two strings
        // in the wrong order still compile and show under each other's labels. Keep this list in
        // step with the Shown record.
        return new Shown(CanDoProcessingNow, IsProcessing, IsConnectionOkForUpload, IsProjectStateOkForProcessing, IsUserSignedIn, IsCapturing,
            accountId, Ask(MomentsAdaptor.GetCurrentAccountEmail), string.IsNullOrEmpty(accountId) ? "" : MomentsCache.GetAccountUploadFolder(accountId),
            IsDeletingMomentsWithoutUploading, Ask(MomentsAdaptor.GetUploadUrl),
            Ask(MomentsAdaptor.GetCurrentTopicId), Ask(MomentsAdaptor.GetCurrentActivityType), Ask(MomentsAdaptor.GetCurrentActivityId),
            MomentsCache.Configuration.ToString(true),
            p.ShowSectionCapture, p.ShowSectionCache, p.ShowSectionProcessing, p.CacheCheckResult);
    }

    /// <summary>Draws the page (a page drawing routine of the developer overlay).</summary>
    public void DrawDevUI(DevUIPage page)
    {
        // Immediate-mode layout needs the same controls in the layout pass and in the passes after
        // it. Everything that decides whether a row exists must therefore come from the snapshot,
        // not from live state that may change in between.
        bool layout = Event.current.type == EventType.Layout;
        // The null test covers a first call that is not a layout pass.
        if (layout || m_Shown == null)
        {
            m_Shown = Read();
            // Forgets buttons that are no longer drawn, such as those of a closed section; the
            // repaint pass fills the table again.
            m_ButtonRects.Clear();
        }
        var shown = m_Shown;
        // Read before any button of this page is drawn, because Button adds these two values to
        // the positions it records in the repaint pass.
        if (!layout)
        {
            m_PageView = page.LastRect;
            m_PageScroll = page.Scroller;
        }
        s_buttonStyle ??= GUI.skin.button with { fixedHeight = 50, fixedWidth = 300 };
        // Decided by the account id from the adaptor, not by the cache's IsUserSignedIn, which is
        // only displayed further down. The id is what names the account's folder.
        bool signedIn = !string.IsNullOrEmpty(shown.AccountId);

        // Summary
        GUILayout.BeginVertical(GUI.skin.box);
        RichLabel(Title("Summary"));
        GUILayout.BeginHorizontal();
        GUILayout.Label(string.Format(CultureInfo.InvariantCulture, "Can Process: {0}", ColorBool(shown.CanProcess)));
        GUILayout.Label(string.Format(CultureInfo.InvariantCulture, "Is Processing: {0}", ColorBool(shown.IsProcessing)));
        GUILayout.EndHorizontal();
        if (!signedIn) NotLoggedInRow();
        else GUILayout.Label(string.Format(CultureInfo.InvariantCulture, "AccountId: {0} ({1})", shown.AccountId, shown.AccountEmail));
        if (shown.Deleting)
        {
            GUILayout.BeginHorizontal(GUI.skin.box);
            GUILayout.Label(ColorText(Color.red, "Moments are being deleted without attempting to upload"));
            // The setting changes at once, but shown.Deleting stays true for the rest of this
            // pass, so the row is still closed properly and disappears with the next layout.
            if (Button("Enable real uploads", GUI.skin.button)) IsDeletingMomentsWithoutUploading = false;
            GUILayout.EndHorizontal();
        }
        bool wasEnabled = GUI.enabled;
        // Combined with the earlier value, so a page that is already disabled from outside stays
        // disabled; the earlier value is put back after the button. A running capture blocks a
        // second one, since both would use the single m_HiddenOverlay field.
        GUI.enabled = wasEnabled && signedIn && !shown.IsCapturing;
        if (Button("Save a New Moment", s_buttonStyle)) Routines.StartCoroutine(CoKeyDevCapture, CaptureMomentAsync());
        GUI.enabled = wasEnabled;
        GUILayout.EndVertical();

        // Sections
        if (Section("Capture Details", shown.ShowCapture, v => DevParams.ShowSectionCapture = v))
        {
            RichLabel(Info("This is the current info that will be inserted into a new Moment:"));
            GUILayout.Label(string.Format(CultureInfo.InvariantCulture, "TopicId: {0}", shown.TopicId));
            GUILayout.Label(string.Format(CultureInfo.InvariantCulture, "ActivityType: {0}", shown.ActivityType));
            GUILayout.Label(string.Format(CultureInfo.InvariantCulture, "ActivityId: {0}", shown.ActivityId));
            EndSection();
        }

        if (Section("Cache Details", shown.ShowCache, v => DevParams.ShowSectionCache = v))
        {
            if (!signedIn) NotLoggedInRow();
            else
            {
                GUILayout.Label(string.Format(CultureInfo.InvariantCulture, "AccountId: {0}", shown.AccountId));
                GUILayout.Label(string.Format(CultureInfo.InvariantCulture, "Account folder: {0}", shown.AccountFolder));
            }
            GUILayout.BeginHorizontal();
            GUILayout.Label(string.Format(CultureInfo.InvariantCulture, "Last check: {0}", shown.CacheCheckResult));
            wasEnabled = GUI.enabled;
            GUI.enabled = wasEnabled && signedIn;
            // Recounts the folders on demand. The result goes into DevParams and is shown once the
            // next snapshot has been taken.
            if (Button("Refresh Cache Check", GUI.skin.button)) UpdateCacheReport();
            GUI.enabled = wasEnabled;
            GUILayout.EndHorizontal();
            GUILayout.BeginVertical(GUI.skin.box);
            GUILayout.Label(string.Format(CultureInfo.InvariantCulture, "<color={0}>Configuration</color>", TitleColor));
            GUILayout.Label(shown.Configuration);
            GUILayout.EndVertical();
            EndSection();
        }

        if (Section("Processing Details", shown.ShowProcessing, v => DevParams.ShowSectionProcessing = v))
        {
            GUILayout.BeginHorizontal();
            if (shown.Deleting)
            {
                GUILayout.Label(ColorText(Color.red, "Handling: delete without contacting server"));
                // Flips the live setting rather than the snapshot's copy. When there is no cache
                // object the setter does nothing, so the press has no effect.
                if (Button("Set Handling To: Server", GUI.skin.button)) IsDeletingMomentsWithoutUploading = !IsDeletingMomentsWithoutUploading;
            }
            else
            {
                GUILayout.BeginVertical();
                GUILayout.Label(ColorText(Color.green, "Handling: contact server"));
                GUILayout.Label(string.Format(CultureInfo.InvariantCulture, "URL: {0}", shown.UploadUrl));
                GUILayout.EndVertical();
                if (Button("Set Handling To: Delete", GUI.skin.button)) IsDeletingMomentsWithoutUploading = !IsDeletingMomentsWithoutUploading;
            }
            GUILayout.EndHorizontal();
            // The overall answer comes first and the three answers listed below it are read
            // separately, which helps to see what may be holding processing back.
            GUILayout.Label(string.Format(CultureInfo.InvariantCulture, "Can Do Processing Now?: {0}", ColorBool(shown.CanProcess)));
            GUILayout.Label(string.Format(CultureInfo.InvariantCulture, "- IsConnectionOkForUpload: {0}", ColorBool(shown.IsConnectionOk)));
            GUILayout.Label(string.Format(CultureInfo.InvariantCulture, "- IsProjectStateOkForProcessing: {0}", ColorBool(shown.IsProjectStateOk)));
            GUILayout.Label(string.Format(CultureInfo.InvariantCulture, "- IsUserSignedIn: {0}", ColorBool(shown.IsSignedIn)));
            GUILayout.Space(10);
            GUILayout.Label(string.Format(CultureInfo.InvariantCulture, "Is Processing?: {0}", ColorBool(shown.IsProcessing)));
            wasEnabled = GUI.enabled;
            GUI.enabled = wasEnabled && !shown.IsProcessing;
            // Disabled while the snapshot shows a run in progress. The other conditions are not
            // tested here, so the button can be pressed while "Can Do Processing Now?" is False.
            if (Button("Start Processing", GUI.skin.button)) Cache?.StartProcessingUpdate();
            GUI.enabled = wasEnabled;
            EndSection();
        }
    }

    private void NotLoggedInRow()
    {
        GUILayout.BeginHorizontal(GUI.skin.box);
        GUILayout.Label(string.Format(CultureInfo.InvariantCulture, "AccountId: {0}", ColorText(Color.red, "Not Logged In")), GUILayout.MinWidth(300));
        RichLabel(Info("A user must be logged in to save Moments"));
        GUILayout.EndHorizontal();
    }

    // A section's toggle ("Show …" while closed); an open section's content sits in a box, indented.
    private bool Section(string name, bool open, Action<bool> setOpen)
    {
        GUILayout.Space(10);
        // An open section's toggle borrows the pressed background so that it looks held down. This
        // works on a copy and relies on DrawDevUI having set s_buttonStyle beforehand.
        var style = open ? s_buttonStyle! with { background = s_buttonStyle!.activeBackground } : s_buttonStyle!;
        // The text depends on the state: "Show Cache Details" while closed and "Cache Details"
        // while open. The key in ButtonRects changes with it, so a scripted press has to use the
        // text for the current state.
        if (Button(string.Format(CultureInfo.InvariantCulture, "{0}{1}", open ? "" : "Show ", name), style)) setOpen(!open);
        // Returns the state passed in, even when the toggle was pressed just now. True means that
        // three groups are open and the caller must call EndSection.
        if (!open) return false;
        GUILayout.BeginVertical(GUI.skin.box);
        GUILayout.BeginHorizontal();
        GUILayout.Space(25);
        GUILayout.BeginVertical();
        return true;
    }

    private static void EndSection()
    {
        // Closes the three groups in the reverse of the order in which Section opened them:
        // indented column, row, box.
        GUILayout.EndVertical();
        GUILayout.EndHorizontal();
        GUILayout.EndVertical();
    }

    private bool Button(string text, GUIStyle style)
    {
        bool pressed = GUILayout.Button(text, style, GUILayout.ExpandWidth(false));
        // Positions are recorded only in the repaint pass, once the layout has settled them. A
        // button at y 400 in the content, with the view at y 50 and scrolled by 120, is recorded
        // at 400 + 50 - 120 = 330.
        if (Event.current.type == EventType.Repaint)
        {
            var r = GUILayoutUtility.GetLastRect();
            m_ButtonRects[text] = new Rect(r.x + m_PageView.x - m_PageScroll.x, r.y + m_PageView.y - m_PageScroll.y, r.width, r.height);
        }
        return pressed;
    }

    // ---------------------------------------------------------------- the test capture

    /// <summary>Saves a moment of the screen as it is without the overlay.</summary>
    public IEnumerator CaptureMomentAsync()
    {
        // Remembered before hiding, so that OnDisable and OnDestroy can give the overlay back if
        // the routine stops at one of the waits below. Without an overlay both steps do nothing.
        m_HiddenOverlay = DevUI.Current;
        m_HiddenOverlay?.Hide();
        // Lets frames pass after the hide and then waits for the end of one, so that the pixels
        // are read from a finished picture without the overlay.
        yield return null;
        yield return null;
        yield return new WaitForEndOfFrame();
        // One texture pixel for each screen pixel, with no mipmaps; the read below fills it from
        // corner to corner.
        var screen = new Texture2D(Screen.width, Screen.height, TextureFormat.RGBA32, false);
        screen.ReadPixels(new Rect(0, 0, Screen.width, Screen.height), 0, 0);
        screen.Apply();
        Moment.Create().SetMessage("Debug Moment").AddImage(screen).Save();
        ShowHiddenOverlay();
    }

    // Shows the overlay that the capture hid, if it is still there (a new overlay was not hidden by us).
    private void ShowHiddenOverlay()
    {
        var overlay = m_HiddenOverlay;
        // Cleared before the test, so a second call, for example from OnDestroy after OnDisable,
        // finds nothing to do and cannot show an overlay that was hidden again since.
        m_HiddenOverlay = null;
        if (overlay != null && ReferenceEquals(DevUI.Current, overlay)) overlay.Show();
    }
}
