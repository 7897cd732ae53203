using System.Diagnostics;
using PimoNavigation;

namespace Pimo.Desktop;

/// <summary>
/// Prints, for each scene of the start-up road, when its first frame was on the screen, in milliseconds since the
/// process started (--startup-times): the figures of the start-up benchmark.
/// </summary>
internal sealed class StartupTimes
{
    // Read on a worker: the process's start time takes a few milliseconds to read, which the first frame need not wait for.
    private readonly Task<DateTime> _processStart = Task.Run(static () => Process.GetCurrentProcess().StartTime.ToUniversalTime());
    private string? _lastScene;

    /// <summary>Called before each frame: the frame before it has been presented.</summary>
    public void BeforeFrame(int framesRun)
    {
        if (framesRun == 0) return;
        if (SceneNavigator.Existing is not { } navigator || !navigator.IsReady) return;
        string? scene = navigator.CurrentScene.ScenePath;
        if (scene == null || scene == _lastScene) return;
        _lastScene = scene;
        DateTime now = DateTime.UtcNow;
        double ms = (now - _processStart.Result).TotalMilliseconds;
        Console.WriteLine(FormattableString.Invariant($"startup: {scene} on screen at frame {framesRun}, {ms:0} ms after the process started"));
    }
}
