/*
 * Imports small SVG documents through VectorArt.Import and compares the extent of the resulting
 * vertices with the expected viewport size divided by pixels per unit.
 */
using Engine;
using PimoVectorGraphics;

namespace Pimo.Tests.Sprites;

/// <summary>How much of a drawing survives compilation into an image: the document's own viewport, however it is given.</summary>
[Collection(Engine.Testing.EngineCollection.Name)]
public class ArtViewportTests
{
    /// <summary>
    /// Must be a constant, because the interpolated strings in the attributes below are only
    /// allowed when their parts are constant.
    /// </summary>
    private const string Ns = "xmlns='http://www.w3.org/2000/svg'";

    /// <summary>
    /// Width 20 with a 10 × 5 viewBox takes its height from the ratio, 20 × 5 / 10 = 10. Without
    /// any size the content's own extent counts, and content larger than the viewport is cut to it.
    /// At 2 pixels per unit 20 becomes 10, at 0.5 it becomes 40.
    /// </summary>
    [Theory]
    [InlineData($"<svg {Ns} viewBox='0 0 10 10'><rect width='10' height='10'/></svg>", 1f, 10f, 10f)]
    [InlineData($"<svg {Ns} width='100%' height='100%' viewBox='0 0 10 10'><rect width='10' height='10'/></svg>", 1f, 10f, 10f)]
    [InlineData($"<svg {Ns} width='20' viewBox='0 0 10 5'><rect width='10' height='5'/></svg>", 1f, 20f, 10f)]
    [InlineData($"<svg {Ns} viewBox='0 0 10 10'><rect width='30' height='30'/></svg>", 1f, 10f, 10f)]
    [InlineData($"<svg {Ns}><rect width='10' height='10'/></svg>", 1f, 10f, 10f)]
    [InlineData($"<svg {Ns} width='20' height='20'><rect width='20' height='20'/></svg>", 2f, 10f, 10f)]
    [InlineData($"<svg {Ns} width='20' height='20'><rect width='40' height='40'/></svg>", 2f, 10f, 10f)]
    [InlineData($"<svg {Ns} width='20' height='20'><rect width='20' height='20'/></svg>", 0.5f, 40f, 40f)]
    public void The_image_covers_the_viewport_in_image_units(string svg, float pixelsPerUnit, float width, float height)
    {
        var options = new TessellationOptions
        { StepDistance = 1000, MaxCordDeviation = 0.05f, MaxTanAngleDeviation = 0.05f, SamplingStepSize = 0.01f };
        var image = VectorArt.Import(svg, 90f, pixelsPerUnit, options, 16);
        var v = image.vertices;
        // Checked first, since Min and Max throw on an empty sequence.
        Assert.NotEmpty(v);
        Assert.Equal(0f, v.Min(p => p.position.x), 3);
        Assert.Equal(0f, v.Min(p => p.position.y), 3);
        Assert.Equal(width, v.Max(p => p.position.x), 3);
        Assert.Equal(height, v.Max(p => p.position.y), 3);
    }
}
