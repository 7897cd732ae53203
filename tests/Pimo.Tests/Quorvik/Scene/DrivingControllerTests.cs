/*
 * Checks how the driving scene moves between its states: trip not ready, stopped at the machine,
 * driving, and stopping at the machine again. Each test builds its own DrivingWorld, most bring
 * the truck to the dock with RunUntilAtMachine, and then act through scripted touches or direct
 * calls on the scene. Nothing advances until the host runs frames, at 50 a second, so input is
 * scheduled first and its effect read only after frames have run. ContinueButton.Current and
 * ActiveMachine are read once the truck waits at the machine.
 */
using Engine;
using Engine.Testing;
using Quorvik;
using Quorvik.Driving;
using Quorvik.Machines;
using Quorvik.UI;

namespace Pimo.Tests.Quorvik.Scene;

/// <summary>The driving scene's state machine on the look's generated trip with the real machine and truck.</summary>
[Collection(EngineCollection.Name)]
public sealed class DrivingControllerTests
{
    [Theory]
    [InlineData(ThemeType.Summer)]
    [InlineData(ThemeType.Winter)]
    public void The_scene_is_ready_only_once_its_trip_is_generated_and_then_the_truck_stands_at_the_machines_dock_at_once(ThemeType theme)
    {
        // With generate false the trip object stays inactive, so it cannot build itself on start
        // and the scene has to wait until Generate switches it on.
        using var world = new DrivingWorld(theme, generate: false);
        world.host.RunFrames(5);
        Assert.False(world.Scene.IsReady);
        Assert.Equal(DrivingState.Unknown, world.Scene.State);

        world.Generate(3);
        world.host.RunUntil(() => world.Trip.IsGeneratedTripComplete, 60);
        // The start routine sees the complete trip in its next check: ready, and stopped at the machine in one call.
        world.host.RunUntil(() => world.Scene.IsReady, 2);
        Assert.Equal(DrivingState.StoppedAtMachine, world.Scene.State);
        var machine = world.Scene.ActiveMachine!;
        Assert.Equal(MachineControllerState.Active, machine.State);
        // The last argument counts decimal places, so the truck has to match the dock's x to two
        // decimals.
        Assert.Equal(machine.LoadingDock!.position.x, world.Truck.Transform.position.x, 2);
        Assert.True(world.Truck.IsParked);
        Assert.True(world.Scene.HasStoppedAtMachine);
        Assert.Equal(theme == ThemeType.Winter ? VehicleType.DumpTruckWinter : VehicleType.DumpTruck, world.Truck.VehicleType);
    }

    [Fact]
    public void Dirt_in_the_bed_offers_the_way_on_only_after_the_child_has_touched_the_machine()
    {
        using var world = new DrivingWorld();
        world.RunUntilAtMachine();
        var button = ContinueButton.Current!;
        Assert.False(button.IsShowing);

        // DropDirtInBed calls the scene's OnDirtAddedToDumpTruck directly and spawns no dirt
        // itself, so these checks rest on the scene's own rule. The direct exit call below must be
        // refused too, not just the button hidden.
        world.DropDirtInBed();
        Assert.False(world.Scene.CanExitMachine);
        world.Scene.ExitActiveMachine();
        Assert.Equal(DrivingState.StoppedAtMachine, world.Scene.State);

        // A finger on the machine: the machine holds it, and from then on dirt in the bed allows leaving.
        var at = world.Screen(world.Machine.Transform.position + new Vector3(8f, 2f, 0f));
        // Input is booked for the coming frame, because the current one has already been run; it
        // takes effect only through the RunFrames that follows.
        world.input.At(Time.frameCount + 1).TouchDown(1, at);
        world.host.RunFrames(3);
        Assert.True(world.Machine.IsGrabbed);
        Assert.True(world.Scene.DoesAddingDirtAllowContinue);
        world.input.At(Time.frameCount + 1).TouchUp(1);
        world.host.RunFrames(2);
        world.DropDirtInBed();
        Assert.True(world.Scene.CanExitMachine);
        Assert.True(button.IsShowing);
        // Delegates are equal when target and method match, so this proves the button calls this
        // very scene's exit.
        Assert.Equal((Action)world.Scene.ExitActiveMachine, button.Action);

        // Without a driver to get in, leaving goes straight on to driving, the machine left behind.
        var machine = world.Scene.ActiveMachine!;
        button.Action!();
        Assert.Equal(DrivingState.Driving, world.Scene.State);
        // The machine was fetched before the exit because ActiveMachine is null afterwards.
        Assert.Equal(MachineControllerState.World, machine.State);
        Assert.Null(world.Scene.ActiveMachine);
        Assert.False(world.Truck.IsParked);
    }

    [Fact]
    public void A_well_filled_truck_waiting_at_the_machine_nudges_the_child_every_five_seconds()
    {
        using var world = new DrivingWorld();
        world.RunUntilAtMachine();
        DumpTruckTemplate.FillBed(world.Truck);
        world.host.RunFrames(2);
        Assert.True(world.Truck.Bed!.HasGoodSizedLoad);
        var jiggle = ContinueButton.Current!.Jiggle!;
        var starts = new List<float>();
        var was = false;
        // 600 frames are 12 s, enough for nudges near 5 s and 10 s but ending before a third at 15
        // s.
        for (var f = 0; f < 12 * 50; f++)
        {
            world.host.RunFrame();
            // Only the change from still to jiggling is recorded, so a jiggle lasting many frames
            // counts once.
            if (jiggle.IsJiggling && !was) starts.Add(world.Scene.StateTime);
            was = jiggle.IsJiggling;
        }
        Assert.Equal(2, starts.Count);
        Assert.InRange(starts[0], 5f, 5.1f);
        Assert.InRange(starts[1] - starts[0], 5f, 5.1f);
    }

    [Theory]
    [InlineData(-2f, true)] // left of the road's start: back to the machine
    [InlineData(3f, false)] // on the road: nothing
    public void A_tap_behind_the_truck_at_the_roads_start_takes_it_back_to_the_machine(float tapOffset, bool claimed)
    {
        using var world = new DrivingWorld();
        world.RunUntilAtMachine();
        // Setting the flag directly stands in for touching the machine and loading dirt, since the
        // exit is refused without it.
        world.Scene.CanExitMachine = true;
        world.Scene.ExitActiveMachine();
        Assert.Equal(DrivingState.Driving, world.Scene.State);
        var road = world.Trip.RoadBounds;
        world.Truck.SetPosition(road.min.x + 2.2f);
        world.Truck.Transform.rotation = Quaternion.Euler(0f, 0f, -4f);
        world.host.RunFrames(60);
        // Screen projects through this camera, so it must be up to date before the tap's position
        // is worked out.
        world.Camera.UpdatePosition(false);

        // With the truck set 2.2 right of the road's start, an offset of -2 taps 4.2 units behind
        // that spot and 3 taps 0.8 ahead of it.
        var tap = world.Screen(new Vector3(road.min.x + tapOffset, road.center.y, 0f));
        world.input.Tap(Time.frameCount + 1, tap);
        world.host.RunFrames(2);
        if (!claimed)
        {
            Assert.Equal(DrivingState.Driving, world.Scene.State);
            return;
        }
        Assert.Equal(DrivingState.StoppingAtMachine, world.Scene.State);
        world.host.RunUntil(() => world.Scene.State == DrivingState.StoppedAtMachine, 300);
        var dock = world.Scene.ActiveMachine!.LoadingDock!.position.x;
        Assert.Equal(dock, world.Truck.Transform.position.x, 2);
        Assert.Equal(0f, world.Truck.Transform.eulerAngles.z, 3);
        // Leaving once before, the child may leave again at once.
        Assert.True(ContinueButton.Current!.IsShowing);
    }

    [Fact]
    public void Three_short_drags_of_the_truck_or_the_throttle_dismiss_the_driving_hint()
    {
        using var world = new DrivingWorld(hint: true);
        world.RunUntilAtMachine();
        world.Scene.CanExitMachine = true;
        world.Scene.ExitActiveMachine();
        var hint = world.Hint!;
        world.host.RunUntil(() => hint.State == HintState.On, 200);
        var truck = world.Truck;
        for (var i = 0; i < 3; i++)
        {
            // Worked out afresh on each pass, as the truck or the camera may have moved since the
            // last one.
            var at = world.Screen(truck.Bounds.center);
            world.input.At(Time.frameCount + 1).TouchDown(2, at);
            // The finger is held for nine frames, 0.18 s, with no move scripted, and that still
            // counts as a drag. Running 20 frames leaves time after the release before the next
            // touch.
            world.input.At(Time.frameCount + 10).TouchUp(2);
            world.host.RunFrames(20);
            // The hint must survive the first two drags; the third pass is exempt because that
            // drag is the one to dismiss it.
            Assert.True(i == 2 || hint.State == HintState.On, $"the hint went after drag {i + 1}");
        }
        Assert.Equal(3, truck.DragCount);
        Assert.Equal(HintState.Disappear, hint.State);
    }
}
