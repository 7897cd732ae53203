#pragma warning disable CS0649 // written by scene data
using Engine;
using Engine.Rendering;
using PimoPlayset.Core;

namespace PimoPlayset.Panning;

/// <summary>
/// The pan tracker's vertical twin: it follows the same targets (added and removed with the pan tracker's), and a
/// target carried out of the safe band round the view centre pulls the world up or down after it, as far as it has
/// moved out from its closest approach. Strength, response fade, damper, camera and pan body are the pan tracker's.
/// </summary>
public class TiltTargetTracker : ScriptComponent
{
    [SerializeField] private PanTargetTracker? m_PanTargetTracker;
    [SerializeField] private TiltBounds? m_Bounds;
    [SerializeField] private float m_SafeArea;

    private readonly AxisTargetTracking _tracking = new(1);
    private Action<Moveable, Vector2>? _onAdd;
    private Action<Moveable>? _onRemove;
    private Action? _onForce, _onRecalculate;
    private PanTargetTracker? _subscribed;

    public event Action<Moveable, Vector2>? DidAddTarget;

    public event Action<Moveable>? DidRemoveTarget;

    public event Action? DidApplyTrackingForce;

    public event Action? DidRecalculateAnchors;

    public PanTargetTracker? PanTargetTracker { get => m_PanTargetTracker; set => m_PanTargetTracker = value; }

    public TiltBounds? Bounds { get => m_Bounds; set => m_Bounds = value; }

    public float SafeArea { get => m_SafeArea; set => m_SafeArea = value; }

    public Dictionary<Moveable, Vector2> Targets => _tracking.Targets;

    public Dictionary<Moveable, Vector2> Anchors => _tracking.Anchors;

    public bool IsEmpty => _tracking.IsEmpty;

    public Camera? Camera => m_PanTargetTracker?.Camera;

    public Moveable? Moveable => m_PanTargetTracker?.Moveable;

    private Vector2 Origin => m_PanTargetTracker != null ? m_PanTargetTracker.AnchorOrigin : Vector2.zero;

    protected override void OnEnable()
    {
        Unsubscribe();
        if (m_PanTargetTracker is not { } pan) return;
        _onAdd ??= Add;
        _onRemove ??= Remove;
        _onForce ??= ApplyTrackingForce;
        _onRecalculate ??= RecalculateAnchors;
        pan.DidAddTarget += _onAdd;
        pan.DidRemoveTarget += _onRemove;
        pan.DidApplyTrackingForce += _onForce;
        pan.DidRecalculateAnchors += _onRecalculate;
        _subscribed = pan;
    }

    protected override void OnDisable() => Unsubscribe();

    public void Add(Moveable? target, Vector2 offset)
    {
        if (_tracking.Add(target, offset, Origin)) DidAddTarget?.Invoke(target!, offset);
    }

    public void Remove(Moveable? target)
    {
        if (_tracking.Remove(target)) DidRemoveTarget?.Invoke(target!);
    }

    public Vector2 GetOffset(Moveable target) => _tracking.GetOffset(target);

    public Vector2 GetPosition(Moveable target) => _tracking.GetPosition(target);

    private float ResponseFade => m_PanTargetTracker != null ? m_PanTargetTracker.ResponseFade : 0f;

    /// <summary>The target's closest vertical approach to the view centre since its anchor was last reset.</summary>
    public Vector2 CalculateAnchor(Moveable target) => _tracking.CalculateAnchor(target, Origin);

    public float CalculateAnchorResponse(Moveable target) => _tracking.CalculateAnchorResponse(target, Origin, ResponseFade);

    public float GetTrackingResponse(Moveable target)
    {
        float halfHeight = Camera is { } camera ? camera.orthographicSize : 0f;
        return _tracking.CalculateTrackingResponse(target, Origin, halfHeight, m_SafeArea, ResponseFade);
    }

    /// <summary>Runs right after the pan tracker's step: the vertical pull of every target, then the paginator's turn.</summary>
    public void ApplyTrackingForce()
    {
        if (!_tracking.IsEmpty && Moveable is { } body && m_PanTargetTracker is { } pan)
        {
            float sum = 0f;
            var targets = _tracking.Snapshot();
            foreach (var target in targets) sum += GetTrackingResponse(target);
            targets.Clear();
            body.Velocity += ClampTrackingForce(new Vector2(0f, sum * pan.Strength));
        }
        DidApplyTrackingForce?.Invoke();
    }

    /// <summary>Corrects a force whose damped glide would carry the world past the edge ahead (at most by twice the force).</summary>
    public Vector2 ClampTrackingForce(Vector2 force)
    {
        Vector2 f = new(0f, force.y);
        if (f.sqrMagnitude < Moveable.Tolerance || Moveable is not { } body || m_Bounds is not { } bounds) return f;
        return _tracking.ClampTrackingForce(f, body, m_PanTargetTracker?.Damper?.Damping ?? 0f, bounds.MarginDown, bounds.MarginUp);
    }

    public void RecalculateAnchors()
    {
        _tracking.RecalculateAnchors(Origin);
        DidRecalculateAnchors?.Invoke();
    }

    private void Unsubscribe()
    {
        if (_subscribed is { } pan)
        {
            pan.DidAddTarget -= _onAdd;
            pan.DidRemoveTarget -= _onRemove;
            pan.DidApplyTrackingForce -= _onForce;
            pan.DidRecalculateAnchors -= _onRecalculate;
        }
        _subscribed = null;
    }
}
