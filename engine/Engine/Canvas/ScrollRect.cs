/*
 * Turns drags and wheel steps into changes of a content rectangle's anchoredPosition, with the
 * edges measured in the view's local space. OnBeginDrag records where pointer and content started,
 * OnDrag places the content from those two points, and LateUpdate takes over once OnEndDrag clears
 * the dragging flag, springing or gliding the content. Offset supplies the correction that brings
 * the content back to the edges, and the moves all end in SetContent, which holds locked axes
 * still and notifies listeners. During a drag LateUpdate also measures the velocity that the later
 * glide starts from.
 */
namespace Engine.Canvas;

/// <summary>
/// Moves its content inside a viewport (usually masked) by dragging and by the mouse wheel. Elastic movement
/// lets the content be pulled past its edges and springs back; clamped movement stops at the edges. After a
/// drag the content glides on, slowing down, while <see cref="inertia"/> is on.
/// </summary>
public sealed class ScrollRect : UIBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType { Unrestricted, Elastic, Clamped }

    [SerializeField] private RectTransform? m_Content;
    [SerializeField] private RectTransform? m_Viewport;
    [SerializeField] private bool m_Horizontal = true;
    [SerializeField] private bool m_Vertical = true;
    [SerializeField] private MovementType m_MovementType = MovementType.Elastic;
    /// <summary>
    /// Passed to SmoothDamp as its smoothing time, so a larger value makes the spring back slower.
    /// </summary>
    [SerializeField] private float m_Elasticity = 0.1f;
    [SerializeField] private bool m_Inertia = true;
    /// <summary>
    /// Share of the velocity left after one second of gliding: at 0.135, a speed of 1000 falls to
    /// 135.
    /// </summary>
    [SerializeField] private float m_DecelerationRate = 0.135f;
    [SerializeField] private float m_ScrollSensitivity = 20f;

    /// <summary>
    /// Raised from SetContent after the content has moved, with the new normalized position.
    /// </summary>
    public readonly UIEvent<Vector2> onValueChanged = new();

    /// <summary>
    /// The pointer start is in the view's local space; the content start and previous position are
    /// anchoredPosition values. Velocity is in units per second.
    /// </summary>
    private Vector2 _pointerStart, _contentStart, _velocity, _previous;
    private bool _dragging;
    /// <summary>
    /// Speed that SmoothDamp carries from frame to frame on each axis, kept apart from the glide
    /// velocity.
    /// </summary>
    private Vector2 _springSpeed;

    public RectTransform? content { get => m_Content; set => m_Content = value; }
    public RectTransform? viewport { get => m_Viewport; set => m_Viewport = value; }
    public bool horizontal { get => m_Horizontal; set => m_Horizontal = value; }
    public bool vertical { get => m_Vertical; set => m_Vertical = value; }
    public MovementType movementType { get => m_MovementType; set => m_MovementType = value; }
    public float elasticity { get => m_Elasticity; set => m_Elasticity = value; }
    public bool inertia { get => m_Inertia; set => m_Inertia = value; }
    public float decelerationRate { get => m_DecelerationRate; set => m_DecelerationRate = value; }

    /// <summary>Units moved per step of the wheel.</summary>
    public float scrollSensitivity { get => m_ScrollSensitivity; set => m_ScrollSensitivity = value; }

    public Vector2 velocity { get => _velocity; set => _velocity = value; }

    /// <summary>
    /// Without a viewport the component's own rectangle serves as the view.
    /// </summary>
    private RectTransform view => m_Viewport != null ? m_Viewport : rectTransform;

    /// <summary>Where the view is over the content: (0, 0) bottom-left, (1, 1) top-right.</summary>
    public Vector2 normalizedPosition
    {
        get => new(Normalized(0), Normalized(1));
        // Each axis is applied by its own SetContent call, so listeners can be called twice for
        // one assignment, the first time with only x moved.
        set
        {
            SetNormalized(0, value.x);
            SetNormalized(1, value.y);
        }
    }

    public float horizontalNormalizedPosition { get => Normalized(0); set => SetNormalized(0, value); }
    public float verticalNormalizedPosition { get => Normalized(1); set => SetNormalized(1, value); }

    /// <summary>The content's rectangle in the view's space.</summary>
    private Rect ContentInView()
    {
        if (m_Content == null) return default;
        var r = m_Content.rect;
        // Goes through world space, so the viewport need not be the content's direct parent. Two
        // opposite corners are enough while the content is not rotated relative to the view; the
        // Min and Max keep the rectangle ordered if an axis is mirrored.
        var m = view.worldToLocalMatrix * m_Content.localToWorldMatrix;
        var a = m.MultiplyPoint3x4(new Vector3(r.xMin, r.yMin, 0));
        var b = m.MultiplyPoint3x4(new Vector3(r.xMax, r.yMax, 0));
        return Rect.MinMaxRect(MathF.Min(a.x, b.x), MathF.Min(a.y, b.y), MathF.Max(a.x, b.x), MathF.Max(a.y, b.y));
    }

    private float Normalized(int axis)
    {
        var c = ContentInView();
        var v = view.rect;
        float cMin = axis == 0 ? c.xMin : c.yMin, cSize = axis == 0 ? c.width : c.height;
        float vMin = axis == 0 ? v.xMin : v.yMin, vSize = axis == 0 ? v.width : v.height;
        // Content no larger than the view has nothing to scroll, and returning here also keeps the
        // divisor below positive. With a view of 0..100 and content of -50..250, the result is 50
        // / 200 = 0.25.
        if (cSize <= vSize) return 0f;
        return Math.Clamp((vMin - cMin) / (cSize - vSize), 0f, 1f);
    }

    private void SetNormalized(int axis, float value)
    {
        if (m_Content == null) return;
        var c = ContentInView();
        var v = view.rect;
        float cMin = axis == 0 ? c.xMin : c.yMin, cSize = axis == 0 ? c.width : c.height;
        float vMin = axis == 0 ? v.xMin : v.yMin, vSize = axis == 0 ? v.width : v.height;
        // The inverse of Normalized: for a view of 0..100 and content 300 long, 0.25 puts the
        // content's lower edge at -50. The value is not clamped, and content that fits has its
        // lower edge set on the view's.
        float want = vMin - value * Math.Max(0f, cSize - vSize);
        var p = m_Content.anchoredPosition;
        p[axis] += want - cMin;
        SetContent(p);
    }

    // How far the content must move (per axis) to sit inside the view's edges.
    private Vector2 Offset(Vector2 delta)
    {
        // The delta is a trial move, so callers can test a position before applying it. With a
        // view of 0..100, content at 10..310 gives -10, and content at -50..250 covers the view
        // and gives 0. Content at 0..40 gives 60 on y, but 0 on x.
        var c = ContentInView();
        c.position += delta;
        var v = view.rect;
        var offset = Vector2.zero;
        for (int axis = 0; axis < 2; axis++)
        {
            float cMin = axis == 0 ? c.xMin : c.yMin, cMax = axis == 0 ? c.xMax : c.yMax;
            float vMin = axis == 0 ? v.xMin : v.yMin, vMax = axis == 0 ? v.xMax : v.yMax;
            if (cMax - cMin < vMax - vMin)
            {
                // Smaller content keeps to the top (y) or the left (x).
                offset[axis] = axis == 1 ? vMax - cMax : vMin - cMin;
            }
            else if (cMin > vMin) offset[axis] = vMin - cMin;
            else if (cMax < vMax) offset[axis] = vMax - cMax;
        }
        return offset;
    }

    private void SetContent(Vector2 position)
    {
        if (m_Content == null) return;
        // Locked axes are reset before the comparison below, so a move along a locked axis alone
        // raises no event.
        if (!m_Horizontal) position.x = m_Content.anchoredPosition.x;
        if (!m_Vertical) position.y = m_Content.anchoredPosition.y;
        if (position == m_Content.anchoredPosition) return;
        m_Content.anchoredPosition = position;
        onValueChanged.Invoke(normalizedPosition);
    }

    private Vector2 LocalPoint(PointerEventData e)
    {
        // With no camera the pointer position is taken as world coordinates directly. Otherwise
        // the pointer's ray is intersected with the view's plane, and the check on denom avoids
        // dividing by almost zero when the ray runs along that plane.
        var cam = e.pressEventCamera;
        Vector3 world = e.position;
        if (cam != null)
        {
            var ray = cam.ScreenPointToRay(e.position);
            var normal = view.rotation * Vector3.forward;
            float denom = Vector3.Dot(ray.direction, normal);
            if (MathF.Abs(denom) > 1e-6f) world = ray.origin + ray.direction * (Vector3.Dot(view.position - ray.origin, normal) / denom);
        }
        var local = view.worldToLocalMatrix.MultiplyPoint3x4(world);
        return new Vector2(local.x, local.y);
    }

    /// <summary>
    /// Stops a running glide, which LateUpdate would otherwise continue from this velocity.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData eventData) => _velocity = Vector2.zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (m_Content == null || !IsActive()) return;
        _pointerStart = LocalPoint(eventData);
        _contentStart = m_Content.anchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || m_Content == null || !IsActive()) return;
        // Measured from the start of the drag rather than the last event, so corrections at the
        // edges do not build up and the content stays tied to the point where it was grabbed.
        var delta = LocalPoint(eventData) - _pointerStart;
        var position = _contentStart + delta;
        var offset = Offset(position - m_Content.anchoredPosition);
        position += offset;
        // The position is at the edge by now; subtracting the rubber value lets it out again by
        // part of the pull.
        if (m_MovementType == MovementType.Elastic)
            for (int axis = 0; axis < 2; axis++)
                if (offset[axis] != 0f) position[axis] -= Rubber(offset[axis], view.rect.size[axis]);
        SetContent(position);
    }

    /// <summary>
    /// The velocity is kept, so LateUpdate can glide on from it.
    /// </summary>
    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (m_Content == null || !IsActive()) return;
        var d = eventData.scrollDelta;
        // A horizontal-only view also answers to an ordinary vertical wheel.
        if (!m_Vertical && m_Horizontal && Math.Abs(d.x) < Math.Abs(d.y)) d = new Vector2(d.y, 0);
        // Wheel up shows what is above: the content moves down.
        var position = m_Content.anchoredPosition + new Vector2(-d.x, -d.y) * m_ScrollSensitivity;
        // Elastic content may overshoot here; LateUpdate then springs it back.
        if (m_MovementType == MovementType.Clamped) position += Offset(position - m_Content.anchoredPosition);
        SetContent(position);
    }

    /// <summary>
    /// Grows ever more slowly with the pull and stays below the view's size, keeping the pull's
    /// sign. For a view of 100, a pull of 50 gives about 21.6.
    /// </summary>
    private static float Rubber(float overStretching, float viewSize) =>
        (1f - 1f / (MathF.Abs(overStretching) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretching);

    protected override void LateUpdate()
    {
        if (m_Content == null) return;
        // Unscaled time keeps the movement going when game time is slowed or paused.
        float dt = Time.unscaledDeltaTime;
        var offset = Offset(Vector2.zero);
        var position = m_Content.anchoredPosition;
        if (!_dragging && (offset != Vector2.zero || _velocity != Vector2.zero))
        {
            for (int axis = 0; axis < 2; axis++)
            {
                if (m_MovementType == MovementType.Elastic && offset[axis] != 0f)
                {
                    float speed = _springSpeed[axis];
                    float target = position[axis] + offset[axis];
                    position[axis] = Mathf.SmoothDamp(position[axis], target, ref speed, m_Elasticity, float.PositiveInfinity, dt);
                    // SmoothDamp only creeps towards its target, so the last half unit is snapped
                    // to finish the spring.
                    if (MathF.Abs(position[axis] - target) < 0.5f) { position[axis] = target; speed = 0f; }
                    var s = _springSpeed;
                    s[axis] = speed;
                    _springSpeed = s;
                    _velocity[axis] = 0f;
                }
                else if (m_Inertia)
                {
                    var v = _velocity;
                    // Raising the rate to the elapsed time makes the slowdown independent of the
                    // frame rate. The cut-off below 1 unit per second ends the glide.
                    v[axis] *= MathF.Pow(m_DecelerationRate, dt);
                    if (MathF.Abs(v[axis]) < 1f) v[axis] = 0f;
                    _velocity = v;
                    position[axis] += _velocity[axis] * dt;
                }
                else _velocity[axis] = 0f;
            }
            if (m_MovementType == MovementType.Clamped) position += Offset(position - m_Content.anchoredPosition);
            SetContent(position);
        }
        // Blends in the content's actual speed, so one uneven frame does not decide the glide; at
        // dt 0.02 the new sample weighs 0.2. The dt check prevents a division by zero.
        if (_dragging && m_Inertia && dt > 0f)
        {
            var v = (m_Content.anchoredPosition - _previous) / dt;
            _velocity = Vector2.Lerp(_velocity, v, dt * 10f);
        }
        // Stored outside drags too, so the first sample of a new drag covers a single frame's
        // movement.
        _previous = m_Content.anchoredPosition;
    }
}
