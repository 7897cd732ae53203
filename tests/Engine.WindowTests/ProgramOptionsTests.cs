/*
 * These tests start the desktop program as a child process through DesktopRun and judge it by its
 * exit code, its printed text and the PNG files it writes. The help tests turn the --help text and
 * the README into the same list of option and description pairs, so that the two can be compared
 * with each other and with Sandboxes.All. The other tests open sandboxes, start the app with a
 * cache folder or from a copy of the program, feed it bad options, or check its log and its
 * pictures. Each test that writes files makes its own uniquely named path under the temp folder
 * and removes it in a finally block, so the tests share no files of their own.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Engine.Rendering;
using Pimo.Sandbox;

namespace Engine.WindowTests;

/// <summary>
/// The desktop program's options come from two tables, its own and the sandboxes' (Pimo.Sandbox): <c>--help</c>
/// prints both, the README's option tables must say the same, every sandbox of the table opens in the window, and the
/// program without the sandboxes' assembly still opens the app.
/// </summary>
public class ProgramOptionsTests
{
    /// <summary>The value a sandbox must be given to open, for the sandboxes whose value is not optional.</summary>
    private static readonly Dictionary<string, string> ExampleValues = new() { ["--play-animation"] = "BrandIntro", ["--quorvik"] = "Intro" };

    /// <summary>
    /// Climbs five folders up from the one holding the desktop program's assembly, so it depends on
    /// how deep the build output lies: a change to that depth breaks this path, and the README
    /// comparison with it.
    /// </summary>
    private static string Readme() => File.ReadAllText(Path.Combine(Path.GetDirectoryName(DesktopRun.DesktopDll())!, "..", "..", "..", "..", "..", "README.md"));

    /// <summary>The rows of --help's option list (option column, description), a wrapped description joined again.</summary>
    private static List<(string option, string description)> HelpRows(string help)
    {
        // Rows keep the order in which the help prints them, and both comparisons made with the
        // result depend on that order.
        var rows = new List<(string option, string description)>();
        foreach (var line in help.Split('\n').Select(l => l.TrimEnd('\r')))
        {
            // A row is two spaces, an option with at most one value word, at least two spaces,
            // then the description: "  --frames N   Stop after N" gives "--frames N" and "Stop
            // after N". An option column of three words would not match. A line that is no row
            // joins the last one only if indented by six spaces or more, so the usage lines before
            // the first row are dropped.
            var row = Regex.Match(line, @"^  (--\S+(?: \S+)?)\s{2,}(.+)$");
            if (row.Success) rows.Add((row.Groups[1].Value, row.Groups[2].Value));
            else if (rows.Count > 0 && Regex.IsMatch(line, @"^\s{6,}\S")) rows[^1] = (rows[^1].option, rows[^1].description + " " + line.Trim());
        }
        return rows;
    }

    /// <summary>The README's option rows: "| `OPTION` | DESCRIPTION |", with "\|" read as "|".</summary>
    private static List<(string option, string description)> ReadmeRows(string readme) =>
        readme.Split('\n').Select(l => Regex.Match(l.TrimEnd('\r'), @"^\| `([^`]+)` \| (.+) \|$")).Where(m => m.Success)
            .Select(m => (m.Groups[1].Value.Replace("\\|", "|"), m.Groups[2].Value.Replace("\\|", "|"))).ToList();

    /// <summary>
    /// The reverse of ReadmeRows: it escapes each "|" again, since a bare one would end the table
    /// cell. Its result goes into the failure message, ready to be pasted into the README.
    /// </summary>
    private static string AsReadme(IEnumerable<(string option, string description)> rows) =>
        string.Join("\n", rows.Select(r => $"| `{r.option.Replace("|", "\\|")}` | {r.description.Replace("|", "\\|")} |"));

    /// <summary>
    /// Needs no window, as --help runs headless. The comparison has two steps: the help against the
    /// sandbox table, then the README against the help.
    /// </summary>
    [Fact]
    public void Help_prints_the_sandbox_table_and_the_readme_says_the_same()
    {
        var (exitCode, help) = DesktopRun.Run(headless: true, "--help");
        Assert.True(exitCode == 0, $"exit code {exitCode}:\n{help}");
        Assert.StartsWith("usage:", help);
        var rows = HelpRows(help);

        // The sandboxes' part of the help is the table, row for row.
        var table = Sandboxes.All.Select(s => (s.Column, s.Description)).ToList();
        // Only the tail of the rows is compared, because the program's own options come first.
        // With 30 rows and a table of 20, the first 10 are skipped.
        Assert.Equal(table, rows.Skip(rows.Count - table.Count).ToList());
        Assert.All(Sandboxes.All, s => Assert.Contains(s.Usage, help));

        // The README lists the same options in the same order, each with the same words.
        var readme = ReadmeRows(Readme());
        // Compares pairs in order, so a moved row fails just as a reworded one does.
        Assert.True(rows.SequenceEqual(readme), "the README's option tables should read:\n" + AsReadme(rows));
    }

    /// <summary>
    /// Options and flags are pooled into one list, so a flag shared by two sandboxes, or one named
    /// like a sandbox's option, makes the distinct count smaller than the full count.
    /// </summary>
    [Fact]
    public void Every_sandbox_flag_belongs_to_one_sandbox_and_every_option_is_named_once()
    {
        var names = Sandboxes.All.Select(s => s.Option).Concat(Sandboxes.All.SelectMany(s => s.Flags)).ToList();
        Assert.Equal(names.Count, names.Distinct().Count());
        // Lower-case letters and hyphens only, starting with a letter and at least two characters
        // long after the dashes.
        Assert.All(names, n => Assert.Matches("^--[a-z][a-z-]+$", n));
    }

    /// <summary>
    /// One test case for each entry of the table, so a newly added sandbox is tested without a
    /// change here, unless it needs an example value.
    /// </summary>
    public static TheoryData<string> SandboxOptions => new(Sandboxes.All.Select(s => s.Option));

    [WindowTheory]
    [MemberData(nameof(SandboxOptions))]
    public void Every_sandbox_of_the_table_opens_in_the_window(string option)
    {
        Assert.True(DesktopRun.xvfbAvailable, DesktopRun.missingDisplayReason);
        var sandbox = Sandboxes.Find(option)!;
        // A value written in square brackets is optional, so such a sandbox is opened with its
        // option alone.
        bool needsValue = sandbox.TakesValue && !sandbox.Value.StartsWith('[');
        // Stops with an instruction when a new sandbox requires a value and none is listed,
        // instead of failing on the dictionary lookup in the next line.
        Assert.True(!needsValue || ExampleValues.ContainsKey(option), $"give {option} an example value in {nameof(ExampleValues)}");
        string[] args = needsValue ? [option, ExampleValues[option]] : [option];
        var path = Path.Combine(Path.GetTempPath(), $"pimo-sandbox-{Guid.NewGuid():N}.png");
        try
        {
            // The sandboxes that wait for the title's resources (a bundle opened on a worker) have their first
            // picture some frames in; on a busy machine five frames can all come before it.
            var (exitCode, output) = DesktopRun.Run(false, [.. args, "--frames", "120", "--screenshot", path]);
            // Checked before the file is decoded, so that a failed start reports the program's
            // output and not a missing file.
            Assert.True(exitCode == 0 && File.Exists(path), $"exit code {exitCode}:\n{output}");
            Assert.DoesNotContain("[Error]", output);
            Assert.DoesNotContain("[Exception]", output);
            var (width, height, rgba) = PngCodec.Decode(File.ReadAllBytes(path));
            Assert.Equal(SandboxStart.DefaultWindowSize, (width, height));
            var colours = new HashSet<int>();
            // Looks at every 97th pixel: the step is 388 bytes, a multiple of four, so the index
            // always lands on a red byte. The three channels are packed into one number and alpha
            // is left out.
            for (int i = 0; i < rgba.Length; i += 4 * 97) colours.Add(rgba[i] << 16 | rgba[i + 1] << 8 | rgba[i + 2]);
            // A picture of one flat colour gives a count of 1; at least four different sampled
            // colours are needed to pass.
            Assert.True(colours.Count > 3, $"{option} drew a blank picture");
        }
        finally
        {
            if (File.Exists(path)) File.Delete(path);
        }
    }

    [WindowFact]
    public void The_apps_start_keeps_its_compile_record_in_the_cache_and_the_next_start_runs_with_it()
    {
        // A new, empty folder, so the first start cannot find a record from an earlier run.
        var cache = Directory.CreateTempSubdirectory("pimo-cache-");
        try
        {
            var (firstExit, firstOutput) = DesktopRun.RunWithCache(cache.FullName, "--frames", "5");
            Assert.True(firstExit == 0, $"exit code {firstExit}:\n{firstOutput}");
            // The path below the cache folder is part of what is tested: moving or renaming the
            // record in the program means changing it here.
            var record = new FileInfo(Path.Combine(cache.FullName, "pimo", "startup", "app.jitprofile"));
            Assert.True(record.Exists && record.Length > 0, $"no compile record at {record.FullName}");

            // Same folder as before, so this start finds the record the first one left.
            var (nextExit, nextOutput) = DesktopRun.RunWithCache(cache.FullName, "--frames", "5");
            Assert.True(nextExit == 0, $"exit code {nextExit}:\n{nextOutput}");
            Assert.DoesNotContain("Exception", nextOutput);
        }
        finally
        {
            cache.Delete(recursive: true);
        }
    }

    [WindowFact]
    public void Without_the_sandboxes_the_program_opens_the_app_and_refuses_their_options()
    {
        Assert.True(DesktopRun.xvfbAvailable, DesktopRun.missingDisplayReason);
        // The assembly is deleted from a copy, since deleting it from the build output would break
        // the other tests that start the program there.
        string copy = DesktopRun.CopyOfTheProgram();
        try
        {
            File.Delete(Path.Combine(copy, "Pimo.Sandbox.dll"));
            string dll = Path.Combine(copy, "Pimo.Desktop.dll");
            var (appExit, appOutput) = DesktopRun.RunCopy(dll, "--frames", "5");
            Assert.True(appExit == 0, $"exit code {appExit}:\n{appOutput}");
            Assert.DoesNotContain("Exception", appOutput);

            // Without the sandboxes their options count as unknown, with exit code 2 as for any
            // bad option, but the message also says why.
            var (sandboxExit, sandboxOutput) = DesktopRun.RunCopy(dll, "--ui-test", "--frames", "5");
            Assert.True(sandboxExit == 2, $"exit code {sandboxExit}:\n{sandboxOutput}");
            Assert.Contains("Unknown option '--ui-test' (the sandboxes are not installed beside the program).", sandboxOutput);

            var (helpExit, help) = DesktopRun.RunCopy(dll, "--help");
            Assert.True(helpExit == 0, $"exit code {helpExit}:\n{help}");
            // The program's own options must still be listed when the sandboxes' part of the help
            // is gone.
            Assert.Contains("--frames N", help);
            Assert.DoesNotContain("--ui-test", help);
        }
        finally
        {
            Directory.Delete(copy, recursive: true);
        }
    }

    /// <summary>
    /// Each case gives the expected message first, then the arguments. A missing value and a bad
    /// one may share a message, as with --frames alone and --frames 0. An option is not taken as
    /// the value of the one before it: in "--pan --fling", --pan is reported as lacking its value.
    /// The message is searched for within the output, so a case may hold just its beginning.
    /// </summary>
    [Theory]
    [InlineData("Unknown option '--bogus'.", "--bogus")]
    [InlineData("--frames needs a positive number.", "--frames", "0")]
    [InlineData("--frames needs a positive number.", "--frames")]
    [InlineData("--screenshot needs a file name.", "--screenshot")]
    [InlineData("--screenshot-at needs FILE.png@FRAME", "--screenshot-at", "shot.png")]
    [InlineData("--screenshot-at needs FILE.png@FRAME", "--screenshot-at", "shot.png@0")]
    [InlineData("--screenshot-at needs FILE.png@FRAME", "--screenshot-at", "@5")]
    [InlineData("Choose one sandbox.", "--ui-test", "--sounds")]
    [InlineData("--dig and --slow-device go with --ground-sandbox.", "--dig")]
    [InlineData("--drive goes with --physics-sandbox.", "--ground-sandbox", "--drive")]
    [InlineData("--artboard takes a window size WxH", "--artboard", "5x5")]
    [InlineData("--shell-test takes home or nothing", "--shell-test", "away")]
    [InlineData("--play-animation needs the name of an animation.", "--play-animation")]
    [InlineData("--seed needs a value after it (--seed N).", "--quorvik", "Driving", "--seed")]
    [InlineData("--pan needs a value after it (--pan END).", "--playset", "--pan", "--fling")]
    [InlineData("Unknown option 'stray'.", "--ui-test", "stray")]
    [InlineData("--play-animation Nope: no mesh animation is packaged", "--play-animation", "Nope")]
    [InlineData("--locale xx: no language of that name is known", "--locale", "xx")]
    [InlineData("--locale zz-ZZ: no language of that name is known", "--locale", "zz-ZZ")]
    [InlineData("--locale needs a locale", "--locale")]
    [InlineData("--screenshot writes PNG pictures: name a .png file, not 'shot.jpg'.", "--screenshot", "shot.jpg")]
    [InlineData("--screenshot-at writes PNG pictures: name a .png file, not 'shot'.", "--screenshot-at", "shot@5")]
    [InlineData("--gallery: there is no folder '/nonexistent/pimo-gallery'.", "--gallery", "/nonexistent/pimo-gallery")]
    public void Bad_options_are_refused_with_the_usage(string message, params string[] args)
    {
        var (exitCode, output) = DesktopRun.Run(headless: true, args);
        Assert.True(exitCode == 2, $"exit code {exitCode}:\n{output}");
        Assert.Contains(message, output);
        Assert.Contains("usage:", output);
    }

    [WindowFact]
    public void A_scripted_child_whose_picture_folder_cannot_be_made_stops_with_exit_code_1_and_says_why()
    {
        // A plain file stands where the parent folder would have to be, so making a folder below
        // it fails whatever rights the user running the test has.
        string blocker = Path.Combine(Path.GetTempPath(), $"pimo-not-a-folder-{Guid.NewGuid():N}");
        File.WriteAllText(blocker, "a file where the folder would go");
        try
        {
            string folder = Path.Combine(blocker, "pictures");
            var clock = Stopwatch.StartNew();
            var (exitCode, output) = DesktopRun.Run(headless: false, "--quorvik", "Intro", "--scripted-child", "--pictures", folder);
            Assert.True(exitCode == 1, $"exit code {exitCode}:\n{output}");
            Assert.Contains($"The pictures cannot be written: the folder '{folder}' cannot be made", output);
            // The time includes starting the process. The limit tells a run that stops on the
            // error from one that plays on without its pictures.
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(45), $"took {clock.Elapsed}");
        }
        finally
        {
            File.Delete(blocker);
        }
    }

    /// <summary>
    /// The app's title opened straight, the creator left for the title screen and the building site print as the app
    /// does: warnings and errors only, each warning once (the run has no sound card and no moments account); the
    /// developers' lines, the sandbox's own account of where the run went among them, come with --verbose.
    /// </summary>
    [WindowTheory]
    [InlineData("quorvik: the machine is", "--quorvik", "Driving", "--frames", "200")]
    [InlineData("creator: leaving for the title screen", "--creator", "--click", "1178,82@150", "--click", "1178,82@220", "--click", "1178,82@290", "--frames", "420")]
    [InlineData("[Log]", "--site-sandbox", "--frames", "120")]
    public void An_ordinary_run_prints_each_warning_once_and_nothing_below_them_and_its_developers_lines_only_with_verbose(string developersLine,
        params string[] args)
    {
        var output = DesktopRun.RunClean(args, ["[Error]", "[Exception]"]);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // Whatever does not start with "[Warning]" counts, untagged lines too, so a warning that
        // ran over two lines would fail here by its second line.
        string[] below = [.. lines.Where(l => !l.StartsWith("[Warning]", StringComparison.Ordinal))];
        Assert.True(below.Length == 0, $"lines below a warning:\n{string.Join('\n', below)}");
        // Lines are compared by their exact text, so the same warning with a different number in
        // it is not a repeat.
        string[] repeated = [.. lines.GroupBy(l => l, StringComparer.Ordinal).Where(g => g.Count() > 1).Select(g => $"{g.Count()} × {g.Key}")];
        Assert.True(repeated.Length == 0, $"warnings said more than once:\n{string.Join('\n', repeated)}");

        // The same arguments again with only --verbose added, so the developers' lines found now
        // are due to that option.
        output = DesktopRun.RunClean([.. args, "--verbose"], ["[Error]", "[Exception]"]);
        Assert.Contains("[Log]", output);
        Assert.Contains(developersLine, output);
    }

    /// <summary>
    /// The screen is 800 wide and 1000 high, so the width is the limit and the height follows from
    /// the window's shape: 800 × 3/4 = 600 for the app, 800 × 9/16 = 450 for the sandbox.
    /// </summary>
    [WindowTheory]
    [InlineData(new string[0], 800, 600)]
    [InlineData(new[] { "--first-scene" }, 800, 450)]
    public void On_a_screen_smaller_than_the_window_the_window_shrinks_to_fit_keeping_its_shape(string[] sandbox, int width, int height)
    {
        var path = Path.Combine(Path.GetTempPath(), $"pimo-fit-{Guid.NewGuid():N}.png");
        try
        {
            var (exitCode, output) = DesktopRun.RunOnScreen("800x1000", [.. sandbox, "--frames", "3", "--screenshot", path]);
            Assert.True(exitCode == 0 && File.Exists(path), $"exit code {exitCode}:\n{output}");
            var shot = PngCodec.Decode(File.ReadAllBytes(path));
            Assert.Equal((width, height), (shot.width, shot.height));
        }
        finally
        {
            if (File.Exists(path)) File.Delete(path);
        }
    }

    /// <summary>
    /// No --frames is given, so the highest frame asked for decides when the run ends: 40 here,
    /// which the printed frame count confirms. The later picture is named first to show that the
    /// order of the options does not matter.
    /// </summary>
    [Fact]
    public void Pictures_of_frames_along_the_way_are_written_and_the_run_stops_after_the_last()
    {
        string dir = Directory.CreateTempSubdirectory("pimo-shots-").FullName;
        try
        {
            string early = Path.Combine(dir, "early.png"), late = Path.Combine(dir, "late.png");
            // The brand intro: its badge flies in over the first frames, so frame 5 and frame 40 differ.
            var (exitCode, output) = DesktopRun.Run(headless: true, "--screenshot-at", late + "@40", "--screenshot-at", early + "@5");
            Assert.True(exitCode == 0, $"exit code {exitCode}:\n{output}");
            Assert.Contains("Pimo (headless): 40 frames", output);
            var a = PngCodec.Decode(File.ReadAllBytes(early));
            var b = PngCodec.Decode(File.ReadAllBytes(late));
            Assert.NotEqual(a.rgba, b.rgba);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
