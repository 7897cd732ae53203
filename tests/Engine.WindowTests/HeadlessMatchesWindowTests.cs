using Engine.Rendering;

namespace Engine.WindowTests;

/// <summary>
/// The headless device promises the window's picture: every desktop mode is shot both ways after the same first
/// frame (the only one whose time step is fixed in the window too) and compared pixel by pixel. Edges may differ
/// by a little where the two rasterisers round a sample differently; more than a few such pixels is a fault.
/// </summary>
public class HeadlessMatchesWindowTests
{
    // A pixel differs when one of its channels is off by more than this; a mode fails above this share of pixels.
    private const int ChannelTolerance = 16;
    private const double AllowedShare = 0.005;

    public static TheoryData<string, string[]> Modes => new()
    {
        { "first-scene", [] },
        { "physics-sandbox", ["--physics-sandbox"] },
        { "vector-sandbox", ["--vector-sandbox"] },
        { "gallery", ["--gallery"] },
        { "render-sandbox", ["--render-sandbox"] },
        { "gallery-stepped", ["--gallery", "--anti-aliasing", "1"] },
        { "artboard", ["--artboard"] },
        { "developer-overlay", ["--first-scene", "--devui"] },
    };

    [WindowTheory]
    [MemberData(nameof(Modes))]
    public void The_headless_picture_is_the_windows_picture(string mode, string[] args)
    {
        Assert.True(DesktopRun.xvfbAvailable, DesktopRun.missingDisplayReason);
        var window = Shoot(false, args);
        var headless = Shoot(true, args);
        Assert.Equal((window.width, window.height), (headless.width, headless.height));

        int differing = 0, pixels = window.width * window.height;
        var diff = new byte[pixels * 4];
        for (int p = 0; p < pixels; p++)
        {
            int worst = 0;
            for (int c = 0; c < 3; c++) worst = Math.Max(worst, Math.Abs(window.rgba[4 * p + c] - headless.rgba[4 * p + c]));
            bool differs = worst > ChannelTolerance;
            if (differs) differing++;
            // The difference picture: the window's picture faded, differing pixels in red.
            for (int c = 0; c < 3; c++) diff[4 * p + c] = differs ? (byte)(c == 0 ? 255 : 0) : (byte)(128 + window.rgba[4 * p + c] / 2);
            diff[4 * p + 3] = 255;
        }
        double share = differing / (double)pixels;
        if (share > AllowedShare)
        {
            string folder = Path.GetTempPath();
            File.WriteAllBytes(Path.Combine(folder, $"pimo-{mode}-window.png"), PngCodec.Encode(window.rgba, window.width, window.height));
            File.WriteAllBytes(Path.Combine(folder, $"pimo-{mode}-headless.png"), PngCodec.Encode(headless.rgba, headless.width, headless.height));
            File.WriteAllBytes(Path.Combine(folder, $"pimo-{mode}-difference.png"), PngCodec.Encode(diff, window.width, window.height));
        }
        Assert.True(share <= AllowedShare,
            $"{mode}: {share:P2} of the pixels ({differing}) differ by more than {ChannelTolerance} (pictures in {Path.GetTempPath()}pimo-{mode}-*.png)");
    }

    private static (int width, int height, byte[] rgba) Shoot(bool headless, string[] args)
    {
        var (width, height, rgba) = DesktopRun.Shoot([.. args, "--frames", "1"], notInLog: [], headless: headless).picture;
        return (width, height, rgba);
    }
}
