using Engine;
using Engine.Hosting;
using Engine.Rendering;

namespace PimoPolygon.Meshes;

/// <summary>
/// Ear clipping on the integer coordinates. Holes are bridged into their outers first; each hole-free
/// polygon becomes its own part of the combined result.
/// </summary>
public class LegacyTriangulator : ITriangulator
{
    public Mesh CreateMesh(Polygon polygon)
    {
        var mesh = new Mesh { name = "polygon mesh" };
        // A polygon without vertices gives an empty mesh.
        var vertices = PimoClipper.ToVector3(polygon) ?? Array.Empty<Vector3>();
        mesh.vertices = vertices;
        mesh.indexFormat = MeshData.IndexFormatFor(vertices.Length);
        mesh.triangles = EarClipper.Triangulate(polygon).ToArray();
        mesh.RecalculateBounds();
        return mesh;
    }

    public Mesh? CreateMesh(PolygonList polygons) => CreateMesh(polygons, true);

    public Mesh? CreateMesh(PolygonTree polyTree) => CreateMesh(PimoClipper.MergeHoles(polyTree), false);

    private Mesh? CreateMesh(PolygonList? polygons, bool mergeHoles)
    {
        if (polygons == null || polygons.Count == 0) return null;
        if (polygons.Count == 1) return CreateMesh(polygons[0]);
        if (mergeHoles) polygons = PimoClipper.MergeHoles(polygons);
        var meshes = new List<Mesh?>(polygons.Count);
        foreach (var polygon in polygons) meshes.Add(CreateMesh(polygon));
        return Triangulator.CombineMeshes(meshes);
    }
}
