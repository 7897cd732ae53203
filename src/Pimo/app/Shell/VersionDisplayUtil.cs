using System.Collections;
using Engine;
using Engine.Gui;
using PimoCore.Analytics;
using PimoPlatform;
using EngineInput = Engine.Input.Input;

namespace PimoVersionUtil;

/// <summary>
/// A hidden version banner: three or more fingers held on the screen for three seconds show the app's version,
/// build, platform and engine for ten seconds across the top of the safe area.
/// </summary>
public sealed class VersionDisplayUtil : ScriptComponent
{
    public const int MinTouchCount = 3;
    public const float TouchDuration = 3f;
    public const float DisplayDuration = 10f;
    public const string DisplayEvent = "Display Version";

    private GUIStyle? m_LabelStyle;
    private Coroutine? m_TouchingRoutine;

    public string VersionText { get; private set; } = "";

    public bool Display { get; private set; }

    public float DisplayExpiryTime { get; private set; }

    /// <summary>True while fingers are held and their hold is being timed or has shown the banner.</summary>
    public bool IsTouching => m_TouchingRoutine != null;

    protected override void Start() => VersionText = MakeVersionText();

    /// <summary>"1.0.1 (GooglePlay) built with Pimo Engine 1.0.0", or a notice when the product is unknown.</summary>
    public static string MakeVersionText()
    {
        if (PlatformUtil.GetSettings<ProductInfo>() is not { } info)
            return PimoApp.LocalizationUtil.GetString("VersionDisplay.Text.NotFound", "Version info not found.");
        return $"{info.Version}.{info.Build} ({PlatformUtil.ActivePlatform}) built with {Application.engineName} {Application.engineVersion}";
    }

    public void ExtendDisplayExpiryTime(float minimumExtension) =>
        DisplayExpiryTime = Math.Max(DisplayExpiryTime, Time.time + minimumExtension);

    protected override void Update()
    {
        int touches = EngineInput.touchCount;
        if (touches >= MinTouchCount)
        {
            if (m_TouchingRoutine == null) m_TouchingRoutine = StartCoroutine(Touching());
        }
        else if (m_TouchingRoutine != null)
        {
            StopCoroutine(m_TouchingRoutine);
            m_TouchingRoutine = null;
        }
    }

    private IEnumerator Touching()
    {
        yield return new WaitForSeconds(TouchDuration);
        StartCoroutine(DisplayVersion());
    }

    public IEnumerator DisplayVersion()
    {
        AnalyticsService.TrackEvent(DisplayEvent);
        Display = true;
        ExtendDisplayExpiryTime(DisplayDuration);
        while (Time.time < DisplayExpiryTime) yield return null;
        Display = false;
    }

    protected override void OnGUI()
    {
        if (!Display) return;
        m_LabelStyle ??= GUI.skin.label with { fontSize = 24, fontStyle = Engine.Canvas.FontStyle.Bold, alignment = Engine.Canvas.TextAnchor.MiddleCenter };
        // The safe area counts up from the bottom of the screen; the GUI counts down from the top.
        var safe = Screen.safeArea;
        float top = Screen.height - (safe.y + safe.height);
        GUILayout.BeginArea(new Rect(0, top, Screen.width, Screen.height));
        GUILayout.BeginVertical(GUI.skin.box);
        GUILayout.BeginHorizontal();
        GUILayout.FlexibleSpace();
        GUILayout.Label(VersionText, m_LabelStyle);
        GUILayout.FlexibleSpace();
        GUILayout.EndHorizontal();
        GUILayout.EndVertical();
        GUILayout.FlexibleSpace();
        GUILayout.EndArea();
    }
}
