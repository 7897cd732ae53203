/*
 * Checks how a DeformableGround builds its strips, splits its surface collider and keeps its
 * per-column state. TenPointGround generates strip meshes from a curve, while GroundWithCollider
 * starts from a ready mesh and an edge collider. In both cases the ground's strips and collider
 * pieces are read only after a frame has run, since they are gathered at start-up. A strip stores
 * two vertices per column, surface at 2i and floor at 2i + 1, beside arrays of target level and
 * velocity that must stay in step with them.
 */
using Engine;
using Engine.Physics2D;
using Engine.Rendering;
using Engine.Testing;
using Quorvik.Terrain;

namespace Pimo.Tests.Quorvik;

[Collection(EngineCollection.Name)]
public sealed class DeformableGroundTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// A flat curve from x = 0 to 10 at y = 0 with ten points, and a ground under it whose meshes take at most
    /// eight vertices: strips over points 0–2, 2–4, 4–6, 6–8 and 8–9.
    /// </summary>
    private static DeformableGround TenPointGround(Vector3 at = default)
    {
        // The curve sits on the tile and the ground is its child, so moving the tile moves the
        // ground with it.
        var tile = new SceneObject("tile");
        tile.transform.position = at;
        var curve = tile.AddComponent<TileCurve>();
        curve.AnchorA = Vector2.zero;
        curve.AnchorB = new Vector2(10f, 0f);
        var o = new SceneObject("ground");
        o.transform.SetParent(tile.transform, false);
        o.AddComponent<MeshFilter>();
        o.AddComponent<MeshRenderer>();
        var ground = o.AddComponent<DeformableGround>();
        ground.Resolution = 1f;
        ground.FloorY = -2f;
        // The strips are made here as child objects, but GroundMeshes stays null until a frame has
        // run.
        ground.RegenerateMeshes(8);
        return ground;
    }

    [Fact]
    public void Meshes_are_cut_at_the_vertex_limit_and_repeat_the_seam_column()
    {
        var ground = TenPointGround();
        _scope.host.RunFrame();

        // The strips' meshes can carry the suffix " Instance", which is removed so that only the
        // point ranges are compared.
        Assert.Equal(["ground-0000-0002", "ground-0002-0004", "ground-0004-0006", "ground-0006-0008", "ground-0008-0009"],
            ground.GroundMeshes!.Select(s => s.Mesh.name.Replace(" Instance", "")));
        Assert.Equal([3, 3, 3, 3, 2], ground.GroundMeshes!.Select(s => s.ColumnCount));
        // Ten points plus the four seam columns that appear in two strips make 14. Any mapping
        // from x to a column has to reckon with these repeats.
        Assert.Equal(14, ground.TotalSurfacePointCount);
        Assert.Equal(10f, ground.Width, 1e-4f);
        var first = ground.GroundMeshes![0];
        // Ten points leave nine gaps over a width of 10.
        Assert.Equal(10f / 9f, first.Spacing, 1e-4f);
        Assert.Equal(new Vector3(0f, 0f, 0f), first.Vertices[0]);
        Assert.Equal(new Vector3(0f, -2f, 0f), first.Vertices[1]);
        Assert.Equal(2f, first.MaxDepth, 1e-5f);
        Assert.Equal([0, 2, 3, 3, 1, 0, 2, 4, 5, 5, 3, 2], first.Mesh.triangles);
        Assert.Equal(first.Vertices[^2].x, ground.GroundMeshes[1].Vertices[0].x, 1e-5f);
    }

    [Fact]
    public void The_floor_follows_a_floor_curve_and_never_rises_above_the_surface()
    {
        // The helper has already built strips over a flat floor. Calling GenerateMeshes again
        // after the mode is changed returns new meshes directly, so no frame is needed, and the
        // limit of 100 leaves them in one piece.
        var ground = TenPointGround();
        var floor = new SceneObject("floor").AddComponent<TileCurve>();
        floor.AnchorA = new Vector2(0f, -1f);
        floor.AnchorB = new Vector2(10f, 1f);
        floor.Curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        ground.FloorMode = FloorGenerationMode.TileCurve;
        ground.FloorTileCurve = floor;
        var meshes = ground.GenerateMeshes(100)!;

        var v = meshes.Single().vertices;
        Assert.Equal(-1f, v[1].y, 1e-4f);
        Assert.Equal(1f, v[^1].y, 1e-4f);   // the floor ends above the curve: the surface is lifted onto it
        Assert.Equal(1f, v[^2].y, 1e-4f);
        // Vertices 8 and 9 belong to point 4, at 4/9 of the width. The floor there is about -0.11,
        // still below the curve, so the surface keeps its own height of 0.
        Assert.Equal(0f, v[8].y, 1e-4f);
        Assert.Equal(-1f + 2f * 4f / 9f, v[9].y, 1e-4f);
    }

    // Global index = round(x / 10 × 13) over strips of 3, 3, 3, 3 and 2 columns.
    [Theory]
    [InlineData(-5f, 0, 0)]
    [InlineData(0f, 0, 0)]
    [InlineData(0.3f, 0, 0)]
    [InlineData(2.3f, 1, 0)]        // global 3 = the first strip's column count
    [InlineData(5.5f, 2, 1)]        // global 7
    [InlineData(9.9f, 4, 1)]        // global 13
    [InlineData(10f, 4, 1)]
    [InlineData(25f, 4, 1)]
    public void A_world_x_maps_to_the_strip_and_column_under_it(float localX, int strip, int column)
    {
        // For x = 5.5 the global index is round(7.15) = 7; taking off the six columns of the first
        // two strips leaves column 1 of strip 2. Values off either end are clamped to the
        // outermost column. The second pass moves the tile to x = -40, which shows that the world
        // position is made relative to the ground first.
        foreach (var offset in new[] { 0f, -40f })
        {
            var ground = TenPointGround(new Vector3(offset, 3f, 0f));
            _scope.host.RunFrame();
            var found = ground.GetMeshIndexFromWorld(offset + localX, out var c);
            Assert.Equal((strip, column), (ground.GroundMeshes!.IndexOf(found), c));
            // The whole tile goes at once, so the first ground is not still in the scene during
            // the second pass.
            EngineObject.DestroyImmediate(ground.transform.parent!.sceneObject);
        }
    }

    /// <summary>
    /// Only the collider matters here, so the mesh is a single quad. Point i lies at x = i, which
    /// lets a test read a point's index from its position. The piece size has to be set before the
    /// frame, because the split happens then.
    /// </summary>
    private DeformableGround GroundWithCollider(int points, int piecePoints)
    {
        var o = new SceneObject("ground") { layer = 9 };
        o.AddComponent<MeshFilter>().sharedMesh = TileCurve.MakeMesh(
            [new Vector3(0f, 1f, 0f), Vector3.zero, new Vector3(1f, 1f, 0f), new Vector3(1f, 0f, 0f)], [0, 2, 3, 3, 1, 0], "m");
        o.AddComponent<MeshRenderer>();
        var edge = o.AddComponent<EdgeCollider2D>();
        edge.points = Enumerable.Range(0, points).Select(i => new Vector2(i, 0f)).ToArray();
        edge.isTrigger = true;
        var ground = o.AddComponent<DeformableGround>();
        ground.SplitEdgeColliderPointCount = piecePoints;
        _scope.host.RunFrame();
        return ground;
    }

    /// <summary>
    /// A piece ends after the given number of points only if at least that many remain, counting
    /// the shared end; otherwise it takes the rest. With 100 points, pieces end at 31 and 62. A
    /// third ending at 93 would leave seven points, so it runs on to 99. A piece size of 2 leaves
    /// the collider whole.
    /// </summary>
    [Theory]
    [InlineData(100, 32, new[] { 0, 31, 31, 62, 62, 99 })]
    [InlineData(96, 32, new[] { 0, 31, 31, 62, 62, 95 })]   // 34 left after the second piece: still one more piece
    [InlineData(94, 32, new[] { 0, 31, 31, 62, 62, 93 })]   // exactly 32 left
    [InlineData(93, 32, new[] { 0, 31, 31, 92 })]           // 31 left: the second piece takes them
    [InlineData(60, 32, new[] { 0, 59 })]
    [InlineData(100, 2, new[] { 0, 99 })]
    public void The_surface_collider_is_split_into_pieces_that_share_their_ends(int points, int piecePoints, int[] ends)
    {
        var ground = GroundWithCollider(points, piecePoints);
        var splits = ground.EdgeColliderSplits!;

        Assert.Equal(ends, splits.SelectMany(s => new[] { s.FirstIndex, s.LastIndex }));
        var whole = ground.GetComponent<EdgeCollider2D>()!;
        // Once there are several pieces the ground's own collider is switched off, or the surface
        // would be there twice.
        Assert.Equal(splits.Count == 1, whole.enabled);
        foreach (var s in splits)
        {
            Assert.Equal(s.LastIndex - s.FirstIndex + 1, s.EdgeCollider.pointCount);
            Assert.Equal(new Vector2(s.FirstIndex, 0f), s.EdgeCollider.points[0]);
            Assert.Equal(new Vector2(s.LastIndex, 0f), s.Points[^1]);
            Assert.True(s.EdgeCollider.isTrigger);
            // The name, layer and message checks concern the separate objects made for pieces, so
            // an unsplit collider skips them.
            if (splits.Count == 1) continue;
            Assert.Equal($"SplitEdgeCollider:{s.FirstIndex}-{s.LastIndex}", s.EdgeCollider.name);
            Assert.Equal(9, s.EdgeCollider.sceneObject.layer);
            var pass = s.EdgeCollider.GetComponent<global::Quorvik.Utils.CollisionPassthrough>()!;
            // A piece lives on its own object, so its collision messages have to be handed on to
            // the ground.
            Assert.Same(ground, pass.TargetScript);
            Assert.Equal(26, (int)pass.SkipMessages);
        }
    }

    [Fact]
    public void A_depth_set_before_start_up_applies_once_the_strips_exist()
    {
        var ground = TenPointGround();
        // With no strips yet, the ground must remember the depth and apply it during start-up.
        ground.SetDepth(2f);
        Assert.Null(ground.GroundMeshes);
        _scope.host.RunFrame();
        foreach (var strip in ground.GroundMeshes!)
        {
            for (var i = 0; i < strip.ColumnCount; i++)
            {
                Assert.Equal(2f, strip.Height(i), 1e-5f);
                // Depth is measured from each column's own floor, so the target level is the floor
                // height plus 2.
                Assert.Equal(strip.Vertices[2 * i + 1].y + 2f, strip.TargetSurfaceLevel[i], 1e-5f);
            }
            Assert.Equal(strip.Vertices, strip.Mesh.vertices);   // the same frame drew it
        }
    }

    [Fact]
    public void Strips_are_sorted_by_world_x_and_reset_to_their_built_surface()
    {
        var ground = TenPointGround();
        ground.transform.GetChild(0).SetAsFirstSibling();
        var last = ground.transform.GetChild(ground.transform.childCount - 1);
        // Moving the last child to the front breaks the left-to-right order of the children, so
        // the sorted result cannot come from child order alone.
        last.SetAsFirstSibling();
        _scope.host.RunFrame();
        var xs = ground.GroundMeshes!.Select(s => s.WorldMinX).ToList();
        Assert.Equal(xs.OrderBy(x => x), xs);

        var strip = ground.GroundMeshes![1];
        // Vertex 2 is the surface of column 1. Its x, y and z are all changed, to show that Reset
        // restores x and y from the built surface but leaves z at 0.5.
        strip.Vertices[2] = new Vector3(5f, -1f, 0.5f);
        strip.TargetSurfaceLevel[1] = -1f;
        strip.SurfaceVelocity[1] = 3f;
        strip.ShiftAccumulator = 0.2f;
        strip.Reset();
        Assert.Equal(new Vector3(strip.OriginalSurface[1].x, 0f, 0.5f), strip.Vertices[2]);
        Assert.Equal((0f, 0f, 0f), (strip.TargetSurfaceLevel[1], strip.SurfaceVelocity[1], strip.ShiftAccumulator));
    }

    // A strip of four columns with surfaces 1..4 over floors at -1..-4.
    [Theory]
    [InlineData(2, new[] { -1f, -1f, 1f, 2f }, new[] { -1f, -1f, -1f, -2f })]
    [InlineData(-1, new[] { 2f, 3f, 4f, -4f }, new[] { -2f, -3f, -4f, -4f })]
    [InlineData(4, new[] { -1f, -1f, -1f, -1f }, new[] { -1f, -1f, -1f, -1f })]
    [InlineData(-9, new[] { -4f, -4f, -4f, -4f }, new[] { -4f, -4f, -4f, -4f })]
    public void Shifting_moves_the_contents_and_opens_empty_columns_at_the_floor(int count, float[] surfaces, float[] floors)
    {
        var o = new SceneObject("strip");
        var vertices = new List<Vector3>();
        for (var i = 0; i < 4; i++)
        {
            // Each column gets a different surface and floor, so the expected arrays show which
            // column a value came from.
            vertices.Add(new Vector3(i, i + 1, 0f));
            vertices.Add(new Vector3(i, -(i + 1), 0f));
        }
        o.AddComponent<MeshFilter>().sharedMesh = TileCurve.MakeMesh(vertices, [], "m");
        // The strip is built straight from a mesh filter, with no ground around it.
        var strip = new DeformableGround.DeformableGroundMesh(o.GetComponent<MeshFilter>()!);
        // The velocity in column 0 serves as a marker: a shift by 2 carries it along, while the
        // other shifts push it off the end or clear it.
        strip.SurfaceVelocity[0] = 7f;

        strip.Shift(count);

        // A positive count moves the contents to the right. For 2, the surfaces 1 and 2 land in
        // columns 2 and 3, and the two opened columns take the old floor of the first column, -1,
        // as both surface and floor. A shift as long as the strip or longer empties it completely.
        Assert.Equal(surfaces, Enumerable.Range(0, 4).Select(i => strip.Vertices[2 * i].y));
        Assert.Equal(floors, Enumerable.Range(0, 4).Select(i => strip.Vertices[2 * i + 1].y));
        Assert.Equal(surfaces, strip.TargetSurfaceLevel);
        Assert.Equal(count == 2 ? 7f : 0f, strip.SurfaceVelocity.Sum());
        // The built surface does not move with the contents, so a later Reset still returns to the
        // first shape.
        Assert.Equal(new Vector2(0f, 1f), strip.OriginalSurface[0]);
    }

    [Fact]
    public void A_strip_without_vertices_is_reported_and_has_no_columns()
    {
        var o = new SceneObject("empty");
        o.AddComponent<MeshFilter>().sharedMesh = new Mesh();
        // The error is logged by the constructor, so it has to be announced before the strip is
        // made.
        _scope.log.Expect(LogType.Error, "No vertices in empty; tile set up wrong or sharing meshes?");
        Assert.Equal(0, new DeformableGround.DeformableGroundMesh(o.GetComponent<MeshFilter>()!).ColumnCount);
    }

    [Fact]
    public void The_used_range_keeps_its_end_at_or_after_its_start()
    {
        var ground = new SceneObject("g").AddComponent<DeformableGround>();
        ground.Range = new Vector2(0.8f, 0.5f);
        // An end before the start is raised to the start; after that, both values are held between
        // 0 and 1. The setter needs neither a mesh nor a frame.
        Assert.Equal(new Vector2(0.8f, 0.8f), ground.Range);
        ground.Range = new Vector2(-1f, 2f);
        Assert.Equal(new Vector2(0f, 1f), ground.Range);
    }
}
