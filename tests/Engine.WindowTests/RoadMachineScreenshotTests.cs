using Engine.Rendering;

namespace Engine.WindowTests;

/// <summary>
/// The first excavator, the grinder and both spinners at work on the road in the window, in both looks, played by the
/// scripted child (<c>--quorvik Driving --machine KIND --seed N --scripted-child --pictures FOLDER</c>; the seed picks
/// which of a kind's two machines the tile shows): once the child's finger has got dirt into the truck's bed, the
/// "loaded" picture shows the machine, dirt in the bed and the continue button.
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
            var (exitCode, output) = DesktopRun.Run(false, "--quorvik", "Driving", "--machine", kind, "--seed",
                seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--theme", theme, "--scripted-child", "--pictures", folder, "--frames", "1600");
            Assert.True(exitCode == 0, $"exit code {exitCode}:\n{output}");
            Assert.DoesNotContain("[Error]", output);
            Assert.DoesNotContain("[Exception]", output);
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
            Assert.True(Count(Yellow, 0, 100, 840, 560) > 8000, $"{mode}: no machine in view");
            // Inside the truck's bed, over its floor: what the machine poured.
            var load = Count(Dirt, 850, 360, 1000, 450);
            Assert.True(load > 15, $"{mode}: nothing in the truck's bed ({load})");
            Assert.True(Count(Green, 1120, 560, 1260, 700) > 3000, $"{mode}: no continue button once dirt is in the bed");
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
