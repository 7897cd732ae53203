/*
 * Exercises playing particle effects from a template and the components that trigger them, inside
 * a simulated engine world advanced by hand. Tests build a stopped template and a spot that plays
 * it, start it directly or through a socket, grab, enable or force trigger, then step frames and
 * look at the copy the spot made. Each play makes a new copy as a child of the spot, so the checks
 * follow which copy is current, whether it emits, and how many remain. Timing rests on the shared
 * settings: a cycle of 0.5 s and a particle life of 0.3 s unless a test changes them.
 */
using Engine;
using Engine.Particles;
using Engine.Rendering;
using Engine.Testing;
using PimoCore.Depth;
using PimoPlayset.Core;
using PimoPlayset.Effects;
using PimoPlayset.Effects.Particles;
using PimoPlayset.Parallax;
using PimoPlayset.Sockets;
using PimoTouch;
using static Pimo.Tests.Playset.Sockets.PieceFixture;

namespace Pimo.Tests.Playset.Spots;

/// <summary>
/// The shared collection keeps xUnit from running these tests in parallel with others in it, which
/// matters because the rendering system and the giver's map are reached through static members.
/// xUnit creates a fresh instance per test, so each one gets its own scope.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class ParticleTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the scope exists by the time the
    /// graphics device is installed. Its host advances time and its log takes the messages a test
    /// expects.
    /// </summary>
    private readonly EngineTestScope _scope = new();

    public ParticleTests() => RenderingSystem.Install(new RecordingGraphicsDevice(320, 180) { rasterize = false });

    public void Dispose() => _scope.Dispose();

    /// <summary>A template of sparkles: bursts of 5 over a half-second cycle, each living 0.3 s, with one sub-emitter.</summary>
    private static ParticleSystem Template(bool layer = true, bool subEmitter = false, float duration = 0.5f)
    {
        // The object's name matters: the giver test expects "Sparkles" at the start of the name of
        // the object it creates.
        var so = new SceneObject("Sparkles");
        if (layer) so.AddComponent<Layer>();
        var system = so.AddComponent<ParticleSystem>();
        Configure(system, duration);
        if (subEmitter)
        {
            // The child gets the same settings as its parent, including the duration, so a test
            // that needs the two to differ must change one of them afterwards.
            var sub = new SceneObject("Dust");
            sub.transform.SetParent(so.transform, false);
            Configure(sub.AddComponent<ParticleSystem>(), duration);
        }
        // Stopping with children and clearing leaves the template idle and empty, so particles
        // counted later come from a copy and not from the template.
        system.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        return system;
    }

    /// <summary>
    /// Emission at 20 a second with a life of 0.3 s keeps about six particles alive at once, well
    /// below the cap of 50. That cap is also the length of the buffers passed to GetParticles, so a
    /// buffer can hold a whole system.
    /// </summary>
    private static void Configure(ParticleSystem system, float duration)
    {
        var main = system.main;
        main.playOnAwake = false;
        // Without looping, emission ends after one duration and the system can die out; the tests
        // that wait for a copy to disappear depend on it.
        main.loop = false;
        main.duration = duration;
        main.startLifetime = 0.3f;
        // At zero speed a particle stays where it was emitted, so a change in its position can be
        // put down to the layer or pan that a test moves.
        main.startSpeed = 0f;
        main.maxParticles = 50;
        system.emission.rateOverTime = 20f;
    }

    /// <summary>
    /// A null template falls back to the default one. A test that wants a spot with no template
    /// therefore has to clear the property after this call, as the missing-template case does.
    /// </summary>
    private static ParallaxParticles Particles(Transform? parent = null, ParticleSystem? template = null, bool layer = true)
    {
        var so = new SceneObject("Sparkle Spot");
        if (parent != null) so.transform.SetParent(parent, false);
        if (layer) so.AddComponent<Layer>();
        var particles = so.AddComponent<ParallaxParticles>();
        particles.ParticleSystem = template ?? Template();
        return particles;
    }

    /// <summary>
    /// Looks at direct children only and goes by the name prefix given to copies, so other children
    /// of the spot do not disturb the count.
    /// </summary>
    private static int Copies(Component c) =>
        c.transform.Cast<Transform>().Count(t => t.name.StartsWith("Particle : ", StringComparison.Ordinal));

    /// <summary>
    /// The parent emits for 0.2 s and its particles live 0.3 s, so it is empty after about 0.5 s.
    /// The child emits equally long but its particles live 1 s, to about 1.2 s, which leaves a
    /// clear stretch where only the child has particles.
    /// </summary>
    [Fact]
    public void A_self_destroying_system_goes_only_once_the_last_particle_of_its_object_and_children_has_died()
    {
        var system = Template(layer: false, subEmitter: true, duration: 0.2f);
        var main = system.main;
        main.stopAction = ParticleSystemStopAction.Callback;
        var dust = system.transform.GetChild(0).GetComponent<ParticleSystem>()!;
        var dustMain = dust.main;
        dustMain.startLifetime = 1f; // the child's specks outlive the parent's
        system.sceneObject.AddComponent<WaitAndDestroyParticleSystem>();
        system.Play(true);
        bool parentEmptiedFirst = false;
        // The limit of 240 frames ends the loop even if the system stays alive; the final
        // assertion then reports that as a failure.
        for (int i = 0; i < 240 && system.IsAlive(); i++)
        {
            _scope.host.RunFrames(1);
            // The emitting check is needed because the parent also has zero particles before its
            // first emission. The liveness check comes first, so the other properties are read
            // only while the system is still alive.
            if (system.IsAlive() && system.particleCount == 0 && !system.isEmitting && dust.particleCount > 0) parentEmptiedFirst = true;
        }
        Assert.True(parentEmptiedFirst, "the parent's particles never died before the child's");
        Assert.False(system.IsAlive());
    }

    [Fact]
    public void Playing_twice_stops_the_first_copy_and_starts_a_second_and_each_copy_goes_once_its_last_particle_dies()
    {
        var particles = Particles();
        particles.Play();
        var first = particles.CurrentSystem!;
        Assert.Equal("Particle : Sparkle Spot", first.name);
        Assert.Equal(particles.transform, first.transform.parent);
        Assert.Equal(particles.transform, first.main.customSimulationSpace); // no parallax layer above it
        Assert.Equal(ParticleSystemSimulationSpace.Custom, first.main.simulationSpace);
        Assert.Same(particles.GetComponent<Layer>(), first.GetComponent<Layer>()!.Parent);
        // A few frames are needed before the rate of 20 a second has produced a particle.
        _scope.host.RunFrames(6);
        Assert.True(particles.ParticleCount > 0);

        // The second play stops emission in the first copy without clearing it, so both copies
        // exist side by side until the first one's particles run out.
        particles.Play();
        var second = particles.CurrentSystem!;
        Assert.NotSame(first, second);
        Assert.False(first.isEmitting);
        Assert.True(second.isEmitting);
        Assert.Equal(2, Copies(particles));
        _scope.host.RunFrames(3);
        Assert.True(first.particleCount > 0, "the first copy's particles stay until they die");

        // A layer put behind the copies moves them toward the camera, and their particles with them.
        var leaf = new SceneObject("Leaf").AddComponent<Layer>();
        particles.GetComponent<Layer>()!.Insert(0, leaf);
        var buffer = new Particle[50];
        int n = second.GetParticles(buffer);
        // Depth is taken relative to the spot because the spot's transform is the copies'
        // simulation space, and that is what the particle positions are compared in.
        float z = second.transform.position.z - particles.transform.position.z;
        Assert.True(n > 0);
        Assert.NotEqual(0f, z);
        Assert.All(buffer.Take(n), p => Assert.Equal(z, p.position.z, 4));

        // The first copy stopped emitting at the second play, so 0.4 s outlasts its 0.3 s
        // particles. The second copy emits for 0.5 s and its particles last until about 0.8 s, so
        // it is still there to be counted.
        _scope.host.RunSeconds(0.4f);
        // The local variable still holds its reference, so this relies on the engine's own ==
        // operator, which treats a destroyed object as equal to null.
        Assert.True(first == null, "the first copy is gone");
        Assert.Equal(1, Copies(particles));
        _scope.host.RunSeconds(1f);
        Assert.Equal(0, Copies(particles));
        Assert.Equal(0, particles.ParticleCount);
    }

    /// <summary>
    /// Covers four ways to end up without a copy: no template, a template without a layer, a spot
    /// without a layer, and a disabled spot. The first three log a warning, which must be announced
    /// to the log before the call that causes it.
    /// </summary>
    [Fact]
    public void A_copy_that_cannot_be_made_logs_why_plays_nothing_and_leaves_nothing_behind()
    {
        var missing = Particles();
        missing.ParticleSystem = null;
        _scope.log.Expect(LogType.Warning, "Trying to instantiate a null Parallax Particle system on");
        missing.Play();
        Assert.Null(missing.CurrentSystem);

        var bareTemplate = Particles(template: Template(layer: false));
        _scope.log.Expect(LogType.Warning, "Particle object must have a layer!");
        bareTemplate.Play();
        Assert.Null(bareTemplate.CurrentSystem);
        // A child count of zero shows that a refused copy does not stay behind under the spot.
        Assert.Equal(0, bareTemplate.transform.childCount);

        var bareParent = Particles(layer: false);
        _scope.log.Expect(LogType.Warning, "Particles' parent must have a layer!");
        bareParent.Play();
        Assert.Null(bareParent.CurrentSystem);
        Assert.Equal(0, bareParent.transform.childCount);

        // A disabled spot returns null with no warning expected, and stopping or pausing it with
        // no copy present must neither throw nor create one.
        var off = Particles();
        off.enabled = false;
        Assert.Null(off.NewParticles());
        off.Stop();
        off.Pause();
        Assert.Equal(0, off.transform.childCount);
    }

    /// <summary>
    /// The root of a copy simulates in the nearest parallax layer and follows it by itself. Its
    /// sub-emitter simulates in world space, so a pan would leave its particles behind unless they
    /// are shifted by the same amount, which is what the flag on the spot turns on.
    /// </summary>
    [Fact]
    public void Copies_simulate_in_their_parallax_layer_and_sub_emitters_are_moved_with_the_layers_pan()
    {
        var pan = new SceneObject("Pan Body");
        pan.AddComponent<Moveable>();
        pan.AddComponent<ParallaxTransform>();
        var projector = pan.AddComponent<ParallaxProjector>();
        projector.FocalLength = 1f;
        var hillObject = new SceneObject("Hill");
        hillObject.transform.SetParent(pan.transform, false);
        var hill = hillObject.AddComponent<ParallaxTransform>();
        hill.LocalParallaxDepth = 1f;

        var particles = Particles(hill.transform, Template(subEmitter: true));
        particles.FixSubEmitterParallax = true;
        particles.Play();
        var root = particles.CurrentSystem!;
        // The search includes the root itself, so it is filtered out; Single then also proves
        // there is exactly one sub-emitter.
        var sub = root.GetComponentsInChildren<ParticleSystem>().Single(s => s != root);
        Assert.Equal(hill.transform, root.main.customSimulationSpace);
        Assert.Equal(ParticleSystemSimulationSpace.World, sub.main.simulationSpace);
        Assert.Equal([sub], particles.SubEmitters);
        _scope.host.RunFrames(6);
        var before = new Particle[50];
        int n = sub.GetParticles(before);
        Assert.True(n > 0);

        float x0 = hill.transform.position.x;
        projector.ParallaxPosition = new Vector2(-2f, 0f);
        // The shift is measured from the hill's transform and not calculated, so the test does not
        // depend on the projection formula.
        float moved = hill.transform.position.x - x0;
        Assert.NotEqual(0f, moved);
        var after = new Particle[50];
        // No frame runs between the two reads, so the count has to match and index i refers to the
        // same particle in both buffers.
        Assert.Equal(n, sub.GetParticles(after));
        for (int i = 0; i < n; i++) Assert.Equal(before[i].position.x + moved, after[i].position.x, 4);

        // A copy that is gone no longer counts among the corrected sub-emitters.
        _scope.host.RunSeconds(2f);
        Assert.Equal(0, Copies(particles));
        // The list is read after one more pan, so the test shows it empty at that point and says
        // nothing about the moment the copy died.
        projector.ParallaxPosition = new Vector2(1f, 0f);
        Assert.Empty(particles.SubEmitters);
    }

    /// <summary>
    /// Moving the piece splits a burst of 1 s in two. After 0.25 s the running copy goes to the old
    /// socket and stops emitting, and a new copy under the spot gets the remaining time, about 0.75
    /// s, as its duration.
    /// </summary>
    [Fact]
    public void A_piece_picked_up_mid_burst_leaves_its_particles_at_the_socket_and_goes_on_emitting_for_the_rest_of_the_burst()
    {
        var from = MakeSocket("Shelf", position: new Vector2(-3f, 0f));
        var to = MakeSocket("Basket", position: new Vector2(3f, 0f));
        var piece = MakePiece("Star");
        from.Attach(piece);
        var socketable = piece.GetComponent<Socketable>()!;
        var so = new SceneObject("Star Sparkles");
        // The object stays inactive until its layer, template and socketable are set, so it is
        // first enabled with its wiring complete.
        so.SetActive(false);
        so.AddComponent<Layer>();
        LayerOf(piece).Add(so.GetComponent<Layer>()!);
        var particles = so.AddComponent<ParallaxParticles>();
        particles.ParticleSystem = Template(duration: 1f);
        particles.Socketable = socketable;
        so.SetActive(true);

        particles.Play();
        _scope.host.RunSeconds(0.25f);
        var old = particles.CurrentSystem!;
        // The remaining time has to be read before the move, while the old copy is still the one
        // emitting.
        float left = old.main.duration - old.time;

        to.Attach(piece);
        Assert.Equal(from.transform, old.transform.parent);
        Assert.Same(from.GetComponent<Layer>(), old.GetComponent<Layer>()!.Parent);
        Assert.False(old.isEmitting);
        var fresh = particles.CurrentSystem!;
        Assert.NotSame(old, fresh);
        Assert.True(fresh.isEmitting);
        Assert.Equal(particles.transform, fresh.transform.parent);
        Assert.Equal(left, fresh.main.duration, 3);

        // A copy that has finished emitting hands nothing over.
        _scope.host.RunSeconds(1f);
        from.Attach(piece);
        Assert.Same(fresh, particles.CurrentSystem);
    }

    /// <summary>
    /// The giver keeps a static map from piece to the particle object it made for that piece. A
    /// later give with the same template reuses the object and only starts a new copy; a changed
    /// template leads to a new object.
    /// </summary>
    [Fact]
    public void A_giver_gives_each_piece_its_own_particles_once_and_plays_them_again_on_later_gives()
    {
        var socket = MakeSocket("Magic Hat");
        var giver = socket.sceneObject.AddComponent<ParticleGiver>();
        var source = Particles();
        giver.ParallaxParticles = source;
        giver.OnAttach = ParticleGiver.TriggerType.Give;
        giver.AddToFront = true;
        // Adding the component enabled it before its source and trigger were set, so it is
        // switched off and on to run its enable step again with those values in place.
        giver.enabled = false;
        giver.enabled = true;
        var piece = MakePiece("Rabbit");
        var socketable = piece.GetComponent<Socketable>()!;
        socket.Attach(piece);

        var given = ParticleGiver.GivenParticles[socketable];
        // The name joins the template's name with that of the giver's object; the source spot,
        // called "Sparkle Spot", does not appear in it.
        Assert.Equal("Sparkles particle system from: Magic Hat", given.name);
        Assert.Same(LayerOf(piece), given.GetComponent<Layer>()!.Parent);
        Assert.Same(source.ParticleSystem, given.ParticleSystem);
        Assert.Same(socketable, given.Socketable);
        Assert.NotNull(given.CurrentSystem);
        var first = given.CurrentSystem;

        socket.Detach(piece);
        socket.Attach(piece);
        Assert.Same(given, ParticleGiver.GivenParticles[socketable]);
        Assert.NotSame(first, given.CurrentSystem);
        Assert.Single(piece.GetComponentsInChildren<ParallaxParticles>());

        // Another template makes a new object; the old one stays where it is.
        source.ParticleSystem = Template();
        giver.GiveSocketableParticles(socketable);
        Assert.NotSame(given, ParticleGiver.GivenParticles[socketable]);
        Assert.Equal(2, piece.GetComponentsInChildren<ParallaxParticles>().Length);

        // Without a source the giver logs an error and returns normally, so the call must not
        // throw.
        giver.ParallaxParticles = null;
        _scope.log.Expect(LogType.Error, "ParticleGiver has null ParallaxParticles: Magic Hat");
        giver.GiveSocketableParticles(socketable);
    }

    /// <summary>
    /// The map is static and outlives any giver, so stale keys have to be removed. Giving to a
    /// second piece drops the destroyed first one, and opening a new engine scope empties the map.
    /// </summary>
    [Fact]
    public void The_givers_map_is_emptied_with_the_world_and_drops_pieces_that_are_gone()
    {
        var giver = new SceneObject("Wand").AddComponent<ParticleGiver>();
        giver.ParallaxParticles = Particles();
        var piece = MakePiece("Frog").GetComponent<Socketable>()!;
        var other = MakePiece("Toad").GetComponent<Socketable>()!;
        giver.GiveSocketableParticles(piece);
        EngineObject.DestroyImmediate(piece.sceneObject);
        giver.GiveSocketableParticles(other);
        Assert.Equal([other], ParticleGiver.GivenParticles.Keys);

        using (new EngineTestScope()) Assert.Empty(ParticleGiver.GivenParticles);
    }

    /// <summary>
    /// The attach trigger plays and stops through a socket. The enable trigger carries a flag that
    /// skips a single enable: it is set after an enable, cleared by a disable, and when set by hand
    /// during the disabled time it makes the next enable do nothing.
    /// </summary>
    [Fact]
    public void Attach_and_enable_triggers_play_and_stop_and_an_unarmed_enable_is_skipped()
    {
        var socket = MakeSocket("Nest");
        var particles = Particles();
        var onAttach = socket.sceneObject.AddComponent<ParticlesOnAttach>();
        onAttach.ParallaxParticles = particles;
        onAttach.OnAttach = ParticlesOnAttach.TriggerType.Play;
        onAttach.OnDetach = ParticlesOnAttach.TriggerType.Stop;
        onAttach.enabled = false;
        onAttach.enabled = true;
        var egg = MakePiece("Egg");
        socket.Attach(egg);
        var system = particles.CurrentSystem!;
        Assert.True(system.isEmitting);
        socket.Detach(egg);
        Assert.False(system.isEmitting);

        var so = new SceneObject("Lamp");
        so.SetActive(false);
        var onEnable = so.AddComponent<ParticlesOnEnable>();
        onEnable.ParallaxParticles = particles;
        onEnable.TriggerOnEnable = ParticlesOnEnable.TriggerType.Play;
        onEnable.TriggerOnDisable = ParticlesOnEnable.TriggerType.Pause;
        so.SetActive(true);
        var lit = particles.CurrentSystem!;
        Assert.NotSame(system, lit);
        Assert.True(onEnable.Unarmed);
        so.SetActive(false);
        Assert.True(lit.isPaused);
        Assert.False(onEnable.Unarmed);
        // Setting the flag while the object is off makes the coming enable keep the paused copy.
        // The disable after that clears it again, so the last enable plays a new copy.
        onEnable.Unarmed = true;
        so.SetActive(true);
        Assert.Same(lit, particles.CurrentSystem);
        so.SetActive(false);
        so.SetActive(true);
        Assert.NotSame(lit, particles.CurrentSystem);
    }

    /// <summary>
    /// The count goes 1 for the handle, 2 for the apple, 1 when the handle is released and 0 when
    /// the apple leaves the basket. A grab plays each time, but the stop action waits for zero.
    /// </summary>
    [Fact]
    public void Grabs_are_counted_so_only_the_last_release_runs_its_action_and_a_detach_counts_as_a_release()
    {
        var basket = MakeSocket("Basket");
        var handle = new SceneObject("Handle").AddComponent<Grabbable>();
        var particles = Particles();
        var so = new SceneObject("Glitter");
        so.SetActive(false);
        var onGrab = so.AddComponent<ParticlesOnGrab>();
        onGrab.ParallaxParticles = particles;
        onGrab.TriggerOnGrab = ParticlesOnGrab.TriggerType.Play;
        onGrab.TriggerOnRelease = ParticlesOnGrab.TriggerType.Stop;
        onGrab.Grabbable = handle;
        // The null entry checks that an empty slot in the socket list is tolerated when the object
        // is enabled.
        onGrab.GrabbableSockets = [basket, null];
        so.SetActive(true);

        var camera = new SceneObject("Camera").AddComponent<Camera>();
        var touch = new Touch();
        handle.Grab(camera, touch);
        var first = particles.CurrentSystem!;
        var apple = MakePiece("Apple");
        basket.Attach(apple);
        var appleTouch = new Touch();
        apple.GetComponent<Grabbable>()!.Grab(camera, appleTouch);
        Assert.Equal(2, onGrab.GrabCount);
        var second = particles.CurrentSystem!;
        Assert.NotSame(first, second);
        handle.Release(touch);
        Assert.Equal(1, onGrab.GrabCount);
        Assert.True(second.isEmitting);
        basket.Detach(apple); // counts as the last release
        Assert.Equal(0, onGrab.GrabCount);
        Assert.False(second.isEmitting);

        // The piece no longer drives the particles; a second trigger moved to another grabbable hears only that one.
        apple.GetComponent<Grabbable>()!.Release(appleTouch);
        Assert.Equal(0, onGrab.GrabCount);
        var lever = new SceneObject("Lever").AddComponent<Grabbable>();
        // Replacing the grabbable has to drop the old subscription too; otherwise the handle's
        // next grab would raise the count.
        onGrab.SetGrabbable(lever);
        handle.Grab(camera, new Touch());
        Assert.Equal(0, onGrab.GrabCount);
        lever.Grab(camera, new Touch());
        Assert.Equal(1, onGrab.GrabCount);
    }

    /// <summary>
    /// The size of the force is not a threshold, so a zero vector plays the particles. With no
    /// particles assigned, the same call does nothing.
    /// </summary>
    [Fact]
    public void A_push_of_any_size_plays_the_particles()
    {
        var particles = Particles();
        var onForce = particles.sceneObject.AddComponent<ParticlesOnForce>();
        onForce.ApplyForce(Vector2.zero);
        Assert.Null(particles.CurrentSystem);
        onForce.ParallaxParticles = particles;
        onForce.ApplyForce(Vector2.zero);
        Assert.True(particles.CurrentSystem!.isEmitting);
    }
}
