
namespace Engine.Physics2D;

/// <summary>
/// Cuts a simple polygon (either winding, convex or not) into convex pieces of at most
/// <see cref="MaxVertices"/> corners, each wound counter-clockwise, which is what the solver's
/// polygon shape accepts. Ear clipping gives triangles; neighbouring pieces are then merged
/// across their shared diagonal while the union stays convex and small enough.
/// </summary>
internal static class PolygonSplitter
{
    public const int MaxVertices = 8;

    // Corners closer than this are one corner; the solver welds such points and then rejects the shape.
    private const float WeldDistance = 0.0025f;
    private const float AreaEpsilon = 1e-7f;

    /// <summary>
    /// Returns the convex pieces of <paramref name="path"/>; an empty list when the path has no area
    /// (fewer than three distinct corners, all collinear).
    /// </summary>
    public static List<Vector2[]> Split(ReadOnlySpan<Vector2> path, int maxVertices = MaxVertices)
    {
        if (maxVertices < 3) throw new ArgumentOutOfRangeException(nameof(maxVertices));
        var points = Clean(path);
        var result = new List<Vector2[]>();
        if (points.Count < 3) return result;
        if (SignedArea(points) < 0) points.Reverse();

        if (points.Count <= maxVertices && IsConvex(points))
        {
            result.Add(points.ToArray());
            return result;
        }

        var pieces = Triangulate(points);
        Merge(points, pieces, maxVertices);
        foreach (var piece in pieces)
        {
            var poly = new Vector2[piece.Count];
            for (var i = 0; i < piece.Count; i++) poly[i] = points[piece[i]];
            result.Add(poly);
        }
        return result;
    }

    /// <summary>Drops repeated corners (the closing copy of the first one too) and corners on a straight run.</summary>
    private static List<Vector2> Clean(ReadOnlySpan<Vector2> path)
    {
        var points = new List<Vector2>(path.Length);
        foreach (var p in path)
        {
            if (!float.IsFinite(p.x) || !float.IsFinite(p.y)) continue;
            if (points.Count > 0 && Vector2.Distance(points[^1], p) < WeldDistance) continue;
            points.Add(p);
        }
        while (points.Count > 1 && Vector2.Distance(points[0], points[^1]) < WeldDistance) points.RemoveAt(points.Count - 1);

        var removed = true;
        while (removed && points.Count >= 3)
        {
            removed = false;
            for (var i = 0; i < points.Count && points.Count >= 3; i++)
            {
                var prev = points[(i + points.Count - 1) % points.Count];
                var next = points[(i + 1) % points.Count];
                if (MathF.Abs(Cross(prev, points[i], next)) <= AreaEpsilon * MathF.Max(1f, (prev - next).sqrMagnitude))
                {
                    points.RemoveAt(i);
                    removed = true;
                    i--;
                }
            }
        }
        return points;
    }

    private static List<List<int>> Triangulate(List<Vector2> points)
    {
        var remaining = new List<int>(points.Count);
        for (var i = 0; i < points.Count; i++) remaining.Add(i);
        var triangles = new List<List<int>>(points.Count - 2);

        var guard = points.Count * points.Count;
        var index = 0;
        while (remaining.Count > 3 && guard-- > 0)
        {
            var n = remaining.Count;
            var i0 = remaining[(index + n - 1) % n];
            var i1 = remaining[index % n];
            var i2 = remaining[(index + 1) % n];
            if (IsEar(points, remaining, i0, i1, i2))
            {
                triangles.Add([i0, i1, i2]);
                remaining.RemoveAt(index % n);
                index = Math.Max(0, index - 1);
            }
            else
            {
                index++;
            }
        }
        // A self-touching or otherwise awkward outline can leave no clean ear; clipping the rest as a fan
        // still covers it rather than losing the shape.
        for (var i = 1; i + 1 < remaining.Count; i++)
        {
            if (Cross(points[remaining[0]], points[remaining[i]], points[remaining[i + 1]]) > AreaEpsilon)
                triangles.Add([remaining[0], remaining[i], remaining[i + 1]]);
        }
        return triangles;
    }

    private static bool IsEar(List<Vector2> points, List<int> remaining, int i0, int i1, int i2)
    {
        Vector2 a = points[i0], b = points[i1], c = points[i2];
        if (Cross(a, b, c) <= AreaEpsilon) return false; // reflex or flat corner
        foreach (var j in remaining)
        {
            if (j == i0 || j == i1 || j == i2) continue;
            var p = points[j];
            if (p == a || p == b || p == c) continue;
            if (Cross(a, b, p) >= 0 && Cross(b, c, p) >= 0 && Cross(c, a, p) >= 0) return false;
        }
        return true;
    }

    private static void Merge(List<Vector2> points, List<List<int>> pieces, int maxVertices)
    {
        var merged = true;
        while (merged)
        {
            merged = false;
            for (var a = 0; a < pieces.Count && !merged; a++)
            {
                for (var b = a + 1; b < pieces.Count && !merged; b++)
                {
                    var union = TryUnion(pieces[a], pieces[b]);
                    if (union == null || union.Count > maxVertices || !IsConvex(points, union)) continue;
                    pieces[a] = union;
                    pieces.RemoveAt(b);
                    merged = true;
                }
            }
        }
    }

    /// <summary>Joins two counter-clockwise pieces that share an edge (i→j in one, j→i in the other).</summary>
    private static List<int>? TryUnion(List<int> p, List<int> q)
    {
        for (var i = 0; i < p.Count; i++)
        {
            var from = p[i];
            var to = p[(i + 1) % p.Count];
            for (var j = 0; j < q.Count; j++)
            {
                if (q[j] != to || q[(j + 1) % q.Count] != from) continue;
                // Walk p from `to` round to `from`, then q's corners strictly between `from` and `to`.
                var union = new List<int>(p.Count + q.Count - 2);
                for (var k = 0; k < p.Count; k++) union.Add(p[(i + 1 + k) % p.Count]);
                for (var k = 2; k < q.Count; k++) union.Add(q[(j + k) % q.Count]);
                return union;
            }
        }
        return null;
    }

    private static bool IsConvex(List<Vector2> points)
    {
        for (var i = 0; i < points.Count; i++)
        {
            if (Cross(points[i], points[(i + 1) % points.Count], points[(i + 2) % points.Count]) <= 0) return false;
        }
        return true;
    }

    private static bool IsConvex(List<Vector2> points, List<int> piece)
    {
        for (var i = 0; i < piece.Count; i++)
        {
            if (Cross(points[piece[i]], points[piece[(i + 1) % piece.Count]], points[piece[(i + 2) % piece.Count]]) <= AreaEpsilon)
                return false;
        }
        return true;
    }

    internal static float SignedArea(IReadOnlyList<Vector2> points)
    {
        var area = 0f;
        for (var i = 0; i < points.Count; i++)
        {
            var p = points[i];
            var q = points[(i + 1) % points.Count];
            area += p.x * q.y - q.x * p.y;
        }
        return area * 0.5f;
    }

    private static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.x - a.x) * (c.y - a.y) - (b.y - a.y) * (c.x - a.x);
}
