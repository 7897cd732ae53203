using Engine.Rendering;
using Engine.Testing;

namespace Engine.Tests.Rendering;

/// <summary>
/// The built-in stages the rasteriser paints inline give, byte for byte, what running each stage per fragment
/// gives: the same draws painted with the inline stages on and off, over blend modes, textures (which fall back),
/// tints, colours out of range, perspective, depth tests and writes, viewports, scissors and triangles reaching
/// past the target.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class InlineStageTests : IDisposable
{
    private const int Width = 150, Height = 100;

    private readonly EngineTestScope _scope = new();
    private readonly Texture2D _texture;

    public InlineStageTests()
    {
        _texture = TiledRasterTests.Noise(11, 4, 3, TextureWrapMode.Clamp);
    }

    public void Dispose() => _scope.Dispose();

    public enum Colours { InRange, OutOfRange, NotANumber }

    public enum Clip { None, Scissor, Viewport, FarPast }

    [Theory]
    [InlineData(Shader.Names.VertexColorTransparent, false, Colours.InRange, true, false, Clip.None)]
    [InlineData(Shader.Names.VertexColorTransparent, false, Colours.OutOfRange, false, false, Clip.Scissor)]
    [InlineData(Shader.Names.VertexColorTransparent, false, Colours.NotANumber, true, true, Clip.None)]
    [InlineData(Shader.Names.VertexColorOpaque, false, Colours.InRange, true, true, Clip.Viewport)]
    [InlineData(Shader.Names.VertexColorOpaque, false, Colours.OutOfRange, false, true, Clip.FarPast)]
    [InlineData(Shader.Names.TransparentColor, false, Colours.InRange, false, false, Clip.Scissor)]
    [InlineData(Shader.Names.TransparentColor, false, Colours.OutOfRange, true, false, Clip.FarPast)]
    [InlineData(Shader.Names.Sprite, false, Colours.InRange, true, false, Clip.None)]
    [InlineData(Shader.Names.Sprite, true, Colours.InRange, true, false, Clip.Scissor)]
    [InlineData(Shader.Names.UnlitTexture, false, Colours.OutOfRange, true, true, Clip.None)]
    [InlineData(Shader.Names.UnlitTexture, true, Colours.InRange, true, true, Clip.Viewport)]
    [InlineData("additive", false, Colours.InRange, true, false, Clip.None)]
    [InlineData("additive", false, Colours.OutOfRange, false, false, Clip.FarPast)]
    public void Inline_stages_paint_what_the_stages_run_per_fragment_paint(string shader, bool textured, Colours colours, bool depthTest, bool depthWrite, Clip clip)
    {
        var material = new Material(shader == "additive" ? TiledRasterTests.Additive.Value : Shader.Find(shader)!)
        {
            color = colours == Colours.OutOfRange ? new Color(1.4f, 0.7f, -0.2f, 0.8f) : new Color(0.9f, 0.75f, 1f, 0.6f),
        };
        if (textured) material.mainTexture = _texture;
        var depth = new DepthState(depthTest, depthWrite);
        var inline = new SoftwareSurface(Width, Height, 1);
        var perFragment = new SoftwareSurface(Width, Height, 1);
        var inlineRasterizer = new SoftwareRasterizer(Pixels);
        var perFragmentRasterizer = new SoftwareRasterizer(Pixels) { inlineStages = false };
        var full = new PixelRect(0, 0, Width, Height);
        var viewport = clip == Clip.Viewport ? new PixelRect(17, 9, 101, 77) : full;
        PixelRect? scissor = clip == Clip.Scissor ? new PixelRect(23, 31, 70, 40) : null;
        foreach (var surface in new[] { inline, perFragment })
        {
            // A varied ground to blend over, and depths to test against.
            surface.Clear(full, new Color32(30, 90, 160, 200), true);
            var ground = new SoftwareRasterizer(Pixels);
            var random = new System.Random(3);
            var groundMaterial = new Material(Shader.Find(Shader.Names.VertexColorOpaque)!);
            ground.Begin(surface, full, null, groundMaterial, null, new DepthState(true, true), StencilState.Off);
            for (int i = 0; i < 40; i++) ground.Add(Corner(random, Colours.InRange, false, 1.2f), Corner(random, Colours.InRange, false, 1.2f), Corner(random, Colours.InRange, false, 1.2f));
            ground.End();
        }
        foreach (var (rasterizer, surface) in new[] { (inlineRasterizer, inline), (perFragmentRasterizer, perFragment) })
        {
            var random = new System.Random(7);
            for (int draw = 0; draw < 6; draw++)
            {
                rasterizer.Begin(surface, viewport, scissor, material, null, depth, StencilState.Off);
                for (int i = 0; i < 30; i++)
                {
                    bool perspective = i % 3 == 0;
                    var a = Corner(random, colours, perspective, 1.3f);
                    var b = Corner(random, colours, perspective, clip == Clip.FarPast ? 3e4f : 1.3f);
                    rasterizer.Add(a, b, Corner(random, colours, perspective, 1.3f));
                }
                rasterizer.End();
            }
        }
        inline.Flush();
        perFragment.Flush();
        Assert.Equal(perFragment.color, inline.color);
        Assert.Equal(perFragment.DepthBuffer(), inline.DepthBuffer());
    }

    private (Color32[] pixels, int width, int height) Pixels(Texture texture) => (_texture.pixelData, _texture.width, _texture.height);

    private static SoftwareRasterizer.Vertex Corner(System.Random random, Colours colours, bool perspective, float spread)
    {
        float R(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
        float w = perspective ? R(0.4f, 2.5f) : 1f;
        var colour = colours switch
        {
            Colours.OutOfRange => new Color(R(-0.5f, 1.6f), R(-0.5f, 1.6f), R(-0.5f, 1.6f), R(-0.3f, 1.5f)),
            Colours.NotANumber when random.Next(4) == 0 => new Color(float.NaN, R(0, 1), R(0, 1), R(0, 1)),
            _ => new Color(R(0, 1), R(0, 1), R(0, 1), R(0.1f, 1)),
        };
        return new SoftwareRasterizer.Vertex(new Vector4(R(-spread, spread) * w, R(-spread, spread) * w, R(-1.1f, 1.1f) * w, w), colour,
            new Vector2(R(-1, 2), R(-1, 2)), new Vector2(R(0, 1), R(0, 1)));
    }
}
