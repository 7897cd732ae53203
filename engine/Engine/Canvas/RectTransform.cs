namespace Engine.Canvas;

/// <summary>
/// A transform with a rectangle, placed inside its parent's rectangle by anchors. The anchors are fractions of
/// the parent's rectangle; the rectangle's size is the anchors' span plus <see cref="sizeDelta"/>, and
/// <see cref="anchoredPosition"/> is where the pivot sits relative to the anchor point. On a rect transform the
/// local x and y follow from those values: move it by <see cref="anchoredPosition"/>, not by localPosition.
/// A scene object has one when <c>transform is RectTransform</c>; <c>AddComponent&lt;RectTransform&gt;()</c>
/// turns its plain transform into one.
/// </summary>
public sealed class RectTransform : Transform, ISerializationCallbacks
{
    [SerializeField] private Vector2 m_AnchorMin = new(0.5f, 0.5f);
    [SerializeField] private Vector2 m_AnchorMax = new(0.5f, 0.5f);
    [SerializeField] private Vector2 m_AnchoredPosition;
    [SerializeField] private Vector2 m_SizeDelta = new(100f, 100f);
    [SerializeField] private Vector2 m_Pivot = new(0.5f, 0.5f);

    private RectTransform() { }

    /// <summary>Raised (with this transform) after its rectangle changed size or place in its parent.</summary>
    public event Action<RectTransform>? rectChanged;

    public Vector2 anchorMin
    {
        get => m_AnchorMin;
        set { if (m_AnchorMin != value) { m_AnchorMin = value; Place(); } }
    }

    public Vector2 anchorMax
    {
        get => m_AnchorMax;
        set { if (m_AnchorMax != value) { m_AnchorMax = value; Place(); } }
    }

    public Vector2 anchoredPosition
    {
        get => m_AnchoredPosition;
        set { if (m_AnchoredPosition != value) { m_AnchoredPosition = value; Place(); } }
    }

    public Vector2 sizeDelta
    {
        get => m_SizeDelta;
        set { if (m_SizeDelta != value) { m_SizeDelta = value; Place(); } }
    }

    public Vector2 pivot
    {
        get => m_Pivot;
        set { if (m_Pivot != value) { m_Pivot = value; Place(); } }
    }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => m_AnchoredPosition - Vector2.Scale(m_SizeDelta, m_Pivot);
        set
        {
            var d = value - offsetMin;
            m_SizeDelta -= d;
            m_AnchoredPosition += Vector2.Scale(d, Vector2.one - m_Pivot);
            Place();
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => m_AnchoredPosition + Vector2.Scale(m_SizeDelta, Vector2.one - m_Pivot);
        set
        {
            var d = value - offsetMax;
            m_SizeDelta += d;
            m_AnchoredPosition += Vector2.Scale(d, m_Pivot);
            Place();
        }
    }

    /// <summary>The rectangle in local space: the pivot is the origin.</summary>
    public Rect rect
    {
        get
        {
            var size = SizeIn(ParentSize());
            return new Rect(-m_Pivot.x * size.x, -m_Pivot.y * size.y, size.x, size.y);
        }
    }

    /// <summary>Stretches the rectangle over the whole parent (anchors 0..1, no offsets).</summary>
    public void Stretch()
    {
        m_AnchorMin = Vector2.zero;
        m_AnchorMax = Vector2.one;
        m_SizeDelta = Vector2.zero;
        m_AnchoredPosition = Vector2.zero;
        Place();
    }

    /// <summary>Sets the size along one axis (0: x, 1: y), keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parent = ParentSize();
        var d = m_SizeDelta;
        d[axis] = size - parent[axis] * (m_AnchorMax[axis] - m_AnchorMin[axis]);
        sizeDelta = d;
    }

    /// <summary>
    /// Places the rectangle at a distance <paramref name="inset"/> from one edge of the parent (0 left, 1 right on
    /// x; 0 bottom, 1 top on y) with the given size; layout groups place their children this way.
    /// </summary>
    public void SetInsetAndSizeFromParentEdge(int axis, bool fromMax, float inset, float size)
    {
        var min = m_AnchorMin;
        var max = m_AnchorMax;
        min[axis] = max[axis] = fromMax ? 1f : 0f;
        var d = m_SizeDelta;
        d[axis] = size;
        var p = m_AnchoredPosition;
        p[axis] = fromMax ? -inset - size * (1f - m_Pivot[axis]) : inset + size * m_Pivot[axis];
        m_AnchorMin = min;
        m_AnchorMax = max;
        m_SizeDelta = d;
        m_AnchoredPosition = p;
        Place();
    }

    /// <summary>The four corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        if (corners is not { Length: >= 4 }) throw new ArgumentException("Four corners are needed.", nameof(corners));
        GetLocalCorners(corners);
        var m = localToWorldMatrix;
        for (int i = 0; i < 4; i++) corners[i] = m.MultiplyPoint3x4(corners[i]);
    }

    /// <summary>The four corners in local space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetLocalCorners(Vector3[] corners)
    {
        if (corners is not { Length: >= 4 }) throw new ArgumentException("Four corners are needed.", nameof(corners));
        var r = rect;
        corners[0] = new Vector3(r.xMin, r.yMin, 0f);
        corners[1] = new Vector3(r.xMin, r.yMax, 0f);
        corners[2] = new Vector3(r.xMax, r.yMax, 0f);
        corners[3] = new Vector3(r.xMax, r.yMin, 0f);
    }

    /// <summary>The rectangle's bounding box in world x and y (the canvas plane for overlays: screen pixels).</summary>
    public Rect worldRect
    {
        get
        {
            var r = rect;
            var m = localToWorldMatrix;
            var a = m.MultiplyPoint3x4(new Vector3(r.xMin, r.yMin, 0f));
            var b = m.MultiplyPoint3x4(new Vector3(r.xMax, r.yMax, 0f));
            var c = m.MultiplyPoint3x4(new Vector3(r.xMin, r.yMax, 0f));
            var d = m.MultiplyPoint3x4(new Vector3(r.xMax, r.yMin, 0f));
            return Rect.MinMaxRect(MathF.Min(MathF.Min(a.x, b.x), MathF.Min(c.x, d.x)), MathF.Min(MathF.Min(a.y, b.y), MathF.Min(c.y, d.y)),
                MathF.Max(MathF.Max(a.x, b.x), MathF.Max(c.x, d.x)), MathF.Max(MathF.Max(a.y, b.y), MathF.Max(c.y, d.y)));
        }
    }

    /// <summary>True when a world point's projection onto the rectangle's plane falls inside the rectangle.</summary>
    public bool ContainsWorldPoint(Vector3 world)
    {
        var local = worldToLocalMatrix.MultiplyPoint3x4(world);
        return rect.Contains(new Vector2(local.x, local.y));
    }

    internal override void OnParentChanged() => Place();

    void ISerializationCallbacks.OnBeforeSerialize() { }

    /// <summary>Read from a file or copied: place the rectangle by its stored values.</summary>
    void ISerializationCallbacks.OnAfterDeserialize() => Place();

    private Vector2 ParentSize() => parent is RectTransform p ? p.rect.size : Vector2.zero;

    private Vector2 SizeIn(Vector2 parentSize) =>
        new(parentSize.x * (m_AnchorMax.x - m_AnchorMin.x) + m_SizeDelta.x, parentSize.y * (m_AnchorMax.y - m_AnchorMin.y) + m_SizeDelta.y);

    /// <summary>Writes local x and y from the anchors, then re-places the children (their parent rectangle moved).</summary>
    internal void Place()
    {
        Vector2 anchorPoint = Vector2.zero;
        if (parent is RectTransform p)
        {
            var pr = p.rect;
            var a = new Vector2(Mathf.LerpUnclamped(m_AnchorMin.x, m_AnchorMax.x, m_Pivot.x), Mathf.LerpUnclamped(m_AnchorMin.y, m_AnchorMax.y, m_Pivot.y));
            anchorPoint = new Vector2(pr.x + pr.width * a.x, pr.y + pr.height * a.y);
        }
        var lp = localPosition;
        var want = new Vector3(anchorPoint.x + m_AnchoredPosition.x, anchorPoint.y + m_AnchoredPosition.y, lp.z);
        if (lp != want) localPosition = want;
        for (int i = 0; i < childCount; i++)
            if (GetChild(i) is RectTransform c && !c.isDestroyed) c.Place();
        rectVersion++;
        rectChanged?.Invoke(this);
    }

    /// <summary>Counts changes of this rectangle (its own values or its parent's).</summary>
    internal int rectVersion { get; private set; }
}
