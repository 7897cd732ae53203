using System.Diagnostics;
using Engine;
using Engine.Hosting;
using PimoPlayset.Core;
using PimoPlayset.Panning;
using PimoPlayset.Parallax;
using PimoPlayset.Scene;

namespace Pimo.Bench;

/// <summary>
/// Panning a scene of 1,000 parallax items: a pan body with 20 layers at depths from 0 to 4, 50 items on each, and
/// the pan controller moving the world every frame (so every item is re-projected every frame). Reports the median
/// frame time of the pan update and the bytes allocated over the measured frames (the target: under 1 ms, nothing allocated).
/// </summary>
public sealed class ParallaxPanBench : IBenchmark
{
    public const int Layers = 20, ItemsPerLayer = 50;

    public string Name => "parallax-pan";

    public string Description => "panning a scene of 1,000 parallax items (re-projection per frame)";

    public void Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 600;
        EngineRuntime.Reset();
        var host = new HeadlessHost();
        var root = new SceneObject("Playset");
        root.SetActive(false);
        root.AddComponent<PlaysetSceneController>();
        var world = new SceneObject("Pan Body");
        world.transform.SetParent(root.transform, false);
        var body = world.AddComponent<Moveable>();
        world.AddComponent<ParallaxTransform>();
        world.AddComponent<ParallaxProjector>().FocalLength = 1f;
        var bounds = root.AddComponent<PanBounds>();
        bounds.LeftEdge = -1e6f;
        bounds.RightEdge = 1e6f;
        root.AddComponent<Grabbable>();
        root.AddComponent<PanGrabber>();
        var dragger = root.AddComponent<PanDragger>();
        dragger.Moveable = body;
        root.AddComponent<PanLimiter>().Moveable = body;
        root.AddComponent<PanDamper>();
        var pan = root.AddComponent<PanController>();
        for (int l = 0; l < Layers; l++)
        {
            var layer = new SceneObject("Layer " + l);
            layer.transform.SetParent(world.transform, false);
            layer.AddComponent<ParallaxTransform>().LocalParallaxDepth = 4f * l / Layers;
            for (int i = 0; i < ItemsPerLayer; i++)
            {
                var item = new SceneObject("Item");
                item.transform.SetParent(layer.transform, false);
                item.AddComponent<ParallaxTransform>().LocalParallaxPosition = new Vector2(i * 3f, l);
            }
        }
        root.SetActive(true);
        host.RunFrames(2);

        for (int i = 0; i < 120; i++) Step(pan, body);
        var times = new double[frames];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            Step(pan, body);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        Console.WriteLine($"{Layers * ItemsPerLayer} parallax items on {Layers} layers, {frames} frames of panning");
        Console.WriteLine($"median {times[frames / 2]:0.000} ms, 90th percentile {times[frames * 9 / 10]:0.000} ms, {allocated} bytes allocated over the measured frames");
        EngineRuntime.Reset();
    }

    /// <summary>A steady glide: the velocity is kept up against the damping, so the world moves every frame.</summary>
    private static void Step(PanController pan, Moveable body)
    {
        body.Velocity = new Vector2(0.5f, 0f);
        pan.UpdatePan();
    }
}
