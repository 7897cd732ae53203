/*
 * Runs the list from one number, the scroll position, which is read from and written to the
 * elements body. Each frame picks a resting tether once the glide is slow, lets ScrollMath turn
 * touch, tether and damping into movement, then shows or hides cells. One Selectable record per
 * cell ties the element list, the lookup and the active list together, and laying out the cells
 * also rebuilds the range and tethers that scrolling reads. Grab events supply the touch for
 * dragging; a tap selects its cell and, if the cell sticks out of the view, sets a tether that
 * scrolls to it.
 */
using Engine;
using Engine.Rendering;
using PimoAudio;
using PimoCore.Depth;
using PimoPlayset.Core;
using PimoTouch;

namespace PimoCrew.Creator.Views.Controls;

/// <summary>
/// The creator's item list: equal cells (one or two abreast) on one elements body that the child drags along one
/// axis; it glides and snaps onto cell positions when let go, shows only the cells near its visible band, answers
/// which elements should load, and selects the element under a tap.
/// </summary>
public sealed class ScrollView : ScriptComponent, IControlView, IScrollMotion
{
    public const string SelectElementAudio = "Select";
    /// <summary>
    /// Speed below which a free list counts as settled: at 0.02 UpdateTetherTarget picks a tether,
    /// at 0.03 the list glides on under damping.
    /// </summary>
    public const float MinTetherSpeedValue = 0.025f;
    public const float DragFade = ScrollMath.DragFade;

    public enum ScrollDirection
    {
        Horizontal = 0,
        Vertical = 1,
    }

    public enum AlignmentHorizontal
    {
        Left = 0,
        Center = 1,
        Right = 2,
        /// <summary>
        /// Leaves the item's own origin at the cell's centre and ignores its bounds.
        /// </summary>
        Origin = 3,
    }

    public enum AlignmentVertical
    {
        Bottom = 0,
        Middle = 1,
        Top = 2,
        Origin = 3,
    }

    [SerializeField] private ScrollDirection m_ScrollDirection = ScrollDirection.Horizontal;
    [SerializeField] private bool m_ShouldScroll = true;
    /// <summary>
    /// Cells side by side in one row; UpdateElementPositions has layout cases for 1 and 2.
    /// </summary>
    [SerializeField] private int m_NumberOfSections = 1;
    [SerializeField] private Vector2 m_CellPadding;
    [SerializeField] private Vector2 m_CellSize;
    [SerializeField] private Transform? m_ScrollCenter;
    [SerializeField] private Vector2 m_ScrollSize = new(2f, 2.3f);
    /// <summary>
    /// World distance along the scroll axis, from ScrollCenter to the cell's position, up to which
    /// a cell is kept active; the loading range is measured the same way.
    /// </summary>
    [SerializeField] private float m_VisibilityRange = 2.5f;
    [SerializeField] private float m_LoadingRange = 2.2f;
    /// <summary>
    /// Share of the gap between the finger and the grabbed point that becomes velocity in a frame,
    /// before damping.
    /// </summary>
    [SerializeField] private float m_DragResponse;
    /// <summary>
    /// Share of the velocity lost per frame while untethered: 0.1 keeps 0.9 of it, and 1 or more
    /// stops the list.
    /// </summary>
    [SerializeField] private float m_Damping;
    [SerializeField] private float m_TetheredResponse;
    [SerializeField] private float m_TetheredDamping;
    /// <summary>
    /// Added to each cell's centre to get its tether: with cells of size 1, -0.5 puts the tethers
    /// on the cells' leading edges.
    /// </summary>
    [SerializeField] private float m_TetheredOffset;
    [SerializeField] private Moveable? m_ElementsMoveable;
    [SerializeField] private Grabbable? m_ElementsGrabbable;
    [SerializeField] private AlignmentHorizontal m_ElementsHorizontalAlignment = AlignmentHorizontal.Center;
    [SerializeField] private AlignmentVertical m_ElementsVerticalAlignment = AlignmentVertical.Middle;
    [SerializeField] private int m_VisibleElements;
    [SerializeField] private float m_ElementsScale = 1f;
    [SerializeField] private SceneObject? m_ElementContainerTemplate;
    [SerializeField] private bool m_DisableElementLookTargets;
    [SerializeField] private bool m_UseSelectedStateObject = true;
    [SerializeField] private SceneObject? m_SelectedStateObject;
    [SerializeField] private Vector2 m_SelectedStateOffset;
    [SerializeField] private Vector2 m_SelectedStateScaleMultiple = new(1f, 1f);
    [SerializeField] private Camera? m_Camera;

    private List<Selectable>? _elements;
    private Dictionary<SceneObject, Selectable>? _lookup;
    /// <summary>
    /// The cells now switched on; entries are added and removed along with SetActive, and
    /// UpdateVisibility relies on membership here instead of asking the scene.
    /// </summary>
    private List<Selectable>? _active;
    private readonly List<float> _tethers = [];
    private bool _initialized;
    private AudioSet? _audioSet;
    private Masker? _masker;
    private MaterialSwapper? _swapper;
    private Layer? _elementsLayer;
    private readonly GrabFollower _grabs;

    /// <summary>
    /// Built here because a field initializer can't refer to the instance's own OnGrab and
    /// OnRelease.
    /// </summary>
    public ScrollView() => _grabs = new GrabFollower(OnGrab, OnRelease);

    public event Action<SceneObject?>? SelectionDidChange;

    public List<Selectable> ScrollElements => _elements ??= [];

    public Dictionary<SceneObject, Selectable> ScrollElementLookup => _lookup ??= [];

    public List<Selectable> ActiveElements => _active ??= [];

    public IReadOnlyList<float> TetherPositions => _tethers;

    public ScrollDirection Direction { get => m_ScrollDirection; set => m_ScrollDirection = value; }

    public bool ShouldScroll { get => m_ShouldScroll; set => m_ShouldScroll = value; }

    public int NumberOfSections { get => m_NumberOfSections; set => m_NumberOfSections = value; }

    public Vector2 CellPadding { get => m_CellPadding; set => m_CellPadding = value; }

    public Vector2 CellSize { get => m_CellSize; set => m_CellSize = value; }

    public Transform? ScrollCenterTransform { get => m_ScrollCenter; set => m_ScrollCenter = value; }

    public Vector2 ScrollSize { get => m_ScrollSize; set => m_ScrollSize = value; }

    public float DistanceToEnableItems { get => m_VisibilityRange; set => m_VisibilityRange = value; }

    public float DistanceToLoadItems { get => m_LoadingRange; set => m_LoadingRange = value; }

    public float DragResponse { get => m_DragResponse; set => m_DragResponse = value; }

    public float Damping { get => m_Damping; set => m_Damping = value; }

    public float TetheredResponse { get => m_TetheredResponse; set => m_TetheredResponse = value; }

    public float TetheredDamping { get => m_TetheredDamping; set => m_TetheredDamping = value; }

    public float TetheredOffset { get => m_TetheredOffset; set => m_TetheredOffset = value; }

    public Moveable? ElementsMoveable { get => m_ElementsMoveable; set => m_ElementsMoveable = value; }

    public Grabbable? ElementsGrabbable { get => m_ElementsGrabbable; set => m_ElementsGrabbable = value; }

    public AlignmentHorizontal ElementsHorizontalAlignment { get => m_ElementsHorizontalAlignment; set => m_ElementsHorizontalAlignment = value; }

    public AlignmentVertical ElementsVerticalAlignment { get => m_ElementsVerticalAlignment; set => m_ElementsVerticalAlignment = value; }

    public int VisibleElements { get => m_VisibleElements; set => m_VisibleElements = value; }

    public float ElementsScale { get => m_ElementsScale; set => m_ElementsScale = value; }

    public SceneObject? ElementContainerTemplate { get => m_ElementContainerTemplate; set => m_ElementContainerTemplate = value; }

    public bool DisableElementLookTargets { get => m_DisableElementLookTargets; set => m_DisableElementLookTargets = value; }

    public bool UseSelectedState { get => m_UseSelectedStateObject; set => m_UseSelectedStateObject = value; }

    public SceneObject? SelectedStateObject { get => m_SelectedStateObject; set => m_SelectedStateObject = value; }

    public Vector2 SelectedStateOffset { get => m_SelectedStateOffset; set => m_SelectedStateOffset = value; }

    public Vector2 SelectedStateScaleMultiple { get => m_SelectedStateScaleMultiple; set => m_SelectedStateScaleMultiple = value; }

    public Vector3 SelectedStateScaleOffset => new(m_SelectedStateScaleMultiple.x * m_CellSize.x, m_SelectedStateScaleMultiple.y * m_CellSize.y, 1f);

    public Camera? Camera
    {
        // Falls back to the main camera and keeps it; while there is none, the next read looks
        // again.
        get => m_Camera != null ? m_Camera : m_Camera = Camera.main;
        set => m_Camera = value;
    }

    public AudioSet? AudioSet => _audioSet != null ? _audioSet : _audioSet = GetComponentInChildren<AudioSet>(true);

    /// <summary>The first masker on the view or its active descendants, looked up until one is found.</summary>
    public Masker? Masker => _masker != null ? _masker : _masker = GetComponentInChildren<Masker>();

    /// <summary>The first material swapper on the view or its active descendants, looked up until one is found.</summary>
    public MaterialSwapper? MaterialSwapper => _swapper != null ? _swapper : _swapper = GetComponentInChildren<MaterialSwapper>();

    public Layer? ElementsLayer
    {
        // Finds or adds the layer on the elements body once and then keeps it, so the body has to
        // be set before the first use. Without a body the result is null and nothing is kept.
        get
        {
            if (_elementsLayer != null) return _elementsLayer;
            if (m_ElementsMoveable == null) return null;
            var o = m_ElementsMoveable.sceneObject;
            return _elementsLayer = o.GetComponent<Layer>() ?? o.AddComponent<Layer>();
        }
    }

    public int SelectedIndex { get; set; }

    public Selectable? SelectedObject { get; set; }

    public SceneObject? SelectedSceneObject => SelectedObject != null ? SelectedObject.Element : null;

    public bool CanSelect { get; set; } = true;

    public bool CanGrab { get; set; } = true;

    /// <summary>
    /// Lowest (x) and highest (y) scroll position for a free list. Each layout pass computes it
    /// anew, so a value set from outside lasts only until then.
    /// </summary>
    public Vector2 ElementsRange { get; set; }

    public bool IsTethered { get; set; }

    public float TetherScrollPosition { get; set; }

    /// <summary>
    /// The touch that drags the list. It stays null when OnGrab turns a grab down, and then neither
    /// UpdateScroll nor OnRelease reacts to the finger.
    /// </summary>
    public Touch? Touch { get; set; }

    /// <summary>
    /// Scroll coordinate under the finger at the moment of the grab, in the body's own space;
    /// UpdateScroll steers until this point is under the finger again.
    /// </summary>
    public float TouchStartScroll { get; set; }

    public bool IsHorizontal => m_ScrollDirection == ScrollDirection.Horizontal;

    public bool IsVertical => m_ScrollDirection == ScrollDirection.Vertical;

    public bool IsGrabbed => m_ElementsGrabbable != null && m_ElementsGrabbable.IsGrabbed;

    public float MinTetherSpeed => MinTetherSpeedValue;

    public int NumberOfVisibleElements => m_NumberOfSections * (m_VisibleElements + 2);

    public int VisibleItemBuffer => m_NumberOfSections * 2;

    /// <summary>
    /// Points from the first cell toward the later ones: right, or down, as y grows upward.
    /// </summary>
    public Vector2 ScrollVector => IsHorizontal ? new Vector2(1f, 0f) : new Vector2(0f, -1f);

    private int Axis => IsVertical ? 1 : 0;

    private float Size => m_CellSize[Axis];

    private float Pad => m_CellPadding[Axis];

    public float ScrollPosition
    {
        // The body moves against the scroll: position 3 means x = -3 for a horizontal body and y =
        // 3 for a vertical one.
        get => m_ElementsMoveable != null ? -Vector2.Dot(m_ElementsMoveable.LocalPosition, ScrollVector) : 0f;
        set
        {
            // Replaces the local position as a whole, so the coordinate across the scroll
            // direction becomes 0.
            if (m_ElementsMoveable != null) m_ElementsMoveable.LocalPosition = -value * ScrollVector;
        }
    }

    public float ScrollVelocity
    {
        get => m_ElementsMoveable != null ? -Vector2.Dot(m_ElementsMoveable.LocalVelocity, ScrollVector) : 0f;
        set
        {
            if (m_ElementsMoveable != null) m_ElementsMoveable.LocalVelocity = -value * ScrollVector;
        }
    }

    public float ScrollCenter
    {
        get
        {
            if (m_ScrollCenter != null) return m_ScrollCenter.position[Axis];
            // With no centre set, the view is taken to begin at this object and run along the
            // scroll: size 1, padding 0.5 and 4 visible elements put a vertical centre 1.5 * 4 *
            // 0.5 = 3 below it.
            return transform.position[Axis] + (Size + Pad) * m_VisibleElements * (IsVertical ? -0.5f : 0.5f);
        }
    }

    /// <summary>
    /// The result counts from the body's origin, so it names a place in the content, not on the
    /// screen: with an unscaled horizontal body at x = -2, world x 0.5 gives 2.5.
    /// </summary>
    public float GetScrollFromWorldPosition(Vector3 world) => ScrollMath.ScrollFromWorld(m_ElementsMoveable, world, ScrollVector);

    public float GetDistanceFromScrollView(Transform t) => MathF.Abs(t.position[Axis] - ScrollCenter);

    public int GetCellSectionForScrollValue(float value)
    {
        // Half the padding is added so that a gap is split between its two neighbours. With size 1
        // and padding 0.5 the second cell spans 1.5 to 2.5: 1.2 gives floor(1.45 / 1.5) = 0, and
        // 1.3 gives floor(1.55 / 1.5) = 1.
        int row = (int)MathF.Floor((value + Pad * 0.5f) / (Pad + Size));
        // Index of the last row: 5 elements in pairs give 4 / 2 = 2. An empty list gives 0, so
        // callers that index with the row must still check the count.
        int max = Math.Max(ScrollElements.Count - 1, 0) / Math.Max(m_NumberOfSections, 1);
        return Math.Clamp(row, 0, max);
    }

    public Selectable? GetSelectableByObject(SceneObject? item) =>
        item != null && ScrollElementLookup.TryGetValue(item, out var record) && record != null ? record : null;

    public bool IsElementVisible(SceneObject? element) => GetSelectableByObject(element) is { } record && ActiveElements.Contains(record);

    /// <summary>
    /// False for an item that is not in the list. With the default ranges a cell 2.4 away is
    /// already shown but not yet due to load.
    /// </summary>
    public bool ShouldElementLoad(SceneObject? element) =>
        GetSelectableByObject(element) is { } record && GetDistanceFromScrollView(record.Cell.transform) <= m_LoadingRange;

    public void SetSelectedObject(SceneObject? selectedObject, bool isAnimated)
    {
        if (GetSelectableByObject(selectedObject) is not { } record) return;
        // The layout is refreshed first because the marker copies the cell's local position; the
        // false below keeps the selection from raising the event or playing the sound.
        UpdateElementPositions();
        UpdateSelectedObject(record, false);
    }

    public void ClearSelectedObject()
    {
        if (m_UseSelectedStateObject && m_SelectedStateObject != null) m_SelectedStateObject.SetActive(false);
        // Has to be cleared before the loop, since AlignToggle compares each record with it to
        // decide which look is due.
        SelectedObject = null;
        SelectedIndex = -1;
        foreach (var record in ScrollElements) AlignToggle(record);
    }

    public void SetLock(bool isLocked)
    {
        if (Touch is { } touch && m_ElementsGrabbable != null) OnRelease(m_ElementsGrabbable, touch);
    }

    public void UpdateControlView()
    {
        Initialize();
        // The order matters: a tether chosen here already pulls in this frame's scroll step, and
        // the visible row is worked out from the position after that step.
        UpdateTetherTarget();
        if (m_ShouldScroll) ScrollMath.UpdateScroll(this);
        UpdateVisibility(GetCellSectionForScrollValue(ScrollPosition));
    }

    /// <summary>
    /// With a response of 0.4 and a range ending at 3, position 3.1 moving outward gives 0.2 and
    /// 3.2 gives 0, while moving back gives the full 0.4.
    /// </summary>
    public float CalculateDragResponse(float delta) => ScrollMath.DragResponse(ScrollPosition, ElementsRange, delta, m_DragResponse);

    /// <summary>The entry of the tether list closest to a position, found by halving over the list as it is stored.</summary>
    public float GetClosestTetherForScrollPosition(float scrollPosition, bool roundToHigherPosition)
    {
        int n = _tethers.Count;
        // With no tethers the position comes back unchanged.
        if (n == 0) return scrollPosition;
        int low = 0, high = n - 1;
        while (low <= high)
        {
            int mid = low + (high - low) / 2;
            float value = _tethers[mid];
            if (value == scrollPosition) return value;
            if (value < scrollPosition) low = mid + 1;
            else high = mid - 1;
        }
        // Here low is the place where the position would be inserted, so both ends are handled
        // before its two neighbours are read.
        if (low == 0) return _tethers[0];
        if (low == n) return _tethers[n - 1];
        float lower = _tethers[low - 1], upper = _tethers[low];
        // Between tethers 0 and 1.5, position 0.5 gives 0, or 1.5 when rounding up. A tie goes to
        // the upper one.
        return !roundToHigherPosition && MathF.Abs(lower - scrollPosition) < MathF.Abs(upper - scrollPosition) ? lower : upper;
    }

    public void Add(SceneObject item)
    {
        Initialize();
        // Measured before HangInCell sets the item's scale to one, so the box has the size the
        // item was handed over with. An item is to be added once, as the lookup holds one record
        // per item.
        var box = RendererBox(item);
        var cell = m_ElementContainerTemplate != null ? Instantiate(m_ElementContainerTemplate) : new SceneObject();
        cell.name = $"{item.name} Container {ScrollElements.Count}";
        // The cell must be active by now: the search for a Selectable below passes over inactive
        // objects and would lead to a second one being added.
        cell.SetActive(true);
        if (m_ElementContainerTemplate != null) SetupTouchAreas(cell);
        var cellLayer = cell.GetComponent<Layer>() ?? cell.AddComponent<Layer>();
        var moveable = cell.GetComponent<Moveable>() ?? cell.AddComponent<Moveable>();
        var record = cell.GetComponentInChildren<Selectable>() ?? cell.AddComponent<Selectable>();
        if (m_DisableElementLookTargets && cell.GetComponentInChildren<Grabbable>(true) is { } grab) grab.enabled = false;
        ScrollMath.HangInCell(item, cellLayer, moveable, ElementsLayer, m_ElementsMoveable);
        record.ContainerMoveable = moveable;
        record.Element = item;
        record.Cell = cell;
        // Shrinks an item that is too big and never enlarges one: a box 3 high in a cell 2 high
        // gives d = 1.5 and a scale of about 0.67. The width is looked at only when the height
        // fits.
        float d = 1f;
        if (box.size.y > m_CellSize.y) d = box.size.y / m_CellSize.y;
        else if (box.size.x > m_CellSize.x) d = box.size.x / m_CellSize.x;
        cell.transform.localScale = new Vector3(1f / d, 1f / d, 1f);
        ScrollElementLookup[item] = record;
        ScrollElements.Add(record);
        UpdateElementPositions();
        // In a scrolling list the cell starts hidden and UpdateVisibility shows it when it is in
        // the band; a fixed list has no such pass, so its cells are shown and listed as active
        // here.
        cell.SetActive(!m_ShouldScroll);
        if (!m_ShouldScroll) ActiveElements.Add(record);
    }

    /// <summary>
    /// Swaps the item but keeps the record and its cell, so the place in the list, the active state
    /// and the selection carry over. The old item is destroyed, so the new one must be a different
    /// object. Nothing happens if the new item is null or the old one is unknown.
    /// </summary>
    public void Replace(SceneObject? existingItem, SceneObject? newItem)
    {
        if (newItem == null || GetSelectableByObject(existingItem) is not { } record) return;
        newItem.transform.localScale = Vector3.one;
        var box = RendererBox(newItem);
        var cell = record.Cell;
        // Back to one before the item goes in: PutInCell keeps the world placement, so a scaled
        // cell would leave an opposite scale on the item.
        cell.transform.localScale = Vector3.one;
        ScrollMath.PutInCell(newItem, cell.GetComponent<Layer>(), cell);
        newItem.transform.localPosition = Vector3.zero;
        SetupTouchAreas(newItem);
        record.Element = newItem;
        // The shorter side of the cell sets the scale: a cell of 2 by 3 with an elements scale of
        // 0.5 gives 1.
        float s = MathF.Min(m_CellSize.x, m_CellSize.y) * m_ElementsScale;
        cell.transform.localScale = new Vector3(s, s, 1f);
        UpdateElementPositions();
        // Needs the scale just given to the cell, because the item's position is expressed in the
        // cell's scaled space.
        AlignItemInCell(s, newItem, box);
        ScrollElementLookup.Remove(existingItem!);
        ScrollElementLookup[newItem] = record;
        if (existingItem != null) Destroy(existingItem);
        if (MaterialSwapper is { } swapper) swapper.SwapMaterials(newItem);
        if (Masker is { } masker) masker.Mask(newItem);
        AlignToggle(record);
    }

    public void Remove(SceneObject? item)
    {
        if (item == null || GetSelectableByObject(item) is not { } record) return;
        // The item leaves its cell before the cell is destroyed, so that it outlives it; the
        // caller gets it back under the list.
        ScrollMath.TakeOutOfCell(item, ElementsLayer, transform);
        ScrollElementLookup.Remove(item);
        ScrollElements.Remove(record);
        ActiveElements.Remove(record);
        Destroy(record.Cell);
        // A tether may belong to the cell that is gone, so the list is freed to choose another.
        IsTethered = false;
    }

    public void Clear()
    {
        // Cells are destroyed with their items still inside, unlike in Remove. The loop has to run
        // before the lists are emptied, as they are the way to reach the cells.
        foreach (var record in ScrollElements)
            if (record != null && record.ContainerMoveable != null) Destroy(record.ContainerMoveable.sceneObject);
        ScrollElementLookup.Clear();
        ScrollElements.Clear();
        ActiveElements.Clear();
        ScrollPosition = 0f;
        ClearSelectedObject();
    }

    public void ScrollTo(SceneObject? item, bool animated)
    {
        if (!m_ShouldScroll || GetSelectableByObject(item) is not { } record) return;
        // Going one cell size back from the centre and then rounding up lands on the cell's own
        // tether in this case: size 1, padding 0.5, offset -0.5, centre 3.5 gives 2.5, and the
        // next tether is 3.
        float t = CellScroll(record) - Size;
        if (t < ElementsRange.x) t = ElementsRange.x;
        else if (t > ElementsRange.y) t = ElementsRange.y;
        t = GetClosestTetherForScrollPosition(t, true);
        if (animated)
        {
            // Only the target is set; UpdateScroll does the moving over the next frames.
            TetherScrollPosition = t;
            IsTethered = true;
            return;
        }
        // A held touch would set the velocity again in the next frame and drag the list off its
        // new position, so it is released first.
        if (IsGrabbed && m_ElementsGrabbable!.Touch is { } held) m_ElementsGrabbable.Release(held);
        ScrollPosition = t;
        ScrollVelocity = 0f;
        IsTethered = false;
    }

    /// <summary>Places every cell on the grid and rebuilds the range and the tether positions.</summary>
    public void UpdateElementPositions(bool isAnimated = false)
    {
        float sum = 0f, lo = 0f, hi = 0f;
        int n = m_NumberOfSections;
        int count = ScrollElements.Count;
        for (int i = 0; i < count; i++)
        {
            // The sum advances half a cell before placing and the rest after, so it stands at a
            // cell's centre when used: size 1 and padding 0.5 give 0.5, 2, 3.5. With two sections
            // it moves only once per pair, so both cells share one scroll coordinate.
            if (i % 2 == 0 || n == 1) sum += Size * 0.5f;
            Vector2 position = sum * ScrollVector;
            if (n == 2)
            {
                // Moves the two cells of a pair to opposite sides of the body's centre line; the
                // even one goes left, or up in a horizontal list.
                float across = m_CellPadding.x + m_CellSize.x * 0.5f;
                bool even = i % 2 == 0;
                if (IsVertical) position.x = even ? -across : across;
                else position.y = even ? across : -across;
            }
            if (ScrollElements[i].ContainerMoveable is { } cell) cell.LocalPosition = position;
            // A first value for the upper end, 0 if there are fewer cells than visible elements.
            // SetTetherPositions replaces it once there are two tethers.
            if (i == count - m_VisibleElements) hi = sum;
            if (i % 2 == 1 || n == 1) sum += Pad + Size * 0.5f;
        }
        ElementsRange = new Vector2(lo, hi);
        // Runs last, since it reads the cell positions and the range written above.
        SetTetherPositions();
    }

    protected override void Awake() => Initialize();

    protected override void OnEnable() => _grabs.Follow(m_ElementsGrabbable);

    protected override void OnDisable() => _grabs.Unfollow();

    protected override void Update() => UpdateControlView();

    private void Initialize()
    {
        if (_initialized) return;
        _initialized = true;
        SetupTouchAreas(sceneObject);
        CanSelect = true;
        CanGrab = true;
    }

    private void SetupTouchAreas(SceneObject root)
    {
        if (Camera is not { } camera) return;
        foreach (var area in root.GetComponentsInChildren<TouchArea>(true)) area.Camera = camera;
    }

    private float CellScroll(Selectable record) =>
        record.ContainerMoveable != null ? Vector2.Dot(record.ContainerMoveable.LocalPosition, ScrollVector) : 0f;

    private void SetTetherPositions()
    {
        _tethers.Clear();
        if (ScrollElements.Count == 0) return;
        Vector2 range = ElementsRange;
        _tethers.Add(range.x);
        foreach (var record in ScrollElements)
        {
            float t = CellScroll(record) + m_TetheredOffset;
            // The two cells of a pair give the same value, and the first cell's may equal the
            // range start; each is entered once.
            if (!_tethers.Contains(t)) _tethers.Add(t);
        }
        int count = _tethers.Count;
        if (count < 2) return;
        int q = m_VisibleElements / Math.Max(m_NumberOfSections, 1);
        // Tethers 0, 1.5, 3, 4.5 and 6 give an upper end of 4.5 when q is odd and 4.5 - 1.5 = 3
        // when it is even.
        float hi = q % 2 == 0 ? _tethers[count - 2] - (_tethers[count - 1] - _tethers[count - 2]) : _tethers[count - 2];
        ElementsRange = new Vector2(range.x, hi);
        if (hi > range.x) _tethers.Add(hi);
    }

    private void UpdateTetherTarget()
    {
        if (ScrollElements.Count == 0 || _tethers.Count == 0) return;
        float p = ScrollPosition;
        float best = _tethers[0];
        // The comparison is strict, so of two equally near tethers the earlier entry is kept.
        foreach (float t in _tethers)
            if (MathF.Abs(t - p) < MathF.Abs(best - p)) best = t;
        // A list that is held, already tethered or still gliding is left alone; catching it sooner
        // would cut the glide short.
        if (!IsGrabbed && !IsTethered && MathF.Abs(ScrollVelocity) < MinTetherSpeedValue)
        {
            TetherScrollPosition = best;
            IsTethered = true;
        }
    }

    /// <summary>Shows the cells within the band and hides those beyond it, both measured by the cell's own distance.</summary>
    private void UpdateVisibility(int row)
    {
        if (!m_ShouldScroll) return;
        int n = m_NumberOfSections;
        // Begins some rows before the current one to spare the walk over earlier cells: row 5 with
        // two sections and 4 visible elements starts at 10 - 2 * 6 / 2 = 4.
        int start = Math.Max(0, row * n - n * (m_VisibleElements + 2) / 2);
        bool shown = false;
        for (int i = start; i < ScrollElements.Count; i++)
        {
            var record = ScrollElements[i];
            bool within = GetDistanceFromScrollView(record.Cell.transform) <= m_VisibilityRange;
            if (within && !ActiveElements.Contains(record))
            {
                // Activation comes before AlignToggle because MeshToggle reads activeInHierarchy:
                // in a hidden cell it reads as off even if its on mesh is switched on, and a stale
                // look would stay.
                record.Cell.SetActive(true);
                ActiveElements.Add(record);
                // A cell hidden while the selection moved shows the look of the selection as it is now.
                AlignToggle(record);
                // After a newly shown cell, the next one outside the band ends the walk; if no
                // cell is newly shown, it runs to the end of the list.
                shown = true;
            }
            else if (!within && shown) break;
        }
        // Runs backward so that RemoveAt doesn't shift entries still to be checked.
        for (int i = ActiveElements.Count - 1; i >= 0; i--)
        {
            var record = ActiveElements[i];
            if (GetDistanceFromScrollView(record.Cell.transform) <= m_VisibilityRange) continue;
            record.Cell.SetActive(false);
            ActiveElements.RemoveAt(i);
        }
    }

    private void UpdateSelectedObject(Selectable selected, bool fireEvent)
    {
        // Remembered before the change, to tell a first selection from a later one and to stay
        // silent when the same cell is chosen again.
        var previous = SelectedObject;
        if (m_UseSelectedStateObject)
        {
            if (previous == null && m_SelectedStateObject != null) m_SelectedStateObject.transform.localScale = SelectedStateScaleOffset;
            SelectedObject = selected;
            SelectedIndex = ScrollElements.IndexOf(selected);
            if (m_SelectedStateObject != null)
            {
                // The cell's local position is used as it is, so the marker has to share the
                // cells' parent space. Its own z is kept, which preserves its depth.
                Vector3 cell = selected.Cell.transform.localPosition;
                float z = m_SelectedStateObject.transform.localPosition.z;
                m_SelectedStateObject.transform.localPosition = new Vector3(cell.x + m_SelectedStateOffset.x, cell.y + m_SelectedStateOffset.y, z);
                m_SelectedStateObject.SetActive(true);
            }
        }
        else
        {
            SelectedObject = selected;
            SelectedIndex = ScrollElements.IndexOf(selected);
            foreach (var record in ScrollElements) AlignToggle(record);
        }
        if (!fireEvent || SelectedObject == previous) return;
        // Raised after the selection and its look are updated, so listeners that read
        // SelectedObject or SelectedIndex get the new values.
        SelectionDidChange?.Invoke(SelectedObject != null ? SelectedObject.Element : null);
        if (AudioSet is { } set && set.isActiveAndEnabled) set.Play(SelectElementAudio);
    }

    private void AlignToggle(Selectable record)
    {
        if (record == null || record.MeshToggle is not { } toggle) return;
        bool isSelected = record == SelectedObject;
        // Toggle only flips, so the present look is checked first; a cell that already looks right
        // would otherwise turn wrong.
        if (isSelected && toggle.IsToggleable && !toggle.IsSelected) toggle.Toggle();
        else if (!isSelected && toggle.IsToggleable && toggle.IsSelected) toggle.Toggle();
    }

    private Vector3? WorldPoint(Touch touch)
    {
        if (Camera is not { } camera) return null;
        return ScrollMath.WorldPoint(camera, touch);
    }

    private void OnGrab(Grabbable grabbable, Touch touch)
    {
        if (!CanGrab) return;
        Touch = touch;
        // Stored as a place in the content, which moves along with the list; without a camera it
        // falls back to 0.
        TouchStartScroll = WorldPoint(touch) is { } world ? GetScrollFromWorldPosition(world) : 0f;
        // Stops a glide or a pull toward a tether, so the list rests under the finger until it is
        // dragged.
        ScrollVelocity = 0f;
        IsTethered = false;
    }

    private void OnRelease(Grabbable grabbable, Touch touch)
    {
        if (Touch == null) return;
        // A drag ends without selecting. On a tap, CanSelect blocks only the selection; the tapped
        // cell is still scrolled into view.
        if (touch.IsTap && GetClosestElementForTouch(touch) is { } record)
        {
            if (CanSelect) UpdateSelectedObject(record, true);
            UpdateCenteredElements(record);
        }
        if (IsGrabbed) IsTethered = false;
        Touch = null;
    }

    private Selectable? GetClosestElementForTouch(Touch touch)
    {
        if (WorldPoint(touch) is not { } w) return null;
        // The row is clamped, so a tap beyond either end picks from the first or last row.
        int r = GetCellSectionForScrollValue(GetScrollFromWorldPosition(w));
        int n = m_NumberOfSections;
        if (n == 1) return r >= 0 && r < ScrollElements.Count ? ScrollElements[r] : null;
        Selectable? best = null;
        float bestDistance = float.PositiveInfinity;
        // Row 2 of a two-section list covers indices 4 and 5, and the cell nearest to the tap
        // wins. The count limits the last row, which may be half full.
        for (int i = r * n; i < Math.Min(r * n + n, ScrollElements.Count); i++)
        {
            Vector3 p = ScrollElements[i].Cell.transform.position;
            float distance = (new Vector2(p.x, p.y) - new Vector2(w.x, w.y)).magnitude;
            if (distance < bestDistance)
            {
                best = ScrollElements[i];
                bestDistance = distance;
            }
        }
        return best;
    }

    private void UpdateCenteredElements(Selectable record)
    {
        Vector3 c = m_ScrollCenter != null ? m_ScrollCenter.position : transform.position;
        Vector2 sv = ScrollVector;
        // Half the view's extent along the scroll direction. As that vector points down in a
        // vertical list, subtracting it gives the start of the view in both directions.
        var half = new Vector3(sv.x * m_ScrollSize.x * 0.5f, sv.y * m_ScrollSize.y * 0.5f, 0f);
        float viewLow = GetScrollFromWorldPosition(c - half), viewHigh = GetScrollFromWorldPosition(c + half);
        // The cell counts with half the padding on each side, so one whose edge just touches the
        // view's edge is scrolled in as well.
        float e = (Size + Pad) * 0.5f;
        Vector3 q = record.transform.position;
        var offset = new Vector3(sv.x * e, sv.y * e, 0f);
        float low = GetScrollFromWorldPosition(q - offset), high = GetScrollFromWorldPosition(q + offset);
        if (low < viewLow)
        {
            ScrollTo(record.Element, true);
            return;
        }
        if (high <= viewHigh) return;
        int m = m_VisibleElements / Math.Max(m_NumberOfSections, 1);
        int index = ScrollElements.IndexOf(record);
        // For a cell past the far end, the target is an earlier cell, so that the tapped one comes
        // in at the end of the view: index 5 with m = 3 scrolls to index 2. With m at 1 or less
        // the cell itself is the target.
        if (m > 1) index -= m;
        index = Math.Clamp(index, 0, ScrollElements.Count - 1);
        ScrollTo(ScrollElements[index].Element, true);
    }

    private static Bounds RendererBox(SceneObject item)
    {
        Bounds? total = null;
        foreach (var renderer in item.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (total is { } b)
            {
                b.Encapsulate(renderer.bounds);
                // Bounds is a struct and b is a copy, so the grown box has to be written back.
                total = b;
            }
            else total = renderer.bounds;
        }
        // Measured from the item's own origin: an item handed over away from the origin (an option character built
        // under its provider) is aligned in its cell like one that stands at it.
        var origin = item.transform.position;
        // An item without mesh renderers gives an empty box, which Add leaves at full scale.
        return total is { } box ? new Bounds(box.center - origin, box.size) : new Bounds(Vector3.zero, Vector3.zero);
    }

    private void AlignItemInCell(float scale, SceneObject item, Bounds bounds)
    {
        (float ax, float rx) = m_ElementsHorizontalAlignment switch
        {
            AlignmentHorizontal.Left => (-1f, bounds.min.x),
            AlignmentHorizontal.Center => (0f, bounds.center.x),
            AlignmentHorizontal.Right => (1f, bounds.max.x),
            _ => (0f, 0f),
        };
        (float ay, float ry) = m_ElementsVerticalAlignment switch
        {
            AlignmentVertical.Bottom => (-1f, bounds.min.y),
            AlignmentVertical.Middle => (0f, bounds.center.y),
            AlignmentVertical.Top => (1f, bounds.max.y),
            _ => (0f, 0f),
        };
        // The cell size is divided by the scale because the cell enlarges the item's position
        // again. For a width of 2, scale 2, left alignment and a left edge at -0.25, x is -0.5 +
        // 0.25 = -0.25; the edge then lies at -0.5, or -1 once scaled, which is the cell's left
        // side.
        item.transform.localPosition = new Vector3(m_CellSize.x / scale * 0.5f * ax - rx, m_CellSize.y / scale * 0.5f * ay - ry, 0f);
    }
}
