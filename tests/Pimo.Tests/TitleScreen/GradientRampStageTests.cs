/*
 * Paints one gradient ramp material twice, once in runs of pixels and once per fragment, and
 * requires equal colours and depths. Both paintings share the material, depth settings and
 * clipping, so the painting path is the one thing that differs.
 */
using Engine;
using Engine.Rendering;
using Engine.Testing;
using PimoApp.TitleScreen;
using Clip = Engine.Testing.InlineStagePainting.Clip;
using Colours = Engine.Testing.InlineStagePainting.Colours;

namespace Pimo.Tests.TitleScreen;

/// <summary>
/// The backdrop's gradient ramp, painted headless a run of pixels at a time, gives byte for byte what its stage run
/// per fragment gives, over progress in and out of range, ramps point-sampled and filtered, depth and clipping.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class GradientRampStageTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    public GradientRampStageTests()
    {
        // The shader is found by name in the test and used without a null check, so the rendering
        // system and the asset sets have to be registered first.
        RenderingSystem.Install();
        PimoNavigation.NavigationAssets.Register();
        TitleScreenAssets.Register();
    }

    public void Dispose() => _scope.Dispose();

    private static readonly int Progress = Shader.PropertyToID("_Progress");

    /// <summary>
    /// Progress is taken inside 0 to 1, below it (-0.5) and above it (1.7). Each row has another
    /// clip, and depth testing and depth writing are each off once.
    /// </summary>
    [Theory]
    [InlineData(0.3f, FilterMode.Bilinear, true, true, Clip.None)]
    [InlineData(-0.5f, FilterMode.Bilinear, true, false, Clip.Scissor)]
    [InlineData(1.7f, FilterMode.Point, false, true, Clip.Viewport)]
    [InlineData(0.62f, FilterMode.Bilinear, true, true, Clip.FarPast)]
    public void The_ramp_painted_in_runs_is_the_ramp_painted_per_fragment(float progress, FilterMode filter, bool depthTest, bool depthWrite, Clip clip)
    {
        // The fixed seed gives the same ramp on each run, so a failure can be repeated. Random
        // texels make reading a neighbouring one show up as a different colour.
        var random = new System.Random(5);
        var ramp = new Texture2D(5, 16) { filterMode = filter, wrapMode = TextureWrapMode.Clamp };
        ramp.SetPixels32([.. Enumerable.Range(0, 5 * 16).Select(_ => new Color32((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), 255))]);
        ramp.Apply();
        var material = new Material(Shader.Find(TitleScreenAssets.GradientRampShaderName)!) { mainTexture = ramp };
        material.SetFloat(Progress, progress);
        var inline = InlineStagePainting.Paint(material, true, depthTest, depthWrite, clip, Colours.InRange);
        var perFragment = InlineStagePainting.Paint(material, false, depthTest, depthWrite, clip, Colours.InRange);
        Assert.Equal(perFragment.colours, inline.colours);
        Assert.Equal(perFragment.depths, inline.depths);
    }
}
