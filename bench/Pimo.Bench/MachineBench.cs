/*
 * Times the excavator scene frame by frame, prints where the milliseconds and managed bytes go,
 * then compares two ways of carving the same ground. Run builds the world, switches off the ground
 * components and calls their surface, mesh and collider steps itself before each
 * EngineRuntime.Step, so that work is timed apart from the engine's frame. Physics and drawing are
 * measured by timers wrapped around those systems inside the Step, and the scripts' share is what
 * remains after subtracting them. CarveAlone runs last, on the heap the main loop leaves behind.
 */
using System.Diagnostics;
using Engine;
using Engine.Audio;
using Engine.Hosting;
using Engine.Physics2D;
using Engine.Rendering;
using Engine.Testing;
using PimoCore.AssetBundles;
using Quorvik.Machines;
using Quorvik.Terrain;

namespace Pimo.Bench;

/// <summary>
/// The heaviest machine scene: the excavator at its stop digging its heap by the sandbox's scripted finger and pouring
/// into the bed, with loose dirt tumbling on the heap, drawn headless at 1280 × 720 (the draw calls recorded, not
/// rasterised). CPU per frame is split into the machines' and the rest of the scripts' frame (the carve among them),
/// the grounds' surface movement, their mesh rebuild and collider refresh, the physics step and the drawing; bytes
/// are the managed allocation per frame once the scene has run in. Then the carve alone: the shape carve against the
/// ray carve on the same heap, per call.
/// </summary>
public sealed class MachineBench : IBenchmark
{
    public string Name => "machines";

    public string Description => "the excavator digging with loose dirt beside the bed, split by part; then the shape carve against the ray carve";

    public void Run(string[] args)
    {
        // The first argument sets the number of measured frames; a missing or non-integer one
        // gives 900.
        var frames = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 900;
        EngineRuntime.Reset();
        AudioSystem.device = new SilentAudioDevice();
        EngineRuntime.AddSystem(new AudioSystem());
        RenderingSystem.Install(new RecordingGraphicsDevice(1280, 720) { rasterize = false });
        var host = new HeadlessHost();
        host.SetScreenSize(1280, 720);
        AssetBundleServices.Install();
        PimoCore.Resources.AssetGuidResolver.Install();
        var bundle = AssetBundleReference.FindOrCreateReference("quorvik_resources");
        bundle?.Retain();
        // The wait is bounded to 600 frames with a 1 ms sleep each. It ends at once when bundle is
        // null, because the pattern does not match null, and the run goes on even if the bundle
        // still asks to wait.
        for (var f = 0; f < 600 && bundle is { keepWaiting: true }; f++)
        {
            host.RunFrames(1);
            Thread.Sleep(1);
        }

        var stop = Pimo.Sandbox.MachineSandbox.Build("excavator2", true, false);
        host.RunFrames(2);
        var grounds = EngineObject.FindObjectsOfType<DeformableGround>();
        foreach (var g in grounds) g.enabled = false;   // their steps are called one by one below, and timed
        var loose = LooseDirt(stop.Pit!, 150);
        // The physics system is picked by its type name, so the compiler will not catch a rename
        // of that class.
        var physics = TimedSystem.Wrap(s => s.GetType().Name == "System2D");
        var drawing = TimedSystem.Wrap(s => s is RenderingSystem);

        string[] parts = ["surface movement", "mesh rebuild", "collider refresh"];
        // Index k ties a step to its label in parts and its totals in ms and bytes, so a step
        // added or moved here needs the same change there.
        Action<DeformableGround>[] steps = [g => g.UpdateMeshMovement(false), g => g.UpdateMeshes(), g => g.UpdateCollider(false)];
        var ms = new double[parts.Length];
        var bytes = new long[parts.Length];
        double frameMs = 0;
        long frameBytes = 0;
        // The run-in comes on top of the measured frames: 900 asked for means 225 uncounted and
        // then 900 counted, 1,125 in all.
        var warm = frames / 4;
        var watch = new Stopwatch();
        var framesAllocating = 0;
        var random = new System.Random(5);
        for (var f = 0; f < warm + frames; f++)
        {
            var measured = f >= warm;
            // The wrapped timers also ran during the run-in. Clearing them here makes them cover
            // the same frames as frameMs, which the subtraction for the scripts' row depends on.
            if (f == warm)
            {
                physics.Clear();
                drawing.Clear();
            }
            var allocated = 0L;
            for (var k = 0; k < steps.Length; k++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                watch.Restart();
                foreach (var g in grounds) steps[k](g);
                var elapsed = watch.Elapsed.TotalMilliseconds;
                var used = GC.GetAllocatedBytesForCurrentThread() - before;
                if (!measured) continue;
                ms[k] += elapsed;
                bytes[k] += used;
                allocated += used;
            }
            var b0 = GC.GetAllocatedBytesForCurrentThread();
            watch.Restart();
            // With physics every 0.02 s, 60 of these frames hold about 50 physics steps, so the
            // physics row is an average per displayed frame, not the cost of one step.
            EngineRuntime.Step(1f / 60f);
            var stepMs = watch.Elapsed.TotalMilliseconds;
            var stepBytes = GC.GetAllocatedBytesForCurrentThread() - b0;
            foreach (var dirt in loose)
            {
                // Dirt stays in play while it is above -6 and moves at 0.1 units a second or more
                // (0.01 squared). The rest is thrown again, after the readings are taken, so
                // throwing is in no row.
                if (dirt.transform.position.y > -6f && dirt.Body.velocity.sqrMagnitude >= 0.01f) continue;
                Throw(dirt, stop.Pit!, random);
            }
            if (!measured) continue;
            frameMs += stepMs;
            frameBytes += stepBytes;
            allocated += stepBytes;
            if (allocated > 0) framesAllocating++;
        }

        // If the Step took 5 ms, with 2 in physics and 1 in drawing, 2 ms go to the scripts.
        // Whatever else runs inside the Step, such as the audio system, lands here too.
        var scriptsMs = frameMs - physics.Watch.Elapsed.TotalMilliseconds - drawing.Watch.Elapsed.TotalMilliseconds;
        var scriptsBytes = frameBytes - physics.Bytes - drawing.Bytes;
        Console.WriteLine($"excavator at its stop: {grounds.Length} grounds, {loose.Count} loose particles, {frames} frames at 60 a second (physics every 0.02 s)");
        Console.WriteLine($"{"part",-28} {"ms/frame",10} {"bytes/frame",12}");
        void Row(string name, double total, long b) => Console.WriteLine($"{name,-28} {total / frames,10:F3} {b / (double)frames,12:F1}");
        Row("machines, scripts and carve", scriptsMs, scriptsBytes);
        for (var k = 0; k < parts.Length; k++) Row(parts[k], ms[k], bytes[k]);
        Row("physics step", physics.Watch.Elapsed.TotalMilliseconds, physics.Bytes);
        Row("drawing (recorded)", drawing.Watch.Elapsed.TotalMilliseconds, drawing.Bytes);
        // frameMs already holds the scripts, physics and drawing, so adding the three ground steps
        // makes this the sum of the rows above.
        Row("total", frameMs + ms.Sum(), frameBytes + bytes.Sum());
        Console.WriteLine($"frames that allocated anything: {framesAllocating} of {frames}; delivered to the bed: {stop.Bed.Delivered:F2} area");
        CarveAlone(stop.Pit!);
        EngineRuntime.Reset();
    }

    /// <summary>
    /// The fixed seed gives each run the same starting throws; later throws draw from Run's own
    /// generator.
    /// </summary>
    private static List<Dirt> LooseDirt(DeformableGround pit, int count)
    {
        var random = new System.Random(3);
        var list = new List<Dirt>();
        var template = Pimo.Sandbox.GroundSandbox.DirtTemplate();
        for (var i = 0; i < count; i++)
        {
            var o = EngineObject.Instantiate(template);
            o.SetActive(true);
            var dirt = o.GetComponent<Dirt>()!;
            Throw(dirt, pit, random);
            list.Add(dirt);
        }
        return list;
    }

    /// <summary>
    /// Serves both new and recycled particles: a random area from 0.02 to 0.05, a place anywhere
    /// across the pit's width, and a height from 1 to 3. Velocity is zeroed so a recycled particle
    /// does not keep its old motion.
    /// </summary>
    private static void Throw(Dirt dirt, DeformableGround pit, System.Random random)
    {
        var area = 0.02f + 0.03f * (float)random.NextDouble();
        dirt.Initialize(area, 1f);
        var x = pit.WorldMeshMinX + (pit.WorldMeshMaxX - pit.WorldMeshMinX) * (float)random.NextDouble();
        dirt.transform.position = new Vector3(x, 1f + 2f * (float)random.NextDouble(), -0.5f);
        dirt.Body.velocity = Vector2.zero;
    }

    /// <summary>The same shapes carved into the heap by the shape carve and by a ray up each column, per call.</summary>
    private static void CarveAlone(DeformableGround pit)
    {
        var carver = new ShapeCarver();
        var circle = new SceneObject("bench circle") { layer = Pimo.Sandbox.GroundSandbox.ShovelLayer };
        var c = circle.AddComponent<CircleCollider2D>();
        c.radius = 0.5f;
        c.isTrigger = true;
        circle.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        var bucket = new SceneObject("bench bucket") { layer = Pimo.Sandbox.GroundSandbox.ShovelLayer };
        var p = bucket.AddComponent<PolygonCollider2D>();
        p.points = [new(-0.6f, 0.4f), new(-0.5f, -0.35f), new(0f, -0.5f), new(0.5f, -0.35f), new(0.6f, 0.4f)];
        p.isTrigger = true;
        bucket.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        EngineRuntime.Step(1f / 60f);
        Console.WriteLine($"{"carve of one shape",-28} {"shape µs",10} {"ray µs",10} {"columns",8}");
        foreach (var (name, shape) in new (string, Collider2D)[] { ("circle r 0.5", c), ("bucket 1.2 wide", p) })
        {
            const int Calls = 2000;
            double shapeUs = 0, rayUs = 0;
            var watch = new Stopwatch();
            for (var i = 0; i < Calls; i++)
            {
                // Sweeps 100 evenly spaced places, 20 times over in 2,000 calls. The 0.7 margin
                // exceeds the bucket's half width of 0.6, so neither shape reaches past the
                // ground's ends.
                var x = Mathf.Lerp(pit.WorldMeshMinX + 0.7f, pit.WorldMeshMaxX - 0.7f, (i % 100) / 99f);
                shape.transform.position = new Vector3(x, pit.GetSurfaceLevel(x) - 0.1f, 0f);
                // The shape was moved through its transform, so physics has to take up the new
                // position before the carves use the collider.
                Physics2D.SyncTransforms();
                pit.ResetGroundLevel();
                watch.Restart();
                carver.Carve(pit, shape, false);
                shapeUs += watch.Elapsed.TotalMilliseconds * 1000;
                // Restores the ground so the ray carve meets the same uncarved heap as the shape
                // carve did. Both resets stay outside the timed spans.
                pit.ResetGroundLevel();
                watch.Restart();
                pit.Carve(shape, false);
                rayUs += watch.Elapsed.TotalMilliseconds * 1000;
            }
            // Width times columns per unit: at a resolution of 10, the 1.2 wide bucket would cover
            // 12 columns.
            var columns = (int)MathF.Round(shape.bounds.size.x * pit.Resolution);
            Console.WriteLine($"{name,-28} {shapeUs / Calls,10:F2} {rayUs / Calls,10:F2} {columns,8}");
        }
    }
}
