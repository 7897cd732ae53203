/*
 * Checks how artboard elements are measured, placed and scaled, with expected numbers worked out
 * by hand from the screen size. Each test first calls UseScreen to fix the size, dpi and platform,
 * then builds an artboard and its child elements, calls Apply, and reads back transforms and
 * bounds. The order matters because MakeArtboard takes the camera aspect from the current Screen
 * and applies the artboard at once. World y runs downwards from zero at the artboard's top to -640
 * at its bottom, so vertical positions on the board are negative.
 */
using Engine;
using Engine.Rendering;
using Engine.Testing;
using PimoLayout;

namespace Pimo.Tests.Ui;

/// <summary>
/// Screen and ScreenUtility.Override are static, so tests that change them must not overlap; xUnit
/// runs the classes of one collection one after another.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class ArtboardLayoutTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each test gets its own scope and
    /// disposes it at its end.
    /// </summary>
    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    private void UseScreen(int w, int h, float dpi = 96, RuntimePlatform platform = RuntimePlatform.LinuxPlayer)
    {
        // The size is given twice, to the host behind Screen and to the override that also carries
        // dpi and platform. Both must agree, since MakeArtboard reads the first to set the camera
        // aspect.
        _scope.host.SetScreenSize(w, h);
        ScreenUtility.Override = new ScreenMetrics(w, h, dpi, platform);
    }

    private static Artboard MakeArtboard(float width = 1136, float height = 640)
    {
        var obj = new SceneObject("artboard");
        var artboard = obj.AddComponent<Artboard>();
        artboard.Size = new Vector2(width, height);
        // The float cast keeps the division from truncating: 1024 / 768 would give 1 instead of
        // 1.333.
        artboard.Camera.aspect = Screen.width / (float)Screen.height;
        artboard.Apply();
        return artboard;
    }

    /// <summary>A child of the artboard drawing a <paramref name="w"/> × <paramref name="h"/> quad at (x, y).</summary>
    private static T Element<T>(Artboard artboard, float x, float y, float w, float h) where T : ArtboardElement
    {
        var obj = new SceneObject("element");
        obj.transform.SetParent(artboard.transform, false);
        obj.transform.position = new Vector3(x, y, 0);
        var quad = Primitive.Create(PrimitiveType.Quad);
        quad.transform.SetParent(obj.transform, false);
        // The size goes on the child quad and not on the element, whose own scale stays at one.
        // Tests can then read a position or scale set by the component without the quad's size
        // mixed in.
        quad.transform.localScale = new Vector3(w, h, 1);
        return obj.AddComponent<T>();
    }

    // On a device the allowed turns decide the shape (a portrait-only app measures a landscape camera as portrait); a
    // desktop window is measured as it is, portrait windows too.
    [Theory]
    [InlineData(1024, 768, false, true, 853.33f, RuntimePlatform.IPhonePlayer)]
    [InlineData(1024, 768, true, true, 1136f, RuntimePlatform.IPhonePlayer)]
    [InlineData(1024, 768, false, false, 480f, RuntimePlatform.IPhonePlayer)]
    [InlineData(2048, 768, false, true, 1706.67f, RuntimePlatform.Android)]
    [InlineData(1024, 768, false, true, 853.33f, RuntimePlatform.LinuxPlayer)]
    [InlineData(1024, 768, false, false, 853.33f, RuntimePlatform.LinuxPlayer)]
    [InlineData(600, 700, false, true, 548.57f, RuntimePlatform.LinuxPlayer)]
    public void The_visible_box_keeps_the_design_height_and_shows_what_the_camera_sees(int w, int h, bool design, bool landscape, float width,
        RuntimePlatform platform)
    {
        UseScreen(w, h, platform: platform);
        if (!landscape)
        {
            // The allowed turns must be set before the artboard is made, because its Apply already
            // places the camera from them.
            Screen.autorotateToLandscapeLeft = Screen.autorotateToLandscapeRight = false;
            Screen.autorotateToPortrait = true;
        }
        var artboard = MakeArtboard();
        // True asks for the visible box and false for the design box. Visible width is 640 ×
        // aspect: 1024 × 768 gives 853.33, and the same screen measured as portrait gives 640 ×
        // 768 / 1024 = 480. The design box stays 1136 wide.
        var box = artboard.CalculateBounds(!design);
        Assert.Equal(width, box.size.x, 1);
        Assert.Equal(640, box.size.y, 3);
        // The centre is half of 1136 and minus half of 640 in each row, so a wider or narrower
        // view grows or shrinks equally on both sides of the design centre. The orthographic size
        // of 320 is half the design height.
        Assert.Equal(new Vector3(568, -320, 0), box.center);
        Assert.Equal(new Vector3(568, -320, -10), artboard.Camera.transform.position);
        Assert.True(artboard.Camera.orthographic);
        Assert.Equal(320, artboard.Camera.orthographicSize);
    }

    [Fact]
    public void No_rotation_allowed_warns_on_every_calculation_on_a_device()
    {
        UseScreen(1024, 768, platform: RuntimePlatform.IPhonePlayer);
        Screen.autorotateToLandscapeLeft = Screen.autorotateToLandscapeRight = false;
        // One warning is expected from the Apply inside MakeArtboard and one from each explicit
        // call below, so reporting it once and then staying silent would fail the test.
        for (int i = 0; i < 3; i++) _scope.log.Expect(LogType.Warning, "Invalid auto rotation setting, camera aspect may not be correct.");
        var artboard = MakeArtboard(); // the camera is placed by one calculation
        artboard.CalculateBounds(false);
        artboard.CalculateBounds(true);
        Assert.Equal(3, _scope.log.messages.Count(m => m.text.Contains("Invalid auto rotation")));
    }

    [Fact]
    public void An_element_measures_its_renderers_or_its_own_position()
    {
        UseScreen(1136, 640);
        var artboard = MakeArtboard();
        var drawn = Element<Align>(artboard, 100, -100, 40, 20);
        // The depth is zero although the quad's z scale is 1, because a quad is flat. The centre
        // is the world position given to Element.
        Assert.Equal(new Bounds(new Vector3(100, -100, 0), new Vector3(40, 20, 0)), drawn.Bounds);
        var bare = new SceneObject("bare");
        bare.transform.SetParent(artboard.transform, false);
        bare.transform.position = new Vector3(7, 8, 0);
        var empty = bare.AddComponent<Anchor>();
        Assert.Equal(new Bounds(new Vector3(7, 8, 0), Vector3.zero), empty.Bounds);
    }

    [Fact]
    public void An_element_without_an_artboard_above_it_fails()
    {
        // The artboard sits on the same object as the element, which does not count: it has to be
        // on a parent. Setting Mode is harmless here; the exception comes from Apply.
        var obj = new SceneObject("lonely");
        obj.AddComponent<Artboard>();
        var align = obj.AddComponent<Align>();
        align.Mode = AlignMode.TopRight;
        var e = Assert.Throws<InvalidOperationException>(align.Apply);
        Assert.Contains("must be a child of Artboard component", e.Message);
    }

    [Fact]
    public void Align_keeps_clear_of_the_safe_area_unless_told_to_ignore_it()
    {
        UseScreen(2436, 1125);
        // The safe area loses 88 pixels on the right and nothing at the top, so x should move and
        // y should not. The expected 41.04 is 88 × 1136 / 2436, and the 50 is half the element's
        // width.
        _scope.host.SetSafeArea(new Rect(0, 0, 2436 - 88, 1125));
        var artboard = MakeArtboard();
        var align = Element<Align>(artboard, 0, 0, 100, 100);
        align.Mode = AlignMode.TopRight;
        align.Apply();
        float right = artboard.Bounds.max.x;
        Assert.Equal(right - 50 - 41.04f, align.transform.position.x, 2);
        Assert.Equal(-50, align.transform.position.y, 3);
        align.IgnoreSafeAreaInsets = true;
        // The same element is aligned a second time and lands flush with the edge, so Apply works
        // from the edges and does not add to the previous position.
        align.Apply();
        Assert.Equal(right - 50, align.transform.position.x, 2);
    }

    [Fact]
    public void Only_bottom_centre_rises_above_a_bottom_inset()
    {
        UseScreen(1136, 640);
        // The safe area starts 40 pixels up and reaches the top (40 + 600 = 640). The screen
        // matches the design size, so a pixel is one world unit and the inset is 40 units.
        _scope.host.SetSafeArea(new Rect(0, 40, 1136, 600));
        var artboard = MakeArtboard();
        var align = Element<Align>(artboard, 0, 0, 100, 100);
        align.Mode = AlignMode.BottomLeft;
        align.Apply();
        Assert.Equal(-640 + 50, align.transform.position.y, 3);
        align.Mode = AlignMode.BottomCenter;
        align.Apply();
        Assert.Equal(-640 + 50 + 40, align.transform.position.y, 3);
    }

    [Fact]
    public void Anchor_margins_are_points_turned_into_world_units()
    {
        UseScreen(1920, 1080, 420, RuntimePlatform.Android);
        var artboard = MakeArtboard();
        var anchor = Element<Anchor>(artboard, 0, 0, 100, 50);
        anchor.Alignment = Anchor.Alignments.TopRight;
        anchor.MarginInPointsPhone = new Vector2(5, 5);
        anchor.MarginInPointsKindle = new Vector2(20, 20);
        anchor.IsDeviceSpecific = true;
        // On Android the device-specific margin is the Kindle one: 20 points become 16 units, a
        // factor of 0.8. With the flag off the result is 5 × 0.8 = 4, which matches the phone
        // margin.
        Assert.Equal(new Vector2(16, 16), anchor.Margin);
        anchor.Apply();
        var box = anchor.Bounds;
        // The margin is measured between the edges of the drawn box and of the artboard, not from
        // the element's centre.
        Assert.Equal(artboard.Bounds.max.x - 16, box.max.x, 3);
        Assert.Equal(artboard.Bounds.max.y - 16, box.max.y, 3);
        anchor.IsDeviceSpecific = false;
        Assert.Equal(new Vector2(4, 4), anchor.Margin);
    }

    /// <summary>
    /// The short sides are 1080 / 420 = 2.57, 1536 / 264 = 5.82 and 720 / 96 = 7.5 inches. The last
    /// row has the fewest pixels yet is a tablet, so pixel counts alone do not decide.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 420, ScaleDevice.Phone)]
    [InlineData(2048, 1536, 264, ScaleDevice.Tablet)]
    [InlineData(1280, 720, 96, ScaleDevice.Tablet)]
    public void Scale_picks_its_factor_by_the_short_side_in_inches(int w, int h, float dpi, ScaleDevice device)
    {
        UseScreen(w, h, dpi, RuntimePlatform.Android);
        Assert.Equal(device, Scale.Device);
        var obj = new SceneObject("scaled");
        var scale = obj.AddComponent<Scale>();
        // Each entry differs so that a wrong index shows. A phone takes 0.5, halved in portrait to
        // 0.25; a tablet takes 2, which the portrait setting leaves alone.
        scale.Factors = new[] { 9f, 0.5f, 2f };
        scale.HalfScaleInPhonePortrait = true;
        Screen.orientation = ScreenOrientation.Portrait;
        scale.Apply();
        Assert.Equal(device == ScaleDevice.Phone ? 0.25f : 2f, obj.transform.localScale.x);
        // With two entries instead of three the factor falls back to 1 on phone and tablet alike,
        // even though a phone's index would still be in range.
        scale.Factors = new[] { 3f, 3f };
        Assert.Equal(1f, scale.Factor);
    }

    [Fact]
    public void Size_in_points_derives_its_heights_once_and_never_scales_without_a_box()
    {
        // A 1136 × 640 Android screen at a density of 1 (not dense): 640 points high, one point per world unit.
        UseScreen(1136, 640, 100, RuntimePlatform.Android);
        var artboard = MakeArtboard();
        // The quad is 100 / 0.66 = 151.5 units high, and at one point per unit that is 151.5
        // points. Multiplied by 0.66 it gives the round pad height of 100.
        var sized = Element<SizeInPoints>(artboard, 0, 0, 100f / 0.66f, 100f / 0.66f);
        sized.Apply();
        Assert.True(sized.Initialized);
        Assert.Equal((100, 63, 135), (sized.HeightInPointsPad, sized.HeightInPointsPhone, sized.HeightInPointsKindle));
        // Device-specific on Android: scaled to the Kindle height.
        Assert.Equal(135, sized.HeightInPoints, 1);

        // With no renderer the element's box has zero height, so there is nothing to derive a
        // scale from. Apply must leave the scale at one and the element uninitialized.
        var bare = new SceneObject("bare");
        bare.transform.SetParent(artboard.transform, false);
        var none = bare.AddComponent<SizeInPoints>();
        none.Apply();
        Assert.False(none.Initialized);
        Assert.Equal(Vector3.one, bare.transform.localScale);
    }
}
