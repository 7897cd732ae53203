namespace Engine.WindowTests;

/// <summary>
/// The demo playset's pieces, in both themes: panned to the dresser, the apples stay snapped on its middle shelf, the
/// lemon taken off it and let go over the lawn lies on the lawn, and a cup lifted off the top shelf is held in the air.
/// </summary>
public class PlaysetPiecesScreenshotTests
{
    [WindowTheory]
    [InlineData("summer")]
    [InlineData("winter")]
    public void Pieces_are_snapped_dragged_and_on_the_floor(string theme)
    {
        var picture = DesktopRun.Shoot(["--playset", "--theme", theme, "--pieces", "--frames", "215"]).picture;
        static bool Lemon(byte r, byte g, byte b) => r > 230 && g > 200 && b < 120;
        static bool Cup(byte r, byte g, byte b) => b > 180 && g > 130 && r < 110;
        static bool Apple(byte r, byte g, byte b) => r > 200 && g < 90 && b < 90;
        Assert.True(picture.Count(Apple, 480, 440, 800, 570) > 1500, $"{theme}: the apples are not on the dresser's middle shelf");
        Assert.True(picture.Count(Lemon, 100, 560, 500, 690) > 300, $"{theme}: the lemon does not lie on the lawn");
        Assert.True(picture.Count(Lemon, 560, 460, 720, 560) < 20, $"{theme}: the lemon is still on its shelf");
        Assert.True(picture.Count(Cup, 800, 200, 1000, 330) > 300, $"{theme}: no cup held in the air");
    }
}
