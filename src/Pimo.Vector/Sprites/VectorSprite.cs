using Engine;
using Engine.Rendering;

namespace PimoVectorGraphics;

/// <summary>
/// A sprite with geometry of its own: triangles in sprite units (pixels / pixels per unit, relative to the pivot),
/// per-vertex colour, fill coordinates and settings rows (uv2.x) into its atlas texture, which it may lack when all
/// paint is solid.
/// </summary>
public sealed class VectorSprite : EngineObject
{
    private Vector2[] _vertices = [];
    private ushort[] _triangles = [];

    private VectorSprite(Rect rect, Vector2 pivotFraction, float pixelsPerUnit, Texture2D? texture)
    {
        if (pixelsPerUnit <= 0) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), "Pixels per unit must be positive.");
        this.rect = rect;
        pivot = new Vector2(pivotFraction.x * rect.width, pivotFraction.y * rect.height);
        this.pixelsPerUnit = pixelsPerUnit;
        this.texture = texture;
        name = "Vector sprite";
    }

    /// <summary>A sprite over <paramref name="rect"/> (pixels) with its pivot a fraction of that rectangle.</summary>
    public static VectorSprite Create(Rect rect, Vector2 pivot, float pixelsPerUnit, Texture2D? texture) =>
        new(rect, pivot, pixelsPerUnit, texture);

    /// <summary>The art's rectangle in pixels.</summary>
    public Rect rect { get; }

    /// <summary>The pivot in pixels from the rectangle's lower-left corner.</summary>
    public Vector2 pivot { get; }

    public float pixelsPerUnit { get; }
    public Texture2D? texture { get; }

    /// <summary>The rectangle in sprite units around the pivot.</summary>
    public Bounds bounds
    {
        get
        {
            var size = new Vector3(rect.width / pixelsPerUnit, rect.height / pixelsPerUnit, 0);
            var centre = new Vector3((rect.width / 2 - pivot.x) / pixelsPerUnit, (rect.height / 2 - pivot.y) / pixelsPerUnit, 0);
            return new Bounds(centre, size);
        }
    }

    public Vector2[] vertices => (Vector2[])_vertices.Clone();
    public ushort[] triangles => (ushort[])_triangles.Clone();
    public Color32[]? colors { get; private set; }
    public Vector2[]? uv { get; private set; }

    /// <summary>The settings rows, one (row, 0) per vertex, when the sprite has an atlas.</summary>
    public Vector2[]? uv2 { get; private set; }

    /// <summary>
    /// Replaces the geometry: <paramref name="pixelVertices"/> in pixels from the rectangle's lower-left corner, as art
    /// is built; they are kept relative to the pivot in sprite units. Vertex attributes set before are dropped.
    /// </summary>
    public void OverrideGeometry(Vector2[] pixelVertices, ushort[] triangles)
    {
        ArgumentNullException.ThrowIfNull(pixelVertices);
        ArgumentNullException.ThrowIfNull(triangles);
        foreach (var index in triangles)
        {
            if (index >= pixelVertices.Length)
                throw new ArgumentException($"Triangle index {index} is outside the {pixelVertices.Length} vertices.", nameof(triangles));
        }
        _vertices = pixelVertices.Select(v => new Vector2((v.x - pivot.x) / pixelsPerUnit, (v.y - pivot.y) / pixelsPerUnit)).ToArray();
        _triangles = (ushort[])triangles.Clone();
        colors = null;
        uv = null;
        uv2 = null;
    }

    public void SetColors(Color32[] values) => colors = CheckLength(values);
    public void SetUVs(Vector2[] values) => uv = CheckLength(values);
    public void SetSettings(Vector2[] values) => uv2 = CheckLength(values);

    private T[] CheckLength<T>(T[] values)
    {
        ArgumentNullException.ThrowIfNull(values);
        if (values.Length != _vertices.Length)
            throw new ArgumentException($"{values.Length} values for {_vertices.Length} vertices.", nameof(values));
        return (T[])values.Clone();
    }
}
