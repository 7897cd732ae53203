/*
 * Moves a spring-driven wheel and keeps it in step with a Signal. UpdateView must run before
 * LateUpdateView: the first moves the spring while this view holds the signal, as User during a
 * drag or as Self while settling, and writes index, fraction and selection back; the second
 * follows the signal when this view doesn't hold it, then rotates the content. The touch handlers
 * switch between the two holds. Element i stands at +i detents, so bringing it to the front takes
 * a rotation of -i detents; that is why signal and element indices have opposite signs.
 */
using System.Collections;
using Engine;
using Engine.Rendering;
using PimoAudio;
using PimoCore.Depth;
using PimoTouch;

namespace PimoCrew.Creator.Views.Controls;

/// <summary>
/// The creator's rotary picker: elements on detents round a circle, turned by a finger or kicked by a tap, always
/// coming to rest with one element at the front. Seven elements (the selected one and three each side) are placed
/// around the selected detent; the others are switched off. The rotation is a per-frame spring, shared with a
/// <see cref="Signal"/> that says which detent the wheel is on and who drives it.
/// </summary>
public sealed class WheelView : ScriptComponent, IControlView, ISignalView
{
    public const string NoContentTransformMessage = "No content transform was serialized for this WheelView, unexpected results may occur";
    public const string TickAudio = "WheelTickAudio";
    public const int VisibleCount = 7;
    public const float MinTapToScrollDelta = 0.2f;
    public const float RotationOffset = 0.06f;

    [SerializeField] private Transform? m_ContentTransform;
    [SerializeField] private MeshRenderer? m_WheelMesh;
    [SerializeField] private Signal? m_Signal;
    [SerializeField] private Layer? m_GarbageElementLayer;
    [SerializeField] private bool m_DetentFlag = true;
    [SerializeField] private int m_DetentCount;
    [SerializeField] private float m_OffsetDegrees;
    [SerializeField] private float m_TapEnvelopeDegrees = 15f;
    [SerializeField] private float m_TapForceDegrees = 5f;
    [SerializeField] private float m_MaxSwipePower = 25f;
    [SerializeField] private bool m_AdvanceWheelOnTap = true;
    [SerializeField] private float m_ElementOffset;

    /// <summary>The rotation spring: <see cref="Value"/> is the rotation added to the front angle, in degrees.</summary>
    public struct Spring
    {
        public float Damping;
        public float Response;
        public float Target;
        public float Value;
        public float ValueThreshold;
        public float Velocity;
        public float VelocityThreshold;

        /// <summary>
        /// Both limits must hold: a wheel passing its target at speed isn't at rest, nor is one
        /// standing still far from it. SetupView sets them to 1 degree and 0.0001 degrees per step.
        /// </summary>
        public readonly bool IsResting => MathF.Abs(Target - Value) <= ValueThreshold && MathF.Abs(Velocity) <= VelocityThreshold;
    }

    private readonly List<WheelElement> _elements = [];
    /// <summary>
    /// Non-filler elements in the order they were added; fillers take their MappedElement from
    /// here.
    /// </summary>
    private readonly List<WheelElement> _actualElements = [];
    private readonly Dictionary<SceneObject, WheelElement> _lookup = [];
    /// <summary>
    /// Records dropped by Clear wait here until DeleteAtEndOfFrame destroys their cells.
    /// </summary>
    private readonly List<WheelElement> _garbage = [];
    private readonly HashSet<WheelElement> _visible = [];
    private float[] _detents = [];
    private Spring _spring;
    private Touch? _touch;
    /// <summary>
    /// True until one tracked touch has ended; OnTouchUp gives no tap kick while it is set.
    /// </summary>
    private bool _isFirstTouch = true;
    private bool _initialized;
    private int _selectedIndex;
    private TouchArea? _touchArea;
    private TouchAreaObserver? _observer;
    private AudioSet? _audioSet;
    private Layer? _elementsLayer;
    private Transform? _content;

    public event Action<SceneObject?>? SelectionDidChange;

    public IReadOnlyList<WheelElement> Elements => _elements;

    public IReadOnlyList<WheelElement> ActualElements => _actualElements;

    public IReadOnlyDictionary<SceneObject, WheelElement> ElementLookup => _lookup;

    /// <summary>
    /// A struct, so callers get a copy and can't change the wheel's motion through it.
    /// </summary>
    public Spring Motion => _spring;

    public int DetentCount { get => m_DetentCount; set => m_DetentCount = value; }

    public float OffsetDegrees { get => m_OffsetDegrees; set => m_OffsetDegrees = value; }

    public bool DetentFlag { get => m_DetentFlag; set => m_DetentFlag = value; }

    public bool AdvanceWheelOnTap { get => m_AdvanceWheelOnTap; set => m_AdvanceWheelOnTap = value; }

    public float TapEnvelopeDegrees { get => m_TapEnvelopeDegrees; set => m_TapEnvelopeDegrees = value; }

    public float TapForceDegrees { get => m_TapForceDegrees; set => m_TapForceDegrees = value; }

    public float MaxSwipePower { get => m_MaxSwipePower; set => m_MaxSwipePower = value; }

    public float ElementOffset { get => m_ElementOffset; set => m_ElementOffset = value; }

    public Transform? ContentTransformSetting { get => m_ContentTransform; set => m_ContentTransform = value; }

    public MeshRenderer? WheelMesh
    {
        get => m_WheelMesh != null ? m_WheelMesh : m_WheelMesh = ContentTransform.GetComponentInChildren<MeshRenderer>(true);
        set => m_WheelMesh = value;
    }

    public Signal? Signal
    {
        get => m_Signal != null ? m_Signal : m_Signal = GetComponentInChildren<Signal>(true);
        set => m_Signal = value;
    }

    public Layer? GarbageElementLayer { get => m_GarbageElementLayer; set => m_GarbageElementLayer = value; }

    public int VisibleElementCount => VisibleCount;

    public bool HasTouch => _touch != null;

    /// <summary>
    /// 20 detents give 18 degrees. A count below 1 is treated as 1, which gives 360 and avoids
    /// dividing by zero.
    /// </summary>
    public float DetentAngle => 360f / Math.Max(m_DetentCount, 1);

    /// <summary>
    /// In degrees per step: with damping 0.15 and 20 detents it is 0.015 * 18 = 0.27. OnTouchUp
    /// divides by the damping again, so a release aims at most a tenth of a detent ahead.
    /// </summary>
    public float MaxVelocity => _spring.Damping * 0.1f * DetentAngle;

    /// <summary>
    /// An exact comparison, so the offset has to be given as 90 or 270, not as an equal angle such
    /// as -90.
    /// </summary>
    public bool IsWheelOrientationVertical => m_OffsetDegrees == 90f || m_OffsetDegrees == 270f;

    public bool AreElementsOffset => m_ElementOffset != 0f;

    /// <summary>Half the world width of the disc; 0 without one.</summary>
    public float Radius => WheelMesh is { } disc ? disc.bounds.size.x * 0.5f : 0f;

    public TouchArea? TouchArea => _touchArea;

    /// <summary>
    /// The first answer is cached, so the warning isn't repeated, and a later
    /// ContentTransformSetting has no effect while the cached transform exists.
    /// </summary>
    private Transform ContentTransform
    {
        get
        {
            if (_content != null) return _content;
            if (m_ContentTransform != null) return _content = m_ContentTransform;
            Debug.LogWarning(NoContentTransformMessage, this);
            return _content = transform;
        }
    }

    private Layer ElementsLayer => _elementsLayer != null ? _elementsLayer : _elementsLayer = ContentTransform.sceneObject.GetComponent<Layer>() ?? ContentTransform.sceneObject.AddComponent<Layer>();

    public int SelectedIndex
    {
        get => _selectedIndex;
        set
        {
            // SyncIndex assigns this on each update, so without the early return the event and the
            // tick would fire every frame.
            if (value == _selectedIndex) return;
            _selectedIndex = value;
            SelectionDidChange?.Invoke(SelectedSceneObject);
            PlayTick();
        }
    }

    public SceneObject? SelectedSceneObject =>
        _selectedIndex >= 0 && _selectedIndex < _elements.Count && _elements[_selectedIndex] != null ? _elements[_selectedIndex].SelectedElement : null;

    public static int WrapIndex(int index, int count)
    {
        if (count <= 0) return 0;
        // The remainder keeps the sign of the index in C#: -1 % 7 is -1, which becomes 6.
        int r = index % count;
        return r < 0 ? r + count : r;
    }

    /// <summary>
    /// With steps of 18, a value of 20 goes to 36 for direction 1, and to 18 for -1 or 0. Ties at
    /// direction 0 go to the even detent: 27 gives 36, and so does 45.
    /// </summary>
    public float GetDetent(float value, float period, int direction)
    {
        float step = period / Math.Max(m_DetentCount, 1);
        float x = value / step;
        if (direction >= 1) return step * MathF.Ceiling(x);
        if (direction < 0) return step * MathF.Floor(x);
        return step * MathF.Round(x, MidpointRounding.ToEven);
    }

    public float GetDetentRotation(int n) => 360f / m_DetentCount * n;

    public Vector2 GetDetentPosition(int n)
    {
        float t = (float)n / m_DetentCount * 360f * Mathf.Deg2Rad;
        return new Vector2(MathF.Cos(t), MathF.Sin(t)) * Radius;
    }

    public int GetDetentIndex(float value, float period) => Mathf.RoundToInt(value / (period / Math.Max(m_DetentCount, 1)));

    public float GetDetentDisplacement(float period) => period / Math.Max(m_DetentCount, 1);

    public static int GetDetentDirection(float velocity, float threshold) => MathF.Abs(velocity) > threshold ? (velocity > 0f ? 1 : -1) : 0;

    /// <summary>
    /// Runs once. DetentCount must be set before the first call, because the detent angles are
    /// tabulated here and Layout looks them up by the current count.
    /// </summary>
    public void SetupView()
    {
        if (_initialized) return;
        _initialized = true;
        _spring.Damping = 0.15f;
        _spring.Response = 0.01f;
        _spring.ValueThreshold = 1f;
        _spring.VelocityThreshold = 0.0001f;
        _touchArea = GetComponentInChildren<TouchArea>(true);
        _observer = GetComponentInChildren<TouchAreaObserver>(true);
        if (_observer != null)
        {
            _observer.TouchDownDelegate = OnTouchDown;
            _observer.TouchEnterDelegate = OnTouchDown;
            _observer.TouchUpDelegate = OnTouchUp;
            _observer.TouchCancelledDelegate = OnTouchUp;
        }
        _ = ContentTransform;
        _detents = new float[Math.Max(m_DetentCount, 0)];
        for (int d = 0; d < _detents.Length; d++) _detents[d] = d * 360f / m_DetentCount;
    }

    public void Add(SceneObject item, bool isFillerElement)
    {
        SetupView();
        var cell = new SceneObject(item.name + " Container");
        var cellLayer = cell.AddComponent<Layer>();
        var record = cell.AddComponent<WheelElement>();
        ElementsLayer.Add(cellLayer);
        var z = cell.transform.localPosition.z;
        cell.transform.localPosition = new Vector3(0f, 0f, z);
        cellLayer.transform.localScale = Vector3.one;
        if (item.GetComponent<Layer>() is { } itemLayer) cellLayer.Add(itemLayer);
        else item.transform.SetParent(cell.transform, true);
        // Scale and position are reset after the parenting, since local values are relative to the
        // new parent; only z is kept.
        item.transform.localScale = Vector3.one;
        item.transform.localPosition = new Vector3(0f, 0f, item.transform.localPosition.z);
        record.Cell = cell;
        record.Element = item;
        // The record isn't in the list yet, so the count equals the index it is about to get.
        float angle = DetentAngle * _elements.Count;
        item.transform.localRotation = Quaternion.Euler(0f, 0f, angle);
        PlaceElement(record, angle);
        _lookup[item] = record;
        _elements.Add(record);
        if (isFillerElement)
        {
            // The count now includes this record: with 3 real elements, a filler at index 4 maps
            // to real element 4 % 3 = 1. Real elements must come first, as a filler added before
            // them gets no mapping.
            if (_actualElements.Count > 0) record.MappedElement = _actualElements[(_elements.Count - 1) % _actualElements.Count].Element;
        }
        else
        {
            _actualElements.Add(record);
        }
        Layout();
    }

    public void Remove(SceneObject? item)
    {
        if (item == null || !_lookup.TryGetValue(item, out var record) || record == null) return;
        // The item has to leave its cell before the cell is destroyed below, or it would be
        // destroyed with it.
        if (item.GetComponent<Layer>() is { } itemLayer) ElementsLayer.Add(itemLayer);
        else item.transform.SetParent(transform, true);
        _lookup.Remove(item);
        int index = _elements.IndexOf(record);
        _elements.Remove(record);
        _actualElements.Remove(record);
        Destroy(record.Cell);
        // The selection stays on the element it named; it never points past the end of the list.
        if (index >= 0 && index < _selectedIndex) _selectedIndex--;
        // Removing the last of 5 elements while it is selected moves the index from 4 to 3; an
        // emptied list leaves 0. The field is written directly, so neither event nor tick follows.
        if (_selectedIndex >= _elements.Count) _selectedIndex = Math.Max(_elements.Count - 1, 0);
        Layout();
    }

    /// <summary>
    /// Destroys nothing: the cells, with their items still inside, go to the garbage list for
    /// DeleteStoredColorOptions. Signal and spring are zeroed together, otherwise FollowStep would
    /// turn the wheel back to the old index.
    /// </summary>
    public void Clear()
    {
        foreach (var record in _elements)
        {
            if (record == null) continue;
            _garbage.Add(record);
            if (m_GarbageElementLayer != null && record.GetComponent<Layer>() is { } layer) m_GarbageElementLayer.Add(layer);
        }
        _lookup.Clear();
        _elements.Clear();
        _actualElements.Clear();
        if (Signal is { } signal)
        {
            signal.Index = 0;
            signal.Value = 0f;
        }
        _spring.Velocity = _spring.Target = _spring.Value = 0f;
        ContentTransform.localRotation = Quaternion.identity;
    }

    public void DeleteStoredColorOptions()
    {
        // While the component is inactive no coroutine is started, and the garbage waits for a
        // later call.
        if (!isActiveAndEnabled) return;
        StartCoroutine(DeleteAtEndOfFrame());
    }

    public void ScrollTo(SceneObject? item, bool isAnimated)
    {
        SetupView();
        if (item == null || !_lookup.TryGetValue(item, out var record) || record == null) return;
        int index = _elements.IndexOf(record);
        if (Signal is { } signal)
        {
            signal.Index = -index;
            signal.Value = 0f;
        }
        _spring.Target = -index * DetentAngle;
        if (!isAnimated) _spring.Value = _spring.Target;
        // The Self hold makes UpdateView run the spring. With a free signal, LateUpdateView would
        // follow the index just written and jump straight to it. A signal that already has a
        // holder is left with it.
        if (Signal is { } s && s.Context == null) s.Lock(this, SignalType.Self);
        Layout();
    }

    /// <summary>
    /// Takes a signal index, not an element index, and no hold. Kick calls it while this view
    /// already holds the signal, so the spring carries the wheel to the new target.
    /// </summary>
    public void ScrollTo(int signalIndex)
    {
        if (Signal is { } signal)
        {
            signal.Index = signalIndex;
            signal.Value = 0f;
        }
        _spring.Target = signalIndex * DetentAngle;
        Layout();
    }

    public void SetSelectedObject(SceneObject? selectedObject, bool isAnimated)
    {
        SetupView();
        if (selectedObject == null || !_lookup.TryGetValue(selectedObject, out var record) || record == null) return;
        SelectedIndex = _elements.IndexOf(record);
        ScrollTo(selectedObject, isAnimated);
    }

    public void SetLock(bool isLocked)
    {
        // Cancelling goes through the normal release, so a wheel caught in mid-drag still settles.
        // Only touch is blocked; ScrollTo works while locked.
        if (_touch != null) CancelTouches();
        if (_touchArea != null) _touchArea.enabled = !isLocked;
    }

    public void CancelTouches()
    {
        SetupView();
        if (_touch != null) OnTouchUp(_touchArea!, _touch);
    }

    public void UpdateControlView() => UpdateView();

    public void UpdateView()
    {
        SetupView();
        if (Signal is not { } signal) return;
        if (signal.IsHeldBy(this, SignalType.User))
        {
            // The order matters in both branches: the spring moves, SyncIndex rounds it to a
            // detent, SyncValue measures the rest from that new index, and Layout reads the
            // selection that results.
            DragStep();
            SyncIndex(signal);
            SyncValue(signal);
            Layout();
        }
        else if (signal.IsHeldBy(this, SignalType.Self))
        {
            SettleStep();
            SyncIndex(signal);
            SyncValue(signal);
            Layout();
            if (_spring.IsResting)
            {
                // Drops the last fraction, within the 1 degree that IsResting tolerates, so that
                // FollowStep puts the wheel exactly on its detent once the signal is free. Without
                // detents the fraction stays, and so does the wheel.
                if (m_DetentFlag) signal.Value = 0f;
                signal.Unlock();
            }
        }
    }

    public void LateUpdateView()
    {
        SetupView();
        if (Signal is { } signal && signal.Context != this) FollowStep(signal);
        ContentTransform.localRotation = Quaternion.Euler(0f, 0f, m_OffsetDegrees + _spring.Value);
    }

    private void DragStep()
    {
        if (_touch is not { } touch || _touchArea?.Camera is not { } camera) return;
        // Both points are taken in content space, so theta is the finger's turn about the hub,
        // whatever its distance from it.
        Vector3 from = ContentTransform.InverseTransformPoint(CameraUtils.ScreenToWorldPoint(touch.PreviousPosition, transform, camera));
        Vector3 to = ContentTransform.InverseTransformPoint(CameraUtils.ScreenToWorldPoint(touch.Position, transform, camera));
        float theta = Vector2.SignedAngle(new Vector2(from.x, from.y), new Vector2(to.x, to.y));
        theta = Mathf.Clamp(theta, -m_MaxSwipePower, m_MaxSwipePower);
        _spring.Target += theta;
        // A running average that halves older movement: two steps of 10 degrees from rest give 5,
        // then 7.5. OnTouchUp takes it as the release speed.
        _spring.Velocity = (_spring.Velocity + theta) / 2f;
        _spring.Value = _spring.Target;
    }

    private void SettleStep()
    {
        // With the target on the value the spring has no pull, and damping alone brings the wheel
        // to a stop.
        if (!m_DetentFlag) _spring.Target = _spring.Value;
        // From rest 18 degrees short of the target, the first step is 18 * 0.01 = 0.18 and the
        // next 17.82 * 0.01 + 0.18 * 0.85, about 0.33. Steps count calls, not elapsed time.
        _spring.Velocity = (_spring.Target - _spring.Value) * _spring.Response + _spring.Velocity * (1f - _spring.Damping);
        _spring.Value += _spring.Velocity;
    }

    private void SyncIndex(Signal signal)
    {
        // At 18 degrees per detent, a value of -40 gives signal index -2 and element 2. The signal
        // index isn't wrapped and keeps counting over full turns.
        signal.Index = Mathf.RoundToInt(_spring.Value / DetentAngle);
        if (_elements.Count > 0) SelectedIndex = WrapIndex(-signal.Index, _elements.Count);
    }

    /// <summary>
    /// The signed rest in detents: -40 degrees at index -2 leaves -4 / 18, about -0.22. FollowStep
    /// does the reverse sum.
    /// </summary>
    private void SyncValue(Signal signal) => signal.Value = (_spring.Value - signal.Index * DetentAngle) / DetentAngle;

    private void FollowStep(Signal signal)
    {
        float value = (signal.Index + signal.Value) * DetentAngle;
        // Must come before the value is overwritten, as the velocity is the distance moved since
        // the last step.
        _spring.Velocity = value - _spring.Value;
        _spring.Target = _spring.Value = value;
    }

    private void OnTouchDown(TouchArea area, Touch touch)
    {
        if (_touch != null || Signal is not { } signal) return;
        // Ends this view's own settling so that a finger can catch a moving wheel. If the signal
        // is still held afterwards, the touch is ignored.
        if (!signal.IsHeldBy(this, SignalType.User)) signal.Unlock();
        if (signal.Context != null) return;
        _touch = touch;
        signal.Lock(this, SignalType.User);
        _spring.Velocity = 0f;
        _spring.Target = _spring.Value;
    }

    private void OnTouchUp(TouchArea area, Touch touch)
    {
        if (!ReferenceEquals(touch, _touch)) return;
        if (Signal is { } signal && signal.Context == this)
        {
            signal.Unlock();
            signal.Lock(this, SignalType.Self);
            _spring.Velocity = Mathf.Clamp(_spring.Velocity, -MaxVelocity, MaxVelocity);
            int direction = MathF.Abs(_spring.Velocity) > 1f ? MathF.Sign(_spring.Velocity) : 0;
            // Velocity / damping estimates how far the wheel would coast. With 20 detents, a value
            // of 20 and a velocity of 0.27 aim at 21.8; speeds up to 1 have direction 0, so the
            // nearest detent, 18, is chosen.
            _spring.Target = GetDetent(_spring.Value + _spring.Velocity / _spring.Damping, 360f, direction);
            // Comes last because Kick adds to the clamped velocity and may replace the target just
            // set.
            if (touch.IsTap && !_isFirstTouch && m_AdvanceWheelOnTap) Kick(signal, touch);
        }
        _touch = null;
        _isFirstTouch = false;
    }

    private void Kick(Signal signal, Touch touch)
    {
        // The kick fades with distance from the detent: with the default 15 and 5, it is -5 on the
        // detent, -2.5 at 7.5 degrees and 0 from 15 degrees on.
        float e = Mathf.Clamp(MathF.Abs(_spring.Value - signal.Index * DetentAngle) / m_TapEnvelopeDegrees, 0f, 1f);
        _spring.Velocity += -(1f - e) * m_TapForceDegrees;
        if (_touchArea?.Camera is not { } camera) return;
        Vector3 point = camera.ScreenToWorldPoint(new Vector3(touch.Position.x, touch.Position.y, 0f));
        Vector3 centre = transform.position;
        float offset = IsWheelOrientationVertical ? point.x - centre.x : point.y - centre.y;
        if (MathF.Abs(offset) <= MinTapToScrollDelta) return;
        // The wheel turns the tapped side to the front: which way that is depends on where the front faces (a front
        // on the left turns the other way from one on the right, one at the top from one at the bottom).
        float front = m_OffsetDegrees * Mathf.Deg2Rad;
        float facing = IsWheelOrientationVertical ? -MathF.Sin(front) : MathF.Cos(front);
        // With the front at 0 degrees facing is 1, so a tap below the centre gives index + 1: the
        // wheel turns by one positive step and the element at -18 degrees comes to 0.
        ScrollTo(offset * facing < 0f ? signal.Index + 1 : signal.Index - 1);
    }

    /// <summary>
    /// Seven elements round the selected detent; with fewer elements or detents than that, every element stands on
    /// the detent of its own index, so a removed element leaves no gap.
    /// </summary>
    private void Layout()
    {
        int count = _elements.Count;
        if (count == 0) return;
        if (count < VisibleCount || m_DetentCount < VisibleCount)
        {
            for (int i = 0; i < count; i++)
            {
                var record = _elements[i];
                if (record == null) continue;
                record.Cell.SetActive(true);
                float angle = DetentAngle * i;
                record.Element.transform.localRotation = Quaternion.Euler(0f, 0f, angle);
                PlaceElement(record, angle);
            }
            return;
        }
        int signalIndex = Signal?.Index ?? 0;
        // The walk runs down from three past the selection, over elements and detents separately.
        // With 10 elements, 20 detents and signal index -12, element 2 is selected: elements go
        // from 5 down to 9 by way of 0, detents from 15 down to 9.
        int e = WrapIndex(3 + _selectedIndex, count);
        int d = WrapIndex(3 + WrapIndex(-signalIndex, m_DetentCount), m_DetentCount);
        _visible.Clear();
        for (int k = 0; k < VisibleCount; k++)
        {
            var record = _elements[e];
            if (record != null)
            {
                record.Cell.SetActive(true);
                float angle = _detents[d];
                // The extra tilt runs from -0.12 degrees at k = 0 to 0.24 at k = 6; the selected
                // element, at k = 3, gets 0.06.
                record.Element.transform.localRotation = Quaternion.Euler(0f, 0f, angle + (k - 2) * RotationOffset);
                PlaceElement(record, angle);
                _visible.Add(record);
            }
            e = WrapIndex(e - 1, count);
            d = WrapIndex(d - 1, m_DetentCount);
        }
        foreach (var record in _elements)
            if (record != null && !_visible.Contains(record)) record.Disable();
    }

    private void PlaceElement(WheelElement record, float angle)
    {
        if (m_ElementOffset == 0f) return;
        float t = angle * Mathf.Deg2Rad;
        var u = new Vector3(MathF.Cos(t), MathF.Sin(t), 0f);
        // Pushes the element out to 1 + offset along its own angle: an offset of 0.2 at 90 degrees
        // gives (0, 1.2) in cell space. The world z is kept.
        Vector3 world = record.Cell.transform.TransformPoint(u + m_ElementOffset * u);
        var item = record.Element.transform;
        item.position = new Vector3(world.x, world.y, item.position.z);
    }

    private void PlayTick()
    {
        if (_audioSet == null) _audioSet = GetComponentInChildren<AudioSet>(true);
        if (_audioSet != null && _audioSet.isActiveAndEnabled) _audioSet.Play(TickAudio);
    }

    private IEnumerator DeleteAtEndOfFrame()
    {
        // The list is read after the wait, so cells cleared later in the same frame go too.
        yield return new WaitForEndOfFrame();
        foreach (var record in _garbage)
            if (record != null) Destroy(record.sceneObject);
        _garbage.Clear();
    }
}
