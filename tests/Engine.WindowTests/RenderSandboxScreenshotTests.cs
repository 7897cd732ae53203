namespace Engine.WindowTests;

/// <summary>
/// Anti-aliasing and the stencil, in the window and headless, on the desktop program's render sandbox: a kite (a
/// square turned by 30°) on the screen and in render textures of 1, 4 and 8 samples, and a sun masked by a round
/// window. One world unit is one pixel; world (x, y) is PNG pixel (x, 719 − y).
/// </summary>
public class RenderSandboxScreenshotTests
{
    private static readonly byte[] Kite = [242, 115, 51];
    private static readonly byte[] Paper = [255, 245, 209];
    private static readonly byte[] Sky = [158, 214, 245];
    private static readonly byte[] Sun = [255, 204, 38];

    private const int Panel = 240;
    private static readonly (int x, int y)[] Panels = [(80, 420), (380, 420), (680, 420), (980, 420)];

    private static (int width, int height, byte[] rgba) Shoot(bool headless, params string[] extra)
    {
        // Fewer samples than the 8 a panel asks for is what most GPUs offer: a developer's line, not a warning.
        var (width, height, rgba) = DesktopRun.Shoot(["--render-sandbox", .. extra, "--frames", "2"], notInLog: ["[Error]", "[Warning] The GPU offers"],
            headless: headless).picture;
        return (width, height, rgba);
    }

    private static byte[] Pixel((int width, int height, byte[] rgba) shot, int worldX, int worldY)
    {
        int i = ((719 - worldY) * shot.width + worldX) * 4;
        return shot.rgba[i..(i + 3)];
    }

    private static bool Near(byte[] a, byte[] b, int tolerance = 3) =>
        Math.Abs(a[0] - b[0]) <= tolerance && Math.Abs(a[1] - b[1]) <= tolerance && Math.Abs(a[2] - b[2]) <= tolerance;

    /// <summary>Pixels of a panel that are neither kite nor paper but a mix of the two (an edge's partial coverage).</summary>
    private static int PartlyCovered((int width, int height, byte[] rgba) shot, int panel)
    {
        var (x0, y0) = Panels[panel];
        int mixed = 0;
        for (int y = y0 + 2; y < y0 + Panel - 2; y++)
            for (int x = x0 + 2; x < x0 + Panel - 2; x++)
            {
                var p = Pixel(shot, x, y);
                if (Near(p, Kite) || Near(p, Paper)) continue;
                // Between the two on every channel: coverage, not some other colour.
                bool between = true;
                for (int c = 0; c < 3; c++)
                    between &= p[c] >= Math.Min(Kite[c], Paper[c]) - 3 && p[c] <= Math.Max(Kite[c], Paper[c]) + 3;
                Assert.True(between, $"panel {panel}: pixel ({x}, {y}) is {string.Join(",", p)}, not a mix of kite and paper");
                mixed++;
            }
        return mixed;
    }

    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void Kite_edges_are_smooth_on_the_screen_and_in_multisampled_textures(bool headless)
    {
        Assert.True(DesktopRun.xvfbAvailable, DesktopRun.missingDisplayReason);
        var shot = Shoot(headless);
        // The kite's outline is about 520 pixels long: with 4 samples or more, most pixels it crosses are part-covered.
        Assert.True(PartlyCovered(shot, 0) > 250, $"screen: {PartlyCovered(shot, 0)} part-covered pixels");
        Assert.Equal(0, PartlyCovered(shot, 1));
        Assert.True(PartlyCovered(shot, 2) > 250, $"4x texture: {PartlyCovered(shot, 2)} part-covered pixels");
        Assert.True(PartlyCovered(shot, 3) > 250, $"8x texture: {PartlyCovered(shot, 3)} part-covered pixels");

        // With anti-aliasing off, the screen's edges are stepped again; the textures keep their own samples.
        var stepped = Shoot(headless, "--anti-aliasing", "1");
        Assert.Equal(0, PartlyCovered(stepped, 0));
        Assert.True(PartlyCovered(stepped, 2) > 250);
    }

    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_sun_shows_only_inside_the_round_window(bool headless)
    {
        Assert.True(DesktopRun.xvfbAvailable, DesktopRun.missingDisplayReason);
        var shot = Shoot(headless);
        // The sun's centre is at (730, 260): inside the window it is drawn, outside (past the frame) only sky.
        Assert.True(Near(Pixel(shot, 700, 240), Sun), string.Join(",", Pixel(shot, 700, 240)));
        Assert.True(Near(Pixel(shot, 800, 330), Sky), string.Join(",", Pixel(shot, 800, 330)));
        // A ray pointing right, well outside the window.
        Assert.True(Near(Pixel(shot, 880, 260), Sky), string.Join(",", Pixel(shot, 880, 260)));
    }
}
