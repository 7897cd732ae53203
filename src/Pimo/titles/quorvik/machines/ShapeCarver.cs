using Engine;
using Engine.Physics2D;
using Quorvik.Terrain;

namespace Quorvik.Machines;

/// <summary>
/// Carves a ground with a collider's shape by intersecting the shape with the columns it covers: for each column under
/// the shape the lowest point of the shape on the column's line becomes its new level (never below its floor), and a
/// shape that lies wholly under a column's floor leaves that column alone. It gives what a ray up each column would
/// find, without a physics query per column. Circles, boxes and polygons are cut exactly; any other collider carves
/// through the ground's own carve. One carver per machine part: it keeps its buffers, so a carve makes no garbage.
/// </summary>
public sealed class ShapeCarver
{
    /// <summary>The height given to a column the shape misses, far above any dirt, so the column stays as it is.</summary>
    private const float Untouched = 1e4f;

    // Room made with the carver for a large shape's outline and the columns a wide cut covers, so a first carve grows nothing.
    private readonly List<Vector2> _outline = new(64);
    private readonly List<Vector2> _cut = new(256);

    /// <summary>Lowers the columns of <paramref name="ground"/> inside <paramref name="shape"/>; returns the area removed.</summary>
    public float Carve(DeformableGround ground, Collider2D shape, bool removeInstantly, List<IBuryable>? buriedAffected = null)
    {
        if (ground.GroundMeshes is null || !shape.IsAlive()) return 0f;
        float l, r;
        Vector2 centre = default;
        var radius = 0f;
        switch (shape)
        {
            case CircleCollider2D circle:
                var t = circle.transform;
                var c = t.TransformPoint(new Vector3(circle.offset.x, circle.offset.y, 0f));
                var s = t.lossyScale;
                centre = new Vector2(c.x, c.y);
                radius = circle.radius * Math.Max(Math.Abs(s.x), Math.Abs(s.y));
                l = centre.x - radius;
                r = centre.x + radius;
                _outline.Clear();
                break;
            case BoxCollider2D box:
                Outline(box);
                Span(out l, out r);
                break;
            case PolygonCollider2D polygon:
                Outline(polygon);
                Span(out l, out r);
                break;
            default:
                return ground.Carve(shape, out _, out _, removeInstantly, buriedAffected);
        }

        // One point on each covered column's line: the ground lowers each column to its own point.
        _cut.Clear();
        foreach (var strip in ground.GroundMeshes)
        {
            if (strip.WorldMinX > r || strip.WorldMaxX < l) continue;
            var st = strip.Transform;
            DeformableGround.ColumnRange(strip.WorldMinX, strip.WorldMaxX, strip.Vertices.Length, l, r, out var i0, out var i1);
            for (var i = i0; i <= i1; i++)
            {
                var bottom = st.TransformPoint(strip.Vertices[2 * i + 1]);
                float low, high;
                var hit = radius > 0f ? CircleSpan(centre, radius, bottom.x, out low, out high) : OutlineSpan(bottom.x, out low, out high);
                _cut.Add(new Vector2(bottom.x, hit && high > bottom.y ? low : Untouched));
            }
        }
        if (_cut.Count == 0) return 0f;
        if (_cut.Count == 1) _cut.Add(_cut[0]);
        return ground.Carve(_cut, out _, out _, removeInstantly, buriedAffected);
    }

    private void Outline(BoxCollider2D box)
    {
        _outline.Clear();
        var t = box.transform;
        var h = box.size * 0.5f;
        var o = box.offset;
        Add(t, o + new Vector2(-h.x, -h.y));
        Add(t, o + new Vector2(h.x, -h.y));
        Add(t, o + new Vector2(h.x, h.y));
        Add(t, o + new Vector2(-h.x, h.y));
        _outline.Add(_outline[0]);
    }

    private void Outline(PolygonCollider2D polygon)
    {
        _outline.Clear();
        var t = polygon.transform;
        var o = polygon.offset;
        // Paths follow one another, each closed; a NaN pair marks the seam so no edge joins two paths.
        for (var p = 0; p < polygon.pathCount; p++)
        {
            var path = polygon.GetPathView(p);
            if (path.Length == 0) continue;
            if (_outline.Count > 0) _outline.Add(new Vector2(float.NaN, float.NaN));
            foreach (var point in path) Add(t, o + point);
            Add(t, o + path[0]);
        }
    }

    private void Add(Transform t, Vector2 local)
    {
        var w = t.TransformPoint(new Vector3(local.x, local.y, 0f));
        _outline.Add(new Vector2(w.x, w.y));
    }

    private void Span(out float l, out float r)
    {
        l = float.PositiveInfinity;
        r = float.NegativeInfinity;
        foreach (var p in _outline)
        {
            if (float.IsNaN(p.x)) continue;
            l = Math.Min(l, p.x);
            r = Math.Max(r, p.x);
        }
    }

    private static bool CircleSpan(Vector2 centre, float radius, float x, out float low, out float high)
    {
        var dx = x - centre.x;
        var d = radius * radius - dx * dx;
        if (d < 0f)
        {
            low = high = 0f;
            return false;
        }
        var h = MathF.Sqrt(d);
        low = centre.y - h;
        high = centre.y + h;
        return true;
    }

    /// <summary>The lowest and highest crossing of the outline's edges with the vertical line at <paramref name="x"/>.</summary>
    private bool OutlineSpan(float x, out float low, out float high)
    {
        low = float.PositiveInfinity;
        high = float.NegativeInfinity;
        for (var k = 0; k + 1 < _outline.Count; k++)
        {
            var a = _outline[k];
            var b = _outline[k + 1];
            if (float.IsNaN(a.x) || float.IsNaN(b.x)) continue;
            if (x < Math.Min(a.x, b.x) || x > Math.Max(a.x, b.x)) continue;
            float y0, y1;
            if (a.x == b.x)
            {
                y0 = Math.Min(a.y, b.y);
                y1 = Math.Max(a.y, b.y);
            }
            else y0 = y1 = a.y + (b.y - a.y) * ((x - a.x) / (b.x - a.x));
            low = Math.Min(low, y0);
            high = Math.Max(high, y1);
        }
        return low <= high;
    }
}
