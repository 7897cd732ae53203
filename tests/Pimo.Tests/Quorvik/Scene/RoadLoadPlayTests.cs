using Engine;
using Engine.Testing;
using Pimo.Sandbox;
using Quorvik;
using Quorvik.Driving;
using Quorvik.Machines;
using Quorvik.UI;

namespace Pimo.Tests.Quorvik.Scene;

/// <summary>
/// A load played at the machine that stands on the road, in each look: the machine of the story's kind built on the
/// first tile, its scripted finger (the one the title's scripted child plays) until dirt lies in the truck's real
/// bed, the continue button armed by the first tap and fired by the second, and the truck driven on with its load.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class RoadLoadPlayTests
{
    private static Vector2 OnScreen(ContinueButton button)
    {
        var p = button.Artboard!.Camera.WorldToScreenPoint(button.Continue!.position);
        return new Vector2(p.x, p.y);
    }

    [Theory]
    [InlineData(MachineType.Bulldozer, ThemeType.Summer)]
    [InlineData(MachineType.Bulldozer, ThemeType.Winter)]
    [InlineData(MachineType.Crane, ThemeType.Summer)]
    [InlineData(MachineType.Crane, ThemeType.Winter)]
    [InlineData(MachineType.Explosions, ThemeType.Summer)]
    [InlineData(MachineType.Explosions, ThemeType.Winter)]
    public void The_machine_on_the_road_played_by_its_finger_fills_the_real_bed_and_the_truck_drives_on(MachineType kind, ThemeType theme)
    {
        using var world = new DrivingWorld(theme, seed: 7, generate: false, driver: true);
        StoryManager.Instance!.Machine = kind;
        world.Generate(7);
        world.RunUntilAtMachine();
        var machine = world.Machine;
        Assert.Equal(kind, machine.MachineType);
        world.host.RunFrames(100); // the camera settles on the machine

        var finger = MachineFingers.For(machine, world.Truck);
        var bed = world.Truck.Bed!.DeformableGround!;
        var before = bed.CalculateHeldDirtArea();
        var clock = 0f;
        var down = false;
        for (var f = 0; f < 50 * 60 && !world.Scene.CanExitMachine; f++)
        {
            var at = finger(clock);
            if (at is { } p) world.input.At(Time.frameCount + 1).TouchDown(1, world.Screen(p));
            else if (down) world.input.At(Time.frameCount + 1).TouchUp(1);
            down = at != null;
            world.host.RunFrame();
            clock += Time.deltaTime;
        }
        Assert.True(world.Scene.CanExitMachine, $"{kind}: no dirt reached the bed in 60 s of play (bed {bed.CalculateHeldDirtArea()})");
        if (down) world.input.At(Time.frameCount + 1).TouchUp(1);
        world.host.RunFrames(60);
        var load = bed.CalculateHeldDirtArea();
        Assert.True(load > before, $"{kind}: the bed holds {load}, no more than before");

        // The bulldozer's puffs stay among the machine's objects, so they go with its tile.
        static bool Under(Component c, Transform t)
        {
            for (var p = c.transform; p != null; p = p.parent)
                if (p == t) return true;
            return false;
        }
        Assert.All(EngineObject.FindObjectsOfType<global::Quorvik.Machines.Bulldozer.SmokePuff>(true), p => Assert.True(Under(p, machine.transform.parent!), p.name + " floats outside the machine"));

        // Two taps on the button: armed, then away with the driver.
        var button = ContinueButton.Current!;
        Assert.True(button.IsShowing);
        world.input.Tap(Time.frameCount + 1, OnScreen(button));
        world.host.RunFrames(20);
        Assert.Equal(ContinueButton.States.Armed, button.State);
        world.input.Tap(Time.frameCount + 1, OnScreen(button));
        world.host.RunUntil(() => world.Scene.State == DrivingState.Driving, 300);
        Assert.Equal(MachineControllerState.World, machine.State);
        Assert.Same(world.Truck, world.Driver!.Vehicle);

        // A finger held at the right drives the truck on; the load goes with it.
        var x = world.Truck.Transform.position.x;
        world.input.At(Time.frameCount + 1).TouchDown(3, new Vector2(DrivingWorld.Width * 0.97f, DrivingWorld.Height * 0.2f));
        world.host.RunFrames(300);
        Assert.True(world.Truck.Transform.position.x > x + 5f, $"{kind}: the truck was not driven on ({x} to {world.Truck.Transform.position.x})");
        Assert.True(bed.CalculateHeldDirtArea() > before, $"{kind}: the load was lost on the way");
    }

    /// <summary>
    /// On the road the truck's own bed is the bed the machines fill: a bomb held still until it blasts throws its dirt at
    /// the bed's rear rim, where dirt leaves the bed, and what lands counts threefold, so each blast leaves a heap the
    /// child sees rather than a speck. Held on the field or on the machine itself (its cab or its body, nine or ten
    /// units from the bed, where there is no dirt to carve), every blast of three fills the bed alike.
    /// </summary>
    [Theory]
    [InlineData(ThemeType.Summer, "field")]
    [InlineData(ThemeType.Winter, "field")]
    [InlineData(ThemeType.Summer, "cab")]
    [InlineData(ThemeType.Winter, "cab")]
    [InlineData(ThemeType.Summer, "body")]
    [InlineData(ThemeType.Winter, "body")]
    public void A_blast_on_the_road_throws_a_heap_into_the_trucks_own_bed(ThemeType theme, string spot)
    {
        using var world = new DrivingWorld(theme, seed: 7, generate: false, driver: true);
        StoryManager.Instance!.Machine = MachineType.Explosions;
        world.Generate(7);
        world.RunUntilAtMachine();
        var machine = (global::Quorvik.Machines.Explosions.ExplosionController)world.Machine;
        world.host.RunFrames(100);
        var truckBed = world.Truck.Bed!;
        Assert.Same(truckBed, TruckBed.Current);
        var bed = truckBed.DeformableGround!;
        Assert.Equal(3f, bed.DirtForeignExchange);
        var eject = machine.TargetPosition;
        Assert.NotNull(eject);
        Assert.Equal(truckBed.Transform.position.x, eject!.Value.x, 2);
        Assert.Equal(truckBed.Transform.position.y + DumpTruckTemplate.BedDepth, eject.Value.y, 2);

        var added = 0f;
        bed.OnForeignDirtContact += (_, area) => added += area;
        var dock = machine.LoadingDock!.position;
        var x0 = dock.x - global::Quorvik.Machines.Explosions.ExplosionsTemplate.DockOffset;
        var at = spot switch
        {
            "field" => new Vector3(x0 + 6.1f, dock.y + 1f, 0f),
            "cab" => machine.OperatorPosition!.position,
            _ => new Vector3(x0 + 1.8f, dock.y + 0.8f, 0f),
        };
        Engine.Random.InitState(3);
        var blasts = new List<float>();
        for (var i = 0; i < 3; i++)
        {
            added = 0f;
            world.input.At(Time.frameCount + 1).TouchDown(1, world.Screen(at));
            // Two seconds of fuse, less the eighth the grab gave it, at 50 steps a second; then the dirt's flight.
            world.host.RunFrames(95);
            world.input.At(Time.frameCount + 1).TouchUp(1);
            world.host.RunFrames(150);
            blasts.Add(added);
        }
        Assert.True(world.Scene.CanExitMachine, $"{theme}: no dirt of the blasts reached the bed");
        // Each blast a heap the child sees (what the machines' play counts as a load in the bin).
        Assert.All(blasts, a => Assert.True(a >= 0.15f, $"{theme}, {spot}: the blasts left {string.Join(", ", blasts.Select(b => b.ToString("0.00")))} in the bed"));
        Console.WriteLine($"{theme} {spot}: {string.Join(", ", blasts.Select(b => b.ToString("0.00")))}");
    }
}
