/*
 * Imports a rectangle with a pattern fill and a stroke, tessellates the scene with the importer's
 * NodeOpacity, and compares the alpha of the resulting geometry. Pattern tiles and stroke are told
 * apart by colour, red against blue.
 */
using Engine;
using Pimo.Tests.Vector;
using PimoVectorGraphics;

namespace Pimo.Tests.Svg;

/// <summary>A pattern-filled element's opacities reach the tiles that stand in for its fill.</summary>
public class PatternOpacityTests
{
    /// <summary>
    /// Element opacity multiplies both parts, while fill-opacity and stroke-opacity touch only
    /// their own. In the last row tiles get 0.5 · 0.5 = 0.25 and the stroke 0.5 · 0.8 = 0.4.
    /// </summary>
    [Theory]
    [InlineData("", 1f, 1f)]
    [InlineData("fill-opacity='0.5'", 0.5f, 1f)]
    [InlineData("opacity='0.5'", 0.5f, 0.5f)]
    [InlineData("opacity='0.5' fill-opacity='0.5' stroke-opacity='0.8'", 0.25f, 0.4f)]
    public void Tiles_and_stroke_take_the_elements_opacities(string attributes, float tileAlpha, float strokeAlpha)
    {
        var info = SvgTestUtil.ImportBody(
            "<defs><pattern id='p' width='10' height='10' patternUnits='userSpaceOnUse'><rect width='5' height='5' fill='red'/></pattern></defs>" +
            $"<rect width='20' height='10' fill='url(#p)' stroke='blue' {attributes}/>");
        var options = new TessellationOptions
        { StepDistance = 1000, MaxCordDeviation = 0.05f, MaxTanAngleDeviation = 0.05f, SamplingStepSize = 0.01f };
        var drawn = Tessellator.TessellateScene(info.Scene, options, info.NodeOpacity).Where(g => g.Vertices is { Length: > 0 }).ToList();

        var tiles = drawn.Where(g => g.Color.r > 0.5f).ToList();
        var strokes = drawn.Where(g => g.Color.b > 0.5f).ToList();
        // The 20 × 10 rectangle covers two 10 × 10 pattern cells, each drawing one red square.
        Assert.Equal(2, tiles.Count);
        Assert.NotEmpty(strokes);
        foreach (var tile in tiles) Assert.Equal(tileAlpha, tile.Color.a, 3);
        foreach (var stroke in strokes) Assert.Equal(strokeAlpha, stroke.Color.a, 3);
    }
}
