using Engine.Rendering;

namespace Engine.WindowTests;

/// <summary>
/// The physics sandbox driven forward for five seconds: the camera follows the truck, so the picture must still
/// show sky above, soil below, the yellow truck on its dark wheels and a trail of grey smoke.
/// </summary>
public class PhysicsSandboxScreenshotTests
{
    [WindowFact]
    public void The_driven_truck_stays_on_the_ground_in_view_with_its_smoke() => Check(headless: false);

    [Fact]
    public void The_headless_run_draws_the_same_sandbox() => Check(headless: true);

    private static void Check(bool headless)
    {
        var path = Path.Combine(Path.GetTempPath(), $"pimo-physics-{Guid.NewGuid():N}.png");
        try
        {
            var (exitCode, output) = DesktopRun.Run(headless, "--physics-sandbox", "--drive", "--frames", "300", "--screenshot", path);
            Assert.True(exitCode == 0, $"exit code {exitCode}:\n{output}");
            var (width, height, rgba) = PngCodec.Decode(File.ReadAllBytes(path));
            Assert.Equal((1280, 720), (width, height));

            int Count(Func<byte, byte, byte, bool> match, int top, int bottom)
            {
                int n = 0;
                // PNG rows run top to bottom.
                for (int y = top; y < bottom; y += 2)
                    for (int x = 0; x < width; x += 2)
                    {
                        int o = (y * width + x) * 4;
                        if (match(rgba[o], rgba[o + 1], rgba[o + 2])) n++;
                    }
                return n;
            }

            static bool Near(byte r, byte g, byte b, int wantR, int wantG, int wantB) =>
                Math.Abs(r - wantR) <= 12 && Math.Abs(g - wantG) <= 12 && Math.Abs(b - wantB) <= 12;

            Assert.True(Count((r, g, b) => Near(r, g, b, 140, 199, 242), 0, 60) > 0.9 * 640 * 30, "no sky across the top");
            Assert.True(Count((r, g, b) => Near(r, g, b, 140, 92, 51), 680, 720) > 0.9 * 640 * 20, "no soil across the bottom");
            Assert.True(Count((r, g, b) => Near(r, g, b, 242, 191, 26), 0, height) > 500, "the yellow truck is out of view");
            Assert.True(Count((r, g, b) => Near(r, g, b, 38, 38, 46), 0, height) > 300, "no wheels in view");
            // Half-transparent grey smoke over the sky: redder and greyer than the sky, still light.
            Assert.True(Count((r, g, b) => r >= 146 && r <= 235 && g >= 170 && b >= 200 && Math.Abs(g - b) < 40, 0, height) > 300,
                "no smoke behind the truck");
        }
        finally
        {
            if (File.Exists(path)) File.Delete(path);
        }
    }
}
