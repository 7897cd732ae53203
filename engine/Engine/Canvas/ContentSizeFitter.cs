/*
 * Resizes its own rectangle, one axis at a time, to the minimum or preferred size that
 * LayoutUtility reports for it. Changing a mode, enabling or disabling only marks the rectangle
 * for rebuild; the resizing itself happens in SetLayoutHorizontal and SetLayoutVertical.
 */
namespace Engine.Canvas;

/// <summary>Sizes its own rectangle to its content's minimum or preferred size, on either axis.</summary>
public sealed class ContentSizeFitter : UIBehaviour, ILayoutController
{
    public enum FitMode { Unconstrained, MinSize, PreferredSize }

    [SerializeField] private FitMode m_HorizontalFit = FitMode.Unconstrained;
    [SerializeField] private FitMode m_VerticalFit = FitMode.Unconstrained;

    public FitMode horizontalFit { get => m_HorizontalFit; set { m_HorizontalFit = value; Dirty(); } }
    public FitMode verticalFit { get => m_VerticalFit; set { m_VerticalFit = value; Dirty(); } }

    public void SetLayoutHorizontal() => Fit(0, m_HorizontalFit);
    public void SetLayoutVertical() => Fit(1, m_VerticalFit);

    private void Fit(int axis, FitMode mode)
    {
        // An unconstrained axis keeps the size it already has.
        if (mode == FitMode.Unconstrained) return;
        var rt = rectTransform;
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        rt.SetSizeWithCurrentAnchors(axis, size);
    }

    protected override void OnEnable() => Dirty();
    protected override void OnDisable() => Dirty();

    private void Dirty()
    {
        // While unattached, a new mode is only stored; there is no rebuild request.
        if (isAttached) LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    }
}
