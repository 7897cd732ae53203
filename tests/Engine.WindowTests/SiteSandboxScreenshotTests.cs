namespace Engine.WindowTests;

/// <summary>
/// The building site in both looks, played by the sandbox's scripted finger: the truck parked and tipping while the
/// building rises in dust (one run), a finished building (the road skipped) painted, decorated and photographed (another),
/// and the next load an unfinished building sends.
/// </summary>
public class SiteSandboxScreenshotTests
{
    public static TheoryData<string> Themes => new() { "summer", "winter" };

    [WindowTheory]
    [MemberData(nameof(Themes))]
    public void The_truck_tips_its_load_and_the_building_rises(string theme)
    {
        var winter = theme == "winter";
        var shots = DesktopRun.Shoot(["--site-sandbox", "--autoplay", "--built", "0.3", "--theme", theme], at: [330, 560], atEnd: false).pictures;
        var (w, h, tip) = shots[0];
        var cab = winter ? (232, 69, 60) : (255, 201, 60);
        Assert.True(Count(cab, tip, w, h) > 800, $"{theme}: the truck is not at the site");
        var (_, _, risen) = shots[1];
        var outline = (74, 59, 53);   // the building's outline ink
        Assert.True(Count(outline, risen, w, h) > 600, $"{theme}: no building stands");
    }

    [WindowTheory]
    [MemberData(nameof(Themes))]
    public void A_finished_building_is_painted_decorated_and_photographed(string theme)
    {
        var winter = theme == "winter";
        var shots = DesktopRun.Shoot(["--site-sandbox", "--autoplay", "--finished", "--theme", theme, "--frames", winter ? "730" : "830"],
            at: winter ? [220, 720] : [400, 820], atEnd: false).pictures;
        var (w, h, decorating) = shots[0];
        var peg = (242, 115, 77);   // the hangers' pegs
        Assert.True(Count(peg, decorating, w, h) > 20, $"{theme}: no sticker hangs");
        var (_, _, photo) = shots[1];
        var frame = (255, 255, 255);
        Assert.True(Count(frame, photo, w, h, 2) > 5000, $"{theme}: no photo frame");
    }

    [WindowFact]
    public void An_unfinished_building_sends_the_next_load_down_the_sandbox_road()
    {
        // The first load leaves the house unfinished; the finger taps once it has risen, and where the title would
        // fade to its machine menu the sandbox sends a full truck in again, on its own road, with no cover over it.
        var (w, h, next) = DesktopRun.Shoot(["--site-sandbox", "--autoplay", "--frames", "660"], at: [650], atEnd: false,
            notInLog: ["[Error]", "[Exception]"]).picture;
        Assert.True(Count((255, 201, 60), next, w, h) > 800, "the next truck is not on the road");
        Assert.True(Count((115, 115, 128), next, w, h, 10) > 4000, "the road is hidden");
    }

    private static bool Near(byte r, byte g, byte b, (int r, int g, int b) want, int t) =>
        Math.Abs(r - want.r) <= t && Math.Abs(g - want.g) <= t && Math.Abs(b - want.b) <= t;

    private static int Count((int, int, int) colour, byte[] rgba, int width, int height, int tolerance = 14)
    {
        var n = 0;
        for (var y = 0; y < height; y += 2)
            for (var x = 0; x < width; x += 2)
            {
                var o = (y * width + x) * 4;
                if (Near(rgba[o], rgba[o + 1], rgba[o + 2], colour, tolerance)) n++;
            }
        return n;
    }
}
