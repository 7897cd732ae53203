using System.Diagnostics;
using Engine;
using Engine.Hosting;
using Engine.Rendering;

namespace Pimo.Bench;

using Engine.Gui;

/// <summary>
/// The cost per frame of a GUI window of 50 controls (labels, buttons, toggles, sliders and fields in rows):
/// both GUI passes, ImGui's frame and the hand-over of its draw lists to the device, which does not paint here;
/// draw calls and bytes allocated per frame (<c>dotnet run -c Release --project bench/Pimo.Bench -- gui</c>).
/// </summary>
public sealed class GuiBench : IBenchmark
{
    public string Name => "gui";
    public string Description => "a GUI window of 50 controls: frame cost, draw calls and bytes per frame";

    public void Run(string[] args)
    {
        EngineRuntime.Reset();
        var device = new RecordingGraphicsDevice(1280, 720) { rasterize = false };
        RenderingSystem.Install(device);
        var host = new HeadlessHost();
        new SceneObject("GUI").AddComponent<FiftyControls>();
        host.RunFrames(60);
        const int Frames = 300;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        host.RunFrames(Frames);
        watch.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Console.WriteLine($"{"case",-34} {"ms/frame",9} {"calls",6} {"bytes/frame",12}");
        Console.WriteLine($"{"GUI window, 50 controls",-34} {watch.Elapsed.TotalMilliseconds / Frames,9:0.000} {GuiSystem.drawCalls,6} {bytes / Frames,12:N0}");
        EngineRuntime.Reset();
    }

    private sealed class FiftyControls : ScriptComponent
    {
        private Rect _window = new(40, 40, 900, 640);
        private readonly bool[] _toggles = new bool[10];
        private readonly float[] _sliders = new float[10];
        private readonly string[] _fields = Enumerable.Range(0, 10).Select(i => $"Field {i}").ToArray();

        // A steady GUI holds what it hands the GUI: the rows' texts and the window's function are made once, not in
        // every pass (a method group turned into a delegate in each call is a new object each time).
        private readonly string[] _labels = Enumerable.Range(0, 10).Select(i => $"Row <b>{i}</b>").ToArray();
        private Action<int>? _contents;

        protected override void OnGUI() => _window = GUI.Window(1, _window, _contents ??= Contents, "Fifty controls");

        private void Contents(int id)
        {
            for (int row = 0; row < 10; row++)
            {
                GUILayout.BeginHorizontal();
                GUILayout.Label(_labels[row], GUILayout.Width(90));
                GUILayout.Button("Press");
                _toggles[row] = GUILayout.Toggle(_toggles[row], "On");
                _sliders[row] = GUILayout.HorizontalSlider(_sliders[row], 0f, 1f, GUILayout.Width(160));
                _fields[row] = GUILayout.TextField(_fields[row], GUILayout.Width(180));
                GUILayout.EndHorizontal();
            }
        }
    }
}
