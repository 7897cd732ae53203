#pragma warning disable CS0649 // written by scene data
using Engine;

namespace PimoPlayset.Paths;

/// <summary>
/// A flattened path: vertices in the path's local space in travel order, the unit direction of the segment starting
/// at each vertex (the last repeats the one before) and the arc length to each vertex. Designer data; read only.
/// </summary>
public sealed class PathData : ScriptableAsset
{
    public Vector2[] Vertices = [];
    public Vector2[] Tangents = [];
    public float[] Distances = [];

    public float Length => Distances is { Length: > 0 } d ? d[^1] : 0f;

    /// <summary>A path through the points, with its tangents and distances derived from them.</summary>
    public static PathData FromPoints(IReadOnlyList<Vector2> points)
    {
        var data = CreateInstance<PathData>();
        data.Vertices = points.ToArray();
        data.Tangents = SplinePathFlattener.CalculateTangents(points).ToArray();
        data.Distances = SplinePathFlattener.CalculateDistances(points).ToArray();
        return data;
    }

    /// <summary>The closest point on the polyline to a local point; its path is none. All zero with fewer than two vertices.</summary>
    public PathPoint GetClosestPointOnPath(Vector2 point)
    {
        var result = new PathPoint();
        int n = Vertices.Length;
        if (n < 2) return result;
        float best = float.PositiveInfinity;
        for (int i = 0; i < n - 1; i++)
        {
            var c = ClosestPointOnLine(Vertices[i], Vertices[i + 1], point);
            float d = Vector2.Distance(c, point);
            if (d >= best) continue;
            best = d;
            result = new PathPoint(c, Tangents[i], Distances[i] + Vector2.Distance(c, Vertices[i]), null);
        }
        return result;
    }

    public static Vector2 ClosestPointOnLine(Vector2 start, Vector2 end, Vector2 point)
    {
        float length = Vector2.Distance(start, end);
        if (length <= 0f) return start;
        var u = (end - start) / length;
        float s = Vector2.Dot(point - start, u);
        if (s <= 0f) return start;
        if (s >= length) return end;
        return start + u * s;
    }
}

/// <summary>A place on a path: local position and tangent, arc length, and the path whose transform maps it to the world.</summary>
[Serializable]
public struct PathPoint
{
    public Vector2 LocalPosition;
    public Vector2 LocalTangent;
    [SerializeField] private float m_Distance;
    [SerializeField] private Path? m_Path;

    public PathPoint(Vector2 localPosition, Vector2 localTangent, float distance, Path? path)
    {
        LocalPosition = localPosition;
        LocalTangent = localTangent;
        m_Distance = distance;
        m_Path = path;
    }

    public float Distance { readonly get => m_Distance; set => m_Distance = value; }

    public Path? Path { readonly get => m_Path; set => m_Path = value; }

    public readonly Vector2 Position
    {
        get
        {
            if (m_Path == null) return LocalPosition;
            Vector3 p = m_Path.transform.TransformPoint(new Vector3(LocalPosition.x, LocalPosition.y, 0f));
            return new Vector2(p.x, p.y);
        }
    }

    public readonly Vector2 Tangent
    {
        get
        {
            if (m_Path == null) return LocalTangent;
            Vector3 t = m_Path.transform.TransformVector(new Vector3(LocalTangent.x, LocalTangent.y, 0f));
            return new Vector2(t.x, t.y);
        }
    }

    public readonly Vector2 LocalNormal => new(-LocalTangent.y, LocalTangent.x);

    public readonly Vector2 Normal
    {
        get
        {
            var t = Tangent;
            return new Vector2(-t.y, t.x);
        }
    }

    /// <summary>A world vector's parts along the tangent and along the normal.</summary>
    public readonly Vector2 InverseTransformVector(Vector2 v)
    {
        var t = Tangent;
        return new Vector2(t.x * v.x + t.y * v.y, t.x * v.y - t.y * v.x);
    }

    public readonly Vector2 InverseTransformPoint(Vector2 p) => InverseTransformVector(p - Position);
}

/// <summary>A polyline in the world: its data placed by the object's transform, addressed by arc length.</summary>
public class Path : ScriptComponent
{
    [SerializeField] private PathData? m_Data;

    public PathData? Data
    {
        get => m_Data;
        set => m_Data = value;
    }

    /// <summary>
    /// The point at an arc length, clamped to the ends. On a vertex it takes the tangent of the segment ending there.
    /// A path without vertices gives its origin.
    /// </summary>
    public PathPoint GetPointAt(float distance)
    {
        var data = m_Data;
        if (data == null || data.Vertices.Length == 0 || data.Distances.Length != data.Vertices.Length || data.Tangents.Length != data.Vertices.Length)
            return new PathPoint(Vector2.zero, Vector2.right, 0f, this);
        var distances = data.Distances;
        int n = distances.Length;
        float d = Mathf.Clamp(distance, 0f, data.Length);
        int b = Array.BinarySearch(distances, d);
        if (b < 0) b = ~b;
        else
        {
            // Of equal entries, the first.
            while (b > 0 && distances[b - 1] == d) b--;
        }
        b = Math.Min(b, n - 1);
        int a = Math.Clamp(b - 1, 0, n - 1);
        float f = distances[b] == distances[a] ? 0f : Mathf.Clamp01((d - distances[a]) / (distances[b] - distances[a]));
        var position = data.Vertices[a] + f * (data.Vertices[b] - data.Vertices[a]);
        return new PathPoint(position, data.Tangents[a], d, this);
    }
}
