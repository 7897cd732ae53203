using Engine;
using Pimo.Tests.Vector;
using PimoVectorGraphics;

namespace Pimo.Tests.Svg;

/// <summary>
/// Where a gradient lands on the drawn triangles: the colour position every vertex gets must follow the
/// gradient's own geometry, whether the shape is clipped, stroked, or a line with no height.
/// </summary>
[Collection(ClipStackCollection.Name)]
public class GradientPlacementTests
{
    private const string Stops = """<stop offset="0" stop-color="red"/><stop offset="1" stop-color="blue"/>""";

    public static TheoryData<string, string, float, float> Cases => new()
    {
        {
            "a clipped shape keeps the gradient of its whole outline",
            $"""
             <defs><linearGradient id="g">{Stops}</linearGradient><clipPath id="c"><rect width="50" height="100"/></clipPath></defs>
             <rect width="100" height="40" fill="url(#g)" clip-path="url(#c)"/>
             """,
            0f, 100f
        },
        {
            "a stroke takes the gradient of the fill's bounds, not of its own wider outline",
            $"""
             <defs><linearGradient id="g">{Stops}</linearGradient></defs>
             <rect x="20" y="10" width="40" height="20" fill="url(#g)" stroke="url(#g)" stroke-width="8"/>
             """,
            20f, 60f
        },
        {
            "a round-capped line with no height follows its user-space gradient",
            $"""
             <defs><linearGradient id="g" gradientUnits="userSpaceOnUse" x1="10" x2="90">{Stops}</linearGradient></defs>
             <line x1="10" y1="50" x2="90" y2="50" stroke="url(#g)" stroke-width="6" stroke-linecap="round"/>
             """,
            10f, 90f
        },
        {
            "a scaled group moves the gradient with its shape",
            $"""
             <defs><linearGradient id="g">{Stops}</linearGradient></defs>
             <g transform="translate(10 0) scale(2)"><rect width="40" height="10" fill="url(#g)"/></g>
             """,
            10f, 90f
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_vertex_gets_its_position_along_the_gradient(string because, string body, float startX, float endX)
    {
        var info = SvgTestUtil.ImportBody(body);
        var options = new VectorUtils.TessellationOptions
            { StepDistance = 1000, MaxCordDeviation = 0.05f, MaxTanAngleDeviation = 0.05f, SamplingStepSize = 0.01f };
        var geoms = VectorUtils.TessellateScene(info.Scene, options, info.NodeOpacity);
        Assert.NotNull(VectorUtils.GenerateAtlasAndFillUVs(geoms, 16));

        var graded = geoms.Where(g => g.Fill is GradientFill).ToList();
        Assert.NotEmpty(graded);
        foreach (var geom in graded)
        {
            var vertices = geom.Vertices!;
            for (int i = 0; i < vertices.Length; i++)
            {
                float x = geom.WorldTransform.MultiplyPoint(vertices[i]).x;
                float expected = (x - startX) / (endX - startX);
                float actual = geom.UVs![i].x;
                Assert.True(Math.Abs(expected - actual) < 1e-3f, $"{because}: at x = {x} expected {expected}, got {actual}");
            }
        }
    }
}
