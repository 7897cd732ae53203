using System.Text.RegularExpressions;
using Engine.Rendering;

namespace Engine.WindowTests;

/// <summary>
/// The title's gallery: the scripted child plays the title in the window (<c>--quorvik … --scripted-child --pictures</c>)
/// in both looks, in three runs each: from the intro through the menus; on the road, a load dug by the excavator,
/// driven and tipped at the site; and the load that finishes a building (<c>--progress 0.9</c>), pictured from its paint
/// (winter: its stickers) through the reveal and the photo back to the intro. The frames between pictures are not
/// drawn (the player draws two for each picture), so the road and the site fit a window test's minute. The pictures
/// are written to <c>quorvik-gallery/</c> beside the test assembly (the test prints the folder) and each is compared,
/// shrunk to 80 × 45, with its golden in <c>Goldens/Quorvik/</c> within a tolerance that lets animation and the loads
/// move things a little but not a scene go missing, change its look or stay blank. With <c>PIMO_UPDATE_GOLDENS=1</c>
/// the goldens are written from the run instead (off CI only).
/// </summary>
public class TitleGalleryTests
{
    public const int GoldenWidth = 80, GoldenHeight = 45;

    /// <summary>The mean difference per channel (0 to 255) a picture may have from its golden.</summary>
    public const double Tolerance = 24;

    public static readonly string[] MenuSteps = ["intro", "blueprint-menu", "machine-menu"];

    public static readonly string[] RoadSteps = ["machine", "digging", "loaded", "continue-armed", "getting-in", "driving", "tipping", "risen"];

    public static readonly string[] SiteSteps = ["stickers", "decorated", "reveal", "photo", "intro-again"];

    public static string GalleryFolder => Path.Combine(AppContext.BaseDirectory, "quorvik-gallery");

    [WindowTheory]
    [InlineData("summer", "menus")]
    [InlineData("winter", "menus")]
    [InlineData("summer", "road")]
    [InlineData("winter", "road")]
    [InlineData("summer", "site")]
    [InlineData("winter", "site")]
    public void The_scripted_child_plays_the_title_and_every_step_looks_as_its_golden(string theme, string part)
    {
        List<string> args = part == "menus"
            ? ["--quorvik", "Intro"]
            : ["--quorvik", "Driving", "--machine", "Excavator"];
        string[] steps = part switch
        {
            "menus" => MenuSteps,
            "road" => RoadSteps,
            _ => theme == "summer" ? ["palette", .. SiteSteps] : SiteSteps,
        };
        if (part == "site") args.AddRange(["--progress", "0.9", "--pictures-from", steps[0]]);
        args.AddRange(["--theme", theme, "--scripted-child", "--pictures", GalleryFolder, "--frames", "5000", "--verbose"]);
        Console.WriteLine($"quorvik gallery: {GalleryFolder}");
        var output = DesktopRun.RunClean([.. args], ["[Error]", "[Exception]"]);
        Assert.Contains("quorvik: played", output);

        var taken = Regex.Matches(output, @"quorvik: picture (\S+)").Select(m => m.Groups[1].Value).ToList();
        Assert.Equal(steps.Select(step => $"{theme}-{step}"), taken);

        var update = Environment.GetEnvironmentVariable("PIMO_UPDATE_GOLDENS") == "1" && !DesktopRun.onCi;
        var goldens = Path.Combine(RepoRoot(), "tests", "Engine.WindowTests", "Goldens", "Quorvik");
        var failures = new List<string>();
        foreach (var name in taken)
        {
            var (width, height, rgba) = PngCodec.Decode(File.ReadAllBytes(Path.Combine(GalleryFolder, name + ".png")));
            Assert.Equal((1280, 720), (width, height));
            var small = Shrink(rgba, width, height);
            var golden = Path.Combine(goldens, name + ".png");
            if (update)
            {
                Directory.CreateDirectory(goldens);
                File.WriteAllBytes(golden, PngCodec.Encode(small, GoldenWidth, GoldenHeight));
                continue;
            }
            if (!File.Exists(golden))
            {
                failures.Add($"{name}: no golden");
                continue;
            }
            var (_, _, want) = PngCodec.Decode(File.ReadAllBytes(golden));
            var difference = MeanDifference(small, want);
            if (difference > Tolerance) failures.Add($"{name}: {difference:0.0} from its golden");
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    /// <summary>The picture shrunk by averaging whole blocks of pixels.</summary>
    public static byte[] Shrink(byte[] rgba, int width, int height)
    {
        var small = new byte[GoldenWidth * GoldenHeight * 4];
        int bw = width / GoldenWidth, bh = height / GoldenHeight;
        for (var y = 0; y < GoldenHeight; y++)
        {
            for (var x = 0; x < GoldenWidth; x++)
            {
                for (var c = 0; c < 4; c++)
                {
                    var sum = 0;
                    for (var j = 0; j < bh; j++)
                    {
                        for (var i = 0; i < bw; i++) sum += rgba[((y * bh + j) * width + x * bw + i) * 4 + c];
                    }
                    small[(y * GoldenWidth + x) * 4 + c] = (byte)(sum / (bw * bh));
                }
            }
        }
        return small;
    }

    /// <summary>The mean difference of the colour channels of two pictures of one size.</summary>
    public static double MeanDifference(byte[] a, byte[] b)
    {
        Assert.Equal(a.Length, b.Length);
        long sum = 0;
        var n = 0;
        for (var k = 0; k < a.Length; k++)
        {
            if (k % 4 == 3) continue;
            sum += Math.Abs(a[k] - b[k]);
            n++;
        }
        return sum / (double)n;
    }

    private static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Pimo.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("No Pimo.slnx above the test folder.");
    }
}
