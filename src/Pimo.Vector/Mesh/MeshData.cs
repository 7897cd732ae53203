using Engine;
using Engine.Rendering;

namespace PimoPolygon.Meshes;

/// <summary>
/// An editable copy of a mesh: positions, three indices per triangle, and the per-vertex colours, normals
/// and first texture coordinates that the source has for every vertex (absent otherwise).
/// </summary>
public class MeshData
{
    public List<Vector3> Vertices;
    public List<int> Triangles;
    public List<Color32>? Colors;
    public List<Vector3>? Normals;
    public List<Vector2>? UV0;

    /// <summary>Copies the mesh; a channel without exactly one entry per vertex is left out.</summary>
    public MeshData(Mesh mesh)
    {
        Vertices = new List<Vector3>(mesh.vertices);
        Triangles = new List<int>(mesh.triangles);
        int n = Vertices.Count;
        var colors = mesh.colors32;
        if (colors.Length == n) Colors = new List<Color32>(colors);
        var normals = mesh.normals;
        if (normals.Length == n) Normals = new List<Vector3>(normals);
        var uv = mesh.uv;
        if (uv.Length == n) UV0 = new List<Vector2>(uv);
    }

    /// <summary>Empty, with room for <paramref name="initialCapacity"/> vertices and the source's set of channels.</summary>
    public MeshData(int initialCapacity, MeshData srcMeshData)
    {
        Vertices = new List<Vector3>(initialCapacity);
        Triangles = new List<int>(3 * initialCapacity);
        if (srcMeshData.Colors != null) Colors = new List<Color32>(initialCapacity);
        if (srcMeshData.Normals != null) Normals = new List<Vector3>(initialCapacity);
        if (srcMeshData.UV0 != null) UV0 = new List<Vector2>(initialCapacity);
    }

    public Mesh CreateMesh(string name)
    {
        var mesh = new Mesh { name = name };
        UpdateMesh(mesh);
        return mesh;
    }

    /// <summary>Writes the data into the mesh, clearing each channel this data does not have.</summary>
    public void UpdateMesh(Mesh mesh)
    {
        mesh.triangles = Array.Empty<int>();
        mesh.vertices = Vertices.ToArray();
        mesh.indexFormat = IndexFormatFor(Vertices.Count);
        mesh.triangles = Triangles.ToArray();
        mesh.colors32 = Colors?.ToArray() ?? Array.Empty<Color32>();
        mesh.normals = Normals?.ToArray() ?? Array.Empty<Vector3>();
        mesh.uv = UV0?.ToArray() ?? Array.Empty<Vector2>();
        mesh.RecalculateBounds();
    }

    /// <summary>Meshes of 65,535 vertices or more need 32-bit indices.</summary>
    internal static IndexFormat IndexFormatFor(int vertexCount) =>
        vertexCount > 65534 ? IndexFormat.UInt32 : IndexFormat.UInt16;
}
