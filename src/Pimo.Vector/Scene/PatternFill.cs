using Engine;
using Engine.Rendering;

namespace PimoVectorGraphics;

public class PatternFill : IFill
{
    public FillMode Mode { get; set; } = FillMode.NonZero;
    public float Opacity { get; set; } = 1f;

    /// <summary>The tile's content, a separate sub-tree.</summary>
    public SceneNode? Pattern;

    /// <summary>The tile's cell in the pattern's coordinate space.</summary>
    public Rect Rect;
}
