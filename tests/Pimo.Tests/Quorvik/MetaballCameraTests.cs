/*
 * Checks the metaball effect from two sides. The scene tests put soft discs on their own layer,
 * which a second camera draws into a field texture, and read the finished picture back from a
 * recording device. The shader tests paint the same material once in runs of pixels and once per
 * fragment, and demand equal results. View, Disc and Dirt serve the first kind, Lump the second,
 * where fixed random seeds make a failure repeatable.
 */
using Engine;
using Engine.Rendering;
using Engine.Testing;
using Quorvik;
using Quorvik.Utils;

namespace Pimo.Tests.Quorvik;

/// <summary>The metaball look, drawn headless: soft discs close together blend into one lump of dirt.</summary>
[Collection(EngineCollection.Name)]
public sealed class MetaballCameraTests : IDisposable
{
    // The title's layer table puts the metaball layer at 15.
    private const int Layer = 15;
    private readonly EngineTestScope _scope = new();
    private readonly RecordingGraphicsDevice _device = new(160, 90);

    public MetaballCameraTests()
    {
        RenderingSystem.Install(_device);
    }

    public void Dispose()
    {
        _scope.Dispose();
    }

    /// <summary>
    /// The view is 4 units high on 90 pixels, 22.5 pixels a unit. The white background is what Dirt
    /// tells the dirt colour from.
    /// </summary>
    private static MetaballCamera View()
    {
        var o = new SceneObject("camera");
        o.transform.position = new Vector3(0f, 0f, -10f);
        var camera = o.AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = 2f;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = Color.white;
        var view = o.AddComponent<MetaballCamera>();
        view.DirtColor = new Color(0.6f, 0.4f, 0.2f, 1f);
        return view;
    }

    /// <summary>
    /// The quad is 1.2 units wide, so a disc reaches 0.6 to each side. Discs at -0.35 and 0.35
    /// overlap from -0.25 to 0.25, while those at 1.7 and 2.9 only meet at 2.3.
    /// </summary>
    private static void Disc(float x)
    {
        var o = new SceneObject("disc") { layer = Layer };
        o.transform.position = new Vector3(x, 0f, 0f);
        o.transform.localScale = new Vector3(1.2f, 1.2f, 1f);
        o.AddComponent<MeshFilter>().sharedMesh = Primitive.quadMesh;
        o.AddComponent<MeshRenderer>().sharedMaterial = MetaballCamera.FieldMaterial(MetaballCamera.FieldShape.Disc);
    }

    // Pixel column of a world x on the 160-pixel-wide view 2 × 2 × 16/9 units across.
    private static int Column(float x) => (int)(80 + x / (4f * 16f / 9f) * 160f);

    /// <summary>
    /// Samples row 45, the middle of 90, where the discs' centres lie. DirtColor is about (153,
    /// 102, 51) in bytes and passes both limits; white, at 255, fails them. For x = -0.35 the
    /// column is 80 - 7.875, cut to 72.
    /// </summary>
    private bool Dirt(float x)
    {
        var p = _device.ScreenPixel(Column(x), 45);
        return p.r < 200 && p.b < 120;
    }

    [Fact]
    public void Touching_discs_blend_into_one_lump_while_apart_they_stay_two()
    {
        var view = View();
        Disc(-0.35f);   // half their reach apart: one lump
        Disc(0.35f);
        Disc(1.7f);     // their whole reach apart: two
        Disc(2.9f);
        _scope.host.RunFrame();

        Assert.Equal((160, 90), (view.FieldTexture!.width, view.FieldTexture.height));
        // The field camera sees the metaball layer alone and the main camera everything but it, so
        // the raw discs do not show in the picture.
        Assert.Equal(1 << Layer, view.FieldCamera!.cullingMask);
        Assert.Equal(0, view.GetComponent<Camera>()!.cullingMask & (1 << Layer));
        Assert.True(Dirt(-0.35f) && Dirt(0f) && Dirt(0.35f), "the close pair is not one lump");
        Assert.True(Dirt(1.7f) && Dirt(2.9f), "the far pair is not drawn");
        Assert.False(Dirt(2.3f), "the far pair is joined");
        Assert.False(Dirt(-2.5f));

        // The field texture has to follow the screen's size by the next frame. It is read from the
        // view again, as a resize may replace it.
        _device.Resize(200, 100);
        _scope.host.RunFrame();
        Assert.Equal((200, 100), (view.FieldTexture!.width, view.FieldTexture.height));
    }

    [Fact]
    public void On_a_slow_device_the_camera_draws_as_before()
    {
        // Set before View adds the component, so that it is already in force when the component
        // starts. The component then turns itself off and leaves the main camera's mask at -1,
        // every layer, the metaball layer included.
        DeviceUtil.ForceSlowDevice = true;
        var view = View();
        _scope.host.RunFrame();
        Assert.False(view.enabled);
        Assert.Null(view.FieldCamera);
        Assert.Equal(-1, view.GetComponent<Camera>()!.cullingMask);
    }

    private static readonly int Threshold = Shader.PropertyToID("_Threshold"), Mode = Shader.PropertyToID("_Mode");

    /// <summary>
    /// Each row is one mix of shader, wrap mode, depth use and clipping. The value is a cut for the
    /// threshold shader and a shape mode for the field shader; sparse picks the mostly empty field
    /// over plain noise.
    /// </summary>
    [Theory]
    [InlineData(MetaballCamera.ThresholdShaderName, 0.5f, TextureWrapMode.Clamp, true, true, InlineStagePainting.Clip.None, false)]
    [InlineData(MetaballCamera.ThresholdShaderName, 0.35f, TextureWrapMode.Repeat, true, false, InlineStagePainting.Clip.Scissor, false)]
    [InlineData(MetaballCamera.ThresholdShaderName, 0.6f, TextureWrapMode.Clamp, false, true, InlineStagePainting.Clip.FarPast, false)]
    [InlineData(MetaballCamera.ThresholdShaderName, 0.45f, TextureWrapMode.Mirror, true, true, InlineStagePainting.Clip.Viewport, false)]
    [InlineData(MetaballCamera.ThresholdShaderName, 0.45f, TextureWrapMode.Clamp, true, true, InlineStagePainting.Clip.None, true)]
    [InlineData(MetaballCamera.ThresholdShaderName, 0.3f, TextureWrapMode.Repeat, false, false, InlineStagePainting.Clip.Viewport, true)]
    [InlineData(MetaballCamera.ThresholdShaderName, 0.5f, TextureWrapMode.Mirror, true, false, InlineStagePainting.Clip.FarPast, true)]
    [InlineData(MetaballCamera.FieldShaderName, 0f, TextureWrapMode.Clamp, true, true, InlineStagePainting.Clip.None, false)]
    [InlineData(MetaballCamera.FieldShaderName, 1f, TextureWrapMode.Clamp, true, false, InlineStagePainting.Clip.Scissor, false)]
    [InlineData(MetaballCamera.FieldShaderName, 2f, TextureWrapMode.Clamp, false, false, InlineStagePainting.Clip.FarPast, false)]
    public void The_field_and_threshold_painted_in_runs_are_what_they_paint_per_fragment(string shader, float value, TextureWrapMode wrap, bool depthTest,
        bool depthWrite, InlineStagePainting.Clip clip, bool sparse)
    {
        // The shaders have to be registered before Shader.Find can look them up by name.
        MetaballCamera.EnsureShaders();
        var random = new System.Random(9);
        // Noise all over, or a field as the screen's mostly is: empty (red 0, where runs are one colour) but for two
        // lumps, one reaching the texture's edge.
        var (w, h) = sparse ? (60, 40) : (13, 9);
        var field = new Texture2D(w, h) { filterMode = FilterMode.Bilinear, wrapMode = wrap };
        // Texels are filled row by row, x = i % w and y = i / w. In the sparse field only red
        // holds the lumps; green and alpha stay noisy even where red is 0, so an empty stretch is
        // not made of equal texels.
        field.SetPixels32([.. Enumerable.Range(0, w * h).Select(i => sparse
            ? new Color32(Lump(i % w, i / w), (byte)random.Next(256), 0, (byte)random.Next(256))
            : new Color32((byte)random.Next(256), 0, 0, 255))]);
        field.Apply();
        var material = new Material(Shader.Find(shader)!) { mainTexture = field, color = new Color(0.6f, 0.4f, 0.2f, 0.9f) };
        // The threshold's cut, or the field shape's mode (solid, strip, disc).
        material.SetFloat(shader == MetaballCamera.ThresholdShaderName ? Threshold : Mode, value);
        // The flag alone differs between the two calls: true paints in runs, false per fragment.
        // Depths are compared as well as colours.
        var inline = InlineStagePainting.Paint(material, true, depthTest, depthWrite, clip, InlineStagePainting.Colours.InRange);
        var perFragment = InlineStagePainting.Paint(material, false, depthTest, depthWrite, clip, InlineStagePainting.Colours.InRange);
        Assert.Equal(perFragment.colours, inline.colours);
        Assert.Equal(perFragment.depths, inline.depths);
    }

    [Theory]
    [InlineData(TextureWrapMode.Clamp, FilterMode.Bilinear, 0.3f)]
    [InlineData(TextureWrapMode.Repeat, FilterMode.Bilinear, 0.05f)]
    [InlineData(TextureWrapMode.Mirror, FilterMode.Point, 0.45f)]
    public void The_threshold_colours_a_run_as_it_colours_each_of_its_pixels(TextureWrapMode wrap, FilterMode filter, float threshold)
    {
        MetaballCamera.EnsureShaders();
        var random = new System.Random(5);
        var field = new Texture2D(60, 40) { filterMode = filter, wrapMode = wrap };
        field.SetPixels32([.. Enumerable.Range(0, 60 * 40).Select(i => new Color32(Lump(i % 60, i / 60), (byte)random.Next(256), 0, (byte)random.Next(256)))]);
        field.Apply();
        var material = new Material(Shader.Find(MetaballCamera.ThresholdShaderName)!) { mainTexture = field, color = new Color(0.6f, 0.4f, 0.2f, 0.9f) };
        material.SetFloat(Threshold, threshold);
        // Blocks of 8 × 8 pixels of pictures of the field at scales from a fifth of a texel to one and a half a pixel,
        // here and there from −0.2 to 1.2 (past the edges), and a block with a NaN in it.
        var uvs = new List<Vector2>();
        for (int b = 0; b < 600; b++)
        {
            var corner = new Vector2((float)random.NextDouble() * 1.4f - 0.2f, (float)random.NextDouble() * 1.4f - 0.2f);
            // The step is 0.2 to 1.5 texels of the 60-texel width. The factor 1.5 on y below is 60
            // / 40, which makes the step the same number of texels down the 40 rows.
            float step = (0.2f + 1.3f * (float)random.NextDouble()) / 60f;
            // Adds 64 coordinates a block, row by row, matching the run length of 64 passed to
            // StageColours. In block 0 the whole fourth row has NaN for its x.
            for (int y = 0; y < 8; y++)
                for (int x = 0; x < 8; x++)
                    uvs.Add(b == 0 && y == 3 ? new Vector2(float.NaN, 0.5f) : corner + step * new Vector2(x + 0.5f, (y + 0.5f) * 1.5f));
        }
        var (perFragment, inRuns) = InlineStagePainting.StageColours(material, [.. uvs], 64);
        // Comparing bit patterns is stricter than comparing floats: it also tells 0 from -0 and
        // one NaN from another.
        static int[] Bits(Color[] colours) => [.. colours.SelectMany(c => new[] { c.r, c.g, c.b, c.a }).Select(BitConverter.SingleToInt32Bits)];
        Assert.Equal(Bits(perFragment), Bits(inRuns));
        // Not all of it empty field: some pixels are dirt, some edge.
        Assert.Contains(perFragment, c => c.a > 0.8f);
        Assert.Contains(perFragment, c => c.a is > 0.05f and < 0.8f);
    }

    // Two soft lumps of field on the 60 × 40 texture.
    private static byte Lump(int x, int y)
    {
        // Falls from 1 at a lump's centre to 0 at distance r and beyond. Three texels from the
        // centre of the second lump it is 1 - 9/25 = 0.64, which becomes red 163. That lump is
        // centred on column 59, the last, so the wrap mode affects what is sampled there. The Min
        // keeps the sum within a byte.
        static float Reach(float dx, float dy, float r) => Math.Max(0f, 1f - (dx * dx + dy * dy) / (r * r));
        return (byte)(255f * Math.Min(1f, Reach(x - 20, y - 14, 7f) + Reach(x - 59, y - 30, 5f)));
    }
}
