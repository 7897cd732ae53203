using System.Collections;
using Engine;
using PimoPlayset.Panning;

namespace PimoPlayset.Pieces;

/// <summary>
/// The push that presents a staging along one axis: the pan body is pushed each frame until it has the speed that
/// the pan's own damping brings to rest exactly on the target, or until a finger takes the world.
/// </summary>
public static class StagingPush
{
    /// <summary>d × (projector position − target) × s / (1 − d) along the axis: the glide that ends on the target.</summary>
    public static Vector2 WantedVelocity(PanController? pan, Vector2 target, Vector2 axis)
    {
        if (pan?.ParallaxTransform?.Projector is not { } projector) return Vector2.zero;
        float d = pan.Damper != null ? pan.Damper.Damping : 0f;
        float s = pan.Dragger != null ? pan.Dragger.MotionScale : 1f;
        if (d >= 1f) return Vector2.zero;
        return Vector2.Scale(projector.ParallaxPosition - target, axis) * (d * s / (1f - d));
    }

    /// <summary>
    /// Adds the force each frame while the world is free and slower than wanted along the axis; then sets the wanted
    /// velocity: the whole velocity, or with <paramref name="keepCrossAxis"/> only the axis's part of it.
    /// </summary>
    public static IEnumerator Routine(PanController? pan, Vector2 target, Vector2 axis, Vector2 force, bool keepCrossAxis)
    {
        while (true)
        {
            if (pan?.Moveable is not { } body) yield break;
            var v = WantedVelocity(pan, target, axis);
            bool grabbed = pan.Dragger is { } dragger && dragger.IsGrabbed;
            if (grabbed || MathF.Abs(Vector2.Dot(body.Velocity, axis)) >= MathF.Abs(Vector2.Dot(v, axis)))
            {
                body.Velocity = keepCrossAxis ? body.Velocity - Vector2.Scale(body.Velocity, axis) + v : v;
                yield break;
            }
            body.Velocity += force;
            yield return null;
        }
    }
}
