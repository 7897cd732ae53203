using Engine;
using Engine.Canvas;

namespace PimoUI;

/// <summary>A flat shape the canvas draws without a texture; <see cref="Type"/> None draws nothing.</summary>
public abstract class ShapeGraphic : Graphic
{
    [SerializeField] private FillType m_Type = FillType.Fill;

    public FillType Type
    {
        get => m_Type;
        set { if (m_Type != value) { m_Type = value; SetVerticesDirty(); } }
    }
}

/// <summary>A rectangle with rounded corners, drawn without a texture.</summary>
public sealed class RectangleGraphic : ShapeGraphic
{
    [SerializeField] private float m_Radius;

    public float Radius
    {
        get => m_Radius;
        set { if (m_Radius != value) { m_Radius = value; SetVerticesDirty(); } }
    }

    /// <summary>The corner radius as drawn: no more than half the width or the height.</summary>
    internal static float ClampRadius(float radius, Rect r) => Math.Min(radius, Math.Min(r.width / 2, r.height / 2));

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        var r = rectTransform.rect;
        vh.Clear();
        if (GraphicUtil.IsEmpty(r) || Type == FillType.None) return;
        var verts = ListPool<UIVertex>.Get();
        float radius = ClampRadius(m_Radius, r), d = 2 * radius;
        var c = color;
        GraphicUtil.AddEllipseFill(verts, new Rect(r.xMin, r.yMin, d, d), c, Type, 180, 90);
        GraphicUtil.AddEllipseFill(verts, new Rect(r.xMin, r.yMax - d, d, d), c, Type, 90, 90);
        GraphicUtil.AddEllipseFill(verts, new Rect(r.xMax - d, r.yMax - d, d, d), c, Type, 0, 90);
        GraphicUtil.AddEllipseFill(verts, new Rect(r.xMax - d, r.yMin, d, d), c, Type, 270, 90);
        GraphicUtil.AddRectFill(verts, new Rect(r.xMin, r.yMin + radius, radius, r.height - d), c, Type);
        GraphicUtil.AddRectFill(verts, new Rect(r.xMin + radius, r.yMin, r.width - d, r.height), c, Type);
        GraphicUtil.AddRectFill(verts, new Rect(r.xMax - radius, r.yMin + radius, radius, r.height - d), c, Type);
        GraphicUtil.SetTriangles(vh, verts);
        ListPool<UIVertex>.Put(verts);
    }
}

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
