/*
 * Casts rays at MeshColliders built from hand-made quads and checks the distance, normal, bounds
 * and triangle index they report. Each test sets a mesh on a fresh SceneObject and queries the
 * collider directly, without running a frame. The EngineTestScope is made with the test instance
 * and disposed after it, so one case's scene is released before the next.
 */
using Engine.Physics;
using Engine.Rendering;
using Engine.Testing;

namespace Engine.Tests.Physics;

[Collection(EngineCollection.Name)]
public class MeshColliderTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Both windings share the same corners and the same diagonal from vertex 0 to vertex 2;
    /// swapping the last two indices of each triangle only flips the way it faces.
    /// </summary>
    private static Mesh Quad(bool clockwise)
    {
        var mesh = new Mesh
        {
            vertices = [new(-0.5f, -0.5f, 0f), new(0.5f, -0.5f, 0f), new(0.5f, 0.5f, 0f), new(-0.5f, 0.5f, 0f)],
        };
        mesh.triangles = clockwise ? [0, 2, 1, 0, 3, 2] : [0, 1, 2, 0, 2, 3];
        return mesh;
    }

    // A quad scaled to 4 x 2 at (10, 0, 5); rays along +z from z = 0.
    [Theory]
    [InlineData(false, 10f, 0f, true)]
    [InlineData(true, 10f, 0f, true)]
    [InlineData(false, 11.9f, 0.9f, true)]
    [InlineData(false, 12.1f, 0f, false)]
    [InlineData(false, 10f, 1.1f, false)]
    public void A_ray_meets_the_mesh_where_its_transform_puts_it_from_either_side(bool clockwise, float x, float y, bool hits)
    {
        var area = new SceneObject("area");
        area.transform.position = new Vector3(10f, 0f, 5f);
        // The quad now covers x from 8 to 12 and y from -1 to 1, so (11.9, 0.9) is just inside
        // while 12.1 and 1.1 are just outside.
        area.transform.localScale = new Vector3(4f, 2f, 1f);
        var collider = area.AddComponent<MeshCollider>();
        collider.sharedMesh = Quad(clockwise);

        var ray = new Ray(new Vector3(x, y, 0f), Vector3.forward);

        Assert.Equal(hits, collider.Raycast(ray, out var hit, 100f));
        if (!hits) return;
        Assert.Equal(5f, hit.distance, 1e-4f);
        // The expected normal faces the ray for both windings, so it can't simply follow the
        // triangle's own facing.
        Assert.Equal(new Vector3(0f, 0f, -1f), hit.normal);
        // The ray at (10, 0) goes through the shared diagonal, so either triangle is a right
        // answer.
        Assert.InRange(hit.triangleIndex, 0, 1);
        Assert.Equal(new Vector3(8f, -1f, 5f), collider.bounds.min);
    }

    // Two quads side by side, the right one in a second sub-mesh: its triangles come after the first's.
    [Theory]
    [InlineData(-1.25f, 0.25f, 1)]
    [InlineData(-0.75f, -0.25f, 0)]
    [InlineData(1.25f, -0.25f, 2)]
    [InlineData(0.75f, 0.25f, 3)]
    public void A_hit_names_its_triangle_in_the_joined_triangle_list(float x, float y, int expected)
    {
        var mesh = new Mesh
        {
            vertices =
            [
                new(-1.5f, -0.5f, 0f), new(-0.5f, -0.5f, 0f), new(-0.5f, 0.5f, 0f), new(-1.5f, 0.5f, 0f),
                new(0.5f, -0.5f, 0f), new(1.5f, -0.5f, 0f), new(1.5f, 0.5f, 0f), new(0.5f, 0.5f, 0f),
            ],
            subMeshCount = 2,
        };
        mesh.SetTriangles(new[] { 0, 1, 2, 0, 2, 3 }, 0);
        mesh.SetTriangles(new[] { 4, 5, 6, 4, 6, 7 }, 1);
        var collider = new SceneObject("strip").AddComponent<MeshCollider>();
        collider.sharedMesh = mesh;

        Assert.True(collider.Raycast(new Ray(new Vector3(x, y, -1f), Vector3.forward), out var hit, 10f));

        Assert.Equal(expected, hit.triangleIndex);
        var t = mesh.triangles;
        // Three indices make a triangle, so triangle 2 starts at index 6 with vertices 4, 5 and 6.
        // The quads lie on opposite sides of x = 0, which lets the sign of x tell them apart.
        var hitCorners = new[] { t[expected * 3], t[expected * 3 + 1], t[expected * 3 + 2] }.Select(i => mesh.vertices[i]).ToArray();
        Assert.True(hitCorners.All(c => MathF.Sign(c.x) == MathF.Sign(x)));
    }
}
