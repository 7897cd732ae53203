/*
 * Builds an excavator from bare markers, bodies and a flat pit, then checks where its arm may go,
 * where a release sends it, and how it freezes and thaws. Excavator() is the common start: it
 * calls Marker and Pit for the stage, wires the controller, shovel and arm handler together, and
 * steps one frame before handing the machine over. A test then either calls the controller
 * directly with positions and velocities put in by hand, or steps the world and reads the
 * machine's state. The expected numbers follow from the stage's coordinates, so moving a marker
 * means working them out again.
 */
using Engine;
using Engine.Physics2D;
using Engine.Rendering;
using Engine.Testing;
using Quorvik.Machines;
using Quorvik.Machines.Excavator;
using Quorvik.Terrain;

namespace Pimo.Tests.Quorvik.Machines;

/// <summary>
/// The excavator on a stage of its markers: the keep-out half-disc of radius 2 on the safe dump at (4, 0); the pit's
/// top at y = −1, its left bound at x = −5; the truck's top at y = 0.5, between x = 2 and 6 (its right marker at
/// y = 3); rest at (−1, 2), the pit floor target at (−3, −2), the over-the-truck target at (4, 3).
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class ExcavatorTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case starts in a fresh
    /// world, and Dispose takes it down afterwards.
    /// </summary>
    private readonly MachineWorld _world = new();

    public void Dispose() => _world.Dispose();

    private static Transform Marker(Transform parent, string name, float x, float y)
    {
        var t = new SceneObject(name).transform;
        t.SetParent(parent, false);
        // Set after parenting, so x and y are world coordinates wherever the parent stands. Set
        // before it, they would be kept as local ones, because SetParent is told not to hold the
        // world position.
        t.position = new Vector3(x, y, 0f);
        return t;
    }

    /// <summary>
    /// A flat slab from x = −5 to 1 and y = −1 to −3, cut into 60 columns 0.1 wide so that the
    /// ground has vertices close together along its top. The left edge and the top agree with the
    /// shovel's Pit Left and Pit Top markers.
    /// </summary>
    private static DeformableGround Pit(Transform parent)
    {
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        for (var i = 0; i <= 60; i++)
        {
            vertices.Add(new Vector3(-5f + i * 0.1f, -1f, 0f));
            vertices.Add(new Vector3(-5f + i * 0.1f, -3f, 0f));
            var s = vertices.Count;
            // Each step adds a top and a bottom vertex, so s − 4 and s − 3 are the previous
            // column's pair and s − 2 and s − 1 this one's. The first step has no previous pair (s
            // = 2) and adds no triangle. Both triangles run clockwise: top left, top right, bottom
            // right, then bottom right, bottom left, top left.
            if (s >= 4) triangles.AddRange([s - 4, s - 2, s - 1, s - 1, s - 3, s - 4]);
        }
        var o = new SceneObject("Pit");
        o.transform.SetParent(parent, false);
        o.AddComponent<MeshFilter>().sharedMesh = TileCurve.MakeMesh(vertices, triangles, "pit");
        o.AddComponent<MeshRenderer>();
        return o.AddComponent<DeformableGround>();
    }

    private ExcavatorController Excavator()
    {
        var root = new SceneObject("Excavator");
        // Kept inactive while it is put together, so the components start up with their markers
        // and bodies already in place.
        root.SetActive(false);
        var machine = root.AddComponent<ExcavatorController>();
        machine.SafeDump = Marker(root.transform, "Safe Dump", 4f, 0f);
        machine.Resting = Marker(root.transform, "Resting", -1f, 2f);
        machine.BottomTarget = Marker(root.transform, "Bottom", -3f, -2f);
        machine.RightTarget = Marker(root.transform, "Right", 4f, 3f);
        machine.EndTargetMarker = Marker(root.transform, "End Target", 0f, 0f);
        machine.PitDeformableGround = Pit(root.transform);
        var cab = new SceneObject("Cab");
        cab.transform.SetParent(root.transform, false);
        var cabBody = cab.AddComponent<Rigidbody2D>();
        cabBody.gravityScale = 0f;
        cab.AddComponent<CircleCollider2D>().radius = 0.5f;
        var spring = cab.AddComponent<SpringJoint2D>();
        // Turned off so that the zero distance below stands, instead of one worked out from where
        // the bodies happen to be.
        spring.autoConfigureDistance = false;
        spring.distance = 0f;
        machine.Cab_Body = cabBody;

        var shovelObject = new SceneObject("Shovel");
        shovelObject.transform.SetParent(root.transform, false);
        shovelObject.transform.position = new Vector3(-1f, 0f, 0f);
        var shovelBody = shovelObject.AddComponent<Rigidbody2D>();
        shovelBody.bodyType = RigidbodyType2D.Kinematic;
        var shovel = shovelObject.AddComponent<Shovel>();
        shovel.Body = shovelBody;
        shovel.PitTop = Marker(root.transform, "Pit Top", 0f, -1f);
        shovel.PitLeft = Marker(root.transform, "Pit Left", -5f, 0f);
        shovel.TruckTop = Marker(root.transform, "Truck Top", 0f, 0.5f);
        shovel.TruckLeft = Marker(root.transform, "Truck Left", 2f, 0f);
        shovel.TruckRight = Marker(root.transform, "Truck Right", 6f, 3f);
        var blade = new SceneObject("Blade");
        blade.transform.SetParent(shovelObject.transform, false);
        var cut = blade.AddComponent<CircleCollider2D>();
        cut.radius = 0.4f;
        cut.isTrigger = true;
        shovel.CarveCollider = cut;

        var ik = root.AddComponent<ExcavatorIKHandler>();
        ik.BaseArm = Marker(root.transform, "Base Arm", -6f, 0f);
        ik.SecondArm = Marker(root.transform, "Second Arm", -3f, 3f);
        root.SetActive(true);
        _world.Run(1);
        return machine;
    }

    /// <summary>
    /// The rim's height at x is √(2² − (x − 4)²) above the safe dump: 2 at x = 4, and √3 ≈ 1.732 at
    /// x = 5. With xOnly, a point under the rim is not lifted at once: it rises 0.015 (1 to 1.015),
    /// or by what is left when that is less (1.99 to 2). One below the dump's level moves sideways
    /// to 4 − 2 = 2 and keeps its y.
    /// </summary>
    [Theory]
    [InlineData(1f, -1f, false, 1f, -1f)]        // left of the zone
    [InlineData(3f, -0.5f, true, 2f, -0.5f)]     // the end point below the safe dump: to the zone's left edge
    [InlineData(4f, 1f, false, 4f, 2f)]          // a target under the rim is lifted onto it
    [InlineData(4f, 1f, true, 4f, 1.015f)]       // the end point climbs out 0.015 a step
    [InlineData(4f, 1.99f, true, 4f, 2f)]        // and the last bit at once
    [InlineData(5f, 0.5f, false, 5f, 1.7320508f)]
    [InlineData(4f, 3f, false, 4f, 3f)]          // above the zone
    public void Points_are_kept_out_of_the_half_disc_over_the_truck(float x, float y, bool xOnly, float wantX, float wantY)
    {
        var machine = Excavator();
        var p = machine.ClampPointAroundTruck(new Vector2(x, y), xOnly);
        Assert.Equal(wantX, p.x, 4);
        Assert.Equal(wantY, p.y, 4);
    }

    [Fact]
    public void The_keep_out_zone_rises_with_the_trucks_load()
    {
        new SceneObject("Bed").AddComponent<FakeTruckBed>().MaxDepth = 0.75f;
        var machine = Excavator();
        _world.Run(1);
        Assert.Equal(0.75f, machine.SafeDump!.position.y, 4);
        // The half-disc's centre has gone up from 0 to 0.75 with the load, so the rim over it
        // stands at 0.75 + 2.
        Assert.Equal(2.75f, machine.ClampPointAroundTruck(new Vector2(4f, 1f), false).y, 4);
    }

    /// <summary>
    /// The cases come in near pairs that show what decides. The same downward speed of 0.3 sends
    /// the arm to the pit floor from 1 above the pit's top, but leaves it alone from 0.4 above. A
    /// release over the truck goes to the right target when the last target was not the right one,
    /// and back to rest when it was.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, bool, Vector2, bool> Flicks => new()
    {
        // what, touch velocity, shovel, end target, previous was right → end target, now right
        { "a quick dive above the pit", new(0.02f, -0.3f), new(-2f, 0f), new(-2f, 0f), false, new(-3f, -2f), false },
        { "a slow release over the pit", new(0.05f, 0f), new(-2f, 0f), new(-1.5f, 0.5f), false, new(-1.5f, 0.5f), false },
        { "near the pit floor target", Vector2.zero, new(-3f, -1f), new(-3.3f, -1.5f), false, new(-3f, -2f), false },
        { "after a pour over the truck", Vector2.zero, new(4f, 2.5f), new(4f, 3f), true, new(-1f, 2f), false },
        { "a quick throw to the right", new(0.3f, 0.05f), new(-1f, 0f), new(-1f, 0f), false, new(4f, 3f), true },
        { "let go over the truck", Vector2.zero, new(3f, 3f), new(3f, 3f), false, new(4f, 3f), true },
        { "a dive too close to the pit top", new(0f, -0.3f), new(-2f, -0.6f), new(-2f, -0.6f), false, new(-2f, -0.6f), false },
    };

    [Theory]
    [MemberData(nameof(Flicks))]
    public void A_release_sends_the_arm_to_the_pit_floor_over_the_truck_back_to_rest_or_leaves_it(
        string what, Vector2 velocity, Vector2 shovelAt, Vector2 target, bool wasRight, Vector2 want, bool nowRight)
    {
        var machine = Excavator();
        machine.Shovel!.enabled = false;
        machine.Shovel.transform.position = new Vector3(shovelAt.x, shovelAt.y, 0f);
        machine.EndTarget = target;
        machine.PreviousTargetWasRight = wasRight;
        machine.TouchVelocity = velocity;
        // Called directly, with no frame run since the values were put in, so the decision is made
        // on exactly those. The velocity is cleared as part of it, which keeps one flick from
        // counting in the next release.
        machine.TouchEnded();
        Assert.True(Vector2.Distance(want, machine.EndTarget) < 1e-4f, $"{what}: {machine.EndTarget}");
        Assert.Equal(nowRight, machine.PreviousTargetWasRight);
        Assert.Equal(Vector2.zero, machine.TouchVelocity);
    }

    [Fact]
    public void Left_alone_the_machine_rests_and_freezes_and_when_the_truck_comes_back_it_can_be_played_again()
    {
        var machine = Excavator();
        machine.BeginActivation();
        _world.Run(10);
        machine.Deactivate();
        // Steps one frame at a time, for at most twelve seconds at 60 frames a second, and stops
        // at the first frozen frame.
        for (var i = 0; i < 60 * 12 && !machine.IsFrozen; i++) _world.Run(1);
        Assert.True(machine.IsFrozen);
        Assert.False(machine.enabled);
        Assert.False(machine.Shovel!.enabled);
        Assert.Equal(RigidbodyType2D.Kinematic, machine.Cab_Body!.bodyType);
        Assert.False(machine.Cab_Body.GetComponent<SpringJoint2D>()!.enabled);

        machine.BeginActivation();
        Assert.False(machine.IsFrozen);
        Assert.True(machine.enabled && machine.Shovel.enabled && machine.IKHandler!.enabled);
        Assert.Equal(RigidbodyType2D.Dynamic, machine.Cab_Body.bodyType);
        // The shovel was built kinematic and has to come back that way, while the cab goes back to
        // dynamic. A thaw that made both bodies dynamic would fail here.
        Assert.Equal(RigidbodyType2D.Kinematic, machine.Shovel.Body!.bodyType);
        Assert.True(machine.Cab_Body.GetComponent<SpringJoint2D>()!.enabled);
        _world.Down(1, new Vector2(-2f, 1f));
        _world.Run(2);
        Assert.True(machine.IsGrabbed, "the thawed machine takes the child's touch again");
    }

    [Fact]
    public void A_truck_that_comes_back_before_the_arm_has_rested_stops_the_freeze()
    {
        var machine = Excavator();
        machine.BeginActivation();
        machine.Deactivate();
        _world.Run(60);
        machine.BeginActivation();
        // One second has passed since the machine was let go. Eight more are watched, so that a
        // freeze still pending from then would show.
        _world.Run(60 * 8);
        Assert.False(machine.IsFrozen);
        Assert.True(machine.enabled);
    }
}
