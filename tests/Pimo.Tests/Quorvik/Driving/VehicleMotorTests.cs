/*
 * Checks how finger positions become throttle, gas and brake, and which finger is in charge. The
 * tests call the motor's touch callbacks directly with Touch objects they keep, and move a finger
 * by changing its Position before reporting it. Most assertions follow without a frame in between,
 * so they see the decision itself and not its effect on the truck. The state depends on how the
 * touch got there as well as on where it is, so the order of the callbacks matters.
 */
using Engine;
using Engine.Testing;
using PimoTouch;
using Quorvik.Driving;

namespace Pimo.Tests.Quorvik.Driving;

/// <summary>The throttle from the finger: its distance from the screen's centre, the dead zone, gas and brake.</summary>
[Collection(EngineCollection.Name)]
public sealed class VehicleMotorTests : IDisposable
{
    /// <summary>
    /// A width of 1000 keeps the numbers readable: the centre is 500, the dead zone reaches 50
    /// pixels to either side and full throttle starts at 450.
    /// </summary>
    private const int Width = 1000, Height = 600;
    private readonly EngineTestScope _scope = new(1f / 50f);

    public VehicleMotorTests()
    {
        _scope.host.SetScreenSize(Width, Height);
        TruckFixtures.UseTitlePhysics();
    }

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// The dead zone is subtracted before scaling, so the throttle grows from zero at its edge: 550
    /// gives (0.1 − 0.1) / 0.8 = 0, with no jump.
    /// </summary>
    [Theory]
    [InlineData(500f, 0f)]          // the centre
    [InlineData(549f, 0f)]          // within 5 % of the width of it: the dead zone
    [InlineData(451f, 0f)]
    [InlineData(950f, 1f)]          // 0.9 of the half-width and beyond: full throttle
    [InlineData(1000f, 1f)]
    [InlineData(0f, -1f)]
    [InlineData(750f, 0.5f)]        // half-way out: (0.5 − 0.1) / 0.8
    [InlineData(250f, -0.5f)]
    public void The_throttle_is_the_fingers_distance_from_the_centre_past_a_dead_zone(float x, float input) =>
        Assert.Equal(input, VehicleMotor.GetInput(x, Width), 4);

    private (VehicleController truck, VehicleMotor motor) Truck()
    {
        TruckFixtures.Flat();
        TruckFixtures.Camera(Vector3.zero);
        var truck = TruckFixtures.Truck(0f);
        _scope.host.RunFrames(3);
        return (truck, truck.Motor!);
    }

    private static Touch At(float x)
    {
        // The same object has to be passed to the later callbacks of one finger, since the tests
        // compare touches by reference.
        var touch = new Touch { Position = new Vector2(x, 500f) };
        return touch;
    }

    [Theory]
    [InlineData(900f, 0f, VehicleMotorState.Gas)]
    [InlineData(500f, 0f, VehicleMotorState.Neutral)]
    [InlineData(900f, -2f, VehicleMotorState.Brake)]    // the finger points against a truck rolling at 2
    [InlineData(900f, -0.5f, VehicleMotorState.Gas)]    // too slow to brake: drive the other way
    [InlineData(100f, -2f, VehicleMotorState.Gas)]      // the same way as it rolls
    public void A_finger_put_down_drives_or_brakes_by_the_way_the_truck_rolls(float x, float vx, VehicleMotorState expected)
    {
        var (truck, motor) = Truck();
        // The speed is set right before the touch, so the choice between gas and brake is made at
        // exactly vx.
        truck.Rigidbody!.velocity = new Vector2(vx, 0f);
        Assert.True(motor.OnTouchBegan(At(x)));
        Assert.Equal(expected, motor.State);
    }

    [Fact]
    public void Sliding_across_the_centre_switches_between_gas_and_brake_and_lifting_idles()
    {
        var (_, motor) = Truck();
        var touch = At(900f);
        motor.OnTouchBegan(touch);
        Assert.Equal(VehicleMotorState.Gas, motor.State);
        touch.Position = new Vector2(100f, 500f);
        motor.OnTouchMoved(touch);
        // Crossing the centre toggles the state whatever the speed: the truck is not rolling
        // right, yet the slide brakes, where a finger newly put down at 100 would give gas.
        Assert.Equal((VehicleMotorState.Brake, -1), (motor.State, motor.Direction));
        touch.Position = new Vector2(500f, 500f);   // into the dead zone: no switch, but the direction is gone
        motor.OnTouchMoved(touch);
        Assert.Equal((VehicleMotorState.Brake, 0), (motor.State, motor.Direction));
        touch.Position = new Vector2(100f, 500f);   // out again on the same side: switches once more
        motor.OnTouchMoved(touch);
        Assert.Equal(VehicleMotorState.Gas, motor.State);
        motor.OnTouchEnded(touch);
        Assert.Equal((VehicleMotorState.Neutral, 0f, 0), (motor.State, motor.Input, motor.Direction));
        Assert.Empty(motor.Touches);
    }

    [Fact]
    public void Lifting_the_newer_of_two_fingers_hands_the_truck_to_the_older_and_a_cancel_ends_both()
    {
        var (_, motor) = Truck();
        var first = At(40f);
        var second = At(960f);
        motor.OnTouchBegan(first);
        motor.OnTouchBegan(second);
        // The newer finger wins although the older one is still down on the other side: 960 is
        // 0.92 of the half-width to the right, hence full throttle.
        Assert.Equal(1f, motor.Input);
        motor.OnTouchEnded(second);
        Assert.Equal((VehicleMotorState.Gas, -1f), (motor.State, motor.Input));
        Assert.Same(first, motor.Touch);

        motor.OnTouchBegan(second);
        // Disabling touch drops both held fingers and makes the motor refuse new ones, which
        // OnTouchBegan reports by returning false.
        motor.TouchEnabled = false;
        Assert.Empty(motor.Touches);
        Assert.Equal(VehicleMotorState.Neutral, motor.State);
        Assert.False(motor.OnTouchBegan(At(900f)));
    }

    [Fact]
    public void A_driving_finger_that_slides_onto_the_truck_becomes_its_drag()
    {
        var (truck, motor) = Truck();
        var camera = Engine.Rendering.Camera.main!;
        var touch = At(900f);
        motor.OnTouchBegan(touch);
        // Touches are in pixels, so a point on the truck's body has to be projected through the
        // camera first.
        var onTruck = camera.WorldToScreenPoint(truck.Transform.position + new Vector3(1.1f, 0.4f, 0f));
        touch.Position = new Vector2(onTruck.x, onTruck.y);
        motor.OnTouchMoved(touch);
        Assert.True(motor.IsDragging);
        Assert.Equal(VehicleMotorState.Neutral, motor.State);
        // The motor hands over the same touch and goes neutral, but the end of the touch is still
        // reported to the motor, which then releases the drag as well.
        Assert.Same(touch, truck.RigidbodyDrag!.Touch);
        motor.OnTouchEnded(touch);
        Assert.False(motor.IsDragging);
        Assert.Null(truck.RigidbodyDrag.Touch);
    }

    [Fact]
    public void The_motor_idles_a_second_after_it_is_enabled_and_is_off_while_disabled()
    {
        var (_, motor) = Truck();
        motor.enabled = false;
        Assert.Equal(VehicleMotorState.Off, motor.State);
        motor.enabled = true;
        // 45 frames are 0.9 s and the next ten reach 1.1 s, so the two checks lie on either side
        // of the one-second delay.
        _scope.host.RunFrames(45);
        Assert.Equal(VehicleMotorState.Off, motor.State);
        _scope.host.RunFrames(10);
        Assert.Equal(VehicleMotorState.Neutral, motor.State);
    }
}
