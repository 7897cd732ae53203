using Clipper2Lib;
using Engine;
using PimoPolygon;

namespace PimoVectorGraphics;

/// <summary>
/// The clip regions a scene walk is inside, innermost on top, in world fixed point (<see cref="VectorClip"/>'s grid).
/// Each tessellation of a scene makes its own, so walks on different threads never share one; one stack serves one
/// thread at a time.
/// </summary>
public sealed class ClipStack
{
    private readonly Stack<PolygonList> _regions = new();

    /// <summary>Pushes the region covered (non-zero) by the outlines, mapped by <paramref name="transform"/>.</summary>
    public void PushClip(List<Vector2[]> clipper, Matrix2D transform)
    {
        var region = new PolygonList(clipper.Count);
        foreach (var outline in clipper)
        {
            var polygon = new Polygon(outline.Length);
            foreach (var v in outline) polygon.Add(VectorClip.ToIntPoint(transform.MultiplyPoint(v)));
            region.Add(polygon);
        }
        _regions.Push(region);
    }

    /// <exception cref="InvalidOperationException">Nothing is pushed.</exception>
    public void PopClip() => _regions.Pop();

    /// <summary>How many regions are pushed.</summary>
    public int Count => _regions.Count;

    /// <summary>
    /// The box, in the frame that <paramref name="transform"/> maps to world space, that holds all that the clip
    /// regions on the stack let show; null when nothing clips or the frame cannot be mapped back.
    /// </summary>
    public Rect? ClipBoundsIn(Matrix2D transform)
    {
        if (_regions.Count == 0) return null;
        long x0 = long.MinValue, y0 = long.MinValue, x1 = long.MaxValue, y1 = long.MaxValue;
        foreach (var region in _regions)
        {
            long rx0 = long.MaxValue, ry0 = long.MaxValue, rx1 = long.MinValue, ry1 = long.MinValue;
            foreach (var outline in region)
                foreach (var p in outline)
                {
                    rx0 = Math.Min(rx0, p.X); rx1 = Math.Max(rx1, p.X);
                    ry0 = Math.Min(ry0, p.Y); ry1 = Math.Max(ry1, p.Y);
                }
            x0 = Math.Max(x0, rx0); y0 = Math.Max(y0, ry0);
            x1 = Math.Min(x1, rx1); y1 = Math.Min(y1, ry1);
        }
        if (x0 > x1 || y0 > y1) return null;
        var inverse = transform.Inverse();
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var (x, y) in new[] { (x0, y0), (x1, y0), (x1, y1), (x0, y1) })
        {
            var p = inverse.MultiplyPoint(new Vector2(x * VectorClip.k_InverseClipperScale, y * VectorClip.k_InverseClipperScale));
            minX = Math.Min(minX, p.x); maxX = Math.Max(maxX, p.x);
            minY = Math.Min(minY, p.y); maxY = Math.Max(maxY, p.y);
        }
        if (!(float.IsFinite(minX) && float.IsFinite(minY) && float.IsFinite(maxX) && float.IsFinite(maxY))) return null;
        return Rect.MinMaxRect(minX, minY, maxX, maxY);
    }

    /// <summary>The regions now pushed, innermost first: what a geometry met here is to be clipped by.</summary>
    public PolygonList[] Snapshot() => _regions.ToArray();

    /// <summary>
    /// Intersects the geometry with every region on the stack, in place; afterwards its polygons are in
    /// world space and its transform is identity. An empty stack, or rectangles that hold all of its
    /// triangles (the document's viewport, mostly), leave it untouched.
    /// </summary>
    public void ClipGeometry(Geometry geom) => ClipGeometry(geom, _regions);

    /// <summary>As <see cref="ClipGeometry(Geometry)"/>, with the regions of a <see cref="Snapshot"/>.</summary>
    public static void ClipGeometry(Geometry geom, IEnumerable<PolygonList> regions)
    {
        foreach (var region in regions)
        {
            if (VectorClip.HoldsTriangles(region, geom)) continue;
            var engine = VectorClip.ClipEngine;
            engine.Clear();
            engine.AddSubject(PimoClipper.ToPaths(VectorClip.GetTransformedPolygons(geom)));
            engine.AddClip(PimoClipper.ToPaths(region));
            var result = new Paths64();
            engine.Execute(ClipType.Intersection, Clipper2Lib.FillRule.NonZero, result);
            engine.Clear();
            var list = new PolygonList(result.Count);
            foreach (var path in result) list.Add(PimoClipper.FromPath(path));
            geom.PolygonList = list;
            geom.WorldTransform = Matrix2D.identity;
        }
    }
}
