using System.Diagnostics;
using Engine;
using Engine.Hosting;
using Engine.Physics2D;

namespace Pimo.Bench;

/// <summary>
/// One 2D physics step of loose dirt: dynamic circles settled in a pit of edge ground. Reports time and managed
/// allocation per step once they rest (sleeping off, so every body is solved every step), then the cost of the
/// queries the carving does each frame.
/// </summary>
public sealed class PhysicsBench : IBenchmark
{
    public string Name => "physics2d";

    public string Description => "one 2D physics step with 400 dynamic circles resting in an edge pit, and queries";

    public void Run(string[] args)
    {
        var count = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 400;
        var steps = args.Length > 1 && int.TryParse(args[1], out var s) ? s : 1000;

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

        // Settle, then keep them awake so the figure is the solver's worst steady case.
        for (var i = 0; i < 600; i++) PhysicsWorld2D.Step(0.02f);
        var awake = 0;
        foreach (var b in bodies)
        {
            b.WakeUp();
            if (b.IsAwake()) awake++;
        }

        Console.WriteLine($"2D physics: {count} circles in an edge pit, {steps} steps of 0.02 s after 600 settling steps");
        Console.WriteLine($"{"case",-40} {"µs/step",10} {"bytes/step",12}");
        foreach (var b in bodies) b.WakeUp();
        Measure("the solver alone, bodies may sleep", steps, () => PhysicsWorld2D.world.Step(0.02f));
        foreach (var b in bodies) b.WakeUp();
        Measure("step, bodies may sleep", steps, () => PhysicsWorld2D.Step(0.02f));
        nkast.Aether.Physics2D.Settings.AllowSleep = false;
        Measure("step, all awake", steps, () => PhysicsWorld2D.Step(0.02f));
        var listener = pit.AddComponent<ContactListener>();
        Measure("step, all awake, ground hears contacts", steps, () => PhysicsWorld2D.Step(0.02f));
        EngineObject.DestroyImmediate(listener);
        nkast.Aether.Physics2D.Settings.AllowSleep = true;

        var x = 0f;
        Measure("  of which: transforms in", steps, PhysicsWorld2D.SyncTransforms);
        Measure("  of which: solver alone", steps, () => PhysicsWorld2D.world.Step(0.02f));
        Measure("100 downward rays (a carve)", steps / 10, () =>
        {
            for (var i = 0; i < 100; i++) Physics2D.Raycast(new Vector2(-5f + i * 0.1f + x, 20f), Vector2.down);
            x = -x;
        });
        Measure("100 point overlaps", steps / 10, () =>
        {
            for (var i = 0; i < 100; i++) Physics2D.OverlapPoint(new Vector2(-5f + i * 0.1f, 0f));
        });
        Console.WriteLine($"bodies awake after settling and waking: {awake}");
        EngineRuntime.Reset();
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
        Console.WriteLine($"{label,-40} {sw.Elapsed.TotalMilliseconds * 1000 / repeats,10:0.0} {bytes / (double)repeats,12:0}");
    }
}
