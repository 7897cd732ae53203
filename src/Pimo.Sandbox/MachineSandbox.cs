using Engine;
using Engine.Particles;
using Engine.Physics2D;
using Engine.Rendering;
using PimoCore.AssetBundles;
using PimoTouch;
using Quorvik.Machines;
using Quorvik.Terrain;
using Quorvik.Utils;
using Excavator2 = Quorvik.Machines.Excavator2;

namespace Pimo.Sandbox;

/// <summary>
/// The machine sandbox (<c>--machine-sandbox KIND</c>): one machine at work on its stop of the road, beside its dirt,
/// with a bin standing in for the truck's bed. The truck has stopped, so the machine is active at once; once dirt has
/// landed in the bin the continue button shows, and its taps send the truck on. <c>--play</c> drives the machine
/// with a scripted finger instead of the pointer; <c>--plain</c> shows the look of a slow device.
/// </summary>
public static partial class MachineSandbox
{
    public const string ArtFolder = "Quorvik/Art/Machines/";

    public const float RoadLevel = -3f;

    /// <summary>The pieces of a built stop, for the scripted finger, the tests and the bench.</summary>
    public sealed class Stop
    {
        public required Camera Camera;
        public required MachineController Machine;
        /// <summary>The ground the machine digs; the bulldozer pushes piles of its own instead.</summary>
        public required DeformableGround? Pit;
        public required StandInBed Bed;
        public required MachineStop Driver;
        public required Vector2 DigAt;
        public required Vector2 DumpAt;
        public Quorvik.Machines.Explosions.DirtHose? Hose;
        public Quorvik.Machines.Grinder.ItemHook? Hook;

        /// <summary>Where the scripted finger is, in the world, a number of seconds after it went down; it plays in rounds.</summary>
        public required Func<float, Vector2> Finger;
    }

    private readonly record struct Palette(Color Sky, Color Ground, Color Road, Color Dirt, Color Pit);

    private static readonly Palette Summer = new(new Color(0.43f, 0.78f, 0.95f, 1f), new Color(0.36f, 0.76f, 0.42f, 1f),
        new Color(0.45f, 0.45f, 0.5f, 1f), new Color(0.545f, 0.353f, 0.169f, 1f), new Color(0.478f, 0.306f, 0.176f, 1f));

    private static readonly Palette Winter = new(new Color(0.62f, 0.78f, 0.9f, 1f), new Color(0.96f, 0.98f, 0.99f, 1f),
        new Color(0.62f, 0.67f, 0.74f, 1f), new Color(1f, 1f, 1f, 1f), new Color(0.725f, 0.788f, 0.847f, 1f));

    public static SandboxStart Start(SandboxArguments a)
    {
        var kind = a.Value ?? MachineKinds.StandIn.Name;
        if (EntryNamed(kind) is null) return SandboxStart.Fail($"--machine-sandbox needs one of: {string.Join(", ", Kinds)}.");
        if (a.Flags.Contains("--plain")) Quorvik.DeviceUtil.ForceSlowDevice = true;
        var play = a.Flags.Contains("--play");
        return SandboxStart.Run(() => new SceneObject("Machine Sandbox").AddComponent<Opener>().Open(kind, play));
    }

    /// <summary>Holds the title's resources open (its continue button, its theme) and builds the stop once they are there.</summary>
    private sealed class Opener : ScriptComponent
    {
        public void Open(string kind, bool scripted) => StartCoroutine(Run(kind, scripted));

        private System.Collections.IEnumerator Run(string kind, bool scripted)
        {
            PimoVectorGraphics.VectorGraphicsAssets.Register();
            PimoMesh.MeshAnimationFile.Register();
            var bundle = AssetBundleReference.FindOrCreateReference("quorvik_resources");
            if (bundle != null)
            {
                bundle.Retain();
                while (bundle.keepWaiting) yield return null;
            }
            var winter = Quorvik.ThemeSkinner.Instance?.ThemeDefinition?.ThemeType == Quorvik.ThemeType.Winter;
            Build(kind, scripted, winter);
        }
    }

    public static Stop Build(string kind, bool scripted, bool winter)
    {
        PimoVectorGraphics.VectorGraphicsAssets.Register();
        PimoMesh.MeshAnimationFile.Register();
        Engine.Random.InitState(45);
        LayerMask.SetLayerName(GroundSandbox.DirtLayer, "Dirt");
        LayerMask.SetLayerName(GroundSandbox.DirtSimpleLayer, "DirtSimple");
        LayerMask.SetLayerName(GroundSandbox.MetaballLayer, "Metaball");
        LayerMask.SetLayerName(GroundSandbox.ShovelLayer, "Shovel");
        var palette = winter ? Winter : Summer;
        _ = TouchDispatcher.Instance;

        var cameraObject = new SceneObject("Main Camera") { tag = "MainCamera" };
        cameraObject.transform.position = new Vector3(0f, 0.3f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = 5f;
        camera.backgroundColor = palette.Sky;
        camera.clearFlags = CameraClearFlags.SolidColor;
        var metaballs = cameraObject.AddComponent<MetaballCamera>();
        metaballs.DirtColor = palette.Dirt;
        metaballs.QuadDistance = 10f;

        Road(palette);
        var entry = EntryNamed(kind) ?? throw new ArgumentException($"the sandbox has no machine {kind}", nameof(kind));
        var bed = Bin(palette, new Vector2(entry.BinX, RoadLevel));
        var stop = entry.Stop(camera, bed, winter);
        stop.Driver.Machine = stop.Machine;
        stop.Driver.Bed = bed;
        if (scripted) entry.Play(stop.Driver.sceneObject, stop);
        return stop;
    }

    private static void Road(Palette palette)
    {
        var tile = new SceneObject("Road Tile").AddComponent<TileCurve>();
        tile.AnchorA = new Vector2(-16f, RoadLevel - Quorvik.Terrain.Road.Size * 0.5f);
        tile.AnchorB = new Vector2(16f, RoadLevel - Quorvik.Terrain.Road.Size * 0.5f);
        tile.Curve = AnimationCurve.Linear(0f, 0f, 1f, 0f);
        GroundSandbox.Band<Ground>(tile, "Ground", 2f, palette.Ground).RegenerateMeshes(65000);
        GroundSandbox.Band<Quorvik.Terrain.Road>(tile, "Road", 1.5f, palette.Road).RegenerateMeshes(65000);
        var land = new SceneObject("Land Collider");
        land.transform.SetParent(tile.transform, false);
        land.AddComponent<EdgeCollider2D>().SetPoints([new Vector2(-16f, RoadLevel), new Vector2(16f, RoadLevel)]);
    }

    /// <summary>
    /// A ground between two curves. A machine's load (<paramref name="solid"/> false) has no collider and no metaball
    /// surface: it turns with its bucket and is drawn flat in the dirt's colour.
    /// </summary>
    private static DeformableGround Dirt(TileCurve curve, TileCurve floor, Palette palette, float resolution, bool solid = true)
    {
        // A load is drawn by the main camera in both looks; the ground's own dirt goes to the dirt layers.
        var dirtObject = new SceneObject("Dirt") { layer = solid ? GroundSandbox.DirtLayer : 0 };
        dirtObject.transform.SetParent(curve.transform, false);
        dirtObject.transform.localPosition = new Vector3(0f, 0f, 0.5f);
        dirtObject.AddComponent<MeshFilter>();
        dirtObject.AddComponent<MeshRenderer>().sharedMaterial = GroundSandbox.Solid(palette.Dirt);
        if (solid) dirtObject.AddComponent<EdgeCollider2D>();
        var ground = dirtObject.AddComponent<DeformableGround>();
        ground.Resolution = resolution;
        ground.FloorMode = FloorGenerationMode.TileCurve;
        ground.FloorTileCurve = floor;
        ground.ShovelLayerMask = 1 << GroundSandbox.ShovelLayer;
        ground.MaterialForMetaballMode = MetaballCamera.FieldMaterial(MetaballCamera.FieldShape.Solid);
        ground.RegenerateMeshes(65000);
        if (!solid) return ground;
        var surface = new SceneObject("Metaball Surface") { layer = GroundSandbox.MetaballLayer };
        surface.transform.SetParent(curve.transform, false);
        surface.AddComponent<MeshFilter>();
        surface.AddComponent<MeshRenderer>().sharedMaterial = MetaballCamera.FieldMaterial(MetaballCamera.FieldShape.Strip);
        surface.AddComponent<DeformableGroundMetaballSurface>();
        return ground;
    }

    /// <summary>The stand-in bed: a blue bin on wheels, 3 wide, whose inside takes the dirt.</summary>
    private static StandInBed Bin(Palette palette, Vector2 lowerLeft)
    {
        var bin = new SceneObject("Bin");
        bin.transform.position = new Vector3(lowerLeft.x, lowerLeft.y, 0f);
        Art(bin.transform, "DirtBin", Vector2.zero, 0.01f, 1f);
        var inside = new SceneObject("Inside");
        inside.transform.SetParent(bin.transform, false);
        inside.transform.localPosition = new Vector3(1.5f, 0.85f, 0f);
        var sensor = inside.AddComponent<BoxCollider2D>();
        sensor.size = new Vector2(2.6f, 0.8f);
        sensor.isTrigger = true;
        inside.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        var bed = inside.AddComponent<StandInBed>();
        // Where dirt leaves the bin, as the truck's bed: its rear (left) rim.
        bed.Eject = Marker(bin.transform, "Eject", new Vector2(0.3f, 1.2f));

        // The bin's load: a flat ground inside it that rises as dirt lands.
        var floor = new SceneObject("Bin Floor").AddComponent<TileCurve>();
        floor.transform.SetParent(bin.transform, false);
        floor.AnchorA = new Vector2(0.3f, 0.42f);
        floor.AnchorB = new Vector2(2.7f, 0.42f);
        floor.Curve = AnimationCurve.Linear(0f, 0f, 1f, 0f);
        var top = new SceneObject("Bin Load").AddComponent<TileCurve>();
        top.transform.SetParent(bin.transform, false);
        top.AnchorA = new Vector2(0.3f, 0.44f);
        top.AnchorB = new Vector2(2.7f, 0.44f);
        top.Curve = AnimationCurve.Linear(0f, 0f, 1f, 0f);
        bed.Ground = Dirt(top, floor, palette, 10f);
        bed.Ground.transform.localPosition = new Vector3(0f, 0f, 0.5f);
        return bed;
    }

    /// <summary>The second excavator's stop: the road's builder of the machine, its heap between it and the bin.</summary>
    private static Stop SecondExcavator(Camera camera, StandInBed bed, Palette palette)
    {
        var stand = new SceneObject("Second Excavator Stop").transform;
        var machine = Excavator2.SecondExcavatorTemplate.Build(stand, -8.6f + Excavator2.SecondExcavatorTemplate.DockOffset, RoadLevel, palette.Equals(Winter));
        var pit = machine.PitDeformableGround!;
        LookOfTheSandbox(pit, palette);
        var driver = machine.sceneObject.AddComponent<MachineStop>();
        machine.GenerateTile(0, null);
        return new Stop
        {
            Camera = camera,
            Machine = machine,
            Pit = pit,
            Bed = bed,
            Driver = driver,
            DigAt = new Vector2(-2.2f, RoadLevel + 0.7f),
            DumpAt = new Vector2(2.4f, RoadLevel + 2.6f),
            Finger = SecondExcavatorFinger(new Vector2(-2.2f, RoadLevel + 0.7f), new Vector2(2.4f, RoadLevel + 2.6f)),
        };
    }

    /// <summary>The second excavator's round of 6 s: down into the dirt, a bite, up and over the bin, and a pause there.</summary>
    private static Func<float, Vector2> SecondExcavatorFinger(Vector2 dig, Vector2 dump)
    {
        var high = new Vector2((dig.x + dump.x) / 2f, dump.y + 0.8f);
        return clock =>
        {
            var t = clock % 6f;
            return t switch
            {
                < 1.5f => Vector2.Lerp(high, dig, t / 1.5f),
                < 2.2f => dig + new Vector2(0.8f * (t - 1.5f), -0.3f),
                < 3.6f => Vector2.Lerp(dig, high, (t - 2.2f) / 1.4f),
                < 4.6f => Vector2.Lerp(high, dump, t - 3.6f),
                _ => dump,
            };
        };
    }

    private static Transform Marker(Transform parent, string name, Vector2 local)
    {
        var o = new SceneObject(name);
        o.transform.SetParent(parent, false);
        o.transform.localPosition = new Vector3(local.x, local.y, 0f);
        return o.transform;
    }

    private static SceneObject Art(Transform parent, string name, Vector2 offset, float scale, float z) =>
        Art(parent, name, offset, new Vector2(scale, scale), z);

    /// <summary>One of the machines' pictures under a parent, its lower-left corner at the offset, one art pixel a scale of a unit.</summary>
    private static SceneObject Art(Transform parent, string name, Vector2 offset, Vector2 scale, float z)
    {
        var o = new SceneObject(name);
        o.transform.SetParent(parent, false);
        o.transform.localPosition = new Vector3(offset.x, offset.y, z);
        o.transform.localScale = new Vector3(scale.x, scale.y, 1f);
        var mesh = Resources.Load<Mesh>(ArtFolder + name);
        if (mesh == null) Debug.LogError("[MachineSandbox] No art at " + ArtFolder + name);
        else GroundSandbox.Draw(o, mesh, GroundSandbox.Vertex());
        return o;
    }

    /// <summary>The scripted finger of <c>--play</c>: the stop's own round, played again and again.</summary>
    private sealed class ScriptedFinger : ScriptComponent
    {
        public Stop? Stop;
        private readonly Touch _touch = new() { Identifier = 99 };
        private float _clock;
        private bool _down;

        protected override void Update()
        {
            if (Stop is null) return;
            _clock += Time.deltaTime;
            if (_clock < 0.5f) return;
            var at = Stop.Finger(_clock - 0.5f);
            var screen = Stop.Camera.WorldToScreenPoint(new Vector3(at.x, at.y, 0f));
            _touch.Position = new Vector2(screen.x, screen.y);
            if (_down) return;
            _down = true;
            Stop.Machine.OnTouchBegan(_touch);
        }
    }
}
