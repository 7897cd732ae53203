namespace Engine.WindowTests;

/// <summary>
/// The garden's two characters on the lawn in front of the table: idle with open eyes; looking at the apple the
/// scripted --feed run carries to Pip (hungry, mouth open); eating it once it is let go (eyes shut, munching, the
/// apple gone); and asleep at night (eyes shut), in both themes.
/// </summary>
public class PlaysetCrittersScreenshotTests
{
    public static TheoryData<string, string> Runs => new()
    {
        { "idle", "summer" }, { "looking", "summer" }, { "eating", "winter" }, { "asleep", "winter" }, { "idle", "winter" }, { "asleep", "summer" },
    };

    // Pip's face and the bird's face (screen x and y from the top, 1280 × 720).
    private const int PipLeft = 395, PipRight = 485, PipTop = 540, PipBottom = 610;
    private const int BirdLeft = 830, BirdRight = 930, BirdTop = 455, BirdBottom = 515;

    private static bool EyeWhite(byte r, byte g, byte b) => r > 235 && g > 235 && b > 235;

    private static bool Pupil(byte r, byte g, byte b) => r < 70 && g < 50 && b < 50;

    private static bool OpenMouth(byte r, byte g, byte b) => Picture.Near(r, g, b, 0x8c, 0x2f, 0x2a, 30) || Picture.Near(r, g, b, 0xff, 0x6b, 0x6b, 30);

    [WindowTheory]
    [MemberData(nameof(Runs))]
    public void The_critter_and_the_bird_idle_look_eat_and_sleep(string state, string theme)
    {
        var path = Path.Combine(Path.GetTempPath(), $"pimo-critters-{Guid.NewGuid():N}.png");
        try
        {
            string frames = state switch { "looking" => "100", "eating" => "150", "asleep" => "150", _ => "60" };
            string[] args = ["--playset", "--theme", theme, "--frames", frames, "--screenshot", path];
            if (state is "looking" or "eating") args = [.. args, "--feed"];
            if (state == "asleep") args = [.. args, "--night"];
            var (exitCode, output) = DesktopRun.Run(false, args);
            Assert.True(exitCode == 0, $"exit code {exitCode}:\n{output}");
            Assert.DoesNotContain("[Error]", output);
            var picture = Picture.Load(path);
            string run = $"{theme}, {state}";

            int pipEyes = picture.Count(EyeWhite, PipLeft, PipTop, PipRight, PipBottom);
            int birdEyes = picture.Count(EyeWhite, BirdLeft, BirdTop, BirdRight, BirdBottom);
            int pipPupils = picture.Count(Pupil, PipLeft, PipTop, PipRight, PipBottom);
            int pipMouth = picture.Count(OpenMouth, PipLeft, PipTop, PipRight, PipBottom + 20);
            // Pip's orange fur and the bird's blue feathers are always there.
            int fur = picture.Count((r, g, b) => Picture.Near(r, g, b, 0xff, 0xb6, 0x27, 40) || Picture.Near(r, g, b, 0xe8, 0x95, 0x2a, 40), 360, 520, 560, 660);
            int feathers = picture.Count((r, g, b) => Picture.Near(r, g, b, 0x3f, 0xa7, 0xd6, 40) || Picture.Near(r, g, b, 0x2f, 0x86, 0xb8, 40), 780, 400, 980, 560);
            Assert.True(fur > 2000, $"{run}: no critter on the lawn ({fur})");
            Assert.True(feathers > 1500, $"{run}: no bird on the lawn ({feathers})");
            switch (state)
            {
                case "idle":
                    Assert.True(pipEyes > 200 && pipPupils > 60, $"{run}: Pip's eyes are not open ({pipEyes} white, {pipPupils} pupil)");
                    Assert.True(birdEyes > 150, $"{run}: the bird's eyes are not open ({birdEyes})");
                    Assert.True(pipMouth < 20, $"{run}: Pip's mouth is open while idle ({pipMouth})");
                    break;
                case "looking":
                    Assert.True(pipEyes > 200, $"{run}: Pip does not look ({pipEyes})");
                    Assert.True(pipMouth > 60, $"{run}: Pip is not hungry for the apple ({pipMouth})");
                    break;
                case "eating":
                    Assert.True(pipEyes < 40, $"{run}: Pip's eyes are open while munching ({pipEyes})");
                    Assert.True(picture.Count((r, g, b) => Picture.Near(r, g, b, 0xe5, 0x48, 0x3a, 14), 0, 0, 1280, 720) < 100, $"{run}: the apple is still there");
                    break;
                case "asleep":
                    Assert.True(pipEyes < 40 && birdEyes < 40, $"{run}: eyes are open at night ({pipEyes}, {birdEyes})");
                    break;
            }
        }
        finally
        {
            if (File.Exists(path)) File.Delete(path);
        }
    }
}
