namespace PimoVectorGraphics;

/// <summary>
/// What one tessellation of a scene carries down its walk: the options, the nodes' own opacities and the clip
/// regions of the nodes it is inside. Made afresh by each <see cref="Tessellator.TessellateScene"/>, never shared.
/// </summary>
public sealed class TessellationContext
{
    public TessellationContext(TessellationOptions options, Dictionary<SceneNode, float>? nodeOpacities = null)
    {
        Options = options;
        NodeOpacities = nodeOpacities;
    }

    public TessellationOptions Options { get; }
    public Dictionary<SceneNode, float>? NodeOpacities { get; }
    public ClipStack Clips { get; } = new();

    /// <summary>The node's own opacity; 1 when none is given for it.</summary>
    public float OpacityOf(SceneNode node) =>
        NodeOpacities != null && NodeOpacities.TryGetValue(node, out float opacity) ? opacity : 1f;
}
