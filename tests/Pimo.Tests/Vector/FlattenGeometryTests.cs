using Engine;
using PimoVectorGraphics;
using static PimoVectorGraphics.VectorFlatten;

namespace Pimo.Tests.Vector;

public class FlattenGeometryTests
{
    private static Geometry Box(float x0, float y0, float x1, float y1, Color color, GeometryUsageFlags flags = GeometryUsageFlags.All) =>
        new([new(x0, y0), new(x1, y0), new(x1, y1), new(x0, y1)], [0, 1, 2, 0, 2, 3]) { Color = color, UsageFlags = flags };

    private static Rect Bounds(Geometry g) => g.UnclippedBounds;

    private static double Area(Geometry g) => GeometryTests.Area(g.PolygonList!);

    [Fact]
    public void Opaque_piece_cuts_what_it_covers()
    {
        var below = Box(0, 0, 2, 1, Color.red);
        var above = Box(1, 0, 3, 1, Color.blue);
        var hiddenUnder = Box(5, 5, 6, 6, Color.green);
        var cover = Box(4, 4, 7, 7, Color.white);
        var geoms = new List<Geometry> { below, above, hiddenUnder, cover };
        FlattenGeometry(geoms);
        Assert.Equal([below, above, cover], geoms);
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
        hidden.WorldTransform = Matrix2D.Translate(new(10, 0));
        var geoms = new List<Geometry> { left, hidden, right };
        FlattenGeometry(geoms);
        Assert.Equal([hidden, left, right], geoms);
        Assert.Equal(Matrix2D.identity, hidden.WorldTransform);
        Assert.Equal(new Rect(10, 0, 5, 5), Bounds(hidden));
        Assert.Equal(1.0, Area(left), 6);
        Assert.Equal(1.0, Area(right), 6);
    }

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
        Vector2[][] World(IEnumerable<Geometry> pieces) => pieces.SelectMany(g => VectorClip.GetTransformedPolygons(g))
            .Select(p => p.Select(q => new Vector2(q.X * 1e-5f, q.Y * 1e-5f)).ToArray()).ToArray();
        double covered = TracingAndStrokingTests.ScanlineArea(World(geoms), false, 0f, 10f);

        FlattenGeometry(geoms);

        Assert.Equal(covered, TracingAndStrokingTests.ScanlineArea(World(geoms), false, 0f, 10f), 3);
        // The pieces no longer overlap: their areas add up to what they cover.
        Assert.Equal(covered, geoms.Sum(Area), 2);
    }
}
