namespace Engine.WindowTests;

/// <summary>
/// Runs the desktop executable and checks the picture of the engine's first scene (--first-scene). The scene is 10 world units high
/// on a 720-pixel window (72 pixels a unit) with the camera on the origin, so a world point (x, y) lands at
/// pixel (640 + 72x, 360 - 72y) counted from the top-left of the PNG.
/// </summary>
public class FirstSceneScreenshotTests
{
    private sealed record Probe(string what, double worldX, double worldY, byte r, byte g, byte b);

    // Colours are those of the scene's materials (0..1 scaled to bytes, rounded).
    private static readonly Probe[] Probes =
    [
        new("sky, top middle", 0, 4.8, 89, 153, 230),
        new("ground, bottom middle", 0, -4.5, 64, 153, 51),
        // The moving hills on top of the ground are at least 0.2 high; the house stands in front of them.
        new("hills", 0, -2.85, 51, 128, 38),
        new("house wall", -3.5, -2, 217, 51, 38),
        new("roof", -3.5, 0, 115, 51, 26),
        // 95% sun over the sky.
        new("sun", 6.5, 3.2, 247, 214, 36),
        new("render texture's background, top-left", -7.3, 3.8, 128, 26, 153),
        // The picture (2 units across for 2.4 of its camera's) has a sun-coloured band at its top.
        new("band at the top of the picture", -6.5, 3 + 1.1 / 1.2, 255, 217, 26),
        new("no band at its bottom", -6.5, 3 - 1.1 / 1.2, 128, 26, 153),
        // Stamped after the picture camera renders: 16 of its 128 pixels, at the bottom-left corner.
        new("stamp in the picture's bottom-left corner", -7.5 + 0.125, 2 + 0.125, 26, 204, 51),
        new("no stamp at its bottom-right", -5.5 - 0.125, 2 + 0.125, 128, 26, 153),
        // The photo: the picture read back into a texture, shown at half size with its centre at (-4.5, 3.5).
        new("photo's band at the top", -4.5, 3.5 + 0.5 * 1.1 / 1.2, 255, 217, 26),
        new("photo's stamp at the bottom-left", -5 + 0.0625, 3 + 0.0625, 26, 204, 51),
        new("photo's bottom-right", -4 - 0.0625, 3 + 0.0625, 128, 26, 153),
    ];

    private static (int width, int height, byte[] rgba) Shoot(bool headless, int frames) => Shoot(headless, frames, out _);

    private static (int width, int height, byte[] rgba) Shoot(bool headless, int frames, out string output)
    {
        var shot = DesktopRun.Shoot(["--first-scene", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture)], notInLog: [], headless: headless);
        output = shot.output;
        var (width, height, rgba) = shot.picture;
        return (width, height, rgba);
    }

    private static void CheckPicture(int width, int height, byte[] rgba)
    {
        Assert.Equal((1280, 720), (width, height));

        var distinct = new HashSet<int>();
        for (int i = 0; i < rgba.Length; i += 4 * 97) distinct.Add(rgba[i] | (rgba[i + 1] << 8) | (rgba[i + 2] << 16));
        Assert.True(distinct.Count >= 6, $"the picture looks blank: {distinct.Count} colours");

        var failures = new List<string>();
        foreach (var p in Probes)
        {
            int x = (int)Math.Round(640 + 72 * p.worldX), y = (int)Math.Round(360 - 72 * p.worldY);
            int o = (y * width + x) * 4;
            byte r = rgba[o], g = rgba[o + 1], b = rgba[o + 2];
            if (Math.Abs(r - p.r) > 4 || Math.Abs(g - p.g) > 4 || Math.Abs(b - p.b) > 4)
                failures.Add($"{p.what} at ({x},{y}): expected ({p.r},{p.g},{p.b}), got ({r},{g},{b})");
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));

        // The crate sprite shows both of its checker colours.
        var crate = new HashSet<(byte, byte, byte)>();
        for (int dx = -60; dx <= 60; dx += 6)
        {
            int o = ((360 + 144) * width + 640 + 216 + dx) * 4;
            crate.Add((rgba[o], rgba[o + 1], rgba[o + 2]));
        }
        Assert.Contains(crate, c => Near(c, (255, 255, 255)));
        Assert.Contains(crate, c => Near(c, (230, 51, 179)));
    }

    private static bool Near((byte r, byte g, byte b) c, (int r, int g, int b) e) =>
        Math.Abs(c.r - e.r) <= 4 && Math.Abs(c.g - e.g) <= 4 && Math.Abs(c.b - e.b) <= 4;

    [WindowFact]
    public void The_window_shows_the_first_scene_the_right_way_up()
    {
        Assert.True(DesktopRun.xvfbAvailable, DesktopRun.missingDisplayReason);
        var (w, h, rgba) = Shoot(headless: false, frames: 120, out var output);
        CheckPicture(w, h, rgba);

        // Every program compiles on this GL and nothing fails; a machine without a sound card says so once.
        var lines = output.Split('\n');
        Assert.DoesNotContain(lines, l => l.StartsWith("[Error]", StringComparison.Ordinal) || l.StartsWith("[Exception]", StringComparison.Ordinal));
        Assert.True(lines.Count(l => l.StartsWith("[Warning] Audio:", StringComparison.Ordinal)) <= 1, output);
        // ...and the native sound stack adds nothing of its own to that.
        Assert.DoesNotContain(lines, l => l.StartsWith("ALSA lib", StringComparison.Ordinal) || l.Contains("WARNING: AUDIO", StringComparison.Ordinal));
    }

    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_screenshot_that_cannot_be_written_fails_the_run(bool headless)
    {
        // A folder that is a file: nothing can be written under it.
        var blocker = Path.GetTempFileName();
        try
        {
            var path = Path.Combine(blocker, "shot.png");
            var (exitCode, output) = DesktopRun.Run(headless, "--first-scene", "--frames", "2", "--screenshot", path);
            Assert.True(exitCode == 1, $"exit code {exitCode}:\n{output}");
        }
        finally
        {
            File.Delete(blocker);
        }
    }

    // Without --frames a window run used to go on until closed, and never took the shot.
    [WindowFact]
    public void A_screenshot_without_frames_is_taken_after_the_default_frames_and_ends_the_run()
    {
        var (w, h, rgba) = DesktopRun.Shoot(["--first-scene"], notInLog: []).picture;
        CheckPicture(w, h, rgba);
    }

    [Fact]
    public void Without_a_display_the_window_run_fails_with_a_clear_message()
    {
        var (exitCode, output) = DesktopRun.RunWithoutDisplay("--frames", "2");
        Assert.True(exitCode == 1, $"exit code {exitCode}:\n{output}");
        Assert.Contains("no display", output);
        Assert.Contains("--headless", output);
    }

    [Fact]
    public void The_headless_run_paints_the_same_scene()
    {
        var (w, h, rgba) = Shoot(headless: true, frames: 2);
        CheckPicture(w, h, rgba);
    }
}
