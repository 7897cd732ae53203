namespace Engine.WindowTests;

/// <summary>Plays the brand intro in the window: its first frame and a later one show the badge as authored.</summary>
public class AnimationPageScreenshotTests
{
    private static (int width, byte[] rgba) Shoot(int frames)
    {
        var shot = DesktopRun.Shoot(["--play-animation", "BrandIntro", "--frames", frames.ToString()]);
        Assert.Contains("Animation: BrandIntro, 34 frames at 12 fps, 6 layers.", shot.output);
        var (width, _, rgba) = shot.picture;
        return (width, rgba);
    }

    private static (int r, int g, int b) Pixel((int width, byte[] rgba) shot, int x, int y)
    {
        int i = (y * shot.width + x) * 4;
        return (shot.rgba[i], shot.rgba[i + 1], shot.rgba[i + 2]);
    }

    private static bool Orange((int r, int g, int b) p) => p.r > 230 && p.g is > 90 and < 160 && p.b < 120;

    [WindowFact]
    public void The_badge_pops_up_from_a_speck_to_its_full_size()
    {
        // Frame 0 of the animation: the badge is a speck in the middle of the glow.
        var first = Shoot(2);
        // Frame 12 (five displayed frames to each animation frame): the badge has landed.
        var landed = Shoot(61);
        foreach (var (x, y) in new[] { (450, 360), (830, 360), (640, 545) })
        {
            Assert.False(Orange(Pixel(first, x, y)), $"({x}, {y}) is the glow before the badge grows");
            Assert.True(Orange(Pixel(landed, x, y)), $"({x}, {y}) is the badge's rim once it has landed: {Pixel(landed, x, y)}");
        }
        // The backdrop's corner stays put.
        Assert.Equal(Pixel(first, 20, 20), Pixel(landed, 20, 20));
    }
}
