/*
 * Works in one scroll coordinate that is read back from the body's local position instead of being
 * stored. Each Update places the cells and measures their range, hands this object to
 * ScrollMath.UpdateScroll for the motion, then picks the selection from the resulting position.
 * Grab events, ScrollTo and the settling step leave their state in Touch, TouchStartScroll,
 * IsTethered and TetherScrollPosition. Add and Remove edit only the records and their objects, so
 * neighbours move at the next layout, while an unanimated ScrollTo lays out, jumps and selects at
 * once.
 */
using Engine;
using Engine.Rendering;
using PimoCore.Depth;
using PimoPlayset.Core;
using PimoPlayset.Utils;
using PimoTouch;

namespace PimoCrew.Creator.Views.Controls;

/// <summary>
/// A single line of elements of different sizes on one elements body: dragged by the finger, always selecting the
/// element nearest to its origin, and settling on an element when it slows down. Cells jump to their places or
/// spring there. Motion is per frame with no frame-time factor.
/// </summary>
public sealed class Scroller : ScriptComponent, IScrollMotion
{
    /// <summary>The selected element counts a little nearer, so the selection stays until another is clearly nearer.</summary>
    public const float SelectedDistanceFactor = 0.98f;

    public enum DirectionMode
    {
        Horizontal = 0,
        Vertical = 1,
    }

    /// <summary>One element: its cell's body, its content object and its extent along the axis.</summary>
    public sealed class ScrollElement
    {
        public Moveable? ContainerMoveable { get; set; }

        public SceneObject? SceneObject { get; set; }

        /// <summary>
        /// Set by Add and Replace from the item's bounds along the direction of that moment;
        /// changing Direction later does not measure it again.
        /// </summary>
        public float Size { get; set; }
    }

    /// <summary>
    /// Gap between the edges of neighbouring cells, not between their centres.
    /// </summary>
    [SerializeField] private float m_ElementSpacing;
    [SerializeField] private bool m_DoesSnapElementPositions;
    /// <summary>
    /// Share of the remaining distance that a springing cell gains as velocity each frame.
    /// </summary>
    [SerializeField] private float m_ElementResponse;
    /// <summary>
    /// Share of its velocity that a springing cell loses each frame; at 1 or more the clamped
    /// factor is 0 and the cells stand still.
    /// </summary>
    [SerializeField] private float m_ElementDamping;
    [SerializeField] private DirectionMode m_ScrollDirection;
    [SerializeField] private float m_DragResponse;
    [SerializeField] private float m_Damping;
    [SerializeField] private float m_TetheredResponse;
    [SerializeField] private float m_TetheredDamping;
    /// <summary>
    /// A free list settles only below this speed. The comparison is strict, so at 0 the list does
    /// not settle by itself.
    /// </summary>
    [SerializeField] private float m_MinTetherSpeed;
    /// <summary>
    /// Despite the name, this is the highest speed at which the selection may change during a drag;
    /// the next field is the same for a free list.
    /// </summary>
    [SerializeField] private float m_MinSelectionSpeedDragging;
    [SerializeField] private float m_MinSelectionSpeedFree;
    [SerializeField] private Moveable? m_ElementsMoveable;
    [SerializeField] private Grabbable? m_ElementsGrabbable;
    [SerializeField] private Camera? m_Camera;

    private List<ScrollElement>? _elements;
    private SceneObject? _selected;
    private Layer? _elementsLayer;
    private readonly GrabFollower _grabs;

    public Scroller() => _grabs = new GrabFollower(OnGrab, OnRelease);

    /// <summary>Raised whenever the selected content object changes (possibly to none).</summary>
    public event Action<SceneObject?>? SelectionDidChange;

    public List<ScrollElement> ScrollElements => _elements ??= [];

    public int ElementCount => ScrollElements.Count;

    public SceneObject? SelectedSceneObject
    {
        // A destroyed object compares equal to null but is still a reference, so it is turned into
        // a real null for callers.
        get => _selected != null ? _selected : null;
        set
        {
            if (value == _selected) return;
            // Stored before the event, so a handler that reads the property already sees the new
            // selection.
            _selected = value;
            SelectionDidChange?.Invoke(value);
        }
    }

    /// <summary>
    /// The place where the selected cell comes to rest, not where it is while springing. It keeps
    /// its last value when the selection is not in the list.
    /// </summary>
    public Vector2 SelectedSceneObjectLocalPosition { get; set; }

    public bool CanGrab { get; set; } = true;

    /// <summary>
    /// Scroll positions of the first (x) and last (y) cell centres, both zero for an empty list.
    /// </summary>
    public Vector2 ElementsRange { get; set; }

    public bool IsTethered { get; set; }

    public float TetherScrollPosition { get; set; }

    public Touch? Touch { get; set; }

    /// <summary>
    /// Scroll coordinate under the finger when the grab began, or 0 without a camera.
    /// </summary>
    public float TouchStartScroll { get; set; }

    public float ElementsSpacing { get => m_ElementSpacing; set => m_ElementSpacing = value; }

    public bool DoesSnapElementPositions { get => m_DoesSnapElementPositions; set => m_DoesSnapElementPositions = value; }

    public float ElementsResponse { get => m_ElementResponse; set => m_ElementResponse = value; }

    public float ElementsDamping { get => m_ElementDamping; set => m_ElementDamping = value; }

    public DirectionMode Direction { get => m_ScrollDirection; set => m_ScrollDirection = value; }

    public float DragResponse { get => m_DragResponse; set => m_DragResponse = value; }

    public float Damping { get => m_Damping; set => m_Damping = value; }

    public float TetheredResponse { get => m_TetheredResponse; set => m_TetheredResponse = value; }

    public float TetheredDamping { get => m_TetheredDamping; set => m_TetheredDamping = value; }

    public float MinTetherSpeed { get => m_MinTetherSpeed; set => m_MinTetherSpeed = value; }

    public float MinSelectionSpeedDragging { get => m_MinSelectionSpeedDragging; set => m_MinSelectionSpeedDragging = value; }

    public float MinSelectionSpeedFree { get => m_MinSelectionSpeedFree; set => m_MinSelectionSpeedFree = value; }

    public Moveable? ElementsMoveable { get => m_ElementsMoveable; set => m_ElementsMoveable = value; }

    public Grabbable? ElementsGrabbable { get => m_ElementsGrabbable; set => m_ElementsGrabbable = value; }

    public Camera? Camera { get => m_Camera; set => m_Camera = value; }

    public Layer? ElementsLayer
    {
        get
        {
            // Once found or added, the layer is kept even if another moveable is assigned; until a
            // moveable is set, each read tries again.
            if (_elementsLayer != null) return _elementsLayer;
            if (m_ElementsMoveable == null) return null;
            var o = m_ElementsMoveable.sceneObject;
            return _elementsLayer = o.GetComponent<Layer>() ?? o.AddComponent<Layer>();
        }
    }

    /// <summary>(1, 0) across, (0, -1) down: scroll coordinates grow to the right or downward.</summary>
    public Vector2 ScrollDirection => m_ScrollDirection == DirectionMode.Horizontal ? new Vector2(1f, 0f) : new Vector2(0f, -1f);

    public bool IsGrabbed => m_ElementsGrabbable != null && m_ElementsGrabbable.IsGrabbed;

    public float ScrollPosition
    {
        // The body moves against the scroll, hence the minus: in a vertical list, scroll 3 puts
        // the body at local (0, 3), and the cell placed 3 down then lies on the origin.
        get => m_ElementsMoveable != null ? -Vector2.Dot(m_ElementsMoveable.LocalPosition, ScrollDirection) : 0f;
        set
        {
            // Writes both coordinates, so any offset across the axis is reset to zero.
            if (m_ElementsMoveable != null) m_ElementsMoveable.LocalPosition = -value * ScrollDirection;
        }
    }

    public float ScrollVelocity
    {
        get => m_ElementsMoveable != null ? -Vector2.Dot(m_ElementsMoveable.LocalVelocity, ScrollDirection) : 0f;
        set
        {
            if (m_ElementsMoveable != null) m_ElementsMoveable.LocalVelocity = -value * ScrollDirection;
        }
    }

    public float GetScrollFromWorldPosition(Vector3 world) => ScrollMath.ScrollFromWorld(m_ElementsMoveable, world, ScrollDirection);

    /// <summary>Appends a cell carrying the item; nothing moves until the next frame places it.</summary>
    public void Add(SceneObject item)
    {
        Bounds box = UtilityExtensions.CalculateRendererBounds<MeshRenderer>(item);
        var cell = new SceneObject(item.name + " Container");
        var cellLayer = cell.AddComponent<Layer>();
        var moveable = cell.AddComponent<Moveable>();
        cell.transform.position = box.center;
        // The cell joins the list's layer first: its scale there sizes the item.
        ElementsLayer?.Add(cellLayer);
        // Read before the reset to one on the next line, because Extent needs this scale to turn
        // the bounds into the cell's size.
        Vector3 k = cell.transform.localScale;
        cell.transform.localScale = Vector3.one;
        ScrollMath.HangInCell(item, cellLayer, moveable, null, m_ElementsMoveable);
        ScrollElements.Add(new ScrollElement { ContainerMoveable = moveable, SceneObject = item, Size = Extent(box, k) });
    }

    public void Replace(SceneObject? existingItem, SceneObject? newItem)
    {
        // Without a new item, a record for the old one or a cell body, nothing is changed or
        // destroyed.
        if (newItem == null || Find(existingItem) is not { } record || record.ContainerMoveable is not { } moveable) return;
        Bounds box = UtilityExtensions.CalculateRendererBounds<MeshRenderer>(newItem);
        // The cell goes to the new item's centre before taking it in; the next layout brings the
        // cell back to its place in the row.
        moveable.Position = new Vector2(box.center.x, box.center.y);
        var cell = moveable.sceneObject;
        ScrollMath.PutInCell(newItem, cell.GetComponent<Layer>(), cell);
        newItem.transform.localScale = Vector3.one;
        record.SceneObject = newItem;
        record.Size = Extent(box, cell.transform.localScale);
        // Done before the old item is destroyed, so the selection passes directly from the old
        // object to the new one.
        if (existingItem == _selected) SelectedSceneObject = newItem;
        Destroy(existingItem!);
        // A different size shifts the cells after it, so the list jumps back onto the selection,
        // whichever item was replaced.
        if (_selected != null) ScrollTo(_selected, false);
    }

    /// <summary>Takes the item out of its cell (it survives) and destroys the cell; the selection stays.</summary>
    public void Remove(SceneObject? item)
    {
        if (Find(item) is not { } record) return;
        // Must come before the cell is destroyed, or the item would go with it.
        ScrollMath.TakeOutOfCell(item!, ElementsLayer, transform);
        if (record.ContainerMoveable != null) Destroy(record.ContainerMoveable.sceneObject);
        ScrollElements.Remove(record);
        // The tether may point at the removed cell's place; dropping it lets the list settle again
        // on what is nearest.
        IsTethered = false;
    }

    /// <summary>Destroys every cell with its item and goes back to the start; the selection stays.</summary>
    public void Clear()
    {
        foreach (var record in ScrollElements)
            if (record.ContainerMoveable != null) Destroy(record.ContainerMoveable.sceneObject);
        ScrollElements.Clear();
        ScrollPosition = 0f;
    }

    public void ScrollTo(SceneObject? item, bool animated)
    {
        if (Find(item) is not { } record) return;
        if (animated)
        {
            // Only the goal is set here, from where the cell is now; the selection changes later,
            // as the motion brings other elements nearest.
            IsTethered = true;
            TetherScrollPosition = CellScroll(record);
            return;
        }
        // A finger still holding the list would compete with the jump, so its touch is released
        // first.
        if (IsGrabbed && m_ElementsGrabbable!.Touch is { } held) m_ElementsGrabbable.Release(held);
        // Cells may be in mid-spring; snapping them first makes the position read on the next line
        // the final one.
        UpdateLocalElementPositions(false);
        ScrollPosition = CellScroll(record);
        ScrollVelocity = 0f;
        IsTethered = false;
        // With zero velocity the speed limit cannot block the selection, and a positive tether
        // speed makes the list settle here at once.
        UpdateSelectedSceneObject();
    }

    /// <summary>One frame: cell placement, motion, then selection and settling.</summary>
    public void UpdateScroller()
    {
        // Runs before the motion so that the motion has the current range; selection comes last so
        // that it judges the new position.
        UpdateLocalElementPositions(!m_DoesSnapElementPositions);
        ScrollMath.UpdateScroll(this);
        UpdateSelectedSceneObject();
    }

    /// <summary>Places the cells one after another along the axis (springing when animated) and sets the range.</summary>
    public void UpdateLocalElementPositions(bool isAnimated)
    {
        // Running edge of the row. Sizes 2 and 4 with spacing 1 give centres at 1 and 5 (1, then 1
        // + 1 + 1 + 2) and a range of (1, 5).
        float sum = 0f;
        Vector2 range = Vector2.zero;
        Vector2 direction = ScrollDirection;
        for (int i = 0; i < ScrollElements.Count; i++)
        {
            var record = ScrollElements[i];
            sum += record.Size * 0.5f;
            Vector2 target = sum * direction;
            if (i == 0) range.x = sum;
            range.y = sum;
            if (record.ContainerMoveable is { } cell)
            {
                if (isAnimated)
                {
                    // From rest, 10 away, with response 0.1 and damping 0.3, the new velocity is
                    // (0 + 1) * 0.7 = 0.7.
                    Vector2 v = (cell.LocalVelocity + (target - cell.LocalPosition) * m_ElementResponse) * Mathf.Clamp01(1f - m_ElementDamping);
                    cell.LocalVelocity = v;
                    cell.ApplyVelocity();
                }
                else cell.LocalPosition = target;
            }
            if (record.SceneObject != null && record.SceneObject == _selected) SelectedSceneObjectLocalPosition = target;
            sum += m_ElementSpacing + record.Size * 0.5f;
        }
        ElementsRange = range;
    }

    /// <summary>Picks the element nearest to the scroll position and, when the list is free and slow, settles on it.</summary>
    public void UpdateSelectedSceneObject()
    {
        float p = ScrollPosition;
        ScrollElement? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (var record in ScrollElements)
        {
            float d = MathF.Abs(p - CellScroll(record));
            // With cells at 1 and 5 and the first selected, the switch comes just past 3.02
            // instead of at the midpoint 3, which stops flicker between the two.
            if (record.SceneObject != null && record.SceneObject == _selected) d *= SelectedDistanceFactor;
            // On an exact tie the earlier element wins.
            if (d < bestDistance)
            {
                best = record;
                bestDistance = d;
            }
        }
        if (best == null) return;
        if (CanUpdateSelectedSceneObject()) SelectedSceneObject = best.SceneObject;
        // Settling aims at the nearest element even when the speed limit has just kept the
        // selection from changing to it.
        if (!IsGrabbed && !IsTethered && MathF.Abs(ScrollVelocity) < m_MinTetherSpeed)
        {
            IsTethered = true;
            TetherScrollPosition = CellScroll(best);
        }
    }

    /// <summary>
    /// A limit of 0 or less means no limit, so the selection then changes at any speed.
    /// </summary>
    public bool CanUpdateSelectedSceneObject()
    {
        float limit = IsGrabbed ? m_MinSelectionSpeedDragging : m_MinSelectionSpeedFree;
        return limit <= 0f || MathF.Abs(ScrollVelocity) <= limit;
    }

    public float CalculateDragResponse(float delta) => ScrollMath.DragResponse(ScrollPosition, ElementsRange, delta, m_DragResponse);

    /// <summary>
    /// Follows the handle set at this moment; one assigned while enabled is only passed on at the
    /// next enabling.
    /// </summary>
    protected override void OnEnable() => _grabs.Follow(m_ElementsGrabbable);

    protected override void OnDisable() => _grabs.Unfollow();

    protected override void Update() => UpdateScroller();

    private ScrollElement? Find(SceneObject? item)
    {
        if (item == null) return null;
        foreach (var record in ScrollElements)
            if (record.SceneObject == item) return record;
        return null;
    }

    /// <summary>
    /// The direction picks one axis, and the absolute value removes the sign of the downward
    /// direction: height 2 at scale 1.5 gives 3 in a vertical list.
    /// </summary>
    private float Extent(Bounds box, Vector3 scale)
    {
        Vector2 d = ScrollDirection;
        return MathF.Abs(box.size.x * scale.x * d.x + box.size.y * scale.y * d.y);
    }

    /// <summary>
    /// Where the list must scroll to put this cell on the origin; it uses the cell's current place,
    /// which may still be springing.
    /// </summary>
    private float CellScroll(ScrollElement record) =>
        record.ContainerMoveable != null ? Vector2.Dot(record.ContainerMoveable.LocalPosition, ScrollDirection) : 0f;

    private void OnGrab(Grabbable grabbable, Touch touch)
    {
        if (!CanGrab) return;
        Touch = touch;
        // Taken before the velocity is cleared and the tether dropped, so the drag starts from a
        // still, free list.
        TouchStartScroll = m_Camera != null ? GetScrollFromWorldPosition(ScrollMath.WorldPoint(m_Camera, touch)) : 0f;
        ScrollVelocity = 0f;
        IsTethered = false;
    }

    /// <summary>The handle says it is released before it tells, so an ordinary release changes nothing here.</summary>
    private void OnRelease(Grabbable grabbable, Touch touch)
    {
        if (!IsGrabbed) return;
        Touch = null;
        IsTethered = false;
    }
}
