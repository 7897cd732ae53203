using System.Diagnostics;
using Engine;
using Engine.Hosting;
using Engine.Physics2D;
using Engine.Rendering;
using PimoApp.Content;
using Quorvik.Driving;
using Quorvik.Machines;
using Quorvik.Terrain;

namespace Pimo.Bench;

/// <summary>
/// The loaded truck on a road of hills: driven at full throttle with a full bed, then parked with its bed up while
/// the load pours out onto the road. CPU per frame is split into the bed's ground (pouring, tilting, the destroy
/// queue, the surface, the meshes, the slump checks and the collider), and the rest of the frame: the physics step
/// with the truck's wheels, body, drag and controller and the loose dirt's contacts and merges. Bytes are the
/// managed allocation per frame once the drive has run in.
/// </summary>
public sealed class TruckBench : IBenchmark
{
    public string Name => "truck";

    public string Description => "the truck with a full bed driving a road of hills, then tipping its load out";

    private static IEnumerable<Dirt> LooseDirt() =>
        EngineObject.FindObjectsOfType<Dirt>().Where(d => d.IsInPlay && d.sceneObject.activeInHierarchy).ToList();

    public void Run(string[] args)
    {
        var frames = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 600;
        EngineRuntime.Reset();
        _ = new HeadlessHost(0.02f);
        var layers = Quorvik.LayerMask.Layers;
        for (var i = 0; i < layers.Count && i < 32; i++)
            if (!string.IsNullOrEmpty(layers[i])) Engine.LayerMask.SetLayerName(i, layers[i]!);
        Resources.Load<Physics2DSettings>("Quorvik/Physics2DSettings")?.Push();

        var points = new List<Vector2>();
        for (var x = -10f; x <= 400f; x += 0.5f) points.Add(new Vector2(x, 1.2f * (1f - MathF.Cos(x * 0.24f)) + 0.35f * MathF.Sin(x * 0.7f)));
        var road = new SceneObject("road") { layer = Quorvik.LayerMask.NameToLayer("Road") };
        road.AddComponent<EdgeCollider2D>().SetPoints(points);
        foreach (var end in new[] { points[0], points[^1] })
        {
            var marker = new SceneObject("end");
            marker.transform.position = new Vector3(end.x, end.y, 0f);
            marker.AddComponent<RoadMarker>();
        }
        var camera = new SceneObject("camera") { tag = "MainCamera" }.AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = 4.6f;
        camera.transform.position = new Vector3(0f, 0f, -10f);

        var truck = DumpTruckTemplate.Build(Quorvik.VehicleType.DumpTruck, new Vector3(0f, points[20].y + 1.3f, 0f));
        EngineRuntime.Step(0.02f);
        DumpTruckTemplate.FillBed(truck);
        var bed = truck.Bed!;
        var ground = bed.DeformableGround!;
        var start = ground.CalculateHeldDirtArea();
        Console.WriteLine($"a bed of {ground.TotalSurfacePointCount} columns holding {start:F3} of dirt, {frames} frames of 0.02 s driving, then {frames} tipping");

        var watch = new Stopwatch();
        Action[] groundSteps =
        [
            ground.UpdateDumper,
            ground.UpdateRotation,
            () =>
            {
                if (!ground.NeedsUpdateNextFrame) return;
                ground.UpdateMeshMovement(false);
                ground.UpdateMeshes();
                ground.CollapsePeaks();
            },
            () => ground.UpdateCollider(false),
        ];
        ground.enabled = false;   // from here on its steps are called one by one, and timed

        void Phase(string title, int count, Action<int> drive)
        {
            var warm = count / 4;
            double groundMs = 0, restMs = 0;
            long groundBytes = 0, restBytes = 0;
            var allocating = 0;
            for (var f = 0; f < warm + count; f++)
            {
                drive(f);
                var measured = f >= warm;
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                watch.Restart();
                foreach (var step in groundSteps) step();
                var g = watch.Elapsed.TotalMilliseconds;
                long b1 = GC.GetAllocatedBytesForCurrentThread();
                watch.Restart();
                EngineRuntime.Step(0.02f);
                var r = watch.Elapsed.TotalMilliseconds;
                long b2 = GC.GetAllocatedBytesForCurrentThread();
                var p = truck.Transform.position;
                camera.transform.position = new Vector3(p.x + 1.5f, p.y + 1.2f, -10f);
                if (!measured) continue;
                groundMs += g;
                restMs += r;
                groundBytes += b1 - b0;
                restBytes += b2 - b1;
                if (b2 - b0 > 0) allocating++;
            }
            Console.WriteLine(title);
            Console.WriteLine($"  {"part",-34} {"ms/frame",10} {"bytes/frame",12}");
            Console.WriteLine($"  {"bed ground (pour, tilt, surface)",-34} {groundMs / count,10:F3} {groundBytes / (double)count,12:F1}");
            Console.WriteLine($"  {"physics step, truck, dirt exchange",-34} {restMs / count,10:F3} {restBytes / (double)count,12:F1}");
            Console.WriteLine($"  {"total",-34} {(groundMs + restMs) / count,10:F3} {(groundBytes + restBytes) / (double)count,12:F1}");
            Console.WriteLine($"  frames that allocated anything: {allocating} of {count}");
        }

        Phase("driving at full throttle with a full bed", frames, _ => truck.Motor!.Gas(1f));
        Console.WriteLine($"  {truck.Transform.position.x:F1} along the road, {ground.CalculateHeldDirtArea() / start:P1} of the load aboard");
        truck.Motor!.Brake(1f);
        for (var f = 0; f < 60; f++) Frame();
        truck.Park();
        bed.Raise();
        Phase("parked, the bed up, the load pouring out (the first time: pools fill)", frames, _ => { });
        Poured(start);

        // The loose dirt goes back to its pool, the bed is filled again and tipped at the same place: the solver's
        // contacts and the particles' bodies are there from the first pour, so this is the steady state.
        bed.Lower();
        for (var f = 0; f < 100; f++) Frame();
        foreach (var d in LooseDirt()) d.Destroy();
        DumpTruckTemplate.FillBed(truck);
        for (var f = 0; f < 30; f++) Frame();
        var again = ground.CalculateHeldDirtArea() + LooseDirt().Sum(d => d.DirtValue);
        bed.Raise();
        Phase("the same pour again (steady state)", frames, _ => { });
        Poured(again);
        EngineRuntime.Reset();

        void Frame()
        {
            foreach (var step in groundSteps) step();
            EngineRuntime.Step(0.02f);
        }

        void Poured(float load)
        {
            var loose = LooseDirt().Sum(d => d.DirtValue);
            Console.WriteLine($"  {ground.CalculateHeldDirtArea():F3} left in the bed, {loose:F3} poured out: {(ground.CalculateHeldDirtArea() + loose) / load:P3} of the load");
        }
    }
}
