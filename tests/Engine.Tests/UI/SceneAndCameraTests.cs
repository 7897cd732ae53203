/*
 * Covers two things a canvas must do beyond drawing on the screen: survive being copied, and live
 * in a camera's view. The first test changes a button's stored settings, instantiates it under the
 * same canvas and compares the two. The second hands a canvas to the scene's camera, then checks
 * its size, pixels, recorded draws and clicks over frames run by the fixture.
 */
using Engine.Rendering;
using Engine.Testing;

namespace Engine.Tests.UI;

using Engine.Canvas;

[Collection(EngineCollection.Name)]
public sealed class SceneAndCameraTests : IDisposable
{
    private readonly CanvasFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_copy_of_a_control_keeps_its_stored_settings_and_points_at_its_own_parts()
    {
        var canvas = DefaultControls.CreateCanvas("UI");
        var button = DefaultControls.CreateButton(canvas.transform, "Hi <b>there</b>", new Vector2(120, 40));
        var rt = button.rectTransform;
        // Setting anchors, pivot and position away from their usual places gives the copy distinct
        // values to carry over.
        rt.anchorMin = rt.anchorMax = new Vector2(0, 0);
        rt.pivot = new Vector2(0, 0);
        rt.anchoredPosition = new Vector2(100, 50);
        var image = (Image)button.targetGraphic!;
        image.type = Image.Type.Sliced;
        image.border = new Vector4(4, 5, 6, 7);
        image.color = new Color(0.2f, 0.4f, 0.6f, 1f);
        var colors = button.colors;
        colors.pressedColor = Color.red;
        button.colors = colors;
        // Added so that the copy's listener count of 0 shows the listener was dropped and not
        // merely absent.
        button.onClick.AddListener(() => { });

        var copy = EngineObject.Instantiate(button.sceneObject, canvas.transform);
        // IsType demands exactly RectTransform, so a copy that came back with a plain Transform
        // fails here.
        var copyRect = Assert.IsType<RectTransform>(copy.transform);
        var copyButton = copy.GetComponent<Button>()!;
        var copyImage = copy.GetComponent<Image>()!;
        Assert.Equal((rt.anchorMin, rt.anchorMax, rt.pivot, rt.anchoredPosition, rt.sizeDelta),
            (copyRect.anchorMin, copyRect.anchorMax, copyRect.pivot, copyRect.anchoredPosition, copyRect.sizeDelta));
        Assert.Equal(rt.worldRect, copyRect.worldRect);
        // Checks identity: a reference still pointing at the source button's image would look
        // equal in its settings but tint the wrong control.
        Assert.Same(copyImage, copyButton.targetGraphic);
        Assert.Equal((Image.Type.Sliced, new Vector4(4, 5, 6, 7), image.color), (copyImage.type, copyImage.border, copyImage.color));
        Assert.Equal(Color.red, copyButton.colors.pressedColor);
        Assert.Equal("Hi <b>there</b>", copy.GetComponentInChildren<Text>()!.text);
        Assert.Equal(0, copyButton.onClick.listenerCount);   // listeners belong to code, not to stored data
        var label = Assert.IsType<RectTransform>(copy.transform.GetChild(0));
        // The label fills its button, so equal rectangles show that it is laid out against the
        // copied parent.
        Assert.Equal(copyRect.worldRect, label.worldRect);
    }

    [Fact]
    public void A_camera_canvas_fills_its_cameras_view_draws_in_its_pass_and_takes_presses()
    {
        // The camera comes from the scene the fixture sets up; the canvas needs it as worldCamera
        // to have a view to fill.
        var camera = EngineObject.FindObjectOfType<Camera>()!;
        var canvas = DefaultControls.CreateCanvas("World UI");
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        canvas.worldCamera = camera;
        canvas.planeDistance = 5;
        var clicks = 0;
        var button = DefaultControls.CreateButton(canvas.transform, "Go", new Vector2(200, 100));
        ((Image)button.targetGraphic!).color = Color.green;
        button.onClick.AddListener(() => clicks++);
        _f.Frames();
        Assert.Equal(new Vector2(800, 600), ((RectTransform)canvas.transform).rect.size);
        // The 200 × 100 button is centred on the 800 × 600 screen and covers x 300..500, y
        // 250..350. x = 320 is on its face, clear of the label; x = 200 is outside and stays
        // black.
        Assert.Equal(new Color32(0, 255, 0, 255), _f.device.ScreenPixel(320, 300));
        Assert.Equal(new Color32(0, 0, 0, 255), _f.device.ScreenPixel(200, 300));
        // The draw is recorded with this camera, which shows that the canvas was painted in the
        // camera's pass.
        Assert.Contains(_f.device.draws, d => d.kind == RecordedDrawKind.Immediate && ReferenceEquals(d.camera, camera));

        _f.input.Tap(_f.nextFrame, new Vector2(450, 320));
        _f.Frames(4);
        Assert.Equal(1, clicks);
        // x = 600 is right of the button's edge at 500, so this tap must not count.
        _f.input.Tap(_f.nextFrame, new Vector2(600, 320));
        _f.Frames(4);
        Assert.Equal(1, clicks);
    }
}
