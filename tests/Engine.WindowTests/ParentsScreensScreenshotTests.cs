using System.Text.RegularExpressions;
using Engine.Rendering;

namespace Engine.WindowTests;

/// <summary>
/// Runs the desktop executable's parents' screens page: the app's title screen with the "Connecting" screen opened
/// over it by the screens' task runner (a light card on a dimmed title, its title in the current language), and the
/// title screen again once the screen has closed by its transition.
/// </summary>
public partial class ParentsScreensScreenshotTests
{
    // The card is centred on the 1280 × 720 window, about 455 × 325 (its canvas is scaled by 1.08); its title is drawn in
    // the band around y = 440 from the top.
    private const int OpenFrame = 330;
    private const int ClosedFrame = 470;

    [GeneratedRegex(@"parents-screens: (.+) \(frame (\d+)\)")]
    private static partial Regex Event();

    [WindowFact]
    public void The_connecting_screen_stands_over_the_title_screen_in_english_and_japanese_and_goes_by_its_transition()
    {
        Assert.True(DesktopRun.xvfbAvailable, DesktopRun.missingDisplayReason);
        var failures = new List<string>();
        var english = Shoot("en-US", OpenFrame, out var events);
        Assert.True(events.TryGetValue("the connecting screen is open", out int opened) && opened < OpenFrame
            && !events.ContainsKey("closing the connecting screen"),
            "the screen was not open at the moment of the picture: " + string.Join(", ", events.Select(e => $"{e.Key} at {e.Value}")));
        var japanese = Shoot("ja-JP", OpenFrame, out _);
        var closed = Shoot("en-US", ClosedFrame, out events);
        Assert.True(events.TryGetValue("the connecting screen has closed", out int gone) && gone < ClosedFrame, "the screen had not closed");

        foreach (var (name, shot) in new[] { ("en-US", english), ("ja-JP", japanese) })
        {
            var centre = Pixel(shot, 480, 300);
            if (!(centre.r > 240 && centre.g > 235 && centre.b > 225)) failures.Add($"{name}: the card's centre is {centre}, not its light cream");
            int ink = Count(shot, 422, 458, 520, 760, p => p.r < 110 && p.g < 90);
            if (ink < 150) failures.Add($"{name}: the card's title has only {ink} ink pixels");
        }
        int differ = Count(english, 422, 458, 520, 760, _ => true, japanese);
        if (differ < 150) failures.Add($"the English and Japanese titles look alike ({differ} pixels differ)");

        // The dimming goes with the screen: the title screen's corner is brighter again, and the card is gone.
        var dim = Pixel(english, 40, 40);
        var clear = Pixel(closed, 40, 40);
        if (clear.r + clear.g + clear.b < dim.r + dim.g + dim.b + 90) failures.Add($"the title screen is not brighter once the screen closed ({dim} then {clear})");
        var centreAfter = Pixel(closed, 480, 300);
        if (centreAfter.r > 240 && centreAfter.g > 235 && centreAfter.b > 225) failures.Add("the card is still there after the close");
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    private static int Count((int width, byte[] rgba) shot, int top, int bottom, int left, int right, Func<(int r, int g, int b), bool> ink,
        (int width, byte[] rgba)? other = null)
    {
        int n = 0;
        for (int y = top; y < bottom; y++)
            for (int x = left; x < right; x++)
            {
                var p = Pixel(shot, x, y);
                if (other is { } o)
                {
                    var q = Pixel(o, x, y);
                    if (Math.Abs(p.r - q.r) + Math.Abs(p.g - q.g) + Math.Abs(p.b - q.b) > 90) n++;
                }
                else if (ink(p)) n++;
            }
        return n;
    }

    private static (int r, int g, int b) Pixel((int width, byte[] rgba) shot, int x, int y)
    {
        int o = (y * shot.width + x) * 4;
        return (shot.rgba[o], shot.rgba[o + 1], shot.rgba[o + 2]);
    }

    private static (int width, byte[] rgba) Shoot(string locale, int frames, out Dictionary<string, int> events)
    {
        var path = Path.Combine(Path.GetTempPath(), $"pimo-parents-{Guid.NewGuid():N}.png");
        try
        {
            var (exitCode, output) = DesktopRun.Run(false, ["--parents-screens", "--locale", locale, "--frames", frames.ToString(), "--screenshot", path]);
            Assert.True(exitCode == 0 && File.Exists(path), $"exit code {exitCode}:\n{output}");
            Assert.DoesNotContain("[Error]", output);
            events = Event().Matches(output).ToDictionary(m => m.Groups[1].Value, m => int.Parse(m.Groups[2].Value));
            var (width, height, rgba) = PngCodec.Decode(File.ReadAllBytes(path));
            Assert.Equal((1280, 720), (width, height));
            return (width, rgba);
        }
        finally
        {
            if (File.Exists(path)) File.Delete(path);
        }
    }
}
