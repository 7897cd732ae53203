using Engine;
using Engine.Input;
using Engine.Physics2D;
using Engine.Testing;
using Quorvik;
using Quorvik.Driving;
using Quorvik.Misc;
using Quorvik.Physics;
using Quorvik.Terrain;

namespace Pimo.Tests.Quorvik.Scene;

/// <summary>
/// The road props the trips place, met as the child meets them in the "Driving" scene: on the generated road of
/// each look, knocked off it by the truck and brought back by a finger, a snowball burst by a fast truck, all of
/// them shrinking away when the load is tipped.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class RoadPropTests
{
    [Theory]
    [InlineData(ThemeType.Summer, 3)]
    [InlineData(ThemeType.Summer, 11)]
    [InlineData(ThemeType.Winter, 3)]
    [InlineData(ThemeType.Winter, 11)]
    public void A_generated_trip_puts_loose_props_birds_friends_and_puddles_on_its_road(ThemeType theme, int seed)
    {
        using var world = new DrivingWorld(theme, seed: seed);
        world.host.RunFrames(60);
        var trip = world.Trip.GeneratedTripRoot!;
        var loose = trip.GetComponentsInChildren<RoadObject2D>();
        Assert.True(loose.Length >= 4, $"{loose.Length} loose props");
        var kinds = trip.GetComponentsInChildren<RoadPropStand>().Select(s => s.Kind).ToHashSet();
        Assert.Contains(theme == ThemeType.Winter ? RoadPropKind.Snowball : RoadPropKind.Crate, kinds);
        Assert.True(kinds.Count >= 4, string.Join(", ", kinds));
        Assert.All(trip.GetComponentsInChildren<RoadPropStand>(), s => Assert.Equal(theme == ThemeType.Winter, s.Winter));
        // Each loose prop stands on the road where it was put, on the road layer's side, awake to the truck.
        var road = 1 << global::Quorvik.LayerMask.NameToLayer("Road");
        foreach (var prop in loose.Where(p => p is not Snowball))
        {
            var p = prop.Transform.position;
            var hit = Physics2D.Raycast(new Vector2(p.x, p.y + 50f), Vector2.down, 100f, road);
            Assert.NotNull(hit.collider);
            Assert.InRange(p.y - hit.point.y, -0.1f, 0.15f);
            Assert.False(prop.LeftRoad);
        }
    }

    /// <summary>A flat road, a camera, the truck of the look and touch input: the road as the truck meets its props.</summary>
    private sealed class Road : IDisposable
    {
        public readonly EngineTestScope scope = new(1f / 50f);
        public readonly ScriptedInputBackend input = new();
        public readonly VehicleController Truck;
        public readonly Engine.Rendering.Camera Camera;

        public Road(bool winter = false)
        {
            scope.host.SetScreenSize(DrivingWorld.Width, DrivingWorld.Height);
            Engine.Hosting.EngineRuntime.AddSystem(new Engine.Input.InputSystem(input));
            Engine.Hosting.EngineRuntime.AddSystem(new Engine.Audio.AudioSystem());
            Engine.Audio.AudioSystem.device = new Engine.Audio.SilentAudioDevice();
            Pimo.Tests.Quorvik.Driving.TruckFixtures.UseTitlePhysics();
            _ = PimoTouch.TouchDispatcher.Instance;
            Pimo.Tests.Quorvik.Driving.TruckFixtures.Flat(-10f, 80f);
            Camera = Pimo.Tests.Quorvik.Driving.TruckFixtures.Camera(new Vector3(4f, 1.5f, 0f));
            Truck = Pimo.Tests.Quorvik.Driving.TruckFixtures.Truck(0f, 0f, winter ? global::Quorvik.VehicleType.DumpTruckWinter : global::Quorvik.VehicleType.DumpTruck);
            scope.host.RunFrames(60);
        }

        public Engine.Hosting.HeadlessHost host => scope.host;

        public Vector2 Screen(Vector3 world)
        {
            var p = Camera.WorldToScreenPoint(world);
            return new Vector2(p.x, p.y);
        }

        public void Dispose() => scope.Dispose();
    }

    // The prop of a kind on the road a few units ahead of the truck.
    private static T PropAhead<T>(Road world, RoadPropKind kind, float ahead) where T : Component
    {
        var x = world.Truck.Transform.position.x + ahead;
        var hit = Physics2D.Raycast(new Vector2(x, 50f), Vector2.down, 100f, 1 << global::Quorvik.LayerMask.NameToLayer("Road"));
        var stand = new SceneObject("Stand");
        stand.transform.position = new Vector3(x, hit.point.y + 0.02f, 0f);
        return RoadPropTemplate.Build(kind, world.Truck.Type == global::Quorvik.VehicleType.DumpTruckWinter, stand.transform).GetComponent<T>()!;
    }

    // One frame of the truck rolling at a speed, as down a hill.
    private static void Push(Road world, float speed)
    {
        foreach (var body in world.Truck.GetComponentsInChildren<Rigidbody2D>()) body.velocity = new Vector2(speed, body.velocity.y);
        world.host.RunFrame();
    }

    [Fact]
    public void The_truck_knocks_a_cone_off_the_road_where_it_sinks_out_of_the_way_and_a_finger_brings_it_back()
    {
        using var world = new Road();
        var cone = PropAhead<RoadObject2D>(world, RoadPropKind.Cone, 4f);
        world.host.RunFrames(30);
        var rest = cone.Transform.position;
        for (var i = 0; i < 100 && !cone.IsLeavingRoad; i++) Push(world, 5f);
        world.host.RunUntil(() => cone.LeftRoad, 400);
        // Off the road: on its own layer, which the truck passes through, 0.15 below where it came to rest and in front.
        Assert.Equal(global::Quorvik.LayerMask.NameToLayer("LeftRoad"), cone.sceneObject.layer);
        Assert.True(Physics2D.GetIgnoreLayerCollision(cone.sceneObject.layer, world.Truck.sceneObject.layer));
        Assert.InRange(cone.Transform.position.y, cone.OriginalPosition.y - 0.155f, cone.OriginalPosition.y - 0.145f);
        Assert.Equal(-0.11f, cone.Transform.position.z, 3);
        Assert.True(cone.Transform.position.x > rest.x + 0.5f, "it flew on ahead of the truck");

        // A finger on it: it stands at its resting height again, and once let go and clear of the truck it is on its layer.
        world.host.RunFrames(100);
        var at = cone.Bounds.center;
        world.input.At(Time.frameCount + 1).TouchDown(1, world.Screen(at));
        world.host.RunFrames(3);
        Assert.True(cone.IsDragging);
        Assert.False(cone.LeftRoad);
        Assert.False(cone.Rigidbody!.isKinematic);
        world.input.At(Time.frameCount + 1).TouchUp(1);
        world.host.RunUntil(() => cone.sceneObject.layer == cone.OriginalLayer, 400);
        Assert.False(world.Truck.Bounds.Intersects(cone.Bounds) && cone.Bounds.min.y <= world.Truck.Bounds.max.y
            && world.Truck.Bounds.min.x <= cone.Bounds.max.x && cone.Bounds.min.x <= world.Truck.Bounds.max.x);
    }

    [Theory]
    [InlineData(9f, true)]
    [InlineData(4f, false)]
    public void A_snowball_bursts_on_the_trucks_body_only_when_it_comes_faster_than_seven_and_the_driver_reacts(float speed, bool bursts)
    {
        using var world = new Road(winter: true);
        var driverObject = new SceneObject("Driver") { layer = global::Quorvik.LayerMask.NameToLayer("Driver") };
        driverObject.AddComponent<Rigidbody2D>().isKinematic = true;
        driverObject.AddComponent<BoxCollider2D>().size = new Vector2(0.5f, 0.8f);
        new SceneObject("Scale").transform.SetParent(driverObject.transform, false);
        var driver = driverObject.AddComponent<DriverController>();
        world.host.RunFrame();
        driver.ConnectToVehicle(world.Truck);
        world.host.RunFrames(5);
        var ball = PropAhead<Snowball>(world, RoadPropKind.Snowball, 3.4f);
        // Grown by rolling, it stands as high as the truck's body: a small one meets only the front wheel.
        ball.Transform.localScale = new Vector3(1.5f, 1.5f, 1.5f);
        world.host.RunFrames(5);
        var hazards = 0;
        for (var i = 0; i < 60 && !ball.IsShrinkingAndDying && !ball.IsLeavingRoad; i++)
        {
            Push(world, speed);
            if (driver.State == DriverState.VehicleHitHazard) hazards++;
        }
        world.host.RunFrames(3);
        if (driver.State == DriverState.VehicleHitHazard) hazards++;
        Assert.Equal(bursts, ball.IsShrinkingAndDying);
        Assert.Equal(bursts, hazards > 0);
        if (!bursts) return;
        // Burst: hidden and its snow flying at once, put away (not destroyed) two seconds later.
        Assert.False(ball.Renderer!.enabled);
        Assert.False(ball.GetComponent<CircleCollider2D>()!.enabled);
        Assert.True(ball.SnowParticles!.particleCount > 0);
        world.host.RunFrames(110);
        Assert.False(ball.sceneObject.activeSelf);
        Assert.True(ball.IsAlive());
    }

    [Fact]
    public void A_snowball_grows_as_it_rolls_until_its_scale_passes_one_and_a_half_never_bursts_while_dragged_and_is_put_away_below_minus_ten()
    {
        using var scope = new EngineTestScope(1f / 50f);
        Pimo.Tests.Quorvik.Driving.TruckFixtures.UseTitlePhysics();
        // A long slope: the ball rolls down it and keeps turning.
        Pimo.Tests.Quorvik.Driving.TruckFixtures.Road(new Vector2(-5f, 60f), new Vector2(400f, -60f));
        Pimo.Tests.Quorvik.Driving.TruckFixtures.Camera(new Vector3(0f, 60f, 0f));
        var ball = RoadPropTemplate.Build(RoadPropKind.Snowball, true).GetComponent<Snowball>()!;
        ball.Transform.position = new Vector3(0f, 59f, 0f);
        var scales = new List<float>();
        for (var i = 0; i < 1500 && ball.sceneObject.activeSelf; i++)
        {
            scope.host.RunFrame();
            scales.Add(ball.Transform.localScale.x);
        }
        Assert.True(scales.Max() > 1.5f, $"grew to {scales.Max()}");
        Assert.True(scales.Max() < 1.52f, $"grew on past 1.5 to {scales.Max()}");
        Assert.Equal(ball.Transform.localScale.x, ball.Transform.localScale.y, 4);

        // Off the end of the road it falls; below −10 it is put away.
        var fallen = RoadPropTemplate.Build(RoadPropKind.Snowball, true).GetComponent<Snowball>()!;
        fallen.Transform.position = new Vector3(-20f, -5f, 0f);
        scope.host.RunUntil(() => !fallen.sceneObject.activeSelf, 200);
        Assert.InRange(fallen.Transform.position.y, -10.6f, -10f);
        Assert.False(fallen.enabled);
        Assert.True(fallen.IsShrinkingAndDying);
    }

    // A point on the screen beside a prop's art: millimetres on the glass right of it, above it, or below its middle.
    private static Vector2 Beside(Road world, Bounds art, string side, float millimetres)
    {
        var pixels = millimetres / 25.4f * Engine.Screen.dpi;
        return side switch
        {
            "right" => world.Screen(new Vector3(art.max.x, art.center.y, art.center.z)) + new Vector2(pixels, 0f),
            "above" => world.Screen(new Vector3(art.center.x, art.max.y, art.center.z)) + new Vector2(0f, pixels),
            _ => world.Screen(new Vector3(art.min.x, art.center.y, art.center.z)) - new Vector2(pixels, 0f),
        };
    }

    [Theory]
    [InlineData(RoadPropKind.Cone, false, "right", 4f, true)]
    [InlineData(RoadPropKind.Crate, false, "above", 4f, true)]
    [InlineData(RoadPropKind.Snowball, true, "left", 4f, true)]
    [InlineData(RoadPropKind.Cone, true, "above", 5f, true)]
    [InlineData(RoadPropKind.Crate, false, "right", 15f, false)]
    [InlineData(RoadPropKind.Cone, false, "above", 15f, false)]
    public void A_small_finger_landing_just_beside_a_loose_prop_catches_it_and_cannot_push_it_into_the_road(
        RoadPropKind kind, bool winter, string side, float millimetres, bool caught)
    {
        using var world = new Road(winter);
        var prop = PropAhead<RoadObject2D>(world, kind, 4f);
        world.host.RunFrames(30);
        var road = Physics2D.Raycast(new Vector2(prop.Transform.position.x, 50f), Vector2.down, 100f, 1 << global::Quorvik.LayerMask.NameToLayer("Road")).point.y;
        var touch = Beside(world, prop.Bounds, side, millimetres);
        world.input.At(Time.frameCount + 1).TouchDown(1, touch);
        world.host.RunFrames(3);
        Assert.Equal(caught, prop.IsDragging);
        if (!caught)
        {
            world.input.At(Time.frameCount + 1).TouchUp(1);
            world.host.RunFrames(2);
            return;
        }
        // The finger slides far down, into the road and the ground below it: the prop stays on the road's top.
        var lowest = float.PositiveInfinity;
        for (var i = 1; i <= 30; i++)
        {
            world.input.At(Time.frameCount + 1).TouchMove(1, touch - new Vector2(0f, 12f * i));
            world.host.RunFrame();
            lowest = Math.Min(lowest, prop.Collider!.bounds.min.y);
        }
        Assert.True(prop.IsDragging);
        Assert.True(lowest > road - 0.1f, $"the prop was pushed down to {lowest}, into the road at {road}");
        world.input.At(Time.frameCount + 1).TouchUp(1);
        world.host.RunFrames(2);
    }

    [Theory]
    [InlineData(false, "above", 4f, true)]
    [InlineData(true, "left", 5f, true)]
    [InlineData(false, "above", 15f, false)]
    public void A_small_finger_landing_just_beside_a_puddle_splashes_it(bool winter, string side, float millimetres, bool caught)
    {
        using var world = new Road(winter);
        var puddle = PropAhead<Puddle>(world, RoadPropKind.Puddle, 4f);
        world.host.RunFrames(3);
        var area = puddle.TouchArea;
        Assert.Equal(caught, area.HitTest(Beside(world, area.Bounds, side, millimetres)));
    }

    [Fact]
    public void A_snowball_held_by_a_finger_does_not_burst_when_the_truck_hits_it_fast()
    {
        using var world = new Road(winter: true);
        var ball = PropAhead<Snowball>(world, RoadPropKind.Snowball, 3.4f);
        ball.Transform.localScale = new Vector3(1.5f, 1.5f, 1.5f);
        world.host.RunFrames(10);
        world.input.At(Time.frameCount + 1).TouchDown(1, world.Screen(ball.Bounds.center));
        world.host.RunFrames(2);
        Assert.True(ball.IsDragging);
        // Dragged, it is on the off-road layer; put it back on its own so the truck meets it while held.
        ball.sceneObject.layer = ball.OriginalLayer;
        for (var i = 0; i < 40; i++) Push(world, 9f);
        Assert.False(ball.IsShrinkingAndDying);
        Assert.True(ball.Renderer!.enabled);
        world.input.At(Time.frameCount + 1).TouchUp(1);
        world.host.RunFrames(2);
    }

    [Fact]
    public void Tipping_the_load_shrinks_every_road_prop_of_the_trip_away_and_bursts_the_snowballs()
    {
        using var world = new DrivingWorld(ThemeType.Winter);
        world.RunUntilAtMachine();
        var all = RoadObject2D.All.ToList();
        Assert.NotEmpty(all);
        var balls = all.OfType<Snowball>().ToList();
        Assert.NotEmpty(balls);
        world.Scene.RemoveRoadObjects();
        world.host.RunFrames(2);
        var plain = all.Where(p => p is not Snowball).ToList();
        Assert.All(plain, p => Assert.True(p.Transform.localScale.x < 1f));
        world.host.RunFrames(15);
        Assert.All(plain, p => Assert.False(p.IsAlive()));
        Assert.All(balls, b => Assert.False(b.Renderer!.enabled));
        world.host.RunFrames(110);
        Assert.All(balls, b => Assert.False(b.sceneObject.activeSelf));
    }
}

/// <summary>The friend by the road waving at the driver: near, far, and its pause between waves.</summary>
[Collection(EngineCollection.Name)]
public sealed class WavingFriendTests
{
    [Fact]
    public void The_friend_waves_when_the_driver_comes_within_six_waits_five_seconds_to_wave_again_sleeps_beyond_fifteen_and_wakes_within_fourteen_and_a_half()
    {
        using var world = new DrivingWorld(driver: true);
        world.RunUntilAtMachine();
        var driverX = world.Driver!.Transform.position.x;
        var stand = new SceneObject("Stand");
        stand.transform.position = new Vector3(driverX + 20f, 0f, 0f);
        var friend = RoadPropTemplate.Build(RoadPropKind.Waver, false, stand.transform).GetComponent<ProximityAnimator>()!;
        void At(float distance)
        {
            stand.transform.position = new Vector3(world.Driver.Transform.position.x + distance, 0f, 0f);
            world.host.RunFrame();
        }

        world.host.RunFrames(3);
        Assert.Equal(ProximityAnimator.ProximityAnimatorState.Sleep, friend.State);
        At(14.8f);  // nearer than 15 but not by half a unit: asleep still
        Assert.Equal(ProximityAnimator.ProximityAnimatorState.Sleep, friend.State);
        At(14.2f);
        Assert.Equal(ProximityAnimator.ProximityAnimatorState.Idle, friend.State);
        Assert.Equal("Idle", friend.Mux!.GetKey(friend.Mux.Animator));

        // Near, but the scene is not driving: no wave. (Nor in the first five seconds of play: its last wave counts from 0.)
        world.host.RunUntil(() => Time.time > 5.5f, 400);
        At(5f);
        Assert.Equal(ProximityAnimator.ProximityAnimatorState.Idle, friend.State);
        world.Scene.State = DrivingState.Driving;
        world.host.RunFrames(2);
        Assert.Equal(ProximityAnimator.ProximityAnimatorState.React, friend.State);
        Assert.Equal("Wave", friend.Mux.GetKey(friend.Mux.Animator));
        world.host.RunUntil(() => friend.State == ProximityAnimator.ProximityAnimatorState.Idle, 200);
        var waveEnded = Time.time;
        // The driver stays near: the next wave comes five seconds after the last one ended, not sooner.
        for (var i = 0; i < 400 && friend.State != ProximityAnimator.ProximityAnimatorState.React; i++) At(5f);
        Assert.Equal(ProximityAnimator.ProximityAnimatorState.React, friend.State);
        Assert.InRange(Time.time - waveEnded, 5f, 5.1f);
        world.host.RunUntil(() => friend.State == ProximityAnimator.ProximityAnimatorState.Idle, 200);

        At(16f);
        world.host.RunUntil(() => friend.State == ProximityAnimator.ProximityAnimatorState.Sleep, 200);
    }
}

/// <summary>A tap on the friend by the road while the truck drives: it waves, however far the driver is.</summary>
[Collection(EngineCollection.Name)]
public sealed class WavingFriendTapTests
{
    [Fact]
    public void A_tap_on_the_friend_makes_it_wave_while_the_driver_is_too_far_for_a_wave_of_its_own()
    {
        using var world = new DrivingWorld(driver: true);
        world.RunUntilAtMachine();
        world.host.RunFrames(15);
        // While the truck stands at the machine, the machine takes every touch; the child taps once the truck drives.
        world.Scene.CanExitMachine = true;
        world.Scene.ExitActiveMachine();
        world.host.RunUntil(() => world.Scene.State == DrivingState.Driving, 600);
        world.host.RunFrames(60);
        var x = world.Truck.Transform.position.x + 7f;
        var hit = Physics2D.Raycast(new Vector2(x, 50f), Vector2.down, 100f, 1 << global::Quorvik.LayerMask.NameToLayer("Road"));
        var stand = new SceneObject("Stand");
        stand.transform.position = new Vector3(x, hit.point.y, 0f);
        var friend = RoadPropTemplate.Build(RoadPropKind.Waver, false, stand.transform).GetComponent<ProximityAnimator>()!;
        friend.ReactionDistance = 1f;
        world.host.RunFrames(3);
        Assert.NotEqual(ProximityAnimator.ProximityAnimatorState.React, friend.State);
        var area = friend.GetComponent<PimoTouch.TouchArea>()!;
        world.input.At(Time.frameCount + 1).TouchDown(1, world.Screen(area.Bounds.center));
        world.host.RunFrames(2);
        Assert.Equal(ProximityAnimator.ProximityAnimatorState.React, friend.State);
        Assert.Equal("Wave", friend.Mux!.GetKey(friend.Mux.Animator));
        world.input.At(Time.frameCount + 1).TouchUp(1);
        world.host.RunFrames(2);
        // A tap beside it leaves it be.
        world.host.RunUntil(() => friend.State != ProximityAnimator.ProximityAnimatorState.React, 300);
        world.input.At(Time.frameCount + 1).TouchDown(1, world.Screen(area.Bounds.center + new Vector3(3f, 2.5f, 0f)));
        world.host.RunFrames(2);
        Assert.NotEqual(ProximityAnimator.ProximityAnimatorState.React, friend.State);
        world.input.At(Time.frameCount + 1).TouchUp(1);
        world.host.RunFrames(2);
    }
}
