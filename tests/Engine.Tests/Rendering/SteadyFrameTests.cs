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

    // The recording device keeps a copy of each camera's pass and refills the same copy for the same camera the next
    // frame: one that swapped its copies between a busy camera and a sparse one grew the sparse one's copy for the busy
    // camera's items.
    [Fact]
    public void The_record_refills_each_cameras_copy_with_that_cameras_pass()
    {
        var device = new RecordingGraphicsDevice(16, 16) { rasterize = false };
        var mesh = new Mesh();
        var material = RenderFixture.Opaque(Color.white);
        RenderPass Pass(int items)
        {
            var pass = new RenderPass { clearFlags = CameraClearFlags.Nothing };
            for (int i = 0; i < items; i++) pass.items.Add(new DrawItem(mesh, 0, Matrix4x4.identity, material, null, null, 2000, 0f, i));
            return pass;
        }
        var busy = Pass(40);
        var sparse = Pass(1);
        void Frame()
        {
            device.BeginFrame();
            device.Render(busy);
            device.Render(sparse);
        }

        Frame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frame();
        Frame();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal([40, 1], device.passes.Select(p => p.items.Count));
    }

    // A sparse camera's pass (the loose dirt's metaball pass, a few particles at the first pour) filling up as the
    // pour goes on: its list, and the record's copy of it, have their room from the start.
    [Fact]
    public void A_sparse_camera_that_suddenly_sees_forty_things_draws_them_without_garbage()
    {
        _f.AddCamera("world", new Vector3(0, 0, -10));
        _f.AddCamera("pour", new Vector3(100, 0, -10), depth: 1).clearFlags = CameraClearFlags.Depth;
        var opaque = RenderFixture.Opaque(Color.white);
        _f.AddQuad("first", new Vector3(100, 0, 0), opaque);
        // The world's camera draws as many as the pour will, so the drawing itself has drawn such a batch before.
        _f.AddQuad("stays", new Vector3(0, 3, 0), opaque);
        var poured = new List<MeshRenderer>(40);
        for (int i = 0; i < 40; i++) poured.Add(_f.AddQuad("poured", new Vector3(-6 + i % 10 * 1.3f, -3 + i / 10 * 2f, i * 0.01f), opaque));
        _f.scope.host.RunFrames(10);
        Assert.Equal([41, 1], _f.device.passes.Select(p => p.items.Count));

        foreach (var quad in poured) quad.transform.position += new Vector3(100, 0, 0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        _f.scope.host.RunFrames(2);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal([1, 41], _f.device.passes.Select(p => p.items.Count));
    }

    /// <summary>Moves one end of its line every frame, as a strut follows its axle.</summary>
    private sealed class Strut : ScriptComponent
    {
        private int _frame;

        protected override void Update()
        {
            var line = GetComponent<LineRenderer>()!;
            line.SetPosition(1, new Vector3(2f, MathF.Sin(++_frame * 0.3f), 0f));
        }
    }

    /// <summary>A puff of a few particles now and then, each gone well before the next.</summary>
    private sealed class Puffer : ScriptComponent
    {
        private int _frame;

        protected override void Update()
        {
            if (_frame++ % 90 != 0) return;
            var at = new EmitParams { position = transform.position };
            GetComponent<ParticleSystem>()!.Emit(at, 12 + _frame / 90 % 3 * 4);
        }
    }

    /// <summary>Steps in and out of the camera's view every few frames.</summary>
    private sealed class Wanderer : ScriptComponent
    {
        private int _frame;

        protected override void Update() => transform.position = new Vector3(++_frame / 7 % 2 == 0 ? 0f : 40f, 0f, 0f);
    }

    // What changes from frame to frame in a busy scene, each kept apart: none of it may make garbage once the scene
    // has run in.
    [Theory]
    [InlineData("a line whose end moves")]
    [InlineData("a loop whose end moves")]
    [InlineData("particles puffed now and then")]
    [InlineData("a renderer in and out of view")]
    public void A_frame_of_changing_content_allocates_nothing_once_run_in(string content)
    {
        _f.AddCamera("world", new Vector3(0, 0, -10));
        var go = new SceneObject(content);
        switch (content)
        {
            case "a line whose end moves":
            case "a loop whose end moves":
                var line = go.AddComponent<LineRenderer>();
                line.positionCount = 3;
                line.SetPosition(0, new Vector3(-2f, 0f, 0f));
                line.SetPosition(2, new Vector3(0f, -2f, 0f));
                line.startWidth = line.endWidth = 0.2f;
                line.loop = content.StartsWith("a loop", StringComparison.Ordinal);
                go.AddComponent<Strut>();
                break;
            case "particles puffed now and then":
                var ps = Fountain(Vector3.zero, 0f);
                ps.main.startLifetime = 0.5f;
                ps.sceneObject.AddComponent<Puffer>();
                break;
            case "a renderer in and out of view":
                _f.AddQuad("wanderer", Vector3.zero, RenderFixture.Opaque(Color.white)).sceneObject.AddComponent<Wanderer>();
                break;
        }

        _f.scope.host.RunFrames(400);
        long before = GC.GetAllocatedBytesForCurrentThread();
        _f.scope.host.RunFrames(400);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    private string[] Drawn(int pass = 0) => _f.device.passes[pass].items.Select(i => i.renderer!.name).ToArray();

    // A renderer's last culling answer is kept while nothing it depends on changes; each change here must
    // still reach the next frame.
    [Theory]
    [InlineData("renderer moves into view", "far near")]
    [InlineData("camera moves", "far")]
    [InlineData("view widens", "far near")]
    [InlineData("mesh grows", "far near")]
    [InlineData("mesh swapped", "far near")]
    [InlineData("near moves out of view", "")]
    public void Culling_kept_from_the_last_frame_follows_every_change(string change, string expected)
    {
        var camera = _f.AddCamera("cam", new Vector3(0, 0, -10));
        var opaque = RenderFixture.Opaque(Color.white);
        var near = _f.AddQuad("near", Vector3.zero, opaque);
        var far = _f.AddQuad("far", new Vector3(20, 0, 0), opaque);
        _f.scope.host.RunFrames(3);
        Assert.Equal(["near"], Drawn());

        switch (change)
        {
            case "renderer moves into view": far.transform.position = new Vector3(2, 0, 0); break;
            case "camera moves": camera.transform.position = new Vector3(20, 0, -10); break;
            case "view widens": camera.orthographicSize = 15; break;
            case "mesh grows":
                far.GetComponent<MeshFilter>()!.sharedMesh!.vertices = [new(-18, -0.5f, 0), new(0.5f, -0.5f, 0), new(0.5f, 0.5f, 0), new(-18, 0.5f, 0)];
                break;
            case "mesh swapped": far.GetComponent<MeshFilter>()!.sharedMesh = RenderFixture.Quad(Color.white, 19f); break;
            case "near moves out of view": near.transform.position = new Vector3(-30, 0, 0); break;
        }
        _f.scope.host.RunFrames(1);

        Assert.Equal(expected.Split(' ', StringSplitOptions.RemoveEmptyEntries), Drawn().Order().ToArray());
    }

    // Two cameras looking at different places take turns culling the same renderers every frame.
    [Fact]
    public void Two_cameras_with_different_views_each_see_their_own_part()
    {
        _f.AddCamera("left", new Vector3(-20, 0, -10));
        _f.AddCamera("right", new Vector3(20, 0, -10), depth: 1).clearFlags = CameraClearFlags.Depth;
        var opaque = RenderFixture.Opaque(Color.white);
        _f.AddQuad("west", new Vector3(-20, 0, 0), opaque);
        _f.AddQuad("east", new Vector3(20, 0, 0), opaque);
        for (int frame = 0; frame < 3; frame++)
        {
            _f.scope.host.RunFrames(1);
            Assert.Equal(["west"], Drawn(0));
            Assert.Equal(["east"], Drawn(1));
        }
    }

    // The draw order is kept from the last frame while its keys stay the same; any key that changes must
    // reorder the next frame.
    [Theory]
    [InlineData("nothing", "back middle front")]
    [InlineData("depth", "middle front back")]
    [InlineData("sorting order", "middle front back")]
    [InlineData("queue", "middle front back")]
    [InlineData("one leaves", "back front")]
    public void The_order_kept_from_the_last_frame_follows_every_change(string change, string expected)
    {
        _f.AddCamera("cam", new Vector3(0, 0, -10));
        var back = _f.AddQuad("back", new Vector3(0, 0, 2), RenderFixture.Transparent(Color.white));
        var middle = _f.AddQuad("middle", new Vector3(0.2f, 0, 1), RenderFixture.Transparent(Color.white));
        _f.AddQuad("front", new Vector3(0.4f, 0, 0), RenderFixture.Transparent(Color.white));
        _f.scope.host.RunFrames(3);
        Assert.Equal(["back", "middle", "front"], Drawn());

        switch (change)
        {
            case "depth": back.transform.position = new Vector3(0, 0, -1); break;
            case "sorting order": back.sortingOrder = 1; break;
            case "queue": back.sharedMaterial!.renderQueue = 3100; break;
            case "one leaves": middle.enabled = false; break;
        }
        _f.scope.host.RunFrames(1);

        Assert.Equal(expected.Split(' '), Drawn());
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
