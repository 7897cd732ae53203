using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Engine;
using Engine.Backend;
using Engine.Hosting;
using Engine.Rendering;
using PimoNavigation;
using SkiaSharp;
using static Pimo.Bench.BenchStats;

namespace Pimo.Bench;

/// <summary>
/// The headless device's rasteriser against a CPU raster library filling the same triangles: the app's title
/// screen at 1024 × 768, the ground sandbox's scripted dig at 1280 × 720 and the Quorvik title's driving scene
/// stopped at the excavator (its road and machine drawn into a render texture, then onto the screen), each at 1
/// sample per pixel and at 4 (our 4-sample pattern; the peer fills a target twice the size each way, 2 × 2
/// samples). Each scene runs headless until it settles; then, frame after frame, the time the device spends on
/// the frame (every call into it, and the read of the screen a screenshot makes, resolve included) is taken, and
/// the peer fills the triangles of that frame's renderers (their mesh colours times their material colour,
/// translucent ones blended over) into targets of the same sizes. The peer gets each target's triangles as one
/// welded vertex buffer in screen space (every distinct corner once, the triangles indexed into it; split only
/// where a buffer would pass the 65,536 vertices a 16-bit index reaches), made beforehand, and only its fill is
/// timed: no downscale of the 2 × 2 targets. The figures are medians over the measured frames, and the ratio's
/// least and median over the frames; the peer's share of the work is told in triangles (immediate-mode draws,
/// such as text, and blits are ours alone). The 1-sample rows then come again from a run of the program on one
/// core, ours painting on one thread as the peer's fill does: where the machine's cores share their units, the
/// processor time of work spread over all of them is more than the same work's on one. <c>raster title</c>,
/// <c>raster dig</c> or <c>raster driving</c> runs one scene, <c>--samples 1</c> or <c>4</c> one sample count (and no
/// run on one core), <c>--all-cores-only</c> leaves the run on one core out.
/// </summary>
public sealed class RasterBench : IBenchmark
{
    public string Name => "raster";

    public string Description => "the headless rasteriser against SkiaSharp filling the same triangles (title screen, ground dig, driving; 1 and 4 samples)";

    private const int Frames = 30;

    private static readonly string[] DrivingArgs = ["--quorvik", "Driving", "--machine", "Excavator"];

    public void Run(string[] args)
    {
        Engine.Debug.printDebugMessages = false;
        string[] scenes = args.Where(a => a is "title" or "dig" or "driving").ToArray();
        bool All(string scene) => scenes.Length == 0 || scenes.Contains(scene);
        int only = 0;
        if (Array.IndexOf(args, "--samples") is int at and >= 0
            && (at + 1 >= args.Length || !int.TryParse(args[at + 1], NumberStyles.None, CultureInfo.InvariantCulture, out only) || only is not (1 or 4)))
        {
            Console.WriteLine("raster: --samples takes 1 or 4");
            return;
        }
        Console.WriteLine($"headless rasteriser against SkiaSharp {typeof(SKSurface).Assembly.GetName().Version}, {Math.Min(Environment.ProcessorCount, 32)} threads, medians of {Frames} frames");
        Console.WriteLine("ours: every call into the device and the screen's read; ×: ours ÷ the peer's (median, and the least frame's); by the clock and in processor time");
        Console.WriteLine($"{"scene",-38} {"samples",7} {"triangles",9} {"peer's",7} {"frame ms",8} {"ours ms",8} {"peer ms",8} {"×",5} {"least",5} {"ours cpu",8} {"peer cpu",8} {"cpu ×",5}");
        foreach (int samples in only > 0 ? [only] : new[] { 1, 4 })
        {
            if (All("title")) Measure("title screen 1024 × 768", 1024, 768, samples, () => Pimo.Desktop.AppStart.Load(), TitleShown);
            if (All("dig")) Measure("ground sandbox --dig 1280 × 720", 1280, 720, samples, () => Pimo.Sandbox.GroundSandbox.Build(true), framesRun => framesRun >= 90);
            if (All("driving"))
            {
                var start = Pimo.Sandbox.Sandboxes.Parse(DrivingArgs);
                var (w, h) = start.WindowSize;
                Measure($"--quorvik Driving (excavator) {w} × {h}", w, h, samples, start.Open!, StoppedAtMachine);
            }
        }
        EngineRuntime.Reset();
        // The goal's figure again with our painting on one core, as the peer's: on a machine whose cores share their
        // units, processor time spread over every core costs more than the same work on one.
        if (only == 0 && !args.Contains("--all-cores-only"))
        {
            Console.WriteLine("the same at 1 sample, the whole run on one core:");
            BenchStats.RunOnOneCore(["raster", .. scenes, "--samples", "1"]);
        }
    }

    private static bool TitleShown(int framesRun) =>
        SceneNavigator.Existing is { IsReady: true } navigator && navigator.CurrentScene.ScenePath?.EndsWith("Title", StringComparison.Ordinal) == true;

    private static bool StoppedAtMachine(int framesRun) =>
        Quorvik.Driving.DrivingController.Current is { State: Quorvik.Driving.DrivingState.StoppedAtMachine };

    private static void Measure(string name, int width, int height, int samples, Action build, Func<int, bool> settled)
    {
        EngineRuntime.Reset();
        Engine.Debug.printDebugMessages = false;
        QualitySettings.antiAliasing = samples;
        var recording = new RecordingGraphicsDevice(width, height);
        var device = new TimedDevice(recording);
        RenderingSystem.Install(device);
        EngineRuntime.AddSystem(new Engine.Input.InputSystem());
        var host = new HeadlessHost();
        build();
        int frames = 0;
        while (!settled(frames) && frames < 2000)
        {
            host.RunFrame();
            frames++;
        }
        // A further second for the scene's entrance to play out.
        for (int i = 0; i < 60; i++) host.RunFrame();

        var frameMs = new List<double>();
        var oursMs = new List<double>();
        var peerMs = new List<double>();
        var ratios = new List<double>();
        var oursCpuMs = new List<double>();
        var peerCpuMs = new List<double>();
        int triangles = 0, peerTriangles = 0;
        var clock = new Stopwatch();
        for (int f = 0; f < Frames; f++)
        {
            device.ticks = 0;
            device.cpuNanoseconds = 0;
            clock.Restart();
            host.RunFrame();
            // The screen's picture as a screenshot reads it (resolved).
            device.ReadScreen();
            frameMs.Add(clock.Elapsed.TotalMilliseconds);
            double ours = device.ticks * 1000.0 / Stopwatch.Frequency;
            oursMs.Add(ours);
            oursCpuMs.Add(device.cpuNanoseconds / 1e6);
            using var peer = PeerFrame.From(recording, width, height, samples == 1 ? 1 : 2);
            triangles = recording.draws.Sum(d => d.mesh is { } m && d.kind != RecordedDrawKind.Clear ? m.triangles.Length / 3 : 0);
            peerTriangles = peer.triangles;
            long peerCpu = ProcessCpu.Nanoseconds();
            double theirs = peer.Time();
            peerCpuMs.Add((ProcessCpu.Nanoseconds() - peerCpu) / 1e6);
            peerMs.Add(theirs);
            ratios.Add(ours / theirs);
        }
        foreach (var (k, v) in device.parts.OrderByDescending(p => p.Value).Take(10)) Console.WriteLine($"   {v * 1000.0 / Stopwatch.Frequency / Frames,8:0.00} ms  {k}");
        Console.WriteLine(FormattableString.Invariant(
            $"{name,-38} {samples,7} {triangles,9} {peerTriangles,7} {Median(frameMs),8:0.0} {Median(oursMs),8:0.0} {Median(peerMs),8:0.0} {Median(ratios),5:0.00} {ratios.Min(),5:0.00} {Median(oursCpuMs),8:0.0} {Median(peerCpuMs),8:0.0} {Median(oursCpuMs) / Median(peerCpuMs),5:0.00}"));
        RenderingSystem.Install(new RecordingGraphicsDevice());
        QualitySettings.antiAliasing = 4;
    }

    /// <summary>
    /// The recording device, timed: every call that paints or reads pixels counts, by the clock and by the processor
    /// time the process spent meanwhile (the helper threads' included).
    /// </summary>
    private sealed class TimedDevice(RecordingGraphicsDevice inner) : IGraphicsDevice
    {
        public long ticks, cpuNanoseconds;
        public readonly Dictionary<string, long> parts = new();
        private static readonly bool Parts = Environment.GetEnvironmentVariable("RASTER_PARTS") != null;
        private long _start, _cpuStart;

        public int screenWidth => inner.screenWidth;
        public int screenHeight => inner.screenHeight;
        public void BeginFrame() => inner.BeginFrame();

        private void Start()
        {
            _start = Stopwatch.GetTimestamp();
            _cpuStart = ProcessCpu.Nanoseconds();
        }

        private long Stop()
        {
            long d = Stopwatch.GetTimestamp() - _start;
            ticks += d;
            cpuNanoseconds += ProcessCpu.Nanoseconds() - _cpuStart;
            return d;
        }

        /// <summary>Times a read of the screen's picture as a screenshot makes it (resolved).</summary>
        public void ReadScreen()
        {
            Start();
            inner.ScreenPixel(0, 0);
            Stop();
        }

        public void Render(RenderPass pass)
        {
            Start();
            inner.Render(pass);
            long d = Stop();
            if (Parts)
            {
                string key = $"pass {pass.camera?.name} -> {pass.target?.width}x{pass.target?.height} aa{pass.target?.antiAliasing} items {pass.items.Count} {string.Join(",", pass.items.Select(i => i.material.shader.name).Distinct())}";
                parts[key] = parts.GetValueOrDefault(key) + d;
            }
        }

        public void DrawImmediate(in ImmediateDraw draw)
        {
            Start();
            inner.DrawImmediate(draw);
            long d = Stop();
            if (Parts)
            {
                string key = $"immediate {draw.material.shader.name} -> {draw.target?.width}";
                parts[key] = parts.GetValueOrDefault(key) + d;
            }
        }

        public void Clear(RenderTexture? target, bool clearColor, bool clearDepth, Color color)
        {
            Start();
            inner.Clear(target, clearColor, clearDepth, color);
            Stop();
        }

        public void Blit(Texture source, RenderTexture? destination, Material? material, Vector2 scale, Vector2 offset)
        {
            Start();
            inner.Blit(source, destination, material, scale, offset);
            long d = Stop();
            if (Parts) parts["blit"] = parts.GetValueOrDefault("blit") + d;
        }

        public void ReadPixels(RenderTexture? source, int x, int y, int width, int height, Span<Color32> destination)
        {
            Start();
            inner.ReadPixels(source, x, y, width, height, destination);
            Stop();
        }

        public void CreateRenderTarget(RenderTexture texture) => inner.CreateRenderTarget(texture);
        public void ReleaseRenderTarget(RenderTexture texture) => inner.ReleaseRenderTarget(texture);
        public void Forget(EngineObject asset) => inner.Forget(asset);
    }

    /// <summary>The processor time of the whole process so far, every thread's.</summary>
    private static class ProcessCpu
    {
        private const int ProcessCpuTimeClock = 2;

        [StructLayout(LayoutKind.Sequential)]
        private struct TimeSpec
        {
            public long seconds, nanoseconds;
        }

        [DllImport("libc", EntryPoint = "clock_gettime")]
        private static extern int ClockGetTime(int clock, out TimeSpec time);

        public static long Nanoseconds()
        {
            ClockGetTime(ProcessCpuTimeClock, out var t);
            return t.seconds * 1_000_000_000L + t.nanoseconds;
        }
    }

    /// <summary>
    /// One frame's renderer triangles for the peer, in screen space: per target, the triangles in the order they are
    /// drawn, as welded vertex buffers (each distinct corner, position and colour, once; the triangles index it).
    /// </summary>
    private sealed class PeerFrame : IDisposable
    {
        // A 16-bit index reaches this many vertices; a target with more corners goes on in a further buffer.
        private const int MaxVertices = 1 << 16;

        private readonly List<(SKSurface surface, SKColor clear, List<SKVertices> draws)> _targets = new();
        private readonly SKPaint _paint = new() { IsAntialias = false, Color = SKColors.White };
        public int triangles;

        /// <summary>One target's triangles as they are gathered into welded buffers.</summary>
        private sealed class Welder(List<SKVertices> output)
        {
            private readonly Dictionary<(float x, float y, uint c), ushort> _index = new();
            private readonly List<SKPoint> _points = new();
            private readonly List<SKColor> _colours = new();
            private readonly List<ushort> _indices = new();

            public void Add(SKPoint p0, SKColor c0, SKPoint p1, SKColor c1, SKPoint p2, SKColor c2)
            {
                if (_points.Count + 3 > MaxVertices) Flush();
                _indices.Add(Index(p0, c0));
                _indices.Add(Index(p1, c1));
                _indices.Add(Index(p2, c2));
            }

            private ushort Index(SKPoint p, SKColor c)
            {
                var key = (p.X, p.Y, (uint)c);
                if (!_index.TryGetValue(key, out ushort i))
                {
                    i = (ushort)_points.Count;
                    _index[key] = i;
                    _points.Add(p);
                    _colours.Add(c);
                }
                return i;
            }

            public void Flush()
            {
                if (_indices.Count > 0)
                    output.Add(SKVertices.CreateCopy(SKVertexMode.Triangles, _points.ToArray(), null, _colours.ToArray(), _indices.ToArray()));
                _index.Clear();
                _points.Clear();
                _colours.Clear();
                _indices.Clear();
            }
        }

        public static PeerFrame From(RecordingGraphicsDevice device, int width, int height, int scale)
        {
            var frame = new PeerFrame();
            var byTarget = new Dictionary<object, Welder>();
            var welders = new List<Welder>();
            var screenKey = new object();
            foreach (var pass in device.passes)
            {
                object key = (object?)pass.target ?? screenKey;
                int h = pass.target?.height ?? height;
                if (!byTarget.TryGetValue(key, out var welder))
                {
                    int w = pass.target?.width ?? width;
                    var info = new SKImageInfo(w * scale, h * scale, SKColorType.Rgba8888, SKAlphaType.Premul);
                    var draws = new List<SKVertices>();
                    frame._targets.Add((SKSurface.Create(info), Skia(pass.backgroundColor), draws));
                    welder = new Welder(draws);
                    byTarget[key] = welder;
                    welders.Add(welder);
                }
                var viewProjection = pass.projection * pass.view;
                var viewport = pass.viewport;
                foreach (var item in pass.items)
                {
                    var mesh = item.mesh;
                    if (item.subMesh >= mesh.subMeshCount) continue;
                    var verts = mesh.PositionSpan().ToArray();
                    var colors = mesh.ColorSpan().ToArray();
                    var tris = mesh.TriangleSpan(item.subMesh);
                    var mvp = viewProjection * item.localToWorld;
                    var tint = item.color;
                    SKPoint Point(int v)
                    {
                        var p = verts[v];
                        var clip = mvp * new Vector4(p.x, p.y, p.z, 1f);
                        float sx = viewport.x + (clip.x / clip.w * 0.5f + 0.5f) * viewport.width;
                        float sy = viewport.y + (clip.y / clip.w * 0.5f + 0.5f) * viewport.height;
                        return new SKPoint(sx * scale, (h - sy) * scale);
                    }
                    SKColor Colour(int v) => Skia((colors.Length == 0 ? Color.white : (Color)colors[v]) * tint);
                    for (int i = 0; i + 2 < tris.Length; i += 3)
                        welder.Add(Point(tris[i]), Colour(tris[i]), Point(tris[i + 1]), Colour(tris[i + 1]), Point(tris[i + 2]), Colour(tris[i + 2]));
                    frame.triangles += tris.Length / 3;
                }
            }
            foreach (var welder in welders) welder.Flush();
            return frame;
        }

        private static SKColor Skia(Color c)
        {
            Color32 b = c;
            return new SKColor(b.r, b.g, b.b, b.a);
        }

        /// <summary>Clears and fills every target and answers the milliseconds.</summary>
        public double Time()
        {
            var clock = Stopwatch.StartNew();
            foreach (var (surface, clear, draws) in _targets)
            {
                var canvas = surface.Canvas;
                canvas.Clear(clear);
                foreach (var vertices in draws) canvas.DrawVertices(vertices, SKBlendMode.Modulate, _paint);
                canvas.Flush();
            }
            return clock.Elapsed.TotalMilliseconds;
        }

        public void Dispose()
        {
            foreach (var (surface, _, draws) in _targets)
            {
                foreach (var v in draws) v.Dispose();
                surface.Dispose();
            }
            _paint.Dispose();
        }
    }
}
