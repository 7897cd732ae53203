using System.Text.RegularExpressions;

namespace Engine.WindowTests;

/// <summary>
/// Runs the desktop executable's parents' screens page: the app's title screen with the "Connecting" screen opened
/// over it by the screens' task runner (a light card on a dimmed title, its title in the current language), and the
/// title screen again once the screen has closed by its transition; and the parental gate typed into by clicks.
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

    // The gate's keys on the 1280 × 720 window, in pixels from the bottom left.
    private const string Key1 = "527,416", Key9 = "753,208", Key8 = "640,208", Key0 = "640,105";

    [WindowFact]
    public void The_gate_takes_a_year_from_its_keypad_in_english_and_japanese_and_goes_once_an_adults_year_is_in()
    {
        Assert.True(DesktopRun.xvfbAvailable, DesktopRun.missingDisplayReason);
        var failures = new List<string>();
        var typed = new Dictionary<string, (int width, byte[] rgba)>();
        foreach (string locale in new[] { "en-US", "ja-JP" })
        {
            var shot = typed[locale] = Shoot(locale, 340, out var events, "gate", "--click", Key1 + "@300", "--click", Key9 + "@312", "--click", Key8 + "@324");
            if (events.ContainsKey("the gate passed") || events.ContainsKey("the gate failed")) failures.Add($"{locale}: three digits ended the gate");
            var card = Pixel(shot, 400, 300);
            if (!(card.r > 240 && card.g > 235 && card.b > 225)) failures.Add($"{locale}: the card is {card}, not its light cream");
            // Three digits in the first three slots, the fourth still empty (a small dot in its own colour).
            int digits = Count(shot, 165, 222, 480, 710, p => p.r < 110 && p.g < 90);
            int empty = Count(shot, 165, 222, 735, 795, p => p.r < 110 && p.g < 90);
            if (digits < 600 || empty > 20) failures.Add($"{locale}: {digits} ink pixels in the typed slots, {empty} in the empty one");
            int title = Count(shot, 45, 90, 500, 780, p => p.r < 110 && p.g < 90);
            if (title < 200) failures.Add($"{locale}: the title has only {title} ink pixels");
        }
        int differ = Count(typed["en-US"], 45, 130, 420, 860, _ => true, typed["ja-JP"]);
        if (differ < 300) failures.Add($"the English and Japanese titles look alike ({differ} pixels differ)");

        // 1980 is an adult's year: the gate passes and its opener closes it.
        var passed = Shoot("en-US", 420, out var after, "gate", "--click", Key1 + "@300", "--click", Key9 + "@312", "--click", Key8 + "@324",
            "--click", Key0 + "@336");
        if (!after.ContainsKey("the gate passed")) failures.Add("1980 did not pass the gate");
        var centre = Pixel(passed, 400, 300);
        if (centre.r > 240 && centre.g > 235 && centre.b > 225) failures.Add("the gate's card is still there after the pass");
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [WindowFact]
    public void The_update_prompt_shows_the_offer_with_its_button_in_english_and_spanish()
    {
        Assert.True(DesktopRun.xvfbAvailable, DesktopRun.missingDisplayReason);
        var failures = new List<string>();
        var shots = new Dictionary<string, (int width, byte[] rgba)>();
        foreach (string locale in new[] { "en-US", "es-ES" })
        {
            // Behind the gate, as the developer overlay's page opens it: 1980 typed on its keypad lets the prompt come.
            var shot = shots[locale] = Shoot(locale, 440, out var events, "update", "--click", Key1 + "@300", "--click", Key9 + "@312",
                "--click", Key8 + "@324", "--click", Key0 + "@336");
            if (!events.ContainsKey("the gate passed") || !(events.Keys.FirstOrDefault(k => k.StartsWith("the update prompt shows", StringComparison.Ordinal)) is { } shown
                && events[shown] > events["the gate passed"]))
                failures.Add($"{locale}: the prompt did not show behind the gate");
            var card = Pixel(shot, 400, 300);
            if (!(card.r > 240 && card.g > 235 && card.b > 225)) failures.Add($"{locale}: the card is {card}, not its light cream");
            var button = Pixel(shot, 520, 473);
            if (!(button.b > 180 && button.r < 120)) failures.Add($"{locale}: the update button is {button}, not its blue");
            int words = Count(shot, 450, 496, 500, 780, p => p.r > 230 && p.g > 230 && p.b > 230);
            if (words < 150) failures.Add($"{locale}: the button's words have only {words} light pixels");
        }
        int differ = Count(shots["en-US"], 220, 400, 360, 920, _ => true, shots["es-ES"]);
        if (differ < 300) failures.Add($"the English and Spanish prompts look alike ({differ} pixels differ)");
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

    private static (int width, byte[] rgba) Shoot(string locale, int frames, out Dictionary<string, int> events, string screen = "connecting",
        params string[] more)
    {
        var (output, pictures) = DesktopRun.Shoot(["--parents-screens", screen, "--locale", locale, .. more, "--frames", frames.ToString()]);
        events = Event().Matches(output).ToDictionary(m => m.Groups[1].Value, m => int.Parse(m.Groups[2].Value));
        var (width, height, rgba) = pictures[^1];
        Assert.Equal((1280, 720), (width, height));
        return (width, rgba);
    }
}
