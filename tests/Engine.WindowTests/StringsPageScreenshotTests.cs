namespace Engine.WindowTests;

/// <summary>
/// Runs the desktop executable's strings page in French and in Japanese and checks that the shell's texts are
/// drawn in each: ink on every text line, and a different picture for each language.
/// </summary>
public class StringsPageScreenshotTests
{
    // The page's four text lines are centred on the card at 210, 300, 390 and 480 pixels from the top.
    private static readonly int[] LineRows = [210, 300, 390, 480];

    [WindowFact]
    public void The_shell_texts_are_drawn_in_french_and_in_japanese()
    {
        Assert.True(DesktopRun.xvfbAvailable, DesktopRun.missingDisplayReason);
        var french = Shoot("fr-FR");
        var japanese = Shoot("ja-JP");
        var failures = new List<string>();
        foreach (int row in LineRows)
        {
            foreach (var (name, shot) in new[] { ("fr-FR", french), ("ja-JP", japanese) })
            {
                int ink = Count(shot, row, p => p.r < 110 && p.b > p.g);
                if (ink < 800) failures.Add($"{name}, line at {row}: only {ink} ink pixels");
            }
            int differ = 0;
            for (int y = row - 22; y < row + 22; y++)
                for (int x = 120; x < 1160; x++)
                    if (Math.Abs(Pixel(french, x, y).r - Pixel(japanese, x, y).r) > 60) differ++;
            if (differ < 500) failures.Add($"line at {row}: French and Japanese look alike ({differ} pixels differ)");
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [WindowFact]
    public void A_known_language_without_strings_is_taken_and_speaks_english()
    {
        Assert.True(DesktopRun.xvfbAvailable, DesktopRun.missingDisplayReason);
        // Italian has no strings: every lookup falls back along its chain to English. The title line names the locale.
        var italian = Shoot("it-IT");
        var english = Shoot("en-US");
        int differ = 0;
        foreach (int row in LineRows)
            for (int y = row - 22; y < row + 22; y++)
                for (int x = 120; x < 1160; x++)
                    if (Math.Abs(Pixel(italian, x, y).r - Pixel(english, x, y).r) > 60) differ++;
        Assert.True(differ < 50, $"Italian's lines differ from English's in {differ} pixels");
        Assert.True(Count(italian, LineRows[0], p => p.r < 110 && p.b > p.g) > 800, "no text on the first line");
    }

    private static int Count((int width, byte[] rgba) shot, int row, Func<(int r, int g, int b), bool> ink)
    {
        int n = 0;
        for (int y = row - 22; y < row + 22; y++)
            for (int x = 120; x < 1160; x++)
                if (ink(Pixel(shot, x, y))) n++;
        return n;
    }

    private static (int r, int g, int b) Pixel((int width, byte[] rgba) shot, int x, int y)
    {
        int o = (y * shot.width + x) * 4;
        return (shot.rgba[o], shot.rgba[o + 1], shot.rgba[o + 2]);
    }

    private static (int width, byte[] rgba) Shoot(string locale)
    {
        var (width, height, rgba) = DesktopRun.Shoot(["--strings", "--locale", locale, "--frames", "10"]).picture;
        Assert.Equal((1280, 720), (width, height));
        return (width, rgba);
    }
}
