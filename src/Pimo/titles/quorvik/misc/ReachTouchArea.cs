using Engine;
using PimoTouch;
using Quorvik.Physics;

namespace Quorvik.Misc;

/// <summary>
/// A touch area that also catches a finger landing up to <see cref="ReachMillimetres"/> beside its region, as a small
/// child's finger lands beside a small thing it means.
/// </summary>
public class ReachTouchArea : TouchArea
{
    [SerializeField] public float ReachMillimetres = FingertipReach.RoadPropMillimetres;

    public override bool HitTest(Vector3 screenPoint)
    {
        if (base.HitTest(screenPoint)) return true;
        if (!isActiveAndEnabled || Camera == null || ReachMillimetres <= 0f) return false;
        var region = Bounds;
        var depth = region.center.z - Camera.transform.position.z;
        var world = Camera.ScreenToWorldPoint(new Vector3(screenPoint.x, screenPoint.y, depth));
        var reach = FingertipReach.World(Camera, new Vector2(screenPoint.x, screenPoint.y), depth, ReachMillimetres);
        return FingertipReach.IsNear(region, world, reach);
    }
}
