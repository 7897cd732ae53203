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
    public static TessellatedPolygons Tessellate(IEnumerable<Polygon> contours, FillRule rule) =>
        Tessellate(contours, rule, out _);

    /// <summary>As <see cref="Tessellate(IEnumerable{Polygon}, FillRule)"/>, also giving the resolved outlines
    /// (outers counter-clockwise, holes clockwise) that the triangles cover.</summary>
    /// <param name="maxVertices">The most vertices the triangles may have; beyond it the work stops with a
    /// <see cref="TessellationTooLargeException"/>. Outlines that cross themselves thousands of times give far more
    /// triangles than their points, and filling them takes long before the count alone refuses them.</param>
    public static TessellatedPolygons Tessellate(IEnumerable<Polygon> contours, FillRule rule, out Paths64 outlines,
        int maxVertices = int.MaxValue)
    {
        var paths = new Paths64();
        foreach (var contour in contours)
        {
            if (contour.Count >= 3) paths.Add(PimoClipper.ToPath(contour));
        }
        outlines = new Paths64();
        if (paths.Count == 0) return TessellatedPolygons.Empty;

        // The flat result, not the clipper's tree: building the tree checks every outline against the others and
        // takes seconds on a path that winds thousands of small pieces; the holes are found their outers here.
        var engine = new Clipper64();
        engine.AddSubject(paths);
        engine.Execute(ClipType.Union, PimoClipper.Map(rule), outlines);

        var builder = new Builder(maxVertices);
        foreach (var group in GroupHoles(outlines)) AddGroup(group, builder);
        return builder.ToResult();
    }

    /// <summary>
    /// Each outer outline with the holes that lie directly in it. A hole belongs to the smallest outer that holds
    /// it; islands inside holes are outers of their own. Outers are found through a grid of their bounds.
    /// </summary>
    private static List<Paths64> GroupHoles(Paths64 outlines)
    {
        var outers = new List<(Path64 Path, double Area, Rect64 Bounds)>();
        var holes = new List<Path64>();
        foreach (var path in outlines)
        {
            double area = Clipper.Area(path);
            if (area > 0) outers.Add((path, area, Clipper.GetBounds(path)));
            else if (area < 0) holes.Add(path);
        }
        var groups = new List<Paths64>(outers.Count);
        foreach (var outer in outers) groups.Add(new Paths64 { outer.Path });
        if (holes.Count == 0 || outers.Count == 0) return groups;
        if (outers.Count == 1)
        {
            groups[0].AddRange(holes);
            return groups;
        }

        var all = Clipper.GetBounds(outlines);
        int side = Math.Clamp((int)Math.Sqrt(outers.Count), 1, 256);
        double cellW = Math.Max(1.0, ((double)all.right - all.left) / side);
        double cellH = Math.Max(1.0, ((double)all.bottom - all.top) / side);
        int Cell(long v, long origin, double size) => Math.Clamp((int)((v - (double)origin) / size), 0, side - 1);
        var cells = new List<int>?[side * side];
        for (int o = 0; o < outers.Count; o++)
        {
            var b = outers[o].Bounds;
            for (int cy = Cell(b.top, all.top, cellH); cy <= Cell(b.bottom, all.top, cellH); cy++)
                for (int cx = Cell(b.left, all.left, cellW); cx <= Cell(b.right, all.left, cellW); cx++)
                    (cells[cy * side + cx] ??= new List<int>()).Add(o);
        }

        foreach (var hole in holes)
        {
            var hb = Clipper.GetBounds(hole);
            var candidates = cells[Cell(hb.top, all.top, cellH) * side + Cell(hb.left, all.left, cellW)];
            int best = -1;
            if (candidates != null)
            {
                foreach (int o in candidates)
                {
                    var (outer, area, ob) = outers[o];
                    if (hb.left < ob.left || hb.right > ob.right || hb.top < ob.top || hb.bottom > ob.bottom) continue;
                    if (best >= 0 && area >= outers[best].Area) continue;
                    if (Holds(outer, hole)) best = o;
                }
            }
            // Every hole of a union lies in some outer; one the test cannot place (all its points on outlines)
            // goes with the smallest outer whose bounds hold it.
            if (best < 0)
            {
                for (int o = 0; o < outers.Count; o++)
                {
                    var ob = outers[o].Bounds;
                    if (hb.left < ob.left || hb.right > ob.right || hb.top < ob.top || hb.bottom > ob.bottom) continue;
                    if (best < 0 || outers[o].Area < outers[best].Area) best = o;
                }
            }
            if (best >= 0) groups[best].Add(hole);
        }
        return groups;
    }

    /// <summary>Whether the hole lies inside the outer, by the first of its points that is not on the outer.</summary>
    private static bool Holds(Path64 outer, Path64 hole)
    {
        foreach (var p in hole)
        {
            var where = Clipper.PointInPolygon(p, outer);
            if (where == PointInPolygonResult.IsOn) continue;
            return where == PointInPolygonResult.IsInside;
        }
        return false;
    }

    /// <summary>Triangulates one resolved group (an outer and its holes, as a union gives them).</summary>
    internal static TessellatedPolygons TessellateGroup(Paths64 group)
    {
        var builder = new Builder(int.MaxValue);
        AddGroup(group, builder);
        return builder.ToResult();
    }

    /// <summary>
    /// The largest coordinate, in grid units, of a group handed to the clipper's triangulation: 8,192 world units on the
    /// 65,536 grid, the range it is meant for (5,368 on geometry's 100,000 grid). Outlines reaching past it (a stroke tens
    /// of thousands of units wide around a small picture, a lone triangle of one far out) made the triangulation run out
    /// of memory or throw; they are cut into slabs, which work in doubles.
    /// </summary>
    internal const long MaxTriangulatedCoordinate = 1L << 29;

    private static void AddGroup(Paths64 group, Builder builder)
    {
        double expected = Clipper.Area(group);
        if (expected <= 0) return;
        var bounds = Clipper.GetBounds(group);
        if (Math.Max(Math.Max(-bounds.left, bounds.right), Math.Max(-bounds.top, bounds.bottom)) > MaxTriangulatedCoordinate)
        {
            AddSlabs(group, builder);
            return;
        }
        // Points in the middle of a straight edge add nothing to the area, and runs of them (a fill traced with
        // the dash points of its stroke) can make the triangulation take a gigabyte; they are left out here.
        var trimmed = new Paths64(group.Count);
        foreach (var path in group)
        {
            var kept = WithoutSpikes(Clipper.TrimCollinear(path, false));
            if (kept.Count >= 3) trimmed.Add(kept);
        }
        var outcome = Clipper.Triangulate(trimmed, out var triangles, false);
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

    /// <summary>
    /// The outline without spikes: a point reached and left along the same edge (a, b, a) adds no area, and the
    /// clipper's triangulation, handed one, can loop until the memory is gone. The union leaves such spikes where
    /// slivers far thinner than the grid collapse onto one line.
    /// </summary>
    internal static Path64 WithoutSpikes(Path64 path)
    {
        var points = new List<Point64>(path);
        bool changed = true;
        while (changed && points.Count >= 3)
        {
            changed = false;
            for (int i = 0; i < points.Count && points.Count >= 3; i++)
            {
                int next = (i + 1) % points.Count;
                int prev = (i + points.Count - 1) % points.Count;
                if (points[i] == points[next])
                {
                    points.RemoveAt(next);
                    changed = true;
                    i--;
                }
                else if (points[prev] == points[next])
                {
                    // Drop the tip and the second visit of the point it came from.
                    int first = Math.Max(i, next), second = Math.Min(i, next);
                    points.RemoveAt(first);
                    points.RemoveAt(second);
                    changed = true;
                    i = Math.Max(-1, i - 2);
                }
            }
        }
        return points.Count == path.Count ? path : new Path64(points);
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
        // The edges that span a slab are those that start at or below its bottom and end above it; walking the
        // heights upwards with the edges sorted by their lower end keeps that set at hand, so a slab costs its
        // own edges, not every edge of the group.
        var edges = new List<(Point64 A, Point64 C, long Low, long High)>();
        var heightList = new List<long>();
        foreach (var path in group)
        {
            for (int i = 0; i < path.Count; i++)
            {
                var a = path[i];
                var c = path[(i + 1) % path.Count];
                heightList.Add(a.Y);
                if (a.Y != c.Y) edges.Add((a, c, Math.Min(a.Y, c.Y), Math.Max(a.Y, c.Y)));
            }
        }
        heightList.Sort();
        edges.Sort((l, r) => l.Low.CompareTo(r.Low));

        var active = new List<int>();
        var crossings = new List<(double Mid, long Bottom, long Top, int Winding)>();
        int next = 0;
        for (int h = 0; h + 1 < heightList.Count; h++)
        {
            long bottom = heightList[h], top = heightList[h + 1];
            if (top == bottom) continue;
            while (next < edges.Count && edges[next].Low <= bottom) active.Add(next++);
            active.RemoveAll(e => edges[e].High <= bottom);
            crossings.Clear();
            double mid = (bottom + (double)top) / 2;
            foreach (int e in active)
            {
                var (a, c, _, _) = edges[e];
                crossings.Add((XAt(a, c, mid), (long)Math.Round(XAt(a, c, bottom)), (long)Math.Round(XAt(a, c, top)),
                    c.Y > a.Y ? 1 : -1));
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
        }
    }

    private static double XAt(Point64 a, Point64 c, double y) => a.X + (y - a.Y) * (c.X - a.X) / (c.Y - a.Y);

    /// <summary>Collects triangles over shared vertices, dropping degenerate ones.</summary>
    private sealed class Builder(int maxVertices)
    {
        private readonly Dictionary<Point64, int> _index = new();
        private readonly List<PolyPoint> _vertices = new();
        private readonly List<int> _indices = new();

        public void AddAll(Paths64 triangles)
        {
            // Room for all at once (a triangulated outline has about half as many corners as triangles), so that
            // a large fill does not grow its tables step by step, leaving each old one as garbage.
            _indices.EnsureCapacity(_indices.Count + 3 * triangles.Count);
            _vertices.EnsureCapacity(_vertices.Count + triangles.Count / 2 + 2);
            _index.EnsureCapacity(_vertices.Count + triangles.Count / 2 + 2);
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
                if (i >= maxVertices)
                    throw new TessellationTooLargeException($"The fill needs more than {maxVertices:N0} vertices.");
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
    public static TessellatedContours Tessellate(IEnumerable<IReadOnlyList<Vector2>> contours, FillRule rule) =>
        Tessellate(contours, rule, out _);

    /// <summary>As <see cref="Tessellate(IEnumerable{IReadOnlyList{Vector2}}, FillRule)"/>, also giving the resolved
    /// outlines the triangles cover (outers counter-clockwise, holes clockwise), in world units.</summary>
    public static TessellatedContours Tessellate(IEnumerable<IReadOnlyList<Vector2>> contours, FillRule rule,
        out List<Vector2[]> outlines, int maxVertices = int.MaxValue)
    {
        var polygons = new PolygonList();
        foreach (var contour in contours)
        {
            var polygon = new Polygon(contour.Count);
            foreach (var v in contour)
                polygon.Add(new PolyPoint(PimoClipper.ToFixedPoint(v.x), PimoClipper.ToFixedPoint(v.y)));
            polygons.Add(polygon);
        }
        var result = Tessellate(polygons, rule, out var resolved, maxVertices);
        outlines = new List<Vector2[]>(resolved.Count);
        foreach (var path in resolved)
        {
            var outline = new Vector2[path.Count];
            for (int i = 0; i < outline.Length; i++)
                outline[i] = new Vector2(PimoClipper.FromFixedPoint(path[i].X), PimoClipper.FromFixedPoint(path[i].Y));
            outlines.Add(outline);
        }
        var vertices = new Vector2[result.Vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
        {
            var p = result.Vertices[i];
            vertices[i] = new Vector2(PimoClipper.FromFixedPoint(p.X), PimoClipper.FromFixedPoint(p.Y));
        }
        return new TessellatedContours(vertices, result.Indices);
    }
}

/// <summary>The triangles would need more vertices than the caller allows.</summary>
public sealed class TessellationTooLargeException(string message) : InvalidOperationException(message);
