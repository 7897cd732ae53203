using Engine;
using Engine.Rendering;

namespace Quorvik.Terrain;

/// <summary>
/// A band of quads along the first tile curve on this object or its parents: two vertices per point, in the curve's
/// own space. Meshes are cut before they pass the vertex limit; each later mesh begins with the last vertex pair of
/// the one before, so the pieces join without a gap.
/// </summary>
public abstract class CurveBand : ScriptComponent, IGeneratedMesh
{
    public ScriptComponent Owner => this;

    public bool MakeReadableMeshes => false;

    public bool IgnoreMeshGeneration => false;

    protected abstract float BandResolution { get; }

    protected abstract Vector2 BandRange { get; }

    public Mesh[]? RegenerateMeshes(int maxVertexCount) => TileCurve.RegenerateMeshes(this, maxVertexCount);

    /// <summary>The band's meshes in order along the curve, or none without a curve.</summary>
    public Mesh[]? GenerateMeshes(int maxVertexCount)
    {
        var curve = GetComponentInParent<TileCurve>();
        if (curve is null) return null;
        var v = Math.Max(maxVertexCount, 4);
        var n = PointCount(curve);
        var walk = Begin(curve, n);
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        var meshes = new List<Mesh>();
        var first = 0;
        var previousInDash = true;
        for (var i = 0; i < n; i++)
        {
            var t = ParameterAt(i, n);
            var p = curve.PointAt(t);
            var inDash = Pair(curve, walk, i, n, t, p, out var upper, out var lower);
            vertices.Add(upper);
            vertices.Add(lower);
            var s = vertices.Count;
            if (s > 3 && inDash && previousInDash)
            {
                triangles.Add(s - 4); triangles.Add(s - 2); triangles.Add(s - 1);
                triangles.Add(s - 1); triangles.Add(s - 3); triangles.Add(s - 4);
            }
            previousInDash = inDash;
            if (s >= v - 2)
            {
                meshes.Add(TileCurve.MakeMesh(vertices, triangles, MeshName(first, i)));
                vertices.Clear();
                triangles.Clear();
                vertices.Add(upper);
                vertices.Add(lower);
                first = i;
            }
        }
        if (triangles.Count > 0) meshes.Add(TileCurve.MakeMesh(vertices, triangles, MeshName(first, n - 1)));
        return meshes.ToArray();
    }

    internal int PointCount(TileCurve curve)
    {
        var range = BandRange;
        return Mathf.CeilToInt(curve.Distance * BandResolution * (range.y - range.x));
    }

    internal float ParameterAt(int i, int n)
    {
        var range = BandRange;
        var f = n > 1 ? Mathf.Clamp01(i / (float)(n - 1)) : 0f;
        return Mathf.Lerp(range.x, range.y, f);
    }

    /// <summary>Per-generation state handed to every <see cref="Pair"/> call.</summary>
    protected virtual object? Begin(TileCurve curve, int pointCount) => null;

    /// <summary>The two vertices of point i; false when the quad that ends at this point is left out.</summary>
    protected abstract bool Pair(TileCurve curve, object? walk, int i, int n, float t, Vector2 p, out Vector3 upper, out Vector3 lower);

    /// <summary>A band of the given width across the curve, ending square (upright) at its first and last point.</summary>
    protected static void Across(TileCurve curve, int i, int n, float t, Vector2 p, float width, out Vector3 upper, out Vector3 lower)
    {
        var side = i == 0 || i == n - 1 ? Vector2.up : curve.NormalAt(t);
        var half = side * (width * 0.5f);
        upper = new Vector3(p.x + half.x, p.y + half.y, 0f);
        lower = new Vector3(p.x - half.x, p.y - half.y, 0f);
    }

    private string MeshName(int first, int last) => string.Format("{0}-{1:D4}-{2:D4}", name, first, last);
}

/// <summary>The solid ground body that hangs from a tile's curve, deep enough to hide whatever lies below.</summary>
public class Ground : CurveBand
{
    [SerializeField] private float m_Resolution = 3f;
    [SerializeField] private Vector2 m_Range = new(0f, 1f);

    public float Resolution { get => m_Resolution; set => m_Resolution = value; }

    public Vector2 Range { get => m_Range; set => m_Range = value; }

    protected override float BandResolution => m_Resolution;

    protected override Vector2 BandRange => m_Range;

    /// <summary>At least 20 below the point and 40 below the straight line between the curve's end heights.</summary>
    protected override bool Pair(TileCurve curve, object? walk, int i, int n, float t, Vector2 p, out Vector3 upper, out Vector3 lower)
    {
        var f = n > 1 ? i / (float)(n - 1) : 0f;
        var line = Mathf.Lerp(curve.PointAt(0f).y, curve.PointAt(1f).y, f);
        upper = new Vector3(p.x, p.y, 0f);
        lower = new Vector3(p.x, Math.Min(line - 40f, p.y - 20f), 0f);
        return true;
    }
}

/// <summary>The road band that follows a tile's curve.</summary>
public class Road : CurveBand
{
    public const float Size = 0.3125f;

    [SerializeField] private float m_Resolution = 10f;
    [SerializeField] private Vector2 m_Range = new(0f, 1f);

    public float Resolution => m_Resolution;

    public Vector2 Range => m_Range;

    protected override float BandResolution => m_Resolution;

    protected override Vector2 BandRange => m_Range;

    protected override bool Pair(TileCurve curve, object? walk, int i, int n, float t, Vector2 p, out Vector3 upper, out Vector3 lower)
    {
        Across(curve, i, n, t, p, Size, out upper, out lower);
        return true;
    }
}

/// <summary>The thin dashed line along the road: dashes of half a period, as close to 0.5 long as fits evenly.</summary>
public class Line : CurveBand
{
    public const float Size = 0.03125f;
    public const float Spacing = 0.5f;

    [SerializeField] private float m_Resolution = 20f;
    [SerializeField] private Vector2 m_Range;

    public Line() => m_Range = new Vector2(0f, 1f);

    public float Resolution { get => m_Resolution; set => m_Resolution = value; }

    public Vector2 Range => m_Range;

    protected override float BandResolution => m_Resolution;

    protected override Vector2 BandRange => m_Range;

    /// <summary>The length of the polyline through the line's points; 0 without a curve.</summary>
    public float GetLength()
    {
        var curve = GetComponentInParent<TileCurve>();
        return curve is null ? 0f : GetLength(curve);
    }

    private float GetLength(TileCurve curve)
    {
        var n = PointCount(curve);
        var previous = curve.PointAt(m_Range.x);
        var length = 0f;
        for (var i = 0; i < n; i++)
        {
            var p = curve.PointAt(ParameterAt(i, n));
            length += Vector2.Distance(previous, p);
            previous = p;
        }
        return length;
    }

    /// <summary>The length divided by the whole number of target-sized steps that fit in it.</summary>
    public static float GetSpacing(float length, float target) => length / target / Mathf.Floor(length / target) * target;

    private sealed class Walk
    {
        public float Period;
        public float Walked;
        public Vector2 Previous;
    }

    protected override object? Begin(TileCurve curve, int pointCount) =>
        new Walk { Period = GetSpacing(GetLength(curve), Spacing), Previous = curve.PointAt(m_Range.x) };

    /// <summary>
    /// In a dash while the distance walked, modulo the period, is under half of it. A line shorter than one step
    /// has an infinite period and is solid; one of no length has no period and draws nothing.
    /// </summary>
    protected override bool Pair(TileCurve curve, object? walk, int i, int n, float t, Vector2 p, out Vector3 upper, out Vector3 lower)
    {
        var w = (Walk)walk!;
        w.Walked += Vector2.Distance(w.Previous, p);
        w.Previous = p;
        Across(curve, i, n, t, p, Size, out upper, out lower);
        return w.Walked % w.Period < w.Period * 0.5f;
    }
}

/// <summary>Marks a point of the road; a trip's markers span its road bounds.</summary>
public class RoadMarker : ScriptComponent
{
}
