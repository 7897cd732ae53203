namespace Engine.WindowTests;

/// <summary>
/// The demo playset's pieces, in both themes: panned to the dresser, the apples stay snapped on its middle shelf, the
/// lemon taken off it and let go over the lawn lies on the lawn, and a cup lifted off the top shelf is held in the air;
/// what is let go over the flowers lies in front of their stems.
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

    private static bool Stem(byte r, byte g, byte b) => Picture.Near(r, g, b, 0x3e, 0x9e, 0x41, 8);

    // The table's cup (a thing of the table) or the lawn's apple (a piece), carried over the inner flower of the left
    // bed and let go there (window pixels from the bottom left),
    // falls and lies on the lawn in front of the flower's stem: no stem shows across it.
    [WindowTheory]
    [InlineData("cup", "summer")]
    [InlineData("apple", "winter")]
    public void What_lies_on_the_lawn_lies_in_front_of_the_flower_stems(string what, string theme)
    {
        string from = what == "cup" ? "555,344" : "310,128";
        string[] holds = [from + ">240,200@40-80", "240,200@81-100"];
        var picture = DesktopRun.Shoot(["--playset", "--theme", theme, .. holds.SelectMany(h => new[] { "--hold", h }), "--frames", "200"]).picture;
        static bool CupBlue(byte r, byte g, byte b) => Picture.Near(r, g, b, 0x3f, 0xa7, 0xd6, 12);
        static bool AppleRed(byte r, byte g, byte b) => Picture.Near(r, g, b, 0xe5, 0x48, 0x3a, 14);
        // The lawn round the left bed (screen pixels from the top), below the cupboard's plates.
        var box = picture.Bounds(what == "cup" ? CupBlue : AppleRed, 0, 540, 400, 720);
        Assert.True(box != null, $"{theme}: no {what} on the lawn by the flowers");
        var (left, top, right, bottom) = box!.Value;
        int stem = picture.Count(Stem, left, top, right, bottom);
        // A stem runs on below it to the flower's foot, under the lawn's edge (past the saucer of the cup).
        int below = picture.Count(Stem, left, bottom + 24, right, Math.Min(720, bottom + 60));
        Assert.True(below > 20, $"{theme}: the {what} ({left}..{right}) does not lie over a flower's stem ({below} below it)");
        Assert.True(stem < 10, $"{theme}: the {what} ({left}..{right}, {top}..{bottom}) lies behind the stem ({stem})");
    }
}
