using System.Diagnostics;
using PimoNavigation;

namespace Pimo.Desktop;

/// <summary>
/// Prints, for each scene of the start-up road, when its first frame was on the screen, in milliseconds since the
/// process started (--startup-times): the figures of the start-up benchmark.
/// </summary>
internal sealed class StartupTimes
{
    private readonly DateTime _processStart = Process.GetCurrentProcess().StartTime.ToUniversalTime();
    private string? _lastScene;

    /// <summary>Called before each frame: the frame before it has been presented.</summary>
    public void BeforeFrame(int framesRun)
    {
        if (framesRun == 0) return;
        if (SceneNavigator.Existing is not { } navigator || !navigator.IsReady) return;
        string? scene = navigator.CurrentScene.ScenePath;
        if (scene == null || scene == _lastScene) return;
        _lastScene = scene;
        double ms = (DateTime.UtcNow - _processStart).TotalMilliseconds;
        Console.WriteLine(FormattableString.Invariant($"startup: {scene} on screen at frame {framesRun}, {ms:0} ms after the process started"));
    }
}
