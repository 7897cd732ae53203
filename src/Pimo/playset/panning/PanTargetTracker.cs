#pragma warning disable CS0649 // written by scene data
using Engine;
using Engine.Rendering;
using PimoEasing;
using PimoPlayset.Core;
using PimoSignalFlow;
using Touch = PimoTouch.Touch;

namespace PimoPlayset.Panning;

/// <summary>
/// Pans the world along with things carried toward the screen edges. A target outside the safe area round the view
/// centre pulls the world after it, but only as far as it has moved out from the closest point it reached (its
/// anchor); the pull is eased, suppressed outward while the world is past an edge, and corrected so that the damping
/// alone does not glide the world past the edge ahead.
/// </summary>
public class PanTargetTracker : ScriptComponent
{
    [SerializeField] private PanBounds? m_Bounds;
    [SerializeField] private PanDamper? m_Damper;
    [SerializeField] private Camera? m_Camera;
    [SerializeField] private Moveable? m_Moveable;
    [SerializeField] private float m_Strength;
    [SerializeField] private float m_SafeArea;
    [SerializeField] private float m_ResponseFade;

    private readonly AxisTargetTracking _tracking = new(0);

    public event Action<Moveable, Vector2>? DidAddTarget;

    public event Action<Moveable>? DidRemoveTarget;

    public event Action? DidApplyTrackingForce;

    public event Action? DidRecalculateAnchors;

    public Dictionary<Moveable, Vector2> Targets => _tracking.Targets;

    public Dictionary<Moveable, Vector2> Anchors => _tracking.Anchors;

    public bool IsEmpty => _tracking.IsEmpty;

    public float Strength { get => m_Strength; set => m_Strength = value; }

    public float SafeArea { get => m_SafeArea; set => m_SafeArea = value; }

    public float ResponseFade { get => m_ResponseFade; set => m_ResponseFade = value; }

    public PanBounds? Bounds => m_Bounds != null ? m_Bounds : m_Bounds = GetComponent<PanBounds>();

    public PanDamper? Damper => m_Damper != null ? m_Damper : m_Damper = GetComponent<PanDamper>();

    public Camera? Camera
    {
        get
        {
            if (m_Camera == null) m_Camera = GetComponentInChildren<Camera>();
            return m_Camera;
        }
        set => m_Camera = value;
    }

    public Moveable? Moveable
    {
        get
        {
            if (m_Moveable == null) m_Moveable = GetComponentInChildren<Moveable>();
            return m_Moveable;
        }
        set => m_Moveable = value;
    }

    /// <summary>The view centre: the tracker's own world position.</summary>
    public Vector2 AnchorOrigin
    {
        get
        {
            Vector3 p = transform.position;
            return new Vector2(p.x, p.y);
        }
    }

    public void Add(Moveable? target, Vector2 offset)
    {
        if (_tracking.Add(target, offset, AnchorOrigin)) DidAddTarget?.Invoke(target!, offset);
    }

    public void Remove(Moveable? target)
    {
        if (_tracking.Remove(target)) DidRemoveTarget?.Invoke(target!);
    }

    public Vector2 GetOffset(Moveable target) => _tracking.GetOffset(target);

    public Vector2 GetPosition(Moveable target) => _tracking.GetPosition(target);

    /// <summary>The target's closest horizontal approach to the view centre since its anchor was last reset.</summary>
    public Vector2 CalculateAnchor(Moveable target) => _tracking.CalculateAnchor(target, AnchorOrigin);

    public float CalculateAnchorResponse(Moveable target) => _tracking.CalculateAnchorResponse(target, AnchorOrigin, m_ResponseFade);

    public float CalculateTrackingResponse(Moveable target)
    {
        float halfWidth = Camera is { } camera ? camera.aspect * camera.orthographicSize : 0f;
        return _tracking.CalculateTrackingResponse(target, AnchorOrigin, halfWidth, m_SafeArea, m_ResponseFade);
    }

    /// <summary>The response, or 0 when it would push the world further out past an edge.</summary>
    public float GetTrackingResponse(Moveable target)
    {
        float r = CalculateTrackingResponse(target);
        if (Bounds is { } bounds && Moveable is { } body && bounds.GetBleed(body.Position).x * r > 0f) return 0f;
        return r;
    }

    /// <summary>Update step 1: the sum of the responses, times the strength, added to the pan body's velocity.</summary>
    public void ApplyTrackingForce()
    {
        if (!_tracking.IsEmpty && Moveable is { } body)
        {
            float sum = 0f;
            var targets = _tracking.Snapshot();
            foreach (var target in targets) sum += GetTrackingResponse(target);
            targets.Clear();
            body.Velocity += ClampTrackingForce(new Vector2(sum * m_Strength, 0f));
        }
        DidApplyTrackingForce?.Invoke();
    }

    /// <summary>Corrects a force whose damped glide would carry the world past the edge ahead (at most by twice the force).</summary>
    public Vector2 ClampTrackingForce(Vector2 force)
    {
        if (force.sqrMagnitude < Moveable.Tolerance || Moveable is not { } body || Bounds is not { } bounds) return force;
        return _tracking.ClampTrackingForce(force, body, Damper?.Damping ?? 0f, bounds.MarginLeft, bounds.MarginRight);
    }

    public void RecalculateAnchors()
    {
        _tracking.RecalculateAnchors(AnchorOrigin);
        DidRecalculateAnchors?.Invoke();
    }

    public static float Ease(float t) => Sine.EaseInOut(0f, 1f, t);
}

public interface IPanTargetTrackerProvider
{
    PanTargetTracker? Value { get; }
}

/// <summary>Finds the tracker on its object or above (again on every call unless the search is cached).</summary>
public class PanTargetTrackerSearch : ScriptComponent, IPanTargetTrackerProvider
{
    [SerializeField] private PanTargetTracker? m_PanTargetTracker;
    [SerializeField] private bool m_IsSearchCached;

    public bool IsSearchCached { get => m_IsSearchCached; set => m_IsSearchCached = value; }

    public PanTargetTracker? Value
    {
        get
        {
            if (!m_IsSearchCached || m_PanTargetTracker == null) m_PanTargetTracker = GetComponentInParent<PanTargetTracker>();
            return m_PanTargetTracker;
        }
    }
}

/// <summary>A grabbed piece is a pan target while it is held.</summary>
public class GrabbedPanTarget : ScriptComponent
{
    [SerializeField] private Grabbable? m_Grabbable;
    [SerializeField] private Moveable? m_Moveable;
    [SerializeField] private PanTargetTracker? m_Tracker;

    private Action<Grabbable, Touch>? _onGrab, _onRelease;
    private Grabbable? _subscribed;

    public Grabbable? Grabbable => m_Grabbable != null ? m_Grabbable : m_Grabbable = GetComponentInParent<Grabbable>();

    public Moveable? Moveable => m_Moveable != null ? m_Moveable : m_Moveable = GetComponentInParent<Moveable>();

    public PanTargetTracker? Tracker
    {
        get => m_Tracker != null ? m_Tracker : m_Tracker = GetComponentInParent<PanTargetTracker>();
        set => m_Tracker = value;
    }

    protected override void OnEnable()
    {
        Unsubscribe();
        if (Grabbable is not { } g) return;
        _onGrab ??= (_, _) => Tracker?.Add(Moveable, Vector2.zero);
        _onRelease ??= (_, _) => Tracker?.Remove(Moveable);
        g.OnGrab += _onGrab;
        g.OnRelease += _onRelease;
        _subscribed = g;
    }

    protected override void OnDisable() => Unsubscribe();

    private void Unsubscribe()
    {
        if (_subscribed is { } g)
        {
            if (_onGrab != null) g.OnGrab -= _onGrab;
            if (_onRelease != null) g.OnRelease -= _onRelease;
        }
        _subscribed = null;
    }
}

/// <summary>On each signal, adds its body to the tracker or removes it, as its bool provider says.</summary>
public class ConditionalPanTarget : SignalReceiver
{
    [SerializeField, DataReceiver(typeof(ScriptComponent), typeof(IPanTargetTrackerProvider))] private ScriptComponent? m_TrackerProvider;
    [SerializeField, DataReceiver(typeof(ScriptComponent), typeof(IBoolProvider))] private ScriptComponent? m_BoolProvider;
    [SerializeField] private Moveable? m_Moveable;

    public IPanTargetTrackerProvider? TrackerProvider
    {
        get => m_TrackerProvider as IPanTargetTrackerProvider;
        set => m_TrackerProvider = value as ScriptComponent;
    }

    public IBoolProvider? BoolProvider
    {
        get => m_BoolProvider as IBoolProvider;
        set => m_BoolProvider = value as ScriptComponent;
    }

    public Moveable? Moveable { get => m_Moveable; set => m_Moveable = value; }

    public bool IsAdded { get; private set; }

    public PanTargetTracker? Tracker => TrackerProvider?.Value;

    public bool IsAddingEnabled => BoolProvider?.Value ?? false;

    public override void OnSignal()
    {
        bool adding = IsAddingEnabled;
        if (adding == IsAdded || Tracker is not { } tracker || m_Moveable == null) return;
        if (adding) tracker.Add(m_Moveable, Vector2.zero);
        else tracker.Remove(m_Moveable);
        IsAdded = adding;
    }
}
