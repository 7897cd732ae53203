namespace Engine.Canvas;

/// <summary>A list of listeners called in the order they were added. Listeners added during a call wait for the next one.</summary>
public class UIEvent
{
    private readonly List<Action> _listeners = new();

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    /// <summary>Removes the first registration of the listener, if any.</summary>
    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public int listenerCount => _listeners.Count;

    /// <summary>Calls every listener; one that throws is logged and the others still run.</summary>
    public void Invoke()
    {
        foreach (var l in _listeners.ToArray())
        {
            try { l(); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}

/// <summary>Listeners that take one value.</summary>
public class UIEvent<T>
{
    private readonly List<Action<T>> _listeners = new();

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public int listenerCount => _listeners.Count;

    public void Invoke(T value)
    {
        foreach (var l in _listeners.ToArray())
        {
            try { l(value); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}

/// <summary>The tints a control shows in each of its states, and how fast it fades between them.</summary>
[Serializable]
public struct ColorBlock
{
    [SerializeField] private Color m_NormalColor;
    [SerializeField] private Color m_HighlightedColor;
    [SerializeField] private Color m_PressedColor;
    [SerializeField] private Color m_SelectedColor;
    [SerializeField] private Color m_DisabledColor;
    [SerializeField] private float m_ColorMultiplier;
    [SerializeField] private float m_FadeDuration;

    public Color normalColor { readonly get => m_NormalColor; set => m_NormalColor = value; }
    public Color highlightedColor { readonly get => m_HighlightedColor; set => m_HighlightedColor = value; }
    public Color pressedColor { readonly get => m_PressedColor; set => m_PressedColor = value; }
    public Color selectedColor { readonly get => m_SelectedColor; set => m_SelectedColor = value; }
    public Color disabledColor { readonly get => m_DisabledColor; set => m_DisabledColor = value; }
    public float colorMultiplier { readonly get => m_ColorMultiplier; set => m_ColorMultiplier = value; }
    public float fadeDuration { readonly get => m_FadeDuration; set => m_FadeDuration = value; }

    public static ColorBlock defaultColorBlock => new()
    {
        m_NormalColor = new Color32(255, 255, 255, 255),
        m_HighlightedColor = new Color32(245, 245, 245, 255),
        m_PressedColor = new Color32(200, 200, 200, 255),
        m_SelectedColor = new Color32(245, 245, 245, 255),
        m_DisabledColor = new Color32(200, 200, 200, 128),
        m_ColorMultiplier = 1f,
        m_FadeDuration = 0.1f,
    };
}

/// <summary>
/// The base of the controls: interactable or not (with every canvas group above), with a state (normal,
/// highlighted under the pointer, pressed, selected, disabled) shown as a colour tint of its target graphic.
/// </summary>
public abstract class Selectable : UIBehaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    ISelectHandler, IDeselectHandler
{
    public enum Transition { None, ColorTint }

    protected enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

    [SerializeField] private Transition m_Transition = Transition.ColorTint;
    [SerializeField] private ColorBlock m_Colors = ColorBlock.defaultColorBlock;
    [SerializeField] private Graphic? m_TargetGraphic;
    [SerializeField] private bool m_Interactable = true;

    private bool _pointerInside, _pointerDown, _selected;
    private int _groupVersion = -1;
    private bool _groupsAllow = true;
    private SelectionState _shown = (SelectionState)(-1);

    public Transition transition { get => m_Transition; set { m_Transition = value; Refresh(true); } }
    public ColorBlock colors { get => m_Colors; set { m_Colors = value; Refresh(true); } }

    /// <summary>The graphic that shows the state; by default the object's own graphic.</summary>
    public Graphic? targetGraphic
    {
        get => m_TargetGraphic;
        set { m_TargetGraphic = value; Refresh(true); }
    }

    public bool interactable
    {
        get => m_Interactable;
        set { if (m_Interactable != value) { m_Interactable = value; Refresh(false); } }
    }

    /// <summary>Interactable itself and under no canvas group that forbids it.</summary>
    public bool IsInteractable()
    {
        if (_groupVersion != CanvasSystem.structureVersion)
        {
            _groupVersion = CanvasSystem.structureVersion;
            _groupsAllow = CanvasGroup.Effective(sceneObject).interactable;
        }
        return m_Interactable && _groupsAllow;
    }

    protected bool isPointerInside => _pointerInside;
    protected bool isPointerDown => _pointerDown;

    protected SelectionState currentSelectionState =>
        !IsInteractable() ? SelectionState.Disabled
        : _pointerDown ? SelectionState.Pressed
        : _selected ? SelectionState.Selected
        : _pointerInside ? SelectionState.Highlighted
        : SelectionState.Normal;

    protected override void Awake()
    {
        if (m_TargetGraphic == null) m_TargetGraphic = sceneObject.GetComponent<Graphic>();
    }

    protected override void OnEnable() => Refresh(true);

    protected override void OnDisable()
    {
        _pointerInside = _pointerDown = _selected = false;
        if (m_TargetGraphic != null && m_Transition == Transition.ColorTint) m_TargetGraphic.CrossFadeColor(Color.white, 0f);
        _shown = (SelectionState)(-1);
    }

    protected override void Update() => Refresh(false);

    /// <summary>Shows the current state on the target graphic (at once, or fading).</summary>
    protected void Refresh(bool instant)
    {
        if (!isAttached || !isActiveAndEnabled) return;
        var state = currentSelectionState;
        if (state == _shown && !instant) return;
        _shown = state;
        OnStateChanged();
        if (m_Transition != Transition.ColorTint || m_TargetGraphic == null) return;
        var c = state switch
        {
            SelectionState.Highlighted => m_Colors.highlightedColor,
            SelectionState.Pressed => m_Colors.pressedColor,
            SelectionState.Selected => m_Colors.selectedColor,
            SelectionState.Disabled => m_Colors.disabledColor,
            _ => m_Colors.normalColor,
        } * m_Colors.colorMultiplier;
        m_TargetGraphic.CrossFadeColor(c, instant ? 0f : m_Colors.fadeDuration);
    }

    /// <summary>Called when the state changes (controls that show more than a tint override it).</summary>
    protected virtual void OnStateChanged() { }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        _pointerInside = true;
        Refresh(false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        _pointerInside = false;
        Refresh(false);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable() && eventData.eventSystem is { } es && !es.alreadySelecting) es.SetSelectedGameObject(sceneObject, eventData);
        _pointerDown = true;
        Refresh(false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        _pointerDown = false;
        Refresh(false);
    }

    public virtual void OnSelect(BaseEventData eventData)
    {
        _selected = true;
        Refresh(false);
    }

    public virtual void OnDeselect(BaseEventData eventData)
    {
        _selected = false;
        Refresh(false);
    }

    /// <summary>Makes this the event system's selected object.</summary>
    public virtual void Select()
    {
        if (EventSystem.current is { alreadySelecting: false } es) es.SetSelectedGameObject(sceneObject);
    }
}

/// <summary>A control that calls <see cref="onClick"/> when pressed and released over it while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public sealed class ButtonClickedEvent : UIEvent { }

    private readonly ButtonClickedEvent _onClick = new();

    public ButtonClickedEvent onClick => _onClick;

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActive() || !IsInteractable()) return;
        _onClick.Invoke();
    }
}

/// <summary>
/// Clips the graphics below it to its rectangle (drawn with a scissor). Its own graphic shows unless
/// <see cref="showMaskGraphic"/> is off; it still stops rays then.
/// </summary>
public sealed class Mask : UIBehaviour
{
    [SerializeField] private bool m_ShowMaskGraphic = true;

    public bool showMaskGraphic
    {
        get => m_ShowMaskGraphic;
        set { m_ShowMaskGraphic = value; CanvasSystem.structureVersion++; }
    }

    protected override void OnEnable() => CanvasSystem.structureVersion++;
    protected override void OnDisable() => CanvasSystem.structureVersion++;
}
