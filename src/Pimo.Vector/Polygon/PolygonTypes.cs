using System.Globalization;

namespace PimoPolygon;

/// <summary>A point on the fixed-point grid (65,536 units per world unit).</summary>
public readonly struct PolyPoint : IEquatable<PolyPoint>
{
    public readonly long X;
    public readonly long Y;

    public PolyPoint(long x, long y)
    {
        X = x;
        Y = y;
    }

    public bool Equals(PolyPoint other) => X == other.X && Y == other.Y;
    public override bool Equals(object? obj) => obj is PolyPoint p && Equals(p);
    public override int GetHashCode() => HashCode.Combine(X, Y);
    public static bool operator ==(PolyPoint a, PolyPoint b) => a.Equals(b);
    public static bool operator !=(PolyPoint a, PolyPoint b) => !a.Equals(b);
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"({X}, {Y})");
}

/// <summary>A closed contour: the last vertex joins the first.</summary>
public class Polygon : List<PolyPoint>
{
    public Polygon() { }
    public Polygon(int capacity) : base(capacity) { }
    public Polygon(IEnumerable<PolyPoint> points) : base(points) { }
}

/// <summary>An ordered list of contours; from the clipper, outers have positive area and holes negative.</summary>
public class PolygonList : List<Polygon>
{
    public PolygonList() { }
    public PolygonList(int capacity) : base(capacity) { }
    public PolygonList(IEnumerable<Polygon> polygons) : base(polygons) { }
}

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

/// <summary>
/// The nested result of a clipping operation. The root holds no contour; its children are outer contours,
/// their children holes, the holes' children islands, and so on.
/// </summary>
public class PolygonTree : PolygonTreeNode
{
    public PolygonTree() : base(new Polygon(), false) { }
}

/// <summary>The standard polygon fill rules.</summary>
public enum FillRule
{
    EvenOdd = 0,
    NonZero = 1,
    Positive = 2,
    Negative = 3,
}

/// <summary>Corners of an offset outline.</summary>
public enum JoinStyle
{
    Square = 0,
    Round = 1,
    Miter = 2,
}

/// <summary>How an offset path is closed or capped.</summary>
public enum EndStyle
{
    ClosedPolygon = 0,
    ClosedLine = 1,
    OpenButt = 2,
    OpenSquare = 3,
    OpenRound = 4,
}
