using Engine.Rendering;

namespace Engine.Canvas;

public enum RenderMode
{
    /// <summary>Drawn over everything, after every camera, one unit per pixel times the scale factor.</summary>
    ScreenSpaceOverlay,

    /// <summary>Drawn by a camera, on a plane in front of it that fills its view.</summary>
    ScreenSpaceCamera,

    /// <summary>A rectangle in the world, drawn by the camera.</summary>
    WorldSpace,
}

/// <summary>
/// The root of a tree of interface graphics. Screen-space canvases size their rectangle to the screen (in
/// units of <see cref="scaleFactor"/> pixels); canvases draw in ascending <see cref="sortingOrder"/>. A canvas
/// under another canvas draws as part of it unless it overrides the sorting.
/// </summary>
public sealed class Canvas : ScriptComponent
{
    [SerializeField] private RenderMode m_RenderMode = RenderMode.ScreenSpaceOverlay;
    [SerializeField] private Camera? m_Camera;
    [SerializeField] private float m_PlaneDistance = 100f;
    [SerializeField] private float m_ScaleFactor = 1f;
    [SerializeField] private int m_SortingOrder;
    [SerializeField] private bool m_OverrideSorting;
    [SerializeField] private bool m_PixelPerfect;
    [SerializeField] private bool m_OverridePixelPerfect;

    internal readonly CanvasBatcher batcher;
    private static int s_order;
    internal int enableOrder;

    private Canvas() => batcher = new CanvasBatcher(this);

    public RenderMode renderMode
    {
        get => m_RenderMode;
        set { m_RenderMode = value; batcher.MarkDirty(); }
    }

    /// <summary>The camera of a screen-space-camera canvas, and the event camera of a world-space one.</summary>
    public Camera? worldCamera
    {
        get => m_Camera;
        set { m_Camera = value; batcher.MarkDirty(); }
    }

    /// <summary>How far in front of its camera a screen-space-camera canvas lies.</summary>
    public float planeDistance
    {
        get => m_PlaneDistance;
        set => m_PlaneDistance = value;
    }

    /// <summary>Pixels per canvas unit (screen-space canvases); a canvas scaler sets it.</summary>
    public float scaleFactor
    {
        get => isRootCanvas ? m_ScaleFactor : rootCanvas.scaleFactor;
        set
        {
            value = value > 0f && float.IsFinite(value) ? value : 1f;
            if (m_ScaleFactor == value) return;
            m_ScaleFactor = value;
            batcher.MarkDirty();
        }
    }

    /// <summary>Draw order among canvases (higher on top); for a nested canvas only when it overrides the sorting.</summary>
    public int sortingOrder
    {
        get => m_SortingOrder;
        set { m_SortingOrder = value; batcher.MarkDirty(); }
    }

    /// <summary>A nested canvas draws and sorts on its own instead of as part of its parent canvas.</summary>
    public bool overrideSorting
    {
        get => m_OverrideSorting;
        set { m_OverrideSorting = value; CanvasSystem.structureVersion++; }
    }

    /// <summary>Snap vertices to whole pixels (screen-space canvases).</summary>
    public bool pixelPerfect
    {
        get => isRootCanvas || m_OverridePixelPerfect ? m_PixelPerfect : rootCanvas.pixelPerfect;
        set { m_PixelPerfect = value; batcher.MarkDirty(); }
    }

    /// <summary>A nested canvas uses its own pixel-perfect setting rather than its root's.</summary>
    public bool overridePixelPerfect
    {
        get => m_OverridePixelPerfect;
        set { m_OverridePixelPerfect = value; batcher.MarkDirty(); }
    }

    /// <summary>True when no canvas lies above this one.</summary>
    public bool isRootCanvas => parentCanvas == null;

    /// <summary>The outermost canvas of this tree.</summary>
    public Canvas rootCanvas
    {
        get
        {
            var c = this;
            while (c.parentCanvas is { } p) c = p;
            return c;
        }
    }

    /// <summary>The canvas this one draws with: itself when it is a root or overrides the sorting.</summary>
    internal Canvas drawingCanvas
    {
        get
        {
            var c = this;
            while (!c.isRootCanvas && !c.m_OverrideSorting) c = c.parentCanvas!;
            return c;
        }
    }

    internal Canvas? parentCanvas
    {
        get
        {
            for (var t = transform.parent; t != null; t = t.parent)
                if (t.sceneObject.GetComponent<Canvas>() is { isActiveAndEnabled: true } c) return c;
            return null;
        }
    }

    /// <summary>The screen area the canvas covers, in pixels (screen-space canvases).</summary>
    public Rect pixelRect
    {
        get
        {
            if (m_RenderMode == RenderMode.ScreenSpaceCamera && m_Camera != null) return m_Camera.pixelRect;
            return new Rect(0, 0, Screen.width, Screen.height);
        }
    }

    /// <summary>Draw calls of this canvas in its last draw.</summary>
    public int drawCalls => batcher.drawCalls;

    /// <summary>The camera events on this canvas are seen by (null for overlays).</summary>
    internal Camera? eventCamera => m_RenderMode == RenderMode.ScreenSpaceOverlay ? null : m_Camera != null ? m_Camera : Camera.main;

    /// <summary>Builds every canvas's vertices now (layout first), as the frame's drawing would.</summary>
    public static void ForceUpdateCanvases() => CanvasSystem.UpdateAll();

    protected override void Awake()
    {
        if (transform is not RectTransform) sceneObject.AddComponent(typeof(RectTransform));
    }

    protected override void OnEnable()
    {
        enableOrder = ++s_order;
        CanvasSystem.Register(this);
    }

    protected override void OnDisable() => CanvasSystem.Unregister(this);

    /// <summary>Fits a root canvas's rectangle to its screen or camera.</summary>
    internal void FitToScreen()
    {
        if (!isRootCanvas || transform is not RectTransform rt) return;
        if (sceneObject.GetComponent<CanvasScaler>() is { isActiveAndEnabled: true } scaler) scaler.Apply(this);
        if (m_RenderMode == RenderMode.WorldSpace) return;
        var pixels = pixelRect;
        float scale = m_ScaleFactor;
        var size = new Vector2(pixels.width / scale, pixels.height / scale);
        if (rt.anchorMin != Vector2.zero || rt.anchorMax != Vector2.zero) { rt.anchorMin = Vector2.zero; rt.anchorMax = Vector2.zero; }
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = size;
        if (m_RenderMode == RenderMode.ScreenSpaceCamera && m_Camera != null)
        {
            var cam = m_Camera.transform;
            float worldPerPixel = m_Camera.orthographic
                ? 2f * m_Camera.orthographicSize / Math.Max(1, m_Camera.pixelHeight)
                : 2f * m_PlaneDistance * MathF.Tan(m_Camera.fieldOfView * 0.5f * Mathf.Deg2Rad) / Math.Max(1, m_Camera.pixelHeight);
            var worldPos = cam.position + cam.forward * m_PlaneDistance;
            var local = transform.parent != null ? transform.parent.InverseTransformPoint(worldPos) : worldPos;
            rt.anchoredPosition = new Vector2(local.x, local.y);
            if (rt.localPosition.z != local.z) rt.localPosition = new Vector3(rt.localPosition.x, rt.localPosition.y, local.z);
            if (rt.rotation != cam.rotation) rt.rotation = cam.rotation;
            var s = Vector3.one * (worldPerPixel * scale);
            if (rt.localScale != s) rt.localScale = s;
            return;
        }
        rt.anchoredPosition = new Vector2(pixels.x + pixels.width / 2f, pixels.y + pixels.height / 2f);
        if (rt.localPosition.z != 0f) rt.localPosition = new Vector3(rt.localPosition.x, rt.localPosition.y, 0f);
        if (rt.localRotation != Quaternion.identity) rt.localRotation = Quaternion.identity;
        var scaleVector = new Vector3(scale, scale, scale);
        if (rt.localScale != scaleVector) rt.localScale = scaleVector;
    }
}

/// <summary>Sets its canvas's scale factor: a constant, or from the screen against a reference resolution.</summary>
public sealed class CanvasScaler : ScriptComponent
{
    public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize, ConstantPhysicalSize }
    public enum ScreenMatchMode { MatchWidthOrHeight, Expand, Shrink }

    [SerializeField] private ScaleMode m_UiScaleMode = ScaleMode.ConstantPixelSize;
    [SerializeField] private float m_ScaleFactor = 1f;
    [SerializeField] private Vector2 m_ReferenceResolution = new(800f, 600f);
    [SerializeField] private ScreenMatchMode m_ScreenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
    [SerializeField] private float m_MatchWidthOrHeight;
    [SerializeField] private float m_PhysicalDpi = 96f;

    public ScaleMode uiScaleMode { get => m_UiScaleMode; set => m_UiScaleMode = value; }
    public float scaleFactor { get => m_ScaleFactor; set => m_ScaleFactor = value; }
    public Vector2 referenceResolution { get => m_ReferenceResolution; set => m_ReferenceResolution = value; }
    public ScreenMatchMode screenMatchMode { get => m_ScreenMatchMode; set => m_ScreenMatchMode = value; }

    /// <summary>0 matches the width, 1 the height, in between a blend (on a log scale).</summary>
    public float matchWidthOrHeight { get => m_MatchWidthOrHeight; set => m_MatchWidthOrHeight = Mathf.Clamp01(value); }

    /// <summary>For constant physical size: the dpi the canvas's units are designed at.</summary>
    public float physicalDpi { get => m_PhysicalDpi; set => m_PhysicalDpi = value; }

    /// <summary>The scale factor for a screen of the given size.</summary>
    public float ScaleFor(Vector2 screen)
    {
        switch (m_UiScaleMode)
        {
            case ScaleMode.ScaleWithScreenSize:
                if (m_ReferenceResolution.x <= 0 || m_ReferenceResolution.y <= 0) return 1f;
                float sx = screen.x / m_ReferenceResolution.x, sy = screen.y / m_ReferenceResolution.y;
                return m_ScreenMatchMode switch
                {
                    ScreenMatchMode.Expand => MathF.Min(sx, sy),
                    ScreenMatchMode.Shrink => MathF.Max(sx, sy),
                    _ => MathF.Pow(2f, Mathf.Lerp(MathF.Log2(sx), MathF.Log2(sy), m_MatchWidthOrHeight)),
                };
            case ScaleMode.ConstantPhysicalSize:
                return m_PhysicalDpi > 0 ? Screen.dpi / m_PhysicalDpi : 1f;
            default:
                return m_ScaleFactor;
        }
    }

    internal void Apply(Canvas canvas)
    {
        if (canvas.renderMode == RenderMode.WorldSpace) return;
        var r = canvas.pixelRect;
        canvas.scaleFactor = ScaleFor(new Vector2(r.width, r.height));
    }
}

/// <summary>
/// Fades and gates a whole subtree: its graphics draw with <see cref="alpha"/> (multiplied down nested groups),
/// its controls take input only while <see cref="interactable"/>, and its graphics stop pointer rays only while
/// <see cref="blocksRaycasts"/>.
/// </summary>
public sealed class CanvasGroup : ScriptComponent
{
    [SerializeField] private float m_Alpha = 1f;
    [SerializeField] private bool m_Interactable = true;
    [SerializeField] private bool m_BlocksRaycasts = true;
    [SerializeField] private bool m_IgnoreParentGroups;

    public float alpha
    {
        get => m_Alpha;
        set
        {
            value = Mathf.Clamp01(value);
            if (m_Alpha == value) return;
            m_Alpha = value;
            CanvasSystem.structureVersion++;
        }
    }

    public bool interactable
    {
        get => m_Interactable;
        set { m_Interactable = value; CanvasSystem.structureVersion++; }
    }

    public bool blocksRaycasts
    {
        get => m_BlocksRaycasts;
        set => m_BlocksRaycasts = value;
    }

    /// <summary>This group does not take on the groups above it.</summary>
    public bool ignoreParentGroups
    {
        get => m_IgnoreParentGroups;
        set { m_IgnoreParentGroups = value; CanvasSystem.structureVersion++; }
    }

    protected override void OnEnable() => CanvasSystem.structureVersion++;
    protected override void OnDisable() => CanvasSystem.structureVersion++;

    /// <summary>The alpha, interactability and ray blocking that apply to an object, from every group above it.</summary>
    public static (float alpha, bool interactable, bool blocksRaycasts) Effective(SceneObject so)
    {
        float alpha = 1f;
        bool interactable = true, blocks = true;
        for (var t = so.transform; t != null; t = t.parent)
        {
            if (t.sceneObject.GetComponent<CanvasGroup>() is not { isActiveAndEnabled: true } g) continue;
            alpha *= g.m_Alpha;
            interactable &= g.m_Interactable;
            blocks &= g.m_BlocksRaycasts;
            if (g.m_IgnoreParentGroups) break;
        }
        return (alpha, interactable, blocks);
    }
}
