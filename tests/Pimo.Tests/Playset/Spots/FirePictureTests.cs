/*
 * Renders a small campfire into a recording device and judges it by counting flame-coloured
 * pixels. The constructor installs the device and a camera, Campfire builds ground, logs and
 * flames from generated outlines, and FlamePixels reads the last rendered frame. The test advances
 * the fire with UpdateFire and then runs a frame, since the count sees a change only once it has
 * been drawn. It compares the unlit, burning and extinguished fire.
 */
using Engine;
using Engine.Rendering;
using Engine.Testing;
using PimoPlayset.Core;
using PimoPlayset.Effects.Fire;

namespace Pimo.Tests.Playset.Spots;

/// <summary>
/// A campfire drawn headless: logs and three flames of vertex-coloured meshes. Set PIMO_TEST_PICTURES to a folder to
/// keep the pictures.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class FirePictureTests : IDisposable
{
    /// <summary>
    /// With an orthographic size of 2 the view is 4 units high, so one unit covers 60 pixels.
    /// </summary>
    private const int Width = 320, Height = 240;

    private readonly EngineTestScope _scope = new();
    private readonly RecordingGraphicsDevice _device = new(Width, Height);
    /// <summary>
    /// Shared by all shapes; their colours come from the mesh vertices.
    /// </summary>
    private readonly Material _material;

    public FirePictureTests()
    {
        RenderingSystem.Install(_device);
        var camera = new SceneObject("Camera");
        camera.transform.position = new Vector3(0f, 1f, -10f);
        var cam = camera.AddComponent<Camera>();
        cam.orthographicSize = 2f;
        cam.clearFlags = CameraClearFlags.SolidColor;
        // As bytes this is about (41, 51, 92), far below the red that FlamePixels asks for.
        cam.backgroundColor = new Color(0.16f, 0.2f, 0.36f, 1f);
        _material = new Material(Shader.Find(Shader.Names.VertexColorTransparent)!);
    }

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Builds a triangle fan around the mean of the outline points, so that mean must see the whole
    /// outline or triangles overlap. The colour runs from bottom to top by height, which needs an
    /// outline of non-zero height because the blend divides by it.
    /// </summary>
    private SceneObject Shape(string name, Transform parent, Vector3 at, Vector2[] outline, Color bottom, Color top)
    {
        var so = new SceneObject(name);
        so.transform.SetParent(parent, false);
        so.transform.localPosition = at;
        float lo = outline.Min(p => p.y), hi = outline.Max(p => p.y);
        var vertices = new Vector3[outline.Length + 1];
        var colors = new Color[outline.Length + 1];
        var centre = Vector2.zero;
        foreach (var p in outline) centre += p / outline.Length;
        vertices[0] = centre;
        colors[0] = Color.Lerp(bottom, top, (centre.y - lo) / (hi - lo));
        var triangles = new int[outline.Length * 3];
        for (int i = 0; i < outline.Length; i++)
        {
            vertices[i + 1] = outline[i];
            colors[i + 1] = Color.Lerp(bottom, top, (outline[i].y - lo) / (hi - lo));
            triangles[3 * i] = 0;
            // The remainder closes the fan: for the last point it gives 0, so the triangle returns
            // to vertex 1. Log runs counter-clockwise and Drop clockwise, so their triangles face
            // opposite ways, and a material that culls back faces would hide one of them.
            triangles[3 * i + 1] = 1 + (i + 1) % outline.Length;
            triangles[3 * i + 2] = 1 + i;
        }
        var mesh = new Mesh { vertices = vertices, colors = colors, triangles = triangles };
        so.AddComponent<MeshFilter>().sharedMesh = mesh;
        so.AddComponent<MeshRenderer>().sharedMaterial = _material;
        return so;
    }

    /// <summary>A teardrop standing on its round end at the origin, <paramref name="height"/> tall.</summary>
    private static Vector2[] Drop(float width, float height)
    {
        const int Count = 28;
        var points = new Vector2[Count];
        for (int i = 0; i < Count; i++)
        {
            float t = i / (float)Count * 2f * MathF.PI;
            float v = (1f + MathF.Cos(t)) * 0.5f; // 1 at the tip, 0 at the bottom
            // The factors after the sine narrow the shape toward the tip. At a quarter turn v is
            // 0.5 and x is about 0.25 of the width; the widest place lies lower, and the whole
            // drop spans only about 0.63 of the given width.
            float x = MathF.Sin(t) * width * 0.5f * MathF.Sqrt(1f - v) * (0.4f + 0.6f * (1f - v));
            points[i] = new Vector2(x, v * height);
        }
        return points;
    }

    /// <summary>
    /// Two half circles of 11 points joined by straight sides. The caps lie outside the length, so
    /// Log(1.6f, 0.28f) is 1.88 units long.
    /// </summary>
    private static Vector2[] Log(float length, float thickness)
    {
        var points = new List<Vector2>();
        const int Count = 10;
        for (int i = 0; i <= Count; i++)
        {
            float a = -MathF.PI / 2f + MathF.PI * i / Count;
            points.Add(new Vector2(length / 2f + MathF.Cos(a) * thickness / 2f, MathF.Sin(a) * thickness / 2f));
        }
        for (int i = 0; i <= Count; i++)
        {
            float a = MathF.PI / 2f + MathF.PI * i / Count;
            points.Add(new Vector2(-length / 2f + MathF.Cos(a) * thickness / 2f, MathF.Sin(a) * thickness / 2f));
        }
        return points.ToArray();
    }

    private Fire Campfire()
    {
        var root = new SceneObject("Campfire");
        Shape("Ground", root.transform, new Vector3(0f, -0.25f, 1f), Log(6f, 0.9f), new Color(0.25f, 0.5f, 0.2f, 1f), new Color(0.35f, 0.62f, 0.28f, 1f));
        var log1 = Shape("Log", root.transform, new Vector3(0f, 0.05f, -0.2f), Log(1.6f, 0.28f), new Color(0.42f, 0.25f, 0.12f, 1f), new Color(0.6f, 0.38f, 0.2f, 1f));
        log1.transform.localRotation = Quaternion.Euler(0f, 0f, 14f);
        var log2 = Shape("Log", root.transform, new Vector3(0f, 0.05f, -0.25f), Log(1.6f, 0.28f), new Color(0.4f, 0.23f, 0.1f, 1f), new Color(0.58f, 0.36f, 0.18f, 1f));
        log2.transform.localRotation = Quaternion.Euler(0f, 0f, -14f);

        var fireObject = new SceneObject("Fire");
        // Inactive until flames, curves and spring values are in place, so the fire wakes with its
        // complete set of parts.
        fireObject.SetActive(false);
        fireObject.transform.SetParent(root.transform, false);
        fireObject.transform.localPosition = new Vector3(0f, 0.05f, 0f);
        // An unlit fire has no size, which is why the first picture must hold no flame pixels.
        fireObject.transform.localScale = Vector3.zero;
        fireObject.AddComponent<Moveable>();
        (float x, float w, float h, float speed, Color bottom, Color top)[] flames =
        [
            (0f, 0.9f, 1.5f, 0.021f, new Color(1f, 0.45f, 0.1f, 1f), new Color(1f, 0.85f, 0.2f, 1f)),
            (-0.3f, 0.55f, 0.95f, 0.033f, new Color(1f, 0.35f, 0.1f, 1f), new Color(1f, 0.7f, 0.15f, 1f)),
            (0.32f, 0.5f, 0.85f, 0.027f, new Color(1f, 0.35f, 0.1f, 1f), new Color(1f, 0.7f, 0.15f, 1f)),
            (0f, 0.45f, 0.7f, 0.04f, new Color(1f, 0.8f, 0.3f, 1f), new Color(1f, 0.97f, 0.7f, 1f)),
        ];
        float z = -0.1f;
        foreach (var f in flames)
        {
            var flame = new SceneObject("Flame");
            flame.transform.SetParent(fireObject.transform, false);
            flame.transform.localPosition = new Vector3(f.x, 0f, z);
            // The camera looks from negative z, so each later flame lies in front of the one
            // before, and the small pale core ends up nearest.
            z -= 0.05f;
            flame.AddComponent<Rotatable>();
            flame.AddComponent<Stretchable>();
            flame.AddComponent<FireFlameStretch>();
            var curve = flame.AddComponent<FireSineCurve>();
            curve.Amplitude = 0.08f;
            curve.Speed = f.speed;
            var quick = flame.AddComponent<FireSineCurve>();
            quick.Amplitude = 0.03f;
            // Speeds are turns per update: 0.021 takes about 48 updates for a cycle, the quick
            // curve about 18. Different speeds and phases keep the flames from pulsing together.
            quick.Speed = f.speed * 2.7f;
            quick.Phase = f.x + 0.5f;
            Shape("Shape", flame.transform, Vector3.zero, Drop(f.w, f.h), f.bottom, f.top);
            flame.AddComponent<FireFlameDriver>();
        }
        var fire = fireObject.AddComponent<Fire>();
        fire.Stiffness = 0.08f;
        fire.Damping = 0.25f;
        fireObject.SetActive(true);
        return fire;
    }

    private int FlamePixels(string name)
    {
        var pixels = new Color32[Width * Height];
        _device.ReadPixels(null, 0, 0, Width, Height, pixels);
        if (Environment.GetEnvironmentVariable("PIMO_TEST_PICTURES") is { Length: > 0 } folder)
            Graphics.SaveScreenshot(System.IO.Path.Combine(folder, name + ".png"));
        // The orange flames pass, the lowest green being 0.35 or about 89. Logs reach a red of
        // only 153 and the ground 89, so neither counts. The palest part of the core has too much
        // blue and is left out.
        return pixels.Count(p => p.r > 220 && p.g > 80 && p.b < 120);
    }

    [Fact]
    public void A_campfire_flares_up_when_lit_flickers_while_it_burns_and_dies_down_when_put_out()
    {
        var fire = Campfire();
        _scope.host.RunFrames(1);
        Assert.Equal(0, FlamePixels("fire-out"));

        fire.IgniteFire();
        var sizes = new HashSet<int>();
        for (int i = 0; i < 90; i++)
        {
            fire.UpdateFire();
            _scope.host.RunFrames(1);
            // The first 60 updates let the fire grow. The remaining 30 are sampled, and the set
            // keeps distinct counts only, so its size measures flicker. With saving on, fire-frame
            // is overwritten until the last one is kept as fire-lit.
            if (i >= 60) sizes.Add(FlamePixels(i == 89 ? "fire-lit" : "fire-frame"));
        }
        Assert.True(sizes.Min() > 2000, $"the lit fire covers {sizes.Min()} pixels");
        Assert.True(sizes.Count > 5, "the flames flicker");

        fire.ExtinguishFire();
        // Only the final state matters here, so the updates run without drawing and a single frame
        // follows. The limit of 20 pixels leaves room for a tiny remainder of the spring's motion.
        for (int i = 0; i < 120; i++) fire.UpdateFire();
        _scope.host.RunFrames(1);
        Assert.True(FlamePixels("fire-put-out") < 20);
    }
}
