namespace PimoPolygon;

/// <summary>
/// Ear clipping on integer coordinates for one hole-free polygon (holes are bridged in beforehand).
/// Triangles come out clockwise with Y up, whatever the input's orientation.
/// </summary>
internal static class EarClipper
{
    public static List<int> Triangulate(IReadOnlyList<PolyPoint> points)
    {
        var result = new List<int>();
        int n = points.Count;
        if (n < 3) return result;

        var v = new int[n];
        if (SignedArea(points) > 0)
        {
            for (int i = 0; i < n; i++) v[i] = i;
        }
        else
        {
            for (int i = 0; i < n; i++) v[i] = n - 1 - i;
        }

        int nv = n;
        int count = 2 * nv;
        int m = nv - 1;
        while (nv > 2)
        {
            // Degenerate or self-crossing input runs out of ears; what was clipped is still returned with the
            // same winding as a complete result, so callers never see mixed orientations.
            if (count-- <= 0) break;

            int u = m;
            if (u >= nv) u = 0;
            m = u + 1;
            if (m >= nv) m = 0;
            int w = m + 1;
            if (w >= nv) w = 0;

            if (!IsEar(points, v, nv, u, m, w)) continue;

            result.Add(v[u]);
            result.Add(v[m]);
            result.Add(v[w]);
            Array.Copy(v, m + 1, v, m, nv - m - 1);
            nv--;
            count = 2 * nv;
        }
        result.Reverse();
        return result;
    }

    /// <summary>Twice the signed area halved with truncation, as the orientation decision.</summary>
    private static long SignedArea(IReadOnlyList<PolyPoint> points)
    {
        long sum = 0;
        var p = points[^1];
        foreach (var q in points)
        {
            sum += p.X * q.Y - q.X * p.Y;
            p = q;
        }
        return sum / 2;
    }

    private static bool IsEar(IReadOnlyList<PolyPoint> points, int[] v, int nv, int u, int m, int w)
    {
        var a = points[v[u]];
        var b = points[v[m]];
        var c = points[v[w]];
        if ((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X) <= 0) return false;
        for (int p = 0; p < nv; p++)
        {
            if (p == u || p == m || p == w) continue;
            var q = points[v[p]];
            if (Cross(c.X - b.X, c.Y - b.Y, q.X - b.X, q.Y - b.Y) >= 0 &&
                Cross(b.X - a.X, b.Y - a.Y, q.X - a.X, q.Y - a.Y) >= 0 &&
                Cross(a.X - c.X, a.Y - c.Y, q.X - c.X, q.Y - c.Y) >= 0)
                return false;
        }
        return true;
    }

    private static long Cross(long ax, long ay, long bx, long by) => ax * by - ay * bx;
}
