using Engine;
using Engine.Testing;
using Pimo.Sandbox;
using Quorvik;
using Quorvik.Driving;
using Quorvik.Machines;
using Quorvik.UI;

namespace Pimo.Tests.Quorvik.Scene;

/// <summary>
/// The first excavator, the grinder and both spinners on the road, each played by its scripted finger at the real
/// truck in both looks: dirt from the machine lands in the truck's bed, the continue button shows, two taps on it arm it
/// and send the truck off, and a finger held right drives the load on. The kinds with two machines show the one the
/// tile's seed picks from the tile's variants.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class RoadMachinePlayTests
{
    /// <summary>Each machine in each look, with a trip seed whose machine tile shows it (a kind with two picks by the seed).</summary>
    public static TheoryData<ThemeType, MachineType, int, Type> Machines() => new()
    {
        { ThemeType.Summer, MachineType.Grinder, 3, typeof(global::Quorvik.Machines.Grinder.GrinderController) },
        { ThemeType.Winter, MachineType.Grinder, 5, typeof(global::Quorvik.Machines.Grinder.GrinderController) },
        { ThemeType.Summer, MachineType.Excavator, 1, typeof(global::Quorvik.Machines.Excavator.ExcavatorController) },
        { ThemeType.Winter, MachineType.Excavator, 2, typeof(global::Quorvik.Machines.Excavator.ExcavatorController) },
        { ThemeType.Summer, MachineType.Spinner, 3, typeof(global::Quorvik.Machines.Spinner.SpinnerController) },
        { ThemeType.Winter, MachineType.Spinner, 1, typeof(global::Quorvik.Machines.Spinner.SpinnerController) },
        { ThemeType.Summer, MachineType.Spinner, 1, typeof(global::Quorvik.Machines.Spinner2.SpinnerController) },
        { ThemeType.Winter, MachineType.Spinner, 2, typeof(global::Quorvik.Machines.Spinner2.SpinnerController) },
    };

    private static Vector2 OnScreen(ContinueButton button)
    {
        var p = button.Artboard!.Camera.WorldToScreenPoint(button.Continue!.position);
        return new Vector2(p.x, p.y);
    }

    [Theory]
    [MemberData(nameof(Machines))]
    public void The_machine_on_the_road_worked_by_its_finger_fills_the_trucks_bed_and_the_truck_drives_the_load_on(
        ThemeType theme, MachineType kind, int seed, Type controller)
    {
        using var world = new DrivingWorld(theme, generate: false, driver: true);
        StoryManager.Instance!.Machine = kind;
        world.Generate(seed);
        world.RunUntilAtMachine();
        var machine = world.Machine;
        Assert.IsType(controller, machine);
        Assert.Equal(kind, machine.MachineType);
        world.host.RunFrames(100); // the camera settles on the machine

        var bed = world.Truck.Bed!.DeformableGround!;
        var before = bed.CalculateHeldDirtArea();
        var finger = MachineFingers.For(machine, world.Truck);
        var clock = 0f;
        var down = false;
        for (var f = 0; f < 50 * 60 && !world.Scene.CanExitMachine; f++)
        {
            var at = finger(clock);
            var step = world.input.At(Time.frameCount + 1);
            if (at is { } p) step.TouchDown(1, world.Screen(p));
            else if (down) step.TouchUp(1);
            down = at != null;
            world.host.RunFrame();
            clock += Time.deltaTime;
        }
        Assert.True(world.Scene.CanExitMachine, $"{kind}: no dirt reached the bed in 60 s of play (bed {bed.CalculateHeldDirtArea()})");
        Assert.True(bed.CalculateHeldDirtArea() > before, $"{kind}: the bed holds no more than before");
        if (down) world.input.At(Time.frameCount + 1).TouchUp(1);
        world.host.RunFrames(60);
        var button = ContinueButton.Current!;
        Assert.True(button.IsShowing, $"{kind}: the continue button is {button.State}");

        world.input.Tap(Time.frameCount + 1, OnScreen(button));
        world.host.RunFrames(2);
        Assert.Equal(ContinueButton.States.Armed, button.State);
        world.host.RunFrames(18);
        world.input.Tap(Time.frameCount + 1, OnScreen(button));
        world.host.RunUntil(() => world.Scene.State == DrivingState.Driving, 300);
        Assert.Equal(MachineControllerState.World, machine.State);
        Assert.Same(world.Truck, world.Driver!.Vehicle);

        var load = bed.CalculateHeldDirtArea();
        var x = world.Truck.Transform.position.x;
        world.input.At(Time.frameCount + 1).TouchDown(3, new Vector2(DrivingWorld.Width * 0.97f, DrivingWorld.Height * 0.2f));
        world.host.RunFrames(250);
        Assert.True(world.Truck.Transform.position.x > x + 5f, $"{kind}: the truck drove from {x} to {world.Truck.Transform.position.x}");
        Assert.True(bed.CalculateHeldDirtArea() > before, $"{kind}: the load was lost on the way ({load} at the machine)");
    }

    /// <summary>
    /// The second spinner on the road turned by a child's finger round its hub, lifted for half a second every 4 s: a
    /// turn a second and half a turn a second each load the bed within the 20 s a child waits, in both looks. The
    /// wheel's dirt bounces off buckets moving fast, so the pour follows the shared random draw: each case seeds it, so
    /// it pours alike on every run (of fifteen pours at a turn a second the quickest loads in 3 s, the slowest in 9 s;
    /// pour 2 is one of the slowest).
    /// </summary>
    [Theory]
    [InlineData(ThemeType.Summer, 1, 1f, 1)]
    [InlineData(ThemeType.Winter, 2, 1f, 2)]
    [InlineData(ThemeType.Summer, 1, 0.5f, 1)]
    [InlineData(ThemeType.Winter, 2, 0.5f, 2)]
    public void The_second_spinner_turned_round_its_hub_loads_the_trucks_bed_in_a_time_a_child_waits(
        ThemeType theme, int seed, float turnsASecond, int pour)
    {
        Engine.Random.InitState(pour);
        using var world = AtTheSecondSpinner(theme, seed, out var machine);
        var bed = world.Truck.Bed!.DeformableGround!;
        var before = bed.CalculateHeldDirtArea();
        var clock = TurnRoundTheHub(world, machine, turnsASecond, ChildWaits, () => bed.CalculateHeldDirtArea() - before >= Load);
        Assert.True(bed.CalculateHeldDirtArea() - before >= Load,
            $"{theme}, {turnsASecond} turns a second: {bed.CalculateHeldDirtArea() - before:0.000} in the bed after {clock:0.0} s");
    }

    /// <summary>
    /// A turn a second throws some of the wheel's dirt high over its top: none of it may come to rest on the truck
    /// beyond the bed's front wall (on the cab's roof or bonnet) over 20 s of turning, in both looks. Several runs of
    /// each look, as no two pour alike.
    /// </summary>
    [Theory]
    [InlineData(ThemeType.Summer, 1, 11)]
    [InlineData(ThemeType.Summer, 1, 12)]
    [InlineData(ThemeType.Summer, 1, 13)]
    [InlineData(ThemeType.Winter, 2, 11)]
    [InlineData(ThemeType.Winter, 2, 12)]
    [InlineData(ThemeType.Winter, 2, 13)]
    public void The_second_spinner_turned_fast_throws_no_dirt_over_the_bed_onto_the_cab(
        ThemeType theme, int seed, int pour)
    {
        Engine.Random.InitState(pour);
        using var world = AtTheSecondSpinner(theme, seed, out var machine);
        var bed = world.Truck.Bed!;
        var front = bed.GetComponentsInChildren<Engine.Physics2D.BoxCollider2D>().Max(c => c.bounds.max.x);
        var floor = bed.GetComponentsInChildren<Engine.Physics2D.BoxCollider2D>().Min(c => c.bounds.min.y);
        var cab = world.Truck.GetComponentsInChildren<Engine.Physics2D.PolygonCollider2D>().Max(c => c.bounds.max.x);
        Assert.True(cab > front + 0.5f, $"the cab ({cab}) stands ahead of the bed's front wall ({front})");
        var astray = new HashSet<SceneObject>();
        TurnRoundTheHub(world, machine, 1f, ChildWaits, () =>
        {
            foreach (var dirt in machine.DirtSpawner!.DirtObjects)
            {
                var p = dirt.transform.position;
                if (dirt.activeSelf && p.x > front && p.y > floor && dirt.GetComponent<Engine.Physics2D.Rigidbody2D>()!.velocity.magnitude < 0.5f)
                    astray.Add(dirt);
            }
            return false;
        });
        Assert.True(astray.Count == 0, $"{theme}: dirt came to rest on the truck beyond the bed's front wall at x {front:0.00}: {string.Join(", ", astray.Select(d => d.transform.position))}");
    }

    /// <summary>How long a child waits for a load: 20 s.</summary>
    private const float ChildWaits = 20f;

    private static DrivingWorld AtTheSecondSpinner(ThemeType theme, int seed, out global::Quorvik.Machines.Spinner2.SpinnerController machine)
    {
        var world = new DrivingWorld(theme, generate: false, driver: true);
        StoryManager.Instance!.Machine = MachineType.Spinner;
        world.Generate(seed);
        world.RunUntilAtMachine();
        machine = Assert.IsType<global::Quorvik.Machines.Spinner2.SpinnerController>(world.Machine);
        world.host.RunFrames(100); // the camera settles on the machine
        return world;
    }

    /// <summary>
    /// A finger going clockwise round the wheel's hub at the given turns a second, lifted for half a second every
    /// 4 s, until <paramref name="done"/> (asked after every frame) or the time is up; returns the seconds it turned.
    /// </summary>
    private static float TurnRoundTheHub(DrivingWorld world, global::Quorvik.Machines.Spinner2.SpinnerController machine, float turnsASecond,
        float seconds, Func<bool> done)
    {
        var hub = machine.Spinner!.Transform.position;
        var clock = 0f;
        var down = false;
        while (clock < seconds)
        {
            var lifted = clock % 4.5f > 4f;
            var a = MathF.PI / 2f - clock * turnsASecond * MathF.PI * 2f;
            var step = world.input.At(Time.frameCount + 1);
            if (!lifted) step.TouchDown(1, world.Screen(hub + 1.8f * new Vector3(MathF.Cos(a), MathF.Sin(a), 0f)));
            else if (down) step.TouchUp(1);
            down = !lifted;
            world.host.RunFrame();
            clock += Time.deltaTime;
            if (done()) break;
        }
        if (down) world.input.At(Time.frameCount + 1).TouchUp(1);
        return clock;
    }

    /// <summary>A load the child sees standing in the bed: a heap a little over a tenth of its floor deep.</summary>
    private const float Load = 0.15f;

    /// <summary>A machine that keeps pouring: dirt landing between the child's two taps leaves the button armed.</summary>
    [Fact]
    public void Dirt_landing_while_the_continue_button_is_armed_keeps_it_armed_and_the_second_tap_leaves()
    {
        using var world = new DrivingWorld();
        world.RunUntilAtMachine();
        var at = world.Screen(world.Machine.Transform.position + new Vector3(8f, 2f, 0f));
        world.input.At(Time.frameCount + 1).TouchDown(1, at);
        world.host.RunFrames(3);
        world.input.At(Time.frameCount + 1).TouchUp(1);
        world.host.RunFrames(2);
        world.DropDirtInBed();
        var button = ContinueButton.Current!;
        Assert.True(button.IsShowing);

        world.input.Tap(Time.frameCount + 1, OnScreen(button));
        world.host.RunFrames(3);
        Assert.Equal(ContinueButton.States.Armed, button.State);
        world.DropDirtInBed();
        world.DropDirtInBed();
        Assert.Equal(ContinueButton.States.Armed, button.State);
        world.host.RunFrames(15);
        world.input.Tap(Time.frameCount + 1, OnScreen(button));
        world.host.RunUntil(() => world.Scene.State == DrivingState.Driving, 60);
    }
}
