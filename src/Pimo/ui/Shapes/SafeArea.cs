/*
 * Holds two independent components. SafeAreaCanvasResizer records the root's anchors once, then
 * writes anchors computed from the screen's safe area on Start or on request, and can restore the
 * recorded ones. LayoutGroupAnimationBehaviour records the group's spacing in Start; its Update
 * starts one Bounce coroutine at a time, which animates the spacing and then lets Update start the
 * next.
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
            // The canvas is looked up on first use and kept, the object's own before a parent's. A
            // failed search is not remembered, so it repeats and logs again on the next read.
            if (m_Canvas != null) return m_Canvas;
            m_Canvas = GetComponent<Canvas>() ?? GetComponentInParent<Canvas>();
            if (m_Canvas == null) Debug.LogError("Failed to find Canvas that was attached or attached to the parent.");
            return m_Canvas;
        }
    }

    /// <summary>
    /// Records the anchors before anything here changes them; both public operations call it first,
    /// and the flag stops a later call from recording already resized anchors.
    /// </summary>
    public void Initialize()
    {
        if (m_IsInitialized) return;
        if (m_RootRectTransform != null)
        {
            StartingAnchorMin = m_RootRectTransform.anchorMin;
            StartingAnchorMax = m_RootRectTransform.anchorMax;
        }
        // Set even when there is no root, so assign the root before the first call if its anchors
        // are to be recorded.
        m_IsInitialized = true;
    }

    protected override void Start() => ResizeRootToSafeArea();

    /// <summary>
    /// Anchors are fractions of the parent, so pixels are divided by the canvas size: on 1000 by
    /// 2000, a safe area from y 100 and 1800 high gives anchors 0.05 to 0.95 vertically. The area
    /// is read only here, so call again when it changes.
    /// </summary>
    public void ResizeRootToSafeArea()
    {
        Initialize();
        if (m_RootRectTransform == null) return;
        var canvas = Canvas;
        if (canvas == null) return;
        var s = Screen.safeArea;
        var p = canvas.pixelRect;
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

/// <summary>Every few seconds widens the spacing of the layout group on its object along a curve and relaxes it.</summary>
public sealed class LayoutGroupAnimationBehaviour : ScriptComponent
{
    [SerializeField] private float m_TimeBeforeBounce = 6f;
    [SerializeField] private float m_BounceDuration = 1f;
    [SerializeField] private AnimationCurve? m_AnimationCurve;
    [SerializeField] private float m_BounceDistance = 10f;

    private Coroutine? m_Cycle;
    /// <summary>
    /// True from the launch of a cycle until Bounce reaches its end, which keeps Update from
    /// stacking coroutines.
    /// </summary>
    private bool m_Running;
    private HorizontalOrVerticalLayoutGroup? m_HorizontalOrVerticalLayoutGroup;

    public float TimeBeforeBounce { get => m_TimeBeforeBounce; set => m_TimeBeforeBounce = value; }
    public float BounceDuration { get => m_BounceDuration; set => m_BounceDuration = value; }
    public AnimationCurve? AnimationCurve { get => m_AnimationCurve; set => m_AnimationCurve = value; }
    public float BounceDistance { get => m_BounceDistance; set => m_BounceDistance = value; }

    public float StartingWidth { get; private set; }

    private HorizontalOrVerticalLayoutGroup? Group
    {
        get
        {
            if (m_HorizontalOrVerticalLayoutGroup == null) m_HorizontalOrVerticalLayoutGroup = GetComponent<HorizontalOrVerticalLayoutGroup>();
            return m_HorizontalOrVerticalLayoutGroup;
        }
    }

    /// <summary>
    /// Without a layout group the starting width is 0, and Bounce then runs without writing
    /// anything.
    /// </summary>
    protected override void Start() => StartingWidth = Group?.spacing ?? 0f;

    protected override void Update()
    {
        if (m_Running) return;
        m_Running = true;
        m_Cycle = StartCoroutine(Bounce());
    }

    protected override void OnDestroy()
    {
        if (m_Cycle is not null) StopCoroutine(m_Cycle);
        m_Cycle = null;
    }

    /// <summary>One cycle: rest, then a bounce along the curve, then the spacing exactly as it started.</summary>
    public IEnumerator Bounce()
    {
        float t = 0;
        while (t < m_TimeBeforeBounce)
        {
            // Waiting a frame before adding deltaTime counts only frames that passed after the
            // cycle began.
            yield return null;
            t += Time.deltaTime;
        }
        float a = 0;
        while (a < m_BounceDuration)
        {
            // The elapsed share of the duration is the curve's input: 0.25 s of 1 s evaluates at
            // 0.25, and a result of 1 adds the whole bounce distance.
            if (Group is { } g) g.spacing = StartingWidth + (m_AnimationCurve?.Evaluate(a / m_BounceDuration) ?? 0f) * m_BounceDistance;
            yield return null;
            a += Time.deltaTime;
        }
        // Needed because the loop ends before it samples the curve at 1, which would leave the
        // last widened spacing in place.
        if (Group is { } group) group.spacing = StartingWidth;
        m_Cycle = null;
        m_Running = false;
    }
}
