using Engine.Rendering;

namespace Engine.Physics;

/// <summary>
/// The triangles of a mesh as a hit shape, placed by its object's transform. Both faces of each triangle count,
/// since flat art may be wound either way.
/// </summary>
public sealed class MeshCollider : Collider
{
    [SerializeField] private Mesh? m_Mesh;

    public Mesh? sharedMesh
    {
        get => m_Mesh is { isDestroyed: false } ? m_Mesh : null;
        set => m_Mesh = value;
    }

    public override Bounds bounds
    {
        get
        {
            var mesh = sharedMesh;
            var m = transform.localToWorldMatrix;
            if (mesh is null || mesh.vertexCount == 0) return new Bounds(transform.position, Vector3.zero);
            var local = mesh.bounds;
            var b = new Bounds(m.MultiplyPoint3x4(local.center), Vector3.zero);
            var min = local.min;
            var max = local.max;
            for (var i = 0; i < 8; i++)
                b.Encapsulate(m.MultiplyPoint3x4(new Vector3((i & 1) == 0 ? min.x : max.x, (i & 2) == 0 ? min.y : max.y, (i & 4) == 0 ? min.z : max.z)));
            return b;
        }
    }

    internal override bool RaycastLocal(Vector3 origin, Vector3 direction, out float t, out Vector3 normal, out int triangle)
    {
        t = float.PositiveInfinity;
        normal = Vector3.zero;
        triangle = -1;
        var mesh = sharedMesh;
        if (mesh is null) return false;
        var v = mesh.vertexData;
        // Triangles are counted across the sub-meshes in order, as they stand joined in the mesh's triangle list.
        var before = 0;
        for (var sub = 0; sub < mesh.subMeshCount; before += mesh.TriangleData(sub).Length / 3, sub++)
        {
            var tris = mesh.TriangleData(sub);
            for (var i = 0; i + 2 < tris.Length; i += 3)
            {
                var a = v[tris[i]];
                var b = v[tris[i + 1]];
                var c = v[tris[i + 2]];
                if (!RayTriangle(origin, direction, a, b, c, out var hit) || hit >= t) continue;
                t = hit;
                normal = Vector3.Cross(b - a, c - a);
                triangle = before + i / 3;
            }
        }
        return triangle >= 0;
    }

    /// <summary>Two-sided ray–triangle test; <paramref name="t"/> is along the (unnormalised) direction.</summary>
    private static bool RayTriangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, out float t)
    {
        t = 0f;
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(d, e2);
        var det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f) return false;
        var inv = 1f / det;
        var s = o - a;
        var u = Vector3.Dot(s, p) * inv;
        if (u < 0f || u > 1f) return false;
        var q = Vector3.Cross(s, e1);
        var w = Vector3.Dot(d, q) * inv;
        if (w < 0f || u + w > 1f) return false;
        t = Vector3.Dot(e2, q) * inv;
        return t >= 0f;
    }
}
