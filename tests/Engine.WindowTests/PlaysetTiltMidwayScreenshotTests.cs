namespace Engine.WindowTests;

/// <summary>
/// The demo playset halfway through its scripted tilt up to the treetop, in both themes: the lawn slides down faster
/// than the hedge and the hedge faster than the hills, and the band where they meet is ground and hills all along,
/// never a strip of sky.
/// </summary>
public class PlaysetTiltMidwayScreenshotTests
{
    [WindowTheory]
    [InlineData("summer")]
    [InlineData("winter")]
    public void No_sky_shows_under_the_hills_while_the_garden_tilts(string theme)
    {
        // Frame 36: the drag down the sky is two thirds done; the hills' foot and the hedge are in the lower quarter.
        var picture = DesktopRun.Shoot(["--playset", "--theme", theme, "--tilt", "--frames", "36"]).picture;
        // Sky blue (summer or winter), never the hills' greens or snows, the pines, or the lantern.
        int sky = picture.Count((r, g, b) => b > g + 8 && b - r > 25 && r > 90, 0, 560, 1280, 650);
        Assert.True(sky < 40, $"{theme}: sky under the hills ({sky})");
        // The hills themselves are there (green in summer, snow-white in winter).
        int hills = theme == "summer"
            ? picture.Count((r, g, b) => g > r + 50 && g > b + 50, 0, 560, 1280, 650)
            : picture.Count((r, g, b) => r > 220 && g > 230 && b > 240, 0, 560, 1280, 650);
        Assert.True(hills > 10000, $"{theme}: no hills at the foot of the view ({hills})");
    }
}
