using Engine;

namespace PimoPlayset.Panning;

/// <summary>How far a bleed past an edge may still go, and how far it went past the limit: the same for either axis.</summary>
public static class Bleed
{
    /// <summary>What is left of the limit along the bleed (zero inside the edges).</summary>
    public static Vector2 Remaining(Vector2 bleed, float limit) => bleed == Vector2.zero ? Vector2.zero : bleed.normalized * limit - bleed;

    /// <summary>How far the bleed went past the limit (zero within it).</summary>
    public static Vector2 Over(Vector2 bleed, float limit) => bleed - Vector2.ClampMagnitude(bleed, limit);
}
