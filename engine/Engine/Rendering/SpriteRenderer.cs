/*
 * Turns sprites and polylines into meshes and hands them to the renderer as draw items. A Sprite
 * is a fixed rectangle of a texture, checked once in Create; SpriteRenderer builds a four-corner
 * quad from it, and LineRenderer builds a strip of quads from its points. Both renderers own one
 * mesh and a _dirty flag: setters and deserialisation only raise the flag, and the next read of
 * quad or strip calls Rebuild. CollectDraws reads the mesh through that property, so many changes
 * between two draws cost one rebuild. Code that changes a serialized field directly must raise
 * _dirty too, or the old mesh stays in use.
 */
namespace Engine.Rendering;

/// <summary>A rectangle of a texture with a pivot, drawn at a size of pixels / <see cref="pixelsPerUnit"/>.</summary>
public sealed class Sprite : EngineObject
{
    /// <summary>
    /// Private, so each sprite has passed the checks in Create. The pivot arrives here already in
    /// pixels, not normalised.
    /// </summary>
    private Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit)
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit;
        name = texture.name;
    }

    public Texture2D texture { get; }

    /// <summary>The area of the texture in pixels (bottom-left origin).</summary>
    public Rect rect { get; }

    /// <summary>The pivot in pixels from the rect's bottom-left corner.</summary>
    public Vector2 pivot { get; }

    public float pixelsPerUnit { get; }

    /// <summary>Local bounds of the sprite's quad.</summary>
    public Bounds bounds
    {
        get
        {
            var size = new Vector3(rect.width / pixelsPerUnit, rect.height / pixelsPerUnit, 0f);
            // The pivot is the local origin, so the centre is its distance from the rectangle's
            // middle. A 200 × 100 rectangle at 100 pixels per unit measures 2 × 1; a pivot of (0,
            // 0) puts the centre at (1, 0.5), a pivot of (100, 50) at (0, 0).
            var centre = new Vector3((rect.width * 0.5f - pivot.x) / pixelsPerUnit, (rect.height * 0.5f - pivot.y) / pixelsPerUnit, 0f);
            return new Bounds(centre, size);
        }
    }

    /// <summary>
    /// A sprite over a rectangle of a texture. <paramref name="pivot"/> is normalised over the rectangle
    /// ((0.5, 0.5) is its centre).
    /// </summary>
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (pixelsPerUnit <= 0) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), "Pixels per unit must be positive.");
        // An empty rectangle is refused, while one that ends exactly on the texture's right or top
        // edge is accepted. The pivot is not limited to the rectangle.
        if (rect.width <= 0 || rect.height <= 0 || rect.x < 0 || rect.y < 0 || rect.xMax > texture.width || rect.yMax > texture.height)
            throw new ArgumentOutOfRangeException(nameof(rect), $"Sprite rectangle {rect} is not inside the {texture.width}x{texture.height} texture.");
        return new Sprite(texture, rect, new Vector2(pivot.x * rect.width, pivot.y * rect.height), pixelsPerUnit);
    }
}

/// <summary>Draws a sprite as a textured quad, tinted by <see cref="color"/>, alpha blended.</summary>
public sealed class SpriteRenderer : Renderer, ISerializationCallbacks
{
    private static Material? s_default;

    [SerializeField] private Sprite? m_Sprite;
    [SerializeField] private Color m_Color = Color.white;
    [SerializeField] private bool m_FlipX;
    [SerializeField] private bool m_FlipY;
    private readonly Mesh _quad = new() { name = "Sprite" };
    /// <summary>
    /// Starts true so that the first read of quad builds the mesh.
    /// </summary>
    private bool _dirty = true;
    /// <summary>
    /// The block last combined by CollectDraws; the two fields below record the sprite and the
    /// renderer's block it was made from, and it is reused while both are still the same objects.
    /// </summary>
    private MaterialPropertyBlock? _drawBlock;
    private Sprite? _drawBlockSprite;
    private MaterialPropertyBlock? _drawBlockBase;

    public SpriteRenderer()
    {
        sharedMaterial = DefaultMaterial;
    }

    /// <summary>The material sprites share unless given another.</summary>
    public static Material DefaultMaterial => s_default ??= new Material(Shader.Get(Shader.Names.Sprite)) { name = "Sprites-Default" };

    public Sprite? sprite
    {
        get => m_Sprite;
        set
        {
            m_Sprite = value;
            _dirty = true;
        }
    }

    /// <summary>Multiplies the sprite's texels; carried in the vertex colours so sprites of one material batch together.</summary>
    public Color color
    {
        get => m_Color;
        set
        {
            m_Color = value;
            _dirty = true;
        }
    }

    public bool flipX
    {
        get => m_FlipX;
        set
        {
            m_FlipX = value;
            _dirty = true;
        }
    }

    public bool flipY
    {
        get => m_FlipY;
        set
        {
            m_FlipY = value;
            _dirty = true;
        }
    }

    internal override void EngineDestroy()
    {
        base.EngineDestroy();
        // The quad belongs to this renderer alone, so nothing else draws it once the renderer is
        // gone.
        Graphics.device.Forget(_quad);
    }

    void ISerializationCallbacks.OnBeforeSerialize() { }

    // Files and clones write the fields directly; the quad is rebuilt from them.
    void ISerializationCallbacks.OnAfterDeserialize() => _dirty = true;

    internal Mesh quad
    {
        get
        {
            if (_dirty) Rebuild();
            return _quad;
        }
    }

    /// <summary>
    /// Taken from the sprite rather than the mesh, so asking for bounds never forces a rebuild.
    /// Flipping does not alter the result, since it only swaps texture coordinates.
    /// </summary>
    internal override bool TryLocalBounds(out Bounds bounds)
    {
        bounds = m_Sprite?.bounds ?? default;
        return m_Sprite is not null;
    }

    /// <summary>
    /// Adds at most one item. The early returns leave the order counter untouched, so only queued
    /// items use up a number.
    /// </summary>
    internal override void CollectDraws(List<DrawItem> items, ref int order)
    {
        if (m_Sprite is null || m_Sprite.isDestroyed) return;
        var mat = MaterialFor(0);
        if (mat is null) return;
        var mesh = quad;
        var world = WorldMatrix();
        var block = propertyBlock;
        // A main texture set in the renderer's own block wins over the sprite's: that block is
        // then passed on unchanged. With no block, or one without a main texture, a combined block
        // is used.
        if (!(block?.HasValue(Material.MainTexId) ?? false))
        {
            // The texture comes from the sprite, the way the sprite shader expects it. The combined block is
            // kept until the sprite or the renderer's block changes, so sprites of one texture compare equal.
            if (_drawBlock is null || !ReferenceEquals(_drawBlockSprite, m_Sprite) || !ReferenceEquals(_drawBlockBase, block))
            {
                _drawBlock = new MaterialPropertyBlock();
                // Copied before the texture is set, so the caller's block is not modified and its
                // other values still reach the shader.
                if (block != null) _drawBlock.CopyFrom(block);
                _drawBlock.SetTexture(Material.MainTexId, m_Sprite.texture);
                _drawBlockSprite = m_Sprite;
                _drawBlockBase = block;
            }
            block = _drawBlock;
        }
        items.Add(new DrawItem(mesh, 0, world, mat, block, this, mat.renderQueue, world.MultiplyPoint3x4(mesh.bounds.center).z, order++));
    }

    private void Rebuild()
    {
        _dirty = false;
        if (m_Sprite is null)
        {
            _quad.Clear();
            return;
        }
        var b = m_Sprite.bounds;
        float x0 = b.min.x, x1 = b.max.x, y0 = b.min.y, y1 = b.max.y;
        var r = m_Sprite.rect;
        float tw = m_Sprite.texture.width, th = m_Sprite.texture.height;
        // Pixels become fractions of the texture. For a texture 256 wide and a rectangle with x =
        // 64 and width 64, u runs from 0.25 to 0.5; flipX swaps the two, which mirrors the picture
        // while the corners stay in place.
        float u0 = r.x / tw, u1 = r.xMax / tw, v0 = r.y / th, v1 = r.yMax / th;
        if (m_FlipX) (u0, u1) = (u1, u0);
        if (m_FlipY) (v0, v1) = (v1, v0);
        _quad.Clear();
        // Corners run bottom-left, bottom-right, top-right, top-left. The texture coordinates and
        // colours below follow the same order, and the two triangles share the diagonal from
        // corner 0 to corner 2.
        _quad.vertices = [new(x0, y0, 0), new(x1, y0, 0), new(x1, y1, 0), new(x0, y1, 0)];
        _quad.uv = [new(u0, v0), new(u1, v0), new(u1, v1), new(u0, v1)];
        Color32 c = m_Color;
        _quad.colors32 = [c, c, c, c];
        _quad.triangles = [0, 1, 2, 0, 2, 3];
    }
}

/// <summary>
/// A polyline drawn as a strip of quads in the x-y plane, with widths and colours interpolated from start
/// to end. In world space by default: the points are not moved by the object's transform.
/// </summary>
public sealed class LineRenderer : Renderer, ISerializationCallbacks
{
    private static Material? s_default;

    [SerializeField] private Vector3[] m_Positions = [];
    [SerializeField] private float m_StartWidth = 1f;
    [SerializeField] private float m_EndWidth = 1f;
    [SerializeField] private float m_WidthMultiplier = 1f;
    [SerializeField] private Color m_StartColor = Color.white;
    [SerializeField] private Color m_EndColor = Color.white;
    [SerializeField] private bool m_UseWorldSpace = true;
    [SerializeField] private bool m_Loop;
    private readonly Mesh _strip = new() { name = "Line" };
    private bool _dirty = true;

    public LineRenderer()
    {
        sharedMaterial = DefaultMaterial;
        _strip.MarkDynamic();
    }

    public static Material DefaultMaterial => s_default ??= new Material(Shader.Get(Shader.Names.VertexColorTransparent)) { name = "Default-Line" };

    public int positionCount
    {
        get => m_Positions.Length;
        set
        {
            // Existing points are kept, added ones start at (0, 0, 0), and a negative count is
            // treated as 0.
            Array.Resize(ref m_Positions, Math.Max(0, value));
            _dirty = true;
        }
    }

    /// <summary>
    /// The index must be below positionCount; the array does not grow here.
    /// </summary>
    public void SetPosition(int index, Vector3 position)
    {
        m_Positions[index] = position;
        _dirty = true;
    }

    public Vector3 GetPosition(int index) => m_Positions[index];

    public void SetPositions(Vector3[] positions)
    {
        // Stores a copy, so later changes to the caller's array do not reach the line without
        // _dirty being raised.
        m_Positions = (Vector3[])positions.Clone();
        _dirty = true;
    }

    /// <summary>
    /// Copies as many points as fit in the given array and returns that number.
    /// </summary>
    public int GetPositions(Vector3[] positions)
    {
        int n = Math.Min(positions.Length, m_Positions.Length);
        Array.Copy(m_Positions, positions, n);
        return n;
    }

    public float startWidth { get => m_StartWidth; set { m_StartWidth = value; _dirty = true; } }
    public float endWidth { get => m_EndWidth; set { m_EndWidth = value; _dirty = true; } }
    public float widthMultiplier { get => m_WidthMultiplier; set { m_WidthMultiplier = value; _dirty = true; } }
    public Color startColor { get => m_StartColor; set { m_StartColor = value; _dirty = true; } }
    public Color endColor { get => m_EndColor; set { m_EndColor = value; _dirty = true; } }
    public bool useWorldSpace { get => m_UseWorldSpace; set { m_UseWorldSpace = value; _dirty = true; } }
    public bool loop { get => m_Loop; set { m_Loop = value; _dirty = true; } }

    /// <summary>
    /// The vertices are built from the points in the same way in both modes; only this matrix
    /// decides whether the transform moves them.
    /// </summary>
    internal override Matrix4x4 WorldMatrix() => m_UseWorldSpace ? Matrix4x4.identity : transform.localToWorldMatrix;

    internal override void EngineDestroy()
    {
        base.EngineDestroy();
        Graphics.device.Forget(_strip);
    }

    void ISerializationCallbacks.OnBeforeSerialize() { }

    void ISerializationCallbacks.OnAfterDeserialize()
    {
        // Rebuild and the position methods rely on the array not being null.
        m_Positions ??= [];
        _dirty = true;
    }

    internal Mesh strip
    {
        get
        {
            if (_dirty) Rebuild();
            return _strip;
        }
    }

    /// <summary>
    /// Reading strip first brings the bounds up to date. A line of fewer than two points has an
    /// empty mesh and reports no bounds.
    /// </summary>
    internal override bool TryLocalBounds(out Bounds bounds)
    {
        var mesh = strip;
        bounds = mesh.bounds;
        return mesh.vertexCount > 0;
    }

    internal override void CollectDraws(List<DrawItem> items, ref int order)
    {
        var mesh = strip;
        if (mesh.vertexCount == 0) return;
        AddMeshDraws(items, ref order, mesh, WorldMatrix());
    }

    // The strip's arrays, kept from one rebuild to the next while the number of points stays: a line whose points
    // move every frame makes no garbage.
    private Vector3[] _verts = [];
    private Color32[] _colours = [];
    private int[] _tris = [];

    /// <summary>
    /// Index n, one past the last point, gives the first point again; Rebuild reaches it only when
    /// the line loops.
    /// </summary>
    private Vector3 Point(int i) => i < m_Positions.Length ? m_Positions[i] : m_Positions[0];

    private void Rebuild()
    {
        _dirty = false;
        int n = m_Positions.Length;
        if (n < 2)
        {
            _strip.Clear();
            return;
        }
        // A loop gets one more joint, at the first point, to close it. Four looped points make 5
        // joints, 10 vertices and 4 segments of 6 indices.
        int count = m_Loop ? n + 1 : n;
        // The indices depend only on the number of joints, so they are written just when it
        // changes; three looped points and four open ones can share them. Vertices and colours are
        // overwritten on each rebuild.
        if (_verts.Length != count * 2)
        {
            _verts = new Vector3[count * 2];
            _colours = new Color32[count * 2];
            _tris = new int[(count - 1) * 6];
            for (int i = 0; i < count - 1; i++)
            {
                // Joint i keeps its left vertex at 2i and its right one at 2i + 1. The triangles
                // (0, 1, 2) and (1, 3, 2) of a segment therefore wind the same way.
                int a = i * 2;
                _tris[i * 6] = a;
                _tris[i * 6 + 1] = a + 1;
                _tris[i * 6 + 2] = a + 2;
                _tris[i * 6 + 3] = a + 1;
                _tris[i * 6 + 4] = a + 3;
                _tris[i * 6 + 5] = a + 2;
            }
        }
        // Inverted limits, so the first joint's vertices replace both.
        var min = new Vector3(float.PositiveInfinity, float.PositiveInfinity, float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity, float.NegativeInfinity, float.NegativeInfinity);
        for (int i = 0; i < count; i++)
        {
            // Progress goes by joint number, not by distance: 5 joints get 0, 0.25, 0.5, 0.75 and
            // 1 however far apart they lie. There are at least two joints here, so the divisor is
            // never 0.
            float t = i / (float)(count - 1);
            // The offset at a joint is the average of the neighbouring segments' normals.
            var p = Point(i);
            // The first joint has no segment before it and the last none after it, so each uses
            // its one segment for both directions.
            Vector2 dirIn = i > 0 ? Dir(Point(i - 1), p) : Dir(p, Point(i + 1));
            Vector2 dirOut = i < count - 1 ? Dir(p, Point(i + 1)) : dirIn;
            var tangent = (dirIn + dirOut).normalized;
            // When the line doubles back, the directions cancel: (1, 0) and (-1, 0) sum to zero
            // and leave no tangent. The outgoing direction is used instead, so the joint keeps its
            // width.
            if (tangent.sqrMagnitude < 1e-8f) tangent = dirOut;
            // The tangent turned a quarter anticlockwise: (1, 0) gives (0, 1). Its z is 0, so both
            // edges keep the point's own z.
            var normal = new Vector3(-tangent.y, tangent.x, 0f);
            // Half the width goes to each side. Widths 2 and 1 with multiplier 1 give 0.75 at the
            // middle of the line.
            float half = Mathf.Lerp(m_StartWidth, m_EndWidth, t) * m_WidthMultiplier * 0.5f;
            var left = p + normal * half;
            var right = p - normal * half;
            _verts[i * 2] = left;
            _verts[i * 2 + 1] = right;
            min = Vector3.Min(min, Vector3.Min(left, right));
            max = Vector3.Max(max, Vector3.Max(left, right));
            Color32 c = Color.Lerp(m_StartColor, m_EndColor, t);
            _colours[i * 2] = c;
            _colours[i * 2 + 1] = c;
        }
        var bounds = new Bounds();
        bounds.SetMinMax(min, max);
        _strip.AdoptArrays(_verts, _colours, [], _tris, bounds);
    }

    /// <summary>
    /// Direction from a to b in the x-y plane; a difference in z is ignored.
    /// </summary>
    private static Vector2 Dir(Vector3 a, Vector3 b) => new Vector2(b.x - a.x, b.y - a.y).normalized;
}
