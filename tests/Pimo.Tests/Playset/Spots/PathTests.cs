/*
 * Checks motion along two-dimensional paths: looking up points by arc length, pairs of bodies
 * riding a path, the signal-driven steps that change their speed, trains of cars, and the splines
 * that paths can be flattened from. Most tests build a path, place a rear and a front body on it,
 * set a velocity, and run steps either directly through OnSignal or through a wired chain.
 * Velocities are distances per step, with no time factor, so the expected numbers can be worked
 * out by plain addition. The spline tests stand apart and need no bodies.
 */
using Engine;
using Engine.Testing;
using PimoPlayset.Core;
using PimoPlayset.PathMotion;
using PimoPlayset.Paths;
using PimoSignalFlow;
using Path = PimoPlayset.Paths.Path;

namespace Pimo.Tests.Playset.Spots;

/// <summary>
/// Shares the engine collection, so xUnit does not run these tests in parallel with others in it.
/// The scope is created for each test and disposed after it.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class PathTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>An L-shaped path: 2 along x, 0 up (a repeated vertex), then 2 up y; placed at (10, 0).</summary>
    private static Path MakePath(params Vector2[] points)
    {
        var so = new SceneObject("Path");
        so.transform.position = new Vector3(10f, 0f, 0f);
        var path = so.AddComponent<Path>();
        path.Data = PathData.FromPoints(points.Length > 0 ? points : [new(0f, 0f), new(2f, 0f), new(2f, 0f), new(2f, 2f)]);
        return path;
    }

    /// <summary>
    /// Distance 3 uses up the 2 along x, passes the zero-length segment and goes 1 up, giving (2,
    /// 1) with tangent (0, 1). Distance 2 lands on the vertex and keeps the incoming tangent (1,
    /// 0). Values of -1 and 9 are clamped to 0 and 4, and the point reports the clamped distance.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f, 0f, 1f, 0f, 0f)]
    [InlineData(0f, 0f, 0f, 1f, 0f, 0f)]
    [InlineData(1f, 1f, 0f, 1f, 0f, 1f)]
    [InlineData(2f, 2f, 0f, 1f, 0f, 2f)]
    [InlineData(3f, 2f, 1f, 0f, 1f, 3f)]
    [InlineData(9f, 2f, 2f, 0f, 1f, 4f)]
    public void Points_by_arc_length_clamp_to_the_ends_and_take_the_tangent_of_the_segment_ending_on_a_vertex(
        float distance, float x, float y, float tx, float ty, float clamped)
    {
        var path = MakePath();
        Assert.Equal(4f, path.Data!.Length);
        var point = path.GetPointAt(distance);
        Assert.Equal(new Vector2(x, y), point.LocalPosition);
        Assert.Equal(new Vector2(tx, ty), point.LocalTangent);
        Assert.Equal(clamped, point.Distance);
        Assert.Equal(new Vector2(10f + x, y), point.Position);
        Assert.Same(path, point.Path);
    }

    /// <summary>
    /// From (3, -1) the nearest point on both segments is the corner (2, 0), so the tie decides the
    /// tangent and the first segment gives (1, 0). From (2.5, 1.5) the nearest point is (2, 1.5),
    /// which is 2 + 1.5 = 3.5 along.
    /// </summary>
    [Fact]
    public void Closest_points_take_the_earlier_of_two_equal_segments_and_a_pathless_point_is_its_own_world()
    {
        var data = PathData.FromPoints([new(0f, 0f), new(2f, 0f), new(2f, 2f)]);
        var corner = data.GetClosestPointOnPath(new Vector2(3f, -1f));
        Assert.Equal(new Vector2(2f, 0f), corner.LocalPosition);
        Assert.Equal(Vector2.right, corner.LocalTangent);
        Assert.Equal(2f, corner.Distance);
        Assert.Null(corner.Path);
        // Data used without a path component has no transform to apply, so the world position
        // equals the local one.
        Assert.Equal(corner.LocalPosition, corner.Position);
        var side = data.GetClosestPointOnPath(new Vector2(2.5f, 1.5f));
        Assert.Equal(3.5f, side.Distance, 4);
        // Empty data has length zero, and a single point has no segment to be close to, so the
        // query returns the default value.
        Assert.Equal(0f, PathData.CreateInstance<PathData>().Length);
        Assert.Equal(default, PathData.FromPoints([new(1f, 1f)]).GetClosestPointOnPath(Vector2.zero));
    }

    /// <summary>
    /// Takes the rear body as left and the front body as right. Distances go through GetPointAt, so
    /// a value past the end is clamped before the body is placed.
    /// </summary>
    private static PathBodyTangent MakeTangent(Path path, float rear, float front)
    {
        var so = new SceneObject("Car");
        var left = new SceneObject("Rear").AddComponent<PathBody>();
        var right = new SceneObject("Front").AddComponent<PathBody>();
        left.PathPosition = path.GetPointAt(rear);
        right.PathPosition = path.GetPointAt(front);
        var tangent = so.AddComponent<PathBodyTangent>();
        tangent.SetBodies(left, right);
        return tangent;
    }

    /// <summary>
    /// The path is 4 long. Rear 1 at velocity -1.5 would reach -0.5, so 0.5 is added; front 2 at
    /// 2.5 would reach 4.5, so 0.5 is taken off. In the last row the front starts at 4 after
    /// clamping, and rear 0.5 at -1 would reach -0.5, so again 0.5 is added.
    /// </summary>
    [Theory]
    [InlineData(1f, 2f, 0.5f, 0f)]
    [InlineData(1f, 2f, -1.5f, 0.5f)]
    [InlineData(1f, 2f, 2.5f, -0.5f)]
    [InlineData(0.5f, 7f, -1f, 0.5f)]
    public void Bounds_correct_both_velocities_by_the_overshoot_and_the_start_wins(float rear, float front, float velocity, float correction)
    {
        var path = MakePath([new(0f, 0f), new(4f, 0f)]);
        var tangent = MakeTangent(path, rear, front);
        tangent.SetVelocity(velocity);
        // The bounds change velocities only. Both bodies receive the same correction, which keeps
        // the distance between them when the velocity is applied.
        Assert.Equal(correction, tangent.ApplyBounds(), 4);
        Assert.Equal(velocity + correction, tangent.LeftBody!.PathVelocity, 4);
        Assert.Equal(velocity + correction, tangent.RightBody!.PathVelocity, 4);
    }

    [Fact]
    public void A_body_past_the_end_stops_there_keeping_its_velocity_and_close_bodies_take_the_path_tangent()
    {
        var path = MakePath();
        // With both bodies at distance 3 there is no line between them to take an angle from, so
        // the angle comes from the path, which runs straight up there: 90 degrees.
        var tangent = MakeTangent(path, 3f, 3f);
        Assert.True(tangent.IsDistanceTooSmall);
        Assert.Equal(90f, tangent.Degrees, 3);
        tangent.SetVelocity(5f);
        // The step would take the body from 3 to 8, so it stops at the end, 4. The velocity stays
        // at 5, because trimming it is the task of ApplyBounds.
        tangent.ApplyVelocity();
        Assert.Equal(4f, tangent.RightBody!.Distance);
        Assert.Equal(5f, tangent.RightBody.PathVelocity);
        Assert.Equal(new Vector2(12f, 2f), (Vector2)tangent.RightBody.transform.position);
        // A body with no path has nothing to move along, so its distance stays at zero whatever
        // its velocity.
        var pathless = new SceneObject("Loose").AddComponent<PathBody>();
        pathless.PathVelocity = 1f;
        pathless.ApplyVelocity();
        Assert.Equal(0f, pathless.Distance);
    }

    /// <summary>
    /// A hand-fired head for a signal chain: components that take a signal provider can be wired to
    /// it, and one call runs the chain once. Firing with no listener does nothing.
    /// </summary>
    private sealed class Source : ScriptComponent, ISignalProvider
    {
        [Signal] public event Action? Signal;

        public void Fire() => Signal?.Invoke();
    }

    /// <summary>
    /// The signal runs from source to gravity, friction, confiner and mover. Each step changes the
    /// velocity the next one reads, so the order affects the result, and the mover acts only if the
    /// confiner passes the signal on.
    /// </summary>
    [Fact]
    public void A_chain_of_gravity_friction_drag_confiner_and_mover_runs_in_wiring_order_and_the_confiner_relays_only_on_a_correction()
    {
        var path = MakePath([new(0f, 0f), new(4f, 4f)]);
        var tangent = MakeTangent(path, 1f, 2f);
        var so = new SceneObject("Chain");
        // The object stays inactive while the providers are assigned, so the steps are first
        // enabled with the whole chain in place.
        so.SetActive(false);
        var source = so.AddComponent<Source>();
        var gravity = so.AddComponent<PathTangentGravity>();
        gravity.GravityStrength = 0.1f;
        var friction = so.AddComponent<PathTangentFriction>();
        friction.Friction = 0.5f;
        var confiner = so.AddComponent<PathTangentConfiner>();
        var mover = so.AddComponent<PathTangentMover>();
        foreach (var step in new PathTangentStep[] { gravity, friction, mover }) step.PathBodyTangent = tangent;
        confiner.PathBodyTangent = tangent;
        gravity.SignalProvider = source;
        friction.SignalProvider = gravity;
        confiner.SignalProvider = friction;
        mover.SignalProvider = confiner;
        so.SetActive(true);

        source.Fire();
        // On a slope of 45 degrees gravity acts along the path with the factor sqrt(0.5), giving
        // about -0.0707, and friction then halves it to about -0.0354.
        float expected = -0.1f * MathF.Sqrt(0.5f) * 0.5f;
        Assert.Equal(expected, tangent.LeftBody!.PathVelocity, 5);
        // The rear body at 1 stays well inside the path at that speed, so the confiner corrects
        // nothing, the signal ends there and the mover does not run.
        Assert.Equal(1f, tangent.LeftBody.Distance);
        confiner.IsSignalAlwaysRelayed = true;
        source.Fire();
        Assert.True(tangent.LeftBody.Distance < 1f);
        // Gravity and friction turn -5 into about -2.54, which would carry the rear body from
        // about 0.95 past the start. The confiner corrects this, so it relays although the
        // override is off, and the mover brings the rear body to exactly 0.
        tangent.SetVelocity(-5f);
        confiner.IsSignalAlwaysRelayed = false;
        source.Fire();
        Assert.True(confiner.ConfiningForce > 0f);
        Assert.Same(tangent.RightBody, confiner.PathBody);
        Assert.Equal(0f, tangent.LeftBody.Distance, 4);
    }

    /// <summary>
    /// The path runs at about 170 degrees and the body stands at -170. The plain difference is 340
    /// degrees, but across the seam it is only about -20, and the binding must choose that turn.
    /// </summary>
    [Fact]
    public void Bindings_land_on_the_midpoint_turn_the_short_way_across_the_seam_and_roll_wheels()
    {
        var path = MakePath([new(0f, 0f), new(-4f, 0.7f)]);
        var tangent = MakeTangent(path, 1f, 2f);
        var so = new SceneObject("Body");
        var body = so.AddComponent<Moveable>();
        var rotatable = so.AddComponent<Rotatable>();
        rotatable.Degrees = -170f;
        var position = so.AddComponent<PathTangentPositionBinding>();
        position.Tangent = tangent;
        position.Moveable = body;
        var rotation = so.AddComponent<PathTangentRotationBinding>();
        rotation.Tangent = tangent;
        rotation.Rotatable = rotatable;
        position.OnSignal();
        rotation.OnSignal();
        Assert.Equal(tangent.Midpoint, body.Position);
        // AngularVelocity is in radians, so it is converted before being compared with the range
        // in degrees.
        Assert.InRange(rotatable.AngularVelocity * 180f / MathF.PI, -20.5f, -19.5f);

        var wheel = new SceneObject("Wheel").AddComponent<Rotatable>();
        // The end point gives the wheel its radius of 0.5. A path velocity of 0.25 divided by that
        // is 0.5 radians, negative because moving forward turns the wheel clockwise.
        wheel.LocalEndPoint = new Vector2(0.5f, 0f);
        var roll = wheel.sceneObject.AddComponent<PathVelocityToRotation>();
        int relays = 0;
        roll.Signal += () => relays++;
        roll.Rotatable = wheel;
        // With no path body to read, this component does not relay, in contrast to the
        // distance-driven one tested further down.
        roll.OnSignal();
        Assert.Equal(0, relays);
        roll.PathBody = tangent.RightBody;
        tangent.SetVelocity(0.25f);
        roll.OnSignal();
        Assert.Equal(1, relays);
        Assert.Equal(-0.5f, wheel.AngularVelocity, 4);
    }

    /// <summary>
    /// A settable number source, for feeding a distance to the component that turns distances into
    /// rotation.
    /// </summary>
    private sealed class Distance : ScriptComponent, IFloatProvider
    {
        public float Value { get; set; }
    }

    /// <summary>
    /// Its value can be left null, which lets a test tell a missing provider from a provider
    /// without a body.
    /// </summary>
    private sealed class OneBody : ScriptComponent, IPathBodyProvider
    {
        public PathBody? Value { get; set; }
    }

    /// <summary>
    /// The dragger turns the offset between finger and handle into a speed along the path. It uses
    /// only the part of the pull that lies along the path, and leaves the velocity alone while
    /// nothing is held.
    /// </summary>
    [Fact]
    public void A_dragger_sets_the_tangents_speed_from_the_fingers_pull_along_the_path_and_a_distance_rolls_a_wheel()
    {
        // The device and the host's screen size must agree with the scale noted at the camera: 720
        // pixels over a height of 10 units gives 72 pixels a unit.
        Engine.Rendering.RenderingSystem.Install(new Engine.Rendering.RecordingGraphicsDevice(1280, 720) { rasterize = false });
        _scope.host.SetScreenSize(1280, 720);
        var eye = new SceneObject("Camera");
        eye.transform.position = new Vector3(0f, 0f, -10f);
        var camera = eye.AddComponent<Engine.Rendering.Camera>();
        camera.orthographic = true;
        camera.orthographicSize = 5f; // 72 pixels a unit
        var path = MakePath([new(0f, 0f), new(4f, 4f)]);
        var tangent = MakeTangent(path, 1f, 2f);
        var so = new SceneObject("Handle");
        var grabbable = so.AddComponent<Grabbable>();
        var dragger = so.AddComponent<PathTangentDragger>();
        dragger.PathBodyTangent = tangent;
        dragger.Grabbable = grabbable;
        tangent.SetVelocity(0.3f);
        dragger.OnSignal(); // not held: the speed stays
        Assert.Equal(0.3f, tangent.LeftBody!.PathVelocity, 5);

        // The finger starts at the centre of the screen, so the later move of 72 pixels gives a
        // pull of exactly one unit in x.
        var finger = new PimoTouch.Touch { Identifier = 1, Position = new Vector2(640f, 360f) };
        grabbable.Grab(camera, finger);
        finger.Position = new Vector2(640f + 72f, 360f); // one unit to the right
        dragger.OnSignal();
        // The pull (1, 0) × the default strength 0.15, along a path going up at 45 degrees.
        Assert.Equal(0.15f * MathF.Sqrt(0.5f), tangent.LeftBody.PathVelocity, 4);
        Assert.Equal(0.15f * MathF.Sqrt(0.5f), tangent.RightBody!.PathVelocity, 4);
        // The strength is capped at 1 when it is set, so 2 reads back as 1.
        dragger.DragStrength = 2f;
        Assert.Equal(1f, dragger.DragStrength);

        // The speed read back from a body, and rolled into a wheel of radius 0.5.
        var reader = so.AddComponent<PathBodyVelocityProvider>();
        // The reader gives zero both without a provider and with a provider whose body is null; it
        // must not throw in either case.
        Assert.Equal(0f, reader.Value);
        var provider = so.AddComponent<OneBody>();
        reader.PathBodyProvider = provider;
        Assert.Equal(0f, reader.Value);
        provider.Value = tangent.RightBody;
        Assert.Equal(tangent.RightBody.PathVelocity, reader.Value);

        var wheel = new SceneObject("Wheel").AddComponent<Rotatable>();
        wheel.LocalEndPoint = new Vector2(0.5f, 0f);
        var roll = wheel.sceneObject.AddComponent<DistanceToRotation>();
        int relays = 0;
        roll.Signal += () => relays++;
        roll.OnSignal(); // nothing to read: it still relays
        roll.Rotatable = wheel;
        var distance = wheel.sceneObject.AddComponent<Distance>();
        distance.Value = 0.25f;
        roll.DistanceProvider = distance;
        // A distance of 0.25 on a radius of 0.5 gives half a radian, clockwise. The relay count is
        // 2 because the earlier call with nothing assigned relayed as well.
        roll.OnSignal();
        Assert.Equal(2, relays);
        Assert.Equal(-0.5f, wheel.AngularVelocity, 4);
    }

    /// <summary>A car of width 2 with its contacts 0.5 in from its ends.</summary>
    private static PathTrainCar MakeCar(Transform parent, string name)
    {
        var so = new SceneObject(name);
        so.transform.SetParent(parent, false);
        // Creates a child of the car at a local x and returns its transform, so edges, contacts
        // and bodies are built alike. The two bodies start at the car's centre, since their place
        // on the path is set later by whatever arranges the cars.
        Transform Mark(string mark, float x)
        {
            var m = new SceneObject(name + " " + mark);
            m.transform.SetParent(so.transform, false);
            m.transform.localPosition = new Vector3(x, 0f, 0f);
            return m.transform;
        }
        var car = so.AddComponent<PathTrainCar>();
        car.LeftEdge = Mark("Rear Edge", -1f);
        car.LeftPathContact = Mark("Rear Contact", -0.5f);
        car.RightPathContact = Mark("Front Contact", 0.5f);
        car.RightEdge = Mark("Front Edge", 1f);
        var tangent = so.AddComponent<PathBodyTangent>();
        tangent.SetBodies(Mark("Rear Body", 0f).sceneObject.AddComponent<PathBody>(), Mark("Front Body", 0f).sceneObject.AddComponent<PathBody>());
        car.PathBodyTangent = tangent;
        car.Grabbable = so.AddComponent<Grabbable>();
        return car;
    }

    /// <summary>
    /// From the start, the first car covers 0 to 2 with contacts at 0.5 and 1.5, and the second
    /// covers 2 to 4 with contacts at 2.5 and 3.5. From the end of the 10 long path, the second car
    /// covers 8 to 10 and the first 6 to 8. The first car is at the rear in both modes.
    /// </summary>
    [Theory]
    [InlineData(PathTrainCarsArranger.Modes.LeftToRight, 0f, new[] { 0.5f, 1.5f, 2.5f, 3.5f })]
    [InlineData(PathTrainCarsArranger.Modes.RightToLeft, 1f, new[] { 6.5f, 7.5f, 8.5f, 9.5f })]
    public void The_arranger_lays_cars_edge_to_edge_rear_to_front(PathTrainCarsArranger.Modes mode, float at, float[] distances)
    {
        var path = MakePath([new(0f, 0f), new(10f, 0f)]);
        var train = new SceneObject("Train");
        var cars = new[] { MakeCar(train.transform, "First"), MakeCar(train.transform, "Second") };
        var search = train.AddComponent<PathTrainCarsSearch>();
        search.SearchRoot = train.transform;
        var arranger = train.AddComponent<PathTrainCarsArranger>();
        arranger.TrainCarsProvider = search;
        arranger.Path = path;
        arranger.Mode = mode;
        arranger.NormalizedDistance = at;
        arranger.OnSignal();
        var bodies = train.AddComponent<PathTrainBodiesProvider>();
        bodies.PathTrainCarsProvider = search;
        Assert.Equal(distances, bodies.Value.Select(b => b.Distance).ToArray());
        // The path sits at x = 10, so that offset is removed before the world position is compared
        // with a distance along the path.
        Assert.Equal(distances[0], cars[0].PathBodyTangent!.LeftBody!.PathPosition.Position.x - 10f, 4);
    }

    /// <summary>
    /// Each car has two bodies, so speeds of 0 and 0.4 average to 0.2. At rigidity 0.5 each body
    /// moves only halfway to the mean: with speeds 0 and 0.2 the mean is 0.1, giving 0.05 and 0.15.
    /// </summary>
    [Fact]
    public void A_dragged_car_moves_the_whole_train_at_the_mean_and_an_empty_train_does_nothing()
    {
        var train = new SceneObject("Train");
        var cars = new[] { MakeCar(train.transform, "First"), MakeCar(train.transform, "Second") };
        var search = train.AddComponent<PathTrainCarsSearch>();
        search.SearchRoot = train.transform;
        search.IsSearchCached = true;
        var bodies = train.AddComponent<PathTrainBodiesProvider>();
        bodies.PathTrainCarsProvider = search;
        var distributor = train.AddComponent<PathVelocitiesDistributor>();
        distributor.PathBodiesProvider = bodies;
        cars[1].PathBodyTangent!.SetVelocity(0.4f);
        distributor.OnSignal();
        Assert.All(bodies.Value, b => Assert.Equal(0.2f, b.PathVelocity, 5));
        distributor.Rigidity = 0.5f;
        cars[0].PathBodyTangent!.SetVelocity(0f);
        distributor.OnSignal();
        Assert.Equal(0.05f, cars[0].PathBodyTangent!.LeftBody!.PathVelocity, 5);
        Assert.Equal(0.15f, cars[1].PathBodyTangent!.LeftBody!.PathVelocity, 5);

        var grabbed = train.AddComponent<IsPathTrainGrabbed>();
        grabbed.PathTrainCarsProvider = search;
        Assert.False(grabbed.Value);
        // The search was told to cache and has already been read, so a car added later is not
        // found and the count stays at 2.
        MakeCar(train.transform, "Late");
        Assert.Equal(2, search.Value.Count());

        // With no search root set, the search yields an empty sequence and not null, so callers
        // can enumerate it.
        var empty = new SceneObject("Empty").AddComponent<PathTrainCarsSearch>();
        Assert.Empty(empty.Value);
    }

    /// <summary>
    /// A segment has four control points: its ends and two handles. For a length of 4 the handles
    /// lie a quarter in from each end, at 1 and 3. Parameters outside 0 to 1 give the nearest end.
    /// </summary>
    [Fact]
    public void An_open_spline_through_two_points_is_one_straight_segment_with_quarter_handles_and_clamps_its_parameter()
    {
        var spline = new CubicBezierPath([new(0f, 0f, 0f), new(4f, 0f, 0f)], CubicBezierPath.Type.Open);
        Assert.Equal(1, spline.GetNumCurveSegments());
        Assert.Equal([new(0f, 0f, 0f), new(1f, 0f, 0f), new(3f, 0f, 0f), new(4f, 0f, 0f)], spline.GetControlVerts());
        Assert.Equal(new Vector3(4f, 0f, 0f), spline.GetPoint(1f));
        Assert.Equal(new Vector3(4f, 0f, 0f), spline.GetPoint(7f));
        Assert.Equal(new Vector3(0f, 0f, 0f), spline.GetPoint(-2f));
        Assert.Equal(4f, spline.ComputeApproxLength());
    }

    /// <summary>
    /// Three points make three segments, the last leading back to the first, and 3 * 3 + 1 = 10
    /// control points. The parameter wraps with period 3, so -0.5 is the same as 2.5 and 3 is the
    /// start.
    /// </summary>
    [Fact]
    public void A_closed_spline_wraps_its_parameter_and_a_repeated_point_is_a_corner()
    {
        Vector3[] points = [new(0f, 0f, 0f), new(4f, 0f, 0f), new(2f, 3f, 0f)];
        var spline = new CubicBezierPath(points, CubicBezierPath.Type.Closed);
        Assert.Equal(3, spline.GetNumCurveSegments());
        Assert.Equal(10, spline.GetNumControlVerts());
        Assert.Equal(spline.GetPoint(2.5f), spline.GetPoint(-0.5f));
        Assert.Equal(points[0], spline.GetPoint(3f));
        var verts = spline.GetControlVerts();
        // Control points 1 and 8 are the handles on either side of the first point. They must lie
        // in opposite directions for a smooth join but may differ in length, so one is scaled to
        // the other's length before comparing.
        Assert.Equal(verts[1] - points[0], -(verts[8] - points[0]) * ((verts[1] - points[0]).magnitude / (verts[8] - points[0]).magnitude));

        // Control points 3 and 6 are the two copies of the repeated point. Handles 5 and 7, on
        // either side of the second copy, collapse onto it, so the curve has no shared direction
        // there and turns sharply.
        var cornered = new CubicBezierPath([new(0f, 0f, 0f), new(2f, 0f, 0f), new(2f, 0f, 0f), new(2f, 2f, 0f)], CubicBezierPath.Type.Open);
        Assert.Equal(new Vector3(2f, 0f, 0f), cornered.GetControlVerts()[5]);
        Assert.Equal(new Vector3(2f, 0f, 0f), cornered.GetControlVerts()[7]);

        var set = new CubicBezierPath();
        // Each segment adds three control points to the first, so 7 give two segments. With 6 the
        // integer division (6 - 1) / 3 leaves one, and the incomplete segment is not counted.
        set.SetControlVerts(new Vector3[7], CubicBezierPath.Type.Open);
        Assert.Equal(2, set.GetNumCurveSegments());
        set.SetControlVerts(new Vector3[6], CubicBezierPath.Type.Open);
        Assert.Equal(1, set.GetNumCurveSegments());
    }

    /// <summary>
    /// The whole part of the parameter is the segment and the fraction the place in it. The point
    /// (8, 0) starts segment 2 and gives exactly 2, a point past the end gives 3, and (10, -1) lies
    /// opposite the middle of segment 2, so about 2.5.
    /// </summary>
    [Fact]
    public void The_closest_parameter_of_a_point_on_a_segment_start_is_the_whole_segment_number()
    {
        var spline = new CubicBezierPath([new(0f, 0f, 0f), new(4f, 0f, 0f), new(8f, 0f, 0f), new(12f, 0f, 0f)], CubicBezierPath.Type.Open);
        Assert.Equal(2f, spline.ComputeClosestParam(new Vector3(8f, 0f, 0f), 0f));
        Assert.Equal(3f, spline.ComputeClosestParam(new Vector3(13f, 0f, 0f), 0f));
        Assert.InRange(spline.ComputeClosestParam(new Vector3(10f, -1f, 0f), 1e-4f), 2.3f, 2.7f);
        // A spline with no control points has nothing to search and answers 0.
        Assert.Equal(0f, new CubicBezierPath().ComputeClosestParam(Vector3.one, 0.01f));
    }

    /// <summary>
    /// The points are (3, 4) apart, so the distance is 5 and the direction (0.6, 0.8), which both
    /// vertices share. A single point has no direction and falls back to the x axis, and an empty
    /// list gives an empty result.
    /// </summary>
    [Fact]
    public void Flattened_distances_and_tangents_match_the_path_data_even_for_one_point()
    {
        var so = new SceneObject("Spline");
        so.AddComponent<Path>();
        var flattener = so.AddComponent<SplinePathFlattener>();
        flattener.PathPoints = [new(0f, 0f), new(3f, 4f)];
        Assert.Equal([0f, 5f], flattener.SetDistances());
        Assert.Equal([new(0.6f, 0.8f), new(0.6f, 0.8f)], flattener.SetTangents());
        flattener.PathPoints = [new(1f, 1f)];
        Assert.Equal([Vector2.right], flattener.SetTangents());
        Assert.Equal([0f], flattener.SetDistances());
        flattener.PathPoints = [];
        Assert.Empty(flattener.SetTangents());
    }
}
