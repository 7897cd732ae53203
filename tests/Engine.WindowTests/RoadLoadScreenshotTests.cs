using Engine.Rendering;

namespace Engine.WindowTests;

/// <summary>
/// The bulldozer, the crane and the explosions at work on the road in the window, in both looks, played by the title's
/// scripted child from the "Driving" scene: the picture when the truck has stopped at the machine and the one three and a half
/// seconds into the play (or of the load, when that came first). The bulldozer's blade has pushed its row of piles up out of the road; the crane's claw has
/// bitten into its pit; a bomb has blasted a crater into the explosions' field.
/// </summary>
public class RoadLoadScreenshotTests
{
    public static TheoryData<string, string> Runs => new()
    {
        { "Bulldozer", "summer" }, { "Bulldozer", "winter" },
        { "Crane", "summer" }, { "Crane", "winter" },
        { "Explosions", "summer" }, { "Explosions", "winter" },
    };

    [WindowTheory]
    [MemberData(nameof(Runs))]
    public void The_machine_on_the_road_is_at_work_under_the_childs_finger(string kind, string theme)
    {
        Assert.True(DesktopRun.xvfbAvailable, DesktopRun.missingDisplayReason);
        var folder = Path.Combine(Path.GetTempPath(), $"pimo-road-{Guid.NewGuid():N}");
        try
        {
            // The last frame's screenshot puts the window on the fixed clock of 60 frames a second, so that the frames
            // and the child's rounds keep step as they do headless.
            var before = Path.Combine(folder, $"{theme}-machine.png");
            var output = DesktopRun.RunClean(["--quorvik", "Driving", "--machine", kind, "--theme", theme,
                "--scripted-child", "--pictures", folder, "--frames", "800", "--verbose", "--screenshot", Path.Combine(folder, "last.png")], ["[Error]", "[Exception]"], written: [before]);
            // The explosions may have filled the bed before three and a half seconds of play: then the picture of the load.
            var working = Path.Combine(folder, $"{theme}-digging.png");
            if (!File.Exists(working)) working = Path.Combine(folder, $"{theme}-loaded.png");
            Assert.True(File.Exists(working), $"no picture of the machine at work:\n{DesktopRun.Tail(output)}");
            Assert.DoesNotContain("No machine of type", output);

            var winter = theme == "winter";
            static bool Near(byte r, byte g, byte b, int wantR, int wantG, int wantB, int t) =>
                Math.Abs(r - wantR) <= t && Math.Abs(g - wantG) <= t && Math.Abs(b - wantB) <= t;
            // Summer dirt is brown earth; winter's is snow, a pure white beside the bluish white of the snowy ground.
            bool Dirt(byte r, byte g, byte b) => winter ? r >= 238 && g >= 238 && b >= 238 && b - r <= 4 : Near(r, g, b, 139, 90, 43, 28);
            static bool Yellow(byte r, byte g, byte b) => Near(r, g, b, 245, 182, 34, 20);

            var (width, height, rgba) = PngCodec.Decode(File.ReadAllBytes(before));
            Assert.Equal((1280, 720), (width, height));
            var (_, _, after) = PngCodec.Decode(File.ReadAllBytes(working));
            int Count(byte[] picture, Func<byte, byte, byte, bool> match, int left, int top, int right, int bottom)
            {
                int n = 0;
                for (int y = top; y < bottom; y += 2)
                    for (int x = left; x < right; x += 2)
                    {
                        int o = (y * width + x) * 4;
                        if (match(picture[o], picture[o + 1], picture[o + 2])) n++;
                    }
                return n;
            }

            var mode = $"{kind}, {theme}";
            Assert.True(Count(after, Yellow, 0, 0, 940, 720) > 1000, $"{mode}: no machine left of the truck");
            // The machine's ground, from the camera at the tile's placement: the bulldozer's row of piles over the road
            // (at rest only their tops show), the crane's pit and the bottom of the explosions' field (the smoke rises
            // above it).
            var (left, top, right, bottom) = kind switch
            {
                "Bulldozer" => (480, 400, 900, 494),
                "Crane" => (430, 380, 760, 512),
                _ => (560, 470, 915, 512),
            };
            int dirtBefore = Count(rgba, Dirt, left, top, right, bottom), dirtAfter = Count(after, Dirt, left, top, right, bottom);
            if (kind == "Bulldozer") Assert.True(dirtAfter > dirtBefore + 100, $"{mode}: the blade pushed no pile up ({dirtBefore} to {dirtAfter})");
            else Assert.True(dirtAfter < dirtBefore - 100, $"{mode}: nothing was dug out of the machine's ground ({dirtBefore} to {dirtAfter})");
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }
}
