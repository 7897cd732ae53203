/*
 * Checks the meshes that roads, lines and ground bodies build along a TileCurve. Band puts a curve
 * on a parent object and the band under test on a child, then the test calls GenerateMeshes with a
 * vertex limit and reads the arrays directly, without running frames. The checks rely on one
 * vertex layout: a point of the curve gives two vertices in a row, upper then lower, so point i
 * owns vertices 2i and 2i + 1.
 */
using Engine;
using Engine.Testing;
using Quorvik.Terrain;

namespace Pimo.Tests.Quorvik;

[Collection(EngineCollection.Name)]
public sealed class CurveBandTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// The band gets its shape from the curve on its parent, so it must be a child of the tile. The
    /// default profile is a straight line from a to b, and the object's name becomes the start of
    /// the mesh names.
    /// </summary>
    private static T Band<T>(Vector2 a, Vector2 b, AnimationCurve? profile = null, string name = "band") where T : CurveBand
    {
        var tile = new SceneObject("tile").AddComponent<TileCurve>();
        tile.AnchorA = a;
        tile.AnchorB = b;
        tile.Curve = profile ?? AnimationCurve.Linear(0f, 0f, 1f, 1f);
        var o = new SceneObject(name);
        o.transform.SetParent(tile.transform, false);
        return o.AddComponent<T>();
    }

    [Fact]
    public void A_straight_road_is_one_mesh_of_two_vertices_per_point_named_by_its_point_range()
    {
        var road = Band<Road>(new Vector2(-25f, 0f), new Vector2(25f, 0f), name: "road");
        var meshes = road.GenerateMeshes(65000)!;

        var mesh = Assert.Single(meshes);
        // 500 points cover the 50 units, numbered 0 to 499 in the name. They give 1000 vertices
        // and 499 quads between neighbours, each of six indices.
        Assert.Equal("road-0000-0499", mesh.name);
        Assert.Equal(1000, mesh.vertexCount);
        Assert.Equal(499 * 6, mesh.triangles.Length);
        Assert.Equal(new Vector3(-25f, 0.15625f, 0f), mesh.vertices[0]);
        Assert.Equal(new Vector3(-25f, -0.15625f, 0f), mesh.vertices[1]);
        // Vertices 0 and 1 are the first pair and 2 and 3 the second; the two triangles share the
        // diagonal from 0 to 3.
        Assert.Equal([0, 2, 3, 3, 1, 0], mesh.triangles[..6]);
        // A road with no curve above it returns null, whereas a line of zero length returns an
        // empty array.
        Assert.Null(new SceneObject("alone").AddComponent<Road>().GenerateMeshes(100));
    }

    [Fact]
    public void Road_and_line_bands_stand_upright_at_their_ends_and_across_the_slope_between()
    {
        foreach (var (band, width) in new (CurveBand, float)[]
                 {
                     (Band<Road>(Vector2.zero, new Vector2(10f, 10f)), Road.Size),
                     (Band<Line>(Vector2.zero, new Vector2(10f, 10f)), Line.Size),
                 })
        {
            var v = band.GenerateMeshes(65000)!.Single().vertices;
            // At the first and last point the pair shares its x, so bands laid end to end meet on
            // an upright edge whatever their slopes.
            Assert.Equal(0f, v[0].x, 1e-5f);
            Assert.Equal(width, v[0].y - v[1].y, 1e-5f);
            Assert.Equal(v[^2].x, v[^1].x, 1e-5f);
            // A 45° slope: the band's side runs along (−1, 1) / √2 in the middle.
            var mid = v.Length / 2 & ~1;
            // Clearing the lowest bit keeps mid even, so it names an upper vertex and mid + 1 its
            // partner. On a 45° slope the side between them has x and y of equal size and opposite
            // sign.
            var side = v[mid] - v[mid + 1];
            Assert.Equal(width, side.magnitude, 1e-4f);
            Assert.Equal(-side.x, side.y, 1e-3f);
        }
    }

    [Fact]
    public void A_ground_splits_at_the_vertex_limit_each_mesh_starting_with_the_last_pair_before()
    {
        var ground = Band<Ground>(Vector2.zero, new Vector2(10f, 0f), name: "g");
        ground.Resolution = 1f;   // ten points
        var meshes = ground.GenerateMeshes(10)!;

        // A limit of 10 yields four points, or eight vertices, per mesh. Points 3 and 6 appear in
        // two meshes, which closes the seam between them.
        Assert.Equal(["g-0000-0003", "g-0003-0006", "g-0006-0009"], meshes.Select(m => m.name));
        Assert.All(meshes, m => Assert.Equal(8, m.vertexCount));
        for (var i = 1; i < meshes.Length; i++)
        {
            Assert.Equal(meshes[i - 1].vertices[^2], meshes[i].vertices[0]);
            Assert.Equal(meshes[i - 1].vertices[^1], meshes[i].vertices[1]);
        }
    }

    [Theory]
    [InlineData(1f, 5f - 40f)]      // the middle point lies 5 above the end line (y = 5 there): 40 under the line
    [InlineData(-2.5f, -25f - 20f)] // it lies 30 below the line: 20 under the point
    public void The_ground_body_reaches_well_below_both_the_curve_and_the_line_between_its_ends(float middle, float bottom)
    {
        // The profile is scaled by the anchors' height difference of 10, so a middle of 1 puts the
        // point at y = 10 and -2.5 puts it at -25.
        var profile = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, middle), new Keyframe(1f, 1f));
        var ground = Band<Ground>(Vector2.zero, new Vector2(10f, 10f), profile);
        // The anchors are √200 apart, so this resolution asks for 2.5 points, which comes out as
        // three.
        ground.Resolution = 2.5f / MathF.Sqrt(200f);   // three points: the ends and the middle
        var v = ground.GenerateMeshes(100)!.Single().vertices;

        Assert.Equal(6, v.Length);
        Assert.Equal(10f * middle, v[2].y, 1e-3f);
        // The lower of two depths wins. For a middle of 1 they are 5 - 40 = -35 and 10 - 20 = -10;
        // for -2.5 they are -35 and -25 - 20 = -45.
        Assert.Equal(bottom, v[3].y, 1e-3f);
        Assert.Equal(-40f, v[1].y, 1e-3f);
    }

    /// <summary>
    /// With a spacing of 0.5, 10.3 holds 20 whole steps, so the period is 10.3 / 20 = 0.515. No
    /// step fits in 0.4, and dividing by zero gives infinity.
    /// </summary>
    [Theory]
    [InlineData(10f, 0.5f)]
    [InlineData(10.3f, 0.515f)]
    [InlineData(0.4f, float.PositiveInfinity)]
    public void The_dash_period_is_the_length_over_the_whole_steps_that_fit(float length, float period) =>
        Assert.Equal(period, Line.GetSpacing(length, Line.Spacing), 1e-4f);

    [Fact]
    public void A_line_alternates_dashes_and_gaps_and_a_short_one_is_solid()
    {
        var line = Band<Line>(Vector2.zero, new Vector2(10f, 0f));
        Assert.Equal(10f, line.GetLength(), 1e-3f);
        var mesh = line.GenerateMeshes(65000)!.Single();
        // 200 points, 0.05025 apart: quads join points whose walked distances both fall in a dash.
        var quads = mesh.triangles.Length / 6;
        Assert.Equal(400, mesh.vertexCount);
        Assert.InRange(quads, 80, 110);
        // Quads inside a dash start two vertices apart, so a larger jump in the first index marks
        // a new dash. A length of 10 with a period of 0.5 must give 20.
        var dashes = 0;
        for (var k = 0; k < mesh.triangles.Length; k += 6)
            if (k == 0 || mesh.triangles[k] != mesh.triangles[k - 6] + 2) dashes++;
        Assert.Equal(20, dashes);

        // At 0.4 the period is infinite, so no gap is ever reached and a quad joins every pair of
        // neighbouring points.
        var stub = Band<Line>(Vector2.zero, new Vector2(0.4f, 0f));
        var solid = stub.GenerateMeshes(65000)!.Single();
        Assert.Equal((solid.vertexCount / 2 - 1) * 6, solid.triangles.Length);

        var dot = Band<Line>(Vector2.zero, Vector2.zero);
        Assert.Equal(0f, dot.GetLength());
        Assert.Empty(dot.GenerateMeshes(65000)!);
    }
}
