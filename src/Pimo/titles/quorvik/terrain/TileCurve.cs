using System.Collections;
using Engine;
using Engine.Rendering;

namespace Quorvik.Terrain;

/// <summary>
/// A piece of landscape: a line from <see cref="AnchorA"/> to <see cref="AnchorB"/> in the curve's own 2D space
/// whose height profile is an animation curve. Profile value 0 lies on AnchorA's height and 1 on AnchorB's; the
/// profile's key times are stretched over the anchors. A curve may follow a master curve's rise from start to end
/// while keeping its own bumps.
/// </summary>
public class TileCurve : ScriptComponent
{
    [SerializeField] private Vector2 m_AnchorA = new(-25f, 0f);
    [SerializeField] private Vector2 m_AnchorB = new(25f, 1f);
    [SerializeField] private AnimationCurve? m_Curve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    [SerializeField] private TileCurve? m_masterTileCurve;
    private Transform? m_Transform;

    public Vector2 AnchorA { get => m_AnchorA; set => m_AnchorA = value; }

    public Vector2 AnchorB { get => m_AnchorB; set => m_AnchorB = value; }

    /// <summary>The height profile; a missing curve, or one of at most one key, becomes an ease-in-out from 0 to 1.</summary>
    public AnimationCurve Curve
    {
        get
        {
            if (m_Curve is null || m_Curve.length <= 1) m_Curve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
            return m_Curve;
        }
        set => m_Curve = value;
    }

    public TileCurve? MasterTileCurve { get => m_masterTileCurve; set => m_masterTileCurve = value; }

    public Transform Transform => m_Transform ??= transform;

    public float Distance => (m_AnchorB - m_AnchorA).magnitude;

    public Color GizmoColor => new(0f, 0.8f, 1f, 1f);

    public virtual TileCurvePointsEnumerator GetPointsEnumerator(float resolution) =>
        GetPointsEnumerator(resolution, new Vector2(0f, 1f));

    public virtual TileCurvePointsEnumerator GetPointsEnumerator(float resolution, Vector2 range) =>
        new(this, resolution, range);

    public virtual Vector2 BaselineAt(float t)
    {
        var curve = Curve;
        var keys = curve.keys;
        var u = Mathf.Lerp(keys[0].time, keys[^1].time, t);
        var x = Mathf.Lerp(m_AnchorA.x, m_AnchorB.x, t);
        var y = m_AnchorA.y + (m_AnchorB.y - m_AnchorA.y) * curve.Evaluate(u);
        return new Vector2(x, y);
    }

    public virtual Vector2 BaselineNormalAt(float t) => LeftNormal(BaselineAt(t + 0.01f) - BaselineAt(t - 0.01f));

    public virtual Vector2 NormalAt(float t) => LeftNormal(PointAt(t + 0.01f) - PointAt(t - 0.01f));

    public virtual Vector2 PointAt(float t)
    {
        var p = BaselineAt(t);
        var master = m_masterTileCurve;
        if (master == null) return p;
        var b0 = BaselineAt(0f).y;
        var b1 = BaselineAt(1f).y;
        var m = Mathf.Lerp(master.PointAt(0f).y, master.PointAt(1f).y, t);
        p.y = p.y - (b1 - b0) * t + m;
        return p;
    }

    /// <summary>The world box around the curve's points, each point at the transform's world z.</summary>
    public virtual Bounds CalculateBounds(float resolution)
    {
        var t = Transform;
        var z = t.position.z;
        var points = GetPointsEnumerator(resolution);
        var any = false;
        var bounds = new Bounds(t.position, Vector3.zero);
        while (points.MoveNext())
        {
            var p = points.CurrentPoint;
            var w = t.TransformPoint(new Vector3(p.x, p.y, 0f));
            w.z = z;
            if (!any) bounds = new Bounds(w, Vector3.zero);
            else bounds.Encapsulate(w);
            any = true;
        }
        return bounds;
    }

    private static Vector2 LeftNormal(Vector2 d)
    {
        d = d.normalized;
        return new Vector2(-d.y, d.x);
    }

    /// <summary>A new mesh with the given name, vertices and triangles, its bounds recalculated.</summary>
    public static Mesh MakeMesh(List<Vector3> vertices, List<int> triangles, string name)
    {
        var mesh = new Mesh { name = name };
        mesh.SetVertices(vertices);
        mesh.SetTriangles(triangles, 0);
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>
    /// Builds a generator's meshes and installs them: the first on the generator's own mesh filter, each further
    /// one on a child named "Generated-" and the mesh's name, drawn like the owner. Earlier generated children go.
    /// </summary>
    public static Mesh[]? RegenerateMeshes(IGeneratedMesh generator, int maxVertexCount)
    {
        var owner = generator.Owner;
        if (generator.IgnoreMeshGeneration)
        {
            Debug.Log(string.Format("{0} is ignoring mesh generation.  If you want to change that, uncheck Ignore Generation",
                owner.name));
            return null;
        }
        var ownerTransform = owner.transform;
        for (var i = ownerTransform.childCount - 1; i >= 0; i--)
        {
            var child = ownerTransform.GetChild(i);
            if (child.name.StartsWith("Generated", StringComparison.Ordinal)) EngineObject.DestroyImmediate(child.sceneObject);
        }
        var meshes = generator.GenerateMeshes(maxVertexCount);
        if (meshes is null) return null;
        var filter = owner.GetComponent<MeshFilter>();
        if (filter is not null)
        {
            filter.sharedMesh = null;
            if (meshes.Length > 0) filter.sharedMesh = meshes[0];
        }
        var renderer = owner.GetComponent<MeshRenderer>();
        for (var i = 1; i < meshes.Length; i++)
        {
            var child = new SceneObject(string.Format("{0}-{1}", "Generated", meshes[i].name));
            child.transform.SetParent(ownerTransform, false);
            child.transform.localPosition = Vector3.zero;
            child.transform.localRotation = Quaternion.identity;
            child.AddComponent<MeshFilter>().sharedMesh = meshes[i];
            if (renderer is null) continue;
            var r = child.AddComponent<MeshRenderer>();
            r.sharedMaterials = renderer.sharedMaterials;
            r.shadowCastingMode = renderer.shadowCastingMode;
            r.receiveShadows = renderer.receiveShadows;
        }
        return meshes;
    }
}

/// <summary>
/// The points of a curve over a parameter range, evenly spaced in the parameter: the first on the range start,
/// the last on the range end. A single point lies on the range start.
/// </summary>
public class TileCurvePointsEnumerator : IEnumerator
{
    public TileCurvePointsEnumerator(TileCurve tile, float resolution, Vector2 range)
    {
        var a = Mathf.Clamp01(range.x);
        var b = Mathf.Clamp01(range.y);
        if (b < a) (a, b) = (b, a);
        Tile = tile;
        Range = new Vector2(a, b);
        Count = Mathf.CeilToInt(tile.Distance * resolution * (b - a));
        Index = -1;
    }

    public TileCurve Tile { get; }

    public Vector2 Range { get; }

    public int Count { get; }

    public int Index { get; private set; }

    public virtual bool MoveNext() => ++Index < Count;

    public virtual Vector2 CurrentPoint
    {
        get
        {
            var f = Count > 1 ? Mathf.Clamp01(Index / (float)(Count - 1)) : 0f;
            return Tile.PointAt(Mathf.Lerp(Range.x, Range.y, f));
        }
    }

    public virtual void Reset() => Index = -1;

    public virtual object Current => CurrentPoint;
}

/// <summary>A component that builds meshes or colliders along a tile curve.</summary>
public interface IGeneratedMesh
{
    ScriptComponent Owner { get; }

    Mesh[]? GenerateMeshes(int maxVertexCount);

    Mesh[]? RegenerateMeshes(int maxVertexCount);

    bool MakeReadableMeshes { get; }

    bool IgnoreMeshGeneration { get; }
}
