using System.Diagnostics;
using Engine;
using Engine.Hosting;
using Engine.Physics2D;

namespace Pimo.Bench;

/// <summary>
/// One 2D physics step of loose dirt: dynamic circles settled in a pit of edge ground. Each case starts from a
/// freshly built and settled pit, so the cases compare. Reports time and managed allocation per step, then the
/// cost of the queries the carving does each frame.
/// </summary>
public sealed class PhysicsBench : IBenchmark
{
    public string Name => "physics2d";

    public string Description => "one 2D physics step with 400 dynamic circles resting in an edge pit, and queries";

    public void Run(string[] args)
    {
        var count = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 400;
        var steps = args.Length > 1 && int.TryParse(args[1], out var s) ? s : 1000;

        Console.WriteLine($"2D physics: {count} circles in an edge pit, {steps} steps of 0.02 s after 600 settling steps");
        Console.WriteLine($"{"case",-44} {"µs/step",10} {"bytes/step",12}");

        Pit(count);
        Measure("the solver alone (bodies may sleep)", steps, () => PhysicsWorld2D.StepSolverOnly(0.02f));
        Pit(count);
        Measure("step (bodies may sleep)", steps, () => PhysicsWorld2D.Step(0.02f));

        PhysicsWorld2D.allowSleep = false;
        try
        {
            Pit(count);
            Measure("the solver alone (all awake)", steps, () => PhysicsWorld2D.StepSolverOnly(0.02f));
            Pit(count);
            Measure("step (all awake)", steps, () => PhysicsWorld2D.Step(0.02f));
            Measure("  of which: transforms in", steps, PhysicsWorld2D.SyncTransforms);
            var pit = Pit(count);
            pit.AddComponent<ContactListener>();
            Measure("step (all awake), the ground hears contacts", steps, () => PhysicsWorld2D.Step(0.02f));
        }
        finally
        {
            PhysicsWorld2D.allowSleep = true;
        }

        Pit(count);
        var x = 0f;
        Measure("100 downward rays (a carve), per 100", steps / 10, () =>
        {
            for (var i = 0; i < 100; i++) Physics2D.Raycast(new Vector2(-5f + i * 0.1f + x, 20f), Vector2.down);
            x = -x;
        });
        Measure("100 point overlaps, per 100", steps / 10, () =>
        {
            for (var i = 0; i < 100; i++) Physics2D.OverlapPoint(new Vector2(-5f + i * 0.1f, 0f));
        });
        EngineRuntime.Reset();
    }

    /// <summary>A fresh world: the pit and the circles, settled for 600 steps, then all woken.</summary>
    private static SceneObject Pit(int count)
    {
        EngineRuntime.Reset();
        _ = new HeadlessHost();
        var pit = new SceneObject("pit");
        pit.AddComponent<EdgeCollider2D>().points =
            [new(-12f, 10f), new(-8f, 0f), new(-4f, -2f), new(0f, -3f), new(4f, -2f), new(8f, 0f), new(12f, 10f)];
        var bodies = new List<Rigidbody2D>();
        for (var i = 0; i < count; i++)
        {
            var dirt = new SceneObject("dirt");
            dirt.transform.position = new Vector3(-6f + (i % 20) * 0.6f, 1f + (i / 20) * 0.6f, 0f);
            dirt.AddComponent<CircleCollider2D>().radius = 0.25f;
            bodies.Add(dirt.AddComponent<Rigidbody2D>());
        }
        for (var i = 0; i < 600; i++) PhysicsWorld2D.Step(0.02f);
        foreach (var b in bodies) b.WakeUp();
        return pit;
    }

    /// <summary>Hears every contact the ground has, as the deformable ground does with its dirt.</summary>
    private sealed class ContactListener : ScriptComponent
    {
        public int heard;

        protected override void OnCollisionStay2D(Collision2D collision) => heard += collision.contactCount;
    }

    private static void Measure(string label, int repeats, Action action)
    {
        for (var i = 0; i < 200; i++) action();
        GC.Collect();
        var before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < repeats; i++) action();
        sw.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"{label,-44} {sw.Elapsed.TotalMilliseconds * 1000 / repeats,10:0.0} {bytes / (double)repeats,12:0}");
    }
}
