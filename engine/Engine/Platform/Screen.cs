namespace Engine;

/// <summary>Screen orientation. On the desktop it is only stored; the window does not turn.</summary>
public enum ScreenOrientation
{
    Unknown = 0,
    Portrait = 1,
    PortraitUpsideDown = 2,
    LandscapeLeft = 3,
    LandscapeRight = 4,
    AutoRotation = 5,
}

/// <summary>Values of <see cref="Screen.sleepTimeout"/> besides a number of seconds.</summary>
public static class SleepTimeout
{
    public const int NeverSleep = -1;
    public const int SystemSetting = -2;
}

/// <summary>A display mode: size in pixels and refresh rate in hertz.</summary>
public readonly record struct Resolution(int width, int height, int refreshRate)
{
    public override string ToString() => $"{width} x {height} @ {refreshRate}Hz";
}

/// <summary>The screen the app draws on; the host sets its size and density.</summary>
public static partial class Screen
{
    public const float DefaultDpi = 96f;

    private static float s_dpi;

    static Screen()
    {
        ResetDevice();
        Hosting.EngineRuntime.RegisterReset(ResetDevice);
    }

    /// <summary>Width of the drawing area in pixels.</summary>
    public static int width { get; private set; }

    /// <summary>Height of the drawing area in pixels.</summary>
    public static int height { get; private set; }

    /// <summary>Dots per inch; never 0 here, because touch gestures measure distances in inches.</summary>
    public static float dpi => s_dpi;

    public static ScreenOrientation orientation { get; set; }

    public static bool autorotateToPortrait { get; set; }

    public static bool autorotateToPortraitUpsideDown { get; set; }

    public static bool autorotateToLandscapeLeft { get; set; }

    public static bool autorotateToLandscapeRight { get; set; }

    /// <summary>Whether the app asks for full screen; the host applies it.</summary>
    public static bool fullScreen { get; set; }

    /// <summary>Seconds of inactivity before the screen dims, or a <see cref="SleepTimeout"/> value.</summary>
    public static int sleepTimeout { get; set; }

    private static Rect? s_safeArea;

    /// <summary>
    /// The part of the screen, in pixels from the bottom-left corner, that is not covered by notches or
    /// system bars. On the desktop that is the whole drawing area unless the host says otherwise; it always
    /// lies within the screen.
    /// </summary>
    public static Rect safeArea
    {
        get
        {
            if (s_safeArea is not { } area)
                return new Rect(0f, 0f, width, height);
            var xMin = Math.Clamp(Math.Min(area.xMin, area.xMax), 0f, width);
            var yMin = Math.Clamp(Math.Min(area.yMin, area.yMax), 0f, height);
            var xMax = Math.Clamp(Math.Max(area.xMin, area.xMax), xMin, width);
            var yMax = Math.Clamp(Math.Max(area.yMin, area.yMax), yMin, height);
            return Rect.MinMaxRect(xMin, yMin, xMax, yMax);
        }
    }

    /// <summary>The host reports a safe area smaller than the screen (null: the whole screen).</summary>
    internal static void SetSafeArea(Rect? area) => s_safeArea = area;

    /// <summary>The monitor's current display mode.</summary>
    public static Resolution currentResolution { get; private set; }

    /// <summary>The host reports the drawing area's size in pixels (at start and on every resize).</summary>
    internal static void SetSize(int width, int height)
    {
        Screen.width = Math.Max(1, width);
        Screen.height = Math.Max(1, height);
    }

    /// <summary>The host reports the density; an unknown (0, negative, NaN) density keeps the default.</summary>
    internal static void SetDpi(float dpi) => s_dpi = float.IsFinite(dpi) && dpi > 0 ? dpi : DefaultDpi;

    internal static void SetCurrentResolution(Resolution resolution) => currentResolution = resolution;

    /// <summary>A fresh world's screen, as a host reports it before it says anything: 1280 × 720 at the default
    /// density, no safe area of its own, landscape with the landscape turns allowed.</summary>
    private static void ResetDevice()
    {
        width = 1280;
        height = 720;
        s_dpi = DefaultDpi;
        s_safeArea = null;
        currentResolution = new Resolution(1280, 720, 60);
        orientation = ScreenOrientation.LandscapeLeft;
        autorotateToPortrait = false;
        autorotateToPortraitUpsideDown = false;
        autorotateToLandscapeLeft = true;
        autorotateToLandscapeRight = true;
        fullScreen = false;
        sleepTimeout = SleepTimeout.SystemSetting;
    }
}
