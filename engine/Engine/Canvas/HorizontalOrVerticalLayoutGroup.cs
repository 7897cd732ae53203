/*
 * Lays out children in one line along a main axis, chosen by the derived class through vertical,
 * and stretches or aligns them across the other. On each axis the Calculate step turns the
 * children's sizes into the group's own inputs, and the SetLayout step later divides the real size
 * using those stored totals. The horizontal Calculate step must come first, because it also
 * refills the children list that the other steps read.
 */
namespace Engine.Canvas;

/// <summary>A row (horizontal) or column (vertical) of children, sized by their layout inputs.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    [SerializeField] private float m_Spacing;
    [SerializeField] private bool m_ChildForceExpandWidth = true;
    [SerializeField] private bool m_ChildForceExpandHeight = true;
    [SerializeField] private bool m_ChildControlWidth = true;
    [SerializeField] private bool m_ChildControlHeight = true;

    public float spacing { get => m_Spacing; set { m_Spacing = value; SetDirty(); } }
    public bool childForceExpandWidth { get => m_ChildForceExpandWidth; set { m_ChildForceExpandWidth = value; SetDirty(); } }
    public bool childForceExpandHeight { get => m_ChildForceExpandHeight; set { m_ChildForceExpandHeight = value; SetDirty(); } }

    /// <summary>The group sets its children's widths; otherwise it only places them, keeping their widths.</summary>
    public bool childControlWidth { get => m_ChildControlWidth; set { m_ChildControlWidth = value; SetDirty(); } }
    public bool childControlHeight { get => m_ChildControlHeight; set { m_ChildControlHeight = value; SetDirty(); } }

    protected abstract bool vertical { get; }

    public override void CalculateLayoutInputHorizontal()
    {
        // The base call refills the children list, so it has to come before the sums.
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1);
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1);

    private (float min, float preferred, float flexible) ChildSizes(RectTransform child, int axis)
    {
        bool control = axis == 0 ? m_ChildControlWidth : m_ChildControlHeight;
        bool expand = axis == 0 ? m_ChildForceExpandWidth : m_ChildForceExpandHeight;
        float min, preferred, flexible;
        if (control)
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        else
        {
            // An uncontrolled child counts with its present size as both minimum and preferred, so
            // the group plans no squeezing for it.
            min = preferred = child.sizeDelta[axis];
            flexible = 0f;
        }
        // Forced expansion lifts a weight below 1 to 1 but keeps a larger one, so a child asking
        // for 3 still gets three shares.
        if (expand) flexible = MathF.Max(flexible, 1f);
        return (min, preferred, flexible);
    }

    private void CalcAlongAxis(int axis)
    {
        float pad = axis == 0 ? padding.horizontal : padding.vertical;
        // In a row, axis 0 gives false == false, so widths add up, while axis 1 takes the largest
        // height.
        bool along = (axis == 1) == vertical;
        float totalMin = pad, totalPreferred = pad, totalFlexible = 0f;
        bool first = true;
        foreach (var child in children)
        {
            var (min, preferred, flexible) = ChildSizes(child, axis);
            if (along)
            {
                float space = first ? 0f : m_Spacing;
                totalMin += min + space;
                totalPreferred += preferred + space;
                totalFlexible += flexible;
            }
            else
            {
                totalMin = MathF.Max(min + pad, totalMin);
                totalPreferred = MathF.Max(preferred + pad, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            first = false;
        }
        totalPreferred = MathF.Max(totalMin, totalPreferred);
        SetInputs(axis, totalMin, totalPreferred, totalFlexible);
    }

    private void SetChildrenAlongAxis(int axis)
    {
        float size = rectTransform.rect.size[axis];
        bool along = (axis == 1) == vertical;
        bool control = axis == 0 ? m_ChildControlWidth : m_ChildControlHeight;
        float innerSize = size - (axis == 0 ? padding.horizontal : padding.vertical);
        if (!along)
        {
            foreach (var child in children)
            {
                var (min, preferred, flexible) = ChildSizes(child, axis);
                // The upper bound is at least min in both cases, as Math.Clamp throws otherwise.
                // With an inner size of 200, a child of min 50 and preferred 120 gets 120, or 200
                // when it is flexible.
                float childSize = control ? Math.Clamp(innerSize, min, flexible > 0f ? MathF.Max(innerSize, min) : preferred) : child.sizeDelta[axis];
                Place(child, axis, StartOffset(axis, childSize), childSize);
            }
            return;
        }
        float pos = axis == 0 ? padding.left : padding.top;
        float totalMin = axis == 0 ? minWidth : minHeight;
        float totalPreferred = axis == 0 ? preferredWidth : preferredHeight;
        float totalFlexible = axis == 0 ? flexibleWidth : flexibleHeight;
        // Less room than preferred: sizes go from min towards preferred. More room: the flexible share the rest.
        float toPreferred = 0f, extraPerFlexible = 0f;
        // With a total minimum of 100, a preferred total of 200 and a size of 150, this gives 0.5,
        // so children end halfway between their two sizes. Equal totals skip the division and
        // leave 0.
        if (size < totalPreferred && totalPreferred > totalMin) toPreferred = Mathf.Clamp01((size - totalMin) / (totalPreferred - totalMin));
        else if (size >= totalPreferred) toPreferred = 1f;
        if (size > totalPreferred && totalFlexible > 0f) extraPerFlexible = (size - totalPreferred) / totalFlexible;
        // Nobody takes the spare room, so the children are aligned as one block. StartOffset adds
        // the padding itself, hence its removal from the total here.
        if (totalFlexible == 0f && size > totalPreferred) pos = StartOffset(axis, totalPreferred - (axis == 0 ? padding.horizontal : padding.vertical));
        foreach (var child in children)
        {
            var (min, preferred, flexible) = ChildSizes(child, axis);
            float childSize = Mathf.Lerp(min, preferred, toPreferred) + flexible * extraPerFlexible;
            if (control) Place(child, axis, pos, childSize);
            else
            {
                float own = child.sizeDelta[axis];
                // The child keeps its own size inside its slot: 100 wide in a slot of 150,
                // centred, it starts 25 further on.
                Place(child, axis, pos + (childSize - own) * AlignmentOnAxis(axis), own);
            }
            pos += childSize + m_Spacing;
        }
    }
}
