/*
 * Sizes and places canvas rectangles from what their contents ask for. Elements report a minimum,
 * a preferred size and a flexible weight; LayoutUtility combines the elements on one object, and
 * groups and fitters turn the results into rectangles. A change marks the topmost controller of an
 * unbroken chain of parents in LayoutRebuilder, which later runs four steps over that tree:
 * horizontal inputs, horizontal placement, vertical inputs, vertical placement. Inputs run from
 * the children up and placement from the parents down. A group relies on this order, since its
 * children list and totals are filled in the input steps and used in the placement steps.
 */
namespace Engine.Canvas;

/// <summary>What an element asks of the layout that places it: least, wished-for and share of any spare size.</summary>
public interface ILayoutElement
{
    /// <summary>Works out the horizontal inputs (called children first).</summary>
    void CalculateLayoutInputHorizontal();

    /// <summary>Works out the vertical inputs (called children first, after every horizontal placement).</summary>
    void CalculateLayoutInputVertical();

    float minWidth { get; }
    float preferredWidth { get; }
    /// <summary>
    /// A weight, not a size: weights of 1 and 3 split 100 spare units into 25 and 75.
    /// </summary>
    float flexibleWidth { get; }
    float minHeight { get; }
    float preferredHeight { get; }
    float flexibleHeight { get; }

    /// <summary>Among several elements of one object, the highest priority that gives a value (not negative) wins.</summary>
    int layoutPriority { get; }
}

/// <summary>A component that places or sizes rectangles (its children's, or its own).</summary>
public interface ILayoutController
{
    /// <summary>
    /// Runs after the horizontal inputs of the whole tree and before the vertical ones, so heights
    /// may depend on the final widths.
    /// </summary>
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}

/// <summary>Overrides an object's layout inputs; a negative value leaves the input to the object's other elements.</summary>
public sealed class LayoutElement : UIBehaviour, ILayoutElement
{
    [SerializeField] private bool m_IgnoreLayout;
    /// <summary>
    /// Here -1 stands for no value; LayoutUtility skips negative numbers.
    /// </summary>
    [SerializeField] private float m_MinWidth = -1f;
    [SerializeField] private float m_MinHeight = -1f;
    [SerializeField] private float m_PreferredWidth = -1f;
    [SerializeField] private float m_PreferredHeight = -1f;
    [SerializeField] private float m_FlexibleWidth = -1f;
    [SerializeField] private float m_FlexibleHeight = -1f;
    /// <summary>
    /// Above the 0 that the groups report, so a value set here wins over the group's own on the
    /// same object.
    /// </summary>
    [SerializeField] private int m_LayoutPriority = 1;

    /// <summary>The layout group above places this object not at all.</summary>
    public bool ignoreLayout { get => m_IgnoreLayout; set { m_IgnoreLayout = value; Dirty(); } }
    public float minWidth { get => m_MinWidth; set { m_MinWidth = value; Dirty(); } }
    public float minHeight { get => m_MinHeight; set { m_MinHeight = value; Dirty(); } }
    public float preferredWidth { get => m_PreferredWidth; set { m_PreferredWidth = value; Dirty(); } }
    public float preferredHeight { get => m_PreferredHeight; set { m_PreferredHeight = value; Dirty(); } }
    public float flexibleWidth { get => m_FlexibleWidth; set { m_FlexibleWidth = value; Dirty(); } }
    public float flexibleHeight { get => m_FlexibleHeight; set { m_FlexibleHeight = value; Dirty(); } }
    public int layoutPriority { get => m_LayoutPriority; set { m_LayoutPriority = value; Dirty(); } }

    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }

    /// <summary>
    /// Switching the element on or off changes the result, because LayoutUtility skips inactive
    /// elements; hence the mark in both cases.
    /// </summary>
    protected override void OnEnable() => Dirty();
    protected override void OnDisable() => Dirty();

    private void Dirty()
    {
        // While the component is not attached, setters just store their value.
        if (isAttached) LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    }
}

/// <summary>Reads an object's layout inputs from its layout elements.</summary>
public static class LayoutUtility
{
    /// <summary>
    /// Scratch list, one for each thread and created on first use, because an initialiser on a
    /// ThreadStatic field runs for one thread alone.
    /// </summary>
    [ThreadStatic] private static List<ILayoutElement>? s_elements;

    public static float GetMinWidth(RectTransform rect) => Get(rect, static e => e.minWidth, 0f);
    /// <summary>
    /// Preferred is raised to the minimum, so callers may count on min &lt;= preferred: a minimum
    /// of 80 with a preferred 50 gives 80.
    /// </summary>
    public static float GetPreferredWidth(RectTransform rect) => MathF.Max(GetMinWidth(rect), Get(rect, static e => e.preferredWidth, 0f));
    public static float GetFlexibleWidth(RectTransform rect) => Get(rect, static e => e.flexibleWidth, 0f);
    public static float GetMinHeight(RectTransform rect) => Get(rect, static e => e.minHeight, 0f);
    public static float GetPreferredHeight(RectTransform rect) => MathF.Max(GetMinHeight(rect), Get(rect, static e => e.preferredHeight, 0f));
    public static float GetFlexibleHeight(RectTransform rect) => Get(rect, static e => e.flexibleHeight, 0f);

    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);
    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);
    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    /// <summary>True when a layout element on the object asks the group to leave it alone.</summary>
    public static bool IsIgnored(RectTransform rect) =>
        rect.sceneObject.GetComponent<LayoutElement>() is { } le && le.isActiveAndEnabled && le.ignoreLayout;

    /// <summary>The value of the highest-priority element that gives one (not negative); ties take the largest.</summary>
    private static float Get(RectTransform rect, Func<ILayoutElement, float> read, float fallback)
    {
        // A getter called through read must not come back into this method on the same thread, as
        // that would clear the list during the loop.
        var list = s_elements ??= new List<ILayoutElement>();
        list.Clear();
        rect.sceneObject.GetComponents(list);
        int best = int.MinValue;
        float value = fallback;
        foreach (var e in list)
        {
            // Disabled elements have no say; elements that are not Behaviours cannot be disabled
            // and do count.
            if (e is Behaviour b && !b.isActiveAndEnabled) continue;
            float v = read(e);
            if (v < 0f) continue;
            int p = e.layoutPriority;
            // A group giving 120 at priority 0 and a LayoutElement giving 60 at priority 1 yield
            // 60, whichever comes first. Two elements at priority 1 giving 60 and 90 yield 90.
            if (p > best) { best = p; value = v; }
            else if (p == best && v > value) value = v;
        }
        // Emptied again so that the static list does not keep components alive.
        list.Clear();
        return value;
    }
}

/// <summary>
/// Keeps layouts up to date. A change marks the outermost layout controller above it; marked layouts are
/// rebuilt before the canvas draws, or at once by <see cref="ForceRebuildLayoutImmediate"/>.
/// </summary>
public static class LayoutRebuilder
{
    /// <summary>
    /// Marked rejects duplicates while Pending keeps the order of marking. Both hold the same roots
    /// and are filled and emptied together.
    /// </summary>
    private static readonly HashSet<RectTransform> Marked = new();
    private static readonly List<RectTransform> Pending = new();
    private static readonly List<Component> Components = new();
    /// <summary>
    /// While true, MarkLayoutForRebuild ignores its calls, so the sizes a rebuild sets do not mark
    /// their layouts again.
    /// </summary>
    private static bool s_rebuilding;

    /// <summary>Marks the layout that <paramref name="rect"/> belongs to for a rebuild before the next draw.</summary>
    public static void MarkLayoutForRebuild(RectTransform rect)
    {
        if (s_rebuilding || rect == null || rect.isDestroyed) return;
        var root = rect;
        // Climbs as long as the parent has a working controller. For a label in a row in a column
        // in a plain panel, the column becomes the root, since its size depends on the row and the
        // row's on the label.
        for (var t = rect.parent as RectTransform; t != null; t = t.parent as RectTransform)
        {
            if (!HasController(t)) break;
            root = t;
        }
        if (!HasController(root) && rect.parent is RectTransform p && HasController(p)) root = p;
        // With no controller on the way there is nothing to rebuild.
        if (!HasController(root)) return;
        if (Marked.Add(root)) Pending.Add(root);
    }

    /// <summary>Rebuilds the layouts marked so far.</summary>
    public static void RebuildMarked()
    {
        if (Pending.Count == 0) return;
        // A rebuild may mark further layouts (a fitter growing its parent's group); a few rounds settle it.
        for (int round = 0; round < 4 && Pending.Count > 0; round++)
        {
            var todo = Pending.ToArray();
            Pending.Clear();
            // A root left in this set would be refused by later marks, so it is cleared along with
            // Pending.
            Marked.Clear();
            foreach (var r in todo)
                if (r != null && !r.isDestroyed) ForceRebuildLayoutImmediate(r);
        }
    }

    /// <summary>Works out and applies the layout under <paramref name="root"/> now: widths first, then heights.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform root)
    {
        ArgumentNullException.ThrowIfNull(root);
        // Kept so that a rebuild started within another one does not switch the flag off for the
        // outer one.
        bool was = s_rebuilding;
        s_rebuilding = true;
        try
        {
            // Widths are applied before heights are worked out, because a height may follow from
            // the width: a flexible grid gets its columns, and so its rows, from its actual width.
            Inputs(root, 0);
            Controls(root, 0);
            Inputs(root, 1);
            Controls(root, 1);
        }
        finally
        {
            s_rebuilding = was;
        }
    }

    internal static void Reset()
    {
        Marked.Clear();
        Pending.Clear();
    }

    private static bool HasController(RectTransform t)
    {
        // The word or belongs to the pattern: the component must be a controller, be either an
        // active Behaviour or no Behaviour at all, and not be destroyed.
        foreach (var c in t.sceneObject.components)
            if (c is ILayoutController && c is Behaviour { isActiveAndEnabled: true } or not Behaviour && !c.isDestroyed) return true;
        return false;
    }

    // Children first: a group's inputs are built from its children's.
    private static void Inputs(RectTransform rect, int axis)
    {
        // An inactive object takes its whole subtree out of the calculation.
        if (!rect.sceneObject.activeInHierarchy) return;
        for (int i = 0; i < rect.childCount; i++)
            if (rect.GetChild(i) is RectTransform child) Inputs(child, axis);
        // The loop runs over a copy, so the called code may add or remove components without
        // upsetting it.
        foreach (var c in Snapshot(rect))
            if (c is ILayoutElement e && (c is not Behaviour b || b.isActiveAndEnabled))
            {
                if (axis == 0) e.CalculateLayoutInputHorizontal();
                else e.CalculateLayoutInputVertical();
            }
    }

    // Parents first: a group sizes its children, which then place theirs. Fitters (sizing their own rectangle) go
    // before groups on the same object.
    private static void Controls(RectTransform rect, int axis)
    {
        if (!rect.sceneObject.activeInHierarchy) return;
        var cs = Snapshot(rect);
        // A fitter that sets this object to 300 must come first, because a group on the same
        // object then divides those 300.
        foreach (var pass in new[] { true, false })
            foreach (var c in cs)
                if (c is ILayoutController lc && (c is ContentSizeFitter) == pass && (c is not Behaviour b || b.isActiveAndEnabled))
                {
                    if (axis == 0) lc.SetLayoutHorizontal();
                    else lc.SetLayoutVertical();
                }
        for (int i = 0; i < rect.childCount; i++)
            if (rect.GetChild(i) is RectTransform child) Controls(child, axis);
    }

    /// <summary>
    /// The static list is refilled on each call; the returned array belongs to the caller and
    /// survives the recursion into children.
    /// </summary>
    private static Component[] Snapshot(RectTransform rect)
    {
        Components.Clear();
        foreach (var c in rect.sceneObject.components) if (!c.isDestroyed) Components.Add(c);
        return Components.ToArray();
    }
}

/// <summary>Space kept free inside a rectangle's edges.</summary>
[Serializable]
public sealed class RectOffset
{
    [SerializeField] private int m_Left;
    [SerializeField] private int m_Right;
    [SerializeField] private int m_Top;
    [SerializeField] private int m_Bottom;

    public RectOffset() { }

    public RectOffset(int left, int right, int top, int bottom)
    {
        m_Left = left;
        m_Right = right;
        m_Top = top;
        m_Bottom = bottom;
    }

    /// <summary>
    /// Changing a side in place marks no layout; assigning the group's padding property does.
    /// </summary>
    public int left { get => m_Left; set => m_Left = value; }
    public int right { get => m_Right; set => m_Right = value; }
    public int top { get => m_Top; set => m_Top = value; }
    public int bottom { get => m_Bottom; set => m_Bottom = value; }
    public int horizontal => m_Left + m_Right;
    public int vertical => m_Top + m_Bottom;
}

/// <summary>
/// The base of the groups that place their children. It is also a layout element: its inputs are its
/// children's, added up along the axis of the group, plus padding and spacing.
/// </summary>
public abstract class LayoutGroup : UIBehaviour, ILayoutElement, ILayoutController
{
    [SerializeField] private RectOffset m_Padding = new();
    [SerializeField] private TextAnchor m_ChildAlignment = TextAnchor.UpperLeft;

    /// <summary>
    /// Index 0 is horizontal and 1 is vertical. Written by SetInputs in the input steps, and read
    /// by the properties below and by the placement steps.
    /// </summary>
    private readonly float[] _min = new float[2], _preferred = new float[2], _flexible = new float[2];
    /// <summary>
    /// Filled in the horizontal input step and kept until the next one, so the other three steps
    /// work on the same children in the same order.
    /// </summary>
    protected readonly List<RectTransform> children = new();

    /// <summary>
    /// Null becomes an offset of zeros, so derived groups can read the padding without a test.
    /// </summary>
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
        // Sibling order becomes layout order. Inactive children and those that ignore the layout
        // take up no room.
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
        // Width 300, padding 10 left and 30 right, and content of 100 leave 160 spare; centred,
        // the start is 10 + 80 = 90. Content larger than the room gives a negative spare, so
        // centred content sticks out equally on both sides of the padded area. An alignment value
        // of 5 means 5 % 3 * 0.5 = 1 across and 5 / 3 * 0.5 = 0.5 down.
        float available = rectTransform.rect.size[axis] - (axis == 0 ? m_Padding.horizontal : m_Padding.vertical);
        float start = axis == 0 ? m_Padding.left : m_Padding.top;
        return start + (available - size) * AlignmentOnAxis(axis);
    }

    /// <summary>Places a child along an axis: its edge at <paramref name="pos"/> from the left (x) or top (y).</summary>
    protected static void Place(RectTransform child, int axis, float pos, float size) =>
        child.SetInsetAndSizeFromParentEdge(axis, axis == 1, pos, size);

    protected void SetDirty()
    {
        // Before the component is attached this does nothing; OnEnable marks the layout as well.
        if (isAttached) LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    }

    protected override void OnEnable() => SetDirty();
    protected override void OnDisable() => SetDirty();
}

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

    /// <summary>
    /// True stacks along y, false along x; the methods below compare it with the axis they work on.
    /// </summary>
    protected abstract bool vertical { get; }

    public override void CalculateLayoutInputHorizontal()
    {
        // Must run first, as CalcAlongAxis reads the children it collects.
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
            // With minimum and preferred equal and no flexible weight, the slot keeps the child's
            // own size unless forced expansion widens it.
            min = preferred = child.sizeDelta[axis];
            flexible = 0f;
        }
        // Forced expansion gives a weight of at least 1, so such children share spare room equally
        // unless one asks for more.
        if (expand) flexible = MathF.Max(flexible, 1f);
        return (min, preferred, flexible);
    }

    private void CalcAlongAxis(int axis)
    {
        float pad = axis == 0 ? padding.horizontal : padding.vertical;
        // True on the stacking axis: y for a column, x for a row.
        bool along = (axis == 1) == vertical;
        // Starting from the padding means that a group without children asks for its padding
        // alone.
        float totalMin = pad, totalPreferred = pad, totalFlexible = 0f;
        bool first = true;
        foreach (var child in children)
        {
            var (min, preferred, flexible) = ChildSizes(child, axis);
            if (along)
            {
                // Spacing goes between children, not before the first: three children with a
                // spacing of 10 add 20.
                float space = first ? 0f : m_Spacing;
                totalMin += min + space;
                totalPreferred += preferred + space;
                totalFlexible += flexible;
            }
            else
            {
                // Across the stack the children overlap in range, so the largest one plus the
                // padding decides: heights of 30 and 50 with a padding of 10 give 60.
                totalMin = MathF.Max(min + pad, totalMin);
                totalPreferred = MathF.Max(preferred + pad, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            first = false;
        }
        // Keeps preferred from lying below the minimum, which the placement step counts on when it
        // divides by their difference.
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
                // A flexible child fills the inner size but does not go below its minimum; another
                // stops at its preferred size. Both upper bounds are at least min, which
                // Math.Clamp demands.
                float childSize = control ? Math.Clamp(innerSize, min, flexible > 0f ? MathF.Max(innerSize, min) : preferred) : child.sizeDelta[axis];
                Place(child, axis, StartOffset(axis, childSize), childSize);
            }
            return;
        }
        float pos = axis == 0 ? padding.left : padding.top;
        // These are the group's own totals from the input step, padding and spacing included, so
        // they can be compared directly with the full size.
        float totalMin = axis == 0 ? minWidth : minHeight;
        float totalPreferred = axis == 0 ? preferredWidth : preferredHeight;
        float totalFlexible = axis == 0 ? flexibleWidth : flexibleHeight;
        // Less room than preferred: sizes go from min towards preferred. More room: the flexible share the rest.
        float toPreferred = 0f, extraPerFlexible = 0f;
        // Total minimum 200, preferred 400 and a size of 250 give 0.25. A size below the minimum
        // clamps to 0: children keep their minimum and run past the edge.
        if (size < totalPreferred && totalPreferred > totalMin) toPreferred = Mathf.Clamp01((size - totalMin) / (totalPreferred - totalMin));
        else if (size >= totalPreferred) toPreferred = 1f;
        // A size of 500 against a preferred 400 with weights adding up to 4 gives 25 for one
        // share.
        if (size > totalPreferred && totalFlexible > 0f) extraPerFlexible = (size - totalPreferred) / totalFlexible;
        // With no flexible child the spare room stays empty and the whole block is aligned in it.
        // The padding is taken off because StartOffset accounts for it again.
        if (totalFlexible == 0f && size > totalPreferred) pos = StartOffset(axis, totalPreferred - (axis == 0 ? padding.horizontal : padding.vertical));
        foreach (var child in children)
        {
            var (min, preferred, flexible) = ChildSizes(child, axis);
            // At most one of the two parts is at work: either the sizes lie between minimum and
            // preferred, or they are preferred plus a share of the rest.
            float childSize = Mathf.Lerp(min, preferred, toPreferred) + flexible * extraPerFlexible;
            if (control) Place(child, axis, pos, childSize);
            else
            {
                float own = child.sizeDelta[axis];
                // The slot may be larger than a child that keeps its own size, so the child is
                // aligned within it.
                Place(child, axis, pos + (childSize - own) * AlignmentOnAxis(axis), own);
            }
            // Advances by the slot, not by the child's own size, so the next child starts where
            // the plan has it.
            pos += childSize + m_Spacing;
        }
    }
}

/// <summary>
/// A row: widths add up, while the height follows the tallest child.
/// </summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool vertical => false;
}

/// <summary>
/// A column: heights add up, while the width follows the widest child.
/// </summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool vertical => true;
}

/// <summary>Children in a grid of equal cells, filled row by row (or column by column).</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum Corner { UpperLeft, UpperRight, LowerLeft, LowerRight }
    public enum Axis { Horizontal, Vertical }
    public enum Constraint { Flexible, FixedColumnCount, FixedRowCount }

    [SerializeField] private Corner m_StartCorner = Corner.UpperLeft;
    [SerializeField] private Axis m_StartAxis = Axis.Horizontal;
    [SerializeField] private Vector2 m_CellSize = new(100f, 100f);
    [SerializeField] private Vector2 m_Spacing;
    [SerializeField] private Constraint m_Constraint = Constraint.Flexible;
    [SerializeField] private int m_ConstraintCount = 2;

    public Corner startCorner { get => m_StartCorner; set { m_StartCorner = value; SetDirty(); } }
    public Axis startAxis { get => m_StartAxis; set { m_StartAxis = value; SetDirty(); } }
    public Vector2 cellSize { get => m_CellSize; set { m_CellSize = value; SetDirty(); } }
    public Vector2 spacing { get => m_Spacing; set { m_Spacing = value; SetDirty(); } }
    public Constraint constraint { get => m_Constraint; set { m_Constraint = value; SetDirty(); } }
    /// <summary>
    /// At least 1, because the count is used as a divisor.
    /// </summary>
    public int constraintCount { get => m_ConstraintCount; set { m_ConstraintCount = Math.Max(1, value); SetDirty(); } }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        int n = children.Count;
        // Rounds up: 7 children in 3 fixed rows need (7 + 2) / 3 = 3 columns. A flexible grid can
        // shrink to a single column.
        int columns = m_Constraint switch
        {
            Constraint.FixedColumnCount => m_ConstraintCount,
            Constraint.FixedRowCount => (n + m_ConstraintCount - 1) / m_ConstraintCount,
            _ => 1,
        };
        // Aims at a roughly square grid: 7 children give a root of about 2.65, rounded up to 3
        // columns.
        int preferredColumns = m_Constraint == Constraint.Flexible ? Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(n))) : columns;
        SetInputs(0, padding.horizontal + Span(columns, 0), padding.horizontal + Span(preferredColumns, 0), 0f);
    }

    public override void CalculateLayoutInputVertical()
    {
        // The width has been applied by now, so a flexible grid counts its rows from the real
        // number of columns.
        var (_, rows) = Counts();
        float h = padding.vertical + Span(rows, 1);
        SetInputs(1, h, h, 0f);
    }

    /// <summary>
    /// Three cells of 100 with a spacing of 10 span 320. A count of 0 returns early, as the formula
    /// would give a negative spacing.
    /// </summary>
    private float Span(int count, int axis) => count <= 0 ? 0f : count * m_CellSize[axis] + (count - 1) * m_Spacing[axis];

    private (int columns, int rows) Counts()
    {
        // An empty grid is counted as having one cell, which keeps both results at 1 or more.
        int n = Math.Max(children.Count, 1);
        int columns, rows;
        switch (m_Constraint)
        {
            case Constraint.FixedColumnCount:
                columns = m_ConstraintCount;
                rows = (n + columns - 1) / columns;
                break;
            case Constraint.FixedRowCount:
                rows = m_ConstraintCount;
                columns = (n + rows - 1) / rows;
                break;
            default:
                float width = rectTransform.rect.width - padding.horizontal;
                // Adding one spacing gives each cell a gap of its own: (320 + 10) / 110 = 3 cells.
                // The 0.001 keeps a rounding error from losing a cell that fits exactly.
                columns = Math.Max(1, (int)MathF.Floor((width + m_Spacing.x + 0.001f) / (m_CellSize.x + m_Spacing.x)));
                float height = rectTransform.rect.height - padding.vertical;
                rows = Math.Max(1, (int)MathF.Floor((height + m_Spacing.y + 0.001f) / (m_CellSize.y + m_Spacing.y)));
                // Only the count along the start axis comes from the rectangle; the other follows
                // from the number of children, even if they then run past the edge.
                if (m_StartAxis == Axis.Horizontal) rows = (n + columns - 1) / columns;
                else columns = (n + rows - 1) / rows;
                break;
        }
        return (Math.Max(1, columns), Math.Max(1, rows));
    }

    public override void SetLayoutHorizontal() => SetCells(0);
    public override void SetLayoutVertical() => SetCells(1);

    private void SetCells(int axis)
    {
        var (columns, rows) = Counts();
        int perLine = m_StartAxis == Axis.Horizontal ? columns : rows;
        // Counts the columns really used: two children in a grid with room for five columns occupy
        // 2, so the alignment below centres what is there.
        int actualColumns = m_StartAxis == Axis.Horizontal ? Math.Min(columns, children.Count) : (children.Count + rows - 1) / Math.Max(rows, 1);
        int actualRows = m_StartAxis == Axis.Horizontal ? (children.Count + columns - 1) / Math.Max(columns, 1) : Math.Min(rows, children.Count);
        float start = axis == 0 ? StartOffset(0, Span(actualColumns, 0)) : StartOffset(1, Span(actualRows, 1));
        bool flipX = m_StartCorner is Corner.UpperRight or Corner.LowerRight;
        bool flipY = m_StartCorner is Corner.LowerLeft or Corner.LowerRight;
        // With 3 cells to a line, child 5 goes to column 2, row 1 when filling by rows, and to
        // column 1, row 2 when filling by columns.
        for (int i = 0; i < children.Count; i++)
        {
            int col = m_StartAxis == Axis.Horizontal ? i % perLine : i / perLine;
            int row = m_StartAxis == Axis.Horizontal ? i / perLine : i % perLine;
            // Mirrors the index within the used columns: of three, 0 becomes 2. A last row that is
            // not full then starts at the right.
            if (flipX) col = actualColumns - 1 - col;
            if (flipY) row = actualRows - 1 - row;
            int index = axis == 0 ? col : row;
            // The child gets exactly the cell size; its own layout inputs are not consulted.
            Place(children[i], axis, start + index * (m_CellSize[axis] + m_Spacing[axis]), m_CellSize[axis]);
        }
    }
}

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
        // The rectangle keeps its size on this axis, so a parent or the user may set it.
        if (mode == FitMode.Unconstrained) return;
        var rt = rectTransform;
        // Reads the elements on this same object, such as a group or an Image, whose inputs for
        // this axis were worked out in the step before.
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        rt.SetSizeWithCurrentAnchors(axis, size);
    }

    /// <summary>
    /// Switching the fitter on or off changes who decides the size, so the layout is marked both
    /// times.
    /// </summary>
    protected override void OnEnable() => Dirty();
    protected override void OnDisable() => Dirty();

    private void Dirty()
    {
        if (isAttached) LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    }
}
