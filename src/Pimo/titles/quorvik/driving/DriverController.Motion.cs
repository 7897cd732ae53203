/*
 * Carries the driver through its hop into the truck, the ride and the hop out. The physics step
 * detects landings, copies the truck's velocity onto the seated body and keeps a short velocity
 * history. The late update then reads that history to set the lean, moves the driver between
 * states, and last of all pins it to the seat. Vehicle is null until the driver lands in the seat,
 * so a hopping driver is recognised by its VehicleDrop state and a null Vehicle. Connecting and
 * disconnecting also attach and detach the wheel collision handler that turns hard hits into
 * crashes.
 */
using Engine;
using Engine.Physics2D;
using PimoMesh;
using PimoTouch;
using Quorvik.UI;

namespace Quorvik.Driving;

public partial class DriverController
{
    protected override void FixedUpdate()
    {
        // Runs before the body check, so a driver without a rigidbody still gets its depth.
        ApplyDepth();
        var body = Rigidbody;
        if (body == null) return;
        // Only height and falling are tested here, not the horizontal distance: the throw velocity
        // is computed so that the driver is over the seat when it comes down to that height.
        if (State == DriverState.VehicleDrop && Vehicle == null && SceneVehicle is { DriverAnchor: { } anchor } truck
            && body.velocity.y < 0f && Transform.position.y < anchor.Transform.position.y)
        {
            ConnectToVehicle(truck);
            TriggerSquish();
            AudioSet?.Play("Drop");
        }
        UpdateArrivalLanding(body);
        // The seated body is kinematic and gathers no speed of its own; the copied velocity feeds
        // the average below and the gas and brake choices.
        if (body.isKinematic && Vehicle is { Rigidbody: { } truckBody }) body.velocity = truckBody.velocity;
        // A sliding window: the oldest sample leaves as the newest enters, so the list keeps its
        // length, which must be at least three.
        AverageVelocityData.RemoveAt(0);
        AverageVelocityData.Add(body.velocity);
        AverageVelocity = (AverageVelocityData[0] + AverageVelocityData[1] + AverageVelocityData[2]) / 3f;
    }

    /// <summary>A standing or rising driver is drawn just in front of the road; a falling or seated one at the seat's depth.</summary>
    private void ApplyDepth()
    {
        var p = Transform.position;
        var target = SceneVehicle is { DriverAnchor: { } anchor } ? anchor.Transform.position.z : p.z;
        // The hop out is excluded, so it keeps the seat's depth all the way. In the hop in, a
        // vertical speed of exactly zero already counts as falling.
        if (Vehicle == null && State != DriverState.ArrivalExitVehicle
            && (State != DriverState.VehicleDrop || (Rigidbody is { } body && body.velocity.y > 0f)))
            target = StandingDepth;
        if (p.z != target) Transform.position = new Vector3(p.x, p.y, target);
    }

    protected override void LateUpdate()
    {
        var scene = Scene;
        var dt = Time.deltaTime;
        if (State.IsStanding() && scene is { State: DrivingState.GettingIn or DrivingState.Driving }) ThrowIntoSceneVehicle();
        if (State == DriverState.StandIdle && Time.time > NextFullLoadTime
            && scene is { State: DrivingState.StoppedAtMachine, Vehicle: { isActiveAndEnabled: true, Bed.HasGoodSizedLoad: true } })
            State = DriverState.StandFullLoad;
        // Idle time must be unbroken: another state or another clip starts the count again, which
        // also clears it on the frame after a timeout fires.
        if (Vehicle == null && State == DriverState.StandIdle && CurrentAnimationName == "StandingIdle") StandTimeoutElapsed += dt;
        else StandTimeoutElapsed = 0f;
        if (StandTimeoutElapsed > StandTimeoutDuration) State = DriverState.StandTimeout;
        if (Vehicle is { } truck) UpdateJump(truck, dt);
        UpdateLean();
        if (CurrentAnimator != null && Vehicle is { Motor: { } motor }) AccelerateAndBrake(motor);
        UpdateVehicleTimeout(dt);
        UpdateArrival();
        // Halves what is left of a squash or stretch each frame, for example 1.2, 1.1, 1.05.
        if (ScaleTransform is { } scale) scale.localScale = Vector3.Lerp(scale.localScale, Vector3.one, 0.5f);
        if (Vehicle is { DriverAnchor: { } seat } && Rigidbody is { isKinematic: true })
        {
            // The seat's pose is written afresh before the lean is added, so the lean is an
            // absolute angle and does not pile up from frame to frame.
            Transform.SetPositionAndRotation(seat.Transform.position, seat.Transform.rotation);
            Rotate(VehicleThetaCurrent);
        }
    }

    private void UpdateJump(VehicleController truck, float dt)
    {
        // Wheel contact rearms the jump. A low truck only caps the count at zero, which leaves
        // negative infinity as it is.
        if (truck.AnyWheelRecentlyCollidedWithRoad) VehicleJumpTimeoutElapsed = 0f;
        else if (VehicleWheelMetrics.Of(truck).AverageRoadAltitude < 0.25f) VehicleJumpTimeoutElapsed = Math.Min(VehicleJumpTimeoutElapsed, 0f);
        else VehicleJumpTimeoutElapsed += dt;
        if (VehicleJumpTimeoutElapsed >= VehicleJumpTimeoutDuration)
        {
            // Adding time to negative infinity changes nothing, so one flight gives one jump
            // reaction until a wheel touches the road again.
            VehicleJumpTimeoutElapsed = float.NegativeInfinity;
            State = DriverState.VehicleJump;
        }
    }

    /// <summary>The lean: up to 10 degrees back with the truck's forward speed, forward by the brake's input.</summary>
    private void UpdateLean()
    {
        var target = 0f;
        if (Vehicle is { Motor: { } motor, RigidbodyDrag: { } drag } truck)
            target = LeanTarget(AverageVelocity, truck.MaxWheelSpeed, !drag.IsDragging && motor.State == VehicleMotorState.Brake, motor.Input);
        VehicleThetaTarget = target;
        // Closes a fifth of the gap each frame: from 0 towards 10 it goes 2, 3.6, 4.88.
        VehicleThetaCurrent = Mathf.Lerp(VehicleThetaCurrent, target, 0.2f);
    }

    /// <summary>The lean wanted for a mean velocity, the truck's top wheel speed and the brake.</summary>
    public static float LeanTarget(Vector2 averageVelocity, float maxWheelSpeed, bool braking, float input)
    {
        var m = averageVelocity.magnitude * (averageVelocity.x < 0f ? -1f : 1f);
        // Zero at speed 0.5 and one at top wheel speed: with a top of 10.5, a speed of 5.5 gives
        // 0.5, half the full lean.
        var c = Mathf.Clamp((Math.Abs(m) - 0.5f) / (maxWheelSpeed - 0.5f), 0f, 1f);
        // The speed is signed, so this also gives no lean when reversing.
        if (m < 0.5f) return 0f;
        return braking ? input * VehicleThetaMax : c * VehicleThetaMax;
    }

    private void AccelerateAndBrake(VehicleMotor motor)
    {
        var v = Rigidbody is { } body ? body.velocity : Vector2.zero;
        PreviousVelocity = v;
        var cur = VehicleThetaCurrent;
        var tgt = VehicleThetaTarget;
        var atDestination = Scene is { State: DrivingState.StoppingAtDestination or DrivingState.StoppedAtDestination };
        var gas = motor.State == VehicleMotorState.Gas;
        bool start, brake, settled, keep;
        // Going forwards, the lean angles decide, which smooths out brief changes. In reverse the
        // wanted lean is zero and tells nothing, so speed and gas decide instead.
        if (v.x >= 0f)
        {
            start = Math.Abs(cur) >= 2f && Math.Abs(tgt) >= 2f;
            brake = Math.Abs(tgt) >= 2f;
            settled = Math.Abs(cur) < 2f && Math.Abs(tgt) < 0.001f;
            keep = Math.Abs(cur) >= 2f || Math.Abs(tgt) >= 2f;
        }
        else
        {
            start = Math.Abs(v.x) > 0.5f && gas && CurrentAnimationName == "VehicleIdle";
            brake = Math.Abs(v.x) < 0.4f && !gas;
            settled = Math.Abs(v.x) < 0.1f && !gas;
            keep = gas;
        }
        // A halting driver skips these changes unless it may start again away from the
        // destination; only the settled check below can then end the halt.
        if (!(State == DriverState.VehicleDecel && (atDestination || !start)))
        {
            if ((State == DriverState.VehicleDecel || (!atDestination && State == DriverState.VehicleIdle && start))
                && motor.State is VehicleMotorState.Neutral or VehicleMotorState.Gas)
                State = DriverState.VehicleAccel;
            // The "or" belongs to the pattern, so both states need the brake conditions. At the
            // destination the driver goes to idle rather than playing the halt.
            if (State is DriverState.VehicleAccel or DriverState.VehicleIdle && brake && motor.State == VehicleMotorState.Brake)
                State = atDestination ? DriverState.VehicleIdle : DriverState.VehicleDecel;
            // Whenever start holds, keep holds too, so an acceleration begun above is not dropped
            // in the same call.
            if (State == DriverState.VehicleAccel && !keep) State = DriverState.VehicleIdle;
        }
        if (State == DriverState.VehicleDecel && settled) State = DriverState.VehicleIdle;
    }

    private void UpdateVehicleTimeout(float dt)
    {
        // Only the "Bored" clips are cut short when the truck is dragged or moves; other timeout
        // clips play on to their end.
        if (State == DriverState.VehicleTimeout && CurrentAnimationName is { } name && name.Contains("Bored", StringComparison.Ordinal)
            && Vehicle is { } truck && (truck.RigidbodyDrag is { IsDragging: true } || (truck.Rigidbody is { } tb && tb.velocity.magnitude > 0.1f)))
            State = DriverState.VehicleIdle;
        if (Vehicle != null && State == DriverState.VehicleIdle && CurrentAnimationName == "VehicleIdle") VehicleTimeoutElapsed += dt;
        else VehicleTimeoutElapsed = 0f;
        if (VehicleTimeoutElapsed > VehicleTimeoutDuration) State = DriverState.VehicleTimeout;
    }

    private void UpdateArrival()
    {
        if (State != DriverState.ArrivalExitVehicle || Rigidbody is not { } body || ArrivalAnimator == null) return;
        // One step per frame: rise to fall once the body stops climbing, then fall to landing once
        // the vertical speed is exactly zero, as the arrival landing sets it.
        if (body.velocity.y <= 0f && ArrivalAnimator.name == "CarExitRise") ArrivalAnimator = PlayNamed("CarExitFall");
        else if (body.velocity.y == 0f && ArrivalAnimator.name == "CarExitFall")
        {
            AudioSet?.Play("Drop Ground");
            ArrivalAnimator = PlayNamed("CarExitLand");
        }
    }

    /// <summary>Turns the driver about the view's axis around a point 0.3 below its origin.</summary>
    public void Rotate(float degrees)
    {
        // The pivot is in the driver's own space, so it follows its turn and scale. Turning about
        // it moves the origin as well.
        var pivot = Transform.TransformPoint(new Vector3(0f, -0.3f, 0f));
        Transform.RotateAround(pivot, Vector3.forward, degrees);
    }

    /// <summary>
    /// Throws the driver into the scene truck's seat: a hop from the ground, its feet rising
    /// <see cref="HopClearance"/> over the seat and dropping into it; false when it sits already or there is no seat.
    /// </summary>
    public bool ThrowIntoSceneVehicle()
    {
        if (Vehicle != null || SceneVehicle is not { DriverAnchor: { } anchor } || Rigidbody is not { } body) return false;
        var a = anchor.Transform.position;
        var p = Transform.position;
        // The body must be dynamic before it is thrown, or gravity would not bend its path; the
        // physics step connects the driver when it falls to the seat.
        body.isKinematic = false;
        body.velocity = GetThrowVelocity(new Vector2(p.x, p.y), new Vector2(a.x, a.y), HopClearance, Math.Abs(Physics2D.gravity.y) * body.gravityScale);
        State = DriverState.VehicleDrop;
        return true;
    }

    /// <summary>
    /// The starting velocity that rises to the clearance above the higher point and comes down on the target. The fall
    /// is timed from the top of the arc down to the target (the clearance, plus the drop when the target is lower).
    /// </summary>
    public static Vector2 GetThrowVelocity(Vector2 from, Vector2 to, float clearance, float gravity)
    {
        // Gravity must be above zero. With gravity 10, clearance 1.25 and a target 3 across and
        // 3.75 up, the rise is 5, so vy is 10 and takes 1 second; the fall of 1.25 takes 0.5, so
        // vx is 3 / 1.5 = 2.
        var d = to.y - from.y;
        var vy = MathF.Sqrt(2f * gravity * (clearance + Math.Max(d, 0f)));
        var fall = MathF.Sqrt(2f * (clearance + Math.Max(-d, 0f)) / gravity);
        var vx = (to.x - from.x) / (vy / gravity + fall);
        return new Vector2(vx, vy);
    }

    public void ConnectToVehicle(VehicleController truck)
    {
        if (Rigidbody is { } body) body.isKinematic = true;
        State = DriverState.VehicleIdle;
        Vehicle = truck;
        Subscribe(truck);
        // Raised last, so handlers find Vehicle set and the wheels subscribed.
        OnConnectedToVehicle?.Invoke(this);
    }

    public void DisconnectFromVehicle(VehicleController truck)
    {
        if (Vehicle == null) return;
        Unsubscribe();
        if (Rigidbody is { } body) body.isKinematic = false;
        // Entering this state turns the touch area on, so a caller that wants another state or no
        // touches, as the arrival does, must set them after this call.
        State = DriverState.StandIdle;
        Vehicle = null;
        OnDisconnectedFromVehicle?.Invoke(this);
    }

    private void Subscribe(VehicleController truck)
    {
        // Drops any earlier truck first, so connecting twice cannot make one collision count
        // twice.
        Unsubscribe();
        foreach (var wheel in truck.Wheels) wheel.OnVehicleWheelCollisionEnter += OnWheelCollisionEnter;
        _subscribedTruck = truck;
    }

    private void Unsubscribe()
    {
        // The truck is remembered apart from Vehicle, so the handlers come off the same wheels
        // they were put on; a repeated call does nothing.
        if (_subscribedTruck == null) return;
        foreach (var wheel in _subscribedTruck.Wheels) wheel.OnVehicleWheelCollisionEnter -= OnWheelCollisionEnter;
        _subscribedTruck = null;
    }

    private void OnWheelCollisionEnter(VehicleWheel wheel, Collision2D collision)
    {
        if (Vehicle != null && collision.relativeVelocity.magnitude > CrashSpeed) State = DriverState.VehicleCrash;
    }

    /// <summary>The squash of a landing, at the bottom of the current animation; a running bounce or pulse stops first.</summary>
    public void TriggerSquish()
    {
        StopBounce();
        StopPulse();
        if (Squish is not { } squish) return;
        if (CurrentAnimator is { } current)
        {
            var b = current.Bounds;
            // The squash is anchored at the feet, converted from the clip's bounds into the
            // squish's own space; with no current animation the previous anchor stays.
            squish.LocalBottom = squish.transform.InverseTransformPoint(new Vector3(b.center.x, b.min.y, b.center.z));
        }
        squish.Trigger();
    }

    public void OnTouchDown(TouchArea touchArea, Touch touch)
    {
        // A touch on the driver stands in for the continue button, but only while that button
        // shows and has an action.
        if (ContinueButton.Current is { IsShowing: true, Action: { } action }) action();
    }

    public void OnTouchCancelled(TouchArea touchArea, Touch touch) { }

    public void OnTouchEnter(TouchArea touchArea, Touch touch) { }

    public void OnTouchExit(TouchArea touchArea, Touch touch) { }

    public void OnTouchUp(TouchArea touchArea, Touch touch) { }
}
