/*
 * Runs particle systems frame by frame and checks their timing, emission, playback states,
 * simulation spaces, shapes and seeding. Tests build their systems through System, which
 * configures an inactive object before switching it on, then advance time with the scope's host or
 * with Simulate and read the outcome through GetParticles, BuildQuads or the state flags. Where no
 * frame is run between a call and its check, the call itself must have taken effect at once. The
 * expected numbers assume 60 frames a second, so counts that depend on frame steps are mostly
 * checked as ranges.
 */
using Engine.Particles;
using Engine.Scenes;
using Engine.Testing;

namespace Engine.Tests.Particles;

/// <summary>
/// Sits on the same object as the system under test and turns its stop callback into data, so a
/// test can check both how often the callback came and in which frame.
/// </summary>
public sealed class StopRecorder : ScriptComponent
{
    /// <summary>
    /// One entry per callback, in order: an empty list means it never fired, and two entries would
    /// show that it fired twice.
    /// </summary>
    public readonly List<int> stoppedAtFrame = new();

    protected override void OnParticleSystemStopped() => stoppedAtFrame.Add(Time.frameCount);
}

/// <summary>
/// xUnit does not run the tests of one collection in parallel with each other, which matters
/// because they share static state such as Time.frameCount and the SceneCatalog.
/// </summary>
[Collection(EngineCollection.Name)]
public class ParticleSystemTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case gets its own
    /// scope, and Dispose ends it even when an assertion fails.
    /// </summary>
    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>A system built on an inactive object so that nothing plays before it is set up.</summary>
    private static ParticleSystem System(string name = "fx", Action<ParticleSystem>? setup = null, bool activate = true)
    {
        var o = new SceneObject(name);
        // Must come before AddComponent: play on awake is left on here, so an active object could
        // start playing with the default settings.
        o.SetActive(false);
        var ps = o.AddComponent<ParticleSystem>();
        // A fixed seed in place of an automatic one makes random starts repeatable from run to
        // run.
        ps.useAutoRandomSeed = false;
        ps.randomSeed = 1234;
        // The module is a live handle on the system: values set through this local reach ps
        // without being assigned back.
        var main = ps.main;
        main.loop = false;
        main.startSpeed = 0f;
        main.startLifetime = 1f;
        // With no rate, particles come only from a burst, an Emit call or a rate the test sets
        // itself, so counts can be predicted.
        ps.emission.rateOverTime = 0f;
        // Runs after the defaults above, so a test can override them, and before activation, so
        // its settings hold from the first frame.
        setup?.Invoke(ps);
        if (activate) o.SetActive(true);
        return ps;
    }

    [Fact]
    public void A_burst_of_ten_lives_one_second_then_the_system_stops_and_calls_back()
    {
        var ps = System(setup: s =>
        {
            s.main.duration = 1f;
            s.main.stopAction = ParticleSystemStopAction.Callback;
            s.emission.SetBursts([new Burst(0f, 10)]);
        });
        var recorder = ps.sceneObject.AddComponent<StopRecorder>();

        // The counter still shows the last finished frame, so the next RunFrame is the system's
        // first, and its 61st is firstFrame + 60.
        var firstFrame = Time.frameCount + 1;
        var counts = new List<int>();
        // Two frames more than needed for the 60 the particles live: frame 61 shows the death, and
        // frame 62 would reveal a second callback.
        for (var frame = 0; frame < 62; frame++)
        {
            _scope.host.RunFrame();
            counts.Add(ps.particleCount);
        }

        // The burst at time 0 already counts in the first frame. One second is 60 frames, so
        // indices 0 to 59 hold 10 and indices 60 and 61 hold 0.
        Assert.All(counts.Take(60), c => Assert.Equal(10, c));
        Assert.Equal([0, 0], counts.Skip(60));
        // Once, in the 61st frame: the one in which the last particle died.
        Assert.Equal([firstFrame + 60], recorder.stoppedAtFrame);
        Assert.False(ps.isPlaying);
        Assert.True(ps.isStopped);
    }

    // Warming a looping system up: rate 0, emit one, clear, play. It must be left playing and empty, with no
    // stop action run on the way, and emit again once given a rate.
    [Theory]
    [InlineData(ParticleSystemStopAction.Callback)]
    [InlineData(ParticleSystemStopAction.Disable)]
    [InlineData(ParticleSystemStopAction.Destroy)]
    public void A_warmed_up_system_is_left_playing_and_empty_without_running_its_stop_action(ParticleSystemStopAction action)
    {
        var ps = System(setup: s =>
        {
            s.main.playOnAwake = false;
            s.main.loop = true;
            s.main.stopAction = action;
        });
        var recorder = ps.sceneObject.AddComponent<StopRecorder>();

        ps.emission.rateOverTime = 0f;
        ps.Emit(1);
        // Empties the system while it emits nothing. That is the state in which it could be
        // mistaken for finished, which would run the stop action.
        ps.Clear();
        ps.Play();
        _scope.host.RunFrames(10);

        Assert.Empty(recorder.stoppedAtFrame);
        // The cast picks EngineObject's IsAlive, which is about the object's existence.
        // ParticleSystem's own IsAlive is about playing and particles, and would not show a
        // destroyed object.
        Assert.True(((EngineObject)ps).IsAlive() && ps.sceneObject.activeInHierarchy, "the system was stopped, disabled or destroyed");
        Assert.True(ps.isPlaying);
        Assert.Equal(0, ps.particleCount);

        ps.emission.rateOverTime = 60f;
        _scope.host.RunSeconds(0.5f);
        // 60 a second for half a second is about 30, and the lifetime of 1 second means none has
        // died yet. The margin of 2 absorbs frame rounding.
        Assert.InRange(ps.particleCount, 28, 32);
    }

    [Theory]
    [InlineData(ParticleSystemStopAction.None, true, true)]
    [InlineData(ParticleSystemStopAction.Disable, false, true)]
    [InlineData(ParticleSystemStopAction.Destroy, false, false)]
    public void The_stop_action_runs_once_the_last_particle_has_died(ParticleSystemStopAction action, bool stillActive, bool stillExists)
    {
        var ps = System(setup: s =>
        {
            s.main.duration = 0.5f;
            s.main.startLifetime = 0.25f;
            s.main.stopAction = action;
            s.emission.SetBursts([new Burst(0f, 3)]);
        });
        var o = ps.sceneObject;

        // The particles die at 0.25 s but the cycle lasts 0.5 s. At 0.4 s the system is empty and
        // must not have acted yet, so the action waits for both the cycle and the particles.
        _scope.host.RunSeconds(0.4f);
        Assert.True(o.activeSelf && o.IsAlive(), "still playing its cycle");
        _scope.host.RunSeconds(0.3f);

        Assert.Equal(stillExists, o.IsAlive());
        // The active flag is read only for an object that still exists; after Destroy there is
        // nothing left to ask.
        if (stillExists) Assert.Equal(stillActive, o.activeSelf);
    }

    [Theory]
    [InlineData(100f, 1f, 100)]
    [InlineData(30f, 0.5f, 15)]
    [InlineData(0f, 1f, 0)]
    public void Rate_over_time_emits_that_many_particles_a_second(float rate, float seconds, int expected)
    {
        var ps = System(setup: s =>
        {
            s.main.loop = true;
            // Longer than any run here, so no particle dies and the live count equals the number
            // emitted.
            s.main.startLifetime = 10f;
            s.emission.rateOverTime = rate;
        });

        _scope.host.RunSeconds(seconds);

        // For example, 30 a second over 0.5 s gives 15, so 14 to 16 passes. One either way allows
        // for a particle falling just before or after the last frame.
        Assert.InRange(ps.particleCount, expected - 1, expected + 1);
    }

    [Fact]
    public void The_rate_can_change_while_playing_and_max_particles_caps_the_count()
    {
        var ps = System(setup: s =>
        {
            s.main.loop = true;
            s.main.startLifetime = 10f;
            s.main.maxParticles = 50;
        });
        _scope.host.RunSeconds(0.5f);
        Assert.Equal(0, ps.particleCount);

        // Setting the multiplier is enough to start emission although the rate was 0. Half a
        // second at 800 would give 400 particles, far past the cap of 50.
        ps.emission.rateOverTimeMultiplier = 800f;
        _scope.host.RunSeconds(0.5f);

        Assert.Equal(50, ps.particleCount);
    }

    [Fact]
    public void Stop_pause_clear_and_play_move_the_system_between_its_states()
    {
        var ps = System(setup: s =>
        {
            s.main.loop = true;
            s.main.startLifetime = 0.5f;
            s.emission.rateOverTime = 60f;
        });
        _scope.host.RunSeconds(0.25f);
        Assert.True(ps.isPlaying && ps.isEmitting);

        ps.Pause();
        var frozen = ps.particleCount;
        // Twice the particle lifetime, so an unchanged count proves that ageing has stopped along
        // with emission.
        _scope.host.RunSeconds(1f);
        Assert.True(ps.isPaused);
        Assert.Equal(frozen, ps.particleCount);

        ps.Play();
        // Play first lifts the pause. Stop then ends emission only, leaving the living particles
        // to age; 0.6 s outlasts their 0.5 s lifetime, after which the system counts as stopped.
        ps.Stop();
        Assert.True(ps.isPlaying); // still has particles to see out
        Assert.False(ps.isEmitting);
        _scope.host.RunSeconds(0.6f);
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isStopped);

        ps.Play();
        _scope.host.RunSeconds(0.25f);
        Assert.True(ps.particleCount > 0);
        // Clear removes the particles but leaves emission running, unlike the StopEmittingAndClear
        // call below, which reaches the stopped state without another frame.
        ps.Clear();
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isEmitting);
        ps.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.True(ps.isStopped);
    }

    [Fact]
    public void Emitted_particles_take_the_given_values_and_can_be_read_edited_and_written_back()
    {
        var ps = System(setup: s => s.main.playOnAwake = false);
        ps.Emit(new EmitParams
        {
            position = new Vector3(1f, 2f, 0f),
            velocity = new Vector3(0f, 1f, 0f),
            startSize = 0.5f,
            startLifetime = 3f,
            startColor = new Color32(10, 20, 30, 255),
        }, 2);
        // These three take their values from the main module and are added behind the two above,
        // so indices 0 and 1 hold the given values and 2 to 4 the defaults.
        ps.Emit(3);
        Assert.Equal(5, ps.particleCount);
        // Emit alone sets the system playing, even with play on awake off.
        Assert.True(ps.isPlaying);

        var buffer = new Particle[10];
        // The return value is the number of live particles written; the buffer's remaining slots
        // are not part of the result.
        Assert.Equal(5, ps.GetParticles(buffer));
        Assert.Equal(new Vector3(1f, 2f, 0f), buffer[0].position);
        Assert.Equal(new Color32(10, 20, 30, 255), buffer[1].startColor);
        Assert.Equal(3f, buffer[1].remainingLifetime);

        buffer[0].position = new Vector3(5f, 0f, 7f);
        buffer[4].remainingLifetime = 0f; // handed back dead
        // Edits to the array reach the system only through this call. Of the 5 entries handed
        // over, the one without remaining lifetime is dropped, leaving 4 without a frame being
        // run.
        ps.SetParticles(buffer, 5);

        Assert.Equal(4, ps.particleCount);
        ps.GetParticles(buffer);
        Assert.Equal(new Vector3(5f, 0f, 7f), buffer[0].position);
    }

    [Fact]
    public void Gravity_modifier_pulls_particles_with_the_3D_gravity()
    {
        var ps = System(setup: s =>
        {
            s.main.playOnAwake = false;
            s.main.gravityModifier = 1f;
            s.main.startLifetime = 5f;
        });
        ps.Emit(1);

        _scope.host.RunSeconds(1f);

        var p = new Particle[1];
        ps.GetParticles(p);
        Assert.Equal(-9.81f, p[0].velocity.y, 0.01f);
        // Half of 9.81 times one second squared is about 4.9. Moving in 60 steps lands slightly
        // off that, by less than 0.1, hence the wider tolerance than for the velocity.
        Assert.Equal(-4.9f, p[0].position.y, 0.2f);
    }

    // In a custom space the particles follow that transform, not their own object: here a moving platform.
    [Theory]
    [InlineData(false, true, 10f)]  // the platform moves: they go with it
    [InlineData(true, false, 0f)]   // only the emitter moves: they stay with the platform
    [InlineData(true, true, 10f)]
    public void Particles_in_a_custom_space_follow_that_transform(bool moveEmitter, bool movePlatform, float expectedX)
    {
        var platform = new SceneObject("platform");
        var ps = System(setup: s =>
        {
            s.main.playOnAwake = false;
            s.main.simulationSpace = ParticleSystemSimulationSpace.Custom;
            s.main.customSimulationSpace = platform.transform;
            s.main.startLifetime = 5f;
        });
        // Emitted while emitter and platform are both at the origin, so any later offset comes
        // from the moves that follow.
        ps.Emit(1);
        if (moveEmitter) ps.transform.position = new Vector3(25f, 0f, 0f);
        if (movePlatform) platform.transform.position = new Vector3(10f, 0f, 0f);
        _scope.host.RunFrame();

        var vertices = new List<Vector3>();
        Assert.Equal(1, ps.BuildQuads(vertices, new List<Color32>(), new List<Vector2>(), new List<int>()));
        // Corners 0 and 2 lie opposite each other, so their midpoint is the particle's position.
        // The emitter's 25 must never show up in it.
        Assert.Equal(expectedX, ((vertices[0] + vertices[2]) * 0.5f).x, 1e-4f);
    }

    [Theory]
    [InlineData(ParticleSystemSimulationSpace.Local, 10f)]
    [InlineData(ParticleSystemSimulationSpace.World, 0f)]
    public void Local_particles_move_with_their_object_and_world_particles_stay(ParticleSystemSimulationSpace space, float expectedX)
    {
        var ps = System(setup: s =>
        {
            s.main.playOnAwake = false;
            s.main.simulationSpace = space;
            s.main.startLifetime = 5f;
        });
        // The particle must exist before the object moves: a local one is then carried along to x
        // = 10, while a world one stays at 0, where it was born.
        ps.Emit(1);
        ps.transform.position = new Vector3(10f, 0f, 0f);
        _scope.host.RunFrame();

        var vertices = new List<Vector3>();
        Assert.Equal(1, ps.BuildQuads(vertices, new List<Color32>(), new List<Vector2>(), new List<int>()));

        var centre = (vertices[0] + vertices[2]) * 0.5f;
        Assert.Equal(expectedX, centre.x, 1e-4f);
    }

    [Fact]
    public void Colour_and_size_over_lifetime_shape_the_quads()
    {
        var fade = new Gradient();
        // White at both ends leaves the red start colour as it is, so only the alpha keys, falling
        // from 1 to 0, change the result.
        fade.SetKeys([new GradientColorKey(Color.white, 0f), new GradientColorKey(Color.white, 1f)],
            [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f)]);
        var ps = System(setup: s =>
        {
            s.main.playOnAwake = false;
            s.main.startLifetime = 1f;
            s.main.startSize = 2f;
            s.main.startColor = new Color(1f, 0f, 0f, 1f);
            s.colorOverLifetime.enabled = true;
            s.colorOverLifetime.color = fade;
            s.sizeOverLifetime.enabled = true;
            s.sizeOverLifetime.size = new MinMaxCurve(1f, AnimationCurve.Linear(0f, 1f, 1f, 0f));
        });
        ps.Emit(1);
        _scope.host.RunSeconds(0.5f);

        var vertices = new List<Vector3>();
        var colors = new List<Color32>();
        var uv = new List<Vector2>();
        var triangles = new List<int>();
        ps.BuildQuads(vertices, colors, uv, triangles);

        Assert.Equal(4, vertices.Count);
        // Two triangles sharing the diagonal from corner 0 to corner 2.
        Assert.Equal([0, 1, 2, 0, 2, 3], triangles);
        Assert.Equal(new Vector2(1f, 1f), uv[2]);
        Assert.Equal(1f, Vector3.Distance(vertices[0], vertices[1]), 0.05f); // size 2 halved at half life
        Assert.Equal(255, colors[0].r);
        Assert.Equal(0, colors[0].g);
        // Half of 255 is about 127; the range allows for the particle's age being a frame away
        // from exactly half its life.
        Assert.InRange(colors[0].a, 120, 135);
    }

    [Fact]
    public void Child_systems_play_stop_and_clear_with_their_parent()
    {
        var parent = System("parent", s => s.main.playOnAwake = false);
        var child = System("child", s =>
        {
            s.main.playOnAwake = false;
            s.main.loop = true;
            s.main.startLifetime = 10f;
            s.emission.rateOverTime = 60f;
        });
        // Parenting makes the child follow the parent's calls; parent.Play below is the only thing
        // that starts it, as its own play on awake is off.
        child.transform.SetParent(parent.transform, false);

        parent.Play();
        _scope.host.RunSeconds(0.5f);
        Assert.True(child.isPlaying);
        Assert.True(child.particleCount > 20);
        // The parent has no rate or burst and so no particles of its own. By default IsAlive also
        // asks the children, and the child's particles keep the answer true.
        Assert.True(parent.IsAlive());
        Assert.False(parent.IsAlive(withChildren: false) && parent.particleCount > 0);

        parent.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, child.particleCount);
        Assert.False(parent.IsAlive());
    }

    [Fact]
    public void Simulate_runs_ahead_at_once_and_leaves_the_system_paused()
    {
        var ps = System(setup: s =>
        {
            s.main.playOnAwake = false;
            s.main.loop = true;
            s.main.startLifetime = 10f;
            s.emission.rateOverTime = 20f;
        });

        ps.Simulate(2f);

        // 20 a second for 2 seconds gives 40, without the host running a frame.
        Assert.InRange(ps.particleCount, 39, 41);
        Assert.True(ps.isPaused);
        _scope.host.RunSeconds(0.5f);
        Assert.InRange(ps.particleCount, 39, 41);
        ps.Play();
        _scope.host.RunSeconds(0.5f);
        // Play carries on from the simulated state: the 40 particles plus about 10 from another
        // half second at 20 a second.
        Assert.InRange(ps.particleCount, 48, 51);
    }

    /// <summary>A seeded burst scattered over a box with random speeds, so each start shows which numbers it drew.</summary>
    private static ParticleSystem Scatter() => System(setup: s =>
    {
        s.main.playOnAwake = false;
        s.main.startLifetime = 5f;
        s.main.startSpeed = new MinMaxCurve(0.5f, 3f);
        // Due at time 0, so even the short 0.1 s simulation includes all 8 particles.
        s.emission.SetBursts([new Burst(0f, 8)]);
        var shape = s.shape;
        shape.enabled = true;
        shape.shapeType = ParticleSystemShapeType.Box;
        shape.scale = new Vector3(4f, 4f, 0f);
    });

    /// <summary>
    /// Positions of the live particles in the system's own order. Comparing two results therefore
    /// checks order as well as place; the 16 slots leave room for the 8 of Scatter.
    /// </summary>
    private static Vector3[] Drawn(ParticleSystem ps)
    {
        var particles = new Particle[16];
        var n = ps.GetParticles(particles);
        return particles.Take(n).Select(p => p.position).ToArray();
    }

    /// <summary>
    /// Each name picks a case of the switch in the test below, except "simulate again", which
    /// matches none and simply simulates the same system a second time.
    /// </summary>
    public static TheoryData<string> Restarts => new() { "simulate again", "stop and play", "copy", "copy of a copy", "loaded from text" };

    [Theory]
    [MemberData(nameof(Restarts))]
    public void A_fixed_seed_gives_the_same_particles_every_time_the_system_starts(string how)
    {
        var ps = Scatter();
        ps.Simulate(0.1f);
        var first = Drawn(ps);
        Assert.Equal(8, first.Length);
        Assert.True(first.Select(p => p.x).Distinct().Count() > 4); // scattered, not all in one place

        ParticleSystem again = ps;
        switch (how)
        {
            case "stop and play":
                ps.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
                ps.Play();
                break;
            case "copy":
                // Copied after the original has already drawn its random numbers, so the copy must
                // start from the seed and not from where the original had got to.
                again = EngineObject.Instantiate(ps);
                break;
            case "copy of a copy":
                again = EngineObject.Instantiate(EngineObject.Instantiate(ps));
                break;
            case "loaded from text":
                ps.GetComponent<ParticleSystemRenderer>()!.sharedMaterial = null; // the built-in material is no packaged asset
                SceneCatalog.Register("Levels/Sparks", SceneText.Write([ps.sceneObject]));
                // The catalog is shared between tests, so the entry is removed even if loading
                // throws.
                try
                {
                    again = SceneManager.LoadScene("Levels/Sparks", LoadSceneMode.Additive).GetRootObjects()[0].GetComponent<ParticleSystem>()!;
                }
                finally
                {
                    SceneCatalog.Unregister("Levels/Sparks");
                }
                break;
        }
        // Simulate starts over from time 0 rather than adding to what has run; otherwise
        // simulating again would show particles 0.2 s old.
        again.Simulate(0.1f);

        // Exact equality without a tolerance: the same seed and the same steps must give the same
        // floats.
        Assert.Equal(first, Drawn(again));
    }

    // The system's own object is active; a parent keeps it inactive, so a stop action would show.
    [Theory]
    [InlineData(ParticleSystemStopAction.Destroy)]
    [InlineData(ParticleSystemStopAction.Disable)]
    public void Play_on_an_inactive_object_runs_nothing_and_fires_no_stop_action(ParticleSystemStopAction action)
    {
        var parent = new SceneObject("shelf");
        parent.SetActive(false);
        var ps = System(setup: s =>
        {
            s.main.playOnAwake = false;
            s.main.duration = 0.1f;
            s.main.startLifetime = 0.1f;
            s.main.stopAction = action;
            s.emission.SetBursts([new Burst(0f, 4)]);
            // Attached while the system's own object is still off, so when System activates it,
            // activeSelf turns true but the object stays inactive in the hierarchy and play on
            // awake has no effect.
            s.transform.SetParent(parent.transform, false);
        });

        ps.Play();
        // Well past the 0.2 s that cycle and particles would take together, so a stop action would
        // have run by now had the system been playing.
        _scope.host.RunSeconds(0.5f);

        // Destroy would fail this check and Disable the next one.
        Assert.True(ps.sceneObject);
        Assert.True(ps.sceneObject.activeSelf);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
    }

    [Fact]
    public void A_play_on_awake_system_replays_each_time_its_object_is_activated()
    {
        // Play on awake is not set here, so the test relies on it being on by default.
        var ps = System(setup: s =>
        {
            s.main.duration = 0.2f;
            s.main.startLifetime = 0.1f;
            s.emission.SetBursts([new Burst(0f, 4)]);
        });
        _scope.host.RunFrame();
        Assert.Equal(4, ps.particleCount);
        // The cycle of 0.2 s and the lifetime of 0.1 s are both over, so the 4 particles seen
        // after reactivation can only come from a new burst.
        _scope.host.RunSeconds(0.5f);
        Assert.True(ps.isStopped);

        ps.sceneObject.SetActive(false);
        ps.sceneObject.SetActive(true);
        _scope.host.RunFrame();

        Assert.Equal(4, ps.particleCount);
    }

    // Where particles start and which way they go, per shape: circle rim outwards, box inside, edge along x; all up.
    [Theory]
    [InlineData(ParticleSystemShapeType.Circle)]
    [InlineData(ParticleSystemShapeType.Box)]
    [InlineData(ParticleSystemShapeType.Edge)]
    public void Shapes_place_and_aim_the_new_particles(ParticleSystemShapeType type)
    {
        var ps = System(setup: s =>
        {
            s.main.playOnAwake = false;
            s.main.startSpeed = 2f;
            s.main.startLifetime = 5f;
            // Must be at least the number emitted below, or the cap would cut the 200 short.
            s.main.maxParticles = 200;
            var shape = s.shape;
            shape.enabled = true;
            shape.shapeType = type;
            shape.radius = 2f;
            // Zero thickness puts circle particles on the rim only, which the ellipse check below
            // depends on.
            shape.radiusThickness = 0f;
            shape.scale = new Vector3(4f, 2f, 0f);
        });
        ps.Emit(200);

        // Read without running a frame, so positions are the exact starting points, before any
        // velocity has moved them.
        var particles = new Particle[200];
        Assert.Equal(200, ps.GetParticles(particles));
        foreach (var p in particles)
        {
            // The scale stretches positions but not speed: every particle leaves at the start
            // speed of 2, whatever its direction.
            Assert.Equal(2f, p.velocity.magnitude, 1e-3f);
            switch (type)
            {
                case ParticleSystemShapeType.Circle:
                    // On the rim: a circle of radius 2 stretched by the scale (4, 2) into an ellipse of 8 by 4.
                    Assert.Equal(1f, p.position.x * p.position.x / 64f + p.position.y * p.position.y / 16f, 1e-3f);
                    Assert.True(Vector3.Dot(p.velocity, p.position) > 0f, "leaves outwards");
                    break;
                case ParticleSystemShapeType.Box:
                    // The box is as large as the scale, 4 by 2 around the origin, giving 2 and 1
                    // to each side; the radius plays no part.
                    Assert.InRange(p.position.x, -2f, 2f);
                    Assert.InRange(p.position.y, -1f, 1f);
                    Assert.Equal(Vector3.up * 2f, p.velocity);
                    break;
                default:
                    // The edge reaches the radius to each side, stretched by the scale: 2 times 4
                    // is 8.
                    Assert.InRange(p.position.x, -8f, 8f);
                    Assert.Equal(0f, p.position.y);
                    Assert.Equal(Vector3.up * 2f, p.velocity);
                    break;
            }
        }
        // Spread, not all in one place.
        Assert.True(particles.Select(p => MathF.Round(p.position.x)).Distinct().Count() > 3);
    }
}
