/*
 * Keeps a canvas's root element within the screen's safe area by rewriting its anchors. Start
 * applies the area once; other code can apply it again or reset it, and both paths go through
 * Initialize so that the first anchors are recorded before any change.
 */
using System.Collections;
using Engine;
using Engine.Canvas;

namespace PimoUI;

/// <summary>Fits a canvas's root element to the screen's safe area by its anchors, and can put them back.</summary>
public sealed class SafeAreaCanvasResizer : ScriptComponent
{
    [SerializeField] private RectTransform? m_RootRectTransform;

    private Canvas? m_Canvas;
    private bool m_IsInitialized;

    public RectTransform? RootRectTransform { get => m_RootRectTransform; set => m_RootRectTransform = value; }

    public Vector2 StartingAnchorMin { get; private set; }
    public Vector2 StartingAnchorMax { get; private set; }

    public Canvas? Canvas
    {
        get
        {
            if (m_Canvas != null) return m_Canvas;
            m_Canvas = GetComponent<Canvas>() ?? GetComponentInParent<Canvas>();
            if (m_Canvas == null) Debug.LogError("Failed to find Canvas that was attached or attached to the parent.");
            return m_Canvas;
        }
    }

    /// <summary>
    /// Runs its body once. The root should be set by then, since a root assigned afterwards doesn't
    /// get its anchors recorded.
    /// </summary>
    public void Initialize()
    {
        if (m_IsInitialized) return;
        if (m_RootRectTransform != null)
        {
            StartingAnchorMin = m_RootRectTransform.anchorMin;
            StartingAnchorMax = m_RootRectTransform.anchorMax;
        }
        m_IsInitialized = true;
    }

    protected override void Start() => ResizeRootToSafeArea();

    /// <summary>
    /// Does nothing without a root or a canvas. Only the anchors change, so offsets set on the root
    /// still apply on top.
    /// </summary>
    public void ResizeRootToSafeArea()
    {
        Initialize();
        if (m_RootRectTransform == null) return;
        var canvas = Canvas;
        if (canvas == null) return;
        var s = Screen.safeArea;
        var p = canvas.pixelRect;
        // A safe area starting 50 pixels in on a canvas 1000 wide gives a left anchor of 0.05.
        m_RootRectTransform.anchorMin = new Vector2(s.x / p.width, s.y / p.height);
        m_RootRectTransform.anchorMax = new Vector2((s.x + s.width) / p.width, (s.y + s.height) / p.height);
    }

    public void ResetRootToNotUseSafeArea()
    {
        Initialize();
        if (m_RootRectTransform == null) return;
        m_RootRectTransform.anchorMin = StartingAnchorMin;
        m_RootRectTransform.anchorMax = StartingAnchorMax;
    }
}
