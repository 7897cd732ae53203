/*
 * Feeds small JSON texts to FontAssets.Parse and checks the font or the error that comes back. The
 * second argument is the file name an error must quote, the third the name the font takes. Results
 * depend on the machine, since a face counts only if its path exists and "fallback" resolves
 * through Font.SystemFallbackFace.
 */
using Engine.Canvas;
using Engine.Scenes;

namespace Engine.Tests.UI;

/// <summary>Font files: the first face of each list that is on the system, the fallback face by name, and clear errors.</summary>
public sealed class FontAssetTests
{
    [Fact]
    public void A_font_takes_the_first_face_of_its_list_that_exists()
    {
        // GetTempFileName creates an empty file, so Parse can only be accepting it for its
        // existence, not its contents.
        string real = Path.GetTempFileName();
        try
        {
            var font = FontAssets.Parse($$"""{ "regular": ["/no/such/face.ttf", "{{real}}"], "bold": ["/no/such/bold.ttf"] }""", "Test.font", "Test");
            // A bold list without an existing face leaves boldPath null, while the same lack under
            // "regular" is an error.
            Assert.Equal((real, (string?)null, "Test"), (font.regularPath, font.boldPath, font.name));
        }
        finally
        {
            File.Delete(real);
        }
    }

    [Fact]
    public void The_fallback_names_the_face_text_falls_back_to()
    {
        if (Font.SystemFallbackFace is not { } face)
        {
            Assert.Throws<SceneDataException>(() => FontAssets.Parse("""{ "regular": "fallback" }""", "Zero.font", "Zero"));
            return;
        }
        Assert.Equal(face, FontAssets.Parse("""{ "regular": "fallback" }""", "Zero.font", "Zero").regularPath);
    }

    [Theory]
    [InlineData("""{ "regular": ["/no/such/face.ttf"] }""", "none of the regular faces")]
    [InlineData("""{ "bold": [] }""", "\"regular\" (a list of face files")]
    [InlineData("""{ "regular": [3] }""", "a face is a file path")]
    [InlineData("""{ "regular": "Sans" }""", "is a list of face files")]
    [InlineData("""[]""", "a font file holds one object")]
    public void A_font_file_that_names_no_usable_face_is_an_error_naming_the_file(string json, string message)
    {
        var e = Assert.Throws<SceneDataException>(() => FontAssets.Parse(json, "Broken.font", "Broken"));
        Assert.Contains(message, e.Message);
        Assert.Contains("Broken.font", e.Message);
    }
}
