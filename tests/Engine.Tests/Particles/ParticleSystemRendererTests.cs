using Engine.Particles;
using Engine.Rendering;
using Engine.Testing;

namespace Engine.Tests.Particles;

[Collection(EngineCollection.Name)]
public class ParticleSystemRendererTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void The_renderer_draws_one_quad_per_particle_at_the_particles_depth()
    {
        var o = new SceneObject("smoke");
        o.SetActive(false);
        o.transform.position = new Vector3(0f, 0f, 3f);
        var ps = o.AddComponent<ParticleSystem>();
        ps.main.playOnAwake = false;
        ps.main.startSpeed = 0f;
        o.SetActive(true);
        var renderer = o.GetComponent<ParticleSystemRenderer>();
        Assert.NotNull(renderer);

        var items = new List<DrawItem>();
        var order = 0;
        renderer.CollectDraws(items, ref order);
        Assert.Empty(items);

        ps.Emit(3);
        _scope.host.RunFrame();
        renderer.CollectDraws(items, ref order);

        var draw = Assert.Single(items);
        // Room for a pour; the quads past the three live ones are folded onto one of their corners and draw nothing.
        Assert.Equal(ParticleSystemRenderer.StartQuads * 4, draw.mesh.vertexCount);
        Assert.Equal(ParticleSystemRenderer.StartQuads * 6, draw.mesh.triangles.Length);
        Assert.All(draw.mesh.vertices[12..], v => Assert.Equal(draw.mesh.vertices[12], v));
        Assert.All(draw.mesh.colors32[12..], c => Assert.Equal(default, c));
        Assert.Equal(3f, draw.sortZ, 1e-4f);
        Assert.Same(ParticleSystemRenderer.DefaultMaterial, draw.material);
        Assert.Equal(3f, renderer.bounds.center.z, 1e-4f);
    }

    // An emitter that puffs now and then keeps its quads' room between puffs (drawing nothing meanwhile); room grown
    // past the start is given back once it has idled long, the start's room never.
    [Fact]
    public void Room_for_the_quads_outlasts_a_pause_and_only_what_grew_is_given_back_after_a_long_one()
    {
        var o = new SceneObject("puff");
        o.SetActive(false);
        var ps = o.AddComponent<ParticleSystem>();
        ps.main.playOnAwake = false;
        ps.main.startLifetime = 0.2f;
        ps.main.maxParticles = 1000;
        o.SetActive(true);
        var renderer = o.GetComponent<ParticleSystemRenderer>()!;
        var items = new List<DrawItem>();
        var order = 0;
        int Quads()
        {
            items.Clear();
            renderer.CollectDraws(items, ref order);
            return renderer.mesh.vertexCount / 4;
        }

        foreach (var (puff, room) in new[] { (10, ParticleSystemRenderer.StartQuads), (100, 100) })
        {
            ps.Emit(puff);
            _scope.host.RunFrame();
            Assert.Equal(room, Quads());
            _scope.host.RunFrames(60);
            Assert.Equal(room, Quads());
            Assert.Empty(items);
            Assert.Equal(default, renderer.mesh.bounds);

            _scope.host.RunFrames((int)(ParticleSystemRenderer.IdleSeconds * 60) + 60);
            Assert.Equal(ParticleSystemRenderer.StartQuads, Quads());
            Assert.Empty(items);
        }
    }

    // A pooled emitter is made long before its first pour and switched on in play: the pour's quads fit in the room
    // it was made with, however long it waited.
    [Fact]
    public void An_emitters_first_pour_takes_no_room_even_after_a_long_wait()
    {
        (SceneObject, ParticleSystem, ParticleSystemRenderer) Emitter(string name)
        {
            var o = new SceneObject(name);
            o.SetActive(false);
            var ps = o.AddComponent<ParticleSystem>();
            ps.main.playOnAwake = false;
            ps.main.startSpeed = 0f;
            ps.main.startLifetime = 1000f;
            return (o, ps, o.GetComponent<ParticleSystemRenderer>()!);
        }
        var items = new List<DrawItem>(4);
        var order = 0;
        var (first, firstSystem, firstRenderer) = Emitter("first");
        first.SetActive(true);
        firstSystem.Emit(1);
        _scope.host.RunFrame();
        firstRenderer.CollectDraws(items, ref order);
        items.Clear();

        var (o, ps, renderer) = Emitter("pooled");
        _scope.host.RunFrames((int)(ParticleSystemRenderer.IdleSeconds * 60) + 60);
        o.SetActive(true);
        ps.Emit(ParticleSystemRenderer.StartQuads);
        _scope.host.RunFrame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        renderer.CollectDraws(items, ref order);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Single(items);
        Assert.Equal(0, bytes);
        Assert.Equal(ParticleSystemRenderer.StartQuads * 4, renderer.mesh.vertexCount);
    }

    // A pour fills its emitter a few particles a frame: the room taken at its first draw holds the pour, and an
    // emitter that keeps a few particles alive through a long idle keeps that room rather than giving it back and
    // taking it again every frame.
    [Fact]
    public void An_emitter_filling_up_or_idling_with_a_few_particles_takes_its_room_once()
    {
        var o = new SceneObject("pour");
        o.SetActive(false);
        var ps = o.AddComponent<ParticleSystem>();
        ps.main.playOnAwake = false;
        ps.main.startSpeed = 0f;
        ps.main.startLifetime = 1000f;
        o.SetActive(true);
        var renderer = o.GetComponent<ParticleSystemRenderer>()!;
        var items = new List<DrawItem>(4);
        var order = 0;
        long Draw()
        {
            items.Clear();
            long before = GC.GetAllocatedBytesForCurrentThread();
            renderer.CollectDraws(items, ref order);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        ps.Emit(1);
        _scope.host.RunFrame();
        Draw();
        for (int n = 2; n <= ParticleSystemRenderer.StartQuads; n++)
        {
            ps.Emit(1);
            _scope.host.RunFrame();
            Assert.Equal(0, Draw());
            Assert.Equal(n, ps.particleCount);
        }

        ps.Clear();
        ps.Emit(3);
        _scope.host.RunFrames((int)(ParticleSystemRenderer.IdleSeconds * 60) + 60);
        Draw();
        Assert.Equal(ParticleSystemRenderer.StartQuads, renderer.mesh.vertexCount / 4);
        for (int f = 0; f < 5; f++)
        {
            _scope.host.RunFrame();
            Assert.Equal(0, Draw());
        }
    }
}
