/*
 * Compares the rasteriser's fast paths with the plain per-fragment results they stand for. One
 * theory paints each draw twice through InlineStagePainting, with inline stages on and then off,
 * and wants equal colours and depths. Two others check the texture sampler: SampleRed against a
 * full Sample, and ReadsRedZero against SampleRed at many points of each box. SpanShader pairs
 * GLSL source with LevelStage, which offers both a per-fragment and a per-run form, so that the
 * first theory can cover stages that colour runs.
 */
using Engine.Rendering;
using Engine.Testing;
using Clip = Engine.Testing.InlineStagePainting.Clip;
using Colours = Engine.Testing.InlineStagePainting.Colours;

namespace Engine.Tests.Rendering;

/// <summary>
/// The stages the rasteriser paints inline give, byte for byte, what running each stage per fragment gives: the same
/// draws painted with the inline stages on and off, over blend modes, textures (which fall back), tints, colours out
/// of range, perspective, depth tests and writes, viewports, scissors and triangles reaching past the target; and a
/// registered stage that colours runs of pixels, reading a texture at the pixels' uvs, a value and the tint.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class InlineStageTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so each gets its own scope. Field initialisers
    /// run before the constructor body, so the scope exists before the texture is made.
    /// </summary>
    private readonly EngineTestScope _scope = new();
    private readonly Texture2D _texture;

    public InlineStageTests()
    {
        _texture = TiledRasterTests.Noise(11, 4, 3, TextureWrapMode.Clamp);
    }

    public void Dispose() => _scope.Dispose();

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
    [InlineData("span", true, Colours.InRange, true, true, Clip.None)]
    [InlineData("span", true, Colours.OutOfRange, true, false, Clip.Scissor)]
    [InlineData("span", true, Colours.InRange, false, true, Clip.FarPast)]
    [InlineData("span", false, Colours.InRange, true, true, Clip.Viewport)]
    public void Inline_stages_paint_what_the_stages_run_per_fragment_paint(string shader, bool textured, Colours colours, bool depthTest, bool depthWrite, Clip clip)
    {
        // The two short names are not looked up with Shader.Find; they stand for test shaders held
        // in Lazy fields, which are built when a case first asks for them.
        var material = new Material(shader switch
        {
            "additive" => TiledRasterTests.Additive.Value,
            "span" => SpanShader.Value,
            _ => Shader.Find(shader)!,
        })
        {
            // The out-of-range tint goes past both ends, 1.4 in red and -0.2 in blue, so a path
            // that clamps at a different step gives different bytes. The NotANumber case keeps the
            // ordinary tint.
            color = colours == Colours.OutOfRange ? new Color(1.4f, 0.7f, -0.2f, 0.8f) : new Color(0.9f, 0.75f, 1f, 0.6f),
        };
        if (shader == "span") material.SetFloat(Level, 0.7f);
        if (textured) material.mainTexture = _texture;
        // Only the second argument differs between the two calls. Any other difference would make
        // the comparison below meaningless.
        var inline = InlineStagePainting.Paint(material, true, depthTest, depthWrite, clip, colours);
        var perFragment = InlineStagePainting.Paint(material, false, depthTest, depthWrite, clip, colours);
        // The comparison is exact, with no tolerance. Depths are compared too, since a path could
        // paint the right colours and still write the wrong depth.
        Assert.Equal(perFragment.colours, inline.colours);
        Assert.Equal(perFragment.depths, inline.depths);
    }

    [Theory]
    [InlineData(FilterMode.Bilinear, TextureWrapMode.Clamp)]
    [InlineData(FilterMode.Bilinear, TextureWrapMode.Repeat)]
    [InlineData(FilterMode.Bilinear, TextureWrapMode.Mirror)]
    [InlineData(FilterMode.Point, TextureWrapMode.Repeat)]
    public void A_red_read_is_the_reads_red(FilterMode filter, TextureWrapMode wrap)
    {
        var texture = TiledRasterTests.Noise(5, 7, 5, wrap);
        texture.filterMode = filter;
        // The callback hands the fragment a texture's pixels and size. The draw is begun before a
        // sampler is asked for, the same order as in the box test below.
        var fragment = new SoftwareFragment(t => (((Texture2D)t).pixelData, t.width, t.height));
        fragment.BeginDraw(new Material(Shader.Find(Shader.Names.Sprite)!), null);
        var sampler = fragment.Sampler(texture);
        // The fixed seed repeats the same points on every run, so a failure can be reproduced.
        var random = new System.Random(2);
        for (int i = 0; i < 2000; i++)
        {
            // Coordinates run from -1 up to 2, a full texture width beyond each end, so the wrap
            // mode decides many of the reads.
            var at = new Vector2((float)random.NextDouble() * 3f - 1f, (float)random.NextDouble() * 3f - 1f);
            // Comparing bits is stricter than comparing floats: 0 and -0 are equal as floats but
            // differ here.
            Assert.Equal(BitConverter.SingleToInt32Bits(fragment.Sample(texture, at).r), BitConverter.SingleToInt32Bits(sampler.SampleRed(at)));
        }
    }

    [Theory]
    [InlineData(FilterMode.Bilinear, TextureWrapMode.Clamp)]
    [InlineData(FilterMode.Bilinear, TextureWrapMode.Repeat)]
    [InlineData(FilterMode.Bilinear, TextureWrapMode.Mirror)]
    [InlineData(FilterMode.Point, TextureWrapMode.Clamp)]
    [InlineData(FilterMode.Point, TextureWrapMode.Mirror)]
    public void A_box_told_to_read_red_zero_reads_zero_everywhere_in_it(FilterMode filter, TextureWrapMode wrap)
    {
        // Red 0 (the other channels not) but for two texels of the faintest red, one at the texture's edge.
        const int W = 12, H = 9;
        var texture = new Texture2D(W, H) { filterMode = filter, wrapMode = wrap };
        var texels = Enumerable.Repeat(new Color32(0, 200, 90, 255), W * H).ToArray();
        // The two red texels are column 5 of row 4 and the last column, 11, of row 2. A red of 1
        // out of 255 is the smallest that is not zero, so a box test that rounds it away is
        // caught.
        texels[4 * W + 5] = new Color32(1, 0, 0, 0);
        texels[2 * W + W - 1] = new Color32(1, 0, 0, 0);
        texture.SetPixels32(texels);
        texture.Apply();
        var fragment = new SoftwareFragment(t => (((Texture2D)t).pixelData, t.width, t.height));
        fragment.BeginDraw(new Material(Shader.Find(Shader.Names.Sprite)!), null);
        var sampler = fragment.Sampler(texture);
        var random = new System.Random(4);
        int zero = 0;
        for (int i = 0; i < 4000; i++)
        {
            // Boxes of up to two texels, some crossing the texture's ends.
            var min = new Vector2((float)random.NextDouble() * 1.4f - 0.2f, (float)random.NextDouble() * 1.4f - 0.2f);
            var max = min + new Vector2((float)random.NextDouble() * 2f / W, (float)random.NextDouble() * 2f / H);
            // Only a true answer is a promise to verify. A false one is skipped here, because the
            // sampler may decline a box that would in fact read zero.
            if (!sampler.ReadsRedZero(min, max)) continue;
            zero++;
            for (int k = 0; k < 40; k++)
            {
                // The four corners come first, being the extreme reads of the box, then 36 random
                // points inside it.
                var at = k switch
                {
                    0 => min,
                    1 => max,
                    2 => new Vector2(min.x, max.y),
                    3 => new Vector2(max.x, min.y),
                    _ => min + (max - min) * new Vector2((float)random.NextDouble(), (float)random.NextDouble()),
                };
                // All 32 bits must be zero, so a red of -0 fails as well.
                Assert.True(BitConverter.SingleToInt32Bits(sampler.SampleRed(at)) == 0, $"{at.x}, {at.y} in {min}…{max} reads red");
            }
        }
        // Without this count, a sampler that answered false to every box would pass the loop with
        // nothing checked.
        Assert.True(zero > 1000, $"only {zero} boxes read zero");

        // Next to the red texel (a box whose reads blend it) and away from it; what it cannot vouch for.
        static float U(float texel) => texel / W;
        // U and V turn texel units into uvs. Texel k spans k to k + 1 with its centre at k + 0.5,
        // so U(5.2f) lies inside column 5, left of its centre.
        static float V(float texel) => texel / H;
        Assert.False(sampler.ReadsRedZero(new Vector2(U(5.2f), V(4.2f)), new Vector2(U(5.4f), V(4.4f))));
        // Only the upper corner of this box, at 5.1 and 4.1, enters the red texel, so the answer
        // must take in the whole box and not just its lower corner.
        Assert.False(sampler.ReadsRedZero(new Vector2(U(3f), V(3f)), new Vector2(U(5.1f), V(4.1f))));
        // A bilinear read in this box blends columns 1 and 2 of rows 6 and 7, none of them red.
        Assert.True(sampler.ReadsRedZero(new Vector2(U(1.6f), V(6.6f)), new Vector2(U(2.4f), V(7.4f))));
        // Rows wider than a vector of texels, the red one last.
        Assert.False(sampler.ReadsRedZero(new Vector2(U(0.6f), V(2.5f)), new Vector2(U(11.4f), V(2.5f))));
        Assert.True(sampler.ReadsRedZero(new Vector2(U(0.6f), V(7.5f)), new Vector2(U(10.4f), V(7.5f))));
        // The box accepted above with its corners swapped: a minimum greater than the maximum must
        // give false. The next two lines ask the same for NaN and infinity.
        Assert.False(sampler.ReadsRedZero(new Vector2(U(2.4f), V(7.4f)), new Vector2(U(1.6f), V(6.6f))));
        Assert.False(sampler.ReadsRedZero(new Vector2(float.NaN, V(7f)), new Vector2(U(2f), V(7f))));
        Assert.False(sampler.ReadsRedZero(new Vector2(U(2f), V(7f)), new Vector2(float.PositiveInfinity, V(7f))));
        // Past the lower left corner: a clamped read reads the corner texel, a wrapped one the far side it cannot vouch for.
        Assert.Equal(wrap == TextureWrapMode.Clamp, sampler.ReadsRedZero(new Vector2(-3f, -3f), new Vector2(U(0.5f), V(0.5f))));
    }

    /// <summary>
    /// The test's SetFloat and the stage's GetFloat share this id, so the level set on the material
    /// is the one the stage reads.
    /// </summary>
    private static readonly int Level = Shader.PropertyToID("_Level");

    /// <summary>A test program whose stage colours runs of pixels: the texture read at the uv, scaled by "_Level" and tinted.</summary>
    private static readonly Lazy<Shader> SpanShader = new(() =>
    {
        // Lazy keeps registration to a single run, however many cases use the shader. The GLSL
        // main and LevelStage state the same formula and have to be changed together.
        var shader = Shader.Register("""
            #name Test/Raster Span
            #queue 3000
            #blend alpha
            #zwrite off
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
            uniform sampler2D _MainTex;
            uniform vec4 _Color;
            uniform float _Level;
            out vec4 finalColor;
            void main() { finalColor = texture(_MainTex, uv) * _Level * _Color; }
            """, "test");
        // The C# stage is tied to the shader by its name, so it has to be registered under the
        // name the source declares.
        SoftwarePrograms.Register(shader.name, new LevelStage());
        return shader;
    });

    /// <summary>
    /// Fragment and Span must agree to the last bit. Both multiply sample, level and tint in that
    /// order, since float rounding can change when the order does.
    /// </summary>
    private sealed class LevelStage : ISoftwareSpanStage
    {
        public Color Fragment(SoftwareFragment f) => f.Sample(f.mainTexture, f.uv) * f.GetFloat(Level) * f.tint;

        /// <summary>
        /// The sampler, level and tint are fetched once for the run, as they do not vary within a
        /// draw. One colour is written per uv, so colours must be at least as long as uvs.
        /// </summary>
        public void Span(SoftwareFragment draw, ReadOnlySpan<Vector2> uvs, Span<Color> colours)
        {
            var texture = draw.Sampler(draw.mainTexture);
            float level = draw.GetFloat(Level);
            var tint = draw.tint;
            for (int i = 0; i < uvs.Length; i++) colours[i] = texture.Sample(uvs[i]) * level * tint;
        }
    }
}
