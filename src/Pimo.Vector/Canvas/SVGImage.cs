using Engine;
using Engine.Canvas;
using Engine.Hosting;
using Engine.Rendering;

namespace PimoVectorGraphics;

/// <summary>
/// A canvas graphic that draws a vector sprite with the sprite's own triangles and colours instead of a
/// textured quad, so tessellated art keeps its outline inside an interface layout. Without a sprite it draws a
/// plain quad in its colour.
/// </summary>
/// <remarks>
/// Canvas vertices carry one texture coordinate, so the atlas settings rows of gradient-filled sprites do not
/// reach the canvas: such a sprite is drawn with its atlas sampled at the fill coordinates, and a warning says
/// so once per sprite. Solid-coloured art (the common case for interface icons) draws exactly.
/// </remarks>
public sealed class SVGImage : Graphic
{
    [SerializeField] private VectorSprite? m_Sprite;
    [SerializeField] private bool m_PreserveAspect;

    private static readonly HashSet<VectorSprite> Warned = new(ReferenceEqualityComparer.Instance);

    static SVGImage() => EngineRuntime.RegisterReset(static () => Warned.Clear());

    public VectorSprite? sprite
    {
        get => m_Sprite;
        set
        {
            if (ReferenceEquals(m_Sprite, value)) return;
            m_Sprite = value;
            SetAllDirty();
        }
    }

    public bool preserveAspect
    {
        get => m_PreserveAspect;
        set
        {
            if (m_PreserveAspect == value) return;
            m_PreserveAspect = value;
            SetVerticesDirty();
        }
    }

    /// <summary>The sprite's atlas, else the material's texture, else the canvas's own (whose white texel plain art uses).</summary>
    public override Texture mainTexture =>
        m_Sprite != null && m_Sprite.texture != null ? m_Sprite.texture
        : m_Sprite == null && material?.mainTexture is { } t ? t
        : Font.defaultFont.texture;

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var r = rectTransform.rect;
        if (m_Sprite == null)
        {
            Color32 c = color;
            var white = Font.defaultFont.whiteUv;
            vh.AddUIVertexQuad(new UIVertex(new Vector3(r.x, r.y, 0), c, white), new UIVertex(new Vector3(r.x, r.yMax, 0), c, white),
                new UIVertex(new Vector3(r.xMax, r.yMax, 0), c, white), new UIVertex(new Vector3(r.xMax, r.y, 0), c, white));
            return;
        }
        GenerateSprite(vh, r);
    }

    private void GenerateSprite(VertexHelper vh, Rect r)
    {
        var s = m_Sprite!;
        var size = s.rect.size;
        var spritePivot = s.pivot;
        var rectPivot = rectTransform.pivot;
        var d = GetDrawingDimensions(m_PreserveAspect, r);
        var b = s.bounds.size;
        var vertices = s.vertices;
        var colors = s.colors;
        var uv = s.uv;
        if (s.uv2 is not null && s.texture != null && Warned.Add(s))
            Debug.LogWarning($"SVGImage: the gradients of '{s.name}' need their atlas settings, which canvas vertices do not carry; they are drawn flat.", this);
        var white = Font.defaultFont.whiteUv;
        Color own = color;
        for (int i = 0; i < vertices.Length; i++)
        {
            var v = vertices[i];
            float x = d.x * (v.x / b.x) - (rectPivot.x - spritePivot.x / size.x) * d.x;
            float y = d.y * (v.y / b.y) - (rectPivot.y - spritePivot.y / size.y) * d.y;
            Color c = colors is null ? own : own * (Color)colors[i];
            var tex = uv is not null && s.texture != null ? uv[i] : white;
            vh.AddVert(new Vector3(x, y, 0), c, tex);
        }
        var triangles = s.triangles;
        for (int i = 0; i + 2 < triangles.Length; i += 3) vh.AddTriangle(triangles[i], triangles[i + 1], triangles[i + 2]);
    }

    /// <summary>The rectangle's size, narrowed to the sprite's aspect when asked (no re-centring).</summary>
    private Vector2 GetDrawingDimensions(bool keepAspect, Rect r)
    {
        var d = r.size;
        var size = m_Sprite!.rect.size;
        if (keepAspect && size.x != 0 && size.y != 0)
        {
            float a = size.x / size.y;
            if (a <= r.width / r.height) d.x = a * d.y;
            else d.y = d.x / a;
        }
        return d;
    }
}
