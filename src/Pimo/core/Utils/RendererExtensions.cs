using Engine;
using Engine.Rendering;

namespace PimoUtils;

public static class RendererExtensions
{
    /// <summary>The renderer's world bounds; a renderer with nothing to draw gives a zero-size box at its object.</summary>
    public static Bounds GetBounds(this Renderer renderer)
    {
        var bounds = renderer.bounds;
        if (bounds.size == Vector3.zero) bounds.center = renderer.transform.position;
        return bounds;
    }
}
