using Engine;
using Engine.Physics2D;

namespace Quorvik.Building;

/// <summary>
/// The outline and bounds of a 2D collider's shape where its object stands now, read from the shape itself, so
/// that they are right for a collider that is disabled (a disabled collider's own bounds are not kept up to date).
/// </summary>
public static class ColliderShapes
{
    private const int CircleSegments = 16;

    /// <summary>The shape's outline in world points; empty for a shape it does not know.</summary>
    public static Vector2[] WorldOutline(Collider2D? collider)
    {
        if (collider == null) return [];
        var t = collider.transform;
        Vector2[] local;
        switch (collider)
        {
            case CircleCollider2D circle:
                local = new Vector2[CircleSegments];
                for (var i = 0; i < CircleSegments; i++)
                {
                    var a = i * MathF.PI * 2f / CircleSegments;
                    local[i] = circle.offset + new Vector2(MathF.Cos(a), MathF.Sin(a)) * circle.radius;
                }
                break;
            case BoxCollider2D box:
                var h = box.size * 0.5f;
                local = [box.offset + new Vector2(-h.x, -h.y), box.offset + new Vector2(h.x, -h.y), box.offset + new Vector2(h.x, h.y), box.offset + new Vector2(-h.x, h.y)];
                break;
            case PolygonCollider2D polygon:
                local = polygon.points.Select(p => p + polygon.offset).ToArray();
                break;
            default:
                return [];
        }
        var world = new Vector2[local.Length];
        for (var i = 0; i < local.Length; i++) world[i] = t.TransformPoint(new Vector3(local[i].x, local[i].y, 0f));
        return world;
    }

    /// <summary>The world box around the shape at its object's current place; a zero box at the object when the shape is unknown.</summary>
    public static Bounds WorldBounds(Collider2D collider)
    {
        var outline = WorldOutline(collider);
        if (outline.Length == 0) return new Bounds(collider.transform.position, Vector3.zero);
        var min = outline[0];
        var max = outline[0];
        foreach (var p in outline)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        var bounds = new Bounds();
        bounds.SetMinMax(new Vector3(min.x, min.y, collider.transform.position.z), new Vector3(max.x, max.y, collider.transform.position.z));
        return bounds;
    }
}
