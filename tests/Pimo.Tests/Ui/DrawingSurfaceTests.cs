/*
 * Checks that a drawing surface fits itself to a camera's view, owns a screen-sized picture, and
 * brings that picture back after a pause. Surface installs a small recording graphics device and
 * builds the quad with its startup mode set to None, so each test triggers initialization itself.
 * Results are read back as pixels through SaveToTexture2D.
 */
using Engine;
using Engine.Rendering;
using Engine.Testing;
using PimoDrawing;

namespace Pimo.Tests.Ui;

[Collection(EngineCollection.Name)]
public sealed class DrawingSurfaceTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    public void Dispose()
    {
        // The picture's device stays the engine's until a test installs another; later tests get the default back.
        Graphics.device = new RecordingGraphicsDevice();
        _scope.Dispose();
    }

    private static DrawingSurface Surface(bool withCamera, Color paper)
    {
        // The device's 64 × 32 size gives an aspect of 2. With an orthographic size of 5 the view
        // is 10 units high and 20 wide, which is the quad scale expected below.
        RenderingSystem.Install(new RecordingGraphicsDevice(64, 32));
        Camera? camera = null;
        if (withCamera)
        {
            var eye = new SceneObject("eye");
            camera = eye.AddComponent<Camera>();
            camera.orthographic = true;
            camera.orthographicSize = 5;
        }
        var quad = Primitive.Create(PrimitiveType.Quad);
        var surface = quad.AddComponent<DrawingSurface>();
        surface.Camera = camera;
        surface.Color = paper;
        surface.StartupMode = DrawingSurface.StartMode.None;
        return surface;
    }

    [Fact]
    public void The_surface_covers_the_view_with_a_screen_sized_picture_cleared_to_its_colour()
    {
        var paper = new Color(1, 0.9f, 0.6f, 1);
        var surface = Surface(true, paper);
        surface.InitializeSurfaceAndRenderTexture();
        Assert.Equal(new Vector3(20, 10, 1), surface.transform.localScale);
        var rt = surface.RenderTexture!;
        Assert.Equal((64, 32, 1, 0), (rt.width, rt.height, rt.antiAliasing, rt.depth));
        var copy = surface.SaveToTexture2D()!;
        Assert.Equal(TextureFormat.RGB24, copy.format);
        // Colours are compared as Color32 because the picture holds eight bits a channel and 0.9
        // has no exact value there. The paper is opaque, as RGB24 stores no alpha.
        Assert.All(copy.GetPixels32(), p => Assert.Equal((Color32)paper, p));
        // Saving has to leave no render texture active, or later drawing would go into the
        // picture.
        Assert.Null(RenderTexture.active);
    }

    [Fact]
    public void Without_a_camera_it_warns_and_has_no_picture_to_save()
    {
        _scope.log.Expect(LogType.Warning, "Cannot initialize DrawingSurface without a camera");
        var surface = Surface(false, Color.white);
        surface.InitializeSurface();
        Assert.Equal(Vector3.one, surface.transform.localScale);
        // Clearing without a picture must pass quietly, and saving then gives null instead of an
        // empty texture.
        surface.Clear();
        Assert.Null(surface.SaveToTexture2D());
    }

    [Fact]
    public void The_picture_comes_back_one_frame_after_a_resume()
    {
        var paper = new Color(0.2f, 0.6f, 1, 1);
        var surface = Surface(true, paper);
        surface.InitializeSurfaceAndRenderTexture();
        // Pausing takes a copy into TemporaryTexture. Painting the picture black afterwards proves
        // that the final colour comes from a restore and not from untouched pixels.
        _scope.host.Pause();
        Assert.NotNull(surface.TemporaryTexture);
        // The device loses the picture while the app is away.
        surface.Invoke(() => GL.Clear(true, true, Color.black));
        _scope.host.Resume();
        Assert.NotNull(surface.TemporaryTexture);
        // The copy is still held straight after Resume; once the frames have run it is released
        // and the picture shows the paper colour again.
        _scope.host.RunFrames(2);
        Assert.Null(surface.TemporaryTexture);
        Assert.Equal((Color32)paper, surface.SaveToTexture2D()!.GetPixels32()[0]);
    }
}
