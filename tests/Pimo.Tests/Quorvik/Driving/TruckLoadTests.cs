/*
 * Measures dirt before and after a loaded truck crosses a bumpy road, tips its bed or catches a
 * stray particle. LoadedTruck builds the road, camera and full truck; the tests then drive it by
 * motor or auto pilot and step the host. Dirt exists in two forms, held in the bed's deformable
 * ground or loose as particles, and the checks add up both because it passes from one to the
 * other.
 */
using Engine;
using Engine.Testing;
using Quorvik.Driving;
using Quorvik.Machines;
using Quorvik.Terrain;

namespace Pimo.Tests.Quorvik.Driving;

/// <summary>The truck's load: it rides over bumps without being lost, is tipped out, and none of it ever goes missing.</summary>
[Collection(EngineCollection.Name)]
public sealed class TruckLoadTests : IDisposable
{
    private readonly EngineTestScope _scope = new(1f / 50f);

    public TruckLoadTests() => TruckFixtures.UseTitlePhysics();

    public void Dispose() => _scope.Dispose();

    /// <summary>A bumpy road: a long rise, a crest, bumps and a dip, with the truck full at its start.</summary>
    private VehicleController LoadedTruck(Transform? parent = null)
    {
        TruckFixtures.Road(new Vector2(-10f, 0f), new Vector2(4f, 0f), new Vector2(12f, 2.2f), new Vector2(15f, 2.4f),
            new Vector2(17f, 2.1f), new Vector2(18f, 2.4f), new Vector2(19f, 2.1f), new Vector2(24f, 0.6f), new Vector2(27f, 0.9f),
            new Vector2(28f, 0.6f), new Vector2(34f, -0.4f), new Vector2(60f, -0.4f));
        TruckFixtures.Camera(Vector3.zero);
        var truck = DumpTruckTemplate.Build(global::Quorvik.VehicleType.DumpTruck, new Vector3(0f, 1.25f, 0f), parent);
        _scope.host.RunFrame();
        DumpTruckTemplate.FillBed(truck);
        // The load gets 0.6 s to settle before a caller takes its starting measure.
        _scope.host.RunFrames(30);
        return truck;
    }

    /// <summary>
    /// Particles out of play or inactive are left out, as their value would otherwise be counted as
    /// dirt on the scene.
    /// </summary>
    private static float LooseDirt() =>
        EngineObject.FindObjectsOfType<Dirt>().Where(d => d.IsInPlay && d.sceneObject.activeInHierarchy).Sum(d => d.DirtValue);

    /// <summary>
    /// Dirt that slumps off the ground leaves the first term and enters the second, so the sum
    /// should hold still while either part changes.
    /// </summary>
    private static float AllDirt(VehicleController truck) => truck.Bed!.DeformableGround!.CalculateHeldDirtArea() + LooseDirt();

    [Fact]
    public void No_dirt_goes_missing_over_a_long_drive_with_the_bed_tipped_and_lowered_on_the_way()
    {
        var truck = LoadedTruck();
        var start = AllDirt(truck);
        Assert.True(start > 1f);
        var motor = truck.Motor!;
        var bed = truck.Bed!;
        for (var f = 0; f < 1500; f++)
        {
            // Full gas, a brake on the crest, gas again; the bed goes up twice on the way and comes down again.
            if (f < 250 || f is > 300 and < 700) motor.Gas(1f);
            else if (f < 300) motor.Brake(1f);
            else motor.Neutral();
            // The bed is up for frames 400 to 520 under gas, then for 900 to 1100 in neutral, so
            // it pours both while driven and while rolling or standing.
            if (f == 400 || f == 900) bed.Raise();
            if (f == 520 || f == 1100) bed.Lower();
            _scope.host.RunFrame();
        }
        var poured = LooseDirt();
        // Without a real pour the balance below would hold trivially and prove nothing.
        Assert.True(poured > 0.5f, $"the bed poured only {poured}");
        // The tolerance is relative: a start of 2 allows a difference of 0.0002.
        Assert.Equal(start, AllDirt(truck), start * 1e-4f);
    }

    [Fact]
    public void A_full_load_rides_over_the_whole_road_in_the_bed()
    {
        var truck = LoadedTruck();
        var ground = truck.Bed!.DeformableGround!;
        var start = ground.CalculateHeldDirtArea();
        var pilot = truck.AutoPilot!;
        var arrived = false;
        pilot.DriveTo(new Vector3(54f, 0f, 0f), _ => arrived = true);
        for (var f = 0; f < 1500 && !arrived; f++) _scope.host.RunFrame();
        Assert.True(arrived);
        // What slumped on the way is loose dirt in the bed still, or back in its ground.
        var bed = truck.Bed.Transform;
        // The box is in the bed's own axes, so it tilts with the truck: a particle at local (1,
        // 0.5) counts, one at (3, 0.5) does not.
        var inBed = EngineObject.FindObjectsOfType<Dirt>()
            .Where(d => d.IsInPlay && d.sceneObject.activeInHierarchy)
            .Where(d => bed.InverseTransformPoint(d.Transform.position) is { x: > -0.2f and < 2.5f, y: > -0.1f and < 1.5f })
            .Sum(d => d.DirtValue);
        Assert.True(ground.CalculateHeldDirtArea() + inBed > 0.97f * start, $"{ground.CalculateHeldDirtArea() + inBed} of {start} left");
        // The road's lowest stretch lies at -0.4, so a lower truck would have dropped through it.
        Assert.True(truck.Transform.position.y > -0.5f);
    }

    [Fact]
    public void Dirt_from_elsewhere_landing_in_the_bed_tells_the_driving_scene()
    {
        var scene = new SceneObject("scene").AddComponent<TestDrivingScene>();
        var truck = LoadedTruck(scene.transform);
        var source = new SceneObject("machine dirt").AddComponent<Dirt>();
        EngineObject.DestroyImmediate(source.sceneObject);
        var particle = DumpTruckTemplate.DirtParticle(false);
        particle.SetActive(true);
        particle.transform.position = truck.Bed!.Transform.TransformPoint(new Vector3(1.1f, 1.4f, 0f));
        var dirt = particle.GetComponent<Dirt>()!;
        dirt.Initialize(0.05f, 1f);
        for (var f = 0; f < 100 && dirt.DirtValue > 0f && dirt.IsInPlay; f++) _scope.host.RunFrame();
        // The scene has counted since before the bed was filled, so the truck's own load must not
        // have raised a notice; only the added particle may.
        Assert.Equal(1, scene.DirtNotices);
    }
}
