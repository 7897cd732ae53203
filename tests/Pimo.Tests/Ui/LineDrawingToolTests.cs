/*
 * Drives a drawing controller and its line tool with made-up touches and checks the events raised
 * and the pixels drawn. Board wires up camera, controller, surface and tool, and the tests then
 * call the controller's touch handlers directly. Rendering is manual, so strokes reach the picture
 * when a test calls Render; Picture then copies it out for inspection. Touch positions are in
 * pixels of the 400 × 200 picture.
 */
using Engine;
using Engine.Rendering;
using Engine.Testing;
using PimoDrawing;
using Touch = PimoTouch.Touch;

namespace Pimo.Tests.Ui;

[Collection(EngineCollection.Name)]
public sealed class LineDrawingToolTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    public void Dispose()
    {
        // The picture's device stays the engine's until a test installs another; later tests get the default back.
        Graphics.device = new RecordingGraphicsDevice();
        _scope.Dispose();
    }

    /// <summary>A 400 × 200 picture over a view two units high: 100 pixels a unit, the origin at its centre.</summary>
    private static DrawingController Board()
    {
        RenderingSystem.Install(new RecordingGraphicsDevice(400, 200));
        var eye = new SceneObject("eye");
        eye.transform.position = new Vector3(0, 0, -10);
        var camera = eye.AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = 1;
        var board = new SceneObject("board");
        var controller = board.AddComponent<DrawingController>();
        // Manual mode lets a test finish a whole stroke before it is drawn, with no need to run
        // frames.
        controller.RenderMode = DrawingControllerRenderMode.Manual;
        var quad = Primitive.Create(PrimitiveType.Quad);
        quad.transform.SetParent(board.transform, false);
        var surface = quad.AddComponent<DrawingSurface>();
        surface.Camera = camera;
        surface.StartupMode = DrawingSurface.StartMode.None;
        surface.InitializeSurfaceAndRenderTexture();
        board.AddComponent<LineDrawingTool>();
        return controller;
    }

    private static Touch Finger(int id, float x, float y) => new() { Identifier = id, Position = new Vector2(x, y) };

    /// <summary>
    /// Pixels come as one array of rows, indexed y * width + x. Row numbers match touch y without a
    /// flip, which the refused-touch test relies on: a flip would swap its rows 50 and 150.
    /// </summary>
    private static Color32[] Picture(DrawingController c, out int width)
    {
        var copy = c.Surface!.SaveToTexture2D()!;
        width = copy.width;
        return copy.GetPixels32();
    }

    [Fact]
    public void A_tap_draws_a_disc_of_the_thinnest_weight()
    {
        var controller = Board();
        var touch = Finger(0, 200, 100);
        Assert.True(controller.OnTouchBegan(touch));
        controller.OnTouchEnded(touch);
        controller.Render();
        var pixels = Picture(controller, out int w);
        // The stroke is dark on light paper, so a red value below half counts as ink.
        bool Ink(int x, int y) => pixels[y * w + x].r < 128;
        // Weight 0.1 is a radius of 10 pixels; the fringe fades over one more.
        Assert.True(Ink(200, 100) && Ink(207, 100) && Ink(200, 93));
        // These points are 12 pixels from the centre, just outside the radius of 10 plus the
        // one-pixel fringe.
        Assert.False(Ink(212, 100) || Ink(200, 112) || Ink(188, 100));
        int ink = pixels.Count(p => p.r < 128);
        // The ink count must lie between the areas of discs of radius 9 and 11, about 254 and 380
        // pixels. This catches a shape that passes the single points but is not a filled disc.
        Assert.InRange(ink, (int)(Math.PI * 9 * 9), (int)(Math.PI * 11 * 11));
    }

    [Fact]
    public void Two_fingers_begin_drawing_once_and_end_it_when_the_last_lifts()
    {
        var controller = Board();
        int began = 0, ended = 0;
        controller.DrawingBegan += _ => began++;
        controller.DrawingEnded += _ => ended++;
        var a = Finger(1, 100, 100);
        var b = Finger(2, 300, 100);
        controller.OnTouchBegan(a);
        controller.OnTouchBegan(b);
        controller.OnTouchEnded(a);
        // The second finger raises no new start, and lifting the first raises no end while the
        // other is still down.
        Assert.Equal((1, 0), (began, ended));
        controller.OnTouchEnded(b);
        Assert.Equal((1, 1), (began, ended));
        controller.Render();
        var pixels = Picture(controller, out int w);
        Assert.True(pixels[100 * w + 100].r < 128 && pixels[100 * w + 300].r < 128);
    }

    [Fact]
    public void A_refused_touch_draws_from_where_it_is_allowed()
    {
        var controller = Board();
        bool allowed = false;
        int ended = 0;
        controller.DrawingEnded += _ => ended++;
        controller.IsAllowedToDrawWithTouch = _ => allowed;
        var touch = Finger(3, 100, 50);
        // A refused touch is still claimed, hence true, but it is not listed in Touches. The
        // controller has to keep receiving its moves so that it can begin drawing later.
        Assert.True(controller.OnTouchBegan(touch));
        Assert.Empty(controller.Touches);
        allowed = true;
        // Permission is asked again on the move. The line starts at (300, 150), with no stroke
        // joining it to the refused point (100, 50).
        touch.Position = new Vector2(300, 150);
        controller.OnTouchMoved(touch);
        controller.OnTouchEnded(touch);
        controller.Render();
        var pixels = Picture(controller, out int w);
        Assert.True(pixels[50 * w + 100].r > 200, "nothing where the touch was refused");
        Assert.True(pixels[150 * w + 300].r < 128, "a disc where drawing began");
        Assert.Equal(1, ended);

        var lone = Finger(4, 10, 10);
        allowed = false;
        controller.OnTouchBegan(lone);
        controller.OnTouchEnded(lone);
        Assert.Equal(2, ended); // a refused touch ending alone still ends the drawing
    }

    [Fact]
    public void Disabling_mid_stroke_ends_every_stroke_once()
    {
        var controller = Board();
        int ended = 0;
        controller.DrawingEnded += _ => ended++;
        controller.OnTouchBegan(Finger(1, 50, 50));
        controller.OnTouchBegan(Finger(2, 350, 150));
        // Disabling takes effect at once, with no frame run: both touches are dropped, and the
        // drawing ends one time for the two of them.
        controller.enabled = false;
        Assert.Equal(1, ended);
        Assert.Empty(controller.Touches);
        var tool = (LineDrawingTool)controller.Tool!;
        // Nothing has been rendered yet, so the ended lines stay in the tool, marked dirty.
        Assert.All(tool.Lines.Values, l => Assert.True(l.IsDirty));
        // A touch the tool has never seen gives zero instead of throwing.
        Assert.Equal(Vector2.zero, tool.GetLastRenderedPoint(Finger(9, 0, 0)));
    }
}
