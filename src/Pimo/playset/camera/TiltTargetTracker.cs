/*
 * Pulls a body vertically after targets that drift away from the view centre. On enable it hooks
 * four events of the pan tracker, so that tracker decides when targets come and go, when force is
 * applied and when anchors are reset; each handler then raises this component's own matching
 * event. Every target has an offset, added to its position, and an anchor, the vertical gap from
 * which its outward travel is measured. A force step turns position and anchor into a signed
 * response per target, sums them, scales by strength, limits the result by the bounds and adds it
 * to the body's velocity.
 */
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
    /// <summary>
    /// A fraction of the camera's half height: 0.6 with a half height of 5 leaves targets within 3
    /// units of the origin without pull.
    /// </summary>
    [SerializeField] private float m_SafeArea;

    private Dictionary<Moveable, Vector2>? m_Targets;
    private Dictionary<Moveable, Vector2>? m_Anchors;
    /// <summary>
    /// Reused copy of the target keys for walking them; emptied after each walk so that it keeps no
    /// reference to a removed body.
    /// </summary>
    private readonly List<Moveable> _keys = new();
    private Action<Moveable, Vector2>? _onAdd;
    private Action<Moveable>? _onRemove;
    private Action? _onForce, _onRecalculate;
    /// <summary>
    /// The tracker whose events are hooked, kept apart from the settable field so that unhooking
    /// reaches the right one after a swap. A swap while enabled moves the hooks only at the next
    /// enable, though camera and strength are read from the new tracker at once.
    /// </summary>
    private PanTargetTracker? _subscribed;

    public event Action<Moveable, Vector2>? DidAddTarget;

    public event Action<Moveable>? DidRemoveTarget;

    public event Action? DidApplyTrackingForce;

    public event Action? DidRecalculateAnchors;

    public PanTargetTracker? PanTargetTracker { get => m_PanTargetTracker; set => m_PanTargetTracker = value; }

    public TiltBounds? Bounds { get => m_Bounds; set => m_Bounds = value; }

    public float SafeArea { get => m_SafeArea; set => m_SafeArea = value; }

    public Dictionary<Moveable, Vector2> Targets => m_Targets ??= new Dictionary<Moveable, Vector2>(ReferenceEqualityComparer.Instance);

    public Dictionary<Moveable, Vector2> Anchors => m_Anchors ??= new Dictionary<Moveable, Vector2>(ReferenceEqualityComparer.Instance);

    public bool IsEmpty => m_Targets == null || m_Targets.Count == 0;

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
        if (target == null || Targets.ContainsKey(target)) return;
        Targets[target] = offset;
        // A leftover anchor would win in CalculateAnchor if it lay nearer than the target does
        // now. The offset must already be stored, because GetPosition reads it.
        Anchors.Remove(target);
        Anchors[target] = CalculateAnchor(target);
        DidAddTarget?.Invoke(target, offset);
    }

    public void Remove(Moveable? target)
    {
        // Tests the reference itself, unlike Add, so a body that merely compares equal to null can
        // still be taken out.
        if (target is null || m_Targets == null || !m_Targets.Remove(target)) return;
        m_Anchors?.Remove(target);
        DidRemoveTarget?.Invoke(target);
    }

    public Vector2 GetOffset(Moveable target) => m_Targets != null && m_Targets.TryGetValue(target, out var offset) ? offset : Vector2.zero;

    public Vector2 GetPosition(Moveable target) => target.Position + GetOffset(target);

    /// <summary>The target's closest vertical approach to the view centre since its anchor was last reset.</summary>
    public Vector2 CalculateAnchor(Moveable target)
    {
        // Only magnitudes are compared, but the sign is stored: with an anchor of 2, a target at 3
        // keeps 2 and one at -1 gives -1. The result is returned, not saved; callers save it.
        float b = (GetPosition(target) - Origin).y;
        if (m_Anchors != null && m_Anchors.TryGetValue(target, out var anchor) && !(MathF.Abs(b) < MathF.Abs(anchor.y))) return anchor;
        return new Vector2(0f, b);
    }

    public float CalculateAnchorResponse(Moveable target)
    {
        // Saving comes first, so a target that is still approaching measures zero travel from its
        // new anchor. With an anchor at 2, a position of 3 and a fade of 4, the eased input is
        // 0.25.
        var anchor = Anchors[target] = CalculateAnchor(target);
        float w = (GetPosition(target) - Origin - anchor).y;
        float fade = m_PanTargetTracker != null ? m_PanTargetTracker.ResponseFade : 0f;
        if (fade == 0f) return 1f;
        return PanTargetTracker.Ease(Mathf.Clamp01(MathF.Abs(w) / fade));
    }

    public float GetTrackingResponse(Moveable target)
    {
        // Points from target to origin, so a target above the centre gives a negative, downward
        // pull. With half height 5 and safe area 0.6, a target 4 above has an excess of 1 out of a
        // room of 2, hence minus Ease(0.5) times the anchor response.
        float d = (Origin - GetPosition(target)).y;
        float halfHeight = Camera is { } camera ? camera.orthographicSize : 0f;
        float safe = halfHeight * m_SafeArea;
        float excess = MathF.Max(0f, MathF.Abs(d) - safe);
        float room = halfHeight - safe;
        // Without a camera, or with a safe area of 1, there is no room to divide by, so the
        // response jumps straight from 0 to 1.
        float eased = room == 0f ? (excess > 0f ? 1f : 0f) : PanTargetTracker.Ease(Mathf.Clamp01(excess / room));
        return (d >= 0f ? 1f : -1f) * eased * CalculateAnchorResponse(target);
    }

    /// <summary>Runs right after the pan tracker's step: the vertical pull of every target, then the paginator's turn.</summary>
    public void ApplyTrackingForce()
    {
        if (m_Targets != null && m_Targets.Count > 0 && Moveable is { } body && m_PanTargetTracker is { } pan)
        {
            float sum = 0f;
            _keys.Clear();
            _keys.AddRange(m_Targets.Keys);
            foreach (var target in _keys) sum += GetTrackingResponse(target);
            _keys.Clear();
            body.Velocity += ClampTrackingForce(new Vector2(0f, sum * pan.Strength));
        }
        // Raised even when no target pulled, so listeners get their turn in every step.
        DidApplyTrackingForce?.Invoke();
    }

    /// <summary>Corrects a force whose damped glide would carry the world past the edge ahead (at most by twice the force).</summary>
    public Vector2 ClampTrackingForce(Vector2 force)
    {
        Vector2 f = new(0f, force.y);
        if (f.sqrMagnitude < Moveable.Tolerance || Moveable is not { } body || m_Bounds is not { } bounds) return f;
        Vector2 vv = new(0f, body.Velocity.y), pv = new(0f, body.Position.y);
        float k = m_PanTargetTracker?.Damper?.Damping ?? 0f;
        // Velocity v losing a fraction k per step travels v / k in total, the sum of a geometric
        // series.
        Vector2 glide = (vv + f) / k;
        Vector2 edge = glide.y < 0f ? bounds.MarginDown : bounds.MarginUp;
        Vector2 e = edge - pv;
        // Aims for the force whose glide ends on the edge. At rest with k 0.1, a force of 1 would
        // glide 10; with the edge 4 ahead the correction is 0.4 - 1 = -0.6, leaving 0.4, which
        // glides exactly 4.
        if (e.sqrMagnitude < glide.sqrMagnitude) f += Vector2.ClampMagnitude(e * k - vv - f, 2f * f.magnitude);
        return f;
    }

    public void RecalculateAnchors()
    {
        if (m_Targets != null)
        {
            _keys.Clear();
            _keys.AddRange(m_Targets.Keys);
            // Overwrites without comparing, so an anchor can also move outward here, and the
            // target's travel starts again from zero.
            foreach (var target in _keys) Anchors[target] = new Vector2(0f, (GetPosition(target) - Origin).y);
            _keys.Clear();
        }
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
