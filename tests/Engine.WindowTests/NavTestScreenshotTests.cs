using System.Globalization;
using Engine.Rendering;

namespace Engine.WindowTests;

/// <summary>
/// Runs the navigation test in the window with a scripted press on the meadow's button and shoots it while the fade's
/// cream veil comes over the meadow. (Both transitions are watched frame by frame, headless and small, by the
/// navigation's own tests; at full size the headless rasteriser is too slow for the wipe's large fill.)
/// </summary>
public class NavTestScreenshotTests
{
    // The meadow's sky (top left, pixels from the top).
    private static readonly (int r, int g, int b) Sky = (143, 211, 244);

    [WindowFact]
    public void The_window_shows_the_veil_while_the_meadow_fades_out()
    {
        Assert.True(DesktopRun.xvfbAvailable, DesktopRun.missingDisplayReason);
        // Frame times are the machine's in the window, so the fade may have gone further; it has begun, and the
        // meadow shows through it or it covers the screen.
        var shot = Shoot(false, 18);
        var sky = Pixel(shot, 40, 40);
        Assert.False(Near(sky, Sky), $"the meadow's sky shows without a veil: {sky}");
        Assert.True(sky.r >= Sky.r && sky.b <= Sky.b + 3, $"not a veil over the sky: {sky}");
    }

    private static bool Near((int r, int g, int b) a, (int r, int g, int b) b) =>
        Math.Abs(a.r - b.r) <= 6 && Math.Abs(a.g - b.g) <= 6 && Math.Abs(a.b - b.b) <= 6;

    private static (int r, int g, int b) Pixel((int width, byte[] rgba) shot, int x, int yFromTop)
    {
        int o = (yFromTop * shot.width + x) * 4;
        return (shot.rgba[o], shot.rgba[o + 1], shot.rgba[o + 2]);
    }

    private static (int width, byte[] rgba) Shoot(bool headless, int frames)
    {
        var path = Path.Combine(Path.GetTempPath(), $"pimo-nav-{Guid.NewGuid():N}.png");
        try
        {
            var (exitCode, output) = DesktopRun.Run(headless, "--nav-test", "--press", "640,300",
                "--frames", frames.ToString(CultureInfo.InvariantCulture), "--screenshot", path);
            Assert.True(exitCode == 0, $"exit code {exitCode}:\n{output}");
            Assert.DoesNotContain("Exception", output);
            var (width, height, rgba) = PngCodec.Decode(File.ReadAllBytes(path));
            Assert.Equal((1280, 720), (width, height));
            return (width, rgba);
        }
        finally
        {
            if (File.Exists(path)) File.Delete(path);
        }
    }
}
