using System.Collections;
using System.Globalization;
using Engine;
using Engine.Canvas;
using Engine.Gui;

namespace PimoDebug;

/// <summary>
/// A floating window of the overlay that measures a smoothed frames-per-second figure on request, with its
/// minimum, against the app's target frame rate. It is the overlay's debug client "Frame Rate Stats": the
/// "External" page shows it, its "X" hides it.
/// </summary>
public sealed class FrameRateStatsWindow : ScriptComponent
{
    public const string ClientName = "Frame Rate Stats";
    public const string SkinName = "PimoDebug/FrameRateStatsWindow";

    /// <summary>How far each frame moves the average towards that frame's rate.</summary>
    public const float SAMPLING_SPEED = 0.02f;

    /// <summary>Frames that only warm the average up before the minimum is watched.</summary>
    public const float MIN_SAMPLES = 100.0f;

    public enum SamplingState
    {
        Unavailable = 0,
        WarmingUp = 1,
        Sampling = 2,
        Done = 3,
    }

    private static readonly string[] Titles = Enum.GetNames<SamplingState>().Select(n => "FPS Stats: " + n).ToArray();

    private SamplingState m_State = SamplingState.Unavailable;
    private int m_TargetFrameRate = -1;
    private float m_AvgFPS;
    private float m_MinFPS = float.PositiveInfinity;
    private int m_SampledFramesCount;
    private Coroutine? m_Sampling;
    private Action<int>? m_WindowFunction;
    private string m_Target = "", m_Avg = "", m_Min = "";
    private (int target, float avg, float min) m_Shown = (int.MinValue, float.NaN, float.NaN);

    public GUISkin? Skin { get; set; }

    public Rect WindowRect { get; set; }

    public DebugGuiClient? DebugGUIClient { get; private set; }

    public SamplingState State => m_State;

    /// <summary>The app's target frame rate; 60 when it is left to the platform (-1).</summary>
    public int TargetFrameRate
    {
        get
        {
            m_TargetFrameRate = Application.targetFrameRate;
            return m_TargetFrameRate == -1 ? 60 : m_TargetFrameRate;
        }
    }

    public float AvgFPS => m_AvgFPS;

    public float MinFPS => m_MinFPS;

    public int SampledFramesCount => m_SampledFramesCount;

    public bool HasStarted => m_State is SamplingState.WarmingUp or SamplingState.Sampling;

    public bool HasSampled => m_State is SamplingState.Sampling or SamplingState.Done;

    protected override void Start()
    {
        Skin ??= CreateSkin();
        WindowRect = new Rect(Screen.width - 300, Screen.height - 100, 300, 100);
        DebugGUIClient = DevUI.AddDebugGui(ClientName, this, DrawWindow, p => WindowRect.Contains(p), silent: true, availableInRelease: true);
        if (m_ShowOnStart is { } sample) Show(sample);
    }

    private bool? m_ShowOnStart;

    /// <summary>Shows the window (once it has started, when it has not yet), sampling from then on when asked.</summary>
    public void Show(bool startSampling)
    {
        if (DebugGUIClient == null)
        {
            m_ShowOnStart = startSampling;
            return;
        }
        m_ShowOnStart = null;
        DebugGUIClient.IsEnabled = true;
        if (startSampling && !HasStarted) StartSampling();
    }

    protected override void OnDisable()
    {
        if (HasStarted) StopSampling();
    }

    public void SetState(SamplingState state) => m_State = state;

    public void StartSampling()
    {
        if (m_Sampling != null) StopCoroutine(m_Sampling);
        m_State = SamplingState.WarmingUp;
        m_SampledFramesCount = 0;
        m_MinFPS = float.PositiveInfinity;
        m_AvgFPS = 1f / FrameSeconds();
        m_Sampling = StartCoroutine(UpdateFPS());
    }

    public void StopSampling()
    {
        if (m_Sampling != null) StopCoroutine(m_Sampling);
        m_Sampling = null;
        m_MinFPS = MathF.Min(m_MinFPS, m_AvgFPS);
        m_State = SamplingState.Done;
    }

    // One step a frame: the average follows each frame's rate; after the warm-up the minimum follows the average.
    private IEnumerator UpdateFPS()
    {
        while (true)
        {
            if (DebugGUIClient is not { IsEnabled: true })
            {
                m_State = SamplingState.Done;
                m_Sampling = null;
                yield break;
            }
            yield return null;
            m_AvgFPS += SAMPLING_SPEED * (1f / FrameSeconds() - m_AvgFPS);
            if (m_SampledFramesCount <= MIN_SAMPLES)
            {
                m_SampledFramesCount++;
            }
            else
            {
                m_MinFPS = MathF.Min(m_MinFPS, m_AvgFPS);
                m_State = SamplingState.Sampling;
            }
        }
    }

    // Real frame time, so a paused or slowed game still shows how fast frames come.
    private static float FrameSeconds() => MathF.Max(Time.unscaledDeltaTime, 1e-6f);

    /// <summary>Keeps a window (GUI units at the given scale) inside the screen.</summary>
    public static Rect ClampToScreen(Rect rect, float scale) => StatsWindowChrome.ClampToScreen(rect, scale);

    private void DrawWindow()
    {
        var overlay = DevUI.Current;
        if (overlay == null || Skin == null) return;
        GUI.skin = Skin;
        float scale = overlay.Scale;
        GUI.matrix = Matrix4x4.Scale(new Vector3(scale, scale, 1f));
        m_WindowFunction ??= WindowFunction;
        var moved = GUILayout.Window(GetHashCode(), WindowRect, m_WindowFunction, Titles[(int)m_State]);
        WindowRect = ClampToScreen(moved, scale);
    }

    private void WindowFunction(int id)
    {
        if (GUI.Button(StatsWindowChrome.CloseButtonRect(WindowRect), "X", StatsWindowChrome.CloseStyle(GUI.skin)) && DebugGUIClient != null) DebugGUIClient.IsEnabled = false;
        RefreshTexts();
        GUILayout.BeginVertical();
        GUILayout.FlexibleSpace();
        GUILayout.BeginHorizontal();
        GUILayout.Label(m_Target);
        GUILayout.Space(1);
        if (HasSampled)
        {
            GUILayout.Label(m_Avg);
            GUILayout.Space(1);
            GUILayout.Label(m_Min);
            GUILayout.Space(1);
        }
        GUILayout.EndHorizontal();
        GUILayout.BeginHorizontal();
        if (HasStarted)
        {
            if (GUILayout.Button("Stop")) StopSampling();
        }
        else if (GUILayout.Button("Start"))
        {
            StartSampling();
        }
        GUILayout.EndHorizontal();
        GUILayout.FlexibleSpace();
        GUILayout.EndVertical();
    }

    // The texts are made again only when a figure changes.
    private void RefreshTexts()
    {
        var now = (TargetFrameRate, m_AvgFPS, m_MinFPS);
        if (now == m_Shown) return;
        m_Shown = now;
        m_Target = "Target:" + Figure(now.Item1);
        m_Avg = "Avg:" + Figure(now.Item2);
        m_Min = "Min:" + Figure(now.Item3);
    }

    private static string Figure(float value) => value.ToString("0.0", CultureInfo.CurrentCulture);

    /// <summary>The window's look: a compact dark panel with a green title bar.</summary>
    public static GUISkin CreateSkin()
    {
        var basic = new GUISkin();
        var text = new Color(0.93f, 0.97f, 0.93f, 1f);
        return new GUISkin
        {
            label = basic.label with { fontSize = 14, textColor = text, margin = GUIOffset.All(2), stretchWidth = false },
            button = basic.button with
            {
                fontSize = 14,
                background = new Color(0.18f, 0.55f, 0.36f, 1f),
                hoverBackground = new Color(0.24f, 0.65f, 0.44f, 1f),
                activeBackground = new Color(0.12f, 0.45f, 0.3f, 1f),
                padding = new GUIOffset(14, 14, 3, 3),
                margin = GUIOffset.All(2),
                stretchWidth = false,
            },
            window = basic.window with
            {
                fontSize = 14,
                textColor = text,
                background = new Color(0.07f, 0.12f, 0.1f, 0.9f),
                hoverBackground = new Color(0.13f, 0.42f, 0.28f, 1f),
                activeBackground = new Color(0.16f, 0.5f, 0.33f, 1f),
                padding = new GUIOffset(8, 8, 2, 6),
                rounding = 8f,
            },
        };
    }
}
