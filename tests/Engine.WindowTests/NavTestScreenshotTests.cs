using System.Globalization;

namespace Engine.WindowTests;

/// <summary>
/// Runs the navigation test in the window with a scripted press on the meadow's button and shoots it while the fade's
/// cream veil comes over the meadow, and later while the circle wipe closes its iris on the seaside. A screenshot run
/// steps the clock by a fixed 1/60 s per frame, so a frame count names one moment of each transition. (Both
/// transitions are also watched frame by frame, headless and small, by the navigation's own tests; at full size the
/// headless rasteriser is too slow for the wipe's large fill.)
/// </summary>
public class NavTestScreenshotTests
{
    // The meadow's sky (top left, pixels from the top).
    private static readonly (int r, int g, int b) Sky = (143, 211, 244);

    [WindowFact]
    public void The_window_shows_the_veil_while_the_meadow_fades_out()
    {
        Assert.True(DesktopRun.xvfbAvailable, DesktopRun.missingDisplayReason);
        // The fade has begun: the meadow shows through it or it covers the screen.
        var shot = Shoot(false, 18);
        var sky = Pixel(shot, 40, 40);
        Assert.False(Near(sky, Sky), $"the meadow's sky shows without a veil: {sky}");
        Assert.True(sky.r >= Sky.r && sky.b <= Sky.b + 3, $"not a veil over the sky: {sky}");
    }

    [WindowFact]
    public void The_window_shows_the_iris_closing_on_the_seaside()
    {
        Assert.True(DesktopRun.xvfbAvailable, DesktopRun.missingDisplayReason);
        // Frame 150: the fade has brought the seaside in, it waited its 1.2 s, and the wipe's circle (about 200 px
        // across the middle) is closing on it.
        var shot = Shoot(false, 150);
        foreach (var (x, y) in new[] { (40, 40), (640, 60), (200, 360), (1080, 360), (640, 660), (1240, 700) })
        {
            var outside = Pixel(shot, x, y);
            Assert.True(Light(outside), $"the wipe's cover is missing at ({x}, {y}): {outside}");
        }
        foreach (var (x, y) in new[] { (640, 300), (560, 450), (720, 250) })
        {
            var inside = Pixel(shot, x, y);
            Assert.False(Light(inside), $"the seaside does not show through the iris at ({x}, {y}): {inside}");
        }
    }

    private static bool Light((int r, int g, int b) c) => c.r >= 240 && c.g >= 240 && c.b >= 240;

    private static bool Near((int r, int g, int b) a, (int r, int g, int b) b) =>
        Math.Abs(a.r - b.r) <= 6 && Math.Abs(a.g - b.g) <= 6 && Math.Abs(a.b - b.b) <= 6;

    private static (int r, int g, int b) Pixel((int width, byte[] rgba) shot, int x, int yFromTop)
    {
        int o = (yFromTop * shot.width + x) * 4;
        return (shot.rgba[o], shot.rgba[o + 1], shot.rgba[o + 2]);
    }

    private static (int width, byte[] rgba) Shoot(bool headless, int frames)
    {
        var (width, height, rgba) = DesktopRun.Shoot(["--nav-test", "--press", "640,300", "--frames", frames.ToString(CultureInfo.InvariantCulture)],
            notInLog: ["Exception"], headless: headless).picture;
        Assert.Equal((1280, 720), (width, height));
        return (width, rgba);
    }
}
