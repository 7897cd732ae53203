namespace Engine.WindowTests;

/// <summary>
/// The garden's two characters on the lawn in front of the table. The scripted --feed run: idle with open eyes before
/// the apple on the lawn is taken; looking at it while it is carried to Pip (Pip hungry, mouth open; the bird walks
/// toward it); eating it once it is let go beside Pip's mouth (eyes shut, the apple gone). The --night run: both
/// asleep. Each run in both themes, several frames of one run each. A child's feeding of each of them by hand.
/// </summary>
public class PlaysetCrittersScreenshotTests
{
    public static TheoryData<string, string> Runs => new()
    {
        { "--feed", "summer" }, { "--feed", "winter" }, { "--night", "summer" }, { "--night", "winter" },
    };

    // Pip's face and the bird's face at home (screen x and y from the top, 1280 × 720).
    private const int PipLeft = 600, PipRight = 700, PipTop = 545, PipBottom = 620;
    private const int BirdLeft = 950, BirdRight = 1040, BirdTop = 455, BirdBottom = 515;

    private static bool EyeWhite(byte r, byte g, byte b) => r > 235 && g > 235 && b > 235;

    private static bool Pupil(byte r, byte g, byte b) => r < 70 && g < 50 && b < 50;

    private static bool OpenMouth(byte r, byte g, byte b) => Picture.Near(r, g, b, 0x8c, 0x2f, 0x2a, 30) || Picture.Near(r, g, b, 0xff, 0x6b, 0x6b, 30);

    private static bool Gold(byte r, byte g, byte b) => Picture.Near(r, g, b, 0xff, 0xb6, 0x27, 6);

    private static bool NightGold(byte r, byte g, byte b) => Picture.Near(r, g, b, 0x6b, 0x56, 0x1e, 6);

    private static bool AppleRed(byte r, byte g, byte b) => Picture.Near(r, g, b, 0xe5, 0x48, 0x3a, 14);

    [WindowTheory]
    [MemberData(nameof(Runs))]
    public void The_critter_and_the_bird_idle_look_eat_and_sleep(string script, string theme)
    {
        string[] states = script == "--feed" ? ["idle", "looking", "eating"] : ["asleep"];
        int[] frames = script == "--feed" ? [30, 115, 150] : [150];
        var pictures = DesktopRun.Shoot(["--playset", "--theme", theme, script], frames, atEnd: false, notInLog: ["[Error]", "[Exception]"]).pictures;
        for (int i = 0; i < states.Length; i++) Check(pictures[i], states[i], $"{theme}, {states[i]}");
    }

    private static bool AppleCream(byte r, byte g, byte b) => Picture.Near(r, g, b, 0xff, 0xed, 0xcc, 10);

    public static TheoryData<string, string, string> Feedings => new()
    {
        { "Pip", "summer", "lawn" }, { "Pip", "winter", "lawn" }, { "bird", "summer", "lawn" }, { "bird", "winter", "lawn" },
        { "Pip", "summer", "table" }, { "bird", "winter", "table" },
    };

    // A child feeds a character as a finger does, with no pause at the face: the apple on the lawn, or the one on the
    // table, is taken up (held still a moment, or carried up to before the bird, which walks up to it), then drawn
    // briskly onto the face and let go there at once, still trailing the finger. The character bites it (the apple's
    // red and cream splash round its mouth, where a fling past the face leaves none); Pip then munches with his eyes shut.
    [WindowTheory]
    [MemberData(nameof(Feedings))]
    public void A_fruit_let_go_on_a_face_at_the_end_of_a_brisk_drag_is_eaten(string who, string theme, string from)
    {
        bool pip = who == "Pip";
        // Window pixels from the bottom left: the lawn's apple or the table's, Pip's face; a place before the bird, the bird's face.
        string apple = from == "table" ? "390,356" : "310,128";
        string[] holds = pip
            ? [$"{apple}@40-60", $"{apple}>650,140@61-70"]
            : [$"{apple}@40-45", $"{apple}>740,220@46-85", "740,220@86-100", "740,220>992,236@101-108"];
        int release = pip ? 71 : 109;
        string[] args = ["--playset", "--theme", theme, .. holds.SelectMany(h => new[] { "--hold", h })];
        var pictures = DesktopRun.Shoot(args, [release - 2, release + 4, release + 20], atEnd: false, notInLog: ["[Error]", "[Exception]"]).pictures;
        // Round the mouth (screen pixels from the top): Pip's at home, the bird's wherever it walked to.
        var (left, top, right, bottom) = pip ? (560, 540, 760, 700) : (860, 400, 1080, 560);
        string run = $"{who}, {theme}, the {from}'s apple";
        int cream = pictures[0].Count(AppleCream, left, top, right, bottom);
        Assert.True(cream < 20, $"{run}: juice round the mouth before the apple is let go ({cream} cream)");
        int red = pictures[1].Count(AppleRed, left, top, right, bottom);
        cream = pictures[1].Count(AppleCream, left, top, right, bottom);
        Assert.True(red > 40 && cream > 40, $"{run}: the apple let go on the face was not bitten ({red} red, {cream} cream)");
        int pipEyes = pictures[2].Count(EyeWhite, PipLeft, PipTop, PipRight, PipBottom);
        Assert.True(pip ? pipEyes < 20 : pipEyes > 100, $"{run}: Pip's eyes are {(pip ? "open while he munches" : "shut, as if he had eaten")} ({pipEyes})");
    }

    private static void Check(Picture picture, string state, string run)
    {
        int pipEyes = picture.Count(EyeWhite, PipLeft, PipTop, PipRight, PipBottom);
        int birdEyes = picture.Count(EyeWhite, BirdLeft, BirdTop, BirdRight, BirdBottom);
        int pipPupils = picture.Count(Pupil, PipLeft, PipTop, PipRight, PipBottom);
        int pipMouth = picture.Count(OpenMouth, PipLeft, PipTop, PipRight, PipBottom + 10);
        // Pip's fur and the bird's legs share one gold, darker at night.
        Func<byte, byte, byte, bool> gold = state == "asleep" ? NightGold : Gold;
        int fur = picture.Count(gold, 570, 510, 730, 660);
        int legsAtHome = picture.Count(gold, 950, 540, 1020, 665);
        int legsNearer = picture.Count(gold, 850, 540, 950, 665);
        Assert.True(fur > 800, $"{run}: no critter on the lawn ({fur})");
        // The apple on the lawn by the table's left leg, and the apple carried to Pip.
        int lawnApple = picture.Count(AppleRed, 240, 520, 380, 660);
        int heldApple = picture.Count(AppleRed, 660, 420, 820, 640);
        switch (state)
        {
            case "idle":
                Assert.True(pipEyes > 100 && pipPupils > 150, $"{run}: Pip's eyes are not open ({pipEyes} white, {pipPupils} pupil)");
                Assert.True(birdEyes > 80, $"{run}: the bird's eyes are not open ({birdEyes})");
                Assert.True(pipMouth < 10, $"{run}: Pip's mouth is open while idle ({pipMouth})");
                Assert.True(legsAtHome > 150, $"{run}: the bird is not at home ({legsAtHome})");
                Assert.True(lawnApple > 500, $"{run}: no apple on the lawn ({lawnApple})");
                break;
            case "looking":
                Assert.True(heldApple > 500, $"{run}: the apple is not held beside Pip ({heldApple})");
                Assert.True(pipEyes > 100, $"{run}: Pip does not look ({pipEyes})");
                Assert.True(pipMouth > 30, $"{run}: Pip is not hungry for the apple ({pipMouth})");
                Assert.True(legsNearer > 150 && legsAtHome < 50, $"{run}: the bird did not walk toward the apple ({legsNearer} nearer, {legsAtHome} at home)");
                break;
            case "eating":
                Assert.True(pipEyes < 20, $"{run}: Pip's eyes are open while munching ({pipEyes})");
                Assert.True(heldApple < 30 && lawnApple < 30, $"{run}: the apple is still there ({heldApple} by Pip, {lawnApple} on the lawn)");
                break;
            case "asleep":
                Assert.True(legsAtHome > 150, $"{run}: no bird on the lawn ({legsAtHome})");
                Assert.True(pipEyes < 20 && birdEyes < 20, $"{run}: eyes are open at night ({pipEyes}, {birdEyes})");
                break;
        }
    }
}
