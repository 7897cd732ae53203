/*
 * Checks how SVGAttribParser.ParsePath turns path data into contours, and the exact message it
 * fails with on bad data. A segment stores its start P0 and two controls P1 and P2, and its end is
 * the P0 of the next one. An open contour therefore finishes with an entry that only carries the
 * end point, while a closed one finishes with the line back to the start. Most tests go through
 * Single, which requires exactly one contour, and read positions from P0.
 */
using Engine;
using PimoVectorGraphics;
using static Pimo.Tests.Svg.SvgTestUtil;

namespace Pimo.Tests.Svg;

public class PathDataTests
{
    private static BezierContour Single(string d) => Assert.Single(SVGAttribParser.ParsePath(d)!);

    /// <summary>
    /// Each row is the path, its expected corners as flat x, y pairs, and whether it is closed. In
    /// "m10 10 20 20" the second pair is a relative line, so it ends at 10 + 20 = 30. In
    /// "M0-1L-2-3" a minus sign is enough to separate numbers. The zero-length line in "M1 1 l 0 0
    /// L 3 1" adds no point, leaving two.
    /// </summary>
    public static TheoryData<string, float[], bool> PointCases => new()
    {
        // absolute and relative lines, implicit repetition after a move
        { "M10 10 20 20", new[] { 10f, 10, 20, 20 }, false },
        { "m10 10 20 20", new[] { 10f, 10, 30, 30 }, false },
        { "M0 0 L10 0 L10 10 Z", new[] { 0f, 0, 10, 0, 10, 10 }, true },
        { "M0,0 H10 V10 H0 z", new[] { 0f, 0, 10, 0, 10, 10, 0, 10 }, true },
        { "M5 5 h10 v10 h-10 Z", new[] { 5f, 5, 15, 5, 15, 15, 5, 15 }, true },
        { "M0-1L-2-3", new[] { 0f, -1, -2, -3 }, false },
        // a second decimal point starts the next number; exponents are numbers too
        { "M0.5.5L1e1 2E-1", new[] { 0.5f, 0.5f, 10, 0.2f }, false },
        { "M1 1 l 0 0 L 3 1", new[] { 1f, 1, 3, 1 }, false },
    };

    [Theory]
    [MemberData(nameof(PointCases))]
    public void Paths_give_their_corner_points_in_order(string d, float[] xy, bool closed)
    {
        var contour = Single(d);
        Assert.Equal(closed, contour.Closed);
        var points = Points(contour);
        // Checked before the loop, which runs over the parsed points and would otherwise miss
        // absent ones.
        Assert.Equal(xy.Length / 2, points.Length);
        for (int i = 0; i < points.Length; i++) Near(new Vector2(xy[2 * i], xy[2 * i + 1]), points[i]);
    }

    /// <summary>
    /// Lines are stored as cubics with controls at one and two thirds of the way. From (10,10) to
    /// (0,0) that puts P1 at 6.667 and P2 at 3.333 on both axes.
    /// </summary>
    [Fact]
    public void Closed_contour_ends_with_the_closing_line_back_to_the_start()
    {
        var contour = Single("M0 0 L10 0 L10 10 Z");
        var closing = contour.Segments[^1];
        Near(new Vector2(10, 10), closing.P0);
        Near(new Vector2(10f * 2 / 3, 10f * 2 / 3), closing.P1);
        Near(new Vector2(10f / 3, 10f / 3), closing.P2);
    }

    /// <summary>
    /// Paths that never leave their starting point give an empty list, not null.
    /// </summary>
    [Theory]
    [InlineData("M0 0 L0 0")]
    [InlineData("M5 5")]
    [InlineData("M0 0 C0 0 0 0 0 0")]
    public void Degenerate_paths_give_no_contour(string d) => Assert.Empty(SVGAttribParser.ParsePath(d)!);

    /// <summary>
    /// Absent data gives null, unlike the empty list of a degenerate path, so callers have to
    /// handle both.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void Absent_path_data_gives_nothing(string? d) => Assert.Null(SVGAttribParser.ParsePath(d));

    /// <summary>
    /// Each cubic control lies two thirds of the way from its end point to the quadratic control
    /// (10,10): from (0,0) that is (6.667,6.667), and from (20,0) it is (13.333,6.667).
    /// </summary>
    [Fact]
    public void Quadratic_becomes_the_equivalent_cubic()
    {
        var s = Single("M0 0 Q 10 10 20 0").Segments[0];
        Near(new Vector2(6.6667f, 6.6667f), s.P1);
        Near(new Vector2(13.3333f, 6.6667f), s.P2);
    }

    /// <summary>
    /// In the first two rows the control (10,10) mirrored about the pen (10,0) gives (2·10 - 10,
    /// 2·0 - 10) = (10,-10). The relative row describes the same curve as the absolute one.
    /// </summary>
    [Theory]
    // S reflects the previous cubic's second control; after a line it starts at the pen
    [InlineData("M0 0 C0 10 10 10 10 0 S 20 -10 20 0", 10f, -10f)]
    [InlineData("M0 0 c0 10 10 10 10 0 s 10 -10 10 0", 10f, -10f)]
    [InlineData("M0 0 L10 0 S 20 -10 20 0", 10f, 0f)]
    public void Smooth_cubic_reflects_the_previous_control(string d, float c1x, float c1y)
    {
        var segments = Single(d).Segments;
        Near(new Vector2(c1x, c1y), segments[1].P1);
    }

    [Fact]
    public void Smooth_quadratic_reflects_the_previous_quadratic_control()
    {
        // Q control (5,10) reflected about (10,0) is (15,-10); as a cubic from (10,0): P1 = p + (q - p)·2/3.
        var second = Single("M0 0 Q5 10 10 0 T20 0").Segments[1];
        Near(new Vector2(10 + 5 * 2f / 3, -10 * 2f / 3), second.P1);
    }

    /// <summary>
    /// The chord of 20 equals the diameter, so this is a half circle around (10,0) that reaches y =
    /// -10. The bounds are loose and include control points, so the test does not depend on how
    /// many cubics the arc is split into.
    /// </summary>
    [Fact]
    public void Arc_ends_at_its_end_point_and_bulges_to_the_sweep_side()
    {
        var contour = Single("M0 0 A10 10 0 0 1 20 0");
        var points = Points(contour);
        Near(new Vector2(0, 0), points[0]);
        Near(new Vector2(20, 0), contour.Segments[^1].P0);
        var all = contour.Segments.SelectMany(s => new[] { s.P0, s.P1, s.P2 }).ToArray();
        // y-down: the clockwise sweep from left to right passes above the chord (negative y)
        Assert.True(all.Min(p => p.y) < -5f);
        Assert.True(all.Max(p => p.y) <= 1e-3f);
    }

    [Fact]
    public void Arc_with_zero_radii_is_a_straight_line()
    {
        var points = Points(Single("M0 0 A0 0 0 0 1 20 0"));
        Assert.Equal(2, points.Length);
        Near(new Vector2(20, 0), points[1]);
    }

    [Fact]
    public void Move_inside_a_path_starts_a_second_contour()
    {
        var contours = SVGAttribParser.ParsePath("M0 0 L10 0 L10 10 Z M20 20 L30 20")!;
        Assert.Equal(2, contours.Count);
        Assert.True(contours[0].Closed);
        Assert.False(contours[1].Closed);
        Near(new Vector2(20, 20), contours[1].Segments[0].P0);
    }

    /// <summary>
    /// Closing moves the pen back to (10,10), so "l5 0" reaches (15,10), the start of the new
    /// contour's second segment. Had the pen stayed at (20,20), it would be (25,20).
    /// </summary>
    [Fact]
    public void Relative_command_after_close_starts_from_the_subpath_start()
    {
        var contours = SVGAttribParser.ParsePath("M10 10 L20 10 L20 20 Z l5 0 l0 5")!;
        Near(new Vector2(15, 10), contours[1].Segments[1].P0);
    }

    /// <summary>
    /// Positions are zero-based character offsets: in "M0 0 L10 10 Z 5 5" the first stray 5 sits at
    /// 14, as a close command takes no numbers to repeat. Running out of input is reported without
    /// a position.
    /// </summary>
    [Theory]
    [InlineData("L10 10", "Path must start with a MoveTo pathCommand")]
    [InlineData("5 5", "Unexpected character at 0 in path value")]
    [InlineData("M0 0 L", "path value ended before sufficing numbers required by the last pathCommand")]
    [InlineData("M0 0 L 5", "path value ended before sufficing numbers required by the last pathCommand")]
    [InlineData("M0 0 L10 10 Z 5 5", "Unexpected character at 14 in path value")]
    [InlineData("M0 0 L # 5", "Missing number at 7 in path value")]
    [InlineData("M0 0 L - 5", "Missing number at 7 in path value")]
    [InlineData("M0 0 L10 10 *", "Unexpected character at 12 in path value")]
    public void Bad_path_data_fails_with_its_message(string d, string message)
    {
        var e = Assert.Throws<SVGFormatException>(() => SVGAttribParser.ParsePath(d));
        Assert.Equal("SVG Error: " + message, e.Message);
    }
}
