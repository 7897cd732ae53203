using Engine;

namespace Pimo.Tests.Vector;

/// <summary>
/// A small CPU rasteriser for checking tessellated shapes: marks the pixels whose centres lie in any
/// triangle, and compares the marks with an analytic region up to one pixel either way.
/// </summary>
internal sealed class CoverageRaster
{
    public readonly float Pixel;
    public readonly Vector2 Origin;
    public readonly int Width, Height;
    private readonly bool[] _covered;

    public CoverageRaster(Rect area, float pixel)
    {
        Pixel = pixel;
        Origin = area.min;
        Width = (int)MathF.Ceiling(area.width / pixel);
        Height = (int)MathF.Ceiling(area.height / pixel);
        _covered = new bool[Width * Height];
    }

    public Vector2 Centre(int i, int j) => new(Origin.x + (i + 0.5f) * Pixel, Origin.y + (j + 0.5f) * Pixel);

    public bool Covered(int i, int j) => _covered[j * Width + i];

    public void Fill(Vector2[] vertices, int[] indices)
    {
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            var a = vertices[indices[t]];
            var b = vertices[indices[t + 1]];
            var c = vertices[indices[t + 2]];
            float area = Cross(b - a, c - a);
            if (area == 0f) continue;
            int i0 = Math.Max(0, (int)MathF.Floor((MathF.Min(a.x, MathF.Min(b.x, c.x)) - Origin.x) / Pixel) - 1);
            int i1 = Math.Min(Width - 1, (int)MathF.Ceiling((MathF.Max(a.x, MathF.Max(b.x, c.x)) - Origin.x) / Pixel) + 1);
            int j0 = Math.Max(0, (int)MathF.Floor((MathF.Min(a.y, MathF.Min(b.y, c.y)) - Origin.y) / Pixel) - 1);
            int j1 = Math.Min(Height - 1, (int)MathF.Ceiling((MathF.Max(a.y, MathF.Max(b.y, c.y)) - Origin.y) / Pixel) + 1);
            float sign = MathF.Sign(area);
            for (int j = j0; j <= j1; j++)
                for (int i = i0; i <= i1; i++)
                {
                    var p = Centre(i, j);
                    if (sign * Cross(b - a, p - a) >= 0f && sign * Cross(c - b, p - b) >= 0f && sign * Cross(a - c, p - c) >= 0f)
                        _covered[j * Width + i] = true;
                }
        }
    }

    private static float Cross(Vector2 u, Vector2 v) => u.x * v.y - u.y * v.x;

    /// <summary>
    /// Pixels that lie inside the region by more than a pixel but are not covered, and pixels that lie
    /// outside it by more than a pixel but are covered; a description of the first few, or null.
    /// </summary>
    public string? Compare(Func<Vector2, bool> inside)
    {
        var ring = new Vector2[8];
        for (int k = 0; k < 8; k++) ring[k] = new Vector2(MathF.Cos(k * MathF.PI / 4), MathF.Sin(k * MathF.PI / 4)) * Pixel;
        var missing = new List<Vector2>();
        var extra = new List<Vector2>();
        for (int j = 0; j < Height; j++)
            for (int i = 0; i < Width; i++)
            {
                var p = Centre(i, j);
                bool centre = inside(p);
                bool allIn = centre, allOut = !centre;
                foreach (var d in ring)
                {
                    bool q = inside(p + d);
                    allIn &= q;
                    allOut &= !q;
                }
                bool covered = Covered(i, j);
                if (allIn && !covered) missing.Add(p);
                if (allOut && covered) extra.Add(p);
            }
        if (missing.Count == 0 && extra.Count == 0) return null;
        static string List(List<Vector2> ps) => string.Join(" ", ps.Take(6).Select(p => $"({p.x:F2},{p.y:F2})"));
        return $"{missing.Count} pixels inside not covered [{List(missing)}], {extra.Count} pixels outside covered [{List(extra)}]";
    }
}

/// <summary>Analytic regions for the expected band of a stroke.</summary>
internal static class Region
{
    public static Func<Vector2, bool> Union(params Func<Vector2, bool>[] parts) => p => parts.Any(f => f(p));

    public static Func<Vector2, bool> Minus(Func<Vector2, bool> a, Func<Vector2, bool> b) => p => a(p) && !b(p);

    /// <summary>Points within <paramref name="h"/> of the segment whose projection falls on it: a butt-ended band.</summary>
    public static Func<Vector2, bool> Butt(Vector2 a, Vector2 b, float h) => p =>
    {
        var d = b - a;
        float len2 = d.sqrMagnitude;
        float t = Vector2.Dot(p - a, d) / len2;
        if (t < 0f || t > 1f) return false;
        float cross = d.x * (p.y - a.y) - d.y * (p.x - a.x);
        return MathF.Abs(cross) / MathF.Sqrt(len2) <= h;
    };

    public static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var d = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, d) / d.sqrMagnitude, 0f, 1f);
        return (p - (a + d * t)).magnitude;
    }

    /// <summary>Points within <paramref name="h"/> of a polyline: a band with round caps and round corners.</summary>
    public static Func<Vector2, bool> Capsules(IReadOnlyList<Vector2> polyline, float h) => p =>
    {
        for (int i = 0; i + 1 < polyline.Count; i++)
            if (DistanceToSegment(p, polyline[i], polyline[i + 1]) <= h) return true;
        return false;
    };

    public static Func<Vector2, bool> Disc(Vector2 c, float r) => p => (p - c).sqrMagnitude <= r * r;

    public static Func<Vector2, bool> Box(float x0, float y0, float x1, float y1) => p => p.x >= x0 && p.x <= x1 && p.y >= y0 && p.y <= y1;

    public static Func<Vector2, bool> Triangle(Vector2 a, Vector2 b, Vector2 c) => p =>
    {
        float d1 = (b.x - a.x) * (p.y - a.y) - (b.y - a.y) * (p.x - a.x);
        float d2 = (c.x - b.x) * (p.y - b.y) - (c.y - b.y) * (p.x - b.x);
        float d3 = (a.x - c.x) * (p.y - c.y) - (a.y - c.y) * (p.x - c.x);
        return (d1 >= 0 && d2 >= 0 && d3 >= 0) || (d1 <= 0 && d2 <= 0 && d3 <= 0);
    };

    /// <summary>The ring between two radii, limited to the angles from <paramref name="from"/> turning counter-clockwise by <paramref name="sweep"/> (radians).</summary>
    public static Func<Vector2, bool> Sector(Vector2 c, float r0, float r1, float from, float sweep) => p =>
    {
        float r = (p - c).magnitude;
        if (r < r0 || r > r1) return false;
        float a = MathF.Atan2(p.y - c.y, p.x - c.x) - from;
        a = ((a % (2 * MathF.PI)) + 2 * MathF.PI) % (2 * MathF.PI);
        return a <= sweep;
    };
}
