namespace Engine.WindowTests;

/// <summary>
/// The machine sandbox at work, played by its scripted finger: the machine has dug its dirt and poured a load into the
/// bin, and the continue button shows, in the metaball look and the plain one, in summer and in winter.
/// </summary>
public class MachineSandboxScreenshotTests
{
    public static TheoryData<string, bool, bool> Runs => new()
    {
        { "bulldozer", false, false }, { "bulldozer", true, true },
        { "crane", false, false }, { "crane", true, true },
        { "excavator", false, false }, { "excavator", true, true },
        { "excavator2", false, false }, { "excavator2", true, false }, { "excavator2", false, true },
        { "explosions", false, false }, { "explosions", true, true },
        { "grinder", false, false }, { "grinder", true, true },
        { "spinner", false, false }, { "spinner", true, true },
        { "spinner2", false, false }, { "spinner2", true, true },
    };

    [WindowTheory]
    [MemberData(nameof(Runs))]
    public void A_machine_at_work_has_poured_dirt_into_the_bin(string kind, bool plain, bool winter)
    {
        // The excavator's round takes longest: its first load is poured 7 s in.
        // The crane's summer run goes on into its second round, where the claw pulls out the monster.
        var frames = kind switch { "excavator" => "480", "spinner" => "360", "spinner2" => "600", "crane" when !winter => "640", _ => "420" };
        string[] args = ["--machine-sandbox", kind, "--play", "--frames", frames];
        if (plain) args = [.. args, "--plain"];
        if (winter) args = [.. args, "--theme", "winter"];
        var picture = DesktopRun.Shoot(args, notInLog: []).picture;
        Assert.Equal((1280, 720), (picture.Width, picture.Height));

        static bool Near(byte r, byte g, byte b, int wantR, int wantG, int wantB, int t) =>
            Math.Abs(r - wantR) <= t && Math.Abs(g - wantG) <= t && Math.Abs(b - wantB) <= t;
        // Winter dirt is snow: white, shaded to a light grey in the plain look, never blue like the winter sky and hills.
        bool Dirt(byte r, byte g, byte b) => winter
            ? Math.Min(r, Math.Min(g, b)) >= 215 && Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b)) <= 8
            : Near(r, g, b, 139, 90, 43, 25);
        static bool Yellow(byte r, byte g, byte b) => Near(r, g, b, 245, 182, 34, 20);
        static bool Green(byte r, byte g, byte b) => Near(r, g, b, 92, 203, 109, 25);

        var mode = $"{kind}, {(plain ? "plain" : "metaballs")}, {(winter ? "winter" : "summer")}";
        // The bulldozer is the smallest machine.
        var yellow = picture.Count(Yellow);
        Assert.True(yellow > (kind == "bulldozer" ? 1200 : 3000), $"{mode}: no machine in view ({yellow})");
        // The spinner's wheel stands over most of its pile: its left flank shows. The bulldozer's row of piles stands
        // along the road behind it, low where the blade has passed; the explosions' field is what the blasts have
        // left of it.
        // The crane's and the explosions' stops are the title's own: their ground is the theme's pit dirt, which a
        // slow device draws flat, a cool grey-blue under the winter snow.
        bool Heap(byte r, byte g, byte b) => winter && plain && kind is "crane" or "explosions" ? Near(r, g, b, 185, 201, 216, 12) : Dirt(r, g, b);
        var (heap, least) = kind switch
        {
            "spinner" => (picture.Count(Dirt, 300, 500, 480, 610), 1500),
            // The second spinner's dirt piles in the trough under its wheel.
            "spinner2" => (picture.Count(Dirt, 540, 500, 740, 570), 100),
            "bulldozer" => (picture.Count(Dirt, 340, 560, 780, 598), 60),
            "explosions" => (picture.Count(Heap, 260, 450, 660, 610), 2000),
            _ => (picture.Count(Heap, 260, 450, 660, 610), 5000),
        };
        // The grinder has no heap: it grinds what the hook brings. The second spinner on a slow device pours from a
        // pool of 15, which its buckets soon lift out of the trough into the bin, leaving the trough bare.
        if (kind != "grinder" && !(kind == "spinner2" && plain))
            Assert.True(heap > least, $"{mode}: no heap of dirt beside the machine ({heap})");
        // The bin's inside, between its rim and its floor: the poured load lies there (the spinner's bin stands further right).
        int binLeft = kind switch { "spinner" or "spinner2" => 765, "bulldozer" => 808, "crane" => 680, _ => 715 };
        int load = picture.Count(Dirt, binLeft, 500, binLeft + 190, 572);
        Assert.True(load > 60, $"{mode}: nothing poured into the bin ({load})");
        // The continue button shows only once dirt lies in the bin; its upper half stands above the summer grass.
        Assert.True(picture.Count(Green, 1120, 560, 1260, 616) > 400, $"{mode}: no continue button once dirt is in the bin");
        // The purple monster hangs from the claw, pulled out with two fingers on the screen.
        static bool Monster(byte r, byte g, byte b) => Near(r, g, b, 164, 116, 182, 16) || Near(r, g, b, 138, 90, 158, 16);
        if (kind == "crane" && !winter) Assert.True(picture.Count(Monster) > 300, $"{mode}: no monster hanging from the claw");
    }

    /// <summary>
    /// The drill at work, pushed down by its scripted finger for 6 s and then lifted: 4 s in it grinds into its mound
    /// and flings dirt from its spout over to the bin; lifted out, it has left a hole down into the mound, the bin holds
    /// a load and the continue button shows; in the metaball look in summer and the plain one in winter.
    /// </summary>
    [WindowTheory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void The_drill_grinds_a_hole_into_its_mound_and_flings_the_dirt_into_the_bin(bool plain, bool winter)
    {
        string[] args = ["--machine-sandbox", "drill", "--play", "--frames", "450"];
        if (plain) args = [.. args, "--plain"];
        if (winter) args = [.. args, "--theme", "winter"];
        var pictures = DesktopRun.Shoot(args, at: [240], notInLog: []).pictures;
        var (grinding, lifted) = (pictures[0], pictures[1]);
        static bool Near(byte r, byte g, byte b, int wantR, int wantG, int wantB, int t) =>
            Math.Abs(r - wantR) <= t && Math.Abs(g - wantG) <= t && Math.Abs(b - wantB) <= t;
        // Winter snow is white, its flung bits a shaded white; the snowy ground beside it is a bluish white.
        bool Dirt(byte r, byte g, byte b) => winter ? r >= 238 && g >= 238 && b >= 238 && b - r <= 4 : Near(r, g, b, 139, 90, 43, 25);
        bool Sky(byte r, byte g, byte b) => winter ? Near(r, g, b, 158, 199, 230, 10) : Near(r, g, b, 110, 199, 242, 10);
        static bool Yellow(byte r, byte g, byte b) => Near(r, g, b, 245, 182, 34, 20);
        static bool Green(byte r, byte g, byte b) => Near(r, g, b, 92, 203, 109, 25);
        var mode = $"{(plain ? "plain" : "metaballs")}, {(winter ? "winter" : "summer")}";

        var picture = grinding;
        int Count(Func<byte, byte, byte, bool> match, int left, int top, int right, int bottom) => picture.CountEvery(match, left, top, right, bottom);
        Assert.True(Count(Yellow, 0, 0, picture.Width, picture.Height) > 12000, $"{mode}: no drill in view");
        // The arc from the spout down to the bin's rim.
        var flying = Count(Dirt, 570, 330, 720, 490);
        Assert.True(flying > 40, $"{mode}: no dirt flung from the spout ({flying})");

        picture = lifted;
        // Under where the mound's top was, over the bit's axis: the hole shows the sky.
        var hole = Count(Sky, 455, 500, 480, 575);
        Assert.True(hole > 1000, $"{mode}: no hole ground into the mound ({hole} of 1875)");
        var heap = Count(Dirt, 330, 520, 440, 600);
        Assert.True(heap > 4000, $"{mode}: the mound is gone ({heap})");
        var load = Count(Dirt, 640, 500, 800, 565);
        Assert.True(load > 800, $"{mode}: nothing flung into the bin ({load})");
        Assert.True(Count(Green, 1120, 560, 1260, 700) > 3000, $"{mode}: no continue button once dirt is in the bin");
    }

    /// <summary>
    /// The grinder grinding the first object the hook brought (a crate): it shows above the hopper's rim as it sinks,
    /// and nothing of it shows over the hopper's dark inside, which masks it.
    /// </summary>
    [WindowFact]
    public void The_grinders_hopper_hides_what_sinks_into_it()
    {
        var pictures = DesktopRun.Shoot(["--machine-sandbox", "grinder", "--play", "--frames", "360"], at: [290, 310, 330, 350], atEnd: false, notInLog: []).pictures;
        static bool Near(byte r, byte g, byte b, int wantR, int wantG, int wantB, int t) =>
            Math.Abs(r - wantR) <= t && Math.Abs(g - wantG) <= t && Math.Abs(b - wantB) <= t;
        static bool Crate(byte r, byte g, byte b) => Near(r, g, b, 201, 138, 75, 14) || Near(r, g, b, 154, 98, 51, 14);
        int above = 0;
        foreach (var picture in pictures)
        {
            Assert.Equal(0, picture.CountEvery(Crate, 480, 372, 575, 440));
            above = Math.Max(above, picture.CountEvery(Crate, 470, 250, 590, 350));
        }
        Assert.True(above > 500, $"no crate sinking into the hopper ({above})");
    }
}
