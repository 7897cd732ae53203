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
