/*
 * Builds its mesh in a pooled vertex list, which SetTriangles copies out before the list goes
 * back; 360 degrees give 60 wedges.
 */
using Engine;
using Engine.Canvas;

namespace PimoUI;

/// <summary>The ellipse inscribed in the rectangle.</summary>
public sealed class EllipseGraphic : ShapeGraphic
{

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        var verts = ListPool<UIVertex>.Get();
        GraphicUtil.AddEllipseFill(verts, rectTransform.rect, color, Type, 0, 360);
        GraphicUtil.SetTriangles(vh, verts);
        ListPool<UIVertex>.Put(verts);
    }
}
