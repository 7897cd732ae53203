using Clipper2Lib;
using Engine;
using PimoPolygon;

namespace PimoVectorGraphics;

/// <summary>
/// The fixed-point form of tessellated geometry (100,000 units per unit) and the unions and intersections done on
/// it. Holds no state but one clipper engine per thread; the clip regions of a walk are a <see cref="ClipStack"/>.
/// </summary>
public static class VectorClip
{
    public const float k_ClipperScale = 100000f;
    public const float k_InverseClipperScale = 1e-05f;

    public static PolyPoint ToIntPoint(Vector2 v) =>
        new((long)(double)(v.x * k_ClipperScale), (long)(double)(v.y * k_ClipperScale));

    public static Vector2 ToVector2(PolyPoint p) => new((float)(p.X * 1e-5), (float)(p.Y * 1e-5));

    /// <summary>
    /// The area covered by the triangles, as outlines with holes. Triangles are a cover, not a signed
    /// area: each is turned counter-clockwise before a non-zero union, so where triangles overlap (as
    /// stroke triangles do at self-crossings, overlapping dash caps and tight curves) the area stays filled.
    /// </summary>
    public static PolygonList? BuildTriangleClipPaths(Vector2[] vertices, int[] triangles, Matrix2D transform)
    {
        var points = new PolyPoint[vertices.Length];
        for (int i = 0; i < vertices.Length; i++) points[i] = ToIntPoint(transform.MultiplyPoint(vertices[i]));

        var paths = new Paths64(triangles.Length / 3);
        for (int i = 0; i < triangles.Length; i += 3)
        {
            // A trailing partial triple reads past the list and fails, like an index outside the vertices.
            var a = points[triangles[i]];
            var b = points[triangles[i + 1]];
            var c = points[triangles[i + 2]];
            double cross = (double)(b.X - a.X) * (c.Y - a.Y) - (double)(b.Y - a.Y) * (c.X - a.X);
            // Flat triangles cover nothing; leaving them out spares the union most of a stroke's pinned corners.
            if (cross == 0) continue;
            if (cross < 0) (b, c) = (c, b);
            // A stroke's ribbon comes as quads of two triangles on either side of a shared edge: such a pair covers the
            // quad, which is given to the union whole (half the edges, none of them inside).
            if (i + 5 < triangles.Length && Quad(a, b, c, points[triangles[i + 3]], points[triangles[i + 4]], points[triangles[i + 5]]) is { } quad)
            {
                paths.Add(quad);
                i += 3;
                continue;
            }
            paths.Add(new Path64(3) { new Point64(a.X, a.Y), new Point64(b.X, b.Y), new Point64(c.X, c.Y) });
        }

        var result = UnionNonZero(paths);
        if (result.Count == 0) return null;
        var list = new PolygonList(result.Count);
        foreach (var path in result) list.Add(PimoClipper.FromPath(path));
        return list;
    }

    /// <summary>
    /// The quad two triangles cover together, counter-clockwise, when they share an edge and lie on either side of it;
    /// null otherwise. The first triangle is counter-clockwise already.
    /// </summary>
    private static Path64? Quad(PolyPoint a, PolyPoint b, PolyPoint c, PolyPoint d, PolyPoint e, PolyPoint f)
    {
        // The second triangle's vertex that is not on the first, and the first's edge that the other two make.
        PolyPoint other;
        if (Shares(d) && Shares(e) && !Shares(f)) other = f;
        else if (Shares(d) && Shares(f) && !Shares(e)) other = e;
        else if (Shares(e) && Shares(f) && !Shares(d)) other = d;
        else return null;
        // Walk the first triangle counter-clockwise to the shared edge (p → q, with r the first's own vertex).
        PolyPoint p, q;
        bool Has(PolyPoint v) => v == d || v == e || v == f;
        if (!Has(c)) (p, q) = (a, b);
        else if (!Has(a)) (p, q) = (b, c);
        else (p, q) = (c, a);
        // The other vertex must lie strictly on the far side of p → q (to its right, as the first triangle is to its left).
        double side = (double)(q.X - p.X) * (other.Y - p.Y) - (double)(q.Y - p.Y) * (other.X - p.X);
        if (!(side < 0)) return null;
        var r = !Has(a) ? a : !Has(b) ? b : c;
        // Counter-clockwise: p, other, q, r.
        return new Path64(4) { new Point64(p.X, p.Y), new Point64(other.X, other.Y), new Point64(q.X, q.Y), new Point64(r.X, r.Y) };

        bool Shares(PolyPoint v) => v == a || v == b || v == c;
    }

    /// <summary>Whether some triangle of the list has an area on the fixed-point grid (its cover is not empty).</summary>
    internal static bool CoversAnyArea(Vector2[]? vertices, int[]? triangles)
    {
        if (vertices == null || triangles == null) return false;
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            var a = ToIntPoint(vertices[triangles[i]]);
            var b = ToIntPoint(vertices[triangles[i + 1]]);
            var c = ToIntPoint(vertices[triangles[i + 2]]);
            if ((double)(b.X - a.X) * (c.Y - a.Y) - (double)(b.Y - a.Y) * (c.X - a.X) != 0) return true;
        }
        return false;
    }

    // One engine for every union, cleared between uses: making one per batch costs more than the batch.
    [ThreadStatic] private static Clipper64? s_engine;
    internal static Clipper64 ClipEngine => s_engine ??= new Clipper64();

    /// <summary>
    /// The non-zero union, done in batches of neighbouring triangles first: a ribbon's triangles share most
    /// of their edges, which one sweep over all of them handles far more slowly than several small ones.
    /// A batch's result is carried on as groups, each outline with its own holes: a hole only means
    /// something next to its outline, and one that landed in a later batch without it would wind alone and
    /// be filled in. Neighbours in drawing order are neighbours in the plane for most art; where they are not
    /// (a path that runs back over itself puts its overlapping pieces far apart in the list), the batches stop
    /// merging, and the groups are put in order of place so that what overlaps lands in one batch. Left to the
    /// last sweep, thousands of pieces lying over each other on one line take it minutes.
    /// </summary>
    private static Paths64 UnionNonZero(Paths64 triangles)
    {
        const int Batch = 16;
        var groups = new List<Paths64>(triangles.Count);
        foreach (var triangle in triangles) groups.Add(new Paths64(1) { triangle });
        bool inPlaceOrder = false;
        while (groups.Count > Batch)
        {
            var merged = new List<Paths64>(groups.Count / Batch + 1);
            for (int start = 0; start < groups.Count; start += Batch)
            {
                var engine = ClipEngine;
                engine.Clear();
                int end = Math.Min(start + Batch, groups.Count);
                for (int i = start; i < end; i++) engine.AddSubject(groups[i]);
                var tree = new PolyTree64();
                engine.Execute(ClipType.Union, Clipper2Lib.FillRule.NonZero, tree);
                AddGroups(tree, merged);
            }
            bool stalled = merged.Count * 10 > groups.Count * 9;
            if (stalled && inPlaceOrder && merged.Count >= groups.Count) break;
            groups = merged;
            if (stalled && !inPlaceOrder) SortByPlace(groups);
            inPlaceOrder = stalled;
        }
        var final = ClipEngine;
        final.Clear();
        foreach (var group in groups) final.AddSubject(group);
        var result = new Paths64();
        final.Execute(ClipType.Union, Clipper2Lib.FillRule.NonZero, result);
        final.Clear();
        return result;
    }

    /// <summary>Orders the groups along a Z-order curve through the centres of their bounds.</summary>
    private static void SortByPlace(List<Paths64> groups)
    {
        var centres = new (long x, long y)[groups.Count];
        long x0 = long.MaxValue, y0 = long.MaxValue, x1 = long.MinValue, y1 = long.MinValue;
        for (int i = 0; i < groups.Count; i++)
        {
            var bounds = Clipper.GetBounds(groups[i][0]);
            long cx = bounds.left / 2 + bounds.right / 2, cy = bounds.top / 2 + bounds.bottom / 2;
            centres[i] = (cx, cy);
            x0 = Math.Min(x0, cx); x1 = Math.Max(x1, cx);
            y0 = Math.Min(y0, cy); y1 = Math.Max(y1, cy);
        }
        double sx = x1 > x0 ? 65535.0 / ((double)x1 - x0) : 0, sy = y1 > y0 ? 65535.0 / ((double)y1 - y0) : 0;
        var keys = new ulong[groups.Count];
        for (int i = 0; i < keys.Length; i++)
            keys[i] = Interleave((uint)(((double)centres[i].x - x0) * sx), (uint)(((double)centres[i].y - y0) * sy));
        var ordered = groups.ToArray();
        Array.Sort(keys, ordered);
        groups.Clear();
        groups.AddRange(ordered);

        static ulong Interleave(uint x, uint y) => Spread(x) | (Spread(y) << 1);

        static ulong Spread(uint v)
        {
            ulong r = v & 0xFFFF;
            r = (r | (r << 8)) & 0x00FF00FF;
            r = (r | (r << 4)) & 0x0F0F0F0F;
            r = (r | (r << 2)) & 0x33333333;
            r = (r | (r << 1)) & 0x55555555;
            return r;
        }
    }

    /// <summary>Each outline of the tree with its holes as one group; islands in holes are groups again.</summary>
    private static void AddGroups(PolyPath64 parent, List<Paths64> groups)
    {
        for (int i = 0; i < parent.Count; i++)
        {
            var outer = parent.Child(i);
            var group = new Paths64(outer.Count + 1) { outer.Polygon! };
            for (int h = 0; h < outer.Count; h++) group.Add(outer.Child(h).Polygon!);
            groups.Add(group);
            for (int h = 0; h < outer.Count; h++) AddGroups(outer.Child(h), groups);
        }
    }

    public static PolygonList? BuildTriangleClipPaths(Geometry geom) =>
        BuildTriangleClipPaths(geom.Vertices!, geom.Indices!, geom.WorldTransform);

    /// <summary>
    /// Triangulates the polygons under the non-zero rule, welding vertices that fall on one fixed-point
    /// position, and appends the triangles mapped by the inverse of <paramref name="worldTransform"/>.
    /// Indices start at <paramref name="maxIndex"/>, which is advanced by the number of vertices added.
    /// </summary>
    public static void BuildGeometryFromClipPaths(PolygonList paths, Matrix2D worldTransform, List<Vector2> outVerts,
        List<int> outInds, ref int maxIndex)
    {
        var tessellated = PolygonTessellator.Tessellate(paths, PimoPolygon.FillRule.NonZero);
        var vertices = new List<Vector2>(tessellated.Vertices.Length);
        var indices = new List<int>(tessellated.Indices.Length);
        var welded = new Dictionary<PolyPoint, int>(tessellated.Vertices.Length);
        foreach (int element in tessellated.Indices)
        {
            var point = tessellated.Vertices[element];
            if (welded.TryGetValue(point, out int index))
            {
                indices.Add(index);
                continue;
            }
            vertices.Add(new Vector2((float)(point.X * 1e-5), (float)(point.Y * 1e-5)));
            indices.Add(maxIndex);
            welded.Add(point, maxIndex);
            maxIndex++;
        }

        var inverse = worldTransform.Inverse();
        foreach (var v in vertices) outVerts.Add(inverse.MultiplyPoint(v));
        outInds.AddRange(indices);
    }

    public static void BuildGeometryFromClipPaths(Geometry geom, PolygonList paths, List<Vector2> outVerts,
        List<int> outInds, ref int maxIndex) =>
        BuildGeometryFromClipPaths(paths, geom.WorldTransform, outVerts, outInds, ref maxIndex);

    /// <summary>A new list: the geometry's polygons mapped into world space, still in fixed point.</summary>
    public static PolygonList GetTransformedPolygons(Geometry geom)
    {
        var inv = Matrix2DDouble.Scale(new Vector2Double(1e-5, 1e-5));
        var m = Matrix2DDouble.Scale(new Vector2Double(100000, 100000)) * (Matrix2DDouble)geom.WorldTransform;
        var source = geom.PolygonList!;
        var result = new PolygonList(source.Count);
        foreach (var polygon in source)
        {
            var mapped = new Polygon(polygon.Count);
            foreach (var p in polygon)
            {
                var q = m.MultiplyPoint(inv.MultiplyPoint(new Vector2Double(p.X, p.Y)));
                mapped.Add(new PolyPoint((long)q.x, (long)q.y));
            }
            result.Add(mapped);
        }
        return result;
    }

    /// <summary>Whether the region is one upright rectangle with all of the geometry's own triangles inside it.</summary>
    internal static bool HoldsTriangles(PolygonList region, Geometry geom)
    {
        var source = geom.SourceVertices;
        if (source == null || region.Count != 1 || region[0].Count < 4) return false;
        var outline = region[0];
        long x0 = long.MaxValue, y0 = long.MaxValue, x1 = long.MinValue, y1 = long.MinValue;
        foreach (var c in outline)
        {
            x0 = Math.Min(x0, c.X); x1 = Math.Max(x1, c.X);
            y0 = Math.Min(y0, c.Y); y1 = Math.Max(y1, c.Y);
        }
        // An outline inside its box that covers all of the box is the box.
        double box = (double)(x1 - x0) * (y1 - y0);
        if (box <= 0 || Math.Abs(Math.Abs(PimoClipper.Area(outline)) - box) > box * 1e-12) return false;
        // A little inside, for the rounding of the fixed-point outlines.
        const double Margin = 4;
        var transform = geom.WorldTransform;
        foreach (var v in source)
        {
            var p = transform.MultiplyPoint(v);
            double x = p.x * (double)k_ClipperScale, y = p.y * (double)k_ClipperScale;
            if (!(x > x0 + Margin && x < x1 - Margin && y > y0 + Margin && y < y1 - Margin)) return false;
        }
        return true;
    }
}
