using Engine;
using Engine.Rendering;

namespace PimoVectorGraphics;

/// <summary>A node with its own transform, shapes (drawn first) and children (drawn later, on top).</summary>
public class SceneNode
{
    public List<SceneNode>? Children;
    public List<Shape>? Shapes;

    /// <summary>Maps the node's local coordinates into its parent's.</summary>
    public Matrix2D Transform = Matrix2D.identity;

    /// <summary>Root of a separate sub-tree whose shapes clip this node and everything below it.</summary>
    public SceneNode? Clipper;

    public string? ID;
    public string? DataName;
}
