namespace Engine.WindowTests;

/// <summary>
/// The Quorvik title opened straight at its scenes (--quorvik), in both looks: the intro with its play button and the
/// hint hand inviting a tap, the blueprint menu at rest and in the middle of a swipe, the contact sheet of the 26
/// blueprints, and the machine menu with its three machines.
/// </summary>
public class QuorvikScreenshotTests
{
    // The play button's yellow middle and the hint hand's skin.
    private static readonly (int r, int g, int b) PlayYellow = (255, 201, 60);
    private static readonly (int r, int g, int b) HandSkin = (255, 217, 184);
    // The ground across the bottom of the intro: the summer soil or the winter snow.
    private static readonly (int r, int g, int b) SummerSoil = (149, 98, 47);
    private static readonly (int r, int g, int b) WinterSnow = (205, 219, 231);

    // The builder's hard hat, and the blueprint menu's sky in either look; a blueprint's blues (paper, grid and the
    // drawing's fill, not its white lines) are told by their blue standing far above their red.
    private static readonly (int r, int g, int b) HardHat = (255, 201, 60);
    private static readonly (int r, int g, int b) SummerSky = (191, 230, 245);
    private static readonly (int r, int g, int b) WinterSky = (227, 238, 246);

    // The machine menu's badges, the machines' yellow paint and the explosions' orange.
    private static readonly (int r, int g, int b) BadgeCream = (255, 246, 214);
    private static readonly (int r, int g, int b) MachineYellow = (245, 182, 34);
    private static readonly (int r, int g, int b) BlastOrange = (255, 158, 44);

    [WindowTheory]
    [InlineData("summer")]
    [InlineData("winter")]
    public void The_intro_shows_its_play_button_and_the_hint_in_the_titles_look(string theme)
    {
        var (shot, output) = Shoot("--quorvik", "Intro", "--theme", theme, "--frames", "330", "--verbose");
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
    public void The_machine_menu_offers_three_machines_with_the_builder_beside_them(string theme)
    {
        var (shot, output) = Shoot("--quorvik", "MachineMenu", "--theme", theme, "--frames", "300", "--verbose");
        Assert.Contains("quorvik: going on to MachineMenu", output);
        // Three cream badges across the middle of the screen, each holding a machine in the machines' yellow (or the
        // explosions' orange), and the builder's hard hat at the lower left.
        foreach (var (left, right) in new[] { (360, 540), (620, 800), (880, 1060) })
        {
            Assert.True(Count(shot, BadgeCream, 300, 500, left, right) > 800, $"no badge between x {left} and {right}");
            Assert.True(Count(shot, MachineYellow, 300, 500, left, right) + Count(shot, BlastOrange, 300, 500, left, right) > 300,
                $"no machine on the badge between x {left} and {right}");
        }
        Assert.True(Count(shot, HardHat, 470, 530, 200, 330) > 300, "the builder's hard hat does not show at the lower left");
    }

    [WindowTheory]
    [InlineData("summer")]
    [InlineData("winter")]
    public void The_blueprint_menu_rests_on_a_blueprint_in_the_middle_and_a_swipe_carries_the_row_along(string theme)
    {
        var sky = theme == "winter" ? WinterSky : SummerSky;
        // The title's bundles load in real time, so the menu may come in late on a busy machine: the frames leave it room.
        var (rest, output) = Shoot("--quorvik", "BlueprintMenu", "--theme", theme, "--frames", "600", "--verbose");
        Assert.Contains("quorvik: going on to BlueprintMenu", output);
        // Three blueprints across the middle, the one in the centre whole, the builder standing at the lower left. The row
        // starts at a random blueprint, whose drawing may be mostly white ink: the ink counts as blueprint.
        Assert.True(BlueShare(rest, 200, 400, 600, 680, withInk: true) > 0.5, "no blueprint in the middle");
        Assert.True(BlueShare(rest, 200, 400, 80, 300, withInk: true) > 0.4, "no blueprint on the left");
        Assert.True(BlueShare(rest, 200, 400, 980, 1200, withInk: true) > 0.4, "no blueprint on the right");
        Assert.True(Share(rest, sky, 460, 500, 400, 1280) > 0.8, $"the {theme} sky does not show under the row");
        Assert.True(Count(rest, HardHat, 440, 560, 120, 420) > 300, "the builder's hard hat does not show at the lower left");

        // Halfway through a drag to the left the middle falls between two blueprints.
        var (swipe, _) = Shoot("--quorvik", "BlueprintMenu", "--theme", theme, "--hold", "900,420>500,420@500-550", "--frames", "530");
        Assert.True(Share(swipe, sky, 200, 400, 600, 680) > 0.5, "the row did not follow the finger");
        Assert.True(BlueShare(swipe, 200, 400, 300, 560, withInk: true) > 0.5, "no blueprint left of the middle");
    }

    [WindowFact]
    public void The_contact_sheet_shows_all_26_blueprints()
    {
        string folder = Path.Combine(RepoRoot(), "assets", "Quorvik", "Resources", "Quorvik", "Art", "Blueprints");
        Assert.Equal(26, Directory.GetFiles(folder, "*.svg").Length);
        var (sheet, output) = Shoot("--gallery", folder, "--frames", "5");
        Assert.Contains("Gallery: 27 of 27 pictures shown", output);
        // Four rows of 180 pixels, eight 160-pixel cells to a row: each of the first 26 holds a blueprint.
        for (int cell = 0; cell < 26; cell++)
        {
            int left = cell % 8 * 160, top = cell / 8 * 180;
            Assert.True(BlueShare(sheet, top + 40, top + 140, left + 30, left + 130) > 0.3, $"cell {cell} holds no blueprint");
        }
    }

    private static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Pimo.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("No Pimo.slnx above the test folder.");
    }

    private static ((int width, byte[] rgba) shot, string output) Shoot(params string[] args)
    {
        var (output, pictures) = DesktopRun.Shoot(args, notInLog: ["[Error]", "[Exception]"]);
        var (width, height, rgba) = pictures[^1];
        Assert.Equal((1280, 720), (width, height));
        return ((width, rgba), output);
    }

    private static int Count((int width, byte[] rgba) shot, (int r, int g, int b) colour, int top, int bottom) =>
        Count(shot, colour, top, bottom, 0, shot.width);

    private static int Count((int width, byte[] rgba) shot, (int r, int g, int b) colour, int top, int bottom, int left, int right)
    {
        int n = 0;
        for (int y = top; y < bottom; y += 2)
            for (int x = left; x < right; x += 2)
            {
                int o = (y * shot.width + x) * 4;
                if (Math.Abs(shot.rgba[o] - colour.r) <= 10 && Math.Abs(shot.rgba[o + 1] - colour.g) <= 10 && Math.Abs(shot.rgba[o + 2] - colour.b) <= 10) n++;
            }
        return n;
    }

    private static double Share((int width, byte[] rgba) shot, (int r, int g, int b) colour, int top, int bottom) =>
        Count(shot, colour, top, bottom) / (double)((bottom - top) / 2 * (shot.width / 2));

    private static double BlueShare((int width, byte[] rgba) shot, int top, int bottom, int left, int right, bool withInk = false)
    {
        int n = 0, all = 0;
        for (int y = top; y < bottom; y += 2)
            for (int x = left; x < right; x += 2, all++)
            {
                int o = (y * shot.width + x) * 4;
                byte r = shot.rgba[o], g = shot.rgba[o + 1], b = shot.rgba[o + 2];
                // With its ink: a drawing's white lines and fills count as blueprint too (no sky is that white).
                if (b - r > 90 || withInk && r >= 248 && g >= 248 && b >= 248) n++;
            }
        return n / (double)all;
    }

    private static double Share((int width, byte[] rgba) shot, (int r, int g, int b) colour, int top, int bottom, int left, int right) =>
        Count(shot, colour, top, bottom, left, right) / (double)((bottom - top) / 2 * ((right - left) / 2));

    private static double Share(((int width, byte[] rgba) shot, (int r, int g, int b) colour) a, int top, int bottom) => Share(a.shot, a.colour, top, bottom);
}
