namespace Engine.WindowTests;

/// <summary>
/// The food splat of the scripted --feed run, in both themes: nothing splashes round Pip's mouth while the apple is
/// held beside it; a moment after Pip bites, droplets of the apple's red and cream fly round the mouth.
/// </summary>
public class PlaysetSplatScreenshotTests
{
    // Round Pip's mouth and below it (screen x and y from the top, 1280 × 720).
    private const int Left = 560, Top = 560, Right = 740, Bottom = 700;

    private static bool AppleRed(byte r, byte g, byte b) => Picture.Near(r, g, b, 0xe5, 0x48, 0x3a, 14);

    private static bool AppleCream(byte r, byte g, byte b) => Picture.Near(r, g, b, 0xff, 0xed, 0xcc, 10);

    [WindowTheory]
    [InlineData("summer")]
    [InlineData("winter")]
    public void A_bite_splashes_the_apples_colours_round_the_mouth(string theme)
    {
        var pictures = DesktopRun.Shoot(["--playset", "--theme", theme, "--feed"], at: [120, 133], atEnd: false).pictures;
        var held = pictures[0];
        int red = held.Count(AppleRed, Left, Top, Right, Bottom), cream = held.Count(AppleCream, Left, Top, Right, Bottom);
        Assert.True(red < 20 && cream < 20, $"{theme}: juice round the mouth before the bite ({red} red, {cream} cream)");
        var bitten = pictures[1];
        red = bitten.Count(AppleRed, Left, Top, Right, Bottom);
        cream = bitten.Count(AppleCream, Left, Top, Right, Bottom);
        Assert.True(red > 40 && cream > 40, $"{theme}: no splash of the apple round the mouth ({red} red, {cream} cream)");
    }
}
