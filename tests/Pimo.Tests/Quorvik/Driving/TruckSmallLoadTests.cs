/*
 * Lays a very small load in the bed of a standing truck, tips the bed and checks that all of it
 * ends up as loose dirt. The load is measured once it has settled, and that measure, not the
 * requested amount, is the base for the final balance.
 */
using Engine;
using Engine.Testing;
using Quorvik.Driving;
using Quorvik.Machines;
using Quorvik.Terrain;

namespace Pimo.Tests.Quorvik.Driving;

/// <summary>The tipped bed pours out a load smaller than one particle (one of the second spinner's): none of it stays behind.</summary>
[Collection(EngineCollection.Name)]
public sealed class TruckSmallLoadTests : IDisposable
{
    private readonly EngineTestScope _scope = new(1f / 50f);

    public TruckSmallLoadTests() => TruckFixtures.UseTitlePhysics();

    public void Dispose() => _scope.Dispose();

    private static float LooseDirt() =>
        EngineObject.FindObjectsOfType<Dirt>().Where(d => d.IsInPlay && d.sceneObject.activeInHierarchy).Sum(d => d.DirtValue);

    [Fact]
    public void A_tipped_bed_pours_out_a_load_smaller_than_one_particle()
    {
        const float Load = 0.022035f;
        TruckFixtures.Road(new Vector2(-10f, 0f), new Vector2(30f, 0f));
        TruckFixtures.Camera(Vector3.zero);
        var truck = DumpTruckTemplate.Build(global::Quorvik.VehicleType.DumpTruck, new Vector3(0f, 1.25f, 0f), null);
        _scope.host.RunFrames(30);
        var ground = truck.Bed!.DeformableGround!;
        var middle = ground.GroundMeshes![0].Transform.TransformPoint(new Vector3(1.2f, 0f, 0f));
        ground.AddSurfaceDirt(Load, middle, 0.6f);
        _scope.host.RunFrames(30);
        // The ground may take up slightly more or less than asked, so 5 percent either way is
        // allowed here.
        var held = ground.CalculateHeldDirtArea();
        Assert.InRange(held, 0.95f * Load, 1.05f * Load);

        truck.Bed.Raise();
        _scope.host.RunFrames(600);
        Assert.True(ground.CalculateHeldDirtArea() < 1e-4f, $"{ground.CalculateHeldDirtArea()} of {held} stayed in the bed");
        // An empty bed alone could also mean lost dirt; the loose sum must match what was held to
        // 0.1 percent, about 0.00002.
        Assert.Equal(held, LooseDirt(), held * 1e-3f);
    }
}
