using Engine;
using Engine.Rendering;
using Quorvik.Utils;

namespace Quorvik.Terrain;

/// <summary>
/// A thin strip along the top of a ground's dirt, on the metaball layer, so that loose dirt lying on the ground
/// blends into it. It follows the surface after every change; it tapers to nothing at the ground's two ends.
/// </summary>
public class DeformableGroundMetaballSurface : ScriptComponent
{
    public List<SurfaceMesh> SurfaceMeshes = [];
    public float Thickness = 0.25f;

    private DeformableGround? _ground;
    private MeshFilter? _filter;
    private MeshRenderer? _renderer;
    private Transform? _transform;

    public virtual DeformableGround? DeformableGround => _ground ??= GetComponentInParent<DeformableGround>();

    public virtual MeshFilter MeshFilter => _filter ??= GetComponent<MeshFilter>() ?? sceneObject.AddComponent<MeshFilter>();

    public virtual MeshRenderer? MeshRenderer => _renderer ??= GetComponent<MeshRenderer>();

    public virtual Transform Transform => _transform ??= transform;

    protected override void Reset() { }

    /// <summary>One surface mesh per strip: the first drawn by this object, the others by new children of their strips.</summary>
    public void Initialize(List<DeformableGround.DeformableGroundMesh> strips)
    {
        SurfaceMeshes = [];
        if (strips.Count == 0) return;
        Transform.position = strips[0].Transform.position;
        for (var d = 0; d < strips.Count; d++)
        {
            var strip = strips[d];
            var name = string.Format("MetaballSurfaceMesh-{0}", d);
            var vertices = (Vector3[])strip.Vertices.Clone();
            var uv = new Vector2[vertices.Length];
            for (var i = 0; i < vertices.Length / 2; i++)
            {
                uv[2 * i] = new Vector2(i % 2, 0f);
                uv[2 * i + 1] = new Vector2(i % 2, 1f);
            }
            // The strip's second vertex will lie above the surface, which turns its triangles over.
            var triangles = strip.Mesh.triangles;
            for (var k = 0; k + 2 < triangles.Length; k += 3) (triangles[k], triangles[k + 2]) = (triangles[k + 2], triangles[k]);
            var mesh = new Mesh { name = name };
            mesh.MarkDynamic();
            mesh.vertices = vertices;
            mesh.uv = uv;
            mesh.triangles = triangles;
            Transform drawnBy;
            if (d == 0)
            {
                MeshFilter.sharedMesh = mesh;
                drawnBy = Transform;
            }
            else
            {
                var child = new SceneObject(name) { layer = sceneObject.layer };
                child.transform.SetParent(strip.Transform, false);
                child.transform.localPosition = Vector3.zero;
                child.transform.localRotation = Quaternion.identity;
                child.AddComponent<MeshFilter>().sharedMesh = mesh;
                var renderer = child.AddComponent<MeshRenderer>();
                if (MeshRenderer is not null) renderer.sharedMaterials = MeshRenderer.sharedMaterials;
                drawnBy = child.transform;
            }
            SurfaceMeshes.Add(new SurfaceMesh
            {
                Vertices = vertices,
                DeformableGroundMesh = strip,
                Transform = drawnBy,
                Mesh = mesh,
                IsFirst = d == 0,
                IsLast = d == strips.Count - 1,
            });
        }
        UpdateSurfaces();
    }

    /// <summary>Lays every strip on its dirt again: as thick as <see cref="Thickness"/> or the dirt is deep, whichever is less.</summary>
    public void UpdateSurfaces()
    {
        foreach (var surface in SurfaceMeshes)
        {
            var source = surface.DeformableGroundMesh.Vertices;
            var v = surface.Vertices;
            if (v.Length != source.Length) surface.Vertices = v = new Vector3[source.Length];
            Array.Copy(source, v, source.Length);
            var pairs = v.Length / 2;
            for (var i = 0; i < pairs; i++)
            {
                var s = v[2 * i];
                var b = v[2 * i + 1];
                var taper = (surface.IsFirst && i == 0) || (surface.IsLast && i == pairs - 1);
                v[2 * i + 1] = taper ? s : new Vector3(s.x, s.y + Math.Min(Thickness, s.y - b.y), s.z);
            }
            surface.Mesh.SetVertices(v);
        }
    }

    public sealed class SurfaceMesh
    {
        public Vector3[] Vertices = [];
        public DeformableGround.DeformableGroundMesh DeformableGroundMesh = null!;
        public Transform Transform = null!;
        public Mesh Mesh = null!;
        public bool IsFirst;
        public bool IsLast;
    }
}
