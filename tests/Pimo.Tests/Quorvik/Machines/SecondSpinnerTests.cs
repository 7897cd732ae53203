/*
 * Checks the second spinner: how its scoops hang, how a finger turns and brakes the wheel, which
 * notes its clicks play, and how its spawner hands out and takes back a pool of dirt. Build
 * assembles the machine by hand and returns the parts as a Rig; the tests then send touches
 * through the world, set speeds directly or run frames, and read the state that results. The tune
 * is tested on an audio controller without a wheel. A test for a slow device has to set
 * DeviceUtil.ForceSlowDevice before Build, so that it holds while the machine starts.
 */
using Engine;
using Engine.Physics2D;
using Engine.Testing;
using Pimo.Sandbox;
using PimoAudio;
using Quorvik;
using Quorvik.Machines;
using Quorvik.Machines.Spinner2;
using Quorvik.Terrain;
using Quorvik.Utils;
using Spinner2 = Quorvik.Machines.Spinner2;

namespace Pimo.Tests.Quorvik.Machines;

/// <summary>
/// The second spinner in the machine world: a wheel of radius 2 at the origin on an axle, its six scoops, the audio
/// controller with its tune, and a spawner at (0, 4) over a shelf of dirt that a test may put 1 unit below it.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class SecondSpinnerTests : IDisposable
{
    private readonly MachineWorld _world = new();

    public void Dispose() => _world.Dispose();

    private sealed record Rig(Spinner2.SpinnerController Machine, Spinner2.Spinner Wheel, SpinnerAudioController Audio, Dirtspawner Spawner, Rigidbody2D Cab);

    /// <summary>
    /// Wires the machine while its root is inactive, then wakes it and runs two frames so that its
    /// components have started before BeginActivation. Pass false to look at the machine as it
    /// stands before activation.
    /// </summary>
    private Rig Build(bool activate = true)
    {
        var root = new SceneObject("Second Spinner");
        root.SetActive(false);
        var machine = root.AddComponent<Spinner2.SpinnerController>();
        // One, so that the doubling on a slow device reads as exactly 2.
        machine.DirtAddedToDumpTruckScale = 1f;
        var wheelObject = new SceneObject("Wheel");
        wheelObject.transform.SetParent(root.transform, false);
        var body = wheelObject.AddComponent<Rigidbody2D>();
        body.gravityScale = 0f;
        body.mass = 2f;
        var rim = wheelObject.AddComponent<CircleCollider2D>();
        rim.radius = 2f;
        // A trigger, so the rim does not push scoops or dirt about.
        rim.isTrigger = true;
        var axle = wheelObject.AddComponent<HingeJoint2D>();
        // With no connected body the axle pins the wheel to the world. It is also the wheel's
        // first hinge, which the scoop test skips to reach those of the scoops.
        axle.autoConfigureConnectedAnchor = false;
        var wheel = wheelObject.AddComponent<Spinner2.Spinner>();
        // Two units from the hub, the distance at which the scoop test expects the hinges.
        wheel.RadiusMarker = ExplosionsRig.Marker(wheelObject.transform, "Rim", new Vector3(0f, 2f, 0f));
        var scoop = new SceneObject("Scoop");
        scoop.SetActive(false);
        scoop.transform.SetParent(root.transform, false);
        var scoopBody = scoop.AddComponent<Rigidbody2D>();
        scoopBody.mass = 0.25f;
        scoop.AddComponent<BoxCollider2D>().size = new Vector2(0.6f, 0.1f);
        wheel.ScoopTemplate = scoop;
        var stick = new SceneObject("Stick");
        // An inactive template is passed over when the scoop test counts the sticks among the
        // wheel's children, so only the six copies count.
        stick.SetActive(false);
        stick.transform.SetParent(wheelObject.transform, false);
        wheel.ScoopStickTemplate = stick;

        var cabObject = new SceneObject("Cab");
        cabObject.transform.SetParent(root.transform, false);
        cabObject.transform.localPosition = new Vector3(-5f, 0f, 0f);
        var cab = cabObject.AddComponent<Rigidbody2D>();
        cab.gravityScale = 0f;
        cabObject.AddComponent<BoxCollider2D>();
        machine.Cab_Body = cab;

        var sounds = new SceneObject("Sounds");
        sounds.transform.SetParent(root.transform, false);
        sounds.AddComponent<AudioSet>();
        var audio = sounds.AddComponent<SpinnerAudioController>();
        // Nine empty notes give the tune something to index without any clip; the tests read the
        // numbers in NotesPlayed.
        audio.Notes.AddRange(Enumerable.Repeat<Engine.Audio.AudioClip>(null!, 9));

        var spawnerObject = new SceneObject("Spawner");
        spawnerObject.transform.SetParent(root.transform, false);
        // In the world this is (8, 4), well to the side of the wheel of radius 2, so dirt falling
        // straight down misses the scoops.
        spawnerObject.transform.localPosition = new Vector3(8f, 4f, 0f);
        var spawner = spawnerObject.AddComponent<Dirtspawner>();
        var dirt = GroundSandbox.DirtTemplate();
        dirt.transform.SetParent(spawnerObject.transform, false);
        spawner.DirtTemplate = dirt;
        // Off at first: the test of the pour never switches it on itself and so relies on the
        // machine's start to do it.
        spawner.enabled = false;
        machine.DirtSpawner = spawner;
        root.SetActive(true);
        _world.Run(2);
        if (activate) machine.BeginActivation();
        return new Rig(machine, wheel, audio, spawner, cab);
    }

    [Fact]
    public void Six_scoops_hang_from_the_rim_like_buckets_and_the_wheel_starts_clockwise()
    {
        var rig = Build(false);
        Assert.Equal(6, rig.Wheel.Scoops.Count);
        var hinges = rig.Wheel.GetComponents<HingeJoint2D>().Skip(1).ToArray();
        Assert.Equal(6, hinges.Length);
        for (var i = 0; i < 6; i++)
        {
            // The angle runs anticlockwise from the top of the wheel. Scoop 0 is at 60 degrees, so
            // its anchor is (-2 sin 60, 2 cos 60) = (-1.73, 1); scoop 5 is at 360 degrees, back at
            // the top, (0, 2).
            var theta = 60f * (i + 1) * Mathf.Deg2Rad;
            var expected = new Vector2(-2f * MathF.Sin(theta), 2f * MathF.Cos(theta));
            Assert.True(Vector2.Distance(expected, hinges[i].anchor) < 1e-3f, $"scoop {i} at {hinges[i].anchor}");
            Assert.Same(rig.Wheel.Scoops[i], hinges[i].connectedBody);
            Assert.Equal(new Vector2(0f, Spinner2.Spinner.MassOffset), rig.Wheel.Scoops[i].centerOfMass);
        }
        Assert.Equal(6, rig.Wheel.GetComponentsInChildren<Transform>().Count(t => t.name.StartsWith("Stick", StringComparison.Ordinal)));
        Assert.True(rig.Wheel.Body!.angularVelocity < 0f, $"a clockwise start: {rig.Wheel.Body.angularVelocity}, inertia {rig.Wheel.Body.inertia}");
    }

    [Theory]
    [InlineData(false, 180f)]
    [InlineData(true, 90f)]
    public void A_quarter_turn_of_the_finger_in_one_frame_gives_twice_its_angle_as_torque_or_once_on_a_slow_device(bool slow, float torque)
    {
        DeviceUtil.ForceSlowDevice = slow;
        var rig = Build();
        // Both touch points lie 1.5 from the hub, so the finger turns by exactly 90 degrees
        // between the two frames: 90 × 2 = 180, or 90 × 1 on a slow device. The first frame only
        // sets down the finger, from which the turn is then measured.
        _world.Down(1, new Vector2(1.5f, 0f));
        _world.Run(1);
        _world.Move(1, new Vector2(0f, 1.5f));
        _world.Run(1);
        Assert.Equal(torque, rig.Machine.Torque, 2);
    }

    [Fact]
    public void A_tap_knocks_the_wheel_clockwise_the_held_brake_grows_and_a_release_frees_it()
    {
        var rig = Build();
        var wheel = rig.Wheel.Body!;
        _world.Run(120);
        _world.Down(1, new Vector2(1f, 0f));
        _world.Run(1);
        // The brake builds up frame by frame. After the touch's own frame and these 15 it is
        // between 160 and 170, and one frame more brings it to GrabDrag.
        for (var i = 0; i < 15; i++) _world.Run(1);
        Assert.InRange(rig.Machine.Drag, 160f, 170f);
        _world.Run(1);
        Assert.Equal(Spinner2.SpinnerController.GrabDrag, rig.Machine.Drag);
        // The body does not get the machine's Drag as it is, but the value SolverDrag works out
        // from it for the length of a physics step.
        Assert.Equal(Spinner2.SpinnerController.SolverDrag(170f, Time.fixedDeltaTime), wheel.angularDrag);
        _world.Up(1);
        _world.Run(1);
        Assert.Equal(Spinner2.SpinnerController.FreeDrag, rig.Machine.Drag);

        // Stopped first, so that any speed measured below comes from the tap. The finger also
        // stays on one spot between down and up, so no turn of the finger can account for it.
        wheel.angularVelocity = 0f;
        var before = wheel.angularVelocity;
        _world.Down(2, new Vector2(1f, 0f));
        _world.Run(1);
        _world.Up(2);
        _world.Run(1);
        Assert.True(wheel.angularVelocity < before - 1f, $"knocked clockwise: {wheel.angularVelocity}");
    }

    [Fact]
    public void A_braked_wheel_keeps_some_of_its_speed_through_a_step_instead_of_stopping_dead()
    {
        var rig = Build();
        var wheel = rig.Wheel.Body!;
        _world.Run(60);
        wheel.angularVelocity = -100f;
        // A frame need not contain a physics step, so this waits, for at most 10 frames, until one
        // has visibly slowed the wheel. That step must leave between 10 and 60 of the speed of
        // 100.
        _world.Host.RunUntil(() => wheel.angularVelocity > -99f, 10);
        Assert.InRange(wheel.angularVelocity, -60f, -10f);
    }

    [Fact]
    public void A_wheel_turning_too_fast_is_held_to_its_limit_and_a_machine_left_runs_it_down_until_it_freezes()
    {
        var rig = Build();
        var wheel = rig.Wheel.Body!;
        // Without drag, and with UpdateWheel called directly instead of through a frame, only the
        // limit can bring 3300 down.
        wheel.angularDrag = 0f;
        wheel.angularVelocity = 3300f;
        rig.Machine.UpdateWheel();
        Assert.Equal(Spinner2.SpinnerController.MaxAngularSpeed, wheel.angularVelocity);
        rig.Machine.Deactivate();
        Assert.False(rig.Spawner.enabled);
        _world.Host.RunUntil(() => wheel.freezeRotation, 600);
        Assert.Equal(0f, wheel.angularVelocity, 1);
    }

    [Fact]
    public void Clicks_come_every_sixty_degrees_and_from_the_second_on_play_the_tune_forward_clockwise_and_backward_the_other_way()
    {
        // A controller by itself, so that a test can feed it exact angles. The frame lets it start
        // before the first Spin.
        SpinnerAudioController Tune()
        {
            var o = new SceneObject("Tune");
            o.AddComponent<AudioSet>();
            var a = o.AddComponent<SpinnerAudioController>();
            a.Notes.AddRange(Enumerable.Repeat<Engine.Audio.AudioClip>(null!, 9));
            _world.Run(1);
            return a;
        }

        var audio = Tune();
        // Turns add up over calls: 59 degrees are short of a click, and 2 more make 61 and give
        // the first, which plays no note. Each of the six turns of 61 that follow brings one click
        // and one note.
        audio.Spin(-59f);
        Assert.Equal(0, audio.Clicks);
        audio.Spin(-2f);
        Assert.Equal(1, audio.Clicks);
        Assert.Empty(audio.NotesPlayed);
        for (var i = 0; i < 6; i++) audio.Spin(-61f);
        Assert.Equal([1, 3, 5, 3, 4, 3], audio.NotesPlayed);
        // A turn of 200 degrees in one call spans more than three lots of 60 yet adds a single
        // click: 1 + 6 + 1 = 8.
        audio.Spin(-200f);
        Assert.Equal(8, audio.Clicks);

        // A fresh controller, so that clicks and tune start over. Four clicks give three notes, as
        // the first is silent again; both directions open on note 1 and part after it.
        var back = new { Audio = Tune() };
        for (var i = 0; i < 4; i++) back.Audio.Spin(61f);
        Assert.Equal([1, 5, 0], back.Audio.NotesPlayed);
    }

    [Fact]
    public void The_spawner_pours_dirt_the_size_of_every_other_machines_and_uses_its_whole_pool()
    {
        var rig = Build();
        // The rate acts as a wait between particles: 0 pours as fast as the spawner can, and a
        // large value holds it back.
        rig.Spawner.rate = 0f;
        for (var i = 0; i < 60; i++)
        {
            _world.Run(1);
            // Out of the way, so that no dirt piles up under the spawner.
            foreach (var o in rig.Spawner.DirtObjects.Where(o => o.activeSelf))
            {
                o.transform.position = new Vector3(100f, 0f, 0f);
                // Kinematic, so gravity no longer pulls it away from where it was put.
                o.GetComponent<Rigidbody2D>()!.bodyType = RigidbodyType2D.Kinematic;
            }
        }
        var pool = rig.Spawner.DirtObjects;
        Assert.Equal(40, pool.Count);
        Assert.Equal(40, rig.Spawner.ActiveDirt);
        Assert.All(pool, o => Assert.True(o.activeSelf));
        Assert.All(pool, o => Assert.Equal(Dirtspawner.DirtArea, o.GetComponent<Dirt>()!.DirtValue, 6));
        // The area is pinned as a number too, since the check above would follow any change to the
        // constant.
        Assert.Equal(0.022035f, Dirtspawner.DirtArea);

        var back = pool[0].GetComponent<Dirt>()!;
        // Destroy on pooled dirt switches the object off and lowers the active count from 40 to
        // 39; the object stays in the pool.
        back.Destroy();
        Assert.False(back.sceneObject.activeSelf);
        Assert.Equal(39, rig.Spawner.ActiveDirt);
    }

    /// <summary>
    /// Dirt that has lain still for three seconds well below the spawner (on the road, in a corner no bucket sweeps) goes
    /// back to the pool; dirt still moving, dirt lying only a little below the spawner, or dirt still for less time stays out.
    /// </summary>
    [Theory]
    [InlineData(-4f, 0f, 3.5f, true)]
    [InlineData(-4f, 0f, 2.5f, false)]
    [InlineData(-4f, 1f, 3.5f, false)]
    [InlineData(-2f, 0f, 3.5f, false)]
    public void Dirt_lying_still_below_the_wheel_for_long_goes_back_to_the_pool(float below, float speed, float seconds, bool back)
    {
        // Each row after the first changes just one of its values, so each shows a single
        // condition keeping the dirt out. The 3.5 s of the first row leave time for the shrinking
        // that follows the three seconds of rest.
        var (rig, dirt) = OneParticleLaidBelow(below, speed);
        var clock = 0f;
        while (clock < seconds)
        {
            _world.Run(1);
            clock += Time.deltaTime;
        }
        Assert.Equal(!back, dirt.activeSelf);
        Assert.Equal(back ? 0 : 1, rig.Spawner.ActiveDirt);
    }

    /// <summary>The spawner with one particle out, held (kinematic) well to the side, <paramref name="below"/> under the spout, moving at <paramref name="speed"/>.</summary>
    private (Rig rig, SceneObject dirt) OneParticleLaidBelow(float below, float speed)
    {
        var rig = Build();
        rig.Spawner.rate = 0f;
        // One frame at rate 0 lets a single particle out, and the wait of 1000 set next keeps a
        // second from following. Single below throws if that ever fails.
        _world.Run(1);
        rig.Spawner.rate = 1000f;
        var dirt = rig.Spawner.DirtObjects.Single(o => o.activeSelf);
        var body = dirt.GetComponent<Rigidbody2D>()!;
        // Kinematic, so that it keeps the given speed and height instead of falling.
        body.bodyType = RigidbodyType2D.Kinematic;
        var at = rig.Spawner.Transform.position;
        dirt.transform.position = new Vector3(at.x + 20f, at.y + below, 0f);
        body.position = new Vector2(at.x + 20f, at.y + below);
        body.velocity = new Vector2(speed, 0f);
        return (rig, dirt);
    }

    /// <summary>Stranded dirt does not just vanish: it shrinks away over a moment before it goes back to the pool.</summary>
    [Fact]
    public void Stranded_dirt_shrinks_away_before_it_goes_back_to_the_pool()
    {
        var (_, dirt) = OneParticleLaidBelow(-4f, 0f);
        var start = dirt.transform.localScale.x;
        var clock = 0f;
        var scales = new List<(float at, float scale)>();
        while (dirt.activeSelf && clock < 5f)
        {
            _world.Run(1);
            clock += Time.deltaTime;
            // Read only while the dirt is out, so the last entry is its size just before it went.
            if (dirt.activeSelf) scales.Add((clock, dirt.transform.localScale.x));
        }
        Assert.False(dirt.activeSelf);
        Assert.InRange(clock, 3f, 3.5f);
        // Its own size (it eases from its spawn size to the size its dirt gives) until it has lain still three seconds,
        // then smaller frame by frame, down to a speck before it goes.
        var whole = scales.Last(s => s.at <= 2.95f).scale;
        Assert.True(whole >= start * 0.5f, $"shrank before its time: {whole / start:0.00} of its size");
        // Samples between 2.95 and 3.02 s go into neither group, because the frame on which the
        // shrinking starts need not fall exactly on 3 s.
        var shrinking = scales.Where(s => s.at >= 3.02f).Select(s => s.scale).ToList();
        Assert.NotEmpty(shrinking);
        for (var i = 1; i < shrinking.Count; i++) Assert.True(shrinking[i] <= shrinking[i - 1] + 1e-6f, $"grew again at {i}");
        Assert.True(scales[^1].scale < 0.25f * whole, $"went at {scales[^1].scale / whole:0.00} of its size");
    }

    [Theory]
    [InlineData(26, false)]
    [InlineData(25, true)]
    public void With_much_of_the_pool_out_and_dirt_just_below_the_spawner_waits(int outAlready, bool spawns)
    {
        var rig = Build();
        rig.Spawner.rate = 0f;
        var shelf = new SceneObject("Dirt Below") { layer = GroundSandbox.DirtLayer };
        // The shelf's top is at 2.6, which is 1.4 below the spawner, and it lies on the dirt layer
        // so that it counts as dirt.
        shelf.transform.position = new Vector3(8f, 2.5f, 0f);
        shelf.AddComponent<BoxCollider2D>().size = new Vector2(3f, 0.2f);
        shelf.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Static;
        // The count can reach 26 even with the shelf there, because with 25 out the spawner still
        // pours. Turning each particle kinematic stops its fall.
        while (rig.Spawner.ActiveDirt < outAlready)
        {
            _world.Run(1);
            foreach (var o in rig.Spawner.DirtObjects.Where(o => o.activeSelf)) o.GetComponent<Rigidbody2D>()!.bodyType = RigidbodyType2D.Kinematic;
        }
        // Off while any surplus goes back to the pool, then on again for the one frame under test.
        // With the rate at 0 no wait is left over, so only the dirt below can hold a spawn back.
        rig.Spawner.enabled = false;
        while (rig.Spawner.ActiveDirt > outAlready) rig.Spawner.DirtObjects.First(o => o.activeSelf).GetComponent<Dirt>()!.Destroy();
        rig.Spawner.enabled = true;
        var before = rig.Spawner.Spawned;
        _world.Run(1);
        Assert.Equal(spawns, rig.Spawner.Spawned > before);
    }

    [Fact]
    public void On_a_slow_device_the_pool_has_fifteen_particles_and_a_truckload_counts_double()
    {
        // Set before Build, since pool size and truckload scale are read right after it. The pool
        // has 15 particles instead of 40, and the scale of 1 given in Build has become 2.
        DeviceUtil.ForceSlowDevice = true;
        var rig = Build();
        Assert.Equal(15, rig.Spawner.PoolSize);
        Assert.Equal(2f, rig.Machine.DirtAddedToDumpTruckScale);
    }
}
