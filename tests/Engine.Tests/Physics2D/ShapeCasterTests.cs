/*
 * Sweeps circles and boxes through the public casts and compares the reported hit with distances
 * worked out by hand. Each test places a single target at the origin with Target, casts towards or
 * past it, and reads the result at once, without running a simulation step. The engine scope is
 * held for the length of a test and disposed after it, so the targets must be created while it is
 * alive.
 */
using Engine.Physics2D;
using Engine.Testing;
using P = Engine.Physics2D.Physics2D;

namespace Engine.Tests.Physics2D;

/// <summary>Shape sweeps against each kind of target, through the public casts.</summary>
[Collection(EngineCollection.Name)]
public class ShapeCasterTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Any kind other than "box" or "circle" gives the edge, a flat line along y = 0 from x = -5 to
    /// 5.
    /// </summary>
    private static Collider2D Target(string kind)
    {
        var o = new SceneObject(kind);
        switch (kind)
        {
            case "box":
                var box = o.AddComponent<BoxCollider2D>();
                box.size = new Vector2(2f, 2f); // from -1 to 1
                return box;
            case "circle":
                var circle = o.AddComponent<CircleCollider2D>();
                circle.radius = 1f;
                return circle;
            default:
                var edge = o.AddComponent<EdgeCollider2D>();
                edge.points = [new Vector2(-5f, 0f), new Vector2(5f, 0f)];
                return edge;
        }
    }

    // A circle of radius 0.5 swept from (x, y) along (dx, dy).
    [Theory]
    [InlineData("box", 0f, 5f, 0f, -1f, 10f, 3.5f)]
    [InlineData("box", 5f, 0.5f, -1f, 0f, 10f, 3.5f)]
    [InlineData("circle", 0f, 5f, 0f, -1f, 10f, 3.5f)]
    [InlineData("circle", 3f, 3f, -0.70710677f, -0.70710677f, 10f, 2.7426407f)] // |(3,3)| - 1.5
    [InlineData("edge", 1f, 2f, 0f, -1f, 10f, 1.5f)]
    public void Circle_sweep_stops_where_it_first_touches(string kind, float x, float y, float dx, float dy, float length, float expected)
    {
        var target = Target(kind);
        var dir = new Vector2(dx, dy);

        var hit = P.CircleCast(new Vector2(x, y), 0.5f, dir, length);

        Assert.Same(target, hit.collider);
        // The distance is how far the centre travels: from y = 5 down to a box top at y = 1,
        // radius 0.5 stops it at 1.5, hence 3.5.
        Assert.Equal(expected, hit.distance, 0.005f);
        var centre = new Vector2(x, y) + dir * hit.distance;
        Assert.Equal(centre.x, hit.centroid.x, 1e-4f);
        Assert.Equal(centre.y, hit.centroid.y, 1e-4f);
        // The contact point lies on the rim of the stopped circle, one radius from its centre.
        Assert.Equal(0.5f, (hit.point - hit.centroid).magnitude, 0.005f);
        Assert.True(Vector2.Dot(hit.normal, dir) < 0f, "the normal faces the caster");
    }

    [Theory]
    [InlineData(0f, 5f, 1f, 0f, 10f)]   // passes beside
    [InlineData(0f, 5f, 0f, 1f, 10f)]   // moves away
    [InlineData(0f, 5f, 0f, -1f, 3f)]   // too short
    public void Circle_sweep_that_never_touches_reports_nothing(float x, float y, float dx, float dy, float length)
    {
        // In the short case the centre ends at y = 2 and the rim at 1.5, still 0.5 above the box
        // top.
        Target("box");
        Assert.False(P.CircleCast(new Vector2(x, y), 0.5f, new Vector2(dx, dy), length));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Sweep_starting_inside_hits_at_its_origin_only_when_allowed(bool startInside)
    {
        Target("box");
        P.queriesStartInColliders = startInside;

        var hit = P.CircleCast(new Vector2(0.2f, 0.1f), 0.25f, Vector2.right, 10f);

        Assert.Equal(startInside, (bool)hit);
        // With starts inside disallowed, the enclosing box must not be reported even as the circle
        // leaves it, so no hit remains to inspect.
        if (!hit) return;
        Assert.Equal(0f, hit.distance);
        Assert.Equal(new Vector2(0.2f, 0.1f), hit.point);
    }

    [Fact]
    public void Rotated_box_sweep_leads_with_its_corner()
    {
        Target("edge");

        // A unit box turned by 45 degrees reaches sqrt(0.5) below its centre.
        var hit = P.BoxCast(new Vector2(0f, 3f), Vector2.one, 45f, Vector2.down, 10f);

        // The centre stops about 0.707 above the line, after travelling about 2.293.
        Assert.Equal(3f - MathF.Sqrt(0.5f), hit.distance, 0.005f);
    }
}
