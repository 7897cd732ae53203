/*
 * Puts a truck on a flat road, hands it to its auto pilot and checks arrival, replacement of one
 * drive by another, and the return of control. Each test gets its truck from Truck(), orders a
 * drive with DriveTo and then steps the host itself, so nothing moves between RunFrame calls. The
 * title's physics must be in place before a truck is built, hence the constructor.
 */
using Engine;
using Engine.Testing;
using Quorvik.Driving;

namespace Pimo.Tests.Quorvik.Driving;

/// <summary>Driving the truck to a point by itself, stopping there and giving the truck back.</summary>
[Collection(EngineCollection.Name)]
public sealed class AutoPilotTests : IDisposable
{
    private readonly EngineTestScope _scope = new(1f / 50f);

    public AutoPilotTests() => TruckFixtures.UseTitlePhysics();

    public void Dispose() => _scope.Dispose();

    private VehicleController Truck()
    {
        TruckFixtures.Flat();
        TruckFixtures.Camera(Vector3.zero);
        var truck = TruckFixtures.Truck(0f);
        // Sixty frames of 1/50 s give the truck 1.2 s to settle on its wheels, so the positions
        // read later are those of a truck at rest.
        _scope.host.RunFrames(60);
        return truck;
    }

    [Fact]
    public void A_truck_at_rest_just_short_of_the_target_is_braked_turned_off_and_reported_once()
    {
        var truck = Truck();
        var pilot = truck.AutoPilot!;
        var calls = 0;
        pilot.DriveTo(truck.Transform.position + new Vector3(0.1f, 0f, 0f), _ => calls++);
        // No frame has run since DriveTo, so the call itself must take touch and drag away from
        // the child.
        Assert.False(truck.Motor!.TouchEnabled);
        Assert.False(truck.RigidbodyDrag!.enabled);
        _scope.host.RunFrames(3);
        Assert.True(pilot.IsDriveToComplete);
        Assert.Equal(VehicleMotorState.Off, truck.Motor.State);
        // A callback repeated on every frame would show up as a count above 1 here.
        _scope.host.RunFrames(20);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void The_auto_pilot_drives_to_its_target_and_stops_there()
    {
        var truck = Truck();
        var pilot = truck.AutoPilot!;
        var done = 0;
        var target = truck.Transform.position.x + 12f;
        pilot.DriveTo(new Vector3(target, 0f, 0f), _ => done++);
        for (var f = 0; f < 600 && done == 0; f++) _scope.host.RunFrame();
        Assert.Equal(1, done);
        // Precision 0 rounds both sides to whole numbers: for a target of 12.0, stopping at 11.6
        // passes and 11.4 fails.
        Assert.Equal(target, truck.Transform.position.x, 0);
        Assert.True(Math.Abs(truck.Rigidbody!.velocity.x) < 0.01f);
    }

    [Fact]
    public void A_second_drive_replaces_the_first_so_only_its_target_and_callback_count()
    {
        var truck = Truck();
        var pilot = truck.AutoPilot!;
        var first = 0;
        var second = 0;
        var x = truck.Transform.position.x;
        pilot.DriveTo(new Vector3(x + 20f, 0f, 0f), _ => first++);
        _scope.host.RunFrames(10);
        pilot.DriveTo(new Vector3(x + 6f, 0f, 0f), _ => second++);
        for (var f = 0; f < 600 && second == 0; f++) _scope.host.RunFrame();
        // Two more seconds give the first callback the chance to fire, and the truck the chance to
        // roll on, had the replaced drive survived.
        _scope.host.RunFrames(100);
        Assert.Equal((0, 1), (first, second));
        Assert.Equal(x + 6f, truck.Transform.position.x, 0);
    }

    [Fact]
    public void Disabling_gives_the_child_the_truck_back_but_not_a_parked_one()
    {
        var truck = Truck();
        var pilot = truck.AutoPilot!;
        pilot.DriveTo(truck.Transform.position + new Vector3(8f, 0f, 0f), null);
        _scope.host.RunFrames(10);
        var state = truck.Motor!.State;
        pilot.Disable();
        Assert.True(truck.Motor.TouchEnabled && truck.RigidbodyDrag!.enabled);
        Assert.Equal(state, truck.Motor.State);   // the motor keeps its last state

        pilot.DriveTo(truck.Transform.position + new Vector3(2f, 0f, 0f), null);
        truck.Park();
        pilot.Disable();
        Assert.False(truck.RigidbodyDrag.enabled);
        Assert.False(truck.Motor.enabled);
    }
}
