namespace Engine.WindowTests;

/// <summary>
/// The trip sandbox (--trip-sandbox) in both looks: the camera held at the machine's tile, in the middle of the road
/// and at the destination, each showing the theme's sky, road and ground, with trees along the middle of the road and
/// props standing on it.
/// </summary>
public class TripSandboxScreenshotTests
{
    private sealed record Look(int Seed, (int r, int g, int b) Sky, (int r, int g, int b) Road, (int r, int g, int b) Ground, (int r, int g, int b) Tree);

    // The theme's sky (the camera's background), road, foreground ground and its commonest tree's green.
    private static readonly Dictionary<string, Look> Looks = new()
    {
        ["summer"] = new(7, (110, 198, 242), (107, 111, 122), (91, 193, 107), (63, 158, 77)),
        ["winter"] = new(11, (207, 227, 240), (125, 140, 163), (244, 249, 252), (47, 122, 85)),
    };

    [WindowTheory]
    [InlineData("summer")]
    [InlineData("winter")]
    public void The_trip_is_flown_over_from_the_machine_to_the_destination_in_the_themes_look(string theme)
    {
        var look = Looks[theme];
        foreach (var place in new[] { "machine", "middle", "destination" })
        {
            var (shot, output) = Shoot("--trip-sandbox", look.Seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--at", place, "--theme", theme, "--frames", "90");
            Assert.Contains($"trip: seed {look.Seed}", output);
            Assert.True(Count(shot, look.Sky, 0, 200) > 8000, $"no {theme} sky over the {place}");
            Assert.True(Count(shot, look.Road, 200, 720) > 1500, $"no road at the {place}");
            Assert.True(Count(shot, look.Ground, 360, 720) > 20000, $"no {theme} ground at the {place}");
            if (place == "middle") Assert.True(Count(shot, look.Tree, 0, 720) > 300, $"no trees along the middle of the {theme} road");
        }
    }

    // The road props' own colours, which no scenery of the trips has: the dark warm outline every prop a child can
    // touch sits on, the crate's shade, the cone's (and the winter bird's) red and the puddle's blue.
    private static readonly (int r, int g, int b)[] PropColours = [(61, 43, 37), (181, 118, 58), (255, 107, 74), (63, 167, 214)];

    [WindowTheory]
    [InlineData("summer", 7)]
    [InlineData("winter", 7)]
    public void Props_stand_on_the_middle_of_the_road_in_the_themes_look(string theme, int seed)
    {
        var seedText = seed.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var (shot, _) = Shoot("--trip-sandbox", seedText, "--at", "middle", "--theme", theme, "--frames", "120");
        var props = PropColours.Sum(c => Count(shot, c, 220, 720));
        Assert.True(props > 60, $"{props} pixels of road props in the middle of the {theme} road");
    }

    private static ((int width, byte[] rgba) shot, string output) Shoot(params string[] args)
    {
        var (output, pictures) = DesktopRun.Shoot(args, notInLog: ["[Error]", "[Exception]", "[Warning] No tile for"]);
        var (width, height, rgba) = pictures[^1];
        Assert.Equal((1280, 720), (width, height));
        return ((width, rgba), output);
    }

    private static int Count((int width, byte[] rgba) shot, (int r, int g, int b) colour, int top, int bottom)
    {
        var n = 0;
        for (var y = top; y < bottom; y += 2)
            for (var x = 0; x < shot.width; x += 2)
            {
                var o = (y * shot.width + x) * 4;
                if (Math.Abs(shot.rgba[o] - colour.r) <= 10 && Math.Abs(shot.rgba[o + 1] - colour.g) <= 10 && Math.Abs(shot.rgba[o + 2] - colour.b) <= 10) n++;
            }
        return n;
    }
}
