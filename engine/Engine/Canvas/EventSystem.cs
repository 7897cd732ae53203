namespace Engine.Canvas;

using Engine.Input;
using Engine.Rendering;

public interface IEventSystemHandler { }
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData eventData); }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData eventData); }
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData eventData); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData eventData); }
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData eventData); }
public interface ISelectHandler : IEventSystemHandler { void OnSelect(BaseEventData eventData); }
public interface IDeselectHandler : IEventSystemHandler { void OnDeselect(BaseEventData eventData); }

/// <summary>Called every frame on the selected object (a focused input field reads its keys here).</summary>
public interface IUpdateSelectedHandler : IEventSystemHandler { void OnUpdateSelected(BaseEventData eventData); }

/// <summary>An event on its way to handlers.</summary>
public class BaseEventData
{
    public BaseEventData(EventSystem? eventSystem) => this.eventSystem = eventSystem;

    public EventSystem? eventSystem { get; }

    /// <summary>A handler took the event; the ones after it may leave it alone.</summary>
    public bool used { get; private set; }

    public void Use() => used = true;

    internal void Reset() => used = false;

    public SceneObject? selectedObject => eventSystem?.currentSelectedObject;
}

/// <summary>What a ray from a screen point hit.</summary>
public struct RaycastResult
{
    public SceneObject? sceneObject;
    public BaseRaycaster? module;
    public float distance;
    public int index;
    public int depth;
    public int sortingOrder;
    public Vector3 worldPosition;
    public Vector2 screenPosition;

    public readonly bool isValid => sceneObject != null && module != null;
}

/// <summary>One pointer (a finger, or the mouse) and what it is doing with the interface.</summary>
public sealed class PointerEventData : BaseEventData
{
    public PointerEventData(EventSystem? eventSystem) : base(eventSystem) { }

    /// <summary>The finger id of a touch; -1 for the mouse's left button.</summary>
    public int pointerId { get; set; }
    public Vector2 position { get; set; }
    public Vector2 delta { get; set; }
    public Vector2 pressPosition { get; set; }
    public Vector2 scrollDelta { get; set; }
    public RaycastResult pointerCurrentRaycast { get; set; }
    public RaycastResult pointerPressRaycast { get; set; }

    /// <summary>The object under the pointer that received the enter event.</summary>
    public SceneObject? pointerEnter { get; set; }

    /// <summary>The object that took the press (its down handler, or its click handler).</summary>
    public SceneObject? pointerPress { get; set; }

    /// <summary>The object the press hit, handler or not.</summary>
    public SceneObject? rawPointerPress { get; set; }

    /// <summary>The object that drags with this pointer.</summary>
    public SceneObject? pointerDrag { get; set; }

    public bool dragging { get; set; }

    /// <summary>The press can still become a click (it has not turned into a drag).</summary>
    public bool eligibleForClick { get; set; }
    public int clickCount { get; set; }
    public float clickTime { get; set; }

    /// <summary>The objects that have had an enter event and not yet an exit.</summary>
    public List<SceneObject> hovered { get; } = new(4);

    public Camera? enterEventCamera => pointerCurrentRaycast.module?.eventCamera;
    public Camera? pressEventCamera => pointerPressRaycast.module?.eventCamera;

    public bool IsPointerMoving() => delta.sqrMagnitude > 0f;

    /// <summary>Back to a new record's values, for the input module to use it for its next pointer.</summary>
    internal void Clear()
    {
        Reset();
        pointerId = 0;
        position = delta = pressPosition = scrollDelta = Vector2.zero;
        pointerCurrentRaycast = pointerPressRaycast = default;
        pointerEnter = pointerPress = rawPointerPress = pointerDrag = null;
        dragging = eligibleForClick = false;
        clickCount = 0;
        clickTime = 0f;
        hovered.Clear();
    }
}

/// <summary>Sends events to handler components: to one object, or to the first object up the hierarchy that has a handler.</summary>
public static class ExecuteEvents
{
    public delegate void EventFunction<in T>(T handler, BaseEventData eventData);

    public static readonly EventFunction<IPointerEnterHandler> pointerEnterHandler = (h, e) => h.OnPointerEnter((PointerEventData)e);
    public static readonly EventFunction<IPointerExitHandler> pointerExitHandler = (h, e) => h.OnPointerExit((PointerEventData)e);
    public static readonly EventFunction<IPointerDownHandler> pointerDownHandler = (h, e) => h.OnPointerDown((PointerEventData)e);
    public static readonly EventFunction<IPointerUpHandler> pointerUpHandler = (h, e) => h.OnPointerUp((PointerEventData)e);
    public static readonly EventFunction<IPointerClickHandler> pointerClickHandler = (h, e) => h.OnPointerClick((PointerEventData)e);
    public static readonly EventFunction<IInitializePotentialDragHandler> initializePotentialDrag = (h, e) => h.OnInitializePotentialDrag((PointerEventData)e);
    public static readonly EventFunction<IBeginDragHandler> beginDragHandler = (h, e) => h.OnBeginDrag((PointerEventData)e);
    public static readonly EventFunction<IDragHandler> dragHandler = (h, e) => h.OnDrag((PointerEventData)e);
    public static readonly EventFunction<IEndDragHandler> endDragHandler = (h, e) => h.OnEndDrag((PointerEventData)e);
    public static readonly EventFunction<IScrollHandler> scrollHandler = (h, e) => h.OnScroll((PointerEventData)e);
    public static readonly EventFunction<ISelectHandler> selectHandler = (h, e) => h.OnSelect(e);
    public static readonly EventFunction<IDeselectHandler> deselectHandler = (h, e) => h.OnDeselect(e);
    public static readonly EventFunction<IUpdateSelectedHandler> updateSelectedHandler = (h, e) => h.OnUpdateSelected(e);

    /// <summary>Calls every enabled handler of type <typeparamref name="T"/> on the object; true when there was one.</summary>
    public static bool Execute<T>(SceneObject? target, BaseEventData eventData, EventFunction<T> function) where T : class, IEventSystemHandler
    {
        if (target == null || target.isDestroyed) return false;
        // The components as they stand now (a handler may add or remove some), in a borrowed array: an event makes no
        // garbage, and a drag sends one every frame.
        var components = target.components;
        int count = components.Count;
        var copy = ScratchArrays<Component>.Rent(count);
        components.CopyTo(copy);
        bool any = false;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var c = copy[i];
                if (c is not T handler || !Handles(c)) continue;
                any = true;
                try
                {
                    function(handler, eventData);
                }
                catch (Exception e)
                {
                    Debug.LogException(e);
                }
            }
        }
        finally
        {
            ScratchArrays<Component>.Return(copy, count);
        }
        return any;
    }

    /// <summary>Sends the event to the first object from <paramref name="root"/> upwards that handles it; returns that object.</summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject? root, BaseEventData eventData, EventFunction<T> function) where T : class, IEventSystemHandler
    {
        for (var t = root?.transform; t != null; t = t.parent)
            if (Execute(t.sceneObject, eventData, function)) return t.sceneObject;
        return null;
    }

    /// <summary>The first object from <paramref name="root"/> upwards with an enabled handler of type <typeparamref name="T"/>.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? root) where T : class, IEventSystemHandler
    {
        for (var t = root?.transform; t != null; t = t.parent)
            if (CanHandle<T>(t.sceneObject)) return t.sceneObject;
        return null;
    }

    public static bool CanHandle<T>(SceneObject so) where T : class, IEventSystemHandler
    {
        foreach (var c in so.components)
            if (c is T && Handles(c)) return true;
        return false;
    }

    private static bool Handles(Component c) => !c.isDestroyed && (c is not Behaviour b || b.isActiveAndEnabled);
}

/// <summary>Finds what a screen point hits, for the event system.</summary>
public abstract class BaseRaycaster : UIBehaviour
{
    private static readonly List<BaseRaycaster> All = new();

    internal static List<BaseRaycaster> all => All;

    /// <summary>The camera the hits are seen through; null for overlays.</summary>
    public abstract Camera? eventCamera { get; }

    /// <summary>Raycasters of higher priority hit first (an overlay canvas: its sorting order).</summary>
    public virtual int sortOrderPriority => int.MinValue;

    /// <summary>Among equal sort priorities, what draws later hits first.</summary>
    public virtual int renderOrderPriority => int.MinValue;

    public abstract void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList);

    protected override void OnEnable()
    {
        if (!All.Contains(this)) All.Add(this);
    }

    protected override void OnDisable() => All.Remove(this);

    internal static void ResetAll() => All.Clear();
}

/// <summary>
/// The interface's input hub: one is current; each frame its input module turns the engine's touches and mouse
/// into pointer events on whatever the raycasters find under them, and it keeps the selected object.
/// </summary>
public sealed class EventSystem : UIBehaviour
{
    [SerializeField] private int m_DragThreshold = 10;
    [SerializeField] private SceneObject? m_FirstSelected;

    private static readonly List<EventSystem> Systems = new();
    private readonly List<RaycastResult> _results = new();
    private SceneObject? _selected;
    private bool _selecting;
    private BaseEventData? _base;

    /// <summary>The event system in charge (the most recently enabled one).</summary>
    public static EventSystem? current => Systems.Count > 0 ? Systems[^1] : null;

    /// <summary>Pixels a pointer must move while pressed before it drags.</summary>
    public int pixelDragThreshold
    {
        get => m_DragThreshold;
        set => m_DragThreshold = Math.Max(0, value);
    }

    public SceneObject? firstSelectedObject
    {
        get => m_FirstSelected;
        set => m_FirstSelected = value;
    }

    public SceneObject? currentSelectedObject => _selected is { isDestroyed: false } ? _selected : null;

    /// <summary>True while a selection change is being sent (a handler must not start another).</summary>
    public bool alreadySelecting => _selecting;

    public BaseInputModule? currentInputModule => sceneObject.GetComponent<BaseInputModule>();

    internal BaseEventData baseEventData
    {
        get
        {
            _base ??= new BaseEventData(this);
            _base.Reset();
            return _base;
        }
    }

    /// <summary>Selects an object (null: nothing), sending deselect to the old one and select to the new.</summary>
    public void SetSelectedGameObject(SceneObject? selected, BaseEventData? eventData = null)
    {
        if (_selecting)
        {
            Debug.LogError($"Selecting '{selected?.name}' while already selecting an object.");
            return;
        }
        eventData ??= baseEventData;
        if (ReferenceEquals(selected, currentSelectedObject)) return;
        _selecting = true;
        try
        {
            ExecuteEvents.Execute(currentSelectedObject, eventData, ExecuteEvents.deselectHandler);
            _selected = selected;
            ExecuteEvents.Execute(selected, eventData, ExecuteEvents.selectHandler);
        }
        finally
        {
            _selecting = false;
        }
    }

    /// <summary>Every hit under the pointer from every raycaster, the one on top first.</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> raycastResults)
    {
        raycastResults.Clear();
        // A snapshot, reused: a raycaster may enable or disable others while it casts.
        _raycasters.Clear();
        _raycasters.AddRange(BaseRaycaster.all);
        foreach (var r in _raycasters)
            if (r.isActiveAndEnabled) r.Raycast(eventData, raycastResults);
        _raycasters.Clear();
        raycastResults.Sort(ByDepth);
    }

    private readonly List<BaseRaycaster> _raycasters = new();
    private static readonly Comparison<RaycastResult> ByDepth = Compare;

    /// <summary>True when a pointer (the mouse when -1) is over an object of the interface.</summary>
    public bool IsPointerOverGameObject(int pointerId = -1) =>
        currentInputModule is { } m && m.IsPointerOverGameObject(pointerId);

    private static int Compare(RaycastResult a, RaycastResult b)
    {
        if (!ReferenceEquals(a.module, b.module))
        {
            var ca = a.module!.eventCamera;
            var cb = b.module!.eventCamera;
            if (ca != null && cb != null && !ReferenceEquals(ca, cb) && ca.depth != cb.depth) return cb.depth.CompareTo(ca.depth);
            int c = b.module.sortOrderPriority.CompareTo(a.module.sortOrderPriority);
            if (c != 0) return c;
            c = b.module.renderOrderPriority.CompareTo(a.module.renderOrderPriority);
            if (c != 0) return c;
        }
        int s = b.sortingOrder.CompareTo(a.sortingOrder);
        if (s != 0) return s;
        if (a.depth != b.depth) return b.depth.CompareTo(a.depth);
        if (a.distance != b.distance) return a.distance.CompareTo(b.distance);
        return a.index.CompareTo(b.index);
    }

    protected override void OnEnable()
    {
        Systems.Remove(this);
        Systems.Add(this);
    }

    protected override void OnDisable() => Systems.Remove(this);

    protected override void Start()
    {
        if (m_FirstSelected != null) SetSelectedGameObject(m_FirstSelected);
    }

    protected override void Update()
    {
        if (!ReferenceEquals(current, this)) return;
        var module = currentInputModule ?? (BaseInputModule)sceneObject.AddComponent(typeof(StandaloneInputModule));
        if (!module.isActiveAndEnabled) return;
        module.Process();
        if (currentSelectedObject is { } sel)
            ExecuteEvents.Execute(sel, baseEventData, ExecuteEvents.updateSelectedHandler);
    }

    internal List<RaycastResult> scratchResults => _results;

    internal static void ResetAll()
    {
        Systems.Clear();
        BaseRaycaster.ResetAll();
    }
}

/// <summary>Turns device input into interface events; the event system runs its current module once a frame.</summary>
public abstract class BaseInputModule : UIBehaviour
{
    public abstract void Process();

    public virtual bool IsPointerOverGameObject(int pointerId) => false;

    protected EventSystem eventSystem => sceneObject.GetComponent<EventSystem>()!;
}

/// <summary>
/// Pointer events from the engine's touches (each finger a pointer) or, when there are none, the mouse's left
/// button (pointer -1): enter and exit, down, up and click, drags past the threshold, and the wheel.
/// </summary>
public sealed class StandaloneInputModule : BaseInputModule
{
    private readonly Dictionary<int, PointerEventData> _pointers = new();
    private readonly List<int> _gone = new();
    // The records of pointers let go, for the next pointers: a finger or the mouse that comes back makes no record.
    private readonly Stack<PointerEventData> _spare = new(8);

    public override bool IsPointerOverGameObject(int pointerId) =>
        _pointers.TryGetValue(pointerId, out var p) && p.pointerEnter != null;

    public override void Process()
    {
        var es = eventSystem;
        if (Engine.Input.Input.touchCount > 0)
        {
            ReleaseMouse();
            for (int i = 0; i < Engine.Input.Input.touchCount; i++)
            {
                var t = Engine.Input.Input.GetTouch(i);
                bool pressed = t.phase == TouchPhase.Began;
                bool released = t.phase is TouchPhase.Ended or TouchPhase.Cancelled;
                var data = Pointer(t.fingerId, t.position, es);
                ProcessPointer(data, pressed, released && t.phase != TouchPhase.Cancelled, released, es);
                if (released) Drop(t.fingerId);
            }
            return;
        }
        var m = Pointer(-1, (Vector2)Engine.Input.Input.mousePosition, es);
        m.scrollDelta = Engine.Input.Input.mouseScrollDelta;
        ProcessPointer(m, Engine.Input.Input.GetMouseButtonDown(0), Engine.Input.Input.GetMouseButtonUp(0), false, es);
        if (m.scrollDelta != Vector2.zero && m.pointerCurrentRaycast.sceneObject is { } over)
            ExecuteEvents.ExecuteHierarchy(over, m, ExecuteEvents.scrollHandler);
        // Pointers of lifted fingers that never reported an end (focus loss) are let go.
        _gone.Clear();
        foreach (var id in _pointers.Keys) if (id >= 0) _gone.Add(id);
        foreach (var id in _gone) Drop(id);
    }

    private void ReleaseMouse()
    {
        if (!_pointers.TryGetValue(-1, out var m)) return;
        Exit(m, null);
        Drop(-1);
    }

    /// <summary>Lets a pointer go; its record is kept, cleared, for a pointer to come.</summary>
    private void Drop(int id)
    {
        if (!_pointers.Remove(id, out var data)) return;
        data.Clear();
        _spare.Push(data);
    }

    private PointerEventData Pointer(int id, Vector2 position, EventSystem es)
    {
        if (!_pointers.TryGetValue(id, out var data))
        {
            data = _spare.TryPop(out var spare) && spare.eventSystem == es ? spare : new PointerEventData(es);
            data.pointerId = id;
            data.position = position;
            _pointers[id] = data;
        }
        data.Reset();
        data.delta = position - data.position;
        data.position = position;
        data.scrollDelta = Vector2.zero;
        var results = es.scratchResults;
        es.RaycastAll(data, results);
        data.pointerCurrentRaycast = results.Count > 0 ? results[0] : default;
        results.Clear();
        return data;
    }

    private void ProcessPointer(PointerEventData data, bool pressed, bool released, bool lifted, EventSystem es)
    {
        var over = data.pointerCurrentRaycast.sceneObject;
        if (!lifted || pressed) Enter(data, over);

        if (pressed)
        {
            data.eligibleForClick = true;
            data.delta = Vector2.zero;
            data.dragging = false;
            data.pressPosition = data.position;
            data.pointerPressRaycast = data.pointerCurrentRaycast;
            var selectable = ExecuteEvents.GetEventHandler<ISelectHandler>(over);
            if (!ReferenceEquals(selectable, es.currentSelectedObject)) es.SetSelectedGameObject(null, data);
            var press = ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.pointerDownHandler)
                        ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
            float now = Time.unscaledTime;
            if (press != null && ReferenceEquals(press, data.pointerPress) && now - data.clickTime < 0.3f) data.clickCount++;
            else data.clickCount = 1;
            data.clickTime = now;
            data.pointerPress = press;
            data.rawPointerPress = over;
            data.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
            if (data.pointerDrag != null) ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.initializePotentialDrag);
        }

        if (!pressed && data.pointerDrag != null && (data.pointerPress != null || data.dragging || data.rawPointerPress != null) && !released && !lifted)
            Drag(data, es);

        if (released || lifted)
        {
            ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUpHandler);
            var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
            if (released && data.pointerPress != null && ReferenceEquals(data.pointerPress, clickHandler) && data.eligibleForClick)
                ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerClickHandler);
            if (data.pointerDrag != null && data.dragging)
                ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.endDragHandler);
            data.eligibleForClick = false;
            data.pointerPress = null;
            data.rawPointerPress = null;
            data.dragging = false;
            data.pointerDrag = null;
            // A lifted finger leaves whatever it was over.
            if (data.pointerId >= 0) Exit(data, null);
        }
    }

    private void Drag(PointerEventData data, EventSystem es)
    {
        if (!data.dragging)
        {
            if (data.rawPointerPress == null && data.pointerPress == null) return;
            float threshold = es.pixelDragThreshold;
            if ((data.pressPosition - data.position).sqrMagnitude < threshold * threshold) return;
            ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.beginDragHandler);
            data.dragging = true;
        }
        if (data.pointerPress != null && !ReferenceEquals(data.pointerPress, data.pointerDrag))
        {
            ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUpHandler);
            data.eligibleForClick = false;
            data.pointerPress = null;
            data.rawPointerPress = null;
        }
        ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.dragHandler);
    }

    // Exit from the objects the pointer has left (up to the one shared with the new target), enter the new ones.
    private static void Enter(PointerEventData data, SceneObject? target)
    {
        if (ReferenceEquals(data.pointerEnter, target)) return;
        var common = Common(data.pointerEnter, target);
        for (var t = data.pointerEnter?.transform; t != null && !ReferenceEquals(t.sceneObject, common); t = t.parent)
        {
            ExecuteEvents.Execute(t.sceneObject, data, ExecuteEvents.pointerExitHandler);
            data.hovered.Remove(t.sceneObject);
        }
        data.pointerEnter = target;
        for (var t = target?.transform; t != null && !ReferenceEquals(t.sceneObject, common); t = t.parent)
        {
            ExecuteEvents.Execute(t.sceneObject, data, ExecuteEvents.pointerEnterHandler);
            data.hovered.Add(t.sceneObject);
        }
    }

    private static void Exit(PointerEventData data, SceneObject? _)
    {
        // In a borrowed array, as an exit handler may change what is hovered: a finger lifted makes no garbage.
        int count = data.hovered.Count;
        var left = ScratchArrays<SceneObject>.Rent(count);
        data.hovered.CopyTo(left);
        try
        {
            for (int i = 0; i < count; i++) ExecuteEvents.Execute(left[i], data, ExecuteEvents.pointerExitHandler);
        }
        finally
        {
            ScratchArrays<SceneObject>.Return(left, count);
        }
        data.hovered.Clear();
        data.pointerEnter = null;
    }

    private static SceneObject? Common(SceneObject? a, SceneObject? b)
    {
        if (a == null || b == null) return null;
        for (var t = a.transform; t != null; t = t.parent)
            if (b.transform == t || b.transform.IsChildOf(t)) return t.sceneObject;
        return null;
    }
}

/// <summary>
/// Hits the graphics of its canvas: those that are ray targets, inside their rectangle and any mask, and under
/// no canvas group that lets rays through. Overlay canvases rank by sorting order, above camera canvases.
/// </summary>
public sealed class GraphicRaycaster : BaseRaycaster
{
    [SerializeField] private bool m_IgnoreReversedGraphics = true;

    public bool ignoreReversedGraphics { get => m_IgnoreReversedGraphics; set => m_IgnoreReversedGraphics = value; }

    private Canvas? canvas => sceneObject.GetComponent<Canvas>();

    public override Camera? eventCamera => canvas?.rootCanvas.eventCamera;

    public override int sortOrderPriority =>
        canvas is { } c && c.rootCanvas.renderMode == RenderMode.ScreenSpaceOverlay ? c.drawingCanvas.sortingOrder : int.MinValue;

    public override int renderOrderPriority
    {
        get
        {
            if (canvas is not { } c || c.rootCanvas.renderMode != RenderMode.ScreenSpaceOverlay) return int.MinValue;
            return CanvasSystem.Sorted().IndexOf(c.drawingCanvas);
        }
    }

    public override void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList)
    {
        if (canvas is not { isActiveAndEnabled: true } c) return;
        CanvasSystem.EnsureUpdated();
        var drawing = c.drawingCanvas;
        var root = c.rootCanvas;
        var cam = root.renderMode == RenderMode.ScreenSpaceOverlay ? null : eventCamera;
        var screen = eventData.position;
        Ray ray = default;
        if (cam != null)
        {
            if (!cam.pixelRect.Contains(screen)) return;
            ray = cam.ScreenPointToRay(screen);
        }
        var entries = drawing.batcher.entries;
        var ct = c.transform;
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            var g = e.graphic;
            if (g.isDestroyed || !g.raycastTarget || !e.blocksRaycasts || !g.isActiveAndEnabled) continue;
            if (!ReferenceEquals(drawing, c) && !g.transform.IsChildOf(ct)) continue;
            var rt = g.rectTransform;
            Vector3 world;
            float distance = 0f;
            if (cam == null) world = new Vector3(screen.x, screen.y, 0f);
            else
            {
                var normal = rt.rotation * Vector3.forward;
                float denom = Vector3.Dot(ray.direction, normal);
                if (MathF.Abs(denom) < 1e-6f) continue;
                distance = Vector3.Dot(rt.position - ray.origin, normal) / denom;
                if (distance < 0f) continue;
                if (m_IgnoreReversedGraphics && Vector3.Dot(cam.transform.forward, normal) < 0f) continue;
                world = ray.origin + ray.direction * distance;
            }
            if (e.clipped && !e.clip.Contains(new Vector2(world.x, world.y))) continue;
            var local = rt.worldToLocalMatrix.MultiplyPoint3x4(world);
            if (!g.Raycast(new Vector2(local.x, local.y))) continue;
            resultAppendList.Add(new RaycastResult
            {
                sceneObject = g.sceneObject,
                module = this,
                distance = distance,
                index = resultAppendList.Count,
                depth = e.graphic.depth,
                sortingOrder = drawing.sortingOrder,
                worldPosition = world,
                screenPosition = screen,
            });
        }
    }
}
