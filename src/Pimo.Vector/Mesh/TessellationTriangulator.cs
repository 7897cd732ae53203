using Engine;
using Engine.Hosting;
using Engine.Rendering;

namespace PimoPolygon.Meshes;

/// <summary>
/// The default: every contour of the nested polygons handed to the winding-rule tessellator, so holes come
/// out by their opposite orientation and any nesting depth is handled in one pass. It works on the integer
/// coordinates throughout, so positions far from the origin keep their full precision.
/// </summary>
public class TessellationTriangulator : ITriangulator
{
    public Mesh CreateMesh(Polygon polygon) => CreateMesh(PimoClipper.ToPolyTree(new PolygonList { polygon }));

    public Mesh? CreateMesh(PolygonList polygons) =>
        polygons == null ? null : CreateMesh(PimoClipper.ToPolyTree(polygons));

    public Mesh CreateMesh(PolygonTree polyTree)
    {
        var contours = new PolygonList();
        Collect(polyTree, contours);
        var result = PolygonTessellator.Tessellate(contours, FillRule.NonZero);

        var vertices = new Vector3[result.Vertices.Length];
        for (int i = 0; i < vertices.Length; i++) vertices[i] = PimoClipper.ToVector3(result.Vertices[i]);
        // Reversed end to end: clockwise triangles (Y up), the same winding as the ear clipper's.
        var triangles = (int[])result.Indices.Clone();
        Array.Reverse(triangles);

        var mesh = new Mesh { name = "polygon mesh" };
        mesh.vertices = vertices;
        mesh.indexFormat = MeshData.IndexFormatFor(vertices.Length);
        mesh.triangles = triangles;
        mesh.RecalculateBounds();
        return mesh;
    }

    private static void Collect(PolygonTreeNode node, PolygonList contours)
    {
        foreach (var child in node.Children)
        {
            contours.Add(child.Contour);
            Collect(child, contours);
        }
    }
}
