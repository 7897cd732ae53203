using Engine;
using Engine.Physics2D;
using Engine.Rendering;
using Engine.Testing;
using Quorvik;
using Quorvik.Terrain;

namespace Pimo.Tests.Quorvik.Trips;

/// <summary>The summer and winter trips as packaged: every tile, prop and cloud they name loads, and a seed list always gives one trip.</summary>
[Collection(EngineCollection.Name)]
public sealed class PackagedTripTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    public PackagedTripTests()
    {
        PimoCore.Resources.AssetGuidResolver.Install();
        RenderingAssets.RegisterLoaders();
        PimoVectorGraphics.VectorGraphicsAssets.Register();
    }

    public void Dispose() => _scope.Dispose();

    private static TripBuilder Trip(string theme)
    {
        var template = Resources.Load<SceneObject>($"Quorvik/Trips/{theme} Trip");
        Assert.NotNull(template);
        return EngineObject.Instantiate(template).GetComponent<TripBuilder>()!;
    }

    /// <summary>Every placed object of the trip, in order, with where it stands: tiles, props, clouds.</summary>
    private static string Snapshot(TripBuilder b) => string.Join("\n",
        b.GeneratedTripRoot!.GetComponentsInChildren<Transform>().Select(t => $"{t.name} {t.position} {t.rotation} {t.localScale}"));

    private static List<int> Seeds(int seed, int count)
    {
        var random = new TripRandom(seed);
        return Enumerable.Range(0, 2 * count).Select(_ => Math.Max(1, random.Next())).ToList();
    }

    [Theory]
    [InlineData("Summer", 8, 9)]
    [InlineData("Winter", 6, 8)]
    public void A_packaged_trip_is_the_same_for_the_same_seeds_and_another_for_other_seeds(string theme, int standardTiles, int tiles)
    {
        StoryManager.Instance!.Machine = MachineType.Spinner;
        var b = Trip(theme);
        Assert.Equal(tiles, b.TripOutline.Count);
        b.GenerateTrip(Seeds(1, tiles));
        Assert.Equal(tiles, b.TileCount);
        Assert.StartsWith("00_Machine Spinner", Enumerable.Range(0, 1).Select(i => b.GeneratedTripRoot!.transform.GetChild(i).name).Single());
        Assert.StartsWith($"{tiles - 1:D2}_Destination", b.GeneratedTripRoot!.transform.GetChild(tiles - 1).name);
        var first = Snapshot(b);
        Assert.True(b.GetComponentsInChildren<TileCurveSpawner>().Sum(s => s.SpawnedObjectRoot!.transform.childCount) > 20, "the trip has hardly any props");
        Assert.True(b.GetComponentsInChildren<CloudManager>().Single().SpawnedObjectRoot!.transform.childCount > 5, "the trip has hardly any clouds");
        // The ground's edges follow its curves (a machine's own edges, a chute say, may be straight).
        Assert.All(b.GetComponentsInChildren<EdgeCollider2D>().Where(c => c.GetComponentInParent<global::Quorvik.Machines.MachineStand>() == null),
            c => Assert.True(c.pointCount > 2, c.name));
        // The machine's own dirt draws its metaball surface from its first frame on.
        Assert.All(b.GeneratedTripRoot!.GetComponentsInChildren<MeshFilter>().Where(f => f.GetComponentInParent<global::Quorvik.Machines.MachineStand>() == null),
            f => Assert.NotNull(f.sharedMesh));

        b.GenerateTrip(Seeds(1, tiles));
        Assert.Equal(first, Snapshot(b));
        b.GenerateTrip(Seeds(2, tiles));
        Assert.NotEqual(first, Snapshot(b));

        var standard = (StandardTileSet)b.TripOutline[1]!;
        Assert.Equal(standardTiles + 2, standard.TileConfigs.Count);
        Assert.Equal(7, ((MachineTileSet)b.TripOutline[0]!).TileConfigs.Select(c => c.MachineType).Distinct().Count());
    }
}
