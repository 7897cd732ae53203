using Engine.Rendering;

namespace Engine.WindowTests;

/// <summary>
/// Every machine at work on the road in the window, in both looks, played by the scripted child (<c>--quorvik Driving --machine KIND --seed N --scripted-child --pictures FOLDER</c>; the seed picks
/// which of a kind's two machines the tile shows): once the child's finger has got dirt into the truck's bed, the
/// "loaded" picture shows the machine, the dirt it poured standing in the bed where the child sees it (over the bed's
/// floor band, inside its walls and rim), and the continue button.
/// </summary>
public class RoadMachineScreenshotTests
{
    public static TheoryData<string, string, int, string> Runs => new()
    {
        { "Grinder", "summer", 1, "Quorvik.Machines.Grinder.GrinderController" },
        { "Grinder", "winter", 1, "Quorvik.Machines.Grinder.GrinderController" },
        { "Excavator", "summer", 1, "Quorvik.Machines.Excavator.ExcavatorController" },
        { "Excavator", "winter", WinterFirstExcavator, "Quorvik.Machines.Excavator.ExcavatorController" },
        { "Spinner", "summer", 2, "Quorvik.Machines.Spinner.SpinnerController" },
        { "Spinner", "winter", WinterFirstSpinner, "Quorvik.Machines.Spinner.SpinnerController" },
        { "Spinner", "summer", 1, "Quorvik.Machines.Spinner2.SpinnerController" },
        { "Spinner", "winter", WinterSecondSpinner, "Quorvik.Machines.Spinner2.SpinnerController" },
        { "Bulldozer", "summer", 1, "Quorvik.Machines.Bulldozer.BulldozerController" },
        { "Bulldozer", "winter", 1, "Quorvik.Machines.Bulldozer.BulldozerController" },
        { "Drill", "summer", 1, "Quorvik.Machines.Drill.DrillController" },
        { "Drill", "winter", 1, "Quorvik.Machines.Drill.DrillController" },
        { "Crane", "summer", 1, "Quorvik.Machines.Crane.CraneController" },
        { "Crane", "winter", 1, "Quorvik.Machines.Crane.CraneController" },
        { "Explosions", "summer", 1, "Quorvik.Machines.Explosions.ExplosionController" },
        { "Explosions", "winter", 1, "Quorvik.Machines.Explosions.ExplosionController" },
    };

    private const int WinterFirstExcavator = 4, WinterFirstSpinner = 2, WinterSecondSpinner = 4;

    [WindowTheory]
    [MemberData(nameof(Runs))]
    public void A_machine_on_the_road_has_got_dirt_into_the_trucks_bed_and_the_continue_button_shows(string kind, string theme, int seed, string machine)
    {
        Assert.True(DesktopRun.xvfbAvailable, DesktopRun.missingDisplayReason);
        var folder = Path.Combine(Path.GetTempPath(), $"pimo-road-machine-{Guid.NewGuid():N}");
        Directory.CreateDirectory(folder);
        try
        {
            // The crane's child plays three rounds (the monster pulled out and let go) before the bed's picture.
            var frames = kind == "Crane" ? "1900" : "1600";
            var output = DesktopRun.RunClean(["--quorvik", "Driving", "--machine", kind, "--seed",
                seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--theme", theme, "--scripted-child", "--pictures", folder, "--frames", frames, "--verbose"],
                ["[Error]", "[Exception]"]);
            Assert.Contains($"quorvik: the machine is {machine}", output);
            var loaded = Path.Combine(folder, $"{theme}-loaded.png");
            Assert.True(File.Exists(loaded), $"no dirt got into the bed in time:\n{output}");
            var (width, height, rgba) = PngCodec.Decode(File.ReadAllBytes(loaded));
            Assert.Equal((1280, 720), (width, height));

            int Count(Func<byte, byte, byte, bool> match, int left, int top, int right, int bottom)
            {
                int n = 0;
                for (int y = top; y < bottom; y++)
                    for (int x = left; x < right; x++)
                    {
                        int o = (y * width + x) * 4;
                        if (match(rgba[o], rgba[o + 1], rgba[o + 2])) n++;
                    }
                return n;
            }

            static bool Near(byte r, byte g, byte b, int wantR, int wantG, int wantB, int t) =>
                Math.Abs(r - wantR) <= t && Math.Abs(g - wantG) <= t && Math.Abs(b - wantB) <= t;
            // Winter dirt is snow: white, never the blue of the winter bed, sky and hills.
            bool Dirt(byte r, byte g, byte b) => theme == "winter"
                ? Math.Min(r, Math.Min(g, b)) >= 215 && Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b)) <= 8
                : Near(r, g, b, 139, 90, 43, 25);
            static bool Yellow(byte r, byte g, byte b) => Near(r, g, b, 245, 182, 34, 20);
            static bool Green(byte r, byte g, byte b) => Near(r, g, b, 92, 203, 109, 25);

            var mode = $"{machine}, {theme}";
            // The machine stands left of the truck, which waits at the dock on the right.
            Assert.True(Count(Yellow, 0, 100, 840, 560) > 2500, $"{mode}: no machine in view");
            // The bed's window: where its inside (the slatted back wall) shows between the floor band, the walls and the rim.
            var (back, tolerance) = theme == "winter" ? ((0x2c, 0x5f, 0xa8), 14) : ((0xc9, 0x64, 0x1a), 14);
            int left = width, right = 0, top = height, bottom = 0;
            for (int y = 0; y < height; y++)
                for (int x = width / 3; x < width; x++)
                {
                    int o = (y * width + x) * 4;
                    if (!Near(rgba[o], rgba[o + 1], rgba[o + 2], back.Item1, back.Item2, back.Item3, tolerance)) continue;
                    left = Math.Min(left, x); right = Math.Max(right, x);
                    top = Math.Min(top, y); bottom = Math.Max(bottom, y);
                }
            Assert.True(right - left > 100 && bottom - top > 30, $"{mode}: no truck bed in view ({left}..{right} × {top}..{bottom})");
            var load = Count(Dirt, left, top, right + 1, bottom + 1);
            Assert.True(load > 60, $"{mode}: the load does not show in the truck's bed ({load} dirt pixels in {left}..{right} × {top}..{bottom})");
            Assert.True(Count(Green, 1120, 560, 1260, 700) > 3000, $"{mode}: no continue button once dirt is in the bed");
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// The crane on the road, played by the scripted child: lifted out of the pit in its first round, its claw shows the
    /// dirt it carries in its jaws (the "carrying" picture), brown in summer and snow in winter; without it the claw's
    /// closed jaws hang empty over the pit, and the dirt shows only once the clumps fall over the bed.
    /// </summary>
    [WindowTheory]
    [InlineData("summer")]
    [InlineData("winter")]
    public void The_cranes_claw_carries_its_load_in_sight_out_of_the_pit(string theme)
    {
        Assert.True(DesktopRun.xvfbAvailable, DesktopRun.missingDisplayReason);
        var folder = Directory.CreateTempSubdirectory("pimo-crane-load-").FullName;
        try
        {
            var carrying = Path.Combine(folder, $"{theme}-carrying.png");
            var output = DesktopRun.RunClean(["--quorvik", "Driving", "--machine", "Crane", "--seed", "1", "--theme", theme, "--scripted-child",
                "--pictures", folder, "--pictures-from", "carrying", "--frames", "600", "--verbose"], ["[Error]", "[Exception]"], written: [carrying]);
            Assert.Contains("quorvik: the machine is Quorvik.Machines.Crane.CraneController", output);
            var picture = Picture.Load(carrying);
            Assert.Equal((1280, 720), (picture.Width, picture.Height));
            static bool Yellow(byte r, byte g, byte b) => Picture.Near(r, g, b, 245, 182, 34, 20);
            // Winter dirt is snow: white, never the blue of the winter sky and hills.
            bool Dirt(byte r, byte g, byte b) => theme == "winter"
                ? Math.Min(r, Math.Min(g, b)) >= 215 && Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b)) <= 8
                : Picture.Near(r, g, b, 139, 90, 43, 25);

            // The claw's yellow hub hangs below the arm and the trolley, right of the tower and above the heap.
            const int Left = 400, Right = 1000, Top = 150, Bottom = 340;
            int hubLeft = Right, hubRight = Left, hubBottom = -1;
            for (int y = Top; y < Bottom; y++)
                for (int x = Left; x < Right; x++)
                {
                    int o = (y * picture.Width + x) * 4;
                    if (!Yellow(picture.Rgba[o], picture.Rgba[o + 1], picture.Rgba[o + 2])) continue;
                    (hubLeft, hubRight, hubBottom) = (Math.Min(hubLeft, x), Math.Max(hubRight, x), Math.Max(hubBottom, y));
                }
            Assert.True(hubBottom > 0 && hubRight - hubLeft is > 30 and < 90, $"{theme}: no claw lifted over the pit ({hubLeft}..{hubRight}, down to {hubBottom})");
            // Between and under its closed jaws, the load.
            int centre = (hubLeft + hubRight) / 2;
            int load = picture.CountEvery(Dirt, centre - 40, hubBottom, centre + 40, hubBottom + 55);
            Assert.True(load > 250, $"{theme}: the claw shows no load ({load} dirt pixels under the hub at {centre}, {hubBottom})");
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
