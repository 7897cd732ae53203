using Clipper2Lib;

namespace PimoPolygon;

public static partial class PimoClipper
{
    // ---- hole merging -----------------------------------------------------------------------------------

    /// <summary>
    /// One hole-free polygon per outer contour of the tree (holes bridged into it), each outer before the
    /// islands inside its holes.
    /// </summary>
    public static PolygonList MergeHoles(PolygonTree polyTree)
    {
        var result = new PolygonList();
        foreach (var outer in polyTree.Children) MergeNode(outer, result);
        return result;
    }

    /// <summary>The list's even-odd union with its holes bridged.</summary>
    public static PolygonList MergeHoles(PolygonList polygons) => MergeHoles(ToPolyTree(polygons));

    /// <summary>
    /// Bridges the holes into the outer polygon and appends the result; appends the outer polygon itself
    /// when there are no holes.
    /// </summary>
    public static void MergeHoles(Polygon outerPolygon, PolygonList holePolygons, PolygonList result)
    {
        if (holePolygons != null && holePolygons.Count > 0)
            MergeHolesInternal(outerPolygon, holePolygons, result);
        else
            result.Add(outerPolygon);
    }

    private static void MergeNode(PolygonTreeNode node, PolygonList result, bool resolved = false)
    {
        if (node.Children.Count == 0)
        {
            result.Add(node.Contour);
            return;
        }
        var holes = new PolygonList(node.Children.Count);
        foreach (var hole in node.Children) holes.Add(hole.Contour);
        MergeHolesInternal(node.Contour, holes, result, resolved);
        foreach (var hole in node.Children)
            foreach (var island in hole.Children)
                MergeNode(island, result, resolved);
    }

    private static void MergeHolesInternal(Polygon outerPolygon, PolygonList holePolygons, PolygonList result,
        bool resolved = false)
    {
        // Holes that a boolean difference has already placed inside their outline always see an edge; should
        // one still not, it is the bridge that is left out rather than resolving again without end.
        if (TryBridgeHoles(outerPolygon, holePolygons, out var merged, skipUnseen: resolved))
        {
            result.Add(merged);
            return;
        }

        // A hole whose rightmost vertex sees no outer edge does not lie inside the outline: it is outside it
        // or crosses it. Bridging cannot place it, and dropping it would leave filled what it covers, so the
        // holes are cut out by a boolean difference and the nested result (holes now properly inside) bridged.
        var subject = new Paths64 { Positive(ToPath(outerPolygon)) };
        var clip = new Paths64(holePolygons.Count);
        foreach (var hole in holePolygons) clip.Add(Positive(ToPath(hole)));
        var tree = new PolyTree64();
        var engine = new Clipper64();
        engine.AddSubject(subject);
        engine.AddClip(clip);
        engine.Execute(ClipType.Difference, Clipper2Lib.FillRule.NonZero, tree);
        foreach (var outer in FromTree(tree).Children) MergeNode(outer, result, resolved: true);
    }

    private static Path64 Positive(Path64 path) => Clipper.Area(path) < 0 ? Clipper.ReversePath(path) : path;

    /// <summary>Bridges every hole in; false when some hole has no outer edge to its right.</summary>
    private static bool TryBridgeHoles(Polygon outerPolygon, PolygonList holePolygons, out Polygon merged,
        bool skipUnseen)
    {
        merged = new Polygon(outerPolygon);
        var holes = new List<Hole>(holePolygons.Count);
        foreach (var polygon in holePolygons) holes.Add(new Hole(polygon));
        holes.Sort((a, b) => b.MaxX.CompareTo(a.MaxX));

        var right = new PolyPoint(1, 0);
        foreach (var hole in holes)
        {
            var m = hole.Polygon[hole.MaxXIndex];
            long bestDistance = long.MaxValue;
            int edge = -1;
            var hit = default(PolyPoint);
            int n = merged.Count;
            for (int i = 0; i < n; i++)
            {
                if (!IntersectRay(m, right, merged[i], merged[(i + 1) % n], out var p)) continue;
                long distance = p.X - m.X;
                if (distance < bestDistance)
                {
                    bestDistance = distance;
                    edge = i;
                    hit = p;
                }
            }
            if (edge < 0)
            {
                if (skipUnseen) continue;
                return false;
            }

            var bridge = new Polygon(hole.Polygon.Count + 3);
            int existing = merged.IndexOf(hit);
            int insertAt;
            if (existing >= 0)
            {
                insertAt = (existing + 1) % n;
            }
            else
            {
                bridge.Add(hit);
                insertAt = (edge + 1) % n;
            }
            int count = hole.Polygon.Count;
            for (int j = 0; j < count; j++) bridge.Add(hole.Polygon[(hole.MaxXIndex + j) % count]);
            bridge.Add(HoleReturnPoint(hole.Polygon, m));
            bridge.Add(OuterReturnPoint(merged, merged[edge], merged[(edge + 1) % n], hit));
            merged.InsertRange(insertAt, bridge);
        }
        return true;
    }

    // The return path of a bridge runs one unit above the outgoing one, so that no vertex repeats (the ear
    // clipper treats a repeated vertex as blocking). Its two points must stay in the filled area: one unit
    // past the hit can lie outside the outline, and one unit left of the hole's rightmost vertex can lie
    // inside the hole, when the edge there is steep. The first candidate that stays clear is taken.

    private static PolyPoint HoleReturnPoint(Polygon hole, PolyPoint m)
    {
        var preferred = new PolyPoint(m.X - 1, m.Y + 1);
        var path = ToPath(hole);
        if (Clipper.PointInPolygon(new Point64(preferred.X, preferred.Y), path) != PointInPolygonResult.IsInside)
            return preferred;
        // Nothing of the hole lies right of its rightmost vertex.
        return new PolyPoint(m.X, m.Y + 1);
    }

    private static PolyPoint OuterReturnPoint(Polygon outline, PolyPoint edge0, PolyPoint edge1, PolyPoint hit)
    {
        long y = hit.Y + 1;
        var path = ToPath(outline);
        Span<long> xs = stackalloc long[5];
        int count = 0;
        xs[count++] = hit.X + 1;
        if (Math.Min(edge0.Y, edge1.Y) <= y && y <= Math.Max(edge0.Y, edge1.Y) && edge0.Y != edge1.Y)
        {
            // Where the hit edge crosses the return path's line, and the grid points either side of it.
            double x = edge0.X + (double)(y - edge0.Y) * (edge1.X - edge0.X) / (edge1.Y - edge0.Y);
            xs[count++] = (long)Math.Floor(x) - 1;
            xs[count++] = (long)Math.Ceiling(x) + 1;
        }
        xs[count++] = hit.X - 1;
        xs[count++] = hit.X;
        for (int i = 0; i < count; i++)
        {
            if (Clipper.PointInPolygon(new Point64(xs[i], y), path) == PointInPolygonResult.IsInside)
                return new PolyPoint(xs[i], y);
        }
        return new PolyPoint(hit.X + 1, y);
    }

    // ---- rays and segments ------------------------------------------------------------------------------

    /// <summary>The ray p + t·dir (whole t ≥ 0) against the edge, both edge ends included.</summary>
    public static bool IntersectRay(PolyPoint p, PolyPoint dir, PolyPoint edge0, PolyPoint edge1,
        out PolyPoint intersection)
    {
        intersection = default;
        long ex = edge1.X - edge0.X, ey = edge1.Y - edge0.Y;
        long nx = -dir.Y, ny = dir.X;
        long d = ex * nx + ey * ny;
        if (d == 0) return false;
        long wx = p.X - edge0.X, wy = p.Y - edge0.Y;
        long t = (ex * wy - ey * wx) / d;
        if (t < 0) return false;
        long num = wx * nx + wy * ny;
        if (num != 0 && !WithinUnit(num, d)) return false;
        intersection = new PolyPoint(p.X + t * dir.X, p.Y + t * dir.Y);
        return true;
    }

    /// <summary>Two closed segments; parallel and collinear segments do not intersect.</summary>
    public static bool IntersectSegments(PolyPoint a0, PolyPoint a1, PolyPoint b0, PolyPoint b1,
        out PolyPoint intersection)
    {
        intersection = default;
        long vax = a1.X - a0.X, vay = a1.Y - a0.Y;
        long vbx = b1.X - b0.X, vby = b1.Y - b0.Y;
        long nx = -vay, ny = vax;
        long d = vbx * nx + vby * ny;
        if (d == 0) return false;
        long wx = a0.X - b0.X, wy = a0.Y - b0.Y;
        long n1 = vbx * wy - vby * wx;
        if (n1 != 0 && !WithinUnit(n1, d)) return false;
        long n2 = wx * nx + wy * ny;
        if (n2 != 0 && !WithinUnit(n2, d)) return false;
        double s = (double)n1 / d;
        intersection = new PolyPoint((long)(a0.X + s * vax), (long)(a0.Y + s * vay));
        return true;
    }

    /// <summary>Whether num / d lies in [0, 1], decided without dividing.</summary>
    private static bool WithinUnit(long num, long d) => d > 0 ? num >= 0 && num <= d : num <= 0 && num >= d;

    /// <summary>The hit of the segment nearest to a0 on the polygon's edges, or null.</summary>
    public static PolygonLineIntersection? IntersectSegment(PolyPoint a0, PolyPoint a1, Polygon polygon)
    {
        long best = long.MaxValue;
        int bestEdge = -1;
        var bestPoint = default(PolyPoint);
        int n = polygon.Count;
        for (int i = 0; i < n; i++)
        {
            if (!IntersectSegments(a0, a1, polygon[i], polygon[(i + 1) % n], out var p)) continue;
            long dx = p.X - a0.X, dy = p.Y - a0.Y;
            long distance = dx * dx + dy * dy;
            if (distance < best)
            {
                best = distance;
                bestEdge = i;
                bestPoint = p;
            }
        }
        if (bestEdge < 0) return null;
        return new PolygonLineIntersection
        {
            Polygon = polygon,
            SegmentP0 = a0,
            SegmentP1 = a1,
            Intersection = bestPoint,
            PolygonIndex0 = bestEdge,
            PolygonIndex1 = (bestEdge + 1) % n,
        };
    }

    public static PolygonLineIntersection? IntersectSegment(PolyPoint a0, PolyPoint a1, PolygonList polygons)
    {
        PolygonLineIntersection? best = null;
        long bestDistance = long.MaxValue;
        foreach (var polygon in polygons)
        {
            var hit = IntersectSegment(a0, a1, polygon);
            if (hit == null) continue;
            long dx = hit.Intersection.X - a0.X, dy = hit.Intersection.Y - a0.Y;
            long distance = dx * dx + dy * dy;
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = hit;
            }
        }
        return best;
    }

    public static bool IntersectSegment(PolyPoint a0, PolyPoint a1, Polygon polygon, out PolyPoint intersection)
    {
        var hit = IntersectSegment(a0, a1, polygon);
        intersection = hit?.Intersection ?? default;
        return hit != null;
    }

    public static bool IntersectSegment(PolyPoint a0, PolyPoint a1, PolygonList polygons,
        out PolyPoint intersection, out Polygon? intersectedPolygon)
    {
        var hit = IntersectSegment(a0, a1, polygons);
        intersection = hit?.Intersection ?? default;
        intersectedPolygon = hit?.Polygon;
        return hit != null;
    }
}
