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

public static partial class VectorUtils
{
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
        private PolygonList? m_PolygonList;
        private Rect m_CachedBounds;
        private Matrix2D m_WorldTransform = Matrix2D.identity;

        public Geometry() { }

        public Geometry(Vector2[]? vertices, int[]? indices)
        {
            m_Vertices = vertices;
            m_Indices = indices;
            InitPolygonList();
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
            get => m_PolygonList;
            set
            {
                m_PolygonList = value;
                ResetCachedFields();
            }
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
                    m_CachedBounds = Bounds(m_Vertices ?? Array.Empty<Vector2>());
                }
                return m_CachedBounds;
            }
        }

        public bool IsValid => m_PolygonList != null;
        public bool IsVisibleMesh => (UsageFlags & GeometryUsageFlags.Mesh) != 0;
        public bool IsUsedForBounds => (UsageFlags & GeometryUsageFlags.Bounds) != 0;

        private void InitPolygonList()
        {
            if (m_PolygonList != null || m_Vertices == null || m_Indices == null) return;
            m_PolygonList = VectorClip.BuildTriangleClipPaths(m_Vertices, m_Indices, Matrix2D.identity);
            m_Vertices = null;
            m_Indices = null;
        }

        private void InitVerticesAndIndices()
        {
            if (m_PolygonList == null || (m_Vertices != null && m_Indices != null)) return;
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
                Bounds = value == null ? RectLong.zero : VectorUtils.Bounds(value);
            }
        }

        public RectLong Bounds;
    }

    /// <summary>Converts square units of the 100,000 grid into square scene units.</summary>
    internal const double TinyPolygonAreaConversion = 1e-10;

    /// <summary>The smallest rectangle holding every point; the zero rectangle for none.</summary>
    public static Rect Bounds(IEnumerable<Vector2> vertices)
    {
        var min = new Vector2(float.MaxValue, float.MaxValue);
        var max = new Vector2(-float.MaxValue, -float.MaxValue);
        foreach (var v in vertices)
        {
            min = Vector2.Min(min, v);
            max = Vector2.Max(max, v);
        }
        if (min.x == float.MaxValue) return default;
        return new Rect(min, max - min);
    }

    private static GeometryUsageFlags GetGeometryUsageFlags(SceneNode? node, GeometryUsageFlags parentFlags = GeometryUsageFlags.All)
    {
        if (node == null) return parentFlags;
        if (IsSpecialHiddenName(node.DataName) || IsSpecialHiddenName(node.ID))
            return parentFlags & ~GeometryUsageFlags.Mesh;
        return parentFlags;
    }

    /// <summary>
    /// Art named with a "~hidden" mark shapes the bounds without being drawn. The lower-casing is the
    /// invariant one: under a Turkish culture "HIDDEN" would otherwise lower-case to a dotless ı and miss.
    /// </summary>
    internal static bool IsSpecialHiddenName(string? name)
    {
        if (string.IsNullOrEmpty(name)) return false;
        string lower = name.ToLower(CultureInfo.InvariantCulture);
        return lower.Contains("~hidden", StringComparison.Ordinal) || lower.Contains("_x7e_hidden", StringComparison.Ordinal);
    }

    /// <summary>
    /// Drops the polygons whose area is at most <paramref name="tinyPolygonArea"/> square units (holes are
    /// kept) and the geometries left with none.
    /// </summary>
    public static void RemoveTinyPolygons(List<Geometry> geoms, float tinyPolygonArea, out double totalOriginalArea, out double totalNewArea)
    {
        var source = new List<Geometry>(geoms);
        geoms.Clear();
        totalOriginalArea = 0;
        totalNewArea = 0;
        foreach (var geom in source)
        {
            var polygons = geom.PolygonList!;
            var kept = new PolygonList(polygons.Count);
            bool changed = false;
            foreach (var polygon in polygons)
            {
                double area = CalcAreaForTinyPolygons(polygon);
                totalOriginalArea += area;
                if (area < 0 || area > tinyPolygonArea)
                {
                    kept.Add(polygon);
                    totalNewArea += area;
                }
                else
                {
                    changed = true;
                }
            }
            if (kept.Count == 0) continue;
            if (changed) geom.PolygonList = kept;
            geoms.Add(geom);
        }
    }

    private static double CalcAreaForTinyPolygons(Polygon polygon) => PimoClipper.Area(polygon) * TinyPolygonAreaConversion;

    /// <summary>Removes every geometry that is not fully opaque, keeping the order of the rest.</summary>
    public static void RemoveTransparentGeometry(List<Geometry> geoms)
    {
        for (int i = geoms.Count - 1; i >= 0; i--)
        {
            if (geoms[i].Color.a < 1f) geoms.RemoveAt(i);
        }
    }
}
