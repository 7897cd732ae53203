/*
 * Checks cars that ride a path on a pair of path bodies: rolling, stopping at the end, dragging,
 * snapping, wheel lists, registration with a manager and wheel alignment. MakePath and MakeCar
 * build the fixture, and MakeCar wires a car while it is inactive and then activates it, so that
 * set-up on activation finds its references in place. The tests advance a car by calling
 * UpdateDriver themselves, so speeds are in units per call rather than per second. Distances run
 * along the path and equal x only on a level path that starts at x 0.
 */
using Engine;
using Engine.Rendering;
using Engine.Testing;
using PimoPlayset.Core;
using PimoPlayset.Paths;
using PimoPlayset.Rigs;
using PimoPlayset.Spots;
using PimoPlayset.Spots.Vehicles;
using PimoTouch;
using Path = PimoPlayset.Paths.Path;

namespace Pimo.Tests.Playset.Spots;

[Collection(EngineCollection.Name)]
public sealed class PathVehicleTests : IDisposable
{
    /// <summary>
    /// The field initializer runs before the constructor body, so the scope already exists when the
    /// camera object is made.
    /// </summary>
    private readonly EngineTestScope _scope = new();
    private readonly Camera _camera;

    public PathVehicleTests()
    {
        var cameraObject = new SceneObject("Camera");
        cameraObject.transform.position = new Vector3(0f, 0f, -10f);
        _camera = cameraObject.AddComponent<Camera>();
        // In an orthographic view depth does not shift a point on the screen, so TouchAt can
        // convert points at z 0 whatever the camera's distance.
        _camera.orthographic = true;
        _camera.orthographicSize = 5f;
    }

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// The track object keeps its default placement, which lets the tests read the given points as
    /// world coordinates.
    /// </summary>
    private static Path MakePath(params Vector2[] points)
    {
        var so = new SceneObject("Track");
        var path = so.AddComponent<Path>();
        path.Data = PathData.FromPoints(points);
        return path;
    }

    private sealed class Car
    {
        public required PathVehicleMover Mover;
        public required PathVehicleDriver Driver;
        public required PathBodyTangent Frame;
        public required Moveable Chassis;
        public required Rotatable Wheel;
        public required VehicleSuspension Suspension;
    }

    /// <summary>A car on a path: a pair of path bodies 1 apart, a chassis body, a turning body and one wheel of radius 0.5.</summary>
    private static Car MakeCar(Path path, float at, float gravity = 0.01f, float friction = 0f, float limit = 1f, float yOffset = 0f)
    {
        var so = new SceneObject("Car");
        // Held inactive until everything is assigned. The wheel list, for one, is filled from the
        // car on activation, so the wheel has to be in place before the object is switched on.
        so.SetActive(false);
        var chassis = new SceneObject("Chassis");
        chassis.transform.SetParent(so.transform, false);
        var body = chassis.AddComponent<Moveable>();
        var turn = chassis.AddComponent<Rotatable>();
        // The two path bodies have no parent, so moving the car's own object does not carry them
        // along; their place comes from PathPosition alone.
        var rear = new SceneObject("Rear").AddComponent<PathBody>();
        var front = new SceneObject("Front").AddComponent<PathBody>();
        // The argument is a distance along the path. With at = 4 the rear body starts at 4 and the
        // front one at 5, so the path must reach at least at + 1 for the pair to start 1 apart.
        rear.PathPosition = path.GetPointAt(at);
        front.PathPosition = path.GetPointAt(at + 1f);
        var frame = so.AddComponent<PathBodyTangent>();
        // The order matters: the rear body becomes LeftBody and the front one RightBody, which is
        // how the tests read them back.
        frame.SetBodies(rear, front);
        var wheelObject = new SceneObject("Wheel");
        wheelObject.transform.SetParent(so.transform, false);
        var wheelBody = wheelObject.AddComponent<Rotatable>();
        // This length acts as the wheel's radius, so a roll of 0.05 along the path turns the wheel
        // by 0.05 / 0.5 = 0.1 radians.
        wheelBody.Length = 0.5f;
        wheelObject.AddComponent<PathVehicleWheel>().Rotatable = wheelBody;
        var springObject = new SceneObject("Springs");
        springObject.transform.SetParent(so.transform, false);
        springObject.AddComponent<Moveable>();
        var suspension = springObject.AddComponent<VehicleSuspension>();
        suspension.Mass = 1f;
        suspension.Stiffness = 0.2f;
        suspension.Damping = 0.5f;
        suspension.UpperLimit = 1f;
        suspension.LowerLimit = -1f;
        var mover = so.AddComponent<PathVehicleMover>();
        mover.Frame = frame;
        mover.Moveable = body;
        mover.Rotatable = turn;
        mover.Mass = 2f;
        mover.GravityStrength = gravity;
        mover.Friction = friction;
        mover.SpeedLimit = limit;
        mover.YOffset = yOffset;
        so.AddComponent<Grabbable>();
        // With a response of 0.5, a finger 2 units ahead along the path gives the car a speed of
        // 1.
        so.AddComponent<PathVehicleDragger>().Response = 0.5f;
        var driver = so.AddComponent<PathVehicleDriver>();
        so.SetActive(true);
        return new Car { Mover = mover, Driver = driver, Frame = frame, Chassis = body, Wheel = wheelBody, Suspension = suspension };
    }

    [Fact]
    public void On_flat_ground_a_car_stays_put_and_on_a_slope_it_rolls_down_faster_each_frame_until_its_speed_limit()
    {
        // A level path has no vertical share, so gravity adds nothing and the distance can be
        // compared without a tolerance even after 30 updates.
        var flat = MakeCar(MakePath(new(0f, 0f), new(10f, 0f)), 4f);
        for (int i = 0; i < 30; i++) flat.Driver.UpdateDriver();
        Assert.Equal(4f, flat.Frame.LeftBody!.Distance);
        Assert.Equal(0f, flat.Frame.RightBody!.PathVelocity);

        // A slope of 3 down for every 4 along: the vertical share of its direction is −0.6.
        var slope = MakeCar(MakePath(new(0f, 6f), new(8f, 0f)), 2f, gravity: 0.01f, limit: 0.05f);
        // The path is 10 long with direction (0.8, -0.6), so each update adds 0.01 × 0.6 = 0.006
        // to the speed. The car's mass of 2 does not change that gain.
        slope.Driver.UpdateDriver();
        Assert.Equal(0.006f, slope.Frame.RightBody!.PathVelocity, 5);
        slope.Driver.UpdateDriver();
        Assert.Equal(0.012f, slope.Frame.RightBody.PathVelocity, 5);
        // Unlimited, 22 updates would give 0.132. The limit of 0.05 is met on the ninth, where
        // 0.054 is cut back. The car covers at most 22 × 0.05 = 1.1 units, so the path end does
        // not interfere.
        for (int i = 0; i < 20; i++) slope.Driver.UpdateDriver();
        Assert.Equal(0.05f, slope.Frame.RightBody.PathVelocity, 5);

        // The chassis sits halfway between the bodies, turned to the slope, and the wheel rolls at the front speed.
        var middle = slope.Frame.GetPosition(0.5f);
        Assert.Equal(middle.x, slope.Chassis.Position.x, 4);
        Assert.Equal(middle.y, slope.Chassis.Position.y, 4);
        Assert.Equal(-36.87f, slope.Chassis.GetComponent<Rotatable>()!.Degrees, 1);
        float before = slope.Wheel.Degrees;
        slope.Driver.UpdateDriver();
        // The expected turn is -0.1 radians, about -5.73 degrees: negative because a wheel rolling
        // to the right turns clockwise. WrapDegrees must therefore keep small negative differences
        // negative.
        Assert.Equal(-0.05f / 0.5f * 57.29578f, PathVehicleMover.WrapDegrees(slope.Wheel.Degrees - before), 2);
    }

    [Fact]
    public void A_car_stops_at_the_path_end_and_a_chassis_offset_lifts_it_along_the_normal()
    {
        // The path is √32, about 5.66, long and the front body starts at 3.5. Gravity adds about
        // 0.14 to the speed per update, so the end is reached after a handful of updates and the
        // rest of the 40 show that the car stays there.
        var car = MakeCar(MakePath(new(0f, 4f), new(4f, 0f)), 2.5f, gravity: 0.2f, yOffset: 0.5f);
        for (int i = 0; i < 40; i++) car.Driver.UpdateDriver();
        float length = MathF.Sqrt(32f);
        Assert.Equal(length, car.Frame.RightBody!.Distance, 4);
        // The rear body must stop as well, still 1 behind the front one, or the pair would close
        // up at the end.
        Assert.Equal(length - 1f, car.Frame.LeftBody!.Distance, 4);
        var expected = car.Frame.GetPosition(0.5f) + 0.5f * car.Frame.Normal;
        Assert.Equal(expected.x, car.Chassis.Position.x, 4);
        Assert.Equal(expected.y, car.Chassis.Position.y, 4);
        // The expected position above is built from the same Normal, so it would also match a
        // normal pointing down. This line settles that the offset lifts the car.
        Assert.True(car.Frame.Normal.y > 0f);
    }

    /// <summary>
    /// Goes from world to screen because a touch carries screen coordinates, so the tests can state
    /// finger places in world units.
    /// </summary>
    private Touch TouchAt(Vector2 world)
    {
        var screen = _camera.WorldToScreenPoint(new Vector3(world.x, world.y, 0f));
        return new Touch { Identifier = 1, Position = new Vector2(screen.x, screen.y) };
    }

    [Fact]
    public void A_drag_along_the_path_moves_the_car_but_a_drag_across_it_only_presses_the_suspension()
    {
        // Distances 9.5 and 10.5 on a path that starts at x -10 put the bodies at x -0.5 and 0.5.
        // Gravity is off so that the drag alone can change the speed.
        var car = MakeCar(MakePath(new(-10f, 0f), new(10f, 0f)), 9.5f, gravity: 0f);
        var springObject = car.Suspension.sceneObject;
        var handle = car.Mover.GetComponent<Grabbable>()!;
        var dragger = car.Mover.Dragger!;
        car.Driver.UpdateDriver(); // the chassis settles at the middle of the pair, (0, 0)

        var touch = TouchAt(Vector2.zero);
        handle.Grab(_camera, touch);
        Assert.True(dragger.IsGrabbed);
        // The finger moves by changing Position on the very touch given to Grab; TouchAt's new
        // touch only supplies the coordinates.
        touch.Position = TouchAt(new Vector2(0f, 2f)).Position;
        car.Driver.UpdateDriver();
        // The pull (0, 2) is at right angles to the path, so its share along the path is zero and
        // the bodies stay where they are.
        Assert.Equal(9.5f, car.Frame.LeftBody!.Distance, 4);
        Assert.Equal(0f, car.Frame.RightBody!.PathVelocity, 4);
        Assert.True(springObject.transform.localPosition.y > 0f, "the upward pull lifts the body");

        touch.Position = TouchAt(new Vector2(2f, 0f)).Position;
        car.Driver.UpdateDriver();
        Assert.Equal(1f, car.Frame.RightBody.PathVelocity, 4); // half of the distance to the finger
        handle.Release(touch);
        Assert.False(dragger.IsGrabbed);
    }

    [Fact]
    public void Snapping_puts_the_rear_body_half_a_wheelbase_back_and_keeps_both_bodies_on_the_path()
    {
        var path = MakePath(new(0f, 0f), new(10f, 0f));
        var car = MakeCar(path, 0f);
        var front = new SceneObject("Front Wheel").transform;
        front.localPosition = new Vector3(1f, -0.5f, 0f);
        var back = new SceneObject("Back Wheel").transform;
        // The wheels are 2 apart in x, so half a wheelbase is 1. The z of 3 must not count: with
        // it the distance would be about 3.6.
        back.localPosition = new Vector3(-1f, -0.5f, 3f);
        car.Mover.FrontWheel = front;
        car.Mover.BackWheel = back;

        // The point (5, 2) lies nearest to distance 5 on the path, so the bodies go to 5 - 1 = 4
        // and 5 + 1 = 6.
        SnapVehicleToPath.InitializePositionOnPath(car.Mover, path, new Vector2(5f, 2f));
        Assert.Equal(4f, car.Frame.LeftBody!.Distance);
        Assert.Equal(6f, car.Frame.RightBody!.Distance);
        // Half a wheelbase back from 0.5 would be -0.5, which is held at the path's start.
        SnapVehicleToPath.InitializePositionOnPath(car.Mover, path, new Vector2(0.5f, 0f));
        Assert.Equal(0f, car.Frame.LeftBody.Distance);
        // A point beyond the end puts the front body on the end itself, at 10, and the next check
        // shows that its transform has moved too.
        SnapVehicleToPath.InitializePositionOnPath(car.Mover, path, new Vector2(20f, 0f));
        Assert.Equal(10f, car.Frame.RightBody.Distance);
        Assert.Equal(new Vector2(10f, 0f), (Vector2)car.Frame.RightBody.transform.position);

        var marker = new SceneObject("Start");
        marker.transform.position = new Vector3(7f, 1f, 0f);
        var snapper = new SceneObject("Snap");
        // Snapping happens on activation, so Mover, Path and Transform are set first. The marker
        // at x 7 then puts the rear body at 6.
        snapper.SetActive(false);
        var snap = snapper.AddComponent<SnapVehicleToPath>();
        snap.Mover = car.Mover;
        snap.Path = path;
        snap.Transform = marker.transform;
        snapper.SetActive(true);
        Assert.Equal(6f, car.Frame.LeftBody.Distance);
    }

    [Fact]
    public void An_empty_wheel_list_fills_from_the_car_and_a_wheel_is_added_once()
    {
        var car = MakeCar(MakePath(new(0f, 0f), new(10f, 0f)), 4f);
        // MakeCar never gives the driver a wheel, so this one was found on the car during
        // activation.
        var wheel = Assert.Single(car.Driver.Wheels);
        car.Driver.AddWheel((IPathVehicleWheel)wheel!);
        Assert.Single(car.Driver.Wheels);
        var spare = new SceneObject("Spare").AddComponent<PathVehicleWheel>();
        car.Driver.AddWheel(spare);
        car.Driver.AddWheel(spare);
        Assert.Equal(2, car.Driver.Wheels.Count);
        car.Driver.RemoveWheel(spare);
        // Removing a wheel that is no longer listed has no effect on the others.
        car.Driver.RemoveWheel(spare);
        Assert.Single(car.Driver.Wheels);
        spare.UpdateWheel(1f); // no rotatable: nothing to turn
        Assert.Equal(0f, spare.Radius);
    }

    [Fact]
    public void The_driver_joins_the_spot_manager_only_when_the_scene_has_one()
    {
        // This car is enabled and disabled before a manager exists, so both steps must work
        // without one. The second car is built after the manager because joining happens on
        // enabling.
        var lonely = MakeCar(MakePath(new(0f, 0f), new(10f, 0f)), 4f);
        lonely.Driver.enabled = false;
        var manager = new SceneObject("Spots").AddComponent<SpotManager>();
        var car = MakeCar(MakePath(new(0f, 0f), new(10f, 0f)), 4f);
        Assert.Contains(car.Driver, manager.SpotDriverRegistry.Drivers.Contents);
        car.Driver.enabled = false;
        Assert.DoesNotContain(car.Driver, manager.SpotDriverRegistry.Drivers.Contents);
    }

    [Theory]
    [InlineData(1f, false)]
    [InlineData(0.5f, false)]
    [InlineData(1f, true)]
    public void The_aligner_turns_the_chassis_to_the_path_and_moves_its_wheels_by_its_response_share_of_the_gap(float response, bool fixedAngle)
    {
        // A slope rising at 45°: the wheels' centres belong one radius above it along its normal.
        var path = MakePath(new(0f, 0f), new(10f, 10f));
        // The bodies sit at distances 4 and 5, a middle of about (3.18, 3.18). Half a unit along
        // the normal adds about (-0.35, 0.35), giving a target near (2.83, 3.54).
        var car = MakeCar(path, 4f);
        var rig = new SceneObject("Rig");
        rig.AddComponent<RigDriver>();
        var dockObject = new SceneObject("Chassis Dock");
        dockObject.transform.SetParent(rig.transform, false);
        var dock = dockObject.AddComponent<MoveableDock>();
        var left = new SceneObject("Left Anchor").transform;
        left.SetParent(dockObject.transform, false);
        left.localPosition = new Vector3(-0.5f, 0f, 0f);
        var right = new SceneObject("Right Anchor").transform;
        right.SetParent(dockObject.transform, false);
        right.localPosition = new Vector3(0.5f, 0f, 0f);
        var alignerObject = new SceneObject("Aligner");
        // The anchors are checked on activation, so the aligner stays inactive until they are
        // assigned.
        alignerObject.SetActive(false);
        alignerObject.transform.SetParent(rig.transform, false);
        var aligner = alignerObject.AddComponent<PathWheelsAligner>();
        aligner.ChassisDock = dock;
        aligner.Frame = car.Frame;
        aligner.LeftWheelAnchor = left;
        aligner.RightWheelAnchor = right;
        aligner.RightWheel = car.Driver.Wheels[0] as IPathVehicleWheel; // radius 0.5
        // No left wheel is assigned, so the left side takes its radius from this default. It
        // equals the right wheel's radius, which keeps the wheel line parallel to the path.
        aligner.LeftDefaultRadius = 0.5f;
        aligner.ChassisAlignmentResponse = response;
        aligner.DisableRotation = fixedAngle;
        alignerObject.SetActive(true);
        Assert.Contains(aligner, rig.GetComponent<RigDriver>()!.Drivers);

        int updates = 0;
        dock.OnDidUpdate += _ => updates++;
        rig.GetComponent<RigDriver>()!.UpdateRig();
        Assert.Equal(1, updates);
        var lift = new Vector2(-0.5f, 0.5f) * MathF.Sqrt(0.5f);
        var target = (car.Frame.LeftBody!.PathPosition.Position + car.Frame.RightBody!.PathPosition.Position) * 0.5f + lift;
        var middle = ((Vector2)left.position + (Vector2)right.position) * 0.5f;
        // The anchors' middle starts at the origin, so the gap is the target itself and a response
        // of 0.5 covers half of it, about (1.41, 1.77).
        Assert.Equal(target.x * response, middle.x, 4);
        Assert.Equal(target.y * response, middle.y, 4);
        // The angle is not scaled by the response: the 0.5 row also expects the full 45 degrees.
        // With rotation disabled it stays at 0 while the position still reaches the target.
        Assert.Equal(fixedAngle ? 0f : 45f, dock.transform.eulerAngles.z, 3);

        alignerObject.SetActive(false);
        Assert.DoesNotContain(aligner, rig.GetComponent<RigDriver>()!.Drivers);
    }

    [Fact]
    public void An_aligner_without_both_wheel_anchors_says_so_and_does_not_join_its_rig()
    {
        var rig = new SceneObject("Rig");
        var driver = rig.AddComponent<RigDriver>();
        var so = new SceneObject("Aligner");
        so.SetActive(false);
        so.transform.SetParent(rig.transform, false);
        var aligner = so.AddComponent<PathWheelsAligner>();
        aligner.LeftWheelAnchor = new SceneObject("Left").transform;
        // Registered before activation, because activating the aligner is what logs the error.
        _scope.log.Expect(LogType.Error, "Missing one or more Wheel Anchors");
        so.SetActive(true);
        Assert.Empty(driver.Drivers);
        aligner.RightWheel = null;
        Assert.Null(aligner.RightWheel);
    }
}
