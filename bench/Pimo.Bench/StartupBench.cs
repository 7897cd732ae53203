using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using static Pimo.Bench.BenchStats;

namespace Pimo.Bench;

/// <summary>
/// Start-up time of the desktop app against a bare Raylib-cs program in the same run: from process start to the app's
/// first frame (the start-up scene) and to the first presented frame that shows the intro's own picture (the intro
/// current, its content switched on, no cover over it: the frame it wakes, as it comes in without a transition), to
/// the title screen's (which comes in under a fade: the frame after the fade has lifted), and to a bare program's first
/// frame (<c>bench/Pimo.BareWindow</c>: a window of the same size, one cleared frame, nothing of the engine), each
/// taken once the frame has been presented. The app prints its marks with <c>--startup-times</c>. The two are
/// started in turn, seven times each, and the medians and their ratios are printed. Run it under a display
/// (<c>xvfb-run -a dotnet run -c Release --project bench/Pimo.Bench -- startup</c>); building the benchmark builds
/// both programs.
/// </summary>
public sealed class StartupBench : IBenchmark
{
    public string Name => "startup";
    public string Description => "process start to the app's and the intro's first frame, against a bare Raylib-cs window";

    private const int Rounds = 7;

    public void Run(string[] args)
    {
        string desktop = Built("src", "Pimo.Desktop");
        string bareWindow = Built("bench", "Pimo.BareWindow");
        var bare = new List<double>();
        var app = new List<double>();
        var intro = new List<double>();
        var title = new List<double>();
        for (int round = 0; round < Rounds; round++)
        {
            bare.Add(ParseBare(Launch(bareWindow)));
            var marks = Launch(desktop, "--startup-times", "--frames", "420");
            app.Add(Mark(marks, "PimoApp/_Scenes_/Bootstrap"));
            intro.Add(Mark(marks, "PimoApp/_Scenes_/Intro"));
            title.Add(Mark(marks, "PimoApp/_Scenes_/Title"));
        }
        Console.WriteLine($"desktop program: {desktop}");
        Console.WriteLine($"bare program:    {bareWindow}");
        Console.WriteLine($"{"from process start to",-34} {"median ms",10} {"min ms",8} {"× bare",7} {"target",7}");
        Print("a bare program's first frame", bare, null, null);
        Print("the app's first frame", app, Median(bare), 1.5);
        Print("the intro's first frame", intro, Median(bare), 2.0);
        Print("the title screen", title, Median(bare), null);
    }

    private static void Print(string what, List<double> ms, double? bare, double? target)
    {
        string ratio = bare is { } b ? FormattableString.Invariant($"{Median(ms) / b:0.00}") : "";
        string goal = target is { } t ? FormattableString.Invariant($"≤ {t:0.0}") : "";
        Console.WriteLine(FormattableString.Invariant($"{what,-34} {Median(ms),10:0} {ms.Min(),8:0} {ratio,7} {goal,7}"));
    }

    // A program of this repository built beside this one: the same configuration, else Release, else Debug.
    private static string Built(string folder, string project)
    {
        string here = AppContext.BaseDirectory;
        var root = Path.GetFullPath(Path.Combine(here, "..", "..", "..", "..", ".."));
        string configuration = new DirectoryInfo(here).Parent!.Name;
        foreach (string c in new[] { configuration, "Release", "Debug" })
        {
            string path = Path.Combine(root, folder, project, "bin", c, "net10.0", project + ".dll");
            if (File.Exists(path)) return path;
        }
        throw new FileNotFoundException(
            $"{folder}/{project} is not built: build the benchmark, which builds it too (dotnet build -c Release bench/Pimo.Bench), or the solution (dotnet build -c Release Pimo.slnx).");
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
}
