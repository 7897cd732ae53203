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
/// the truck to pick it up; B tips the bed and lowers it again. <c>--drive</c> drives to the road's end by itself,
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
        var mode = a.Flags.Contains("--tip") ? Mode.Tip : a.Flags.Contains("--drive") ? Mode.Drive : Mode.Pointer;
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

    /// <summary>Tiles of rolling hills with bumps and, on the fourth, a stunt ramp; the seed shapes the hills.</summary>
    public static (Vector2 start, Vector2 end) BuildRoad(int seed, bool winter)
    {
        var random = new Random(seed);
        var roadLayer = Quorvik.LayerMask.NameToLayer("Road");
        var x = -8f;
        var y = -2.5f;
        var start = new Vector2(x, y);
        var points = new List<Vector2>();
        // Flat ground beyond both ends of the road, so the view never looks past the world's edge.
        Apron(new Vector2(x - 40f, y), new Vector2(x, y), winter);
        for (var t = 0; t < TileCount; t++)
        {
            var tile = new SceneObject("Tile " + t).AddComponent<TileCurve>();
            var rise = t == 0 ? 0f : (float)(random.NextDouble() * 3.2 - 1.4);
            tile.AnchorA = new Vector2(x, y);
            tile.AnchorB = new Vector2(x + TileLength, y + rise);
            var keys = new List<Keyframe> { new(0f, 0f) };
            if (t > 0 && t < TileCount - 1)
            {
                var hill = (float)(random.NextDouble() * 1.8 + 0.4);
                keys.Add(new Keyframe(0.3f, hill * 0.5f));
                keys.Add(new Keyframe(0.5f, hill));
                keys.Add(new Keyframe(0.62f, hill * 0.85f));
                if (t == 3) keys.Add(new Keyframe(0.75f, hill + 0.9f));
                keys.Add(new Keyframe(0.78f, t == 3 ? hill - 0.6f : hill * 0.5f));
                keys.Add(new Keyframe(0.86f, 0.25f));
                keys.Add(new Keyframe(0.9f, 0.38f));
                keys.Add(new Keyframe(0.94f, 0.2f));
            }
            keys.Add(new Keyframe(1f, 1f));
            tile.Curve = new AnimationCurve([.. keys]);
            Band<Ground>(tile, "Ground", 2f, winter ? Snow : Grass);
            Band<Road>(tile, "Road", 1.5f, winter ? WinterRoad : RoadColour);
            Band<Line>(tile, "Line", 1.4f, LineColour);
            var enumerator = tile.GetPointsEnumerator(8f);
            while (enumerator.MoveNext())
            {
                var p = enumerator.CurrentPoint + new Vector2(0f, Road.Size * 0.5f);
                if (points.Count == 0 || p.x > points[^1].x + 0.001f) points.Add(p);
            }
            x += TileLength;
            y += rise;
        }
        Apron(new Vector2(x, y), new Vector2(x + 40f, y), winter);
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
        return (start, points[^1]);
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
                var target = mode == Mode.Tip ? truck.Transform.position.x + 4f : end - 4f;
                pilot.DriveTo(new Vector3(target, 0f, 0f), p =>
                {
                    if (mode == Mode.Tip) truck.Bed?.Raise();
                });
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
