#pragma warning disable CS0649 // written by scene data
using Engine;
using PimoUtils;

namespace PimoPlayset.Paths;

/// <summary>
/// A piecewise cubic Bezier spline through a list of points, open or closed. Segment k uses control vertices 3k to
/// 3k + 3; the parameter's whole part picks the segment and its fraction runs along it.
/// </summary>
public class CubicBezierPath
{
    public enum Type
    {
        Open = 0,
        Closed = 1,
    }

    public Type type;
    public int numCurveSegments;
    public int numControlVerts;
    public List<Vector3> controlVerts = new();

    public CubicBezierPath() { }

    public CubicBezierPath(Vector3[] points, Type type) => InterpolatePoints(points, type);

    public void Clear()
    {
        controlVerts.Clear();
        type = Type.Open;
        numCurveSegments = 0;
        numControlVerts = 0;
    }

    /// <summary>Replaces the spline by a smooth one through the points.</summary>
    public void InterpolatePoints(Vector3[] points, Type pathType)
    {
        Clear();
        type = pathType;
        int n = points.Length;
        if (n < 2) return;
        bool closed = pathType == Type.Closed;
        numCurveSegments = closed ? n : n - 1;
        numControlVerts = closed ? 3 * n + 1 : 3 * n - 2;
        for (int i = 0; i < numControlVerts; i++) controlVerts.Add(Vector3.zero);
        for (int i = 0; i < n; i++) controlVerts[3 * i] = points[i];
        if (closed)
        {
            controlVerts[numControlVerts - 1] = points[0];
            for (int i = 1; i <= n; i++)
            {
                var p = points[i % n];
                SetHandles(points[i - 1], p, points[(i + 1) % n], out var before, out var after);
                controlVerts[3 * i - 1] = before;
                controlVerts[(3 * i + 1) % (3 * n)] = after;
            }
            return;
        }
        controlVerts[1] = points[0] + (points[1] - points[0]) * 0.25f;
        controlVerts[numControlVerts - 2] = points[n - 1] + (points[n - 2] - points[n - 1]) * 0.25f;
        if (numCurveSegments < 2) return;
        for (int i = 1; i <= n - 2; i++)
        {
            SetHandles(points[i - 1], points[i], points[i + 1], out var before, out var after);
            controlVerts[3 * i - 1] = before;
            controlVerts[3 * i + 1] = after;
        }
    }

    private static void SetHandles(Vector3 previous, Vector3 point, Vector3 next, out Vector3 before, out Vector3 after)
    {
        var a = previous - point;
        var b = next - point;
        float la = a.magnitude, lb = b.magnitude;
        if (la <= 0f || lb <= 0f)
        {
            before = after = point;
            return;
        }
        var d = (b / lb - a / la).normalized * ((la + lb) * 0.125f);
        before = point - d;
        after = point + d;
    }

    public void SetControlVerts(IReadOnlyList<Vector3> verts, Type pathType)
    {
        controlVerts = new List<Vector3>(verts);
        type = pathType;
        numControlVerts = verts.Count;
        numCurveSegments = (verts.Count - 1) / 3;
    }

    public Type GetPathType() => type;

    public bool IsClosed() => type == Type.Closed;

    public bool IsValid() => numCurveSegments > 0;

    public int GetNumCurveSegments() => numCurveSegments;

    public float GetMaxParam() => numCurveSegments;

    public int GetNumControlVerts() => numControlVerts;

    public Vector3[] GetControlVerts() => controlVerts.ToArray();

    public Vector3 GetPoint(float t)
    {
        if (!IsValid()) return Vector3.zero;
        int segment = Segment(ref t);
        int i = 3 * segment;
        return MathUtil.Bezier(controlVerts[i], controlVerts[i + 1], controlVerts[i + 2], controlVerts[i + 3], t);
    }

    public Vector3 GetTangent(float t)
    {
        if (!IsValid()) return Vector3.zero;
        int segment = Segment(ref t);
        int i = 3 * segment;
        return MathUtil.BezierTangent(controlVerts[i], controlVerts[i + 1], controlVerts[i + 2], controlVerts[i + 3], t);
    }

    public Vector3 GetPointNorm(float s) => GetPoint(s * numCurveSegments);

    public Vector3 GetTangentNorm(float s) => GetTangent(s * numCurveSegments);

    /// <summary>The segment of a parameter (wrapped when closed, clamped when open); t becomes its local parameter.</summary>
    private int Segment(ref float t)
    {
        float max = numCurveSegments;
        if (IsClosed())
        {
            while (t < 0f) t += max;
            while (t > max) t -= max;
        }
        else t = Mathf.Clamp(t, 0f, max);
        int segment = Math.Min((int)t, numCurveSegments - 1);
        t -= segment;
        return segment;
    }

    /// <summary>The sum of the segments' chords (not the arc length); 0 without segments.</summary>
    public float ComputeApproxLength()
    {
        float length = 0f;
        for (int k = 0; k < numCurveSegments; k++) length += Vector3.Distance(controlVerts[3 * k], controlVerts[3 * k + 3]);
        return length;
    }

    public float ComputeApproxParamPerUnitLength() => numCurveSegments / ComputeApproxLength();

    public float ComputeApproxNormParamPerUnitLength() => 1f / ComputeApproxLength();

    /// <summary>
    /// The parameter of the closest point found on each segment, the nearest of them (the first on ties). Segment k
    /// contributes k plus its local parameter, exactly.
    /// </summary>
    public float ComputeClosestParam(Vector3 position, float paramThreshold)
    {
        float best = float.PositiveInfinity;
        float result = 0f;
        for (int k = 0; k < numCurveSegments; k++)
        {
            int i = 3 * k;
            Vector3 p0 = controlVerts[i], p1 = controlVerts[i + 1], p2 = controlVerts[i + 2], p3 = controlVerts[i + 3];
            float local = CubicBezierCurveUtil.GetClosestParam(position, p0, p1, p2, p3, paramThreshold);
            float d = (MathUtil.Bezier(p0, p1, p2, p3, local) - position).sqrMagnitude;
            if (d >= best) continue;
            best = d;
            result = k + local;
        }
        return result;
    }

    /// <summary>The threshold is normalized; the result is the raw parameter.</summary>
    public float ComputeClosestNormParam(Vector3 position, float normThreshold) =>
        ComputeClosestParam(position, normThreshold * numCurveSegments);
}

/// <summary>The closest-parameter search on one cubic segment: a bisection that follows one valley of the distance.</summary>
public static class CubicBezierCurveUtil
{
    public static float GetClosestParam(Vector3 position, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float threshold) =>
        GetClosestParamRec(position, p0, p1, p2, p3, 0f, 1f, threshold);

    public static float GetClosestParamRec(Vector3 position, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float begin, float end, float threshold)
    {
        // A threshold of 0 or less would never end the halving: stop once the interval stops shrinking.
        while (true)
        {
            float mid = (begin + end) / 2f;
            if (end - begin < threshold || mid <= begin || mid >= end) return mid;
            float a = (MathUtil.Bezier(p0, p1, p2, p3, (begin + mid) / 2f) - position).sqrMagnitude;
            float b = (MathUtil.Bezier(p0, p1, p2, p3, (mid + end) / 2f) - position).sqrMagnitude;
            if (a < b) end = mid;
            else begin = mid;
        }
    }
}

/// <summary>
/// Beside a path: the spline's points as authored and the flattened points, from which the distances and tangents
/// of the path's data are derived.
/// </summary>
public class SplinePathFlattener : ScriptComponent
{
    [SerializeField] private List<Vector3>? m_ControlVerts;
    [SerializeField] private List<Vector2>? m_PathPoints;
    [SerializeField] private Path? m_Path;

    public List<Vector3> ControlVerts => m_ControlVerts ??= new List<Vector3>();

    public List<Vector2> PathPoints
    {
        get => m_PathPoints ??= new List<Vector2>();
        set => m_PathPoints = value;
    }

    /// <summary>A flattening setting held for the authoring tools.</summary>
    public int Resolution { get; set; }

    /// <summary>The spline held for flattening.</summary>
    public CubicBezierPath? Bezier { get; set; }

    public Path? Path => m_Path != null ? m_Path : m_Path = GetComponent<Path>();

    public PathData? PathData => Path?.Data;

    public List<float> SetDistances() => CalculateDistances(PathPoints);

    public List<Vector2> SetTangents() => CalculateTangents(PathPoints);

    public static Vector2 CalculateTangent(Vector2 a, Vector2 b) => (b - a).normalized;

    /// <summary>0 for the first point, then each adds the distance from the point before.</summary>
    public static List<float> CalculateDistances(IReadOnlyList<Vector2> points)
    {
        var list = new List<float>(points.Count);
        float total = 0f;
        for (int i = 0; i < points.Count; i++)
        {
            if (i > 0) total += Vector2.Distance(points[i - 1], points[i]);
            list.Add(total);
        }
        return list;
    }

    /// <summary>
    /// The direction to the next point for each point but the last, which repeats the one before. A single point has
    /// no direction of its own: it gets the path's x axis.
    /// </summary>
    public static List<Vector2> CalculateTangents(IReadOnlyList<Vector2> points)
    {
        var list = new List<Vector2>(points.Count);
        if (points.Count == 0) return list;
        if (points.Count == 1)
        {
            list.Add(Vector2.right);
            return list;
        }
        for (int i = 0; i < points.Count - 1; i++) list.Add(CalculateTangent(points[i], points[i + 1]));
        list.Add(list[^1]);
        return list;
    }
}
