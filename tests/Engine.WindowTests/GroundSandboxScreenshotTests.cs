namespace Engine.WindowTests;

/// <summary>
/// The ground sandbox before and after its scripted dig, pour and blast, in both ways of drawing dirt: as metaballs
/// (soft dirt with a wet sheen on its tops) and as a slow device draws it (flat dirt, loose dirt as plain discs).
/// The star is hidden in the pile until the dig frees it.
/// </summary>
public class GroundSandboxScreenshotTests
{
    public static TheoryData<bool, bool> Runs => new() { { false, false }, { false, true }, { true, false }, { true, true } };

    [WindowTheory]
    [MemberData(nameof(Runs))]
    public void The_pile_is_dug_and_poured_on_in_view(bool slowDevice, bool dug)
    {
        string[] args = ["--ground-sandbox", "--frames", dug ? "260" : "30"];
        if (dug) args = [.. args, "--dig"];
        if (slowDevice) args = [.. args, "--slow-device"];
        var picture = DesktopRun.Shoot(args, notInLog: []).picture;
        Assert.Equal((1280, 720), (picture.Width, picture.Height));

        static bool Dirt(byte r, byte g, byte b) => Picture.Near(r, g, b, 153, 97, 51, 12);
        static bool Sky(byte r, byte g, byte b) => Picture.Near(r, g, b, 148, 209, 247, 20);
        // Lighter, warm dirt: the metaball sheen, or the lit middle of a plain disc.
        static bool Light(byte r, byte g, byte b) => r is > 160 and < 200 && g is > 105 and < 140 && b is > 60 and < 100;

        var mode = $"{(slowDevice ? "slow device" : "metaballs")}, {(dug ? "after the dig" : "before")}";
        Assert.True(picture.Count(Dirt) > 15000, $"{mode}: no pile of dirt");
        // The star lies buried in the pile, hidden by its dirt, until the trench reaches it and it hops out.
        int star = picture.Count((r, g, b) => Picture.Near(r, g, b, 255, 209, 38, 30));
        if (dug) Assert.True(star > 80, $"{mode}: the star dug free is out of view ({star})");
        else Assert.True(star == 0, $"{mode}: the buried star shows through the dirt ({star})");
        // Where the trench runs across the pile's left slope.
        int trenchDirt = picture.Count(Dirt, 470, 405, 520, 425), trenchSky = picture.Count(Sky, 470, 405, 520, 425);
        if (dug) Assert.True(trenchSky > 200, $"{mode}: no trench dug ({trenchSky} sky, {trenchDirt} dirt)");
        else Assert.True(trenchDirt > 200, $"{mode}: the pile is not whole ({trenchDirt} dirt)");
        int light = picture.Count(Light);
        if (!slowDevice) Assert.True(light > 250, $"{mode}: no wet sheen on the dirt ({light})");
        else if (!dug) Assert.True(light < 80, $"{mode}: flat dirt should have no sheen ({light})");
        // The ground takes resting particles back into its surface, so only the last few discs still lie loose.
        else Assert.True(light > 30, $"{mode}: no plain discs of loose dirt ({light})");
    }
}
