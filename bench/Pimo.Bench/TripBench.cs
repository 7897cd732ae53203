using System.Diagnostics;
using Engine;
using Engine.Hosting;
using Quorvik;
using Quorvik.Terrain;

namespace Pimo.Bench;

/// <summary>
/// The trip: generating the summer and the winter trip of the packaged content (tiles, their meshes and colliders,
/// props, clouds), first from cold and then again and again with new seeds; and the frames of a camera flying over a
/// trip, which move its parallax layers, drift its clouds and wrap its scenery. Time and managed bytes of each.
/// </summary>
public sealed class TripBench : IBenchmark
{
    public string Name => "trip";

    public string Description => "generating a trip (time, bytes) and the frames of a camera flying over it (parallax, clouds, props)";

    public void Run(string[] args)
    {
        var rounds = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 40;
        foreach (var theme in new[] { "Summer", "Winter" }) Measure(theme, rounds);
    }

    private static void Measure(string theme, int rounds)
    {
        EngineRuntime.Reset();
        var host = new HeadlessHost(1f / 60f);
        PimoCore.Resources.AssetGuidResolver.Install();
        Engine.Rendering.RenderingAssets.RegisterLoaders();
        PimoVectorGraphics.VectorGraphicsAssets.Register();
        StoryManager.Instance!.Machine = MachineType.Excavator;
        var camera = new SceneObject("Camera");
        var scene = new SceneObject("Fly").AddComponent<Flight>();
        scene.Camera = camera.transform;

        var watch = Stopwatch.StartNew();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var template = Resources.Load<SceneObject>($"Quorvik/Trips/{theme} Trip")!;
        var builder = EngineObject.Instantiate(template).GetComponent<TripBuilder>()!;
        builder.GenerateTrip(Seeds(1, builder.TripOutline.Count));
        var coldMs = watch.Elapsed.TotalMilliseconds;
        var coldBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        host.RunFrames(2);

        var times = new List<double>();
        var bytes = new List<long>();
        for (var r = 0; r < rounds; r++)
        {
            var seeds = Seeds(100 + r, builder.TripOutline.Count);
            before = GC.GetAllocatedBytesForCurrentThread();
            watch.Restart();
            builder.GenerateTrip(seeds);
            times.Add(watch.Elapsed.TotalMilliseconds);
            bytes.Add(GC.GetAllocatedBytesForCurrentThread() - before);
            host.RunFrames(1); // the old trip goes at the end of the frame
        }
        times.Sort();
        var props = builder.GetComponentsInChildren<TileCurveSpawner>().Sum(s => s.SpawnedObjectRoot!.transform.childCount)
                    + builder.GetComponentsInChildren<TileCurveAreaSpawner>().Sum(s => s.SpawnedObjectRoot!.transform.childCount);
        var clouds = builder.GetComponentsInChildren<ParallaxItem>().Length;
        Console.WriteLine($"{theme}: {builder.TileCount} tiles, {builder.GetLength():F0} units, {props} props, {clouds} scenery items and clouds");
        Console.WriteLine($"  generation, cold (loading the templates and building their meshes): {coldMs,8:F2} ms {coldBytes / 1024.0,10:F0} KB");
        Console.WriteLine($"  generation, median of {rounds} new seeds:                          {times[times.Count / 2],8:F2} ms {bytes.Average() / 1024.0,10:F0} KB");
        Console.WriteLine($"  generation, slowest:                                          {times[^1],8:F2} ms");

        // The flight: the camera crosses the trip at 8 units a second; parallax, clouds and wraps every frame.
        var bounds = builder.RoadBounds;
        camera.transform.position = new Vector3(bounds.min.x, 2f, -10f);
        host.RunFrames(120);
        var frames = 1200;
        var frameMs = 0.0;
        long frameBytes = 0;
        var allocating = 0;
        for (var f = 0; f < frames; f++)
        {
            var p = camera.transform.position;
            var x = p.x + 8f / 60f;
            if (x > bounds.max.x) x = bounds.min.x;
            camera.transform.position = new Vector3(x, 2f + MathF.Sin(f * 0.01f), p.z);
            before = GC.GetAllocatedBytesForCurrentThread();
            watch.Restart();
            host.RunFrame();
            frameMs += watch.Elapsed.TotalMilliseconds;
            var b = GC.GetAllocatedBytesForCurrentThread() - before;
            frameBytes += b;
            if (b > 0) allocating++;
        }
        Console.WriteLine($"  flying frame (engine step with the trip's callbacks):         {frameMs / frames,8:F3} ms {frameBytes / (double)frames,10:F1} bytes, {allocating} of {frames} frames allocating");
        EngineRuntime.Reset();
    }

    private static List<int> Seeds(int seed, int count)
    {
        var random = new TripRandom(seed);
        return Enumerable.Range(0, 2 * count).Select(_ => Math.Max(1, random.Next())).ToList();
    }

    /// <summary>Stands in for the driving scene: the camera the layers follow, the truck at the machine.</summary>
    private sealed class Flight : ScriptComponent, ITripDrivingScene
    {
        public Transform? Camera;

        public bool HasStoppedAtMachine => true;

        public bool IsDrivingOrEarlier => true;

        public Transform? CameraTransform => Camera;

        public void OnRestoreSavedTrip(TripBuilder tripBuilder)
        {
        }
    }
}
