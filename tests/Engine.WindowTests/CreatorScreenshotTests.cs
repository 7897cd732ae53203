namespace Engine.WindowTests;

/// <summary>
/// The creator (--creator) in both themes: at the hub (the wheel of step icons, the preview character on the right,
/// the leave button); in the hair screen's scroll row of option characters with its wheel of colour samples, then with
/// the preview held; each of the fourteen steps' screens; and the wheelchair screen's colours, there only with a chair.
/// </summary>
public class CreatorScreenshotTests
{
    private static readonly (int r, int g, int b) HairIcon = (155, 93, 229), VoiceIcon = (255, 138, 61), WheelchairIcon = (79, 131, 232);
    private static readonly (int r, int g, int b) Marker = (255, 210, 63), Outline = (61, 43, 37), White = (255, 255, 255);
    private static readonly (int r, int g, int b) LeaveGreen = (76, 195, 95), PanelCream = (255, 243, 214);

    [WindowTheory]
    [InlineData("summer")]
    [InlineData("winter")]
    public void The_hub_shows_its_step_icons_beside_the_character_and_the_leave_button(string theme)
    {
        var shot = DesktopRun.Shoot(["--creator", "--theme", theme, "--frames", "150"], notInLog: ["[Error]", "[Exception]"]).picture;
        var picture = (shot.Width, shot.Rgba);
        foreach (var (name, colour) in new[] { ("hair", HairIcon), ("voice", VoiceIcon), ("wheelchair", WheelchairIcon) })
            Assert.True(Count(picture, colour, 0, 640) > 800, $"the {name} icon is not on the wheel ({Count(picture, colour, 0, 640)})");
        Assert.True(Count(picture, LeaveGreen, 1000, 1280) > 1500, "the leave button is not shown");
    }

    [WindowFact]
    public void The_leave_button_goes_back_to_the_title_screen_without_an_error()
    {
        // The leave button (bottom right) is pressed once the hub is in; later presses land on the title screen's grass.
        var (output, pictures) = DesktopRun.Shoot(["--creator", "--click", "1178,82@150", "--click", "1178,82@220", "--click", "1178,82@290",
            "--frames", "420", "--verbose"], notInLog: ["[Error]", "[Exception]"]);
        Assert.Contains("creator: leaving for the title screen", output);
        var (width, _, rgba) = pictures[^1];
        // The title screen's sky, drawn by its gradient shader, fills the top of the picture.
        int o = (20 * width + 640) * 4;
        var sky = (r: rgba[o], g: rgba[o + 1], b: rgba[o + 2]);
        Assert.True(sky.b > 200 && sky.r < 160, $"the title screen's sky is {sky}");
    }

    [WindowTheory]
    [InlineData("summer")]
    [InlineData("winter")]
    public void A_step_shows_its_scroll_row_and_colour_samples_and_the_preview_can_be_held(string theme)
    {
        // The hub comes in once the preview character is assembled from its parts, loaded in the background: on a
        // quiet machine on the first frame, on a busy one later. The step opens 40 frames after, the hold 10 after that.
        var (output, pictures) = DesktopRun.Shoot(["--creator", "--step", "--grab", "--theme", theme, "--frames", "290", "--verbose"], at: [270, 290], atEnd: false,
            notInLog: ["[Error]", "[Exception]"]);
        Assert.Contains("creator: opening the hair screen", output);
        Assert.Contains("creator: holding the preview", output);
        var opened = System.Text.RegularExpressions.Regex.Match(output, @"opening the hair screen \(frame (\d+)\)");
        Assert.True(opened.Success && int.Parse(opened.Groups[1].Value) <= 160, $"the hub came in too late for the pictures:\n{output}");
        var picture = (pictures[0].Width, pictures[0].Rgba);
        Assert.True(Count(picture, PanelCream, 640, 1280) > 20000, "the hair screen's row is not out");
        var gone = System.Text.RegularExpressions.Regex.Match(output, @"the hub is out of sight \(frame (\d+)\)");
        Assert.True(gone.Success && int.Parse(gone.Groups[1].Value) < 270, $"the hub did not go before the picture:\n{output}");
        // The hair icon stands at the top of the hub's wheel, above where the preview's head comes to in a step (the
        // preview may wear the icon's purple).
        Assert.True(Count(picture, HairIcon, 330, 450, 120, 200) < 50, "the hub is still out");
        Assert.True(Count(picture, LeaveGreen, 1000, 1280) < 200, "the leave button shows in a step");
    }

    /// <summary>
    /// Every step of the hub opened by --open: its screen comes in beside the character, and its row holds options
    /// (option characters, or the voices' badges), not only the panel and placeholders. Half the steps in each theme.
    /// </summary>
    [WindowTheory]
    [InlineData("Body", "summer")]
    [InlineData("HeadShape", "winter")]
    [InlineData("Hair", "winter")]
    [InlineData("SkinFeatures", "summer")]
    [InlineData("Clothing", "winter")]
    [InlineData("Eyewear", "summer")]
    [InlineData("HeadCovering", "winter")]
    [InlineData("Hat", "summer")]
    [InlineData("Footwear", "winter")]
    [InlineData("Accessory", "summer")]
    [InlineData("Accessories", "winter")]
    [InlineData("Costume", "summer")]
    [InlineData("Wheelchair", "winter")]
    [InlineData("Voice", "summer")]
    public void Each_step_shows_its_row_of_options_beside_the_character(string step, string theme)
    {
        var shot = DesktopRun.Shoot(["--creator", "--open", step, "--theme", theme, "--frames", "260", "--verbose"], notInLog: ["[Error]", "[Exception]"]);
        Assert.Contains("creator: opening the ", shot.output);
        var picture = (shot.picture.Width, shot.picture.Rgba);
        Assert.True(Count(picture, PanelCream, 640, 1280) > 15000, "the step's row is not out");
        int options = Colourful(picture, 700, 840, 110, 580);
        Assert.True(options > 600, $"the row shows no options ({options} coloured pixels)");
    }

    /// <summary>
    /// The wheelchair screen for a child who sits in no chair (a run's data folder is empty, so the child is a random
    /// one on its feet): no colour samples stand beside the row until a tap on the chair option seats the child, and
    /// a tap on the "no chair" option takes them away again. The samples' dark rims are counted right of the row's
    /// panel and left of the sun.
    /// </summary>
    [WindowTheory]
    [InlineData("summer")]
    [InlineData("winter")]
    public void The_wheelchair_screen_offers_colours_only_while_a_chair_is_chosen(string theme)
    {
        // The chair is the second option (about 297 px from the top), "no chair" the first (180 px).
        var (output, pictures) = DesktopRun.Shoot(["--creator", "--open", "Wheelchair", "--theme", theme, "--click", "783,423@235", "--click", "783,540@335",
            "--frames", "430", "--verbose"], at: [230, 330], notInLog: ["[Error]", "[Exception]"]);
        var opened = System.Text.RegularExpressions.Regex.Match(output, @"opening the wheelchair screen \(frame (\d+)\)");
        Assert.True(opened.Success && int.Parse(opened.Groups[1].Value) <= 160, $"the hub came in too late for the taps:\n{output}");
        int Rims(int i) => Dark((pictures[i].Width, pictures[i].Rgba), 905, 1100, 80, 640);
        Assert.True(Rims(0) < 50, $"colour samples stand beside the row while no chair is chosen ({Rims(0)})");
        Assert.True(Rims(1) > 2000, $"no colour samples after the chair was chosen ({Rims(1)})");
        Assert.True(Rims(2) < 50, $"the colour samples stayed after \"no chair\" was chosen again ({Rims(2)})");
    }

    [WindowTheory]
    [InlineData("summer")]
    [InlineData("winter")]
    public void A_seated_child_keeps_its_head_and_wheels_on_the_last_hair_option(string theme)
    {
        // The chair is chosen on the wheelchair screen (about 297 px from the top), the back button brings the hub
        // (turned to the wheelchair, the hair icon then on the left), and the hair screen shows four seated options:
        // the last, "no hair", stands deepest in the row and once fell in front of the camera, head and wheels cut away.
        var (output, pictures) = DesktopRun.Shoot(["--creator", "--open", "Wheelchair", "--theme", theme, "--click", "783,423@235",
            "--click", "92,80@330", "--click", "115,280@450", "--frames", "640", "--verbose"], notInLog: ["[Error]", "[Exception]"]);
        var opened = System.Text.RegularExpressions.Regex.Match(output, @"opening the wheelchair screen \(frame (\d+)\)");
        Assert.True(opened.Success && int.Parse(opened.Groups[1].Value) <= 160, $"the hub came in too late for the taps:\n{output}");
        var picture = (pictures[^1].Width, pictures[^1].Rgba);
        Assert.True(Count(picture, PanelCream, 640, 1280) > 20000, "the hair screen's row is not out");
        // The first option's head and the last's, each in its cell, and the last's wheels below its body.
        Assert.True(Colourful(picture, 750, 820, 135, 165) > 300, $"the first option has no head ({Colourful(picture, 750, 820, 135, 165)})");
        Assert.True(Colourful(picture, 750, 820, 488, 518) > 300, $"the \"no hair\" option has no head ({Colourful(picture, 750, 820, 488, 518)})");
        Assert.True(Colourful(picture, 745, 825, 555, 578) > 200, $"the \"no hair\" option has no wheels ({Colourful(picture, 745, 825, 555, 578)})");
    }

    /// <summary>Pixels of the region darker than 70 in every channel (the samples' rims, tinted by their colours).</summary>
    private static int Dark((int width, byte[] rgba) shot, int left, int right, int top, int bottom)
    {
        int n = 0;
        for (int y = top; y < bottom; y++)
            for (int x = left; x < right; x++)
            {
                int i = (y * shot.width + x) * 4;
                if (shot.rgba[i] < 70 && shot.rgba[i + 1] < 70 && shot.rgba[i + 2] < 70) n++;
            }
        return n;
    }

    /// <summary>Pixels of the region that are none of the row's own colours (panel, marker, outline, white placeholders).</summary>
    private static int Colourful((int width, byte[] rgba) shot, int left, int right, int top, int bottom)
    {
        int n = 0;
        for (int y = top; y < bottom; y++)
            for (int x = left; x < right; x++)
            {
                int i = (y * shot.width + x) * 4;
                var c = (shot.rgba[i], shot.rgba[i + 1], shot.rgba[i + 2]);
                bool plain = false;
                foreach (var own in new[] { PanelCream, Marker, Outline, White })
                    if (Math.Abs(c.Item1 - own.r) <= 16 && Math.Abs(c.Item2 - own.g) <= 16 && Math.Abs(c.Item3 - own.b) <= 16) plain = true;
                // The sky and the hills behind the row are not options either.
                if (!plain && c.Item3 > c.Item1 + 40 && c.Item3 > 200) plain = true;
                if (!plain && c.Item2 > c.Item1 + 30 && c.Item2 > c.Item3) plain = true;
                if (!plain) n++;
            }
        return n;
    }

    /// <summary>Pixels within 6 of the colour between two columns of the picture (and between two rows, when given).</summary>
    private static int Count((int width, byte[] rgba) shot, (int r, int g, int b) colour, int left, int right, int top = 0, int bottom = int.MaxValue)
    {
        int height = Math.Min(bottom, shot.rgba.Length / 4 / shot.width);
        int n = 0;
        for (int y = top; y < height; y++)
            for (int x = left; x < Math.Min(right, shot.width); x++)
            {
                int i = (y * shot.width + x) * 4;
                if (Math.Abs(shot.rgba[i] - colour.r) <= 6 && Math.Abs(shot.rgba[i + 1] - colour.g) <= 6 && Math.Abs(shot.rgba[i + 2] - colour.b) <= 6) n++;
            }
        return n;
    }
}
