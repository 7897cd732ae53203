using Engine.Rendering;

namespace Engine.Testing;

/// <summary>
/// Paints one material's draws into a single-sample target as the headless rasteriser does, with the stages it paints
/// inline on or off, so a test can require the two pictures to be equal: a varied ground of opaque triangles first
/// (colours to blend over, depths to test against), then six draws of thirty triangles (a third in perspective, uvs
/// from −1 to 2), clipped as asked.
/// </summary>
public static class InlineStagePainting
{
    public const int Width = 150, Height = 100;

    public enum Colours { InRange, OutOfRange, NotANumber }

    public enum Clip { None, Scissor, Viewport, FarPast }

    /// <summary>The colour and depth buffers the draws leave.</summary>
    public static (Color32[] colours, float[] depths) Paint(Material material, bool inline, bool depthTest, bool depthWrite, Clip clip, Colours colours)
    {
        var surface = new SoftwareSurface(Width, Height, 1);
        var full = new PixelRect(0, 0, Width, Height);
        var viewport = clip == Clip.Viewport ? new PixelRect(17, 9, 101, 77) : full;
        PixelRect? scissor = clip == Clip.Scissor ? new PixelRect(23, 31, 70, 40) : null;
        surface.Clear(full, new Color32(30, 90, 160, 200), true);
        var ground = new SoftwareRasterizer(Pixels);
        var random = new System.Random(3);
        var groundMaterial = new Material(Shader.Find(Shader.Names.VertexColorOpaque)!);
        ground.Begin(surface, full, null, groundMaterial, null, new DepthState(true, true), StencilState.Off);
        for (int i = 0; i < 40; i++) ground.Add(Corner(random, Colours.InRange, false, 1.2f), Corner(random, Colours.InRange, false, 1.2f), Corner(random, Colours.InRange, false, 1.2f));
        ground.End();

        var rasterizer = new SoftwareRasterizer(Pixels) { inlineStages = inline };
        var depth = new DepthState(depthTest, depthWrite);
        random = new System.Random(7);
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
        surface.Flush();
        return (surface.color, surface.DepthBuffer());
    }

    /// <summary>
    /// What the stage registered for the material's shader, one that colours runs of pixels, writes before blending at
    /// each of these uvs: run per fragment, and handed <paramref name="run"/> uvs at a time, as the rasteriser hands a
    /// block's; to be compared bit for bit (a blend can hide a colour, at alpha 0).
    /// </summary>
    public static (Color[] perFragment, Color[] inRuns) StageColours(Material material, Vector2[] uvs, int run)
    {
        var program = SoftwarePrograms.For(material.shader, out var stage);
        if (stage is null) throw new ArgumentException($"{material.shader.name} has no stage that colours runs", nameof(material));
        var fragment = new SoftwareFragment(Pixels);
        fragment.BeginDraw(material, null);
        var perFragment = new Color[uvs.Length];
        for (int i = 0; i < uvs.Length; i++)
        {
            fragment.At(1f, 0f, 0f);
            fragment.color = Color.white;
            fragment.uv = uvs[i];
            fragment.uv2 = uvs[i];
            perFragment[i] = program(fragment);
        }
        var inRuns = new Color[uvs.Length];
        for (int i = 0; i < uvs.Length; i += run)
        {
            int n = Math.Min(run, uvs.Length - i);
            stage.Span(fragment, uvs.AsSpan(i, n), inRuns.AsSpan(i, n));
        }
        return (perFragment, inRuns);
    }

    private static (Color32[] pixels, int width, int height) Pixels(Texture texture) => texture is Texture2D t
        ? (t.pixelData, t.width, t.height)
        : throw new NotSupportedException("the inline stage painting reads only 2D textures");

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
