using Engine;

namespace PimoPolygon.Meshes;

/// <summary>Turns fixed-point polygons into meshes in world units in the X-Y plane.</summary>
public interface ITriangulator
{
    MeshData? CreateMesh(Polygon polygon);
    MeshData? CreateMesh(PolygonList polygons);
    MeshData? CreateMesh(PolygonTree polyTree);
}

/// <summary>
/// Ear clipping on the integer coordinates. Holes are bridged into their outers first; each hole-free
/// polygon becomes its own part of the combined result.
/// </summary>
public class LegacyTriangulator : ITriangulator
{
    public MeshData CreateMesh(Polygon polygon)
    {
        var mesh = new MeshData("polygon mesh");
        var vertices = PimoClipper.ToVector3(polygon);
        if (vertices != null) mesh.Vertices.AddRange(vertices);
        mesh.Triangles.AddRange(EarClipper.Triangulate(polygon));
        return mesh;
    }

    public MeshData? CreateMesh(PolygonList polygons) => CreateMesh(polygons, true);

    public MeshData? CreateMesh(PolygonTree polyTree) => CreateMesh(PimoClipper.MergeHoles(polyTree), false);

    private MeshData? CreateMesh(PolygonList? polygons, bool mergeHoles)
    {
        if (polygons == null || polygons.Count == 0) return null;
        if (polygons.Count == 1) return CreateMesh(polygons[0]);
        if (mergeHoles) polygons = PimoClipper.MergeHoles(polygons);
        var meshes = new List<MeshData?>(polygons.Count);
        foreach (var polygon in polygons) meshes.Add(CreateMesh(polygon));
        return Triangulator.CombineMeshes(meshes);
    }
}

/// <summary>
/// The default: every contour of the nested polygons handed to the winding-rule tessellator, so holes come
/// out by their opposite orientation and any nesting depth is handled in one pass.
/// </summary>
public class TessellationTriangulator : ITriangulator
{
    public MeshData CreateMesh(Polygon polygon) =>
        CreateMesh(PimoClipper.ToPolyTree(new PolygonList { polygon }));

    public MeshData? CreateMesh(PolygonList polygons) =>
        polygons == null ? null : CreateMesh(PimoClipper.ToPolyTree(polygons));

    public MeshData CreateMesh(PolygonTree polyTree)
    {
        var contours = new PolygonList();
        Collect(polyTree, contours);
        var result = PolygonTessellator.Tessellate(contours, FillRule.NonZero);

        var mesh = new MeshData("polygon mesh");
        foreach (var p in result.Vertices) mesh.Vertices.Add(PimoClipper.ToVector3(p));
        // Reversed end to end: clockwise triangles (Y up), the same winding as the ear clipper's.
        for (int i = result.Indices.Length - 1; i >= 0; i--) mesh.Triangles.Add(result.Indices[i]);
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

/// <summary>
/// The process-wide stack of triangulators that serves every mesh request; a fresh default is pushed
/// whenever the stack is found empty. Shared without locking: use it from one thread.
/// </summary>
public static class Triangulator
{
    private static readonly Stack<ITriangulator> Stack = new();

    public static ITriangulator Current
    {
        get
        {
            Refill();
            return Stack.Peek();
        }
    }

    public static void PushTriangulator(ITriangulator triangulator) => Stack.Push(triangulator);

    public static void PopTriangulator()
    {
        Refill();
        Stack.Pop();
    }

    private static void Refill()
    {
        if (Stack.Count == 0) Stack.Push(new TessellationTriangulator());
    }

    public static MeshData? CreateMesh(Polygon polygon) => Current.CreateMesh(polygon);
    public static MeshData? CreateMesh(PolygonList polygons) => Current.CreateMesh(polygons);
    public static MeshData? CreateMesh(PolygonTree polyTree) => Current.CreateMesh(polyTree);

    /// <summary>
    /// One mesh holding all the given ones (missing entries skipped), untransformed, as a single set of
    /// triangles; null when there is none. A channel that only some parts have is filled in for the others
    /// (white colours, zero normals and texture coordinates).
    /// </summary>
    public static MeshData? CombineMeshes(IList<MeshData?> meshes)
    {
        var parts = new List<MeshData>(meshes.Count);
        foreach (var mesh in meshes)
        {
            if (mesh != null) parts.Add(mesh);
        }
        if (parts.Count == 0) return null;

        var combined = new MeshData("combined mesh");
        bool colors = parts.Exists(p => p.Colors != null);
        bool normals = parts.Exists(p => p.Normals != null);
        bool uvs = parts.Exists(p => p.UV0 != null);
        if (colors) combined.Colors = new List<Color32>();
        if (normals) combined.Normals = new List<Vector3>();
        if (uvs) combined.UV0 = new List<Vector2>();
        var white = new Color32(255, 255, 255, 255);
        foreach (var part in parts)
        {
            int offset = combined.Vertices.Count;
            int n = part.Vertices.Count;
            combined.Vertices.AddRange(part.Vertices);
            foreach (int index in part.Triangles) combined.Triangles.Add(index + offset);
            if (colors) AddChannel(combined.Colors!, part.Colors, n, white);
            if (normals) AddChannel(combined.Normals!, part.Normals, n, Vector3.zero);
            if (uvs) AddChannel(combined.UV0!, part.UV0, n, Vector2.zero);
        }
        return combined;
    }

    private static void AddChannel<T>(List<T> into, List<T>? from, int count, T fill)
    {
        for (int i = 0; i < count; i++) into.Add(from != null && i < from.Count ? from[i] : fill);
    }
}
