using System.Diagnostics;
using Engine;
using Engine.Hosting;

namespace Pimo.Bench;

/// <summary>
/// The frame loop's own overhead: frames of a world with scripts that override Update and scripts that do not.
/// Reports time and managed allocation per frame in steady state.
/// </summary>
public sealed class FrameLoopBench : IBenchmark
{
    public string Name => "frameloop";

    public string Description => "frame loop overhead: 10,000 scripts with Update and 10,000 without";

    private sealed class Ticking : ScriptComponent
    {
        public int ticks;
        protected override void Update() => ticks++;
    }

    /// <summary>Overrides only callbacks that are not per frame, like most scripts.</summary>
    private sealed class Idle : ScriptComponent
    {
        public int wakes;
        protected override void Awake() => wakes++;
    }

    public void Run(string[] args)
    {
        int count = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 10_000;
        int frames = args.Length > 1 && int.TryParse(args[1], out var f) ? f : 2_000;
        Console.WriteLine($"frame loop, {frames} frames per case, after 300 warm-up frames");
        Console.WriteLine($"{"case",-36} {"µs/frame",10} {"ns/script",10} {"bytes/frame",12}");
        Measure("empty world", 0, 0, frames);
        Measure($"{count:N0} without Update", 0, count, frames);
        Measure($"{count:N0} with Update", count, 0, frames);
        Measure($"{count:N0} with + {count:N0} without", count, count, frames);
        EngineRuntime.Reset();
    }

    private static void Measure(string label, int ticking, int idle, int frames)
    {
        EngineRuntime.Reset();
        var host = new HeadlessHost();
        for (int i = 0; i < ticking; i++) new SceneObject("T").AddComponent<Ticking>();
        for (int i = 0; i < idle; i++) new SceneObject("I").AddComponent<Idle>();
        host.RunFrames(300);

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) host.RunFrame();
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;

        double usPerFrame = sw.Elapsed.TotalMilliseconds * 1000.0 / frames;
        int scripts = ticking + idle;
        string perScript = scripts == 0 ? "-" : $"{usPerFrame * 1000.0 / scripts:0.0}";
        Console.WriteLine($"{label,-36} {usPerFrame,10:0.0} {perScript,10} {(double)bytes / frames,12:0.0}");
    }
}
