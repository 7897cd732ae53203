namespace Engine.WindowTests;

/// <summary>
/// The demo playset's crew presented: three stored characters (a child, a small creature and a child in a
/// wheelchair) built by the character factory and standing on the lawn in front of the shed, in their
/// own colours, at the garden's scale. The view is panned to the right end (--pan right), in both themes. This app
/// gives no way to the character creator, so the crew button stays hidden.
/// </summary>
public class PlaysetCrewScreenshotTests
{
    // The members' places on the screen once the view rests at the right end (x from the left, 1280 × 720), and the
    // band from their heads to the lawn.
    private static readonly (string Name, int Left, int Right)[] Members = [("Ada", 880, 995), ("Bo", 996, 1108), ("Sam", 1109, 1265)];
    private const int Top = 420, Lawn = 665;

    private static bool CaramelSkin(byte r, byte g, byte b) => Picture.Near(r, g, b, 201, 138, 90, 4);

    private static bool CoralFur(byte r, byte g, byte b) => Picture.Near(r, g, b, 255, 154, 128, 4);

    private static bool PeachSkin(byte r, byte g, byte b) => Picture.Near(r, g, b, 240, 184, 134, 4);

    private static bool WheelGrey(byte r, byte g, byte b) => Picture.Near(r, g, b, 201, 211, 220, 4);

    // The marker colours the crew's art is drawn in: each is repainted by a swatch, so none may show.
    private static bool Marker(byte r, byte g, byte b) =>
        Picture.Near(r, g, b, 241, 194, 159, 1) || Picture.Near(r, g, b, 217, 159, 123, 1) || Picture.Near(r, g, b, 107, 74, 49, 1)
        || Picture.Near(r, g, b, 79, 52, 33, 1) || Picture.Near(r, g, b, 74, 163, 220, 1) || Picture.Near(r, g, b, 50, 134, 184, 1);

    // The crew button's orange face (it would sit in the top left corner).
    private static bool ButtonOrange(byte r, byte g, byte b) => Picture.Near(r, g, b, 0xff, 0xb6, 0x27, 6);

    [WindowTheory]
    [InlineData("summer")]
    [InlineData("winter")]
    public void The_crew_stands_before_the_shed_in_its_own_colours_and_the_crew_button_stays_hidden(string theme)
    {
        var picture = Shoot(["--playset", "--theme", theme, "--pan", "right"], 160);
        AssertStanding(picture, Members, theme);
        // At the garden's scale: a child is about as tall as the dresser, not a speck and not a giant.
        var (top, bottom) = (int.MaxValue, 0);
        for (int y = 0; y < picture.Height; y++)
            if (picture.Count(CaramelSkin, Members[0].Left, y, Members[0].Right, y + 1) > 0)
            {
                top = Math.Min(top, y);
                bottom = y;
            }
        Assert.InRange(bottom - top, 140, 230);
        Assert.InRange(bottom, 600, Lawn);
        Assert.True(picture.Count(Marker, Members[0].Left, Top, Members[^1].Right, Lawn) < 40, $"{theme}: marker colours show");
        Assert.True(picture.Count(ButtonOrange, 0, 0, 200, 200) < 20, $"{theme}: the crew button shows");
    }

    /// <summary>The program's picture of the frame after the arguments; the run must end well, with no error and every staged piece placed.</summary>
    private static Picture Shoot(string[] arguments, int frame)
    {
        var (output, pictures) = DesktopRun.Shoot(arguments, at: [frame], atEnd: false, notInLog: ["[Error]", "[Exception]"]);
        // A staging that ran before the crew was built would find no members to place.
        Assert.DoesNotContain("Could not attach mapped piece", output);
        return pictures[0];
    }

    /// <summary>Each member in its box, in its own colours, and the wheelchair under Sam.</summary>
    private static void AssertStanding(Picture picture, (string Name, int Left, int Right)[] boxes, string run)
    {
        int Count(Func<byte, byte, byte, bool> match, int member) => picture.Count(match, boxes[member].Left, Top, boxes[member].Right, Lawn);
        Assert.True(Count(CaramelSkin, 0) > 500, $"{run}: Ada is not in her place ({Count(CaramelSkin, 0)})");
        Assert.True(Count(CoralFur, 1) > 500, $"{run}: Bo is not in his place ({Count(CoralFur, 1)})");
        Assert.True(Count(PeachSkin, 2) > 500, $"{run}: Sam is not in her place ({Count(PeachSkin, 2)})");
        Assert.True(Count(WheelGrey, 2) > 300, $"{run}: Sam's wheelchair is missing ({Count(WheelGrey, 2)})");
    }

    // With --arrival the opening glide presents the crew's staging: the view rests with its centre at the garden's
    // right end, 155 pixels further left than the scripted pan leaves it.
    private static readonly (string Name, int Left, int Right)[] Arrived = [("Ada", 725, 840), ("Bo", 841, 953), ("Sam", 954, 1110)];

    [WindowFact]
    public void With_its_own_arrival_the_garden_waits_for_the_crew_and_its_staging_presents_the_members_in_their_places()
    {
        var picture = Shoot(["--playset", "--arrival"], 200);
        AssertStanding(picture, Arrived, "arrival");
        Assert.True(picture.Count(ButtonOrange, 0, 0, 200, 200) < 20, "the crew button shows");
    }
}
