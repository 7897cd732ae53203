namespace Engine.WindowTests;

/// <summary>
/// The developer overlay's tools over the title screen in the window (1024 × 768): the memory and frame-rate
/// windows, and the debug camera following the start button in the corner away from the docked window.
/// </summary>
public class DevToolsScreenshotTests
{
    // x and y from the top left of the picture.
    private static (int r, int g, int b) Pixel(int width, byte[] rgba, int x, int y)
    {
        int i = (y * width + x) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2]);
    }

    [WindowFact]
    public void The_statistics_windows_and_the_debug_camera_show_over_the_title_screen()
    {
        // By frame 400 the title screen is up; the overlay's window covers the top half.
        var (width, height, rgba) = DesktopRun.Shoot(["--devui", "--devui-windows", "--devui-look-at", "StartButton", "--frames", "400"],
            notInLog: ["[Error]", "[Exception]"]).picture;
        Assert.Equal((1024, 768), (width, height));

        // The frame-rate window at the bottom right: its green title bar over a dark panel.
        var title = Pixel(width, rgba, 960, 679);
        Assert.True(title.g > 80 && title.g > title.r + 40 && title.g > title.b + 20, $"frame-rate title bar {title}");
        var panel = Pixel(width, rgba, 1000, 755);
        Assert.True(panel.r < 70 && panel.g < 80 && panel.b < 70, $"frame-rate panel {panel}");

        // The memory window at the top left: its blue title bar, dark rows below.
        var memoryTitle = Pixel(width, rgba, 250, 10);
        Assert.True(memoryTitle.b > memoryTitle.r + 50, $"memory title bar {memoryTitle}");

        // The debug camera's picture in the bottom-left quarter: the title seen from afar, its own clear colour
        // below the art, where the screen itself shows the meadow.
        var below = Pixel(width, rgba, 128, 750);
        Assert.True(below.b > below.r + 40 && below.b > below.g + 20, $"debug camera picture {below}");
        var meadow = Pixel(width, rgba, 300, 750);
        Assert.False(meadow.b > meadow.r + 40 && meadow.b > meadow.g + 20, $"screen beside the picture {meadow}");
    }
}
