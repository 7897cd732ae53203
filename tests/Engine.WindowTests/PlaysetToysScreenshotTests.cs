namespace Engine.WindowTests;

/// <summary>
/// The demo playset's toys (<c>--toys</c>): the plate cupboard packs its three plates away and brings them out again,
/// and the slide at the left end carries what is put on it down and throws it onto the lawn; the magic hat by hand.
/// </summary>
public class PlaysetToysScreenshotTests
{
    // A plate's white top, and the pale blue of its underside (neither cloth has that blue).
    private static bool PlateTop(byte r, byte g, byte b) => r > 235 && g > 235 && b > 235;

    private static bool PlateUnderside(byte r, byte g, byte b) => r > 195 && r < 220 && g > 215 && g < 233 && b > 228 && b < 246;

    private static bool Lemon(byte r, byte g, byte b) => r > 230 && g > 200 && b < 120;

    private static bool Apple(byte r, byte g, byte b) => r > 200 && g < 90 && b < 90;

    private static Picture Shoot(string theme, string[] options, int frames)
    {
        return DesktopRun.Shoot(["--playset", "--theme", theme, "--toys", .. options, "--frames", frames.ToString()]).picture;
    }

    // The plates stand on the cupboard's top, under the table's left half: packed away a while after the first
    // switch (summer), back out after the second (winter, whose cloth has no pure white).
    [WindowFact]
    public void The_plate_cupboard_packs_its_plates_away()
    {
        int plates = Shoot("summer", [], 125).Count(PlateUnderside, 400, 440, 540, 530);
        Assert.True(plates < 40, $"the plates are not packed away ({plates})");
    }

    [WindowFact]
    public void The_plate_cupboard_brings_its_plates_out_again()
    {
        int plates = Shoot("winter", [], 260).Count(PlateTop, 400, 440, 540, 530);
        Assert.True(plates > 300, $"the plates are not back on the cupboard ({plates})");
    }

    private static bool HatBand(byte r, byte g, byte b) => Picture.Near(r, g, b, 0xff, 0xd2, 0x3f, 12);

    private static bool Dark(byte r, byte g, byte b) => Picture.Near(r, g, b, 0x3d, 0x2b, 0x25, 16);

    // A child's play with the magic hat (in window pixels from the bottom left): the lawn's apple (or the table's
    // lemon) is carried to the hat and held a moment over its opening, then let go; it goes in and turns into a lemon
    // (an apple). That is lifted out, carried away and brought back over the opening, with the bird walked up beside
    // the hat to look at it, and let go: it goes in (not into the bird's beak) and turns again. What is in the hat
    // stands in its opening, in front of the opening's far side and with its bottom behind the hat's front, whose
    // yellow band shows whole.
    [WindowTheory]
    [InlineData("summer", "lawn's apple")]
    [InlineData("winter", "lawn's apple")]
    [InlineData("summer", "table's lemon")]
    public void The_magic_hat_takes_a_fruit_let_go_over_its_opening_and_turns_it(string theme, string fruit)
    {
        bool fromTable = fruit == "table's lemon";
        string first = fromTable ? "725,339" : "310,128";
        string[] holds = [$"{first}>810,160@40-70", "810,160@71-100", "810,190>700,330@210-240", "700,330>810,175@241-270"];
        var pictures = DesktopRun.Shoot(["--playset", "--theme", theme, .. holds.SelectMany(h => new[] { "--hold", h })], [200, 300, 400],
            atEnd: false, notInLog: ["[Error]", "[Exception]"]).pictures;
        // Above the hat's brim, and its band (screen pixels from the top).
        const int Left = 740, Top = 470, Right = 880, Bottom = 566;
        for (int i = 0; i < 3; i++)
        {
            string when = $"{theme}, the {fruit}, frame {new[] { 200, 300, 400 }[i]}";
            int lemon = pictures[i].Count(Lemon, Left, Top, Right, Bottom), apple = pictures[i].Count(Apple, Left, Top, Right, Bottom);
            // The first fruit turned once by frames 200 and 300, twice by frame 400.
            bool lemonIn = (i < 2) != fromTable;
            Assert.True(lemonIn ? lemon > 300 && apple < 30 : apple > 300 && lemon < 30,
                $"{when}: the hat does not hold the {(lemonIn ? "lemon" : "apple")} the fruit turned into ({lemon} lemon, {apple} apple)");
            int band = pictures[i].Count(HatBand, 776, 612, 844, 626);
            Assert.True(band > 150, $"{when}: the hat's band is hidden ({band})");
            // The fruit stands in front of the dark far side of the opening, which it hides.
            int opening = pictures[i].Count(Dark, 786, 556, 834, 576);
            Assert.True(opening < 15, $"{when}: the hat's opening shows over the fruit in it ({opening})");
        }
    }

    [WindowTheory]
    [InlineData("summer")]
    [InlineData("winter")]
    public void The_slide_takes_the_pieces_put_on_it(string theme)
    {
        // Panned to the left end: the slide stands at the left of the bird house, the lemon and the apple on it (or,
        // once down, on the lawn before it).
        var picture = Shoot(theme, ["--pan", "left"], 200);
        int lemon = picture.Count(Lemon, 0, 380, 520, 720);
        int apple = picture.Count(Apple, 0, 340, 520, 720);
        Assert.True(lemon > 300, $"{theme}: no lemon on the slide or below it ({lemon})");
        Assert.True(apple > 300, $"{theme}: no apple on the slide or below it ({apple})");
    }
}
