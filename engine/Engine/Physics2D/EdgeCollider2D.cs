using nkast.Aether.Physics2D.Collision.Shapes;

namespace Engine.Physics2D;

/// <summary>
/// An open line through <see cref="points"/> (local space, shifted by the offset). Its points may be replaced at
/// run time; the line is rebuilt as one chain, so replacing them costs one pass over the points.
/// </summary>
public sealed class EdgeCollider2D : Collider2D
{
    // Chain corners closer than this would be welded by the solver and then refused.
    private const float MinSegment = 0.006f;

    [SerializeField] private Vector2[] m_Points = [new(-0.5f, 0f), new(0.5f, 0f)];

    /// <summary>A copy of the line's points; assigning replaces them (at least two are kept).</summary>
    public Vector2[] points
    {
        get => (Vector2[])m_Points.Clone();
        set => SetPoints(value);
    }

    public int pointCount => m_Points.Length;

    public int edgeCount => Math.Max(0, m_Points.Length - 1);

    /// <summary>Replaces the points from a list without allocating a copy on the caller's side. False (and nothing changes) when fewer than two or one is not a finite number.</summary>
    public bool SetPoints(IReadOnlyList<Vector2> newPoints)
    {
        ArgumentNullException.ThrowIfNull(newPoints);
        if (newPoints.Count < 2 || !FiniteGuard.Accept(this, nameof(points), newPoints)) return false;
        if (m_Points.Length != newPoints.Count) m_Points = new Vector2[newPoints.Count];
        for (var i = 0; i < newPoints.Count; i++) m_Points[i] = newPoints[i];
        ShapeChanged();
        return true;
    }

    public int GetPoints(List<Vector2> results)
    {
        results.Clear();
        results.AddRange(m_Points);
        return m_Points.Length;
    }

    internal override void BuildShapes(in Affine2D toBody, List<Shape> shapes)
    {
        var vertices = new nkast.Aether.Physics2D.Common.Vertices(m_Points.Length);
        Corners(toBody, vertices);
        if (vertices.Count < 2) return;
        shapes.Add(new ChainShape(vertices, false));
    }

    private static readonly List<nkast.Aether.Physics2D.Common.Vector2> CornerScratch = new();

    internal override bool UpdateShapesInPlace(in Affine2D toBody, List<nkast.Aether.Physics2D.Dynamics.Fixture> fixtures)
    {
        if (fixtures.Count != 1 || fixtures[0].Shape is not ChainShape chain) return false;
        CornerScratch.Clear();
        Corners(toBody, CornerScratch);
        var target = chain.Vertices;
        if (CornerScratch.Count != target.Count) return false;
        for (var i = 0; i < target.Count; i++) target[i] = CornerScratch[i];
        return true;
    }

    /// <summary>The chain's corners in body space: non-numbers left out, corners too close to the last one welded.</summary>
    private void Corners(in Affine2D toBody, List<nkast.Aether.Physics2D.Common.Vector2> vertices)
    {
        var o = offset;
        foreach (var p in m_Points)
        {
            var b = toBody.MultiplyPoint(p + o);
            if (!float.IsFinite(b.x) || !float.IsFinite(b.y)) continue;
            if (vertices.Count > 0)
            {
                var last = vertices[^1];
                if (MathF.Abs(last.X - b.x) < MinSegment && MathF.Abs(last.Y - b.y) < MinSegment) continue;
            }
            vertices.Add(PhysicsWorld2D.Convert(b));
        }
    }
}
