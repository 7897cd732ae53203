namespace Engine.WindowTests;

/// <summary>
/// The demo playset's meadow (<c>--meadow</c>): the pond keeps an apple afloat while a cup goes under, the rain falls
/// from its cloud onto the pond, and the toy train runs along its track and back.
/// </summary>
public class PlaysetMeadowScreenshotTests
{
    private static bool Apple(byte r, byte g, byte b) => r > 200 && g < 90 && b < 90;

    // The tea in the cup (the cup's own blue is too near the water's).
    private static bool Tea(byte r, byte g, byte b) => Picture.Near(r, g, b, 0x8a, 0x5a, 0x35, 16);

    private static bool Raindrop(byte r, byte g, byte b) => Picture.Near(r, g, b, 0x5a, 0xa2, 0xf2, 16);

    private static bool Snowflake(byte r, byte g, byte b) => r > 248 && g > 248 && b > 248;

    private static bool Engine(byte r, byte g, byte b) => Picture.Near(r, g, b, 0x2f, 0x9e, 0x6e, 12);

    /// <summary>One run of the meadow, with a picture at each of the frames.</summary>
    private static Picture[] Shoot(string theme, string[] options, params int[] frames)
    {
        return DesktopRun.Shoot(["--playset", "--meadow", "--theme", theme, .. options], frames, atEnd: false).pictures;
    }

    // The staging sets an apple on the pond's left float and a cup on its right one. A little after the opening the
    // cup still floats; once it has gone under it is hidden behind the bank, while the apple floats on.
    [WindowTheory]
    [InlineData("summer")]
    [InlineData("winter")]
    public void The_pond_keeps_the_apple_afloat_and_the_cup_sinks(string theme)
    {
        var shots = Shoot(theme, [], 60, 260);
        var (early, late) = (shots[0], shots[1]);
        Assert.True(early.Count(Apple, 530, 520, 680, 650) > 300, $"{theme}: no apple afloat at first");
        Assert.True(early.Count(Tea, 780, 540, 960, 650) > 30, $"{theme}: no cup afloat at first");
        Assert.True(late.Count(Apple, 530, 520, 680, 650) > 300, $"{theme}: the apple did not stay afloat");
        int cup = late.Count(Tea, 780, 480, 960, 720);
        Assert.True(cup < 5, $"{theme}: the cup did not sink ({cup})");
    }

    // Between the cloud and the pond, drops (in winter snowflakes) are on their way down.
    [WindowTheory]
    [InlineData("summer", 240, 520)]
    [InlineData("winter", 230, 360)]
    public void The_rain_falls_from_the_cloud(string theme, int top, int bottom)
    {
        var picture = Shoot(theme, [], 200)[0];
        int drops = picture.Count(theme == "summer" ? Raindrop : Snowflake, 600, top, 880, bottom);
        Assert.True(drops > 60, $"{theme}: no rain under the cloud ({drops})");
        // Beside the cloud, over the cupboard: sky (and, in winter, no snowy treetop yet).
        int beside = picture.Count(theme == "summer" ? Raindrop : Snowflake, 290, 250, 560, 290);
        Assert.True(beside < 10, $"{theme}: rain where there is no cloud ({beside})");
    }

    // At the meadow's right end the train runs from the track's left part to its right end and comes back.
    [WindowFact]
    public void The_train_runs_along_its_track_and_back()
    {
        // The view has come to rest by frame 160; the train turns round near the right end at about frame 230.
        var shots = Shoot("summer", ["--pan", "right"], 160, 200, 250, 330);
        float[] x = [.. shots.Select(EngineX)];
        Assert.True(x[1] > x[0] + 30f, $"the train did not run right ({x[0]} → {x[1]})");
        Assert.True(x[3] < x[2] - 50f, $"the train did not come back ({x[2]} → {x[3]})");
    }

    /// <summary>The middle of the engine's green, across the track's part of the view.</summary>
    private static float EngineX(Picture picture)
    {
        long sum = 0, count = 0;
        for (int x = 480; x < 1280; x += 8)
        {
            int n = picture.Count(Engine, x, 560, x + 8, 700);
            sum += n * (x + 4L);
            count += n;
        }
        Assert.True(count > 50, "no engine on the track");
        return sum / (float)count;
    }
}
