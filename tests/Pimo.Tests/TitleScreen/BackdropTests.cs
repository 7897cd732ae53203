/*
 * Tests the backdrop components that hand colours and a progress value to a shader through the
 * renderer's property block. The ramp variants bake a list of gradients into a texture, one column
 * per gradient; the two-colour variant blends neighbouring colour pairs. Tests build a scene
 * object with Backdrop, set its properties, run a frame or call CreateColorRamp, and read the
 * outcome back with Block.
 */
using Engine;
using Engine.Rendering;
using Engine.Testing;
using PimoApp.TitleScreen;
using PimoUtils;

namespace Pimo.Tests.TitleScreen;

/// <summary>The gradient ramp backdrops and the two-colour variant.</summary>
[Collection(EngineCollection.Name)]
public sealed class BackdropTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test gets its own scope
    /// and Dispose ends it afterwards.
    /// </summary>
    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Reads back what the component set on its renderer, which is the only route by which the
    /// tests see the shader values.
    /// </summary>
    private static MaterialPropertyBlock Block(Renderer renderer)
    {
        var block = new MaterialPropertyBlock();
        renderer.GetPropertyBlock(block);
        return block;
    }

    private static Engine.Gradient TwoColours(Color bottom, Color top)
    {
        var gradient = new Engine.Gradient();
        gradient.SetKeys([new GradientColorKey(bottom, 0f), new GradientColorKey(top, 1f)], [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 1f)]);
        return gradient;
    }

    /// <summary>
    /// The component goes on last, so the mesh filter and renderer already exist when it looks for
    /// them. Passing false leaves both out.
    /// </summary>
    private static T Backdrop<T>(bool renderer = true) where T : ScriptComponent
    {
        var sky = new SceneObject("Sky");
        if (renderer) sky.AddComponent<MeshFilter>();
        if (renderer) sky.AddComponent<MeshRenderer>();
        return sky.AddComponent<T>();
    }

    /// <summary>
    /// No gradients are added, so running one frame must supply the default column. Row 64 is
    /// expected near 64 / 127 · 255 ≈ 128.5, hence the range of 127 to 129.
    /// </summary>
    [Fact]
    public void An_empty_list_becomes_one_black_to_white_column_handed_to_the_shader_with_the_progress()
    {
        var sky = Backdrop<Branding.Menagro.Gradient>();
        sky.Progress = 0.3f;
        _scope.host.RunFrames(1);
        var ramp = sky.ColorRamp;
        Assert.Equal((1, 128), (ramp.width, ramp.height));
        Assert.Equal(FilterMode.Bilinear, ramp.filterMode);
        Assert.Equal(TextureWrapMode.Clamp, ramp.wrapMode);
        Assert.Equal(new Color32(0, 0, 0, 255), (Color32)ramp.GetPixel(0, 0));
        Assert.Equal(new Color32(255, 255, 255, 255), (Color32)ramp.GetPixel(0, 127));
        // Row j holds the gradient at j / 127, to 8 bits.
        Assert.InRange(((Color32)ramp.GetPixel(0, 64)).r, 127, 129);
        var block = Block(sky.Renderer!);
        Assert.Same(ramp, block.GetTexture("_MainTex"));
        Assert.Equal(0.3f, block.GetFloat("_Progress"));
    }

    /// <summary>
    /// The same texture object must survive a rebuild while the number of gradients matches its
    /// width. A third gradient forces a new, wider texture, and the property block must then point
    /// to that one and not the old one.
    /// </summary>
    [Fact]
    public void Each_gradient_is_a_column_and_a_ramp_of_the_right_size_is_kept()
    {
        var sky = Backdrop<Jolvar.Project.Gradient>();
        sky.GradientColors.Add(TwoColours(Color.red, Color.blue));
        sky.GradientColors.Add(TwoColours(Color.green, Color.white));
        sky.CreateColorRamp();
        var ramp = sky.ColorRamp;
        Assert.Equal(2, ramp.width);
        Assert.Equal(new Color32(255, 0, 0, 255), (Color32)ramp.GetPixel(0, 0));
        Assert.Equal(new Color32(0, 0, 255, 255), (Color32)ramp.GetPixel(0, 127));
        Assert.Equal(new Color32(0, 255, 0, 255), (Color32)ramp.GetPixel(1, 0));
        sky.CreateColorRamp();
        Assert.Same(ramp, sky.ColorRamp);
        sky.GradientColors.Add(TwoColours(Color.black, Color.black));
        sky.CreateColorRamp();
        Assert.NotSame(ramp, sky.ColorRamp);
        Assert.Equal(3, sky.ColorRamp.width);
        Assert.Same(sky.ColorRamp, Block(sky.Renderer!).GetTexture("_MainTex"));
    }

    /// <summary>
    /// No frame is run between writing and reading, so the setter itself has to clamp to 0..1 and
    /// update the property block.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(0.75f, 0.75f)]
    public void Progress_is_clamped_and_handed_over_at_once(float written, float read)
    {
        var sky = Backdrop<Branding.Fiesko.Gradient>();
        sky.Progress = written;
        Assert.Equal(read, sky.Progress);
        Assert.Equal(read, Block(sky.Renderer!).GetFloat("_Progress"));
    }

    /// <summary>
    /// The list staying empty after a frame is the sign that setup was skipped.
    /// </summary>
    [Fact]
    public void Without_a_renderer_no_ramp_is_made()
    {
        var sky = Backdrop<Branding.Brumel.Gradient>(renderer: false);
        _scope.host.RunFrames(1);
        Assert.Empty(sky.GradientColors);
    }

    /// <summary>
    /// Progress is spread over the gaps between pairs: with three pairs, 0.5 lands on pair 1, whose
    /// value is 1 / 2. At 0.25 the blend between pairs 0 and 1 is 0.5001 / 1.0001, slightly over
    /// half, giving about 0.250025. Compared at five decimals, a plain 0.25 would fail. A single
    /// pair is used whatever the progress.
    /// </summary>
    [Theory]
    [InlineData(0, 0.5f, 0f)]
    [InlineData(1, 0.9f, 0f)]
    [InlineData(3, 0.5f, 0.5f)]
    [InlineData(3, 0.25f, 0.5f * 0.5001f / 1.0001f)]
    [InlineData(3, 1f, 1f)]
    [InlineData(3, 0f, 0f)]
    public void The_two_colour_variant_blends_the_pairs_around_its_progress(int pairs, float progress, float expected)
    {
        var sky = Backdrop<Branding.Kubrit.Gradient>();
        // Pair i has a top of red i / 2 and a bottom of green i / 2.
        for (int i = 0; i < pairs; i++) sky.Pairs.Add(new(new Color(i / 2f, 0, 0), new Color(0, i / 2f, 0)));
        sky.Progress = progress;
        _scope.host.RunFrames(1);
        var block = Block(sky.GetComponent<Renderer>()!);
        var top = block.GetColor("_TopColor");
        var bottom = block.GetColor("_BottomColor");
        // Without pairs there is nothing to blend, so fixed colours are expected and the row's
        // expected value is not used.
        if (pairs == 0)
        {
            Assert.Equal(Color.black, top);
            Assert.Equal(Color.white, bottom);
            return;
        }
        Assert.Equal(expected, top.r, 5);
        Assert.Equal(expected, bottom.g, 5);
    }
}
