using Engine;
using Engine.Physics2D;
using Engine.Rendering;
using Quorvik.Utils;

namespace Quorvik.Terrain;

public enum FloorGenerationMode
{
    Constant = 0,
    TileCurve = 1,
}

/// <summary>
/// Deformable 2D dirt: a heightfield of evenly spaced vertical columns, drawn as one or more mesh strips in the
/// ground's local frame. Vertex 2i of a strip is the surface point of column i, vertex 2i+1 its bottom point.
/// Every change to the dirt goes through a column's target level; the surface moves to it over the next frames.
/// </summary>
public partial class DeformableGround : ScriptComponent, IGeneratedMesh
{
    public const float OneOverPI = 0.31830987f;
    public const float MinDirtAreaToSpawn = 0.008f;

    [SerializeField] private bool m_IgnoreMeshGeneration = false;
    [SerializeField] private float m_Resolution = 8f;
    [SerializeField] private Vector2 m_Range = new(0f, 1f);
    [SerializeField] private FloorGenerationMode m_FloorMode = FloorGenerationMode.Constant;
    [SerializeField] private float m_FloorY = -25f;
    [SerializeField] private TileCurve? m_FloorTileCurve;
    [SerializeField] private Engine.LayerMask m_ShovelLayerMask;
    [SerializeField] private float m_CollapseAngle = 15f;
    [SerializeField] private float m_LandslideAngle = 70f;
    [SerializeField] private bool m_PinLeftEdge;
    [SerializeField] private float m_PinLeftEdgeHeight;
    [SerializeField] private bool m_PinRightEdge;
    [SerializeField] private float m_PinRightEdgeHeight;
    [SerializeField] private bool m_UseRotation;
    [SerializeField] private float m_MaxDepth = 100f;
    [SerializeField] private Material? m_MaterialForMetaballMode;
    [SerializeField] public int SplitEdgeColliderPointCount = 32;

    private Transform? _transform;
    private bool _depthRequested;
    private float _requestedDepth;

    public List<DeformableGroundMesh>? GroundMeshes { get; private set; }

    /// <summary>The strip along the dirt's top that loose dirt blends into; none on a slow device.</summary>
    public DeformableGroundMetaballSurface? MetaballSurface { get; private set; }

    public Material? MaterialForMetaballMode { get => m_MaterialForMetaballMode; set => m_MaterialForMetaballMode = value; }

    public List<EdgeColliderSplit>? EdgeColliderSplits { get; private set; }

    public int TotalSurfacePointCount { get; private set; }

    /// <summary>Local width from the first strip's first vertex to the last strip's last vertex.</summary>
    public float Width { get; private set; }

    /// <summary>Carves test the shape's bounding box instead of casting rays.</summary>
    public bool IsSlowDevice { get; set; }

    public int DirtLayer { get; private set; } = -1;

    public int SimpleDirtLayer { get; private set; } = -1;

    public bool NeedsUpdateNextFrame { get; set; }

    public bool NeedsColliderUpdate { get; set; }

    public bool HasChangedSinceDraw { get; set; }

    public EdgeCollider2D? SurfaceCollider { get; private set; }

    public EdgeCollider2D? BottomCollider { get; private set; }

    public Transform Transform => _transform ??= transform;

    public ScriptComponent Owner => this;

    public bool MakeReadableMeshes => true;

    public bool IgnoreMeshGeneration => m_IgnoreMeshGeneration;

    public float Resolution { get => m_Resolution; set => m_Resolution = value; }

    /// <summary>The part of the parent curve used, as curve parameters; x is kept in [0, 1] and y in [x, 1].</summary>
    public Vector2 Range
    {
        get => m_Range;
        set
        {
            var x = Mathf.Clamp01(value.x);
            m_Range = new Vector2(x, Mathf.Clamp(value.y, x, 1f));
        }
    }

    public FloorGenerationMode FloorMode { get => m_FloorMode; set => m_FloorMode = value; }

    public float FloorY { get => m_FloorY; set => m_FloorY = value; }

    public TileCurve? FloorTileCurve { get => m_FloorTileCurve; set => m_FloorTileCurve = value; }

    public Engine.LayerMask ShovelLayerMask { get => m_ShovelLayerMask; set => m_ShovelLayerMask = value; }

    public float CollapseAngle
    {
        get => m_CollapseAngle;
        set
        {
            if (value != m_CollapseAngle && Application.isPlaying) NeedsUpdateNextFrame = true;
            m_CollapseAngle = value;
        }
    }

    public float LandslideAngle
    {
        get => m_LandslideAngle;
        set
        {
            if (value != m_LandslideAngle && Application.isPlaying) NeedsUpdateNextFrame = true;
            m_LandslideAngle = value;
        }
    }

    public bool PinLeftEdge { get => m_PinLeftEdge; set => m_PinLeftEdge = value; }

    public float PinLeftEdgeHeight { get => m_PinLeftEdgeHeight; set => m_PinLeftEdgeHeight = value; }

    public bool PinRightEdge { get => m_PinRightEdge; set => m_PinRightEdge = value; }

    public float PinRightEdgeHeight { get => m_PinRightEdgeHeight; set => m_PinRightEdgeHeight = value; }

    public float MaxDepth { get => m_MaxDepth; set => m_MaxDepth = value; }

    /// <summary>The ground tilts with what carries it (a truck bed, a shovel).</summary>
    public bool UseRotation { get => m_UseRotation; internal set => m_UseRotation = value; }

    public float WorldMeshMinX => GroundMeshes![0].WorldMinX;

    public float WorldMeshMaxX => GroundMeshes![^1].WorldMaxX;

    protected override void Reset()
    {
        m_Resolution = 8f;
        m_Range = new Vector2(0f, 1f);
        m_FloorY = -25f;
        m_ShovelLayerMask = LayerMask.GetMask("Shovel");
        m_CollapseAngle = 15f;
        m_LandslideAngle = 70f;
    }

    protected override void Start()
    {
        IsSlowDevice = DeviceUtil.IsSlowDevice;
        DirtLayer = LayerMask.NameToLayer("Dirt");
        SimpleDirtLayer = LayerMask.NameToLayer("DirtSimple");
        Bucket = GetComponentInParent<ITippingBed>();
        Mover = GetComponentInParent<IDirtMover>();
        Rigidbody = GetComponentInParent<Rigidbody2D>();
        _destroyQueue.Clear();
        if (MetaballUtils.UseMetaballs)
        {
            var parent = Transform.parent;
            MetaballSurface = parent != null
                ? parent.GetComponentInChildren<DeformableGroundMetaballSurface>()
                : GetComponentInChildren<DeformableGroundMetaballSurface>();
        }
        SurfaceCollider = GetComponent<EdgeCollider2D>();
        if (SurfaceCollider is not null)
        {
            foreach (var edge in GetComponentsInChildren<EdgeCollider2D>())
            {
                if (edge == SurfaceCollider) continue;
                BottomCollider = edge;
                break;
            }
            SplitEdgeCollider();
        }
        BuildGroundMeshes();
        if (GroundMeshes is null || GroundMeshes.Count == 0) return;
        SetUpDirtExchange();
        if (_depthRequested)
        {
            _depthRequested = false;
            SetDepth(_requestedDepth);
        }
        if (m_PinLeftEdge || m_PinRightEdge)
        {
            if (m_PinLeftEdgeHeight < 0f) m_PinLeftEdgeHeight = GroundMeshes[0].Height(0);
            if (m_PinRightEdgeHeight < 0f) m_PinRightEdgeHeight = GroundMeshes[^1].Height(GroundMeshes[^1].ColumnCount - 1);
            NeedsUpdateNextFrame = true;
        }
        if (m_MaxDepth < 0f) m_MaxDepth = GroundMeshes[0].Height(0);
    }

    /// <summary>Builds a strip for every enabled mesh renderer on this object and below, sorted by world x.</summary>
    internal void BuildGroundMeshes()
    {
        GroundMeshes = [];
        TotalSurfacePointCount = 0;
        var surface = MetaballSurface;
        foreach (var found in GetComponentsInChildren<MeshFilter>())
        {
            var filter = found;
            var renderer = filter.GetComponent<MeshRenderer>();
            if (renderer is null || !renderer.enabled) continue;
            if (surface != null && filter.sceneObject == surface.sceneObject) continue;
            if (surface != null)
            {
                renderer.sharedMaterial = m_MaterialForMetaballMode;
                if (filter.sceneObject == sceneObject) filter = MoveDrawingToChild(filter, renderer);
                filter.sceneObject.layer = MetaballUtils.MetaballLayer;
            }
            var strip = new DeformableGroundMesh(filter);
            GroundMeshes.Add(strip);
            TotalSurfacePointCount += strip.ColumnCount;
        }
        if (GroundMeshes.Count == 0) return;
        GroundMeshes.Sort(static (a, b) => a.WorldMinX.CompareTo(b.WorldMinX));
        var last = GroundMeshes[^1].Vertices;
        Width = last[^1].x - GroundMeshes[0].Vertices[0].x;
        if (surface != null) surface.Initialize(GroundMeshes);
    }

    // The ground's own object keeps its layer (its colliders live there); its drawing moves to a child that can go
    // on the metaball layer.
    private MeshFilter MoveDrawingToChild(MeshFilter filter, MeshRenderer renderer)
    {
        var mesh = filter.sharedMesh!;
        var child = new SceneObject(mesh.name + "_Moved");
        child.transform.SetParent(Transform, false);
        child.transform.localPosition = Vector3.zero;
        child.transform.localRotation = Quaternion.identity;
        var moved = child.AddComponent<MeshFilter>();
        moved.sharedMesh = mesh;
        var r = child.AddComponent<MeshRenderer>();
        r.shadowCastingMode = renderer.shadowCastingMode;
        r.receiveShadows = renderer.receiveShadows;
        r.sharedMaterials = renderer.sharedMaterials;
        renderer.enabled = false;
        return moved;
    }

    /// <summary>
    /// Cuts the surface collider into pieces of <see cref="SplitEdgeColliderPointCount"/> points that share their
    /// end points, so a moving surface only rebuilds the pieces it touches. A collider of fewer than twice that many
    /// points stays whole.
    /// </summary>
    internal void SplitEdgeCollider()
    {
        if (!Application.isPlaying)
        {
            Debug.LogError("Only split at runtime", this);
            return;
        }
        var collider = SurfaceCollider!;
        EdgeColliderSplits = [];
        var points = collider.points;
        var n = SplitEdgeColliderPointCount;
        var count = n <= 2 ? 0 : points.Length;
        if (n < 3 || 2 * n >= count)
        {
            EdgeColliderSplits.Add(new EdgeColliderSplit(collider, points, 0, points.Length - 1));
            return;
        }
        var first = 0;
        while (true)
        {
            var last = Math.Min(first + n - 1, count - 1);
            if (last + n - 1 > count - 1) last = count - 1;
            var piece = new SceneObject(string.Format("SplitEdgeCollider:{0}-{1}", first, last)) { layer = sceneObject.layer };
            piece.transform.SetParent(Transform, false);
            piece.transform.localPosition = Vector3.zero;
            piece.transform.localRotation = Quaternion.identity;
            var edge = piece.AddComponent<EdgeCollider2D>();
            var own = points[first..(last + 1)];
            edge.points = own;
            edge.isTrigger = collider.isTrigger;
            // Contact began, contact stays and trigger entries reach the ground.
            var passthrough = piece.AddComponent<CollisionPassthrough>();
            passthrough.TargetScript = this;
            passthrough.SkipMessages = MessageFlags.ContactEnd | MessageFlags.TriggerStay | MessageFlags.TriggerEnd;
            EdgeColliderSplits.Add(new EdgeColliderSplit(edge, own, first, last));
            if (last == count - 1) break;
            first = last;
        }
        collider.enabled = false;
    }

    /// <summary>The strip and column under a world x; positions beyond the ends map to the first or last column.</summary>
    public DeformableGroundMesh GetMeshIndexFromWorld(float worldX, out int column)
    {
        var meshes = GroundMeshes!;
        int global;
        if (worldX < WorldMeshMinX) global = 0;
        else if (worldX > WorldMeshMaxX) global = TotalSurfacePointCount - 1;
        else
        {
            var first = meshes[0];
            var a = first.Vertices[0];
            var lastVertices = meshes[^1].Vertices;
            var b = lastVertices[^2].x;
            var worldA = first.Transform.TransformPoint(a);
            var local = first.Transform.InverseTransformPoint(new Vector3(worldX, worldA.y, 0f));
            var t = Mathf.Clamp01(Mathf.InverseLerp(a.x, b, local.x));
            global = Mathf.RoundToInt(t * (TotalSurfacePointCount - 1));
        }
        foreach (var strip in meshes)
        {
            if (global < strip.ColumnCount)
            {
                column = global;
                return strip;
            }
            global -= strip.ColumnCount;
        }
        column = 0;
        return meshes[0];
    }

    public Mesh[]? RegenerateMeshes(int maxVertexCount) => TileCurve.RegenerateMeshes(this, maxVertexCount);

    /// <summary>
    /// Builds the strips' meshes along the parent tile curve, at most <paramref name="maxVertexCount"/> vertices
    /// each; neighbouring meshes repeat their seam column. The surface collider, and the bottom one when there is
    /// one, take the surface and floor points.
    /// </summary>
    public Mesh[]? GenerateMeshes(int maxVertexCount)
    {
        var curve = GetComponentInParent<TileCurve>();
        if (curve is null) return null;
        var m = Math.Max(4, maxVertexCount);
        var points = curve.GetPointsEnumerator(m_Resolution, m_Range);
        var surface = new List<Vector2>();
        var floor = new List<Vector2>();
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        var meshes = new List<Mesh>();
        var firstIndex = 0;
        var k = 0;
        for (; points.MoveNext(); k++)
        {
            var p = points.CurrentPoint;
            float f;
            if (m_FloorMode == FloorGenerationMode.TileCurve && m_FloorTileCurve is not null)
                f = m_FloorTileCurve.PointAt(Mathf.Clamp01(k / (float)(points.Count - 1))).y;
            else f = Math.Min(p.y, m_FloorY);
            var s = Math.Max(p.y, f);
            surface.Add(new Vector2(p.x, s));
            floor.Add(new Vector2(p.x, f));
            vertices.Add(new Vector3(p.x, s, 0f));
            vertices.Add(new Vector3(p.x, f, 0f));
            var v = vertices.Count;
            if (v >= 4)
            {
                triangles.Add(v - 4); triangles.Add(v - 2); triangles.Add(v - 1);
                triangles.Add(v - 1); triangles.Add(v - 3); triangles.Add(v - 4);
            }
            if (vertices.Count >= m - 2)
            {
                meshes.Add(TileCurve.MakeMesh(vertices, triangles, MeshName(firstIndex, k)));
                var top = vertices[^2];
                var bottom = vertices[^1];
                vertices.Clear();
                triangles.Clear();
                vertices.Add(top);
                vertices.Add(bottom);
                firstIndex = k;
            }
        }
        if (triangles.Count > 0) meshes.Add(TileCurve.MakeMesh(vertices, triangles, MeshName(firstIndex, k - 1)));
        var surfaceCollider = GetComponent<EdgeCollider2D>();
        if (surfaceCollider is not null)
        {
            surfaceCollider.SetPoints(surface);
            foreach (var edge in GetComponentsInChildren<EdgeCollider2D>())
            {
                if (edge == surfaceCollider) continue;
                edge.SetPoints(floor);
                break;
            }
        }
        return meshes.ToArray();
    }

    private string MeshName(int first, int current) => string.Format("{0}-{1:D4}-{2:D4}", name, first, current);

    /// <summary>A piece of the split surface collider and the global column indices of its ends.</summary>
    public sealed class EdgeColliderSplit(EdgeCollider2D edgeCollider, Vector2[] points, int firstIndex, int lastIndex)
    {
        public EdgeCollider2D EdgeCollider { get; } = edgeCollider;

        public Vector2[] Points { get; } = points;

        public int FirstIndex { get; } = firstIndex;

        public int LastIndex { get; } = lastIndex;
    }
}
