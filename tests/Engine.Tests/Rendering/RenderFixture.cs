/*
 * Sets up the world that the rendering tests share: an engine scope, a recording device in place
 * of a real screen, and helpers that add cameras, quads and materials with plain defaults. Tests
 * add objects, run a frame through the scope's host, and then read draws or pixels back from the
 * device. Disposing the fixture ends the scope, so each test should own one and dispose it.
 */
using Engine.Rendering;
using Engine.Testing;

namespace Engine.Tests.Rendering;

/// <summary>A fresh world with rendering installed on a small recording device.</summary>
public sealed class RenderFixture : IDisposable
{
    public RenderFixture(int width = 320, int height = 180)
    {
        scope = new EngineTestScope();
        device = new RecordingGraphicsDevice(width, height);
        RenderingSystem.Install(device);
    }

    public EngineTestScope scope { get; }
    public RecordingGraphicsDevice device { get; }

    /// <summary>
    /// The default mask of -1 has all bits set, so the camera draws all layers. Size 5 makes the
    /// view 10 units high.
    /// </summary>
    public Camera AddCamera(string name, Vector3 position, float depth = 0, int mask = -1)
    {
        var go = new SceneObject(name);
        go.transform.position = position;
        var camera = go.AddComponent<Camera>();
        camera.depth = depth;
        camera.cullingMask = mask;
        camera.orthographicSize = 5;
        return camera;
    }

    /// <summary>A unit quad (centred on the object) drawn with the given material.</summary>
    public MeshRenderer AddQuad(string name, Vector3 position, Material material, int layer = 0)
    {
        var go = new SceneObject(name) { layer = layer };
        go.transform.position = position;
        // Each call builds its own mesh, so editing one quad's mesh leaves the others alone.
        go.AddComponent<MeshFilter>().sharedMesh = Quad(Color.white);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = material;
        return renderer;
    }

    public static Mesh Quad(Color colour, float half = 0.5f)
    {
        var mesh = new Mesh { name = "quad" };
        mesh.vertices = [new(-half, -half, 0), new(half, -half, 0), new(half, half, 0), new(-half, half, 0)];
        mesh.colors = [colour, colour, colour, colour];
        mesh.uv = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];
        // Two triangles share the diagonal from corner 0 to corner 2, giving six indices over four
        // vertices. Tests that split the quad into sub-meshes rely on this numbering.
        mesh.triangles = [0, 1, 2, 0, 2, 3];
        return mesh;
    }

    public static Material Opaque(Color colour) =>
        new(Shader.Find(Shader.Names.VertexColorOpaque)!) { color = colour };

    public static Material Transparent(Color colour) =>
        new(Shader.Find(Shader.Names.TransparentColor)!) { color = colour };

    /// <summary>
    /// Evaluated again at each enumeration, so read it after the frame whose draws are wanted.
    /// </summary>
    public IEnumerable<RecordedDraw> RendererDraws => device.draws.Where(d => d.kind == RecordedDrawKind.Renderer);

    public void Dispose() => scope.Dispose();
}
