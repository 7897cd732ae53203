using Engine;
using Engine.Physics2D;
using Engine.Rendering;

namespace Quorvik.Terrain;

/// <summary>The edge collider along a tile's curve: the road the wheels roll on.</summary>
public class TileCollider : ScriptComponent, IGeneratedMesh
{
    [SerializeField] private float m_Resolution = 1f;
    [SerializeField] private Vector2 m_range = new(0f, 1f);
    private readonly List<Vector2> _points = new();

    public float Resolution { get => m_Resolution; set => m_Resolution = value; }

    public Vector2 Range { get => m_range; set => m_range = value; }

    public ScriptComponent Owner => this;

    public bool MakeReadableMeshes => false;

    public bool IgnoreMeshGeneration => false;

    /// <summary>The edge collider already holds a line (more than its two default points).</summary>
    public bool HasPoints => GetComponent<EdgeCollider2D>() is { } edge && edge.pointCount > 2;

    public Mesh[]? GenerateMeshes(int maxVertexCount) => null;

    /// <summary>Fills the edge collider with the curve's points for the collider's resolution and range.</summary>
    public Mesh[]? RegenerateMeshes(int maxVertexCount)
    {
        var curve = GetComponentInParent<TileCurve>();
        var edge = GetComponent<EdgeCollider2D>();
        if (curve == null || edge == null) return null;
        _points.Clear();
        var points = curve.GetPointsEnumerator(m_Resolution, m_range);
        while (points.MoveNext()) _points.Add(points.CurrentPoint);
        edge.SetPoints(_points);
        _points.Clear();
        return null;
    }

    protected override void Start()
    {
        var edge = GetComponent<EdgeCollider2D>() ?? sceneObject.AddComponent<EdgeCollider2D>();
        if (edge.pointCount > 2) return;
        Debug.LogWarning("Run-time creation of colliders in " + name, this);
        RegenerateMeshes(0);
    }
}
