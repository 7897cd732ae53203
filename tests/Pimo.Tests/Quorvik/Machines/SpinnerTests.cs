/*
 * Simulates a spinner wheel and measures what it does. Each wheel test has Spinner build the
 * controller, wheel, scoop template and pile, then sets a speed or puts a finger down, runs the
 * world on and reads the wheel's velocity, its drag or the area of dirt in pile and scoops.
 * Negative angular velocity is clockwise, the direction that digs. Drag slows the wheel, so tests
 * that need a steady speed set it again before each frame. The tilt test needs no rig and asks a
 * bare scoop.
 */
using Engine;
using Engine.Physics2D;
using Engine.Rendering;
using Engine.Testing;
using Quorvik.Machines;
using Quorvik.Machines.Spinner;
using Quorvik.Terrain;

namespace Pimo.Tests.Quorvik.Machines;

/// <summary>
/// A spinner of radius 2 at the origin with its scoops, over a pile of dirt (columns 0.1 apart from x = −3 to 3, 1.5
/// high over a floor at y = −3.5), in the machine world: 72 pixels a unit, the origin at the screen's centre.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class SpinnerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no wheel or dirt carries over
    /// from one case to the next.
    /// </summary>
    private readonly MachineWorld _world = new();

    public void Dispose() => _world.Dispose();

    private sealed record Rig(SpinnerController Controller, Spinner Wheel, DeformableGround Pile);

    /// <summary>
    /// Builds a strip of ground from evenly spaced columns, both ends included: −3 to 3 at 0.1
    /// gives n = 60 and so 61 columns. The surface lies at floor + height, for the pile −3.5 + 1.5
    /// = −2.
    /// </summary>
    private static DeformableGround Columns(string name, Transform? parent, Vector3 at, float x0, float x1, float spacing, float floor, float height)
    {
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        var n = (int)MathF.Round((x1 - x0) / spacing);
        for (var i = 0; i <= n; i++)
        {
            // Top first, then bottom: column i has its surface at vertex 2i and its floor at 2i +
            // 1.
            vertices.Add(new Vector3(x0 + i * spacing, floor + height, 0f));
            vertices.Add(new Vector3(x0 + i * spacing, floor, 0f));
            var s = vertices.Count;
            // From the second column on, two triangles join a column to the one before. With s = 4
            // they are 0, 2, 3 and 3, 1, 0, both clockwise as seen from the −z side.
            if (s >= 4) triangles.AddRange([s - 4, s - 2, s - 1, s - 1, s - 3, s - 4]);
        }
        var o = new SceneObject(name);
        o.transform.SetParent(parent, false);
        o.transform.localPosition = at;
        o.AddComponent<MeshFilter>().sharedMesh = TileCurve.MakeMesh(vertices, triangles, name);
        o.AddComponent<MeshRenderer>();
        return o.AddComponent<DeformableGround>();
    }

    private Rig Spinner(int scoops = 6, float scoopDepth = 0f)
    {
        var root = new SceneObject("Spinner Machine");
        // The root stays inactive until its parts are in place, so that no component wakes with a
        // reference still unset.
        root.SetActive(false);
        var controller = root.AddComponent<SpinnerController>();
        controller.AddDirtInterval = 1f;
        controller.MissingDirtThreshold = 1f;
        controller.CarvingDecayRate = 1f;
        var pile = Columns("Pile", root.transform, Vector3.zero, -3f, 3f, 0.1f, -3.5f, 1.5f);
        controller.DirtPile = pile;
        controller.AddDirtLocation = new SceneObject("Add Dirt").transform;
        controller.AddDirtLocation.SetParent(root.transform, false);
        controller.AddDirtLocation.localPosition = new Vector3(-1.5f, -1f, 0f);

        var wheelObject = new SceneObject("Wheel");
        wheelObject.transform.SetParent(root.transform, false);
        var body = wheelObject.AddComponent<Rigidbody2D>();
        body.gravityScale = 0f;
        body.angularDrag = SpinnerController.FreeDrag;
        // The wheel's own shape gives it its turning weight; it touches nothing.
        var hub = wheelObject.AddComponent<CircleCollider2D>();
        hub.radius = 1f;
        hub.isTrigger = true;
        var axle = wheelObject.AddComponent<HingeJoint2D>();
        axle.autoConfigureConnectedAnchor = false;
        axle.connectedAnchor = Vector2.zero;
        var wheel = wheelObject.AddComponent<Spinner>();
        wheel.ScoopCount = scoops;
        wheel.RadiusMarker = new SceneObject("Radius").transform;
        wheel.RadiusMarker.SetParent(wheelObject.transform, false);
        // The marker's distance from the hub is the radius the scoops hang at. At 2, the lowest
        // hanging point is level with the pile's surface.
        wheel.RadiusMarker.localPosition = new Vector3(0f, 2f, 0f);

        var template = new SceneObject("Scoop");
        template.transform.SetParent(root.transform, false);
        template.SetActive(false);
        var scoopBody = template.AddComponent<Rigidbody2D>();
        scoopBody.gravityScale = 0f;
        var scoop = template.AddComponent<Scoop>();
        scoop.RotationResponse = 0.1f;
        scoop.DumpRotationAngle = -120f;
        // The tilt starts at StartAngle, is greatest at MidAngle and is gone at EndAngle. The
        // angles fall because a clockwise wheel carries a scoop from 180 down to 90.
        scoop.StartAngle = 180f;
        scoop.MidAngle = 135f;
        scoop.EndAngle = 90f;
        scoop.MaxCarvingDepth = 1f;
        var blade = new SceneObject("Blade");
        blade.transform.SetParent(template.transform, false);
        // The blade reaches 0.3 + 0.35 = 0.65 below a scoop's pivot. Straight under the hub, with
        // the pivot at y = −2, it cuts down to −2.65 and stays clear of the pile's floor.
        blade.transform.localPosition = new Vector3(0f, -0.3f, 0f);
        var cut = blade.AddComponent<CircleCollider2D>();
        cut.radius = 0.35f;
        cut.isTrigger = true;
        scoop.CarveCollider = cut;
        // The scoop's ground is 0.6 wide, so a depth of 1.2 makes an area of 0.72. The least depth
        // of 0.01 keeps the mesh from being flat and makes only 0.006, below the areas the carving
        // test compares with.
        Columns("Scoop Dirt", template.transform, Vector3.zero, -0.3f, 0.3f, 0.1f, -0.3f, Math.Max(scoopDepth, 0.01f));
        wheel.ScoopTemplate = template;
        root.SetActive(true);
        _world.Run(2);
        controller.BeginActivation();
        return new Rig(controller, wheel, pile);
    }

    [Fact]
    public void A_new_wheel_hangs_its_scoops_round_the_circle_and_starts_turning_clockwise()
    {
        var rig = Spinner(4);
        Assert.Equal(4, rig.Wheel.Scoops.Count);
        Assert.Equal(4, rig.Wheel.GetComponents<HingeJoint2D>().Length - 1);
        Assert.True(rig.Wheel.Body!.angularVelocity < 0f, "a clockwise start");
        Assert.Null(EngineObject.FindObjectsOfType<Scoop>().FirstOrDefault(s => s == null));
        // Placed round the pivot from a quarter turn on: 90, 180, 270 and 360 degrees (counter-clockwise from up).
        var expected = new[] { new Vector2(-2f, 0f), new Vector2(0f, -2f), new Vector2(2f, 0f), new Vector2(0f, 2f) };
        // The axle's hinge was added first, so skipping one leaves those of the scoops. Anchors
        // are in the wheel's own space and do not move as it turns.
        var anchors = rig.Wheel.GetComponents<HingeJoint2D>().Skip(1).Select(h => h.anchor).ToArray();
        for (var k = 0; k < 4; k++) Assert.True(Vector2.Distance(expected[k], anchors[k]) < 1e-3f, $"scoop {k} at {anchors[k]}");
    }

    [Fact]
    public void A_held_wheel_brakes_harder_each_step_up_to_its_most_and_a_release_frees_it_at_once()
    {
        var rig = Spinner();
        _world.Down(1, new Vector2(2f, 0.5f));
        _world.Run(1);
        var drags = new List<float>();
        // Sixty frames are a second, about 50 physics steps, which leaves room for the 37 the
        // climb needs.
        for (var i = 0; i < 60; i++)
        {
            _world.Move(1, new Vector2(2f, 0.5f));
            _world.Run(1);
            drags.Add(rig.Controller.Drag);
        }
        // Each reading is paired with the next. Equal neighbours are allowed: a frame may pass
        // without a physics step, and the drag stays level once it is at its most.
        Assert.All(drags.Zip(drags.Skip(1)), p => Assert.True(p.Second >= p.First));
        Assert.Equal(SpinnerController.GrabDrag, drags[^1]);
        Assert.Equal(SpinnerController.GrabDrag, rig.Wheel.Body!.angularDrag);
        // Per physics step (0.02 s) it climbs by 8 %: from 0.5 to 8 takes 37 steps, under a second.
        var steps = (int)MathF.Ceiling(MathF.Log(SpinnerController.GrabDrag / SpinnerController.FreeDrag) / MathF.Log(SpinnerController.DragResponse));
        // ln(8 / 0.5) / ln(1.08) is about 36.03, and the part step counts as a whole one.
        Assert.Equal(37, steps);
        _world.Up(1);
        _world.Run(1);
        Assert.Equal(SpinnerController.FreeDrag, rig.Controller.Drag);
        Assert.Equal(SpinnerController.FreeDrag, rig.Wheel.Body.angularDrag);
    }

    [Theory]
    [InlineData(5000f)]
    [InlineData(-5000f)]
    public void The_wheel_never_turns_faster_than_250_degrees_a_second_either_way(float kick)
    {
        var rig = Spinner();
        rig.Wheel.Body!.AddTorque(kick, ForceMode2D.Impulse);
        for (var i = 0; i < 30; i++)
        {
            _world.Run(1);
            Assert.InRange(rig.Wheel.Body.angularVelocity, -SpinnerController.MaxAngularSpeed, SpinnerController.MaxAngularSpeed);
        }
    }

    [Fact]
    public void A_tap_flicks_the_wheel_clockwise_and_a_drag_round_the_centre_turns_it_with_the_finger()
    {
        var rig = Spinner();
        _world.Run(120);
        var before = rig.Wheel.Body!.angularVelocity;
        _world.Down(1, new Vector2(1.5f, 1.5f));
        _world.Run(2);
        _world.Up(1);
        _world.Run(1);
        Assert.True(rig.Wheel.Body.angularVelocity < before - 10f, $"flicked from {before} to {rig.Wheel.Body.angularVelocity}");

        // A slow drag counter-clockwise, a quarter turn round the centre over a second: the wheel goes the finger's way.
        _world.Run(240);
        _world.Down(2, new Vector2(2f, 0f));
        _world.Run(1);
        var start = rig.Wheel.Body.rotation;
        for (var i = 1; i <= 60; i++)
        {
            var a = i / 60f * MathF.PI / 2f;
            _world.Move(2, new Vector2(2f * MathF.Cos(a), 2f * MathF.Sin(a)));
            _world.Run(1);
        }
        // The finger goes through 90 degrees; the wheel may lag behind it but must follow by more
        // than 30.
        Assert.True(rig.Wheel.Body.rotation - start > 30f, $"turned {rig.Wheel.Body.rotation - start} degrees");
        _world.Up(2);
        _world.Run(1);
    }

    [Fact]
    public void Only_a_clockwise_wheel_carves_the_pile_and_earns_the_bonus_dirt()
    {
        var rig = Spinner();
        // Only the wheel changes the pile here: its steep ends do not slump.
        rig.Pile.LandslideAngle = 89f;
        rig.Wheel.Body!.angularVelocity = 120f;
        // The wheel started clockwise and may have carved already, so the count is cleared before
        // the counter-clockwise turn is judged.
        rig.Controller.TotalDirtAreaCarved = 0f;
        _world.Run(2);
        var area = rig.Pile.CalculateTargetTotalArea();
        for (var i = 0; i < 180; i++)
        {
            // 180 frames at 120 degrees a second make one whole turn, so each scoop passes the
            // pile wherever it began.
            rig.Wheel.Body.angularVelocity = 120f;
            _world.Run(1);
        }
        // The pile may settle a little on its own; no scoop took any of it and no bonus was earned.
        Assert.True(rig.Pile.CalculateTargetTotalArea() <= area + 1e-3f);
        Assert.All(rig.Wheel.Scoops, s => Assert.True(s.Ground!.CalculateTargetTotalArea() < 0.02f));
        Assert.True(rig.Controller.TotalDirtAreaCarved <= 0f, "no carving and no bonus");

        for (var i = 0; i < 180; i++)
        {
            rig.Wheel.Body.angularVelocity = -120f;
            _world.Run(1);
        }
        Assert.True(rig.Controller.TotalDirtAreaCarved > 0f);
        Assert.True(rig.Wheel.Scoops.Any(s => s.Ground!.CalculateTargetTotalArea() > 0.01f), "a rising scoop keeps what it carved");
    }

    [Fact]
    public void A_full_scoop_passes_through_the_pile_without_carving()
    {
        var rig = Spinner(1, scoopDepth: 1.2f);
        var scoop = rig.Wheel.Scoops.Single();
        scoop.Fill();
        _world.Run(2);
        var area = rig.Pile.CalculateTargetTotalArea();
        for (var i = 0; i < 300; i++)
        {
            // 300 frames at 120 degrees a second make 600 degrees, so the scoop meets the pile at
            // least once.
            rig.Wheel.Body!.angularVelocity = -120f;
            _world.Run(1);
        }
        // Nothing is carved: the pile only gains the bonus dirt of a wheel that turns without carving.
        Assert.True(rig.Pile.CalculateTargetTotalArea() >= area - 1e-3f);
        Assert.True(scoop.Ground!.CalculateTargetTotalArea() >= 0.6f * 1.2f - 1e-2f, "the scoop stays full");
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(90f, 0f)]
    [InlineData(112.5f, -60f)]
    [InlineData(135f, -120f)]
    [InlineData(157.5f, -60f)]
    [InlineData(180f, 0f)]
    [InlineData(270f, 0f)]
    public void A_scoop_tips_over_just_past_the_top_and_stands_upright_elsewhere(float angle, float tilt)
    {
        // The tilt follows from the angle and these four settings, so no wheel is needed. At 157.5
        // and 112.5, midway to either side of 135, half of the −120 is expected.
        var scoop = new SceneObject("Scoop").AddComponent<Scoop>();
        scoop.DumpRotationAngle = -120f;
        scoop.StartAngle = 180f;
        scoop.MidAngle = 135f;
        scoop.EndAngle = 90f;
        Assert.Equal(tilt, scoop.TargetTilt(angle), 3);
    }

    [Fact]
    public void A_pile_dug_low_is_topped_up_as_a_mound_that_stays_and_not_as_a_spike_that_slumps_away()
    {
        var rig = Spinner(1, scoopDepth: 1.2f);
        // A full scoop on a stopped wheel takes no dirt, so it does not blur the measure of the
        // top-up.
        rig.Wheel.Scoops.Single().Fill();
        rig.Wheel.Body!.angularVelocity = 0f;
        _world.Run(2);
        var whole = rig.Pile.CalculateTargetTotalArea();
        // Dug 0.5 lower from x = -2.5 to 2.5: 2.5 of its dirt is missing, more than the threshold of 1.
        foreach (var strip in rig.Pile.GroundMeshes!)
            for (var i = 0; i < strip.ColumnCount; i++)
                if (Math.Abs(strip.OriginalSurface[i].x) <= 2.5f) strip.TargetSurfaceLevel[i] -= 0.5f;
        // The levels were written straight into the strips, so the pile has to be told that its
        // surface changed.
        rig.Pile.NeedsUpdateNextFrame = true;
        var dug = rig.Pile.CalculateTargetTotalArea();
        // Each lowered column removes 0.1 × 0.5 = 0.05. Rounding may put the columns at ±2.5 in or
        // out, so 49 to 51 columns give 2.45 to 2.55.
        Assert.InRange(whole - dug, 2.4f, 2.6f);

        // The check comes within a second; then the pile has a few seconds to slump.
        for (var i = 0; i < 60 * 5; i++)
        {
            rig.Wheel.Body.angularVelocity = 0f;
            _world.Run(1);
        }
        // Finds the deepest inner column: its depth over the floor, its place and how far it
        // stands over its lower neighbour. The end columns are left out, having only one neighbour
        // each.
        var (peak, x, step) = (float.MinValue, 0f, 0f);
        foreach (var strip in rig.Pile.GroundMeshes!)
            for (var i = 1; i < strip.ColumnCount - 1; i++)
            {
                var t = strip.TargetSurfaceLevel;
                if (t[i] - strip.FloorLevel(i) > peak) (peak, x, step) = (t[i] - strip.FloorLevel(i), strip.OriginalSurface[i].x, t[i] - Math.Min(t[i - 1], t[i + 1]));
            }
        Assert.True(step < 0.3f, $"a spike at x {x}, {peak} deep, {step} over a neighbour");
        Assert.True(peak < 3f, $"the top-up stands {peak} deep at x {x}");
        // At most 0.25 may be lost, so about nine tenths of the missing 2.5 must come back and
        // stay.
        Assert.True(rig.Pile.CalculateTargetTotalArea() > whole - 0.25f, $"the pile holds {rig.Pile.CalculateTargetTotalArea() - dug} of the {whole - dug} it was given");
    }
}
