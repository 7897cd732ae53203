using System.Globalization;

namespace PimoPolygon;

/// <summary>A closed contour: the last vertex joins the first.</summary>
public class Polygon : List<PolyPoint>
{
    public Polygon() { }
    public Polygon(int capacity) : base(capacity) { }
    public Polygon(IEnumerable<PolyPoint> points) : base(points) { }
}
