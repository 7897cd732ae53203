namespace Engine.Backend;

/// <summary>
/// What a host that runs frames reports to the engine about the device it runs on. The window host calls these
/// at start and whenever the window changes; the headless host sets the same facts (and tests set them through
/// it).
/// </summary>
public static class HostReports
{
    /// <summary>The drawing area's size in pixels (at start and on every resize); below 1 counts as 1.</summary>
    public static void ScreenSize(int width, int height) => Screen.SetSize(width, height);

    /// <summary>The density in dots per inch; an unknown one (0, negative, NaN) keeps <see cref="Screen.DefaultDpi"/>.</summary>
    public static void ScreenDpi(float dpi) => Screen.SetDpi(dpi);

    /// <summary>The monitor's current display mode.</summary>
    public static void MonitorResolution(Resolution resolution) => Screen.SetCurrentResolution(resolution);

    /// <summary>Frames have started (<see cref="Application.isPlaying"/> reads true from now on).</summary>
    public static void Playing() => Application.isPlaying = true;
}
