using System.Globalization;

namespace PimoPolygon;

/// <summary>
/// The nested result of a clipping operation. The root holds no contour; its children are outer contours,
/// their children holes, the holes' children islands, and so on.
/// </summary>
public class PolygonTree : PolygonTreeNode
{
    public PolygonTree() : base(new Polygon(), false) { }
}
