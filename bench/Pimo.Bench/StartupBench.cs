using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Engine;
using Engine.Hosting;
using Engine.Raylib;

namespace Pimo.Bench;

/// <summary>
/// Start-up time of the desktop app: from process start to the first frame of the intro on the screen, and to the
/// title screen, against a bare window (a process that opens a window and presents one empty frame) in the same
/// run. Each is started afresh five times and the medians are printed. Run it under a display, after a build of the
/// desktop program (<c>dotnet build -c Release src/Pimo.Desktop</c>, then
/// <c>xvfb-run -a dotnet run -c Release --project bench/Pimo.Bench -- startup</c>).
/// </summary>
public sealed class StartupBench : IBenchmark
{
    public string Name => "startup";
    public string Description => "process start to the intro's first frame and to the title screen, against a bare window";

    private const int Rounds = 5;

    public void Run(string[] args)
    {
        if (args.Length > 0 && args[0] == "--bare-window")
        {
            BareWindow();
            return;
        }
        string desktop = DesktopDll();
        var bare = new List<double>();
        var intro = new List<double>();
        var title = new List<double>();
        for (int round = 0; round < Rounds; round++)
        {
            bare.Add(ParseBare(Launch(typeof(StartupBench).Assembly.Location, Name, "--bare-window")));
            var marks = Launch(desktop, "--startup-times", "--frames", "420");
            intro.Add(Mark(marks, "PimoApp/_Scenes_/Intro"));
            title.Add(Mark(marks, "PimoApp/_Scenes_/Title"));
        }
        Console.WriteLine($"desktop program: {desktop}");
        Console.WriteLine($"{"from process start to",-34} {"median ms",10} {"min ms",8}");
        Print("a bare window's first frame", bare);
        Print("the intro's first frame", intro);
        Print("the title screen", title);
        Console.WriteLine(FormattableString.Invariant($"the intro comes {Median(intro) - Median(bare):0} ms after a bare window would"));
    }

    private static void Print(string what, List<double> ms) =>
        Console.WriteLine(FormattableString.Invariant($"{what,-34} {Median(ms),10:0} {ms.Min(),8:0}"));

    private static double Median(List<double> values) => values.Order().ElementAt(values.Count / 2);

    // The desktop program beside this one's build output: the same configuration, else Debug.
    private static string DesktopDll()
    {
        string here = AppContext.BaseDirectory;
        var root = Path.GetFullPath(Path.Combine(here, "..", "..", "..", "..", ".."));
        string configuration = new DirectoryInfo(here).Parent!.Name;
        foreach (string c in new[] { configuration, "Release", "Debug" })
        {
            string path = Path.Combine(root, "src", "Pimo.Desktop", "bin", c, "net10.0", "Pimo.Desktop.dll");
            if (File.Exists(path)) return path;
        }
        throw new FileNotFoundException("Build the desktop program first (dotnet build -c Release src/Pimo.Desktop).");
    }

    private static string Launch(string dll, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(dll);
        foreach (string a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        string output = process.StandardOutput.ReadToEnd();
        process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"{Path.GetFileName(dll)} {string.Join(' ', args)} exited with {process.ExitCode}:\n{output}");
        return output;
    }

    private static double Mark(string output, string scene)
    {
        var m = Regex.Match(output, $@"startup: {Regex.Escape(scene)} on screen at frame \d+, (\d+) ms");
        if (!m.Success) throw new InvalidOperationException($"No start-up mark for {scene}:\n{output}");
        return double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    private static double ParseBare(string output)
    {
        var m = Regex.Match(output, @"bare window: (\d+) ms");
        if (!m.Success) throw new InvalidOperationException("The bare window gave no time:\n" + output);
        return double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    // A window with nothing in it: one frame presented, then the time since this process started.
    private static void BareWindow()
    {
        var processStart = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        using var host = new RaylibHost(new WindowOptions { width = 1024, height = 768, title = "Pimo bare window" });
        host.Run(new HostRunOptions { frames = 1 });
        Console.WriteLine(FormattableString.Invariant($"bare window: {(DateTime.UtcNow - processStart).TotalMilliseconds:0} ms"));
        EngineRuntime.Quit();
    }
}
