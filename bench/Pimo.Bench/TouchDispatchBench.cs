using System.Diagnostics;
using Engine;
using Engine.Hosting;
using Engine.Input;
using PimoTouch;

namespace Pimo.Bench;

/// <summary>
/// Ten fingers moving over 500 single-touch observers, one frame at a time through the touch dispatcher: half the
/// observers claim every contact without swallowing (so every contact passes all of them), half refuse it. Reports
/// the time and the bytes allocated per frame once the fingers are down (the steady state).
/// </summary>
public sealed class TouchDispatchBench : IBenchmark
{
    public string Name => "touch-dispatch";

    public string Description => "10 touches dispatched to 500 observers per frame (time, bytes allocated)";

    public void Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 20000;
        EngineRuntime.Reset();
        var host = new HeadlessHost();
        var fingers = new TenFingers();
        EngineRuntime.AddSystem(new InputSystem(fingers));
        var dispatcher = TouchDispatcher.Instance!;
        for (int i = 0; i < 500; i++) dispatcher.Add(new Observer(i % 2 == 0), i % 7, swallowsTouches: false);

        host.RunFrames(200); // fingers down, bindings sorted, lists grown, code compiled
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        host.RunFrames(frames);
        clock.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;

        // The same frames without the dispatcher, to take the engine's own frame cost out.
        dispatcher.enabled = false;
        host.RunFrames(50);
        long baseBytes = GC.GetAllocatedBytesForCurrentThread();
        var baseline = Stopwatch.StartNew();
        host.RunFrames(frames);
        baseline.Stop();
        baseBytes = GC.GetAllocatedBytesForCurrentThread() - baseBytes;

        // The same frames with a script that reads the engine's touches ten times a frame, as game scripts do.
        new SceneObject("Reader").AddComponent<TouchReader>();
        host.RunFrames(50);
        long readBytes = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(frames);
        readBytes = GC.GetAllocatedBytesForCurrentThread() - readBytes;

        double perFrame = clock.Elapsed.TotalMilliseconds / frames, basePerFrame = baseline.Elapsed.TotalMilliseconds / frames;
        Console.WriteLine($"{frames} frames, 10 contacts, 500 observers (250 claim without swallowing, 250 refuse)");
        Console.WriteLine($"frame with dispatch     {perFrame * 1000,9:0.0} µs   {bytes / (double)frames,8:0.0} bytes");
        Console.WriteLine($"frame without dispatch  {basePerFrame * 1000,9:0.0} µs   {baseBytes / (double)frames,8:0.0} bytes");
        Console.WriteLine($"dispatch alone          {(perFrame - basePerFrame) * 1000,9:0.0} µs   {(bytes - baseBytes) / (double)frames,8:0.0} bytes");
        Console.WriteLine($"frame, Input.touches ×10 {"",8}      {readBytes / (double)frames,8:0.0} bytes");
        EngineRuntime.Reset();
    }

    /// <summary>Ten contacts that move a little every poll.</summary>
    private sealed class TenFingers : IInputBackend
    {
        private int _polls;

        public void Poll(InputSnapshot snapshot)
        {
            _polls++;
            for (int i = 0; i < 10; i++) snapshot.touches.Add(new TouchPoint(i, new Vector2(100 + i * 100 + _polls % 50, 300 + _polls % 30)));
            snapshot.touchSupported = true;
        }
    }

    private sealed class TouchReader : ScriptComponent
    {
        public float Sum;

        protected override void Update()
        {
            for (int read = 0; read < 10; read++)
                foreach (var touch in Input.touches) Sum += touch.position.x;
        }
    }

    private sealed class Observer(bool claims) : ISingleTouchObserver
    {
        public int Moves;

        public bool OnTouchBegan(PimoTouch.Touch touch) => claims;
        public void OnTouchMoved(PimoTouch.Touch touch) => Moves++;
        public void OnTouchEnded(PimoTouch.Touch touch) { }
        public void OnTouchCancelled(PimoTouch.Touch touch) { }
    }
}
