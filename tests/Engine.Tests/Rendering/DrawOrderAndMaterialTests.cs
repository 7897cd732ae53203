/*
 * Runs small scenes through the headless host and checks the order of the recorded draws, the
 * material values they carry and, in places, the pixels. Most tests add a camera and named quads
 * through the fixture, run one frame and read RendererDraws, where the names show the order. Quads
 * are often created in an order that differs from the expected one, so creation order cannot pass
 * for sorting. The last test needs no frame: it reads a line's generated strip mesh directly.
 */
using Engine.Rendering;
using Engine.Testing;

namespace Engine.Tests.Rendering;

[Collection(EngineCollection.Name)]
public class DrawOrderAndMaterialTests : IDisposable
{
    private readonly RenderFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Cameras_draw_by_depth_and_each_draws_back_to_front_by_z()
    {
        // The masks split the quads: this camera sees only layer 5, the world camera only layer 0.
        // It is created first but has the greater depth, so its pass must come second.
        var overlay = _f.AddCamera("overlay", new Vector3(0, 0, -10), depth: 100, mask: 1 << 5);
        // Clearing depth alone keeps the world camera's colours under the overlay.
        overlay.clearFlags = CameraClearFlags.Depth;
        var world = _f.AddCamera("world", new Vector3(0, 0, -10), depth: -1, mask: 1);
        var material = RenderFixture.Transparent(new Color(1, 1, 1, 0.5f));
        // Created in an order that matches neither the z order nor the camera order.
        _f.AddQuad("near", new Vector3(0, 0, -1), material);
        // From the camera at z -10 the world quads lie 9 (near), 15 (far) and 10.01 (middle) away,
        // so back to front means far, middle, near.
        _f.AddQuad("far", new Vector3(0, 0, 5), material);
        _f.AddQuad("hud back", new Vector3(0, 0, 0.02f), material, layer: 5);
        _f.AddQuad("middle", new Vector3(0, 0, 0.01f), material);
        _f.AddQuad("hud front", new Vector3(0, 0, 0.01f), material, layer: 5);

        _f.scope.host.RunFrame();

        var draws = _f.RendererDraws.ToList();
        Assert.Equal(["far", "middle", "near", "hud back", "hud front"], draws.Select(d => d.renderer!.name));
        Assert.Equal([world, world, world, overlay, overlay], draws.Select(d => d.camera));
        // One pass per camera, in rising depth: -1 before 100.
        Assert.Equal([world, overlay], _f.device.passes.Select(p => p.camera));
    }

    // Layers of one figure share a depth and rely on the order they were enabled in; disabling any other renderer
    // (or one of them) must not shuffle the rest.
    [Theory]
    [InlineData("before")]
    [InlineData("b")]
    [InlineData("before,c")]
    [InlineData("a,d")]
    public void Renderers_at_one_depth_keep_their_order_when_others_are_disabled(string disabled)
    {
        _f.AddCamera("cam", new Vector3(0, 0, -10));
        var material = RenderFixture.Transparent(new Color(1, 1, 1, 0.5f));
        string[] names = ["before", "a", "b", "c", "d", "e"];
        // Spread sideways so that each mesh's bounds centre differs, as the layers of a figure do.
        var renderers = names.Select((n, i) => _f.AddQuad(n, new Vector3(i * 0.5f - 1.5f, i * 0.25f, 0), material)).ToList();
        // A frame with all six enabled comes first, so the disabling below acts on renderers that
        // have already been drawn in order.
        _f.scope.host.RunFrame();
        var gone = disabled.Split(',');
        foreach (var r in renderers.Where(r => gone.Contains(r.name))) r.enabled = false;

        _f.scope.host.RunFrame();

        // Except keeps the order of names, so for "a,d" the expected draws are before, b, c, e.
        Assert.Equal(names.Except(gone), _f.RendererDraws.Select(d => d.renderer!.name));
    }

    [Fact]
    public void Opaque_queue_draws_before_transparent_whatever_the_depth()
    {
        _f.AddCamera("cam", new Vector3(0, 0, -10));
        // The veil is both created first and farther away, so creation order and back-to-front
        // order would each put it first; only the queue puts the ground ahead.
        _f.AddQuad("veil", new Vector3(0, 0, 3), RenderFixture.Transparent(Color.white));
        _f.AddQuad("ground", new Vector3(0, 0, 1), RenderFixture.Opaque(Color.white));

        _f.scope.host.RunFrame();

        Assert.Equal(["ground", "veil"], _f.RendererDraws.Select(d => d.renderer!.name));
    }

    [Fact]
    public void A_renderers_own_material_copy_leaves_the_shared_material_and_other_renderers_alone()
    {
        _f.AddCamera("cam", new Vector3(0, 0, -10));
        var shared = RenderFixture.Opaque(Color.red);
        var a = _f.AddQuad("a", Vector3.zero, shared);
        var b = _f.AddQuad("b", new Vector3(1, 0, 0), shared);

        // Reading material gives this renderer its own copy and puts it in the shared slot too,
        // which is why sharedMaterial returns the copy below. Reading sharedMaterial on b makes no
        // copy.
        var own = a.material!;
        own.color = Color.green;

        Assert.NotSame(shared, own);
        Assert.Same(own, a.material); // the copy is made once
        Assert.Same(own, a.sharedMaterial);
        Assert.Equal(Color.red, shared.color);
        Assert.Same(shared, b.sharedMaterial);
        _f.scope.host.RunFrame();
        // ToDictionary throws on a repeated key, so this also requires that no renderer was drawn
        // twice in the frame.
        var colours = _f.RendererDraws.ToDictionary(d => d.renderer!.name, d => d.color);
        Assert.Equal(Color.green, colours["a"]);
        Assert.Equal(Color.red, colours["b"]);
    }

    [Fact]
    public void A_property_block_overrides_one_renderer_only_and_is_copied_when_set()
    {
        _f.AddCamera("cam", new Vector3(0, 0, -10));
        var shared = RenderFixture.Opaque(Color.red);
        var a = _f.AddQuad("a", Vector3.zero, shared);
        _f.AddQuad("b", new Vector3(1, 0, 0), shared);
        var block = new MaterialPropertyBlock();
        block.SetColor("_Color", Color.blue);

        a.SetPropertyBlock(block);
        block.SetColor("_Color", Color.yellow); // later edits reach the renderer only when set again
        _f.scope.host.RunFrame();

        var colours = _f.RendererDraws.ToDictionary(d => d.renderer!.name, d => d.color);
        Assert.Equal(Color.blue, colours["a"]);
        Assert.Equal(Color.red, colours["b"]);
        Assert.Equal(Color.red, shared.color);
        // GetPropertyBlock fills the block it is given. Blue, not yellow, shows that the renderer
        // kept the values from the moment of the set call.
        var read = new MaterialPropertyBlock();
        a.GetPropertyBlock(read);
        Assert.Equal(Color.blue, read.GetColor("_Color"));
    }

    [Fact]
    public void The_property_block_colour_reaches_the_pixels()
    {
        var camera = _f.AddCamera("cam", new Vector3(0, 0, -10));
        camera.backgroundColor = Color.black;
        var r = _f.AddQuad("a", Vector3.zero, RenderFixture.Opaque(Color.red));
        r.transform.localScale = new Vector3(4, 4, 1);
        var block = new MaterialPropertyBlock();
        block.SetColor("_Color", Color.blue);
        r.SetPropertyBlock(block);

        _f.scope.host.RunFrame();

        // At 18 pixels a unit the quad of 4 units covers 72 pixels around the centre (160, 90),
        // while (5, 5) lies well outside it and shows the background.
        Assert.Equal(new Color32(0, 0, 255, 255), _f.device.ScreenPixel(160, 90));
        Assert.Equal(new Color32(0, 0, 0, 255), _f.device.ScreenPixel(5, 5));
    }

    [Fact]
    public void Sprites_and_lines_draw_with_their_default_materials_in_z_order()
    {
        _f.AddCamera("cam", new Vector3(0, 0, -10));
        var texture = new Texture2D(4, 4);
        var spriteObject = new SceneObject("sprite");
        spriteObject.transform.position = new Vector3(0, 0, 1);
        var sprite = spriteObject.AddComponent<SpriteRenderer>();
        // Four pixels at 4 pixels a unit make a sprite one unit wide, and the pivot in the middle
        // centres it on the object, which gives the bounds checked below.
        sprite.sprite = Sprite.Create(texture, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f), 4);
        sprite.color = Color.green;
        var lineObject = new SceneObject("line");
        var line = lineObject.AddComponent<LineRenderer>();
        line.positionCount = 2;
        // The line's depth comes from its points, not from its object: z 0.5 is nearer than the
        // sprite's z 1, so the line is drawn second.
        line.SetPosition(0, new Vector3(-2, 0, 0.5f));
        line.SetPosition(1, new Vector3(2, 0, 0.5f));
        line.startWidth = line.endWidth = 0.1f;

        _f.scope.host.RunFrame();

        var draws = _f.RendererDraws.ToList();
        Assert.Equal(["sprite", "line"], draws.Select(d => d.renderer!.name));
        Assert.Same(SpriteRenderer.DefaultMaterial, draws[0].material);
        Assert.Same(LineRenderer.DefaultMaterial, draws[1].material);
        Assert.Equal(new Bounds(new Vector3(0, 0, 1), new Vector3(1, 1, 0)), sprite.bounds);
        // The points span 4 units along x; the height of 0.1 comes only from the line's width.
        Assert.Equal(new Vector3(4, 0.1f, 0), line.bounds.size);
    }

    [Theory]
    [InlineData(false, 3, 8)]
    [InlineData(true, 4, 10)] // the loop comes back to the first point
    public void A_line_strip_runs_its_widths_and_colours_from_start_to_end(bool loop, int segments, int vertexCount)
    {
        // No camera or frame is needed, as the strip can be read straight from the component.
        var line = new SceneObject("line").AddComponent<LineRenderer>();
        line.SetPositions([new Vector3(0, 0, 0), new Vector3(2, 0, 0), new Vector3(2, 2, 0), new Vector3(0, 2, 0)]);
        line.loop = loop;
        line.startWidth = 0.2f;
        line.endWidth = 0.6f;
        line.startColor = Color.red;
        line.endColor = Color.blue;

        var mesh = line.strip;
        var v = mesh.vertices;
        var c = mesh.colors32;

        // Each segment is two triangles, so 6 indices: 18 for the open line, 24 for the loop.
        // Vertices come in pairs, one pair a point; the loop repeats its first point, so 4 points
        // make 5 pairs, or 10 vertices.
        Assert.Equal(segments * 6, mesh.triangles.Length);
        Assert.Equal(vertexCount, v.Length);
        Assert.Equal(0.2f, (v[0] - v[1]).magnitude, 4);               // start width, across the first segment
        Assert.Equal(0.6f, (v[^2] - v[^1]).magnitude, 4);             // end width
        Assert.Equal(new Color32(255, 0, 0, 255), c[0]);
        Assert.Equal(new Color32(0, 0, 255, 255), c[^1]);
        Assert.Equal(0f, v[0].x, 4);                                   // the first segment runs along x,
        // Half the start width of 0.2 lies on each side of the line. The absolute value leaves
        // open which side comes first. The same offset is expected of the loop, so its closing
        // segment must not turn the first pair.
        Assert.Equal(0.1f, MathF.Abs(v[0].y), 4);                      // so its edge is offset in y
    }
}
