namespace Engine.WindowTests;

/// <summary>
/// The truck sandbox on a generated trip in both looks: the loaded truck at rest, driving on, and parked with its bed
/// tipped up over the cab's roof line (one run), and driving by itself over the trip's hills (another).
/// </summary>
public class TruckSandboxScreenshotTests
{
    public static TheoryData<string> Themes => new() { "summer", "winter" };

    [WindowTheory]
    [MemberData(nameof(Themes))]
    public void The_truck_drives_over_the_trips_hills(string theme)
    {
        var winter = theme == "winter";
        var picture = DesktopRun.Shoot(["--truck-sandbox", "--autopilot", "--theme", theme], at: [400], atEnd: false).picture;
        var cab = winter ? (232, 69, 60) : (255, 201, 60);
        var road = winter ? (125, 140, 163) : (115, 115, 128);
        Assert.True(Find(picture, cab).count > 800, $"{theme}: the truck is out of view");
        var hills = Find(picture, road);
        Assert.True(hills.bottom - hills.top > 50, $"{theme}: no hill in view ({hills.top}..{hills.bottom})");
    }

    /// <summary>The pixels near a colour of the truck sandbox's (the cab, the bed, the road, the load).</summary>
    private static (int count, int top, int bottom) Find(Picture picture, (int r, int g, int b) colour, int maxY = int.MaxValue) =>
        picture.Find((r, g, b) => Picture.Near(r, g, b, colour.r, colour.g, colour.b, 14), maxY);

    [WindowTheory]
    [MemberData(nameof(Themes))]
    public void The_truck_rests_drives_and_tips_its_bed(string theme)
    {
        var winter = theme == "winter";
        var shots = DesktopRun.Shoot(["--truck-sandbox", "--tip", "--theme", theme], at: [60, 160, 350], atEnd: false).pictures;

        var cab = winter ? (232, 69, 60) : (255, 201, 60);
        var bed = winter ? (60, 127, 217) : (242, 140, 40);
        var road = winter ? (125, 140, 163) : (115, 115, 128);
        var load = winter ? (255, 255, 255) : (139, 90, 43);

        var rest = shots[0];
        Assert.Equal((1280, 720), (rest.Width, rest.Height));
        var restCab = Find(rest, cab);
        Assert.True(restCab.count > 800, $"{theme}: no cab at rest ({restCab.count})");
        // The bed's frame: walls, rim and a low floor band (the load shows over it), so fewer pixels than the cab.
        var restBed = Find(rest, bed).count;
        Assert.True(restBed > 400, $"{theme}: no bed at rest ({restBed})");
        if (!winter) Assert.True(Find(rest, load).count > 400, $"{theme}: no load in the bed");
        Assert.True(Find(rest, road).count > 1500, $"{theme}: no road under the truck");

        var drive = shots[1];
        Assert.True(Find(drive, cab).count > 800, $"{theme}: the truck drove out of view");
        Assert.True(Find(drive, road).count > 1500, $"{theme}: no road under the driving truck");

        var tipped = shots[2];
        var tippedCab = Find(tipped, cab);
        Assert.True(tippedCab.count > 800, $"{theme}: no truck when tipped");
        // The raised bed stands above the cab's roof line.
        var raised = Find(tipped, bed, tippedCab.top + 10).count;
        Assert.True(raised > 150, $"{theme}: the bed is not raised ({raised} above the roof line)");
    }
}
