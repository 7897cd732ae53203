/*
 * Follows dirt as it passes between a ground's columns and loose Dirt particles, and checks that
 * the amounts add up. Ground builds a strip with a particle template and, if asked, a pool and a
 * metaball surface; SpawnDirt then hands out particles, and contact with the surface turns them
 * back into height. With a metaball surface, a merged particle stays for a while in
 * DirtDestroyQueue before it is removed. Quorvik_Metaballs sets a static switch that the ground
 * uses at start-up, so it has to be called before Ground.
 */
using Engine;
using Engine.Physics2D;
using Engine.Rendering;
using Engine.Testing;
using PimoUtils;
using Quorvik.Machines;
using Quorvik.Terrain;

namespace Pimo.Tests.Quorvik;

/// <summary>
/// A ground turning dirt into loose particles and taking them back: spawning, merging, the destroy queue, and that
/// no dirt goes missing on the way. A ground of columns at x = 0, 1, 2, … each 2 high over a floor at y = 0.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class DirtExchangeTests : IDisposable
{
    private readonly EngineTestScope _scope = new(1f / 50f);

    public DirtExchangeTests() => Physics2D.gravity = new Vector2(0f, -10f);

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// The template is inactive, so it neither falls nor touches the ground itself; only its copies
    /// take part.
    /// </summary>
    private static SceneObject Template()
    {
        var t = new SceneObject("dirt template") { layer = global::Quorvik.LayerMask.NameToLayer("Dirt") };
        t.SetActive(false);
        t.AddComponent<CircleCollider2D>().radius = 0.5f;
        t.AddComponent<Rigidbody2D>();
        t.AddComponent<Dirt>();
        return t;
    }

    private DeformableGround Ground(int columns = 12, int pool = 0, bool metaballSurface = false)
    {
        var o = new SceneObject("ground") { layer = global::Quorvik.LayerMask.NameToLayer("Dirt") };
        o.AddComponent<MeshFilter>().sharedMesh = GroundFixtures.Columns("strip", columns);
        o.AddComponent<MeshRenderer>();
        o.AddComponent<EdgeCollider2D>().points = Enumerable.Range(0, columns).Select(i => new Vector2(i, 2f)).ToArray();
        var ground = o.AddComponent<DeformableGround>();
        ground.DirtTemplate = Template();
        ground.DirtPoolSize = pool;
        // The surface must be a child of the ground before the first frame, when the ground looks
        // for it.
        if (metaballSurface)
        {
            var s = new SceneObject("surface");
            s.transform.SetParent(o.transform, false);
            s.AddComponent<MeshFilter>();
            s.AddComponent<MeshRenderer>();
            s.AddComponent<DeformableGroundMetaballSurface>();
        }
        _scope.host.RunFrame();
        return ground;
    }

    [Fact]
    public void A_resting_particle_merges_into_the_surface_and_a_foreign_one_is_reported_with_the_exchange_factor()
    {
        var ground = Ground();
        ground.DirtForeignExchange = 0.5f;
        var reported = new List<float>();
        ground.OnForeignDirtContact += (_, a) => reported.Add(a);
        var before = ground.CalculateHeldDirtArea();
        // The second ground only serves as the source that makes the particle foreign to the
        // first. It is moved down by 20, out of the way, before it spawns anything.
        var other = Ground();
        other.transform.position = new Vector3(0f, -20f, 0f);
        var dirt = other.SpawnDirt(new Vector3(5f, 2.4f, 0f), 0.3f, 1f, false)!;
        for (var f = 0; f < 60 && dirt.IsInPlay; f++) _scope.host.RunFrame();
        Assert.False(dirt.IsInPlay);
        // 0.3 of foreign dirt at a factor of 0.5 counts as 0.15, and the same amount is reported
        // and added to the columns.
        Assert.Equal([0.15f], reported);
        Assert.Equal(before + 0.15f, ground.CalculateHeldDirtArea(), 4);
    }

    /// <summary>
    /// The start heights differ so that the steps fall at different places relative to the line,
    /// and the last two cases add sideways speed.
    /// </summary>
    [Theory]
    [InlineData(0f, -15f, 1f)]
    [InlineData(0f, -15f, 1.15f)]
    [InlineData(4f, -12f, 1.3f)]
    [InlineData(-2f, -25f, 2f)]
    public void A_fast_particle_lands_on_a_thin_line_instead_of_passing_through_it(float vx, float vy, float height)
    {
        var line = new SceneObject("road");
        line.AddComponent<EdgeCollider2D>().points = [new(-20f, 0f), new(20f, 0f)];
        var template = Template();
        // This particle is made straight from the template, without a ground, so it has to be
        // activated and initialised by hand.
        var o = EngineObject.Instantiate(template);
        o.SetActive(true);
        o.transform.position = new Vector3(0f, height, 0f);
        var dirt = o.GetComponent<Dirt>()!;
        // A disc 0.2 across, falling many times its size in a step.
        dirt.Initialize(MathF.PI * 0.01f, 1f);
        // At 15 units a second a step of 1/50 s covers 0.3, more than the disc's width of 0.2, so
        // checking overlap only at the end of a step could miss the line.
        dirt.Body.velocity = new Vector2(vx, vy);
        _scope.host.RunSeconds(1f);
        Assert.True(dirt.IsInPlay);
        // The area π × 0.01 gives a radius of 0.1, which is the height of the centre when the disc
        // rests on the line.
        Assert.Equal(0.1f, dirt.Body.position.y, 0.02f);
    }

    [Fact]
    public void A_ground_takes_back_its_own_poured_dirt_only_after_ignoring_it()
    {
        var ground = Ground();
        var dirt = ground.SpawnDirt(new Vector3(5f, 2.3f, 0f), 0.2f, 1f, false)!;
        // Both fields are needed: which ground to ignore, and until when. The half second is 25
        // frames, so after 20 the particle is still refused, and the next 30 carry it past the
        // limit.
        dirt.IgnoreDeformableGround = ground;
        dirt.IgnoreDeformableGroundUntil = Time.time + 0.5f;
        _scope.host.RunFrames(20);
        Assert.True(dirt.IsInPlay);
        Assert.True(ground.IsDirtAcceptable(dirt) == false);
        _scope.host.RunFrames(30);
        Assert.False(dirt.IsInPlay);
    }

    [Fact]
    public void With_a_metaball_surface_a_merged_particle_shrinks_for_a_quarter_second_and_is_then_removed()
    {
        Quorvik_Metaballs(true);
        var ground = Ground(metaballSurface: true);
        Assert.NotNull(ground.MetaballSurface);
        var dirt = ground.SpawnDirt(new Vector3(5f, 2.3f, 0f), 0.2f, 1f, false)!;
        // Being pinned marks the moment of merging. The value is already 0 then, because the dirt
        // has gone into the columns and the particle that remains is only for show.
        for (var f = 0; f < 40 && dirt.PinToDeformableGround == null; f++) _scope.host.RunFrame();
        Assert.Equal(0f, dirt.DirtValue);
        Assert.Single(ground.DirtDestroyQueue);
        Assert.True(dirt.IsInPlay);
        // 15 frames are 0.3 s, just past the quarter second of the wait.
        _scope.host.RunFrames(15);
        Assert.False(dirt.IsInPlay);
        Assert.Empty(ground.DirtDestroyQueue);
    }

    [Fact]
    public void Particles_queued_for_removal_at_once_wait_without_garbage_and_go_together()
    {
        Quorvik_Metaballs(true);
        var ground = Ground(pool: 12, metaballSurface: true);
        // The list is given its full capacity, and the particles are spawned before the byte count
        // is taken, so only the scheduling itself is measured. Walking a List with foreach
        // allocates nothing.
        var pour = new List<Dirt>(12);
        for (var i = 0; i < 12; i++) pour.Add(ground.SpawnDirt(new Vector3(0.5f + i * 0.9f, 2.3f, 0f), 0.2f, 1f, false)!);
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var dirt in pour) ground.ScheduleForDestruction(dirt, 0.25f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(12, ground.DirtDestroyQueue.Count);
        // 20 frames are 0.4 s, well past the wait of 0.25 s that the particles share.
        _scope.host.RunFrames(20);
        Assert.Empty(ground.DirtDestroyQueue);
        Assert.All(pour, d => Assert.False(d.IsInPlay));
    }

    /// <summary>
    /// Metaballs count as on when the device is not treated as slow. The switch also affects pools,
    /// which a slow device halves, so the pool sizes in the tests depend on it.
    /// </summary>
    private static void Quorvik_Metaballs(bool on) => global::Quorvik.DeviceUtil.ForceSlowDevice = !on;

    [Fact]
    public void A_particle_merged_and_recycled_during_its_wait_is_not_removed_in_its_new_life()
    {
        Quorvik_Metaballs(true);
        var ground = Ground(pool: 1, metaballSurface: true);
        var first = ground.SpawnDirt(new Vector3(5f, 2.3f, 0f), 0.2f, 1f, false)!;
        // The contact is reported directly instead of waiting for a fall, which puts the particle
        // in the queue at once.
        ground.ProcessDirtContact(first);
        Assert.Single(ground.DirtDestroyQueue);
        // The pool has one particle: the next spawn hands the same one out again, with new dirt.
        var second = ground.SpawnDirt(new Vector3(8f, 6f, 0f), 0.3f, 1f, false)!;
        Assert.Same(first, second);
        // 0.4 s outlasts the old entry's wait. In that time a fall from y = 6 covers only about
        // 0.8, so the particle cannot have merged with the surface, and only the stale entry could
        // have removed it.
        _scope.host.RunFrames(20);
        Assert.True(second.IsInPlay);
        Assert.Equal(0.3f, second.DirtValue, 5);
    }

    [Fact]
    public void A_pool_that_recycles_its_oldest_live_particle_hands_that_particles_dirt_to_the_new_one()
    {
        Quorvik_Metaballs(false);
        var ground = Ground(pool: 4);   // halved on a slow device: two
        Assert.Equal(SceneObjectPool.ExhaustBehaviour.UseOldest, ground.DirtSpawnPool!.ExhaustionBehaviour);
        // The particles start at y = 8 and no frame is run, so none of them can land and change
        // the sums.
        var a = ground.SpawnDirt(new Vector3(2f, 8f, 0f), 0.1f, 1f, false)!;
        var b = ground.SpawnDirt(new Vector3(4f, 8f, 0f), 0.2f, 1f, false)!;
        var c = ground.SpawnDirt(new Vector3(6f, 8f, 0f), 0.3f, 1f, false)!;
        Assert.Same(a, c);
        // The recycled particle still held 0.1, which is added to the 0.3 of the new spawn.
        // Without that, 0.1 of the 0.6 poured in would vanish.
        Assert.Equal(0.4f, c.DirtValue, 5);
        Assert.Equal(0.6f, c.DirtValue + b.DirtValue, 5);
    }

    [Fact]
    public void A_particle_destroyed_twice_goes_back_to_its_pool_once()
    {
        Quorvik_Metaballs(false);
        var ground = Ground(pool: 6);   // halved on a slow device: three
        var a = ground.SpawnDirt(new Vector3(2f, 8f, 0f), 0.1f, 1f, false)!;
        var b = ground.SpawnDirt(new Vector3(4f, 8f, 0f), 0.1f, 1f, false)!;
        a.Destroy();
        var c = ground.SpawnDirt(new Vector3(6f, 8f, 0f), 0.1f, 1f, false)!;   // a again, in a new life
        Assert.Same(a, c);
        // If the second call returned b to the pool again, b would be listed twice and the next
        // two spawns would share one object.
        b.Destroy();
        b.Destroy();
        var d = ground.SpawnDirt(new Vector3(8f, 8f, 0f), 0.1f, 1f, false)!;
        var e = ground.SpawnDirt(new Vector3(9f, 8f, 0f), 0.1f, 1f, false)!;
        Assert.NotSame(d, e);
        Assert.True(c.IsInPlay && d.IsInPlay && e.IsInPlay);

        // A machine that keeps its own particles hears each one come back once, however many take it.
        var returned = new List<Dirt>();
        // With a delegate set, the particle is handed to it when destroyed. The second Destroy is
        // ignored because the particle is no longer in play; Initialize starts a new life, so the
        // next Destroy counts again.
        e.DestroyDelegate = returned.Add;
        e.Destroy();
        e.Destroy();
        Assert.Equal([e], returned);
        e.Initialize(0.1f, 1f);
        e.Destroy();
        Assert.Equal([e, e], returned);
    }

    [Fact]
    public void A_spawn_the_pool_cannot_serve_owes_its_dirt_to_the_next_particle()
    {
        Quorvik_Metaballs(false);
        var ground = Ground(pool: 1);
        // Ignore makes an empty pool refuse a spawn instead of recycling its oldest particle,
        // which is the only way here to reach the null result.
        ground.DirtSpawnPool!.ExhaustionBehaviour = SceneObjectPool.ExhaustBehaviour.Ignore;
        var a = ground.SpawnDirt(new Vector3(2f, 8f, 0f), 0.1f, 1f, false)!;
        Assert.Null(ground.SpawnDirt(new Vector3(4f, 8f, 0f), Vector3.zero, 0.2f, 0.2f, 1f, false, false));
        // The refused 0.2 is kept as a debt. The next successful spawn of 0.05 takes it on, giving
        // 0.25, and the debt returns to zero so that it is not paid twice.
        Assert.Equal(0.2f, ground.UnspawnedDirtValue, 5);
        a.Destroy();
        var b = ground.SpawnDirt(new Vector3(4f, 8f, 0f), 0.05f, 1f, false)!;
        Assert.Equal(0.25f, b.DirtValue, 5);
        Assert.Equal(0f, ground.UnspawnedDirtValue);
    }

    /// <summary>
    /// 0.1 loses a fifth and becomes 0.08, while 0.02 and 0.01 are halved, so a quiet sound fades
    /// faster in proportion than a loud one.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 0.01f)]
    [InlineData(0.1f, 0.08f)]
    [InlineData(0.01f, 0.005f)]
    public void Quieting_the_sliding_sound_takes_a_fifth_off_a_loud_one_and_halves_a_quiet_one(float before, float after)
    {
        var ground = Ground(4);
        ground.LandslideAudioAccumulator = before;
        ground.SupressDirtSlideAudio();
        Assert.Equal(after, ground.LandslideAudioAccumulator, 6);
    }

    [Fact]
    public void Outside_a_driving_scene_the_ground_has_no_sliding_sound_and_says_nothing_of_it()
    {
        var ground = Ground(4);
        // A falling particle and ten frames give the ground the chance to create a sound source
        // before the check that it has none.
        ground.SpawnDirt(new Vector3(2f, 5f, 0f), 0.2f, 1f, false);
        _scope.host.RunFrames(10);
        Assert.Null(ground.LandslideAudioSource);
    }

    [Fact]
    public void A_lone_peak_sheds_half_its_step_as_two_particles_one_each_side()
    {
        var ground = Ground(7);
        var strip = ground.GroundMeshes![0];
        ground.CollapseAngle = 15f;
        strip.TargetSurfaceLevel[3] = 3f;
        // Column 3 owns vertex 6. Its drawn height is raised together with its target, so the peak
        // starts at rest and the held area is measured with it in place.
        strip.Vertices[6].y = 3f;
        var held = ground.CalculateHeldDirtArea();
        ground.CollapsePeaks();
        // The step of 1 between columns one unit apart is a slope of 45°, steeper than the allowed
        // 15°. Half of it, 0.5, leaves the peak as two particles of 0.25.
        Assert.Equal(2.5f, strip.TargetSurfaceLevel[3], 5);
        // Particles that are not in play or sit on inactive objects, as the template does, are
        // left out of the sum.
        var particles = UnityEngineObjects<Dirt>().Where(d => d.IsInPlay && d.sceneObject.activeInHierarchy).ToList();
        Assert.Equal(2, particles.Count);
        Assert.All(particles, p => Assert.Equal(0.25f, p.DirtValue, 5));
        // The area still in the columns plus that of the particles must equal the area before, or
        // the collapse would create or lose dirt.
        Assert.Equal(held, ground.CalculateHeldDirtArea() + particles.Sum(p => p.DirtValue), 4);
    }

    private static IEnumerable<T> UnityEngineObjects<T>() where T : ScriptComponent => EngineObject.FindObjectsOfType<T>();

    // A tilted ground spills the heap that stands beyond upright; the dirt leaves with the part that carries the ground: a scoop's
    // body moving at (2, 1) throws it at (2, 1), a ground carried by nothing lets it fall from rest.
    [Theory]
    [InlineData(true, 2f, 1f)]
    [InlineData(false, 0f, 0f)]
    public void Dirt_spilled_by_a_collapse_leaves_with_the_velocity_of_what_carries_the_ground(bool inScoop, float vx, float vy)
    {
        // Gravity is switched off so that a particle still has its starting velocity when it is
        // read after the frame.
        Physics2D.gravity = Vector2.zero;
        var holder = new SceneObject("holder");
        if (inScoop)
        {
            var body = holder.AddComponent<Rigidbody2D>();
            // A kinematic body keeps the velocity it is given, so the scoop moves at (vx, vy)
            // throughout the test.
            body.bodyType = RigidbodyType2D.Kinematic;
            body.velocity = new Vector2(vx, vy);
            holder.AddComponent<global::Quorvik.Machines.Spinner.Scoop>();
        }
        var o = new SceneObject("ground") { layer = global::Quorvik.LayerMask.NameToLayer("Dirt") };
        o.transform.SetParent(holder.transform, false);
        // The heap's side rises 6 over one unit, about 80° from level. Turned by another 60° it
        // stands at roughly 140°, so its dirt overhangs.
        o.transform.localRotation = Quaternion.Euler(0f, 0f, 60f);
        // A heap in the middle, which a turn of 60° leaves standing beyond upright.
        o.AddComponent<MeshFilter>().sharedMesh = GroundFixtures.Columns("strip", [2f, 2f, 2f, 2f, 2f, 8f, 8f, 2f, 2f, 2f, 2f, 2f]);
        o.AddComponent<MeshRenderer>();
        o.AddComponent<EdgeCollider2D>().points = Enumerable.Range(0, 12).Select(i => new Vector2(i, 2f)).ToArray();
        var ground = o.AddComponent<DeformableGround>();
        ground.DirtTemplate = Template();
        ground.DoCatastrophicCollapse = true;
        ground.UseRotation = true;

        // The layer tells the particles of a collapse from those of a slump, whose velocity
        // follows another rule.
        var simple = global::Quorvik.LayerMask.NameToLayer("DirtSimple");
        Dirt[] spilled = [];
        // The loop stops at the first frame that spills anything, so the velocities are read
        // before collisions have had much time to change them; 30 frames is only the limit for
        // giving up.
        for (var f = 0; f < 30 && spilled.Length == 0; f++)
        {
            _scope.host.RunFrame();
            // A collapse spills simple particles (a slump beside a steep column spills regular ones, with the body's own velocity).
            spilled = EngineObject.FindObjectsOfType<Dirt>().Where(d => d.IsInPlay && d.sceneObject.layer == simple).ToArray();
        }
        Assert.NotEmpty(spilled);
        foreach (var dirt in spilled)
        {
            Assert.Equal(vx, dirt.Body.velocity.x, 3);
            Assert.Equal(vy, dirt.Body.velocity.y, 3);
        }
    }
}
