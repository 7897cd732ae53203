/*
 * Runs the creator scene untouched and reports how many bytes the thread running the frames
 * allocates in each one after a settling period. Both modes build the same scene and add a
 * FrameBytes system; before each frame they wrap the engine systems once, clear their counters
 * while settling, and call Begin. FrameBytes.EndOfFrame takes the difference and, at the last
 * measured frame, freezes the split and quits. Report subtracts the frozen parts from the summed
 * frames, so the two must cover the same frames.
 */
using Engine;
using Engine.Hosting;
using Engine.Raylib;
using Engine.Rendering;
using Pimo.Sandbox;
using static Pimo.Bench.BenchStats;

namespace Pimo.Bench;

/// <summary>
/// The character creator at rest, as <c>--creator</c> opens it: the hub wheel beside the character, nobody touching
/// it. Once it has settled, every frame's allocated bytes are counted, split into input, physics, drawing and the rest
/// (the scripts). The goal is none. Headless by default (the draws recorded, not rasterised); <c>window</c> runs it in
/// a window (needs a display, e.g. under Xvfb), with the app's own data folder as the desktop program has it; headless, an empty one.
/// </summary>
public sealed class CreatorRestBench : IBenchmark
{
    private const int SettleFrames = 360;
    /// <summary>
    /// An unset or unparsable BENCH_FRAMES gives 600. Zero or less does parse, and then no frame is
    /// recorded and Report says so.
    /// </summary>
    private static readonly int MeasuredFrames = int.TryParse(Environment.GetEnvironmentVariable("BENCH_FRAMES"), out var f) ? f : 600;

    public string Name => "creator";

    public string Description => "the character creator at rest (the hub beside the character): bytes allocated per frame once settled (goal: none; window: in a window)";

    private sealed class FrameBytes : IEngineSystem
    {
        public readonly List<long> Bytes = [];
        public long StartBytes;
        public int Frame;
        /// <summary>
        /// Null until the first frame is about to run, since the systems are wrapped only then.
        /// </summary>
        public Parts? Parts;

        public int Order => int.MaxValue;

        public void Begin() => StartBytes = GC.GetAllocatedBytesForCurrentThread();

        public void EndOfFrame()
        {
            // Read before the list is touched: growing it allocates too, but that falls between
            // this reading and the next Begin and so is not counted.
            var bytes = GC.GetAllocatedBytesForCurrentThread() - StartBytes;
            if (Bytes.Count >= MeasuredFrames) return;
            // Frame is compared before it is incremented: frames 0 to 359 are dropped and frame
            // 360 is the first recorded.
            if (Frame++ >= SettleFrames) Bytes.Add(bytes);
            if (Bytes.Count < MeasuredFrames) return;
            // The split is read now: a frame the host still runs after the quit is not counted.
            Parts?.Freeze();
            Application.Quit();
        }
    }

    public void Run(string[] args)
    {
        bool window = args.Contains("window");
        if (window && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("creator window needs a display (run it under xvfb-run).");
            return;
        }
        // Only the headless run uses this folder. The random name keeps runs side by side apart,
        // and the finally block removes it even when a run throws.
        var data = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "pimo-bench-" + Guid.NewGuid().ToString("N"))).FullName;
        try
        {
            if (window) RunWindow();
            else RunHeadless(data);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static void RunWindow()
    {
        Engine.Scenes.EngineBoot.Prepare();
        using var host = new RaylibHost(new WindowOptions { width = 1280, height = 720, title = "Pimo creator at rest" });
        Engine.Debug.printDebugMessages = false;
        // A fixed seed, set before the scene is built, so that runs draw the same random sequence.
        Engine.Random.InitState(7);
        CreatorSandbox.Build(null, grab: false);
        var clock = new FrameBytes();
        EngineRuntime.AddSystem(clock);
        Parts? parts = null;
        host.Run(new HostRunOptions
        {
            frames = SettleFrames + MeasuredFrames + 10,
            fixedStep = 1f / 60f,
            beforeFrame = _ =>
            {
                parts ??= clock.Parts = Parts.Wrap();
                // Frame holds the index of the coming frame here, so the last clear comes just
                // before frame 360, the first one recorded.
                if (clock.Frame <= SettleFrames) parts.Clear();
                // Begin comes last, which keeps the bytes spent on wrapping and clearing out of
                // the frame.
                clock.Begin();
            },
        });
        if (!EngineRuntime.hasQuit) EngineRuntime.Quit();
        Report(clock, parts, "window 1280 × 720");
    }

    private static void RunHeadless(string data)
    {
        var scope = new Engine.Testing.EngineTestScope(1f / 60f);
        // Set before Build, so the scene starts with the empty folder already in place.
        scope.host.SetPersistentDataPath(data);
        RenderingSystem.Install(new RecordingGraphicsDevice(1280, 720) { rasterize = false });
        EngineRuntime.AddSystem(new Engine.Input.InputSystem(new Engine.Input.ScriptedInputBackend()));
        EngineRuntime.AddSystem(new Engine.Audio.AudioSystem());
        Engine.Audio.AudioSystem.device = new Engine.Audio.SilentAudioDevice();
        Engine.Debug.printDebugMessages = false;
        Engine.Random.InitState(7);
        CreatorSandbox.Build(null, grab: false);
        var clock = new FrameBytes();
        EngineRuntime.AddSystem(clock);
        Parts? parts = null;
        // The loop normally ends when FrameBytes quits; the ten extra frames only bound it.
        for (var frame = 0; frame < SettleFrames + MeasuredFrames + 10 && !EngineRuntime.hasQuit; frame++)
        {
            parts ??= clock.Parts = Parts.Wrap();
            if (clock.Frame <= SettleFrames) parts.Clear();
            clock.Begin();
            if (!scope.host.RunFrame()) break;
        }
        if (!EngineRuntime.hasQuit) EngineRuntime.Quit();
        Report(clock, parts, "headless, the draws recorded");
    }

    /// <summary>The engine's systems timed apart, so that the bytes can be split between them.</summary>
    private sealed class Parts
    {
        public TimedSystem? Physics, Drawing, Input;
        /// <summary>
        /// Copies filled by Freeze and the only figures Report reads; they stay 0 until then.
        /// </summary>
        public long PhysicsBytes, DrawingBytes, InputBytes;

        public void Freeze() => (PhysicsBytes, DrawingBytes, InputBytes) = (Physics?.Bytes ?? 0, Drawing?.Bytes ?? 0, Input?.Bytes ?? 0);

        public static Parts Wrap()
        {
            // Gives null when no system matches; that part then reports 0 and its bytes show up
            // under scripts and the rest. Physics is matched by type name, so renaming that class
            // would have this effect.
            TimedSystem? Find(Func<IEngineSystem, bool> which) => EngineRuntime.systems.Any(which) ? TimedSystem.Wrap(which) : null;
            return new Parts
            {
                Physics = Find(s => s.GetType().Name == "System2D"),
                Drawing = Find(s => s is RenderingSystem),
                Input = Find(s => s is Engine.Input.InputSystem),
            };
        }

        public void Clear()
        {
            Physics?.Clear();
            Drawing?.Clear();
            Input?.Clear();
        }
    }

    private static void Report(FrameBytes clock, Parts? parts, string where)
    {
        var n = clock.Bytes.Count;
        if (n == 0)
        {
            Console.WriteLine("creator: no frame was measured");
            return;
        }
        long total = clock.Bytes.Sum();
        long physics = parts?.PhysicsBytes ?? 0, drawing = parts?.DrawingBytes ?? 0, input = parts?.InputBytes ?? 0;
        Console.WriteLine($"creator at rest: {n} frames after {SettleFrames} to settle ({where})");
        void Row(string part, long bytes) => Console.WriteLine(FormattableString.Invariant($"  {part,-22} {bytes / (double)n,10:0.0} bytes per frame"));
        // What no wrapped system accounts for. With 6,000 bytes over 600 frames and 1,200 of them
        // in drawing, this row shows 8.0 and drawing 2.0.
        Row("scripts and the rest", total - physics - drawing - input);
        Row("input", input);
        Row("physics", physics);
        Row("drawing (submission)", drawing);
        Row("total", total);
        Console.WriteLine($"frames that allocated anything: {clock.Bytes.Count(b => b > 0)} of {n}; median {Median(clock.Bytes.Select(b => (double)b)):0} bytes a frame; the most in one frame: {clock.Bytes.Max():N0} bytes");
    }
}
