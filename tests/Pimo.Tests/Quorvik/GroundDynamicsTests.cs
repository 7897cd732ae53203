/*
 * Checks how diggable ground moves toward its target levels and how its meshes, collider pieces
 * and metaball strip keep up with it. The tests write target levels, velocities or vertices
 * directly, then either run frames or call one update step by hand to see that step alone. Column
 * i has its surface at vertex 2 × i of its strip, and the index arithmetic throughout relies on
 * this. A ground must have its mesh, and its collider if it uses one, before the first frame runs,
 * because its strips and pieces are read after that frame.
 */
using Engine;
using Engine.Physics2D;
using Engine.Rendering;
using Engine.Testing;
using Quorvik;
using Quorvik.Terrain;
using Quorvik.Utils;

namespace Pimo.Tests.Quorvik;

/// <summary>
/// The surface following its targets, the meshes and collider pieces following the surface, and the metaball strip
/// on top: a ground of columns at x = 0, 1, 2, … each 2 high over a floor at y = 0.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class GroundDynamicsTests : IDisposable
{
    private readonly EngineTestScope _scope = new(1f / 50f);

    private static int MetaballLayer => global::Quorvik.LayerMask.NameToLayer("Metaball");

    /// <summary>
    /// With frames of 0.02 s this gravity adds 0.2 to the falling speed per frame, the figure the
    /// expected heights are worked out from.
    /// </summary>
    public GroundDynamicsTests() => Physics2D.gravity = new Vector2(0f, -10f);

    public void Dispose()
    {
        _scope.Dispose();
    }

    private static Mesh Columns(string name, int count, float x0 = 0f) => GroundFixtures.Columns(name, count, x0);

    private DeformableGround Ground(int columns, int piecePoints = 32, bool collider = true)
    {
        var o = new SceneObject("ground");
        o.AddComponent<MeshFilter>().sharedMesh = Columns("strip", columns);
        o.AddComponent<MeshRenderer>();
        // The collider points sit exactly on the column tops, so points and columns can be matched
        // by position.
        if (collider) o.AddComponent<EdgeCollider2D>().points = Enumerable.Range(0, columns).Select(i => new Vector2(i, 2f)).ToArray();
        var ground = o.AddComponent<DeformableGround>();
        ground.SplitEdgeColliderPointCount = piecePoints;
        _scope.host.RunFrame();
        return ground;
    }

    [Fact]
    public void A_lowered_column_falls_under_gravity_and_stops_exactly_on_its_target()
    {
        var ground = Ground(4, collider: false);
        var strip = ground.GroundMeshes![0];
        strip.TargetSurfaceLevel[2] = 1.5f;   // landing slower than 4 a second: no pressing
        // The target was written directly, so the ground has to be woken by hand or it would not
        // move.
        ground.NeedsUpdateNextFrame = true;

        var heights = new List<float>();
        // The column falls 0.004 × k in frame k. After 15 frames it has dropped 0.48, and frame 16
        // would pass the 0.5 to go, so it stops on the target at a speed of about 3.2, below the
        // pressing limit of 4.
        for (var f = 0; f < 40 && (heights.Count == 0 || heights[^1] != 1.5f); f++)
        {
            _scope.host.RunFrame();
            heights.Add(strip.Vertices[4].y);
        }
        // v after k frames is −10 × 0.02 × k; the fall speeds up and lands on the target.
        Assert.Equal(2f - 0.2f * 0.02f, heights[0], 1e-5f);
        Assert.True(heights.Zip(heights.Skip(1)).All(p => p.Second < p.First));
        Assert.Equal(1.5f, heights[^1]);
        Assert.Equal(0f, strip.SurfaceVelocity[2]);
        // The strip's working vertices must have reached the mesh that is drawn.
        Assert.Equal(strip.Vertices, strip.Mesh.vertices);
        Assert.False(ground.NeedsUpdateNextFrame);
        // Vertex 2 is the surface of column 1, the neighbour, which must not be dragged along.
        Assert.Equal(2f, strip.Vertices[2].y);
    }

    [Fact]
    public void A_raised_target_is_eased_toward_a_quarter_at_a_time_while_the_ground_is_awake()
    {
        var ground = Ground(4, collider: false);
        var strip = ground.GroundMeshes![0];
        strip.TargetSurfaceLevel[1] = 3f;
        var seen = new List<float>();
        for (var f = 0; f < 3; f++)
        {
            ground.UpdateMeshMovement(true);
            seen.Add(strip.Vertices[2].y);
        }
        // Each step covers a quarter of what is left: 2 + 1 / 4 = 2.25, then 2.25 + 0.75 / 4 =
        // 2.4375. These values are exact in binary, so no tolerance is needed.
        Assert.Equal([2.25f, 2.4375f, 2.578125f], seen);
        Assert.False(ground.NeedsUpdateNextFrame);   // easing alone does not keep the ground awake
        // With 0.01 left, a quarter step would give 2.9925; close to the target the column snaps
        // onto it, so the easing does come to an end.
        strip.Vertices[2].y = 2.99f;
        ground.UpdateMeshMovement(true);
        Assert.Equal(3f, strip.Vertices[2].y);
    }

    [Fact]
    public void A_hard_landing_presses_the_dirt_below_its_target()
    {
        var ground = Ground(4, collider: false);
        var strip = ground.GroundMeshes![0];
        strip.TargetSurfaceLevel[1] = 1.9f;
        strip.SurfaceVelocity[1] = -5f;
        ground.UpdateMeshMovement(true);   // v' = −5.2: one step would pass the target
        // Landing at 5.2 lowers the target by a sixteenth of the speed, 0.325, to 1.575. The
        // column itself makes its normal step of 0.104 to 1.896 and goes on sinking at 0.1.
        Assert.Equal(1.9f + -5.2f * 0.0625f, strip.TargetSurfaceLevel[1], 1e-5f);
        Assert.Equal(-0.1f, strip.SurfaceVelocity[1]);
        Assert.Equal(2f - 5.2f * 0.02f, strip.Vertices[2].y, 1e-5f);
    }

    [Fact]
    public void Collider_pieces_take_the_moved_points_and_a_moved_shared_point_reaches_both()
    {
        var ground = Ground(100);
        var strip = ground.GroundMeshes![0];
        var pieces = ground.EdgeColliderSplits!;
        // Neighbouring pieces share their end point so that the surface has no gap, and the last
        // piece takes the remainder, 38 points.
        Assert.Equal(3, pieces.Count);   // 0–31, 31–62, 62–99
        strip.Vertices[2 * 31].y = 1f;
        strip.Vertices[2 * 70].y = 0.5f;
        ground.UpdateCollider(true);

        Assert.Equal(new Vector2(31f, 1f), pieces[0].EdgeCollider.points[31]);
        Assert.Equal(new Vector2(31f, 1f), pieces[1].EdgeCollider.points[0]);
        // The third piece starts at column 62, so column 70 is its point 8.
        Assert.Equal(new Vector2(70f, 0.5f), pieces[2].EdgeCollider.points[8]);
        // The shared point is skipped because it moved; the rest of the middle piece must be
        // untouched, which shows that changes go to the right piece.
        Assert.All(pieces[1].EdgeCollider.points.Skip(1), p => Assert.Equal(2f, p.y));

        // Physics sees the new surface at once: a ray down column 70 now stops at 0.5.
        _scope.host.RunFrame();
        var hit = Physics2D.Raycast(new Vector2(70f, 5f), Vector2.down, 10f);
        Assert.Equal(0.5f, hit.point.y, 1e-3f);
        Assert.False(ground.NeedsColliderUpdate);
    }

    [Fact]
    public void Columns_repeated_at_a_seam_are_one_collider_point()
    {
        // Two strips of four columns cover x = 0 to 3 and 3 to 6. That makes eight columns but
        // seven collider points, as x = 3 occurs in both.
        var o = new SceneObject("ground");
        o.AddComponent<EdgeCollider2D>().points = Enumerable.Range(0, 7).Select(i => new Vector2(i, 2f)).ToArray();
        var ground = o.AddComponent<DeformableGround>();
        ground.SplitEdgeColliderPointCount = 2;   // kept whole
        foreach (var (name, x0) in new[] { ("a", 0f), ("b", 3f) })
        {
            var part = new SceneObject(name);
            part.transform.SetParent(o.transform, false);
            part.AddComponent<MeshFilter>().sharedMesh = Columns(name, 4, x0);
            part.AddComponent<MeshRenderer>();
        }
        _scope.host.RunFrame();
        var second = ground.GroundMeshes![1];
        second.Vertices[2 * 3].y = 1f;   // x = 6, the collider's last point
        ground.UpdateCollider(true);
        // Column 3 of the second strip is the eighth column overall. Counting the seam twice would
        // look for point 7, which does not exist.
        Assert.Equal(new Vector2(6f, 1f), ground.GetComponent<EdgeCollider2D>()!.points[6]);
    }

    [Fact]
    public void The_metaball_strip_lies_on_the_dirt_as_thick_as_it_is_deep_and_tapers_at_the_ends()
    {
        var parent = new SceneObject("site");
        var o = new SceneObject("ground");
        o.transform.SetParent(parent.transform, false);
        o.AddComponent<MeshFilter>().sharedMesh = Columns("strip", 5);
        o.AddComponent<MeshRenderer>();
        var ground = o.AddComponent<DeformableGround>();
        var surfaceObject = new SceneObject("surface") { layer = MetaballLayer };
        surfaceObject.transform.SetParent(parent.transform, false);
        surfaceObject.AddComponent<MeshRenderer>();
        var surface = surfaceObject.AddComponent<DeformableGroundMetaballSurface>();
        _scope.host.RunFrame();

        Assert.Same(surface, ground.MetaballSurface);
        var moved = o.transform.Cast<Transform>().Single(t => t.name == "strip_Moved");
        Assert.Equal(MetaballLayer, moved.sceneObject.layer);
        Assert.False(o.GetComponent<MeshRenderer>()!.enabled);

        var strip = ground.GroundMeshes![0];
        // Drops the targets to the floor, so the two columns raised next stand between columns
        // without any dirt.
        ground.SetDepth(0f);
        strip.TargetSurfaceLevel[1] = 0.1f;
        strip.TargetSurfaceLevel[2] = 2f;
        // Puts the surface straight on its targets, so the test does not have to wait for columns
        // to fall or ease.
        for (var i = 0; i < 5; i++) strip.Vertices[2 * i].y = strip.TargetSurfaceLevel[i];
        // The vertices were changed behind the ground's back, so it must be told that there is
        // something new to draw.
        ground.HasChangedSinceDraw = true;
        ground.UpdateMeshes();

        var v = surface.SurfaceMeshes.Single().Mesh.vertices;
        Assert.Equal([0f, 0.1f, 2f, 0f, 0f], Enumerable.Range(0, 5).Select(i => v[2 * i].y));
        // The strip is as thick as the dirt is deep until a limit: a depth of 0.1 gives 0.1 + 0.1
        // = 0.2, while a depth of 2 adds just 0.25. Where there is no dirt the thickness is 0,
        // which closes the strip at its ends.
        Assert.Equal([0f, 0.2f, 2.25f, 0f, 0f], Enumerable.Range(0, 5).Select(i => MathF.Round(v[2 * i + 1].y, 4)));
        var triangles = surface.SurfaceMeshes[0].Mesh.triangles;
        Assert.Equal([3, 2, 0], triangles[..3]);   // turned over: the second vertex now lies above
    }

    [Fact]
    public void A_ground_of_three_strips_draws_its_later_surfaces_on_new_children()
    {
        var o = new SceneObject("ground");
        var ground = o.AddComponent<DeformableGround>();
        for (var k = 0; k < 3; k++)
        {
            var part = new SceneObject("part" + k);
            part.transform.SetParent(o.transform, false);
            // Three columns from x = 2 × k make each part begin at the column where the one before
            // it ends.
            part.AddComponent<MeshFilter>().sharedMesh = Columns("m" + k, 3, 2f * k);
            part.AddComponent<MeshRenderer>();
        }
        var surfaceObject = new SceneObject("surface") { layer = MetaballLayer };
        surfaceObject.transform.SetParent(o.transform, false);
        surfaceObject.AddComponent<MeshRenderer>();
        var surface = surfaceObject.AddComponent<DeformableGroundMetaballSurface>();
        _scope.host.RunFrame();

        Assert.Equal(3, ground.GroundMeshes!.Count);
        Assert.Equal(["MetaballSurfaceMesh-0", "MetaballSurfaceMesh-1", "MetaballSurfaceMesh-2"], surface.SurfaceMeshes.Select(s => s.Mesh.name));
        // The first surface uses the surface object itself, and the later ones get a child under
        // the ground strip they cover.
        Assert.Same(surface.transform, surface.SurfaceMeshes[0].Transform);
        for (var k = 1; k < 3; k++)
        {
            var child = surface.SurfaceMeshes[k].Transform;
            Assert.Equal("MetaballSurfaceMesh-" + k, child.name);
            Assert.Same(ground.GroundMeshes[k].Transform, child.parent);
        }
        // The three surfaces form one chain, so the outer two alone are marked as an end.
        Assert.Equal([true, false, false], surface.SurfaceMeshes.Select(s => s.IsFirst));
        Assert.Equal([false, false, true], surface.SurfaceMeshes.Select(s => s.IsLast));
    }

    [Fact]
    public void On_a_slow_device_no_ground_looks_for_a_metaball_surface()
    {
        // Set before the ground is created, so the ground starts out under the slow-device
        // setting.
        DeviceUtil.ForceSlowDevice = true;
        var o = new SceneObject("ground");
        o.AddComponent<MeshFilter>().sharedMesh = Columns("strip", 3);
        o.AddComponent<MeshRenderer>();
        var ground = o.AddComponent<DeformableGround>();
        new SceneObject("surface").transform.SetParent(o.transform, false);
        // A surface is within reach, so finding none must be due to the device setting and not to
        // an empty scene.
        o.transform.GetChild(0).sceneObject.AddComponent<DeformableGroundMetaballSurface>();
        _scope.host.RunFrame();
        Assert.Null(ground.MetaballSurface);
        Assert.True(ground.IsSlowDevice);
        // Without a metaball surface to draw the dirt, the ground has to keep its own renderer on.
        Assert.True(o.GetComponent<MeshRenderer>()!.enabled);
    }

    [Fact]
    public void The_same_curve_and_the_same_digging_give_the_same_ground_and_meshes()
    {
        // Builds, digs and tears down a complete ground, so the second run starts anew and shares
        // no objects with the first.
        Vector3[][] Build()
        {
            var tile = new SceneObject("tile").AddComponent<TileCurve>();
            tile.AnchorA = new Vector2(0f, 0f);
            tile.AnchorB = new Vector2(20f, 3f);
            var o = new SceneObject("dirt");
            o.transform.SetParent(tile.transform, false);
            o.AddComponent<MeshFilter>();
            o.AddComponent<MeshRenderer>();
            var ground = o.AddComponent<DeformableGround>();
            ground.Resolution = 10f;
            ground.RegenerateMeshes(120);
            _scope.host.RunFrame();
            // Restarting the generator gives both runs the same ten explosion points.
            Engine.Random.InitState(5);
            for (var k = 0; k < 10; k++)
                ground.Explosion(new Vector3(Engine.Random.Range(2f, 18f), Engine.Random.Range(0f, 3f), 0f), 1f, 1f);
            for (var f = 0; f < 30; f++) _scope.host.RunFrame();
            // The vertices are collected before the tile is destroyed, as the ground and its
            // strips go with it.
            var meshes = ground.GroundMeshes!.Select(s => s.Mesh.vertices).ToArray();
            EngineObject.DestroyImmediate(tile.sceneObject);
            return meshes;
        }
        var first = Build();
        var second = Build();
        // Makes sure the curve was split into several meshes, so the comparison also covers the
        // seams between them.
        Assert.True(first.Length > 1);
        Assert.Equal(first, second);
    }
}
