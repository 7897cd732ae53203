using System.Globalization;

namespace Engine.WindowTests;

/// <summary>
/// Runs the desktop executable's interface page and checks its picture: the title's text is drawn, and the
/// first button darkens to its pressed tint while a scripted press holds it.
/// </summary>
public class UiTestScreenshotTests
{
    // The "Hello!" button is centred at (230, 410) from the bottom left, 300 × 76; its face left of the label.
    private const int FaceX = 110, FaceY = 720 - 410;
    private static readonly (int r, int g, int b) Grape = (140, 102, 217);
    private static readonly (int r, int g, int b) GrapePressed = (98, 71, 152);

    [WindowFact]
    public void The_ui_page_draws_text_and_a_pressed_button_darkens()
    {
        Assert.True(DesktopRun.xvfbAvailable, DesktopRun.missingDisplayReason);
        Check(headless: false);
    }

    [Fact]
    public void The_headless_ui_page_paints_the_same_picture() => Check(headless: true);

    private static void Check(bool headless)
    {
        var still = Shoot(headless, press: false);
        var pressed = Shoot(headless, press: true);
        var failures = new List<string>();
        void Expect(string what, (int r, int g, int b) got, (int r, int g, int b) want)
        {
            if (Math.Abs(got.r - want.r) > 6 || Math.Abs(got.g - want.g) > 6 || Math.Abs(got.b - want.b) > 6)
                failures.Add($"{what}: expected {want}, got {got}");
        }
        Expect("button face", Pixel(still, FaceX, FaceY), Grape);
        Expect("pressed button face", Pixel(pressed, FaceX, FaceY), GrapePressed);

        // The title row (y 45..100 from the top) has dark ink on the sky, and the label row white on the button.
        int ink = 0, white = 0;
        for (int y = 45; y < 100; y++)
            for (int x = 400; x < 880; x++)
                if (Pixel(still, x, y).r < 100) ink++;
        for (int y = FaceY - 15; y < FaceY + 15; y++)
            for (int x = 180; x < 280; x++)
                if (Pixel(still, x, y) is { r: > 230, g: > 230, b: > 230 }) white++;
        if (ink < 500) failures.Add($"title: only {ink} dark pixels");
        // The GUI window's purple title bar across the top of its rectangle (x 890..1250, from y 140).
        var bar = Pixel(still, 1070, 150);
        if (!(bar.b > bar.r && bar.r > bar.g && bar.b > 150)) failures.Add($"GUI window title bar: {bar}");
        int windowInk = 0;
        for (int y = 190; y < 230; y++)
            for (int x = 950; x < 1190; x++)
                if (Pixel(still, x, y).r < 100) windowInk++;
        if (windowInk < 100) failures.Add($"GUI window heading: only {windowInk} dark pixels");
        if (white < 40) failures.Add($"button label: only {white} white pixels");
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    private static (int r, int g, int b) Pixel((int width, byte[] rgba) shot, int x, int y)
    {
        int o = (y * shot.width + x) * 4;
        return (shot.rgba[o], shot.rgba[o + 1], shot.rgba[o + 2]);
    }

    private static (int width, byte[] rgba) Shoot(bool headless, bool press)
    {
        var args = new List<string> { "--ui-test", "--frames", (headless ? 12 : 20).ToString(CultureInfo.InvariantCulture) };
        if (press) args.AddRange(["--press", "230,410"]);
        var (width, height, rgba) = DesktopRun.Shoot([.. args], notInLog: [], headless: headless).picture;
        Assert.Equal((1280, 720), (width, height));
        return (width, rgba);
    }
}
