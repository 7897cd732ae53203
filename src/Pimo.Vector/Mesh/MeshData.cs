using Engine;

namespace PimoPolygon.Meshes;

/// <summary>
/// An editable triangle mesh: positions, three indices per triangle, and optional per-vertex colours,
/// normals and first texture coordinates (each either one entry per vertex or absent).
/// </summary>
public class MeshData
{
    public List<Vector3> Vertices;
    public List<int> Triangles;
    public List<Color32>? Colors;
    public List<Vector3>? Normals;
    public List<Vector2>? UV0;

    public MeshData(string name = "")
    {
        Vertices = new List<Vector3>();
        Triangles = new List<int>();
        Name = name;
    }

    /// <summary>A copy of the source; a channel that lacks an entry for some vertex is left out.</summary>
    public MeshData(MeshData source)
    {
        Name = source.Name;
        Vertices = new List<Vector3>(source.Vertices);
        Triangles = new List<int>(source.Triangles);
        int n = Vertices.Count;
        if (source.Colors != null && source.Colors.Count == n) Colors = new List<Color32>(source.Colors);
        if (source.Normals != null && source.Normals.Count == n) Normals = new List<Vector3>(source.Normals);
        if (source.UV0 != null && source.UV0.Count == n) UV0 = new List<Vector2>(source.UV0);
    }

    /// <summary>Empty, with room for <paramref name="initialCapacity"/> vertices and the source's set of channels.</summary>
    public MeshData(int initialCapacity, MeshData srcMeshData)
    {
        Vertices = new List<Vector3>(initialCapacity);
        Triangles = new List<int>(3 * initialCapacity);
        if (srcMeshData.Colors != null) Colors = new List<Color32>(initialCapacity);
        if (srcMeshData.Normals != null) Normals = new List<Vector3>(initialCapacity);
        if (srcMeshData.UV0 != null) UV0 = new List<Vector2>(initialCapacity);
        Name = "";
    }

    public string Name { get; set; }

    /// <summary>Meshes of 65,535 vertices or more need 32-bit indices.</summary>
    public bool Uses32BitIndices => Vertices.Count > 65534;
}
