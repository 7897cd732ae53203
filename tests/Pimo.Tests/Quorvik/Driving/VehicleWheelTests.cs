/*
 * Checks one wheel of a complete truck: how it remembers road contact, how slip is rated and what
 * its hinge motor is told to do. Truck supplies a truck that has settled on a flat road, so the
 * wheel starts with contact. Contact and slip need frames to build up, while the motor test sets a
 * state and calls UpdateMotor itself to read the hinge at once.
 */
using Engine;
using Engine.Testing;
using Quorvik.Driving;

namespace Pimo.Tests.Quorvik.Driving;

/// <summary>A wheel's contact history, its slip and its motor.</summary>
[Collection(EngineCollection.Name)]
public sealed class VehicleWheelTests : IDisposable
{
    private readonly EngineTestScope _scope = new(1f / 50f);

    public VehicleWheelTests() => TruckFixtures.UseTitlePhysics();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Slip up to 2 is ignored and the rest is scaled over the 5 units up to 7, keeping its sign:
    /// 4.5 gives (4.5 − 2) / 5 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(2f, 0f)]
    [InlineData(-2f, 0f)]
    [InlineData(4.5f, 0.5f)]
    [InlineData(7f, 1f)]
    [InlineData(-7f, -1f)]
    [InlineData(20f, 1f)]
    public void Slip_counts_from_two_units_a_second_and_is_full_at_the_top_speed(float slip, float ratio) =>
        Assert.Equal(ratio, VehicleWheel.CalculateSlipRatio(slip, 2f, 7f), 5);

    private VehicleController Truck()
    {
        TruckFixtures.Flat();
        TruckFixtures.Camera(Vector3.zero);
        var truck = TruckFixtures.Truck(0f);
        _scope.host.RunFrames(40);
        return truck;
    }

    [Fact]
    public void A_wheel_that_left_the_road_counts_as_recently_on_it_for_six_steps()
    {
        var truck = Truck();
        var wheel = truck.Wheels[0];
        Assert.True(wheel.IsCollidingWithRoad && wheel.RecentlyCollidedWithRoad);
        Assert.True(truck.AnyWheelIsCollidingWithRoad);
        // Lift the whole truck well clear of the road and hold it there.
        foreach (var body in truck.GetComponentsInChildren<Engine.Physics2D.Rigidbody2D>()) body.gravityScale = 0f;
        truck.Transform.position += new Vector3(0f, 3f, 0f);
        // Contact may take a few frames to end after the lift, so the count of steps starts when
        // the wheel reports it gone.
        var steps = 0;
        while (wheel.IsCollidingWithRoad && steps++ < 5) _scope.host.RunFrame();
        Assert.False(wheel.IsCollidingWithRoad);
        _scope.host.RunFrames(5);
        Assert.True(wheel.RecentlyCollidedWithRoad);
        // The oldest step comes first. One contact is left among the six entries, and the next
        // frame pushes it out.
        Assert.Equal([true, false, false, false, false, false], wheel.RoadCollisionHistory.ToArray());
        _scope.host.RunFrame();
        Assert.False(wheel.RecentlyCollidedWithRoad);
        // Infinity is accepted too, as the altitude when no road is found below the wheel.
        Assert.True(float.IsPositiveInfinity(wheel.RoadAltitude) || wheel.RoadAltitude > 2f);
    }

    [Fact]
    public void Gas_eases_in_cubically_brake_holds_and_neutral_holds_only_on_gentle_slopes()
    {
        var truck = Truck();
        var wheel = truck.Wheels[0];
        var motor = truck.Motor!;
        motor.Gas(0.5f);
        wheel.UpdateMotor();
        // The torque follows the cube of the input: 0.5³ = 0.125 of the maximum, which makes small
        // throttles gentle.
        Assert.Equal(0.125f * wheel.MotorTorqueMaxAccel, wheel.HingeJoint!.motor.maxMotorTorque, 3);
        Assert.True(wheel.HingeJoint.useMotor);
        Assert.True(wheel.HingeJoint.motor.motorSpeed < 0f);   // clockwise: forward
        motor.Brake(1f);
        wheel.UpdateMotor();
        // Braking is a motor with target speed 0 and the full braking torque, so it holds the
        // wheel instead of turning it backwards.
        Assert.Equal((0f, wheel.MotorTorqueMaxDecel), (wheel.HingeJoint.motor.motorSpeed, wheel.HingeJoint.motor.maxMotorTorque));
        motor.Neutral();
        wheel.UpdateMotor();
        Assert.Equal(50f, wheel.HingeJoint.motor.maxMotorTorque, 3);
    }

    [Fact]
    public void Under_full_gas_the_truck_gets_going_and_its_tyres_slip_while_it_does()
    {
        var truck = Truck();
        var slipped = false;
        for (var f = 0; f < 60; f++)
        {
            truck.Motor!.Gas(1f);
            _scope.host.RunFrame();
            // One slipping frame among the 60 is enough, since slip is expected while starting and
            // fades as the truck gains speed.
            slipped |= truck.Wheels[0].SlipRatioAccel > 0f;
        }
        Assert.True(slipped);
        Assert.True(truck.Rigidbody!.velocity.x > 5f);
        Assert.True(Math.Abs(truck.Wheels[0].SlipSpeed) < 2f);   // at speed the tyre grips again
    }
}
