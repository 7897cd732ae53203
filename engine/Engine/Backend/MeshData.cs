using Engine.Rendering;

namespace Engine.Backend;

/// <summary>
/// What a graphics device reads of a mesh: its arrays as they stand, without the defensive copy that
/// <see cref="Mesh.vertices"/> and the other public getters make. The spans are only valid until the mesh
/// next changes (<see cref="Mesh.version"/> moves); a device copies what it keeps.
/// </summary>
public static class MeshData
{
    /// <summary>The vertex positions, in the mesh's local space.</summary>
    public static ReadOnlySpan<Vector3> PositionSpan(this Mesh mesh) => mesh.vertexData;

    /// <summary>The vertex colours: one per vertex, or empty when the mesh has none (draw white).</summary>
    public static ReadOnlySpan<Color32> ColorSpan(this Mesh mesh) => PerVertex(mesh, mesh.colorData);

    /// <summary>The first texture coordinates: one per vertex, or empty when the mesh has none.</summary>
    public static ReadOnlySpan<Vector2> UvSpan(this Mesh mesh) => PerVertex(mesh, mesh.uvData);

    /// <summary>The second texture coordinates: one per vertex, or empty when the mesh has none.</summary>
    public static ReadOnlySpan<Vector2> Uv2Span(this Mesh mesh) => PerVertex(mesh, mesh.uv2Data);

    /// <summary>The triangle list (three vertex indices per triangle) of one sub-mesh.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The mesh has no such sub-mesh.</exception>
    public static ReadOnlySpan<int> TriangleSpan(this Mesh mesh, int subMesh) => mesh.TriangleData(subMesh);

    // A channel set before the positions were cut shorter does not match them; it is not drawn.
    private static ReadOnlySpan<T> PerVertex<T>(Mesh mesh, T[] values) =>
        values.Length == mesh.vertexData.Length ? values : ReadOnlySpan<T>.Empty;
}
