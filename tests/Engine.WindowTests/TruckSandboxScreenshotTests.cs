using Engine.Rendering;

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
        var shot = Path.Combine(Path.GetTempPath(), $"pimo-truck-hill-{Guid.NewGuid():N}.png");
        try
        {
            var (exitCode, output) = DesktopRun.Run(false, "--truck-sandbox", "--autopilot", "--theme", theme, "--screenshot-at", shot + "@400");
            Assert.True(exitCode == 0, $"exit code {exitCode}:\n{output}");
            Assert.DoesNotContain("[Error]", output);
            var (w, h, rgba) = PngCodec.Decode(File.ReadAllBytes(shot));
            var cab = winter ? (232, 69, 60) : (255, 201, 60);
            var road = winter ? (125, 140, 163) : (115, 115, 128);
            Assert.True(Find(cab, rgba, w, h).count > 800, $"{theme}: the truck is out of view");
            var hills = Find(road, rgba, w, h);
            Assert.True(hills.bottom - hills.top > 50, $"{theme}: no hill in view ({hills.top}..{hills.bottom})");
        }
        finally
        {
            if (File.Exists(shot)) File.Delete(shot);
        }
    }

    private static bool Near(byte r, byte g, byte b, (int r, int g, int b) want, int t = 14) =>
        Math.Abs(r - want.r) <= t && Math.Abs(g - want.g) <= t && Math.Abs(b - want.b) <= t;

    private static (int count, int top, int bottom) Find((int, int, int) colour, byte[] rgba, int width, int height, int maxY = int.MaxValue)
    {
        int n = 0, top = height, bottom = -1;
        for (int y = 0; y < Math.Min(height, maxY); y += 2)
            for (int x = 0; x < width; x += 2)
            {
                int o = (y * width + x) * 4;
                if (!Near(rgba[o], rgba[o + 1], rgba[o + 2], colour)) continue;
                n++;
                top = Math.Min(top, y);
                bottom = Math.Max(bottom, y);
            }
        return (n, top, bottom);
    }

    [WindowTheory]
    [MemberData(nameof(Themes))]
    public void The_truck_rests_drives_and_tips_its_bed(string theme)
    {
        var winter = theme == "winter";
        var stem = Path.Combine(Path.GetTempPath(), $"pimo-truck-{Guid.NewGuid():N}");
        string[] shots = [stem + "-rest.png", stem + "-drive.png", stem + "-tipped.png"];
        try
        {
            var (exitCode, output) = DesktopRun.Run(false, "--truck-sandbox", "--tip", "--theme", theme,
                "--screenshot-at", shots[0] + "@60", "--screenshot-at", shots[1] + "@160", "--screenshot-at", shots[2] + "@350");
            Assert.True(exitCode == 0, $"exit code {exitCode}:\n{output}");
            Assert.DoesNotContain("[Error]", output);

            var cab = winter ? (232, 69, 60) : (255, 201, 60);
            var bed = winter ? (60, 127, 217) : (242, 140, 40);
            var road = winter ? (125, 140, 163) : (115, 115, 128);
            var load = winter ? (223, 234, 244) : (139, 90, 43);

            var (w, h, rest) = PngCodec.Decode(File.ReadAllBytes(shots[0]));
            Assert.Equal((1280, 720), (w, h));
            var restCab = Find(cab, rest, w, h);
            Assert.True(restCab.count > 800, $"{theme}: no cab at rest ({restCab.count})");
            Assert.True(Find(bed, rest, w, h).count > 800, $"{theme}: no bed at rest");
            if (!winter) Assert.True(Find(load, rest, w, h).count > 400, $"{theme}: no load in the bed");
            Assert.True(Find(road, rest, w, h).count > 1500, $"{theme}: no road under the truck");

            var (_, _, drive) = PngCodec.Decode(File.ReadAllBytes(shots[1]));
            Assert.True(Find(cab, drive, w, h).count > 800, $"{theme}: the truck drove out of view");
            Assert.True(Find(road, drive, w, h).count > 1500, $"{theme}: no road under the driving truck");

            var (_, _, tipped) = PngCodec.Decode(File.ReadAllBytes(shots[2]));
            var tippedCab = Find(cab, tipped, w, h);
            Assert.True(tippedCab.count > 800, $"{theme}: no truck when tipped");
            // The raised bed stands above the cab's roof line.
            var raised = Find(bed, tipped, w, h, tippedCab.top + 10).count;
            Assert.True(raised > 150, $"{theme}: the bed is not raised ({raised} above the roof line)");
        }
        finally
        {
            foreach (var shot in shots)
                if (File.Exists(shot)) File.Delete(shot);
        }
    }
}
