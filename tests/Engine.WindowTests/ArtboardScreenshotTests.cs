namespace Engine.WindowTests;

/// <summary>
/// The desktop program's artboard page at landscape, square and portrait window sizes: the sun stays in the top-left
/// corner and the home button pinned to the top-right
/// corner, the same margin in points (pixels, on a screen of ordinary density) from both edges, and grows with
/// the window's height as the rest of the artboard does.
/// </summary>
public class ArtboardScreenshotTests
{
    private static readonly (int r, int g, int b) Coral = (255, 120, 96);
    private static readonly (int r, int g, int b) SunYellow = (255, 212, 64);

    // The button is 96 units across with a 6-unit white rim; its margin is 24 points; the artboard is 640 high.
    private const float Diameter = 96, Rim = 6, Margin = 24, DesignHeight = 640;

    // Landscape, square and portrait windows: a portrait window is measured as it is, not as a turned phone.
    public static TheoryData<int, int> Sizes => new() { { 1280, 720 }, { 800, 800 }, { 1024, 600 }, { 600, 700 }, { 800, 1200 } };

    [WindowTheory]
    [MemberData(nameof(Sizes))]
    public void The_button_stays_pinned_top_right_in_the_window(int width, int height)
    {
        Assert.True(DesktopRun.xvfbAvailable, DesktopRun.missingDisplayReason);
        Check(false, width, height);
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_button_stays_pinned_top_right_headless(int width, int height) => Check(true, width, height);

    private static void Check(bool headless, int width, int height)
    {
        var shot = Shoot(headless, width, height);
        Assert.Equal((width, height), (shot.width, shot.height));
        // The coral face: the bounding box of coral pixels in the top-right quarter.
        int minX = int.MaxValue, maxX = -1, minY = int.MaxValue, maxY = -1;
        for (int y = 0; y < height / 2; y++)
            for (int x = width / 2; x < width; x++)
            {
                int i = (y * width + x) * 4;
                if (Math.Abs(shot.rgba[i] - Coral.r) > 4 || Math.Abs(shot.rgba[i + 1] - Coral.g) > 4 || Math.Abs(shot.rgba[i + 2] - Coral.b) > 4) continue;
                minX = Math.Min(minX, x); maxX = Math.Max(maxX, x);
                minY = Math.Min(minY, y); maxY = Math.Max(maxY, y);
            }
        Assert.True(maxX >= 0, "no coral button in the top-right quarter");
        float scale = height / DesignHeight;
        float face = (Diameter - 2 * Rim) * scale;
        Assert.InRange(maxX - minX + 1, face - 3, face + 3);
        // Its outer rim sits one margin in from the right and the top edges.
        float right = width - (maxX + 1) - Rim * scale, top = minY - Rim * scale;
        Assert.InRange(right, Margin - 2.5f, Margin + 2.5f);
        Assert.InRange(top, Margin - 2.5f, Margin + 2.5f);

        // The sun's yellow face in the top-left quarter.
        int sun = 0;
        for (int y = 0; y < height / 2; y++)
            for (int x = 0; x < width / 2; x++)
            {
                int i = (y * width + x) * 4;
                if (Math.Abs(shot.rgba[i] - SunYellow.r) <= 4 && Math.Abs(shot.rgba[i + 1] - SunYellow.g) <= 4 && Math.Abs(shot.rgba[i + 2] - SunYellow.b) <= 4) sun++;
            }
        Assert.True(sun > 1000 * scale * scale, $"no sun in the top-left quarter ({sun} yellow pixels)");
    }

    private static (int width, int height, byte[] rgba) Shoot(bool headless, int width, int height)
    {
        // A screen large enough for the tall window: the first window is fitted inside the screen.
        var (w, h, rgba) = DesktopRun.Shoot(["--artboard", $"{width}x{height}", "--frames", "3"], headless: headless, screen: "1920x1440").picture;
        return (w, h, rgba);
    }
}
