/*
 * Runs the tessellating and the ear-clipping triangulator on fixed and random polygons and judges
 * the meshes they make. Make picks a triangulator by its kind string, PimoClipper resolves the
 * same contours into a reference region, Area measures what the triangles cover and AssertInside
 * finds what spills over the region's edge. Points turns mesh vertices back into fixed-point units
 * for both helpers. The stack test works on the static Triangulator, so it has to pop what it
 * pushes.
 */
using Engine;
using Engine.Rendering;
using PimoPolygon;
using PimoPolygon.Meshes;
using static Pimo.Tests.Vector.PimoClipperTests;
using Random = System.Random;

namespace Pimo.Tests.Vector;

public class TriangulatorTests
{
    public static TheoryData<string> Triangulators => new() { "tessellation", "ear clipping" };

    /// <summary>
    /// A kind other than "tessellation" falls through to the ear clipper, so a new entry in
    /// Triangulators needs its own case here.
    /// </summary>
    private static ITriangulator Make(string kind) =>
        kind == "tessellation" ? new TessellationTriangulator() : new LegacyTriangulator();

    /// <summary>
    /// Mesh vertices are floats with 65536 fixed-point units to one mesh unit; converting them back
    /// lets areas be compared with the input polygons directly.
    /// </summary>
    private static List<PolyPoint> Points(Mesh mesh) => mesh.vertices.Select(PimoClipper.ToIntPoint).ToList();

    /// <summary>
    /// Expects the default on the stack at the start. Popping it leaves the next read of Current to
    /// supply another instance of the same type, and that one must survive a later push and pop.
    /// </summary>
    [Fact]
    public void Stack_refills_with_the_default()
    {
        var first = Triangulator.Current;
        Assert.IsType<TessellationTriangulator>(first);
        Triangulator.PopTriangulator();
        var refilled = Triangulator.Current;
        Assert.IsType<TessellationTriangulator>(refilled);
        Assert.NotSame(first, refilled);

        var legacy = new LegacyTriangulator();
        Triangulator.PushTriangulator(legacy);
        try
        {
            Assert.Same(legacy, Triangulator.Current);
            // This index order is the ear clipper's for a square, which shows that the static
            // CreateMesh went to the pushed triangulator.
            Assert.Equal(new[] { 3, 2, 1, 1, 0, 3 },
                Triangulator.CreateMesh(P(0, 0, 65536, 0, 65536, 65536, 0, 65536))!.triangles);
        }
        finally
        {
            // Popped even when an assertion fails, since the stack is static and later tests would
            // otherwise run on the ear clipper.
            Triangulator.PopTriangulator();
        }
        Assert.Same(refilled, Triangulator.Current);
    }

    /// <summary>
    /// Pins the scale and the small inputs: 655360 / 65536 gives x = 10, two points keep their
    /// vertices without a triangle, an empty polygon gives an empty mesh, and an empty list gives
    /// null.
    /// </summary>
    [Fact]
    public void Legacy_mesh_of_one_polygon()
    {
        var mesh = new LegacyTriangulator().CreateMesh(P(0, 0, 655360, 0, 327680, 327680));
        Assert.Equal("polygon mesh", mesh.name);
        Assert.Equal(new[] { new Vector3(0f, 0f, 0f), new Vector3(10f, 0f, 0f), new Vector3(5f, 5f, 0f) }, mesh.vertices);
        Assert.Equal(new[] { 1, 0, 2 }, mesh.triangles);
        Assert.Equal(new Vector3(5f, 2.5f, 0f), mesh.bounds.center);
        var line = new LegacyTriangulator().CreateMesh(P(0, 0, 65536, 0));
        Assert.Equal((2, 0), (line.vertexCount, line.triangles.Length));
        Assert.Empty(new LegacyTriangulator().CreateMesh(new Polygon()).vertices);
        Assert.Null(new LegacyTriangulator().CreateMesh(new PolygonList()));
    }

    [Fact]
    public void Legacy_single_polygon_list_is_not_unioned()
    {
        // A bow tie as the only polygon is clipped as given (and gives up part way); two polygons are unioned.
        var bowTie = P(0, 0, 100, 100, 100, 0, 0, 100);
        var direct = new LegacyTriangulator().CreateMesh(L(bowTie))!;
        // Four vertices mean the outline went in unresolved; a union would have added the crossing
        // at (50, 50).
        Assert.Equal(4, direct.vertexCount);
        var unioned = new LegacyTriangulator().CreateMesh(L(bowTie, P(200, 0, 300, 0, 300, 100)))!;
        Assert.Equal("combined mesh", unioned.name);
        // The bow tie resolves into two triangles of base 100 and height 50, 2500 each, and the
        // separate right triangle adds 100 * 100 / 2 = 5000.
        Assert.Equal(2500.0 + 2500.0 + 5000.0, Area(unioned), 6);
    }

    /// <summary>
    /// One mesh unit in fixed-point units.
    /// </summary>
    private const long U = 65536;

    /// <summary>
    /// The ear clipper's bridges to holes are corridors one fixed-point unit wide, which stay uncovered; the
    /// tessellator covers exactly.
    /// </summary>
    private static double Tolerance(string kind, double area) => kind == "tessellation" ? 0.5 : area * 1e-6;

    [Theory]
    [MemberData(nameof(Triangulators))]
    public void Ring_covers_only_the_ring(string kind)
    {
        // Both squares wind the same way, so the hole comes from the nesting and not from an
        // opposite winding.
        var ring = L(P(0, 0, 100 * U, 0, 100 * U, 100 * U, 0, 100 * U), P(40 * U, 40 * U, 60 * U, 40 * U, 60 * U, 60 * U, 40 * U, 60 * U));
        var mesh = Make(kind).CreateMesh(ring)!;
        double expected = (100.0 * 100.0 - 20.0 * 20.0) * U * U;
        // The upper bound has no slack: a gap may be tolerated for the ear clipper, but overlap or
        // spill would push the sum over the exact area.
        Assert.InRange(Area(mesh), expected - Tolerance(kind, expected), expected);
        AssertInside(mesh, PimoClipper.ToPolygonList(PimoClipper.ToPolyTree(ring)));
    }

    [Theory]
    [MemberData(nameof(Triangulators))]
    public void Tree_with_an_island_in_a_hole(string kind)
    {
        // Three nested squares of sides 100, 60 and 20: filled, hole, filled again, so 10000 -
        // 3600 + 400 = 6800 square mesh units.
        var list = L(P(0, 0, 100 * U, 0, 100 * U, 100 * U, 0, 100 * U), P(20 * U, 20 * U, 80 * U, 20 * U, 80 * U, 80 * U, 20 * U, 80 * U),
            P(40 * U, 40 * U, 60 * U, 40 * U, 60 * U, 60 * U, 40 * U, 60 * U));
        var mesh = Make(kind).CreateMesh(PimoClipper.ToPolyTree(list))!;
        double expected = (10000.0 - 3600.0 + 400.0) * U * U;
        Assert.InRange(Area(mesh), expected - Tolerance(kind, expected), expected);
    }

    /// <summary>
    /// An empty tree still yields a named mesh with nothing in it, while a null list yields null.
    /// </summary>
    [Fact]
    public void Tessellation_of_nothing_is_an_empty_mesh()
    {
        var mesh = new TessellationTriangulator().CreateMesh(new PolygonTree());
        Assert.Equal(("polygon mesh", 0, 0), (mesh.name, mesh.vertexCount, mesh.triangles.Length));
        Assert.Null(new TessellationTriangulator().CreateMesh((PolygonList)null!));
    }

    /// <summary>
    /// For random simple polygons with holes: the triangles' total area equals the polygon's, every
    /// triangle winds clockwise, and nothing of them lies outside the polygon.
    /// </summary>
    [Theory]
    [MemberData(nameof(Triangulators))]
    public void Random_polygons_with_holes_are_covered_exactly(string kind)
    {
        // Both kind strings have 12 characters, so both triangulators start from seed 372 and meet
        // the same 150 polygons on every run.
        var random = new Random(kind.Length * 31);
        var triangulator = Make(kind);
        for (int i = 0; i < 150; i++)
        {
            var polygons = PolygonFixtures.RandomPolygonWithHoles(random, 8 + random.Next(60));
            var region = PimoClipper.ToPolygonList(PimoClipper.ToPolyTree(polygons));
            // Areas are signed, so holes subtract themselves from the sum.
            double expected = region.Sum(PimoClipper.Area);
            var mesh = triangulator.CreateMesh(polygons)!;
            Assert.InRange(Area(mesh), expected - Tolerance(kind, expected), expected + 0.5);
            AssertInside(mesh, region);
        }
    }

    /// <summary>Random self-crossing scribbles: the default triangulator fills exactly their even-odd union.</summary>
    [Fact]
    public void Random_self_crossing_polygons_are_filled_by_their_union()
    {
        var random = new Random(5);
        var triangulator = new TessellationTriangulator();
        for (int i = 0; i < 1000; i++)
        {
            var polygons = new PolygonList();
            // One to three contours of 3 to 22 points each.
            for (int c = 1 + random.Next(3); c > 0; c--)
            {
                var scribble = new Polygon();
                for (int k = 3 + random.Next(20); k > 0; k--)
                    scribble.Add(new PolyPoint(random.Next(-20, 20) * U / 4, random.Next(-20, 20) * U / 4));
                polygons.Add(scribble);
            }
            var region = PimoClipper.ToPolygonList(PimoClipper.ToPolyTree(polygons));
            var mesh = triangulator.CreateMesh(polygons)!;
            // Where contours touch, crossings of the slab lines are rounded to the grid: a relative error
            // far below the grid's own resolution of the art.
            double expected = region.Sum(PimoClipper.Area);
            Assert.InRange(Area(mesh), expected * (1 - 1e-6), expected * (1 + 1e-6));
            // The slack grows with the area here, because rounded crossings can push a triangle
            // slightly over the edge.
            AssertInside(mesh, region, expected * 1e-6);
        }
    }

    /// <summary>Sum of the triangles' areas in square fixed-point units; each must wind clockwise.</summary>
    private static double Area(Mesh mesh)
    {
        var points = Points(mesh);
        var indices = mesh.triangles;
        double sum = 0;
        for (int i = 0; i < indices.Length; i += 3)
        {
            var a = points[indices[i]];
            var b = points[indices[i + 1]];
            var c = points[indices[i + 2]];
            // Cast before multiplying, so the large fixed-point products are formed as doubles and
            // cannot overflow an integer.
            double cross = (double)(b.X - a.X) * (c.Y - a.Y) - (double)(b.Y - a.Y) * (c.X - a.X);
            // Zero passes, so flat triangles are allowed. For (0,0), (0,1), (1,0) the cross
            // product is -1, and subtracting its half adds 0.5.
            Assert.True(cross <= 0, "a triangle winds counter-clockwise");
            sum -= cross / 2;
        }
        return sum;
    }

    /// <summary>
    /// Unions the triangles, subtracts the region and measures the rest. It does not notice gaps,
    /// which is why callers compare the area as well. The default tolerance is one square
    /// fixed-point unit.
    /// </summary>
    private static void AssertInside(Mesh mesh, PolygonList region, double tolerance = 1.0)
    {
        var points = Points(mesh);
        var indices = mesh.triangles;
        var triangles = new Clipper2Lib.Paths64();
        for (int i = 0; i < indices.Length; i += 3)
        {
            var path = new Clipper2Lib.Path64();
            foreach (int k in new[] { indices[i], indices[i + 1], indices[i + 2] })
                path.Add(new Clipper2Lib.Point64(points[k].X, points[k].Y));
            triangles.Add(path);
        }
        // Non-zero, so that overlapping triangles cannot cancel each other out.
        var covered = Clipper2Lib.Clipper.Union(triangles, Clipper2Lib.FillRule.NonZero);
        // The region lists outlines and holes side by side; the even-odd rule below keeps the
        // holes empty, so a triangle across a hole counts as outside.
        var regionPaths = new Clipper2Lib.Paths64(region.Select(p =>
            new Clipper2Lib.Path64(p.Select(q => new Clipper2Lib.Point64(q.X, q.Y)))));
        var outside = Clipper2Lib.Clipper.Difference(covered, regionPaths, Clipper2Lib.FillRule.EvenOdd);
        Assert.True(Math.Abs(Clipper2Lib.Clipper.Area(outside)) <= tolerance, $"triangles reach outside the polygon: {Clipper2Lib.Clipper.Area(outside)} in {outside.Count} pieces: {Clipper2Lib.Clipper.Paths64ToString(outside)}");
    }
}
