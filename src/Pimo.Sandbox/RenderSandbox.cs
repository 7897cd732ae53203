using Engine;
using Engine.Rendering;

namespace Pimo.Sandbox;

/// <summary>
/// Edges and masks, for checking pictures: across the top, a kite (a square turned by 30°) drawn on the screen and
/// the same kite drawn by cameras into render textures of 1, 4 and 8 samples, each texture shown pixel for pixel;
/// below, a round window whose mask lets a striped sun show only inside it. One world unit is one pixel, the origin
/// the window's lower-left corner.
/// </summary>
public static class RenderSandbox
{
    public static readonly Color Sky = new(0.62f, 0.84f, 0.96f, 1f);
    public static readonly Color Kite = new(0.95f, 0.45f, 0.2f, 1f);
    public static readonly Color Paper = new(1f, 0.96f, 0.82f, 1f);
    public static readonly Color Frame = new(0.35f, 0.25f, 0.6f, 1f);
    public static readonly Color Sun = new(1f, 0.8f, 0.15f, 1f);
    public static readonly Color Ray = new(0.95f, 0.55f, 0.1f, 1f);

    /// <summary>Size of each top panel, in pixels.</summary>
    public const int Panel = 240;

    /// <summary>Lower-left corners of the four top panels (screen, then textures of 1, 4 and 8 samples).</summary>
    public static readonly (int x, int y)[] Panels = [(80, 420), (380, 420), (680, 420), (980, 420)];

    /// <summary>The samples of the three texture panels.</summary>
    public static readonly int[] TextureSamples = [1, 4, 8];

    /// <summary>The round window: centre and radius in pixels; the striped sun behind it is larger.</summary>
    public static readonly Vector2 WindowCentre = new(640, 200);
    public const float WindowRadius = 150;

    private const int KiteLayer = 8;

    public static void Build()
    {
        var cameraObject = new SceneObject("Main Camera") { tag = "MainCamera" };
        cameraObject.transform.position = new Vector3(640, 360, -10);
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = 360;
        camera.backgroundColor = Sky;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.cullingMask = ~(1 << KiteLayer);

        // The screen's own kite, on a paper card.
        var (sx, sy) = Panels[0];
        Shape("Card", Square(Panel), new Vector3(sx, sy, 1), Opaque(Paper));
        Shape("Kite", KiteMesh(), new Vector3(sx + Panel / 2f, sy + Panel / 2f, 0), Opaque(Kite));

        // One kite far away, seen by a camera per texture.
        var kiteObject = Shape("Kite for textures", KiteMesh(), new Vector3(5000, 5000, 0), Opaque(Kite));
        kiteObject.layer = KiteLayer;
        for (int i = 0; i < TextureSamples.Length; i++)
        {
            var texture = new RenderTexture(Panel, Panel, 24) { name = $"Kite {TextureSamples[i]}x", antiAliasing = TextureSamples[i], filterMode = FilterMode.Point };
            var eye = new SceneObject($"Kite camera {TextureSamples[i]}x");
            eye.transform.position = new Vector3(5000, 5000, -10);
            var kiteCamera = eye.AddComponent<Camera>();
            kiteCamera.orthographic = true;
            kiteCamera.orthographicSize = Panel / 2f;
            kiteCamera.backgroundColor = Paper;
            kiteCamera.clearFlags = CameraClearFlags.SolidColor;
            kiteCamera.cullingMask = 1 << KiteLayer;
            kiteCamera.targetTexture = texture;
            kiteCamera.depth = -1 - i;
            var (x, y) = Panels[i + 1];
            var shown = new Material(Shader.Find(Shader.Names.UnlitTexture)!) { name = texture.name, mainTexture = texture };
            Shape(texture.name, Square(Panel), new Vector3(x, y, 0), shown);
        }

        // The round window: its frame, then its pane, which marks the stencil; the sun draws only where it is marked.
        Shape("Window frame", Disc(WindowRadius + 14, 96), new Vector3(WindowCentre.x, WindowCentre.y, 3), Opaque(Frame));
        var pane = Opaque(Sky);
        pane.name = "Window pane";
        pane.stencilCompare = CompareFunction.Always;
        pane.stencilReference = 1;
        pane.stencilPass = StencilOp.Replace;
        Shape("Window pane", Disc(WindowRadius, 96), new Vector3(WindowCentre.x, WindowCentre.y, 2), pane);
        var sun = new Material(Shader.Find(Shader.Names.VertexColorTransparent)!) { name = "Sun behind the window" };
        sun.stencilCompare = CompareFunction.Equal;
        sun.stencilReference = 1;
        sun.renderQueue = 3000;
        Shape("Sun", SunMesh(), new Vector3(WindowCentre.x + 90, WindowCentre.y + 60, 1), sun);
    }

    private static Material Opaque(Color colour) => new(Shader.Find(Shader.Names.VertexColorOpaque)!) { color = colour };

    private static SceneObject Shape(string name, Mesh mesh, Vector3 position, Material material)
    {
        var go = new SceneObject(name);
        go.transform.position = position;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }

    private static Mesh Square(float size)
    {
        var mesh = new Mesh { name = "square" };
        mesh.vertices = [new(0, 0, 0), new(size, 0, 0), new(size, size, 0), new(0, size, 0)];
        mesh.uv = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];
        mesh.colors32 = [.. Enumerable.Repeat(new Color32(255, 255, 255, 255), 4)];
        mesh.triangles = [0, 1, 2, 0, 2, 3];
        return mesh;
    }

    /// <summary>A square of 130 pixels turned by 30° about its centre (the origin).</summary>
    private static Mesh KiteMesh()
    {
        var corners = new Vector3[4];
        for (int i = 0; i < 4; i++)
        {
            float a = MathF.PI / 6 + MathF.PI / 4 + i * MathF.PI / 2;
            corners[i] = new Vector3(65 * MathF.Sqrt(2) * MathF.Cos(a), 65 * MathF.Sqrt(2) * MathF.Sin(a), 0);
        }
        var mesh = new Mesh { name = "kite" };
        mesh.vertices = corners;
        mesh.colors32 = [.. Enumerable.Repeat(new Color32(255, 255, 255, 255), 4)];
        mesh.triangles = [0, 1, 2, 0, 2, 3];
        return mesh;
    }

    private static Mesh Disc(float radius, int segments)
    {
        var vertices = new List<Vector3> { Vector3.zero };
        var triangles = new List<int>();
        for (int i = 0; i < segments; i++)
        {
            float a = i * 2 * MathF.PI / segments;
            vertices.Add(new Vector3(radius * MathF.Cos(a), radius * MathF.Sin(a), 0));
            triangles.AddRange([0, 1 + i, 1 + (i + 1) % segments]);
        }
        var mesh = new Mesh { name = "disc" };
        mesh.vertices = [.. vertices];
        mesh.colors32 = [.. vertices.Select(_ => new Color32(255, 255, 255, 255))];
        mesh.triangles = [.. triangles];
        return mesh;
    }

    /// <summary>A sun of radius 110 with twelve rays out to 190, in two colours; most of it lies outside the window.</summary>
    private static Mesh SunMesh()
    {
        var vertices = new List<Vector3>();
        var colours = new List<Color32>();
        var triangles = new List<int>();
        const int Rays = 12;
        for (int i = 0; i < Rays; i++)
        {
            float a = i * 2 * MathF.PI / Rays, half = MathF.PI / Rays * 0.55f;
            int k = vertices.Count;
            vertices.Add(new Vector3(100 * MathF.Cos(a - half), 100 * MathF.Sin(a - half), 0));
            vertices.Add(new Vector3(190 * MathF.Cos(a), 190 * MathF.Sin(a), 0));
            vertices.Add(new Vector3(100 * MathF.Cos(a + half), 100 * MathF.Sin(a + half), 0));
            colours.AddRange([Ray, Ray, Ray]);
            triangles.AddRange([k, k + 1, k + 2]);
        }
        int centre = vertices.Count;
        vertices.Add(Vector3.zero);
        colours.Add(Sun);
        const int Segments = 72;
        for (int i = 0; i < Segments; i++)
        {
            float a = i * 2 * MathF.PI / Segments;
            vertices.Add(new Vector3(110 * MathF.Cos(a), 110 * MathF.Sin(a), 0));
            colours.Add(Sun);
            triangles.AddRange([centre, centre + 1 + i, centre + 1 + (i + 1) % Segments]);
        }
        var mesh = new Mesh { name = "sun" };
        mesh.vertices = [.. vertices];
        mesh.colors32 = [.. colours];
        mesh.triangles = [.. triangles];
        return mesh;
    }
}
