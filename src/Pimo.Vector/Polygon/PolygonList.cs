using System.Globalization;

namespace PimoPolygon;

/// <summary>An ordered list of contours; from the clipper, outers have positive area and holes negative.</summary>
public class PolygonList : List<Polygon>
{
    public PolygonList() { }
    public PolygonList(int capacity) : base(capacity) { }
    public PolygonList(IEnumerable<Polygon> polygons) : base(polygons) { }
}
