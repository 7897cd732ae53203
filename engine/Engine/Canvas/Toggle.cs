/*
 * Holds three pointer-driven controls: a two-state toggle, the group that makes toggles exclusive,
 * and a slider. Clicks and setters of a toggle meet in its Set, which may ask the group for leave
 * to switch off, then has the group turn the others off through their own isOn, so Set runs again
 * on them. The group knows a toggle only while it is registered, which follows enabling and
 * disabling. In the slider, pointer input becomes a fraction of the track, then a value, and Set
 * clamps it, stores it, moves the anchors and notifies.
 */
namespace Engine.Canvas;

/// <summary>An on/off control: a click flips it; its <see cref="graphic"/> (a check mark) shows while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    [SerializeField] private bool m_IsOn;
    [SerializeField] private Graphic? m_Graphic;
    [SerializeField] private ToggleGroup? m_Group;

    public readonly UIEvent<bool> onValueChanged = new();

    /// <summary>The graphic shown while on.</summary>
    public Graphic? graphic
    {
        get => m_Graphic;
        set { m_Graphic = value; ShowState(); }
    }

    /// <summary>The group that keeps at most one of its toggles on.</summary>
    public ToggleGroup? group
    {
        get => m_Group;
        // Leaves the old group before joining the new one. An inactive toggle isn't registered
        // here; OnEnable does that later. Joining while on turns the new group's other toggles
        // off.
        set
        {
            m_Group?.Unregister(this);
            m_Group = value;
            if (value != null && isActiveAndEnabled) value.Register(this);
            if (value != null && m_IsOn && isActiveAndEnabled) value.NotifyOn(this);
        }
    }

    public bool isOn
    {
        get => m_IsOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    /// <summary>
    /// The state is stored before the group and listeners are told, so both see the new value. The
    /// others' false events arrive before this toggle's true event, and they are raised even when
    /// notify is false, because NotifyOn goes through isOn.
    /// </summary>
    private void Set(bool value, bool notify)
    {
        if (m_IsOn == value) return;
        // The last toggle of a group that must keep one on stays on.
        if (!value && m_Group != null && m_Group.isActiveAndEnabled && !m_Group.allowSwitchOff && m_Group.OnlyOn(this)) return;
        m_IsOn = value;
        if (value && m_Group != null && m_Group.isActiveAndEnabled) m_Group.NotifyOn(this);
        ShowState();
        if (notify) onValueChanged.Invoke(value);
    }

    private void ShowState()
    {
        // Deactivates the graphic's whole scene object, so it must not be the toggle's own object,
        // which would be disabled with it.
        if (m_Graphic != null) m_Graphic.sceneObject.SetActive(m_IsOn);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (m_Group != null)
        {
            // Registration comes first, then a toggle that was already on claims the group and
            // switches the others off.
            m_Group.Register(this);
            if (m_IsOn) m_Group.NotifyOn(this);
        }
        ShowState();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        m_Group?.Unregister(this);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActive() || !IsInteractable()) return;
        isOn = !m_IsOn;
    }
}

/// <summary>Keeps at most one of its toggles on (exactly one unless <see cref="allowSwitchOff"/>).</summary>
public sealed class ToggleGroup : UIBehaviour
{
    [SerializeField] private bool m_AllowSwitchOff;

    private readonly List<Toggle> _toggles = new();

    public bool allowSwitchOff
    {
        get => m_AllowSwitchOff;
        set => m_AllowSwitchOff = value;
    }

    /// <summary>
    /// Evaluated lazily over the live list: registering or unregistering a toggle during
    /// enumeration throws, so copy the result first if toggles may be enabled or disabled
    /// meanwhile.
    /// </summary>
    public IEnumerable<Toggle> ActiveToggles() => _toggles.Where(t => t.isOn);

    public bool AnyTogglesOn() => _toggles.Any(t => t.isOn);

    public void SetAllTogglesOff(bool sendCallback = true)
    {
        bool was = m_AllowSwitchOff;
        // Lifted for the loop, since Set would otherwise refuse to turn off the last toggle that
        // is on.
        m_AllowSwitchOff = true;
        foreach (var t in _toggles.ToArray())
        {
            if (sendCallback) t.isOn = false;
            else t.SetIsOnWithoutNotify(false);
        }
        m_AllowSwitchOff = was;
    }

    internal void Register(Toggle t)
    {
        if (!_toggles.Contains(t)) _toggles.Add(t);
    }

    internal void Unregister(Toggle t) => _toggles.Remove(t);

    internal bool OnlyOn(Toggle t) => t.isOn && _toggles.Count(x => x.isOn) == 1;

    internal void NotifyOn(Toggle on)
    {
        // Iterates over a copy because listeners run inside the loop and may register or
        // unregister toggles.
        foreach (var t in _toggles.ToArray())
            if (!ReferenceEquals(t, on) && t.isOn)
            {
                bool was = m_AllowSwitchOff;
                // Needed when the toggle being turned on is disabled and so unregistered: the
                // other one then counts as the only one on, and Set would refuse to switch it off.
                m_AllowSwitchOff = true;
                t.isOn = false;
                m_AllowSwitchOff = was;
            }
    }
}

/// <summary>
/// A value between a minimum and a maximum, shown by a fill that grows along the direction and a handle at its
/// end; pressing or dragging along the track sets it.
/// </summary>
public sealed class Slider : Selectable, IInitializePotentialDragHandler, IDragHandler
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    [SerializeField] private RectTransform? m_FillRect;
    [SerializeField] private RectTransform? m_HandleRect;
    [SerializeField] private Direction m_Direction = Direction.LeftToRight;
    [SerializeField] private float m_MinValue;
    [SerializeField] private float m_MaxValue = 1f;
    [SerializeField] private bool m_WholeNumbers;
    [SerializeField] private float m_Value;

    public readonly UIEvent<float> onValueChanged = new();

    public RectTransform? fillRect { get => m_FillRect; set { m_FillRect = value; ShowValue(); } }
    public RectTransform? handleRect { get => m_HandleRect; set { m_HandleRect = value; ShowValue(); } }
    public Direction direction { get => m_Direction; set { m_Direction = value; ShowValue(); } }
    /// <summary>
    /// Changing a bound clamps the stored value for good and may raise the event: with 8 stored, a
    /// maximum of 5 stores 5, and going back to 10 leaves 5.
    /// </summary>
    public float minValue { get => m_MinValue; set { m_MinValue = value; Set(m_Value, true); } }
    public float maxValue { get => m_MaxValue; set { m_MaxValue = value; Set(m_Value, true); } }
    public bool wholeNumbers { get => m_WholeNumbers; set { m_WholeNumbers = value; Set(m_Value, true); } }

    public float value
    {
        get => Clamp(m_Value);
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    /// <summary>The value as a fraction of the range (0 at the minimum).</summary>
    public float normalizedValue
    {
        // Equal bounds give 0 rather than a division by a zero range.
        get => Mathf.Approximately(m_MinValue, m_MaxValue) ? 0f : Mathf.InverseLerp(m_MinValue, m_MaxValue, value);
        set => this.value = Mathf.Lerp(m_MinValue, m_MaxValue, value);
    }

    private int axis => m_Direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;
    private bool reversed => m_Direction is Direction.RightToLeft or Direction.TopToBottom;

    private float Clamp(float v)
    {
        // Math.Clamp throws when its lower bound exceeds the upper, so swapped bounds are ordered
        // first. Rounding sends halves to the even number: 2.5 becomes 2, 3.5 becomes 4.
        float lo = MathF.Min(m_MinValue, m_MaxValue), hi = MathF.Max(m_MinValue, m_MaxValue);
        v = Math.Clamp(v, lo, hi);
        return m_WholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float v, bool notify)
    {
        v = Clamp(v);
        bool changed = m_Value != v;
        m_Value = v;
        // Redraws even when the value is unchanged, since a new bound moves the fraction.
        ShowValue();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        ShowValue();
    }

    private void ShowValue()
    {
        float t = normalizedValue;
        if (m_FillRect != null)
        {
            var min = m_FillRect.anchorMin;
            var max = m_FillRect.anchorMax;
            // Only the component along the axis changes. At a fraction of 0.25 the fill spans 0 to
            // 0.25, or 0.75 to 1 when reversed, with the handle at 0.25 or 0.75.
            min[axis] = reversed ? 1f - t : 0f;
            max[axis] = reversed ? 1f : t;
            m_FillRect.anchorMin = min;
            m_FillRect.anchorMax = max;
        }
        if (m_HandleRect != null)
        {
            var min = m_HandleRect.anchorMin;
            var max = m_HandleRect.anchorMax;
            min[axis] = max[axis] = reversed ? 1f - t : t;
            m_HandleRect.anchorMin = min;
            m_HandleRect.anchorMax = max;
        }
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable()) MoveTo(eventData);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) { }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsActive() && IsInteractable()) MoveTo(eventData);
    }

    // The track is the parent of the fill (or of the handle); a point along it sets the value.
    private void MoveTo(PointerEventData eventData)
    {
        var track = (m_FillRect?.parent ?? m_HandleRect?.parent) as RectTransform ?? rectTransform;
        var cam = eventData.pressEventCamera;
        Vector3 world;
        // Without a camera the screen position already serves as the world position.
        if (cam == null) world = new Vector3(eventData.position.x, eventData.position.y, 0f);
        else
        {
            var ray = cam.ScreenPointToRay(eventData.position);
            var normal = track.rotation * Vector3.forward;
            float denom = Vector3.Dot(ray.direction, normal);
            // A ray parallel to the track's plane has no usable intersection, so the value stays
            // as it is.
            if (MathF.Abs(denom) < 1e-6f) return;
            world = ray.origin + ray.direction * (Vector3.Dot(track.position - ray.origin, normal) / denom);
        }
        var local = track.worldToLocalMatrix.MultiplyPoint3x4(world);
        var r = track.rect;
        // On a track from -50 to 50, a local x of 25 gives 0.75; over a range of 0 to 10 that sets
        // 7.5, or 2.5 when reversed.
        float t = Mathf.InverseLerp(axis == 0 ? r.xMin : r.yMin, axis == 0 ? r.xMax : r.yMax, axis == 0 ? local.x : local.y);
        normalizedValue = reversed ? 1f - t : t;
    }
}
