namespace Engine.WindowTests;

/// <summary>
/// The demo playset in the window: at rest, the four things stand on the table under the lantern; mid-grab (the
/// scripted --fling run, still holding), the ball is up in the air above the table, lifted by the finger, and its
/// place on the table is empty.
/// </summary>
public class PlaysetScreenshotTests
{
    public static TheoryData<bool, string> Runs => new() { { false, "summer" }, { true, "summer" }, { false, "winter" } };

    [WindowTheory]
    [MemberData(nameof(Runs))]
    public void The_garden_table_is_shown_at_rest_and_mid_grab(bool grabbing, string theme)
    {
        string[] args = ["--playset", "--theme", theme, "--frames", grabbing ? "80" : "40"];
        if (grabbing) args = [.. args, "--fling"];
        var picture = DesktopRun.Shoot(args).picture;
        Assert.Equal((1280, 720), (picture.Width, picture.Height));
        // The ball's blue and green stripes; the apple's red; the cloth's first look (gingham red, or winter's blue stripes).
        static bool BallStripe(byte r, byte g, byte b) =>
            Picture.Near(r, g, b, 0x3f, 0xa7, 0xd6, 14) || Picture.Near(r, g, b, 0x5b, 0xc1, 0x6b, 14);
        static bool AppleRed(byte r, byte g, byte b) => Picture.Near(r, g, b, 0xe5, 0x48, 0x3a, 14);
        string run = $"{theme}, {(grabbing ? "mid-grab" : "at rest")}";

        // The ball's place on the table (screen x 830-950, y 300-420 from the top) and the air above the middle of the table.
        int onTable = picture.Count(BallStripe, 830, 300, 950, 420);
        int inTheAir = picture.Count(BallStripe, 520, 100, 700, 280);
        if (grabbing)
        {
            Assert.True(inTheAir > 300, $"{run}: the ball is not held up in the air ({inTheAir})");
            Assert.True(onTable < 100, $"{run}: the ball is still on the table ({onTable})");
        }
        else
        {
            Assert.True(onTable > 300, $"{run}: the ball is not on the table ({onTable})");
            Assert.True(inTheAir < 50, $"{run}: something hangs in the air ({inTheAir})");
        }
        Assert.True(picture.Count(AppleRed, 330, 300, 440, 420) > 500, $"{run}: no apple on the table");
        bool winter = theme == "winter";
        int cloth = winter
            ? picture.Count((r, g, b) => Picture.Near(r, g, b, 0x3f, 0xa7, 0xd6, 14), 280, 430, 1000, 510)
            : picture.Count((r, g, b) => r > 230 && g is > 120 and < 200 && b is > 100 and < 180, 280, 430, 1000, 510);
        Assert.True(cloth > 1500, $"{run}: the tablecloth is not on the table ({cloth})");
        // The lawn: summer grass or winter snow below the table.
        int lawn = winter ? picture.Count((r, g, b) => r > 240 && g > 240 && b > 240, 400, 660, 880, 720) : picture.Count((r, g, b) => Picture.Near(r, g, b, 0x5b, 0xc1, 0x6b, 20), 400, 660, 880, 720);
        Assert.True(lawn > 3000, $"{run}: no lawn ({lawn})");
    }
}
