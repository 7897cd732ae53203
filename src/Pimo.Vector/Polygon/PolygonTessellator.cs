using Clipper2Lib;
using Engine;

namespace PimoPolygon;

/// <summary>Raised when contours cannot be turned into triangles.</summary>
public sealed class PolygonTessellationException : Exception
{
    public PolygonTessellationException(string message) : base(message) { }
}

/// <summary>Triangles over a shared vertex array; three indices per triangle.</summary>
public readonly record struct TessellatedPolygons(PolyPoint[] Vertices, int[] Indices)
{
    public static TessellatedPolygons Empty { get; } = new(Array.Empty<PolyPoint>(), Array.Empty<int>());
}

/// <summary>Triangles over a shared vertex array in world units; three indices per triangle.</summary>
public readonly record struct TessellatedContours(Vector2[] Vertices, int[] Indices);

/// <summary>
/// Contours in, a winding rule, triangles out. The contours are first resolved into simple outers and holes
/// by a union under the rule, which is what lets self-crossing and overlapping input be filled; the clipper
/// then triangulates that clean set. Triangles wind counter-clockwise (Y up); degenerate ones are dropped.
/// </summary>
public static class PolygonTessellator
{
    public static TessellatedPolygons Tessellate(IEnumerable<Polygon> contours, FillRule rule)
    {
        var paths = new Paths64();
        foreach (var contour in contours)
        {
            if (contour.Count >= 3) paths.Add(PimoClipper.ToPath(contour));
        }
        if (paths.Count == 0) return TessellatedPolygons.Empty;

        var filled = Clipper.Union(paths, PimoClipper.Map(rule));
        if (filled.Count == 0) return TessellatedPolygons.Empty;

        var outcome = Clipper.Triangulate(filled, out var triangles, true);
        if (outcome == TriangulateResult.noPolygons) return TessellatedPolygons.Empty;
        if (outcome != TriangulateResult.success)
            throw new PolygonTessellationException($"Tessellation failed: {outcome}");

        var index = new Dictionary<Point64, int>();
        var vertices = new List<PolyPoint>();
        var indices = new List<int>(triangles.Count * 3);
        foreach (var triangle in triangles)
        {
            if (triangle.Count != 3) continue;
            var a = triangle[0];
            var b = triangle[1];
            var c = triangle[2];
            double cross = (double)(b.X - a.X) * (c.Y - a.Y) - (double)(b.Y - a.Y) * (c.X - a.X);
            if (cross == 0) continue;
            if (cross < 0) (b, c) = (c, b);
            indices.Add(IndexOf(a));
            indices.Add(IndexOf(b));
            indices.Add(IndexOf(c));
        }
        return new TessellatedPolygons(vertices.ToArray(), indices.ToArray());

        int IndexOf(Point64 p)
        {
            if (!index.TryGetValue(p, out int i))
            {
                i = vertices.Count;
                index.Add(p, i);
                vertices.Add(new PolyPoint(p.X, p.Y));
            }
            return i;
        }
    }

    /// <summary>
    /// World-space contours, worked on the fixed-point grid (1/65,536 of a unit) and mapped back: vertices
    /// where contours cross are new, and every vertex is rounded to that grid.
    /// </summary>
    public static TessellatedContours Tessellate(IEnumerable<IReadOnlyList<Vector2>> contours, FillRule rule)
    {
        var polygons = new PolygonList();
        foreach (var contour in contours)
        {
            var polygon = new Polygon(contour.Count);
            foreach (var v in contour)
                polygon.Add(new PolyPoint(PimoClipper.ToFixedPoint(v.x), PimoClipper.ToFixedPoint(v.y)));
            polygons.Add(polygon);
        }
        var result = Tessellate(polygons, rule);
        var vertices = new Vector2[result.Vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
        {
            var p = result.Vertices[i];
            vertices[i] = new Vector2(PimoClipper.FromFixedPoint(p.X), PimoClipper.FromFixedPoint(p.Y));
        }
        return new TessellatedContours(vertices, result.Indices);
    }
}
