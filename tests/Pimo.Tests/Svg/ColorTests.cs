/*
 * Tests the reading of SVG colour texts into components from 0 to 1: hex, rgb, rgba, hsl and web
 * names, then the kinds of error for bad texts. The tests call the parser and the name table
 * directly and import no document.
 */
using Engine;
using PimoVectorGraphics;
using static Pimo.Tests.Svg.SvgTestUtil;

namespace Pimo.Tests.Svg;

public class ColorTests
{
    /// <summary>
    /// Short hex digits are doubled, so 8 becomes 88, or 136 / 255 = 0.5333, while 80 is 128 / 255
    /// = 0.50196. The hsl rows write saturation and lightness as percentages without the sign.
    /// </summary>
    public static TheoryData<string, float, float, float, float> ColorCases => new()
    {
        { "#f80", 1, 0.5333f, 0, 1 },
        { "#FF8000", 1, 0.50196f, 0, 1 },
        { "#ff000080", 1, 0, 0, 0.50196f },
        { "#f008", 1, 0, 0, 0.5333f },
        { "rgb(255,0,0)", 1, 0, 0, 1 },
        { "rgb(100%,0%,0%)", 1, 0, 0, 1 },
        { "rgb( 0 , 128 , 255 )", 0, 0.50196f, 1, 1 },
        { "rgba(0,0,255,0.5)", 0, 0, 1, 0.5f },
        { "rgba(0%,0%,100%,50%)", 0, 0, 1, 0.5f },
        { "hsl(120,100,50)", 0, 1, 0, 1 },
        { "hsl(0,100,50)", 1, 0, 0, 1 },
        { "hsl(240,100,25)", 0, 0, 0.5f, 1 },
        { "hsl(0,0,100)", 1, 1, 1, 1 },
        { "RED", 1, 0, 0, 1 },
        { "rebeccapurple", 0.4f, 0.2f, 0.6f, 1 },
        { "grey", 0.50196f, 0.50196f, 0.50196f, 1 },
        { "gray", 0.50196f, 0.50196f, 0.50196f, 1 },
        { "LightGoldenrodYellow", 0.98039f, 0.98039f, 0.82353f, 1 },
    };

    [Theory]
    [MemberData(nameof(ColorCases))]
    public void Colours_parse_to_their_components(string text, float r, float g, float b, float a) =>
        Near(new Color(r, g, b, a), SVGAttribParser.ParseColor(text));

    [Fact]
    public void Named_colours_are_the_full_web_set_without_transparent()
    {
        var names = new NamedWebColorDictionary();
        // The count includes both spellings of the greys.
        Assert.Equal(148, names.Count);
        Assert.False(names.ContainsKey("transparent"));
        Assert.All(names.Keys, k => Assert.Equal(k.ToLowerInvariant(), k));
        Near(new Color(0.8588f, 0.4392f, 0.5765f, 1f), names["palevioletred"]);
    }

    /// <summary>
    /// A known form with bad contents is a format error. A text of no known form, hsla among them,
    /// is looked up as a name and fails as a missing key. 1e39 is beyond the range of a float.
    /// </summary>
    [Theory]
    [InlineData("rgb(1,2)", typeof(SVGFormatException))]
    [InlineData("rgba(1,2,3)", typeof(SVGFormatException))]
    [InlineData("hsl(1,2)", typeof(SVGFormatException))]
    [InlineData("rgb(1.5,2,3)", typeof(SVGFormatException))]
    [InlineData("rgb(256,2,3)", typeof(SVGFormatException))]
    [InlineData("rgb(999,0,0)", typeof(SVGFormatException))]
    [InlineData("#xyz", typeof(SVGFormatException))]
    [InlineData("#fffffffffffffffffff", typeof(SVGFormatException))]
    [InlineData("hsl(1e39,0,0)", typeof(SVGFormatException))]
    [InlineData("notacolour", typeof(KeyNotFoundException))]
    [InlineData("hsla(1,2,3,4)", typeof(KeyNotFoundException))]
    public void Bad_colours_fail_with_their_error_kind(string text, Type kind) =>
        Assert.IsType(kind, Record.Exception(() => SVGAttribParser.ParseColor(text)));
}
