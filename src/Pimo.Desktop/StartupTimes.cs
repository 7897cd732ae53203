using System.Diagnostics;
using PimoNavigation;

namespace Pimo.Desktop;

/// <summary>
/// Prints, for each scene of the start-up road, the first frame on the screen that showed its own picture, in
/// milliseconds since the process started (--startup-times): the figures of the start-up benchmark. A scene's picture
/// is on the screen from the first presented frame in which the scene is current, its content is switched on and no
/// navigation's cover (a transition or a loading indicator) lies over it
/// (<see cref="SceneNavigator.IsCurrentSceneUncovered"/>): a scene that comes in without a cover counts from the frame
/// its content wakes, one that comes in under a cover (the intro's fade into the title screen) from the frame the
/// navigator is ready again, its cover lifted. A second line gives the frame the navigator became ready with that scene.
/// </summary>
internal sealed class StartupTimes
{
    // Read on a worker: the process's start time takes a few milliseconds to read, which the first frame need not wait for.
    private readonly Task<DateTime> _processStart = Task.Run(static () => Process.GetCurrentProcess().StartTime.ToUniversalTime());
    private string? _lastShown;
    private string? _lastReady;

    /// <summary>Called before each frame: the frame before it, the <paramref name="framesRun"/>th, has been presented.</summary>
    public void BeforeFrame(int framesRun)
    {
        if (framesRun == 0) return;
        if (SceneNavigator.Existing is not { } navigator) return;
        if (navigator.IsCurrentSceneUncovered) Mark(ref _lastShown, navigator, "on screen", framesRun);
        if (navigator.IsReady) Mark(ref _lastReady, navigator, "ready", framesRun);
    }

    private void Mark(ref string? last, SceneNavigator navigator, string what, int frame)
    {
        string? scene = navigator.CurrentScene.ScenePath;
        if (scene == null || scene == last) return;
        last = scene;
        double ms = (DateTime.UtcNow - _processStart.Result).TotalMilliseconds;
        Console.WriteLine(FormattableString.Invariant($"startup: {scene} {what} at frame {frame}, {ms:0} ms after the process started"));
    }
}
