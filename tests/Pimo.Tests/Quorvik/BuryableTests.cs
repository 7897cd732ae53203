/*
 * Checks how an object is buried in a DeformableGround, follows the dirt beneath it and comes free
 * again. The constructor builds the six-column ground and runs a frame before a test touches it;
 * the test framework makes a new instance of the class for each test case, so no ground carries
 * over. Tests then use Find to place an object, which it buries unless told not to, and Frames to
 * let time pass. The last two tests add a location constraint to the same ground and check where
 * it lets an object go.
 */
using Engine;
using Engine.Physics2D;
using Engine.Rendering;
using Engine.Testing;
using Quorvik.Terrain;

namespace Pimo.Tests.Quorvik;

/// <summary>
/// Objects buried in a ground of six columns at x = 0…5, each 2 high over a floor at y = 0, with a surface collider.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class BuryableTests : IDisposable
{
    private readonly EngineTestScope _scope = new(1f / 50f);
    private readonly DeformableGround _ground;

    public BuryableTests()
    {
        Physics2D.gravity = new Vector2(0f, -10f);
        var o = new SceneObject("ground");
        o.AddComponent<MeshFilter>().sharedMesh = GroundFixtures.Columns("six", 6);
        o.AddComponent<MeshRenderer>();
        // The collider points sit at y = 2, level with the column tops, so a free object lands on
        // the visible surface.
        o.AddComponent<EdgeCollider2D>().points = Enumerable.Range(0, 6).Select(i => new Vector2(i, 2f)).ToArray();
        _ground = o.AddComponent<DeformableGround>();
        // The ground's strips exist only after a frame has run, and the tests read them straight
        // away.
        _scope.host.RunFrame();
    }

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// The order matters: the object is placed first, a frame lets its components start, and only
    /// then is it buried. Its radius of 0.2 puts its centre near y = 2.2 when it rests on the
    /// surface.
    /// </summary>
    private Buryable Find(Vector3 at, bool buried = true)
    {
        var o = new SceneObject("find");
        o.transform.position = at;
        o.AddComponent<CircleCollider2D>().radius = 0.2f;
        var body = o.AddComponent<Rigidbody2D>();
        if (buried) body.gravityScale = 0f;   // it waits where it is put until buried
        var find = o.AddComponent<Buryable>();
        _scope.host.RunFrame();
        if (buried) find.Bury(_ground);
        return find;
    }

    private void Frames(int n)
    {
        for (var i = 0; i < n; i++) _scope.host.RunFrame();
    }

    [Fact]
    public void A_buried_object_gives_up_its_physics_and_rests_where_it_was_put()
    {
        // Columns stand one unit apart from x = 0, so x = 2 gives mesh index 2. Burying keeps x
        // and y but replaces the z of 3 with -0.01.
        var find = Find(new Vector3(2f, 1.5f, 3f));
        Assert.True(find.IsBuried);
        Assert.Equal(2, find.GroundData.GroundMeshIndex);
        Assert.Equal(RigidbodyType2D.Kinematic, find.Rigidbody!.bodyType);
        Assert.False(find.Collider!.enabled);
        Assert.Equal(new Vector3(2f, 1.5f, -0.01f), find.transform.position);
        Assert.Equal(1.5f, find.TargetHeight);
        Assert.Contains(find, _ground.GroundMeshes![0].GetBuriedObjects(2)!);
        Frames(10);
        Assert.Equal(1.5f, find.transform.position.y);
    }

    // Carving column 2 down to a level: from under the object it sinks by what left below it; from above it stays.
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1.2f, 1.2f)]
    [InlineData(1.8f, 1.5f)]
    public void Dirt_carved_from_under_a_buried_object_lowers_it_onto_what_is_left(float level, float rest)
    {
        var find = Find(new Vector3(2f, 1.5f, 0f));
        _ground.Carve([new Vector2(1.5f, level), new Vector2(2.5f, level)], false);
        // The target changes at once, while the object itself needs frames to follow. With level
        // 0.5, the dirt below the object shrinks from 1.5 to 0.5, so it sinks by 1; with level 1.8
        // only dirt above it has gone.
        Assert.Equal(rest, find.TargetHeight, 1e-5f);
        Frames(40);
        Assert.Equal(rest, find.transform.position.y, 1e-4f);
    }

    [Fact]
    public void Refilled_dirt_lifts_it_and_a_collapse_under_it_sets_it_free()
    {
        var find = Find(new Vector3(2f, 1.5f, 0f));
        find.OnSupportingDirtAdded(0f, 0.4f);
        // 0.4 of new dirt under an object at 1.5 lifts its target to 1.9, and two frames are
        // enough to get it there.
        Assert.Equal(1.9f, find.TargetHeight, 1e-5f);
        Frames(2);
        Assert.Equal(1.9f, find.transform.position.y, 1e-5f);

        find.OnSupportingDirtCollapsed(1.95f, 2f);   // above it: nothing
        Assert.True(find.IsBuried);
        find.OnSupportingDirtCollapsed(1f, 2f);
        Assert.False(find.IsBuried);
        // The ground it left is remembered, so that touching it again does not bury the object at
        // once.
        Assert.Same(_ground, find.IgnoreGround);
        Assert.Equal(RigidbodyType2D.Dynamic, find.Rigidbody!.bodyType);
        Assert.True(find.Collider!.enabled);
        Assert.Null(_ground.GroundMeshes![0].GetBuriedObjects(2)!.FirstOrDefault());
    }

    [Fact]
    public void A_free_object_buries_itself_in_the_ground_it_lands_on_but_not_the_one_it_came_out_of()
    {
        var find = Find(new Vector3(3f, 3f, 0f), buried: false);
        // The drop of about 0.8 to the surface takes some 20 frames at this gravity; the limit of
        // 100 only stops the loop if burying never happens.
        for (var f = 0; f < 100 && !find.IsBuried; f++) _scope.host.RunFrame();
        Assert.True(find.IsBuried);

        find.Unbury();
        find.transform.position = new Vector3(3f, 3f, 0f);
        // The same fall is repeated with time to spare, so staying free is due to the ground being
        // ignored, not to the object still being in the air.
        Frames(100);
        Assert.False(find.IsBuried);
        Assert.InRange(find.transform.position.y, 2f, 2.3f);   // resting on the surface
    }

    [Fact]
    public void A_tipped_over_ground_throws_its_objects_out()
    {
        _ground.UseRotation = true;
        var find = Find(new Vector3(2f, 1.5f, 0f));
        // 120° turns the surface past upright, and a single frame must be enough to release the
        // object.
        _ground.transform.eulerAngles = new Vector3(0f, 0f, 120f);
        _scope.host.RunFrame();
        Assert.False(find.IsBuried);
    }

    [Fact]
    public void A_constraint_moves_an_object_outside_its_collider_to_where_a_ray_toward_it_enters()
    {
        var area = new SceneObject("area") { layer = 12 };
        area.transform.position = new Vector3(2.5f, 1f, 0f);
        var box = area.AddComponent<BoxCollider2D>();
        box.size = new Vector2(3f, 2f);   // x 1…4
        var constraint = _ground.sceneObject.AddComponent<BuryableLocationConstraint>();
        constraint.Collider = box;
        _scope.host.RunFrame();

        // A point inside the box comes back untouched, including its z of 5; the point outside is
        // moved to the box's left side at x = 1 and gets z = 0.
        Assert.Equal(new Vector3(2f, 1f, 5f), constraint.ConstrainBuriedLocation(new Vector3(2f, 1f, 5f)));
        var moved = constraint.ConstrainBuriedLocation(new Vector3(-2f, 1f, 5f));
        Assert.Equal(1f, moved.x, 1e-3f);
        Assert.Equal(1f, moved.y, 1e-3f);
        Assert.Equal(0f, moved.z);
        Assert.True(_scope.log.Logged(LogType.Log, "Constrained location to collider area"));

        // Bury takes the constraint on the ground's own object into account: placed at x = -2, the
        // object is moved to x = 1 and so belongs to column 1.
        var find = Find(new Vector3(-2f, 1f, 0f));
        Assert.Equal(1, find.GroundData.GroundMeshIndex);
    }

    [Fact]
    public void A_truck_bed_keeps_an_object_between_its_ends_and_drops_it_onto_its_dirt()
    {
        var limit = new SceneObject("right limit");
        limit.transform.position = new Vector3(3.5f, 0f, 0f);
        var constraint = _ground.sceneObject.AddComponent<DumpTruckBuryableLocationConstraint>();
        constraint.RightLimit = limit.transform;

        var moved = constraint.ConstrainBuriedLocation(new Vector3(8f, 6f, 2f));
        // x is held at the right limit of 3.5, y drops from 6 to the dirt surface at 2, and z
        // becomes 0. With no left limit assigned, an x of -3 ends at 0, where the first column
        // stands.
        Assert.Equal(new Vector3(3.5f, 2f, 0f), moved);
        Assert.Equal(0f, constraint.ConstrainBuriedLocation(new Vector3(-3f, 6f, 2f)).x);
    }
}
