using System.Globalization;
using Engine;
using Engine.Gui;
using Engine.Hosting;
using Engine.Scenes;
using PimoLayout;
using PimoTouch;
using EngineInput = Engine.Input.Input;
using Touch = PimoTouch.Touch;

namespace PimoDebug;

public enum DevUIState
{
    Hidden = 0,
    Button = 1,
    Visible = 2,
    Minimized = 3,
}

/// <summary>Where the overlay's window docks.</summary>
public enum WindowLocation
{
    Top = 0,
    Bottom = 1,
    Left = 2,
    Right = 3,
}

/// <summary>
/// The developer overlay: one kept object above the app, in every build. It shows only toasts until a developer
/// holds the hidden square in the top-left corner (20 s the first time in a run, then 0.75 s) and taps the ":-)"
/// that appears; then it offers a docked window of pages drawn with the immediate-mode GUI. It is also the
/// engine log's handler, so every message reaches its console (see the other parts of this class).
/// </summary>
public sealed partial class DevUI : ScriptComponent, ISingleTouchObserver, ILogHandler
{
    public const string ObjectName = "DevUI";
    public const int TouchPriority = 10000;
    public const float FirstHoldSeconds = 20f;
    public const float LaterHoldSeconds = 0.75f;
    public const float ButtonSeconds = 3f;

    /// <summary>Entry 0 stands behind the scale chooser's "Default" and is never used as a scale.</summary>
    public static readonly float[] ScalePresets = [1.0f, 0.5f, 0.75f, 1.0f, 1.5f, 2.0f, 3.0f, 4.0f];

    private DevUIState m_State = DevUIState.Hidden;
    private GUIStyle? m_ButtonStyle, m_PopupListStyle, m_PanelStyle, m_RowLabelStyle, m_ListBoxStyle, m_SmileStyle;
    private Popup? m_PagesPopup, m_ScalePopup, m_WindowDockPopup;
    private bool m_RegisteredForTouches;
    private bool m_SmileArmed;
    private DevUIState m_DrawnState;
    private IEngineSystem? m_WorldWatch;
    private DevUIGui? m_Gui;
    private bool m_HiddenSquarePressed;

    static DevUI() => EngineRuntime.RegisterReset(static () => IsDeveloperRun = Engine.Debug.isDebugBuild);

    /// <summary>
    /// A developer's run: a debug build, or the desktop's --devui. Tools that can end the process (the crash test
    /// page) are offered only then, never in an ordinary run of the app.
    /// </summary>
    public static bool IsDeveloperRun { get; set; } = Engine.Debug.isDebugBuild;

    /// <summary>The overlay that is alive, or none.</summary>
    public static DevUI? Current { get; private set; }

    /// <summary>The overlay; made (a kept object "DevUI") when there is none.</summary>
    public static DevUI Instance
    {
        get
        {
            if (Current != null) return Current;
            var so = new SceneObject(ObjectName);
            var overlay = so.AddComponent<DevUI>();
            DontDestroyOnLoad(so);
            return overlay;
        }
    }

    /// <summary>After the first scene: the overlay exists from then on.</summary>
    [StartupHook(StartupGroup.AfterFirstScene)]
    public static void CreateDevUI() => _ = Instance;

    public GUISkin Skin { get; set; } = null!;

    public float StateStartTime { get; set; }

    public float StateTime => Now - StateStartTime;

    public Rect ButtonRect { get; private set; }

    public bool ButtonDownThisFrame { get; private set; }

    public float ButtonDownTime { get; private set; }

    public float RequiredButtonDownTime { get; private set; } = FirstHoldSeconds;

    public Rect WindowRect { get; private set; }

    public Rect WindowRectMinimized { get; private set; }

    public bool IsFullScreen { get; set; }

    /// <summary>Free text about the build; empty unless a caller sets it.</summary>
    public string CloudBuildInfo { get; set; } = "";

    public DevUIState State
    {
        get => m_State;
        set
        {
            if (value == m_State) return;
            m_State = value;
            StateStartTime = Now;
            ButtonDownThisFrame = false;
            ButtonDownTime = 0f;
            if (value == DevUIState.Button) RequiredButtonDownTime = LaterHoldSeconds;
            m_SmileArmed = false;
            m_HiddenSquarePressed = false;
            RefreshGui();
        }
    }

    public void Show() => State = DevUIState.Visible;

    public void Hide() => State = DevUIState.Hidden;

    /// <summary>The overlay's clock: real seconds, so a paused game does not freeze it.</summary>
    internal static float Now => Time.unscaledTime;

    public GUIStyle ButtonStyle => m_ButtonStyle ??= Skin.button with { fixedHeight = Skin.button.fixedHeight > 0 ? Skin.button.fixedHeight : 32f, stretchWidth = false };

    /// <summary>A label that sits level with the buttons of its row.</summary>
    public GUIStyle RowLabelStyle => m_RowLabelStyle ??= Skin.label with { alignment = Engine.Canvas.TextAnchor.MiddleLeft, fixedHeight = ButtonStyle.fixedHeight };

    /// <summary>The docked window's panel: the skin's box, square-cornered and flush with the screen's edges.</summary>
    public GUIStyle PanelStyle => m_PanelStyle ??= Skin.box with { rounding = 0f, margin = default };

    /// <summary>Behind a chooser's open list: a lighter panel that stands out from the window.</summary>
    public GUIStyle ListBoxStyle => m_ListBoxStyle ??= Skin.box with { background = new Color(0.18f, 0.23f, 0.34f, 1f), padding = default, rounding = 6f };

    public GUIStyle PopupListStyle => m_PopupListStyle ??= Skin.button with { margin = default, fixedHeight = ButtonStyle.fixedHeight };

    public Popup PagesPopup => m_PagesPopup ??= new Popup(new Rect(0, 0, 300, ButtonStyle.fixedHeight), "", PageNames(), ButtonStyle, ListBoxStyle, PopupListStyle);

    public Popup ScalePopup => m_ScalePopup ??= new Popup(new Rect(0, 0, 100, ButtonStyle.fixedHeight), "", ScaleNames(), ButtonStyle, ListBoxStyle, PopupListStyle);

    public Popup WindowDockPopup
    {
        get
        {
            if (m_WindowDockPopup != null) return m_WindowDockPopup;
            m_WindowDockPopup = Popup.Create<WindowLocation>(new Rect(0, 0, 100, ButtonStyle.fixedHeight), "Dock", ButtonStyle, ListBoxStyle, PopupListStyle);
            // The debug camera keeps to the corner away from the window.
            ApplyDockToDebugCamera();
            m_WindowDockPopup.OnSelectionDidChange = (_, _) => ApplyDockToDebugCamera();
            return m_WindowDockPopup;
        }
    }

    public int CurrentPageIndex
    {
        get => PagesPopup.SelectedIndex;
        set => PagesPopup.SelectedIndex = value;
    }

    public WindowLocation WindowDockLocation => (WindowLocation)WindowDockPopup.SelectedIndex;

    /// <summary>GUI units per pixel divisor: the device's points-to-pixels ratio, or the chosen preset.</summary>
    public float Scale => ScalePopup.SelectedIndex == 0 ? ScreenUtility.PointsToPixelsRatio : ScalePresets[ScalePopup.SelectedIndex];

    private static string[] ScaleNames()
    {
        var names = new string[ScalePresets.Length];
        names[0] = "Default";
        for (int i = 1; i < names.Length; i++) names[i] = string.Format(CultureInfo.InvariantCulture, "{0:F1}x", ScalePresets[i]);
        return names;
    }

    // ---------------------------------------------------------------- lifetime

    protected override void Awake()
    {
        // The pending queue exists before the overlay takes the log.
        m_DefaultLogHandler = Engine.Debug.logHandler;
        Engine.Debug.logHandler = this;
        Current = this;
        EngineRuntime.AddSystem(m_WorldWatch = new WorldWatch(this));
        Skin ??= DevUISkin.Create();
        ConsoleAutoScroll = true;
        AddPage(new DevUIPage(SettingsPageName, this, DrawDevUISettingsPage, DrawDevUISettingsPagePost), silent: true);
        AddPage(new DevUIPage(ExternalPageName, this, DrawDevUIClientsPage, null), silent: true);
        AddPage(new DevUIPage(ConsolePageName, this, DrawDevUIConsolePage, null), silent: true);
        RequiredButtonDownTime = FirstHoldSeconds;
        FirstRemovablePageIndex = Pages.Count;
        BuildConsoleStyles();
        LoadConsoleMessageGroups();
        AddConsoleMessageGroup(UngroupedName, null, int.MinValue);
        AddConsoleMessageGroup(ObjectName, this, int.MinValue + 1);
        m_Gui = sceneObject.GetComponent<DevUIGui>() ?? sceneObject.AddComponent<DevUIGui>();
        RefreshGui();
    }

    protected override void Start()
    {
        AddStatisticsWindows();
        if (sceneObject.GetComponent<DevUIRaycaster>() == null) sceneObject.AddComponent<DevUIRaycaster>();
        IsFullScreen = ScreenUtility.IsPhone;
        BugReporter.Instance.OnCreateBugReport += OnCreateBugReport;
    }

    private (MemoryStatsWindow memory, FrameRateStatsWindow frameRate) AddStatisticsWindows()
    {
        var memory = sceneObject.GetComponent<MemoryStatsWindow>() ?? sceneObject.AddComponent<MemoryStatsWindow>();
        var frameRate = sceneObject.GetComponent<FrameRateStatsWindow>() ?? sceneObject.AddComponent<FrameRateStatsWindow>();
        if (sceneObject.GetComponent<LowDiskSpaceWindow>() == null) sceneObject.AddComponent<LowDiskSpaceWindow>();
        return (memory, frameRate);
    }

    /// <summary>Shows the memory and frame-rate windows (as the "External" page does) and starts sampling the frame rate.</summary>
    public void ShowStatisticsWindows()
    {
        var (memory, frameRate) = AddStatisticsWindows();
        memory.Show();
        frameRate.Show(startSampling: true);
    }

    /// <summary>The overlay's section of every bug report: "appInfo", with the product, the device and the console.</summary>
    public void OnCreateBugReport(BugReport report) => report.Add(AppInfoSectionName, Json.DevUI.Create(this));

    public const string AppInfoSectionName = "appInfo";

    protected override void OnEnable()
    {
        if (TouchDispatcher.Instance is { } dispatcher)
        {
            dispatcher.Add(this, TouchPriority, swallowsTouches: true);
            m_RegisteredForTouches = true;
        }
    }

    protected override void OnDisable()
    {
        if (m_RegisteredForTouches && TouchDispatcher.Existing is { } dispatcher) dispatcher.Remove(this);
        m_RegisteredForTouches = false;
    }

    protected override void OnDestroy()
    {
        if (m_Gui != null) Destroy(m_Gui);
        Retire();
    }

    private void Retire()
    {
        // A destroyed overlay leaves nothing behind in the engine's frame.
        if (m_WorldWatch != null) EngineRuntime.RemoveSystem(m_WorldWatch);
        m_WorldWatch = null;
        // The reporter of this world only; a quitting app makes no new one.
        if (BugReporter.Existing is { } reporter) reporter.OnCreateBugReport -= OnCreateBugReport;
        if (!ReferenceEquals(Current, this)) return;
        Current = null;
        // Hand the log back, unless someone installed a handler after us (it forwards to us, and we forward on).
        if (ReferenceEquals(Engine.Debug.logHandler, this)) Engine.Debug.logHandler = m_DefaultLogHandler!;
    }

    /// <summary>The overlay belongs to the engine world it was made in: a fresh world (a reset) retires it.</summary>
    private sealed class WorldWatch(DevUI overlay) : IEngineSystem
    {
        public void OnReset() => overlay.Retire();
    }

    // ---------------------------------------------------------------- touches

    public bool OnTouchBegan(Touch touch) => HitTest(touch.Position);

    public void OnTouchMoved(Touch touch) { }

    public void OnTouchEnded(Touch touch) { }

    public void OnTouchCancelled(Touch touch) { }

    /// <summary>Whether a screen point (pixels, origin bottom left) lies on the overlay.</summary>
    public bool HitTest(Vector2 screenPosition)
    {
        float s = Scale;
        var p = new Vector2(screenPosition.x / s, (Screen.height - screenPosition.y) / s);
        if (ClientsHit(p)) return true;
        return m_State switch
        {
            DevUIState.Button => ButtonRect.Contains(p),
            DevUIState.Visible => WindowRect.Contains(p) || OpenPopupContains(p),
            DevUIState.Minimized => WindowRectMinimized.Contains(p),
            _ => false,
        };
    }

    private bool OpenPopupContains(Vector2 p)
    {
        foreach (var popup in AllPopups())
            if (popup.IsOpen && popup.LastScreenRect.Contains(p)) return true;
        return false;
    }

    private IEnumerable<Popup> AllPopups()
    {
        if (m_PagesPopup != null) yield return m_PagesPopup;
        if (m_ScalePopup != null) yield return m_ScalePopup;
        if (m_WindowDockPopup != null) yield return m_WindowDockPopup;
        foreach (var popup in ToastGroupPopups.Values) yield return popup;
    }

    // ---------------------------------------------------------------- geometry

    /// <summary>The window in GUI units: the screen, or its docked half.</summary>
    public static Rect GetBaseWindowRect(WindowLocation location, float scale, bool fullScreen)
    {
        float w = Screen.width / scale, h = Screen.height / scale;
        if (fullScreen) return new Rect(0, 0, w, h);
        return location switch
        {
            WindowLocation.Bottom => new Rect(0, h / 2f, w, h / 2f),
            WindowLocation.Left => new Rect(0, 0, w / 2f, h),
            WindowLocation.Right => new Rect(w / 2f, 0, w / 2f, h),
            _ => new Rect(0, 0, w, h / 2f),
        };
    }

    /// <summary>The hidden square's side: an eighth of the screen's height in GUI units, kept within 48 to 200.</summary>
    public static float HiddenButtonSize(float screenHeight, float scale) => Math.Clamp(screenHeight / scale * 0.125f, 48f, 200f);

    private float MinimizedStripHeight()
    {
        var error = ConsoleMessageStyles[(int)LogType.Error];
        float button = ButtonStyle.fixedHeight + ButtonStyle.margin.vertical;
        float text = (error with { fixedWidth = 100 }).CalcSize("X").y + error.margin.vertical;
        return MathF.Max(button, 2f * text);
    }

    // ---------------------------------------------------------------- the GUI routine

    protected override void Update()
    {
        // While nothing is drawn the GUI does not run: the overlay keeps its console, its toasts and its pages here.
        if (m_Gui is not { enabled: true })
        {
            DrainPendingMessages();
            TrimConsole(frameStart: true);
            RemoveInvalidPages();
        }
        WatchHiddenSquare();
        RefreshGui();
        UpdateDebugCamera();
    }

    /// <summary>
    /// The GUI (and its fonts) is set up only once the overlay has something to draw: the smile, the window, a
    /// toast or a client's drawing. The hidden square draws nothing, so its hold is read from the pointer.
    /// </summary>
    private void RefreshGui()
    {
        if (m_Gui == null) return;
        bool wanted = m_State != DevUIState.Hidden || ToastMessages.Count > 0 || AnyClientDraws();
        if (m_Gui.enabled != wanted) m_Gui.enabled = wanted;
    }

    private bool AnyClientDraws()
    {
        foreach (var client in Clients)
            if (client.IsEnabled || client.IsGone) return true;
        return false;
    }

    // The hold counts while the left button (or the first finger), pressed on the hidden square, stays down; a
    // press that began elsewhere, or on a client's drawing, does not count.
    private void WatchHiddenSquare()
    {
        if (m_State != DevUIState.Hidden)
        {
            m_HiddenSquarePressed = false;
            return;
        }
        float s = Scale;
        float side = HiddenButtonSize(Screen.height, s);
        ButtonRect = new Rect(0, 0, side, side);
        if (EngineInput.GetMouseButtonDown(0))
        {
            var pointer = EngineInput.mousePosition;
            var p = new Vector2(pointer.x / s, (Screen.height - pointer.y) / s);
            m_HiddenSquarePressed = ButtonRect.Contains(p) && !ClientsHit(p);
        }
        ButtonDownThisFrame = m_HiddenSquarePressed && EngineInput.GetMouseButton(0);
        if (!ButtonDownThisFrame)
        {
            m_HiddenSquarePressed = false;
            ButtonDownTime = 0f;
            return;
        }
        ButtonDownTime += Time.unscaledDeltaTime;
        if (ButtonDownTime > RequiredButtonDownTime) State = DevUIState.Button;
    }

    /// <summary>The overlay's GUI routine, run by its <see cref="DevUIGui"/> while there is something to draw.</summary>
    internal void DrawGui()
    {
        bool layoutPass = Event.current.type == EventType.Layout;
        if (layoutPass)
        {
            m_DrawnState = m_State;
            DrainPendingMessages();
        }
        TrimConsole(layoutPass);
        if (layoutPass) RemoveInvalidPages();

        var appSkin = GUI.skin;
        try
        {
            DrawOverlay();
        }
        finally
        {
            GUI.skin = appSkin;
        }
    }

    private void DrawOverlay()
    {
        DrawClients();
        GUI.skin = Skin;
        GUI.color = Color.white;
        float s = Scale;
        GUI.matrix = Matrix4x4.Scale(new Vector3(s, s, 1f));
        DrawToastWindow();
        float side = HiddenButtonSize(Screen.height, s);
        ButtonRect = new Rect(0, 0, side, side);
        WindowRect = GetBaseWindowRect(WindowDockLocation, s, IsFullScreen);

        // A change made while drawing (a tap) shows from the next frame: both passes of a frame draw one state.
        switch (m_DrawnState)
        {
            case DevUIState.Hidden:
                // The hidden square draws nothing; its hold is watched in Update.
                break;
            case DevUIState.Button:
                DrawSmile();
                break;
            case DevUIState.Visible:
                DrawWindow();
                break;
            case DevUIState.Minimized:
                DrawMinimized();
                break;
        }
    }


    // The smile counts a tap only once the finger that held the square has been lifted: letting go of the
    // long hold is not a tap.
    private void DrawSmile()
    {
        var style = m_SmileStyle is { } known && known.fontSize == SmileFontSize() ? known : m_SmileStyle = Skin.button with { fontSize = SmileFontSize(), fontStyle = Engine.Canvas.FontStyle.Bold };
        bool tapped = GUI.Button(ButtonRect, ":-)", style);
        if (tapped && m_SmileArmed) State = DevUIState.Visible;
        else if (StateTime > ButtonSeconds) State = DevUIState.Hidden;
        if (Event.current.type == EventType.Repaint && !EngineInput.GetMouseButton(0)) m_SmileArmed = true;
    }

    // The smile is drawn large enough to be found: a third of the square.
    private int SmileFontSize() => Math.Max(12, (int)(ButtonRect.height / 3f));

    private void DrawWindow()
    {
        var pages = PagesPopup;
        int index = pages.SelectedIndex;
        var page = index >= 0 && index < Pages.Count ? Pages[index] : null;
        bool valid = page != null && !page.IsInvalid;
        // While the pointer is over an open chooser's list, what lies under the list takes no press.
        bool wasEnabled = GUI.enabled;
        GUI.enabled = wasEnabled && !PointerOverOpenList();

        GUILayout.BeginArea(WindowRect);
        GUILayout.BeginVertical(PanelStyle, GUILayout.ExpandHeight(true));
        GUILayout.BeginHorizontal();
        var chooser = GUILayoutUtility.GetRect(pages.DrawRect.width, ButtonStyle.fixedHeight, ButtonStyle, GUILayout.Width(pages.DrawRect.width));
        pages.DrawButton(chooser, chooser);
        if (valid && index >= FirstRemovablePageIndex)
        {
            if (page!.ContextGroup == null)
            {
                // The debug camera can follow the page's object when it has a place in the scene.
                var target = TransformOf(page.ContextObject);
                bool enabled = GUI.enabled;
                GUI.enabled = enabled && target != null;
                if (GUILayout.Button("Look At", ButtonStyle)) SetDebugCameraTarget(target, stopNow: false);
                GUI.enabled = enabled;
            }
            if (GUILayout.Button("Remove", ButtonStyle)) RemovePageAt(index);
        }
        GUILayout.FlexibleSpace();
        if (GUILayout.Button("Full", IsFullScreen ? ActiveStyle(ButtonStyle) : ButtonStyle)) IsFullScreen = !IsFullScreen;
        if (GUILayout.Button("Minimize", ButtonStyle)) State = DevUIState.Minimized;
        if (GUILayout.Button("Close", ButtonStyle)) State = DevUIState.Hidden;
        GUILayout.EndHorizontal();

        if (valid)
        {
            page!.Scroller = GUILayout.BeginScrollView(page.Scroller);
            var view = GUILayoutUtility.GetLastRect();
            if (Event.current.type == EventType.Repaint) page.LastRect = view;
            page.OnPageDraw!(page);
            GUILayout.EndScrollView();
        }
        GUILayout.EndVertical();
        GUILayout.EndArea();
        GUI.enabled = wasEnabled;

        if (valid) page!.OnPostPageDraw?.Invoke(page);
        else if (Event.current.type == EventType.Repaint && index < Pages.Count) RemovePageAt(index);
        int before = pages.SelectedIndex;
        pages.DrawList();
        if (pages.SelectedIndex != before) Pages[pages.SelectedIndex].Scroller = Vector2.zero;
    }

    private void DrawMinimized()
    {
        float strip = MinimizedStripHeight();
        var box = PanelStyle;
        WindowRectMinimized = new Rect(WindowRect.x, 0, WindowRect.width, strip + box.padding.vertical);
        GUILayout.BeginArea(WindowRectMinimized);
        GUILayout.BeginVertical(box);
        GUILayout.BeginHorizontal(GUILayout.Height(strip));
        GUILayout.BeginVertical(GUILayout.ExpandWidth(false));
        var colour = GUI.color;
        int shown = 0;
        for (int i = ConsoleMessages.Count - 1; i >= 0 && shown < 2; i--)
        {
            var m = ConsoleMessages[i];
            if (m.Age >= 15f) break;
            shown++;
        }
        for (int i = ConsoleMessages.Count - shown; i < ConsoleMessages.Count; i++)
        {
            var m = ConsoleMessages[i];
            GUI.color = colour with { a = colour.a * (1f - Mathf.InverseLerp(13.5f, 15f, m.Age)) };
            DrawToastLine(m, WindowRect.width - 180f);
        }
        GUI.color = colour;
        GUILayout.EndVertical();
        GUILayout.FlexibleSpace();
        GUILayout.BeginVertical(GUILayout.ExpandWidth(false));
        GUILayout.FlexibleSpace();
        GUILayout.BeginHorizontal();
        if (GUILayout.Button("Restore", ButtonStyle)) State = DevUIState.Visible;
        if (GUILayout.Button("Close", ButtonStyle)) State = DevUIState.Hidden;
        GUILayout.EndHorizontal();
        GUILayout.FlexibleSpace();
        GUILayout.EndVertical();
        GUILayout.EndHorizontal();
        GUILayout.EndVertical();
        GUILayout.EndArea();
    }

    /// <summary>The GUI point under the mouse (or first finger).</summary>
    internal Vector2 PointerGuiPosition()
    {
        var m = EngineInput.mousePosition;
        float s = Scale;
        return new Vector2(m.x / s, (Screen.height - m.y) / s);
    }

    private bool PointerOverOpenList()
    {
        var p = PointerGuiPosition();
        foreach (var popup in AllPopups())
            if (popup.IsOpen && popup.ListRect.Contains(p)) return true;
        return false;
    }

    internal static GUIStyle ActiveStyle(GUIStyle style) => style with { background = style.activeBackground, hoverBackground = style.activeBackground };
}
