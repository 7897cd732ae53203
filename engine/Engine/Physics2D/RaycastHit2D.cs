namespace Engine.Physics2D;

/// <summary>What a ray or shape cast found. Converts to false when it found nothing.</summary>
public struct RaycastHit2D
{
    /// <summary>The collider hit; null for no hit.</summary>
    public Collider2D? collider { get; internal set; }

    /// <summary>Where the ray (or the swept shape) touched the collider, in world space.</summary>
    public Vector2 point { get; internal set; }

    /// <summary>The surface normal at the point; against the ray for a cast that started inside.</summary>
    public Vector2 normal { get; internal set; }

    /// <summary>How far along the ray the hit is (0 for a cast that started inside).</summary>
    public float distance { get; internal set; }

    /// <summary>The distance as a part of the cast's length (0 when the length was unlimited and the hit at the start).</summary>
    public float fraction { get; internal set; }

    /// <summary>Where the swept shape's centre was when it touched (the point itself for rays).</summary>
    public Vector2 centroid { get; internal set; }

    public Rigidbody2D? rigidbody => collider?.attachedBody;

    public Transform? transform => collider?.transform;

    public static implicit operator bool(RaycastHit2D hit) => hit.collider is not null;
}
