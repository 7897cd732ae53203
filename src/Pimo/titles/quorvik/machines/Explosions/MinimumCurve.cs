using Engine;
using Quorvik.Terrain;

namespace Quorvik.Machines.Explosions;

/// <summary>
/// The lower bound that a road curve puts under the explosions' positions and the hose's nozzle: the curve's height
/// between its two anchors at a point's x, in the curve's own space.
/// </summary>
public static class MinimumCurve
{
    /// <summary>The bound's y at a point given in the curve's local space.</summary>
    public static float LocalBound(TileCurve curve, Vector3 local)
    {
        var a = curve.AnchorA;
        var b = curve.AnchorB;
        var u = Mathf.InverseLerp(a.x, b.x, local.x);
        var shape = curve.Curve;
        var value = 0f;
        if (shape is { length: > 0 })
            value = shape.Evaluate(Mathf.Lerp(shape[0].time, shape[shape.length - 1].time, u));
        return a.y + (b.y - a.y) * value;
    }

    /// <summary>Whether a world point lies on or above the curve (always without a curve).</summary>
    public static bool IsAbove(TileCurve? curve, Vector3 world)
    {
        if (curve == null) return true;
        var local = curve.Transform.InverseTransformPoint(world);
        return local.y >= LocalBound(curve, local);
    }

    /// <summary>The world point raised onto the curve when it lies below it (unchanged without a curve).</summary>
    public static Vector3 ClampAbove(TileCurve? curve, Vector3 world)
    {
        if (curve == null) return world;
        var local = curve.Transform.InverseTransformPoint(world);
        var bound = LocalBound(curve, local);
        if (local.y < bound) local.y = bound;
        return curve.Transform.TransformPoint(local);
    }
}
