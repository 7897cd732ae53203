/*
 * Checks how a screen's pixel size, density and platform turn into a size in points, a pixel ratio
 * and device flags. The metrics get their input through the constructor, so the tests need no
 * engine scope. A table drives the main test; the rest cover square screens, the orientation used
 * by the phone shape test, and unusable densities.
 */
using Engine;
using PimoLayout;

namespace Pimo.Tests.Ui;

public sealed class ScreenMetricsTests
{
    /// <summary>
    /// On Android, 1080 x 1920 at ratio 1.35 gives 800 x 1422.2 points. The dense desktop row
    /// scales its height to 768, so the ratio is 1200 / 768 = 1.5625 and the width 1600 / 1.5625 =
    /// 1024. The editor rows keep ratio 1 yet report 568 x 320, so points there are not pixels
    /// divided by the ratio.
    /// </summary>
    public static TheoryData<string, int, int, float, RuntimePlatform, float, float, float, bool, bool> Screens => new()
    {
        // name, width, height, dpi, platform, ratio, width in points, height in points, phone, retina
        { "android 420 dpi", 1080, 1920, 420, RuntimePlatform.Android, 1.35f, 800, 1422.2f, false, true },
        { "android at the threshold", 1080, 1920, 216, RuntimePlatform.Android, 1, 1080, 1920, false, false },
        { "small dense phone", 640, 1136, 326, RuntimePlatform.IPhonePlayer, 2, 320, 568, true, true },
        { "dense tablet", 1536, 2048, 264, RuntimePlatform.IPhonePlayer, 2, 768, 1024, false, true },
        { "editor phone landscape", 1136, 640, 0, RuntimePlatform.OSXEditor, 1, 568, 320, true, false },
        { "editor phone portrait", 640, 1136, 0, RuntimePlatform.WindowsEditor, 1, 320, 568, true, false },
        { "no density, phone-shaped", 1136, 640, 0, RuntimePlatform.LinuxPlayer, 1, 1136, 640, true, false },
        { "no density, 4:3", 1024, 768, 0, RuntimePlatform.LinuxPlayer, 1, 1024, 768, false, false },
        { "desktop window, 16:9", 1280, 720, 96, RuntimePlatform.LinuxPlayer, 1, 1280, 720, true, false },
        { "desktop window, 4:3", 1024, 768, 96, RuntimePlatform.LinuxPlayer, 1, 1024, 768, false, false },
        { "dense desktop tablet-shaped", 1600, 1200, 200, RuntimePlatform.LinuxPlayer, 1200f / 768, 1024, 768, false, true },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Points_and_device_class(string name, int w, int h, float dpi, RuntimePlatform platform,
        float ratio, float widthPoints, float heightPoints, bool phone, bool retina)
    {
        var s = new ScreenMetrics(w, h, dpi, platform);
        // The wider tolerance for points below allows for table values rounded to one decimal,
        // such as 1422.2. The row's name goes into the message because the numbers alone do not
        // identify the screen.
        Assert.True(Math.Abs(ratio - s.PointsToPixelsRatio) < 1e-3, $"{name}: ratio {s.PointsToPixelsRatio}");
        Assert.True(Math.Abs(heightPoints - s.HeightInPoints) < 0.1, $"{name}: height {s.HeightInPoints}");
        Assert.True(Math.Abs(widthPoints - s.WidthInPoints) < 0.1, $"{name}: width {s.WidthInPoints}");
        Assert.Equal(phone, s.IsPhone);
        Assert.Equal(retina, s.IsRetina);
        // The flag depends on the platform alone: both Android rows expect it, whatever their size
        // or density.
        Assert.Equal(platform == RuntimePlatform.Android, s.IsKindle);
    }

    [Fact]
    public void A_square_screen_is_portrait_for_points_and_not_landscape_for_the_shape_test()
    {
        // Equal sides do not count as landscape, and 1000 pixels of height come out as 768 points.
        var square = new ScreenMetrics(1000, 1000, 0, RuntimePlatform.OSXEditor);
        Assert.False(square.IsLandscape);
        Assert.False(square.IsPhone);
        Assert.Equal(768, square.HeightInPoints, 3);
    }

    [Fact]
    public void The_shape_test_reads_the_orientation_from_the_screen_not_the_size()
    {
        var landscape = new ScreenMetrics(1136, 640, 0, RuntimePlatform.LinuxPlayer);
        // Both calls get the same landscape metrics. The turned size fails although its sides are
        // the same, because width and height are compared in the order the screen's orientation
        // dictates.
        Assert.True(new DefaultDeviceTypeDetectionPlatform().IsPhoneSize(new Vector2(1136, 640), landscape));
        Assert.False(new DefaultDeviceTypeDetectionPlatform().IsPhoneSize(new Vector2(640, 1136), landscape));
    }

    /// <summary>
    /// The same platform reaches ratio 2 at 264 dpi in the table above, so a result of 1 shows that
    /// the bad density was set aside rather than used in the calculation.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-5f)]
    public void A_density_that_is_not_a_number_or_negative_counts_as_one_pixel_per_point(float dpi) =>
        Assert.Equal(1f, new ScreenMetrics(2048, 1536, dpi, RuntimePlatform.IPhonePlayer).PointsToPixelsRatio);
}
