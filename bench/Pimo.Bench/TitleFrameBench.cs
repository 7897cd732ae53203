using System.Diagnostics;
using Engine;
using Engine.Hosting;
using Engine.Raylib;
using Engine.Rendering;
using Pimo.Sandbox;
using Quorvik;
using Quorvik.Driving;
using static Pimo.Bench.BenchStats;

namespace Pimo.Bench;

/// <summary>
/// The title's heaviest scene in the window (1280 × 720): the truck stopped at the excavator on the road, the scripted
/// child digging the pit and pouring into the bed with loose dirt tumbling and the metaball pass drawing it, opened as
/// <c>--quorvik Driving --machine Excavator --scripted-child</c> opens it, once the app's start-up check of its titles
/// has run (see <see cref="StartupCheckDone"/>). Every frame of the dig after the camera has settled
/// is measured: the CPU time of the engine's frame (scripts, physics, the drawing's submission; the present and the
/// wait for the display are left out) and the bytes it allocates, each split into physics, drawing and the rest. Needs
/// a display (under Xvfb the drawing is Mesa's software GL, on the CPU, so the present is not measured).
/// </summary>
public sealed class TitleFrameBench : IBenchmark
{
    public string Name => "titleframe";

    public string Description => "the excavator digging beside the truck on the road, in the window: CPU and bytes per frame against the budget (headless: the same without a window, the draws recorded)";

    /// <summary>The aim: a quarter of a 60-a-second frame.</summary>
    private const double BudgetMs = 16.7 * 0.25;

    /// <summary>Times the engine's frame from the host's call to the end-of-frame systems.</summary>
    private sealed class FrameClock : IEngineSystem
    {
        public readonly List<double> Ms = [];
        public readonly List<long> Bytes = [];
        /// <summary>Each measured frame's bytes of physics, drawing and input (the rest is the scripts').</summary>
        public readonly List<(long Physics, long Drawing, long Input)> Split = [];
        public readonly Stopwatch Watch = new();
        public long StartBytes;
        public bool Measuring, RoadOpened;
        public TimedSystem? Physics, Drawing, Input;
        private (long Physics, long Drawing, long Input) _start;

        public int Order => int.MaxValue;

        public void Begin(int frame)
        {
            _start = (Physics?.Bytes ?? 0, Drawing?.Bytes ?? 0, Input?.Bytes ?? 0);
            StartBytes = GC.GetAllocatedBytesForCurrentThread();
            Watch.Restart();
        }

        public void EndOfFrame()
        {
            Watch.Stop();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - StartBytes;
            var digging = DrivingController.Current is { State: DrivingState.StoppedAtMachine } scene && scene.StateTime > 2.5f;
            if (digging && !Measuring) Measuring = true;
            if (Measuring && !digging)
            {
                Application.Quit();
                return;
            }
            if (!Measuring) return;
            Ms.Add(Watch.Elapsed.TotalMilliseconds);
            Bytes.Add(bytes);
            Split.Add(((Physics?.Bytes ?? 0) - _start.Physics, (Drawing?.Bytes ?? 0) - _start.Drawing, (Input?.Bytes ?? 0) - _start.Input));
        }
    }

    public void Run(string[] args)
    {
        if (args.Contains("headless"))
        {
            RunHeadless();
            return;
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("titleframe needs a display (run it under xvfb-run).");
            return;
        }
        Engine.Scenes.EngineBoot.Prepare();
        using var host = new RaylibHost(new WindowOptions { width = 1280, height = 720, title = "Pimo frame budget" });
        Engine.Debug.printDebugMessages = false;
        ShellTest.Load(false);
        var clock = new FrameClock();
        TimedSystem? physics = null, drawing = null, input = null;
        host.Run(new HostRunOptions
        {
            frames = 12000,
            fixedStep = 1f / 60f,
            beforeFrame = frame =>
            {
                if (!clock.RoadOpened)
                {
                    if (!StartupCheckDone) return;
                    OpenTheRoad(clock);
                }
                // The physics and the drawing are timed apart once they are there; the counts start with the dig.
                if (physics == null && EngineRuntime.systems.Any(s => s.GetType().Name == "System2D"))
                {
                    physics = TimedSystem.Wrap(s => s.GetType().Name == "System2D");
                    drawing = TimedSystem.Wrap(s => s is RenderingSystem);
                    input = TimedSystem.Wrap(s => s is Engine.Input.InputSystem);
                    (clock.Physics, clock.Drawing, clock.Input) = (physics, drawing, input);
                }
                if (!clock.Measuring)
                {
                    physics?.Clear();
                    drawing?.Clear();
                    input?.Clear();
                }
                clock.Begin(frame);
            },
        });
        if (!EngineRuntime.hasQuit) EngineRuntime.Quit();
        Report(clock, physics, drawing, input, "window 1280 × 720");
    }

    /// <summary>
    /// The same dig without a window: the draws recorded, not rasterised, so that the scripts' and the physics' share
    /// and every byte allocated can be seen on a machine without a display.
    /// </summary>
    private static void RunHeadless()
    {
        var scope = new Engine.Testing.EngineTestScope(1f / 60f);
        Engine.Debug.logHandler = null!;
        RenderingSystem.Install(new RecordingGraphicsDevice(1280, 720) { rasterize = false });
        // The scripted child puts its own backend in.
        EngineRuntime.AddSystem(new Engine.Input.InputSystem(new Engine.Input.ScriptedInputBackend()));
        EngineRuntime.AddSystem(new Engine.Audio.AudioSystem());
        Engine.Audio.AudioSystem.device = new Engine.Audio.SilentAudioDevice();
        Engine.Debug.printDebugMessages = false;
        ShellTest.Load(false);
        var clock = new FrameClock();
        TimedSystem? physics = null, drawing = null, input = null;
        for (var frame = 0; frame < 12000 && !EngineRuntime.hasQuit; frame++)
        {
            if (!clock.RoadOpened)
            {
                if (!StartupCheckDone)
                {
                    if (!scope.host.RunFrame()) break;
                    continue;
                }
                OpenTheRoad(clock);
            }
            if (physics == null && EngineRuntime.systems.Any(s => s.GetType().Name == "System2D"))
            {
                physics = TimedSystem.Wrap(s => s.GetType().Name == "System2D");
                drawing = TimedSystem.Wrap(s => s is RenderingSystem);
                input = TimedSystem.Wrap(s => s is Engine.Input.InputSystem);
                (clock.Physics, clock.Drawing, clock.Input) = (physics, drawing, input);
            }
            if (!clock.Measuring)
            {
                physics?.Clear();
                drawing?.Clear();
                input?.Clear();
            }
            clock.Begin(frame);
            if (!scope.host.RunFrame()) break;
        }
        if (!EngineRuntime.hasQuit) EngineRuntime.Quit();
        Report(clock, physics, drawing, input, "headless, the draws recorded");
    }

    /// <summary>
    /// The app's start-up check of its titles runs five seconds after the first scene, which on the child's road falls
    /// in the intro or on the title screen: the bench boots into the shell's scene as the app does and opens the road
    /// once that check is done (a second more), so that the dig it measures is the one the child plays.
    /// </summary>
    private static bool StartupCheckDone => Engine.Time.time > PimoApp.ContentDownloader.RefreshAllContent.Delay + 1f;

    private static void OpenTheRoad(FrameClock clock)
    {
        clock.RoadOpened = true;
        Engine.Random.InitState(7);
        QuorvikStart.Load("Driving", MachineType.Excavator, null, null, autoplay: true, boot: false);
        EngineRuntime.AddSystem(clock);
    }

    private static void Report(FrameClock clock, TimedSystem? physics, TimedSystem? drawing, TimedSystem? input, string where)
    {
        var n = clock.Ms.Count;
        if (n == 0)
        {
            Console.WriteLine("titleframe: the dig was never reached");
            return;
        }
        var sorted = clock.Ms.Order().ToList();
        var total = clock.Ms.Sum();
        var allocating = clock.Bytes.Count(b => b > 0);
        Console.WriteLine($"titleframe: {n} frames of the excavator digging beside the truck ({where}, physics every 0.02 s)");
        Console.WriteLine(FormattableString.Invariant(
            $"CPU per frame: median {Median(clock.Ms):0.00} ms, 95th percentile {sorted[(int)(n * 0.95)]:0.00} ms, worst {sorted[^1]:0.00} ms; budget {BudgetMs:0.00} ms (25 % of 16.7)"));
        void Row(string part, double ms, long bytes) => Console.WriteLine(FormattableString.Invariant($"  {part,-26} {ms / n,8:0.000} ms {bytes / (double)n,10:0.0} bytes per frame"));
        var physicsMs = physics?.Watch.Elapsed.TotalMilliseconds ?? 0;
        var drawingMs = drawing?.Watch.Elapsed.TotalMilliseconds ?? 0;
        var inputMs = input?.Watch.Elapsed.TotalMilliseconds ?? 0;
        var physicsBytes = physics?.Bytes ?? 0;
        var drawingBytes = drawing?.Bytes ?? 0;
        var inputBytes = input?.Bytes ?? 0;
        Row("scripts and the rest", total - physicsMs - drawingMs - inputMs, clock.Bytes.Sum() - physicsBytes - drawingBytes - inputBytes);
        // The scripted child's touches reach the app through the scripted input backend, which schedules each one.
        Row("input (scripted touches)", inputMs, inputBytes);
        Row("physics", physicsMs, physicsBytes);
        Row("drawing (submission)", drawingMs, drawingBytes);
        Row("total", total, clock.Bytes.Sum());
        Console.WriteLine($"frames that allocated anything: {allocating} of {n}; median {Median(clock.Bytes.Select(b => (double)b).ToList()):0} bytes a frame; the most in one frame: {clock.Bytes.Max():N0} bytes");
        // Which part allocated in those frames. None of it is per frame: the physics' contact pool grows when the
        // loose dirt touches in more places than ever before, the drawing's when an animation frame's mesh is drawn
        // for the first time (its GPU copy) or a batch holds more than ever; the scripts' are the loose dirt of a
        // dump (docs/quorvik.md).
        var scripts = clock.Bytes.Select((b, i) => b - clock.Split[i].Physics - clock.Split[i].Drawing - clock.Split[i].Input).ToList();
        void Part(string part, IReadOnlyList<long> bytes) =>
            Console.WriteLine($"  {part,-26} allocated in {bytes.Count(b => b > 0),4} frames, the most {(bytes.Count > 0 ? bytes.Max() : 0),9:N0} bytes");
        Part("scripts and the rest", scripts);
        Part("input (scripted touches)", [.. clock.Split.Select(s => s.Input)]);
        Part("physics", [.. clock.Split.Select(s => s.Physics)]);
        Part("drawing (submission)", [.. clock.Split.Select(s => s.Drawing)]);
    }
}
