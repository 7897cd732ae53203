/*
 * Checks what the debug graph would paint by reading back its vertices instead of pixels. NewGraph
 * builds a graph on a fixed rectangle, a test adds series and points and calls Plot, and Batch
 * then cuts one batch out of the shared vertex list. The x axis is batch 0 and the y axis batch 1,
 * so the first series is batch 2 and later series follow in the order they were added. The last
 * test lets the engine run frames instead of plotting, since sampled series fill themselves as
 * frames pass.
 */
using Engine;
using Engine.Rendering;
using Engine.Testing;
using PimoDebug;

namespace Pimo.Tests.DevTools;

/// <summary>
/// Joins the engine collection, which is declared without parallel runs, because the tests share
/// static state such as Time.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class GraphTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Puts the plot at x 10..310 for a width of 300 and y 20..120 for every width. A value v in a
    /// range lo..hi is therefore expected at y = 20 + 100 * (v - lo) / (hi - lo).
    /// </summary>
    private static Graph NewGraph(float width, int maxSamples = Graph.DefaultMaxSamples)
    {
        var graph = new SceneObject("Speed").AddComponent<Graph>();
        graph.Init("Speed", "Time", "m/s", maxSamples);
        graph.GraphRect = new Rect(10, 20, width, 100);
        return graph;
    }

    private static Vector3[] Batch(Graph graph, int index)
    {
        // A batch holds only a start and a count into PlotVertices, so its vertices have to be
        // sliced out before they can be compared.
        var b = graph.PlotBatches[index];
        return graph.PlotVertices.Skip(b.Start).Take(b.Count).ToArray();
    }

    [Fact]
    public void A_line_series_is_drawn_point_by_point_ending_one_step_left_of_the_edge()
    {
        var graph = NewGraph(300);
        int line = graph.AddSeries("speed", null, Color.red, GraphStyle.Line);
        foreach (float y in new[] { 0f, 5f, 10f }) graph.AddPoint(line, y);
        graph.Plot();

        // Axes first: x at zero (the bottom, as the range is 0..10), then y up the left edge; both grey.
        Assert.Equal(3, graph.PlotBatches.Count);
        Assert.Equal([new Vector3(10, 20, 0), new Vector3(310, 20, 0)], Batch(graph, 0));
        Assert.Equal([new Vector3(10, 20, 0), new Vector3(10, 120, 0)], Batch(graph, 1));
        Assert.Equal(new Color32(128, 128, 128, 255), graph.PlotBatches[0].Color);
        // 300 pixels for 500 samples: 6 pixels a point, 50 shown; three points start at 310 - 18.
        Assert.Equal((GL.LINES, new Color32(255, 0, 0, 255)), (graph.PlotBatches[2].Mode, graph.PlotBatches[2].Color));
        // GL.LINES takes vertices in pairs, so the middle point appears twice and three points
        // give four vertices. The value 5 in the range 0..10 lands at 20 + 50 = 70.
        Assert.Equal([new Vector3(292, 20, 0), new Vector3(298, 70, 0), new Vector3(298, 70, 0), new Vector3(304, 120, 0)], Batch(graph, 2));
    }

    [Fact]
    public void Only_the_visible_tail_is_drawn_and_the_newest_point_reaches_the_edge()
    {
        var graph = NewGraph(300);
        graph.AddSeries("count", GraphStyle.Line);
        // Sixty points with y from 0 to 59 overfill the 50 steps of 6 pixels; 51 points fit, from
        // 9 to 59.
        for (int i = 0; i < 60; i++) graph.AddPoint(0, i, i);
        graph.Plot();
        var segments = Batch(graph, 2);
        // 51 points make 50 segments of two vertices, and 50 * 6 = 300 pixels fill the whole
        // width.
        Assert.Equal(50 * 2, segments.Length);
        Assert.Equal(10, segments[0].x);
        Assert.Equal(310, segments[^1].x);
        // The range takes only the visible points (9..59), widened to hold 0.
        Assert.Equal(20 + 100 * 9f / 59f, segments[0].y, 3);
    }

    [Fact]
    public void Bars_of_two_series_share_each_sample_s_slot()
    {
        var graph = NewGraph(900, maxSamples: 50);
        int a = graph.AddSeries("a", GraphStyle.Bar);
        int b = graph.AddSeries("b", GraphStyle.Bar);
        graph.AddPoint(a, 0f, 4f);
        graph.AddPoint(b, 0f, -4f);
        graph.Plot();
        // 18 pixels a sample, bars 6 wide: 3..9 and 9..15 of the slot that ends at the right edge.
        var first = Batch(graph, 2);
        var second = Batch(graph, 3);
        Assert.Equal(GL.QUADS, graph.PlotBatches[2].Mode);
        // The slot spans 892..910. Values 4 and -4 make the range -4..4, so zero lies at y 70: the
        // first bar rises from there to 120 and the second falls to 20.
        Assert.Equal([new Vector3(895, 120, 0), new Vector3(895, 70, 0), new Vector3(901, 70, 0), new Vector3(901, 120, 0)], first);
        Assert.Equal([new Vector3(901, 20, 0), new Vector3(901, 70, 0), new Vector3(907, 70, 0), new Vector3(907, 20, 0)], second);
        // Auto colours come from the palette in order.
        Assert.Equal(GraphFormatParams.AutoColors[0], graph.PlotBatches[2].Color);
        Assert.Equal(GraphFormatParams.AutoColors[1], graph.PlotBatches[3].Color);
    }

    [Fact]
    public void One_point_draws_no_line_but_one_bar_and_no_data_puts_the_axis_at_the_bottom()
    {
        var graph = NewGraph(300);
        graph.Plot();
        Assert.Equal(2, graph.PlotBatches.Count);
        Assert.Equal(20, Batch(graph, 0)[0].y);

        int line = graph.AddSeries("line", GraphStyle.Line);
        int bar = graph.AddSeries("bar", GraphStyle.Bar);
        graph.AddPoint(line, 3f);
        graph.AddPoint(bar, 3f);
        graph.Plot();
        // The line series still gets its own batch, though an empty one, so the bar stays at index
        // 3.
        Assert.Empty(Batch(graph, 2));
        Assert.Equal(4, Batch(graph, 3).Length);
    }

    [Fact]
    public void A_manual_range_is_widened_to_hold_zero_and_a_series_keeps_one_more_than_its_limit()
    {
        var graph = NewGraph(300, maxSamples: 10);
        int s = graph.AddSeries("s", GraphStyle.Line);
        for (int i = 0; i < 25; i++) graph.AddPoint(s, i, 50f);
        Assert.Equal(11, graph.SeriesList[s].Data.Count);
        // With a limit of 10 the series holds 11 points, so of x 0..24 the oldest one left is 24 -
        // 10 = 14.
        Assert.Equal(14, graph.SeriesList[s].Data[0].x);

        graph.SetYAxisRange(20f, 60f);
        graph.Plot();
        // 0..60: the value 50 sits five sixths of the way up.
        Assert.Equal(20 + 100 * 50f / 60f, Batch(graph, 2)[^1].y, 3);
        graph.SetAutoYAxisRange();
        graph.Plot();
        // Back on the automatic range, the equal values of 50 give 0..50, so the point sits at the
        // top.
        Assert.Equal(120, Batch(graph, 2)[^1].y, 3);
    }

    [Fact]
    public void Series_take_sampled_points_each_frame_and_bad_indices_are_ignored()
    {
        var graph = NewGraph(300);
        float value = 1f;
        // No point is added by hand: the delegate is called once a frame, so three frames record 1
        // and the fourth records 7, stamped with the current Time.time.
        int s = graph.AddSeries("sampled", () => value, Color.green);
        _scope.host.RunFrames(3);
        value = 7f;
        _scope.host.RunFrames(1);
        Assert.Equal([1f, 1f, 1f, 7f], graph.SeriesList[s].Data.Select(p => p.y));
        Assert.Equal(Time.time, graph.SeriesList[s].Data[^1].x);

        // Only index 0 exists here. Calls with other indices must return without throwing, and the
        // format lookup answers with a default one.
        graph.AddPoint(5, 1f);
        graph.RemoveSeries(-1);
        graph.SetSeriesName(3, "none");
        Assert.Equal(new SeriesFormatParams(null, default, GraphStyle.Line), graph.GetSeriesFormat(9));
        graph.SetSeriesColor(s, new Color(1f, 0.5f, 0f, 0.5f));
        // 0.5 * 255 = 127.5 is rounded up to 128 for both green and alpha.
        Assert.Equal(new Color32(255, 128, 0, 128), graph.GetSeriesFormat(s).PrimaryColor);
        Assert.Null(Graph.Create("x", GraphStyle.Line, 10));
    }
}
