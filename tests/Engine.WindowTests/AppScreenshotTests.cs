namespace Engine.WindowTests;

/// <summary>
/// The app itself in the window, as every launch runs it (1024 × 768, the program's default): the brand intro, the
/// title screen, and a scripted click on the start button that opens the title.
/// </summary>
public class AppScreenshotTests
{
    private static (int width, byte[] rgba, string output) Shoot(params string[] args) => ShootAt([], args)[^1];

    /// <summary>
    /// One run of the program: the pictures of the given frames (taken as the run goes on), then the last frame's.
    /// </summary>
    private static (int width, byte[] rgba, string output)[] ShootAt(int[] frames, params string[] args)
    {
        var (output, pictures) = DesktopRun.Shoot(args, frames, notInLog: ["[Error]", "[Exception]"]);
        if (!args.Contains("--verbose")) CheckQuiet(output);
        return [.. pictures.Select(picture =>
        {
            var (width, height, rgba) = picture;
            Assert.Equal((1024, 768), (width, height));
            return (width, rgba, output);
        })];
    }

    // An ordinary run prints only what its user needs: no developers' lines, and of the warnings only the real
    // one of a machine without a sound card.
    private static void CheckQuiet(string output)
    {
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.DoesNotContain(lines, l => l.StartsWith("[Log]", StringComparison.Ordinal));
        var warnings = lines.Where(l => l.StartsWith("[Warning]", StringComparison.Ordinal) && !l.StartsWith("[Warning] Audio: no sound device", StringComparison.Ordinal));
        Assert.Empty(warnings);
    }

    // x and y from the top left of the picture.
    private static (int r, int g, int b) Pixel((int width, byte[] rgba, string output) shot, int x, int y)
    {
        int i = (y * shot.width + x) * 4;
        return (shot.rgba[i], shot.rgba[i + 1], shot.rgba[i + 2]);
    }

    private static bool Cream((int r, int g, int b) p) => p.r > 240 && p.g > 225 && p.b is > 190 and < 240;
    private static bool Sky((int r, int g, int b) p) => p.b > 230 && p.g > 180 && p.r < p.b - 25;
    private static bool Snow((int r, int g, int b) p) => p.r > 215 && p.g > 225 && p.b > 235;
    private static bool Green((int r, int g, int b) p) => p.g > 150 && p.g > p.r + 60 && p.g > p.b + 60;
    private static bool Yellow((int r, int g, int b) p) => p.r > 230 && p.g > 180 && p.b < 110;

    [WindowFact]
    public void The_launch_shows_the_brand_intro_on_the_cream_page()
    {
        // Frame 60: the badge has landed and smiles in the middle of its glow.
        var shot = Shoot("--frames", "60");
        Assert.True(Cream(Pixel(shot, 12, 12)), $"the page's corner is cream: {Pixel(shot, 12, 12)}");
        Assert.True(Yellow(Pixel(shot, 512, 330)), $"the face in the middle is yellow: {Pixel(shot, 512, 330)}");
    }

    [WindowFact]
    public void The_frame_before_the_intro_keeps_its_one_colour_and_the_intros_first_frame_follows_it_as_the_headless_one()
    {
        // The start-up scene's second frame only clears, to the cream. At its end the window makes its multisampled
        // picture ready: made and drawn into, resolved into the window once, the window cleared to the frame's colour
        // again. None of that may show. The scenes swap in the next frame, the old content going as the intro's wakes,
        // so the third frame is the intro's first (a frame between them would show no camera's picture: black), and
        // it must be the picture the headless device paints (a state the making ready left behind would show there).
        var shots = ShootAt([2], "--frames", "3");
        var cream = Pixel(shots[0], 0, 0);
        Assert.True(Cream(cream), $"the start-up scene's page is cream: {cream}");
        int other = 0;
        for (int i = 0; i < shots[0].rgba.Length; i += 4)
            if ((shots[0].rgba[i], shots[0].rgba[i + 1], shots[0].rgba[i + 2]) != cream) other++;
        Assert.True(other == 0, $"{other} pixels of frame 2 are not its one colour {cream}");

        var intro = shots[1];
        var (_, _, painted) = DesktopRun.Shoot(["--frames", "3"], notInLog: ["[Error]", "[Exception]"], headless: true).picture;
        int differing = 0;
        for (int i = 0; i < painted.Length; i += 4)
            if (Math.Abs(intro.rgba[i] - painted[i]) > 16 || Math.Abs(intro.rgba[i + 1] - painted[i + 1]) > 16 || Math.Abs(intro.rgba[i + 2] - painted[i + 2]) > 16) differing++;
        Assert.True(differing <= painted.Length / 4 / 200, $"{differing} pixels of the intro's first frame differ from the headless picture");
        Assert.True(Cream(Pixel(intro, 0, 0)), $"the intro's first frame is on the cream, not black: {Pixel(intro, 0, 0)}");
        int drawn = 0;
        for (int i = 0; i < intro.rgba.Length; i += 4)
            if ((intro.rgba[i], intro.rgba[i + 1], intro.rgba[i + 2]) != cream) drawn++;
        Assert.True(drawn > 1000, $"the intro's first frame shows its glow and badge on the cream: {drawn} pixels are not cream");
    }

    [WindowFact]
    public void Verbose_prints_the_developers_lines_the_ordinary_run_leaves_out()
    {
        var shot = Shoot("--verbose", "--frames", "60");
        Assert.Contains("[Log] this.NextScene.Guid: 01b48aba4948450498c85162af2b3f8f", shot.output);
    }

    [WindowFact]
    public void After_the_intro_the_title_screen_shows_the_sky_and_the_green_start_button()
    {
        var shot = Shoot("--frames", "320");
        Assert.True(Sky(Pixel(shot, 512, 40)), $"sky at the top: {Pixel(shot, 512, 40)}");
        Assert.True(Green(Pixel(shot, 560, 768 - 176)), $"the start button: {Pixel(shot, 560, 768 - 176)}");
        Assert.DoesNotContain("[Warning] [ServicesConnectOptions]", shot.output);
    }

    /// <summary>How many pixels of two pictures of one size differ by more than a trace in some channel.</summary>
    private static int Differing((int width, byte[] rgba, string output) a, (int width, byte[] rgba, string output) b)
    {
        int n = 0;
        for (int i = 0; i < a.rgba.Length; i += 4)
        {
            if (Math.Abs(a.rgba[i] - b.rgba[i]) > 8 || Math.Abs(a.rgba[i + 1] - b.rgba[i + 1]) > 8 || Math.Abs(a.rgba[i + 2] - b.rgba[i + 2]) > 8) n++;
        }
        return n;
    }

    [WindowFact]
    public void The_title_screen_moves_and_wears_the_theme_the_title_is_handed()
    {
        // Past the name's flight: its loop sways it, the sparkles twinkle and the sun rocks.
        var summerShots = ShootAt([400], "--frames", "430");
        var (summer, later) = (summerShots[0], summerShots[1]);
        var winter = Shoot("--theme", "winter", "--frames", "400");
        Assert.True(Green(Pixel(summer, 60, 740)), $"a summer meadow in the corner: {Pixel(summer, 60, 740)}");
        Assert.True(Snow(Pixel(winter, 60, 740)), $"winter snow in the corner: {Pixel(winter, 60, 740)}");
        Assert.True(Sky(Pixel(winter, 512, 40)), $"winter sky at the top: {Pixel(winter, 512, 40)}");
        Assert.True(Green(Pixel(winter, 560, 768 - 176)), $"the start button in winter: {Pixel(winter, 560, 768 - 176)}");
        int moved = Differing(summer, later);
        Assert.True(moved > 2000, $"half a second later the picture has moved: {moved} pixels differ");
    }

    // The start button's centre, in pixels from the bottom left: the title screen shows 7.2 units of height on the
    // window's 768 pixels, and the button sits 1.95 units below the middle.
    private const string StartButton = "512,176";

    // The home button's centre, pixels from the bottom left: 24 points from the top-left corner, 96 of the 640
    // design units (115 pixels) across.
    private const string HomeButton = "74,692";

    private static bool Dirt((int r, int g, int b) p) => p.r is > 120 and < 230 && p.g < p.r - 30 && p.b < p.g - 20;
    private static bool Coral((int r, int g, int b) p) => p.r > 230 && p.g is > 100 and < 170 && p.b is > 70 and < 140;

    [WindowFact]
    public void A_click_on_start_opens_the_title_and_two_on_its_home_button_come_back()
    {
        // Start at frame 330; the title is open about 200 frames later and its home button a second after that.
        // One run: the picture of frame 639 shows the open title; the home button's two clicks follow. A thousand
        // frames of the title at four samples cost the software GL minutes of CPU on a busy machine; one sample
        // shows the same places and colours.
        var shots = ShootAt([639], "--anti-aliasing", "1", "--click", StartButton + "@330", "--click", HomeButton + "@640", "--click", HomeButton + "@680", "--frames", "1000");
        var open = shots[0];
        Assert.True(Dirt(Pixel(open, 512, 700)), $"the title's dig site instead of the meadow: {Pixel(open, 512, 700)}");
        Assert.True(Coral(Pixel(open, 74, 112)), $"the home button in the top-left corner: {Pixel(open, 74, 112)}");
        // At the app's 4:3 the title's name keeps clear of the home button: none of the name's dark outline lies
        // within 10 pixels of the button's coral face.
        int minX = int.MaxValue, maxX = -1, minY = int.MaxValue, maxY = -1;
        // The button's face lies within the corner's 150 pixels (24 from the edges, 115 across).
        for (int y = 0; y < 150; y++)
            for (int x = 0; x < 150; x++)
                if (Coral(Pixel(open, x, y))) (minX, maxX, minY, maxY) = (Math.Min(minX, x), Math.Max(maxX, x), Math.Min(minY, y), Math.Max(maxY, y));
        Assert.True(maxX >= 0, "no home button in the top-left corner");
        int outline = 0;
        for (int y = Math.Max(0, minY - 10); y <= maxY + 10; y++)
            for (int x = Math.Max(0, minX - 10); x <= maxX + 10; x++)
                if (Pixel(open, x, y) is { r: < 100, g: < 80, b: < 80 }) outline++;
        Assert.True(outline == 0, $"the title's name touches the home button ({outline} pixels of its outline by the button)");

        var back = shots[1];
        Assert.True(Sky(Pixel(back, 512, 40)), $"back on the title screen: {Pixel(back, 512, 40)}");
        Assert.True(Green(Pixel(back, 560, 768 - 176)), $"the start button: {Pixel(back, 560, 768 - 176)}");
        Assert.True(Green(Pixel(back, 100, 740)), $"the meadow: {Pixel(back, 100, 740)}");
    }
}
