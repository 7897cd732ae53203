using System.Text.RegularExpressions;

namespace Engine.WindowTests;

/// <summary>
/// Runs the desktop executable's parents' screens page on the support form of a bug report (behind the gate, which the
/// run passes), typed in by the page with a mistyped address: the filled form, then a click on Send and the invalid-address screen over the form, whose
/// address field has turned to the error colour. Once in English over the summer title screen, once in German over
/// the winter one.
/// </summary>
public partial class SupportFormScreenshotTests
{
    // The form opens behind the parents' gate, as the developer overlay's page opens it: the clicks type 1980 on the
    // gate's keypad (frames 300 to 336), the form is open from about frame 350; Send is clicked at frame 440 and its
    // error is up by frame 520.
    private const int FilledFrame = 430, SendFrame = 440, ErrorFrame = 520;
    private const string SendButton = "850,110";
    private static readonly string[] PassTheGate = ["--click", "527,416@300", "--click", "753,208@312", "--click", "640,208@324", "--click", "640,105@336"];

    [GeneratedRegex(@"parents-screens: (\w+) is open(?: titled ""([^""]*)"")? \(frame \d+\)")]
    private static partial Regex Opened();

    [WindowFact]
    public void The_filled_support_form_and_its_invalid_address_screen_in_english_over_the_summer_title() => FormAndError("en-US", "summer", "Contact Us");

    [WindowFact]
    public void The_filled_support_form_and_its_invalid_address_screen_in_german_over_the_winter_title() => FormAndError("de-DE", "winter", "Kontakt");

    private static void FormAndError(string locale, string theme, string title)
    {
        var (output, pictures) = DesktopRun.Shoot(["--parents-screens", "support-filled", "--locale", locale, "--theme", theme, .. PassTheGate,
            "--click", $"{SendButton}@{SendFrame}"], at: [FilledFrame, ErrorFrame], atEnd: false);
        var opened = Opened().Matches(output).Select(m => (m.Groups[1].Value, m.Groups[2].Value)).ToList();
        Assert.Equal([("AccountContactUsView", title), ("ErrorAccountInvalidEmailView", "")], opened);

        var failures = new List<string>();
        var filled = Sized(pictures[0]);
        var error = Sized(pictures[1]);
        // The form's card, and the error's over it (the form dimmed behind).
        foreach (var (label, shot, x, y) in new[] { ("form", filled, 260, 140), ("error", error, 640, 340) })
        {
            var card = Pixel(shot, x, y);
            if (!(card.r > 240 && card.g > 235 && card.b > 225)) failures.Add($"{label}: the card is {card}, not its light cream");
        }
        var dimmed = Pixel(error, 260, 140);
        if (dimmed.r > 235) failures.Add($"the form is not dimmed behind the error ({dimmed})");
        // The typed name in its field; the address field's left edge in the error colour only once Send was pressed.
        int name = Count(filled, 232, 256, 320, 460, Ink);
        if (name < 150) failures.Add($"the typed name has only {name} ink pixels");
        int coralBefore = Count(filled, 286, 356, 300, 336, Coral), coralAfter = Count(error, 286, 356, 300, 336, Coral);
        if (coralBefore > 10 || coralAfter < 40) failures.Add($"the address field's error colour: {coralBefore} pixels before Send, {coralAfter} after");
        // The error card's badge, over where the form's first fields were.
        int badgeBefore = Count(filled, 235, 310, 600, 680, Coral), badge = Count(error, 235, 310, 600, 680, Coral);
        if (badgeBefore > 10 || badge < 150) failures.Add($"the error badge: {badgeBefore} coral pixels before Send, {badge} after");
        int words = Count(error, 395, 440, 400, 880, Ink);
        if (words < 80) failures.Add($"the error's words have only {words} ink pixels");
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    private static bool Ink((int r, int g, int b) p) => p.r < 110 && p.g < 90;

    private static bool Coral((int r, int g, int b) p) => p.r > 200 && p.g < 130 && p.b < 110;

    private static (int width, byte[] rgba) Sized(Picture picture)
    {
        var (width, height, rgba) = picture;
        Assert.Equal((1280, 720), (width, height));
        return (width, rgba);
    }

    private static int Count((int width, byte[] rgba) shot, int top, int bottom, int left, int right, Func<(int r, int g, int b), bool> test)
    {
        int n = 0;
        for (int y = top; y < bottom; y++)
            for (int x = left; x < right; x++)
                if (test(Pixel(shot, x, y))) n++;
        return n;
    }

    private static (int r, int g, int b) Pixel((int width, byte[] rgba) shot, int x, int y)
    {
        int o = (y * shot.width + x) * 4;
        return (shot.rgba[o], shot.rgba[o + 1], shot.rgba[o + 2]);
    }
}
