using System.Diagnostics;
using Engine;
using Engine.Hosting;
using Engine.Physics2D;
using Engine.Rendering;
using Engine.Testing;
using Quorvik.Machines;
using Quorvik.Terrain;

namespace Pimo.Bench;

/// <summary>
/// The heaviest ground case: a 200-column ground carved every frame by a shovel sweeping across it while 300 loose
/// dirt particles fall onto it (each one that comes to rest or drops off is thrown in again from above). CPU per
/// frame is split into the carve, the surface movement, the mesh rebuild, the collider refresh and the physics
/// step; bytes are the managed allocation per frame once the scene has run in.
/// </summary>
public sealed class GroundBench : IBenchmark
{
    public string Name => "ground";

    public string Description => "a 200-column ground carved every frame with 300 loose dirt particles falling on it";

    public void Run(string[] args)
    {
        var frames = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 600;
        EngineRuntime.Reset();
        _ = new HeadlessHost(0.02f);
        Physics2D.gravity = new Vector2(0f, -9.81f);
        LayerMask.SetLayerName(11, "Shovel");

        var tile = new SceneObject("tile").AddComponent<TileCurve>();
        tile.AnchorA = new Vector2(-10f, 0f);
        tile.AnchorB = new Vector2(10f, 1f);
        var o = new SceneObject("dirt");
        o.transform.SetParent(tile.transform, false);
        o.AddComponent<MeshFilter>();
        o.AddComponent<MeshRenderer>();
        o.AddComponent<EdgeCollider2D>();
        var ground = o.AddComponent<DeformableGround>();
        ground.Resolution = 200f / 20f;
        ground.FloorY = -4f;
        ground.ShovelLayerMask = 1 << 11;
        ground.RegenerateMeshes(65000);

        var shovelObject = new SceneObject("shovel") { layer = 11 };
        var shovel = shovelObject.AddComponent<CircleCollider2D>();
        shovel.radius = 0.6f;
        shovel.isTrigger = true;
        shovelObject.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;

        var particles = new List<Dirt>();
        var random = new System.Random(3);
        for (var i = 0; i < 300; i++)
        {
            var p = new SceneObject("dirt particle");
            p.AddComponent<CircleCollider2D>().radius = 0.5f;
            p.AddComponent<Rigidbody2D>();
            var dirt = p.AddComponent<Dirt>();
            particles.Add(dirt);
            Throw(dirt, random);
        }
        EngineRuntime.Step(0.02f);   // start-up: the strips and the collider pieces
        ground.enabled = false;      // from here on its steps are called one by one, and timed
        Console.WriteLine($"{ground.TotalSurfacePointCount} columns, {ground.EdgeColliderSplits!.Count} collider pieces, {particles.Count} particles, {frames} frames of 0.02 s");

        var watch = new Stopwatch();
        string[] parts = ["carve and refill", "surface movement", "mesh rebuild", "collider refresh", "physics step"];
        Action[] steps =
        [
            () =>
            {
                ground.Carve(shovel, false);
                ground.Refill(0.02f, 0f);   // the dirt flows back, so the shovel always has some to move
            },
            () => ground.UpdateMeshMovement(false),
            ground.UpdateMeshes,
            () => ground.UpdateCollider(false),
            () => PhysicsMeasurement.Step(0.02f),
        ];
        var ms = new double[parts.Length];
        var bytes = new long[parts.Length];
        var warm = frames / 4;
        long throws = 0, throwBytes = 0;
        var framesAllocating = 0;
        for (var f = 0; f < warm + frames; f++)
        {
            var measured = f >= warm;
            var frameBytes = 0L;
            var x = -9f + 18f * (0.5f + 0.5f * MathF.Sin(f * 0.05f));
            shovelObject.transform.position = new Vector3(x, 0.2f + 0.3f * MathF.Sin(f * 0.11f), 0f);
            for (var k = 0; k < steps.Length; k++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                watch.Restart();
                steps[k]();
                var elapsed = watch.Elapsed.TotalMilliseconds;
                long after = GC.GetAllocatedBytesForCurrentThread();
                if (!measured) continue;
                ms[k] += elapsed;
                bytes[k] += after - before;
                frameBytes += after - before;
            }
            if (measured && frameBytes > 0) framesAllocating++;
            long beforeThrows = GC.GetAllocatedBytesForCurrentThread();
            foreach (var dirt in particles)
            {
                var body = dirt.Body;
                if (dirt.transform.position.y >= -6f && body.velocity.sqrMagnitude >= 0.01f) continue;
                Throw(dirt, random);
                if (measured) throws++;
            }
            if (measured) throwBytes += GC.GetAllocatedBytesForCurrentThread() - beforeThrows;
        }
        Console.WriteLine($"{"part",-20} {"ms/frame",10} {"bytes/frame",12}");
        for (var k = 0; k < parts.Length; k++) Console.WriteLine($"{parts[k],-20} {ms[k] / frames,10:F3} {bytes[k] / (double)frames,12:F1}");
        Console.WriteLine($"{"total",-20} {ms.Sum() / frames,10:F3} {bytes.Sum() / (double)frames,12:F1}");
        // What is left is the physics' pools (pairs in touch and their records, the solver's contacts) growing
        // when more pairs touch at once than ever before; what they make is kept for reuse, so it thins out the
        // longer the scene runs.
        Console.WriteLine($"frames that allocated anything: {framesAllocating} of {frames}");
        Console.WriteLine($"particles thrown in again: {throws / (double)frames:F1} a frame ({throwBytes / (double)frames:F1} bytes a frame, outside the figures above)");
        EngineRuntime.Reset();
    }

    private static void Throw(Dirt dirt, System.Random random)
    {
        var area = 0.02f + 0.03f * (float)random.NextDouble();
        dirt.Initialize(area, 1f);
        dirt.transform.position = new Vector3(-9f + 18f * (float)random.NextDouble(), 4f + 4f * (float)random.NextDouble(), 0f);
        dirt.Body.velocity = Vector2.zero;
    }
}
