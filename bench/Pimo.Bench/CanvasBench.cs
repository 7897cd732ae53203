using System.Diagnostics;
using Engine;
using Engine.Hosting;
using Engine.Rendering;

namespace Pimo.Bench;

using Engine.Canvas;

/// <summary>
/// The engine's own cost of a canvas of 200 controls (buttons with labels) per frame: layout, batching and the
/// draw calls handed to the device, static and with one label changing every frame, and the bytes allocated
/// per frame. The recording device does not paint here, so the times are the canvas's CPU work alone
/// (<c>dotnet run -c Release --project bench/Pimo.Bench -- canvas</c>).
/// </summary>
public sealed class CanvasBench : IBenchmark
{
    public string Name => "canvas";
    public string Description => "200 canvas controls: frame cost, draw calls and bytes per frame, static and with one changing text";

    public void Run(string[] args)
    {
        Console.WriteLine($"{"case",-34} {"ms/frame",9} {"calls",6} {"bytes/frame",12}");
        Measure("200 controls, unchanged", changing: false);
        Measure("200 controls, one text changing", changing: true);
    }

    private static void Measure(string name, bool changing)
    {
        EngineRuntime.Reset();
        var device = new RecordingGraphicsDevice(1280, 720) { rasterize = false };
        RenderingSystem.Install(device);
        var host = new HeadlessHost();
        var cam = new SceneObject("Camera").AddComponent<Camera>();
        cam.orthographic = true;
        var canvas = DefaultControls.CreateCanvas("Bench", 0, new Vector2(1280, 720));
        Text? label = null;
        for (int i = 0; i < 200; i++)
        {
            var b = DefaultControls.CreateButton(canvas.transform, $"Button {i}", new Vector2(110, 28), 14);
            b.rectTransform.anchoredPosition = new Vector2(-580 + i % 10 * 120, -330 + i / 10 * 34);
            label ??= b.sceneObject.GetComponentInChildren<Text>();
        }
        // Warmed up as measured: the changing label's first change sizes the batch for its text once.
        for (int f = 0; f < 60; f++)
        {
            if (changing) label!.text = (f % 2 == 0) ? "Tick" : "Tock";
            host.RunFrame();
        }
        const int Frames = 300;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int f = 0; f < Frames; f++)
        {
            if (changing) label!.text = (f % 2 == 0) ? "Tick" : "Tock";
            host.RunFrame();
        }
        watch.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Console.WriteLine($"{name,-34} {watch.Elapsed.TotalMilliseconds / Frames,9:0.000} {CanvasSystem.drawCalls,6} {bytes / Frames,12:N0}");
        EngineRuntime.Reset();
    }
}
