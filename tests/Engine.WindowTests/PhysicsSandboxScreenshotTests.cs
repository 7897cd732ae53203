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
        var picture = DesktopRun.Shoot(["--physics-sandbox", "--drive", "--frames", "300"], notInLog: [], headless: headless).picture;
        Assert.Equal((1280, 720), (picture.Width, picture.Height));
        int width = picture.Width;

        Assert.True(picture.Count((r, g, b) => Picture.Near(r, g, b, 140, 199, 242, 12), 0, 0, width, 60) > 0.9 * 640 * 30,
            "no sky across the top");
        Assert.True(picture.Count((r, g, b) => Picture.Near(r, g, b, 140, 92, 51, 12), 0, 680, width, 720) > 0.9 * 640 * 20,
            "no soil across the bottom");
        Assert.True(picture.Count((r, g, b) => Picture.Near(r, g, b, 242, 191, 26, 12)) > 500, "the yellow truck is out of view");
        Assert.True(picture.Count((r, g, b) => Picture.Near(r, g, b, 38, 38, 46, 12)) > 300, "no wheels in view");
        // Half-transparent grey smoke over the sky: redder and greyer than the sky, still light.
        Assert.True(picture.Count((r, g, b) => r >= 146 && r <= 235 && g >= 170 && b >= 200 && Math.Abs(g - b) < 40) > 300,
            "no smoke behind the truck");
    }
}
