/*
 * Pins how colours convert to and from HTML strings, bytes, HSV and vectors, and how they blend
 * and compare. The tests keep no state and do not depend on each other. Results that must match to
 * the byte are compared as Color32, while float results mostly go through ==, which forgives small
 * differences.
 */
namespace Engine.Tests.Mathematics;

public class ColorTests
{
    /// <summary>
    /// Hex digits are read in either case, in groups of 3, 4, 6 or 8, with alpha 255 when it is
    /// left out. A short digit is doubled, so #f80 reads as FF 88 00, which is 255, 136, 0. Names
    /// ignore case, and green is the half-bright 0, 128, 0 while lime is the full 0, 255, 0.
    /// </summary>
    [Theory]
    [InlineData("#FF0000", 255, 0, 0, 255)]
    [InlineData("#ff8000", 255, 128, 0, 255)]
    [InlineData("#12345678", 0x12, 0x34, 0x56, 0x78)]
    [InlineData("#aBcDeF00", 0xAB, 0xCD, 0xEF, 0)]
    [InlineData("#f80", 255, 136, 0, 255)]
    [InlineData("#f808", 255, 136, 0, 136)]
    [InlineData("red", 255, 0, 0, 255)]
    [InlineData("Navy", 0, 0, 128, 255)]
    [InlineData("darkblue", 0, 0, 160, 255)]
    [InlineData("lightblue", 173, 216, 230, 255)]
    [InlineData("grey", 128, 128, 128, 255)]
    [InlineData("orange", 255, 165, 0, 255)]
    [InlineData("brown", 165, 42, 42, 255)]
    [InlineData("lime", 0, 255, 0, 255)]
    [InlineData("green", 0, 128, 0, 255)]
    [InlineData("silver", 192, 192, 192, 255)]
    public void Html_strings_parse(string text, int r, int g, int b, int a)
    {
        Assert.True(ColorUtility.TryParseHtmlString(text, out Color c));
        Assert.Equal(new Color32((byte)r, (byte)g, (byte)b, (byte)a), (Color32)c);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("#")]
    [InlineData("ff0000")]
    [InlineData("#12345")]
    [InlineData("#1234567")]
    [InlineData("#123456789")]
    [InlineData("#gg0000")]
    [InlineData("#ff 000")]
    [InlineData("chartreuse")]
    [InlineData(" red")]
    public void Bad_html_strings_fail_with_transparent_black(string? text)
    {
        Assert.False(ColorUtility.TryParseHtmlString(text, out Color c));
        Assert.True(c.Equals(Color.clear));
    }

    /// <summary>
    /// Channels are clamped before scaling, so 1.2 gives FF and -0.3 gives 00. The product is then
    /// rounded, not cut: 0.0039215 · 255 is just under 1 and still writes 01.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 0f, 1f, "FF8000", "FF8000FF")]
    [InlineData(1.2f, -0.3f, 0.2f, 0f, "FF0033", "FF003300")]
    [InlineData(0.0039215f, 0.999f, 0.9961f, 0.5f, "01FFFE", "01FFFE80")]
    public void Html_strings_are_written_clamped_and_rounded(float r, float g, float b, float a, string rgb, string rgba)
    {
        var c = new Color(r, g, b, a);
        Assert.Equal(rgb, ColorUtility.ToHtmlStringRGB(c));
        Assert.Equal(rgba, ColorUtility.ToHtmlStringRGBA(c));
        Assert.True(ColorUtility.TryParseHtmlString("#" + rgba, out Color back));
        // Bytes are compared because writing has already clamped and rounded the channels, so the
        // floats need not match.
        Assert.Equal((Color32)c, (Color32)back);
    }

    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(126.5f, 126)]
    [InlineData(127.5f, 128)]
    public void Color_32_conversion_rounds_halves_to_even(float scaled, int expected)
    {
        float channel = scaled / 255f;
        Assert.Equal(scaled, channel * 255f); // the case really is a half
        Color32 c = new Color(channel, channel, channel, channel);
        Assert.Equal(expected, c.r);
        Assert.Equal(expected, c.a);
    }

    [Fact]
    public void Color_32_round_trips_every_byte()
    {
        for (int i = 0; i < 256; i++)
        {
            // Red rises while green falls, and the two are never equal as they sum to 255, so
            // swapped channels would show.
            var c32 = new Color32((byte)i, (byte)(255 - i), (byte)i, 255);
            Color c = c32;
            Assert.Equal(c32, (Color32)c);
        }
        // Out-of-range channels clamp to 0 or 255, and 0.5 · 255 = 127.5 goes to the even 128.
        Assert.Equal(new Color32(255, 0, 128, 0), (Color32)new Color(3f, -1f, 0.5f, -0.1f));
    }

    [Fact]
    public void Lerp_clamps_and_color_32_lerp_truncates()
    {
        Assert.True(Color.Lerp(Color.black, Color.white, 2f) == Color.white);
        Assert.True(Color.Lerp(Color.black, Color.white, 0.25f) == new Color(0.25f, 0.25f, 0.25f, 1f));
        // Both ends are opaque, so alpha stays 1 while the other channels run on past white.
        Assert.True(Color.LerpUnclamped(Color.black, Color.white, 2f) == new Color(2f, 2f, 2f, 1f));
        // Halfway from 0 to 3 is 1.5, and the byte lerp drops the fraction.
        Assert.Equal(new Color32(1, 0, 0, 255),
            Color32.Lerp(new Color32(0, 0, 0, 255), new Color32(3, 0, 0, 255), 0.5f));
    }

    /// <summary>
    /// Hue is a fraction of a full turn. For (0.2, 0.4, 0.6) the spread is 0.4, so saturation is
    /// 0.4 / 0.6 = 2/3 and hue is (4 + (0.2 - 0.4) / 0.4) / 6 = 7/12. Grey and black have no
    /// spread, so their hue is given as 0.
    /// </summary>
    public static TheoryData<Color, float, float, float> HsvCases => new()
    {
        { Color.red, 0f, 1f, 1f },
        { Color.green, 1f / 3f, 1f, 1f },
        { Color.blue, 2f / 3f, 1f, 1f },
        { new Color(1f, 0f, 1f), 5f / 6f, 1f, 1f },
        { new Color(0.2f, 0.4f, 0.6f), 7f / 12f, 2f / 3f, 0.6f },
        { Color.grey, 0f, 0f, 0.5f },
        { Color.black, 0f, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(HsvCases))]
    public void HSV_conversions_round_trip(Color rgb, float h, float s, float v)
    {
        Color.RGBToHSV(rgb, out float oh, out float os, out float ov);
        Assert.Equal(h, oh, 5);
        Assert.Equal(s, os, 5);
        Assert.Equal(v, ov, 5);
        Assert.True(Color.HSVToRGB(h, s, v) == rgb);
    }

    [Fact]
    public void HSV_hue_wraps_and_ldr_clamps()
    {
        Assert.True(Color.HSVToRGB(1f, 1f, 1f) == Color.red);
        // Value 2 at saturation 0.5 leaves the lower channels at 2 · (1 - 0.5) = 1. The last
        // argument decides whether red keeps its 2 or is clamped to 1, which makes white.
        Assert.True(Color.HSVToRGB(0f, 0.5f, 2f, true) == new Color(2f, 1f, 1f));
        Assert.True(Color.HSVToRGB(0f, 0.5f, 2f, false) == Color.white);
    }

    [Fact]
    public void Equality_grayscale_and_vector_conversion()
    {
        Assert.True(new Color(0.5f, 0.5f, 0.5f, 1f) == new Color(0.500001f, 0.5f, 0.5f, 1f));
        Assert.False(new Color(0.5f, 0.5f, 0.5f, 1f) == new Color(0.51f, 0.5f, 0.5f, 1f));
        // Pure green leaves a single term of the weighted sum, so this reads the green weight
        // directly.
        Assert.Equal(0.587f, Color.green.grayscale, 5);
        Vector4 v = new Color(0.1f, 0.2f, 0.3f, 0.4f);
        Assert.Equal(new Vector4(0.1f, 0.2f, 0.3f, 0.4f), v);
        Color back = v;
        Assert.Equal(0.4f, back.a);
        Assert.Equal("RGBA(1.000, 0.000, 0.000, 1.000)", Color.red.ToString());
    }
}
