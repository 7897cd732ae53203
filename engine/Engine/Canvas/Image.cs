/*
 * Draws a rectangular picture on a canvas and reports its natural size to the layout. Source picks
 * what to show, the sprite before the texture, and both the mesh and the preferred sizes are built
 * from its answer. OnPopulateMesh then adds a plain coloured quad, a single textured quad, or up
 * to nine quads cut at the borders. Setters mark the vertices dirty, and a new sprite or texture
 * also marks the layout, since the preferred size depends on it.
 */
using Engine.Rendering;

namespace Engine.Canvas;

/// <summary>
/// A picture: a sprite, or a whole texture, tinted by the colour; with neither it is a plain rectangle of the
/// colour. Sliced images keep their borders (in sprite pixels: left, bottom, right, top) unscaled and stretch the
/// middle, for panels and buttons of any size.
/// </summary>
public sealed class Image : Graphic, ILayoutElement
{
    public enum Type { Simple, Sliced }

    [SerializeField] private Sprite? m_Sprite;
    [SerializeField] private Texture2D? m_Texture;
    [SerializeField] private Type m_Type = Type.Simple;
    [SerializeField] private Vector4 m_Border;
    [SerializeField] private bool m_PreserveAspect;
    [SerializeField] private bool m_FillCenter = true;
    [SerializeField] private float m_PixelsPerUnitMultiplier = 1f;

    public Sprite? sprite
    {
        get => m_Sprite;
        set { m_Sprite = value; SetVerticesDirty(); LayoutRebuilder.MarkLayoutForRebuild(rectTransform); }
    }

    /// <summary>A whole texture to show when there is no sprite.</summary>
    public Texture2D? texture
    {
        get => m_Texture;
        set { m_Texture = value; SetVerticesDirty(); LayoutRebuilder.MarkLayoutForRebuild(rectTransform); }
    }

    public Type type
    {
        get => m_Type;
        set { m_Type = value; SetVerticesDirty(); }
    }

    /// <summary>Slice borders in sprite pixels: left, bottom, right, top.</summary>
    public Vector4 border
    {
        get => m_Border;
        set { m_Border = value; SetVerticesDirty(); }
    }

    public bool preserveAspect
    {
        get => m_PreserveAspect;
        set { m_PreserveAspect = value; SetVerticesDirty(); }
    }

    public bool fillCenter
    {
        get => m_FillCenter;
        set { m_FillCenter = value; SetVerticesDirty(); }
    }

    /// <summary>Scales the slice borders (2 draws them twice as thick).</summary>
    public float pixelsPerUnitMultiplier
    {
        get => m_PixelsPerUnitMultiplier;
        set { m_PixelsPerUnitMultiplier = value; SetVerticesDirty(); }
    }

    /// <summary>
    /// With no picture the font's texture is bound, because OnPopulateMesh then takes its UV from
    /// that same font.
    /// </summary>
    public override Texture mainTexture => m_Sprite != null ? m_Sprite.texture : m_Texture != null ? m_Texture : Font.defaultFont.texture;

    private (Rect pixels, Texture2D? texture, float ppu) Source()
    {
        if (m_Sprite != null) return (m_Sprite.rect, m_Sprite.texture, m_Sprite.pixelsPerUnit);
        if (m_Texture != null) return (new Rect(0, 0, m_Texture.width, m_Texture.height), m_Texture, 100f);
        // A null texture tells the callers that there is no picture: the mesh becomes a plain
        // rectangle and the preferred size 0.
        return (default, null, 100f);
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        var (px, tex, ppu) = Source();
        Color32 c = color;
        var r = rectTransform.rect;
        if (tex == null)
        {
            // Both corners get the same UV, so the whole quad samples one point and shows just the
            // colour.
            var white = Font.defaultFont.whiteUv;
            vh.AddQuad(r.xMin, r.yMin, r.xMax, r.yMax, c, white, white);
            return;
        }
        var uv0 = new Vector2(px.xMin / tex.width, px.yMin / tex.height);
        var uv1 = new Vector2(px.xMax / tex.width, px.yMax / tex.height);
        // A sliced image without borders has nothing to cut, so it is drawn as a simple one. The
        // aspect is preserved on this path alone; nine-piece images fill their rectangle.
        if (m_Type == Type.Simple || m_Border == Vector4.zero)
        {
            if (m_PreserveAspect && px.height > 0 && r.height > 0)
            {
                float aspect = px.width / px.height;
                // The rectangle is wider than the picture, so the height stays and the width
                // shrinks. For an aspect of 2 in a 200 by 50 rectangle the width becomes 100, and
                // a pivot of 0.5 moves the left edge by half the spare 100.
                if (r.width / r.height > aspect)
                {
                    float w = r.height * aspect;
                    r = new Rect(r.x + (r.width - w) * rectTransform.pivot.x, r.y, w, r.height);
                }
                else
                {
                    float h = r.width / aspect;
                    r = new Rect(r.x, r.y + (r.height - h) * rectTransform.pivot.y, r.width, h);
                }
            }
            vh.AddQuad(r.xMin, r.yMin, r.xMax, r.yMax, c, uv0, uv1);
            return;
        }
        // Nine pieces: border widths in local units, squeezed evenly when the rectangle is smaller than both borders.
        float unit = 100f / ppu * m_PixelsPerUnitMultiplier;
        float left = m_Border.x / unit, bottom = m_Border.y / unit, right = m_Border.z / unit, top = m_Border.w / unit;
        // Borders adding up to 40 in a width of 20 are scaled by 0.5. The test for a sum above 0
        // keeps the division from meeting a zero.
        float sx = left + right > r.width && left + right > 0 ? r.width / (left + right) : 1f;
        float sy = bottom + top > r.height && bottom + top > 0 ? r.height / (bottom + top) : 1f;
        left *= sx; right *= sx; bottom *= sy; top *= sy;
        float[] xs = [r.xMin, r.xMin + left, r.xMax - right, r.xMax];
        float[] ys = [r.yMin, r.yMin + bottom, r.yMax - top, r.yMax];
        // These cuts use the unsqueezed borders, so a squeezed border still shows its full strip
        // of the picture. Entry i belongs to entry i of the positions.
        float[] us = [uv0.x, (px.xMin + m_Border.x) / tex.width, (px.xMax - m_Border.z) / tex.width, uv1.x];
        float[] vs = [uv0.y, (px.yMin + m_Border.y) / tex.height, (px.yMax - m_Border.w) / tex.height, uv1.y];
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 3; x++)
            {
                if (x == 1 && y == 1 && !m_FillCenter) continue;
                // A side without a border, or a middle squeezed away, leaves a piece with no area,
                // which needs no quad.
                if (xs[x + 1] <= xs[x] || ys[y + 1] <= ys[y]) continue;
                vh.AddQuad(xs[x], ys[y], xs[x + 1], ys[y + 1], c, new Vector2(us[x], vs[y]), new Vector2(us[x + 1], vs[y + 1]));
            }
    }

    /// <summary>Sizes the rectangle to the picture's own size.</summary>
    public void SetNativeSize()
    {
        var rt = rectTransform;
        rt.SetSizeWithCurrentAnchors(0, preferredWidth);
        rt.SetSizeWithCurrentAnchors(1, preferredHeight);
    }

    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }
    public float minWidth => 0f;
    public float minHeight => 0f;
    /// <summary>
    /// A sprite 200 pixels wide at 50 pixels per unit asks for 400; a bare texture, taken at 100,
    /// asks for its pixel width.
    /// </summary>
    public float preferredWidth => Source() is { texture: not null } s ? s.pixels.width * 100f / s.ppu : 0f;
    public float preferredHeight => Source() is { texture: not null } s ? s.pixels.height * 100f / s.ppu : 0f;
    /// <summary>
    /// Negative means no value given, so LayoutUtility passes on to the object's other elements.
    /// </summary>
    public float flexibleWidth => -1f;
    public float flexibleHeight => -1f;
    public int layoutPriority => 0;
}
