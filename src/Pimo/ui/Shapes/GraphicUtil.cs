/*
 * Turns rectangles and elliptical arcs into coloured triangles for the shape graphics and their
 * outlines. The Add methods append to a list the caller owns and never clear it, so a shape is
 * composed by several calls on one list. SetTriangles then moves the finished list into the
 * canvas's vertex helper, and GetTriangles reads a helper back into a list. No state is kept
 * between calls.
 */
using Engine;
using Engine.Canvas;

namespace PimoUI;

/// <summary>
/// With None the fill methods return before adding a vertex.
/// </summary>
public enum FillType
{
    None = 0,
    Fill = 1,
}

/// <summary>
/// Chooses the side of the shape's edge the band lies on: Outer grows outwards from it and Inner
/// eats into the shape, while None adds nothing.
/// </summary>
public enum OutlineType
{
    None = 0,
    Outer = 1,
    Inner = 2,
}

public enum EdgeType
{
    Top = 0,
    Left = 1,
    Bottom = 2,
    Right = 3,
}

/// <summary>
/// Tessellates flat shapes for canvas graphics as triangle lists (every three vertices one triangle):
/// rectangles, arcs of inscribed ellipses and bands along their edges. Angles are whole degrees,
/// counter-clockwise from +x; arcs are cut into wedges of 6 degrees.
/// </summary>
public static class GraphicUtil
{
    private const float DegToRad = 0.017453292f;

    /// <summary>A plain-coloured canvas vertex (its uv is the canvas's white texel).</summary>
    internal static UIVertex Vertex(float x, float y, Color32 color) =>
        new(new Vector3(x, y, 0), color, Font.defaultFont.whiteUv);

    /// <summary>
    /// Tests the diagonal, not the area: 0.6 by 0.6 (diagonal about 0.85) counts as empty, but 0 by
    /// 5 does not and yields triangles without area.
    /// </summary>
    public static bool IsEmpty(Rect rect) => rect.size.magnitude < 1f;

    private static void Add(List<UIVertex> verts, Color32 c, Vector2 a, Vector2 b, Vector2 d)
    {
        verts.Add(Vertex(a.x, a.y, c));
        verts.Add(Vertex(b.x, b.y, c));
        verts.Add(Vertex(d.x, d.y, c));
    }

    public static void AddRectFill(List<UIVertex> verts, Rect rect, Color color, FillType fillType)
    {
        if (IsEmpty(rect) || fillType == FillType.None) return;
        Color32 c = color;
        Add(verts, c, new(rect.xMin, rect.yMin), new(rect.xMin, rect.yMax), new(rect.xMax, rect.yMax));
        Add(verts, c, new(rect.xMax, rect.yMax), new(rect.xMax, rect.yMin), new(rect.xMin, rect.yMin));
    }

    /// <summary>
    /// Integer division sets the cut: 90 gives 15 wedges of 6 degrees and 360 gives 60. Keep
    /// lengths to multiples of 6 so that n times step lands exactly on the arc's end; below 6, n is
    /// 0 and nothing is drawn.
    /// </summary>
    private static void Wedges(int length, out int n, out int step)
    {
        n = length / 6;
        step = n == 0 ? 0 : length / n;
    }

    /// <summary>
    /// The angle is the ellipse's parameter, which equals the direction seen from the centre only
    /// on a circle or along the axes: half axes 20 and 10 at 45 degrees give about (14.1, 7.1).
    /// </summary>
    private static Vector2 On(Vector2 c, Vector2 axes, float degrees)
    {
        float t = degrees * DegToRad;
        return new Vector2(c.x + axes.x * MathF.Cos(t), c.y + axes.y * MathF.Sin(t));
    }

    /// <summary>
    /// Fans triangles out from the centre of the full box, so a partial arc fills a sector: offset
    /// 90 and length 180 fill the left half. The box passed is that of the whole ellipse, not of
    /// the visible part.
    /// </summary>
    public static void AddEllipseFill(List<UIVertex> verts, Rect rect, Color color, FillType fillType, int offset, int length)
    {
        if (IsEmpty(rect) || fillType == FillType.None || length == 0) return;
        Wedges(length, out int n, out int step);
        Color32 c = color;
        var centre = rect.center;
        var axes = new Vector2(rect.width / 2, rect.height / 2);
        var previous = On(centre, axes, offset);
        for (int k = 1; k <= n; k++)
        {
            var p = On(centre, axes, offset + k * step);
            Add(verts, c, centre, previous, p);
            // Neighbouring wedges reuse the same point, so no crack can open between them.
            previous = p;
        }
    }

    /// <summary>
    /// Adds a band along one side, exactly as long as that side; it doesn't extend round the
    /// corners.
    /// </summary>
    public static void AddRectOutline(List<UIVertex> verts, Rect rect, Color color, int size, OutlineType outlineType, EdgeType edgeType)
    {
        if (IsEmpty(rect) || outlineType == OutlineType.None) return;
        // Here o and i are signed distances outwards from the edge. For a top edge at y 40 and
        // size 3, Outer spans 40 to 43 and Inner spans 37 to 40; the left and bottom cases
        // subtract them because outwards is negative there.
        float o = outlineType == OutlineType.Outer ? size : 0;
        float i = outlineType == OutlineType.Inner ? -size : 0;
        Vector2 a, b, cc, d;
        switch (edgeType)
        {
            case EdgeType.Top:
                a = new(rect.xMin, rect.yMax + i); b = new(rect.xMin, rect.yMax + o);
                cc = new(rect.xMax, rect.yMax + o); d = new(rect.xMax, rect.yMax + i);
                break;
            case EdgeType.Left:
                a = new(rect.xMin - o, rect.yMin); b = new(rect.xMin - o, rect.yMax);
                cc = new(rect.xMin - i, rect.yMax); d = new(rect.xMin - i, rect.yMin);
                break;
            case EdgeType.Bottom:
                a = new(rect.xMin, rect.yMin - i); b = new(rect.xMin, rect.yMin - o);
                cc = new(rect.xMax, rect.yMin - o); d = new(rect.xMax, rect.yMin - i);
                break;
            case EdgeType.Right:
                a = new(rect.xMax + o, rect.yMin); b = new(rect.xMax + o, rect.yMax);
                cc = new(rect.xMax + i, rect.yMax); d = new(rect.xMax + i, rect.yMin);
                break;
            default:
                // An edge value outside the enum collapses to two triangles without area.
                a = b = cc = d = Vector2.zero;
                break;
        }
        Color32 c = color;
        Add(verts, c, a, b, cc);
        Add(verts, c, cc, d, a);
    }

    /// <summary>
    /// Walks two ellipses with a common centre in step and joins each pair of points by two
    /// triangles. One ellipse is the shape's own edge; the other has both half axes changed by
    /// size, longer for Outer and shorter for Inner.
    /// </summary>
    public static void AddEllipseOutline(List<UIVertex> verts, Rect rect, Color color, int size, OutlineType outlineType, int offset, int length)
    {
        if (IsEmpty(rect) || outlineType == OutlineType.None || length == 0) return;
        Wedges(length, out int n, out int step);
        Color32 c = color;
        var centre = rect.center;
        var half = new Vector2(rect.width / 2, rect.height / 2);
        var grow = new Vector2(size, size);
        Vector2 outer = outlineType == OutlineType.Outer ? half + grow : half;
        Vector2 inner = outlineType == OutlineType.Outer ? half : half - grow;
        var o0 = On(centre, outer, offset);
        var i0 = On(centre, inner, offset);
        for (int k = 1; k <= n; k++)
        {
            float angle = offset + k * step;
            var o1 = On(centre, outer, angle);
            var i1 = On(centre, inner, angle);
            Add(verts, c, i0, o0, o1);
            Add(verts, c, o1, i1, i0);
            o0 = o1;
            i0 = i1;
        }
    }

    /// <summary>Replaces a graphic's stream with a triangle list.</summary>
    internal static void SetTriangles(VertexHelper vh, List<UIVertex> verts)
    {
        vh.Clear();
        for (int i = 0; i < verts.Count; i++) vh.AddVert(verts[i]);
        // Stopping at i + 2 keeps the indices in range: one or two leftover vertices are added but
        // form no triangle.
        for (int i = 0; i + 2 < verts.Count; i += 3) vh.AddTriangle(i, i + 1, i + 2);
    }

    /// <summary>Reads a stream back as a triangle list (the shapes here write one vertex per triangle corner).</summary>
    internal static void GetTriangles(VertexHelper vh, List<UIVertex> verts)
    {
        // Vertices are appended, so pass an empty list to get just the helper's content.
        var v = default(UIVertex);
        for (int i = 0; i < vh.currentVertCount; i++)
        {
            vh.PopulateUIVertex(ref v, i);
            verts.Add(v);
        }
    }
}
