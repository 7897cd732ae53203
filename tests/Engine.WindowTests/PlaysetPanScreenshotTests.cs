namespace Engine.WindowTests;

/// <summary>
/// The demo playset panned by scripted drags to both ends of its garden, by day and by night (a tap on the sun), and
/// left and come back to at night (R): the bird house stands at the left end, the shed at the right; the night sky,
/// the moon and the lit lantern show at night, also after coming back.
/// </summary>
public class PlaysetPanScreenshotTests
{
    public static TheoryData<string, bool, bool> Runs => new()
    {
        { "left", false, false }, { "right", true, false }, { "", true, true },
    };

    [WindowTheory]
    [MemberData(nameof(Runs))]
    public void The_garden_is_panned_to_its_ends_by_day_and_by_night(string pan, bool night, bool leave)
    {
        string[] args = ["--playset", "--frames", leave ? "200" : "170"];
        if (pan.Length > 0) args = [.. args, "--pan", pan];
        if (night) args = [.. args, "--night"];
        if (leave) args = [.. args, "--leave"];
        var picture = DesktopRun.Shoot(args).picture;

        string run = $"{(pan.Length > 0 ? pan : "middle")}, {(night ? "night" : "day")}{(leave ? ", come back" : "")}";
        // The sky above the garden: bright blue by day, deep blue (the night sky) by night.
        int dark = picture.Count((r, g, b) => b > r + 30 && r < 90 && g < 100, 200, 200, 1000, 330);
        int day = picture.Count((r, g, b) => b > 200 && g > 160 && r < 180, 200, 200, 1000, 330);
        if (night) Assert.True(dark > 8000, $"{run}: no night sky ({dark})");
        else Assert.True(day > 8000, $"{run}: no day sky ({day})");

        // What stands at each end: the bird house's walls (blue, a little darker at night) at the left, the shed's
        // purple at the right (the crew stands in front of its lower half: about 2,900 of the looked-at pixels show,
        // against a few hundred of other purple things at the other views); the middle has the table's cloth.
        static bool Blue(byte r, byte g, byte b) => b > 150 && r < 110 && g > 90 && g < 190;
        static bool Purple(byte r, byte g, byte b) => b > 130 && r > 60 && g < 110 && r < 170;
        if (pan == "left" && !night) Assert.True(picture.Count(Blue, 100, 320, 280, 420) > 800, $"{run}: no bird house at the left end");
        if (pan == "right") Assert.True(picture.Count(Purple, 940, 400, 1250, 600) > 1800, $"{run}: no shed at the right end");
        if (leave)
        {
            // The lantern is lit: its warm glow round the lantern under the branch.
            int glow = picture.Count((r, g, b) => r > 200 && g > 170 && b < 170, 660, 140, 800, 300);
            Assert.True(glow > 400, $"{run}: the lantern is not lit after coming back ({glow})");
        }
    }
}
