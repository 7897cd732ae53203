/*
 * Shows a mesh as a canvas graphic. OnPopulateMesh fills two cached lists when they are empty:
 * GetScale works on the mesh's own bounds, GetOffset on the scaled bounds, and FillVertices and
 * FillIndices apply the result. Later calls replay the lists into the vertex helper. The property
 * setters empty the cache and mark the vertices dirty through Changed. The layout methods work
 * apart from the cache, from the mesh's bounds and the pixels per unit.
 */
using Engine;
using Engine.Canvas;
using Engine.Rendering;

namespace PimoUI;

public enum MeshGraphicScaleMode
{
    None = 0,
    AspectFill = 1,
    AspectFit = 2,
    Fill = 3,
    FillHorizontal = 4,
    FillVertical = 5,
}

/// <summary>
/// None places the mesh's own origin at the rectangle's centre; the other modes align the scaled
/// bounds, wherever the origin lies in them.
/// </summary>
public enum MeshGraphicAlignMode
{
    None = 0,
    UpperLeft = 1,
    UpperCenter = 2,
    UpperRight = 3,
    MiddleLeft = 4,
    MiddleCenter = 5,
    MiddleRight = 6,
    LowerLeft = 7,
    LowerCenter = 8,
    LowerRight = 9,
}

public enum MeshGraphicColorMode
{
    Color = 0,
    VertexColor = 1,
}

/// <summary>
/// Draws a 2D mesh inside its rectangle, scaled and aligned by the chosen modes, and reports the mesh's size
/// to layout. The generated geometry is cached: a new rectangle size or colour is picked up only after
/// <see cref="RebuildMesh"/> or a property change.
/// </summary>
public sealed class MeshGraphic : Graphic, ILayoutElement
{
    [SerializeField] private Mesh? m_Mesh;
    /// <summary>
    /// Canvas units per mesh unit. While it is 0, the preferred size comes out as 0 and ScaleMode
    /// None shrinks the mesh to a point.
    /// </summary>
    [SerializeField] private int m_PixelsPerUnit;
    [SerializeField] private MeshGraphicColorMode m_ColorMode;
    [SerializeField] private MeshGraphicAlignMode m_AlignMode;
    [SerializeField] private MeshGraphicScaleMode m_ScaleMode;

    /// <summary>
    /// Both lists are rented from the shared pools for the component's lifetime and handed back in
    /// OnDestroy.
    /// </summary>
    private List<int>? m_CachedIndices = ListPool<int>.Get();
    private List<UIVertex>? m_CachedVertices = ListPool<UIVertex>.Get();

    public Mesh? Mesh
    {
        get => m_Mesh;
        // Compares references only: after editing the same mesh in place, call RebuildMesh and
        // mark the vertices dirty.
        set { if (!ReferenceEquals(m_Mesh, value)) { m_Mesh = value; Changed(); } }
    }

    public int PixelsPerUnit
    {
        get => m_PixelsPerUnit;
        set { if (m_PixelsPerUnit != value) { m_PixelsPerUnit = value; Changed(); } }
    }

    public MeshGraphicColorMode ColorMode
    {
        get => m_ColorMode;
        set { if (m_ColorMode != value) { m_ColorMode = value; Changed(); } }
    }

    public MeshGraphicAlignMode AlignMode
    {
        get => m_AlignMode;
        set { if (m_AlignMode != value) { m_AlignMode = value; Changed(); } }
    }

    public MeshGraphicScaleMode ScaleMode
    {
        get => m_ScaleMode;
        set { if (m_ScaleMode != value) { m_ScaleMode = value; Changed(); } }
    }

    /// <summary>A plain mesh draws in its colours; a material with a texture shows it through the mesh's uv.</summary>
    public override Texture mainTexture => material?.mainTexture ?? Font.defaultFont.texture;

    /// <summary>
    /// Both steps are needed: marking dirty alone would replay the old lists, and emptying them
    /// alone requests no redraw.
    /// </summary>
    private void Changed()
    {
        RebuildMesh();
        SetVerticesDirty();
    }

    /// <summary>
    /// Only empties the lists; the geometry is made again in the next OnPopulateMesh.
    /// </summary>
    public void RebuildMesh()
    {
        m_CachedIndices?.Clear();
        m_CachedVertices?.Clear();
    }

    /// <summary>
    /// Both lists must hold something, so a mesh without triangles never counts as cached and is
    /// generated on each populate.
    /// </summary>
    public bool HasValidCache => m_CachedIndices is { Count: > 0 } && m_CachedVertices is { Count: > 0 };

    internal IReadOnlyList<UIVertex> CachedVertices => m_CachedVertices ?? (IReadOnlyList<UIVertex>)Array.Empty<UIVertex>();

    protected override void Awake() => RebuildMesh();

    protected override void OnDestroy()
    {
        if (m_CachedIndices is not null) ListPool<int>.Put(m_CachedIndices);
        if (m_CachedVertices is not null) ListPool<UIVertex>.Put(m_CachedVertices);
        // After Put the pool may lend these lists to another user, so the references are dropped;
        // OnPopulateMesh and RebuildMesh accept null.
        m_CachedIndices = null;
        m_CachedVertices = null;
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        // The helper is already cleared here, so a missing or unreadable mesh draws nothing
        // instead of its previous geometry.
        if (m_Mesh == null || !m_Mesh.isReadable || m_CachedVertices is null || m_CachedIndices is null) return;
        if (!HasValidCache)
        {
            var b = m_Mesh.bounds;
            var s = GetScale(b);
            var scaled = new Bounds();
            // The offset has to be computed from the bounds after scaling, because the vertices
            // are scaled first and then moved. Depth is flattened to 0.
            scaled.SetMinMax(new Vector3(b.min.x * s.x, b.min.y * s.y, 0), new Vector3(b.max.x * s.x, b.max.y * s.y, 0));
            var o = GetOffset(scaled);
            FillVertices(m_CachedVertices, s, o);
            FillIndices(m_CachedIndices);
        }
        foreach (var v in m_CachedVertices) vh.AddVert(v);
        for (int i = 0; i + 2 < m_CachedIndices.Count; i += 3)
            vh.AddTriangle(m_CachedIndices[i], m_CachedIndices[i + 1], m_CachedIndices[i + 2]);
    }

    /// <summary>
    /// For a 200 by 100 rectangle and a 2 by 2 mesh the ratios are 100 and 50. AspectFill takes 100
    /// and overflows vertically, AspectFit takes 50 and leaves room at the sides, and Fill
    /// stretches by (100, 50). The axis that FillHorizontal or FillVertical doesn't fit uses the
    /// pixels per unit.
    /// </summary>
    public Vector2 GetScale(Bounds meshBounds)
    {
        var r = rectTransform.rect;
        var z = meshBounds.size;
        float ppu = m_PixelsPerUnit;
        return m_ScaleMode switch
        {
            MeshGraphicScaleMode.None => new Vector2(ppu, ppu),
            MeshGraphicScaleMode.AspectFill => Vector2.one * Math.Max(r.width / z.x, r.height / z.y),
            MeshGraphicScaleMode.AspectFit => Vector2.one * Math.Min(r.width / z.x, r.height / z.y),
            MeshGraphicScaleMode.Fill => new Vector2(r.width / z.x, r.height / z.y),
            MeshGraphicScaleMode.FillHorizontal => new Vector2(r.width / z.x, ppu),
            MeshGraphicScaleMode.FillVertical => new Vector2(ppu, r.height / z.y),
            _ => Vector2.one,
        };
    }

    /// <summary>
    /// Expects bounds that are already scaled. Here o centres them, and dx and dy are half the
    /// overflow, negative when the mesh is smaller. With a rectangle 200 wide centred on 0 and a
    /// mesh 100 wide, dx is -50, so the left modes shift by -50 and the mesh spans -100 to 0.
    /// MiddleCenter takes the default branch.
    /// </summary>
    public Vector2 GetOffset(Bounds meshBounds)
    {
        var r = rectTransform.rect;
        var o = r.center - new Vector2(meshBounds.center.x, meshBounds.center.y);
        float dx = (meshBounds.size.x - r.width) / 2, dy = (meshBounds.size.y - r.height) / 2;
        return m_AlignMode switch
        {
            MeshGraphicAlignMode.None => r.center,
            MeshGraphicAlignMode.UpperLeft => new Vector2(o.x + dx, o.y - dy),
            MeshGraphicAlignMode.UpperCenter => new Vector2(o.x, o.y - dy),
            MeshGraphicAlignMode.UpperRight => new Vector2(o.x - dx, o.y - dy),
            MeshGraphicAlignMode.MiddleLeft => new Vector2(o.x + dx, o.y),
            MeshGraphicAlignMode.MiddleRight => new Vector2(o.x - dx, o.y),
            MeshGraphicAlignMode.LowerLeft => new Vector2(o.x + dx, o.y + dy),
            MeshGraphicAlignMode.LowerCenter => new Vector2(o.x, o.y + dy),
            MeshGraphicAlignMode.LowerRight => new Vector2(o.x - dx, o.y + dy),
            _ => o,
        };
    }

    /// <summary>
    /// Writes one output vertex per mesh vertex in the same order, which the indices from
    /// FillIndices rely on. Skipping one would shift the triangles.
    /// </summary>
    public void FillVertices(List<UIVertex> output, Vector2 scale, Vector2 offset)
    {
        output.Clear();
        if (m_Mesh == null) return;
        var positions = m_Mesh.vertices;
        var colors = m_Mesh.colors;
        var uv = m_Mesh.uv;
        Color32 own = color;
        var white = Font.defaultFont.whiteUv;
        for (int i = 0; i < positions.Length; i++)
        {
            var p = positions[i];
            // In VertexColor mode, vertices beyond the end of the mesh's colour array fall back to
            // the graphic's own colour.
            Color32 c = m_ColorMode == MeshGraphicColorMode.VertexColor
                ? (i < colors.Length ? (Color32)colors[i] : own)
                : own;
            // Without a uv channel the vertex keeps the canvas's plain-colour texel.
            var tex = uv.Length == 0 ? white : i < uv.Length ? uv[i] : Vector2.zero;
            output.Add(new UIVertex(new Vector3(offset.x + scale.x * p.x, offset.y + scale.y * p.y, 0), c, tex));
        }
    }

    public void FillIndices(List<int> output)
    {
        output.Clear();
        if (m_Mesh != null) output.AddRange(m_Mesh.triangles);
    }

    public float minWidth { get; set; } = -1;
    public float preferredWidth { get; set; } = -1;
    public float flexibleWidth { get; set; } = 1;
    public float minHeight { get; set; } = -1;
    public float preferredHeight { get; set; } = -1;
    public float flexibleHeight { get; set; } = 1;
    public int layoutPriority { get; set; }

    /// <summary>
    /// Recomputes the widths from scratch, so values assigned from outside last only until the next
    /// call. A mesh 2 wide at 50 pixels per unit prefers 100; without a mesh or width the
    /// preference stays -1. ScaleMode None also makes it the minimum, since the mesh can't shrink
    /// to fit.
    /// </summary>
    public void CalculateLayoutInputHorizontal()
    {
        minWidth = -1;
        flexibleWidth = 1;
        preferredWidth = -1;
        if (m_Mesh != null && m_Mesh.bounds.size.x > 0) preferredWidth = m_Mesh.bounds.size.x * m_PixelsPerUnit;
        if (m_ScaleMode == MeshGraphicScaleMode.None) minWidth = preferredWidth;
    }

    /// <summary>
    /// Follows the same rules for the height, from the bounds' y size.
    /// </summary>
    public void CalculateLayoutInputVertical()
    {
        minHeight = -1;
        flexibleHeight = 1;
        preferredHeight = -1;
        if (m_Mesh != null && m_Mesh.bounds.size.y > 0) preferredHeight = m_Mesh.bounds.size.y * m_PixelsPerUnit;
        if (m_ScaleMode == MeshGraphicScaleMode.None) minHeight = preferredHeight;
    }

    /// <summary>Sizes the rectangle to the mesh at its pixels per unit.</summary>
    public void ResizeRectTransformToBounds()
    {
        Debug.Log($"Resizing {sceneObject.name} to its mesh's bounds");
        if (m_Mesh == null || transform is not RectTransform rt) return;
        var size = m_Mesh.bounds.size;
        // A sizeDelta is relative to the distance between the anchors, so it equals the
        // rectangle's size only where the anchors coincide.
        rt.sizeDelta = new Vector2(size.x * m_PixelsPerUnit, size.y * m_PixelsPerUnit);
    }
}
