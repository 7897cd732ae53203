using Engine.Physics2D;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Engine.Tests.Physics2D;

public class ShapeCasterTests
{
    private static Fixture Target(World world, string kind)
    {
        var body = world.CreateBody(AVector2.Zero, 0, BodyType.Static);
        return kind switch
        {
            "box" => body.CreateRectangle(2, 2, 1, AVector2.Zero),              // from -1 to 1
            "circle" => body.CreateCircle(1, 1),
            "edge" => body.CreateEdge(new AVector2(-5, 0), new AVector2(5, 0)),
            _ => throw new ArgumentException(kind),
        };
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
        var world = new World(AVector2.Zero);
        var target = Target(world, kind);

        var hit = ShapeCaster.Cast(new CircleShape(0.5f, 1), new AVector2(x, y), 0, new AVector2(dx, dy), length, target, 0, true, out var result);

        Assert.True(hit);
        // The solver keeps a thin skin round polygons, so allow for it.
        Assert.Equal(expected, result.Distance, 0.02f);
        var centre = new AVector2(x, y) + new AVector2(dx, dy) * result.Distance;
        Assert.Equal(centre.X, result.Centroid.X, 1e-4f);
        Assert.Equal(0.5f, (result.Point - result.Centroid).Length(), 0.03f);
        Assert.True(result.Normal.X * dx + result.Normal.Y * dy < 0, "normal faces the caster");
    }

    [Theory]
    [InlineData(0f, 5f, 1f, 0f, 10f)]   // passes beside
    [InlineData(0f, 5f, 0f, 1f, 10f)]   // moves away
    [InlineData(0f, 5f, 0f, -1f, 3f)]   // too short
    public void Circle_sweep_that_never_touches_reports_nothing(float x, float y, float dx, float dy, float length)
    {
        var world = new World(AVector2.Zero);
        var target = Target(world, "box");
        Assert.False(ShapeCaster.Cast(new CircleShape(0.5f, 1), new AVector2(x, y), 0, new AVector2(dx, dy), length, target, 0, true, out _));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Sweep_starting_inside_hits_at_its_origin_only_when_allowed(bool startInside)
    {
        var world = new World(AVector2.Zero);
        var target = Target(world, "box");

        var hit = ShapeCaster.Cast(new CircleShape(0.25f, 1), new AVector2(0.2f, 0.1f), 0, new AVector2(1, 0), 10, target, 0, startInside, out var result);

        Assert.Equal(startInside, hit);
        if (hit)
        {
            Assert.Equal(0f, result.Distance);
            Assert.Equal(new AVector2(0.2f, 0.1f), result.Point);
        }
    }

    [Fact]
    public void Rotated_box_sweep_uses_its_corner()
    {
        var world = new World(AVector2.Zero);
        var target = Target(world, "edge");
        var box = new PolygonShape(PolygonTools.CreateRectangle(0.5f, 0.5f), 1);

        // A unit box turned by 45 degrees reaches sqrt(0.5) below its centre.
        ShapeCaster.Cast(box, new AVector2(0, 3), MathF.PI / 4, new AVector2(0, -1), 10, target, 0, true, out var result);

        Assert.Equal(3f - MathF.Sqrt(0.5f), result.Distance, 0.03f);
    }
}
