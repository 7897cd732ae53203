/*
 * Checks SVGAttribParser.ParseTransform by mapping single points through the matrix it returns,
 * and by comparing its error messages for malformed lists.
 */
using Engine;
using PimoVectorGraphics;
using static Pimo.Tests.Svg.SvgTestUtil;

namespace Pimo.Tests.Svg;

public class TransformTests
{
    /// <summary>
    /// Each row holds the list, a point and where it must land. The rightmost command acts first:
    /// "translate(10) scale(2)" takes (1,1) to (2,2) and then to (12,2), the missing second offset
    /// counting as 0. For "matrix(1 2 3 4 5 6)", x is 1 + 3 + 5 = 9 and y is 2 + 4 + 6 = 12.
    /// </summary>
    public static TheoryData<string, float, float, float, float> MapCases => new()
    {
        { "translate(10) scale(2)", 1, 1, 12, 2 },
        { "translate(10, 5)", 1, 1, 11, 6 },
        { "scale(2 3)", 1, 1, 2, 3 },
        { "rotate(90)", 1, 0, 0, 1 },
        { "rotate(90 10 10)", 10, 0, 20, 10 },
        { "matrix(1 2 3 4 5 6)", 1, 1, 9, 12 },
        { "skewX(45)", 0, 1, 1, 1 },
        { "skewY(45)", 1, 0, 1, 1 },
        { "  scale(2)  ,  translate(1,1) ", 0, 0, 2, 2 },
        { "", 3, 4, 3, 4 },
    };

    [Theory]
    [MemberData(nameof(MapCases))]
    public void Transform_lists_map_points_with_the_leftmost_command_outermost(string text, float x, float y, float ex, float ey) =>
        Near(new Vector2(ex, ey), SVGAttribParser.ParseTransform(text).MultiplyPoint(new Vector2(x, y)));

    /// <summary>
    /// Offsets are zero-based and may equal the text length, as in "scale(1 2", where the missing
    /// bracket is reported at 9.
    /// </summary>
    [Theory]
    [InlineData("shear(1)", "Unknown transform command at 0 in transform value")]
    [InlineData("scale(1) 5", "Unexpected character at 9 in transform value")]
    [InlineData("scale 1)", "Expected ( at 6 of transform value")]
    [InlineData("scale(1 2", "Expected ) at 9 of transform value")]
    [InlineData("scale(1", "transform value ended before sufficing numbers required by the last pathCommand")]
    [InlineData("matrix(1 2 3)", "Missing number at 12 in transform value")]
    public void Bad_transforms_fail_with_their_message(string text, string message)
    {
        var e = Assert.Throws<SVGFormatException>(() => SVGAttribParser.ParseTransform(text));
        Assert.Equal("SVG Error: " + message, e.Message);
    }

    /// <summary>
    /// The optional second argument replaces "transform" in messages, so an error names the
    /// attribute it came from.
    /// </summary>
    [Fact]
    public void The_attribute_name_appears_in_messages()
    {
        var e = Assert.Throws<SVGFormatException>(() => SVGAttribParser.ParseTransform("1", "gradientTransform"));
        Assert.Contains("in gradientTransform value", e.Message);
    }
}
