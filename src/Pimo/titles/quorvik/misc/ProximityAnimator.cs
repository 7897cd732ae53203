/*
 * Runs a small state machine for a roadside figure whose animation follows the driver's distance.
 * Start enters Idle; from then on Update reads the distance each frame and assigns State, whose
 * setter stamps the times and calls OnStateDidChange to play or stop clips on the multiplexer.
 * Taps arrive through OnTouchDown and use the same setter, so both routes share the bookkeeping in
 * HasReacted and LastReactedTime. Without a multiplexer among its children the component disables
 * itself in Start before entering a state.
 */
#pragma warning disable CS0649 // settings are written by scene data
using Engine;
using PimoMesh;
using PimoTouch;
using Quorvik.Driving;

namespace Quorvik.Misc;

/// <summary>
/// A character or object by the road that idles, plays its reaction (a wave) when the driver comes near (again only
/// after a pause), goes to sleep while the driver is far away, and can react to a tap as well.
/// </summary>
public class ProximityAnimator : ScriptComponent, ITouchAreaObserver
{
    public enum ProximityAnimatorState
    {
        /// <summary>
        /// Holds until Start assigns Idle, which therefore counts as a change and plays the idle
        /// clip. Update has no case for it.
        /// </summary>
        Unknown = 0,
        Idle = 1,
        React = 2,
        Sleep = 3,
    }

    [SerializeField] private string? m_IdleAnimationName = "Idle";
    [SerializeField] private string? m_ReactionAnimationName = "Wave";
    [SerializeField] private float m_ReactionDistance = 6f;
    [SerializeField] private float m_SleepDistance = 15f;
    [SerializeField] private float m_MinReReactionTime = 5f;
    [SerializeField] private bool m_ReactToTouches;
    [SerializeField] private int m_TouchPriority = -1;

    private ProximityAnimatorState m_State;
    private MeshAnimatorMultiplexer? m_Mux;

    private DrivingController? _scene;
    private TouchArea? m_TouchArea;
    private Transform? m_Transform;

    public virtual string IdleAnimationName => m_IdleAnimationName ?? "Idle";
    public virtual float MinReReactionTime { get => m_MinReReactionTime; set => m_MinReReactionTime = value; }
    public virtual MeshAnimatorMultiplexer? Mux => m_Mux != null ? m_Mux : m_Mux = GetComponentInChildren<MeshAnimatorMultiplexer>(true);
    public virtual string ReactionAnimationName => m_ReactionAnimationName ?? "Wave";
    public virtual float ReactionDistance { get => m_ReactionDistance; set => m_ReactionDistance = value; }
    public virtual bool ReactToTouches { get => m_ReactToTouches; set => m_ReactToTouches = value; }
    public virtual float SleepDistance { get => m_SleepDistance; set => m_SleepDistance = value; }
    public virtual float StateStartTime { get; set; }
    public virtual float StateTime => Time.time - StateStartTime;
    public virtual int TouchPriority => m_TouchPriority;
    public virtual Transform Transform => m_Transform ??= transform;
    public bool HasReacted { get; private set; }
    public float LastReactedTime { get; private set; }

    public virtual ProximityAnimatorState State
    {
        get => m_State;
        set
        {
            // Assigning the current state does nothing, so a tap during a reaction neither
            // restarts the clip nor moves StateStartTime.
            if (value == m_State) return;
            // Stamped on leaving React, so the pause runs from the end of a reaction and not from
            // its start.
            if (m_State == ProximityAnimatorState.React) LastReactedTime = Time.time;
            // Stored before the callback, because OnStateDidChange may assign State again when the
            // reaction clip is missing.
            m_State = value;
            StateStartTime = Time.time;
            OnStateDidChange(value);
        }
    }

    /// <summary>The area a tap lands in; added with the driving camera when the object has none.</summary>
    public virtual TouchArea TouchArea
    {
        get
        {
            if (m_TouchArea == null) m_TouchArea = GetComponent<TouchArea>();
            if (m_TouchArea == null)
            {
                m_TouchArea = sceneObject.AddComponent<ReachTouchArea>();
                m_TouchArea.UseRendererBounds = true;
                m_TouchArea.PassTouchesThrough = false;
                m_TouchArea.TouchAnywhere = false;
                m_TouchArea.UseUnboundTouches = false;
                m_TouchArea.Camera = Scene?.Camera?.Camera;
            }
            // Applied on each read, so an area already on the object gets this priority too, while
            // its other settings stay as they are.
            m_TouchArea.Priority = TouchPriority;
            return m_TouchArea;
        }
    }

    /// <summary>How far the current driver is, along the road; beyond sleeping distance without one.</summary>
    public float CurrentDriverDistance =>
        DriverController.Of(Scene) is { } driver ? Math.Abs(driver.Transform.position.x - Transform.position.x) : SleepDistance + 1f;

    /// <summary>The driving scene's controller, kept while it stays enabled; none on a road without it.</summary>
    public DrivingController? Scene => SceneRoots.Find(ref _scene);

    public virtual bool IsSceneReady => Scene is { State: DrivingState.Driving };

    protected override void Reset()
    {
        m_IdleAnimationName = "Idle";
        m_ReactionAnimationName = "Wave";
        m_ReactionDistance = 6f;
        m_SleepDistance = 15f;
        m_MinReReactionTime = 5f;
        m_TouchPriority = -1;
    }

    protected override void Start()
    {
        if (Mux == null)
        {
            enabled = false;
            return;
        }
        // Reading the property is what finds or adds the area; with the flag off, Start leaves the
        // object without one.
        if (ReactToTouches) TouchArea.enabled = true;
        State = ProximityAnimatorState.Idle;
    }

    private void OnStateDidChange(ProximityAnimatorState state)
    {
        var mux = Mux;
        if (mux == null) return;
        switch (state)
        {
            case ProximityAnimatorState.Sleep:
                HasReacted = false;
                if (mux.Animator is { } current) mux.Stop(current);
                break;
            case ProximityAnimatorState.React:
                // Set before the clip lookup, so a missing clip also counts as a reaction: the
                // fallback to Idle stamps LastReactedTime, and the next try by distance waits out
                // the pause.
                HasReacted = true;
                if (mux.GetAnimator(ReactionAnimationName) is { } reaction) mux.Play(reaction, 0);
                else State = ProximityAnimatorState.Idle;
                break;
            case ProximityAnimatorState.Idle:
                if (mux.GetAnimator(IdleAnimationName) is { } idle) mux.Play(idle, 0);
                break;
        }
    }

    protected override void Update()
    {
        var d = CurrentDriverDistance;
        // Leaving the reaction distance ends the visit, which allows a new reaction on the next
        // approach even when the pause is zero.
        if (d > ReactionDistance) HasReacted = false;
        switch (State)
        {
            case ProximityAnimatorState.Sleep:
                // Wakes half a unit inside the sleeping distance: with 15 it sleeps beyond 15 and
                // wakes below 14.5, so a driver hovering at the edge doesn't make it flicker
                // between the states.
                if (d < SleepDistance - 0.5f) State = ProximityAnimatorState.Idle;
                break;
            case ProximityAnimatorState.React:
                if (Mux?.Animator is not { } animator || animator.IsComplete) State = ProximityAnimatorState.Idle;
                break;
            case ProximityAnimatorState.Idle:
                if (d < ReactionDistance && IsSceneReady)
                {
                    // With a positive pause the reaction repeats while the driver stays near: one
                    // that ended at 20 s with a pause of 5 may start again after 25 s. With a
                    // pause of zero or less, HasReacted limits it to one per visit.
                    if (!(HasReacted && MinReReactionTime <= 0f) && Time.time > LastReactedTime + MinReReactionTime) State = ProximityAnimatorState.React;
                }
                else if (d > SleepDistance) State = ProximityAnimatorState.Sleep;
                break;
        }
    }

    public virtual void OnTouchDown(TouchArea touchArea, Touch touch)
    {
        // A tap skips the distance, pause and scene checks and works from Sleep as well; Update
        // then returns the figure to Idle, and to Sleep if the driver is still far.
        if (ReactToTouches) State = ProximityAnimatorState.React;
    }

    public virtual void OnTouchCancelled(TouchArea touchArea, Touch touch) { }

    public virtual void OnTouchEnter(TouchArea touchArea, Touch touch) { }

    public virtual void OnTouchExit(TouchArea touchArea, Touch touch) { }

    public virtual void OnTouchUp(TouchArea touchArea, Touch touch) { }
}
