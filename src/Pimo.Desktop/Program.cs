using Engine;
using Engine.Hosting;
using Engine.Raylib;
using Engine.Rendering;

namespace Pimo.Desktop;

public static class Program
{
    private const string Usage = "usage: Pimo.Desktop [--frames N] [--screenshot FILE.png] [--headless] [--press X,Y] [--click X,Y@FRAME ...] [--hold X,Y@FROM-TO ...] [--startup-times] [--devui] [--physics-sandbox [--drive] | --vector-sandbox | --gallery [FOLDER] | --ui-test | --sounds | --strings | --render-sandbox | --artboard [WxH] | --nav-test | --shell-test [home] | --play-animation NAME | --ground-sandbox [--dig] [--slow-device] | --first-scene] [--anti-aliasing 1|2|4|8] [--locale xx-YY] [--theme summer|winter] [--help]";

    /// <summary>Frames run before the screenshot when no --frames is given, in a window as headless.</summary>
    internal const int DefaultShotFrames = 60;

    private const string Help = Usage + """


          (no option)        open the app in a window (start-up, intro, title screen); close the window to quit
          --frames N         stop after N frames
          --screenshot FILE  write the last frame to FILE (PNG) and stop; after 60 frames unless --frames says
          --headless         run without a window, drawing into memory (60 frames unless --frames says)
          --press X,Y        hold the left mouse button at X,Y (pixels from the bottom left) for tooling
          --startup-times    print when each start-up scene is first on the screen (ms after the process started)
          --devui            open the developer overlay from the first frame, for tooling
          --physics-sandbox  the 2D physics sandbox (arrow keys drive the truck); --drive holds right
          --vector-sandbox   the vector art sandbox
          --gallery [FOLDER] the SVG gallery (FOLDER's files, then the app's own art)
          --ui-test          the interface page (buttons that count their taps, other controls)
          --sounds           the sounds page (click a card to play its sound)
          --strings          the shell's texts in the current language (see --locale)
          --render-sandbox   smooth edges on the screen and in render textures, and a masked picture
          --artboard [WxH]   a laid-out meadow whose corner pins follow the window (opened at WxH pixels)
          --nav-test         two scenes: a tap fades to the other, which wipes back (right-click pins a finger)
          --shell-test [home] a project scene whose play button opens the title; "home" comes back a second later
          --click X,Y@FRAME  click the left button at X,Y (pixels from the bottom left) on that frame; may be repeated
          --hold X,Y@FROM-TO hold the left button at X,Y from frame FROM to frame TO; may be repeated
          --play-animation NAME  play a mesh animation (BrandIntro, TitleLoop, or a resource path)
          --ground-sandbox   dirt to dig (left drag), pour (right drag) and blast (Space); --dig plays a scripted
                             dig, pour and blast; --slow-device draws the dirt as a slow device does
          --first-scene      the engine's first scene (meshes, render textures, a photo)
          --anti-aliasing N  samples per pixel of the screen: 1 (stepped edges), 2, 4 (the default) or 8
          --deeplink URL     the link the app was opened with (its "navigateto" query value says where to go)
          --locale xx-YY     speak that language (fr-FR, ja-JP, …) instead of the user's
          --theme summer|winter  the theme the title screen and the title wear (summer by default)
          --help             print this and stop
        Exit codes: 0 done, 1 the window or the screenshot failed, 2 bad options.
        """;

    public static int Main(string[] args)
    {
        Debug.InstallUnhandledExceptionHook();
        if (args.Contains("--help") || args.Contains("-h"))
        {
            Console.WriteLine(Help);
            return 0;
        }
        if (!LocaleArgument.Take(args, out args, out var localeError))
        {
            Console.Error.WriteLine(localeError);
            Console.Error.WriteLine(Usage);
            return 2;
        }
        if (!ThemeArgument.Take(args, out args, out var themeError))
        {
            Console.Error.WriteLine(themeError);
            Console.Error.WriteLine(Usage);
            return 2;
        }
        if (!TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(Usage);
            return 2;
        }
        return options.headless ? RunHeadless(options) : RunWindow(options);
    }

    internal sealed record Options(int? frames, string? screenshot, bool headless, bool physicsSandbox = false, bool drive = false, bool vectorSandbox = false,
        bool gallery = false, string? galleryFolder = null, bool uiTest = false, Vector2? press = null, bool sounds = false, bool renderSandbox = false,
        int? antiAliasing = null, bool artboard = false, (int w, int h)? windowSize = null, bool navTest = false, bool strings = false, string? animation = null,
        bool groundSandbox = false, bool dig = false, bool slowDevice = false, bool firstScene = false, bool startupTimes = false,
        string? shellTest = null, IReadOnlyList<(Vector2 at, int frame)>? clicks = null, IReadOnlyList<(Vector2 at, int from, int to)>? holds = null,
        bool devUI = false);

    internal static bool TryParse(string[] args, out Options options, out string? error)
    {
        int? frames = null;
        string? screenshot = null;
        bool headless = false, physicsSandbox = false, drive = false, vectorSandbox = false, gallery = false, sounds = false, renderSandbox = false, navTest = false, strings = false, firstScene = false;
        bool groundSandbox = false, dig = false, slowDevice = false;
        int? antiAliasing = null;
        string? galleryFolder = null;
        bool uiTest = false, artboard = false;
        (int w, int h)? windowSize = null;
        Vector2? press = null;
        bool startupTimes = false, devUI = false;
        string? animation = null;
        string? shellTest = null;
        var clicks = new List<(Vector2 at, int frame)>();
        var holds = new List<(Vector2 at, int from, int to)>();
        options = new Options(null, null, false);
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
                    break;
                case "--screenshot":
                    error = "--screenshot needs a file name.";
                    return false;
                case "--headless":
                    headless = true;
                    break;
                case "--physics-sandbox":
                    physicsSandbox = true;
                    break;
                case "--drive":
                    drive = true;
                    break;
                case "--ground-sandbox":
                    groundSandbox = true;
                    break;
                case "--dig":
                    dig = true;
                    break;
                case "--slow-device":
                    slowDevice = true;
                    break;
                case "--vector-sandbox":
                    vectorSandbox = true;
                    break;
                case "--gallery":
                    gallery = true;
                    if (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) galleryFolder = args[++i];
                    break;
                case "--ui-test":
                    uiTest = true;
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
                case "--startup-times":
                    startupTimes = true;
                    break;
                case "--strings":
                    strings = true;
                    break;
                case "--play-animation" when i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal):
                    animation = args[++i];
                    break;
                case "--play-animation":
                    error = "--play-animation needs the name of an animation.";
                    return false;
                case "--sounds":
                    sounds = true;
                    break;
                case "--nav-test":
                    navTest = true;
                    break;
                case "--shell-test":
                    shellTest = i + 1 < args.Length && args[i + 1] == "home" ? args[++i] : "";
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
                    error = "--hold needs X,Y@FROM-TO (pixels from the bottom left, frames from 3 on).";
                    return false;
                case "--first-scene":
                    firstScene = true;
                    break;
                case "--render-sandbox":
                    renderSandbox = true;
                    break;
                case "--artboard":
                    artboard = true;
                    if (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    {
                        if (!TrySize(args[++i], out var size))
                        {
                            error = "--artboard takes a window size WxH (from 200x200 to 4096x4096).";
                            return false;
                        }
                        windowSize = size;
                    }
                    break;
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
                    error = $"Unknown option '{args[i]}'.";
                    return false;
            }
        }
        if ((dig || slowDevice) && !groundSandbox)
        {
            error = "--dig and --slow-device go with --ground-sandbox.";
            return false;
        }
        if (drive && !physicsSandbox)
        {
            error = "--drive goes with --physics-sandbox.";
            return false;
        }
        if ((physicsSandbox ? 1 : 0) + (vectorSandbox ? 1 : 0) + (gallery ? 1 : 0) + (uiTest ? 1 : 0) + (sounds ? 1 : 0) + (renderSandbox ? 1 : 0) + (artboard ? 1 : 0) + (navTest ? 1 : 0) + (shellTest != null ? 1 : 0) + (strings ? 1 : 0) + (animation != null ? 1 : 0) + (groundSandbox ? 1 : 0) + (firstScene ? 1 : 0) > 1)
        {
            error = "Choose one sandbox.";
            return false;
        }
        options = new Options(frames, screenshot, headless, physicsSandbox, drive, vectorSandbox, gallery, galleryFolder, uiTest, press, sounds, renderSandbox, antiAliasing, artboard, windowSize, navTest, strings, animation,
            groundSandbox, dig, slowDevice, firstScene, startupTimes, shellTest, clicks, holds, devUI);
        return true;
    }

    /// <summary>The app opens at a tablet's shape, 4:3 landscape; the sandboxes at 16:9; --artboard may say.</summary>
    internal static (int width, int height) WindowSize(Options options)
    {
        if (options.windowSize is { } size) return size;
        return IsApp(options) ? (1024, 768) : (1280, 720);
    }

    /// <summary>Whether the run opens the app itself rather than a sandbox or the engine's first scene.</summary>
    internal static bool IsApp(Options o) =>
        !(o.physicsSandbox || o.vectorSandbox || o.gallery || o.uiTest || o.sounds || o.strings || o.renderSandbox || o.navTest || o.shellTest != null || o.artboard
          || o.animation != null || o.groundSandbox || o.firstScene);

    private static bool TrySize(string text, out (int w, int h) size)
    {
        size = default;
        var parts = text.Split('x');
        if (parts.Length != 2 || !int.TryParse(parts[0], out int w) || !int.TryParse(parts[1], out int h)) return false;
        if (w is < 200 or > 4096 || h is < 200 or > 4096) return false;
        size = (w, h);
        return true;
    }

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
        // The engine's start-up work that needs no window runs beside the window's opening.
        Engine.Scenes.EngineBoot.Prepare();
        RaylibHost host;
        try
        {
            var (width, height) = WindowSize(options);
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
            var frames = options.frames ?? (options.screenshot != null ? DefaultShotFrames : null);
            // A screenshot shows the moment its frame count names, as headless, not wherever a busy machine's clock
            // had got to.
            var startupTimes = options.startupTimes ? new StartupTimes() : null;
            host.Run(new HostRunOptions { frames = frames, screenshotPath = options.screenshot,
                fixedStep = options.screenshot != null ? 1f / 60f : null, beforeFrame = startupTimes is null ? null : startupTimes.BeforeFrame });
            if (!EngineRuntime.hasQuit) EngineRuntime.Quit();
            if (options.screenshot != null && host.screenshotSaved != true) return 1;
        }
        return 0;
    }

    private static void LoadScene(Options options)
    {
        if (options.antiAliasing is { } samples) QualitySettings.antiAliasing = samples;
        if (options.physicsSandbox) PhysicsSandbox.Build(options.drive);
        else if (options.vectorSandbox) VectorSandbox.Build();
        else if (options.gallery) GallerySandbox.Build(options.galleryFolder);
        else if (options.uiTest) UiTestPage.Build();
        else if (options.sounds) SoundsPage.Build();
        else if (options.strings) StringsPage.Build();
        else if (options.renderSandbox) RenderSandbox.Build();
        else if (options.navTest) NavTest.Load();
        else if (options.shellTest != null) ShellTest.Load(options.shellTest == "home");
        else if (options.artboard) ArtboardPage.Build();
        else if (options.animation != null) AnimationPage.Build(options.animation);
        else if (options.groundSandbox)
        {
            Quorvik.Utils.DeviceUtil.ForceSlowDevice = options.slowDevice;
            GroundSandbox.Build(options.dig);
        }
        else if (options.firstScene) FirstScene.Load();
        else AppStart.Load();
        if (options.devUI) PimoDebug.DevUI.Instance.Show();
    }

    private static int RunHeadless(Options options)
    {
        var (width, height) = WindowSize(options);
        var device = new RecordingGraphicsDevice(width, height);
        RenderingSystem.Install(device);
        EngineRuntime.AddSystem(new Engine.Input.InputSystem());
        ApplyPress(options);
        var host = new HeadlessHost();
        LoadScene(options);
        host.RunFrames(options.frames ?? DefaultShotFrames);
        int result = 0;
        if (options.screenshot != null && !Graphics.SaveScreenshot(options.screenshot)) result = 1;
        Console.WriteLine($"Pimo (headless): {host.framesRun} frames, {device.draws.Count} draws in the last frame.");
        EngineRuntime.Quit();
        return result;
    }
}
