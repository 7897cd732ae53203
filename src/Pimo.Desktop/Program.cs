using Engine;
using Engine.Hosting;
using Engine.Raylib;
using Engine.Rendering;

namespace Pimo.Desktop;

public static class Program
{
    /// <summary>Frames run before the screenshot when no --frames is given, in a window as headless.</summary>
    internal const int DefaultShotFrames = 60;

    /// <summary>The app's own window size: a tablet's shape, 4:3 landscape.</summary>
    internal static readonly (int width, int height) AppWindowSize = (1024, 768);

    /// <summary>The program's own options with what they do, as <c>--help</c> and the README's table show them.</summary>
    internal static readonly (string option, string description)[] OwnOptions =
    [
        ("--frames N", "stop after N frames"),
        ("--screenshot FILE.png", "write the last frame to the file and stop (after 60 frames unless --frames says); exit code 1 if it cannot be written, 2 for a name not ending in .png"),
        ("--screenshot-at FILE.png@FRAME", "write that frame to the file and go on (the run stops after the last such frame unless --frames or --screenshot says); may be repeated; a name not ending in .png is refused"),
        ("--headless", "run without a window, drawing into memory (60 frames unless --frames says)"),
        ("--press X,Y", "hold the left mouse button at X,Y (pixels from the bottom left), for tooling"),
        ("--click X,Y@FRAME", "click the left button at X,Y (pixels from the bottom left) on that frame, for tooling; may be repeated"),
        ("--hold X,Y@FROM-TO", "hold the left button at X,Y (pixels from the bottom left) from frame FROM to frame TO, for tooling; X,Y>X2,Y2@FROM-TO drags it evenly to X2,Y2 over those frames; may be repeated"),
        ("--devui", "open the developer overlay from the first frame (its settings page), for tooling"),
        ("--devui-windows", "show the overlay's memory and frame-rate windows from the first frame, sampling the frame rate, for tooling"),
        ("--devui-look-at NAME", "point the overlay's debug camera (a small picture in a corner) at the scene object of that name, for tooling"),
        ("--startup-times", "print when each start-up scene is first on the screen, in ms after the process started"),
        ("--verbose", "print the developers' log lines too (the debug level: scenes, bundles, downloads); an ordinary run of the app (and of --quorvik, --site-sandbox and --creator) prints only warnings and errors"),
        ("--anti-aliasing N", "samples per pixel of the screen: 1 (stepped edges), 2, 4 (the default) or 8"),
        ("--deeplink URL", "the link the app was opened with (its navigateto query value says where to go)"),
        ("--locale xx-YY", "speak that language (fr-FR, ja-JP, …) instead of the user's (LANG)"),
        ("--theme summer|winter", "the theme the edition hands the title: the title screen (and the title) dressed for summer (the default) or winter"),
        ("--help", "print the usage and stop"),
    ];

    private const string ExitCodes = "Exit codes: 0 done, 1 the window could not open, or the screenshot, a scripted child's pictures or a scripted play failed; 2 bad options.";

    public static int Main(string[] args)
    {
        Debug.InstallUnhandledExceptionHook();
        if (args.Contains("--help") || args.Contains("-h"))
        {
            Console.WriteLine(Help());
            return 0;
        }
        if (!LocaleArgument.Take(args, out args, out var localeError))
        {
            Console.Error.WriteLine(localeError);
            Console.Error.WriteLine(Usage());
            return 2;
        }
        if (!ThemeArgument.Take(args, out args, out var themeError))
        {
            Console.Error.WriteLine(themeError);
            Console.Error.WriteLine(Usage());
            return 2;
        }
        if (!TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(Usage());
            return 2;
        }
        // The app's own run (and a sandbox that opens the app's title) prints what its user needs; the debug level is
        // for --verbose and the other sandboxes.
        if ((options.sandbox == null || options.quietSandbox) && !options.verbose) Debug.printDebugMessages = false;
        return options.headless ? RunHeadless(options) : RunWindow(options);
    }

    /// <summary>The usage line: the program's own options, then the sandboxes (when they are installed), one at a time.</summary>
    internal static string Usage()
    {
        var own = string.Join(" ", OwnOptions.Select(o => $"[{o.option}]"));
        var sandboxes = Workshop.Rows();
        return sandboxes.Count == 0 ? $"usage: Pimo.Desktop {own}" : $"usage: Pimo.Desktop {own} [{string.Join(" | ", sandboxes.Select(s => s.usage))}]";
    }

    /// <summary>The usage, the program's options and the sandboxes, each with what it does, and the exit codes.</summary>
    internal static string Help()
    {
        var sandboxes = Workshop.Rows();
        int column = OwnOptions.Select(o => o.option).Concat(sandboxes.Select(s => s.column)).Max(c => c.Length) + 2;
        var text = new System.Text.StringBuilder();
        text.AppendLine(Usage()).AppendLine();
        AppendRow(text, column, "(no option)", "open the app in a window (start-up, intro, title screen); close the window to quit");
        foreach (var (option, description) in OwnOptions) AppendRow(text, column, option, description);
        if (sandboxes.Count > 0)
        {
            text.AppendLine().AppendLine("Sandboxes (one at a time, in place of the app):");
            foreach (var (option, _, description) in sandboxes) AppendRow(text, column, option, description);
        }
        text.AppendLine().Append(ExitCodes);
        return text.ToString();
    }

    // One option and its description, wrapped at 120 columns under the description's own column.
    private static void AppendRow(System.Text.StringBuilder text, int column, string option, string description)
    {
        const int Width = 120;
        var line = new System.Text.StringBuilder("  " + option.PadRight(column));
        int indent = line.Length;
        foreach (var word in description.Split(' '))
        {
            if (line.Length > indent && line.Length + 1 + word.Length > Width)
            {
                text.AppendLine(line.ToString());
                line.Clear().Append(' ', indent);
            }
            else if (line.Length > indent)
            {
                line.Append(' ');
            }
            line.Append(word);
        }
        text.AppendLine(line.ToString());
    }

    /// <summary>
    /// The options of one run. <paramref name="sandbox"/> builds the chosen sandbox's scene (null: the app itself);
    /// <paramref name="windowSize"/> is the app's 4:3 or what the sandbox asks for.
    /// </summary>
    internal sealed record Options(int? frames, string? screenshot, IReadOnlyList<(string path, int frame)> shotsAt, bool headless, Vector2? press, IReadOnlyList<(Vector2 at, int frame)> clicks,
        IReadOnlyList<(Vector2 at, Vector2 end, int from, int to)> holds, bool devUI, bool startupTimes, int? antiAliasing, Action? sandbox, (int width, int height) windowSize, bool verbose, bool devUIWindows = false, string? devUILookAt = null,
        bool quietSandbox = false);

    internal static bool TryParse(string[] args, out Options options, out string? error)
    {
        int? frames = null, antiAliasing = null;
        string? screenshot = null;
        bool headless = false, startupTimes = false, devUI = false, verbose = false, devUIWindows = false;
        string? devUILookAt = null;
        Vector2? press = null;
        var clicks = new List<(Vector2 at, int frame)>();
        var holds = new List<(Vector2 at, Vector2 end, int from, int to)>();
        var shotsAt = new List<(string path, int frame)>();
        // What is not the program's own goes to the sandboxes' table, in its order.
        var rest = new List<string>();
        options = new Options(null, null, shotsAt, false, null, clicks, holds, false, false, null, null, AppWindowSize, false);
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--frames" when i + 1 < args.Length && int.TryParse(args[i + 1], out var n) && n > 0:
                    frames = n;
                    i++;
                    break;
                case "--frames":
                    error = "--frames needs a positive number.";
                    return false;
                case "--screenshot" when i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal):
                    screenshot = args[++i];
                    if (!IsPng(screenshot))
                    {
                        error = $"--screenshot writes PNG pictures: name a .png file, not '{screenshot}'.";
                        return false;
                    }
                    break;
                case "--screenshot":
                    error = "--screenshot needs a file name.";
                    return false;
                case "--screenshot-at" when i + 1 < args.Length && TryShotAt(args[i + 1], out var shotAt):
                    if (!IsPng(shotAt.path))
                    {
                        error = $"--screenshot-at writes PNG pictures: name a .png file, not '{shotAt.path}'.";
                        return false;
                    }
                    shotsAt.Add(shotAt);
                    i++;
                    break;
                case "--screenshot-at":
                    error = "--screenshot-at needs FILE.png@FRAME (a frame from 1 on).";
                    return false;
                case "--headless":
                    headless = true;
                    break;
                case "--press" when i + 1 < args.Length && TryPoint(args[i + 1], out var point):
                    press = point;
                    i++;
                    break;
                case "--press":
                    error = "--press needs a point X,Y in pixels from the bottom left.";
                    return false;
                case "--devui":
                    devUI = true;
                    break;
                case "--devui-windows":
                    devUIWindows = true;
                    break;
                case "--devui-look-at" when i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal):
                    devUILookAt = args[++i];
                    break;
                case "--devui-look-at":
                    error = "--devui-look-at needs the name of a scene object.";
                    return false;
                case "--startup-times":
                    startupTimes = true;
                    break;
                case "--verbose":
                    verbose = true;
                    break;
                case "--click" when i + 1 < args.Length && ScriptedClicks.TryParse(args[i + 1], out var click):
                    clicks.Add(click);
                    i++;
                    break;
                case "--click":
                    error = "--click needs X,Y@FRAME (pixels from the bottom left, a frame from 3 on).";
                    return false;
                case "--hold" when i + 1 < args.Length && ScriptedHolds.TryParse(args[i + 1], out var hold):
                    holds.Add(hold);
                    i++;
                    break;
                case "--hold":
                    error = "--hold needs X,Y@FROM-TO or X,Y>X2,Y2@FROM-TO (pixels from the bottom left, frames from 3 on).";
                    return false;
                case "--anti-aliasing" when i + 1 < args.Length && int.TryParse(args[i + 1], out var samples) && samples is 1 or 2 or 4 or 8:
                    antiAliasing = samples;
                    i++;
                    break;
                case "--anti-aliasing":
                    error = "--anti-aliasing needs 1, 2, 4 or 8 (samples per pixel).";
                    return false;
                case PimoDeepLinking.CommandLineDeepLinkPlugin.Option when i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal):
                    i++; // the deep-link handler reads the link from the command line itself
                    break;
                case PimoDeepLinking.CommandLineDeepLinkPlugin.Option:
                    error = "--deeplink needs a link.";
                    return false;
                default:
                    rest.Add(args[i]);
                    break;
            }
        }
        Action? sandbox = null;
        var windowSize = AppWindowSize;
        bool quietSandbox = false;
        if (rest.Count > 0 && !Workshop.TryStart(rest, out sandbox, out windowSize, out quietSandbox, out error)) return false;
        options = new Options(frames, screenshot, shotsAt, headless, press, clicks, holds, devUI, startupTimes, antiAliasing, sandbox, windowSize, verbose, devUIWindows, devUILookAt,
            quietSandbox);
        return true;
    }

    // The pictures are PNG data: a name that says otherwise would mislabel them.
    private static bool IsPng(string path) => Path.GetExtension(path).Equals(".png", StringComparison.OrdinalIgnoreCase);

    private static bool TryShotAt(string text, out (string path, int frame) shot)
    {
        shot = default;
        int at = text.LastIndexOf('@');
        if (at <= 0 || text.StartsWith("--", StringComparison.Ordinal)) return false;
        if (!int.TryParse(text.AsSpan(at + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int frame) || frame < 1) return false;
        shot = (text[..at], frame);
        return true;
    }

    /// <summary>
    /// The frames to run: what --frames says; else the last frame a screenshot names (60 for a plain
    /// --screenshot, at least the last --screenshot-at); null runs until the window closes.
    /// </summary>
    internal static int? FramesToRun(Options options)
    {
        if (options.frames is { } n) return n;
        int last = options.shotsAt.Count > 0 ? options.shotsAt.Max(s => s.frame) : 0;
        if (options.screenshot != null) return Math.Max(DefaultShotFrames, last);
        return last > 0 ? last : null;
    }

    private static bool TakesPictures(Options options) => options.screenshot != null || options.shotsAt.Count > 0;

    private static bool TryPoint(string text, out Vector2 point)
    {
        point = default;
        var parts = text.Split(',');
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        if (parts.Length != 2 || !float.TryParse(parts[0], inv, out float x) || !float.TryParse(parts[1], inv, out float y)) return false;
        point = new Vector2(x, y);
        return true;
    }

    // Holds the left button at the point from the third frame on, over the device's own input.
    private static void ApplyPress(Options options)
    {
        if (options.press is { } p) Engine.Input.Input.backend = new HeldPress(Engine.Input.Input.backend, p, 3);
        if (options.clicks is { Count: > 0 } clicks) Engine.Input.Input.backend = new ScriptedClicks(Engine.Input.Input.backend, clicks);
        if (options.holds is { Count: > 0 } holds) Engine.Input.Input.backend = new ScriptedHolds(Engine.Input.Input.backend, holds);
    }

    private static int RunWindow(Options options)
    {
        // The engine's start-up work that needs no window runs beside the window's opening (for the app, with the
        // look-up of its first scene).
        if (options.sandbox == null)
        {
            AppStart.StartJitProfile();
            AppStart.Prepare();
        }
        else Engine.Scenes.EngineBoot.Prepare();
        // Made before the window opens, so that it reads the process's start time while the window opens.
        var startupTimes = options.startupTimes ? new StartupTimes() : null;
        RaylibHost host;
        try
        {
            var (width, height) = options.windowSize;
            host = new RaylibHost(new WindowOptions { width = width, height = height, title = "Pimo" });
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine($"Pimo: {e.Message} Use --headless to run without a window.");
            return 1;
        }
        using (host)
        {
            ApplyPress(options);
            LoadScene(options);
            // A screenshot ends the run, after as many frames as headless when none are given.
            var frames = FramesToRun(options);
            // A screenshot shows the moment its frame count names, as headless, not wherever a busy machine's clock
            // had got to.
            // A scripted child plays the frames a headless run plays (only a sandbox sets one up).
            var (childPlays, childTakesPictures) = options.sandbox != null ? Workshop.ScriptedChild() : (false, false);
            host.Run(new HostRunOptions
            {
                frames = frames,
                screenshotPath = options.screenshot,
                screenshotsAt = options.shotsAt,
                fixedStep = TakesPictures(options) || childPlays ? 1f / 60f : null,
                beforeFrame = startupTimes is not null ? startupTimes.BeforeFrame
                    : childTakesPictures ? static _ => Raylib_cs.Raylib.SetTargetFPS(0) : null
            });
            // The code the app quit with (a scripted play that failed), read before the engine's reset clears it.
            var quitCode = Application.exitCode;
            if (!EngineRuntime.hasQuit) EngineRuntime.Quit();
            if (options.screenshot != null && host.screenshotSaved != true) return 1;
            if (host.screenshotsAtFailed > 0) return 1;
            if (childPlays && Workshop.ScriptedChildFailed()) return 1;
            if (quitCode != 0) return quitCode;
        }
        return 0;
    }

    private static void LoadScene(Options options)
    {
        // --devui is a developer's run: the tools that may end the process (the crash test page) are offered too.
        if (options.devUI)
        {
            PimoDebug.DevUI.IsDeveloperRun = true;
            Debug.drawLinesInCameras = true;
        }
        if (options.antiAliasing is { } samples) QualitySettings.antiAliasing = samples;
        if (options.sandbox is { } sandbox)
        {
            // A sandbox that opens the title (--quorvik) wears the theme the edition hands it, as the app does.
            ThemeArgument.Apply();
            sandbox();
        }
        else AppStart.Load();
        if (options.devUI) PimoDebug.DevUI.Instance.Show();
        if (options.devUIWindows) PimoDebug.DevUI.Instance.ShowStatisticsWindows();
        if (options.devUILookAt is { } lookAt) EngineRuntime.AddSystem(new ScriptedLookAt(lookAt));
    }

    private static int RunHeadless(Options options)
    {
        var (width, height) = options.windowSize;
        var device = new RecordingGraphicsDevice(width, height);
        RenderingSystem.Install(device);
        EngineRuntime.AddSystem(new Engine.Input.InputSystem());
        ApplyPress(options);
        var host = new HeadlessHost();
        LoadScene(options);
        int frames = FramesToRun(options) ?? DefaultShotFrames, result = 0;
        foreach (var (path, frame) in options.shotsAt.Where(s => s.frame <= frames).OrderBy(s => s.frame))
        {
            host.RunFrames(frame - host.framesRun);
            if (!Graphics.SaveScreenshot(path)) result = 1;
        }
        host.RunFrames(frames - host.framesRun);
        if (options.screenshot != null && !Graphics.SaveScreenshot(options.screenshot)) result = 1;
        if (options.sandbox != null && Workshop.ScriptedChildFailed()) result = 1;
        Console.WriteLine($"Pimo (headless): {host.framesRun} frames, {device.draws.Count} draws in the last frame.");
        var quitCode = Application.exitCode;
        EngineRuntime.Quit();
        return result != 0 ? result : quitCode;
    }
}
