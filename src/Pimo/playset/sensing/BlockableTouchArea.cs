#pragma warning disable CS0649 // written by scene data
using Engine;
using Engine.Physics2D;
using PimoCore.Depth;
using PimoPlayset.Utils;
using PimoTouch;

namespace PimoPlayset.Sensing;

/// <summary>
/// A touch area that ignores touches landing on blocker colliders (2D colliders on its blocker layers) that lie in
/// front of it by their depth layers. A blocker without a depth layer cannot be placed in front or behind, so it does
/// not block; it is named in one warning per area, not at every touch.
/// </summary>
public class BlockableTouchArea : TouchArea
{
    [SerializeField] public LayerMask BlockerLayer;

    private HashSet<Collider2D>? _warned;

    public override bool HitTest(Vector3 screenPoint)
    {
        if (!base.HitTest(screenPoint)) return false;
        if (Camera == null) return true;
        Bounds bounds = Bounds;
        float depth = bounds.center.z - Camera.transform.position.z;
        Vector3 w = Camera.ScreenToWorldPoint(new Vector3(screenPoint.x, screenPoint.y, depth));
        var point = new Vector2(w.x, w.y);

        // The blockers are looked for over the whole area: a box of only half its size would miss blockers lying
        // over its edges, and touches there would get through; its centre is the area's, however the area is measured.
        Vector3 origin = bounds.center;
        Vector3 size = bounds.size;
        var hits = Physics2D.OverlapBoxAll(new Vector2(origin.x, origin.y), new Vector2(size.x, size.y), 0f, BlockerLayer.value);

        var own = GetComponent<Layer>();
        var blockers = new List<Collider2D>(hits.Length);
        for (int i = hits.Length - 1; i >= 0; i--)
        {
            var hit = hits[i];
            if (own != null)
            {
                var layer = hit.GetComponent<Layer>();
                if (layer == null)
                {
                    if ((_warned ??= new HashSet<Collider2D>()).Add(hit))
                        Debug.LogWarning($"Collider2D {hit.sceneObject.name} is missing a Layer component. It will not block BlockableTouchArea {sceneObject.name}");
                    continue;
                }
                if (layer.Rank < own.Rank) continue;
            }
            blockers.Add(hit);
        }

        if (!bounds.FlattenBounds(0f).Contains(new Vector3(point.x, point.y, 0f))) return true;
        foreach (var blocker in blockers)
            if (blocker.OverlapPoint(point)) return false;
        return true;
    }
}
