using Engine.Backend;

namespace Engine.Hosting;

// The device the headless host stands in for. Its facts are the engine's process-wide ones (as a real device's
// are), so they outlive the host: a test that changes one sets it back, or lets the next test set its own.
public sealed partial class HeadlessHost
{
    /// <summary>The drawing area's size in pixels, as a window reports it on a resize; below 1 counts as 1.</summary>
    public void SetScreenSize(int width, int height) => HostReports.ScreenSize(width, height);

    /// <summary>The screen's density; an unknown one (0, negative, NaN) gives <see cref="Screen.DefaultDpi"/>.</summary>
    public void SetScreenDpi(float dpi) => HostReports.ScreenDpi(dpi);

    /// <summary>The part of the screen clear of notches and system bars, in pixels from the bottom left (null: the whole screen).</summary>
    public void SetSafeArea(Rect? area) => Screen.SetSafeArea(area);

    /// <summary>
    /// Where <see cref="Application.persistentDataPath"/> points (null: back to the user's data folder); the
    /// preferences and the device id follow it.
    /// </summary>
    public void SetPersistentDataPath(string? path) => Application.SetPersistentDataPath(path);

    /// <summary>
    /// Wraps the stream of every whole-file write that goes through a temporary file and a rename (preferences, the
    /// device id, moment records), so that a test can make the disk fill up part-way (null: plain writes).
    /// </summary>
    public void SetFileWriteWrapper(Func<Stream, Stream>? wrap) => AtomicFile.wrapStreamForTests = wrap;

    /// <summary>What <see cref="Application.internetReachability"/> answers (null: the machine's real network).</summary>
    public void SetInternetReachability(NetworkReachability? reachability) => Application.SetInternetReachabilityOverride(reachability);
}
