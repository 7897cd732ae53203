using Engine;
using PimoPlayset.Core;

namespace PimoPlayset.Panning;

/// <summary>
/// The working of a target tracker along one axis, shared by the pan tracker (horizontal) and the tilt tracker
/// (vertical): the targets with their offsets, each target's anchor (its closest approach to the view centre along the
/// axis since it was last reset), the eased response of a target outside the safe band, and the correction of a force
/// whose damped glide would carry the world past the edge ahead. The trackers keep their own events and settings.
/// </summary>
internal sealed class AxisTargetTracking(int axis)
{
    private Dictionary<Moveable, Vector2>? _targets;
    private Dictionary<Moveable, Vector2>? _anchors;
    private readonly List<Moveable> _keys = new();

    public Dictionary<Moveable, Vector2> Targets => _targets ??= new Dictionary<Moveable, Vector2>(ReferenceEqualityComparer.Instance);

    public Dictionary<Moveable, Vector2> Anchors => _anchors ??= new Dictionary<Moveable, Vector2>(ReferenceEqualityComparer.Instance);

    public bool IsEmpty => _targets == null || _targets.Count == 0;

    private float Along(Vector2 v) => axis == 0 ? v.x : v.y;

    private Vector2 On(float value) => axis == 0 ? new Vector2(value, 0f) : new Vector2(0f, value);

    /// <summary>Adds a new target with its anchor where it stands; false for none or one already tracked.</summary>
    public bool Add(Moveable? target, Vector2 offset, Vector2 origin)
    {
        if (target == null || Targets.ContainsKey(target)) return false;
        Targets[target] = offset;
        Anchors.Remove(target);
        Anchors[target] = CalculateAnchor(target, origin);
        return true;
    }

    public bool Remove(Moveable? target)
    {
        if (target is null || _targets == null || !_targets.Remove(target)) return false;
        _anchors?.Remove(target);
        return true;
    }

    public Vector2 GetOffset(Moveable target) => _targets != null && _targets.TryGetValue(target, out var offset) ? offset : Vector2.zero;

    public Vector2 GetPosition(Moveable target) => target.Position + GetOffset(target);

    public Vector2 CalculateAnchor(Moveable target, Vector2 origin)
    {
        float a = Along(GetPosition(target) - origin);
        if (_anchors != null && _anchors.TryGetValue(target, out var anchor) && !(MathF.Abs(a) < MathF.Abs(Along(anchor)))) return anchor;
        return On(a);
    }

    /// <summary>Renews the anchor; 1, or the eased share of the fade by which the target has moved out from it.</summary>
    public float CalculateAnchorResponse(Moveable target, Vector2 origin, float fade)
    {
        var anchor = Anchors[target] = CalculateAnchor(target, origin);
        float w = Along(GetPosition(target) - origin - anchor);
        if (fade == 0f) return 1f;
        return PanTargetTracker.Ease(Mathf.Clamp01(MathF.Abs(w) / fade));
    }

    /// <summary>
    /// The signed, eased pull of a target outside the safe band (a share <paramref name="safeArea"/> of the view's half
    /// extent along the axis), times its anchor response.
    /// </summary>
    public float CalculateTrackingResponse(Moveable target, Vector2 origin, float halfExtent, float safeArea, float fade)
    {
        float d = Along(origin - GetPosition(target));
        float safe = safeArea * halfExtent;
        float excess = MathF.Max(0f, MathF.Abs(d) - safe);
        float room = halfExtent - safe;
        float eased = room == 0f ? (excess > 0f ? 1f : 0f) : PanTargetTracker.Ease(Mathf.Clamp01(excess / room));
        return (d >= 0f ? 1f : -1f) * eased * CalculateAnchorResponse(target, origin, fade);
    }

    /// <summary>The targets as they are now, in a reused list, so the caller may change the maps while it walks them.</summary>
    public List<Moveable> Snapshot()
    {
        _keys.Clear();
        if (_targets != null) _keys.AddRange(_targets.Keys);
        return _keys;
    }

    public void RecalculateAnchors(Vector2 origin)
    {
        if (_targets == null) return;
        foreach (var target in Snapshot()) Anchors[target] = On(Along(GetPosition(target) - origin));
        _keys.Clear();
    }

    /// <summary>
    /// Corrects a force whose damped glide (damping <paramref name="k"/>) would carry the body past the edge ahead
    /// (<paramref name="low"/> or <paramref name="high"/> by the glide's sign), at most by twice the force.
    /// </summary>
    public Vector2 ClampTrackingForce(Vector2 force, Moveable body, float k, Vector2 low, Vector2 high)
    {
        Vector2 v = On(Along(body.Velocity)), p = On(Along(body.Position));
        Vector2 glide = (v + force) / k;
        Vector2 e = (Along(glide) < 0f ? low : high) - p;
        if (e.sqrMagnitude < glide.sqrMagnitude) force += Vector2.ClampMagnitude(e * k - v - force, 2f * force.magnitude);
        return force;
    }
}
