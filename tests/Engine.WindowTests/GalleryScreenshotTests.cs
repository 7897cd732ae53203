using Engine.Rendering;

namespace Engine.WindowTests;

/// <summary>
/// Runs the desktop executable's SVG gallery under a virtual display and compares each cell of the 8 × 2 grid with
/// its golden picture in tests/Pimo.Tests/SvgGallery/golden, with anti-aliasing off (the pictures as they were before
/// it, so a change to the stepped picture shows). Set PIMO_UPDATE_GOLDEN=1 to write the goldens afresh
/// (then look at them before committing).
/// </summary>
public class GalleryScreenshotTests
{
    private const int CellWidth = 160, CellHeight = 360, Columns = 8;

    // Rasterisers differ by a little at edges: a pixel counts as different beyond this per-channel distance, and a
    // cell fails when more than this share of its pixels differ.
    private const int ChannelTolerance = 24;
    private const double AllowedShare = 0.01;

    private static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Pimo.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("No Pimo.slnx above the test folder.");
    }

    /// <summary>The pictures in gallery order: the gallery's SVG files by name, then the app's art.</summary>
    private static string[] CellNames(string gallery) =>
        [.. Directory.GetFiles(gallery, "*.svg").Select(Path.GetFileName).Order(StringComparer.Ordinal).Select(Path.GetFileNameWithoutExtension)!, "app-DigSite", "sprite-gradients", "rasterised-DigSite"];

    [WindowFact]
    public void Every_gallery_picture_matches_its_golden_image()
    {
        string root = RepoRoot();
        string gallery = Path.Combine(root, "tests", "Pimo.Tests", "SvgGallery");
        string goldenFolder = Path.Combine(gallery, "golden");
        var (width, height, rgba) = DesktopRun.Shoot(["--gallery", gallery, "--anti-aliasing", "1", "--frames", "5"]).picture;
        Assert.Equal((1280, 720), (width, height));

        bool update = Environment.GetEnvironmentVariable("PIMO_UPDATE_GOLDEN") == "1";
        var failures = new List<string>();
        var names = CellNames(gallery);
        for (int i = 0; i < names.Length; i++)
        {
            var cell = Crop(rgba, width, (i % Columns) * CellWidth, (i / Columns) * CellHeight);
            string golden = Path.Combine(goldenFolder, names[i] + ".png");
            if (update)
            {
                Directory.CreateDirectory(goldenFolder);
                File.WriteAllBytes(golden, PngCodec.Encode(cell, CellWidth, CellHeight));
                continue;
            }
            if (!File.Exists(golden))
            {
                failures.Add($"{names[i]}: no golden image at {golden}");
                continue;
            }
            var (gw, gh, expected) = PngCodec.Decode(File.ReadAllBytes(golden));
            if ((gw, gh) != (CellWidth, CellHeight))
            {
                failures.Add($"{names[i]}: golden is {gw}x{gh}");
                continue;
            }
            int differing = 0;
            for (int p = 0; p < CellWidth * CellHeight; p++)
            {
                for (int c = 0; c < 3; c++)
                {
                    if (Math.Abs(cell[4 * p + c] - expected[4 * p + c]) > ChannelTolerance)
                    {
                        differing++;
                        break;
                    }
                }
            }
            double share = differing / (double)(CellWidth * CellHeight);
            if (share > AllowedShare)
            {
                string actual = Path.Combine(Path.GetTempPath(), $"pimo-gallery-{names[i]}-actual.png");
                File.WriteAllBytes(actual, PngCodec.Encode(cell, CellWidth, CellHeight));
                failures.Add($"{names[i]}: {share:P2} of the pixels differ from the golden image (picture written to {actual})");
            }
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    /// <summary>A cell of a top-down RGBA picture, top row first.</summary>
    private static byte[] Crop(byte[] rgba, int width, int left, int top)
    {
        var cell = new byte[CellWidth * CellHeight * 4];
        for (int y = 0; y < CellHeight; y++)
            Array.Copy(rgba, ((top + y) * width + left) * 4, cell, y * CellWidth * 4, CellWidth * 4);
        return cell;
    }
}
