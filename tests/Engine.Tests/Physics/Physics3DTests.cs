/*
 * Checks 3D box colliders by ray, both on a single collider and through the static physics
 * queries, and checks that the physics settings keep what is written to them. Box builds a posed
 * collider, and the tests query it without running a frame, so poses, layers and enabled flags
 * have to take effect at once. Each test has its own scope, disposed when the test ends.
 */
using Engine.Physics;
using Engine.Testing;
using P3 = Engine.Physics.Physics;

namespace Engine.Tests.Physics;

[Collection(EngineCollection.Name)]
public class Physics3DTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// The size is in the collider's local units, so the object's scale multiplies it in the world.
    /// A null euler or scale leaves that part of the new object's transform untouched.
    /// </summary>
    private static BoxCollider Box(string name, Vector3 at, Vector3 size, Vector3? euler = null, Vector3? scale = null)
    {
        var o = new SceneObject(name);
        o.transform.position = at;
        if (euler is { } e) o.transform.rotation = Quaternion.Euler(e);
        if (scale is { } s) o.transform.localScale = s;
        var box = o.AddComponent<BoxCollider>();
        box.size = size;
        return box;
    }

    // A ray from (x, y, -10) along +z against a unit box at the origin, in various poses.
    [Theory]
    [InlineData(0f, 0f, null, null, true, 9.5f)]
    [InlineData(0.45f, -0.45f, null, null, true, 9.5f)]
    [InlineData(0.55f, 0f, null, null, false, 0f)]
    [InlineData(0.9f, 0f, null, 2f, true, 9f)]          // scaled by 2 it reaches x = 1
    [InlineData(0.6f, 0f, 45f, null, true, 9.5f)]       // turned 45 degrees about z it reaches x = 0.707
    public void A_ray_meets_a_box_collider_through_its_transform(float x, float y, float? turnZ, float? scale, bool hits, float distance)
    {
        // Attribute arguments can't be vectors, so the pose arrives as plain numbers and is built
        // here; null means no turn or no scaling.
        var box = Box("box", Vector3.zero, Vector3.one,
            turnZ is { } t ? new Vector3(0f, 0f, t) : null,
            scale is { } s ? new Vector3(s, s, s) : null);
        var ray = new Ray(new Vector3(x, y, -10f), Vector3.forward);

        Assert.Equal(hits, box.Raycast(ray, out var hit, 100f));
        if (!hits) return;
        // The near face of the unit box is at z = -0.5, which is 9.5 from z = -10. Scaling by 2
        // brings it to z = -1 and the distance to 9, while a turn about z leaves it in place.
        Assert.Equal(distance, hit.distance, 1e-3f);
        Assert.Equal(new Vector3(0f, 0f, -1f), hit.normal);
        Assert.Same(box, hit.collider);
    }

    [Fact]
    public void A_ray_that_starts_inside_a_box_hits_it_at_its_origin_with_distance_zero_facing_back()
    {
        var box = Box("box", Vector3.zero, new Vector3(2f, 2f, 2f));
        var ray = new Ray(new Vector3(0.5f, 0f, 0f), Vector3.right);
        Assert.True(box.Raycast(ray, out var hit, 100f));
        // The box reaches x = 1, but the hit is not on that far face: the point is the ray's own
        // origin and the normal is the reverse of its direction.
        Assert.Equal((0f, new Vector3(0.5f, 0f, 0f), Vector3.left), (hit.distance, hit.point, hit.normal));
        Assert.True(P3.Raycast(ray, out hit));
        Assert.Equal(0f, hit.distance);
    }

    [Fact]
    public void A_box_collider_ray_respects_the_length_and_its_enabled_flag()
    {
        var box = Box("box", new Vector3(0f, 0f, 50f), Vector3.one);
        var ray = new Ray(Vector3.zero, Vector3.forward);

        // The near face is at z = 49.5, so a length of 49 falls just short and 51 reaches it.
        Assert.False(box.Raycast(ray, out _, 49f));
        Assert.True(box.Raycast(ray, out _, 51f));
        box.enabled = false;
        Assert.False(box.Raycast(ray, out _, 100f));
    }

    [Fact]
    public void Physics_raycast_finds_the_nearest_enabled_collider_on_the_mask()
    {
        Box("far", new Vector3(0f, 0f, 10f), Vector3.one);
        var near = Box("near", new Vector3(0f, 0f, 5f), Vector3.one);
        var ignored = Box("ignored", new Vector3(0f, 0f, 2f), Vector3.one);
        // The plain Raycast below passes over layer 2 although this box is the closest; only the
        // query given AllLayers reports it.
        ignored.sceneObject.layer = 2;
        var ray = new Ray(Vector3.zero, Vector3.forward);

        Assert.True(P3.Raycast(ray, out var hit));
        Assert.Equal("near", hit.collider!.name);
        // Hits come back nearest first, at 1.5, 4.5 and 9.5, which is the reverse of the order in
        // which the boxes were made.
        Assert.Equal(["ignored", "near", "far"], P3.RaycastAll(ray, 100f, P3.AllLayers).Select(h => h.collider!.name));

        near.enabled = false;
        Assert.True(P3.Raycast(ray, out hit));
        Assert.Equal("far", hit.collider!.name);
    }

    [Fact]
    public void The_3D_settings_read_back_what_was_written()
    {
        P3.gravity = new Vector3(1f, -2f, 3f);
        P3.bounceThreshold = 0.7f;
        P3.sleepThreshold = 0.02f;
        P3.defaultContactOffset = 0.03f;
        P3.defaultSolverIterations = 12;
        P3.queriesHitTriggers = false;
        P3.IgnoreLayerCollision(4, 9);

        Assert.Equal(new Vector3(1f, -2f, 3f), P3.gravity);
        Assert.Equal(0.7f, P3.bounceThreshold);
        Assert.Equal(0.02f, P3.sleepThreshold);
        Assert.Equal(0.03f, P3.defaultContactOffset);
        Assert.Equal(12, P3.defaultSolverIterations);
        Assert.False(P3.queriesHitTriggers);
        // The pair was written as (4, 9) and is read as (9, 4), so the order of the layers doesn't
        // matter; the pair (4, 8) shows that its neighbours are left alone.
        Assert.True(P3.GetIgnoreLayerCollision(9, 4));
        Assert.False(P3.GetIgnoreLayerCollision(4, 8));
        // The settings are static, so they are reset here rather than left changed for whatever
        // test comes next.
        P3.ResetSettings();
    }
}
