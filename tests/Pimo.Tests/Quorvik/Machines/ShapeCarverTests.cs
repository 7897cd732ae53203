/*
 * Holds the carve by shape to the results of the carve by rays. The constructor builds the strip
 * of ground, and Make puts one collider on the shovel layer into it. The comparison carves by ray,
 * copies the column levels, resets the ground and carves the same collider by shape, so that both
 * start from the same surface. A last test repeats the shape carve and demands that it allocate no
 * memory.
 */
using Engine;
using Engine.Physics2D;
using Engine.Rendering;
using Engine.Testing;
using Quorvik.Machines;
using Quorvik.Terrain;

namespace Pimo.Tests.Quorvik.Machines;

/// <summary>
/// The shape carve against the ray carve on a ground of 41 columns 0.1 apart (x = 0…4), each 2 high over a floor at
/// y = 0, with a bump of dirt in the middle: both must leave every column at the same level and report the same area.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class ShapeCarverTests : IDisposable
{
    private const int ShovelLayer = 8;
    private readonly EngineTestScope _scope = new();
    private readonly DeformableGround _ground;

    public ShapeCarverTests()
    {
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        for (var i = 0; i <= 40; i++)
        {
            var x = i * 0.1f;
            // The bump peaks at 2.5 over x = 2 and fades to about 2.01 at both ends.
            vertices.Add(new Vector3(x, 2f + 0.5f * MathF.Exp(-(x - 2f) * (x - 2f)), 0f));
            vertices.Add(new Vector3(x, 0f, 0f));
            var s = vertices.Count;
            // Each column adds its top, then its bottom, so the first has nothing to join to. From
            // the second on, two triangles fill the gap to the column before: with s = 4 they are
            // 0, 2, 3 and 3, 1, 0.
            if (s >= 4) triangles.AddRange([s - 4, s - 2, s - 1, s - 1, s - 3, s - 4]);
        }
        var o = new SceneObject("ground");
        o.AddComponent<MeshFilter>().sharedMesh = TileCurve.MakeMesh(vertices, triangles, "bump");
        o.AddComponent<MeshRenderer>();
        _ground = o.AddComponent<DeformableGround>();
        _ground.ShovelLayerMask = 1 << ShovelLayer;
        // Runs a frame so that the ground has set up its meshes before a test carves it.
        _scope.host.RunFrame();
    }

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// A copy, because the reset and the second carve change the ground's own levels. Single also
    /// makes sure the strip is one mesh.
    /// </summary>
    private float[] Targets => _ground.GroundMeshes!.Single().TargetSurfaceLevel.ToArray();

    public static TheoryData<string> Shapes => new() { "circle", "circle under the floor", "circle over the end", "tilted box", "box in the dirt", "bucket", "wide bucket" };

    private static Collider2D Make(string shape)
    {
        var o = new SceneObject(shape) { layer = ShovelLayer };
        Collider2D collider;
        switch (shape)
        {
            case "circle":
                o.transform.position = new Vector3(1.73f, 2.1f, 0f);
                var c = o.AddComponent<CircleCollider2D>();
                c.radius = 0.55f;
                collider = c;
                break;
            case "circle under the floor":
                // Centre and radius put its top at y = 0.2, so it reaches only a little above the
                // floor and the rest lies below.
                o.transform.position = new Vector3(2.2f, -0.3f, 0f);
                var d = o.AddComponent<CircleCollider2D>();
                d.radius = 0.5f;
                collider = d;
                break;
            case "circle over the end":
                o.transform.position = new Vector3(3.9f, 1.8f, 0f);
                // The scale makes the radius 0.45 and the offset 0.075, so the circle spans x =
                // 3.525 to 4.425 and hangs over the last column at 4.
                o.transform.localScale = new Vector3(1.5f, 1.5f, 1f);
                var e = o.AddComponent<CircleCollider2D>();
                e.radius = 0.3f;
                e.offset = new Vector2(0.05f, 0f);
                collider = e;
                break;
            case "tilted box":
                o.transform.SetPositionAndRotation(new Vector3(2.05f, 2.2f, 0f), Quaternion.Euler(0f, 0f, 30f));
                var b = o.AddComponent<BoxCollider2D>();
                b.size = new Vector2(1.2f, 0.6f);
                collider = b;
                break;
            case "box in the dirt":
                // Buried whole: it spans y = 1.0 to 1.4, with dirt both above and below it.
                o.transform.position = new Vector3(1.03f, 1.2f, 0f);
                var f = o.AddComponent<BoxCollider2D>();
                f.size = new Vector2(0.6f, 0.4f);
                collider = f;
                break;
            default:
                // A concave scoop: a U whose lowest edge is what a ray up a column meets first.
                o.transform.SetPositionAndRotation(new Vector3(shape == "bucket" ? 2.3f : 1.1f, 1.9f, 0f), Quaternion.Euler(0f, 0f, shape == "bucket" ? -20f : 10f));
                if (shape == "wide bucket") o.transform.localScale = new Vector3(2f, 1f, 1f);
                var p = o.AddComponent<PolygonCollider2D>();
                p.points = [new(-0.5f, 0.4f), new(-0.4f, -0.3f), new(0f, -0.45f), new(0.4f, -0.3f), new(0.5f, 0.4f), new(0.3f, 0.4f), new(0.2f, -0.1f), new(-0.2f, -0.1f), new(-0.3f, 0.4f)];
                collider = p;
                break;
        }
        // Kinematic, so that gravity does not move the shape during the frame run before the
        // carve.
        o.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        return collider;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_shape_carve_leaves_every_column_where_the_ray_carve_does(string shape)
    {
        var collider = Make(shape);
        _scope.host.RunFrame();
        var byRay = _ground.Carve(collider, false);
        var rayTargets = Targets;
        // Without the reset the second carve would meet ground already cut by the first, and the
        // areas could not be compared.
        _ground.ResetGroundLevel();
        var byShape = new ShapeCarver().Carve(_ground, collider, false);
        Assert.Equal(byRay, byShape, 4);
        var shapeTargets = Targets;
        for (var i = 0; i < rayTargets.Length; i++) Assert.True(MathF.Abs(rayTargets[i] - shapeTargets[i]) < 2e-3f, $"column {i}: ray {rayTargets[i]}, shape {shapeTargets[i]}");
        // A shape that missed the ground would make the two carves agree on nothing, so a real cut
        // is required too. The circle under the floor is exempt from this and is only compared.
        if (shape != "circle under the floor") Assert.True(byShape > 0.01f, "the shape reaches the dirt");
    }

    [Fact]
    public void A_shape_carve_makes_no_garbage_once_warm()
    {
        var collider = Make("bucket");
        var carver = new ShapeCarver();
        // The first carve may allocate whatever the carver keeps for later; the 100 after it must
        // add no bytes on this thread.
        carver.Carve(_ground, collider, false);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) carver.Carve(_ground, collider, false);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
