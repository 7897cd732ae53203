using Clipper2Lib;
using Engine;

namespace PimoPolygon;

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
/// then triangulates that clean set, each outer with its holes, and its result is checked (see
/// <see cref="AddGroup"/>). Triangles wind counter-clockwise (Y up); degenerate ones are dropped. Any
/// finite input within the clipper's range gives a result: there is no failure to report.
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

        var filled = new PolyTree64();
        var engine = new Clipper64();
        engine.AddSubject(paths);
        engine.Execute(ClipType.Union, PimoClipper.Map(rule), filled);

        var builder = new Builder();
        AddOuters(filled, builder);
        return builder.ToResult();
    }

    /// <summary>Each outer with its holes is triangulated on its own; islands inside holes are outers again.</summary>
    private static void AddOuters(PolyPath64 parent, Builder builder)
    {
        for (int i = 0; i < parent.Count; i++)
        {
            var outer = parent.Child(i);
            var group = new Paths64(outer.Count + 1) { outer.Polygon! };
            for (int h = 0; h < outer.Count; h++) group.Add(outer.Child(h).Polygon!);
            AddGroup(group, builder);
            for (int h = 0; h < outer.Count; h++) AddOuters(outer.Child(h), builder);
        }
    }

    private static void AddGroup(Paths64 group, Builder builder)
    {
        double expected = Clipper.Area(group);
        if (expected <= 0) return;
        // Points in the middle of a straight edge add nothing to the area, and runs of them (a fill traced with
        // the dash points of its stroke) can make the triangulation take a gigabyte; they are left out here.
        var trimmed = new Paths64(group.Count);
        foreach (var path in group)
        {
            var kept = Clipper.TrimCollinear(path, false);
            if (kept.Count >= 3) trimmed.Add(kept);
        }
        var outcome = Clipper.Triangulate(trimmed, out var triangles, true);
        if (outcome == TriangulateResult.success && Covers(triangles, expected))
        {
            builder.AddAll(triangles);
            return;
        }
        // The clipper's triangulation can go wrong (overlapping or missing triangles, reported as success)
        // where contours touch at a vertex. Such a group is cut into horizontal slabs between its vertices'
        // heights instead: inside a slab the area is a row of trapezoids, which triangulate trivially.
        AddSlabs(group, builder);
    }

    /// <summary>Whether the triangles all wind counter-clockwise and add up to the expected area.</summary>
    private static bool Covers(Paths64 triangles, double expected)
    {
        double sum = 0;
        foreach (var triangle in triangles)
        {
            if (triangle.Count != 3) return false;
            double area = Clipper.Area(triangle);
            if (area < 0) return false;
            sum += area;
        }
        return Math.Abs(sum - expected) <= 0.5;
    }

    /// <summary>
    /// Cuts the group into horizontal slabs between consecutive vertex heights. No vertex lies inside a
    /// slab and a resolved group's edges do not cross, so the edges spanning a slab keep their left-to-right
    /// order through it; walking them in that order with their winding gives the filled spans, each a
    /// trapezoid of two triangles.
    /// </summary>
    private static void AddSlabs(Paths64 group, Builder builder)
    {
        var heights = new SortedSet<long>();
        foreach (var path in group)
        foreach (var p in path)
            heights.Add(p.Y);

        var crossings = new List<(double Mid, long Bottom, long Top, int Winding)>();
        long? below = null;
        foreach (long top in heights)
        {
            if (below is not { } bottom)
            {
                below = top;
                continue;
            }
            crossings.Clear();
            double mid = (bottom + (double)top) / 2;
            foreach (var path in group)
            {
                for (int i = 0; i < path.Count; i++)
                {
                    var a = path[i];
                    var c = path[(i + 1) % path.Count];
                    if (Math.Min(a.Y, c.Y) > bottom || Math.Max(a.Y, c.Y) < top) continue;
                    if (a.Y == c.Y) continue;
                    crossings.Add((XAt(a, c, mid), (long)Math.Round(XAt(a, c, bottom)), (long)Math.Round(XAt(a, c, top)),
                        c.Y > a.Y ? 1 : -1));
                }
            }
            crossings.Sort((l, r) => l.Mid.CompareTo(r.Mid));
            int winding = 0;
            for (int i = 0; i < crossings.Count; i++)
            {
                int before = winding;
                winding += crossings[i].Winding;
                if (before != 0 || winding == 0 || i + 1 >= crossings.Count) continue;
                // A filled span opens here and runs to the crossing where the winding returns to zero.
                int j = i + 1;
                int w = winding;
                while (j < crossings.Count)
                {
                    w += crossings[j].Winding;
                    if (w == 0) break;
                    j++;
                }
                if (j >= crossings.Count) break;
                var left = crossings[i];
                var right = crossings[j];
                var bl = new Point64(left.Bottom, bottom);
                var br = new Point64(right.Bottom, bottom);
                var tr = new Point64(right.Top, top);
                var tl = new Point64(left.Top, top);
                builder.Add(bl, br, tr);
                builder.Add(bl, tr, tl);
                winding = 0;
                i = j;
            }
            below = top;
        }
    }

    private static double XAt(Point64 a, Point64 c, double y) => a.X + (y - a.Y) * (c.X - a.X) / (c.Y - a.Y);

    /// <summary>Collects triangles over shared vertices, dropping degenerate ones.</summary>
    private sealed class Builder
    {
        private readonly Dictionary<Point64, int> _index = new();
        private readonly List<PolyPoint> _vertices = new();
        private readonly List<int> _indices = new();

        public void AddAll(Paths64 triangles)
        {
            foreach (var t in triangles) Add(t[0], t[1], t[2]);
        }

        public void Add(Point64 a, Point64 b, Point64 c)
        {
            double cross = (double)(b.X - a.X) * (c.Y - a.Y) - (double)(b.Y - a.Y) * (c.X - a.X);
            if (cross == 0) return;
            if (cross < 0) (b, c) = (c, b);
            _indices.Add(IndexOf(a));
            _indices.Add(IndexOf(b));
            _indices.Add(IndexOf(c));
        }

        private int IndexOf(Point64 p)
        {
            if (!_index.TryGetValue(p, out int i))
            {
                i = _vertices.Count;
                _index.Add(p, i);
                _vertices.Add(new PolyPoint(p.X, p.Y));
            }
            return i;
        }

        public TessellatedPolygons ToResult() => new(_vertices.ToArray(), _indices.ToArray());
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
