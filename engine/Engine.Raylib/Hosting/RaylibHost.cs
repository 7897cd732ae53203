using Engine.Audio;
using Engine.Backend;
using Engine.Hosting;
using Engine.Input;
using Engine.Raylib.Rendering;
using Engine.Rendering;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>What a run of the window host should do besides running the engine.</summary>
public sealed record HostRunOptions
{
    /// <summary>Stop after this many frames (null: until the window closes or the app quits).</summary>
    public int? frames { get; init; }

    /// <summary>Write the last frame to this PNG file.</summary>
    public string? screenshotPath { get; init; }

    /// <summary>Frames (counted from 1, as <see cref="frames"/>) whose picture is written to a PNG file while the run goes on.</summary>
    public IReadOnlyList<(string path, int frame)>? screenshotsAt { get; init; }

    /// <summary>Called once per frame before the engine steps, with the frame number (from 0).</summary>
    public Action<int>? beforeFrame { get; init; }

    /// <summary>
    /// When set, every frame advances the engine's clock by this many seconds instead of the real time the frame
    /// took, so a run of N frames shows the same moment however busy the machine is (as a headless run does).
    /// </summary>
    public float? fixedStep { get; init; }
}

/// <summary>
/// Drives the frame loop from the window: one engine step per displayed frame, timed by the real clock,
/// drawing through <see cref="RaylibGraphicsDevice"/>.
/// </summary>
public sealed class RaylibHost : IDisposable
{
    private readonly RaylibWindow _window;
    private int _appliedFrameRate;

    public RaylibHost(WindowOptions window)
    {
        _window = new RaylibWindow(window);
        device = new RaylibGraphicsDevice();
        UpdateScreenFacts();
        EngineRuntime.AddSystem(new InputSystem(new RaylibInputBackend()));
        AudioSystem.device = _audio = RaylibAudioDevice.Open();
        EngineRuntime.AddSystem(new AudioSystem());
        RenderingSystem.Install(device);
        // Minimising the window, or losing its focus, is the desktop's "app went to the background": the input
        // system passes the backend's pause signal on to the frame loop.
        _appliedFrameRate = window.targetFrameRate;
        HostReports.Playing();
        Application.moveToBackgroundHandler = static () =>
        {
            RL.MinimizeWindow();
            return true;
        };
    }

    private readonly IAudioDevice _audio;

    private static void UpdateScreenFacts()
    {
        HostReports.ScreenSize(RL.GetRenderWidth(), RL.GetRenderHeight());
        int monitor = RL.GetCurrentMonitor();
        int pixels = RL.GetMonitorWidth(monitor), millimetres = RL.GetMonitorPhysicalWidth(monitor);
        // An unknown physical size gives 0, which the engine replaces by the desktop default.
        HostReports.ScreenDpi(millimetres > 0 ? pixels / (millimetres / 25.4f) : 0f);
        HostReports.MonitorResolution(new Resolution(pixels, RL.GetMonitorHeight(monitor), RL.GetMonitorRefreshRate(monitor)));
    }

    public RaylibGraphicsDevice device { get; }

    public int framesRun { get; private set; }

    /// <summary>Whether the screenshot asked for was written; null when none was taken (no limit reached, or none asked).</summary>
    public bool? screenshotSaved { get; private set; }

    /// <summary>How many of the run's <see cref="HostRunOptions.screenshotsAt"/> could not be written.</summary>
    public int screenshotsAtFailed { get; private set; }

    /// <summary>Runs until the window closes, the app quits, or the frame limit is reached. Returns the frames run.</summary>
    public int Run(HostRunOptions? options = null)
    {
        options ??= new HostRunOptions();
        while (!_window.shouldClose && !EngineRuntime.hasQuit)
        {
            float dt = options.fixedStep is > 0f and var step ? step
                : framesRun == 0 ? 1f / Math.Max(1, _window.options.targetFrameRate is > 0 and var f ? f : 60) : RL.GetFrameTime();
            ApplyFrameRate();
            if (RL.IsWindowResized()) UpdateScreenFacts();
            RL.BeginDrawing();
            RL.ClearBackground(Raylib_cs.Color.Black);
            device.BeginWindowFrame();
            options.beforeFrame?.Invoke(framesRun);
            EngineRuntime.Step(dt);
            device.Present();
            framesRun++;
            bool last = options.frames is { } n && framesRun >= n;
            if (options.screenshotsAt is { Count: > 0 } shots)
            {
                foreach (var (path, frame) in shots)
                {
                    if (frame != framesRun) continue;
                    if (Graphics.SaveScreenshot(path)) Debug.Log($"Screenshot of frame {frame} written to {path}");
                    else screenshotsAtFailed++;
                }
            }
            if (last && options.screenshotPath != null)
            {
                // Read the back buffer before it is presented.
                screenshotSaved = Graphics.SaveScreenshot(options.screenshotPath);
                if (screenshotSaved == true) Debug.Log($"Screenshot written to {options.screenshotPath}");
            }
            RL.EndDrawing();
            if (Application.isQuitRequested) EngineRuntime.Quit();
            if (last) break;
        }
        return framesRun;
    }

    private void ApplyFrameRate()
    {
        int wanted = Application.targetFrameRate;
        if (wanted == _appliedFrameRate || wanted < 0) return;
        _appliedFrameRate = wanted;
        RL.SetTargetFPS(wanted);
    }

    public void Dispose()
    {
        Application.moveToBackgroundHandler = null;
        (_audio as IDisposable)?.Dispose();
        AudioSystem.device = new SilentAudioDevice();
        device.Dispose();
        Graphics.device = new RecordingGraphicsDevice();
        _window.Dispose();
    }
}
