/*
 * Checks the life of loose dirt particles: how an area becomes a size, how they start and grow,
 * how they are removed, which child is drawn and how they sink into the ground. Particle builds
 * the bare object that the tests share, and tests that depend on time run frames on the scope's
 * host until the state they wait for appears. The destroy level and the slow-device switch are
 * static, so they act on every particle and not just on the one at hand.
 */
using Engine;
using Engine.Physics2D;
using Engine.Rendering;
using Engine.Testing;
using PimoUtils;
using Quorvik;
using Quorvik.Machines;
using Quorvik.Terrain;
using Quorvik.Utils;

namespace Pimo.Tests.Quorvik;

[Collection(EngineCollection.Name)]
public sealed class LooseDirtTests : IDisposable
{
    private readonly EngineTestScope _scope = new(1f / 50f);

    public void Dispose()
    {
        _scope.Dispose();
    }

    /// <summary>
    /// A radius of 0.5 makes the disc one unit across at scale 1, so scale and diameter are the
    /// same number. Gravity is off so that a particle stays where it was put unless a test turns it
    /// on. Collider and body go on before Dirt, so both are present from its first callback.
    /// </summary>
    private static Dirt Particle(Vector3 at = default)
    {
        var o = new SceneObject("dirt");
        o.transform.position = at;
        o.AddComponent<CircleCollider2D>().radius = 0.5f;
        var body = o.AddComponent<Rigidbody2D>();
        body.gravityScale = 0f;
        return o.AddComponent<Dirt>();
    }

    [Theory]
    [InlineData(0.785398163f, 1f)]        // π/4: a disc one across
    [InlineData(0.5f, 0.7979f)]
    [InlineData(0.022035f, 0.1675f)]
    [InlineData(0f, 0f)]
    public void A_particles_disc_is_two_root_a_over_pi_across(float area, float diameter)
    {
        // For an area of 0.5 the diameter is 2 × √(0.5 / π) = 0.7979. Depth stays 3 whatever the
        // area, even at 0.
        var scale = Dirt.GetScaleForArea(area);
        Assert.Equal((diameter, diameter, 3f), (MathF.Round(scale.x, 4), MathF.Round(scale.y, 4), scale.z));
        var dirt = Particle();
        dirt.DirtValue = area;
        Assert.Equal(diameter, dirt.transform.localScale.x, 1e-4f);
        Assert.Equal(area, dirt.DirtValue);
    }

    [Fact]
    public void Initialising_readies_the_particle_and_a_small_start_grows_to_full_size()
    {
        var dirt = Particle();
        // Both settings are the opposite of what a live particle needs, so the assertions below
        // show that Initialize resets them.
        dirt.CircleCollider.isTrigger = true;
        dirt.Body.bodyType = RigidbodyType2D.Kinematic;
        dirt.Initialize(MathF.PI * 0.25f, 1f);
        Assert.Equal(new Vector3(1f, 1f, 3f), dirt.transform.localScale);
        Assert.Equal(Vector3.zero, dirt.TargetScale);
        Assert.False(dirt.CircleCollider.isTrigger);
        Assert.Equal(RigidbodyType2D.Dynamic, dirt.Body.bodyType);

        // The start factor of 0.5 halves all three axes of the full scale (1, 1, 3), while the
        // carried amount of 0.3 is kept apart from the size shown.
        dirt.Initialize(MathF.PI * 0.25f, 0.3f, 0.5f, null);
        Assert.Equal(new Vector3(0.5f, 0.5f, 1.5f), dirt.transform.localScale);
        Assert.Equal(0.3f, dirt.DirtValue);   // carries more than it shows, or less
        // A zero target scale means that no growth is pending, so it ends the loop; the limit of
        // 400 frames stops a particle that never finishes.
        for (var f = 0; f < 400 && dirt.TargetScale != Vector3.zero; f++) _scope.host.RunFrame();
        Assert.Equal(new Vector3(1f, 1f, 3f), dirt.transform.localScale);
    }

    [Theory]
    [InlineData(-15.5f, null, false)]
    [InlineData(-15.5f, -20f, true)]
    [InlineData(-14.5f, null, true)]
    public void A_particle_below_the_destroy_level_destroys_itself(float y, float? level, bool survives)
    {
        // A null level leaves the static value alone, so those rows place the default between
        // -15.5 and -14.5. Lowering it to -20 lets the particle at -15.5 live.
        if (level is { } l) Dirt.SetDirtDestroyLevel(l);
        var dirt = Particle(new Vector3(0f, y, 0f));
        _scope.host.RunFrame();
        Assert.Equal(survives, dirt.IsAlive());
    }

    [Fact]
    public void Destroying_goes_to_the_delegate_then_the_pool_then_the_object()
    {
        var handed = new List<Dirt>();
        var dirt = Particle();
        // A delegate takes over completely: the particle is handed on and stays alive.
        dirt.DestroyDelegate = handed.Add;
        dirt.Destroy();
        Assert.Equal([dirt], handed);
        Assert.True(dirt.IsAlive());

        var template = Particle().sceneObject;
        // A particle spawned from a pool knows that pool, and destroying it parks it under the
        // inactive parent for reuse. With neither delegate nor pool, the object itself is
        // destroyed.
        var pool = SceneObjectPool.Create(template, 2, new SceneObject("pools").transform)!;
        var pooled = pool.Spawn(Vector3.zero)!.GetComponent<Dirt>()!;
        Assert.Same(pool, pooled.Pool);
        pooled.Destroy();
        Assert.True(pooled.IsAlive());
        Assert.Same(pool.InactivePool, pooled.transform.parent);

        var loose = Particle();
        loose.Destroy();
        Assert.False(loose.IsAlive());
    }

    [Fact]
    public void A_dirt_destroyer_takes_the_particles_that_touch_it()
    {
        var floor = new SceneObject("destroyer");
        floor.AddComponent<BoxCollider2D>().size = new Vector2(10f, 1f);
        floor.AddComponent<DirtDestroyer>();
        var dirt = Particle(new Vector3(0f, 1f, 0f));
        dirt.Body.gravityScale = 1f;
        // The rock also lies on the destroyer, whose box reaches from x = -5 to 5, but it has no
        // Dirt component and so must survive.
        var rock = new SceneObject("rock");
        rock.transform.position = new Vector3(3f, 1f, 0f);
        rock.AddComponent<CircleCollider2D>().radius = 0.5f;
        rock.AddComponent<Rigidbody2D>();
        for (var f = 0; f < 100 && dirt.IsAlive(); f++) _scope.host.RunFrame();
        Assert.False(dirt.IsAlive());
        Assert.True(rock.IsAlive());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_particle_shows_only_the_drawing_of_the_mode_in_use(bool slow)
    {
        DeviceUtil.ForceSlowDevice = slow;
        var dirt = Particle();
        // The two children differ in their layer, and that is what tells the drawings apart. They
        // are attached before the first frame, when the particle switches one of them off.
        var soft = new SceneObject("soft") { layer = global::Quorvik.LayerMask.NameToLayer("Metaball") };
        soft.transform.SetParent(dirt.transform, false);
        soft.AddComponent<MeshRenderer>();
        var plain = new SceneObject("plain");
        plain.transform.SetParent(dirt.transform, false);
        plain.AddComponent<MeshRenderer>();
        _scope.host.RunFrame();
        Assert.Equal((!slow, slow), (soft.activeSelf, plain.activeSelf));
    }

    [Fact]
    public void A_pinned_particle_shrinks_and_is_drawn_to_the_grounds_surface()
    {
        var o = new SceneObject("ground");
        o.AddComponent<MeshFilter>().sharedMesh = TileCurve_Flat();
        o.AddComponent<MeshRenderer>();
        var ground = o.AddComponent<global::Quorvik.Terrain.DeformableGround>();
        var dirt = Particle(new Vector3(1f, 4f, 0f));
        // This frame lets the ground build its meshes before the particle is pinned to it.
        _scope.host.RunFrame();
        dirt.PinAndScale(ground, 0.25f);
        Assert.Equal(RigidbodyType2D.Kinematic, dirt.Body.bodyType);
        _scope.host.RunFrame();
        // One frame covers an eighth of the way from 4 to the surface at 2, giving 3.75, and the
        // scale has begun to shrink.
        Assert.Equal(4f - (4f - 2f) * 0.125f, dirt.transform.position.y, 1e-4f);
        Assert.True(dirt.transform.localScale.x < 1f);
    }

    /// <summary>
    /// Three columns at x = 0, 1 and 2 in surface-then-floor order, joined by two quads, so the
    /// particle at x = 1 is above the middle one.
    /// </summary>
    private static Mesh TileCurve_Flat() => global::Quorvik.Terrain.TileCurve.MakeMesh(
        [new Vector3(0f, 2f, 0f), Vector3.zero, new Vector3(1f, 2f, 0f), new Vector3(1f, 0f, 0f), new Vector3(2f, 2f, 0f), new Vector3(2f, 0f, 0f)],
        [0, 2, 3, 3, 1, 0, 2, 4, 5, 5, 3, 2], "flat");
}
