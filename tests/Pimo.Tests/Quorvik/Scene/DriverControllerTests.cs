using Engine;
using Engine.Testing;
using Quorvik.Driving;

namespace Pimo.Tests.Quorvik.Scene;

/// <summary>The driver beside the truck at the machine, its throw into the cab, and its lean.</summary>
[Collection(EngineCollection.Name)]
public sealed class DriverControllerTests
{
    [Theory]
    [InlineData(0f, 0f, 2f, 1f, 0.5f)]    // up onto a seat to the right
    [InlineData(0f, 2f, -1.5f, 0f, 1f)]   // down onto one to the left
    [InlineData(0f, 0f, 0f, 0f, 0.8f)]    // straight up and down
    public void The_throw_rises_to_the_clearance_above_the_higher_point_and_comes_down_on_the_seat(float px, float py, float ax, float ay, float clearance)
    {
        const float G = 9.81f;
        var v = DriverController.GetThrowVelocity(new Vector2(px, py), new Vector2(ax, ay), clearance, G);
        var top = py + v.y * v.y / (2f * G);
        Assert.Equal(Math.Max(py, ay) + clearance, top, 3);
        // Where the arc is when it comes back down through the seat's height.
        var t = (v.y + MathF.Sqrt(v.y * v.y - 2f * G * (ay - py))) / G;
        Assert.Equal(ax, px + v.x * t, 3);
    }

    [Fact]
    public void The_driver_stands_by_the_machine_and_when_the_child_leaves_it_is_thrown_into_the_seat_and_the_drive_begins()
    {
        using var world = new DrivingWorld(driver: true);
        world.RunUntilAtMachine();
        world.host.RunFrames(2);
        var driver = world.Driver!;
        Assert.Equal(DriverState.StandIdle, driver.State);
        var stand = world.Machine.DriverStandingPosition!.position;
        Assert.Equal(stand.x, driver.Transform.position.x, 3);
        Assert.Equal(DriverController.StandingDepth, driver.Transform.position.z, 3);

        world.Scene.CanExitMachine = true;
        world.Scene.ExitActiveMachine();
        Assert.Equal(DrivingState.GettingIn, world.Scene.State);
        world.host.RunFrames(1);
        Assert.Equal(DriverState.VehicleDrop, driver.State);
        var highest = float.NegativeInfinity;
        world.host.RunUntil(() =>
        {
            highest = Math.Max(highest, driver.Transform.position.y);
            return world.Scene.State == DrivingState.Driving;
        }, 200);
        Assert.Same(world.Truck, driver.Vehicle);
        Assert.True(driver.State.IsVehicle());
        Assert.True(highest > world.Truck.Bounds.max.y, "the driver did not go over the cab");
        world.host.RunFrames(2);
        var seat = world.Truck.DriverAnchor!.Transform.position;
        Assert.Equal(seat.x, driver.Transform.position.x, 1);
        Assert.Equal(seat.y, driver.Transform.position.y, 1);
        Assert.Equal(seat.z, driver.Transform.position.z, 3);
    }

    [Theory]
    [InlineData(0.4f, false, 0f, 0f)]
    [InlineData(7f, false, 0f, 10f)]
    [InlineData(3.75f, false, 0f, 5f)]
    [InlineData(-5f, false, 0f, 0f)]
    [InlineData(5f, true, 0.6f, 6f)]
    public void The_driver_leans_back_with_speed_and_forward_with_the_brake(float speed, bool braking, float input, float lean)
    {
        Assert.Equal(lean, DriverController.LeanTarget(new Vector2(speed, 0f), 7f, braking, input), 3);
    }

    /// <summary>A driver standing alone with an empty animation multiplexer, whose object the scale behaviours work on.</summary>
    private static DriverController StandingDriver()
    {
        var o = new SceneObject("Driver");
        o.AddComponent<Engine.Physics2D.Rigidbody2D>().isKinematic = true;
        var looks = new SceneObject("Looks");
        looks.transform.SetParent(o.transform, false);
        looks.AddComponent<PimoMesh.MeshAnimatorMultiplexer>();
        return o.AddComponent<DriverController>();
    }

    [Theory]
    [InlineData("pulse", "bounce")]
    [InlineData("bounce", "pulse")]
    [InlineData("pulse", "squash")]
    [InlineData("bounce", "squash")]
    [InlineData("squash", "pulse")]
    [InlineData("squash", "bounce")]
    public void A_scale_behaviour_stops_the_one_that_runs_and_puts_its_object_back_to_rest(string first, string second)
    {
        using var scope = new EngineTestScope();
        var driver = StandingDriver();
        driver.InitScaleBehaviours();
        var looks = driver.Mux!.transform;
        Assert.False(driver.Bounce!.enabled || driver.Pulse!.enabled || driver.Squish!.enabled);
        void Trigger(string which)
        {
            switch (which)
            {
                case "pulse": driver.TriggerPulse(); break;
                case "bounce": driver.TriggerBounce(); break;
                default: driver.TriggerSquish(); break;
            }
        }
        Engine.Behaviour Of(string which) => which switch { "pulse" => driver.Pulse!, "bounce" => driver.Bounce!, _ => driver.Squish! };
        Trigger(first);
        scope.host.RunFrames(6);
        Assert.True(Of(first).enabled);
        Assert.NotEqual(Vector3.one, looks.localScale);
        Trigger(second);
        Assert.False(Of(first).enabled);
        Assert.True(Of(second).enabled);
        scope.host.RunFrames(60);
        driver.StopScaleBehaviours();
        Assert.False(driver.Bounce!.enabled || driver.Pulse!.enabled || driver.Squish!.enabled);
        Assert.Equal(Vector3.one, looks.localScale);
    }

    [Fact]
    public void A_driver_left_standing_pulses_after_a_second_and_stops_pulsing_once_it_drops_into_the_truck()
    {
        using var scope = new EngineTestScope();
        var driver = StandingDriver();
        driver.InitScaleBehaviours();
        driver.UpdatePulse(0.6f);
        Assert.False(driver.Pulse!.enabled);
        driver.UpdatePulse(0.6f);
        Assert.True(driver.Pulse.enabled);
        scope.host.RunFrames(5);
        Assert.NotEqual(Vector3.one, driver.Mux!.transform.localScale);
        driver.State = DriverState.VehicleDrop;
        driver.UpdatePulse(0.1f);
        Assert.False(driver.Pulse.enabled);
        Assert.Equal(Vector3.one, driver.Mux.transform.localScale);
        Assert.Equal(0f, driver.PulseTimeoutElapsed);
    }
}
