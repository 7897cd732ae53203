using System.Globalization;
using Engine;
using Engine.Gui;
using Engine.Rendering;

namespace PimoDebug;

// The picture-in-picture debug camera that follows an object, and the default drawing of group pages.
public sealed partial class DevUI
{
    public const string DebugCameraName = "DevUI Debug Camera";

    /// <summary>Seconds the debug camera takes to catch up with its target.</summary>
    public const float DebugCameraSmoothTime = 0.25f;

    /// <summary>
    /// Drawn after every other camera, so the small picture stays on top whatever cameras a scene brings
    /// (cameras of equal depth would draw in the order they were enabled).
    /// </summary>
    public const float DebugCameraDepth = 100f;

    private Camera? m_DebugCamera;
    private Vector3 m_DebugCameraVelocity;

    /// <summary>What the debug camera follows, or none (it is then off).</summary>
    public Transform? DebugCameraTarget { get; set; }

    /// <summary>A quarter of the screen each way, in the corner away from the window.</summary>
    public static Rect DebugCameraViewport(WindowLocation dock) => dock switch
    {
        WindowLocation.Bottom => new Rect(0.75f, 0.75f, 0.25f, 0.25f),
        WindowLocation.Left => new Rect(0.75f, 0f, 0.25f, 0.25f),
        WindowLocation.Right => new Rect(0f, 0.75f, 0.25f, 0.25f),
        _ => new Rect(0f, 0f, 0.25f, 0.25f),
    };

    /// <summary>The small camera in the corner; made on first use (the overlay's frame makes it at the first frame).</summary>
    public Camera DebugCamera
    {
        get
        {
            if (m_DebugCamera != null) return m_DebugCamera;
            var so = new SceneObject(DebugCameraName) { hideFlags = HideFlags.DontSave };
            so.transform.SetParent(transform, false);
            var camera = so.AddComponent<Camera>();
            camera.rect = DebugCameraViewport(WindowDockLocation);
            camera.depth = DebugCameraDepth;
            if (HasDebugCameraTarget) so.transform.position = DebugCameraTarget!.position + new Vector3(0, 0, -1);
            else camera.enabled = false;
            return m_DebugCamera = camera;
        }
    }

    private bool HasDebugCameraTarget => DebugCameraTarget is { } t && t != null;

    /// <summary>Points the overlay's debug camera at a transform (none turns it off).</summary>
    public static void LookAt(Transform? targetTransform)
    {
        if (Current != null) Current.DebugCameraTarget = targetTransform;
    }

    // Called when the dock chooser is made and whenever the dock changes.
    private void ApplyDockToDebugCamera()
    {
        if (m_DebugCamera != null) m_DebugCamera.rect = DebugCameraViewport(WindowDockLocation);
    }

    private void UpdateDebugCamera()
    {
        var camera = DebugCamera;
        if (!HasDebugCameraTarget)
        {
            if (camera.enabled) camera.enabled = false;
            return;
        }
        if (!camera.enabled) camera.enabled = true;
        var follow = camera.transform;
        follow.position = Vector3.SmoothDamp(follow.position, DebugCameraTarget!.position + new Vector3(0, 0, -5), ref m_DebugCameraVelocity,
            DebugCameraSmoothTime, float.PositiveInfinity, Time.unscaledDeltaTime);
    }

    /// <summary>The transform of an engine object (a component's object's, a scene object's own), or none.</summary>
    internal static Transform? TransformOf(EngineObject? o) => o switch
    {
        null => null,
        _ when o == null => null,
        Component c => c.transform,
        SceneObject so => so.transform,
        _ => null,
    };

    private void SetDebugCameraTarget(Transform? target, bool stopNow)
    {
        DebugCameraTarget = target;
        if (target == null && stopNow && m_DebugCamera != null) m_DebugCamera.enabled = false;
    }

    // ---------------------------------------------------------------- group pages

    private static readonly GUILayoutOption[] OnWidth = [GUILayout.Width(32)];
    private static readonly GUILayoutOption[] NameWidth = [GUILayout.MinWidth(250)];
    private static readonly GUILayoutOption[] PositionWidth = [GUILayout.Width(200)];
    private static readonly GUILayoutOption[] LayerWidth = [GUILayout.Width(120)];
    private readonly Dictionary<SceneObject, (Vector3 at, string text)> m_PositionTexts = new();

    /// <summary>
    /// The usual drawing of a group page: a table of its objects (on or off, name, world position, layer), each row
    /// also a switch that points the debug camera at its object.
    /// </summary>
    public static void DefaultDrawGroupPage(DevUIPage page) => Instance.DrawGroupPage(page);

    private void DrawGroupPage(DevUIPage page)
    {
        var group = page.ContextGroup;
        if (group == null)
        {
            GUILayout.Label("Invalid page group; list of objects destroyed.", RowLabelStyle);
            return;
        }
        if (group.Count == 0)
        {
            GUILayout.Label("No objects in page group.", RowLabelStyle);
            return;
        }
        var label = RowLabelStyle;
        GUILayout.BeginHorizontal();
        GUILayout.Label("On", label, OnWidth);
        GUILayout.Label(string.Format(CultureInfo.InvariantCulture, "Name ({0} total objects)", group.Count), label, NameWidth);
        GUILayout.Label("Position", label, PositionWidth);
        GUILayout.Label("Layer", label, LayerWidth);
        GUILayout.EndHorizontal();

        var colour = GUI.color;
        var rowStyle = ConsoleMessageStyles[(int)LogType.Error];
        foreach (var so in group)
        {
            if (so == null) continue;
            GUI.color = so.activeInHierarchy ? Color.white : Color.grey;
            // The object's own switch comes first, so a press on it is its own and not the row's.
            GUILayout.BeginHorizontal();
            var row = GUILayoutUtility.GetLastRect();
            bool on = GUILayout.Toggle(so.activeSelf, "", OnWidth);
            if (on != so.activeSelf) so.SetActive(on);
            GUILayout.Label(so.name, label, NameWidth);
            GUILayout.Label(PositionText(so), label, PositionWidth);
            GUILayout.Label(LayerMask.LayerToName(so.layer), label, LayerWidth);
            GUILayout.EndHorizontal();
            GUI.color = Color.white;
            bool followed = HasDebugCameraTarget && DebugCameraTarget == so.transform;
            if (GUI.Button(row, "", followed ? ActiveStyle(rowStyle) : rowStyle))
                SetDebugCameraTarget(followed ? null : so.transform, stopNow: false);
        }
        GUI.color = colour;
    }

    // A position's text is made again only when the object moves.
    private string PositionText(SceneObject so)
    {
        var at = so.transform.position;
        if (m_PositionTexts.TryGetValue(so, out var known) && known.at == at) return known.text;
        string text = string.Format(CultureInfo.InvariantCulture, "({0:F2}, {1:F2}, {2:F2})", at.x, at.y, at.z);
        if (m_PositionTexts.Count > 512) m_PositionTexts.Clear();
        m_PositionTexts[so] = (at, text);
        return text;
    }
}
