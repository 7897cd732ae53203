/*
 * Checks the driving camera against a headless DrivingWorld that is first run until the truck
 * stands at the machine. Leaving the machine then switches the camera from the machine's placement
 * to the truck's anchor. The look-ahead and the clamp are read directly from the camera, while the
 * framing and the zoom pulse need frames to play out.
 */
using Engine;
using Engine.Testing;
using Quorvik.Driving;

namespace Pimo.Tests.Quorvik.Scene;

/// <summary>The driving camera's target in each of the scene's states, its look-ahead, its clamp over the road and its pulse.</summary>
[Collection(EngineCollection.Name)]
public sealed class CameraControllerTests
{
    [Fact]
    public void The_camera_frames_the_machine_at_the_stop_then_follows_the_truck_and_leads_it_when_it_drives_fast()
    {
        using var world = new DrivingWorld();
        world.RunUntilAtMachine();
        // The camera needs these frames to travel to its placement, and what is left of the way is
        // why position and size are compared to one decimal only.
        world.host.RunFrames(150);
        var machine = world.Scene.ActiveMachine!;
        var placement = machine.CameraPlacement!.position;
        var p = world.Camera.Transform.position;
        Assert.Equal(placement.x, p.x, 1);
        Assert.Equal(placement.y, p.y, 1);
        Assert.Equal(machine.CameraSize, world.Camera.OrthographicSize, 1);
        Assert.Equal(-3f, p.z, 3);

        world.Scene.CanExitMachine = true;
        world.Scene.ExitActiveMachine();
        world.host.RunFrames(150);
        var truck = world.Truck;
        var anchor = truck.CameraAnchor!.Transform.position;
        p = world.Camera.Transform.position;
        Assert.Equal(anchor.x, p.x, 1);
        Assert.Equal(anchor.y + 1f, p.y, 1);
        // The anchor sits at the drawn truck's middle depth, a little nearer than the truck's origin: hardly any zoom.
        Assert.InRange(world.Camera.OrthographicSize, world.Camera.DefaultOrthographicSize, world.Camera.DefaultOrthographicSize + 0.15f);

        // At speed the view runs ahead of the truck and widens as the camera backs off.
        truck.Rigidbody!.velocity = new Vector2(7f, 0f);
        // No frame runs between setting the velocity and reading the target, so the offset has to
        // follow the body's present speed, not a value stored by an earlier update.
        var lead = world.Camera.DrivingOffsetTarget;
        Assert.True(lead.x > 0.7f * world.Camera.BoundsAtZ(0f).extents.x, $"a lead of {lead.x}");
        Assert.Equal(-1.5f, lead.z, 3);
    }

    [Theory]
    [InlineData(2.1f, 0f)]
    [InlineData(4.1f, 0.5f)]
    [InlineData(6.1f, 1f)]
    [InlineData(9f, 1f)]
    [InlineData(-6.1f, -1f)]
    [InlineData(0.05f, 0f)]
    public void The_look_ahead_starts_above_two_units_a_second_and_is_full_from_six(float speed, float share)
    {
        using var world = new DrivingWorld();
        world.RunUntilAtMachine();
        world.Scene.CanExitMachine = true;
        world.Scene.ExitActiveMachine();
        world.Truck.Rigidbody!.velocity = new Vector2(speed, 0f);
        var w = world.Camera.BoundsAtZ(0f).extents.x;
        var lead = world.Camera.DrivingOffsetTarget;
        // The rows fit a share of (|speed| − 2.1) / 4 held between 0 and 1, with the sign of the
        // speed: 4.1 gives 0.5, so the lead is 0.375 of the half view width w. The depth offset
        // takes the share without its sign, so the camera backs off in reverse too.
        Assert.Equal(share * 0.75f * w, lead.x, 2);
        Assert.Equal(-1.5f * Math.Abs(share), lead.z, 3);
    }

    [Fact]
    public void A_target_high_above_the_road_is_lowered_to_one_view_height_and_nothing_is_clamped_off_the_road()
    {
        using var world = new DrivingWorld();
        world.RunUntilAtMachine();
        var x = world.Truck.Transform.position.x;
        var hit = Engine.Physics2D.Physics2D.Raycast(new Vector2(x, 100f), Vector2.down, float.PositiveInfinity, world.Camera.RoadMask);
        Assert.NotNull(hit.collider);
        var roadY = hit.point.y;
        // Forty units up is over the limit, so the height comes down until the target is twice the
        // orthographic size, one full view height, above the road. The target three units up lies
        // under that limit and must come back unchanged.
        var high = world.Camera.ClampTargetPosition(new Vector3(x, roadY + 40f, -3f));
        var view = world.Camera.GetDistanceAboveRoadMax(high);
        Assert.Equal(2f * world.Camera.OrthographicSize, view, 2);
        Assert.Equal(view, high.y - roadY, 2);
        var low = new Vector3(x, roadY + 3f, -3f);
        Assert.Equal(low, world.Camera.ClampTargetPosition(low));
        // Five hundred units past the road's end there is no road to measure from, so even a
        // height of 90 is returned as it was.
        var beyond = new Vector3(world.Trip.RoadBounds.max.x + 500f, 90f, -3f);
        Assert.Equal(beyond, world.Camera.ClampTargetPosition(beyond));
    }

    [Fact]
    public void A_zoom_pulse_narrows_and_widens_the_view_once_and_a_second_one_meanwhile_does_nothing()
    {
        using var world = new DrivingWorld();
        world.RunUntilAtMachine();
        world.Camera.PulseZoom();
        world.host.RunFrames(3);
        Assert.True(world.Camera.IsPulzeZooming);
        var offset = world.Camera.OrthoSizeOffset;
        Assert.True(offset < 0f);
        // This call falls inside the running pulse. Twenty frames later the pulse must be over and
        // the offset exactly zero, or the view would keep a changed size.
        world.Camera.PulseZoom();
        world.host.RunFrames(20);
        Assert.False(world.Camera.IsPulzeZooming);
        Assert.Equal(0f, world.Camera.OrthoSizeOffset);
    }
}
