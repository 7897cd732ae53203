/*
 * Runs the desktop program for a set number of frames, takes its picture and compares single
 * pixels with a table of expected colours. Both tests go through ShootAndCheck and share the
 * Probes table, one with a window and one headless, so both ways of running are held to the same
 * picture. Colours are kept as bytes and places as world units, which the check turns into pixels.
 * Mismatches are gathered first and reported together.
 */
namespace Engine.WindowTests;

/// <summary>
/// Runs the desktop executable's vector sandbox and checks its picture by pixels: holes stay empty, each
/// corner and cap style reaches exactly as far as it should, dash gaps and clipped-away parts stay bare,
/// and a half-transparent piece blends. World (x, y) lands at pixel (640 + 72x, 360 − 72y).
/// </summary>
public class VectorSandboxScreenshotTests
{
    private static readonly (int r, int g, int b) Background = Rgb(0.95, 0.95, 0.9);
    private static readonly (int r, int g, int b) Ring = Rgb(0.95, 0.5, 0.1);
    private static readonly (int r, int g, int b) Frame = Rgb(0.2, 0.6, 0.25);
    private static readonly (int r, int g, int b) Star = Rgb(0.95, 0.8, 0.1);
    private static readonly (int r, int g, int b) Ink = Rgb(0.15, 0.2, 0.55);
    private static readonly (int r, int g, int b) Outline = Rgb(0.6, 0.1, 0.3);
    private static readonly (int r, int g, int b) Bars = Rgb(0.1, 0.55, 0.7);
    // Half of (0.2, 0.3, 0.9) over the background, and over the orange fill.
    private static readonly (int r, int g, int b) GlassOnBackground = Rgb(0.575, 0.625, 0.9);
    private static readonly (int r, int g, int b) GlassOnRing = Rgb(0.575, 0.4, 0.5);

    /// <summary>
    /// Math.Round takes a half to the even neighbour, so 0.5 gives 127.5 and then 128. A renderer
    /// that rounds the other way is one step off, which the check's tolerance absorbs.
    /// </summary>
    private static (int, int, int) Rgb(double r, double g, double b) =>
        ((int)Math.Round(r * 255), (int)Math.Round(g * 255), (int)Math.Round(b * 255));

    // Corner apexes at y = 1.4 with a half width of 0.3: a tip reaches 0.364 above, an arc 0.3, a bevel 0.247.
    private const double Apex = 1.4;

    /// <summary>
    /// At the corners, 0.274 lies between the bevel and the arc, and 0.332 between the arc and the
    /// tip, about 2 pixels from the nearest edge. Together they tell the three joins apart. The cap
    /// probes 0.25 out on both axes lie 0.354 from the line's end, so a square cap covers them and
    /// a round one does not.
    /// </summary>
    private static readonly (string what, double x, double y, (int r, int g, int b) colour)[] Probes =
    [
        ("ring", -6.5 + 0.95, 3.2, Ring),
        ("ring's hole", -6.5, 3.2, Background),
        ("frame", -4.0, 3.2, Frame),
        ("frame's hole", -3.0, 3.2, Background),
        ("star's point", 1.0, 4.1, Star),
        ("star's even-odd centre", 1.0, 3.1, Background),
        ("rounded rectangle's fill", 3.8, 3.2, Ring),
        ("rounded rectangle's outline", 3.0, 3.2, Outline),
        ("glass over the background", 6.3, 3.2, GlassOnBackground),
        ("glass over the fill", 4.85, 3.2, GlassOnRing),
        ("tipped corner, inside the bevel line", -6, Apex + 0.274, Ink),
        ("tipped corner, beyond the arc", -6, Apex + 0.332, Ink),
        ("round corner, inside the arc", -1, Apex + 0.274, Ink),
        ("round corner, beyond the arc", -1, Apex + 0.332, Background),
        ("beveled corner, beyond the bevel line", 4, Apex + 0.274, Background),
        ("chop cap, beyond the end", -2 + 0.15, -0.9, Background),
        ("square cap, beyond the end", -2 + 0.15, -1.7, Ink),
        ("square cap's corner", -2 + 0.25, -1.7 + 0.25, Ink),
        ("round cap, beyond the end", -2 + 0.15, -2.5, Ink),
        ("round cap, outside its arc", -2 + 0.25, -2.5 + 0.25, Background),
        ("dash", -6.7, -3.8, Outline),
        ("dash gap", -5.9, -3.8, Background),
        ("clipped bar inside the clip", 5.375, -2.3, Bars),
        ("clipped bar outside the clip", 5.375, -0.3, Background),
        ("between two bars", 5.675, -2.3, Background),
    ];

    [WindowFact]
    public void The_vector_sandbox_draws_fills_strokes_dashes_and_clips()
    {
        Assert.True(DesktopRun.xvfbAvailable, DesktopRun.missingDisplayReason);
        ShootAndCheck(headless: false, frames: 30);
    }

    [Fact]
    public void The_headless_vector_sandbox_paints_the_same_picture() => ShootAndCheck(headless: true, frames: 2);

    private static void ShootAndCheck(bool headless, int frames)
    {
        var (width, height, rgba) = DesktopRun.Shoot(["--vector-sandbox", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture)],
            notInLog: [], headless: headless).picture;
        // Must hold before any pixel is read: the origin at (640, 360) and the row length in the
        // index both rest on this size.
        Assert.Equal((1280, 720), (width, height));

        var failures = new List<string>();
        foreach (var p in Probes)
        {
            // World y grows upwards and pixel rows grow downwards, hence the minus. The ring probe
            // (-5.55, 3.2) gives 240.4 and 129.6, so pixel (240, 130).
            int x = (int)Math.Round(640 + 72 * p.x), y = (int)Math.Round(360 - 72 * p.y);
            // Four bytes a pixel, rows from the top: pixel (240, 130) starts at (130 * 1280 + 240)
            // * 4 = 666560. The fourth byte is not compared.
            int o = (y * width + x) * 4;
            int r = rgba[o], g = rgba[o + 1], b = rgba[o + 2];
            if (Math.Abs(r - p.colour.r) > 4 || Math.Abs(g - p.colour.g) > 4 || Math.Abs(b - p.colour.b) > 4)
                failures.Add($"{p.what} at ({x},{y}): expected {p.colour}, got ({r},{g},{b})");
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }
}
