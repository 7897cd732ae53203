using System.Diagnostics;
using System.Runtime;
using Engine;
using Engine.Hosting;
using Engine.Particles;
using Engine.Physics2D;
using Engine.Raylib;
using Engine.Raylib.Rendering;
using Engine.Rendering;
using static Pimo.Bench.BenchStats;
using RL = Raylib_cs.Raylib;

namespace Pimo.Bench;

/// <summary>
/// The frame loop's own overhead: frames of a world with scripts that override Update and scripts that do not,
/// then a scene like a title's (200 mesh renderers, 50 scripts with Update, a particle system of about 200
/// particles, 50 bodies) drawn by a camera headless and, under a display, in the window, and there a fountain of
/// 1,200 particles, whose mesh of 4,800 vertices is too large to batch and changes every frame. Every case first runs
/// until the JIT has settled (a batch of frames in which no method was compiled) and the scene is at rest (its
/// bodies asleep: while they still fall and tumble, the solver may make new contacts, which it keeps for reuse
/// once made), then reports time, managed
/// allocation per frame and the gen0 collections during the measured frames. Each case is run three times; the
/// figures are medians.
/// </summary>
public sealed class FrameLoopBench : IBenchmark
{
    public string Name => "frameloop";

    public string Description => "frame loop overhead (10,000 scripts with and without Update) and a title-like scene, headless and in the window";

    private const int Rounds = 3;

    private sealed class Ticking : ScriptComponent
    {
        public int ticks;
        protected override void Update() => ticks++;
    }

    /// <summary>Overrides only callbacks that are not per frame, like most scripts.</summary>
    private sealed class Idle : ScriptComponent
    {
        public int wakes;
        protected override void Awake() => wakes++;
    }

    /// <summary>Turns its object a little every frame, as a title's small animations do.</summary>
    private sealed class Spinner : ScriptComponent
    {
        public float speed = 45f;
        protected override void Update() => transform.Rotate(0f, 0f, speed * Time.deltaTime);
    }

    public void Run(string[] args)
    {
        int count = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 10_000;
        int frames = args.Length > 1 && int.TryParse(args[1], out var f) ? f : 1_000;
        bool window = !args.Contains("--no-window") && !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        Console.WriteLine($"frame loop, {frames} frames per case after the JIT settled; medians of {Rounds} runs; " +
                          $"tiered compilation {(AppContext.TryGetSwitch("System.Runtime.TieredCompilation", out var tiered) && !tiered ? "off" : "on")}, " +
                          $"{(GCSettings.IsServerGC ? "server" : "workstation")} GC");
        Console.WriteLine($"{"case",-44} {"µs/frame",10} {"ns/script",10} {"bytes/frame",12} {"gen0",6} {"warm-up",8}");
        Measure("empty world", 0, frames, () => Scripts(0, 0));
        Measure($"{count:N0} without Update", count, frames, () => Scripts(0, count));
        Measure($"{count:N0} with Update", count, frames, () => Scripts(count, 0));
        Measure($"{count:N0} with + {count:N0} without", 2 * count, frames, () => Scripts(count, count));
        Measure("title-like scene, headless", 0, frames, () =>
        {
            var host = new HeadlessHost();
            RenderingSystem.Install();
            TitleScene();
            return (() => host.RunFrame(), null);
        });
        Measure("20,000 still meshes, half in view, headless", 0, frames, () =>
        {
            // The pipeline alone (culling, sorting, the draw list): the device takes the passes and does nothing.
            var host = new HeadlessHost();
            RenderingSystem.Install(new IdleDevice());
            StillScene(20_000);
            return (() => host.RunFrame(), null);
        });
        if (window)
        {
            using var win = new RaylibWindow(new WindowOptions { title = "Pimo frame loop benchmark", targetFrameRate = 0, msaa = false });
            Measure("title-like scene, in the window", 0, frames, () =>
            {
                var device = new RaylibGraphicsDevice();
                RenderingSystem.Install(device);
                TitleScene();
                return (() =>
                {
                    RL.BeginDrawing();
                    EngineRuntime.Step(1f / 60f);
                    RL.EndDrawing();
                }, device);
            });
            Measure("particles: 4,800 vertices changing, window", 0, frames, () =>
            {
                var device = new RaylibGraphicsDevice();
                RenderingSystem.Install(device);
                ParticleScene();
                return (() =>
                {
                    RL.BeginDrawing();
                    EngineRuntime.Step(1f / 60f);
                    RL.EndDrawing();
                }, device);
            });
        }
        else
        {
            Console.WriteLine("(no display: the window case is left out; run under xvfb-run to include it)");
        }
        EngineRuntime.Reset();
    }

    private static (Action frame, IDisposable? owned) Scripts(int ticking, int idle)
    {
        var host = new HeadlessHost();
        for (int i = 0; i < ticking; i++) new SceneObject("T").AddComponent<Ticking>();
        for (int i = 0; i < idle; i++) new SceneObject("I").AddComponent<Idle>();
        return (() => host.RunFrame(), null);
    }

    /// <summary>
    /// 200 small meshes on a grid (50 turned by scripts, 50 carried by falling bodies that come to rest on the
    /// ground), a fountain of about 200 particles, one orthographic camera.
    /// </summary>
    private static readonly List<Rigidbody2D> Bodies = new();

    private static void TitleScene()
    {
        var cameraObject = new SceneObject("camera");
        cameraObject.transform.position = new Vector3(0, 0, -10);
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = 5f;
        camera.backgroundColor = new Color(0.55f, 0.8f, 0.95f, 1f);

        var material = new Material(Shader.Find(Shader.Names.VertexColorOpaque)!);
        var ground = new SceneObject("ground");
        ground.AddComponent<EdgeCollider2D>().points = [new(-9f, 0f), new(-8f, -4f), new(8f, -4f), new(9f, 0f)];
        for (int i = 0; i < 200; i++)
        {
            var item = new SceneObject("item");
            item.transform.position = new Vector3(-8f + (i % 25) * 0.66f, -3f + (i / 25) * 0.9f, 0f);
            item.AddComponent<MeshFilter>().sharedMesh = Hexagon(i);
            item.AddComponent<MeshRenderer>().sharedMaterial = material;
            if (i % 4 == 1) item.AddComponent<Spinner>().speed = 20f + i % 7 * 10f;
            else if (i % 4 == 3)
            {
                item.transform.position += new Vector3(0f, 1f, 0f);
                item.AddComponent<CircleCollider2D>().radius = 0.2f;
                Bodies.Add(item.AddComponent<Rigidbody2D>());
            }
        }

        var fountain = new SceneObject("fountain");
        fountain.transform.position = new Vector3(0f, -2f, -1f);
        var ps = fountain.AddComponent<ParticleSystem>();
        ps.main.startLifetime = 2f;
        ps.main.startSpeed = 3f;
        ps.main.startSize = 0.15f;
        ps.main.startColor = new Color(1f, 0.9f, 0.4f, 0.8f);
        ps.emission.rateOverTime = 100f;
    }

    /// <summary>
    /// A fountain of 1,200 particles (as after one long frame of a busy scene): its mesh is over the 1,024 vertices
    /// that are batched, so the device keeps it in buffers of its own and writes it again every frame.
    /// </summary>
    private static void ParticleScene()
    {
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.transform.position = new Vector3(0, 0, -10);
        camera.orthographic = true;
        camera.orthographicSize = 5f;
        var ps = new SceneObject("fountain").AddComponent<ParticleSystem>();
        ps.main.startLifetime = 2f;
        ps.main.startSpeed = 3f;
        ps.main.startSize = 0.1f;
        ps.main.maxParticles = 1200;
        ps.emission.rateOverTime = 600f;
    }

    /// <summary>A device that draws nothing, so that only the pipeline's own work is timed.</summary>
    private sealed class IdleDevice : IGraphicsDevice
    {
        public int screenWidth => 320;
        public int screenHeight => 180;
        public int drawn;
        public void BeginFrame() { }
        public void Render(RenderPass pass) => drawn = pass.items.Count;
        public void DrawImmediate(in ImmediateDraw draw) { }
        public void Clear(RenderTexture? target, bool clearColor, bool clearDepth, Color color) { }
        public void Blit(Texture source, RenderTexture? destination, Material? material, Vector2 scale, Vector2 offset) { }
        public void ReadPixels(RenderTexture? source, int x, int y, int width, int height, Span<Color32> destination) { }
        public void CreateRenderTarget(RenderTexture texture) { }
        public void ReleaseRenderTarget(RenderTexture texture) { }
        public void Forget(EngineObject asset) { }
    }

    /// <summary>A camera over a field of still hexagons, about half of them in its view.</summary>
    private static void StillScene(int count)
    {
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.transform.position = new Vector3(0, 0, -10);
        camera.orthographic = true;
        camera.orthographicSize = 50f;
        var material = new Material(Shader.Find(Shader.Names.VertexColorOpaque)!);
        int side = (int)MathF.Sqrt(count);
        for (int i = 0; i < count; i++)
        {
            var item = new SceneObject("still");
            item.transform.position = new Vector3(-88f + (i % side) * (352f / side), -49f + (i / side) * (98f / side), (i % 7) * 0.1f);
            item.AddComponent<MeshFilter>().sharedMesh = Hexagon(i);
            item.AddComponent<MeshRenderer>().sharedMaterial = material;
        }
    }

    private static Mesh Hexagon(int index)
    {
        var v = new Vector3[7];
        var c = new Color32[7];
        c[0] = new Color32(255, 255, 255, 255);
        for (int k = 0; k < 6; k++)
        {
            float a = k * MathF.PI / 3;
            v[k + 1] = new Vector3(MathF.Cos(a) * 0.25f, MathF.Sin(a) * 0.25f, 0);
            c[k + 1] = new Color32((byte)(index * 37 % 256), (byte)(index * 91 % 256), (byte)(128 + k * 20), 255);
        }
        return new Mesh { vertices = v, colors32 = c, triangles = [0, 1, 2, 0, 2, 3, 0, 3, 4, 0, 4, 5, 0, 5, 6, 0, 6, 1] };
    }

    private static void Measure(string label, int scripts, int frames, Func<(Action frame, IDisposable? owned)> build)
    {
        var times = new List<double>();
        var bytes = new List<double>();
        var gen0 = new List<int>();
        var warm = new List<int>();
        for (int round = 0; round < Rounds; round++)
        {
            EngineRuntime.Reset();
            Bodies.Clear();
            var (frame, owned) = build();
            warm.Add(Settle(frame));

            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            int gcBefore = GC.CollectionCount(0);
            long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++) frame();
            sw.Stop();
            bytes.Add((double)(GC.GetAllocatedBytesForCurrentThread() - bytesBefore) / frames);
            gen0.Add(GC.CollectionCount(0) - gcBefore);
            times.Add(sw.Elapsed.TotalMilliseconds * 1000.0 / frames);
            owned?.Dispose();
            EngineRuntime.Reset();
        }
        double us = Median(times);
        string perScript = scripts == 0 ? "-" : $"{us * 1000.0 / scripts:0.0}";
        Console.WriteLine($"{label,-44} {us,10:0.0} {perScript,10} {Median(bytes),12:0.0} {gen0.Order().ElementAt(Rounds / 2),6} {warm.Max(),8}");
    }

    /// <summary>
    /// Runs batches of 100 frames until one passes with no method compiled (tier-up included) and nothing
    /// allocated (after 3,000 frames, allocation no longer holds it up) with every body of the scene asleep, and
    /// at least half a second has gone by,
    /// since tiered compilation waits before it recompiles hot methods.
    /// Returns the warm-up frames run.
    /// </summary>
    private static int Settle(Action frame)
    {
        var clock = Stopwatch.StartNew();
        int run = 0;
        while (run < 10_000)
        {
            long compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++) frame();
            run += 100;
            bool quiet = GC.GetAllocatedBytesForCurrentThread() == bytes;
            // Settled: no method compiled in the batch, and the scene has stopped allocating (its bodies at rest
            // and its buffers grown); after 3,000 frames, allocation no longer holds it up.
            if (run >= 300 && clock.Elapsed.TotalSeconds >= 0.5 && System.Runtime.JitInfo.GetCompiledMethodCount() == compiled &&
                (quiet || run >= 3000) && Bodies.TrueForAll(b => b.IsSleeping())) break;
        }
        return run;
    }
}
