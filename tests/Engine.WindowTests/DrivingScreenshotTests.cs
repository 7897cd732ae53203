namespace Engine.WindowTests;

/// <summary>
/// The "Driving" scene in the window, in both looks, played out by --drive-out in one run each: the truck waiting at
/// the excavator with the driver beside it, the driver thrown into the cab, the drive along the road with the driver
/// in the cab, and the truck parked at the building site at the road's end, its bed over the hopper, with the driver
/// got out and standing on the road ahead of the cab.
/// </summary>
public class DrivingScreenshotTests
{
    // The excavator's yellow paint; the trucks' cabs (summer yellow, winter red).
    private static readonly (int r, int g, int b) MachineYellow = (245, 182, 34);
    private static readonly (int r, int g, int b) SummerCab = (255, 201, 60);
    private static readonly (int r, int g, int b) WinterCab = (232, 69, 60);

    // The driver's face and hands; the site's hopper (summer yellow, winter red).
    private static readonly (int r, int g, int b) Skin = (255, 217, 184);
    private static readonly (int r, int g, int b) SummerHopper = (250, 194, 46);
    private static readonly (int r, int g, int b) WinterHopper = (237, 84, 71);

    public const int AtMachine = 145, GettingIn = 185, Driving = 255;

    [WindowTheory]
    [InlineData("summer")]
    [InlineData("winter")]
    public void The_truck_waits_at_the_machine_drives_the_road_and_stops_at_its_end(string theme)
    {
        var shots = ShootAt([AtMachine, GettingIn, Driving], "--quorvik", "Driving", "--machine", "Excavator", "--drive-out", "--theme", theme, "--frames", "480", "--verbose");
        var output = shots[^1].output;
        Assert.Contains("quorvik: stopped at the machine", output);
        Assert.Contains("quorvik: driving", output);
        Assert.Contains("quorvik: stopped at the destination", output);
        Assert.Contains("quorvik: the building site is Parking", output);
        Assert.Contains("quorvik: the building site is Dumping", output);
        var cab = theme == "winter" ? WinterCab : SummerCab;

        var machine = shots[0];
        Assert.True(Count(machine, MachineYellow, 200, 560, 0, 640) > 2000, "no excavator on the left at the machine stop");
        Assert.True(Count(machine, cab, 250, 560, 640, 1280) > 600, "no truck by the machine");

        // The driver in the air between the machine and the cab, above the truck.
        var gettingIn = shots[1];
        Assert.True(Count(gettingIn, Skin, 0, 300, 500, 1000) > 15, "no driver in the air on the way into the cab");

        var driving = shots[2];
        Assert.True(Count(driving, cab, 150, 650, 300, 1000) > 600, "no truck in the middle while driving");

        var end = shots[3];
        Assert.True(Count(end, cab, 150, 650, 200, 1100) > 600, "no truck at the road's end");
        Assert.True(Count(end, MachineYellow, 0, 720, 0, 1280) < 200, "the machine still shows at the road's end");
        Assert.True(Count(end, theme == "winter" ? WinterHopper : SummerHopper, 300, 650, 0, 1280) > 100, "no hopper at the building site");
        // The driver hopped out when the truck parked: it stands on the road just ahead of the cab, not in it.
        Assert.True(Count(end, Skin, 500, 600, 900, 1000) > 15, "no driver standing on the road ahead of the cab");
        Assert.True(Count(end, Skin, 380, 500, 780, 900) < 5, "the driver still sits in the cab");
    }

    /// <summary>
    /// The road opened straight at the machine with no building chosen (no --blueprint) ends at the look's own first
    /// building: the House in summer, the Snow Fort in winter, whose walls are snow white in every paint; the winter
    /// road once ended at the summer House, which the winter menus never offer.
    /// </summary>
    [WindowTheory]
    [InlineData("summer")]
    [InlineData("winter")]
    public void Without_a_building_chosen_the_road_ends_at_the_looks_own_building(string theme)
    {
        var end = ShootAt([], "--quorvik", "Driving", "--machine", "Excavator", "--drive-out", "--progress", "0.9", "--theme", theme, "--frames", "420", "--verbose")[0];
        Assert.Contains("quorvik: the building site is Dumping", end.output);
        // The walls, below the roofs and the clouds, left of the hopper.
        int white = 0;
        for (int y = 430; y < 585; y += 2)
            for (int x = 200; x < 480; x += 2)
            {
                int o = (y * end.width + x) * 4;
                byte r = end.rgba[o], g = end.rgba[o + 1], b = end.rgba[o + 2];
                if (Math.Min(r, Math.Min(g, b)) >= 228 && Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b)) <= 24) white++;
            }
        // The House's roof in any of its four paints.
        (int r, int g, int b)[] roofs = [(0xd1, 0x49, 0x5b), (0x3d, 0x5a, 0x80), (0x6a, 0x4c, 0x93), (0xe0, 0x7a, 0x5f)];
        int roof = roofs.Sum(c => Count(end, c, 320, 450, 200, 500));
        if (theme == "winter")
        {
            Assert.True(white > 4000, $"no snow fort's white walls at the road's end ({white})");
            Assert.True(roof < 100, $"the House's roof stands at the winter road's end ({roof})");
        }
        else
        {
            Assert.True(roof > 400, $"no House's roof at the summer road's end ({roof})");
            Assert.True(white < 1000, $"white walls at the summer road's end ({white})");
        }
    }

    private static (int width, byte[] rgba, string output)[] ShootAt(int[] frames, params string[] args)
    {
        var (output, pictures) = DesktopRun.Shoot(args, frames, notInLog: ["[Error]", "[Exception]"]);
        return [.. pictures.Select(picture =>
        {
            var (width, height, rgba) = picture;
            Assert.Equal((1280, 720), (width, height));
            return (width, rgba, output);
        })];
    }

    private static int Count((int width, byte[] rgba, string output) shot, (int r, int g, int b) colour, int top, int bottom, int left, int right)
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
}
