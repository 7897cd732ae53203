using Engine;
using Engine.Hosting;
using Engine.Input;
using Engine.Testing;
using Pimo.Tests.Quorvik.Driving;
using Pimo.Tests.Quorvik.Story;
using PimoApp.ContentSettings;
using PimoTouch;
using Quorvik;
using Quorvik.Building;
using Quorvik.Driving;
using Quorvik.Machines;
using Quorvik.Terrain;
using Quorvik.UI;

namespace Pimo.Tests.Quorvik.Scene;

/// <summary>
/// The "Driving" scene put together in code as its scene data lays it out: the controller and the site's placer at the
/// root, the driving camera, the look's generated trip with the real machine on its first tile, the story's truck from
/// the garage and, when asked, the hint. The title's resources are held open (the continue button comes from them).
/// </summary>
internal sealed class DrivingWorld : IDisposable
{
    public const int Width = 1280, Height = 720;

    public readonly EngineTestScope scope = new(1f / 50f);
    public readonly ScriptedInputBackend input = new();
    private readonly TitleResources _title;

    public DrivingController Scene { get; }
    public CameraController Camera { get; }
    public TripBuilder Trip { get; }
    public HintController? Hint { get; }
    public DriverController? Driver { get; }

    public DrivingWorld(ThemeType theme = ThemeType.Summer, bool hint = false, int seed = 3, bool generate = true, bool driver = false,
        bool driverTemplate = false)
    {
        scope.host.SetScreenSize(Width, Height);
        EngineRuntime.AddSystem(new InputSystem(input));
        EngineRuntime.AddSystem(new Engine.Audio.AudioSystem());
        Engine.Audio.AudioSystem.device = new Engine.Audio.SilentAudioDevice();
        TruckFixtures.UseTitlePhysics();
        _title = new TitleResources(scope);
        _ = TouchDispatcher.Instance;
        var setting = ScriptableAsset.CreateInstance<ThemeContentSettings>();
        typeof(ThemeContentSettings).GetProperty(nameof(ThemeContentSettings.Theme))!.SetValue(setting, (int)theme);
        ContentSettingsUtil.SetContentSettings([setting]);
        ThemeSkinner.Instance?.SetTheme(theme);
        StoryManager.Instance!.Machine = MachineType.Excavator;
        StoryManager.Instance.Vehicle = theme == ThemeType.Winter ? VehicleType.DumpTruckWinter : VehicleType.DumpTruck;

        var root = new SceneObject("Driving");
        root.SetActive(false);
        Scene = root.AddComponent<DrivingController>();
        root.AddComponent<BuildingSitePlacer>();
        var cameraObject = new SceneObject("Camera") { tag = "MainCamera" };
        cameraObject.transform.SetParent(root.transform, false);
        cameraObject.transform.position = new Vector3(0f, 2f, -3f);
        var camera = cameraObject.AddComponent<Engine.Rendering.Camera>();
        camera.orthographic = true;
        camera.orthographicSize = 5f;
        camera.nearClipPlane = 0.1f;
        Camera = cameraObject.AddComponent<CameraController>();
        if (hint)
        {
            var hintObject = new SceneObject("Hint");
            hintObject.transform.SetParent(cameraObject.transform, false);
            Hint = hintObject.AddComponent<HintController>();
        }
        var template = Resources.Load<SceneObject>(theme == ThemeType.Winter ? "Quorvik/Trips/Winter Trip" : "Quorvik/Trips/Summer Trip")!;
        var tripObject = EngineObject.Instantiate(template, root.transform);
        Trip = tripObject.GetComponent<TripBuilder>()!;
        // Left to itself the trip builds itself when it starts; a test that waits keeps it off until it says.
        if (!generate) tripObject.SetActive(false);
        var vehicles = new SceneObject("Vehicles");
        vehicles.transform.SetParent(root.transform, false);
        vehicles.transform.position = new Vector3(0f, 2f, 0f);
        vehicles.AddComponent<VehicleMultiplexer>();
        vehicles.AddComponent<VehicleGarage>();
        if (driver)
        {
            // The driver's body as its template has it: kinematic while it stands, on the layer that meets nothing of the road.
            var driverObject = new SceneObject("Driver") { layer = global::Quorvik.LayerMask.NameToLayer("Driver") };
            driverObject.transform.SetParent(root.transform, false);
            driverObject.AddComponent<Engine.Physics2D.Rigidbody2D>().isKinematic = true;
            driverObject.AddComponent<Engine.Physics2D.BoxCollider2D>().size = new Vector2(0.5f, 0.8f);
            new SceneObject("Scale").transform.SetParent(driverObject.transform, false);
            Driver = driverObject.AddComponent<DriverController>();
        }
        else if (driverTemplate)
        {
            // The title's own driver, with its animations and sounds.
            var prototype = Resources.Load<SceneObject>("Quorvik/UI/Driver")!;
            Driver = EngineObject.Instantiate(prototype, root.transform).GetComponent<DriverController>();
        }
        root.SetActive(true);
        if (generate) Generate(seed);
    }

    public void Generate(int seed)
    {
        Trip.sceneObject.SetActive(true);
        var random = new TripRandom(seed);
        Trip.GenerateTrip(Enumerable.Range(0, 2 * Trip.TripOutline.Count).Select(_ => Math.Max(1, random.Next())).ToList());
    }

    public HeadlessHost host => scope.host;

    public VehicleController Truck => Scene.Vehicle!;

    public MachineController Machine => Scene.ActiveMachine ?? Scene.GetComponentInChildren<MachineController>()!;

    /// <summary>Runs until the scene is ready and the truck waits at the machine.</summary>
    public void RunUntilAtMachine()
    {
        host.RunUntil(() => Scene.State == DrivingState.StoppedAtMachine, 120);
    }

    /// <summary>A world point on the screen, through the driving camera.</summary>
    public Vector2 Screen(Vector3 world)
    {
        var p = Camera.Camera!.WorldToScreenPoint(world);
        return new Vector2(p.x, p.y);
    }

    /// <summary>Dirt lands in the bed: a loose particle merged into the bed's ground, as a machine's pour does.</summary>
    public void DropDirtInBed() => Scene.OnDirtAddedToDumpTruck();

    public void Dispose()
    {
        _title.Dispose();
        scope.Dispose();
    }
}
