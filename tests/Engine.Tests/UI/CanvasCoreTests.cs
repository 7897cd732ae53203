/*
 * Checks the layout, scaling, batching and mesh building of the canvas against exact numbers. The
 * tests build controls through DefaultControls, let the fixture run frames so that layout and
 * drawing happen, then read world rectangles, draw counts or pixels of the recording screen. Two
 * tests run no frame for their results: the scaler is asked for its scale directly, and the sliced
 * image for its mesh. Positions are in screen pixels with y going up, on a screen that starts at
 * 800 × 600.
 */
using Engine.Rendering;
using Engine.Testing;

namespace Engine.Tests.UI;

using Engine.Canvas;

/// <summary>
/// The fixture installs a graphics device and an input system into static engine state, so these
/// tests must not run beside others that do the same; xUnit runs the tests of one collection one
/// after another.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class CanvasCoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no world, screen or frame script
    /// carries over from one test to the next.
    /// </summary>
    private readonly CanvasFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Anchors_and_the_reference_scaler_follow_a_window_resize()
    {
        var canvas = DefaultControls.CreateCanvas("UI", 0, new Vector2(800, 600));
        var scaler = canvas.sceneObject.GetComponent<CanvasScaler>()!;
        // With a match of 0 only the width counts, so the scale is window width / 800 and a change
        // of height alone would leave it as it is.
        scaler.matchWidthOrHeight = 0f;
        // A bar across the top with 10-unit margins, and a box pinned to the lower-right corner.
        var bar = DefaultControls.CreateImage(canvas.transform, "Bar", Color.red, Vector2.zero).rectTransform;
        bar.anchorMin = new Vector2(0, 1);
        bar.anchorMax = new Vector2(1, 1);
        bar.pivot = new Vector2(0.5f, 1);
        // On the stretched axis sizeDelta is added to the distance between the anchors: 800 - 20
        // gives 780 units, 10 free on each side. Vertically the anchors coincide, so 50 is the
        // height itself.
        bar.sizeDelta = new Vector2(-20, 50);
        bar.anchoredPosition = new Vector2(0, -10);
        var box = DefaultControls.CreateImage(canvas.transform, "Box", Color.blue, new Vector2(100, 40)).rectTransform;
        box.anchorMin = box.anchorMax = new Vector2(1, 0);
        box.pivot = new Vector2(1, 0);
        _f.Frames();
        Assert.Equal(1f, canvas.scaleFactor, 4);
        // The top edge is 600 - 10 = 590 and the bottom edge 590 - 50 = 540.
        Assert.Equal(Rect.MinMaxRect(10, 540, 790, 590), bar.worldRect);
        Assert.Equal(Rect.MinMaxRect(700, 0, 800, 40), box.worldRect);

        // Twice as wide: matching the width doubles the scale; the canvas is 800 × 300 units.
        _f.device.Resize(1600, 600);
        _f.Frames();
        Assert.Equal(2f, canvas.scaleFactor, 4);
        Assert.Equal(new Vector2(800, 300), ((RectTransform)canvas.transform).rect.size);
        // In canvas units the bar now spans x 10 to 790 and y 240 to 290, since the canvas is only
        // 300 high; the scale of 2 turns that into these pixels.
        Assert.Equal(Rect.MinMaxRect(20, 480, 1580, 580), bar.worldRect);
        Assert.Equal(Rect.MinMaxRect(1400, 0, 1600, 80), box.worldRect);

        var corners = new Vector3[4];
        box.GetWorldCorners(corners);
        // Corner 0 is the lower left and corner 2 the upper right, so these two alone fix the
        // whole rectangle.
        Assert.Equal(new Vector3(1400, 0, 0), corners[0]);
        Assert.Equal(new Vector3(1600, 80, 0), corners[2]);
    }

    /// <summary>
    /// At 1600 × 600 the ratios to the reference are 2 for the width and 1 for the height. Expand
    /// takes the smaller, Shrink the larger, and a match of 0.5 their geometric mean, √(2 × 1) =
    /// 1.41421; a plain average would give 1.5. In the last case only the height counts: 300 / 600
    /// = 0.5.
    /// </summary>
    [Theory]
    [InlineData(CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 0.5f, 1600, 600, 1.41421f)]
    [InlineData(CanvasScaler.ScreenMatchMode.Expand, 0f, 1600, 600, 1f)]
    [InlineData(CanvasScaler.ScreenMatchMode.Shrink, 0f, 1600, 600, 2f)]
    [InlineData(CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 1f, 400, 300, 0.5f)]
    public void Scaler_modes_pick_the_scale_from_the_reference(CanvasScaler.ScreenMatchMode mode, float match, int w, int h, float expected)
    {
        var scaler = new SceneObject("S").AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(800, 600);
        scaler.screenMatchMode = mode;
        scaler.matchWidthOrHeight = match;
        Assert.Equal(expected, scaler.ScaleFor(new Vector2(w, h)), 4);
    }

    [Fact]
    public void An_object_has_a_rect_transform_only_once_it_is_given_one_and_keeps_its_children()
    {
        var so = new SceneObject("Plain");
        var child = new SceneObject("Child");
        child.transform.SetParent(so.transform, false);
        Assert.False(so.transform is RectTransform);
        var rt = (RectTransform)so.AddComponent(typeof(RectTransform));
        Assert.True(so.transform is RectTransform);
        // The child was parented before the rect transform was added, so its parent must now be
        // the new transform, not the one it was attached to.
        Assert.Same(rt, child.transform.parent);
        Assert.Same(so.transform, rt);
    }

    [Fact]
    public void A_screen_of_plain_controls_and_labels_draws_in_a_few_calls_and_a_still_canvas_is_not_rebuilt()
    {
        var canvas = DefaultControls.CreateCanvas("UI");
        var root = canvas.transform;
        for (int i = 0; i < 100; i++)
        {
            var b = DefaultControls.CreateButton(root, $"Item {i}", new Vector2(70, 24), 12);
            // Ten columns 80 apart and ten rows 50 apart, so the 70 × 24 buttons never overlap.
            // Item 37 is in column 7 and row 3, at (200, -100).
            b.rectTransform.anchoredPosition = new Vector2(-360 + i % 10 * 80, -250 + i / 10 * 50);
        }
        _f.Frames();
        Assert.InRange(canvas.drawCalls, 1, 3);
        // The count is taken after the first frame has built the canvas; three more frames with
        // nothing changed must not raise it.
        int rebuilds = canvas.batcher.rebuilds;
        _f.Frames(3);
        Assert.Equal(rebuilds, canvas.batcher.rebuilds);
        // Text was drawn: dark label pixels inside the first (white) button.
        var first = (RectTransform)root.GetChild(0);
        var r = first.worldRect;
        int dark = 0;
        for (int y = (int)r.yMin; y < (int)r.yMax; y++)
            for (int x = (int)r.xMin; x < (int)r.xMax; x++)
                if (_f.device.ScreenPixel(x, y).r < 128) dark++;
        // The lower bound shows that text was drawn; the upper one, half the button's area, fails
        // if the background itself came out dark.
        Assert.InRange(dark, 10, (int)(r.width * r.height / 2));
    }

    [Fact]
    public void A_graphic_drawn_over_another_kind_keeps_its_place_in_the_drawing_order()
    {
        var canvas = DefaultControls.CreateCanvas("UI");
        var texture = new Texture2D(2, 2);
        texture.SetPixels32(Enumerable.Repeat(new Color32(0, 0, 255, 255), 4).ToArray());
        texture.Apply();
        var back = DefaultControls.CreateImage(canvas.transform, "Back", Color.red, new Vector2(100, 100));
        var picture = DefaultControls.CreateImage(canvas.transform, "Picture", Color.white, new Vector2(100, 100));
        // Back and Front share a texture and Picture has its own. Batching the first and last
        // together would save a call but put one of them on the wrong side of Picture.
        picture.texture = texture;
        var front = DefaultControls.CreateImage(canvas.transform, "Front", Color.green, new Vector2(40, 40));
        _f.Frames();
        // Red, blue (another texture) over it, then green over that: three batches, green on top.
        Assert.Equal(3, canvas.drawCalls);
        var centre = _f.device.ScreenPixel(400, 300);
        Assert.Equal(new Color32(0, 255, 0, 255), centre);
        // This point is 40 pixels from the centre on both axes: inside Picture, which reaches 50,
        // but outside Front, which reaches 20.
        Assert.Equal(new Color32(0, 0, 255, 255), _f.device.ScreenPixel(440, 340));
    }

    [Fact]
    public void A_sliced_image_keeps_its_borders_and_a_mesh_modifier_reworks_its_stream()
    {
        var canvas = DefaultControls.CreateCanvas("UI");
        var texture = new Texture2D(32, 32);
        var image = DefaultControls.CreateImage(canvas.transform, "Panel", Color.white, new Vector2(200, 100));
        image.sprite = Sprite.Create(texture, new Rect(0, 0, 32, 32), new Vector2(0.5f, 0.5f));
        image.type = Image.Type.Sliced;
        // The border is left, bottom, right, top. On a 200 × 100 image centred on 0 the inner cuts
        // fall at x -100 + 8 = -92 and 100 - 8 = 92, and at y -50 + 6 = -44 and 50 - 10 = 40. The
        // unequal top and bottom would reveal a swap.
        image.border = new Vector4(8, 6, 8, 10);
        var vh = image.Mesh();
        Assert.Equal(36, vh.currentVertCount);   // nine pieces
        var xs = vh.vertices.Select(v => v.position.x).Distinct().Order().ToArray();
        var ys = vh.vertices.Select(v => v.position.y).Distinct().Order().ToArray();
        Assert.Equal([-100f, -92f, 92f, 100f], xs);
        Assert.Equal([-50f, -44f, 40f, 50f], ys);
        Assert.Contains(vh.vertices, v => v.uv0 == new Vector2(8f / 32, 6f / 32));

        image.fillCenter = false;
        // Eight pieces of four vertices remain without the middle one.
        Assert.Equal(32, image.Mesh().currentVertCount);
        image.sceneObject.AddComponent<Nudge>();
        image.SetVerticesDirty();
        // The left edge moves from -100 to -95, which shows that the modifier ran on the finished
        // slices, and ran once.
        Assert.Equal(-95f, image.Mesh().vertices.Min(v => v.position.x));
    }

    /// <summary>
    /// Shifts a mesh 5 units to the right and leaves the number of vertices alone.
    /// </summary>
    private sealed class Nudge : ScriptComponent, IMeshModifier
    {
        public void ModifyMesh(VertexHelper vertices)
        {
            var v = new UIVertex();
            for (int i = 0; i < vertices.currentVertCount; i++)
            {
                // v is a working copy reused for the whole loop. Filling it first keeps the
                // vertex's colour and texture coordinates, and the shift reaches the mesh only
                // when SetUIVertex writes the copy back.
                vertices.PopulateUIVertex(ref v, i);
                v.position.x += 5;
                vertices.SetUIVertex(v, i);
            }
        }
    }
}
