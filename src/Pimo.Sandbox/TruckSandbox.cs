using Engine;
using Engine.Input;
using Engine.Physics2D;
using Engine.Rendering;
using PimoApp.Content;
using Quorvik;
using Quorvik.Driving;
using Quorvik.Terrain;

namespace Pimo.Sandbox;

/// <summary>
/// The truck sandbox (<c>--truck-sandbox [SEED]</c>): the truck of the look with a full bed on the trip generated
/// from the seed. Hold the pointer right of the screen's centre to drive, left to reverse or brake; drag the truck to
/// pick it up; B tips the bed and lowers it again. <c>--autopilot</c> drives to the road's end by itself, <c>--tip</c>
/// drives a little way, parks and tips the bed.
/// </summary>
public static class TruckSandbox
{
    public const int DefaultSeed = 7;

    public static SandboxStart Entry(SandboxArguments a)
    {
        var seed = DefaultSeed;
        if (a.Value is { } value && !int.TryParse(value, out seed)) return SandboxStart.Fail("--truck-sandbox takes a whole number as its seed.");
        var mode = a.Flags.Contains("--tip") ? Mode.Tip : a.Flags.Contains("--autopilot") ? Mode.Drive : Mode.Pointer;
        var panels = a.Flags.Contains("--panels");
        return SandboxStart.Run(() => Build(seed, mode, panels));
    }

    public enum Mode
    {
        Pointer = 0,
        Drive = 1,
        Tip = 2,
    }

    public static bool IsWinter => Standalone.Title.Effect.ChooseThemeBackground.CurrentTheme == 1;

    public static void Build(int seed, Mode mode, bool panels = false)
    {
        var winter = IsWinter;
        UseTitlePhysics();
        PimoVectorGraphics.VectorGraphicsAssets.Register();
        PimoMesh.MeshAnimationFile.Register();
        var cameraObject = new SceneObject("Main Camera") { tag = "MainCamera" };
        cameraObject.transform.position = new Vector3(0f, 1f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = 4.6f;
        camera.backgroundColor = winter ? new Color(0.81f, 0.89f, 0.94f, 1f) : new Color(0.43f, 0.78f, 0.95f, 1f);
        camera.clearFlags = CameraClearFlags.SolidColor;
        var metaballs = cameraObject.AddComponent<Quorvik.Utils.MetaballCamera>();
        metaballs.DirtColor = winter ? DumpTruckTemplate.WinterSnow : DumpTruckTemplate.SummerDirt;
        metaballs.QuadDistance = 10f;

        var play = new SceneObject("Truck Sandbox").AddComponent<Play>();
        play.View = camera;
        play.mode = mode;
        play.Seed = seed;
        play.winter = winter;
        play.panels = panels;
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
    /// Builds the trip of the seed, puts the loaded truck on its road and follows it with the camera, standing in for
    /// the driving scene.
    /// </summary>
    private sealed class Play : SandboxTripScene
    {
        public Mode mode;
        public bool winter;
        public bool panels;
        private VehicleController? _truck;
        private float _clock;
        private bool _started;
        private bool _filled;
        private bool _tipped;

        protected override string SandboxName => "Truck sandbox";

        protected override bool IsWinterTrip(ThemeDefinition? theme) => winter;

        protected override void Update()
        {
            if (!TripIsOpen()) return;
            if (_truck == null)
            {
                if (Builder.IsGeneratedTripComplete) PlaceTruck();
                return;
            }
            _clock += Time.deltaTime;
            var truck = _truck;
            var bed = truck.Bed;
            if (!_filled && bed?.DeformableGround?.GroundMeshes is not null)
            {
                _filled = true;
                DumpTruckTemplate.FillBed(truck);
            }
            if (Input.GetKeyDown(KeyCode.D)) panels = !panels;
            if (Input.GetKeyDown(KeyCode.B) && bed != null)
            {
                if (bed.IsUp) bed.Lower();
                else bed.Raise();
            }
            if (!_started && _clock > 0.8f && mode != Mode.Pointer && truck.AutoPilot is { } pilot)
            {
                _started = true;
                var end = Builder.RoadBounds.max.x - 4f;
                pilot.DriveTo(new Vector3(mode == Mode.Tip ? truck.Transform.position.x + 14f : end, 0f, 0f), null);
            }
            if (mode == Mode.Tip && !_tipped && _clock > 3f && bed != null)
            {
                // Wherever it has got to, the truck stops, parks and tips its load out.
                _tipped = true;
                truck.Park();
                bed.Raise();
            }
        }

        // The truck's and its wheels' developer panels, while shown.
        protected override void OnGUI()
        {
            if (!panels || _truck == null) return;
            _truck.DrawDevUI();
            foreach (var wheel in _truck.Wheels) wheel.DrawDevUI(View);
        }

        // The truck starts at the machine's loading dock (the machine behind it), its wheels on the road.
        private void PlaceTruck()
        {
            var x = Builder!.GetComponentInChildren<ITripMachine>() is { LoadingDock: { } dock } ? dock.position.x : Builder.RoadBounds.min.x + 6f;
            var road = Quorvik.LayerMask.NameToLayer("Road");
            var hit = Physics2D.Raycast(new Vector2(x, 1000f), Vector2.down, float.PositiveInfinity, 1 << road);
            var y = hit.collider != null ? hit.point.y : 0f;
            _truck = DumpTruckTemplate.Build(winter ? VehicleType.DumpTruckWinter : VehicleType.DumpTruck, new Vector3(x, y + 1.3f, 0f));
            var p = _truck.Transform.position;
            View.transform.position = new Vector3(p.x + 1.5f, p.y + 1.2f, View.transform.position.z);
        }

        protected override void LateUpdate()
        {
            if (_truck == null) return;
            var p = _truck.Transform.position;
            var c = View.transform.position;
            var target = new Vector3(p.x + 1.5f, p.y + 1.2f, c.z);
            View.transform.position = Vector3.Lerp(c, target, 0.12f);
        }
    }
}
