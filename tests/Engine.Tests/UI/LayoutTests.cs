/*
 * Checks how layout groups, size fitters and text settle the rectangles of a UI tree. Each test
 * builds a small hierarchy, sets sizes, then calls LayoutRebuilder.ForceRebuildLayoutImmediate on
 * the root before reading rectangles; one check runs a frame instead, to show that a changed child
 * triggers the layout by itself. Expected numbers follow from padding, spacing and the children's
 * min, preferred and flexible sizes. Edges are worked out from anchored position, size and pivot,
 * so they hold for any pivot.
 */
using Engine.Testing;

namespace Engine.Tests.UI;

using Engine.Canvas;

[Collection(EngineCollection.Name)]
public sealed class LayoutTests : IDisposable
{
    private readonly CanvasFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Makes a child whose LayoutElement sets sizes on one axis only, leaving the other axis of
    /// that element untouched.
    /// </summary>
    private static RectTransform Element(Transform parent, string name, float min, float preferred, float flexible, bool horizontal = true)
    {
        var rt = DefaultControls.CreateRect(name, parent, new Vector2(10, 10));
        var le = rt.sceneObject.AddComponent<LayoutElement>();
        if (horizontal) { le.minWidth = min; le.preferredWidth = preferred; le.flexibleWidth = flexible; }
        else { le.minHeight = min; le.preferredHeight = preferred; le.flexibleHeight = flexible; }
        return rt;
    }

    [Fact]
    public void A_row_shares_space_from_min_towards_preferred_then_by_flexible_weights()
    {
        var row = DefaultControls.CreateRect("Row", null, new Vector2(0, 40));
        var group = row.sceneObject.AddComponent<HorizontalLayoutGroup>();
        // Off, so that spare width is shared by the flexible weights alone and B, with weight 0,
        // gets none.
        group.childForceExpandWidth = false;
        group.spacing = 10;
        group.padding = new RectOffset(5, 5, 0, 0);
        var a = Element(row, "A", 20, 60, 1);
        var b = Element(row, "B", 40, 40, 0);
        var c = Element(row, "C", 0, 100, 3);

        // Exactly preferred: 5 + 60 + 10 + 40 + 10 + 100 + 5 = 230.
        float[] Widths(float width)
        {
            row.sizeDelta = new Vector2(width, 40);
            // The new width reaches the children only through a layout pass, so it is forced here
            // before their widths are read.
            LayoutRebuilder.ForceRebuildLayoutImmediate(row);
            return [a.rect.width, b.rect.width, c.rect.width];
        }
        Assert.Equal([60f, 40f, 100f], Widths(230));
        Assert.Equal(230f, group.preferredWidth);
        // Padding 5 + 5, spacing 10 + 10 and the minimums 20 + 40 + 0 make 90.
        Assert.Equal(90f, group.minWidth);
        // Halfway between min (90) and preferred: every child halfway too.
        Assert.Equal([40f, 40f, 50f], Widths(160));
        // 40 to spare: one part to A, three to C.
        Assert.Equal([70f, 40f, 130f], Widths(270));
        // The left edge is the anchored x less the part of the width left of the pivot. A's edge
        // sits right after the padding; the widths are those of the last call, 270.
        Assert.Equal(5f, a.anchoredPosition.x - a.rect.width * a.pivot.x);
        Assert.Equal(5f + 70 + 10, b.anchoredPosition.x - b.rect.width * b.pivot.x);
    }

    [Fact]
    public void Nested_groups_take_their_size_from_their_children_and_a_fitter_sizes_the_outer_one()
    {
        var canvas = DefaultControls.CreateCanvas("UI");
        var column = DefaultControls.CreateRect("Column", canvas.transform, new Vector2(300, 0));
        var v = column.sceneObject.AddComponent<VerticalLayoutGroup>();
        v.spacing = 4;
        v.childForceExpandHeight = false;
        var fitter = column.sceneObject.AddComponent<ContentSizeFitter>();
        // Only the height is fitted; the width keeps the 300 it was created with.
        fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var header = Element(column, "Header", 30, 30, 0, horizontal: false);
        var row = DefaultControls.CreateRect("Row", column, new Vector2(10, 10));
        var h = row.sceneObject.AddComponent<HorizontalLayoutGroup>();
        // The last two values are top and bottom, so the row needs 12 units more than its tallest
        // child: 50 + 12 = 62.
        h.padding = new RectOffset(0, 0, 6, 6);
        Element(row, "Tall", 0, 50, 0, horizontal: false);
        Element(row, "Short", 0, 20, 0, horizontal: false);

        LayoutRebuilder.ForceRebuildLayoutImmediate(column);
        Assert.Equal(62f, row.rect.height);              // the tallest child plus padding
        Assert.Equal(30f + 4 + 62, column.rect.height);  // fitted to the column's preferred height
        Assert.Equal(300f, row.rect.width);              // stretched across the column
        // The row sits below the header, measured from the top.
        Assert.Equal(-(30f + 4), row.anchoredPosition.y + row.rect.height * (1 - row.pivot.y));

        // Growing a child re-lays the whole nest before the next draw.
        row.GetChild(0).sceneObject.GetComponent<LayoutElement>()!.preferredHeight = 80;
        // No rebuild is forced here: the changed preferredHeight must mark the layout for the
        // frame to redo. The row becomes 80 + 12 = 92 and the column 126.
        _f.Frames();
        Assert.Equal(30f + 4 + 92, column.rect.height);
    }

    [Fact]
    public void Text_reports_its_unwrapped_width_and_wrapped_height_to_a_fitter()
    {
        var rt = DefaultControls.CreateRect("Label", null, new Vector2(100, 10));
        var text = rt.sceneObject.AddComponent<Text>();
        text.fontSize = 20;
        text.text = "one two three four";
        var fitter = rt.sceneObject.AddComponent<ContentSizeFitter>();
        // The width stays at 100 for now, so the text has to wrap and the fitter takes its wrapped
        // height.
        fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        LayoutRebuilder.ForceRebuildLayoutImmediate(rt);
        float line = text.lineHeight;
        // Guards the next check: text that fitted in 100 units would never wrap. The 0.01 there
        // allows for rounding.
        Assert.True(text.preferredWidth > 100f);
        Assert.True(rt.rect.height >= 2 * line - 0.01f && rt.rect.height > line, $"height {rt.rect.height}, line {line}");
        // With the width fitted too, the label grows to its unwrapped width and the height drops
        // to one line.
        fitter.horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        LayoutRebuilder.ForceRebuildLayoutImmediate(rt);
        Assert.Equal(text.preferredWidth, rt.rect.width, 3);
        Assert.Equal(line, rt.rect.height, 3);
    }

    [Fact]
    public void A_grid_fills_rows_from_the_top_left()
    {
        var grid = DefaultControls.CreateRect("Grid", null, new Vector2(200, 200));
        var g = grid.sceneObject.AddComponent<GridLayoutGroup>();
        g.cellSize = new Vector2(50, 30);
        g.spacing = new Vector2(10, 5);
        // Created with zero size, so the 50 × 30 checked at the end can only come from the grid's
        // cellSize.
        var cells = Enumerable.Range(0, 5).Select(i => DefaultControls.CreateRect($"C{i}", grid, Vector2.zero)).ToArray();
        LayoutRebuilder.ForceRebuildLayoutImmediate(grid);
        // 200 wide fits three 50-wide cells with 10 between them, not four.
        Vector2 TopLeft(RectTransform r) => new(r.anchoredPosition.x - r.rect.width * r.pivot.x, r.anchoredPosition.y + r.rect.height * (1 - r.pivot.y));
        Assert.Equal(new Vector2(0, 0), TopLeft(cells[0]));
        // Third column: two steps of 50 + 10.
        Assert.Equal(new Vector2(120, 0), TopLeft(cells[2]));
        // The fourth cell starts the second row, one step of 30 + 5 down; y is negative because it
        // counts upwards.
        Assert.Equal(new Vector2(0, -35), TopLeft(cells[3]));
        Assert.Equal(new Vector2(50, 30), cells[4].rect.size);
    }
}
