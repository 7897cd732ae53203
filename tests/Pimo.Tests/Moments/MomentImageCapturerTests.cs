/*
 * Checks the component that renders scene objects into a picture: its camera settings, how its two
 * sides follow the aspect, and which objects it draws. The drawing tests place unit-wide coloured
 * cards, build a capturer of known scale, capture, and then read single pixels at the cards'
 * centres. The rendering system has to be installed first, which the constructor does for every
 * test.
 */
using Engine;
using Engine.Rendering;
using Engine.Testing;
using PimoMoments;

namespace Pimo.Tests.Moments;

[Collection(EngineCollection.Name)]
public sealed class MomentImageCapturerTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    public MomentImageCapturerTests() => RenderingSystem.Install();

    public void Dispose() => _scope.Dispose();

    /// <summary>A flat square of one colour, one unit wide, in front of a camera at the origin.</summary>
    private static SceneObject Card(string name, Color color, int layer, float x)
    {
        // The position is the card's centre, so x = -0.5 covers -1 to 0 and x = 0.5 covers 0 to 1,
        // and the two cards meet without overlapping.
        var card = new SceneObject(name) { layer = layer };
        card.transform.position = new Vector3(x, 0f, 5f);
        card.AddComponent<MeshFilter>().sharedMesh = Primitive.quadMesh;
        card.AddComponent<MeshRenderer>().sharedMaterial = new Material(Shader.Find(Shader.Names.TransparentColor)!) { color = color };
        return card;
    }

    private static MomentImageCapturer Capturer(int width, int height)
    {
        // Width is the side set last, so the height follows the aspect: for 40 by 20 the aspect is
        // 2 and the height is 40 / 2 = 20. An orthographic size of 1 shows 2 units from bottom to
        // top, which makes 10 pixels per unit with the origin at pixel (20, 10).
        var capturer = MomentImageCapturer.Create(null);
        capturer.Width = width;
        capturer.Height = height;
        capturer.Width = width;
        capturer.Camera!.orthographicSize = 1f;
        capturer.Camera.aspect = width / (float)height;
        return capturer;
    }

    [Fact]
    public void The_packaged_capturer_is_a_white_orthographic_camera_that_stays_off_at_the_default_size()
    {
        // The main camera gets values that differ from the capturer's own, so a copied value
        // cannot be mistaken for a default. It is also switched on, which the copy must not take
        // over.
        var main = new SceneObject("Main").AddComponent<Camera>();
        main.orthographicSize = 7f;
        main.backgroundColor = Color.red;
        main.enabled = true;

        var plain = MomentImageCapturer.Create(null);
        Assert.False(plain.Camera!.enabled);
        Assert.True(plain.Camera.orthographic);
        Assert.Equal((3.2f, Color.white, CameraClearFlags.SolidColor), (plain.Camera.orthographicSize, plain.Camera.backgroundColor, plain.Camera.clearFlags));
        Assert.Equal((1280, 720), (plain.Width, plain.Height));

        var copied = MomentImageCapturer.Create(main);
        Assert.False(copied.Camera!.enabled);
        Assert.Equal((7f, Color.red), (copied.Camera.orthographicSize, copied.Camera.backgroundColor));
        // The camera is switched on while the capturer is disabled. Enabling the capturer has to
        // switch it off again.
        copied.enabled = false;
        copied.Camera.enabled = true;
        copied.enabled = true;
        Assert.False(copied.Camera.enabled);
    }

    [Fact]
    public void The_last_side_set_wins_and_the_other_follows_the_camera_aspect()
    {
        var capturer = MomentImageCapturer.Create(null);
        capturer.Camera!.aspect = 16f / 9f;
        capturer.Height = 600;
        // 600 × 16 / 9 = 1066.67, which rounds to 1067. Below, 800 × 9 / 16 = 450 exactly.
        Assert.Equal((1067, 600), (capturer.Width, capturer.Height));
        capturer.Width = 800;
        Assert.Equal((800, 450), (capturer.Width, capturer.Height));
        // Halves round to even: 2.5 × 1 → 2, 3.5 × 1 → 4.
        capturer.Camera.aspect = 2.5f;
        capturer.Height = 1;
        Assert.Equal(2, capturer.Width);
        // The height is not set again: the width moves from 2 to 4 through the aspect alone.
        capturer.Camera.aspect = 3.5f;
        Assert.Equal(4, capturer.Width);
    }

    [Fact]
    public void Capturing_objects_draws_only_them_puts_them_back_and_removes_the_capturer()
    {
        var red = Card("Red", Color.red, 0, -0.5f);
        var blue = Card("Blue", Color.blue, 5, 0.5f);
        var child = Card("Child", Color.green, 3, 0f);
        child.transform.SetParent(red.transform, worldPositionStays: true);
        // The child covers y from 0.25 to 1.25, above the red card's upper edge at 0.5. Pixel (15,
        // 18) lies at about y = 0.85, where only the child could show.
        child.transform.position = new Vector3(-0.5f, 0.75f, 4f);
        var capturer = Capturer(40, 20);
        // The scene object is fetched now because the capture removes the capturer.
        var capturerObject = capturer.sceneObject;
        Texture2D? picture = null;

        capturer.Capture([red], t => picture = t);

        // No frame has run yet, so the callback was called before Capture returned.
        Assert.NotNull(picture);
        Assert.Equal((40, 20, TextureFormat.RGB24), (picture!.width, picture.height, picture.format));
        Assert.Equal(Color.red, picture.GetPixel(15, 10));
        // The other card and the child (left on its own layer) are not in the picture.
        Assert.Equal(Color.white, picture.GetPixel(25, 10));
        Assert.Equal(Color.white, picture.GetPixel(15, 18));
        Assert.Equal((0, 5, 3), (red.layer, blue.layer, child.layer));
        Assert.Null(RenderTexture.active);
        // The removal is checked after one more frame, when the object must compare as destroyed.
        _scope.host.RunFrames(1);
        Assert.False(capturerObject);
    }

    /// <summary>
    /// Mask 0 stands for the capture layer, so the left card shows and the right one does not. Mask
    /// 1 &lt;&lt; 5 = 32 selects layer 5, and the result is reversed.
    /// </summary>
    [Theory]
    [InlineData(0, true, false)]
    [InlineData(1 << 5, false, true)]
    public void A_layer_mask_of_zero_draws_the_capture_layer_alone(int mask, bool seesCaptureLayer, bool seesLayer5)
    {
        Card("Left", Color.red, MomentImageCapturer.Layer, -0.5f);
        Card("Right", Color.blue, 5, 0.5f);
        Texture2D? picture = null;

        Capturer(40, 20).Capture(mask, t => picture = t);

        Assert.Equal(seesCaptureLayer ? Color.red : Color.white, picture!.GetPixel(15, 10));
        Assert.Equal(seesLayer5 ? Color.blue : Color.white, picture.GetPixel(25, 10));
    }
}
