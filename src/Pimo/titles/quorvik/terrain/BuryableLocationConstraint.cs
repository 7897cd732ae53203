/*
 * Corrects the spot where an object is about to be buried so that it lies in the chosen collider,
 * and hands it back unchanged when no collider is set, the spot is already inside, or the ray
 * finds nothing.
 */
using Engine;
using Engine.Physics2D;

namespace Quorvik.Terrain;

/// <summary>Keeps an object being buried inside a collider: one outside is moved to where a ray toward it enters.</summary>
public class BuryableLocationConstraint : ScriptComponent, IBuryableLocationConstraint
{
    [SerializeField] private Collider2D? m_Collider;
    private Transform? _transform;

    public virtual Collider2D? Collider { get => m_Collider; set => m_Collider = value; }

    public virtual Transform Transform => _transform ??= transform;

    public virtual Vector3 ConstrainBuriedLocation(Vector3 worldPosition)
    {
        var collider = m_Collider;
        var at = new Vector2(worldPosition.x, worldPosition.y);
        if (collider == null || collider.OverlapPoint(at)) return worldPosition;
        var centre = collider.bounds.center;
        var direction = (new Vector2(centre.x, centre.y) - at).normalized;
        // The ray runs at most 20 units toward the centre of the bounds. Other colliders on that
        // layer may be hit first, so the hits are searched for this one.
        foreach (var hit in Physics2D.RaycastAll(at, direction, 20f, 1 << collider.sceneObject.layer))
        {
            if (hit.collider != collider) continue;
            var moved = at + direction * hit.distance;
            var result = new Vector3(moved.x, moved.y, 0f);
            Debug.Log(string.Format("Constrained location to collider {0}, {1}", collider.name, result));
            return result;
        }
        return worldPosition;
    }
}
