namespace Engine.WindowTests;

/// <summary>
/// The crew sandbox (--crew-sandbox) in both themes, one run each with three pictures: the six starter characters as
/// stored (frame 40), after one change of outfit (frame 100) and after two (frame 160). The characters stand in six
/// columns about 206 pixels apart; every change passes the slots' parts one place to the left.
/// </summary>
public class CrewSandboxScreenshotTests
{
    // Colours of the packaged swatches and the marker colours the art is painted with.
    private static readonly (int r, int g, int b) MintFur = (143, 220, 180), CoralFur = (255, 154, 128), GingerHair = (216, 105, 46);
    private static readonly (int r, int g, int b) OrangeCap = (255, 182, 39), CocoaSkin = (141, 90, 59);
    private static readonly (int r, int g, int b)[] Markers = [(241, 194, 159), (217, 159, 123), (107, 74, 49), (79, 52, 33), (74, 163, 220), (50, 134, 184)];

    [WindowTheory]
    [InlineData("summer")]
    [InlineData("winter")]
    public void The_starter_characters_are_built_in_their_colours_and_change_outfits(string theme)
    {
        int[] frames = [40, 100, 160];
        var (output, pictures) = DesktopRun.Shoot(["--crew-sandbox", "--theme", theme], frames, atEnd: false, notInLog: ["[Error]", "[Exception]"]);
        Assert.DoesNotContain("Slot not found", output);
        var shots = pictures.Select(s => (width: s.Width, rgba: s.Rgba)).ToArray();

        // As stored: the character-wide colours of each definition (fur, hair, skin), not the templates' defaults.
        var stored = shots[0];
        Assert.True(Count(stored, MintFur, 1) > 3000, "the first creature is not mint");
        Assert.True(Count(stored, CoralFur, 4) > 3000, "the second creature is not coral");
        Assert.True(Count(stored, GingerHair, 2) > 200, $"the boy's hair is not ginger ({Count(stored, GingerHair, 2)})");
        Assert.True(Count(stored, CocoaSkin, 5) > 1500, "the girl in the dress is not of cocoa skin");
        // Every marker colour of the art is repainted by its swatch.
        foreach (var shot in shots)
            foreach (var marker in Markers)
                Assert.True(Count(shot, marker, -1) < 40, $"marker {marker} shows");

        // The orange cap passes one place to the left at each change: the boy's, then the first creature's, then the girl's.
        int[] capAt = [2, 1, 0];
        for (int i = 0; i < shots.Length; i++)
            for (int column = 0; column < 6; column++)
            {
                int n = Count(shots[i], OrangeCap, column);
                if (column == capAt[i]) Assert.True(n > 1000, $"frame {frames[i]}: no cap on column {column} ({n})");
                else Assert.True(n < 50, $"frame {frames[i]}: cap colour on column {column} ({n})");
            }
    }

    /// <summary>The middle of each character's place, in pixels: the one in the wheelchair (3) has a wider place.</summary>
    private static readonly int[] Columns = [109, 298, 486, 734, 982, 1171];

    /// <summary>Pixels within 3 of the colour in a character's column (0 to 5), or in the whole picture for −1.</summary>
    private static int Count((int width, byte[] rgba) shot, (int r, int g, int b) colour, int column)
    {
        int height = shot.rgba.Length / 4 / shot.width;
        int left = 0, right = shot.width;
        if (column >= 0)
        {
            int centre = Columns[column];
            left = Math.Max(0, centre - 100);
            right = Math.Min(shot.width, centre + 100);
        }
        int n = 0;
        for (int y = 0; y < height; y++)
            for (int x = left; x < right; x++)
            {
                int i = (y * shot.width + x) * 4;
                if (Math.Abs(shot.rgba[i] - colour.r) <= 3 && Math.Abs(shot.rgba[i + 1] - colour.g) <= 3 && Math.Abs(shot.rgba[i + 2] - colour.b) <= 3) n++;
            }
        return n;
    }
}
