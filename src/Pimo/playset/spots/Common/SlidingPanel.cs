/*
 * Slides panels between two stops by velocity, singly or as a coupled pair. Releases and snapping
 * forces act on a panel's velocity, not its position; the move happens in UpdateSlider, which
 * takes off friction, lets a held finger overwrite the velocity, moves the body and then enforces
 * the stops. SlidingPanelDriver runs this for one panel, while DualSlidingPanelDriver updates the
 * grabbed panel first and hands its negated drag force to the other. StopA has to be the lower
 * stop on the axis, since the limit checks depend on it.
 */
#pragma warning disable CS0649 // written by scene data
using Engine;
using PimoPlayset.Audio;
using PimoPlayset.Core;
using PimoPlayset.Sockets;
using PimoTouch;
using EngineColor = Engine.Color;

namespace PimoPlayset.Spots.Common;

/// <summary>
/// A body that slides along its parent's x or y axis between two stops: dragged by a finger, flicked, sent to the
/// other end by a tap, pushed by pieces landing on it. A spot driver advances it once per frame.
/// </summary>
public class SlidingPanel : ScriptComponent
{
    public enum Orientations
    {
        Horizontal = 0,
        Vertical = 1,
    }

    public const float MIN_MASS = 1f;
    /// <summary>
    /// How far inside both stops a panel must be to count as free again; without the margin, tiny
    /// moves at a stop could each count as a new impact.
    /// </summary>
    private const float StopBand = 0.01f;

    public Orientations Orientation;

    [SerializeField] private float m_Mass;
    [SerializeField] private float m_DragStiffness;
    [SerializeField] private float m_Friction;
    [SerializeField] private float m_StopA;
    [SerializeField] private float m_StopB;
    [SerializeField] private float m_TapStrength;
    [SerializeField] private SceneObject? m_ImpactAudio;
    [SerializeField] private float m_ImpactVolumeRange;
    [SerializeField] private SceneObject? m_SwipeAudio;
    [SerializeField] private float m_SwipeVolumeRange;
    [SerializeField] private EngineColor m_GizmoColor = EngineColor.black;
    [SerializeField] private Grabbable? m_Grabbable;
    [SerializeField] private Moveable? m_Moveable;
    [SerializeField] private SnappingForce? m_SnappingForce;

    /// <summary>
    /// The finger's last pull along the axis, before clamping. It keeps its value after release, so
    /// a reader must also check the grab, as DualSlidingPanelDriver does.
    /// </summary>
    private Vector2 m_DragForce;
    private Action<Grabbable, Touch>? _onRelease;
    private Action<Vector2, Vector2>? _onForce;

    public float Mass
    {
        // At least 1, so ApplyForce does not divide by zero and a small mass cannot magnify a
        // push.
        get => MathF.Max(MIN_MASS, m_Mass);
        set => m_Mass = value;
    }

    public float DragStiffness { get => m_DragStiffness; set => m_DragStiffness = value; }

    public float Friction { get => m_Friction; set => m_Friction = value; }

    public float TapStrength { get => m_TapStrength; set => m_TapStrength = value; }

    /// <summary>Impact speed that yields full audio volume.</summary>
    public float ImpactVolumeRange { get => m_ImpactVolumeRange; set => m_ImpactVolumeRange = value; }

    /// <summary>Swipe speed that yields full audio volume.</summary>
    public float SwipeVolumeRange { get => m_SwipeVolumeRange; set => m_SwipeVolumeRange = value; }

    public SceneObject? ImpactAudio { get => m_ImpactAudio; set => m_ImpactAudio = value; }

    public SceneObject? SwipeAudio { get => m_SwipeAudio; set => m_SwipeAudio = value; }

    public EngineColor GizmoColor => m_GizmoColor;

    public Grabbable? Grabbable
    {
        get => m_Grabbable != null ? m_Grabbable : m_Grabbable = GetComponent<Grabbable>();
        set => m_Grabbable = value;
    }

    public Moveable? Moveable
    {
        get => m_Moveable != null ? m_Moveable : m_Moveable = GetComponent<Moveable>();
        set => m_Moveable = value;
    }

    public SnappingForce? SnappingForce
    {
        get => m_SnappingForce != null ? m_SnappingForce : m_SnappingForce = GetComponent<SnappingForce>();
        set => m_SnappingForce = value;
    }

    public Vector2 DragForce { get => m_DragForce; set => m_DragForce = value; }

    public bool IsStopped { get; set; }

    public Vector2 AxisVector => Orientation == Orientations.Horizontal ? Vector2.right : Vector2.up;

    public Vector2 StopA
    {
        get => m_StopA * AxisVector;
        // Only the axis part is kept, as a plain number, so Orientation must be set first: (3, 5)
        // is stored as 3 when horizontal and as 5 when vertical.
        set => m_StopA = OnAxis(value);
    }

    public Vector2 StopB
    {
        get => m_StopB * AxisVector;
        set => m_StopB = OnAxis(value);
    }

    public float Distance => Vector2.Distance(StopA, StopB);

    /// <summary>
    /// Runs from 0 at StopA to 1 at StopB: with stops -2 and 6, a panel at 0 gives 2 / 8 = 0.25.
    /// </summary>
    public float Progress => Moveable is { } body ? Mathf.Clamp01(Mathf.InverseLerp(m_StopA, m_StopB, OnAxis(body.LocalPosition))) : 0f;

    private Action<Grabbable, Touch> ReleaseHandler => _onRelease ??= OnRelease;

    private Action<Vector2, Vector2> ForceHandler => _onForce ??= OnForceAt;

    private float OnAxis(Vector2 v) => Orientation == Orientations.Horizontal ? v.x : v.y;

    private Vector2 AlongAxis(Vector2 v) => OnAxis(v) * AxisVector;

    protected override void OnEnable()
    {
        if (Grabbable is { } grabbable)
        {
            grabbable.OnRelease -= ReleaseHandler;
            grabbable.OnRelease += ReleaseHandler;
        }
        if (SnappingForce is { } force)
        {
            force.OnForceAt -= ForceHandler;
            force.OnForceAt += ForceHandler;
        }
    }

    protected override void OnDisable()
    {
        // Goes by the fields, not the properties, so disabling starts no component lookup.
        if (m_Grabbable != null) m_Grabbable.OnRelease -= ReleaseHandler;
        if (m_SnappingForce != null) m_SnappingForce.OnForceAt -= ForceHandler;
    }

    /// <summary>One frame: friction, the finger's drag while held, the move, the stops.</summary>
    public void UpdateSlider()
    {
        if (Moveable is not { } body) return;
        ApplyFriction(body);
        if (Grabbable is { IsGrabbed: true } grabbable)
        {
            var gap = grabbable.TouchPosition - grabbable.GrabOffset - body.Position;
            // The pull grows with the panel's lag behind the finger: a gap of 2 at stiffness 0.5
            // gives 1. It replaces the velocity instead of adding to it, so friction does not slow
            // a held panel, and what is left at release carries on as the flick.
            m_DragForce = AlongAxis(gap * m_DragStiffness);
            body.Velocity = ClampedDragForce(m_DragForce);
        }
        body.ApplyVelocity();
        ApplyStops(body);
    }

    /// <summary>One frame with a drag force given from outside (the other panel of a pair); only its axis part moves the panel.</summary>
    public void UpdateSlider(bool dragEnabled, Vector2 dragForce)
    {
        if (Moveable is not { } body) return;
        ApplyFriction(body);
        if (dragEnabled) body.Velocity = ClampedDragForce(AlongAxis(dragForce));
        body.ApplyVelocity();
        ApplyStops(body);
    }

    /// <summary>A drag that cannot carry a stopped panel past a stop in one frame.</summary>
    public Vector2 ClampedDragForce(Vector2 force)
    {
        if (!IsStopped || Moveable is not { } body) return force;
        float p = OnAxis(body.LocalPosition);
        float c = OnAxis(body.InverseTransformVector(force));
        // Takes back the part of the move that would end beyond a stop. With stops 0 and 4,
        // matching axes and a panel at 4, a force of 3 gives p + c = 7 and a correction of -3, so
        // nothing is left; a force of -1 passes whole. A panel not yet stopped skips this, so its
        // first overshoot reaches ApplyStops and counts as an impact.
        float correction = MathF.Max(0f, m_StopA - (p + c)) - MathF.Max(0f, p + c - m_StopB);
        return Orientation == Orientations.Horizontal
            ? new Vector2(force.x + correction, force.y)
            : new Vector2(force.x, force.y + correction);
    }

    public void ApplyForce(Vector2 force)
    {
        if (Moveable is { } body) SetVelocity(body.Velocity + force / Mass);
    }

    public void ApplyTap()
    {
        if (Moveable is not { } body) return;
        var x = body.LocalPosition;
        // The farther stop wins, StopB on a tie: with stops 0 and 4, a panel at 1 compares 1 with
        // 9 and goes to StopB. An offset across the axis adds the same to both sides.
        var target = (StopA - x).sqrMagnitude > (StopB - x).sqrMagnitude ? StopA : StopB;
        ApplyVelocityToTargetPosition(target);
    }

    public void SimulateOnRelease(bool isTap)
    {
        // The tap sets the velocity first, because the swipe volume is read from it.
        if (isTap) ApplyTap();
        PlaySwipeAudio();
    }

    public void ApplyVelocityToTargetPosition(Vector2 target)
    {
        // Friction f comes off before each move, so a speed of v per frame glides v * (1 - f) / f
        // in all; the factor f here cancels that division. A gap of 4 at friction 0.1 covers 3.6
        // with strength 0, and would cover 7.2 with strength 1, so the stop ends it. Without
        // friction a tap gives no speed.
        if (Moveable is { } body) SetVelocity((target - body.LocalPosition) * m_Friction * (m_TapStrength + 1f));
    }

    /// <summary>The local velocity becomes the vector's axis part.</summary>
    public void SetVelocity(Vector2 velocity)
    {
        if (Moveable is { } body) body.LocalVelocity = AlongAxis(velocity);
    }

    public void PlaySwipeAudio() => PlayScaled(m_SwipeAudio, VolumeFactor(m_SwipeVolumeRange), 0f);

    public void PlayImpactAudio() => PlayScaled(m_ImpactAudio, VolumeFactor(m_ImpactVolumeRange), 0.1f);

    private float VolumeFactor(float range)
    {
        float speed = Moveable is { } body ? MathF.Abs(OnAxis(body.Velocity)) : 0f;
        return Mathf.Clamp01(Mathf.InverseLerp(0f, range, speed));
    }

    private static void PlayScaled(SceneObject? sound, float factor, float threshold)
    {
        // A threshold of 0 lets even a zero factor play, while an impact at a tenth of its range
        // or less stays silent.
        if (sound == null || (threshold > 0f && factor <= threshold)) return;
        if (AudioUtil.PlayAudio(sound) is { } player) player.Volume *= factor;
    }

    private void OnRelease(Grabbable grabbable, Touch touch) => SimulateOnRelease(touch.IsTap);

    private void OnForceAt(Vector2 force, Vector2 point) => ApplyForce(force);

    /// <summary>
    /// The share of speed lost per frame: 0.1 keeps 90 percent, 1 or more leaves none.
    /// </summary>
    private void ApplyFriction(Moveable body) => body.Velocity *= 1f - Mathf.Clamp01(m_Friction);

    private void ApplyStops(Moveable body)
    {
        var local = body.LocalPosition;
        float p = OnAxis(local);
        // Within the band IsStopped keeps its value: with stops 0 and 4, a stopped panel at 3.995
        // is still stopped, and at 3.9 it is free.
        if (m_StopA + StopBand < p && p < m_StopB - StopBand)
        {
            IsStopped = false;
            return;
        }
        bool impact = false;
        if (p < m_StopA)
        {
            p = m_StopA;
            impact |= !IsStopped;
            IsStopped = true;
        }
        if (p > m_StopB)
        {
            p = m_StopB;
            impact |= !IsStopped;
            IsStopped = true;
        }
        if (impact)
        {
            // Played before the velocity is cleared, since the volume is taken from the speed of
            // the hit.
            PlayImpactAudio();
            body.LocalVelocity = Vector2.zero;
        }
        body.LocalPosition = Orientation == Orientations.Horizontal ? new Vector2(p, local.y) : new Vector2(local.x, p);
    }
}

/// <summary>Advances one sliding panel each frame.</summary>
public class SlidingPanelDriver : SpotDriver
{
    [SerializeField] private SlidingPanel? m_SlidingPanel;

    public SlidingPanel? SlidingPanel
    {
        get => m_SlidingPanel != null ? m_SlidingPanel : m_SlidingPanel = GetComponentInChildren<SlidingPanel>();
        set => m_SlidingPanel = value;
    }

    public override void UpdateDriver() => SlidingPanel?.UpdateSlider();
}

/// <summary>
/// Couples two panels: the one grabbed first drives, the other moves the opposite way; a tap on either sends both
/// to their other ends. Until the first grab neither moves.
/// </summary>
public class DualSlidingPanelDriver : ScriptComponent, ISpotDriver
{
    [SerializeField] private SlidingPanel? m_SlidingPanelA;
    [SerializeField] private SlidingPanel? m_SlidingPanelB;

    private Action<Grabbable, Touch>? _onGrab;
    private Action<Grabbable, Touch>? _onRelease;

    public int DriverPriority => 0;

    /// <summary>Left or bottom panel.</summary>
    public SlidingPanel? SlidingPanelA { get => m_SlidingPanelA; set => m_SlidingPanelA = value; }

    /// <summary>Right or top panel.</summary>
    public SlidingPanel? SlidingPanelB { get => m_SlidingPanelB; set => m_SlidingPanelB = value; }

    public SlidingPanel? ActivePanel { get; set; }

    public SlidingPanel? IdlePanel { get; set; }

    public Grabbable? CurrentGrabbable { get; set; }

    private Action<Grabbable, Touch> GrabHandler => _onGrab ??= OnGrab;

    private Action<Grabbable, Touch> ReleaseHandler => _onRelease ??= OnRelease;

    protected override void OnEnable()
    {
        foreach (var panel in new[] { m_SlidingPanelA, m_SlidingPanelB })
        {
            if (panel?.Grabbable is not { } grabbable) continue;
            grabbable.OnGrab -= GrabHandler;
            grabbable.OnRelease -= ReleaseHandler;
            grabbable.OnGrab += GrabHandler;
            grabbable.OnRelease += ReleaseHandler;
        }
        SpotDriverUtil.Register(this);
    }

    protected override void OnDisable()
    {
        foreach (var panel in new[] { m_SlidingPanelA, m_SlidingPanelB })
        {
            if (panel?.Grabbable is not { } grabbable) continue;
            grabbable.OnGrab -= GrabHandler;
            grabbable.OnRelease -= ReleaseHandler;
        }
        SpotDriverUtil.Unregister(this);
    }

    private void OnGrab(Grabbable grabbable, Touch touch)
    {
        // The first grab fixes the roles; a second finger on the other panel changes nothing while
        // CurrentGrabbable is set.
        if (CurrentGrabbable != null) return;
        CurrentGrabbable = grabbable;
        if (m_SlidingPanelA != null && grabbable == m_SlidingPanelA.Grabbable) (ActivePanel, IdlePanel) = (m_SlidingPanelA, m_SlidingPanelB);
        else if (m_SlidingPanelB != null && grabbable == m_SlidingPanelB.Grabbable) (ActivePanel, IdlePanel) = (m_SlidingPanelB, m_SlidingPanelA);
    }

    private void OnRelease(Grabbable grabbable, Touch touch)
    {
        // The grabbed panel answers the release through its own handler, so only the idle one is
        // told here. Both roles stay set afterwards, which lets the two panels glide on.
        if (grabbable == CurrentGrabbable && IdlePanel != null) IdlePanel.SimulateOnRelease(touch.IsTap);
        CurrentGrabbable = null;
    }

    public void UpdateDriver()
    {
        if (ActivePanel == null || IdlePanel == null) return;
        ActivePanel.UpdateSlider();
        // Comes after the active panel's update to get this frame's pull: 0.5 there arrives here
        // as -0.5 and is clamped against the idle panel's own stops. Once the finger is off, the
        // idle panel moves by its own velocity.
        IdlePanel.UpdateSlider(ActivePanel.Grabbable is { IsGrabbed: true }, -ActivePanel.DragForce);
    }
}
