using Engine;
using Engine.Canvas;

namespace PimoUI;

/// <summary>A pill: a rectangle with half discs on its two short ends.</summary>
public sealed class CapsuleGraphic : ShapeGraphic
{

    /// <summary>The two end boxes and the middle rectangle of a capsule on <paramref name="r"/>.</summary>
    internal static (Rect first, Rect middle, Rect second, bool tall) Parts(Rect r)
    {
        float w = r.width, h = r.height;
        if (h > w)
            return (new Rect(r.xMin, r.yMax - w, w, w), new Rect(r.xMin, r.yMin + w / 2, w, h - w), new Rect(r.xMin, r.yMin, w, w), true);
        return (new Rect(r.xMin, r.yMin, h, h), new Rect(r.xMin + h / 2, r.yMin, w - h, h), new Rect(r.xMax - h, r.yMin, h, h), false);
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        var verts = ListPool<UIVertex>.Get();
        var (first, middle, second, tall) = Parts(rectTransform.rect);
        var c = color;
        GraphicUtil.AddEllipseFill(verts, first, c, Type, tall ? 0 : 90, 180);
        GraphicUtil.AddRectFill(verts, middle, c, Type);
        GraphicUtil.AddEllipseFill(verts, second, c, Type, tall ? 180 : 270, 180);
        GraphicUtil.SetTriangles(vh, verts);
        ListPool<UIVertex>.Put(verts);
    }
}
