using Engine;
using Engine.Input;
using Engine.Physics2D;
using Engine.Rendering;
using PimoApp.Content;
using Quorvik;
using Quorvik.Driving;
using Quorvik.Terrain;
using Random = System.Random;

namespace Pimo.Sandbox;

/// <summary>
/// The truck sandbox (<c>--truck-sandbox [SEED]</c>): the truck of the look with a full bed on a road of hills and
/// bumps made from the seed. Hold the pointer right of the screen's centre to drive, left to reverse or brake; drag
/// the truck to pick it up; B tips the bed and lowers it again. <c>--autopilot</c> drives to the road's end by itself,
/// <c>--tip</c> drives a little way and tips the bed.
/// </summary>
public static class TruckSandbox
{
    public const int DefaultSeed = 7;
    public const float TileLength = 16f;
    public const int TileCount = 6;

    public static readonly Color SummerSky = new(0.43f, 0.78f, 0.95f, 1f);
    public static readonly Color WinterSky = new(0.81f, 0.89f, 0.94f, 1f);
    public static readonly Color Grass = new(0.36f, 0.76f, 0.42f, 1f);
    public static readonly Color Snow = new(0.957f, 0.976f, 0.988f, 1f);
    public static readonly Color RoadColour = new(0.45f, 0.45f, 0.5f, 1f);
    public static readonly Color WinterRoad = new(0.62f, 0.66f, 0.74f, 1f);
    public static readonly Color LineColour = new(0.98f, 0.93f, 0.6f, 1f);

    public static SandboxStart Entry(SandboxArguments a)
    {
        var seed = DefaultSeed;
        if (a.Value is { } value && !int.TryParse(value, out seed)) return SandboxStart.Fail("--truck-sandbox takes a whole number as its seed.");
        var mode = a.Flags.Contains("--tip") ? Mode.Tip : a.Flags.Contains("--autopilot") ? Mode.Drive : Mode.Pointer;
        return SandboxStart.Run(() => Build(seed, mode));
    }

    public enum Mode
    {
        Pointer = 0,
        Drive = 1,
        Tip = 2,
    }

    public static bool IsWinter => Standalone.Title.Effect.ChooseThemeBackground.CurrentTheme == 1;

    public static void Build(int seed, Mode mode)
    {
        var winter = IsWinter;
        UseTitlePhysics();
        var cameraObject = new SceneObject("Main Camera") { tag = "MainCamera" };
        cameraObject.transform.position = new Vector3(0f, 1f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = 4.6f;
        camera.backgroundColor = winter ? WinterSky : SummerSky;
        camera.clearFlags = CameraClearFlags.SolidColor;
        var metaballs = cameraObject.AddComponent<Quorvik.Utils.MetaballCamera>();
        metaballs.DirtColor = winter ? DumpTruckTemplate.WinterSnow : DumpTruckTemplate.SummerDirt;
        metaballs.QuadDistance = 10f;

        var road = BuildRoad(seed, winter);
        var truck = DumpTruckTemplate.Build(winter ? VehicleType.DumpTruckWinter : VehicleType.DumpTruck,
            new Vector3(road.start.x + 4f, road.start.y + 1.6f, 0f));

        var play = new SceneObject("Truck Sandbox").AddComponent<Play>();
        play.truck = truck;
        play.view = camera;
        play.mode = mode;
        play.end = road.end.x;
    }

    /// <summary>The title's layers under their names in the engine, and its 2D physics settings, as the title has them.</summary>
    public static void UseTitlePhysics()
    {
        var layers = Quorvik.LayerMask.Layers;
        for (var i = 0; i < layers.Count && i < 32; i++)
            if (!string.IsNullOrEmpty(layers[i])) Engine.LayerMask.SetLayerName(i, layers[i]!);
        var settings = Resources.Load<Physics2DSettings>("Quorvik/Physics2DSettings");
        if (settings != null) settings.Push();
        else Debug.LogError("[TruckSandbox] The title's 2D physics settings are not packaged.");
    }

    /// <summary>
    /// A road of rolling hills in short straight pieces: a flat start, a hill to climb, bumps, a stunt ramp and a dip;
    /// the seed shapes the hills. Returns its two ends.
    /// </summary>
    public static (Vector2 start, Vector2 end) BuildRoad(int seed, bool winter)
    {
        var random = new Random(seed);
        var roadLayer = Quorvik.LayerMask.NameToLayer("Road");
        var a1 = 0.8f + (float)random.NextDouble() * 0.5f;
        var a2 = 0.25f + (float)random.NextDouble() * 0.25f;
        var p2 = (float)(random.NextDouble() * Math.PI * 2);
        const float X0 = -8f, Length = TileLength * TileCount, Step = 0.5f, Y0 = -2.5f;
        float Height(float x)
        {
            var u = x - X0;
            if (u < 6f) return Y0;
            var fade = Mathf.Clamp01((u - 6f) / 6f);
            var y = a1 * (1f - MathF.Cos((u - 6f) * 0.24f)) + a2 * MathF.Sin(u * 0.7f + p2);
            // The stunt ramp: a kicker two thirds along.
            var r = u - Length * 0.62f;
            if (r is > 0f and < 5f) y += r * 0.36f;
            if (r is >= 5f and < 6f) y += (6f - r) * 1.8f;
            var end = Mathf.Clamp01((Length - u) / 6f);
            return Y0 + y * fade * end;
        }
        var points = new List<Vector2>();
        Apron(new Vector2(X0 - 40f, Y0), new Vector2(X0, Y0), winter);
        for (var x = X0; x < X0 + Length - 0.001f; x += Step)
        {
            var tile = new SceneObject("Road Piece").AddComponent<TileCurve>();
            tile.AnchorA = new Vector2(x, Height(x));
            tile.AnchorB = new Vector2(x + Step, Height(x + Step));
            tile.Curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
            Band<Ground>(tile, "Ground", 2f, winter ? Snow : Grass);
            Band<Road>(tile, "Road", 1.5f, winter ? WinterRoad : RoadColour);
            Band<Line>(tile, "Line", 1.4f, LineColour);
            points.Add(tile.AnchorA + new Vector2(0f, Road.Size * 0.5f));
        }
        var last = new Vector2(X0 + Length, Height(X0 + Length));
        points.Add(last + new Vector2(0f, Road.Size * 0.5f));
        Apron(last, last + new Vector2(40f, 0f), winter);
        var collider = new SceneObject("Road Collider") { layer = roadLayer };
        collider.AddComponent<EdgeCollider2D>().SetPoints(points);
        collider.GetComponent<EdgeCollider2D>()!.sharedMaterial = new PhysicsMaterial2D("Road") { friction = 1f, bounciness = 0f };
        // Walls at both ends keep what rolls off the road on it.
        foreach (var end in new[] { points[0], points[^1] })
        {
            var wall = new SceneObject("Road End") { layer = roadLayer };
            wall.transform.position = new Vector3(end.x, end.y, 0f);
            wall.AddComponent<RoadMarker>();
            wall.AddComponent<EdgeCollider2D>().points = [new Vector2(0f, -1f), new Vector2(0f, 30f)];
        }
        return (new Vector2(X0, Y0), points[^1]);
    }

    private static void Apron(Vector2 a, Vector2 b, bool winter)
    {
        var tile = new SceneObject("Apron").AddComponent<TileCurve>();
        tile.AnchorA = a;
        tile.AnchorB = b;
        tile.Curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        Band<Ground>(tile, "Ground", 2f, winter ? Snow : Grass);
        Band<Road>(tile, "Road", 1.5f, winter ? WinterRoad : RoadColour);
    }

    private static T Band<T>(TileCurve tile, string name, float z, Color colour) where T : CurveBand
    {
        var o = new SceneObject(name);
        o.transform.SetParent(tile.transform, false);
        o.transform.localPosition = new Vector3(0f, 0f, z);
        o.AddComponent<MeshFilter>();
        o.AddComponent<MeshRenderer>().sharedMaterial = new Material(Shader.Find(Shader.Names.TransparentColor)!) { color = colour };
        var band = o.AddComponent<T>();
        band.RegenerateMeshes(65000);
        return band;
    }

    /// <summary>Follows the truck with the camera; B tips the bed; the scripted modes drive by themselves.</summary>
    private sealed class Play : ScriptComponent
    {
        public VehicleController truck = null!;
        public Camera view = null!;
        public Mode mode;
        public float end;
        private float _clock;
        private bool _started;
        private bool _filled;
        private bool _tipped;

        protected override void Update()
        {
            _clock += Time.deltaTime;
            var bed = truck.Bed;
            if (!_filled && bed?.DeformableGround?.GroundMeshes is not null)
            {
                _filled = true;
                DumpTruckTemplate.FillBed(truck);
            }
            if (Input.GetKeyDown(KeyCode.B) && bed != null)
            {
                if (bed.IsUp) bed.Lower();
                else bed.Raise();
            }
            if (!_started && _clock > 1.2f && mode != Mode.Pointer && truck.AutoPilot is { } pilot)
            {
                _started = true;
                pilot.DriveTo(new Vector3(mode == Mode.Tip ? truck.Transform.position.x + 14f : end - 4f, 0f, 0f), null);
            }
            if (mode == Mode.Tip && !_tipped && _clock > 3.4f && bed != null)
            {
                // Wherever it has got to, the truck stops, parks and tips its load out.
                _tipped = true;
                truck.Park();
                bed.Raise();
            }
        }

        protected override void LateUpdate()
        {
            var p = truck.Transform.position;
            var c = view.transform.position;
            var target = new Vector3(p.x + 1.5f, p.y + 1.2f, c.z);
            view.transform.position = Vector3.Lerp(c, target, _clock < 0.1f ? 1f : 0.12f);
        }
    }
}
