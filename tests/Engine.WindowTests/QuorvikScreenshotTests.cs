using Engine.Rendering;

namespace Engine.WindowTests;

/// <summary>
/// The Quorvik title opened straight at its scenes (--quorvik), in both looks: the intro with its play button and the
/// hint hand inviting a tap, and the continue button of the stand-in blueprint menu, armed by a click.
/// </summary>
public class QuorvikScreenshotTests
{
    // The play button's yellow middle, the hint hand's skin and the continue button's green and yellow (armed) faces.
    private static readonly (int r, int g, int b) PlayYellow = (255, 201, 60);
    private static readonly (int r, int g, int b) HandSkin = (255, 217, 184);
    private static readonly (int r, int g, int b) ContinueGreen = (114, 216, 130);
    private static readonly (int r, int g, int b) ConfirmYellow = (255, 201, 79);
    // The ground across the bottom of the intro: the summer soil or the winter snow.
    private static readonly (int r, int g, int b) SummerSoil = (149, 98, 47);
    private static readonly (int r, int g, int b) WinterSnow = (205, 219, 231);

    // The continue button's centre, in pixels from the bottom left of the 1280 × 720 window.
    private const string ContinueButton = "1188,94";

    [WindowTheory]
    [InlineData("summer")]
    [InlineData("winter")]
    public void The_intro_shows_its_play_button_and_the_hint_in_the_titles_look(string theme)
    {
        var (shot, output) = Shoot("--quorvik", "Intro", "--theme", theme, "--frames", "330");
        Assert.Contains("quorvik: at Intro", output);
        Assert.True(Count(shot, PlayYellow, 240, 480) > 700, "no play button in the middle");
        Assert.True(Count(shot, HandSkin, 380, 680) > 800, "the hint hand does not show");
        var ground = theme == "winter" ? WinterSnow : SummerSoil;
        Assert.True(Share(shot, ground, 680, 720) > 0.8, $"the {theme} ground does not fill the bottom of the screen");
        Assert.True(Share(theme == "winter" ? (shot, SummerSoil) : (shot, WinterSnow), 680, 720) < 0.05, "the other look shows");
    }

    [WindowTheory]
    [InlineData("summer")]
    [InlineData("winter")]
    public void The_continue_button_shows_and_a_tap_arms_it(string theme)
    {
        var (shown, shownOutput) = Shoot("--quorvik", "BlueprintMenu", "--theme", theme, "--frames", "260");
        Assert.Contains("[BlueprintMenuStub] The blueprint menu is not built yet", shownOutput);
        Assert.True(Count(shown, ContinueGreen, 560, 700) > 1000, "no green continue button in the bottom-right corner");

        var (armed, _) = Shoot("--quorvik", "BlueprintMenu", "--theme", theme, "--click", ContinueButton + "@220", "--frames", "260");
        Assert.True(Count(armed, ConfirmYellow, 560, 700) > 1000, "a tap did not show the yellow confirm face");
        Assert.True(Count(armed, ContinueGreen, 560, 700) < 100, "the green face still shows while armed");
    }

    private static ((int width, byte[] rgba) shot, string output) Shoot(params string[] args)
    {
        var path = Path.Combine(Path.GetTempPath(), $"pimo-quorvik-{Guid.NewGuid():N}.png");
        try
        {
            var (exitCode, output) = DesktopRun.Run(false, [.. args, "--screenshot", path]);
            Assert.True(exitCode == 0, $"exit code {exitCode}:\n{output}");
            Assert.DoesNotContain("[Error]", output);
            Assert.DoesNotContain("[Exception]", output);
            var (width, height, rgba) = PngCodec.Decode(File.ReadAllBytes(path));
            Assert.Equal((1280, 720), (width, height));
            return ((width, rgba), output);
        }
        finally
        {
            if (File.Exists(path)) File.Delete(path);
        }
    }

    private static int Count((int width, byte[] rgba) shot, (int r, int g, int b) colour, int top, int bottom)
    {
        int n = 0;
        for (int y = top; y < bottom; y += 2)
            for (int x = 0; x < shot.width; x += 2)
            {
                int o = (y * shot.width + x) * 4;
                if (Math.Abs(shot.rgba[o] - colour.r) <= 10 && Math.Abs(shot.rgba[o + 1] - colour.g) <= 10 && Math.Abs(shot.rgba[o + 2] - colour.b) <= 10) n++;
            }
        return n;
    }

    private static double Share((int width, byte[] rgba) shot, (int r, int g, int b) colour, int top, int bottom) =>
        Count(shot, colour, top, bottom) / (double)((bottom - top) / 2 * (shot.width / 2));

    private static double Share(((int width, byte[] rgba) shot, (int r, int g, int b) colour) a, int top, int bottom) => Share(a.shot, a.colour, top, bottom);
}
