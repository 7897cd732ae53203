using Engine;
using Engine.Rendering;

namespace Quorvik.Physics;

/// <summary>
/// How far beside a small thing a young child's finger may land and still catch it: the reach is a length on the
/// glass, turned into the world's units where the finger lands.
/// </summary>
public static class FingertipReach
{
    /// <summary>The reach on the screen beyond a road prop's shape: about a small child's fingertip.</summary>
    public const float RoadPropMillimetres = 7f;

    /// <summary>A length on the screen in pixels, from the screen's dots per inch.</summary>
    public static float Pixels(float millimetres) => millimetres / 25.4f * Screen.dpi;

    /// <summary>That length on the screen as a world distance on the plane <paramref name="depth"/> in front of the camera.</summary>
    public static float World(Camera camera, Vector2 screen, float depth, float millimetres)
    {
        if (millimetres <= 0f) return 0f;
        var a = camera.ScreenToWorldPoint(new Vector3(screen.x, screen.y, depth));
        var b = camera.ScreenToWorldPoint(new Vector3(screen.x + Pixels(millimetres), screen.y, depth));
        return (b - a).magnitude;
    }

    /// <summary>Whether a point lies within <paramref name="reach"/> of a box, in the view's plane.</summary>
    public static bool IsNear(Bounds box, Vector3 point, float reach)
    {
        var dx = Math.Max(0f, Math.Max(box.min.x - point.x, point.x - box.max.x));
        var dy = Math.Max(0f, Math.Max(box.min.y - point.y, point.y - box.max.y));
        return dx * dx + dy * dy <= reach * reach;
    }
}
