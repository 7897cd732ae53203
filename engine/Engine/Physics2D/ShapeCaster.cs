using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Engine.Physics2D;

/// <summary>One contact found by sweeping a shape through the world (solver units and types).</summary>
internal struct CastHit
{
    public Fixture Fixture;
    public float Distance;
    public AVector2 Point;
    public AVector2 Normal;
    public AVector2 Centroid;
}

/// <summary>
/// Sweeps a convex shape along a straight line and finds where it first touches each fixture.
/// The solver has ray casts but no shape casts, so this advances the shape along the line by the
/// separation distance divided by the closing rate until it touches or runs out of length.
/// </summary>
internal static class ShapeCaster
{
    private const int MaxIterations = 48;
    private const float Touching = 0.0015f;

    /// <summary>
    /// Finds the first touch of <paramref name="shape"/> (placed at <paramref name="origin"/> with
    /// <paramref name="angle"/> radians) swept along the unit <paramref name="direction"/> for at most
    /// <paramref name="distance"/> against one child of a fixture. False when it never touches.
    /// A shape that starts overlapping reports distance 0 when <paramref name="startInside"/> allows it.
    /// </summary>
    public static bool Cast(Shape shape, AVector2 origin, float angle, AVector2 direction, float distance,
        Fixture target, int childIndex, bool startInside, out CastHit hit)
    {
        hit = default;
        var input = new DistanceInput
        {
            ProxyA = DistanceProxies.Make(shape, 0, DistanceProxies.SideA),
            ProxyB = DistanceProxies.Make(target.Shape, childIndex, DistanceProxies.SideB),
            TransformB = target.Body.GetTransform(),
            // Polygons and edges carry a thin solver skin; measure the true outlines and add real radii only.
            UseRadii = false,
        };
        var radiusA = shape is CircleShape ? shape.Radius : 0f;
        var radiusB = target.Shape is CircleShape ? target.Shape.Radius : 0f;

        var travelled = 0f;
        var normal = -direction;
        for (var i = 0; i < MaxIterations; i++)
        {
            input.TransformA = new ATransform(origin + direction * travelled, angle);
            var cache = new SimplexCache();
            Distance.ComputeDistance(out var output, out cache, input);
            var away = output.PointA - output.PointB;
            var len = away.Length();
            if (len > 1e-6f) normal = away / len;
            var gap = output.Distance - radiusA - radiusB;

            if (gap <= Touching)
            {
                if (i == 0 && gap <= 0f)
                {
                    // Overlapping before it moved at all.
                    if (!startInside) return false;
                    hit = new CastHit { Fixture = target, Distance = 0f, Point = origin, Normal = -direction, Centroid = origin };
                    return true;
                }
                hit = new CastHit
                {
                    Fixture = target,
                    Distance = travelled,
                    Point = output.PointB + normal * radiusB,
                    Normal = normal,
                    Centroid = origin + direction * travelled,
                };
                return true;
            }

            // The gap, as a function of how far the shape has moved, is convex (the distance from a line
            // to a convex set), so a Newton step along its slope never passes the first touch; a slope
            // that does not fall means the shape is not approaching at all.
            var approach = -(direction.X * normal.X + direction.Y * normal.Y);
            if (approach <= 1e-6f) return false;
            travelled += (gap - Touching * 0.5f) / approach;
            if (travelled > distance) return false;
        }
        return false;
    }
}
