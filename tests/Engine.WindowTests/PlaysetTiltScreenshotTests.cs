namespace Engine.WindowTests;

/// <summary>
/// The demo playset tilted by a scripted drag down the sky up to its treetop page, in both themes, and left and come
/// back to there: the tree's crown fills the left of the view and the nest sits at the end of its branch; the table
/// with its gingham cloth is out of view below.
/// </summary>
public class PlaysetTiltScreenshotTests
{
    public static TheoryData<string, bool> Runs => new() { { "summer", false }, { "winter", false }, { "summer", true } };

    [WindowTheory]
    [MemberData(nameof(Runs))]
    public void The_garden_is_tilted_up_to_the_treetop_and_stays_there_after_coming_back(string theme, bool leave)
    {
        string[] args = ["--playset", "--theme", theme, "--tilt", "--frames", "200"];
        if (leave) args = [.. args, "--leave"];
        var picture = DesktopRun.Shoot(args).picture;
        string run = $"{theme}{(leave ? ", come back" : "")}";

        // Counts are of every second pixel each way (a quarter of a box).
        // Leaves (summer green or winter pine) over most of the upper left; in winter puffy snow caps lie on a good
        // part of them.
        int leaves = picture.Count((r, g, b) => g > r + 40 && g > b + 20 && r < 110, 0, 60, 480, 460);
        Assert.True(leaves > (theme == "winter" ? 15000 : 30000), $"{run}: no crown at the upper left ({leaves})");
        // The nest's brown weave at the tip of its branch, right of the crown.
        int nest = picture.Count((r, g, b) => r > g + 25 && g > b + 15 && r > 100 && r < 170, 610, 480, 810, 550);
        Assert.True(nest > 600, $"{run}: no nest on the branch ({nest})");
        // The gingham cloth (red and white checks) would stand across the middle at the garden's page (right of the crown, whose apples are red too).
        int cloth = picture.Count((r, g, b) => r > 220 && g < 130 && b < 120, 560, 380, 1010, 560);
        Assert.True(cloth < 150, $"{run}: the table is still in view ({cloth})");
    }
}
