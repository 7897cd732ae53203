/*
 * Checks how a camera maps between world, viewport and screen coordinates, which camera counts as
 * the main one, and what is drawn after culling by layer and view. Expected numbers follow from
 * the orthographic half-height of 5: the half-width is 5 times the aspect, so 80/9 on a 320x180
 * screen. Drawing tests set up cameras and quads through the fixture, run a frame or render
 * directly, and then inspect the recorded draws, passes or pixels.
 */
using Engine.Rendering;
using Engine.Testing;

namespace Engine.Tests.Rendering;

[Collection(EngineCollection.Name)]
public class CameraTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each case, so every test gets a fresh world
    /// with a 320x180 screen.
    /// </summary>
    private readonly RenderFixture _f = new(320, 180);

    public void Dispose() => _f.Dispose();

    // Camera at (0, 0, -10) looking along +z, orthographic size 5 on a 320x180 screen: the view is
    // 10 units high and 10 * 16/9 wide, centred on the origin.
    public static TheoryData<string, Vector3, Vector3> WorldToScreenCases => new()
    {
        { "centre", new Vector3(0, 0, 0), new Vector3(160, 90, 10) },
        { "bottom-left corner", new Vector3(-80f / 9f, -5, 0), new Vector3(0, 0, 10) },
        { "top-right corner", new Vector3(80f / 9f, 5, 2), new Vector3(320, 180, 12) },
        { "up is up on screen", new Vector3(0, 2.5f, 0), new Vector3(160, 135, 10) },
    };

    [Theory]
    [MemberData(nameof(WorldToScreenCases))]
    public void World_and_screen_points_convert_both_ways_with_a_bottom_left_origin(string what, Vector3 world, Vector3 screen)
    {
        var camera = _f.AddCamera("cam", new Vector3(0, 0, -10));

        // Worked for "up is up on screen": y 2.5 is half of the half-height 5, so the pixel is 90
        // + 0.5 * 90 = 135. Screen z is the distance from the camera along the view, so world z 2
        // seen from -10 gives 12.
        var toScreen = camera.WorldToScreenPoint(world);
        var back = camera.ScreenToWorldPoint(screen);

        Assert.True((toScreen - screen).magnitude < 1e-3f, $"{what}: {toScreen} vs {screen}");
        Assert.True((back - world).magnitude < 1e-3f, $"{what}: {back} vs {world}");
    }

    [Fact]
    public void A_device_installed_for_one_world_does_not_size_the_cameras_of_the_next()
    {
        RenderingSystem.Install(new RecordingGraphicsDevice(1280, 720));
        // The reset must drop the 1280x720 device along with the old world, otherwise the camera
        // below would report its size.
        Engine.Hosting.EngineRuntime.Reset();

        var camera = new SceneObject("cam").AddComponent<Camera>();

        Assert.Equal((320, 180), (camera.pixelWidth, camera.pixelHeight));
    }

    [Fact]
    public void Viewport_follows_the_camera_transform_and_its_pixel_rect()
    {
        var camera = _f.AddCamera("cam", new Vector3(3, 1, -10));
        camera.rect = new Rect(0.5f, 0, 0.5f, 1); // right half of the screen: 160x180

        Assert.Equal(new Rect(160, 0, 160, 180), camera.pixelRect);
        Assert.Equal(160f / 180f, camera.aspect, 5);
        // The half-width is 5 * 160/180, about 4.44, so the top-right corner lies at x = 3 + 4.44
        // and y = 1 + 5.
        var world = camera.ViewportToWorldPoint(new Vector3(1, 1, 10));
        Assert.True((world - new Vector3(3 + 5 * 160f / 180f, 6, 0)).magnitude < 1e-4f, world.ToString());
        // The point straight ahead of the camera lands in the middle of its own rect: 160 + 80 =
        // 240.
        var screen = camera.WorldToScreenPoint(new Vector3(3, 1, 0));
        Assert.True((screen - new Vector3(240, 90, 10)).magnitude < 1e-3f, screen.ToString());
    }

    [Fact]
    public void A_camera_turned_on_its_side_converts_and_culls_along_its_own_axes()
    {
        // Turned a quarter about z: its right (the long side of the 16:9 view) points up the world's y.
        var camera = _f.AddCamera("cam", new Vector3(1, 0, -10));
        camera.transform.rotation = Quaternion.Euler(0, 0, 90);
        var material = RenderFixture.Opaque(Color.white);
        // Seen from (1, 0), this quad is 7 up, within the 80/9 that now runs vertically, and the
        // next one is 6 to the right, beyond the 5 left there. Culling that ignored the rotation
        // would keep the wrong one.
        _f.AddQuad("above, inside the long side", new Vector3(1, 7, 0), material);
        _f.AddQuad("right, outside the short side", new Vector3(7, 0, 0), material);

        var rightEdge = camera.ViewportToWorldPoint(new Vector3(1, 0.5f, 10));
        var back = camera.WorldToViewportPoint(new Vector3(1, 80f / 9f, 0));
        Assert.True((rightEdge - new Vector3(1, 80f / 9f, 0)).magnitude < 1e-3f, rightEdge.ToString());
        Assert.True((back - new Vector3(1, 0.5f, 10)).magnitude < 1e-4f, back.ToString());
        Assert.True((camera.cameraToWorldMatrix.MultiplyVector(Vector3.right) - Vector3.up).magnitude < 1e-5f);

        _f.scope.host.RunFrame();

        Assert.Equal(["above, inside the long side"], _f.RendererDraws.Select(d => d.renderer!.name));
    }

    [Fact]
    public void A_resized_screen_changes_aspect_pixel_rect_and_the_screen_size_scripts_read()
    {
        var camera = _f.AddCamera("cam", new Vector3(0, 0, -10));
        _f.device.Resize(200, 400);

        Assert.Equal((200, 400), (Screen.width, Screen.height));
        Assert.Equal(0.5f, camera.aspect);
        Assert.Equal(new Rect(0, 0, 200, 400), camera.pixelRect);
        // The half-height stays 5 when the screen changes, so an aspect of 200/400 leaves a
        // half-width of 2.5.
        var corner = camera.ScreenToWorldPoint(new Vector3(200, 400, 10));
        Assert.True((corner - new Vector3(2.5f, 5, 0)).magnitude < 1e-4f, corner.ToString());
    }

    [Fact]
    public void A_camera_drawing_into_a_texture_measures_its_view_by_the_texture()
    {
        var camera = _f.AddCamera("photo", new Vector3(0, 0, -10));
        camera.targetTexture = new RenderTexture(100, 50, 0);

        Assert.Equal(new Rect(0, 0, 100, 50), camera.pixelRect);
        Assert.Equal(2f, camera.aspect);
        // The texture's aspect is 2, so the half-width is 10; measured by the screen it would be
        // about 8.89.
        var corner = camera.ViewportToWorldPoint(new Vector3(1, 1, 10));
        Assert.True((corner - new Vector3(10, 5, 0)).magnitude < 1e-4f, corner.ToString());
        camera.Render();
        Assert.Equal(new PixelRect(0, 0, 100, 50), _f.device.passes.Single().viewport);
    }

    [Fact]
    public void A_viewport_partly_off_the_target_clears_and_draws_only_what_lies_on_it()
    {
        var camera = _f.AddCamera("cam", new Vector3(0, 0, -10));
        // In pixels this spans x 240 to 400 and y 90 to 270, of which only 240 to 319 and 90 to
        // 179 exist. The first pixel checked below lies in that part, the second outside the rect.
        camera.rect = new Rect(0.75f, 0.5f, 0.5f, 1f); // hangs over the right and top edges
        camera.backgroundColor = Color.red;

        _f.scope.host.RunFrame();

        Assert.Equal(new Color32(255, 0, 0, 255), _f.device.ScreenPixel(319, 179));
        Assert.Equal(default, _f.device.ScreenPixel(100, 50));
    }

    [Fact]
    public void A_screen_ray_starts_on_the_near_plane_and_runs_along_the_view()
    {
        var camera = _f.AddCamera("cam", new Vector3(0, 0, -10));
        // The bottom-right corner. In an orthographic view rays are parallel, so the pixel shifts
        // only the origin and the direction stays forward.
        var ray = camera.ScreenPointToRay(new Vector3(320, 0, 0));

        Assert.True((ray.origin - new Vector3(80f / 9f, -5, -10 + camera.nearClipPlane)).magnitude < 1e-3f, ray.origin.ToString());
        Assert.True((ray.direction - Vector3.forward).magnitude < 1e-6f);
    }

    [Fact]
    public void Main_camera_is_the_enabled_one_tagged_main_camera()
    {
        var other = _f.AddCamera("other", Vector3.zero);
        var tagged = _f.AddCamera("main", Vector3.zero);
        tagged.sceneObject.tag = "MainCamera";

        Assert.Same(tagged, Camera.main);
        tagged.enabled = false;
        // The other camera is still enabled, so null shows that an untagged one is not used as a
        // substitute.
        Assert.Null(Camera.main);
        Assert.NotNull(other);
    }

    /// <summary>
    /// Bit n of the mask stands for layer n: -1 has all 32 bits set, and 1 &lt;&lt; 8 selects layer
    /// 8 alone. Bit 31 is the sign bit, so a mask containing it is a negative int and must still
    /// match.
    /// </summary>
    [Theory]
    [InlineData(-1, new[] { "default", "layer8", "layer31" })]
    [InlineData(1 << 8, new[] { "layer8" })]
    [InlineData(1 | (1 << 31), new[] { "default", "layer31" })]
    [InlineData(0, new string[0])]
    public void Culling_mask_selects_layers(int mask, string[] expected)
    {
        _f.AddCamera("cam", new Vector3(0, 0, -10), mask: mask);
        var material = RenderFixture.Opaque(Color.white);
        _f.AddQuad("default", Vector3.zero, material, layer: 0);
        _f.AddQuad("layer8", Vector3.zero, material, layer: 8);
        _f.AddQuad("layer31", Vector3.zero, material, layer: 31);

        _f.scope.host.RunFrame();

        // Both sides are sorted because the test is about which quads are drawn and not in what
        // order.
        Assert.Equal(expected.Order(), _f.RendererDraws.Select(d => d.renderer!.name).Order());
    }

    [Fact]
    public void What_lies_outside_the_view_or_behind_the_camera_is_not_drawn()
    {
        _f.AddCamera("cam", new Vector3(0, 0, -10));
        var material = RenderFixture.Opaque(Color.white);
        _f.AddQuad("inside", new Vector3(0, 0, 0), material);
        // At x 12 it lies well beyond the half-width of about 8.89. The next two fail on depth
        // instead, one 10 units behind the camera and one 2010 in front of it.
        _f.AddQuad("right of view", new Vector3(12, 0, 0), material);
        _f.AddQuad("behind", new Vector3(0, 0, -20), material);
        _f.AddQuad("past far", new Vector3(0, 0, 2000), material);
        // Its centre is 0.4 outside the right edge but part of it reaches into the view, so
        // culling has to go by extent and not by centre.
        _f.AddQuad("edge overlaps", new Vector3(80f / 9f + 0.4f, 0, 0), material);

        _f.scope.host.RunFrame();

        Assert.Equal(["edge overlaps", "inside"], _f.RendererDraws.Select(d => d.renderer!.name).Order());
    }
}
