namespace Engine.WindowTests;

/// <summary>
/// Runs the desktop executable's sounds page and checks that every sound the build made from a recipe has its card,
/// with its name and, on a row of its own, its library and length written over its waveform, drawn in the card's colour across most of the card's width; and that a
/// press on a card plays its sound.
/// </summary>
public class SoundsPageScreenshotTests
{
    // The page's layout: up to six sounds in two columns, more in three; cards 156 to 200 pixels high, the grid in
    // the window's middle, or from its top when it is taller than the window.
    private const int Width = 1280, Height = 720, Margin = 24, Gap = 16;

    private static (int left, int top, int width, int height) CardBox(int index, int count)
    {
        int columns = count <= 6 ? 2 : 3;
        int rows = (count + columns - 1) / columns;
        float width = (Width - 2 * Margin - (columns - 1) * Gap) / (float)columns;
        float height = Math.Clamp((Height - 2 * Margin - (rows - 1) * Gap) / (float)rows, Pimo.Sandbox.SoundsPage.MinCardHeight, 200);
        float top = Math.Max(Margin, (Height - rows * height - (rows - 1) * Gap) / 2) + index / columns * (height + Gap);
        return ((int)MathF.Ceiling(Margin + index % columns * (width + Gap)), (int)MathF.Ceiling(top), (int)width, (int)height);
    }

    private static readonly (int r, int g, int b)[] Palette =
        [Rgb(0.95, 0.42, 0.36), Rgb(0.2, 0.62, 0.85), Rgb(0.38, 0.72, 0.32), Rgb(0.62, 0.42, 0.82), Rgb(0.96, 0.62, 0.16), Rgb(0.16, 0.66, 0.64)];

    private static readonly (int r, int g, int b) Card = Rgb(1, 0.98, 0.94);
    private static readonly (int r, int g, int b) PlayingCard = Rgb(1, 0.95, 0.8);
    private static readonly (int r, int g, int b) InkColour = Rgb(0.3, 0.22, 0.2);

    private static (int, int, int) Rgb(double r, double g, double b) =>
        ((int)Math.Round(r * 255), (int)Math.Round(g * 255), (int)Math.Round(b * 255));

    private static int RecipeCount()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Pimo.slnx"))) dir = dir.Parent;
        int count = Directory.GetFiles(Path.Combine(dir!.FullName, "assets"), "*.sound.json", SearchOption.AllDirectories).Length;
        Assert.True(count > 0, "no sound recipes under assets/");
        return count;
    }

    /// <summary>The page's picture after a few frames (top row first), and what the program printed.</summary>
    private static (byte[] rgba, string output) Shoot(params string[] extra)
    {
        // Stepped edges: the waveform's one-pixel bars keep the card's exact colour to be counted by.
        var (output, pictures) = DesktopRun.Shoot(["--sounds", "--anti-aliasing", "1", "--frames", "8", .. extra]);
        var (width, height, rgba) = pictures[^1];
        Assert.Equal((Width, Height), (width, height));
        return (rgba, output);
    }

    [WindowFact]
    public void Every_built_sound_has_a_card_with_its_name_and_waveform()
    {
        int count = RecipeCount();
        var (rgba, output) = Shoot();
        Assert.Contains($"Sounds: {count} sounds", output);
        {
            for (int i = 0; i < count; i++)
            {
                if (CardBox(i, count).top + CardBox(i, count).height > Height) break; // below the window until scrolled
                var (left, cardTop, cardWidth, cardHeight) = CardBox(i, count);
                var parts = Pimo.Sandbox.SoundsPage.Parts(Pimo.Sandbox.SoundsPage.CardRect(i, count));
                // The card itself, left of the button.
                Assert.Equal(Card, Pixel(rgba, left + 8, cardTop + cardHeight / 2));
                // The name on the top row and the library and length on the row under it, each on its own: the
                // name's row holds one run of ink (letters of one word), the row under it ink of its own.
                var (nameInk, nameRuns) = Ink(rgba, parts.name);
                var (infoInk, _) = Ink(rgba, parts.info);
                Assert.True(nameInk > 100, $"card {i + 1}: no name on its top row ({nameInk} ink pixels)");
                Assert.True(nameRuns == 1, $"card {i + 1}: its name's row holds {nameRuns} runs of ink, not the name alone");
                Assert.True(infoInk > 60, $"card {i + 1}: no library and length under the name ({infoInk} ink pixels)");
                // A long name is fitted to its row: nothing of it runs into the card's right margin.
                var rim = new Engine.Rect(parts.name.xMax, parts.name.y - parts.info.height, left + cardWidth - parts.name.xMax, parts.name.height + parts.info.height);
                Assert.True(Ink(rgba, rim).pixels == 0, $"card {i + 1}: its text runs to the card's edge");
                // The waveform: columns of the card's colour spread over its part of the card.
                var colour = Palette[i % Palette.Length];
                int firstColumn = -1, lastColumn = -1, coloured = 0;
                var (waveLeft, waveRight) = ((int)parts.wave.x + 2, (int)parts.wave.xMax - 2);
                for (int x = waveLeft; x < waveRight; x++)
                {
                    bool any = false;
                    for (int y = Height - (int)parts.wave.yMax; y < Height - (int)parts.wave.y; y++)
                    {
                        if (Near(Pixel(rgba, x, y), colour))
                        {
                            any = true;
                            coloured++;
                        }
                    }
                    if (!any) continue;
                    if (firstColumn < 0) firstColumn = x;
                    lastColumn = x;
                }
                // More than the thin middle line alone (one pixel a column): bars standing a few pixels tall on average,
                // short ticks of a few hundredths of a second among them.
                Assert.True(coloured > (waveRight - waveLeft) * 3, $"card {i + 1}: only {coloured} pixels of its waveform colour");
                Assert.True(lastColumn - firstColumn > (waveRight - waveLeft) * 0.9, $"card {i + 1}: the waveform spans only x {firstColumn}..{lastColumn}");
            }
        }
    }

    [WindowFact]
    public void A_press_on_a_card_plays_its_sound_and_marks_the_card()
    {
        int count = RecipeCount();
        var (left, top, width, height) = CardBox(0, count);
        // --press takes a point from the bottom left of the window.
        var (rgba, output) = Shoot("--press", $"{left + width / 2},{Height - (top + height / 2)}");
        Assert.Contains("Sounds: playing ", output);
        Assert.Equal(PlayingCard, Pixel(rgba, left + 8, top + height / 2));
        if (count > 1)
        {
            var (otherLeft, otherTop, _, otherHeight) = CardBox(1, count);
            Assert.Equal(Card, Pixel(rgba, otherLeft + 8, otherTop + otherHeight / 2));
        }
        // The line that runs along the playing waveform stands full height near its start.
        var wave = Pimo.Sandbox.SoundsPage.Parts(Pimo.Sandbox.SoundsPage.CardRect(0, count)).wave;
        int waveMiddle = Height - (int)wave.center.y, reach = (int)(wave.height / 2) - 4;
        bool line = Enumerable.Range((int)wave.x, width / 4).Any(x =>
            Near(Pixel(rgba, x, waveMiddle - reach), InkColour) && Near(Pixel(rgba, x, waveMiddle + reach), InkColour));
        Assert.True(line, "no play line across the playing card's waveform");
    }

    /// <summary>The ink pixels of a row (a rectangle from the window's lower left), and how many runs of inked columns
    /// it holds, columns less than 14 pixels apart counting as one run.</summary>
    private static (int pixels, int runs) Ink(byte[] rgba, Engine.Rect row)
    {
        int pixels = 0, runs = 0, lastInked = -1000;
        for (int x = (int)row.x; x < (int)row.xMax; x++)
        {
            bool inked = false;
            for (int y = Height - (int)row.yMax; y < Height - (int)row.y; y++)
            {
                if (!Near(Pixel(rgba, x, y), InkColour)) continue;
                pixels++;
                inked = true;
            }
            if (!inked) continue;
            if (x - lastInked >= 14) runs++;
            lastInked = x;
        }
        return (pixels, runs);
    }

    private static (int r, int g, int b) Pixel(byte[] rgba, int x, int y)
    {
        int i = (y * Width + x) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2]);
    }

    private static bool Near((int r, int g, int b) a, (int r, int g, int b) b) =>
        Math.Abs(a.r - b.r) <= 12 && Math.Abs(a.g - b.g) <= 12 && Math.Abs(a.b - b.b) <= 12;
}
