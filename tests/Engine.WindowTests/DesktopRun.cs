using System.Diagnostics;

namespace Engine.WindowTests;

/// <summary>Finds and runs the desktop executable that this test build goes with.</summary>
internal static class DesktopRun
{
    public static bool xvfbAvailable => FindOnPath("xvfb-run") != null;

    /// <summary>The reason window tests cannot run here, or null when they can.</summary>
    public static string? missingDisplayReason =>
        xvfbAvailable ? null : "xvfb-run is not installed (apt-get install xvfb xauth libgl1-mesa-dri)";

    public static bool onCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    /// <summary>The variable whose factor scales the time a run of the program is given (a loaded machine needs more).</summary>
    public const string TimeoutScaleVariable = "PIMO_TEST_TIMEOUT_SCALE";

    /// <summary>The time one run of the program is given unless <see cref="TimeoutScaleVariable"/> scales it.</summary>
    public static readonly TimeSpan BaseTimeLimit = TimeSpan.FromMinutes(3);

    /// <summary>
    /// The time one run of the program is given: <see cref="BaseTimeLimit"/> times the factor <paramref name="scale"/>
    /// (the value of <see cref="TimeoutScaleVariable"/>; none or empty is 1).
    /// </summary>
    /// <exception cref="ArgumentException">The factor is not a positive number (a dot for decimals).</exception>
    public static TimeSpan TimeLimit(string? scale)
    {
        if (string.IsNullOrWhiteSpace(scale)) return BaseTimeLimit;
        if (!double.TryParse(scale, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out double factor)
            || !double.IsFinite(factor) || factor <= 0 || factor > 1000)
        {
            throw new ArgumentException($"{TimeoutScaleVariable} scales the time each run of the program is given: a positive number such as 2 or 1.5, not '{scale}'.");
        }
        return BaseTimeLimit * factor;
    }

    public static string DesktopDll()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Pimo.slnx"))) dir = dir.Parent;
        if (dir == null) throw new InvalidOperationException($"No Pimo.slnx above {AppContext.BaseDirectory}.");
#if DEBUG
        const string Configuration = "Debug";
#else
        const string Configuration = "Release";
#endif
        var dll = Path.Combine(dir.FullName, "src", "Pimo.Desktop", "bin", Configuration, "net10.0", "Pimo.Desktop.dll");
        if (!File.Exists(dll)) throw new FileNotFoundException("The desktop executable is not built.", dll);
        return dll;
    }

    /// <summary>The built program copied to a folder of its own, so one test can damage or leave out its files.</summary>
    public static string CopyOfTheProgram()
    {
        string from = Path.GetDirectoryName(DesktopDll())!;
        string to = Path.Combine(Path.GetTempPath(), $"pimo-copy-{Guid.NewGuid():N}");
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return to;
    }

    /// <summary>
    /// Runs the executable with the options and reads back the pictures it took: one at each of the frames
    /// <paramref name="at"/> (--screenshot-at) and, with <paramref name="atEnd"/>, one of the frame it stops on
    /// (--screenshot), last; the run must pass <see cref="RunClean"/> having written them all. The picture files are
    /// gone once it returns.
    /// </summary>
    public static Shots Shoot(string[] args, int[]? at = null, bool atEnd = true, string[]? notInLog = null,
        bool headless = false, string? screen = null, string? dll = null)
    {
        at ??= [];
        var folder = Directory.CreateTempSubdirectory("pimo-shots-");
        try
        {
            string end = Path.Combine(folder.FullName, "end.png");
            string[] paths = [.. at.Select(f => Path.Combine(folder.FullName, $"at-{f}.png")), .. atEnd ? [end] : Array.Empty<string>()];
            string[] shotArgs = [.. at.SelectMany((f, i) => new[] { "--screenshot-at", $"{paths[i]}@{f}" }), .. atEnd ? ["--screenshot", end] : Array.Empty<string>()];
            string output = RunClean([.. args, .. shotArgs], notInLog, headless, screen, dll, paths);
            return new Shots(output, [.. paths.Select(Picture.Load)]);
        }
        finally
        {
            try { folder.Delete(recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// Runs the executable with the options and returns its log. The run must end with 0 having written the files
    /// <paramref name="written"/>, and no line of its log may hold one of <paramref name="notInLog"/> (null: "[Error]");
    /// a failure names the run, its exit code and the log's tail. The run goes in the window under xvfb-run; headless,
    /// on a screen of the given size ("WxH"), or as the copy of the program <paramref name="dll"/> where asked.
    /// </summary>
    public static string RunClean(string[] args, string[]? notInLog = null, bool headless = false, string? screen = null,
        string? dll = null, string[]? written = null)
    {
        if (!headless) Assert.True(xvfbAvailable, missingDisplayReason);
        var (exitCode, output) = headless ? Run(true, args)
            : dll != null ? RunCopy(dll, args)
            : screen != null ? RunOnScreen(screen, args)
            : Run(false, args);
        string run = $"{(headless ? "headless" : "window")} run of {string.Join(' ', args)}";
        string[] missing = [.. (written ?? []).Where(p => !File.Exists(p))];
        Assert.True(exitCode == 0 && missing.Length == 0,
            $"{run}: exit code {exitCode}{(missing.Length > 0 ? $", nothing written to {string.Join(", ", missing)}" : "")}\n{Tail(output)}");
        string[] bad = [.. output.Split('\n').Where(line => (notInLog ?? ["[Error]"]).Any(word => line.Contains(word, StringComparison.Ordinal)))];
        Assert.True(bad.Length == 0, $"{run}: exit code {exitCode}, but the log says\n{string.Join('\n', bad)}\n{Tail(output)}");
        return output;
    }

    /// <summary>The last lines of a run's log, for a failure's message.</summary>
    public static string Tail(string output, int lines = 60)
    {
        string[] all = output.TrimEnd().Split('\n');
        return all.Length <= lines ? $"log:\n{string.Join('\n', all)}" : $"log, last {lines} of {all.Length} lines:\n{string.Join('\n', all[^lines..])}";
    }

    /// <summary>Runs the executable (under xvfb-run unless headless) and returns its exit code and output.</summary>
    public static (int exitCode, string output) Run(bool headless, params string[] args) => Run(headless, false, args);

    /// <summary>Runs the executable straight, with no display at all (DISPLAY and WAYLAND_DISPLAY removed).</summary>
    public static (int exitCode, string output) RunWithoutDisplay(params string[] args) => Run(false, true, args);

    /// <summary>Runs the executable in the window under xvfb-run on a screen of that size ("WxH").</summary>
    public static (int exitCode, string output) RunOnScreen(string size, params string[] args) => Run(false, false, args, null, size);

    /// <summary>Runs a copy of the executable (the given Pimo.Desktop.dll) in the window under xvfb-run.</summary>
    public static (int exitCode, string output) RunCopy(string dll, params string[] args) => Run(false, false, args, dll);

    /// <summary>Runs the executable in the window under xvfb-run with its cache (XDG_CACHE_HOME) in the given folder, which outlives the run.</summary>
    public static (int exitCode, string output) RunWithCache(string cacheHome, params string[] args) => Run(false, false, args, cacheHome: cacheHome);

    /// <summary>Runs the executable straight on the given X display (":N"), with no other display named.</summary>
    public static (int exitCode, string output) RunOnDisplay(string display, params string[] args)
    {
        var start = NewStart("dotnet");
        start.ArgumentList.Add(DesktopDll());
        start.Environment["DISPLAY"] = display;
        start.Environment.Remove("WAYLAND_DISPLAY");
        foreach (var a in args) start.ArgumentList.Add(a);
        return Execute(start);
    }

    private static (int exitCode, string output) Run(bool headless, bool noDisplay, string[] args, string? dll = null, string screen = "1920x1080",
        string? cacheHome = null)
    {
        if (noDisplay || headless) return Execute(DirectStart(headless, noDisplay, args));
        // On a busy machine a virtual display now and then is gone before the program connects to it; that says
        // nothing about the program, so such a run is tried again on another display.
        (int exitCode, string output) result = default;
        for (int attempt = 0; attempt < 16; attempt++)
        {
            // A saturated machine can refuse displays for half a minute on end: the waits grow to ride that out.
            if (attempt > 0) Thread.Sleep(1000 * Math.Min(attempt, 5));
            // The X authority file lives in a folder of this run's own: xvfb-run's own temporary folder, when its
            // removal fails, turns the program's exit code into 5, which says nothing about the program.
            var authDir = Directory.CreateTempSubdirectory("pimo-xauth-");
            try
            {
                var authFile = Path.Combine(authDir.FullName, "Xauthority");
                File.WriteAllBytes(authFile, []);
                result = Execute(XvfbStart(args, dll ?? DesktopDll(), authFile, screen), cacheHome);
            }
            finally
            {
                try { authDir.Delete(recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            }
            if (result.exitCode == 0 || !DisplayWasLost(result.output)) break;
        }
        return result;
    }

    // The virtual display failed, not the program: it never started, went before the program could use it, or
    // xvfb-run could not clean up after it (it then exits with 5 in place of the program's own exit code).
    private static bool DisplayWasLost(string output) =>
        output.Contains("Failed to open display", StringComparison.Ordinal) ||
        output.Contains("Xvfb failed to start", StringComparison.Ordinal) ||
        output.Contains("xvfb-run: error: problem while cleaning up temporary directory", StringComparison.Ordinal);

    private static ProcessStartInfo DirectStart(bool headless, bool noDisplay, string[] args)
    {
        var start = NewStart("dotnet");
        start.ArgumentList.Add(DesktopDll());
        if (noDisplay)
        {
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");
        }
        else if (headless)
        {
            start.ArgumentList.Add("--headless");
        }
        foreach (var a in args) start.ArgumentList.Add(a);
        return start;
    }

    private static ProcessStartInfo XvfbStart(string[] args, string dll, string authFile, string screen)
    {
        var start = NewStart("xvfb-run");
        start.ArgumentList.Add("-f");
        start.ArgumentList.Add(authFile);
        // Each run takes a display number of its own. Not -a: its search for a free number from the start number
        // runs into the next run's number, and of two runs that start on one number at once the later one's program
        // talks to the other's server with the wrong key. A number already taken fails the start, and the run is
        // tried again on the next.
        start.ArgumentList.Add("-n");
        start.ArgumentList.Add(NextDisplayNumber().ToString(System.Globalization.CultureInfo.InvariantCulture));
        // A 24-bit screen larger than the window: the default screen is 8-bit and too small.
        start.ArgumentList.Add("-s");
        start.ArgumentList.Add($"-screen 0 {screen}x24");
        start.ArgumentList.Add("dotnet");
        start.ArgumentList.Add(dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        return start;
    }

    private static ProcessStartInfo NewStart(string fileName) => new()
    {
        FileName = fileName,
        RedirectStandardOutput = true,
        RedirectStandardError = true,
        UseShellExecute = false,
    };

    private static (int exitCode, string output) Execute(ProcessStartInfo start, string? cacheHome = null)
    {
        // Read before the program starts: a factor that is not a number stops the test before a run is left behind.
        string? scale = Environment.GetEnvironmentVariable(TimeoutScaleVariable);
        TimeSpan limit = TimeLimit(scale);
        // Each run keeps its preferences, downloads and cache in a data folder of its own (or the cache it is given):
        // runs side by side must not save over one another's files, nor read the user's.
        string data = Directory.CreateTempSubdirectory("pimo-window-test-").FullName;
        start.Environment["XDG_DATA_HOME"] = data;
        start.Environment["XDG_CACHE_HOME"] = cacheHome ?? Path.Combine(data, "cache");
        try
        {
            using var process = Process.Start(start)!;
            var stdout = process.StandardOutput.ReadToEndAsync();
            var stderr = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(limit))
            {
                process.Kill(entireProcessTree: true);
                throw new TimeoutException(TimeoutMessage(limit, scale));
            }
            return (process.ExitCode, stdout.Result + stderr.Result);
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>What a run that ran out of time says: the limit, and how a loaded machine allows more.</summary>
    internal static string TimeoutMessage(TimeSpan limit, string? scale) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "The desktop executable did not finish within {0:0.##} minutes{1}. On a loaded machine set {2} to a factor of that time "
            + "(e.g. {2}=3) to allow more.",
            limit.TotalMinutes, string.IsNullOrWhiteSpace(scale) ? "" : $" ({TimeoutScaleVariable}={scale.Trim()})", TimeoutScaleVariable);

    private static int s_displays;

    private static int NextDisplayNumber() =>
        200 + Environment.ProcessId % 200 * 64 + Interlocked.Increment(ref s_displays) % 64;

    public static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}

/// <summary>The pictures one run of the program took, in the order asked for (the end's last), and its log.</summary>
internal sealed record Shots(string output, Picture[] pictures)
{
    /// <summary>The last picture: the end's, where one was asked for.</summary>
    public Picture picture => pictures[^1];
}

/// <summary>
/// A test that needs a virtual display: skipped with the reason when xvfb-run is missing, except on CI
/// (CI=true), where a missing display is a failure of the machine set-up and must not pass unnoticed.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (DesktopRun.missingDisplayReason is { } reason && !DesktopRun.onCi) Skip = reason;
    }
}

/// <summary>A table of cases that needs a virtual display, skipped or failed as <see cref="WindowFactAttribute"/> says.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (DesktopRun.missingDisplayReason is { } reason && !DesktopRun.onCi) Skip = reason;
    }
}
