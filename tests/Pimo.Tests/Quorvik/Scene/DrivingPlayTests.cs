using Engine;
using Engine.Testing;
using Quorvik;
using Quorvik.Building;
using Quorvik.Driving;
using Quorvik.Machines;
using Quorvik.UI;

namespace Pimo.Tests.Quorvik.Scene;

/// <summary>
/// One truckload played by scripted fingers in each look: at the machine a finger digs with the excavator and pours
/// over the bed until the continue button offers the way on; two taps on it send the truck off with its driver; a
/// finger held right of the centre drives it over the whole trip to the road's end, where it stops and the driver gets
/// out onto the road.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class DrivingPlayTests
{
    private static Vector2 OnScreen(ContinueButton button)
    {
        var p = button.Artboard!.Camera.WorldToScreenPoint(button.Continue!.position);
        return new Vector2(p.x, p.y);
    }

    [Theory]
    [InlineData(ThemeType.Summer, 3)]
    [InlineData(ThemeType.Winter, 5)]
    public void The_child_digs_at_the_machine_leaves_it_and_drives_the_load_to_the_road_end(ThemeType theme, int seed)
    {
        using var world = new DrivingWorld(theme, seed: seed, driverTemplate: true);
        world.RunUntilAtMachine();
        var machine = world.Machine;
        var dock = machine.LoadingDock!.position;
        var road = world.Truck.GetPositionAtX(dock.x).y - 1.05f;
        var x0 = dock.x - global::Quorvik.Machines.Excavator2.SecondExcavatorTemplate.DockOffset;
        var dig = new Vector3(x0 + 6.4f, road + 0.7f, 0f);
        var dump = new Vector3(dock.x - 0.65f, road + 2.6f, 0f);
        var high = new Vector3((dig.x + dump.x) / 2f, dump.y + 0.8f, 0f);
        world.host.RunFrames(100); // the camera settles on the machine

        // The scripted finger of the machine sandbox: into the dirt, up and over the bed, and again.
        var bed = world.Truck.Bed!.DeformableGround!;
        var before = bed.CalculateHeldDirtArea();
        world.input.At(Time.frameCount + 1).TouchDown(1, world.Screen(high));
        var clock = 0f;
        for (var f = 0; f < 50 * 30 && !world.Scene.CanExitMachine; f++)
        {
            clock += Time.deltaTime;
            var t = clock % 6f;
            var at = t switch
            {
                < 1.5f => Vector3.Lerp(high, dig, t / 1.5f),
                < 2.2f => dig + new Vector3(0.8f * (t - 1.5f), -0.3f, 0f),
                < 3.6f => Vector3.Lerp(dig, high, (t - 2.2f) / 1.4f),
                < 4.6f => Vector3.Lerp(high, dump, t - 3.6f),
                _ => dump,
            };
            world.input.At(Time.frameCount + 1).TouchMove(1, world.Screen(at));
            world.host.RunFrame();
        }
        Assert.True(world.Scene.CanExitMachine, $"no dirt reached the bed in 30 s of digging (bed {bed.CalculateHeldDirtArea()})");
        Assert.True(bed.CalculateHeldDirtArea() > before);
        world.input.At(Time.frameCount + 1).TouchUp(1);
        world.host.RunFrames(60);
        var button = ContinueButton.Current!;
        Assert.True(button.IsShowing);
        Assert.True(world.Driver!.State.IsStanding() || world.Driver.State.IsVehicle(), $"the driver is {world.Driver.State}");

        // Two taps on the button: armed, then away.
        world.input.Tap(Time.frameCount + 1, OnScreen(button));
        world.host.RunFrames(20);
        world.input.Tap(Time.frameCount + 1, OnScreen(button));
        world.host.RunUntil(() => world.Scene.State == DrivingState.Driving, 200);
        Assert.Equal(MachineControllerState.World, machine.State);
        Assert.Same(world.Truck, world.Driver!.Vehicle);

        // A finger held at the right drives the truck to the building site at the road's end, which takes it over,
        // parks it and tips the load into the hopper: the building rises and the child goes back for another load.
        var story = StoryManager.Instance!;
        var progress = story.BuildingSiteProgress;
        world.input.At(Time.frameCount + 1).TouchDown(3, new Vector2(DrivingWorld.Width * 0.97f, DrivingWorld.Height * 0.2f));
        world.host.RunUntil(() => world.Scene.State == DrivingState.StoppingAtDestination, 5000);
        var site = world.Scene.Site!;
        Assert.Same(site, world.Scene.Destination);
        Assert.Equal(BuildingSiteState.Parking, site.State);
        Assert.True(world.Scene.SiteMarker is { } marker && Math.Abs(site.Transform.position.x - marker.position.x) < 0.01f);
        world.host.RunUntil(() => world.Scene.State == DrivingState.StoppedAtDestination, 600);
        Assert.Equal(BuildingSiteState.Dumping, site.State);
        Assert.True(world.Truck.Rigidbody!.isKinematic);
        // The truck parked, its driver hops out onto the road ahead of the cab, away from the building.
        var driver = world.Driver!;
        Assert.Equal(DriverState.ArrivalExitVehicle, driver.State);
        Assert.Null(driver.Vehicle);
        world.host.RunUntil(() => driver.HasArrived, 200);
        var spot = site.DriverExitPosition!.position;
        var standing = driver.Transform.position;
        Assert.Equal(spot.x, standing.x, 3);
        Assert.True(standing.x > world.Truck.Bounds.max.x, $"the driver stands at {standing.x}, in the truck (to {world.Truck.Bounds.max.x})");
        Assert.True(bed.CalculateHeldDirtArea() > before, "the load was lost on the way");
        Assert.True(Math.Abs(world.Truck.Transform.position.x - site.ParkingPosition!.position.x) < 0.01f);
        world.input.At(Time.frameCount + 1).TouchUp(3);
        world.host.RunUntil(() => site.HopperSensor!.HasAddedDirt, 900);
        Assert.True(story.BuildingSiteProgress > progress, $"the load raised nothing ({story.BuildingSiteProgress})");
        // The title's menu scene is not among the test's resources: the navigator takes the way there and says so.
        world.scope.log.Expect(LogType.Error, "Scene \"Quorvik/_Scenes_/MachineMenu\" cannot be loaded");
        world.host.RunUntil(() => site.State == BuildingSiteState.ChooseNextMachine, 1500);
        Assert.False(site.Building!.IsFinished);
        // It stands there, upright, its feet on the road, while the load is tipped and the building rises.
        Assert.Equal(standing, driver.Transform.position);
        Assert.Equal("StandingIdle", driver.CurrentAnimationName);
        var ground = Engine.Physics2D.Physics2D.Raycast(new Vector2(spot.x, 100f), Vector2.down, 200f, 1 << global::Quorvik.LayerMask.NameToLayer("Road"));
        Assert.Equal(ground.point.y, driver.CurrentAnimator!.Bounds.min.y, 2);
        Assert.Equal(0f, Mathf.DeltaAngle(driver.Transform.eulerAngles.z, 0f), 1);
        Assert.True(standing.x > site.Building.Transform.position.x + 3f, "the driver stands in front of the building");
        Assert.True(site.IsNavigating);
    }
}
