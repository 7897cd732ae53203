namespace Engine.WindowTests;

/// <summary>
/// The shell's roads in the window, from the shell test's project scene: a scripted click on its play button opens
/// the title (its dig site fills the screen) and the home road comes back; with the title's resource bundle
/// damaged the error scene says so in the child's language, and its Retry and Close buttons work.
/// </summary>
public class ShellScreenshotTests
{
    private const string Play = "640,400";
    private const string Retry = "610,170";
    private const string Close = "890,170";

    // The title's deepest soil, across the bottom of its entry scene.
    private static readonly (int r, int g, int b) Soil = (149, 98, 47);
    // The error scene's buttons: the green Retry and the orange Close.
    private static readonly (int r, int g, int b) RetryGreen = (92, 201, 89);
    private static readonly (int r, int g, int b) CloseOrange = (255, 158, 66);

    [WindowFact]
    public void The_title_opens_from_the_project_scene_and_the_home_road_comes_back()
    {
        // One run: the title is shown by frame 240 and stays two seconds before the road home starts by itself.
        var (shots, homeOutput) = ShootAt(DesktopRun.DesktopDll(), [240], "--shell-test", "home", "--click", Play + "@10", "--frames", "540");
        var (open, home) = (shots[0], shots[1]);
        Assert.Contains("shell: the title is shown", homeOutput);
        Assert.True(Share(open, Soil, 680, 720) > 0.9, "the title's dig site does not fill the bottom of the screen");

        Assert.True(homeOutput.IndexOf("shell: the title is shown", StringComparison.Ordinal)
                    < homeOutput.IndexOf("shell: back at the project", StringComparison.Ordinal), homeOutput);
        Assert.DoesNotContain("the error scene is shown", homeOutput);
        Assert.True(Share(home, Soil, 680, 720) < 0.1, "the title's dig site is still shown");
    }

    // The stones of the loading row: their green face.
    private static readonly (int r, int g, int b) Stone = (91, 193, 107);

    [WindowFact]
    public void The_road_into_the_title_shows_its_loading_row_full_of_stones_and_nothing_of_the_fade()
    {
        // By frame 80 the title's bundles are usually in, the loading scene shown under the spinner until the title
        // opens some 60 frames later; the bundles load on their own threads, so on a busy machine the row fills many
        // frames later: pictures every 20 frames up to 300, and the first with a full row counts.
        var (shots, _) = ShootAt(DesktopRun.DesktopDll(), [.. Enumerable.Range(0, 12).Select(i => 80 + 20 * i)], "--shell-test", "--click", Play + "@10", "--frames", "320");
        var shot = shots.FirstOrDefault(s => Count(s, Stone, 540, 620) > 1500);
        Assert.True(shot.rgba is not null, "no row of green stones on the loading scene");
        // The fade's veil is the fade camera's alone: the spinner's camera once showed it as a pale square over the
        // middle of the sky, which is one colour across.
        var inside = At(shot, 640, 250);
        var outside = At(shot, 300, 250);
        Assert.True(Math.Abs(inside.r - outside.r) + Math.Abs(inside.g - outside.g) + Math.Abs(inside.b - outside.b) < 12,
            $"a pale square over the sky: {inside} in the middle, {outside} beside it");
    }

    private static (int r, int g, int b) At((int width, byte[] rgba) shot, int x, int y)
    {
        int o = (y * shot.width + x) * 4;
        return (shot.rgba[o], shot.rgba[o + 1], shot.rgba[o + 2]);
    }

    [WindowFact]
    public void A_damaged_bundle_shows_the_error_scene_in_the_childs_language_and_its_buttons_work()
    {
        string copy = DesktopRun.CopyOfTheProgram();
        try
        {
            string bundle = Path.Combine(copy, "StreamingAssets", "quorvik_resources");
            byte[] bytes = File.ReadAllBytes(bundle);
            bytes[bytes.Length / 2] ^= 0x5A;
            File.WriteAllBytes(bundle, bytes);
            string dll = Path.Combine(copy, "Pimo.Desktop.dll");

            // One run: the picture of frame 199 shows the error scene; Retry then leaves the failed opening, tries
            // again and meets the same damage, and Close goes home.
            var (shots, output) = ShootAt(dll, [199], "--locale", "de-DE", "--shell-test", "--click", Play + "@10", "--click", Retry + "@200",
                "--click", Close + "@400", "--frames", "600");
            var error = shots[0];
            Assert.Contains("shell: the error scene is shown (UnknownError, quorvik_resources, StreamingAssets", output);
            Assert.Contains("shell: the error scene says \"Etwas ist schiefgelaufen. Bitte versuch es noch einmal!\"", output);
            Assert.True(Count(error, RetryGreen, 500, 600) > 3000, "no green Retry button");
            Assert.True(Count(error, CloseOrange, 500, 600) > 3000, "no orange Close button");
            var buttonsOutput = output;
            Assert.Equal(2, Occurrences(buttonsOutput, "shell: the error scene is shown"));
            Assert.Equal(2, Occurrences(buttonsOutput, "shell: travelling to the title"));
            Assert.Contains("shell: back at the project", buttonsOutput);
        }
        finally
        {
            Directory.Delete(copy, recursive: true);
        }
    }

    private static int Occurrences(string text, string part)
    {
        int n = 0;
        for (int at = text.IndexOf(part, StringComparison.Ordinal); at >= 0; at = text.IndexOf(part, at + part.Length, StringComparison.Ordinal)) n++;
        return n;
    }

    /// <summary>One run: the pictures of the given frames (taken as the run goes on), then the last frame's.</summary>
    private static ((int width, byte[] rgba)[] shots, string output) ShootAt(string dll, int[] frames, params string[] args)
    {
        var (output, pictures) = DesktopRun.Shoot(args, frames, notInLog: ["Exception"], dll: dll);
        return ([.. pictures.Select(picture =>
        {
            var (width, height, rgba) = picture;
            Assert.Equal((1280, 720), (width, height));
            return (width, rgba);
        })], output);
    }

    /// <summary>Pixels near the colour between two rows (from the top), every second pixel and row.</summary>
    private static int Count((int width, byte[] rgba) shot, (int r, int g, int b) colour, int top, int bottom)
    {
        int n = 0;
        for (int y = top; y < bottom; y += 2)
            for (int x = 0; x < shot.width; x += 2)
            {
                int o = (y * shot.width + x) * 4;
                if (Math.Abs(shot.rgba[o] - colour.r) <= 10 && Math.Abs(shot.rgba[o + 1] - colour.g) <= 10 && Math.Abs(shot.rgba[o + 2] - colour.b) <= 10) n++;
            }
        return n;
    }

    private static double Share((int width, byte[] rgba) shot, (int r, int g, int b) colour, int top, int bottom) =>
        Count(shot, colour, top, bottom) / (double)((bottom - top) / 2 * (shot.width / 2));
}
