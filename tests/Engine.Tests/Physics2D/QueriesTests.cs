/*
 * Checks the 2D physics queries: raycasts, shape casts and overlaps, with their filters for layer,
 * depth, triggers and starting inside a collider. Most tests place boxes through Box and query at
 * once without running a frame, so they also depend on queries seeing colliders that were only
 * just created. The tests that run frames cover changes made in the middle of one: moving,
 * enabling, adding and destroying. Expected distances follow from the box edges, with small
 * tolerances where the shapes' contact is not exact.
 */
using Engine.Physics2D;
using Engine.Testing;
using P = Engine.Physics2D.Physics2D;

namespace Engine.Tests.Physics2D;

[Collection(EngineCollection.Name)]
public class QueriesTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Creates a box collider with no body of its own. The size is the full width and height, so
    /// size 2 at x = 3 spans 2 to 4; the z of the position matters only for depth filters and for
    /// ordering overlaps.
    /// </summary>
    private static BoxCollider2D Box(string name, Vector3 at, Vector2 size, int layer = 0, bool trigger = false)
    {
        var o = new SceneObject(name) { layer = layer };
        o.transform.position = at;
        var box = o.AddComponent<BoxCollider2D>();
        box.size = size;
        box.isTrigger = trigger;
        return box;
    }

    // A ray from x = 0 to the right, along y = 0, past a box from x = 2 to 4 and another from 6 to 8.
    [Theory]
    [InlineData(0f, float.PositiveInfinity, P.DefaultRaycastLayers, "near", 2f)]
    [InlineData(0f, 1.5f, P.DefaultRaycastLayers, null, 0f)]           // too short
    [InlineData(0f, float.PositiveInfinity, 1 << 5, "far", 6f)]        // only the far box is on layer 5
    [InlineData(3f, float.PositiveInfinity, P.DefaultRaycastLayers, "near", 0f)] // starts inside: hit at origin
    [InlineData(5f, float.PositiveInfinity, P.DefaultRaycastLayers, "far", 1f)]
    [InlineData(-1000f, float.PositiveInfinity, P.DefaultRaycastLayers, "near", 1002f)]
    public void Raycast_finds_the_nearest_collider_on_the_mask(float startX, float distance, int mask, string? expected, float expectedDistance)
    {
        Box("near", new Vector3(3f, 0f, 0f), new Vector2(2f, 2f));
        Box("far", new Vector3(7f, 0f, 0f), new Vector2(2f, 2f), layer: 5);

        var hit = P.Raycast(new Vector2(startX, 0f), Vector2.right, distance, mask);

        Assert.Equal(expected, hit.collider?.name);
        // A miss has no point or normal worth comparing, so the row's distance is not used.
        if (expected is null) return;
        Assert.Equal(expectedDistance, hit.distance, 0.02f);
        // The point must agree with the distance from the start: -1000 + 1002 = 2, the near edge
        // of the first box.
        Assert.Equal(startX + expectedDistance, hit.point.x, 0.02f);
        // The same normal is expected from a start inside the box, where it is simply the reverse
        // of the ray's direction.
        Assert.Equal(-1f, hit.normal.x, 1e-3f);
    }

    [Fact]
    public void A_ray_from_inside_hits_at_its_origin_with_distance_zero_unless_start_inside_is_off()
    {
        Box("shovel", new Vector3(0f, 0f, 0f), new Vector2(2f, 2f));
        Box("beyond", new Vector3(0f, -5f, 0f), new Vector2(2f, 2f));
        var origin = new Vector2(0.25f, -0.5f);

        var hit = P.Raycast(origin, Vector2.down);
        Assert.Equal("shovel", hit.collider?.name);
        Assert.Equal(0f, hit.distance);
        Assert.Equal(0f, hit.fraction);
        Assert.Equal(origin, hit.point);
        Assert.Equal(Vector2.up, hit.normal);

        // Starting inside one collider does not end the search: the box further along the ray is
        // listed after it.
        Assert.Equal(["shovel", "beyond"], P.RaycastAll(origin, Vector2.down).Select(h => h.collider!.name));

        P.queriesStartInColliders = false;
        hit = P.Raycast(origin, Vector2.down);
        Assert.Equal("beyond", hit.collider?.name);
        // With the first box passed over, the ray runs from y = -0.5 to the top of the lower box
        // at -4, which is 3.5.
        Assert.Equal(3.5f, hit.distance, 0.02f);
    }

    [Theory]
    [InlineData(float.NegativeInfinity, float.PositiveInfinity, "front")]
    [InlineData(-0.5f, 0.5f, "middle")]
    [InlineData(0.5f, 10f, "back")]
    [InlineData(20f, 30f, null)]
    public void Raycast_keeps_to_the_depth_range_of_the_collider_objects_z(float minDepth, float maxDepth, string? expected)
    {
        Box("front", new Vector3(2f, 0f, -1f), Vector2.one);
        Box("middle", new Vector3(4f, 0f, 0f), Vector2.one);
        Box("back", new Vector3(6f, 0f, 1f), Vector2.one);

        // The boxes stand at z = -1, 0 and 1 and get further away along the ray, so a range that
        // wrongly let in a nearer one would return the wrong name.
        Assert.Equal(expected, P.Raycast(Vector2.zero, Vector2.right, float.PositiveInfinity, P.AllLayers, minDepth, maxDepth).collider?.name);
    }

    [Fact]
    public void Raycast_all_reports_each_collider_once_nearest_first_and_edges_count_once()
    {
        var ground = new SceneObject("wave");
        ground.AddComponent<EdgeCollider2D>().points = [new(0f, -1f), new(2f, 1f), new(4f, -1f), new(6f, 1f)];
        Box("box", new Vector3(8f, 0f, 0f), Vector2.one);

        var hits = P.RaycastAll(new Vector2(-1f, 0f), Vector2.right);

        Assert.Equal(["wave", "box"], hits.Select(h => h.collider!.name));
        // The zigzag crosses y = 0 at x = 1, 3 and 5. Only the first crossing is reported, 2 from
        // the start at x = -1, and the other two add no hits.
        Assert.Equal(2f, hits[0].distance, 1e-3f);
    }

    [Fact]
    public void Triggers_are_found_only_while_queries_hit_triggers()
    {
        Box("trigger", Vector3.zero, Vector2.one, trigger: true);

        Assert.NotNull(P.OverlapPoint(Vector2.zero));
        // A hit converts to bool, true when something was struck.
        Assert.True(P.Raycast(new Vector2(-3f, 0f), Vector2.right));

        P.queriesHitTriggers = false;
        Assert.Null(P.OverlapPoint(Vector2.zero));
        Assert.False(P.Raycast(new Vector2(-3f, 0f), Vector2.right));
    }

    [Fact]
    public void Queries_see_colliders_moved_enabled_and_added_earlier_in_the_same_frame()
    {
        var moved = Box("moved", new Vector3(0f, 0f, 0f), Vector2.one);
        var enabled = Box("enabled", new Vector3(10f, 0f, 0f), Vector2.one);
        enabled.enabled = false;
        // Running some frames first makes the starting state old news to the physics world, so
        // what the callback changes later is really a change within a frame.
        _scope.host.RunFrames(3);

        var seen = new List<string?>();
        var probe = new SceneObject("script").AddComponent<CallbackProbe>();
        probe.onCallback = (_, callback) =>
        {
            // The probe reports other callbacks too, and Update comes every frame; the count check
            // keeps the script to a single run.
            if (callback != "Update" || seen.Count > 0) return;
            moved.transform.position = new Vector3(5f, 0f, 0f);
            seen.Add(P.OverlapPoint(new Vector2(5f, 0f))?.name);
            // The old place has to be empty at once as well, which shows the collider was moved
            // and not merely found in both places.
            seen.Add(P.OverlapPoint(Vector2.zero)?.name);
            enabled.enabled = true;
            seen.Add(P.OverlapPoint(new Vector2(10f, 0f))?.name);
            Box("added", new Vector3(20f, 0f, 0f), Vector2.one);
            // Starting at x = 15 leaves the box at 10 behind the ray, so only the one just added
            // at 20 can be hit.
            seen.Add(P.Raycast(new Vector2(15f, 0f), Vector2.right).collider?.name);
        };
        _scope.host.RunFrame();

        Assert.Equal(["moved", null, "enabled", "added"], seen);
    }

    // A collider destroyed earlier in the frame is already null to scripts; a query must look past it, and a
    // collider that outlives its destroyed body is a fixed part of the world at once.
    [Theory]
    [InlineData("object", "far", null)]
    [InlineData("collider", "far", null)]
    [InlineData("body", "near", "near")]
    public void Queries_skip_what_was_destroyed_earlier_in_the_frame(string destroyed, string? rayHit, string? overlap)
    {
        var near = Box("near", new Vector3(3f, 0f, 0f), new Vector2(2f, 2f));
        var body = near.sceneObject.AddComponent<Rigidbody2D>();
        // A kinematic body is not pulled down by gravity, so the box is still at y = 0 after the
        // frame below.
        body.bodyType = RigidbodyType2D.Kinematic;
        Box("far", new Vector3(7f, 0f, 0f), new Vector2(2f, 2f));
        _scope.host.RunFrame();

        // No frame runs between this call and the queries, so they meet an object that is marked
        // as destroyed but may not have been cleaned up yet.
        EngineObject.Destroy(destroyed switch
        {
            "object" => near.sceneObject,
            "collider" => near,
            _ => body,
        });

        Assert.Equal(rayHit, P.Raycast(Vector2.zero, Vector2.right).collider?.name);
        Assert.Equal(overlap, P.OverlapPoint(new Vector2(3f, 0f))?.name);
        // The list form must agree with the single one: no entry at all for a destroyed collider,
        // not a null one.
        Assert.Equal(overlap is null ? 0 : 1, P.OverlapCircleAll(new Vector2(3f, 0f), 0.5f).Length);
        if (destroyed == "body") Assert.Null(near.attachedRigidbody);
    }

    // Two paths of one polygon collider: a concave L and a separate square, each filled, with nothing between.
    [Theory]
    [InlineData(0.5f, 0.5f, true)]
    [InlineData(0.5f, 2.5f, true)]   // up the L's stem
    [InlineData(2.5f, 2.5f, false)]  // in the L's notch
    [InlineData(5.5f, 0.5f, true)]   // in the square
    [InlineData(4f, 0.5f, false)]    // between the paths
    public void Every_path_of_a_polygon_collider_is_solid(float x, float y, bool inside)
    {
        var o = new SceneObject("shapes");
        o.transform.position = new Vector3(10f, 0f, 0f);
        var polygon = o.AddComponent<PolygonCollider2D>();
        polygon.pathCount = 2;
        polygon.SetPath(0, [new(0f, 0f), new(3f, 0f), new(3f, 1f), new(1f, 1f), new(1f, 3f), new(0f, 3f)]);
        polygon.SetPath(1, [new(5f, 0f), new(6f, 0f), new(6f, 1f), new(5f, 1f)]);

        var point = new Vector2(10f + x, y);
        Assert.Equal(inside, polygon.OverlapPoint(point));
        // The collider's own test and the query over the world take different routes, so both are
        // checked against the same expectation.
        Assert.Equal(inside ? polygon : null, P.OverlapPoint(point));
        // Paths are relative to the object at x = 10. The right edge, 10 + 6, comes from the
        // square and the top, 3, from the L, so the bounds must take in both paths.
        Assert.Equal(new Vector3(16f, 3f, 0f), polygon.bounds.max);
    }

    [Fact]
    public void A_disabled_collider_still_answers_its_own_overlap_point_at_its_objects_place()
    {
        var box = Box("sensor", new Vector3(1f, 1f, 0f), new Vector2(2f, 2f));
        box.enabled = false;
        // The move comes after disabling, so the collider has to follow its object even while it
        // takes no part in the world.
        box.transform.position = new Vector3(5f, 5f, 0f);

        // At (5, 5) with size 2 the box spans 4 to 6, which puts this point just inside a corner,
        // while (1, 1) was the centre of the old place.
        Assert.True(box.OverlapPoint(new Vector2(5.9f, 4.1f)));
        Assert.False(box.OverlapPoint(new Vector2(1f, 1f)));
        Assert.Null(P.OverlapPoint(new Vector2(5f, 5f)));
        Assert.Equal(new Vector3(4f, 4f, 0f), box.bounds.min);
    }

    [Fact]
    public void Overlap_circle_box_and_area_find_what_they_cover()
    {
        Box("a", new Vector3(0f, 0f, 0f), Vector2.one);
        Box("b", new Vector3(3f, 0f, 0f), Vector2.one);
        var results = new Collider2D[50];

        // The box ends at x = -0.5, half a unit from the circle's centre, so radius 0.6 reaches it
        // and 0.4 does not.
        Assert.Equal("a", P.OverlapCircle(new Vector2(-1f, 0f), 0.6f)?.name);
        Assert.Null(P.OverlapCircle(new Vector2(-1f, 0f), 0.4f));
        Assert.Equal(2, P.OverlapAreaNonAlloc(new Vector2(-1f, -1f), new Vector2(4f, 1f), results));
        // The query box spans -0.1 to 3.1 and so overlaps both. The names are sorted because both
        // boxes lie at the same depth and their order is not what is tested.
        Assert.Equal(["a", "b"], P.OverlapBoxAll(new Vector2(1.5f, 0f), new Vector2(3.2f, 0.2f), 0f).Select(c => c.name).Order());
        // Turned by 90 degrees the long thin box no longer reaches either.
        Assert.Empty(P.OverlapBoxAll(new Vector2(1.5f, 0f), new Vector2(1.8f, 0.2f), 90f));
        Assert.Equal(0, P.OverlapPointNonAlloc(new Vector2(1.5f, 0f), results));
    }

    [Fact]
    public void Circle_and_box_casts_stop_where_the_shape_first_touches()
    {
        var ground = new SceneObject("ground");
        ground.AddComponent<EdgeCollider2D>().points = [new(-10f, 0f), new(10f, 0f)];
        Box("post", new Vector3(3f, 1f, 0f), new Vector2(1f, 2f), layer: 12);

        var down = P.CircleCast(new Vector2(0f, 5f), 0.5f, Vector2.down);
        Assert.Equal("ground", down.collider?.name);
        // A cast measures how far the centre travels: from y = 5 it stops at 0.5, one radius above
        // the ground, while the contact point itself is at 0.
        Assert.Equal(4.5f, down.distance, 0.01f);
        Assert.Equal(0.5f, down.centroid.y, 0.01f);
        Assert.Equal(0f, down.point.y, 0.01f);

        var side = P.CircleCast(new Vector2(0f, 1f), 0.5f, Vector2.right, 10f, 1 << 12);
        Assert.Equal("post", side.collider?.name);
        // The post's left edge is at 2.5, so a circle of radius 0.5 starting at x = 0 stops with
        // its centre at 2.
        Assert.Equal(2f, side.distance, 0.02f);

        // The box starts overlapping the ground, so the ground is hit at once.
        var all = P.BoxCastAll(new Vector2(-5f, 1f), new Vector2(1f, 2.2f), 0f, Vector2.right, 20f);
        Assert.Equal(["ground", "post"], all.Select(h => h.collider!.name));
        Assert.Equal(0f, all[0].distance);
        // The moving box's right edge starts at -4.5 and the post begins at 2.5, so the travel is
        // 7. The early hit on the ground does not stop the cast.
        Assert.Equal(7f, all[1].distance, 0.02f);
    }

    [Fact]
    public void Overlaps_list_the_nearest_collider_first()
    {
        // The boxes are created out of depth order, so a result in order of creation would fail;
        // nearest here means lowest z.
        Box("back", new Vector3(0f, 0f, 2f), Vector2.one);
        Box("front", new Vector3(0f, 0f, -1f), Vector2.one);
        Box("middle", new Vector3(0f, 0f, 0.5f), Vector2.one);
        var results = new Collider2D[50];

        Assert.Equal("front", P.OverlapPoint(Vector2.zero)?.name);
        Assert.Equal(3, P.OverlapPointNonAlloc(Vector2.zero, results));
        // Only the first three entries are read, since the buffer holds 50 and the returned count
        // says how many were filled.
        Assert.Equal(["front", "middle", "back"], results.Take(3).Select(c => c.name));
        Assert.Equal(["front", "middle", "back"], P.OverlapCircleAll(new Vector2(0.6f, 0f), 0.2f).Select(c => c.name));
    }
}
