/*
 * Checks how a gradient inherits from the one it links to, by comparing the matrices that reach
 * the tessellated geometry. FillTransforms draws two rectangles of equal size, the first filled
 * with gradient a and the second with b, and returns their matrices in that order. The tests
 * supply the definitions and expect the two matrices to agree or to differ.
 */
using Engine;
using Pimo.Tests.Vector;
using PimoVectorGraphics;

namespace Pimo.Tests.Svg;

/// <summary>A gradient that refers to another takes the other's geometry and transform unless it sets its own.</summary>
public class GradientLinkTests
{
    /// <summary>
    /// Both rectangles measure 100 by 50, so gradients placed relative to the bounds can be
    /// compared directly; different sizes would mix the shape into the result.
    /// </summary>
    private static Matrix2D[] FillTransforms(string defs)
    {
        string svg = $"""
            <svg xmlns="http://www.w3.org/2000/svg" xmlns:xlink="http://www.w3.org/1999/xlink" width="100" height="100">
              <defs>{defs}</defs>
              <rect width="100" height="50" fill="url(#a)"/>
              <rect y="50" width="100" height="50" fill="url(#b)"/>
            </svg>
            """;
        var info = SVGParser.ImportSVG(new StringReader(svg), ViewportOptions.PreserveViewport, 90, 1);
        var options = new TessellationOptions { StepDistance = 1000, MaxCordDeviation = 0.5f, MaxTanAngleDeviation = 0.1f, SamplingStepSize = 0.01f };
        return Tessellator.TessellateScene(info.Scene, options, info.NodeOpacity).Select(g => g.FillTransform).ToArray();
    }

    private static void Near(Matrix2D expected, Matrix2D actual)
    {
        float[] e = [expected.m00, expected.m01, expected.m02, expected.m10, expected.m11, expected.m12];
        float[] a = [actual.m00, actual.m01, actual.m02, actual.m10, actual.m11, actual.m12];
        // The index in the message counts along the rows, so element 4 is m11.
        for (int i = 0; i < 6; i++) Assert.True(Math.Abs(e[i] - a[i]) < 1e-4f, $"element {i}: expected {e[i]}, got {a[i]}");
    }

    /// <summary>
    /// In the second case b sets a spread method, which is not geometry, so it must still take the
    /// end points and the transform of a.
    /// </summary>
    [Theory]
    [InlineData("""<linearGradient id="a" x1="0" y1="0" x2="0" y2="1"><stop offset="0"/><stop offset="1" stop-color="red"/></linearGradient><linearGradient id="b" xlink:href="#a"/>""")]
    [InlineData("""<linearGradient id="a" x1="0" y1="0" x2="1" y2="1" gradientTransform="scale(1 0.5)"><stop offset="0"/><stop offset="1" stop-color="red"/></linearGradient><linearGradient id="b" href="#a" spreadMethod="repeat"/>""")]
    [InlineData("""<radialGradient id="a" cx="0.3" cy="0.6" r="0.4" fx="0.25" fy="0.5"><stop offset="0"/><stop offset="1" stop-color="red"/></radialGradient><radialGradient id="b" xlink:href="#a"/>""")]
    public void A_linked_gradient_without_its_own_geometry_maps_like_the_original(string defs)
    {
        var transforms = FillTransforms(defs);
        Near(transforms[0], transforms[1]);
    }

    [Fact]
    public void A_linked_gradient_keeps_its_own_geometry_where_it_sets_one()
    {
        var transforms = FillTransforms(
            """<linearGradient id="a" x1="0" y1="0" x2="0" y2="1"><stop offset="0"/><stop offset="1" stop-color="red"/></linearGradient><linearGradient id="b" xlink:href="#a" x2="1" y2="0"/>""");
        // m00 tells how the gradient position changes with x: about 0 for a, which runs downwards,
        // and about 1 for b, whose own x2 and y2 turn it sideways.
        Assert.True(Math.Abs(transforms[0].m00 - transforms[1].m00) > 0.5f);
    }
}
