/*
 * Shared helpers for the SVG tests: they import documents from strings, pick nodes and shapes out
 * of the result by id, and compare values within a tolerance. ImportBody wraps a fragment in a
 * root element and passes it to Import, which calls the parser.
 */
using Engine;
using PimoVectorGraphics;

namespace Pimo.Tests.Svg;

internal static class SvgTestUtil
{
    public static SceneInfo Import(string svg, ViewportOptions options = ViewportOptions.DontPreserve, float dpi = 90f,
        int windowWidth = 100, int windowHeight = 100) =>
        SVGParser.ImportSVG(new StringReader(svg), options, dpi, 1f, windowWidth, windowHeight);

    /// <summary>A document of the given body in a 100 × 100 root without a viewBox.</summary>
    public static SceneInfo ImportBody(string body, string rootAttributes = "width='100' height='100'") =>
        Import("<svg xmlns='http://www.w3.org/2000/svg' xmlns:xlink='http://www.w3.org/1999/xlink' " +
               rootAttributes + ">" + body + "</svg>");

    public static SceneNode Node(SceneInfo info, string id) => info.NodeIDs[id];

    /// <summary>
    /// Fails unless the node has a shape list with exactly one entry, so a test cannot silently
    /// look at the first of several.
    /// </summary>
    public static Shape OnlyShape(SceneInfo info, string id)
    {
        var shapes = info.NodeIDs[id].Shapes;
        Assert.NotNull(shapes);
        return Assert.Single(shapes);
    }

    public static void Near(float expected, float actual, float tolerance = 1e-4f) =>
        Assert.True(Math.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Compares each axis on its own, not the distance between the points.
    /// </summary>
    public static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-4f) =>
        Assert.True(Math.Abs(expected.x - actual.x) <= tolerance && Math.Abs(expected.y - actual.y) <= tolerance,
            $"expected {expected}, got {actual}");

    /// <summary>
    /// The tolerance is about half an 8-bit colour step (1/255 ≈ 0.0039), so rounding passes but a
    /// channel off by a whole step fails.
    /// </summary>
    public static void Near(Color expected, Color actual, float tolerance = 2e-3f) =>
        Assert.True(Math.Abs(expected.r - actual.r) <= tolerance && Math.Abs(expected.g - actual.g) <= tolerance &&
                    Math.Abs(expected.b - actual.b) <= tolerance && Math.Abs(expected.a - actual.a) <= tolerance,
            $"expected {expected}, got {actual}");

    /// <summary>
    /// Fails on null and on any other kind of fill, as IsType wants the exact type.
    /// </summary>
    public static Color SolidColor(IFill? fill) => Assert.IsType<SolidFill>(fill).Color;

    /// <summary>The end points of a contour's curves (the first point, then each entry's start).</summary>
    public static Vector2[] Points(BezierContour contour) => contour.Segments.Select(s => s.P0).ToArray();
}
