using System.Diagnostics;
using Engine;
using Engine.Hosting;
using Engine.Physics2D;
using Engine.Testing;

namespace Pimo.Bench;

/// <summary>
/// One 2D physics step of loose dirt: dynamic circles settled in a pit of edge ground. Each case starts from a
/// freshly built and settled pit, so the cases compare: the fully-awake world (sleeping turned off) and the
/// fully-asleep one (stepped until every body sleeps), each as the solver alone and as our whole step. Reports
/// time and managed allocation per step, and how many bodies were awake at the end, then the cost of the
/// queries the carving does each frame and of the ground's changes. Every figure is the median of three runs.
/// </summary>
public sealed class PhysicsBench : IBenchmark
{
    public string Name => "physics";

    public string Description => "one 2D physics step with 400 dynamic circles resting in an edge pit (awake and asleep), and queries";

    private const int Rounds = 3;

    public void Run(string[] args)
    {
        var count = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 400;
        var steps = args.Length > 1 && int.TryParse(args[1], out var s) ? s : 1000;

        Console.WriteLine($"2D physics: {count} circles in an edge pit, {steps} steps of 0.02 s after settling; medians of {Rounds} runs");
        Console.WriteLine($"{"case",-48} {"µs/step",10} {"bytes/step",12} {"awake",6} {"vs solver",10}");

        var solverAwake = Measure("all awake: the solver alone", steps, count, Sleep.Never, () => PhysicsMeasurement.StepSolverOnly(0.02f));
        Measure("all awake: step", steps, count, Sleep.Never, () => PhysicsMeasurement.Step(0.02f), solverAwake);
        Measure("  of which: transforms in", steps, count, Sleep.Never, Physics2D.SyncTransforms, solverAwake);
        Measure("all awake: step, the ground hears contacts", steps, count, Sleep.Never, () => PhysicsMeasurement.Step(0.02f), solverAwake,
            pit => pit.AddComponent<ContactListener>());
        var solverAsleep = Measure("all asleep: the solver alone", steps, count, Sleep.All, () => PhysicsMeasurement.StepSolverOnly(0.02f));
        Measure("all asleep: step", steps, count, Sleep.All, () => PhysicsMeasurement.Step(0.02f), solverAsleep);
        Measure("all asleep: step, the ground hears contacts", steps, count, Sleep.All, () => PhysicsMeasurement.Step(0.02f), solverAsleep,
            pit => pit.AddComponent<ContactListener>());

        var x = 0f;
        Measure("100 downward rays (a carve), per 100", steps / 10, count, Sleep.May, () =>
        {
            for (var i = 0; i < 100; i++) Physics2D.Raycast(new Vector2(-5f + i * 0.1f + x, 20f), Vector2.down);
            x = -x;
        });
        Measure("100 point overlaps, per 100", steps / 10, count, Sleep.May, () =>
        {
            for (var i = 0; i < 100; i++) Physics2D.OverlapPoint(new Vector2(-5f + i * 0.1f, 0f));
        });
        // Deformable ground: a 32-point edge piece under the resting dirt gets new points, then the next step.
        // Each replacement is followed by a step, as in play: the solver's broad phase only forgets the old
        // pieces' proxies during a step, so replacing again and again without one costs more each time.
        EdgeCollider2D? edge = null;
        var points = new List<Vector2>();
        var dip = 0f;
        Action<SceneObject> addPiece = _ =>
        {
            var piece = new SceneObject("ground piece");
            edge = piece.AddComponent<EdgeCollider2D>();
            points.Clear();
            for (var i = 0; i < 32; i++) points.Add(new Vector2(-8f + i * 0.5f, -4f));
            edge.SetPoints(points);
        };
        var plain = Measure("the step beside a 32-point edge piece", steps, count, Sleep.May, () => PhysicsMeasurement.Step(0.02f), null, addPiece);
        Measure("replace its 32 points, then the step", steps, count, Sleep.May, () =>
        {
            dip = dip == 0f ? 0.01f : 0f;
            for (var i = 0; i < points.Count; i++) points[i] = new Vector2(points[i].x, -4f - dip * (i % 3));
            edge!.SetPoints(points);
            PhysicsMeasurement.Step(0.02f);
        }, plain, addPiece);
        EngineRuntime.Reset();
    }

    private enum Sleep { Never, May, All }

    /// <summary>A fresh world: the pit and the circles, settled; then all woken, or stepped until all sleep.</summary>
    private static (SceneObject pit, List<Rigidbody2D> bodies) Pit(int count, Sleep sleep)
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
        for (var i = 0; i < 600; i++) PhysicsMeasurement.Step(0.02f);
        if (sleep == Sleep.All)
        {
            for (var i = 0; i < 5000 && Awake(bodies) > 0; i++) PhysicsMeasurement.Step(0.02f);
            if (Awake(bodies) > 0) Console.WriteLine($"  ({Awake(bodies)} bodies still awake after 5,600 steps)");
        }
        else
        {
            foreach (var b in bodies) b.WakeUp();
        }
        return (pit, bodies);
    }

    private static int Awake(List<Rigidbody2D> bodies) => bodies.Count(b => b.IsAwake());

    /// <summary>Hears every contact the ground has, as the deformable ground does with its dirt.</summary>
    private sealed class ContactListener : ScriptComponent
    {
        public int heard;

        protected override void OnCollisionStay2D(Collision2D collision) => heard += collision.contactCount;
    }

    private static double Measure(string label, int repeats, int count, Sleep sleep, Action action, double? baseline = null,
        Action<SceneObject>? prepare = null)
    {
        var times = new List<double>();
        var bytes = new List<double>();
        var awake = new List<int>();
        for (var round = 0; round < Rounds; round++)
        {
            PhysicsMeasurement.allowSleep = sleep != Sleep.Never;
            var (pit, bodies) = Pit(count, sleep);
            prepare?.Invoke(pit);
            for (var i = 0; i < 200; i++) action();
            GC.Collect();
            var before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            for (var i = 0; i < repeats; i++) action();
            sw.Stop();
            bytes.Add((GC.GetAllocatedBytesForCurrentThread() - before) / (double)repeats);
            times.Add(sw.Elapsed.TotalMilliseconds * 1000 / repeats);
            awake.Add(Awake(bodies));
        }
        PhysicsMeasurement.allowSleep = true;
        var us = times.Order().ElementAt(Rounds / 2);
        var ratio = baseline is { } b ? $"{us / b,9:0.00}x" : "-";
        Console.WriteLine($"{label,-48} {us,10:0.0} {bytes.Order().ElementAt(Rounds / 2),12:0} {awake.Order().ElementAt(Rounds / 2),6} {ratio,10}");
        return us;
    }
}
