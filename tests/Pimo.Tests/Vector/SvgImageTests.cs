/*
 * Checks the vertices that SVGImage produces and when it asks for a rebuild. Place puts an image
 * of a given size under a new canvas, WideSprite supplies a sprite with known corners and colours,
 * and Stream reads the resulting vertices back in order. The engine scope is created with each
 * test's own instance and disposed after it.
 */
using Engine;
using Engine.Canvas;
using Engine.Testing;
using PimoVectorGraphics;

namespace Pimo.Tests.Vector;

[Collection(EngineCollection.Name)]
public sealed class SvgImageTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// With both anchors at one point, sizeDelta is the full size of the rectangle: 80 by 40 gives
    /// corners at ±40 and ±20.
    /// </summary>
    private static SVGImage Place(float w, float h)
    {
        var canvasObject = new SceneObject("canvas");
        canvasObject.AddComponent<Canvas>();
        var obj = new SceneObject("image");
        obj.transform.SetParent(canvasObject.transform);
        var rt = (RectTransform)obj.AddComponent(typeof(RectTransform));
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = new Vector2(w, h);
        return obj.AddComponent<SVGImage>();
    }

    /// <summary>A 200 × 100 pixel sprite, pivot at its centre: a triangle over its bottom-left, top and bottom-right.</summary>
    private static VectorSprite WideSprite()
    {
        var s = VectorSprite.Create(new Rect(0, 0, 200, 100), new Vector2(0.5f, 0.5f), 100, null);
        // Positions and colours are matched by index, so the tests can take vertex 0 as
        // bottom-left, 1 as top and 2 as bottom-right.
        s.OverrideGeometry([new(0, 0), new(100, 100), new(200, 0)], [0, 1, 2]);
        s.SetColors([new Color32(255, 0, 0, 255), new Color32(0, 255, 0, 255), new Color32(0, 0, 255, 128)]);
        return s;
    }

    private static List<UIVertex> Stream(Graphic g)
    {
        var vh = g.VertexStream();
        var list = new List<UIVertex>();
        var v = default(UIVertex);
        for (int i = 0; i < vh.currentVertCount; i++) { vh.PopulateUIVertex(ref v, i); list.Add(v); }
        return list;
    }

    [Fact]
    public void Without_a_sprite_it_draws_a_plain_quad_in_its_colour()
    {
        var image = Place(80, 40);
        image.color = new Color(0.5f, 1, 0, 1);
        var verts = Stream(image);
        Assert.Equal([new Vector3(-40, -20, 0), new Vector3(-40, 20, 0), new Vector3(40, 20, 0), new Vector3(40, -20, 0)],
            verts.Select(v => v.position));
        // A channel of 0.5 is 127.5 out of 255 and rounds up to 128.
        Assert.All(verts, v => Assert.Equal(new Color32(128, 255, 0, 255), v.color));
        Assert.Equal(6, image.VertexStream().currentIndexCount);
    }

    [Theory]
    [InlineData(false, 100, 100)]
    [InlineData(true, 100, 50)]
    public void The_sprite_fills_the_rectangle_or_keeps_its_aspect(bool keepAspect, float right, float top)
    {
        // In the 200 by 200 square the 200 by 100 sprite is stretched to twice its height, or
        // keeps scale 1 and spans -50 to 50.
        var image = Place(200, 200);
        image.sprite = WideSprite();
        image.preserveAspect = keepAspect;
        var verts = Stream(image);
        Assert.Equal(3, verts.Count);
        // Full width either way; half height when the aspect is kept (the box is not re-centred).
        Assert.Equal(new Vector3(-100, keepAspect ? -50 : -100, 0), verts[0].position);
        Assert.Equal(new Vector3(0, top, 0), verts[1].position);
        Assert.Equal(right, verts[2].position.x);
        // Vertex colours are multiplied by the graphic's colour.
        Assert.Equal(new Color32(255, 0, 0, 255), verts[0].color);
        Assert.Equal(new Color32(0, 0, 255, 128), verts[2].color);
    }

    [Fact]
    public void Writing_the_current_values_does_not_rebuild()
    {
        var image = Place(100, 100);
        var s = WideSprite();
        image.sprite = s;
        image.preserveAspect = true;
        // Reading the stream builds the mesh and settles the pending rebuild. Without it the first
        // assignments would still be pending and the check below would fail.
        _ = image.VertexStream();
        image.sprite = s;
        image.preserveAspect = true;
        Assert.False(image.NeedsRebuild());
        image.preserveAspect = false;
        Assert.True(image.NeedsRebuild());
    }
}
