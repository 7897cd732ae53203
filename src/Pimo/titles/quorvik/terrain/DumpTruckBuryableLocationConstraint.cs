/*
 * Clamps a world point to the x span of the ground's edge splits and to the optional right limit,
 * then casts a ray onto the split under that x. Without a ground or splits the point comes back
 * unchanged.
 */
using Engine;
using Engine.Physics2D;

namespace Quorvik.Terrain;

/// <summary>Keeps an object buried in a truck bed between the bed's ends and drops it onto the bed's dirt.</summary>
public class DumpTruckBuryableLocationConstraint : ScriptComponent, IBuryableLocationConstraint
{
    [SerializeField] private Transform? m_RightLimit;
    private DeformableGround? _ground;
    private Transform? _transform;

    public Transform? RightLimit { get => m_RightLimit; set => m_RightLimit = value; }

    public virtual DeformableGround? Ground => _ground ??= GetComponent<DeformableGround>();

    public virtual Transform Transform => _transform ??= transform;

    public virtual Vector3 ConstrainBuriedLocation(Vector3 worldPosition)
    {
        var ground = Ground;
        var splits = ground?.EdgeColliderSplits;
        if (ground == null || splits is null || splits.Count == 0) return worldPosition;
        var frame = ground.Transform;
        var local = frame.InverseTransformPoint(worldPosition);
        // Clamping in the ground's own frame keeps the limits right when the bed is tilted. Splits
        // and their points must run in rising x, since Math.Clamp throws when its minimum exceeds
        // its maximum.
        var x = Math.Clamp(local.x, splits[0].Points[0].x, splits[^1].Points[^1].x);
        if (m_RightLimit != null) x = Math.Min(x, frame.InverseTransformPoint(m_RightLimit.position).x);
        var position = frame.TransformPoint(new Vector3(x, local.y, local.z));
        foreach (var split in splits)
        {
            var points = split.Points;
            // If no split spans x, or no ray meets its edge within 20 units, the clamped point is
            // returned as it is.
            if (x < points[0].x || x > points[^1].x) continue;
            var edge = split.EdgeCollider;
            var down = -edge.transform.up;
            var from = new Vector2(position.x, position.y);
            foreach (var hit in Physics2D.RaycastAll(from, new Vector2(down.x, down.y), 20f, 1 << edge.sceneObject.layer))
            {
                // Other colliders on the layer can be hit first, so hits are passed over until
                // this split's own edge.
                if (hit.collider != edge) continue;
                position = new Vector3(hit.point.x, hit.point.y, 0f);
                Debug.Log(string.Format("Constrained location to collider {0}, {1}", edge.name, position));
                break;
            }
        }
        return position;
    }
}
