using System.Collections;
using System.Diagnostics;
using Engine;
using Engine.Audio;
using Engine.Hosting;
using Engine.Input;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Testing;
using Pimo.Sandbox;
using Quorvik;

namespace Pimo.Bench;

/// <summary>
/// The soak: the app launched headless (a 1024 × 768 screen, the draws recorded, not rasterised) and the title played by
/// the scripted child story after story (a building, loads by the first machine on offer until it stands, its paint,
/// stickers, reveal and photo, back at the intro) for a number of frames, 1,000,000 unless told. At twenty points along
/// the run, after a full collection, it samples the managed heap and the live scene objects and components; it reports
/// them with the first tenth against the last (flat: no growth), the stories and loads played, the frames per second
/// and the warnings and errors logged.
/// </summary>
public sealed class TitleSoakBench : IBenchmark
{
    public string Name => "soak";

    public string Description => "the title played by the scripted child for 1,000,000 frames headless: heap and live objects sampled, first tenth against last";

    private const int Samples = 20;

    private readonly record struct Sample(int Frame, long Heap, int Objects, int Components, int Stories, int Loads, double Seconds);

    public void Run(string[] args)
    {
        var frames = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 1_000_000;
        var winter = args.Contains("winter");
        var scope = new EngineTestScope();
        _ = scope.UseDataFolder();
        // The scope's log watcher keeps every message, with the object it names, for a test's end; over a soak it would
        // keep every scene a message ever named. The soak counts warnings and errors itself.
        Engine.Debug.logHandler = null!;
        QualitySettings.antiAliasing = 1;
        RenderingSystem.Install(new RecordingGraphicsDevice(1024, 768) { rasterize = false });
        var input = new ScriptedInputBackend();
        EngineRuntime.AddSystem(new InputSystem(input));
        EngineRuntime.AddSystem(new AudioSystem());
        AudioSystem.device = new SilentAudioDevice();
        Engine.Debug.printDebugMessages = false;
        var warnings = 0;
        var errors = new List<string>();
        Application.logMessageReceived += (text, _, type) =>
        {
            if (type == LogType.Warning) warnings++;
            else if (type is LogType.Error or LogType.Exception or LogType.Assert && errors.Count < 10) errors.Add(text);
        };
        if (winter) ScriptedChild.UseWinterTheme();
        Engine.Random.InitState(2026);
        EngineBoot.Start(ScriptedChild.Bootstrap.ScenePath!);
        using var child = new ScriptedChild(input, keepTrace: false);

        var samples = new List<Sample>();
        var clock = Stopwatch.StartNew();
        var frame = 0;
        var interval = Math.Max(1, frames / Samples);
        IEnumerator Stories()
        {
            yield return child.ToTitleScreen();
            yield return child.StartTheTitle(winter ? ThemeType.Winter : ThemeType.Summer);
            while (true) yield return child.PlayAStory();
        }
        // The same moment of every load: the machine menu shown again, settled. Heap and objects there, load after load.
        var atMenu = new List<(long Heap, int Objects, int Cached, int Prototypes)>();
        var menu = Quorvik.QuorvikResources.GetSceneReference("MachineMenu");
        var shownAt = -1;
        bool Frame()
        {
            if (!scope.host.RunFrame()) return false;
            frame++;
            var shown = PimoNavigation.SceneNavigator.Instance is { IsReady: true } navigator && navigator.CurrentScene == menu;
            if (!shown) shownAt = -1;
            else if (shownAt < 0) shownAt = frame;
            else if (frame == shownAt + 60)
            {
                GC.Collect();
                GC.WaitForPendingFinalizers();
                GC.Collect();
                var (cached, prototypes) = BuildingPrototypes();
                atMenu.Add((GC.GetTotalMemory(false), EngineObject.FindObjectsOfType<Transform>(true).Length, cached, prototypes));
            }
            if (frame % interval != 0) return frame < frames;
            var sample = Take(frame, child, clock.Elapsed.TotalSeconds);
            samples.Add(sample);
            // Each sample as it is taken, so that a run stopped early still tells what it saw.
            Console.WriteLine($"sample {Row(sample)} ({sample.Seconds:0} s)");
            return frame < frames;
        }
        try
        {
            ScriptedChild.Run(Stories(), Frame);
        }
        catch (ScriptedChild.PlayFailed e)
        {
            Console.WriteLine($"the play stopped at frame {frame}: {e.Message.Split('\n')[0]}");
        }
        var seconds = clock.Elapsed.TotalSeconds;

        Console.WriteLine($"soak: {frame:N0} frames in {seconds:0} s ({frame / seconds:0} a second), {child.Buildings} buildings, {child.Loads} loads, " +
                          $"{(winter ? "winter" : "summer")}; {warnings} warnings, {errors.Count} errors logged");
        foreach (var e in errors) Console.WriteLine("  error: " + e);
        Console.WriteLine($"{"frame",10} {"heap MB",9} {"objects",8} {"components",11} {"stories",8} {"loads",6}");
        foreach (var s in samples) Console.WriteLine(Row(s));
        if (samples.Count >= 10)
        {
            var tenth = Math.Max(1, samples.Count / 10);
            var first = samples.Take(tenth).ToList();
            var last = samples.Skip(samples.Count - tenth).ToList();
            Console.WriteLine($"first tenth against last: heap {Mb(first.Average(s => s.Heap))} → {Mb(last.Average(s => s.Heap))} MB, " +
                              $"objects {first.Average(s => s.Objects):0} → {last.Average(s => s.Objects):0}, " +
                              $"components {first.Average(s => s.Components):0} → {last.Average(s => s.Components):0}");
        }
        if (atMenu.Count >= 10)
        {
            var tenth = Math.Max(1, atMenu.Count / 10);
            var first = atMenu.Take(tenth).ToList();
            var last = atMenu.Skip(atMenu.Count - tenth).ToList();
            Console.WriteLine($"at the machine menu, {atMenu.Count} times, first tenth against last: heap {Mb(first.Average(s => s.Heap))} → {Mb(last.Average(s => s.Heap))} MB, " +
                              $"objects {first.Average(s => s.Objects):0} → {last.Average(s => s.Objects):0} (least {atMenu.Min(s => s.Objects)}, most {atMenu.Max(s => s.Objects)}); " +
                              $"without the building prototypes kept for the blueprints played ({first.Average(s => s.Prototypes):0.#} → {last.Average(s => s.Prototypes):0.#} of them): " +
                              $"{first.Average(s => s.Objects - s.Cached):0} → {last.Average(s => s.Objects - s.Cached):0} (least {atMenu.Min(s => s.Objects - s.Cached)}, most {atMenu.Max(s => s.Objects - s.Cached)})");
        }
        Census();
        Growth();
        EngineRuntime.Quit();
    }

    /// <summary>
    /// The objects of the building prototypes the title keeps, one for each blueprint played (a cache bounded by the
    /// blueprints of the look), and how many prototypes.
    /// </summary>
    private static (int Objects, int Prototypes) BuildingPrototypes()
    {
        foreach (var t in EngineObject.FindObjectsOfType<Transform>(true))
        {
            if (t.parent != null || t.name != "Building Templates") continue;
            return (t.GetComponentsInChildren<Transform>(true).Length, t.childCount);
        }
        return (0, 0);
    }

    /// <summary>The names the live scene objects have most often at the end, to tell what piles up.</summary>
    private static void Census()
    {
        var names = EngineObject.FindObjectsOfType<Transform>(true)
            .GroupBy(t => $"[{t.sceneObject.scene.name}] " + (t.root == t ? "(root) " + t.name : t.root.name + "/" + t.name))
            .OrderByDescending(g => g.Count()).Take(40);
        Console.WriteLine("the loaded scenes, at the end: " + string.Join(", ", Enumerable.Range(0, SceneManager.sceneCount)
            .Select(i => SceneManager.GetSceneAt(i)).Select(s => $"{s.name} ({s.rootCount} roots)")));
        Console.WriteLine("the live scene objects most often named, at the end:");
        foreach (var g in names) Console.WriteLine($"  {g.Count(),6}  {g.Key}");
    }

    // The components counted by type at the samples, by the scene on show: the first sample in each scene and the last.
    private static readonly Dictionary<string, (Dictionary<string, int> First, Dictionary<string, int> Last)> ByScene = new();

    private static void Count(string scene)
    {
        var counts = new Dictionary<string, int>();
        foreach (var c in EngineObject.FindObjectsOfType<Component>(true))
        {
            var key = c.GetType().Name;
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        ByScene[scene] = ByScene.TryGetValue(scene, out var seen) ? (seen.First, counts) : (counts, counts);
    }

    /// <summary>For each scene on show at the samples, the component types that grew from its first sample to its last.</summary>
    private static void Growth()
    {
        foreach (var (scene, (first, last)) in ByScene)
        {
            var grown = last.Select(kv => (Type: kv.Key, Rise: kv.Value - first.GetValueOrDefault(kv.Key)))
                .Where(r => r.Rise != 0).OrderByDescending(r => Math.Abs(r.Rise)).Take(10).ToList();
            Console.WriteLine($"in \"{scene}\", first sample against last: " +
                              (grown.Count == 0 ? "no component type grew" : string.Join(", ", grown.Select(r => $"{r.Type} {r.Rise:+#;-#}"))));
        }
    }

    private static string Row(Sample s) => $"{s.Frame,10:N0} {s.Heap / 1048576.0,9:0.00} {s.Objects,8} {s.Components,11} {s.Stories,8} {s.Loads,6}";

    private static string Mb(double bytes) => (bytes / 1048576.0).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture);

    private static Sample Take(int frame, ScriptedChild child, double seconds)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Count(SceneManager.GetActiveScene().name);
        var objects = EngineObject.FindObjectsOfType<Transform>(true).Length;
        var components = EngineObject.FindObjectsOfType<Component>(true).Length;
        return new Sample(frame, GC.GetTotalMemory(false), objects, components, child.Buildings, child.Loads, seconds);
    }
}
