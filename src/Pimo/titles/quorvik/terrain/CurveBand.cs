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
