using System.Globalization;
using Engine;
using Engine.Input;
using Engine.Rendering;
using Quorvik;
using Quorvik.Terrain;

namespace Pimo.Sandbox;

/// <summary>
/// The trip sandbox (<c>--trip-sandbox [SEED]</c>): a trip of the current theme, generated from one seed, that the
/// camera flies over from the machine's tile to the destination. The arrow keys scroll (left and right) and lift the
/// view (up and down); N builds the trip of the next seed. <c>--at PLACE</c> starts the camera at the machine, the
/// middle or the destination and holds it there.
/// </summary>
public static class TripSandbox
{
    public const string TitleBundle = "quorvik_resources";

    /// <summary>Where the camera can be held.</summary>
    public static readonly IReadOnlyList<string> Places = ["machine", "middle", "destination"];

    public static SandboxStart Entry(SandboxArguments a)
    {
        int? seed = null;
        if (a.Value is { } text)
        {
            if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var s))
                return SandboxStart.Fail($"--trip-sandbox takes a whole number as its seed, not '{text}'.");
            seed = s;
        }
        var at = a.ValueOf("--at");
        if (at is not null && !Places.Contains(at, StringComparer.Ordinal))
            return SandboxStart.Fail($"--at takes one of {string.Join(", ", Places)}, not '{at}'.");
        return SandboxStart.Run(() => Build(seed ?? Environment.TickCount & 0x7fffffff, at));
    }

    public static void Build(int seed, string? at)
    {
        // The trips' art and the theme's animations are packaged as vector images and mesh animations.
        PimoVectorGraphics.VectorGraphicsAssets.Register();
        PimoMesh.MeshAnimationFile.Register();
        var cameraObject = new SceneObject("Main Camera") { tag = "MainCamera" };
        cameraObject.transform.position = new Vector3(0f, 1.5f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = 5f;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new Color(0.43f, 0.78f, 0.95f, 1f);
        var flyer = new SceneObject("Trip Sandbox").AddComponent<TripFlyer>();
        flyer.View = camera;
        flyer.Seed = seed;
        flyer.Place = at;
    }

    /// <summary>The seed list of a trip of <paramref name="outlineCount"/> positions, all drawn from one seed.</summary>
    public static List<int> SeedsOf(int seed, int outlineCount)
    {
        var random = new TripRandom(seed);
        var seeds = new List<int>(2 * outlineCount);
        for (var i = 0; i < 2 * outlineCount; i++)
        {
            var s = random.Next();
            seeds.Add(s == 0 ? 1 : s);
        }
        return seeds;
    }

    /// <summary>The machine a seed's trip shows, so that the seeds walk through the seven machine tiles.</summary>
    public static MachineType MachineOf(int seed) => (MachineType)(1 + (int)((uint)seed % 7u));
}

/// <summary>
/// Builds the theme's trip and flies the camera over it, standing in for the driving scene.
/// </summary>
public sealed class TripFlyer : SandboxTripScene
{
    public const float Speed = 7f;

    internal string? Place;

    private float _x;
    private float _lift = 1.6f;
    private bool _placed;

    protected override string SandboxName => "Trip sandbox";

    protected override void Update()
    {
        if (!TripIsOpen()) return;
        if (Input.GetKeyDown(KeyCode.N)) GenerateTrip(Seed + 1);
        if (!Builder.IsGeneratedTripComplete) return;
        var bounds = Builder.RoadBounds;
        var half = View.orthographicSize * View.aspect;
        var snap = !_placed;
        if (!_placed)
        {
            _placed = true;
            _x = Place switch
            {
                "middle" => bounds.center.x,
                "destination" => bounds.max.x - half,
                _ => bounds.min.x + half,
            };
        }
        var dx = Place is null ? Speed : 0f;
        if (Input.GetKey(KeyCode.RightArrow)) dx = Speed * 3f;
        if (Input.GetKey(KeyCode.LeftArrow)) dx = -Speed * 3f;
        if (Input.GetKey(KeyCode.UpArrow)) _lift += 4f * Time.deltaTime;
        if (Input.GetKey(KeyCode.DownArrow)) _lift -= 4f * Time.deltaTime;
        _x = Mathf.Clamp(_x + dx * Time.deltaTime, bounds.min.x + half, Mathf.Max(bounds.min.x + half, bounds.max.x - half));
        var y = RoadHeight(_x) + _lift;
        var t = View.transform;
        var p = t.position;
        // Eased in height so the view glides over bumps instead of shaking with them.
        var ny = snap ? y : Mathf.Lerp(p.y, y, 1f - Mathf.Exp(-4f * Time.deltaTime));
        t.position = new Vector3(_x, ny, p.z);
    }

    protected override void OnTripGenerated()
    {
        _placed = false;
        var tiles = new List<string>();
        foreach (Transform child in Builder!.GeneratedTripRoot!.transform) tiles.Add(child.name);
        Console.WriteLine($"trip: seed {Seed}, machine {TripSandbox.MachineOf(Seed)}, {Builder.TileCount} tiles, length "
            + $"{Builder.GetLength().ToString("F1", CultureInfo.InvariantCulture)}: {string.Join(", ", tiles)}");
    }

    /// <summary>The road's height under x: the curve of the tile that spans it.</summary>
    private float RoadHeight(float x)
    {
        var root = Builder!.GeneratedTripRoot;
        if (root == null) return 0f;
        foreach (Transform child in root.transform)
        {
            var curve = child.GetComponent<Tile>()?.PrimaryCurve;
            if (curve == null) continue;
            var local = curve.Transform.InverseTransformPoint(new Vector3(x, 0f, 0f));
            var a = curve.AnchorA.x;
            var b = curve.AnchorB.x;
            if (local.x < Mathf.Min(a, b) || local.x > Mathf.Max(a, b)) continue;
            var p = curve.PointAt((local.x - a) / (b - a));
            return curve.Transform.TransformPoint(new Vector3(p.x, p.y, 0f)).y;
        }
        return 0f;
    }
}
