namespace Engine.WindowTests;

/// <summary>
/// The gallery of the finished buildings in the window, one run per look: every building of the look loads and stands
/// in its cell of the grid, drawn in the buildings' outline ink.
/// </summary>
public class BuildingGalleryScreenshotTests
{
    // The gallery's cell, in world units, as the sandbox lays it out.
    private const float CellWidth = 7f, CellHeight = 6.4f;

    [WindowTheory]
    [InlineData("summer", 16, 6, 3)]
    [InlineData("winter", 10, 5, 2)]
    public void Every_building_of_the_look_stands_finished_in_its_cell(string theme, int count, int columns, int rows)
    {
        var shot = DesktopRun.Shoot(["--building-gallery", "--theme", theme, "--frames", "40"]);
        Assert.Contains($"building gallery: {count} buildings laid out", shot.output);
        var (w, h, rgba) = shot.picture;
        // The view is as wide as the grid (16:9), the rows in its middle.
        var unitsHigh = Math.Max(rows * CellHeight, columns * CellWidth * 9f / 16f);
        var perUnit = h / unitsHigh;
        var top = (unitsHigh - rows * CellHeight) / 2f * perUnit;
        for (var i = 0; i < count; i++)
        {
            int x0 = i % columns * w / columns, x1 = (i % columns + 1) * w / columns;
            int y0 = (int)(top + i / columns * CellHeight * perUnit), y1 = (int)(top + (i / columns + 1) * CellHeight * perUnit);
            Assert.True(Ink(rgba, w, x0, x1, y0, y1) > 150, $"{theme}: no building in cell {i + 1}");
        }
    }

    // The buildings' outline ink.
    private static int Ink(byte[] rgba, int width, int x0, int x1, int y0, int y1)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                int o = (y * width + x) * 4;
                if (Math.Abs(rgba[o] - 74) <= 14 && Math.Abs(rgba[o + 1] - 59) <= 14 && Math.Abs(rgba[o + 2] - 53) <= 14) n++;
            }
        return n;
    }
}
