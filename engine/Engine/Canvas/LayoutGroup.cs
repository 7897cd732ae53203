namespace Engine.Canvas;

/// <summary>
/// The base of the groups that place their children. It is also a layout element: its inputs are its
/// children's, added up along the axis of the group, plus padding and spacing.
/// </summary>
public abstract class LayoutGroup : UIBehaviour, ILayoutElement, ILayoutController
{
    [SerializeField] private RectOffset m_Padding = new();
    [SerializeField] private TextAnchor m_ChildAlignment = TextAnchor.UpperLeft;

    private readonly float[] _min = new float[2], _preferred = new float[2], _flexible = new float[2];
    protected readonly List<RectTransform> children = new();

    public RectOffset padding { get => m_Padding; set { m_Padding = value ?? new RectOffset(); SetDirty(); } }
    public TextAnchor childAlignment { get => m_ChildAlignment; set { m_ChildAlignment = value; SetDirty(); } }

    public float minWidth => _min[0];
    public float preferredWidth => _preferred[0];
    public float flexibleWidth => _flexible[0];
    public float minHeight => _min[1];
    public float preferredHeight => _preferred[1];
    public float flexibleHeight => _flexible[1];
    public int layoutPriority => 0;

    public virtual void CalculateLayoutInputHorizontal()
    {
        children.Clear();
        var rt = rectTransform;
        for (int i = 0; i < rt.childCount; i++)
            if (rt.GetChild(i) is RectTransform c && c.sceneObject.activeInHierarchy && !LayoutUtility.IsIgnored(c)) children.Add(c);
    }

    public abstract void CalculateLayoutInputVertical();
    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();

    protected void SetInputs(int axis, float min, float preferred, float flexible)
    {
        _min[axis] = min;
        _preferred[axis] = preferred;
        _flexible[axis] = flexible;
    }

    /// <summary>Where the content of a size sits along an axis: 0 at the start, 0.5 centred, 1 at the end.</summary>
    protected float AlignmentOnAxis(int axis) =>
        axis == 0 ? (int)m_ChildAlignment % 3 * 0.5f : (int)m_ChildAlignment / 3 * 0.5f;

    /// <summary>The offset of content of <paramref name="size"/> along an axis, from the start edge (left, or top).</summary>
    protected float StartOffset(int axis, float size)
    {
        float available = rectTransform.rect.size[axis] - (axis == 0 ? m_Padding.horizontal : m_Padding.vertical);
        float start = axis == 0 ? m_Padding.left : m_Padding.top;
        return start + (available - size) * AlignmentOnAxis(axis);
    }

    /// <summary>Places a child along an axis: its edge at <paramref name="pos"/> from the left (x) or top (y).</summary>
    protected static void Place(RectTransform child, int axis, float pos, float size) =>
        child.SetInsetAndSizeFromParentEdge(axis, axis == 1, pos, size);

    protected void SetDirty()
    {
        if (isAttached) LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    }

    protected override void OnEnable() => SetDirty();
    protected override void OnDisable() => SetDirty();
}
