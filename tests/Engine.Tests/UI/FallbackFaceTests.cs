/*
 * Checks that characters the regular face lacks get their glyphs from a fallback face found on the
 * system. The one test requests a string from the default font, then compares glyph positions in
 * the atlas and the font's version before and after. The '?' glyph is the yardstick, because a
 * character missing from the atlas is given that glyph's place.
 */
using Engine.Canvas;
using Engine.Testing;

namespace Engine.Tests.UI;

[Collection(EngineCollection.Name)]
public sealed class FallbackFaceTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    private static List<StyledChar> Styled(string text) => text.Select(c => new StyledChar(c, false, new Color32(0, 0, 0, 255))).ToList();

    [Fact]
    public void Japanese_text_gets_its_glyphs_from_the_systems_fallback_face()
    {
        var font = Font.defaultFont;
        if (font.fallbackPath is null || font.regularPath is null)
        {
            // With either face missing there is nothing to compare, so the test ends early and
            // passes, except where CI is "true": there the absence fails it.
            Assert.False(Environment.GetEnvironmentVariable("CI") == "true", "CI installs a Japanese face (fonts-ipafont-gothic)");
            return;
        }
        var text = Styled("もういちど ためしてね！");
        // Read before the request, so the later check can show that new characters raised it.
        int versionBefore = font.version;
        font.RequestCharacters(text);
        var kana = font.Glyph('も', 24, false);
        Assert.NotEqual(font.Glyph('?', 24, false).uvMin, font.Glyph('も', 24, false).uvMin);
        Assert.True(kana.visible);
        Assert.True(kana.advance > 10f);
        Assert.True(font.Glyph('！', 24, true).visible);
        Assert.True(font.version > versionBefore);
        // Latin keeps its own face, and asking again for known characters rebuilds nothing.
        Assert.True(font.Glyph('A', 24, false).visible);
        int version = font.version;
        font.RequestCharacters(text);
        font.Glyph('も', 24, false);
        Assert.Equal(version, font.version);
        // A character never asked for is not in the atlas: it is drawn as the face's stand-in glyph.
        var question = font.Glyph('?', 24, false);
        Assert.Equal(question.uvMin, font.Glyph('漢', 24, false).uvMin);
        Assert.NotEqual(question.uvMin, kana.uvMin);
    }
}
