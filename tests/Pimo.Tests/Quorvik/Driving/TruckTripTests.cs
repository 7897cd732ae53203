using Engine;
using Engine.Hosting;
using Engine.Input;
using Engine.Physics2D;
using Engine.Testing;
using PimoApp.ContentSettings;
using PimoTouch;
using Quorvik;
using Quorvik.Driving;
using Quorvik.Terrain;

namespace Pimo.Tests.Quorvik.Driving;

/// <summary>
/// The child's drive on a generated trip of each look: a finger held right of the screen's centre takes the truck
/// with a full bed from the machine's tile over every tile to the road's end, where it eases to a stop with its load.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class TruckTripTests : IDisposable
{
    private const int Width = 1280, Height = 720;
    /// <summary>
    /// One frame is 0.02 s, so the frame counts below read as time: 60 frames are 1.2 s and 4000
    /// are 80 s.
    /// </summary>
    private readonly EngineTestScope _scope = new(1f / 50f);
    private readonly ScriptedInputBackend _input = new();

    public TruckTripTests()
    {
        _scope.host.SetScreenSize(Width, Height);
        EngineRuntime.AddSystem(new InputSystem(_input));
        TruckFixtures.UseTitlePhysics();
        PimoCore.Resources.AssetGuidResolver.Install();
        Engine.Rendering.RenderingAssets.RegisterLoaders();
        PimoVectorGraphics.VectorGraphicsAssets.Register();
        // The value is discarded; the property is read for what its getter does, before a test
        // sends a touch.
        _ = TouchDispatcher.Instance;
    }

    public void Dispose() => _scope.Dispose();

    /// <summary>Stands in for the driving scene as the trip sees it, and keeps the camera on the truck.</summary>
    private sealed class Scene : ScriptComponent, ITripDrivingScene
    {
        public VehicleController? truck;
        public Transform? camera;

        public bool HasStoppedAtMachine => true;

        public bool IsDrivingOrEarlier => true;

        public Transform? CameraTransform => camera;

        public void OnRestoreSavedTrip(TripBuilder tripBuilder)
        {
        }

        protected override void LateUpdate()
        {
            // The truck is assigned after the trip has been generated, so the frames that build
            // the trip pass through here without one.
            if (truck == null || camera == null) return;
            var p = truck.Transform.position;
            camera.position = new Vector3(p.x + 1.5f, p.y + 1.2f, -10f);
        }
    }

    private static void Theme(ThemeType theme)
    {
        var setting = ScriptableAsset.CreateInstance<ThemeContentSettings>();
        // Reflection reaches the setter whether or not it is public, and the theme goes in as its
        // integer value.
        typeof(ThemeContentSettings).GetProperty(nameof(ThemeContentSettings.Theme))!.SetValue(setting, (int)theme);
        ContentSettingsUtil.SetContentSettings([setting]);
    }

    private static List<int> Seeds(int seed, int count)
    {
        var random = new TripRandom(seed);
        // Two numbers per outline entry, with anything below 1 raised to 1. ToList draws them
        // once, so reading the list again cannot advance the generator.
        return Enumerable.Range(0, 2 * count).Select(_ => Math.Max(1, random.Next())).ToList();
    }

    [Theory]
    [InlineData(ThemeType.Summer, 3)]
    [InlineData(ThemeType.Winter, 5)]
    public void A_held_finger_drives_the_loaded_truck_over_a_whole_trip_and_it_arrives_with_its_load(ThemeType theme, int seed)
    {
        Theme(theme);
        StoryManager.Instance!.Machine = MachineType.Excavator;
        var camera = TruckFixtures.Camera(Vector3.zero);
        var scene = new SceneObject("Driving").AddComponent<Scene>();
        scene.camera = camera.transform;
        var template = Resources.Load<SceneObject>(theme == ThemeType.Winter ? "Quorvik/Trips/Winter Trip" : "Quorvik/Trips/Summer Trip")!;
        var builder = EngineObject.Instantiate(template).GetComponent<TripBuilder>()!;
        builder.GenerateTrip(Seeds(seed, builder.TripOutline.Count));
        // Generation is spread over frames. The limit of 30 turns a trip that does not finish into
        // a failed assertion instead of an endless loop.
        for (var f = 0; f < 30 && !builder.IsGeneratedTripComplete; f++) _scope.host.RunFrame();
        Assert.True(builder.IsGeneratedTripComplete);
        var bounds = builder.RoadBounds;
        // The truck sets off where the driving scene stops it: at the machine's loading dock, the machine behind it.
        var x = builder.GetComponentInChildren<ITripMachine>()!.LoadingDock!.position.x;
        // The ray starts far above the terrain and sees the Road layer alone, so other colliders
        // at this x cannot give the height.
        var hit = Physics2D.Raycast(new Vector2(x, 1000f), Vector2.down, float.PositiveInfinity, 1 << global::Quorvik.LayerMask.NameToLayer("Road"));
        Assert.NotNull(hit.collider);
        var truck = DumpTruckTemplate.Build(theme == ThemeType.Winter ? VehicleType.DumpTruckWinter : VehicleType.DumpTruck,
            new Vector3(x, hit.point.y + 1.3f, 0f));
        scene.truck = truck;
        _scope.host.RunFrame();
        DumpTruckTemplate.FillBed(truck);
        // The dirt settles for 1.2 s before it is measured, so that settling is not counted as
        // load lost on the way.
        _scope.host.RunFrames(60);
        var load = truck.Bed!.DeformableGround!.CalculateHeldDirtArea();

        // 0.97 of the width is 0.94 of the half-width from the centre, past the 0.9 where throttle
        // is full.
        _input.At(Time.frameCount + 1).TouchDown(1, new Vector2(Width * 0.97f, Height * 0.2f));
        var end = truck.DrivableArea.max.x;
        // Guards the test itself: a very short trip would let the truck arrive without proving
        // anything.
        Assert.True(end - x > 60f, $"a trip of only {end - x}");
        var lowest = float.PositiveInfinity;
        var frames = 0;
        for (; frames < 4000 && truck.Transform.position.x < end - 0.3f; frames++)
        {
            _scope.host.RunFrame();
            // Keeps the smallest margin left before the truck lies on its side: a tilt of 30°
            // leaves 60, one of 100° leaves −10. A reading of 200° or more counts as 0, which also
            // fails the check after the loop.
            lowest = Math.Min(lowest, truck.Body!.DegreesRelativeToRoad is var d && Math.Abs(d) < 200f ? 90f - Math.Abs(d) : 0f);
        }
        Assert.True(truck.Transform.position.x >= end - 0.3f, $"stuck at x = {truck.Transform.position.x} of {end} after {frames} frames");
        Assert.True(lowest > 0f, "the truck turned over on the way");
        // The finger is still down for these 2 s, so the truck has to be stopped by the road's end
        // and not by a lifted throttle.
        _scope.host.RunFrames(100);
        Assert.True(Math.Abs(truck.Rigidbody!.velocity.x) < 0.5f);
        Assert.True(truck.Bed.DeformableGround.CalculateHeldDirtArea() > 0.9f * load, "the load fell out on the way");
    }
    [Fact]
    public void At_full_throttle_the_loaded_truck_jumps_the_stunt_ramp_and_lands_on_its_wheels()
    {
        Theme(ThemeType.Summer);
        StoryManager.Instance!.Machine = MachineType.Excavator;
        var camera = TruckFixtures.Camera(Vector3.zero);
        var scene = new SceneObject("Driving").AddComponent<Scene>();
        scene.camera = camera.transform;
        var template = Resources.Load<SceneObject>("Quorvik/Trips/Summer Trip")!;
        var builder = EngineObject.Instantiate(template).GetComponent<TripBuilder>()!;
        Transform? ramp = null;
        // Which tiles a trip contains depends on its seeds, so seeds from 1 to 39 are tried until
        // a tile with Stunt in its name turns up.
        for (var seed = 1; seed < 40 && ramp == null; seed++)
        {
            builder.GenerateTrip(Seeds(seed, builder.TripOutline.Count));
            _scope.host.RunFrame();
            foreach (Transform tile in builder.GeneratedTripRoot!.transform)
                if (tile.name.Contains("Stunt", StringComparison.Ordinal)) ramp = tile;
        }
        Assert.NotNull(ramp);
        for (var f = 0; f < 30 && !builder.IsGeneratedTripComplete; f++) _scope.host.RunFrame();
        // Merges the bounds of the ramp's colliders into one box. Aggregate has no start value
        // here, so a ramp without colliders would throw.
        var rampBounds = ramp!.GetComponentsInChildren<Collider2D>().Select(c => c.bounds).Aggregate((a, b) => { a.Encapsulate(b); return a; });
        // Leaves 25 units of run-up before the ramp's left edge.
        var x = rampBounds.min.x - 25f;
        var road = 1 << global::Quorvik.LayerMask.NameToLayer("Road");
        var hit = Physics2D.Raycast(new Vector2(x, 1000f), Vector2.down, float.PositiveInfinity, road);
        var truck = DumpTruckTemplate.Build(VehicleType.DumpTruck, new Vector3(x, hit.point.y + 1.3f, 0f));
        scene.truck = truck;
        _scope.host.RunFrame();
        DumpTruckTemplate.FillBed(truck);
        _scope.host.RunFrames(40);
        _input.At(Time.frameCount + 1).TouchDown(1, new Vector2(Width * 0.99f, Height * 0.2f));
        var worst = 0f;
        for (var f = 0; f < 1500 && truck.Transform.position.x < rampBounds.max.x + 15f; f++)
        {
            _scope.host.RunFrame();
            // Measured against level and not against the road, so the ramp's own slope counts
            // toward the 75° limit, as does tilt in either direction.
            worst = Math.Max(worst, Math.Abs(truck.Body!.DegreesRelativeToZero));
        }
        Assert.True(truck.Transform.position.x >= rampBounds.max.x + 15f, $"the truck did not get over the ramp (x = {truck.Transform.position.x})");
        Assert.True(worst < 75f, $"the truck tipped {worst}° over the ramp");
        Assert.True(Math.Abs(truck.Body!.DegreesRelativeToRoad) < 15f);
    }
}
