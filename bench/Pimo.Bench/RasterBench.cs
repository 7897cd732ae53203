using System.Diagnostics;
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
/// screen at 1024 × 768 and the ground sandbox's scripted dig at 1280 × 720, each at 1 sample per pixel and at 4
/// (our 4-sample pattern; the peer draws at twice the size each way and scales down, 2 × 2 samples). Each scene runs
/// headless until it settles; then, frame after frame, the time the device spends painting (every call into it,
/// resolve included) is taken, and the peer fills the triangles of the renderers of that frame (their mesh colours
/// times their material colour, translucent ones blended over) into targets of the same sizes, from a vertex list
/// made beforehand. The figures are medians over the measured frames; the peer's share of the work is told in
/// triangles (immediate-mode draws, such as text, are ours alone).
/// </summary>
public sealed class RasterBench : IBenchmark
{
    public string Name => "raster";

    public string Description => "the headless rasteriser against SkiaSharp filling the same triangles (title screen, ground dig; 1 and 4 samples)";

    private const int Frames = 30;

    public void Run(string[] args)
    {
        Console.WriteLine($"headless rasteriser against SkiaSharp {typeof(SKSurface).Assembly.GetName().Version}, {Math.Min(Environment.ProcessorCount, 32)} threads, medians of {Frames} frames");
        Console.WriteLine($"{"scene",-34} {"samples",7} {"triangles",9} {"peer's",7} {"frame ms",9} {"cpu ms",7} {"ours ms",8} {"peer ms",8} {"ours/peer",9}");
        foreach (int samples in new[] { 1, 4 })
        {
            Measure("title screen 1024 × 768", 1024, 768, samples, () => Pimo.Desktop.AppStart.Load(), TitleShown);
            Measure("ground sandbox --dig 1280 × 720", 1280, 720, samples, () => Pimo.Sandbox.GroundSandbox.Build(true), framesRun => framesRun >= 90);
        }
        EngineRuntime.Reset();
    }

    private static bool TitleShown(int framesRun) =>
        SceneNavigator.Existing is { IsReady: true } navigator && navigator.CurrentScene.ScenePath?.EndsWith("Title", StringComparison.Ordinal) == true;

    private static void Measure(string name, int width, int height, int samples, Action build, Func<int, bool> settled)
    {
        EngineRuntime.Reset();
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
        var cpuMs = new List<double>();
        using var process = Process.GetCurrentProcess();
        int triangles = 0, peerTriangles = 0;
        var clock = new Stopwatch();
        for (int f = 0; f < Frames; f++)
        {
            device.ticks = 0;
            process.Refresh();
            var cpu = process.TotalProcessorTime;
            clock.Restart();
            host.RunFrame();
            // The screen's picture as a screenshot reads it (resolved).
            recording.ScreenPixel(0, 0);
            frameMs.Add(clock.Elapsed.TotalMilliseconds);
            process.Refresh();
            cpuMs.Add((process.TotalProcessorTime - cpu).TotalMilliseconds);
            oursMs.Add(device.ticks * 1000.0 / Stopwatch.Frequency);
            using var peer = PeerFrame.From(recording, width, height, samples == 1 ? 1 : 2);
            triangles = recording.draws.Sum(d => d.mesh is { } m && d.kind != RecordedDrawKind.Clear ? m.triangles.Length / 3 : 0);
            peerTriangles = peer.triangles;
            peerMs.Add(peer.Time());
        }
        double ours = Median(oursMs), theirs = Median(peerMs);
        foreach (var (k, v) in device.parts.OrderByDescending(p => p.Value).Take(10)) Console.WriteLine($"   {v * 1000.0 / Stopwatch.Frequency / Frames,8:0.00} ms  {k}");
        Console.WriteLine(FormattableString.Invariant(
            $"{name,-34} {samples,7} {triangles,9} {peerTriangles,7} {Median(frameMs),9:0.0} {Median(cpuMs),7:0} {ours,8:0.0} {theirs,8:0.0} {ours / theirs,9:0.00}"));
        RenderingSystem.Install(new RecordingGraphicsDevice());
        QualitySettings.antiAliasing = 4;
    }

    /// <summary>The recording device, timed: every call that paints or reads pixels counts.</summary>
    private sealed class TimedDevice(RecordingGraphicsDevice inner) : IGraphicsDevice
    {
        public long ticks;

        public int screenWidth => inner.screenWidth;
        public int screenHeight => inner.screenHeight;
        public void BeginFrame() => inner.BeginFrame();

        public readonly Dictionary<string, long> parts = new();
        public void Render(RenderPass pass)
        {
            long start = Stopwatch.GetTimestamp();
            inner.Render(pass);
            long d = Stopwatch.GetTimestamp() - start;
            ticks += d;
            if (Environment.GetEnvironmentVariable("RASTER_PARTS") != null)
            {
                string key = $"pass {pass.camera?.name} -> {pass.target?.width}x{pass.target?.height} aa{pass.target?.antiAliasing} items {pass.items.Count} {string.Join(",", pass.items.Select(i => i.material.shader.name).Distinct())}";
                parts[key] = parts.GetValueOrDefault(key) + d;
            }
        }

        public void DrawImmediate(in ImmediateDraw draw)
        {
            long start = Stopwatch.GetTimestamp();
            inner.DrawImmediate(draw);
            long d = Stopwatch.GetTimestamp() - start;
            ticks += d;
            if (Environment.GetEnvironmentVariable("RASTER_PARTS") != null)
            {
                string key = $"immediate {draw.material.shader.name} -> {draw.target?.width}";
                parts[key] = parts.GetValueOrDefault(key) + d;
            }
        }

        public void Clear(RenderTexture? target, bool clearColor, bool clearDepth, Color color)
        {
            long start = Stopwatch.GetTimestamp();
            inner.Clear(target, clearColor, clearDepth, color);
            ticks += Stopwatch.GetTimestamp() - start;
        }

        public void Blit(Texture source, RenderTexture? destination, Material? material, Vector2 scale, Vector2 offset)
        {
            long start = Stopwatch.GetTimestamp();
            inner.Blit(source, destination, material, scale, offset);
            ticks += Stopwatch.GetTimestamp() - start;
        }

        public void ReadPixels(RenderTexture? source, int x, int y, int width, int height, Span<Color32> destination)
        {
            long start = Stopwatch.GetTimestamp();
            inner.ReadPixels(source, x, y, width, height, destination);
            ticks += Stopwatch.GetTimestamp() - start;
        }

        public void CreateRenderTarget(RenderTexture texture) => inner.CreateRenderTarget(texture);
        public void ReleaseRenderTarget(RenderTexture texture) => inner.ReleaseRenderTarget(texture);
        public void Forget(EngineObject asset) => inner.Forget(asset);
    }

    /// <summary>One frame's renderer triangles for the peer: a vertex list per draw, grouped by target.</summary>
    private sealed class PeerFrame : IDisposable
    {
        private readonly List<(SKSurface surface, SKColor clear, List<SKVertices> draws, int width, int height)> _targets = new();
        private readonly SKPaint _paint = new() { IsAntialias = false, Color = SKColors.White };
        private readonly int _scale;
        public int triangles;

        private PeerFrame(int scale) => _scale = scale;

        public static PeerFrame From(RecordingGraphicsDevice device, int width, int height, int scale)
        {
            var frame = new PeerFrame(scale);
            var byTarget = new Dictionary<object, int>();
            var screenKey = new object();
            foreach (var pass in device.passes)
            {
                object key = (object?)pass.target ?? screenKey;
                int w = pass.target?.width ?? width, h = pass.target?.height ?? height;
                if (!byTarget.TryGetValue(key, out int index))
                {
                    index = frame._targets.Count;
                    byTarget[key] = index;
                    var info = new SKImageInfo(w * scale, h * scale, SKColorType.Rgba8888, SKAlphaType.Premul);
                    frame._targets.Add((SKSurface.Create(info), Skia(pass.backgroundColor), new List<SKVertices>(), w, h));
                }
                var draws = frame._targets[index].draws;
                var viewProjection = pass.projection * pass.view;
                var viewport = pass.viewport;
                foreach (var item in pass.items)
                {
                    var mesh = item.mesh;
                    if (item.subMesh >= mesh.subMeshCount) continue;
                    var verts = mesh.PositionSpan();
                    var colors = mesh.ColorSpan();
                    var tris = mesh.TriangleSpan(item.subMesh);
                    var mvp = viewProjection * item.localToWorld;
                    var tint = item.color;
                    var points = new SKPoint[tris.Length];
                    var colours = new SKColor[tris.Length];
                    for (int i = 0; i < tris.Length; i++)
                    {
                        var v = verts[tris[i]];
                        var clip = mvp * new Vector4(v.x, v.y, v.z, 1f);
                        float sx = viewport.x + (clip.x / clip.w * 0.5f + 0.5f) * viewport.width;
                        float sy = viewport.y + (clip.y / clip.w * 0.5f + 0.5f) * viewport.height;
                        points[i] = new SKPoint(sx * scale, (h - sy) * scale);
                        colours[i] = Skia((colors.IsEmpty ? Color.white : (Color)colors[tris[i]]) * tint);
                    }
                    draws.Add(SKVertices.CreateCopy(SKVertexMode.Triangles, points, colours));
                    frame.triangles += tris.Length / 3;
                }
            }
            return frame;
        }

        private static SKColor Skia(Color c)
        {
            Color32 b = c;
            return new SKColor(b.r, b.g, b.b, b.a);
        }

        /// <summary>Fills every target, scales the supersampled ones down to a pixel each, and answers the milliseconds.</summary>
        public double Time()
        {
            var clock = Stopwatch.StartNew();
            foreach (var (surface, clear, draws, width, height) in _targets)
            {
                var canvas = surface.Canvas;
                canvas.Clear(clear);
                foreach (var vertices in draws) canvas.DrawVertices(vertices, SKBlendMode.Modulate, _paint);
                canvas.Flush();
                if (_scale > 1)
                {
                    using var image = surface.Snapshot();
                    using var small = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
                    image.ScalePixels(small.PeekPixels(), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None));
                }
            }
            return clock.Elapsed.TotalMilliseconds;
        }

        public void Dispose()
        {
            foreach (var (surface, _, draws, _, _) in _targets)
            {
                foreach (var v in draws) v.Dispose();
                surface.Dispose();
            }
            _paint.Dispose();
        }
    }
}
