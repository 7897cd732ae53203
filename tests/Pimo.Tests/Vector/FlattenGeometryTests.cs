/*
 * Checks that FlattenGeometry turns a stack of overlapping pieces into pieces that no longer
 * overlap yet look the same. The list runs from bottom to top and is edited in place: opaque
 * pieces cut away what lies below them, and translucent ones split each overlap off into a
 * composite of the mixed colour. The first tests check single rules on small boxes. The two
 * theories compare whole stacks before and after, one by covered area and one by the colour at
 * sample points. Both must read the input before the call, since flattening changes the Geometry
 * objects themselves.
 */
using Engine;
using PimoPolygon;
using PimoVectorGraphics;
using static PimoVectorGraphics.VectorFlatten;

namespace Pimo.Tests.Vector;

public class FlattenGeometryTests
{
    /// <summary>
    /// Corners run counter-clockwise when x0 &lt; x1 and y0 &lt; y1, and the coordinates are local
    /// until a test sets WorldTransform.
    /// </summary>
    private static Geometry Box(float x0, float y0, float x1, float y1, Color color, GeometryUsageFlags flags = GeometryUsageFlags.All) =>
        new([new(x0, y0), new(x1, y0), new(x1, y1), new(x0, y1)], [0, 1, 2, 0, 2, 3]) { Color = color, UsageFlags = flags };

    private static Rect Bounds(Geometry g) => g.UnclippedBounds;

    private static double Area(Geometry g) => GeometryTests.Area(g.PolygonList!);

    [Fact]
    public void Opaque_piece_cuts_what_it_covers()
    {
        var below = Box(0, 0, 2, 1, Color.red);
        var above = Box(1, 0, 3, 1, Color.blue);
        // Lies wholly within the white box that follows, so nothing of it remains and it must
        // leave the list.
        var hiddenUnder = Box(5, 5, 6, 6, Color.green);
        var cover = Box(4, 4, 7, 7, Color.white);
        var geoms = new List<Geometry> { below, above, hiddenUnder, cover };
        FlattenGeometry(geoms);
        Assert.Equal([below, above, cover], geoms);
        // The blue box covers red from x 1 on, which leaves the unit square at the left.
        Assert.Equal(new Rect(0, 0, 1, 1), Bounds(below));
        Assert.Equal(2.0, Area(above), 6);
    }

    [Fact]
    public void Opaque_piece_that_nothing_covers_keeps_its_own_triangles_in_world_space()
    {
        // Two triangles that share no vertex: a cover of them would weld the square down to four corners.
        var alone = new Geometry([new(0, 0), new(1, 0), new(1, 1), new(0, 0), new(1, 1), new(0, 1)], [0, 1, 2, 3, 4, 5])
        {
            Color = Color.red,
            WorldTransform = Matrix2D.Translate(new Vector2(10, 0)),
        };
        var covered = Box(0, 0, 2, 2, Color.green);
        var geoms = new List<Geometry> { covered, Box(1, 0, 3, 2, Color.blue), alone };
        FlattenGeometry(geoms);

        Assert.Same(alone, geoms[2]);
        // The translation has been written into the vertices, so the transform must be reset or
        // the piece would move by 10 twice.
        Assert.Equal(Matrix2D.identity, alone.WorldTransform);
        Assert.Equal([new(10, 0), new(11, 0), new(11, 1), new(10, 0), new(11, 1), new(10, 1)], alone.Vertices!);
        Assert.Equal([0, 1, 2, 3, 4, 5], alone.Indices!);
        Assert.Equal(new Rect(0, 0, 1, 2), Bounds(covered));
    }

    [Fact]
    public void Cutters_under_a_mirroring_transform_cut_like_any_other()
    {
        // One cutter is drawn through a mirror, which turns its outline the other way round; where it and a
        // plain cutter overlap, both must still count as cover.
        var below = Box(0, 0, 4, 1, Color.red);
        var mirrored = Box(-2, 0, 0, 1, Color.blue);
        // The mirror takes x -2..0 to 0..2 in world space. With the plain box at 1..3 the cover
        // reaches from 0 to 3 and leaves only 3..4 of the red box. Opposite windings that
        // cancelled out would leave 1..2 uncut as well.
        mirrored.WorldTransform = Matrix2D.Scale(new Vector2(-1, 1));
        var plain = Box(1, 0, 3, 1, Color.green);
        var geoms = new List<Geometry> { below, mirrored, plain };
        FlattenGeometry(geoms);

        Assert.Equal(1.0, Area(below), 6);
        Assert.Equal(new Rect(3, 0, 1, 1), Bounds(below));
    }

    [Fact]
    public void Translucent_piece_splits_the_overlap_into_a_composite()
    {
        var red = Box(0, 0, 2, 1, new Color(1, 0, 0, 1));
        var gradient = new GradientFill();
        red.Fill = gradient;
        var blue = Box(1, 0, 3, 1, new Color(0, 0, 1, 0.5f));
        var geoms = new List<Geometry> { red, blue };
        FlattenGeometry(geoms);
        Assert.Equal(3, geoms.Count);
        Assert.Same(red, geoms[0]);
        Assert.Same(blue, geoms[2]);
        // The composite sits between the two pieces it came from. Blue at alpha 0.5 over opaque
        // red gives (0.5, 0, 0.5) with alpha 1, and the gradient of the lower piece is not carried
        // over.
        var composite = geoms[1];
        Assert.Equal(new Color(0.5f, 0, 0.5f, 1f), composite.Color);
        Assert.Null(composite.Fill);
        Assert.Equal(new Rect(1, 0, 1, 1), Bounds(composite));
        Assert.Equal(new Rect(0, 0, 1, 1), Bounds(red));
        Assert.Equal(new Rect(2, 0, 1, 1), Bounds(blue));
    }

    [Fact]
    public void Invisible_translucent_piece_makes_a_composite_of_the_lower_colour()
    {
        // With alpha 0 on top, the mix stays at the lower colour and its alpha stays 0.8. The
        // overlap is still split off, so two pieces become three.
        var lower = Box(0, 0, 2, 2, new Color(0.2f, 0.4f, 0.6f, 0.8f));
        var geoms = new List<Geometry> { lower, Box(1, 1, 3, 3, new Color(1, 1, 1, 0)) };
        FlattenGeometry(geoms);
        Assert.Equal(3, geoms.Count);
        Assert.Equal(lower.Color, geoms[1].Color);
    }

    [Fact]
    public void Touching_pieces_are_left_alone_and_hidden_ones_pass_first_in_world_space()
    {
        var left = Box(0, 0, 1, 1, Color.red);
        var right = Box(1, 0, 2, 1, Color.blue);
        var hidden = Box(0, 0, 5, 5, Color.green, GeometryUsageFlags.Bounds);
        // The box has only the Bounds flag, which sends it to the front of the list, and its
        // translation must still be written into its vertices.
        hidden.WorldTransform = Matrix2D.Translate(new(10, 0));
        var geoms = new List<Geometry> { left, hidden, right };
        FlattenGeometry(geoms);
        Assert.Equal([hidden, left, right], geoms);
        Assert.Equal(Matrix2D.identity, hidden.WorldTransform);
        Assert.Equal(new Rect(10, 0, 5, 5), Bounds(hidden));
        Assert.Equal(1.0, Area(left), 6);
        Assert.Equal(1.0, Area(right), 6);
    }

    /// <summary>
    /// All y values lie within 0 to 10, the limits the test passes to ScanlineArea, so new rows
    /// should stay within them.
    /// </summary>
    public static TheoryData<float[][]> CrowdedStacks => new()
    {
        // Triangles as x0, y0, x1, y1, x2, y2, alpha; translucent pieces over edges that their overlaps share.
        new[]
        {
            new[] { 3.5f, 10f, 6f, 3f, 9.5f, 2.5f, 0.5f }, new[] { 6.5f, 6.5f, 7.5f, 8f, 8f, 10f, 0.5f },
            new[] { 1.5f, 1f, 1f, 7.5f, 4f, 1f, 1f }, new[] { 11f, 0f, 11f, 4f, 4f, 0.5f, 1f },
            new[] { 7f, 0.5f, 8f, 6f, 10f, 7.5f, 1f }, new[] { 6f, 3.5f, 6f, 0.5f, 2f, 6f, 1f },
            new[] { 10f, 5.5f, 9.5f, 3.5f, 1f, 8f, 0.5f },
        },
        new[]
        {
            new[] { 10f, 8f, 2.5f, 6f, 5f, 9f, 0.5f }, new[] { 12f, 7.5f, 12f, 3f, 5f, 8.5f, 1f },
            new[] { 2.5f, 1.5f, 7f, 9.5f, 1.5f, 3f, 0.5f }, new[] { 2f, 8.5f, 4f, 0.5f, 10.5f, 9f, 0.5f },
            new[] { 2.5f, 5f, 8f, 10f, 10.5f, 5.5f, 1f }, new[] { 9.5f, 0f, 3.5f, 9f, 5.5f, 6.5f, 0.5f },
            new[] { 10f, 2f, 4.5f, 2.5f, 9f, 5f, 1f },
        },
        new[]
        {
            new[] { 10.5f, 10f, 4.5f, 6.5f, 10.5f, 6f, 1f }, new[] { 9.5f, 6.5f, 8.5f, 8f, 3f, 4f, 0.5f },
            new[] { 3f, 2f, 7.5f, 4.5f, 8.5f, 3.5f, 1f }, new[] { 9f, 0f, 7f, 5.5f, 9f, 1.5f, 1f },
            new[] { 10.5f, 1f, 7f, 9f, 5.5f, 5.5f, 1f }, new[] { 2.5f, 5.5f, 11.5f, 9.5f, 6.5f, 3f, 0.5f },
            new[] { 10f, 4.5f, 8.5f, 6f, 9f, 8f, 1f },
        },
    };

    [Theory]
    [MemberData(nameof(CrowdedStacks))]
    public void Flattening_covers_exactly_what_the_stack_covered(float[][] triangles)
    {
        var geoms = triangles.Select(t => new Geometry([new(t[0], t[1]), new(t[2], t[3]), new(t[4], t[5])], [0, 1, 2])
        {
            Color = new Color(1f, 0f, 0f, t[6]),
        }).ToList();
        // Clip points are integers with 100000 steps to a world unit, so 350000 comes back as 3.5.
        // The function reads whatever the pieces hold when it is called, so it serves both before
        // and after flattening.
        Vector2[][] World(IEnumerable<Geometry> pieces) => pieces.SelectMany(g => VectorClip.GetTransformedPolygons(g))
            .Select(p => p.Select(q => new Vector2(q.X * 1e-5f, q.Y * 1e-5f)).ToArray()).ToArray();
        // Has to be measured first, because the call below rewrites these pieces.
        double covered = TracingAndStrokingTests.ScanlineArea(World(geoms), false, 0f, 10f);

        FlattenGeometry(geoms);

        Assert.Equal(covered, TracingAndStrokingTests.ScanlineArea(World(geoms), false, 0f, 10f), 3);
        // The pieces no longer overlap: their areas add up to what they cover.
        Assert.Equal(covered, geoms.Sum(Area), 2);
    }

    /// <summary>A square frame: four bars around a hole, which their union keeps.</summary>
    private static Geometry Ring(float x0, float y0, float x1, float y1, float width, Color color)
    {
        // The lower and upper bars take the full width and the side bars fit between them, so the
        // bars touch without overlapping. A frame from 0 to 10 of width 2 leaves a hole from 2 to
        // 8.
        var vertices = new List<Vector2>();
        var indices = new List<int>();
        foreach (var (a, b, c, d) in new[]
                 {
                     (x0, y0, x1, y0 + width), (x0, y1 - width, x1, y1), (x0, y0 + width, x0 + width, y1 - width), (x1 - width, y0 + width, x1, y1 - width),
                 })
        {
            // Each bar has four vertices of its own, and its indices start from this offset.
            int first = vertices.Count;
            vertices.AddRange([new(a, b), new(c, b), new(c, d), new(a, d)]);
            indices.AddRange([first, first + 1, first + 2, first, first + 2, first + 3]);
        }
        return new Geometry(vertices.ToArray(), indices.ToArray()) { Color = color };
    }

    /// <summary>A colour of its own for each piece of a fixture, opaque or not.</summary>
    private static Color Paint(int i, float alpha) => new((i * 37 % 11) / 10f, (i * 53 % 7) / 6f, (i * 71 % 5) / 4f, alpha);

    /// <summary>Stacks of boxes and frames, a piece a row: x0, y0, x1, y1, alpha, and a frame's width (0 for a box).</summary>
    public static TheoryData<string, float[][]> Stacks => new()
    {
        { "overlapping", [[0, 0, 6, 4, 1, 0], [3, 1, 9, 6, 0.5f, 0], [1, 2, 5, 7, 1, 0], [4, 0, 8, 3, 0.5f, 0], [2, 1, 7, 5, 0.5f, 0], [5, 4, 10, 8, 1, 0]] },
        { "nested", [[0, 0, 10, 10, 1, 0], [1, 1, 9, 9, 0.5f, 0], [2, 2, 8, 8, 1, 0], [3, 3, 7, 7, 0.5f, 0], [4, 4, 6, 6, 0.25f, 0], [-1, -1, 11, 11, 0.5f, 0]] },
        { "touching edges", [[0, 0, 4, 4, 1, 0], [4, 0, 8, 4, 1, 0], [0, 4, 4, 8, 0.5f, 0], [4, 4, 8, 8, 0.5f, 0], [2, 2, 6, 6, 0.5f, 0], [4, 2, 6, 6, 1, 0], [6, 6, 9, 9, 1, 0]] },
        { "holes", [[2, 2, 8, 8, 1, 0], [0, 0, 10, 10, 1, 2], [3, 3, 7, 7, 0.5f, 0], [1, 1, 9, 9, 0.5f, 3], [4, 4, 6, 6, 1, 0], [-1, 4, 11, 6, 0.5f, 0], [1, 1, 9, 9, 1, 1]] },
        {
            "many on one spot",
            [.. Enumerable.Range(0, 40).Select(i => new[] { i % 4 * 0.5f, i % 3 * 0.5f, 4 + i % 5 * 0.5f, 4 + i % 2 * 0.5f, i % 3 == 0 ? 0.5f : 1f, i % 7 == 0 ? 1 : 0 }),
             [0, 0, 4, 4, 0.5f, 0], [0, 0, 4, 4, 0.5f, 0], [0, 0, 4, 4, 1, 0], [0, 0, 4, 4, 0.5f, 0]]
        },
        {
            // Small pieces under and over long bars that reach across many of their cells.
            "long over small",
            [.. Enumerable.Range(0, 30).Select(i => new[] { i % 10 * 2f, i / 10 * 2f, i % 10 * 2f + 1.5f, i / 10 * 2f + 1.5f, i % 4 == 0 ? 0.5f : 1f, 0 }),
             [-1, 1, 21, 2.5f, 0.5f, 0], [0.5f, -1, 1.5f, 7, 1, 0], .. Enumerable.Range(0, 10).Select(i => new[] { i * 2 + 0.5f, 0.5f, i * 2 + 2f, 5.5f, i % 2 == 0 ? 1f : 0.5f, 0 }),
             [-1, 3, 21, 4, 1, 0], [-2, -2, 22, 8, 0.5f, 2]]
        },
    };

    [Theory]
    [MemberData(nameof(Stacks))]
    public void Flattening_gives_every_point_the_colour_its_stack_paints_there(string name, float[][] stack)
    {
        // The position in the stack picks the colour, so neighbouring pieces can be told apart in
        // the result.
        var geoms = stack.Select((p, i) => p[5] > 0 ? Ring(p[0], p[1], p[2], p[3], p[5], Paint(i, p[4])) : Box(p[0], p[1], p[2], p[3], Paint(i, p[4]))).ToList();
        // ToList takes the outlines and colours now. A lazy query would run after flattening and
        // compare the result with itself.
        var sources = geoms.Select(g => (VectorClip.GetTransformedPolygons(g), g.Color)).ToList();

        FlattenGeometry(geoms);

        var pieces = geoms.Select(g => (VectorClip.GetTransformedPolygons(g), g.Color)).ToList();
        // The margin of one unit adds points that no piece covers, where the flattened result must
        // be empty too.
        float x0 = stack.Min(p => p[0]) - 1, y0 = stack.Min(p => p[1]) - 1, x1 = stack.Max(p => p[2]) + 1, y1 = stack.Max(p => p[3]) + 1;
        var faults = new List<string>();
        // Every edge lies on a half unit; the points lie at least a hundredth of a unit off them.
        for (float y = y0 + 0.0617f; y < y1; y += 0.13f)
            for (float x = x0 + 0.0617f; x < x1; x += 0.13f)
            {
                // Moves the sample into the same integer units as the outlines.
                var point = new PolyPoint((long)Math.Round(x * 1e5), (long)Math.Round(y * 1e5));
                Color? painted = null;
                foreach (var (polygons, color) in sources)
                {
                    if (!Inside(polygons, point)) continue;
                    // The first piece at a point, or any opaque one, sets the colour outright.
                    // Only a translucent piece over something already painted is mixed.
                    if (painted is not { } lower || color.a == 1f)
                    {
                        painted = color;
                        continue;
                    }
                    var mixed = Color.Lerp(lower, color, color.a);
                    // Lerp has blended alpha like a colour channel, so it is replaced here by the
                    // coverage rule: 0.5 over 0.5 gives 0.5 + 0.5 * 0.5 = 0.75.
                    mixed.a = lower.a + color.a * (1f - lower.a);
                    painted = mixed;
                }
                var found = pieces.Where(p => Inside(p.Item1, point)).Select(p => p.Color).ToList();
                // An unpainted point must lie in no piece, and a painted one in exactly one. Two
                // pieces at a point are an overlap and fail even if their colours match. The
                // tolerance applies to the four channel differences added together.
                bool right = painted is not { } want
                    ? found.Count == 0
                    : found.Count == 1 && Math.Abs(found[0].r - want.r) + Math.Abs(found[0].g - want.g) + Math.Abs(found[0].b - want.b) + Math.Abs(found[0].a - want.a) < 1e-4f;
                // Stops at five faults to keep the message readable; the assertion comes after the
                // loops, so it can show several at once.
                if (!right && faults.Count < 5) faults.Add($"({x:0.00}, {y:0.00}): painted {painted?.ToString() ?? "nothing"}, flattened to {string.Join(" and ", found)}");
            }
        Assert.True(faults.Count == 0, $"{name}: " + string.Join("; ", faults));
    }

    /// <summary>Whether the point lies within the outlines, by their winding around it.</summary>
    private static bool Inside(PolygonList polygons, PolyPoint point)
    {
        int winding = 0;
        foreach (var polygon in polygons)
            for (int i = 0; i < polygon.Count; i++)
            {
                var (a, b) = (polygon[i], polygon[(i + 1) % polygon.Count]);
                // Skips edges that do not cross the horizontal line through the point. Using <= on
                // both ends means a corner exactly on that line is not counted twice, and
                // horizontal edges drop out.
                if ((a.Y <= point.Y) == (b.Y <= point.Y)) continue;
                // Positive when the point lies to the left of the edge from a to b. The cast to
                // double comes before the multiplication, so large coordinates cannot overflow a
                // long.
                double cross = (double)(b.X - a.X) * (point.Y - a.Y) - (double)(point.X - a.X) * (b.Y - a.Y);
                // Counts only crossings to the right of the point, +1 going up and -1 going down.
                // Inside a counter-clockwise square the right edge gives 1 and the left edge 0.
                winding += b.Y > a.Y ? (cross > 0 ? 1 : 0) : (cross < 0 ? -1 : 0);
            }
        // Either direction counts as inside, while a hole wound against its outer outline brings
        // the sum back to 0.
        return winding != 0;
    }
}
