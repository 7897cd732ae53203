/*
 * Outlines an ellipse graphic with one closed band of 60 segments, two triangles each, along the
 * inscribed ellipse.
 */
using Engine;
using Engine.Canvas;
using Engine.Rendering;

namespace PimoUI;

public sealed class EllipseOutline : ShapeOutline<EllipseGraphic>
{
    protected override void AddBands(List<UIVertex> verts, EllipseGraphic graphic, Rect r, Color c, int size, OutlineType type) =>
        GraphicUtil.AddEllipseOutline(verts, r, c, size, type, 0, 360);
}
