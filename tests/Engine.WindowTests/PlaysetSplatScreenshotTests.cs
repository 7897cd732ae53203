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
        string id = Guid.NewGuid().ToString("N");
        string before = Path.Combine(Path.GetTempPath(), $"pimo-splat-before-{id}.png");
        string after = Path.Combine(Path.GetTempPath(), $"pimo-splat-after-{id}.png");
        try
        {
            var (exitCode, output) = DesktopRun.Run(false, "--playset", "--theme", theme, "--feed", "--screenshot-at", $"{before}@120", "--screenshot-at", $"{after}@133");
            Assert.True(exitCode == 0 && File.Exists(before) && File.Exists(after), $"exit code {exitCode}:\n{output}");
            Assert.DoesNotContain("[Error]", output);
            var held = Picture.Load(before);
            int red = held.Count(AppleRed, Left, Top, Right, Bottom), cream = held.Count(AppleCream, Left, Top, Right, Bottom);
            Assert.True(red < 20 && cream < 20, $"{theme}: juice round the mouth before the bite ({red} red, {cream} cream)");
            var bitten = Picture.Load(after);
            red = bitten.Count(AppleRed, Left, Top, Right, Bottom);
            cream = bitten.Count(AppleCream, Left, Top, Right, Bottom);
            Assert.True(red > 40 && cream > 40, $"{theme}: no splash of the apple round the mouth ({red} red, {cream} cream)");
        }
        finally
        {
            if (File.Exists(before)) File.Delete(before);
            if (File.Exists(after)) File.Delete(after);
        }
    }
}
