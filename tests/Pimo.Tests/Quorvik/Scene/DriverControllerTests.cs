/*
 * Covers the driver's whole course: standing by the machine, being thrown into the cab, leaning in
 * the seat and hopping out at the destination. The throw velocity and the lean are static
 * functions checked by arithmetic alone. The scale behaviours are tried on a bare driver in an
 * EngineTestScope, and the rest needs a DrivingWorld run until the truck is at the machine. There,
 * states change on a call or within a frame, while the hops take many frames and are sampled as
 * they play.
 */
using Engine;
using Engine.Physics2D;
using Engine.Testing;
using PimoAudio;
using Quorvik.Driving;

namespace Pimo.Tests.Quorvik.Scene;

/// <summary>The driver beside the truck at the machine, its throw into the cab, and its lean.</summary>
[Collection(EngineCollection.Name)]
public sealed class DriverControllerTests
{
    // Each change of clip asks for the way in, the loop or the way out of the clip that plays: they are found by
    // names made once, not composed anew at each change.
    [Fact]
    public void The_ways_in_loops_and_ways_out_of_the_drivers_clips_are_found_without_garbage()
    {
        using var world = new DrivingWorld(driverTemplate: true);
        world.RunUntilAtMachine();
        world.host.RunFrames(2);
        var driver = world.Driver!;
        var animators = driver.Mux!.Animators;
        int Ask()
        {
            int found = 0;
            foreach (var animator in animators)
            {
                if (driver.GetInAnimator(animator) != null) found++;
                if (driver.GetLoopAnimator(animator) != null) found++;
                if (driver.GetOutAnimator(animator) != null) found++;
            }
            // Asked before any clip plays.
            if (driver.GetInAnimator(null) != null || driver.GetLoopAnimator(null) != null || driver.GetOutAnimator(null) != null) found = -1;
            // The count shows that the lookups found something. A null animator that yields any
            // clip turns it into -1, which fails the check for a positive count.
            return found;
        }

        // The counter covers this thread's managed allocations, so only Ask may stand between the
        // two readings. The asserts and the LINQ search come after them because they may allocate
        // themselves.
        long before = GC.GetAllocatedBytesForCurrentThread();
        int found = Ask();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(found > 0);
        // Not each loop need have a way in, so one that has is picked. Its name with "Loop"
        // replaced by "In" must be the way in's name, and asking that clip for its loop must lead
        // back to the same object.
        var loop = animators.First(a => a.name.EndsWith("Loop", StringComparison.Ordinal) && driver.GetInAnimator(a) != null);
        Assert.Equal(loop.name[..^"Loop".Length] + "In", driver.GetInAnimator(loop)!.name);
        Assert.Same(loop, driver.GetLoopAnimator(driver.GetInAnimator(loop)));
    }

    [Theory]
    [InlineData(0f, 0f, 2f, 1f, 0.5f)]    // up onto a seat to the right
    [InlineData(0f, 2f, -1.5f, 0f, 1f)]   // down onto one to the left
    [InlineData(0f, 0f, 0f, 0f, 0.8f)]    // straight up and down
    public void The_throw_rises_to_the_clearance_above_the_higher_point_and_comes_down_on_the_seat(float px, float py, float ax, float ay, float clearance)
    {
        const float G = 9.81f;
        // In the first row the top is 1 + 0.5 = 1.5, so v.y = √(2 · 9.81 · 1.5) ≈ 5.42. The arc
        // falls back through height 1 after about 0.87 s, which asks for v.x = 2 / 0.87 ≈ 2.29.
        // The larger root is taken below because the smaller one is the passage on the way up.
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
        // The scene changes state within the call, but the driver takes up its drop only in the
        // frame that follows.
        world.host.RunFrames(1);
        Assert.Equal(DriverState.VehicleDrop, driver.State);
        var highest = float.NegativeInfinity;
        // The peak is gathered in the wait's own condition, since the driver is already down in
        // the seat when the wait ends.
        world.host.RunUntil(() =>
        {
            highest = Math.Max(highest, driver.Transform.position.y);
            return world.Scene.State == DrivingState.Driving;
        }, 200);
        Assert.Same(world.Truck, driver.Vehicle);
        Assert.True(driver.State.IsVehicle());
        world.host.RunFrames(2);
        var seat = world.Truck.DriverAnchor!.Transform.position;
        // A hop a child follows: from the ground by the truck, the feet rise half a unit over the seat, not over the
        // roof by a whole driver's height.
        Assert.True(stand.y < seat.y - 0.3f, $"the driver stood at {stand.y}, not on the ground below the seat at {seat.y}");
        Assert.InRange(highest - seat.y, 0.4f, 0.6f);
        Assert.True(highest < world.Truck.Bounds.max.y + 0.5f, $"the driver leapt to {highest}, far over the truck's top at {world.Truck.Bounds.max.y}");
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
        // Without the brake the rows fit a ramp from 0 at speed 0.5 to 10 at the top speed of 7:
        // 3.75 gives (3.75 − 0.5) / 6.5 · 10 = 5, and reverse gives 0. The braking row is ten
        // times the input, 0.6 giving 6, where the ramp would have given about 6.9.
        Assert.Equal(lean, DriverController.LeanTarget(new Vector2(speed, 0f), 7f, braking, input), 3);
    }

    /// <summary>A driver standing alone with an empty animation multiplexer, whose object the scale behaviours work on.</summary>
    private static DriverController StandingDriver()
    {
        // The body is kinematic so that gravity does not pull the driver down while frames run.
        // The controller is added last, when the body and the multiplexer's child object are
        // already in place.
        var o = new SceneObject("Driver");
        o.AddComponent<Engine.Physics2D.Rigidbody2D>().isKinematic = true;
        var looks = new SceneObject("Looks");
        looks.transform.SetParent(o.transform, false);
        looks.AddComponent<PimoMesh.MeshAnimatorMultiplexer>();
        return o.AddComponent<DriverController>();
    }

    /// <summary>
    /// Pulse, bounce and squash all scale the multiplexer's transform, so two running at once would
    /// fight over it. The rows try each ordered pair of different behaviours.
    /// </summary>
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
        // This mapping must match Trigger's: in both, any name other than "pulse" and "bounce"
        // means the squash, so a misspelt row would quietly test that one.
        Engine.Behaviour Of(string which) => which switch { "pulse" => driver.Pulse!, "bounce" => driver.Bounce!, _ => driver.Squish! };
        Trigger(first);
        // Six frames take the scale away from one, so that the later return to rest proves
        // something.
        scope.host.RunFrames(6);
        Assert.True(Of(first).enabled);
        Assert.NotEqual(Vector3.one, looks.localScale);
        // The switch is checked with no frame in between: the first must be off and the second on
        // as soon as the call returns.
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
        // The elapsed time is handed in and added up, so no frames are needed: 0.6 s stays under
        // the second, and 1.2 s passes it.
        driver.UpdatePulse(0.6f);
        Assert.False(driver.Pulse!.enabled);
        driver.UpdatePulse(0.6f);
        Assert.True(driver.Pulse.enabled);
        scope.host.RunFrames(5);
        Assert.NotEqual(Vector3.one, driver.Mux!.transform.localScale);
        // Leaving the standing state must end the pulse in the very next update, put the scale
        // back to one and clear the elapsed time, so that a later wait counts from zero.
        driver.State = DriverState.VehicleDrop;
        driver.UpdatePulse(0.1f);
        Assert.False(driver.Pulse.enabled);
        Assert.Equal(Vector3.one, driver.Mux.transform.localScale);
        Assert.Equal(0f, driver.PulseTimeoutElapsed);
    }

    [Fact]
    public void At_the_destination_the_driver_hops_out_of_the_cab_lands_with_its_sound_and_stands_upright_on_the_road()
    {
        using var world = new DrivingWorld(driverTemplate: true);
        world.RunUntilAtMachine();
        var driver = world.Driver!;
        var truck = world.Truck;
        // The driver is seated directly, without the throw. The frames after the lean is set let
        // it reach the transform, so that the upright check after the arrival has something to
        // undo.
        driver.ConnectToVehicle(truck);
        driver.VehicleThetaCurrent = 8f;   // leaning back in the seat as after a drive
        world.host.RunFrames(3);
        Assert.NotEqual(0f, Mathf.DeltaAngle(driver.Transform.eulerAngles.z, 0f), 1);
        var seat = truck.DriverAnchor!.Transform.position;
        var road = Physics2D.Raycast(new Vector2(seat.x + 2f, 100f), Vector2.down, 200f, 1 << global::Quorvik.LayerMask.NameToLayer("Road"));
        Assert.NotNull(road.collider);
        var spot = driver.GetStandingPosition(seat.x + 2f)!.Value;

        // Each sound is noted with the clip playing at that moment, so the list shows both that
        // the landing sounds once and during which clip. The handlers must be attached before the
        // arrival starts.
        var sounds = new List<string?>();
        foreach (var element in driver.AudioSet!.GetComponentsInChildren<AudioSetElement>(true))
            element.DidPlay += _ => sounds.Add($"{element.name} at {driver.CurrentAnimationName}");
        var arrived = 0;
        Assert.True(driver.Arrival(spot, _ => arrived++));
        Assert.Null(driver.Vehicle);
        Assert.Equal(DriverState.ArrivalExitVehicle, driver.State);
        Assert.Equal(0f, Mathf.DeltaAngle(driver.Transform.eulerAngles.z, 0f), 1);

        // The first clip is already playing when Arrival returns, so it is entered by hand. After
        // that only changes are added, which gives the order of the clips without repeats.
        var seen = new List<string?> { driver.CurrentAnimationName };
        var highest = float.NegativeInfinity;
        world.host.RunUntil(() =>
        {
            highest = Math.Max(highest, driver.Transform.position.y);
            if (driver.CurrentAnimationName != seen[^1]) seen.Add(driver.CurrentAnimationName);
            return driver.CurrentAnimationName == "StandingIdle";
        }, 300);
        Assert.Equal(["CarExitStart", "CarExitRise", "CarExitFall", "CarExitLand", "StandingIdle"], seen);
        Assert.Equal(["Drop Ground at CarExitFall"], sounds);
        Assert.Equal(1, arrived);
        Assert.True(highest > seat.y + 0.9f, $"the hop rose only to {highest} from a seat at {seat.y}");

        // It stands where it was sent, upright, its feet on the road, and stays there: not thrown back into the truck.
        world.host.RunFrames(100);
        Assert.Equal(DriverState.ArrivalExitVehicle, driver.State);
        Assert.Null(driver.Vehicle);
        Assert.Equal(spot.x, driver.Transform.position.x, 3);
        Assert.Equal(road.point.y, spot.y, 3);
        // The drawn figure's lowest point is compared as well as its origin, since a right origin
        // alone would not show the feet touching the road.
        Assert.Equal(road.point.y, driver.CurrentAnimator!.Bounds.min.y, 2);
        Assert.Equal(0f, Mathf.DeltaAngle(driver.Transform.eulerAngles.z, 0f), 1);
        Assert.Equal(["Drop Ground at CarExitFall"], sounds);
        // The driver has no vehicle any more, and a second arrival must be refused by returning
        // false.
        Assert.False(driver.Arrival(spot), "a driver out of the truck got out again");
    }

    [Fact]
    public void The_spots_at_the_edge_of_the_view_lie_on_the_road_just_inside_and_just_outside_it_on_the_drivers_side()
    {
        using var world = new DrivingWorld(driverTemplate: true);
        world.RunUntilAtMachine();
        world.host.RunFrames(100); // the camera settles on the machine
        var driver = world.Driver!;
        var camera = world.Camera.Camera!;
        var centre = camera.transform.position.x;
        // The orthographic size is half the view's height, so multiplied by the aspect it gives
        // half the width.
        var half = camera.orthographicSize * camera.aspect;
        var side = driver.Transform.position.x < centre ? -1f : 1f;
        var edge = centre + side * half;
        var inside = driver.GetNearestOnCameraPosition()!.Value;
        var outside = driver.GetNearestOffCameraPosition()!.Value;
        // Multiplying by side lets one range serve both edges. With the driver on the left, the
        // edge at 6 and the inner spot at 6.5, −1 · (6 − 6.5) = 0.5 lies inside; an outer spot at
        // 5.5 gives 0.5 as well.
        Assert.InRange(side * (edge - inside.x), 0.1f, 1f);
        Assert.InRange(side * (outside.x - edge), 0.1f, 1f);
        foreach (var spot in new[] { inside, outside })
        {
            // The road is measured anew under each spot, as its height may differ between the two.
            var road = Physics2D.Raycast(new Vector2(spot.x, 100f), Vector2.down, 200f, 1 << global::Quorvik.LayerMask.NameToLayer("Road"));
            Assert.Equal(road.point.y, spot.y, 2);
        }
    }
}
