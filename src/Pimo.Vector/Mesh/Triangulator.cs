using Engine;
using Engine.Hosting;
using Engine.Rendering;

namespace PimoPolygon.Meshes;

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
