using System.Diagnostics;
using System.Globalization;

namespace Pimo.Bench;

/// <summary>Figures the benchmarks report over their rounds.</summary>
internal static class BenchStats
{
    /// <summary>The middle value once sorted (of an even count, the upper of the two middle ones).</summary>
    public static double Median(IEnumerable<double> values)
    {
        double[] sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }

    /// <summary>
    /// Runs this benchmark program again on one core (bound to it by <c>taskset</c>, so the runtime finds one
    /// processor and every thread of the run takes turns on it), its output printed as it goes: the work a benchmark
    /// spreads over the cores then runs on one, and its processor time is its time. The processor time of work on
    /// many cores is not the same work's on one: where the machine's cores share their units (as virtual ones do),
    /// every thread runs slower while the others are busy. False, and nothing run, on a machine of one processor (or
    /// in such a run: its figures are those already printed) or without <c>taskset</c>. With
    /// <paramref name="optimisedAtOnce"/> the run compiles every method optimised the first time (no tiers): on one
    /// core the runtime's background recompiling waits its turn, and a benchmark of few rounds would time code still
    /// waiting to be optimised (the tessellation at 100 paths took four times its optimised time).
    /// </summary>
    public static bool RunOnOneCore(string[] args, bool optimisedAtOnce = false)
    {
        if (Environment.ProcessorCount == 1) return false;
        if (!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/taskset"))
        {
            Console.WriteLine("(no run on one core: it takes taskset, from util-linux)");
            return false;
        }
        Console.Out.Flush();
        var start = new ProcessStartInfo("/usr/bin/taskset") { UseShellExecute = false };
        foreach (string a in (string[])["-c", Thread.GetCurrentProcessorId().ToString(CultureInfo.InvariantCulture), "dotnet", typeof(BenchStats).Assembly.Location, .. args])
            start.ArgumentList.Add(a);
        if (optimisedAtOnce) start.Environment["DOTNET_TieredCompilation"] = "0";
        using var process = Process.Start(start)!;
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"The run on one core ({string.Join(' ', args)}) exited with {process.ExitCode}.");
        return true;
    }
}
