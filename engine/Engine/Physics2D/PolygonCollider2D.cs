using nkast.Aether.Physics2D.Collision.Shapes;

namespace Engine.Physics2D;

/// <summary>
/// A filled shape made of one or more closed paths (local space, shifted by the offset). Each path may be
/// concave and have any number of corners; it is cut into the convex pieces the solver accepts.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    [SerializeField] private Vector2[][] m_Paths = [[new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)]];

    public int pathCount
    {
        get => m_Paths.Length;
        set
        {
            value = Math.Max(0, value);
            if (value == m_Paths.Length) return;
            var old = m_Paths;
            m_Paths = new Vector2[value][];
            for (var i = 0; i < value; i++) m_Paths[i] = i < old.Length ? old[i] : [];
            ShapeChanged();
        }
    }

    /// <summary>The first path (a copy); assigning makes it the only path.</summary>
    public Vector2[] points
    {
        get => m_Paths.Length > 0 ? (Vector2[])m_Paths[0].Clone() : [];
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (!FiniteGuard.Accept(this, nameof(points), value)) return;
            m_Paths = [(Vector2[])value.Clone()];
            ShapeChanged();
        }
    }

    public Vector2[] GetPath(int index)
    {
        if ((uint)index >= (uint)m_Paths.Length) throw new ArgumentOutOfRangeException(nameof(index));
        return (Vector2[])m_Paths[index].Clone();
    }

    /// <summary>The path's points as stored, without a copy: read them before the path is set again.</summary>
    public ReadOnlySpan<Vector2> GetPathView(int index)
    {
        if ((uint)index >= (uint)m_Paths.Length) throw new ArgumentOutOfRangeException(nameof(index));
        return m_Paths[index];
    }

    public void SetPath(int index, IReadOnlyList<Vector2> path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if ((uint)index >= (uint)m_Paths.Length) throw new ArgumentOutOfRangeException(nameof(index));
        if (!FiniteGuard.Accept(this, $"path {index}", path)) return;
        m_Paths[index] = path.ToArray();
        ShapeChanged();
    }

    public int GetTotalPointCount()
    {
        var n = 0;
        foreach (var p in m_Paths) n += p.Length;
        return n;
    }

    internal override void BuildShapes(in Affine2D toBody, List<Shape> shapes)
    {
        var o = offset;
        foreach (var path in m_Paths)
        {
            if (path.Length < 3) continue;
            var mapped = new Vector2[path.Length];
            for (var i = 0; i < path.Length; i++) mapped[i] = toBody.MultiplyPoint(path[i] + o);
            foreach (var piece in PolygonSplitter.Split(mapped))
                shapes.Add(new PolygonShape(ToVertices(piece), 1f));
        }
    }
}
