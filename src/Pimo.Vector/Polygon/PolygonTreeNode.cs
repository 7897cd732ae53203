using System.Globalization;

namespace PimoPolygon;

/// <summary>One contour of a nested clipping result with the contours nested directly inside it.</summary>
public class PolygonTreeNode
{
    public PolygonTreeNode(Polygon contour, bool isHole)
    {
        Contour = contour;
        IsHole = isHole;
    }

    public Polygon Contour { get; }
    public bool IsHole { get; }
    public List<PolygonTreeNode> Children { get; } = new();
}
