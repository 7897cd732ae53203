using Engine;
using Engine.Canvas;
using Engine.Rendering;

namespace PimoUI;

/// <summary>The shared part of the outlines: a coloured band along the edge of the graphic on the same object.</summary>
public abstract class ShapeOutline<TGraphic> : ScriptComponent, IMeshModifier where TGraphic : Graphic
{
    [SerializeField] private Color m_Color = Color.black;
    [SerializeField] private int m_Size = 1;
    [SerializeField] private OutlineType m_Type = OutlineType.Outer;

    private TGraphic? m_Graphic;

    public TGraphic? Graphic
    {
        get
        {
            if (m_Graphic == null) m_Graphic = GetComponent<TGraphic>();
            return m_Graphic;
        }
    }

    public Color Color
    {
        get => m_Color;
        set { if (m_Color != value) { m_Color = value; Graphic?.SetVerticesDirty(); } }
    }

    public int Size
    {
        get => m_Size;
        set { if (m_Size != value) { m_Size = value; Graphic?.SetVerticesDirty(); } }
    }

    public OutlineType Type
    {
        get => m_Type;
        set { if (m_Type != value) { m_Type = value; Graphic?.SetVerticesDirty(); } }
    }

    protected override void OnEnable() => Graphic?.SetVerticesDirty();

    protected override void OnDisable() => Graphic?.SetVerticesDirty();

    public void ModifyMesh(VertexHelper vh)
    {
        var graphic = Graphic;
        if (graphic is null || m_Type == OutlineType.None) return;
        var rect = graphic.rectTransform.rect;
        if (GraphicUtil.IsEmpty(rect)) return;
        var verts = ListPool<UIVertex>.Get();
        GraphicUtil.GetTriangles(vh, verts);
        AddBands(verts, graphic, rect, m_Color, m_Size, m_Type);
        GraphicUtil.SetTriangles(vh, verts);
        ListPool<UIVertex>.Put(verts);
    }

    protected abstract void AddBands(List<UIVertex> verts, TGraphic graphic, Rect r, Color c, int size, OutlineType type);
}

public sealed class RectangleOutline : ShapeOutline<RectangleGraphic>
{
    protected override void AddBands(List<UIVertex> verts, RectangleGraphic graphic, Rect r, Color c, int size, OutlineType type)
    {
        float radius = RectangleGraphic.ClampRadius(graphic.Radius, r), d = 2 * radius;
        GraphicUtil.AddEllipseOutline(verts, new Rect(r.xMin, r.yMin, d, d), c, size, type, 180, 90);
        GraphicUtil.AddEllipseOutline(verts, new Rect(r.xMin, r.yMax - d, d, d), c, size, type, 90, 90);
        GraphicUtil.AddEllipseOutline(verts, new Rect(r.xMax - d, r.yMax - d, d, d), c, size, type, 0, 90);
        GraphicUtil.AddEllipseOutline(verts, new Rect(r.xMax - d, r.yMin, d, d), c, size, type, 270, 90);
        var sides = new Rect(r.xMin, r.yMin + radius, r.width, r.height - d);
        GraphicUtil.AddRectOutline(verts, sides, c, size, type, EdgeType.Left);
        GraphicUtil.AddRectOutline(verts, sides, c, size, type, EdgeType.Right);
        var ends = new Rect(r.xMin + radius, r.yMin, r.width - d, r.height);
        GraphicUtil.AddRectOutline(verts, ends, c, size, type, EdgeType.Top);
        GraphicUtil.AddRectOutline(verts, ends, c, size, type, EdgeType.Bottom);
    }
}

public sealed class EllipseOutline : ShapeOutline<EllipseGraphic>
{
    protected override void AddBands(List<UIVertex> verts, EllipseGraphic graphic, Rect r, Color c, int size, OutlineType type) =>
        GraphicUtil.AddEllipseOutline(verts, r, c, size, type, 0, 360);
}

public sealed class CapsuleOutline : ShapeOutline<CapsuleGraphic>
{
    protected override void AddBands(List<UIVertex> verts, CapsuleGraphic graphic, Rect r, Color c, int size, OutlineType type)
    {
        var (first, middle, second, tall) = CapsuleGraphic.Parts(r);
        if (tall)
        {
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

public static class CanvasExtentions
{
    /// <summary>The element's rectangle on screen, origin top-left and y downwards (the GUI's convention).</summary>
    public static Rect GetScreenRect(this Canvas canvas, RectTransform rectTransform)
    {
        var corners = new Vector3[4];
        rectTransform.GetWorldCorners(corners);
        var root = canvas.rootCanvas;
        Camera? camera = root.renderMode == RenderMode.ScreenSpaceOverlay ? null : root.worldCamera ?? Camera.main;
        Vector2 Project(Vector3 p)
        {
            var s = camera is null ? p : camera.WorldToScreenPoint(p);
            return new Vector2(s.x, Screen.height - s.y);
        }
        var topLeft = Project(corners[1]);
        var bottomRight = Project(corners[3]);
        return new Rect(topLeft, bottomRight - topLeft);
    }
}
