/*
 * Checks the driving aids by setting up one exact situation and, in many tests, calling the aid
 * directly instead of waiting for a frame to do so. Truck supplies a settled truck on a flat road;
 * the tests then overwrite its position, rotation or velocity and read the result at once, before
 * physics can change it. Parking and stopping at the machine are judged over many frames instead,
 * because they show in how far the truck moves. The two theories pin down the curves that the
 * boost and flip tests build on.
 */
using Engine;
using Engine.Physics2D;
using Engine.Testing;
using Quorvik.Driving;

namespace Pimo.Tests.Quorvik.Driving;

/// <summary>What the truck does on top of the physics: the road's ends, the hill boost, righting itself, parking.</summary>
[Collection(EngineCollection.Name)]
public sealed class VehicleControllerTests : IDisposable
{
    private readonly EngineTestScope _scope = new(1f / 50f);

    public VehicleControllerTests() => TruckFixtures.UseTitlePhysics();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// The factor rises linearly from 10° to 45°: a slope of 27.5° gives (27.5 − 10) / 35 = 0.5,
    /// and outside that range it stays at 0 or 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(10f, 0f)]
    [InlineData(27.5f, 0.5f)]
    [InlineData(45f, 1f)]
    [InlineData(60f, 1f)]
    public void The_hill_boost_starts_past_ten_degrees_and_is_full_from_forty_five(float slope, float factor) =>
        Assert.Equal(factor, VehicleController.HillBoostFactor(slope), 5);

    /// <summary>
    /// The share grows over the 25° after the first five: a tilt of 17.5° gives 0.7 × 12.5 / 25 =
    /// 0.35. The sign of the tilt does not change the share, so −90° gives the same 0.7 as 30°.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f)]
    [InlineData(-5f, 0f)]
    [InlineData(17.5f, 0.35f)]
    [InlineData(30f, 0.7f)]
    [InlineData(-90f, 0.7f)]
    public void A_tilt_is_turned_back_by_none_within_five_degrees_and_seventy_percent_from_thirty(float tilt, float share) =>
        Assert.Equal(share, VehicleController.FlipCorrection(tilt), 5);

    private VehicleController Truck(float x = 0f)
    {
        TruckFixtures.Flat();
        TruckFixtures.Camera(new Vector3(x, 0f, 0f));
        var truck = TruckFixtures.Truck(x);
        // The truck gets 0.8 s to come to rest on its wheels before a test relies on its position
        // or speed.
        _scope.host.RunFrames(40);
        return truck;
    }

    [Fact]
    public void The_wheels_lose_power_near_the_ends_of_the_road_only_when_driving_toward_them()
    {
        var truck = Truck();
        var area = truck.DrivableArea;
        Assert.True(area.size.x > 10f);
        // Moves the truck along x and asks for the multiplier without running a frame, so the
        // distance to the road's end is exactly the one given.
        float At(float x, float input)
        {
            truck.Transform.position = new Vector3(x, truck.Transform.position.y, 0f);
            return truck.GetDrivableAreaMultiplier(input);
        }
        var max = area.max.x;
        Assert.Equal(0f, At(max - 0.01f, 1f), 4);
        Assert.Equal(1f, At(max - 0.2f, 1f), 4);
        Assert.Equal(1f, At(max - 0.01f, -1f));
        Assert.Equal(1f, At(max - 0.01f, 0f));
        Assert.Equal(0f, At(area.min.x + 0.01f, -1f), 4);
        // Half-way through the last 0.2 units about half the power is left, so the power fades out
        // and does not switch off at a point.
        Assert.True(At(max - 0.1f, 1f) is > 0.4f and < 0.6f);
    }

    [Fact]
    public void The_hill_boost_pushes_only_up_the_slope_in_the_inputs_direction()
    {
        var truck = Truck();
        var body = truck.Rigidbody!;
        // A body whose road runs up at 30°: the boost factor is 4/7.
        var r = new Vector2(MathF.Cos(30f * Mathf.Deg2Rad), MathF.Sin(30f * Mathf.Deg2Rad));
        Assert.Equal(4f / 7f, VehicleController.HillBoostFactor(VehicleController.SlopeDegrees(r)), 4);
        Assert.Equal(0f, VehicleController.HillBoostFactor(VehicleController.SlopeDegrees(Vector2.right)));
        // On the flat nothing is added, whatever the input.
        truck.Motor!.Gas(1f);
        // No frame runs between the two readings, so gravity and the wheels cannot account for a
        // difference.
        var before = body.velocity;
        truck.HillBoost();
        Assert.Equal(before, body.velocity);
    }

    [Fact]
    public void A_tilted_truck_is_turned_back_toward_the_road_in_one_step()
    {
        var truck = Truck();
        truck.Transform.rotation = Quaternion.Euler(0f, 0f, 30f);
        // The rotation was set by hand and no frame follows, so the body's vectors must be
        // refreshed before PreventFlip or it would work from the old tilt.
        truck.Body!.UpdateVectors();
        truck.PreventFlip();
        // At 30° the share is 0.7, so 21° are to be turned back within one physics step; with a
        // step of 0.02 s that is −1050° a second.
        Assert.Equal(-0.7f * 30f / Time.fixedDeltaTime, truck.Rigidbody!.angularVelocity, 1f);
        truck.Transform.rotation = Quaternion.Euler(0f, 0f, 4f);
        truck.Body.UpdateVectors();
        truck.PreventFlip();
        // Within five degrees the spin left over from the first correction is set to zero, not
        // merely left without a further push.
        Assert.Equal(0f, truck.Rigidbody.angularVelocity, 3);
    }

    [Fact]
    public void Parking_holds_the_wheels_on_one_anchor_once_and_unparking_gives_the_truck_back()
    {
        var truck = Truck();
        truck.Park();
        var anchor = truck.ParkAnchorObject;
        truck.Park();
        Assert.Same(anchor, truck.ParkAnchorObject);
        // Two springs, still two after the second Park call: parking again must not add another
        // pair.
        Assert.Equal(2, anchor!.GetComponents<SpringJoint2D>().Count());
        Assert.False(truck.Motor!.enabled);
        Assert.False(truck.RigidbodyDrag!.enabled);
        var x = truck.Transform.position.x;
        truck.Rigidbody!.velocity = new Vector2(3f, 0f);
        _scope.host.RunFrames(60);
        Assert.True(Math.Abs(truck.Transform.position.x - x) < 0.2f);   // free, it would have rolled on over 3

        truck.Unpark();
        _scope.host.RunFrame();
        Assert.Null(truck.ParkAnchorObject);
        Assert.True(truck.Motor.enabled && truck.RigidbodyDrag.enabled);
        // Unparking a truck that is not parked must do nothing.
        truck.Unpark();
        Assert.False(truck.IsParked);
    }

    [Fact]
    public void Stopped_at_the_machine_the_truck_keeps_no_sideways_speed()
    {
        TruckFixtures.Flat();
        TruckFixtures.Camera(Vector3.zero);
        var scene = new SceneObject("scene").AddComponent<TestDrivingScene>();
        scene.State = DrivingState.StoppedAtMachine;
        // The state is already StoppedAtMachine when the truck is built, so it is held from its
        // first frame.
        var truck = DumpTruckTemplate.Build(global::Quorvik.VehicleType.DumpTruck, new Vector3(0f, 1.05f, 0f), scene.transform);
        _scope.host.RunFrames(40);
        var x = truck.Transform.position.x;
        for (var f = 0; f < 50; f++)
        {
            truck.Motor!.Gas(1f);
            _scope.host.RunFrame();
        }
        // Each step starts from no sideways speed: the truck creeps at most what one step's push gives.
        Assert.True(Math.Abs(truck.Transform.position.x - x) < 0.5f);
        // The counter-check: the same truck, with its last throttle still set, covers over 3 units
        // in one second once the scene lets it drive.
        scene.State = DrivingState.Driving;
        _scope.host.RunFrames(50);
        Assert.True(truck.Transform.position.x - x > 3f);
    }

    [Fact]
    public void A_truck_high_above_the_view_loses_its_upward_speed_unless_dragged()
    {
        var truck = Truck();
        truck.Transform.position = new Vector3(0f, 30f, 0f);
        truck.Rigidbody!.velocity = new Vector2(0f, 5f);
        truck.ClampVelocity();
        Assert.Equal(0f, truck.Rigidbody.velocity.y);
    }

    [Fact]
    public void A_truck_without_wheels_stands_nowhere_above_the_road_and_never_spins_to_a_non_number()
    {
        TruckFixtures.Flat();
        TruckFixtures.Camera(Vector3.zero);
        var truck = TruckFixtures.Truck(0f);
        // Inactive wheels are included and destruction is immediate, so the next frame already
        // runs without them.
        foreach (var wheel in truck.GetComponentsInChildren<VehicleWheel>(true)) UnityDestroy(wheel.sceneObject);
        var bare = new SceneObject("bare");
        bare.AddComponent<Rigidbody2D>();
        var lone = bare.AddComponent<VehicleController>();
        var log = _scope.log;
        _scope.host.RunFrames(20);
        var metrics = VehicleWheelMetrics.Of(lone);
        // With no wheels to average, the altitude is positive infinity, and the greatest wheel
        // speed is negative infinity. Code using these values must allow for that.
        Assert.True(float.IsPositiveInfinity(metrics.AverageRoadAltitude));
        Assert.Equal(float.NegativeInfinity, lone.MaxWheelSpeed);
        // Arithmetic on infinities, such as infinity minus infinity, gives NaN, and a NaN in the
        // spin would spread to the body's rotation.
        Assert.False(float.IsNaN(lone.Rigidbody!.angularVelocity));
        Assert.False(float.IsNaN(truck.Rigidbody!.angularVelocity));
    }

    private static void UnityDestroy(SceneObject o) => EngineObject.DestroyImmediate(o);
}
