/*
 * Composes the rounded rectangle from seven pieces that meet without overlapping, so a translucent
 * colour stays even: four quarter discs, a strip between the discs on the left and on the right,
 * and a full-height block in the middle. RectangleOutline reuses ClampRadius to follow the same
 * corners.
 */
using Engine;
using Engine.Canvas;

namespace PimoUI;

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
        // Cleared before the early return, so a shape that became empty or None loses its old
        // triangles.
        vh.Clear();
        if (GraphicUtil.IsEmpty(r) || Type == FillType.None) return;
        var verts = ListPool<UIVertex>.Get();
        // For a 100 by 40 rectangle a radius of 30 is cut to 20, so d is 40 and the side strips
        // have no height left.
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
