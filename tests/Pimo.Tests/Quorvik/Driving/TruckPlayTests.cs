using Engine;
using Engine.Hosting;
using Engine.Input;
using Engine.Testing;
using PimoTouch;
using Quorvik.Driving;

namespace Pimo.Tests.Quorvik.Driving;

/// <summary>
/// The child's drive: a finger held on the right of the screen takes the loaded truck of each look over the whole
/// bumpy road to its end, where the truck eases to a stop; a finger on the left brings it back a way.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class TruckPlayTests : IDisposable
{
    private const int Width = 1280, Height = 720;
    private readonly EngineTestScope _scope = new(1f / 50f);
    private readonly ScriptedInputBackend _input = new();

    public TruckPlayTests()
    {
        _scope.host.SetScreenSize(Width, Height);
        EngineRuntime.AddSystem(new InputSystem(_input));
        TruckFixtures.UseTitlePhysics();
        _ = TouchDispatcher.Instance;
    }

    public void Dispose() => _scope.Dispose();

    /// <summary>Keeps the camera on the truck, as the driving camera does.</summary>
    private sealed class Follow : ScriptComponent
    {
        public VehicleController truck = null!;

        protected override void LateUpdate()
        {
            var p = truck.Transform.position;
            transform.position = new Vector3(p.x + 1.5f, p.y + 1.2f, -10f);
        }
    }

    [Theory]
    [InlineData(global::Quorvik.VehicleType.DumpTruck)]
    [InlineData(global::Quorvik.VehicleType.DumpTruckWinter)]
    public void A_held_finger_drives_the_loaded_truck_over_the_whole_road_to_its_end(global::Quorvik.VehicleType type)
    {
        TruckFixtures.Road(new Vector2(-10f, 0f), new Vector2(4f, 0f), new Vector2(10f, 1.8f), new Vector2(13f, 2.2f),
            new Vector2(15f, 1.9f), new Vector2(16f, 2.2f), new Vector2(22f, 0.3f), new Vector2(30f, 2.8f), new Vector2(33f, 3f),
            new Vector2(36f, 1f), new Vector2(40f, 1.2f), new Vector2(41f, 0.9f), new Vector2(46f, 0f), new Vector2(70f, 0f));
        var camera = TruckFixtures.Camera(Vector3.zero);
        var truck = DumpTruckTemplate.Build(type, new Vector3(0f, 1.25f, 0f));
        camera.sceneObject.AddComponent<Follow>().truck = truck;
        _scope.host.RunFrame();
        DumpTruckTemplate.FillBed(truck);
        _scope.host.RunFrames(60);
        var load = truck.Bed!.DeformableGround!.CalculateHeldDirtArea();

        var gas = new Vector2(Width * 0.97f, Height * 0.2f);
        _input.At(Time.frameCount + 1).TouchDown(1, gas);
        var end = truck.DrivableArea.max.x;
        var frames = 0;
        for (; frames < 1200 && truck.Transform.position.x < end - 0.3f; frames++) _scope.host.RunFrame();
        Assert.True(truck.Transform.position.x >= end - 0.3f, $"stuck at x = {truck.Transform.position.x} of {end}");
        Assert.Equal(VehicleMotorState.Gas, truck.Motor!.State);
        _scope.host.RunFrames(100);
        // Eased to a stop at the end, on its wheels, the load still aboard.
        Assert.True(truck.Transform.position.x <= end + 0.01f);
        Assert.True(Math.Abs(truck.Rigidbody!.velocity.x) < 0.5f);
        Assert.True(Math.Abs(truck.Body!.DegreesRelativeToRoad) < 15f);
        Assert.True(truck.Bed.DeformableGround.CalculateHeldDirtArea() > 0.9f * load);

        _input.At(Time.frameCount + 1).TouchUp(1);
        _scope.host.RunFrames(5);
        Assert.Equal(VehicleMotorState.Neutral, truck.Motor.State);
        _input.At(Time.frameCount + 1).TouchDown(2, new Vector2(Width * 0.03f, Height * 0.2f));
        var x = truck.Transform.position.x;
        _scope.host.RunFrames(120);
        Assert.True(truck.Transform.position.x < x - 3f);
    }

    // The driving hint shows its hand less than halfway from the middle to the right edge: a finger put there gives
    // little gas (eased in cubically), which must still start the loaded truck on a flat road. The chassis rests on
    // the tops of the wheels; were it to hold them by friction, it would brake them, and the truck stood still there.
    [Theory]
    [InlineData(global::Quorvik.VehicleType.DumpTruck)]
    [InlineData(global::Quorvik.VehicleType.DumpTruckWinter)]
    public void A_finger_where_the_hint_shows_starts_the_loaded_truck(global::Quorvik.VehicleType type)
    {
        TruckFixtures.Flat();
        var camera = TruckFixtures.Camera(Vector3.zero);
        var truck = TruckFixtures.Truck(0f, type: type);
        camera.sceneObject.AddComponent<Follow>().truck = truck;
        _scope.host.RunFrame();
        DumpTruckTemplate.FillBed(truck);
        _scope.host.RunFrames(60);
        var x = truck.Transform.position.x;

        _input.At(Time.frameCount + 1).TouchDown(1, new Vector2(Width * 0.73f, Height * 0.2f));
        _scope.host.RunFrames(150);

        Assert.Equal(VehicleMotorState.Gas, truck.Motor!.State);
        Assert.InRange(truck.Motor.Input, 0.4f, 0.5f);
        Assert.True(truck.Transform.position.x > x + 0.5f, $"moved {truck.Transform.position.x - x} in 3 s");
    }
}
