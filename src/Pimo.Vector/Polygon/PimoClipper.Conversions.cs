using Engine;
using Engine.Rendering;

namespace PimoPolygon;

public static partial class PimoClipper
{
    /// <summary>The point on the fixed-point grid; z is dropped.</summary>
    public static PolyPoint ToIntPoint(Vector3 vector) => new(ToFixedPoint(vector.x), ToFixedPoint(vector.y));

    public static Vector3 ToVector3(PolyPoint intPoint) =>
        new((float)(intPoint.X * InverseFixedPointScale), (float)(intPoint.Y * InverseFixedPointScale), 0f);

    /// <summary>One world point per vertex; null for a missing or empty polygon.</summary>
    public static Vector3[]? ToVector3(Polygon? polygon)
    {
        if (polygon == null || polygon.Count == 0) return null;
        var vertices = new Vector3[polygon.Count];
        for (int i = 0; i < vertices.Length; i++) vertices[i] = ToVector3(polygon[i]);
        return vertices;
    }

    /// <summary>Fills the caller's array, resizing it only when the vertex count changed.</summary>
    public static void ToVector3(Polygon polygon, ref Vector3[]? vertices)
    {
        if (vertices == null) vertices = new Vector3[polygon.Count];
        else if (vertices.Length != polygon.Count) Array.Resize(ref vertices, polygon.Count);
        for (int i = 0; i < vertices.Length; i++) vertices[i] = ToVector3(polygon[i]);
    }

    public static Polygon ToPolygon(IList<Vector3> vertices)
    {
        var polygon = new Polygon(vertices.Count);
        foreach (var v in vertices) polygon.Add(ToIntPoint(v));
        return polygon;
    }

    /// <summary>World points taken into <paramref name="relativeTo"/>'s local space first.</summary>
    public static Polygon ToPolygon(IList<Vector3> vertices, Transform relativeTo)
    {
        var polygon = new Polygon(vertices.Count);
        foreach (var v in vertices) polygon.Add(ToIntPoint(relativeTo.InverseTransformPoint(v)));
        return polygon;
    }

    // ---- mesh outlines ----------------------------------------------------------------------------------

    /// <summary>
    /// The outline of the mesh's triangles after the transform: their even-odd union on the fixed-point
    /// grid, holes as contours of opposite orientation; null when the mesh covers nothing.
    /// </summary>
    public static PolygonList? CreatePolygons(Mesh mesh, Matrix4x4 transform)
    {
        var vertices = mesh.vertices;
        var indices = mesh.triangles;
        var points = new PolyPoint[vertices.Length];
        for (int i = 0; i < points.Length; i++) points[i] = ToIntPoint(transform.MultiplyPoint3x4(vertices[i]));

        var triangles = new Clipper2Lib.Paths64(indices.Length / 3);
        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            var path = new Clipper2Lib.Path64(3);
            for (int k = 0; k < 3; k++) path.Add(new Clipper2Lib.Point64(points[indices[i + k]].X, points[indices[i + k]].Y));
            triangles.Add(path);
        }

        var engine = new Clipper2Lib.Clipper64();
        engine.AddSubject(new Clipper2Lib.Path64());
        engine.AddClip(triangles);
        var outline = new Clipper2Lib.Paths64();
        engine.Execute(Clipper2Lib.ClipType.Union, Clipper2Lib.FillRule.EvenOdd, outline);
        return outline.Count == 0 ? null : FromPaths(outline);
    }

    public static PolygonList? CreatePolygons(Mesh mesh) => CreatePolygons(mesh, Matrix4x4.identity);

    /// <summary>The mesh placed by the transform, in world space.</summary>
    public static PolygonList? CreatePolygons(Mesh mesh, Transform transform) =>
        CreatePolygons(mesh, transform.localToWorldMatrix);

    /// <summary>The mesh placed by <paramref name="meshTransform"/>, expressed in <paramref name="relativeTo"/>'s space.</summary>
    public static PolygonList? CreatePolygons(Mesh mesh, Transform meshTransform, Transform relativeTo) =>
        CreatePolygons(mesh, relativeTo.worldToLocalMatrix * meshTransform.localToWorldMatrix);

    public static PolygonList? CreatePolygons(MeshFilter meshFilter) =>
        meshFilter.sharedMesh is { } mesh ? CreatePolygons(mesh, meshFilter.transform) : null;

    public static PolygonList? CreatePolygons(MeshFilter meshFilter, Transform relativeTo) =>
        meshFilter.sharedMesh is { } mesh ? CreatePolygons(mesh, meshFilter.transform, relativeTo) : null;

    public static Polygon? CreatePolygon(Mesh mesh, Matrix4x4 transform) => First(CreatePolygons(mesh, transform));
    public static Polygon? CreatePolygon(Mesh mesh) => First(CreatePolygons(mesh));
    public static Polygon? CreatePolygon(Mesh mesh, Transform transform) => First(CreatePolygons(mesh, transform));

    public static Polygon? CreatePolygon(Mesh mesh, Transform meshTransform, Transform relativeTo) =>
        First(CreatePolygons(mesh, meshTransform, relativeTo));

    public static Polygon? CreatePolygon(MeshFilter meshFilter) => First(CreatePolygons(meshFilter));

    public static Polygon? CreatePolygon(MeshFilter meshFilter, Transform relativeTo) =>
        First(CreatePolygons(meshFilter, relativeTo));

    private static Polygon? First(PolygonList? list) => list is { Count: > 0 } ? list[0] : null;
}
