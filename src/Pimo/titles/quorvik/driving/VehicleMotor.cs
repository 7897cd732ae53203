/*
 * Turns held touches into the truck's motor state, Input and Direction, which the wheels read and
 * two events announce. The touch callbacks run through OnTouch, while Gas, Brake, Neutral and
 * TurnOff set the same values directly through Set. Held touches share one list in which the
 * newest steers; when it ends, the one before it takes over. Enabling registers the motor for
 * touches and starts a one-second wait, after which a motor still Off idles; disabling returns it
 * to Off and forgets the touches.
 */
using System.Collections;
using Engine;
using PimoTouch;
using Quorvik.Physics;

namespace Quorvik.Driving;

/// <summary>
/// The truck's throttle from the finger that holds the screen: its distance from the screen's centre is the input
/// (right forward, left backward, a dead zone in the middle), and crossing to the other side switches between gas
/// and brake. A driving finger that slides onto the truck is handed to the truck's drag.
/// </summary>
public class VehicleMotor : ScriptComponent, ISingleTouchObserver
{
    public const int TouchPriority = -2;

    /// <summary>The input's span beyond the dead zone: 0.9 − 0.1 in single precision, one step below 0.8.</summary>
    public const float InputSpan = 0.9f - 0.1f;

    public delegate void VehicleMotorStateObserver(VehicleMotor motor, VehicleMotorState oldState, VehicleMotorState newState);

    private VehicleMotorState m_State;
    private bool m_TouchEnabled;
    /// <summary>
    /// Oldest first, newest last; this order decides which finger drives and which one takes over
    /// when it lifts.
    /// </summary>
    private readonly List<Touch> m_Touches = [];
    private VehicleController? m_Vehicle;
    private RigidbodyDrag2D? m_Drag;
    private Coroutine? _turnOn;

    public event VehicleMotorStateObserver? OnVehicleMotorStateWillChange;

    public event VehicleMotorStateObserver? OnVehicleMotorStateDidChange;

    public float Input { get; private set; }

    public int Direction { get; private set; }

    /// <summary>
    /// True from the move on which the drag accepts the newest touch until that touch ends or is
    /// cancelled, or the motor is disabled. Meanwhile new touches are refused.
    /// </summary>
    public bool IsDragging { get; private set; }

    public IReadOnlyList<Touch> Touches => m_Touches;

    /// <summary>The newest touch the motor holds, or none.</summary>
    public Touch? Touch => m_Touches.Count > 0 ? m_Touches[^1] : null;

    /// <summary>
    /// Looked up on first use; a missing component is not remembered, so the next read searches
    /// again.
    /// </summary>
    public VehicleController? Vehicle => m_Vehicle != null ? m_Vehicle : m_Vehicle = GetComponent<VehicleController>();

    public RigidbodyDrag2D? Drag => m_Drag != null ? m_Drag : m_Drag = GetComponent<RigidbodyDrag2D>();

    public VehicleMotorState State
    {
        get => m_State;
        set
        {
            // Setting the same state again raises no event. Observers of the first event still
            // read the old State, those of the second the new one.
            if (value == m_State) return;
            var old = m_State;
            OnVehicleMotorStateWillChange?.Invoke(this, old, value);
            m_State = value;
            OnVehicleMotorStateDidChange?.Invoke(this, old, value);
        }
    }

    /// <summary>Touches are taken; switching it off cancels every held touch, newest first.</summary>
    public bool TouchEnabled
    {
        get => m_TouchEnabled;
        set
        {
            if (value == m_TouchEnabled) return;
            m_TouchEnabled = value;
            if (value) return;
            // Cancelled is handled although the flag is already off, since only Began checks it.
            // The first cancel works down through the older touches by recursion, so one pass
            // normally empties the list.
            while (m_Touches.Count > 0)
            {
                var touch = m_Touches[^1];
                OnTouch(touch, TouchPhase.Cancelled, false);
                m_Touches.Remove(touch);
            }
        }
    }

    protected override void Awake() => m_TouchEnabled = true;

    protected override void OnEnable()
    {
        if (TouchDispatcher.Instance is { } dispatcher) dispatcher.Add(this, TouchPriority, true);
        TurnOn(1f);
    }

    protected override void OnDisable()
    {
        TouchDispatcher.Existing?.Remove(this);
        State = VehicleMotorState.Off;
        StopAllCoroutines();
        _turnOn = null;
        m_Touches.Clear();
        IsDragging = false;
    }

    public void Gas(float input) => Set(VehicleMotorState.Gas, input);

    public void Brake(float input) => Set(VehicleMotorState.Brake, input);

    public void Neutral() => Set(VehicleMotorState.Neutral, 0f);

    public void TurnOff() => Set(VehicleMotorState.Off, 0f);

    private void Set(VehicleMotorState state, float input)
    {
        // Input and Direction are written before State, so observers of both events already read
        // the new values. With an unchanged state they are still updated, but without an event.
        Direction = GetDirection(input);
        Input = Mathf.Clamp(input, -1f, 1f);
        State = state;
    }

    /// <summary>After <paramref name="delay"/> seconds a motor that is still off idles.</summary>
    public void TurnOn(float delay)
    {
        // A repeated call restarts the wait instead of adding a second one.
        StopAllCoroutines();
        if (!sceneObject.activeInHierarchy) return;
        _turnOn = StartCoroutine(TurnOnAsync(delay));
    }

    private IEnumerator TurnOnAsync(float delay)
    {
        yield return new WaitForSeconds(delay);
        // A touch or a direct call may have changed the state during the wait, and that must not
        // be overwritten.
        if (State == VehicleMotorState.Off) State = VehicleMotorState.Neutral;
        _turnOn = null;
    }

    /// <summary>Ends the newest held touch as if the finger were lifted.</summary>
    public void ForceTouchEnd()
    {
        if (Touch is { } touch) OnTouchEnded(touch);
    }

    public static int GetDirection(float value) => value == 0f ? 0 : Math.Sign(value);

    /// <summary>The throttle of a touch: −1 at the left edge, 1 at the right, 0 within 10 % of the half-width of the centre.</summary>
    public static float GetInput(Touch? touch) => touch is null ? 0f : GetInput(touch.Position.x, Screen.width);

    public static float GetInput(float x, float screenWidth)
    {
        var half = screenWidth * 0.5f;
        // With a width of 1000, x = 775 gives q = 0.55 and a throttle of (0.55 − 0.1) / 0.8 =
        // 0.5625. Full throttle is reached at 90 % of the half-width, here x = 950.
        var q = Mathf.Clamp((x - half) / half, -1f, 1f);
        return Mathf.Clamp(Math.Abs(q) - 0.1f, 0f, InputSpan) / InputSpan * Mathf.Sign(q);
    }

    /// <summary>
    /// With no vehicle or body the speed counts as 0, so a touch outside the dead zone begins with
    /// gas.
    /// </summary>
    private float BodyVelocityX => Vehicle is { } v && v.Rigidbody is { } body ? body.velocity.x : 0f;

    public bool OnTouchBegan(Touch touch) => OnTouch(touch, TouchPhase.Began, false);

    public void OnTouchMoved(Touch touch) => OnTouch(touch, TouchPhase.Moved, false);

    public void OnTouchEnded(Touch touch) => OnTouch(touch, TouchPhase.Ended, false);

    public void OnTouchCancelled(Touch touch) => OnTouch(touch, TouchPhase.Cancelled, false);

    private bool OnTouch(Touch touch, TouchPhase phase, bool takingOver)
    {
        var input = GetInput(touch);
        var d = GetDirection(input);
        switch (phase)
        {
            case TouchPhase.Began:
                {
                    if (!m_TouchEnabled || IsDragging) return false;
                    // Below 1 unit per second either side drives off; above it, the side against
                    // the motion brakes. Rolling right at 5, a left touch brakes; at 0.5 it gives
                    // gas with negative input, which reverses.
                    var vx = BodyVelocityX;
                    VehicleMotorState state;
                    if (d == 0) state = VehicleMotorState.Neutral;
                    else if (Math.Abs(vx) < 1f || d == GetDirection(vx)) state = VehicleMotorState.Gas;
                    else state = VehicleMotorState.Brake;
                    Input = input;
                    Direction = d;
                    State = state;
                    // A touch that takes over is already in the list and must not appear twice.
                    if (!m_Touches.Contains(touch)) m_Touches.Add(touch);
                    return true;
                }
            case TouchPhase.Moved:
                {
                    // Older fingers stay held but do not steer while a newer one is down.
                    if (touch != Touch) return false;
                    if (IsDragging)
                    {
                        Drag?.OnTouchMoved(touch);
                        return false;
                    }
                    // Each move offers the finger to the drag. Once accepted, the motor idles and
                    // later moves go to the drag alone, so throttle and drag do not act together.
                    if (Drag is { } drag && drag.enabled && drag.OnTouchBegan(touch))
                    {
                        IsDragging = true;
                        Neutral();
                        return false;
                    }
                    // Gas turns into Brake and any other state into Gas, so a touch begun in the
                    // dead zone as Neutral drives once it leaves it.
                    if (d != 0 && d != Direction) State = State == VehicleMotorState.Gas ? VehicleMotorState.Brake : VehicleMotorState.Gas;
                    Input = input;
                    Direction = d;
                    return false;
                }
            default:
                {
                    var cancelled = phase == TouchPhase.Cancelled;
                    var newest = touch == Touch;
                    if (newest && IsDragging)
                    {
                        if (Drag is { } drag)
                        {
                            if (cancelled) drag.OnTouchCancelled(touch);
                            else drag.OnTouchEnded(touch);
                        }
                        IsDragging = false;
                    }
                    if (newest) Neutral();
                    m_Touches.Remove(touch);
                    // When an older finger lifts during a drag, the newest touch is begun again
                    // here, but IsDragging refuses it and the drag goes on undisturbed.
                    if (takingOver || m_Touches.Count == 0) return false;
                    // A second finger takes over; a cancel ends every held touch.
                    var next = m_Touches[^1];
                    if (cancelled) OnTouch(next, TouchPhase.Cancelled, false);
                    else OnTouch(next, TouchPhase.Began, true);
                    return false;
                }
        }
    }
}
