/*
 * Paints small scenes on the headless device and compares single pixels with colours worked out by
 * hand. The first class covers shared edges, depth, registered programs, blending into a render
 * texture and texture filtering; the second covers multisampling and the rasterizer's byte
 * conversion. The screen is 320 by 180 pixels and the fixture's camera shows 18 pixels a unit, so
 * a quad at the origin is centred on (160, 90) and the offsets in the checks follow from its
 * scale. Scenes are set up first, since pixels are read only after RunFrame has painted them.
 */
using System.Runtime.Intrinsics;
using Engine.Rendering;
using Engine.Testing;

namespace Engine.Tests.Rendering;

/// <summary>The headless device paints as the window's GPU does: fill rule, depth, programs and texture filtering.</summary>
[Collection(EngineCollection.Name)]
public sealed class HeadlessRasterTests : IDisposable
{
    private readonly RenderFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Solid black makes expected colours easy to work out: whatever a blend adds is the colour
    /// read back.
    /// </summary>
    private Camera BlackCamera()
    {
        var camera = _f.AddCamera("cam", new Vector3(0, 0, -10));
        camera.backgroundColor = Color.black;
        camera.clearFlags = CameraClearFlags.SolidColor;
        return camera;
    }

    /// <summary>
    /// Builds a disc of triangles around vertex 0. Neighbours use the same index for their common
    /// rim point, so their shared edge has exactly the same ends in both.
    /// </summary>
    private static Mesh Fan(int spokes, float radius, float angleOffset)
    {
        var vertices = new List<Vector3> { Vector3.zero };
        var triangles = new List<int>();
        for (int i = 0; i < spokes; i++)
        {
            float a = angleOffset + i * 2 * MathF.PI / spokes;
            vertices.Add(new Vector3(radius * MathF.Cos(a), radius * MathF.Sin(a), 0));
            // The remainder closes the fan: with 4 spokes the last triangle is 0, 4, 1.
            triangles.AddRange([0, 1 + i, 1 + (i + 1) % spokes]);
        }
        var mesh = new Mesh { name = "fan" };
        mesh.vertices = [.. vertices];
        mesh.colors = [.. vertices.Select(_ => Color.white)];
        mesh.triangles = [.. triangles];
        return mesh;
    }

    /// <summary>
    /// Collects the distinct colours of a rectangle whose right and lower limits are left out; a
    /// single entry means the area is uniform.
    /// </summary>
    private HashSet<Color32> ColoursIn(int x0, int y0, int x1, int y1)
    {
        var seen = new HashSet<Color32>();
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                seen.Add(_f.device.ScreenPixel(x, y));
        return seen;
    }

    [Theory]
    [InlineData(4, 0.0)] // a quad cut along its diagonals through the centre pixel's corner
    [InlineData(7, 0.3)]
    [InlineData(32, 0.05)]
    public void Translucent_triangles_sharing_edges_paint_every_pixel_once(int spokes, double angleOffset)
    {
        BlackCamera();
        var go = new SceneObject("fan");
        go.AddComponent<MeshFilter>().sharedMesh = Fan(spokes, 3f, (float)angleOffset);
        go.AddComponent<MeshRenderer>().sharedMaterial = RenderFixture.Transparent(new Color(1, 1, 1, 0.5f));

        _f.scope.host.RunFrame();

        // The fan covers the middle of the screen (18 pixels a unit): inside it, one blend of half white over black,
        // no darker crack and no brighter seam.
        var inside = ColoursIn(160 - 20, 90 - 20, 160 + 20, 90 + 20);
        // One blend gives 0.5 * 255, rounded to 128. A pixel painted twice would read about 191
        // and a missed one 0, so either fault adds a second colour to the set. Alpha is set to 255
        // on both sides because only the colour is tested here.
        Assert.Equal([new Color32(128, 128, 128, 255)], inside.Select(c => new Color32(c.r, c.g, c.b, 255)).ToHashSet());
    }

    [Fact]
    public void An_opaque_shape_in_front_stays_in_front_when_drawn_first()
    {
        BlackCamera();
        var near = _f.AddQuad("near", new Vector3(0, 0, 0), RenderFixture.Opaque(Color.red));
        near.transform.localScale = new Vector3(2, 2, 1);
        var far = _f.AddQuad("far", new Vector3(0, 0, 5), RenderFixture.Opaque(Color.blue));
        far.transform.localScale = new Vector3(4, 4, 1);
        // A higher sorting order draws the far quad after the near one; the depth test keeps the near one.
        far.sortingOrder = 1;
        // A translucent shape behind the near quad is hidden by it too (tested, not written).
        var veil = _f.AddQuad("veil", new Vector3(0, 0, 2), RenderFixture.Transparent(new Color(0, 1, 0, 1)));
        veil.transform.localScale = new Vector3(3, 3, 1);

        _f.scope.host.RunFrame();

        var order = _f.RendererDraws.Select(d => d.renderer!.name).ToList();
        // This order has to hold for the test to mean anything: if the far quad came first, the
        // near one would cover it even without a depth test.
        Assert.True(order.IndexOf("far") > order.IndexOf("near"), string.Join(",", order));
        Assert.Equal(new Color32(255, 0, 0, 255), _f.device.ScreenPixel(160, 90));
        // Outside the near quad: the veil in front of the far quad.
        Assert.Equal(new Color32(0, 255, 0, 255), _f.device.ScreenPixel(160 + 22, 90));
        // Half widths in pixels are 18 for the near quad, 27 for the veil and 36 for the far one.
        // So 22 lies beyond the near quad but on the veil, and 32 lies on the far quad alone.
        Assert.Equal(new Color32(0, 0, 255, 255), _f.device.ScreenPixel(160 + 32, 90));
    }

    [Fact]
    public void A_program_registered_for_the_headless_device_decides_the_colour()
    {
        var shader = Shader.Register("""
            #name Test/Headless Stripes
            #queue 2000
            #blend off
            #vertex
            #version 330
            in vec3 vertexPosition;
            in vec2 vertexTexCoord;
            uniform mat4 mvp;
            out vec2 uv;
            void main() { uv = vertexTexCoord; gl_Position = mvp * vec4(vertexPosition, 1.0); }
            #fragment
            #version 330
            in vec2 uv;
            uniform vec4 _Color;
            out vec4 finalColor;
            void main() { finalColor = uv.x < 0.5 ? _Color : vec4(1.0); }
            """, "test");
        // The program is found by the shader's name and repeats in C# the rule of the fragment
        // source above; tint carries the material's colour.
        SoftwarePrograms.Register(shader.name, f => f.uv.x < 0.5f ? f.tint : Color.white);
        BlackCamera();
        var quad = _f.AddQuad("stripes", Vector3.zero, new Material(shader) { color = Color.green });
        quad.transform.localScale = new Vector3(4, 4, 1);

        _f.scope.host.RunFrame();

        // The quad is 72 pixels wide, so 10 pixels left of the centre is about u 0.37 and 10
        // pixels right about 0.65, one on each side of the limit 0.5.
        Assert.Equal(new Color32(0, 255, 0, 255), _f.device.ScreenPixel(160 - 10, 90));
        Assert.Equal(new Color32(255, 255, 255, 255), _f.device.ScreenPixel(160 + 10, 90));
    }

    [Fact]
    public void Each_draw_of_a_pass_reads_its_own_values_and_a_changed_material_is_read_again()
    {
        var shader = Shader.Register("""
            #name Test/Headless Level
            #queue 2000
            #blend off
            #vertex
            #version 330
            in vec3 vertexPosition;
            uniform mat4 mvp;
            void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
            #fragment
            #version 330
            uniform float _Level;
            out vec4 finalColor;
            void main()
            {
            #ifdef BLUE
                finalColor = vec4(0.0, 0.0, _Level, 1.0);
            #else
                finalColor = vec4(_Level, 0.0, 0.0, 1.0);
            #endif
            }
            """, "test");
        // Looked up once here, so the program reads the value by its id for each pixel instead of
        // by name.
        int level = Shader.PropertyToID("_Level");
        // The keyword test stands in for the #ifdef of the source: the same level goes to blue
        // when BLUE is on and to red otherwise.
        SoftwarePrograms.Register(shader.name, f =>
            f.IsKeywordEnabled("BLUE") ? new Color(0, 0, f.GetFloat(level), 1) : new Color(f.GetFloat(level), 0, 0, 1));
        BlackCamera();
        var shared = new Material(shader);
        shared.SetFloat(level, 1f);
        var blue = new Material(shader);
        blue.SetFloat(level, 1f);
        blue.EnableKeyword("BLUE");
        // The first two quads share a material, so only the block can make them differ. Centres 3
        // units apart are 54 pixels apart and each quad is 36 wide, so they do not overlap.
        var plain = _f.AddQuad("plain", new Vector3(-3, 0, 0), shared);
        var overridden = _f.AddQuad("overridden", new Vector3(0, 0, 0), shared);
        var keyworded = _f.AddQuad("keyworded", new Vector3(3, 0, 0), blue);
        foreach (var quad in new[] { plain, overridden, keyworded }) quad.transform.localScale = new Vector3(2, 2, 1);
        var block = new MaterialPropertyBlock();
        block.SetFloat(level, 0.6f);
        overridden.SetPropertyBlock(block);

        _f.scope.host.RunFrame();
        Assert.Equal(new Color32(255, 0, 0, 255), _f.device.ScreenPixel(160 - 54, 90));
        // The block's 0.6 wins over the material's 1: 0.6 * 255 = 153.
        Assert.Equal(new Color32(153, 0, 0, 255), _f.device.ScreenPixel(160, 90));
        Assert.Equal(new Color32(0, 0, 255, 255), _f.device.ScreenPixel(160 + 54, 90));

        // Only the materials change between the two frames, so values kept from the first frame
        // would show up as the old colours.
        shared.SetFloat(level, 0.2f);
        blue.DisableKeyword("BLUE");
        _f.scope.host.RunFrame();
        Assert.Equal(new Color32(51, 0, 0, 255), _f.device.ScreenPixel(160 - 54, 90));
        // The shared material now gives 0.2 * 255 = 51 on the plain quad, but the block still
        // hides that change here.
        Assert.Equal(new Color32(153, 0, 0, 255), _f.device.ScreenPixel(160, 90));
        Assert.Equal(new Color32(255, 0, 0, 255), _f.device.ScreenPixel(160 + 54, 90));
    }

    [Fact]
    public void A_translucent_fill_leaves_an_opaque_render_texture_opaque()
    {
        var target = new RenderTexture(16, 16, 24) { name = "photo" };
        var camera = _f.AddCamera("cam", new Vector3(0, 0, -10));
        camera.backgroundColor = Color.white;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.targetTexture = target;
        var fill = _f.AddQuad("fill", Vector3.zero, RenderFixture.Transparent(new Color(0.2f, 0.4f, 0.8f, 0.67f)));
        // Far larger than the view, so the fill covers the whole target and the pixel picked below
        // does not matter.
        fill.transform.localScale = new Vector3(40, 40, 1);

        _f.scope.host.RunFrame();

        var pixels = new Color32[16 * 16];
        _f.device.ReadPixels(target, 0, 0, 16, 16, pixels);
        // The colour is 0.67 of the fill over white; what lies under it still covers, so the alpha stays 1.
        Assert.Equal(new Color32(118, 152, 221, 255), pixels[8 * 16 + 8]);
    }

    [Fact]
    public void A_magnified_bilinear_texture_is_blended_between_texels_and_a_point_one_is_not()
    {
        BlackCamera();
        // Two texels over a quad 144 pixels wide give 72 pixels each, and their border falls
        // between pixels 159 and 160.
        var texture = new Texture2D(2, 1);
        texture.SetPixels32([new Color32(0, 0, 0, 255), new Color32(255, 255, 255, 255)]);
        texture.Apply();
        var material = new Material(Shader.Find(Shader.Names.UnlitTexture)!) { mainTexture = texture };
        var quad = _f.AddQuad("picture", Vector3.zero, material);
        quad.transform.localScale = new Vector3(8, 8, 1);

        _f.scope.host.RunFrame();
        byte middle = _f.device.ScreenPixel(160, 90).r;
        // Pixel 160 lies almost halfway between the two texel centres, so a blend comes out near
        // 128; the range leaves room for rounding.
        Assert.InRange(middle, 100, 155);

        // The filter is changed on a texture that has already been drawn, without another Apply,
        // and must take effect in the next frame.
        texture.filterMode = FilterMode.Point;
        _f.scope.host.RunFrame();
        Assert.Equal(255, _f.device.ScreenPixel(160, 90).r);
        Assert.Equal(0, _f.device.ScreenPixel(159, 90).r);
    }
}

/// <summary>
/// Shares the collection with the class above, and xUnit does not run classes of one collection in
/// parallel; that matters here because the sample count is a static setting.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class HeadlessAntiAliasingTests : IDisposable
{
    private readonly RenderFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>The distinct red values of a picture of a white shape on black.</summary>
    private static SortedSet<int> Levels(Func<int, int, Color32> pixel, int width, int height)
    {
        // With white on black the red channel alone tells the coverage, so the number of distinct
        // values is the number of coverage steps seen.
        var values = new SortedSet<int>();
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                values.Add(pixel(x, y).r);
        return values;
    }

    private void RotatedSquare()
    {
        var camera = _f.AddCamera("cam", new Vector3(0, 0, -10));
        camera.backgroundColor = Color.black;
        camera.clearFlags = CameraClearFlags.SolidColor;
        var square = _f.AddQuad("square", Vector3.zero, RenderFixture.Opaque(Color.white));
        square.transform.localScale = new Vector3(5, 5, 1);
        // The turn keeps the edges off the pixel grid. The half diagonal is about 64 pixels, so
        // the whole square stays on the screen with black around it.
        square.transform.rotation = Quaternion.Euler(0, 0, 30);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(4, true)]
    [InlineData(8, true)]
    public void The_screen_has_smooth_edges_when_multisampled(int samples, bool smooth)
    {
        QualitySettings.antiAliasing = samples;
        RotatedSquare();
        _f.scope.host.RunFrame();
        // A long edge at a slant passes every coverage: 0 to all samples of a pixel, one level each.
        var levels = Levels(_f.device.ScreenPixel, 320, 180);
        // With 4 samples a pixel can be covered by 0, 1, 2, 3 or 4 of them, which makes 5 levels;
        // with one sample there is only black and white.
        Assert.Equal(smooth ? samples + 1 : 2, levels.Count);
        Assert.Equal(0, levels.Min);
        Assert.Equal(255, levels.Max);
    }

    [Fact]
    public void Every_stored_byte_reads_back_as_its_division_by_255()
    {
        // The counter is an int because a byte would wrap from 255 to 0 and the loop would not
        // end.
        for (int b = 0; b < 256; b++)
        {
            var lanes = SoftwareRasterizer.Over255(Vector128.Create((float)b));
            // Comparing the bits allows no rounding difference at all, where a tolerance would
            // hide one in the last place. The input is the same in all lanes, so the first one is
            // read.
            Assert.Equal(BitConverter.SingleToInt32Bits(b / 255f), BitConverter.SingleToInt32Bits(lanes.GetElement(0)));
        }
    }
}
