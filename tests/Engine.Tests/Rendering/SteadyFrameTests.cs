using Engine.Particles;
using Engine.Rendering;
using Engine.Testing;

namespace Engine.Tests.Rendering;

/// <summary>What a frame keeps from the last one: its lists and buffers, not their contents.</summary>
[Collection(EngineCollection.Name)]
public class SteadyFrameTests : IDisposable
{
    private readonly RenderFixture _f = new(160, 90);

    public void Dispose() => _f.Dispose();

    private sealed class Spin : ScriptComponent
    {
        protected override void Update() => transform.Rotate(0f, 0f, 90f * Time.deltaTime);
    }

    private static ParticleSystem Fountain(Vector3 at, float rate)
    {
        var go = new SceneObject("fountain");
        go.transform.position = at;
        var ps = go.AddComponent<ParticleSystem>();
        ps.main.startLifetime = 1f;
        ps.main.startSpeed = 2f;
        ps.main.startSize = 0.2f;
        ps.emission.rateOverTime = rate;
        return ps;
    }

    [Fact]
    public void A_steady_frame_of_a_drawn_scene_allocates_nothing()
    {
        _f.AddCamera("world", new Vector3(0, 0, -10));
        var overlay = _f.AddCamera("overlay", new Vector3(0, 0, -10), depth: 1);
        overlay.clearFlags = CameraClearFlags.Depth;
        var opaque = RenderFixture.Opaque(Color.white);
        for (int i = 0; i < 30; i++)
        {
            var quad = _f.AddQuad("quad", new Vector3(-6 + i % 10 * 1.3f, -3 + i / 10 * 2f, i * 0.01f), opaque);
            if (i % 3 == 0) quad.sceneObject.AddComponent<Spin>();
        }
        Fountain(new Vector3(0, -2, -1), 60f);

        _f.scope.host.RunFrames(240);
        long before = GC.GetAllocatedBytesForCurrentThread();
        _f.scope.host.RunFrames(60);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(2, _f.device.passes.Count);
        Assert.Equal(31, _f.device.passes[0].items.Count);
    }

    [Fact]
    public void A_record_of_several_frames_keeps_each_pass_as_it_was_drawn()
    {
        _f.device.keepAllFrames = true;
        _f.AddCamera("cam", new Vector3(0, 0, -10));
        var quad = _f.AddQuad("quad", Vector3.zero, RenderFixture.Opaque(Color.white));

        _f.scope.host.RunFrame();
        quad.transform.position = new Vector3(2, 0, 0);
        quad.enabled = true;
        _f.AddQuad("second", new Vector3(-2, 0, 0), RenderFixture.Opaque(Color.red));
        _f.scope.host.RunFrame();

        var passes = _f.device.passes;
        Assert.Equal(2, passes.Count);
        Assert.NotSame(passes[0], passes[1]);
        Assert.Single(passes[0].items);
        Assert.Equal(0f, passes[0].items[0].localToWorld.m03);
        Assert.Equal(2, passes[1].items.Count);
    }

    [Fact]
    public void Particles_that_die_leave_no_quad_and_no_bounds_behind()
    {
        var camera = _f.AddCamera("cam", new Vector3(0, 0, -10));
        var ps = Fountain(Vector3.zero, 0f);
        ps.main.startSpeed = 0f;
        ps.main.startSize = 1f;
        ps.main.startColor = Color.red;
        ps.main.startLifetime = 100f;
        var at = new EmitParams();
        for (int i = 0; i < 6; i++)
        {
            at.position = new Vector3(-5 + i * 2, 0, 0);
            ps.Emit(at, 1);
        }
        _f.scope.host.RunFrame();
        var renderer = ps.GetComponent<ParticleSystemRenderer>()!;
        Assert.Equal(-5.5f, renderer.bounds.min.x, 3);

        // Keep only the two on the right: the mesh keeps its room, the picture and bounds do not.
        var particles = new Particle[6];
        ps.GetParticles(particles);
        ps.SetParticles(particles[4..], 2);
        _f.scope.host.RunFrame();

        Assert.Equal(2.5f, renderer.bounds.min.x, 3);
        Assert.Equal(5.5f, renderer.bounds.max.x, 3);
        Color32 Pixel(float x)
        {
            var p = camera.WorldToScreenPoint(new Vector3(x, 0, 0));
            return _f.device.ScreenPixel((int)p.x, (int)p.y);
        }
        Assert.Equal(255, Pixel(3f).r);
        Assert.Equal(255, Pixel(5f).r);
        foreach (var gone in new[] { -5f, -3f, -1f, 1f })
            Assert.Equal(camera.backgroundColor.r, Pixel(gone).r / 255f, 2);
    }
}
