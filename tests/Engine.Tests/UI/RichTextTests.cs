
/*
 * Checks how RichText turns bold and colour tags into styled characters, and what it does with
 * markup that is not well formed. Describe parses a text and writes each resulting character with
 * its style as a short string, which the theories compare with the expected one. Tags take effect
 * only as a matched pair; anything else comes through as ordinary characters.
 */
namespace Engine.Tests.UI;

using Engine.Canvas;

public sealed class RichTextTests
{
    /// <summary>
    /// Differs from the colours used in the tags, so Describe can leave it out and print only
    /// colours a tag has set.
    /// </summary>
    private static readonly Color32 Base = new(10, 20, 30, 255);

    // Each character shown, written as c, c* (bold) or c#rrggbb (coloured) for the checks.
    private static string Describe(string text)
    {
        var chars = new List<StyledChar>();
        RichText.Parse(text, true, Base, false, chars);
        return string.Join(" ", chars.Select(c =>
            c.c + (c.bold ? "*" : "") + (c.color.Equals(Base) ? "" : $"#{c.color.r:x2}{c.color.g:x2}{c.color.b:x2}")));
    }

    [Theory]
    [InlineData("a<b>b</b>c", "a b* c")]
    [InlineData("<color=#ff0000ff>r<b>B</b></color>x", "r#ff0000 B*#ff0000 x")]
    [InlineData("<color=#ff0000>a<color=#00ff00>b</color>c</color>", "a#ff0000 b#00ff00 c#ff0000")]
    [InlineData("<b><b>a</b>b</b>c", "a* b* c")]
    [InlineData("<color=red>a</color>", "a#ff0000")]
    public void Tags_style_their_text_and_nest(string text, string expected) => Assert.Equal(expected, Describe(text));

    [Theory]
    [InlineData("<b>ab", "< b > a b")]
    [InlineData("ab</b>", "a b < / b >")]
    [InlineData("<b>a</color>", "< b > a < / c o l o r >")]
    [InlineData("1 < 2 > 0", "1   <   2   >   0")]
    [InlineData("<i>x</i>", "< i > x < / i >")]
    [InlineData("<color=#zzzzzz>a</color>", "< c o l o r = # z z z z z z > a < / c o l o r >")]
    public void Unclosed_stray_and_unknown_markup_is_shown_as_written(string text, string expected) =>
        Assert.Equal(expected, Describe(text));

    [Fact]
    public void An_open_tag_before_a_closed_pair_stays_text_while_the_pair_applies()
    {
        // The closing tag pairs with the nearest open one, so the first <b> is left over and
        // shown.
        Assert.Equal("< b > a b* c", Describe("<b>a<b>b</b>c"));
        Assert.Equal("xy", RichText.Strip("<b>x</b><color=#00ff00ff>y</color>"));
    }

    [Fact]
    public void The_tag_colour_keeps_the_text_colours_alpha()
    {
        var chars = new List<StyledChar>();
        RichText.Parse("<color=#ff000080>a</color>", true, new Color32(0, 0, 0, 128), false, chars);
        // The two alphas multiply: hex 80 is 128, and 128 × 128 / 255 is about 64.
        Assert.Equal(new Color32(255, 0, 0, 64), chars[0].color);
    }
}
