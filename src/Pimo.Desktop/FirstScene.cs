using Engine;
using Engine.Rendering;

namespace Pimo.Desktop;

/// <summary>
/// The scene the executable opens until the app's shell exists: a sky, a ground strip, a few vertex-coloured
/// shapes, a sprite, a line, a picture drawn by a second camera into a render texture, and a marker that
/// follows the pointer. Colours and places are fixed so that a screenshot can be checked.
/// </summary>
public static class FirstScene
{
    /// <summary>Sky colour (camera background).</summary>
    public static readonly Color Sky = new(0.35f, 0.6f, 0.9f, 1f);
    public static readonly Color Ground = new(0.25f, 0.6f, 0.2f, 1f);
    public static readonly Color Sun = new(1f, 0.85f, 0.1f, 1f);
    public static readonly Color House = new(0.85f, 0.2f, 0.15f, 1f);
    public static readonly Color Roof = new(0.45f, 0.2f, 0.1f, 1f);
    /// <summary>Background of the little picture drawn into the render texture.</summary>
    public static readonly Color PictureBackground = new(0.5f, 0.1f, 0.6f, 1f);
    public static readonly Color Marker = new(0f, 1f, 1f, 1f);

    /// <summary>Builds the scene; <paramref name="pointer"/> gives the pointer in screen pixels (bottom-left origin), or null.</summary>
    public static void Build(Func<Vector2?> pointer)
    {
        var cameraObject = new SceneObject("Main Camera") { tag = "MainCamera" };
        cameraObject.transform.position = new Vector3(0, 0, -10);
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographicSize = 5;
        camera.backgroundColor = Sky;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.cullingMask = ~(1 << PictureLayer);

        var opaque = new Material(Shader.Find(Shader.Names.VertexColorOpaque)!) { name = "Vertex Colour" };

        // Ground: the bottom fifth of the view, full width, at the back.
        Shape("Ground", Rectangle(-12, -5, 12, -3, Ground), opaque, new Vector3(0, 0, 5));

        // A house in the middle-left: walls and a roof, the roof nearer so it covers the wall's top edge.
        Shape("House", Rectangle(-5, -3, -2, -0.5f, House), opaque, new Vector3(0, 0, 2));
        Shape("Roof", Triangle(new Vector2(-5.5f, -0.7f), new Vector2(-1.5f, -0.7f), new Vector2(-3.5f, 1.3f), Roof), opaque, new Vector3(0, 0, 1.9f));

        // A half-transparent sun at the top right.
        var sunMaterial = new Material(Shader.Find(Shader.Names.TransparentColor)!) { color = new Color(Sun.r, Sun.g, Sun.b, 0.95f), name = "Sun" };
        Shape("Sun", Disc(1.2f, 32, Color.white), sunMaterial, new Vector3(6.5f, 3.2f, 4));

        // A checkered sprite standing on the ground to the right.
        var checker = new Texture2D(8, 8) { filterMode = FilterMode.Point, name = "Checker" };
        for (int y = 0; y < 8; y++)
        for (int x = 0; x < 8; x++)
            checker.SetPixel(x, y, (x + y) % 2 == 0 ? Color.white : new Color(0.9f, 0.2f, 0.7f, 1f));
        checker.Apply();
        var spriteObject = new SceneObject("Crate");
        spriteObject.transform.position = new Vector3(3, -2, 1);
        spriteObject.AddComponent<SpriteRenderer>().sprite = Sprite.Create(checker, new Rect(0, 0, 8, 8), new Vector2(0.5f, 0.5f), 4);

        // A white line from the house to the crate, above the ground.
        var lineObject = new SceneObject("Wire");
        var line = lineObject.AddComponent<LineRenderer>();
        line.positionCount = 3;
        line.SetPositions([new Vector3(-2, 0.5f, 0.5f), new Vector3(0.5f, 1.5f, 0.5f), new Vector3(3, -1, 0.5f)]);
        line.startWidth = line.endWidth = 0.12f;

        // A second camera draws a spinning star into a render texture; a quad at the top left shows it.
        var picture = new RenderTexture(128, 128, 16) { name = "Picture" };
        var pictureCameraObject = new SceneObject("Picture Camera");
        pictureCameraObject.transform.position = new Vector3(100, 0, -10);
        var pictureCamera = pictureCameraObject.AddComponent<Camera>();
        pictureCamera.orthographicSize = 1.2f;
        pictureCamera.backgroundColor = PictureBackground;
        pictureCamera.cullingMask = 1 << PictureLayer;
        pictureCamera.targetTexture = picture;
        pictureCamera.depth = -10;
        var star = Shape("Star", Star(1f, 0.45f, 5, Color.white, new Color(1f, 0.6f, 0.1f, 1f)), opaque, new Vector3(100, 0, 0));
        star.sceneObject.layer = PictureLayer;
        star.sceneObject.AddComponent<Spin>().degreesPerSecond = 90;
        // A band along the top of the picture, so that the picture's way up can be seen.
        var band = Shape("Picture Band", Rectangle(-1.2f, 1.0f, 1.2f, 1.2f, Sun), opaque, new Vector3(100, 0, -0.5f));
        band.sceneObject.layer = PictureLayer;
        var screenMaterial = new Material(Shader.Find(Shader.Names.UnlitTexture)!) { mainTexture = picture, name = "Picture Screen" };
        Shape("Picture Screen", Rectangle(-1, -1, 1, 1, Color.white, withUv: true), screenMaterial, new Vector3(-6.5f, 3, 3));

        // The marker that follows the pointer, nearest of all.
        var markerMaterial = new Material(Shader.Find(Shader.Names.VertexColorTransparent)!) { name = "Marker" };
        var marker = Shape("Pointer Marker", Disc(0.25f, 4, Marker), markerMaterial, new Vector3(0, 0, -1));
        marker.sceneObject.AddComponent<FollowPointer>().pointer = pointer;
    }

    public const int PictureLayer = 8;

    private static MeshRenderer Shape(string name, Mesh mesh, Material material, Vector3 position)
    {
        var go = new SceneObject(name);
        go.transform.position = position;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = material;
        return renderer;
    }

    private static Mesh Rectangle(float x0, float y0, float x1, float y1, Color colour, bool withUv = false)
    {
        var mesh = new Mesh { name = "Rectangle" };
        mesh.vertices = [new(x0, y0, 0), new(x1, y0, 0), new(x1, y1, 0), new(x0, y1, 0)];
        mesh.colors = [colour, colour, colour, colour];
        if (withUv) mesh.uv = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];
        mesh.triangles = [0, 1, 2, 0, 2, 3];
        return mesh;
    }

    private static Mesh Triangle(Vector2 a, Vector2 b, Vector2 c, Color colour)
    {
        var mesh = new Mesh { name = "Triangle" };
        mesh.vertices = [a, b, c];
        mesh.colors = [colour, colour, colour];
        mesh.triangles = [0, 1, 2];
        return mesh;
    }

    private static Mesh Disc(float radius, int segments, Color colour)
    {
        var vertices = new List<Vector3> { Vector3.zero };
        var tris = new List<int>();
        for (int i = 0; i <= segments; i++)
        {
            float a = i * 2 * MathF.PI / segments;
            vertices.Add(new Vector3(MathF.Cos(a) * radius, MathF.Sin(a) * radius, 0));
            if (i > 0) tris.AddRange([0, i, i + 1]);
        }
        var mesh = new Mesh { name = "Disc" };
        mesh.vertices = vertices.ToArray();
        mesh.colors = Enumerable.Repeat(colour, vertices.Count).ToArray();
        mesh.triangles = tris.ToArray();
        return mesh;
    }

    private static Mesh Star(float outer, float inner, int points, Color centre, Color tips)
    {
        var vertices = new List<Vector3> { Vector3.zero };
        var colours = new List<Color> { centre };
        var tris = new List<int>();
        for (int i = 0; i <= points * 2; i++)
        {
            float a = MathF.PI / 2 + i * MathF.PI / points;
            float r = i % 2 == 0 ? outer : inner;
            vertices.Add(new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0));
            colours.Add(tips);
            if (i > 0) tris.AddRange([0, i, i + 1]);
        }
        var mesh = new Mesh { name = "Star" };
        mesh.vertices = vertices.ToArray();
        mesh.colors = colours.ToArray();
        mesh.triangles = tris.ToArray();
        return mesh;
    }
}

/// <summary>Turns its object about z at a steady rate.</summary>
public sealed class Spin : ScriptComponent
{
    public float degreesPerSecond;

    protected override void Update() => transform.Rotate(0, 0, degreesPerSecond * Time.deltaTime);
}

/// <summary>Puts its object under the pointer (on the main camera's view), keeping its z.</summary>
public sealed class FollowPointer : ScriptComponent
{
    public Func<Vector2?>? pointer;

    protected override void Update()
    {
        var camera = Camera.main;
        if (camera is null || pointer?.Invoke() is not { } screen) return;
        var world = camera.ScreenToWorldPoint(new Vector3(screen.x, screen.y, 10));
        transform.position = new Vector3(world.x, world.y, transform.position.z);
    }
}
