/*
 * Outlines a capsule with two half-ellipse bands and two straight ones. It takes its boxes from
 * CapsuleGraphic.Parts, the same split the fill uses, so band and fill share their edges.
 */
using Engine;
using Engine.Canvas;
using Engine.Rendering;

namespace PimoUI;

public sealed class CapsuleOutline : ShapeOutline<CapsuleGraphic>
{
    protected override void AddBands(List<UIVertex> verts, CapsuleGraphic graphic, Rect r, Color c, int size, OutlineType type)
    {
        // A 100 by 40 rectangle at the origin gives end boxes at x 0 and 60, each 40 wide, and a
        // middle from 20 to 80.
        var (first, middle, second, tall) = CapsuleGraphic.Parts(r);
        if (tall)
        {
            // For a tall capsule first is the upper box, so its arc runs 0 to 180 over the top; in
            // the wide case first is the left box and starts at 90.
            GraphicUtil.AddEllipseOutline(verts, first, c, size, type, 0, 180);
            GraphicUtil.AddRectOutline(verts, middle, c, size, type, EdgeType.Left);
            GraphicUtil.AddEllipseOutline(verts, second, c, size, type, 180, 180);
            GraphicUtil.AddRectOutline(verts, middle, c, size, type, EdgeType.Right);
        }
        else
        {
            GraphicUtil.AddRectOutline(verts, middle, c, size, type, EdgeType.Top);
            GraphicUtil.AddEllipseOutline(verts, first, c, size, type, 90, 180);
            GraphicUtil.AddRectOutline(verts, middle, c, size, type, EdgeType.Bottom);
            GraphicUtil.AddEllipseOutline(verts, second, c, size, type, 270, 180);
        }
    }
}
