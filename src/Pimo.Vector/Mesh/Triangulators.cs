using Engine;
using Engine.Hosting;
using Engine.Rendering;

namespace PimoPolygon.Meshes;

/// <summary>Turns fixed-point polygons into meshes in world units in the X-Y plane.</summary>
public interface ITriangulator
{
    Mesh? CreateMesh(Polygon polygon);
    Mesh? CreateMesh(PolygonList polygons);
    Mesh? CreateMesh(PolygonTree polyTree);
}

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

/// <summary>
/// The stack of triangulators that serves every mesh request made on the calling thread; a fresh default is pushed
/// whenever the stack is found empty. Each thread has a stack of its own, so a triangulator pushed on one thread
/// never serves another.
/// </summary>
public static class Triangulator
{
    [ThreadStatic] private static Stack<ITriangulator>? s_stack;
    private static Stack<ITriangulator> Stack => s_stack ??= new Stack<ITriangulator>();

    static Triangulator() => EngineRuntime.RegisterReset(static () => Stack.Clear());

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

    public static Mesh? CreateMesh(Polygon polygon) => Current.CreateMesh(polygon);
    public static Mesh? CreateMesh(PolygonList polygons) => Current.CreateMesh(polygons);
    public static Mesh? CreateMesh(PolygonTree polyTree) => Current.CreateMesh(polyTree);

    /// <summary>
    /// One mesh named "combined mesh" holding all the live given ones, untransformed, as a single sub-mesh;
    /// null when there is none. A channel that only some parts have is filled in for the others (white
    /// colours, zero normals and texture coordinates).
    /// </summary>
    public static Mesh? CombineMeshes(IList<Mesh?> meshes)
    {
        var parts = new List<Mesh>(meshes.Count);
        int total = 0;
        foreach (var mesh in meshes)
        {
            if (mesh == null) continue;
            parts.Add(mesh);
            total += mesh.vertexCount;
        }
        if (parts.Count == 0) return null;

        var vertices = new List<Vector3>(total);
        var triangles = new List<int>();
        var colors = new List<Color32>(total);
        var normals = new List<Vector3>(total);
        var uvs = new List<Vector2>(total);
        bool anyColors = false, anyNormals = false, anyUvs = false;
        var white = new Color32(255, 255, 255, 255);
        foreach (var part in parts)
        {
            int offset = vertices.Count;
            var v = part.vertices;
            vertices.AddRange(v);
            foreach (int index in part.triangles) triangles.Add(index + offset);
            anyColors |= AddChannel(colors, part.colors32, v.Length, white);
            anyNormals |= AddChannel(normals, part.normals, v.Length, Vector3.zero);
            anyUvs |= AddChannel(uvs, part.uv, v.Length, Vector2.zero);
        }

        var combined = new Mesh { name = "combined mesh" };
        combined.vertices = vertices.ToArray();
        combined.indexFormat = total > 65534 ? IndexFormat.UInt32 : IndexFormat.UInt16;
        combined.triangles = triangles.ToArray();
        if (anyColors) combined.colors32 = colors.ToArray();
        if (anyNormals) combined.normals = normals.ToArray();
        if (anyUvs) combined.uv = uvs.ToArray();
        combined.RecalculateBounds();
        return combined;
    }

    private static bool AddChannel<T>(List<T> into, T[] from, int count, T fill)
    {
        bool present = from.Length == count && count > 0;
        for (int i = 0; i < count; i++) into.Add(present ? from[i] : fill);
        return present;
    }
}
