using System.Globalization;
using Engine;
using PimoPolygon;

namespace PimoVectorGraphics;

/// <summary>What a piece of tessellated geometry is used for.</summary>
[Flags]
public enum GeometryUsageFlags
{
    None = 0,
    /// <summary>The piece is drawn.</summary>
    Mesh = 2,
    /// <summary>The piece counts when a mesh's bounds are measured.</summary>
    Bounds = 4,
    All = -1,
}

/// <summary>
/// One tessellated piece: its paint, its usage and its shape. The shape is held as fixed-point polygons
/// (100,000 units per unit); the triangles that mesh builders read are a fresh triangulation of them,
/// made on first use and cached.
/// </summary>
public class Geometry
{
    /// <summary>Fill coordinates relative to the shape's bounds, one per vertex; set by the atlas code.</summary>
    public Vector2[]? UVs;
    public Color Color;
    public IFill? Fill;
    public Matrix2D FillTransform;
    /// <summary>
    /// The rectangle the fill's coordinates are measured across: the shape's outline before any clipping and
    /// without its stroke, which is what <see cref="FillTransform"/> was computed over. Unset, the vertex bounds serve.
    /// </summary>
    public Rect? FillBounds;
    public int SettingIndex;
    public GeometryUsageFlags UsageFlags = GeometryUsageFlags.All;

    private Vector2[]? m_Vertices;
    private int[]? m_Indices;
    // The triangles the geometry was made from, until its polygons replace them.
    private Vector2[]? m_SourceVertices;
    private int[]? m_SourceIndices;
    private PolygonList? m_PolygonList;
    private Rect m_CachedBounds;
    private Matrix2D m_WorldTransform = Matrix2D.identity;

    public Geometry() { }

    /// <summary>Triangles whose cover (the outlines they fill, in the fixed point of <see cref="VectorClip"/>) the
    /// caller knows already, so it is not worked out from them.</summary>
    internal Geometry(Vector2[]? vertices, int[]? indices, PolygonList? cover) : this(vertices, indices)
    {
        if (cover != null && vertices != null && indices != null) m_PolygonList = cover;
    }

    public Geometry(Vector2[]? vertices, int[]? indices)
    {
        // The cover of the triangles is worked out when first asked for: flattening keeps the triangles
        // of an opaque piece that nothing covers and never needs it.
        m_SourceVertices = vertices;
        m_SourceIndices = indices;
        if (vertices == null || indices == null) return;
        // A trailing partial triple, or an index outside the vertices, is the caller's error, found here.
        if (indices.Length % 3 != 0) throw new IndexOutOfRangeException("The triangle list ends in a partial triangle.");
        foreach (int index in indices) _ = vertices[index];
    }

    public Vector2[]? Vertices
    {
        get
        {
            InitVerticesAndIndices();
            return m_Vertices;
        }
    }

    public int[]? Indices
    {
        get
        {
            InitVerticesAndIndices();
            return m_Indices;
        }
    }

    public PolygonList? PolygonList
    {
        get
        {
            InitPolygonList();
            return m_PolygonList;
        }
        set
        {
            m_PolygonList = value;
            m_SourceVertices = null;
            m_SourceIndices = null;
            ResetCachedFields();
        }
    }

    /// <summary>Its polygons if they were made or given already (without making them from the triangles).</summary>
    internal PolygonList? PolygonListIfBuilt => m_PolygonList;

    /// <summary>The triangles it was made from, while its polygons have not replaced them (else null).</summary>
    internal Vector2[]? SourceVertices => m_SourceVertices;

    internal int[]? SourceIndices => m_SourceIndices;

    /// <summary>
    /// Keeps the triangles it was made from as its mesh, mapped into world space, with the identity transform:
    /// for an opaque piece that nothing covers, whose own triangles draw the same as its cover would.
    /// </summary>
    internal void KeepSourceTriangles()
    {
        var source = m_SourceVertices!;
        var world = new Vector2[source.Length];
        for (int i = 0; i < source.Length; i++) world[i] = m_WorldTransform.MultiplyPoint(source[i]);
        m_SourceVertices = world;
        m_PolygonList = null;
        WorldTransform = Matrix2D.identity;
        m_Vertices = world;
        m_Indices = m_SourceIndices;
    }

    /// <summary>Maps the polygons' frame to world space. Changing it forgets only the cached bounds.</summary>
    public Matrix2D WorldTransform
    {
        get => m_WorldTransform;
        set
        {
            m_WorldTransform = value;
            m_CachedBounds = default;
        }
    }

    /// <summary>The bounds of the current vertices: after clipping, those of the clipped outline.</summary>
    public Rect UnclippedBounds
    {
        get
        {
            if (m_CachedBounds == default)
            {
                InitVerticesAndIndices();
                m_CachedBounds = BezierMath.Bounds(m_Vertices ?? Array.Empty<Vector2>());
            }
            return m_CachedBounds;
        }
    }

    public bool IsValid => m_PolygonList != null || VectorClip.CoversAnyArea(m_SourceVertices, m_SourceIndices);
    public bool IsVisibleMesh => (UsageFlags & GeometryUsageFlags.Mesh) != 0;
    public bool IsUsedForBounds => (UsageFlags & GeometryUsageFlags.Bounds) != 0;

    private void InitPolygonList()
    {
        if (m_PolygonList != null || m_SourceVertices == null || m_SourceIndices == null) return;
        m_PolygonList = VectorClip.BuildTriangleClipPaths(m_SourceVertices, m_SourceIndices, Matrix2D.identity);
    }

    private void InitVerticesAndIndices()
    {
        if (m_Vertices != null && m_Indices != null) return;
        InitPolygonList();
        if (m_PolygonList == null)
        {
            // Arrays that cannot be turned into polygons are kept as given.
            if (m_SourceIndices == null) m_Vertices = m_SourceVertices;
            return;
        }
        var vertices = new List<Vector2>();
        var indices = new List<int>();
        int maxIndex = 0;
        VectorClip.BuildGeometryFromClipPaths(m_PolygonList, Matrix2D.identity, vertices, indices, ref maxIndex);
        m_Vertices = vertices.ToArray();
        m_Indices = indices.ToArray();
    }

    private void ResetCachedFields()
    {
        m_Vertices = null;
        m_Indices = null;
        m_CachedBounds = default;
    }
}

/// <summary>A geometry with its polygons in world fixed point and their bounding rectangle.</summary>
public struct PolygonizedGeometry
{
    private PolygonList? m_PolygonList;

    public Geometry Geometry;

    public PolygonList? PolygonList
    {
        readonly get => m_PolygonList;
        set
        {
            m_PolygonList = value;
            Bounds = value == null ? RectLong.zero : BezierMath.Bounds(value);
        }
    }

    public RectLong Bounds;
}
