/*
 * Checks the geometry a single line produces, without scene, camera or graphics device. Tests feed
 * it Begin, Move and End with a fixed frame time and call OnRender, which writes what is new since
 * the previous render and trims the points it no longer needs. Shapes are recognised by vertex
 * counts: a round cap has 150 vertices and a segment between two smoothed points has 8. The order
 * of moves and renders therefore affects both the counts and the points still held.
 */
using Engine;
using PimoDrawing;

namespace Pimo.Tests.Ui;

public sealed class LineTests
{
    private static readonly LineOptions Options = LineOptions.Defaults;
    private const float Frame = 1f / 60;

    /// <summary>
    /// A fresh buffer for each call means the counts describe that one render and nothing left from
    /// earlier ones.
    /// </summary>
    private static LineGeometry Render(Line line)
    {
        var g = new LineGeometry();
        line.OnRender(g);
        return g;
    }

    /// <summary>
    /// Gives the distance of the farthest vertex from the centre, among either the visible vertices
    /// (alpha above zero) or the fully transparent ones at the outer rim of the fringe.
    /// </summary>
    private static float Radius(LineGeometry g, Vector2 centre, bool solid)
    {
        float r = 0;
        for (int i = 0; i < g.VertexCount; i++)
            if ((g.Colors[i].a > 0) == solid) r = Math.Max(r, ((Vector2)g.Vertices[i] - centre).magnitude);
        return r;
    }

    [Fact]
    public void A_tap_draws_one_disc_of_the_thinnest_weight_with_its_fringe()
    {
        var line = new Line();
        var at = new Vector2(3, 4);
        line.Begin(at, Color.red, Options);
        line.End(at, Color.red, Options, Frame);
        var g = Render(line);
        // TriangleCount counts indices, three to a triangle, so 270 is 90 triangles. Begin and End
        // at the same point must give one disc, not two stacked ones.
        Assert.Equal((150, 270), (g.VertexCount, g.TriangleCount));
        Assert.Equal(0.1f, Radius(g, at, true), 4);
        Assert.Equal(0.11f, Radius(g, at, false), 4);
        // The arrays can be longer than the part in use, so the check is cut to ColorCount.
        Assert.All(g.Colors[..g.ColorCount], c => Assert.Equal(Color.red.r, c.r));
        // Nothing new: the next render draws nothing.
        Assert.Equal(0, Render(line).VertexCount);
    }

    /// <summary>Moves at <paramref name="step"/> units a frame for <paramref name="frames"/> frames, rendering after each.</summary>
    private static List<float> Drag(Line line, ref Vector2 at, Vector2 step, int frames)
    {
        var weights = new List<float>();
        for (int i = 0; i < frames; i++)
        {
            at += step;
            line.Move(at, Color.black, Options, Frame);
            // The weight is read before rendering because a render drops older points. The
            // position is passed by reference so that a following drag goes on from where this one
            // stopped.
            weights.Add(line.Point(line.PointCount - 1).Weight);
            Render(line);
        }
        return weights;
    }

    [Fact]
    public void A_fast_stroke_widens_one_move_behind_the_finger_and_a_pause_thins_it_again()
    {
        var line = new Line();
        var at = Vector2.zero;
        line.Begin(at, Color.black, Options);
        // 3 units a frame is 180 units a second, above the speed of the widest weight.
        var fast = Drag(line, ref at, new Vector2(3, 0), 30);
        // The first move still has the thinnest weight, since the speed it shows affects the next
        // point and not its own.
        Assert.Equal(Options.WeightMin, fast[0], 4);
        Assert.True(fast[^1] > 0.19f, $"fast stroke weight {fast[^1]}");
        Assert.True(fast.Zip(fast.Skip(1)).All(p => p.Second >= p.First - 1e-6f), "weight grows steadily");

        // A finger held still is reported as a move each frame: no points, but the average speed falls.
        int points = line.PointCount;
        // Thirty frames are half a second of standing still, enough for the averaged speed to
        // fall. The held position adds no points, yet these calls must still be made for the time
        // to count.
        for (int i = 0; i < 30; i++)
        {
            line.Move(at, Color.black, Options, Frame);
            Render(line);
        }
        Assert.Equal(points, line.PointCount);
        // Half a unit a frame is 30 units a second, much slower than before. The drag left off at
        // 30 × 3 = 90, so the new point is at 90.5.
        var after = Drag(line, ref at, new Vector2(0.5f, 0), 1);
        Assert.True(after[0] < 0.11f, $"the stroke goes on thin after the pause ({after[0]})");
        // The stroke survived the pause: it continues from where it stopped.
        Assert.Equal(new Vector2(90.5f, 0), line.Point(line.PointCount - 1).Position);
    }

    [Fact]
    public void Two_points_give_one_straight_segment_and_a_reversal_gets_a_joint_cap()
    {
        var line = new Line();
        line.Begin(Vector2.zero, Color.black, Options);
        line.Move(new Vector2(1, 0), Color.black, Options, Frame);
        var g = Render(line);
        // One start cap of 150 vertices plus a single segment of 8; two points are not smoothed
        // into several pieces.
        Assert.Equal(150 + 8, g.VertexCount);

        // A curve that doubles back gets a round cap at its turn; a gentle bend does not.
        Assert.True(JointCaps(new Vector2(10, 0), new Vector2(20, 0), new Vector2(-20, 0.1f)) > 0);
        Assert.Equal(0, JointCaps(new Vector2(10, 0), new Vector2(20, 1), new Vector2(30, 3)));
    }

    /// <summary>
    /// Returns how many round caps lie within the curve: the start cap and 8 vertices for each
    /// segment are taken off, and the rest is divided by the 150 of a cap. The line is not ended,
    /// so no end cap enters the count.
    /// </summary>
    private static int JointCaps(params Vector2[] moves)
    {
        var line = new Line();
        line.Begin(Vector2.zero, Color.black, Options);
        foreach (var m in moves) line.Move(m, Color.black, Options, Frame);
        var g = Render(line);
        int segments = line.SmoothPointCount - 1;
        return (g.VertexCount - 150 - 8 * segments) / 150;
    }

    [Fact]
    public void A_move_too_close_adds_nothing_but_the_end_still_caps_the_last_point()
    {
        var line = new Line();
        line.Begin(Vector2.zero, Color.black, Options);
        line.Move(new Vector2(2, 0), Color.black, Options, Frame);
        // This render uses up the start cap, so the next geometry holds just what End adds. Its
        // first vertex is then the end cap's centre.
        Render(line);
        line.End(new Vector2(2.005f, 0), Color.black, Options, Frame);
        // The end is 0.005 from the last point, too close to be added. The cap is therefore drawn
        // at (2, 0) and not at (2.005, 0).
        Assert.Equal(2, line.PointCount);
        var g = Render(line);
        Assert.True(g.VertexCount >= 150);
        Assert.Equal(new Vector2(2, 0), (Vector2)g.Vertices[0]);
    }

    [Fact]
    public void Many_points_before_a_render_are_all_kept()
    {
        var line = new Line();
        line.Begin(Vector2.zero, Color.black, Options);
        for (int i = 1; i <= 40; i++) line.Move(new Vector2(i, (i % 2) * 0.5f), Color.black, Options, Frame);
        Assert.Equal(41, line.PointCount);
        var g = Render(line);
        Assert.True(g.VertexCount > 0);
        // Two points stay behind so that the next move can carry the curve on. The curve has been
        // drawn as far as the midpoint of (39, 0.5) and (40, 0), which is (39.5, 0.25).
        Assert.Equal(2, line.PointCount);
        Assert.Equal(new Vector2(39.5f, 0.25f), line.LastRenderedPoint);
    }

    [Fact]
    public void Geometry_capacity_grows_only_when_needed_and_the_mesh_gets_exactly_the_used_part()
    {
        var g = new LineGeometry();
        g.AddVertexCapacity(8);
        Assert.Equal(8, g.Vertices.Length);
        // The request is for free room beyond the vertices in use. None have been written yet, so
        // the first 8 places still serve and the array keeps its length.
        g.AddVertexCapacity(8);
        Assert.Equal(8, g.Vertices.Length);
        var line = new Line();
        line.Begin(Vector2.zero, Color.black, Options);
        line.OnRender(g);
        var mesh = new Engine.Rendering.Mesh();
        g.CopyToMesh(mesh);
        Assert.Equal(150, mesh.vertexCount);
        Assert.Equal(270, mesh.triangles.Length);
    }
}
