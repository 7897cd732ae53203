/*
 * Outlines a rounded rectangle with four quarter bands at the corners and four straight ones
 * between them. The radius is clamped as in RectangleGraphic, so the bands start and end where the
 * fill's corners do.
 */
using Engine;
using Engine.Canvas;
using Engine.Rendering;

namespace PimoUI;

public sealed class RectangleOutline : ShapeOutline<RectangleGraphic>
{
    protected override void AddBands(List<UIVertex> verts, RectangleGraphic graphic, Rect r, Color c, int size, OutlineType type)
    {
        float radius = RectangleGraphic.ClampRadius(graphic.Radius, r), d = 2 * radius;
        GraphicUtil.AddEllipseOutline(verts, new Rect(r.xMin, r.yMin, d, d), c, size, type, 180, 90);
        GraphicUtil.AddEllipseOutline(verts, new Rect(r.xMin, r.yMax - d, d, d), c, size, type, 90, 90);
        GraphicUtil.AddEllipseOutline(verts, new Rect(r.xMax - d, r.yMax - d, d, d), c, size, type, 0, 90);
        GraphicUtil.AddEllipseOutline(verts, new Rect(r.xMax - d, r.yMin, d, d), c, size, type, 270, 90);
        // Leaves out the corners' height: 100 by 40 with radius 10 gives sides from y 10 to 30,
        // and ends below runs from x 10 to 90.
        var sides = new Rect(r.xMin, r.yMin + radius, r.width, r.height - d);
        GraphicUtil.AddRectOutline(verts, sides, c, size, type, EdgeType.Left);
        GraphicUtil.AddRectOutline(verts, sides, c, size, type, EdgeType.Right);
        var ends = new Rect(r.xMin + radius, r.yMin, r.width - d, r.height);
        GraphicUtil.AddRectOutline(verts, ends, c, size, type, EdgeType.Top);
        GraphicUtil.AddRectOutline(verts, ends, c, size, type, EdgeType.Bottom);
    }
}
