/*
 * Checks road props and the effects around them, partly by stepping a headless engine and partly
 * by calling static formulas with plain numbers. xUnit builds a new instance for each case, so
 * each one gets its own engine scope, then the title's physics settings, and disposes the scope at
 * the end. Tests that need a live prop build it through one helper and advance time by running
 * frames. The classes share an xUnit collection, which keeps them from running in parallel over
 * static state such as the list of live props.
 */
using Engine;
using Engine.Physics2D;
using Engine.Rendering;
using Engine.Testing;
using Pimo.Tests.Quorvik.Driving;
using Quorvik.Misc;
using Quorvik.Physics;
using Quorvik.Utils;

namespace Pimo.Tests.Quorvik.Scene;

/// <summary>Props on the road: their colliders, the truck's kick, how loud a hit is, going away; and the road props' reactions.</summary>
[Collection(EngineCollection.Name)]
public sealed class RoadObjectTests : IDisposable
{
    /// <summary>
    /// A frame is 0.02 seconds, so frame counts below convert to time: 5 frames are 0.1 seconds.
    /// The field initializer runs before the constructor body, so the scope exists when the physics
    /// settings are applied.
    /// </summary>
    private readonly EngineTestScope _scope = new(1f / 50f);

    public RoadObjectTests() => TruckFixtures.UseTitlePhysics();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// The object stays inactive until its child shape and optional circle are attached, so the
    /// prop component wakes with its final hierarchy and can tell whether a collider is already
    /// there.
    /// </summary>
    private static RoadObject2D Prop(string name, bool childCollider)
    {
        var o = new SceneObject(name);
        o.SetActive(false);
        o.AddComponent<Rigidbody2D>();
        var shape = new SceneObject("Shape");
        shape.transform.SetParent(o.transform, false);
        shape.AddComponent<MeshFilter>().sharedMesh = Primitive.quadMesh;
        shape.AddComponent<MeshRenderer>();
        if (childCollider) shape.AddComponent<CircleCollider2D>().radius = 0.4f;
        var prop = o.AddComponent<RoadObject2D>();
        o.SetActive(true);
        return prop;
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void A_prop_whose_collider_sits_on_a_child_gets_no_extra_box_and_one_with_none_gets_one(bool childCollider, int boxes)
    {
        var prop = Prop("Rock", childCollider);
        Assert.Equal(boxes, prop.GetComponents<BoxCollider2D>().Length);
        // The search includes the prop itself, so this counts the child's circle or the added box,
        // and fails if both exist.
        Assert.Single(prop.GetComponentsInChildren<Collider2D>());
    }

    /// <summary>
    /// The middle case fits a straight ramp: (3.5 - 2) / (5 - 2) = 0.5.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(2f, 0f)]
    [InlineData(3.5f, 0.5f)]
    [InlineData(5f, 1f)]
    [InlineData(12f, 1f)]
    public void The_trucks_kick_grows_from_two_units_a_second_to_full_at_five(float speed, float share) =>
        Assert.Equal(share, RoadObject2D.KickFraction(speed), 4);

    /// <summary>
    /// Halfway down the ramp, (20 - 12.5) / (20 - 5) = 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(5f, 1f)]
    [InlineData(12.5f, 0.5f)]
    [InlineData(20f, 0f)]
    [InlineData(40f, 0f)]
    public void A_hit_away_from_the_truck_is_full_within_five_units_of_the_camera_and_silent_from_twenty(float distance, float factor) =>
        Assert.Equal(factor, RoadObject2D.DistanceFactor(distance), 4);

    [Fact]
    public void Nuking_shrinks_every_prop_away_in_a_quarter_second_and_does_not_restart_one_already_going()
    {
        TruckFixtures.Camera(Vector3.zero);
        var a = Prop("Bush", true);
        var b = Prop("Fence", true);
        _scope.host.RunFrame();
        Assert.Contains(a, RoadObject2D.All);
        b.ShrinkAndDie();
        _scope.host.RunFrames(5);
        // Read after 0.1 seconds of shrinking; a restart from full size would show up as a larger
        // scale later.
        var bScale = b.Transform.localScale.x;
        RoadObject2D.NukeAll();
        _scope.host.RunFrames(5);
        Assert.True(a.Transform.localScale.x < 1f);
        Assert.True(b.Transform.localScale.x < bScale);
        // Brings the first prop to 17 frames, 0.34 seconds, past the quarter second.
        _scope.host.RunFrames(12);
        Assert.False(a.IsAlive());
        Assert.False(b.IsAlive());
        Assert.Empty(RoadObject2D.All);
    }

    /// <summary>
    /// An overshoot counts as zero, not as distance beyond the bird. Driving away leaves the
    /// present distance: the last case expects 5, not 7.
    /// </summary>
    [Theory]
    [InlineData(12f, 10f, 2f, 0f)]  // 12 away at 10 a second: passes the bird within the lead
    [InlineData(12f, 0f, 2f, 12f)]  // standing still 12 away
    [InlineData(20f, 10f, 2f, 0f)]  // 20 away at 10 a second: reaches it in two seconds
    [InlineData(30f, 10f, 2f, 10f)] // 30 away: 10 left after the lead
    [InlineData(0.5f, 0f, 2f, 0.5f)]
    [InlineData(-5f, -1f, 2f, 3f)]  // coming back toward a bird behind it
    [InlineData(-5f, 1f, 2f, 5f)]   // driving away from it
    public void The_bird_estimates_the_trucks_distance_after_its_lead_time(float birdAhead, float speed, float lead, float estimate) =>
        Assert.Equal(estimate, BabyBird.EstimateDistance(0f, speed, birdAhead, lead), 3);

    /// <summary>
    /// The lean is 15 degrees per unit of velocity with the sign reversed, so -1.5 gives 22.5; at 6
    /// it is still held at -45.
    /// </summary>
    [Theory]
    [InlineData(3f, -45f)]
    [InlineData(6f, -45f)]
    [InlineData(0f, 0f)]
    [InlineData(-1.5f, 22.5f)]
    [InlineData(-3f, 45f)]
    public void A_splash_leans_away_from_the_body_that_made_it(float velocity, float angle) =>
        Assert.Equal(angle, Puddle.SplashAngle(velocity), 3);

    [Fact]
    public void The_metaball_field_goes_with_its_camera()
    {
        _scope.host.SetScreenSize(320, 240);
        var o = new SceneObject("Camera");
        var camera = o.AddComponent<Camera>();
        camera.orthographic = true;
        var metaballs = o.AddComponent<MetaballCamera>();
        _scope.host.RunFrames(2);
        // Kept in a local because the resize replaces the texture, and the old one must be seen
        // destroyed.
        var field = metaballs.FieldTexture!;
        Assert.True(field.IsAlive());
        _scope.host.SetScreenSize(400, 300);
        _scope.host.RunFrames(2);
        Assert.False(field.IsAlive());
        var resized = metaballs.FieldTexture!;
        Assert.Equal(400, resized.width);
        EngineObject.Destroy(o);
        _scope.host.RunFrames(2);
        Assert.False(resized.IsAlive());
    }
}
